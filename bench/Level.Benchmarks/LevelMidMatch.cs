using engine;
using engine.assets;
using engine.raylib.assets;
using veltrane.tambola;

namespace bench.level;

/// <summary>
/// The level scene mid-match: the real scene with its regions, no server link, and a stand-in server on the hubs
/// dealing four tickets and calling a ball every 100 ms, with the ball, daub and hint tweens running.
/// </summary>
public static class LevelMidMatch
{
    /// <summary>Game seconds of play before measuring: the tickets are dealt and a few dozen balls have rolled in.</summary>
    public const double WarmUpSeconds = 6.0;

    /// <summary>Opens the level in <paramref name="context"/> and returns the stand-in server once it is running.</summary>
    public static StandInServer Open(EngineContext context)
    {
        context.SetService(new AssetFiles(AssetLocator.FindDefault().Root, context.Platform.PersistentDataPath));
        var profile = PlayerProfile.Instance;
        profile.Attach(context);

        // A player as the map would hand over, so the boot skips loading a profile.
        profile.IsGameLoaded = true;
        profile.IsTutorial = false;
        profile.CurrentMap = 1;
        profile.BingoCredit = 500;

        StandInServer? server = null;
        LevelScene.Register(context);
        context.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != LevelScene.Name)
            {
                return;
            }

            // No server link: the boot starts the stand-in instead, which answers on the hubs.
            var root = scene.RootObjects.First(r => r.Name == LevelScene.Name);
            var standIn = scene.CreateRoot("StandInServer");
            standIn.SetActive(false);
            server = standIn.AddComponent<StandInServer>();
            root.GetComponent<LevelBootLoader>()!.serverController = standIn;
        };
        context.Scenes.LoadScene(LevelScene.Name);
        context.Tick(1.0 / 60.0);
        return server ?? throw new InvalidOperationException("The level scene did not load.");
    }
}
