using System.Globalization;
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>
/// The level's HUD bar along the top edge: the back button, the player's level with the XP bar, the bingo credits
/// (a currency bar counter, hidden during play) and the status line of the room's match.
/// </summary>
public sealed class LevelHud : Component
{
    private readonly MatchStatusLine status = new();
    private int shownLevel = int.MinValue;
    private float shownProgress = -1f;
    private int shownStatusVersion = -1;

    public Button? backButton;
    public UIPlayerStats? stats;
    public Text? levelLabel;
    public Image? xpFill;
    public Text? statusLabel;

    /// <summary>Opens the settings (the back key's last resort in the level); leaves the level until a settings menu is given.</summary>
    public Action? openSettings;

    /// <summary>Opens the shop on a tab (the credits counter's button).</summary>
    public Action<int>? openShop;

    /// <summary>Opens the profile menu (the level badge) and how to play (the help button).</summary>
    public Action? openProfile;
    public Action? openHelp;
    public Button? profileButton;
    public Button? helpButton;

    public MatchStatusLine Status => status;

    /// <summary>Builds the bar under <paramref name="parent"/> (the level's "Hud" node) and returns its controller.</summary>
    public static LevelHud Build(GameObject parent)
    {
        var bar = Ui.Panel(parent, "Bar", Anchor.Stretch, Vector2.Zero, Theme.BackgroundDeep, 0f);
        bar.ShadowColor = Theme.Shadow;

        // The bar changes a few times a minute (credits, level, status): drawn once into a texture until it does.
        bar.GameObject.AddComponent<BufferedContainer>(b => b.Margin = Theme.Size.ShadowDrop * 2f);
        var back = BuildBackButton(bar.GameObject);
        var (levelLabel, xpFill) = BuildLevel(bar.GameObject);
        var statusLabel = Ui.Label(bar.GameObject, "Status", string.Empty, Anchor.Center, new Vector2(760f, 60f), Theme.FontSize.Body, Theme.TextMuted, offset: new Vector2(120f, 0f));
        LevelHud? built = null;
        var stats = CurrencyBar.Build(bar.GameObject, tab => built?.openShop?.Invoke(tab), Theme.Spacing.M, gems: false, powerups: false);
        var help = Ui.Button(bar.GameObject, "Help", string.Empty, Anchor.Right, new Vector2(Theme.Size.IconButton, Theme.Size.IconButton), ButtonStyle.Secondary, new Vector2(-((Theme.Spacing.M * 2f) + CurrencyBar.CounterSize.X), Theme.Size.ShadowDrop / 2f));
        Ui.Icon(help.GameObject, "Icon", "sprites/shell/help.png", Anchor.Stretch, new Vector2(18f, 18f), Theme.Text);
        var badge = levelLabel.GameObject.Parent!;
        var profile = badge.AddComponent<Button>(b =>
        {
            b.TargetGraphic = badge.GetComponent<Image>();
            b.PunchScale = 0.08f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        badge.AddComponent<ButtonClickSound>();
        built = parent.AddComponent<LevelHud>(hud =>
        {
            hud.helpButton = help;
            hud.profileButton = profile;
            hud.stats = stats;
            hud.backButton = back;
            hud.levelLabel = levelLabel;
            hud.xpFill = xpFill;
            hud.statusLabel = statusLabel;
        });
        return built;
    }

    public override void Awake()
    {
        backButton?.OnClick.AddListener(OnBackClick);
        helpButton?.OnClick.AddListener(() => openHelp?.Invoke());
        profileButton?.OnClick.AddListener(() => openProfile?.Invoke());
    }

    public override void Start()
    {
        ServerEventManager.AddServerConnectEvent(status.OnServerConnect);
        ServerEventManager.AddJoinRoomEvent(status.OnJoinRoom);
        ServerEventManager.AddMatchStateChangeEvent(status.OnMatchStateChange);
        GameEventManager.AddPlayerStateChangeEvent(status.OnPlayerStateChange);
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveServerConnectEvent(status.OnServerConnect);
        ServerEventManager.RemoveJoinRoomEvent(status.OnJoinRoom);
        ServerEventManager.RemoveMatchStateChangeEvent(status.OnMatchStateChange);
        GameEventManager.RemovePlayerStateChangeEvent(status.OnPlayerStateChange);
    }

    // Polled, and written only on a change, so the bar follows every way the profile changes at no cost per frame.
    public override void Update()
    {
        var profile = PlayerProfile.Instance;
        if (profile.Level != shownLevel && levelLabel is not null)
        {
            shownLevel = profile.Level;
            levelLabel.Value = shownLevel.ToString(CultureInfo.InvariantCulture);
        }

        var progress = profile.IsGameLoaded ? Math.Clamp(profile.XPProgress(), 0f, 1f) : 0f;
        if (progress != shownProgress && xpFill is not null)
        {
            shownProgress = progress;
            xpFill.FillAmount = progress;
        }

        if (status.Version != shownStatusVersion && statusLabel is not null)
        {
            shownStatusVersion = status.Version;
            statusLabel.Value = status.Text;
        }
    }

    /// <summary>The back button: the settings when the scene has them, else straight back to the map.</summary>
    public void OnBackClick()
    {
        if (openSettings is not null)
        {
            openSettings();
            return;
        }

        SceneTransition.InteruptionType = MatchInteruptionType.MANUALLY;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);
    }

    private static Button BuildBackButton(GameObject bar)
    {
        var back = Ui.Button(bar, "Back", string.Empty, Anchor.Left, new Vector2(Theme.Size.IconButton, Theme.Size.IconButton), ButtonStyle.Secondary, new Vector2(Theme.Spacing.M, Theme.Size.ShadowDrop / 2f));
        Ui.Label(back.GameObject, "Arrow", "<", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Heading, Theme.Text, Theme.Font.Black, offset: new Vector2(-2f, 3f));
        return back;
    }

    private static (Text Level, Image XpFill) BuildLevel(GameObject bar)
    {
        var group = Ui.Node(bar, "Level", Anchor.Left, new Vector2(360f, Theme.Size.IconButton), new Vector2((Theme.Spacing.M * 2f) + Theme.Size.IconButton, 0f));
        var badge = Ui.Panel(group, "Badge", Anchor.Left, new Vector2(Theme.Size.IconButton, Theme.Size.IconButton), Theme.Accent, Theme.Size.IconButton / 2f);
        badge.ShadowColor = Theme.AccentDark;
        badge.ShadowOffset = new Vector2(0f, -5f);
        var level = Ui.Label(badge.GameObject, "Value", "1", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Title, Theme.TextDark, Theme.Font.Black);
        Ui.Label(group, "Caption", "LEVEL", Anchor.TopLeft, new Vector2(200f, 34f), Theme.FontSize.Caption, Theme.TextMuted, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(Theme.Size.IconButton + Theme.Spacing.S, -Theme.Spacing.XS));
        var track = Ui.Panel(group, "Progress", Anchor.BottomLeft, new Vector2(250f, 26f), Theme.Panel, 13f, new Vector2(Theme.Size.IconButton + Theme.Spacing.S, Theme.Spacing.S));
        track.BorderColor = Theme.PanelEdge;
        track.BorderWidth = 2f;
        var fill = Ui.Panel(track.GameObject, "Fill", Anchor.Stretch, new Vector2(8f, 8f), Theme.Positive, 9f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return (level, fill);
    }
}
