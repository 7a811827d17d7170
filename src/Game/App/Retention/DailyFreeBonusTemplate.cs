/*
 * Lays out the free bonus popup as a prefab: a card with three stacked rows for the parts of the
 * sum and, below them, two claim columns, each a total over its button. The numbers are only
 * placeholders here; the labels and buttons are handed to a DailyFreeBonus component on the root,
 * along with the base amount and the multiplier from the data. Lists are passed by position, so
 * the order in which labels and totals are added must stay in step with the component.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the daily free bonus popup: the sum (base, level, puzzle pieces), the total and the video total, and the two claims.</summary>
public static class DailyFreeBonusTemplate
{
    public const string NAME = "DailyFreeBonus";
    public static readonly Vector2 CardSize = new(1060f, 760f);

    /// <summary>
    /// The lambda keeps the data and defers the work: nothing is laid out until the prefab runs
    /// Build on a root.
    /// </summary>
    public static Prefab Create(RetentionData data) => new(NAME, root => Build(root, data));

    private static void Build(GameObject root, RetentionData data)
    {
        var (_, card) = DialogFrames.Popup(root, PopupType.DailyFreeBonus, CardSize, "FREE DAILY BONUS");
        Ui.Icon(card.GameObject, "Coins", RetentionArt.Coins, Anchor.Top, new Vector2(110f), Color.White, new Vector2(0f, -DialogFrames.HeaderSize.Y - 4f));
        var sum = Ui.Node(card.GameObject, "Sum", Anchor.Center, new Vector2(900f, 240f), new Vector2(0f, 20f));
        // The order matters: base, level and puzzle take indices 0 to 2, and the plain and video
        // totals are appended later as 3 and 4.
        var labels = new List<Text>
        {
            Line(sum, "Base", "Daily gift", 0),
            Line(sum, "Level", "Your level x 5", 1),
            Line(sum, "Puzzle", "Puzzle pieces x 2", 2),
        };
        var totals = Ui.Node(card.GameObject, "Totals", Anchor.Bottom, new Vector2(900f, 250f), new Vector2(0f, 40f));
        var (plain, plainTotal) = Claim(totals, "Collect", "COLLECT", ButtonStyle.Positive, new Vector2(-220f, 0f), video: false);
        // The invariant culture keeps a dot on every device, and the format drops unused decimals:
        // 2 gives "x2" and 1.5 gives "x1.5".
        var (video, videoTotal) = Claim(totals, "CollectVideo", "x" + data.DailyBonus.FreeBonusAdsMultiplier.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), ButtonStyle.Secondary, new Vector2(220f, 0f), video: true);
        labels.Add(plainTotal);
        labels.Add(videoTotal);
        var noVideo = VideoButton.NoVideoLabel(totals, new Vector2(220f, -34f));
        root.AddComponent<DailyFreeBonus>(b =>
        {
            b.dailyBonusAmount = data.DailyBonus.FreeBonusAmount;
            b.adsMultiplier = data.DailyBonus.FreeBonusAdsMultiplier;
            b.labelBonuses = labels;
            // Plain first, then video, the same order as the two totals at the end of the label
            // list.
            b.collectBonuses = [plain.Transform, video.Transform];
            b.btnCollect = plain;
            b.btnCollectWithAds = video;
            b.videoGroup = video.GameObject;
            b.labelVideoState = noVideo;
        });
    }

    /// <summary>
    /// Rows step down by 76 and are 64 high, which leaves a gap of 12; three of them take 2 * 76 +
    /// 64 = 216 of the 240 high sum. The returned text is the value, not the caption.
    /// </summary>
    private static Text Line(GameObject sum, string name, string caption, int index)
    {
        var y = -index * 76f;
        var line = Ui.Panel(sum, name, Anchor.Top, new Vector2(900f, 64f), Theme.CardCell, Theme.Radius.M, new Vector2(0f, y));
        line.RaycastTarget = false;
        // Only the rows after the first carry a plus, so the three read as one addition.
        Ui.Label(line.GameObject, "Caption", (index == 0 ? "" : "+  ") + caption, Anchor.Stretch, new Vector2(Theme.Spacing.L * 2, 0f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Bold, TextAlignment.MiddleLeft);
        Ui.Coin(line.GameObject, "Coin", Anchor.Right, 44f, new Vector2(-Theme.Spacing.M, 0f));
        return Ui.Label(line.GameObject, "Value", "0", Anchor.Right, new Vector2(260f, 64f), Theme.FontSize.Title - 4f, Theme.CardInk, Theme.Font.Black, TextAlignment.MiddleRight, new Vector2(-80f, 0f));
    }

    /// <summary>
    /// Builds one column and returns its button with its total. With offsets of -220 and 220 and a
    /// width of 400, the columns leave 40 between them.
    /// </summary>
    private static (Button Button, Text Total) Claim(GameObject totals, string name, string label, ButtonStyle style, Vector2 offset, bool video)
    {
        var panel = Ui.Panel(totals, name + "Total", Anchor.Top, new Vector2(400f, 90f), Theme.Panel, Theme.Radius.L, offset);
        panel.RaycastTarget = false;
        Ui.Coin(panel.GameObject, "Coin", Anchor.Left, 60f, new Vector2(Theme.Spacing.M, 0f));
        var total = Ui.Title(panel.GameObject, "Value", "0", Anchor.Stretch, new Vector2(100f, 0f), Theme.FontSize.Title);
        var size = new Vector2(400f, Theme.Size.ButtonHeight);
        // Only the X of the offset is reused: the total hangs from the top of the node, while the
        // button stands 40 above its bottom.
        var place = new Vector2(offset.X, 40f);
        var button = video ? VideoButton.Build(totals, name, label, size, place) : Ui.Button(totals, name, label, Anchor.Bottom, size, style, place);
        return (button, total);
    }
}
