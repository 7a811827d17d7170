using engine;
using desktop.gallery;
using veltrane.tambola;

namespace desktop;

/// <summary>The scenes the desktop build can start in; the game's scenes are registered here beside the development ones.</summary>
public static class DesktopScenes
{
    /// <summary>Where the host starts when no scene is named.</summary>
    public const string DefaultScene = SplashScene.Name;

    /// <summary>Registers every scene and returns their names.</summary>
    public static IReadOnlyList<string> Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        veltrane.ui.FocusRingStyle.Apply(context);
        veltrane.ui.DisplayPreferences.Install(context);
        GalleryScene.Register(context);
        ThemePreviewScene.Register(context);
        SplashScene.Register(context);
        MapScene.Register(context);
        LevelScene.Register(context);
        MatchPreviewScene.Register(context);
        PowerupPreviewScene.Register(context);
        RetentionPreviewScene.Register(context);
        return [SplashScene.Name, MapScene.Name, GalleryScene.Name, ThemePreviewScene.Name, LevelScene.Name, .. MatchPreviewScene.Names, PowerupPreviewScene.Name, .. RetentionPreviewScene.Names];
    }
}
