using System.Collections;
using engine;
using ty;
using ty.core;
using ty.entities;
using ty.entities.requests;
using ty.entities.serialize;

namespace veltrane.tambola;

// Connecting, logging in, losing and resuming the connection, and the internet watch.
public sealed partial class TYController
{
    private IEnumerator ConnectionCheck()
    {
        yield return new WaitForSecondsRealtime(CONNECTION_CHECK_SECONDS);
        if (tYClient is { IsConnected: true } && !everLoggedIn && !IsTutorial && !IsReconnectionCheckRunning)
        {
            // A stopped server's machine still accepts the connection; a login it never answers is no server either.
            Log.Warning("The game server took the connection but has not answered the login");
            LogEvent(ServerAnalyticsName.Connection("sr_cant_connect_", InternetAvailable(), onceConnected, _ipAddress));
            ServerUnreachable();
            yield break;
        }
        if (tYClient is { IsConnected: true }) yield break;
        LogEvent(ServerAnalyticsName.Connection("sr_cant_connect_", InternetAvailable(), onceConnected, _ipAddress));
        ServerEventManager.TriggerServerConnectEvent(ServerStatus.UNKNOWN);
        // Nobody else would end the wait for a first connection; a connection that worked is the recovery's to judge.
        if (!onceConnected && !IsReconnectionCheckRunning) ServerUnreachable();
    }

    private void OnConnection(BaseEvent e)
    {
        SetLink(link.IsResumePending() ? LinkState.Resuming : LinkState.LoggingIn);
        timeSinceDisconnection = 0f;
        Log.Info("Connected to the game server");
        ServerEventManager.TriggerServerConnectEvent(ServerStatus.CONNECTED);
        if (IsTutorial)
        {
            // The tutorial asks for its own room next; a connection that is back is all its resume needs.
            if (link.IsResumePending()) ResumeCompleted();
            ServerEventManager.TriggerJoinRoomEvent(true, string.Empty);
        }
        else
        {
            Send(new LoginRequest(PlayerRecord(tutorial: false)));
        }
        onceConnected = true;
        isRoomJoined = false;
        if (SceneTransition.IsUsingSecondaryIp)
        {
            LogEvent("sr_try_secondary_success_" + ServerAnalyticsName.Address(_ipAddress));
        }
    }

    /// <summary>
    /// The server was never reached: the level says so and offers to try again or go back to the map, rather than
    /// returning to the map with no word.
    /// </summary>
    private void ServerUnreachable()
    {
        if (playerState == PlayerState.BackToMap) return;
        Log.Warning($"The game server {_ipAddress} cannot be reached");
        HideLoading();
        ServerEventManager.TriggerServerConnectEvent(ServerStatus.UNREACHABLE);
    }

    private void OnLogin(BaseEvent e)
    {
        isRoomJoined = true;
        everLoggedIn = true;
        if (link.IsResumePending())
        {
            // A client that had never logged in came back with a fresh login: that is its resume.
            ResumeCompleted();
        }
        SetLink(LinkState.Seated);
        ServerEventManager.TriggerServerConnectEvent(ServerStatus.ROOM_JOINED);
        if (IsTutorial)
        {
            ServerEventManager.TriggerTicketRequestEvent(2, TicketMode.NORMAL);
        }
        else
        {
            var room = e.Params?.GetValue(TYClient.EXTENSION_ID)?.GetInt() ?? 0;
            ServerEventManager.TriggerJoinRoomEvent(true, room.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private void OnLoginError(BaseEvent e)
    {
        var reason = e.Params?.GetValue("reason")?.GetString();
        Log.Warning("The game server refused the login" + (string.IsNullOrEmpty(reason) ? string.Empty : ": " + reason));
        ServerEventManager.TriggerServerConnectEvent(ServerStatus.ROOM_JOIN_FAILED);
        LogEvent("sr_loginerror");
        BackToMap(MatchInteruptionType.SERVER_ERROR);
    }

    private void OnConnectionLost(BaseEvent e)
    {
        var wasUp = link.IsTransportUp();
        SetLink(link.IsResumePending() ? LinkState.Reconnecting : LinkState.Lost);
        unanswered.ConnectionLost();
        var internet = InternetAvailable();
        Log.Info(wasUp ? "The connection to the game server was lost" : "The connection attempt failed");
        ServerEventManager.TriggerServerConnectEvent(ServerStatus.DISCONNECTED);
        LogEvent(ServerAnalyticsName.Connection("sr_fail_connect_", internet, onceConnected, _ipAddress));

        if (internet && !onceConnected)
        {
            if (SceneTransition.IsUsingSecondaryIp)
            {
                LogEvent("sr_try_secondary_failed_" + ServerAnalyticsName.Address(_ipAddress));
                // Both addresses failed: waiting longer helps no one.
                ServerUnreachable();
                return;
            }
            LogEvent("sr_try_secondary_" + ServerAnalyticsName.Address(_ipAddress));
            RemoteConfigData.SetSecondaryAddress();
            Scenes.LoadScene("Level");
            return;
        }

        // The server dropped a working connection while the internet is fine: no internet change will
        // come to start the recovery, so start it now.
        if (wasUp && internet)
        {
            DisconnectionCheck();
        }
    }

    private void OnConnectionResume(BaseEvent e)
    {
        SetLink(LinkState.Resuming);
        timeSinceDisconnection = 0f;
        LogEvent("sr_reconnect_success");
        if (!everLoggedIn)
        {
            // The first connection had failed: there is no seat to resume, so log in as a first connection does.
            // The reconnection check stays until the login is answered.
            Log.Info("Reconnected before any login: logging in");
            OnConnection(e);
            return;
        }
        Log.Info("Reconnected: resuming player " + tYClient!.ConnectionId);
        Send(new LoginRetryRequest(tYClient.ConnectionId, tYClient.ResumeSecret));
    }

    private void OnLoginResume(BaseEvent e)
    {
        SetLink(link.IsResumePending() ? LinkState.CatchingUp : LinkState.Seated);
        var status = new TYObject();
        status.AddValue(ServerKeys.PLAYER_STATE, (int)playerState);
        if (playerState == PlayerState.Play)
        {
            status.AddValue(ServerKeys.LAST_BALL_INDEX, ballsRecieved.Count);
        }
        Send(new CustomRequest(ServerKeys.CURRENT_STATUS, status));
        LogEvent("sr_login_resume_successfu");
    }

    /// <summary>The connection is whole again (catch-up or fresh login): the reconnection deadline and the overlay go.</summary>
    /// <param name="hideLoading">Hide the overlay even if this controller did not show it (the catch-up always does).</param>
    private void ResumeCompleted(bool hideLoading = false)
    {
        var wasPending = link.IsResumePending();
        SetLink(link switch
        {
            LinkState.Reconnecting => LinkState.Lost,
            LinkState.Resuming => LinkState.LoggingIn,
            LinkState.CatchingUp => LinkState.Seated,
            _ => link,
        });
        StopReconnectionCheck();
        // The overlay is up exactly while a resume is pending.
        if (wasPending || hideLoading) HideLoading();
    }

    private void HideLoading()
    {
        GameEventManager.TriggerEnableLoadingEvent(false, LoadingType.Default);
    }

    private void OnInternetStatusUpdate(bool connected)
    {
        if (timeSinceDisconnection <= NO_LOSS && !connected)
        {
            timeSinceDisconnection = Time.Seconds;
        }
        if (connected)
        {
            DisconnectionCheck();
        }
    }

    private void OnConnectInternet() => DisconnectionCheck();

    private void DisconnectionCheck()
    {
        if (tYClient is null) return;
        if (tYClient.IsConnected || tYClient.IsReconnecting)
        {
            if (timeSinceDisconnection > NO_LOSS && Time.Seconds - timeSinceDisconnection > INTERNET_LOSS_LIMIT_SECONDS)
            {
                LogEventWithStats("sr_disconnectFromServer", 1);
                BackToMap(MatchInteruptionType.NETWORK_ERROR);
            }
            else if (InternetAvailable())
            {
                timeSinceDisconnection = 0f;
            }
            return;
        }

        if (tYClient.HasPendingHappenings)
        {
            // The closed connection's last answers and its disconnection are still queued; connecting now would
            // discard them (an accepted claim lost, later answers paired with the wrong requests). Handle them first.
            reconnectAfterDrain = true;
            return;
        }

        LogEvent("sr_try_reconnect");
        SetLink(LinkState.Reconnecting);
        tYClient.ReConnect();
        StopReconnectionCheck();
        connectionStatusTask = StartCoroutine(ReconnectionCheck());
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
    }

    private void StopReconnectionCheck()
    {
        if (connectionStatusTask is null) return;
        StopCoroutine(connectionStatusTask);
        connectionStatusTask = null;
    }

    private IEnumerator ReconnectionCheck()
    {
        yield return new WaitForSecondsRealtime(RECONNECTION_CHECK_SECONDS);
        connectionStatusTask = null;
        // Connected is not enough: a connection whose resume never came holds no seat in the match.
        if (tYClient is { IsConnected: true } && !link.IsResumePending()) yield break;
        Log.Warning(link.IsResumePending() && tYClient is { IsConnected: true }
            ? "Reconnected, but the match was not resumed in time"
            : "Could not reconnect to the game server");
        LogEventWithStats("sr_reconnect_failed", InternetAvailable() ? 1 : 0);
        BackToMap(MatchInteruptionType.SERVER_ERROR);
    }

    /// <summary>A running match where the server has said nothing for too long is a lost connection, recovered as any other.</summary>
    private void CheckServerSilence()
    {
        if (!link.IsSeated() || lastMatchState != MatchState.Running || tYClient!.HasPendingHappenings) return;
        var silent = Time.UnscaledSecondsAsDouble - lastHeardAt;
        if (silent <= SERVER_SILENCE_SECONDS) return;
        Log.Warning($"No message from the game server for {silent:0} s in a running match: treating the connection as lost");
        LogEvent("sr_server_silent");
        // The transport reports the closed connection as lost, and the recovery reconnects and resumes or gives up.
        tYClient.Disconnect();
    }

    private TYPlayer PlayerRecord(bool tutorial) => new(
        matchPlayer.UserName,
        matchPlayer.SerialNumber,
        matchPlayer.AvatarId,
        matchPlayer.FbId,
        Platform.ApplicationVersion,
        Platform.PlatformName,
        tutorial,
        easy: false);
}
