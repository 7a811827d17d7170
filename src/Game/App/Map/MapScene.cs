/*
 * Assembles the map scene when the engine loads it under the name given to Register. Build runs in
 * a fixed order: background and maps, then the HUD bar and footer buttons, then menus and popups,
 * and finally the click actions, tutorial and boot services. The UIHud is the shared hub, with
 * each builder storing its buttons, labels or launchers in it for the click handlers to use.
 * Several handlers therefore read their target at the click, as it is only set later in the build.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the "Map" scene: the HUD bar, the map of maps scrolling by pages, the level popup, the HUD menus, the tutorial and the overlay.</summary>
public static class MapScene
{
    public const string Name = "Map";
    /// <summary>
    /// Three times the island spacing of 460, so a page turn moves the view by exactly three maps.
    /// </summary>
    public const float PageWidth = 1380f;
    public const float FooterHeight = 110f;

    /// <summary>Island colours, one per map, drawn from the map themes.</summary>
    public static readonly Color[] RingColors =
    [
        Color.FromHex("#5FC77E"), Color.FromHex("#F0965A"), Color.FromHex("#8A6BD1"), Color.FromHex("#E8D9A0"),
        Color.FromHex("#D65A84"), Color.FromHex("#2E9C8C"), Color.FromHex("#F5C451"), Color.FromHex("#8D8FA8"),
        Color.FromHex("#7FD17F"), Color.FromHex("#B77ACF"), Color.FromHex("#AFC2E6"), Color.FromHex("#D04848"),
    ];

    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Only stores the builder; nothing is created until the scene is loaded.
        context.Scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        var root = Ui.CanvasRoot(scene, Name);
        var data = GameData.Of(scene.Context);
        BuildBackground(root);
        var map = BuildMaps(root, data);
        var hud = root.AddComponent<UIHud>();
        // The currency bar needs its shop action before the shop exists. The lambda captures this
        // variable, not its present null, so it finds the shell assigned further down; until then
        // a call does nothing.
        ShellMenus.Parts? shell = null;
        var bar = MapHudBar.Build(Ui.Node(root, "Hud", Anchor.StretchTop, new Vector2(0f, Theme.Size.HudBarHeight)), hud, data.PlayerIcon, tab => shell?.Shop.Open(tab));
        var help = MapFeatureButtons.Build(Ui.Node(root, "Features", Anchor.StretchBottom, new Vector2(0f, FooterHeight)), hud);

        var (menus, hudHolder) = DialogFrames.BuildHudMenus(root);
        hud.noConnectionMenu = NoConnectionPanel.Build(menus).GameObject;
        var popups = DialogFrames.BuildPopupHolder(root);
        // The map component was created before the popup holder, so its launcher can only be set
        // now.
        map.levelPopupLauncher = DialogFrames.Launcher(root, LevelSelectTemplate.Create(), popups);
        shell = ShellMenus.Build(root, menus, popups, data, hud, isMap: true);
        bar.AvatarButton.OnClick.AddListener(hud.OpenProfileMenu);
        bar.SettingsButton.OnClick.AddListener(hud.OpenSettings);
        help.OnClick.AddListener(hud.OpenHowToPlayMenu);
        // The feature buttons were stored in the HUD by MapFeatureButtons.Build, which has to run
        // before these lines or the null-forgiving access would throw.
        hud.dailyBonusBtn!.OnClick.AddListener(hud.OpenDailyBonus);
        // The launcher is read when the button is clicked. BuildDaily sets it further down, so
        // taking its value here would capture null.
        hud.spinWheenBtn!.OnClick.AddListener(() => hud.spinWheelLauncher?.Launch());
        hud.missionsBtn!.OnClick.AddListener(() => hud.missionsLauncher?.Launch());
        hud.freeCreditsBtn!.OnClick.AddListener(() => hud.freeCreditsLauncher?.Launch());

        var tutorial = MapTutorialOverlay.Build(root, data.MapHelper.GetMapItem(1));
        // The boot loader controls the tutorial object, so the overlay is built first and passed
        // in as the component is added.
        root.AddComponent<MapBootLoader>(b => b.tutorialController = tutorial.GameObject);
        BuildDaily(root, menus, popups, hud, RetentionData.Of(scene.Context));
        RewardFlights.Build(root);
        // The back key gets the popups' close handler ahead of the HUD menus' one, and the exit
        // dialog is attached to it on the next line.
        var (_, back) = BootShell.Build(root, [popups.BackKeyClose, hudHolder.BackKeyClose]);
        back.openExitDialog = shell.ExitLauncher.Launch;
        var services = BootServices.Build(scene, root);
        services.AddComponent<FirebaseRemoteConfigController>();
    }

    /// <summary>The daily gifts, the spin wheel and the missions, opened by the HUD's buttons and its entry sequence.</summary>
    private static void BuildDaily(GameObject root, GameObject menus, PopupHolder popups, UIHud hud, RetentionData retention)
    {
        var daily = RetentionMap.Build(root, menus, popups, retention);
        hud.dailyBonusMenu = daily.DailyBonusMenu;
        hud.spinWheelLauncher = daily.SpinWheel;
        hud.missionsLauncher = daily.Missions;
        hud.welcomeBackPopupLauncher = daily.WelcomeBack;
        // The free bonus also opens itself by its own rules (video, after the welcome dialogs); its launcher lets one launch through.
        hud.openDailyFreeBonus = () => daily.FreeBonus.Launch(true);
        // The activity is looked up on each call, so the HUD may ask before it exists or after it
        // has gone; it then gets false here and an empty time below.
        hud.isSpinWheelActive = () => SpinWheelActivity.Instance?.IsSpinWheelActive() ?? false;
        hud.nextSpinTime = () => SpinWheelActivity.Instance?.NextSpinTime() ?? string.Empty;
        if (hud.missionsBtn is not null) MssionsIndicator.Build(hud.missionsBtn.GameObject, retention);
    }

    private static void BuildBackground(GameObject root)
    {
        Ui.Panel(root, "Background", Anchor.Stretch, Vector2.Zero, Theme.Background, 0f).RaycastTarget = false;
        Ui.Icon(root, "Glow", "sprites/ui/circle.png", Anchor.Bottom, new Vector2(2600f, 1400f), Theme.BackgroundGlow.WithAlpha(0.6f), new Vector2(0f, -820f));
        var stars = Ui.Node(root, "Stars", Anchor.Stretch, Vector2.Zero);
        for (var i = 0; i < 40; i++)
        {
            // A fixed scatter (the golden-ratio sequence), so the sky is the same on every visit.
            float Spread(float k) => ((i + 1) * 0.6180339f * k) % 1f;
            var size = 4f + (Spread(1f) * 6f);
            var star = Ui.Icon(stars, "Star" + i, "sprites/ui/circle.png", Anchor.TopLeft, new Vector2(size, size), Theme.Text.WithAlpha(0.25f + (Spread(3f) * 0.4f)),
                new Vector2(Spread(7f) * 1920f, -120f - (Spread(11f) * 560f)));
            // Pulses without end, and the length varies from 1.2 to just under 3.2 seconds so that
            // the stars do not blink together.
            star.TweenFade(0.1f, 1.2f + (Spread(13f) * 2f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    /// <summary>The maps in a paged scroll under the HUD, with page dots and arrows that invite scrolling.</summary>
    private static Map BuildMaps(GameObject root, GameData data)
    {
        var count = data.MapHelper.mapItems.Count;
        var view = Ui.Node(root, "Maps", Anchor.Stretch, Vector2.Zero);
        var rect = view.GetComponent<RectAnchor>()!;
        // The view gives up the height of both bars, then shifts by half their difference to stay
        // between them. With a HUD bar of 130 and the footer of 110, it would be 240 shorter and
        // its centre 10 lower.
        rect.SizeDelta = new Vector2(0f, -(Theme.Size.HudBarHeight + FooterHeight));
        rect.Offset = new Vector2(0f, (FooterHeight - Theme.Size.HudBarHeight) / 2f);
        // Fully transparent, so the image adds nothing to the picture; it gives the view a surface
        // of its own between the islands.
        view.AddComponent<Image>(i => i.Color = Color.Clear);
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view);
        content.Transform.Size = new Vector2(MapNodes.ContentWidth(count), 760f);
        // The content is placed by its centre, so half the extra width moves it right until its
        // left edge meets the canvas's left edge, and scrolling starts at map 1.
        content.Transform.LocalPosition = new Vector2((MapNodes.ContentWidth(count) - Theme.Size.Canvas.X) / 2f, 0f);
        view.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.Transform;
            s.Vertical = false;
            s.MovementType = ScrollMovementType.Elastic;
        });
        var snap = view.AddComponent<ScrollSnap>(s => s.PageWidth = PageWidth);

        var map = root.AddComponent<Map>(m =>
        {
            m.mapHelper = data.MapHelper;
            m.gameInitData = data.GameInitData;
            m.ringColors = RingColors;
            m.pager = snap;
            // The page whose view starts left of the map's button, so the button shows whole.
            m.pageOfMap = i => (int)MathF.Max(0f, MathF.Floor((MapNodes.EdgeMargin + ((i - 1) * MapNodes.Spacing) - (MapNodes.NodeSize.X / 2f)) / PageWidth));
        });
        MapNodes.BuildPath(content, count);
        for (var i = 1; i <= count; i++)
        {
            // Buttons are added in map order from 1, while the colours are indexed from 0. The
            // remainder makes the twelve colours repeat, so a map 13 would take the first one
            // again.
            map.AddMapButton(MapNodes.Build(content, i, count, LevelProperty.Shared.GetPopupBackground(i), RingColors[(i - 1) % RingColors.Length]));
        }

        // Comes after the content is sized and the snap component exists, because the pager reads
        // its page count once while building.
        BuildPager(root, snap);
        return map;
    }

    private static void BuildPager(GameObject root, ScrollSnap snap)
    {
        var footer = Ui.Node(root, "Pager", Anchor.StretchBottom, new Vector2(0f, FooterHeight));
        var pageTotal = snap.PageCount;
        var dots = new Image[pageTotal];
        for (var p = 0; p < pageTotal; p++)
        {
            // Dots sit 44 apart around the centre: with 4 pages they land at -66, -22, 22 and 66.
            // The first is lit at once, since no page change has been reported yet.
            dots[p] = Ui.Panel(footer, "Dot" + p, Anchor.Center, new Vector2(22f, 22f), p == 0 ? Theme.Accent : Theme.PanelEdge, 11f, new Vector2((p - ((pageTotal - 1) / 2f)) * 44f, 0f));
            dots[p].RaycastTarget = false;
        }

        snap.OnPageChanged.AddListener(page =>
        {
            // Recolours the whole row, so the handler needs no memory of the previous page.
            for (var p = 0; p < dots.Length; p++) dots[p].Color = p == page ? Theme.Accent : Theme.PanelEdge;
        });
        // The arrows keep 90 clear of half the dot row's width, so they move outwards as pages are
        // added: 4 pages put them at -178 and 178.
        var previous = Ui.Button(footer, "Previous", "<", Anchor.Center, new Vector2(Theme.Size.IconButton, Theme.Size.IconButton - 12f), ButtonStyle.Quiet, new Vector2(-((pageTotal * 44f / 2f) + 90f), 0f));
        var next = Ui.Button(footer, "Next", ">", Anchor.Center, new Vector2(Theme.Size.IconButton, Theme.Size.IconButton - 12f), ButtonStyle.Primary, new Vector2((pageTotal * 44f / 2f) + 90f, 0f));
        previous.OnClick.AddListener(() => snap.GoToPage(snap.CurrentPage - 1));
        next.OnClick.AddListener(() => snap.GoToPage(snap.CurrentPage + 1));
    }
}
