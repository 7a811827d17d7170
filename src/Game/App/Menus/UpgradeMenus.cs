/*
 * Builds the two HUD menus and the map-completed panel entirely in code, then hands the labels,
 * pictures and buttons to the components that run them. Build goes through DialogFrames.HudItem,
 * which returns each menu switched off with a titled card; the private builders fill that card and
 * add LevelUpMenu or MapUnlockMenu beside the UIHudItem. BuildMapCompleted stands apart, with a
 * scrim and card of its own. Both reward displays use Reward for their amounts. Nothing is kept
 * between calls.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the menus a match's upgrades open: level up (with its reward) and map unlocked (with Play Now).</summary>
public static class UpgradeMenus
{
    public static readonly Vector2 CardSize = new(900f, 620f);

    /// <summary>
    /// The dimming layer must already be under the given parent: HudItem looks it up once while
    /// building and stores what it finds in the item.
    /// </summary>
    public static (UIHudItem LevelUp, UIHudItem MapUnlocked) Build(GameObject menus)
    {
        return (BuildLevelUp(menus), BuildMapUnlocked(menus));
    }

    private static UIHudItem BuildLevelUp(GameObject menus)
    {
        var (item, card) = DialogFrames.HudItem(menus, "LevelUp", PopupType.LevelUp, CardSize, "LEVEL UP!");
        var star = Ui.Icon(card.GameObject, "Star", "sprites/ui/star.png", Anchor.Top, new Vector2(220f, 220f), Theme.Accent, new Vector2(0f, -110f));
        // The number is a child of the star, so it moves and scales with it.
        var level = Ui.Title(star.GameObject, "Level", "2", Anchor.Stretch, new Vector2(0f, 20f), Theme.FontSize.Display);
        var credits = Reward(card.GameObject, "Credits", GameItemSpriteHelper.BingoCredit, Color.White, new Vector2(-150f, -360f));
        var powerups = Reward(card.GameObject, "Powerups", "sprites/ui/circle.png", Theme.Positive, new Vector2(150f, -360f));
        var collect = Ui.Button(card.GameObject, "Collect", "COLLECT", Anchor.Bottom, new Vector2(360f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(0f, Theme.Spacing.L));
        // The menu component shares its object with the UIHudItem, and receives direct references,
        // so renaming a child here does not break it.
        item.GameObject.AddComponent<LevelUpMenu>(m =>
        {
            m.labelLevel = level;
            m.labelCredits = credits;
            m.labelPowerups = powerups;
            m.btnCollect = collect;
        });
        return item;
    }

    private static UIHudItem BuildMapUnlocked(GameObject menus)
    {
        var (item, card) = DialogFrames.HudItem(menus, "MapUnlocked", PopupType.MapUnlockMenu, CardSize, "NEW MAP");
        var frame = Ui.Panel(card.GameObject, "Frame", Anchor.Top, new Vector2(576f, 330f), Theme.Panel, Theme.Radius.M, new Vector2(0f, -120f));
        // The picture starts without a sprite; MapUnlockMenu holds the reference through which one
        // can be set.
        var picture = Ui.Icon(frame.GameObject, "Picture", SpriteRef.None, Anchor.Stretch, new Vector2(16f, 16f), Color.White);
        var title = Ui.Label(card.GameObject, "Message", "MAP 2 IS OPEN!", Anchor.Top, new Vector2(800f, 60f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -462f));
        var play = Ui.Button(card.GameObject, "PlayNow", "PLAY NOW", Anchor.Bottom, new Vector2(360f, Theme.Size.ButtonHeight), ButtonStyle.Primary, new Vector2(0f, Theme.Spacing.L));
        item.GameObject.AddComponent<MapUnlockMenu>(m =>
        {
            m.popupPicture = picture;
            m.labelTitle = title;
            m.btnPlayNow = play;
        });
        return item;
    }

    /// <summary>The map-completed panel over the level, hidden until a match completes the map's puzzle.</summary>
    public static MapCompletedReward BuildMapCompleted(GameObject parent)
    {
        var panel = Ui.Node(parent, "MapCompleted", Anchor.Stretch, Vector2.Zero);
        Ui.Scrim(panel, "Dim");
        var card = Ui.Card(panel, "Card", Anchor.Center, new Vector2(1000f, 720f), Theme.Card);
        card.BorderColor = Theme.Accent;
        card.BorderWidth = 4f;
        Ui.Title(card.GameObject, "Heading", "MAP COMPLETED!", Anchor.Top, new Vector2(900f, 90f), Theme.FontSize.Heading, new Vector2(0f, -Theme.Spacing.M));
        var frame = Ui.Panel(card.GameObject, "Frame", Anchor.Top, new Vector2(496f, 286f), Theme.Panel, Theme.Radius.M, new Vector2(0f, -120f));
        // Taking the spacing off twice leaves one margin on each side of the centred puzzle within
        // the 496 by 286 frame.
        var puzzle = AssembledPuzzle.Build(frame.GameObject, "Puzzle", Anchor.Center, new Vector2(496f - (Theme.Spacing.S * 2f), 286f - (Theme.Spacing.S * 2f)));
        // Order matters: the first three entries become the reward slots and the last three the
        // powerup slots, and the position in the list also picks the place in the grid.
        var kinds = new (string Name, SpriteRef Icon, Color Tint)[]
        {
            ("Gems", "sprites/ui/gem.png", Theme.Secondary), ("Credits", GameItemSpriteHelper.BingoCredit, Color.White), ("XP", "sprites/ui/star.png", Theme.Accent),
            ("Common", "sprites/ui/circle.png", Theme.Positive), ("Medium", "sprites/ui/circle.png", Theme.BallB), ("Rare", "sprites/ui/circle.png", Theme.Daub),
        };
        var values = new Text?[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            // Three columns 290 apart and rows 100 apart; i / 3 is whole-number division. Index 4
            // (Medium) gives column 4 % 3 - 1 = 0 and row 1, so its offset is (0, -530).
            values[i] = Reward(card.GameObject, kinds[i].Name, kinds[i].Icon, kinds[i].Tint, new Vector2(((i % 3) - 1) * 290f, -430f - (i / 3 * 100f)));
        }

        var collect = Ui.Button(card.GameObject, "Collect", "COLLECT", Anchor.Bottom, new Vector2(360f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(0f, Theme.Spacing.L));
        panel.SetActive(false);
        // The component goes on the parent, not on the panel, so it does not sit on the object
        // that was just switched off.
        return parent.AddComponent<MapCompletedReward>(m =>
        {
            m.panel = panel;
            m.puzzle = puzzle;
            // Splits at index 3: Gems, Credits, XP here, then Common, Medium, Rare below. A kind
            // added to the first row must move both ranges.
            m.rewardSlots = values[..3];
            m.powerupSlots = values[3..];
            m.btnCollect = collect;
        });
    }

    /// <summary>
    /// Makes one pill with an icon on the left and returns only the amount label, the part a menu
    /// has to change later. The radius of 45 is half the height of 90, which rounds the ends fully.
    /// </summary>
    private static Text Reward(GameObject card, string name, SpriteRef icon, Color tint, Vector2 offset)
    {
        var pill = Ui.Panel(card, name, Anchor.Top, new Vector2(250f, 90f), Theme.Panel, 45f, offset);
        Ui.Icon(pill.GameObject, "Icon", icon, Anchor.Left, new Vector2(70f, 70f), tint, new Vector2(10f, 0f));
        return Ui.Label(pill.GameObject, "Value", "0", Anchor.Stretch, new Vector2(90f, 0f), Theme.FontSize.Heading, Theme.Text, Theme.Font.Black, TextAlignment.MiddleRight, new Vector2(-16f, 0f));
    }
}
