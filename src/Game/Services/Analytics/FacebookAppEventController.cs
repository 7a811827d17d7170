using System.Collections;
using engine;
using helper.firebase;
using veltrane.tambola;

namespace helper.fb;

/// <summary>Reports the handful of milestones the social network's app events follow: launch, main menu, a game started, a level reached, the tutorial done.</summary>
public sealed class FacebookAppEventController : Component
{
    public const float MAIN_MENU_DELAY = 1f;
    public const string MAP_SCENE = "Map";

    // The main menu counts once per process, however often the map opens.
    private static bool mainMenuSent;
    private bool subscribed;

    /// <summary>The app-event service; the engine's registered one unless a test sets another.</summary>
    public IAppEventService? AppEvents { get; set; }

    public override void Start()
    {
        AppEvents ??= Context.GetService<IAppEventService>();
        FacebookEventManager.AddInitDoneEvent(OnInitDone);
        GameEventManager.AddEnableLoadingEvent(OnEnableLoading);
        CloudEventManager.AddLogCustomEvent(OnCustomEvent);
        subscribed = true;
        StartCoroutine(SendMainMenu());
    }

    public override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        FacebookEventManager.RemoveInitDoneEvent(OnInitDone);
        GameEventManager.RemoveEnableLoadingEvent(OnEnableLoading);
        CloudEventManager.RemoveLogCustomEvent(OnCustomEvent);
    }

    internal static void ResetForTests() => mainMenuSent = false;

    private IEnumerator SendMainMenu()
    {
        yield return new WaitForSeconds(MAIN_MENU_DELAY);
        if (mainMenuSent || Context.Scenes.ActiveSceneName != MAP_SCENE) yield break;
        mainMenuSent = true;
        AppEvents?.LogAppEvent("main_menu_screen");
    }

    private void OnInitDone() => AppEvents?.LogAppEvent("app_launch");

    private void OnEnableLoading(bool enable, LoadingType type)
    {
        if (enable && type == LoadingType.Level) AppEvents?.LogAppEvent("start_game");
    }

    private void OnCustomEvent(string eventType, Dictionary<string, int>? stats)
    {
        if (eventType == "LevelUp" && stats is not null && stats.TryGetValue("level", out var level))
        {
            AppEvents?.LogAppEvent($"reach_level_{level}");
        }
        else if (eventType == "ftu_tut_completed")
        {
            AppEvents?.LogAppEvent("tutorial_completed");
        }
    }
}
