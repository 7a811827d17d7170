using System.Collections;
using engine;
using engine.assets;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>
/// Boots the level scene: shows the map's background and the blocking message, then, at the end of the first frame,
/// activates the server link and starts it with the configured address and the player. A level opened directly
/// (no splash before it) first loads the stored profile, or creates a local one and ends its tutorial, since the
/// tutorial's private room needs screens this start skips.
/// </summary>
public sealed class LevelBootLoader : Component
{
    private bool profileRequested;
    private bool isBooted;

    /// <summary>The current map's visuals: its entry names the background; the shared record by default.</summary>
    public LevelProperty? levelProperty;

    /// <summary>The map table for a profile loaded here; the game's data asset when not set.</summary>
    public MapHelper? maps;

    /// <summary>The new-player defaults for a profile created here; the game's data asset when not set.</summary>
    public GameInitData? gameInitData;

    /// <summary>Where the current map's background picture is shown.</summary>
    public Image? levelBackground;

    /// <summary>The object carrying the server controller, inactive in the scene until the boot.</summary>
    public GameObject? serverController;

    /// <summary>The lobby's "joining the room" cover.</summary>
    public GameObject? blockingMessage;

    /// <summary>Builds what needs the player's profile (the lobby's prices), just before the server link starts.</summary>
    public Action? onProfileReady;

    /// <summary>True once the server controller has been started.</summary>
    public bool IsBooted => isBooted;

    public override void Start()
    {
        levelProperty ??= LevelProperty.Shared;
        ShowBackground();
        blockingMessage?.SetActive(true);
        if (levelBackground is not null) levelProperty.MapItem?.BgParticles?.Create(levelBackground.GameObject);
        StartCoroutine(Boot());
    }

    public override void OnDestroy() => GameEventManager.RemovePlayerProfileLoadedEvent(OnProfileLoaded);

    /// <summary>The background picture of a map, as installed with the game; null when the map has none.</summary>
    public static string? BackgroundSpriteOf(int map) => map >= 1 ? $"maps/map{map}/LevelBackground.png" : null;

    private IEnumerator Boot()
    {
        var profile = PlayerProfile.Instance;
        if (!profile.IsGameLoaded)
        {
            // One frame first, so the scene's persistence controller is listening before the load request goes out.
            yield return null;
            LoadProfile(profile);
            while (!profile.IsGameLoaded)
            {
                yield return null;
            }

            ShowBackground();
        }

        onProfileReady?.Invoke();

        // The objects built just now start on the next frame; the server link must not answer before they listen.
        yield return null;
        yield return new WaitForEndOfFrame();
        StartServer(profile);
    }

    private void LoadProfile(PlayerProfile profile)
    {
        if (!profile.IsAttached)
        {
            profile.Attach(Context);
        }

        maps ??= GameData.Of(Context).MapHelper;
        gameInitData ??= GameData.Of(Context).GameInitData;
        profileRequested = true;
        GameEventManager.AddPlayerProfileLoadedEvent(OnProfileLoaded);
        Log.Info("Level opened without the splash: loading the profile here");
        profile.LoadProfile(gameInitData, maps);
    }

    private void OnProfileLoaded()
    {
        GameEventManager.RemovePlayerProfileLoadedEvent(OnProfileLoaded);
        var profile = PlayerProfile.Instance;
        if (profileRequested && profile.IsTutorial)
        {
            profile.EndTutorial();
        }
    }

    private void StartServer(PlayerProfile profile)
    {
        if (serverController is null)
        {
            Log.Error("The level has no server controller to start");
            return;
        }

        serverController.SetActive(true);
        var controller = serverController.GetComponent<IServerController>();
        if (controller is null)
        {
            Log.Error($"\"{serverController.Name}\" carries no server controller");
            return;
        }

        isBooted = true;
        controller.InitServer(RemoteConfigData.IpAddress, RemoteConfigData.Port, RemoteConfigData.Zone, profile.MatchPlayer);
    }

    private void ShowBackground()
    {
        if (levelBackground is null)
        {
            return;
        }

        // The picture of the map's downloaded package first; the copy installed with the game otherwise.
        var loaded = levelProperty?.MapItem;
        if (loaded is { Background.IsNone: false } && AssetFiles.Of(Context).TryGetPixelSize(loaded.Background, out _))
        {
            levelBackground.Sprite = loaded.Background;
            levelBackground.SourceRect = loaded.BackgroundSource;
            levelBackground.Color = Theme.BackdropTint;
            return;
        }

        var map = loaded?.MapIndex ?? (PlayerProfile.Instance.IsGameLoaded ? PlayerProfile.Instance.CurrentMap : 0);
        if (BackgroundSpriteOf(map) is { } sprite && AssetFiles.Of(Context).TryResolve(sprite, out var path) && File.Exists(path))
        {
            levelBackground.Sprite = sprite;
            levelBackground.Color = Theme.BackdropTint;
        }
    }
}
