/*
 * Builds a timed reward screen and reports its outcome to SponsoredBreak through two events. Build
 * lays out the widgets and hands them to the component, Start takes the start time and wires both
 * buttons to Close, and Update drives the countdown until it raises Completed. Close, or
 * destruction of the object, raises Dismissed. SponsoredBreak subscribes as soon as Build returns
 * and reads IsCompleted while handling Dismissed to tell a paid break from an early close, so the
 * completed flag has to be set before the events go out.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.tambola;
using veltrane.ui;

namespace helper.ads;

/// <summary>
/// The sponsored break on screen: a dimmed window over everything, a countdown in real time (the game's own time
/// scale does not hurry it) with its bar, a tip while the player waits, and a close button. When the count ends the
/// reward is announced and the button collects; closing earlier announces only the close.
/// </summary>
public sealed class SponsoredBreakView : Component
{
    public static readonly Vector2 CardSize = new(1120f, 640f);
    public static readonly Vector2 BarSize = new(820f, 28f);

    private float duration;
    /// <summary>
    /// NaN means the countdown has not begun; Update does nothing until Start replaces it with a
    /// real time.
    /// </summary>
    private double startedAt = double.NaN;
    private bool completed;
    private bool dismissed;
    /// <summary>
    /// Holds the number last written to the label. No remaining count can be -1, so the first
    /// Refresh always writes the text.
    /// </summary>
    private int shownSeconds = -1;

    public Text? labelCountdown;
    public Text? labelHeadline;
    public Image? bar;
    public Button? btnClose;
    public Button? btnCollect;

    /// <summary>The countdown ended: the reward is earned.</summary>
    public event Action? Completed;

    /// <summary>The break is gone, by the player's close or the scene's end.</summary>
    public event Action? Dismissed;

    public bool IsCompleted => completed;

    /// <summary>
    /// The seconds argument becomes the length of the countdown, which starts in Start and not
    /// here, so the caller can attach its event handlers to the returned view first.
    /// </summary>
    public static SponsoredBreakView Build(Scene scene, string tip, float seconds)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = Ui.CanvasRoot(scene, SponsoredBreak.OBJECT_NAME + "View");
        Ui.Scrim(root);
        var card = Ui.Card(root, "Card", Anchor.Center, CardSize, Theme.Panel);
        card.BorderColor = Theme.PanelEdge;
        card.BorderWidth = 4f;
        var ribbon = Ui.Panel(card.GameObject, "Ribbon", Anchor.Top, new Vector2(520f, 76f), Theme.Accent, Theme.Radius.M, new Vector2(0f, 38f));
        Ui.Label(ribbon.GameObject, "Title", "SPONSORED BREAK", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Title, Theme.TextDark, Theme.Font.Black, TextAlignment.MiddleCenter);
        var close = Ui.Button(card.GameObject, "Close", "X", Anchor.TopRight, new Vector2(84f, 84f), ButtonStyle.Negative, new Vector2(-Theme.Spacing.M, -Theme.Spacing.M));

        var headline = Ui.Label(card.GameObject, "Headline", "Your reward is on its way", Anchor.Top, new Vector2(960f, 70f), Theme.FontSize.Heading, Theme.Text, Theme.Font.Black, TextAlignment.MiddleCenter, new Vector2(0f, -110f));
        var tipPanel = Ui.Panel(card.GameObject, "Tip", Anchor.Center, new Vector2(960f, 190f), Theme.PanelLight, Theme.Radius.L, new Vector2(0f, 10f));
        Ui.Icon(tipPanel.GameObject, "Icon", "sprites/shell/help.png", Anchor.Left, new Vector2(110f, 110f), Theme.Text, new Vector2(Theme.Spacing.L, 0f));
        Ui.Label(tipPanel.GameObject, "Heading", "BINGO TIP", Anchor.TopLeft, new Vector2(700f, 44f), Theme.FontSize.Body, Theme.Accent, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(180f, -Theme.Spacing.M));
        Ui.Label(tipPanel.GameObject, "Text", tip, Anchor.TopLeft, new Vector2(740f, 110f), Theme.FontSize.Body, Theme.Text, Theme.Font.Bold, TextAlignment.UpperLeft, new Vector2(180f, -70f));

        // Half the bar's height as radius, 28 / 2 = 14, rounds the ends fully; the fill uses the
        // same radius to match its track.
        var track = Ui.Panel(card.GameObject, "Track", Anchor.Bottom, BarSize, Theme.BackgroundDeep, BarSize.Y / 2f, new Vector2(0f, 170f));
        var fill = Ui.Panel(track.GameObject, "Fill", Anchor.Stretch, Vector2.Zero, Theme.Positive, BarSize.Y / 2f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var countdown = Ui.Label(card.GameObject, "Countdown", string.Empty, Anchor.Bottom, new Vector2(820f, 50f), Theme.FontSize.Title, Theme.TextMuted, Theme.Font.Bold, TextAlignment.MiddleCenter, new Vector2(0f, 100f));
        var collect = Ui.Button(card.GameObject, "Collect", "COLLECT", Anchor.Bottom, new Vector2(420f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(0f, Theme.Spacing.L));
        // Hidden until Update sees the count end, so collecting is not offered before the reward
        // is earned.
        collect.GameObject.SetActive(false);

        return root.AddComponent<SponsoredBreakView>(v =>
        {
            v.duration = seconds;
            v.labelCountdown = countdown;
            v.labelHeadline = headline;
            v.bar = fill;
            v.btnClose = close;
            v.btnCollect = collect;
        });
    }

    public override void Start()
    {
        startedAt = Context.Time.RealtimeSinceStartup;
        btnClose?.OnClick.AddListener(Close);
        btnCollect?.OnClick.AddListener(Close);
        Refresh(0);
    }

    public override void LateUpdate()
    {
        // Above everything the scene raises later (popups, covers), as a video would be.
        if (GameObject.Scene?.RootObjects is { Count: > 0 } roots && !ReferenceEquals(roots[^1], GameObject)) GameObject.SetAsLastSibling();
    }

    public override void Update()
    {
        if (completed || double.IsNaN(startedAt)) return;
        var elapsed = Context.Time.RealtimeSinceStartup - startedAt;
        Refresh(elapsed);
        // A duration of zero passes this test on the first Update, so such a break completes at
        // once.
        if (elapsed < duration) return;

        // Set before Completed is raised, so handlers already see IsCompleted as true and later
        // Updates return early, which keeps the reward to one announcement.
        completed = true;
        if (labelHeadline is not null) labelHeadline.Value = "Reward earned!";
        labelCountdown?.GameObject.SetActive(false);
        btnCollect?.GameObject.SetActive(true);
        Completed?.Invoke();
    }

    /// <summary>
    /// Covers a view destroyed without Close, such as when its scene ends: SponsoredBreak must
    /// still hear Dismissed, or it would keep its reference and refuse every later Show.
    /// </summary>
    public override void OnDestroy()
    {
        btnClose?.OnClick.RemoveListener(Close);
        btnCollect?.OnClick.RemoveListener(Close);
        Dismiss();
    }

    /// <summary>Ends the break: with the reward when the count has ended, else without it.</summary>
    public void Close()
    {
        // Announced before the destruction, while the view is intact; the Dismiss call in
        // OnDestroy then finds the flag set and does nothing.
        Dismiss();
        GameObject.Destroy(GameObject);
    }

    private void Dismiss()
    {
        if (dismissed) return;
        // Raised flag first, so a handler that leads back here cannot announce the end twice.
        dismissed = true;
        Dismissed?.Invoke();
    }

    private void Refresh(double elapsed)
    {
        // The duration test avoids dividing by zero and shows a full bar instead.
        if (bar is not null) bar.FillAmount = duration <= 0 ? 1f : (float)Math.Clamp(elapsed / duration, 0, 1);
        // Rounds up, so with a duration of 10 an elapsed 8.5 shows 2 seconds, 9.2 shows 1, and 0
        // appears only once the time is up.
        var left = (int)Math.Ceiling(Math.Max(0, duration - elapsed));
        // Update calls this each frame, but the text is rebuilt only when the whole second
        // changes.
        if (left == shownSeconds || labelCountdown is null) return;
        shownSeconds = left;
        labelCountdown.Value = left == 1 ? "Reward in 1 second" : string.Create(CultureInfo.InvariantCulture, $"Reward in {left} seconds");
    }
}
