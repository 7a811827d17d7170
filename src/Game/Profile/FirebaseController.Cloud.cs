using System.Collections;
using engine;
using veltrane.tambola;

namespace helper.firebase;

// The cloud side: Facebook lookups, cloud loads and saves, partial writes and account deletion.
public sealed partial class FirebaseController
{
    private static string NodePath(string userId) => DATABASE_ROOT + "/" + userId;

    /// <summary>First start with a Facebook login: adopt the account's cloud record, or create one under its id.</summary>
    private IEnumerator CheckFacebookProfile(string fbId, string userName)
    {
        var read = new ReadResult();
        yield return ReadNode(fbId, read);
        if (read.Snapshot is null)
        {
            // Creating a cloud profile now could overwrite a record we failed to read, and a local profile
            // would never read it: play a stand-in bound to the account, whose record is read again later.
            Log.Warning("Cloud lookup of the Facebook profile failed (" + read.Error + "): playing a stand-in profile this run");
            BecomeCloudProfile();
            cloudUnverified = true;
            unverifiedUserId = fbId;
            userUniqueId = fbId;
            RaiseUserCreated(userName);
            yield break;
        }
        BecomeCloudProfile();
        cloudUnverified = false;
        if (!read.Snapshot.Exists)
        {
            CloudEventManager.TriggerUserCreatedEvent(userName, fbId, 1);
        }
        else if (IsRecord(read.Snapshot.RawJson))
        {
            WriteLocalCopy(read.Snapshot.RawJson);
            CloudEventManager.TriggerLoadUserResponseEvent(read.Snapshot.RawJson);
        }
        else
        {
            Log.Warning("Cloud record of the Facebook profile is not a user record: playing locally");
            userUniqueId = fbId;
            CreateLocalUser(userName);
        }
    }

    /// <summary>Loads a stored cloud profile once the check has ended; guest records of earlier versions move to the file.</summary>
    private IEnumerator CreateCloudUser(string userId)
    {
        while (support == FirebaseSupport.WAITING)
        {
            yield return null;
        }
        var read = new ReadResult();
        yield return ReadNode(userId, read);
        if (read.Snapshot is not null && IsRecord(read.Snapshot.RawJson))
        {
            cloudUnverified = false;
            WriteLocalCopy(read.Snapshot.RawJson);
            CloudEventManager.TriggerLoadUserResponseEvent(read.Snapshot.RawJson);
            if (string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_FB_ID, string.Empty)))
            {
                Log.Info("Saving locally");
                SaveUserDataLocally(read.Snapshot.RawJson, true);
            }
            yield break;
        }

        var local = ReadLocalRecord(out _);
        if (read.Snapshot is { Exists: false } && !string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_FB_ID, string.Empty)))
        {
            // The read worked and the account has no record (its first save never landed): nothing in the
            // cloud can be overwritten, so the local copy, or else a new record, becomes the cloud record.
            cloudUnverified = false;
            unverifiedUserId = null;
            if (local is null)
            {
                Log.Warning("The account has no cloud record and there is no local copy: starting a new record");
                PlayStandIn();
                yield break;
            }
            Log.Warning("The account has no cloud record: the local copy becomes it");
            CloudEventManager.TriggerLoadUserResponseEvent(local);
            SaveCloudRecord(userId, local);
            yield break;
        }

        Log.Warning("Cloud record of " + userId + " could not be read (" + (read.Error ?? "no record") + ")");
        // Either way the profile stays bound to its cloud record (the storage flag keeps saying cloud) and its
        // saves stay local, so the record is read again when the connection returns or at the next start, and
        // nothing played meanwhile can replace it.
        cloudUnverified = true;
        unverifiedUserId = userId;
        if (local is not null)
        {
            // The copy may be older than the cloud record (another device may have played since).
            Log.Warning("Playing from the local copy of the cloud record; saves stay local until the cloud can be read");
            CloudEventManager.TriggerLoadUserResponseEvent(local);
            yield break;
        }
        Log.Warning("No local copy either: playing a stand-in profile this run; the cloud record is read again later");
        PlayStandIn();
    }

    /// <summary>A new profile under the player's id and name; bound to an unread cloud record, its saves stay local.</summary>
    private void PlayStandIn()
    {
        var storedId = Prefs.GetString(PlayerProfile.PREF_USER_ID, string.Empty);
        if (!string.IsNullOrEmpty(storedId))
        {
            userUniqueId = storedId;
        }
        RaiseUserCreated(Prefs.GetString(PlayerProfile.PREF_USER_NAME, string.Empty));
    }

    private void OnInternetStatusUpdate(bool isActive)
    {
        if (isActive)
        {
            RereadCloudIfOwed();
        }
    }

    // One read at a time, and not during a match: adopting the record reloads the scene.
    private void RereadCloudIfOwed()
    {
        if (!cloudUnverified || isLocalProfile || rereadOwner is not null || unverifiedUserId is null
            || support != FirebaseSupport.ENABLED || Scenes.ActiveSceneName == LEVEL_SCENE)
        {
            return;
        }
        rereadOwner = this;
        StartCoroutine(RereadCloud(unverifiedUserId));
    }

    private IEnumerator RereadCloud(string userId)
    {
        var read = new ReadResult();
        yield return ReadNode(userId, read);
        rereadOwner = null;
        if (cloudUnverified && read.Snapshot is { Exists: false } && !string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_FB_ID, string.Empty)))
        {
            // The account has no record at all: the profile played meanwhile becomes it.
            Log.Info("The account has no cloud record: the profile played meanwhile becomes it");
            cloudUnverified = false;
            unverifiedUserId = null;
            SaveProfile();
            yield break;
        }
        if (!cloudUnverified || read.Snapshot is null || !IsRecord(read.Snapshot.RawJson))
        {
            Log.Info("The cloud record still cannot be read (" + (read.Error ?? "no record") + "); saves stay local");
            yield break;
        }
        Log.Info("The cloud record could be read again: it replaces the profile played meanwhile");
        cloudUnverified = false;
        unverifiedUserId = null;
        WriteLocalCopy(read.Snapshot.RawJson);
        CloudEventManager.TriggerLoadUserResponseEvent(read.Snapshot.RawJson);
        if (string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_FB_ID, string.Empty)))
        {
            SaveUserDataLocally(read.Snapshot.RawJson, true);
        }
    }

    private void SaveCloudRecord(string userId, string userData)
    {
        if (!quitting)
        {
            StartCoroutine(WriteCloudRecord(userId, userData));
            return;
        }
        var write = Database.WriteRaw(NodePath(userId), userData);
        if (!write.WaitUntilDone(TimeSpan.FromSeconds(QUIT_SAVE_SECONDS)))
        {
            Log.Warning("The cloud save did not finish within " + QUIT_SAVE_SECONDS + " s of quitting");
            return;
        }
        ReportCloudWrite(write);
    }

    private IEnumerator WriteCloudRecord(string userId, string userData)
    {
        var write = Database.WriteRaw(NodePath(userId), userData);
        while (!write.IsDone)
        {
            yield return null;
        }
        ReportCloudWrite(write);
    }

    private void ReportCloudWrite(CloudOperation<bool> write)
    {
        if (write.IsSucceeded)
        {
            Log.Info("Player data saved succesfully");
        }
        else
        {
            Log.Info("Cloud save failed (" + write.Error + "); the next save writes the whole record again");
        }
    }

    /// <summary>In-game Facebook login: upload the guest's progress to a new account, or adopt the account's record.</summary>
    private IEnumerator FacebookLoginExchange(string fbId, string userData)
    {
        var read = new ReadResult();
        yield return ReadNode(fbId, read);
        if (read.Snapshot is null)
        {
            // Becoming a cloud profile now would let the next save overwrite the account's unread record.
            Log.Warning("Cloud lookup after the Facebook login failed (" + read.Error + "): the profile stays local");
            SaveUserDataLocally(userData, false);
            yield break;
        }
        BecomeCloudProfile();
        cloudUnverified = false;
        if (read.Snapshot.Exists && IsRecord(read.Snapshot.RawJson))
        {
            WriteLocalCopy(read.Snapshot.RawJson);
            CloudEventManager.TriggerLoadUserResponseEvent(read.Snapshot.RawJson);
        }
        else
        {
            WriteLocalCopy(userData);
            StartCoroutine(WriteCloudRecord(fbId, userData));
            CloudEventManager.TriggerLoadUserResponseEvent(userData);
        }
    }

    private void OnUserProfileUpdate(string userId, string userName, int avatarId, int serialId)
    {
        if (isLocalProfile || cloudUnverified) return;
        Database.WriteValue(NodePath(userId) + "/UserName", userName ?? string.Empty);
        Database.WriteValue(NodePath(userId) + "/AvatarId", avatarId);
        if (serialId > 0)
        {
            Database.WriteValue(NodePath(userId) + "/SerialNumber", serialId);
        }
    }

    private void OUpdateUserValue(string userId, string key, object value)
    {
        if (isLocalProfile || cloudUnverified || value is null) return;
        Database.WriteValue(NodePath(userId) + "/" + key, value);
    }

    private void OnDeleteUserData(string userId)
    {
        var removal = string.IsNullOrEmpty(userId)
            ? CloudOperation<bool>.Completed(false)
            : Database.Remove(NodePath(userId));
        // A guest has no node and nothing to remove; a cloud account that could not be removed has failed.
        var mustRemove = !string.IsNullOrEmpty(userId) && (!isLocalProfile || userId == loggedOutCloudUserId);
        Prefs.DeleteAll();
        StartCoroutine(FinishDeletion(removal, mustRemove));
    }

    private IEnumerator FinishDeletion(CloudOperation<bool> removal, bool mustRemove)
    {
        // At least one frame, so the deleting side has cleared its own state before the splash starts.
        do
        {
            yield return null;
        }
        while (!removal.IsDone);
        if (!removal.IsSucceeded || (mustRemove && !removal.Result))
        {
            CloudEventManager.TriggerLogCustomEvent("account_delete_failed", null);
            Log.Warning("Account: delete account failed!");
        }
        // This run keeps using its database (the choice is made once per process), so the device stays bound
        // to it: otherwise the next run could choose the other one and miss what this run still writes.
        if (endpointChoice is not null)
        {
            Prefs.SetString(databaseKey, endpointChoice);
            Prefs.Save();
        }
        Scenes.LoadScene("Splash");
    }

    private void BecomeCloudProfile()
    {
        isLocalProfile = false;
        Prefs.SetInt(PlayerProfile.PREF_STORAGE, 0);
        Prefs.Save();
    }

    // Reads a user node, retrying a failed read a few times before giving up; once the check has found the
    // services down, one attempt is enough.
    private IEnumerator ReadNode(string userId, ReadResult result)
    {
        var attempts = support == FirebaseSupport.ENABLED ? READ_ATTEMPTS : 1;
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            var read = Database.Read(NodePath(userId));
            while (!read.IsDone)
            {
                yield return null;
            }
            if (read.IsSucceeded && read.Result is not null)
            {
                result.Snapshot = read.Result;
                yield break;
            }
            result.Error = read.Error;
            if (attempt < attempts)
            {
                yield return new WaitForSecondsRealtime((float)READ_RETRY_SECONDS);
            }
        }
    }

    // A user record names its user. A node holding only single values (left by partial writes that landed
    // after the node was removed) would load as an empty profile without an id and replace the local copy.
    private static bool IsRecord(string json) =>
        UserDataJson.TryDeserialize(json, out var record, out _) && !string.IsNullOrEmpty(record.UserId);

    private sealed class ReadResult
    {
        public CloudSnapshot? Snapshot;
        public string? Error;
    }
}
