/*
 * Lays out the welcome-back popup and fills in the WelcomeBackPopup component that pays the gift.
 * Create wraps Build in a prefab callback; Build adds the greeting, four gift tiles and the
 * Collect button, then passes the amounts, the row and the button to the component. The two sides
 * are tied by child names and order: the component finds "Item1" to "Item4" by name to write the
 * counts, and walks the row by index to launch the reward flights.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the welcome-back popup: a greeting, the row of four gifts (credits and three powerup tiers) and Collect.</summary>
public static class WelcomeBackTemplate
{
    public const string NAME = "WelcomeBack";
    public static readonly Vector2 CardSize = new(1120f, 660f);
    /// <summary>
    /// Same order as the icons in Build and as rewardAmount: credits first, then the three powerup
    /// tiers. A change of order has to be made in all three.
    /// </summary>
    public static readonly string[] Captions = ["Credits", "Common", "Medium", "Rare"];

    public static Prefab Create(RetentionData data) => new(NAME, root => Build(root, data));

    private static void Build(GameObject root, RetentionData data)
    {
        var (_, card) = DialogFrames.Popup(root, PopupType.WelcomeBack, CardSize, "WELCOME BACK!");
        Ui.Label(card.GameObject, "Greeting", "We missed you! Here is a gift to get you going.", Anchor.Top, new Vector2(CardSize.X - 120f, 60f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Bold, offset: new Vector2(0f, -DialogFrames.HeaderSize.Y - Theme.Spacing.M));
        var row = Ui.Node(card.GameObject, "Rewards", Anchor.Center, new Vector2(960f, 260f), new Vector2(0f, 10f));
        // The three powerup pictures stand for tiers, not for the exact powerup won; the component
        // pays plain tier counts.
        SpriteRef[] icons =
        [
            RetentionArt.Coins,
            GameItemSpriteHelper.GetPowerupSprite(PowerupType.XPBag),
            GameItemSpriteHelper.GetPowerupSprite(PowerupType.DoubleDaub),
            GameItemSpriteHelper.GetPowerupSprite(PowerupType.DoubleWin),
        ];
        // Tile centres fall at -360, -120, 120 and 360. At 210 wide they leave gaps of 30 and
        // reach 465 either side, inside the row's half width of 480.
        for (var i = 0; i < 4; i++)
        {
            var item = Ui.Panel(row, "Item" + (i + 1), Anchor.Center, new Vector2(210f, 250f), Theme.CardCell, Theme.Radius.L, new Vector2((i - 1.5f) * 240f, 0f));
            item.BorderColor = Theme.CardEdge;
            item.BorderWidth = 4f;
            item.RaycastTarget = false;
            Ui.Icon(item.GameObject, "Icon", icons[i], Anchor.Center, new Vector2(120f), Color.White, new Vector2(0f, 20f));
            Ui.Label(item.GameObject, "Count", "0", Anchor.Bottom, new Vector2(200f, 50f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, 40f));
            Ui.Label(item.GameObject, "Caption", Captions[i], Anchor.Bottom, new Vector2(200f, 34f), Theme.FontSize.Caption, Theme.PanelLight, Theme.Font.Black, offset: new Vector2(0f, 10f));
        }

        var collect = Ui.Button(card.GameObject, "Collect", "COLLECT", Anchor.Bottom, new Vector2(380f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(0f, Theme.Spacing.L));
        // Awake attaches Collect through btnCollect and Start reads the amounts and the row, so
        // these must be set before either runs. The spread makes a new array, leaving the shared
        // retention data untouched by changes to the popup's copy.
        root.AddComponent<WelcomeBackPopup>(p =>
        {
            p.rewardAmount = [.. data.DailyBonus.WelcomeBackReward];
            p.rewardTransform = row.Transform;
            p.btnCollect = collect;
        });
    }
}
