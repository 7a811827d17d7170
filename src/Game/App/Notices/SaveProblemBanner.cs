/*
 * Polls SaveProblem each frame and opens a banner when there is a reason not yet told. The
 * component sits on a full-size node while only the card inside it is switched on and off, so
 * Update can go on watching while the banner is hidden. Once open, it closes by the OK button or
 * by the deadline in hideAt, both through Hide.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>A banner across the top of the screen that tells the player, once a run, that progress cannot be saved and why.</summary>
public sealed class SaveProblemBanner : Component
{
    public const string HEADLINE = "Your progress cannot be saved";

    /// <summary>Real seconds the banner stays unless closed first.</summary>
    public const float SHOW_SECONDS = 12f;

    public static readonly Vector2 Size = new(1500f, 150f);

    public GameObject? panel;
    public Text? labelReason;
    public Button? btnClose;

    /// <summary>
    /// Unscaled time at which the open banner closes; infinity means no deadline is set.
    /// </summary>
    private float hideAt = float.PositiveInfinity;

    /// <summary>The hidden banner over <paramref name="root"/>, drawn above the scene's other layers.</summary>
    public static SaveProblemBanner Build(GameObject root)
    {
        var node = Ui.Node(root, "SaveProblem", Anchor.Stretch, Vector2.Zero);
        var card = Ui.Card(node, "Banner", Anchor.Top, Size, Theme.Negative, Theme.Radius.L, new Vector2(0f, -Theme.Spacing.L));
        card.ShadowColor = Theme.NegativeDark;
        card.ShadowOffset = new Vector2(0f, -Theme.Size.ShadowDrop);
        var text = Size.X - Theme.Size.SmallButtonHeight - (3f * Theme.Spacing.L);
        Ui.Label(card.GameObject, "Headline", HEADLINE, Anchor.TopLeft, new Vector2(text, 60f), Theme.FontSize.Title, Theme.Text, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(Theme.Spacing.L, -Theme.Spacing.S));
        var reason = Ui.Label(card.GameObject, "Reason", string.Empty, Anchor.BottomLeft, new Vector2(text, 70f), Theme.FontSize.Body, Theme.Text, Theme.Font.Bold, TextAlignment.MiddleLeft, new Vector2(Theme.Spacing.L, Theme.Spacing.S));
        var close = Ui.Button(card.GameObject, "Close", "OK", Anchor.Right, new Vector2(Theme.Size.SmallButtonHeight * 2f, Theme.Size.SmallButtonHeight), ButtonStyle.Quiet, new Vector2(-Theme.Spacing.L, 0f));
        var banner = node.AddComponent<SaveProblemBanner>(b =>
        {
            b.panel = card.GameObject;
            b.labelReason = reason;
            b.btnClose = close;
        });
        card.GameObject.SetActive(false);
        return banner;
    }

    public override void Start() => btnClose?.OnClick.AddListener(Hide);

    public override void OnDestroy() => btnClose?.OnClick.RemoveListener(Hide);

    /// <summary>
    /// An open banner only checks its deadline; a hidden one only looks for a problem to tell.
    /// </summary>
    public override void Update()
    {
        if (panel is null) return;
        if (panel.ActiveSelf)
        {
            if (Time.UnscaledSeconds >= hideAt) Hide();
            return;
        }

        // Without a reason nothing is marked as told, so a problem that turns up later is still
        // shown.
        if (SaveProblem.IsTold || SaveProblem.Reason is not { } reason) return;
        SaveProblem.Told();
        // The reason has to read as a clause without a full stop: "the disk is full" becomes
        // "Because the disk is full."
        if (labelReason is not null) labelReason.Value = "Because " + reason + ".";
        // Done at opening rather than in Build, because layers added to the root afterwards would
        // otherwise lie over the banner.
        GameObject.Transform.SetAsLastSibling();
        panel.SetActive(true);
        // Opened at 40 seconds, it closes in the first update at or after 52.
        hideAt = Time.UnscaledSeconds + SHOW_SECONDS;
    }

    public void Hide()
    {
        hideAt = float.PositiveInfinity;
        panel?.SetActive(false);
    }
}
