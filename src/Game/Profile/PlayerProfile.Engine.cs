using engine;

namespace veltrane.tambola;

// The engine services the profile reads, all from the context given to Attach.
public sealed partial class PlayerProfile
{
    private EngineContext Engine =>
        context ?? throw new InvalidOperationException("PlayerProfile.Attach(context) must be called before the profile is used.");

    private Preferences Prefs => Engine.Prefs;

    private DateTime LocalNow => Engine.Clock.LocalNow;

    /// <summary>Today's local day number.</summary>
    private long Today => DayNumber.FromDate(LocalNow);

    private string AppVersion => Engine.Platform.ApplicationVersion;

    private string ActiveSceneName => Engine.Scenes.ActiveSceneName;

    private void Log(string message) => Engine.Log.Info(message);

    private void LogWarning(string message) => Engine.Log.Warning(message);
}
