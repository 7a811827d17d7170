/*
 * Assembles the calendar menu's node tree and hands its parts to DailyBonus. Build makes the card,
 * BuildDays lays out the tiles through BuildDay, and BuildFooter adds the two claim buttons with
 * the label for a missing video. Icons, counts and marks are only placed here: DailyBonus.Draw
 * fills and switches them each time the menu opens. The tile order must match the order of the
 * days in the data, as the two lists are paired by index.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the calendar HUD menu: the subtitle, six day tiles and the big last day, the Claim and video claim buttons.</summary>
public static class DailyBonusTemplate
{
    public const string NAME = "DailyBonus";
    public static readonly Vector2 CardSize = new(1480f, 860f);
    public static readonly Vector2 TileSize = new(270f, 250f);
    /// <summary>
    /// The height equals two small tiles and their gap, 250 + 24 + 250 = 524, so it has to follow a
    /// change to TileSize or Gap.
    /// </summary>
    public static readonly Vector2 LastTileSize = new(400f, 524f);
    public const float Gap = 24f;

    /// <summary>The menu under the HUD menus <paramref name="menus"/>, switched off until opened (set it active to open).</summary>
    public static GameObject Build(GameObject menus, RetentionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (_, card) = DialogFrames.HudItem(menus, NAME, PopupType.DailyBonus, CardSize, "DAILY BONUS");
        // DailyBonus.Close looks for UIHudItem on its own object, so the component goes on the
        // card's parent and not on the card.
        var node = card.GameObject.Parent!;
        var close = DialogFrames.CloseButton(card);
        var subTitle = Ui.Label(card.GameObject, "SubTitle", DailyBonus.SUBTITLE, Anchor.Top, new Vector2(CardSize.X - 120f, 50f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -DialogFrames.HeaderSize.Y - Theme.Spacing.S));
        // The width is 3 * 270 + 3 * 24 + 400 = 1282: three columns, a gap after each, and the
        // last tile.
        var days = BuildDays(Ui.Node(card.GameObject, "Days", Anchor.Center, new Vector2((TileSize.X * 3) + (Gap * 3) + LastTileSize.X, LastTileSize.Y), new Vector2(0f, -14f)));
        var (claim, video, videoState) = BuildFooter(card.GameObject, data.DailyBonus.AdsMultiplier);
        var menu = node.AddComponent<DailyBonus>(m =>
        {
            // DailyBonus.Awake adds its listeners through these fields, so they must be filled
            // before it runs.
            m.dailyBonusItems = data.DailyBonus.Days;
            m.itemHolder = days;
            m.subTitle = subTitle;
            m.btnClaim = claim;
            m.btnClaimWithAds = video;
            m.labelVideoState = videoState;
            m.otherDaysColor = Theme.CardCell;
            m.activeDayColor = Theme.Secondary;
            m.lastDayactiveColor = Theme.Accent;
            // The same value is written on the video button by BuildFooter, so the label and the
            // payout agree.
            m.adsMultiplier = data.DailyBonus.AdsMultiplier;
        });
        close.OnClick.AddListener(menu.Close);
        return node;
    }

    private static List<DailyBonusDay> BuildDays(GameObject row)
    {
        var days = new List<DailyBonusDay>();
        for (var i = 0; i < 6; i++)
        {
            var column = i % 3;
            var line = i / 3;
            var x = -(row.Transform.Size.X / 2f) + (TileSize.X / 2f) + (column * (TileSize.X + Gap));
            var y = line == 0 ? (TileSize.Y + Gap) / 2f : -(TileSize.Y + Gap) / 2f;
            days.Add(BuildDay(row, i, TileSize, new Vector2(x, y), 110f));
        }

        // Flush with the row's right edge: its centre is at 641 - 200 = 441 and its left edge at
        // 241, one gap past the third column, which ends at 217.
        days.Add(BuildDay(row, 6, LastTileSize, new Vector2((row.Transform.Size.X / 2f) - (LastTileSize.X / 2f), 0f), 230f));
        return days;
    }

    private static DailyBonusDay BuildDay(GameObject row, int index, Vector2 size, Vector2 offset, float iconSize)
    {
        var tile = Ui.Panel(row, "Day" + (index + 1), Anchor.Center, size, Theme.CardCell, Theme.Radius.L, offset);
        tile.BorderColor = Theme.CardEdge;
        tile.BorderWidth = 4f;
        tile.ShadowColor = Theme.Shadow;
        tile.ShadowOffset = new Vector2(0f, -6f);
        var button = tile.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = tile;
            b.PunchScale = 0.06f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        var selection = Ui.Panel(tile.GameObject, "Selection", Anchor.Stretch, new Vector2(-14f, -14f), Color.Clear, Theme.Radius.L + 6f);
        selection.BorderColor = Theme.Gold;
        selection.BorderWidth = 7f;
        // The frame covers the whole tile, so it must not catch the press meant for the tile's
        // button; the same holds for the marks below.
        selection.RaycastTarget = false;
        // Pulses without end; DailyBonus shows or hides the frame by switching its object.
        selection.TweenFade(0.35f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var title = Ui.Label(tile.GameObject, "Title", "Day " + (index + 1), Anchor.Top, new Vector2(size.X, 48f), Theme.FontSize.Title - 6f, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -10f));
        var icon = Ui.Icon(tile.GameObject, "Icon", SpriteRef.None, Anchor.Center, new Vector2(iconSize), Color.White, new Vector2(0f, 2f));
        // Same size and place as Icon, so the gift given to the flight starts exactly over the one
        // on the tile. It stays off until Collect.
        var collectIcon = Ui.Icon(tile.GameObject, "CollectIcon", SpriteRef.None, Anchor.Center, new Vector2(iconSize), Color.White, new Vector2(0f, 2f));
        collectIcon.GameObject.SetActive(false);
        var count = Ui.Label(tile.GameObject, "Count", "0", Anchor.Bottom, new Vector2(size.X, 52f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, 12f));
        // Dims the tile of a missed day, together with the MISSED ribbon.
        var done = Ui.Panel(tile.GameObject, "Done", Anchor.Stretch, Vector2.Zero, Theme.Scrim.WithAlpha(0.45f), Theme.Radius.L);
        done.RaycastTarget = false;
        var missed = Ui.Panel(tile.GameObject, "Missed", Anchor.Center, new Vector2(size.X + 16f, 56f), Theme.Negative, Theme.Radius.S, new Vector2(0f, 6f));
        missed.RaycastTarget = false;
        missed.Transform.LocalRotation = 12f;
        Ui.Label(missed.GameObject, "Text", "MISSED", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.Text, Theme.Font.Black);
        // The radius is half the side, which makes a circle: an icon size of 110 gives a side of
        // 99 and a radius of 49.5.
        var collected = Ui.Panel(tile.GameObject, "Collected", Anchor.Center, new Vector2(iconSize * 0.9f), Theme.Positive, iconSize * 0.45f, new Vector2(0f, 2f));
        collected.BorderColor = Theme.Text;
        collected.BorderWidth = 5f;
        collected.RaycastTarget = false;
        Ui.Icon(collected.GameObject, "Check", RetentionArt.Check, Anchor.Stretch, new Vector2(iconSize * 0.25f), Color.White);
        // The four marks share one type, as do the two icons, so a swapped argument would still
        // compile; keep the order of the record.
        return new DailyBonusDay(button, tile, title, icon, collectIcon, count, collected.GameObject, done.GameObject, missed.GameObject, selection.GameObject);
    }

    private static (Button Claim, Button Video, Text VideoState) BuildFooter(GameObject card, float multiplier)
    {
        var claim = Ui.Button(card, "Claim", "CLAIM", Anchor.Bottom, new Vector2(360f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(-220f, Theme.Spacing.L));
        // Up to two decimals and no trailing zeros: 2 gives x2 and 1.5 gives x1.5, with a point in
        // every culture.
        var label = "CLAIM x" + multiplier.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        // Claim spans -400 to -40 and this button 0 to 440, which leaves 40 between them; a wider
        // label needs both offsets checked.
        var video = VideoButton.Build(card, "ClaimVideo", label, new Vector2(440f, Theme.Size.ButtonHeight), new Vector2(220f, Theme.Spacing.L));
        var state = VideoButton.NoVideoLabel(card, new Vector2(220f, Theme.Spacing.L - 36f));
        return (claim, video, state);
    }
}
