using engine;
using engine.input;

namespace veltrane.tambola;

/// <summary>
/// The back key (Escape) of a scene: closes the top popup of the first popup holder that has one; when nothing was
/// open it opens the settings in the level and asks to exit the game on the map; does nothing while a loading overlay is up.
/// </summary>
public sealed class BackKeyHandler : Component
{
    private bool isLoading;

    /// <summary>Each popup holder's "close your top popup" (true when it closed or swallowed one), in priority order.</summary>
    public List<Func<bool>> popupHolders = [];

    /// <summary>Opens the settings; the level's HUD gives it.</summary>
    public Action? openSettings;

    /// <summary>Opens the exit dialog; the map gives it.</summary>
    public Action? openExitDialog;

    /// <summary>True while an overlay of any type is up.</summary>
    public bool IsBlocked => isLoading;

    public override void Start() => GameEventManager.AddEnableLoadingEvent(OnEnableLoading);

    public override void OnDestroy() => GameEventManager.RemoveEnableLoadingEvent(OnEnableLoading);

    public override void Update()
    {
        if (!InputSystem.Of(Context).GetKeyDown(Key.Escape) || IsBlocked)
        {
            return;
        }

        foreach (var closeTop in popupHolders)
        {
            if (closeTop())
            {
                return;
            }
        }

        if (Scenes.ActiveSceneName == LevelScene.Name)
        {
            openSettings?.Invoke();
        }
        else if (Scenes.ActiveSceneName == MapScene.Name)
        {
            // Back on the map leaves the game, after asking.
            openExitDialog?.Invoke();
        }
    }

    // Every type counts, the level's own too, though the overlay ignores that one.
    private void OnEnableLoading(bool enable, LoadingType loadingType) => isLoading = enable;
}
