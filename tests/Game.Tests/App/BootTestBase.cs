using System.Numerics;
using engine;
using engine.assets;
using engine.input;
using engine.ui;
using helper.firebase;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App;

/// <summary>
/// A headless game with the repository's assets, a fresh data directory and a stand-in persistence that answers
/// profile loads at once (a new user, or the stored record), so boot screens can be played step by step.
/// </summary>
public abstract class BootTestBase : StaticStateReset
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("boot-").FullName;

    protected BootTestBase(string version = "2.0.0")
    {
        GameData.ResetForTests();
        LevelProperty.ResetForTests();
        RemoteConfigData.ResetForTests();
        Host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = dataDirectory, ApplicationVersion = version });
        Host.Context.SetService(new AssetFiles(RepositoryPaths.Asset(), dataDirectory));
        PlayerProfile.Instance.Attach(Host.Context);
        CloudEventManager.AddLoadUserRequestEvent(OnLoadUserRequest);
    }

    protected HeadlessHost Host { get; }

    protected string DataDirectory => dataDirectory;

    protected Preferences Prefs => Host.Context.Prefs;

    protected List<string> LoadRequests { get; } = [];

    /// <summary>The record a returning player's load answers with; a first start creates a user instead.</summary>
    protected UserData? StoredRecord { get; set; }

    protected GameObject? Find(string path) => Host.Scenes.Find(path);

    protected void Click(string path)
    {
        var button = Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException("no button at " + path);
        button.Press();
        Host.RunFrames(2);
    }

    protected void PressBack()
    {
        InputSystem.Of(Host.Context).Queue.EnqueueKeyPress(Key.Escape);
        Host.RunFrames(2);
    }

    protected static UserData Record(string name = "Anna", int xp = 0) => PlayerRecords.Returning(name, xp);

    private void OnLoadUserRequest(bool create, string id, string name)
    {
        LoadRequests.Add($"{create} '{id}' '{name}'");
        if (create || StoredRecord is null) CloudEventManager.TriggerUserCreatedEvent(string.IsNullOrEmpty(name) ? "Guest-1" : name, "123", 1);
        else CloudEventManager.TriggerLoadUserResponseEvent(UserDataJson.Serialize(StoredRecord));
    }

    public override void Dispose()
    {
        Host.Dispose();
        GameData.ResetForTests();
        LevelProperty.ResetForTests();
        RemoteConfigData.ResetForTests();
        base.Dispose();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
