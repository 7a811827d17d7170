using System.Numerics;
using engine;
using engine.assets;
using engine.rendering;
using engine.ui;
using helper.firebase;
using helper.network;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>
/// The "Level" scene, one bingo room: lays out the regions (HUD bar, ball caller, bingos-left panel, tickets,
/// powerups, lobby, game-over panels, popups, loading overlay), each under an anchored node built by its owner, and
/// wires the boot, the back key and the server link.
/// </summary>
public static class LevelScene
{
    public const string Name = "Level";

    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        var root = Ui.CanvasRoot(scene, Name);

        var background = BuildBackground(root);
        var body = BuildBody(root);
        var left = BuildLeftColumn(body);
        BuildBallCaller(left);
        BuildBingosLeft(left);
        var meter = BuildPowerups(left);
        BuildTickets(body);
        BuildPowerupEffects(body, meter);
        var lobby = BuildLobby(body);
        var blocking = BuildBlockingMessage(root);
        var hud = BuildHud(root);
        BuildGameOver(root);
        var hudMenus = BuildHudMenus(root);
        var uiHud = BuildUpgradesAndTutorial(root, hudMenus, meter);
        var popups = DialogFrames.BuildPopupHolder(root);
        BuildShellMenus(root, hudMenus, popups, uiHud, hud, meter);
        BuildLoading(root);
        ServerUnreachablePanel.Build(root);
        var server = BuildServerLink(root);
        BuildServices(scene, root);

        BuildBackKey(root, hud, popups, hudMenus);
        root.AddComponent<LevelBootLoader>(boot =>
        {
            boot.levelBackground = background;
            boot.serverController = server;
            boot.blockingMessage = blocking;
            boot.onProfileReady = () => BuildLobbyCard(lobby, server.GetComponent<TYController>());
        });
    }

    /// <summary>The room's backdrop: the theme's night sky, replaced by the current map's picture once known (one full-screen layer either way).</summary>
    private static Image BuildBackground(GameObject root)
    {
        var backdrop = Ui.Panel(root, "Background", Anchor.Stretch, Vector2.Zero, Theme.Background, 0f);
        backdrop.RaycastTarget = false;
        return backdrop;
    }

    /// <summary>Everything under the HUD bar, inset by the margin.</summary>
    private static GameObject BuildBody(GameObject root) =>
        Ui.Node(root, "Body", Anchor.Stretch, LevelLayout.BodyInset, new Vector2(0f, -Theme.Size.HudBarHeight / 2f));

    private static GameObject BuildLeftColumn(GameObject body) =>
        Ui.Node(body, "Left", Anchor.StretchLeft, new Vector2(LevelLayout.LeftColumnWidth, 0f));

    /// <summary>The newest ball large and the previous ones in a row, at the top of the left column.</summary>
    private static BingoBallController BuildBallCaller(GameObject left)
    {
        var node = Ui.Node(left, "BallCaller", Anchor.StretchTop, new Vector2(0f, LevelLayout.BallCallerHeight));

        // The caller's own frame shows only while balls are called; this keeps its well and strip on a card between matches.
        var backdrop = Ui.Card(node, "Backdrop", Anchor.Stretch, Vector2.Zero, Theme.Panel, Theme.Radius.L);
        backdrop.RaycastTarget = false;
        return BallCallerRegion.Build(node);
    }

    /// <summary>The bingos still open and the winners' rows, between the ball caller and the powerups.</summary>
    private static BingoRemaining BuildBingosLeft(GameObject left)
    {
        var taken = LevelLayout.BallCallerHeight + LevelLayout.PowerupHeight + (LevelLayout.Margin * 2f);
        var node = Ui.Node(left, "BingosLeft", Anchor.Stretch, new Vector2(0f, taken), new Vector2(0f, (LevelLayout.PowerupHeight - LevelLayout.BallCallerHeight) / 2f));
        return BingosLeftRegion.Build(node);
    }

    /// <summary>The powerup meter and its use button, at the bottom of the left column.</summary>
    private static PowerupHolder BuildPowerups(GameObject left) =>
        PowerupMeter.Build(Ui.Node(left, "Powerup", Anchor.StretchBottom, new Vector2(0f, LevelLayout.PowerupHeight)));

    /// <summary>The powerups' effects over the tickets (drawn after them), flying out of the meter; with the match-start drops and the puzzle piece.</summary>
    private static PowerupController BuildPowerupEffects(GameObject body, PowerupHolder meter)
    {
        var levels = LevelSettingsTable.Load(DataFile(body.Context, LevelSettingsTable.FILE_NAME), out var error);
        var controller = PowerupMeter.BuildEffects(body, meter.currentpoweupIcon?.Transform, levels);
        if (error is not null)
        {
            controller.Log.Warning(error);
        }

        return controller;
    }

    /// <summary>The one to four tickets, in the large area right of the column.</summary>
    private static TicketsRegion.Parts BuildTickets(GameObject body) =>
        TicketsRegion.Build(Ui.Node(body, "Tickets", Anchor.StretchRight, new Vector2(TicketAreaWidth, 0f)));

    /// <summary>The place of the lobby between matches, over the ticket area; its card is built once the map is known.</summary>
    private static GameObject BuildLobby(GameObject body) =>
        Ui.Node(body, "Lobby", Anchor.StretchRight, new Vector2(TicketAreaWidth, 0f));

    /// <summary>The lobby card, priced for the map being played; built before the server link starts, so it hears the join.</summary>
    private static PlayerArrivalController BuildLobbyCard(GameObject lobby, TYController? link)
    {
        var context = lobby.Context;
        var maps = GameData.Of(context).MapHelper;
        var map = LevelProperty.Shared.MapItem ?? maps.GetMapItem(Math.Max(1, PlayerProfile.Instance.CurrentMap));
        if (!LobbyTips.TryLoad(DataFile(context, LobbyTips.FILE_NAME), out var tips, out var error))
        {
            context.Log.Warning("The lobby tips could not be loaded: " + error);
        }

        return LobbyRegion.Build(lobby, map?.TicketCost ?? 0, tips.Tips, link is null ? null : () => link.CanSendGameRequests);
    }

    private static LevelHud BuildHud(GameObject root) =>
        LevelHud.Build(Ui.Node(root, "Hud", Anchor.StretchTop, new Vector2(0f, Theme.Size.HudBarHeight)));

    /// <summary>"Joining the room" over everything but the HUD bar, until the server seats the player.</summary>
    private static GameObject BuildBlockingMessage(GameObject root)
    {
        var cover = Ui.Node(root, "BlockingMessage", Anchor.Stretch, Vector2.Zero);
        var main = Ui.Node(cover, "Main", Anchor.Stretch, Vector2.Zero);
        Ui.Scrim(main, "Dim");
        var card = Ui.Card(main, "Card", Anchor.Center, LevelLayout.BlockingCardSize, Theme.Card);
        Ui.Label(card.GameObject, "Text", "Joining the room…", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black);
        cover.AddComponent<BlockingMessage>(b => b.Main = main);
        return cover;
    }

    /// <summary>The end-of-match panels, drawn over the dimmed overlay that the round-over badge leaves.</summary>
    private static GameOverController BuildGameOver(GameObject root) => GameOverScreen.Build(Ui.Node(root, "GameOver", Anchor.Stretch, Vector2.Zero));

    /// <summary>The HUD's menus (settings and the like) are switched on beside this holder, which closes the last one.</summary>
    private static PopupHolder BuildHudMenus(GameObject root)
    {
        var menus = Ui.Node(root, "HudMenus", Anchor.Stretch, Vector2.Zero);
        var holder = Ui.Node(menus, "HudHolder", Anchor.Stretch, Vector2.Zero);
        return holder.AddComponent<PopupHolder>(h => h.holderId = 0);
    }

    /// <summary>The loading overlay on top of everything: dim, blocker, spinner and the round-over badge.</summary>
    private static LoadingController BuildLoading(GameObject root) => BootShell.BuildLoading(root, overlay =>
    {
        var badge = Ui.Card(overlay, "RoundOver", Anchor.Top, LevelLayout.RoundOverSize, Theme.Accent, offset: LevelLayout.RoundOverOffset);
        badge.ShadowColor = Theme.AccentDark;
        Ui.Title(badge.GameObject, "Text", "ROUND OVER!", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Heading);
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    });

    /// <summary>The object of the server controller, inactive until the boot starts it.</summary>
    private static GameObject BuildServerLink(GameObject root)
    {
        var server = new GameObject("Server", root);
        server.SetActive(false);
        server.AddComponent<TYController>();
        return server;
    }

    /// <summary>Persistence of the profile, and the watchers kept across scenes when this scene is the first one.</summary>
    private static void BuildServices(Scene scene, GameObject root)
    {
        var services = new GameObject("Services", root);
        services.AddComponent<FirebaseController>();
        services.AddComponent<MatchMonitor>();
        BootServices.AddPlatformServices(scene, services);
        SoundController.Create(services, isLevelScene: true, LevelProperty.Shared.MapItem?.BGM);
        RetentionPopups.BuildServices(root, RetentionData.Of(scene.Context), isMap: false);
        SaveProblemBanner.Build(root);
        if (InternetChecker.Instance is not { IsDestroyed: false })
        {
            // Roots of their own, kept across scene loads from here on, as they would be from the splash.
            scene.CreateRoot("InternetChecker").AddComponent<InternetChecker>();
            var time = scene.CreateRoot("ServerTime");
            time.AddComponent<ServerTime>();
            GameObject.DontDestroyOnLoad(time);
        }
    }

    private static void BuildBackKey(GameObject root, LevelHud hud, PopupHolder popups, PopupHolder hudMenus)
    {
        root.AddComponent<BackKeyHandler>(back =>
        {
            back.popupHolders.Add(popups.BackKeyClose);
            back.popupHolders.Add(hudMenus.BackKeyClose);
            back.openSettings = hud.OnBackClick;
        });
        root.AddComponent<MatchKeys>();
    }

    /// <summary>A designer data file of the installed game (assets/data).</summary>
    private static string DataFile(EngineContext context, string name) =>
        Path.Combine(AssetFiles.Of(context).AssetsRoot ?? "assets", "data", name);

    /// <summary>The menus a match's upgrades open, the map-completed reward and the tutorial match's screens.</summary>
    /// <summary>The settings (the back button and key open them), profile, how to play and the shop the lobby and the meter ask for.</summary>
    private static void BuildShellMenus(GameObject root, PopupHolder hudMenus, PopupHolder popups, UIHud uiHud, LevelHud hud, PowerupHolder meter)
    {
        var menus = hudMenus.GameObject.Parent ?? root;
        var shell = ShellMenus.Build(root, menus, popups, GameData.Of(root.Context), uiHud, isMap: false);
        uiHud.noConnectionMenu = NoConnectionPanel.Build(menus).GameObject;
        hud.openSettings = uiHud.OpenSettings;
        hud.openShop = shell.Shop.Open;
        hud.openProfile = uiHud.OpenProfileMenu;
        hud.openHelp = uiHud.OpenHowToPlayMenu;
        meter.shopPopupLauncher = shell.Shop.Open;
    }

    private static UIHud BuildUpgradesAndTutorial(GameObject root, PopupHolder hudMenus, PowerupHolder meter)
    {
        var menus = hudMenus.GameObject.Parent ?? root;
        DialogFrames.EnsureLayOver(menus);
        var (levelUp, mapUnlocked) = UpgradeMenus.Build(menus);
        var hud = root.AddComponent<UIHud>(h =>
        {
            h.levelUpMenu = levelUp.GameObject;
            h.mapUnlockedMenu = mapUnlocked.GameObject;
        });
        UpgradeMenus.BuildMapCompleted(Ui.Node(root, "MapCompletedReward", Anchor.Stretch, Vector2.Zero));
        LevelTutorial.Build(root, meter.btnUsePoweup?.Transform);
        return hud;
    }

    private static float TicketAreaWidth => Theme.Size.Canvas.X - LevelLayout.BodyInset.X - LevelLayout.LeftColumnWidth - LevelLayout.Margin;
}
