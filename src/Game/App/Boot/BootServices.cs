using engine;
using helper.firebase;
using helper.network;

namespace veltrane.tambola;

/// <summary>Creates the services every scene needs, and those kept across scenes when this scene is the first to run.</summary>
public static class BootServices
{
    /// <summary>The scene's persistence controller and sound player, plus the internet watcher and server time when none runs yet.</summary>
    public static GameObject Build(Scene scene, GameObject root, bool isLevelScene = false)
    {
        var services = new GameObject("Services", root);
        services.AddComponent<FirebaseController>();
        AddPlatformServices(scene, services);
        SoundController.Create(services, isLevelScene);
        SaveProblemBanner.Build(root);
        if (InternetChecker.Instance is not { IsDestroyed: false })
        {
            scene.CreateRoot("InternetChecker").AddComponent<InternetChecker>();
            var time = scene.CreateRoot("ServerTime");
            time.AddComponent<ServerTime>();
            GameObject.DontDestroyOnLoad(time);
        }

        return services;
    }

    /// <summary>
    /// What every scene holds of the platform's services: analytics and app events, reminders, the pause between
    /// rewarded videos and their start-up; once per process the video back end and one controller per placement; on the
    /// splash of a first run, the first-time-user tracker.
    /// </summary>
    public static void AddPlatformServices(Scene scene, GameObject services)
    {
        ArgumentNullException.ThrowIfNull(scene);
        services.AddComponent<FirebaseAnlyticsController>();
        services.AddComponent<helper.fb.FacebookAppEventController>();
        services.AddComponent<helper.notification.LocalNotificationController>();
        var ads = new GameObject("Ads", services);
        ads.AddComponent<helper.ads.AdsActivity>();
        ads.AddComponent<helper.ads.AdsManager>();
        helper.ads.SponsoredBreak.Install(scene.Context);
        helper.ads.AdsController.EnsurePlacements(scene, helper.ads.AdsPlacementType.FreeCredits, helper.ads.AdsPlacementType.SpinWheel);
        if (scene.Name == FTUEventController.SPLASH_SCENE && !FTUEventController.IsRunning)
        {
            scene.CreateRoot(nameof(FTUEventController)).AddComponent<FTUEventController>();
        }
    }

    /// <summary>The game services' start-up and the remote configuration that waits for it, both kept across scenes.</summary>
    public static InitializeTessaroServices BuildStartUp(Scene scene)
    {
        var config = scene.CreateRoot("RemoteConfigLoader").AddComponent<RemoteConfigLoader>();
        var services = scene.CreateRoot("InitializeTessaroServices").AddComponent<InitializeTessaroServices>();
        services.onTGSInit.AddListener(config.UpdateTGSState);
        return services;
    }
}
