using System.Collections;
using System.Text.Json.Nodes;
using engine;
using engine.assets;
using engine.rendering;
using engine.ui;
using helper.firebase;
using veltrane.tambola;

namespace helper.fb;

/// <summary>
/// The social account of the player: signs in through the sign-in dialog, reads who signed in, signs out, shows
/// profile pictures (kept in a local cache) and sends game invitations. Everything else reaches it through
/// <see cref="FacebookEventManager"/>.
/// </summary>
public sealed class FacebookController : Component
{
    /// <summary>A successful login asks for the user's details this long after the dialog answered.</summary>
    public const float USER_DETAILS_DELAY = 0.3f;
    public const string ME_PATH = "/me?fields=id,name,email";

    /// <summary>Pictures shown without being cached live here for the run only.</summary>
    public const string SESSION_PICTURES = ".pictures-session";

    private static bool isInitDone;
    private readonly List<Action> pending = [];
    private readonly List<Func<bool>> polls = [];
    private string? token;
    private bool subscribed;

    /// <summary>The dialog a login opens.</summary>
    public PopupLauncher? signInLauncher;

    /// <summary>Pictures answered while false (the end of a match) are not shown.</summary>
    public bool isPlaying = true;

    /// <summary>The Graph service; the engine's registered one, else the backend's.</summary>
    public ISocialGraph? Graph { get; set; }

    public static bool IsInitDone => isInitDone;

    /// <summary>True while the player is signed in through this process.</summary>
    public static bool IsLoggedIn => !string.IsNullOrEmpty(CloudSocialSession.Token);

    internal static void ResetForTests() => isInitDone = false;

    /// <summary>The picture cache file of a user, or null for an id that is not a plain number (it would name another path).</summary>
    public static string? PicturePath(string dataDirectory, string userId) =>
        IsPlainId(userId) ? Path.Combine(dataDirectory, userId + ".png") : null;

    public static bool IsPlainId(string? userId) => !string.IsNullOrEmpty(userId) && userId.Length <= 32 && userId.All(char.IsAsciiDigit);

    // Awake, not Start: the HUD asks for the player's picture as the scene starts.
    public override void Awake()
    {
        Graph ??= Context.GetService<ISocialGraph>() ?? new BackendSocialGraph();
        if (!isInitDone)
        {
            // The desktop's social client has nothing to start; leftovers of an earlier run's uncached pictures go.
            TryDelete(Path.Combine(Context.Platform.PersistentDataPath, SESSION_PICTURES));
            Log.Info("OnInintDone");
            isInitDone = true;
            FacebookEventManager.TriggerInitDoneEvent();
        }

        FacebookEventManager.AddLoginRequestEvent(OnLoginRequest);
        FacebookEventManager.AddLogoutEvent(OnLogoutRequest);
        FacebookEventManager.AddUpdateProfilePicEvent(OnProfilePicLoadRequest);
        FacebookEventManager.AddIniviteFriendsEvent(OnInviteFireinds);
        ServerEventManager.AddMatchStateChangeEvent(OnMatchState);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerState);
        subscribed = true;
    }

    public override void OnDestroy()
    {
        isPlaying = false;
        polls.Clear();
        if (!subscribed) return;
        subscribed = false;
        FacebookEventManager.RemoveLoginRequestEvent(OnLoginRequest);
        FacebookEventManager.RemoveLogoutEvent(OnLogoutRequest);
        FacebookEventManager.RemoveUpdateProfilePicEvent(OnProfilePicLoadRequest);
        FacebookEventManager.RemoveInviteFriendsEvent(OnInviteFireinds);
        ServerEventManager.RemoveMatchStateChangeEvent(OnMatchState);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerState);
    }

    public override void Update()
    {
        // Network answers are taken on the frame loop, so the hub is only ever raised on the main thread.
        for (var i = polls.Count - 1; i >= 0; i--)
        {
            if (polls[i]()) polls.RemoveAt(i);
        }
    }

    public void OnLoginRequest(LoginType loginType)
    {
        if (signInLauncher?.Popup?.GetComponent<SocialSignInPopup>() is not null) return;
        var popup = signInLauncher?.LaunchP()?.GetComponent<SocialSignInPopup>();
        if (popup is null)
        {
            LoginCallback(null);
            return;
        }

        popup.Answered = LoginCallback;
    }

    /// <summary>The dialog's answer: every failure is told apart by its analytics event and reported as a failed login.</summary>
    public void LoginCallback(SocialLoginResult? result)
    {
        if (result is null)
        {
            Log.Info("Null Response");
            Fail("fb_login_fail_0");
        }
        else if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Info("Status: Error - Check log for details");
            Fail("fb_login_fail_1");
        }
        else if (result.Cancelled)
        {
            Log.Info("Status: Cancelled - Check log for details");
            Fail("fb_login_fail_2");
        }
        else if (!string.IsNullOrEmpty(result.RawResult))
        {
            token = result.AccessToken;
            CloudSocialSession.Token = result.AccessToken;
            StartCoroutine(LoadUserDetailsLater());
            Log.Info("Status: Success - Check log for details");
        }
        else
        {
            Log.Info("Status: Empty");
            Fail("fb_login_fail_3");
        }
    }

    public void LoadUserDetails()
    {
        var request = Graph!.Get(ME_PATH, token ?? CloudSocialSession.Token ?? string.Empty);
        Poll(request, () => UserDetailsCallback(request.IsSucceeded ? request.Result : null, request.Error));
    }

    /// <summary>
    /// The user's details: a name and a non-empty id make the login; an error or an answer without an id is a
    /// failed login (else the screens that wait for the result would wait for ever).
    /// </summary>
    public void UserDetailsCallback(JsonObject? details, string? error)
    {
        if (details is null)
        {
            Log.Warning("User details failed: " + (error ?? "no answer"));
            CloudSocialSession.Token = null;
            Fail("fb_login_fail_1");
            return;
        }

        var id = Text(details["id"]);
        var name = Text(details["name"]);
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("User details have no id.");
            CloudSocialSession.Token = null;
            Fail("fb_login_fail_3");
            return;
        }

        CloudEventManager.TriggerLogSingleCustomEvent("fb_login_success", string.Empty, string.Empty);
        FacebookEventManager.TriggerLoginResultEvent(true, new FBUser(name, id));
    }

    public void OnLogoutRequest()
    {
        token = null;
        CloudSocialSession.Token = null;
    }

    public void OnProfilePicLoadRequest(string userId, Image image, bool isSave)
    {
        var data = Context.Platform.PersistentDataPath;
        var path = PicturePath(data, userId);
        if (path is null)
        {
            Log.Warning("A profile picture was asked for an id that is not a plain number; ignored.");
            return;
        }

        Log.Info("Icon path: " + path);
        if (File.Exists(path))
        {
            Show(image, SpriteRef.FromDataFile(userId + ".png"));
            Log.Info("Load profile pic locally");
            return;
        }

        var address = Graph!.Get("/" + userId + "/picture?g&width=128&height=128&redirect=false", token ?? CloudSocialSession.Token ?? string.Empty);
        Poll(address, () =>
        {
            if (!isPlaying || !address.IsSucceeded) return;
            var url = Text(address.Result?["data"]?["url"]);
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return;
            var download = Graph.Download(uri);
            Poll(download, () =>
            {
                if (!isPlaying || image.IsDestroyed) return;
                if (!download.IsSucceeded || download.Result is not { } png)
                {
                    Log.Warning("Error in loading pic: " + download.Error);
                    return;
                }

                var relative = isSave ? userId + ".png" : Path.Combine(SESSION_PICTURES, userId + ".png");
                if (!TryWrite(Path.Combine(data, relative), png)) return;
                Show(image, SpriteRef.FromDataFile(relative.Replace('\\', '/')));
                image.Color = Color.White;
            });
        });
    }

    public void OnInviteFireinds(string title, string message)
    {
        var current = token ?? CloudSocialSession.Token;
        if (string.IsNullOrEmpty(current)) return;
        var request = Graph!.AppRequest(current, title, message);
        Poll(request, () =>
        {
            if (request.IsSucceeded) Log.Info("Invitation sent: " + request.Result);
            else Log.Warning("The invitation could not be sent: " + request.Error);
        });
    }

    private IEnumerator LoadUserDetailsLater()
    {
        yield return new WaitForSeconds(USER_DETAILS_DELAY);
        LoadUserDetails();
    }

    private void Fail(string analyticsEvent)
    {
        CloudEventManager.TriggerLogSingleCustomEvent(analyticsEvent, string.Empty, string.Empty);
        FacebookEventManager.TriggerLoginResultEvent(false, new FBUser(string.Empty, string.Empty));
    }

    private void Poll<T>(CloudOperation<T> operation, Action done) => polls.Add(() =>
    {
        if (!operation.IsDone) return false;
        done();
        return true;
    });

    private void OnMatchState(MatchState state, int waitCount)
    {
        if (state == MatchState.End) isPlaying = false;
    }

    private void OnPlayerState(PlayerState state)
    {
        if (state == PlayerState.Play) isPlaying = true;
        else if (state == PlayerState.MatchEnd) isPlaying = false;
    }

    private static void Show(Image image, SpriteRef sprite)
    {
        image.Sprite = sprite;
        image.SourceRect = Rect.Unit;
    }

    private bool TryWrite(string path, byte[] png)
    {
        try
        {
            OwnerOnly.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            using (var file = OwnerOnly.Create(temporary)) file.Write(png);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Error in loading pic: " + e.Message);
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover folder costs a few kilobytes; it goes next time.
        }
    }

    private static string Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : string.Empty;
}
