/*
 * Lays out the missions popup as a prefab: a card with two tab buttons and two pages that share
 * one place, a fixed list of quests and a scrolling list of achievements. Shared helpers build the
 * row frame, the texts with the progress bar, and the reward. Icons, titles and counts in the rows
 * start as placeholders, and the widgets are handed to QuestMenu and AchievementsMenu in the same
 * order as their items. MissionMenu, on the root, receives the tabs and pages and shows one page
 * at a time.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.tambola.achievements;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the missions popup: the quests and achievements tabs with their badges, today's quests and the scrolling achievements.</summary>
public static class MissionsTemplate
{
    public const string NAME = "Missions";
    public static readonly Vector2 CardSize = new(1500f, 860f);
    public static readonly Vector2 PageSize = new(1400f, 610f);
    public const float RowHeight = 108f;
    public const float RowGap = 10f;

    /// <summary>
    /// Defers the layout until the prefab supplies a root; the data stays captured in the lambda.
    /// </summary>
    public static Prefab Create(RetentionData data) => new(NAME, root => Build(root, data));

    private static void Build(GameObject root, RetentionData data)
    {
        var (popup, card) = DialogFrames.Popup(root, PopupType.Missions, CardSize, "MISSIONS");
        var close = DialogFrames.CloseButton(card);
        close.OnClick.AddListener(popup.Close);
        var tabs = BuildTabs(card.GameObject);
        // Both pages are anchored to the bottom of the card with the same size, so they overlap
        // and depend on MissionMenu to hide one of them.
        var quests = Ui.Node(card.GameObject, "Quests", Anchor.Bottom, PageSize, new Vector2(0f, Theme.Spacing.L - 4f));
        var achievements = Ui.Node(card.GameObject, "Achievements", Anchor.Bottom, PageSize, new Vector2(0f, Theme.Spacing.L));
        BuildQuests(quests, data.Quests);
        BuildAchievements(achievements, data.Achievements);
        root.AddComponent<MissionMenu>(m =>
        {
            m.missions = tabs;
            // Must match the order of the tabs and of QUESTS_TAB and ACHIEVEMENTS_TAB, since a
            // tab's index picks its page.
            m.pages = [quests, achievements];
            m.questItems = data.Quests.Quests;
            m.achievementItems = data.Achievements;
        });
    }

    private static List<Button> BuildTabs(GameObject card)
    {
        var tabs = new List<Button>();
        string[] names = ["QUESTS", "ACHIEVEMENTS"];
        for (var i = 0; i < names.Length; i++)
        {
            // Centres the pair around the middle: (0 - 0.5) * 410 = -205 and (1 - 0.5) * 410 =
            // 205. At a width of 380 the tabs stay 30 apart.
            var tab = Ui.Button(card, "Tab" + i, names[i], Anchor.Top, new Vector2(380f, 72f), ButtonStyle.Quiet, new Vector2((i - 0.5f) * 410f, -DialogFrames.HeaderSize.Y - Theme.Spacing.M));
            // The returned badge can be dropped because MissionMenu finds it again by the name
            // "Indicator"; renaming it would silently stop the badges.
            MissionBadge.Build(tab.GameObject);
            tabs.Add(tab);
        }

        return tabs;
    }

    /// <summary>
    /// Builds one row per quest with the complete-all row beneath them, then gives the lot to
    /// QuestMenu. This page does not scroll, so what is added must fit the height of PageSize.
    /// </summary>
    private static void BuildQuests(GameObject page, QuestData data)
    {
        var rows = new List<QuestRow>();
        for (var i = 0; i < data.Quests.Count; i++)
        {
            var row = RowFrame(page, "Quest" + i, i);
            var (icon, title, detail, progress, fill) = RowText(row);
            var (rewardIcon, rewardCount) = RowReward(row);
            var collect = Ui.Button(row, "Collect", "COLLECT", Anchor.Right, new Vector2(220f, 72f), ButtonStyle.Positive, new Vector2(-Theme.Spacing.M, 0f));
            // Sits in the same spot and size as the collect button and starts hidden, so only one
            // of the two should show at a time.
            var completed = CompletedMark(row);
            rows.Add(new QuestRow(icon, title, detail, progress, fill, collect, rewardIcon, rewardCount, completed));
        }

        // The quest count serves as the row index, which places this row directly after the last
        // quest.
        var all = BuildCompleteAll(page, data.CompleteAll, data.Quests.Count);
        page.AddComponent<QuestMenu>(m =>
        {
            m.questItems = data.Quests;
            m.questCompleteAll = data.CompleteAll;
            // Row i belongs to quest i; both lists come from the same loop order.
            m.questTransforms = rows;
            m.collectAll = all;
            m.colorProgress = Theme.CardInk;
            m.colorCompleted = Theme.PositiveDark;
        });
    }

    /// <summary>
    /// Takes the slot after the quests with 8 extra space. For four quests the top is at 4 * 118 +
    /// 8 = 480 and the height is 128, so it ends at 608 of the page's 610; a fifth quest would push
    /// it past the bottom. Title, description and icon are final here, while the reward icons and
    /// counts are placeholders.
    /// </summary>
    private static CompleteAllRow BuildCompleteAll(GameObject page, QuestItem item, int index)
    {
        var row = Ui.Panel(page, "CompleteAll", Anchor.Top, new Vector2(PageSize.X, RowHeight + 20f), Theme.Panel, Theme.Radius.L, new Vector2(0f, -index * (RowHeight + RowGap) - 8f));
        row.RaycastTarget = false;
        Ui.Icon(row.GameObject, "Icon", item.Icon, Anchor.Left, new Vector2(100f), Color.White, new Vector2(Theme.Spacing.M, 0f));
        Ui.Label(row.GameObject, "Title", item.Title, Anchor.TopLeft, new Vector2(520f, 50f), Theme.FontSize.Title - 8f, Theme.Text, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(140f, -22f));
        Ui.Label(row.GameObject, "Description", item.Description, Anchor.BottomLeft, new Vector2(520f, 40f), Theme.FontSize.Caption, Theme.TextMuted, Theme.Font.Bold, TextAlignment.MiddleLeft, new Vector2(140f, 22f));
        var rewards = Ui.Node(row.GameObject, "Rewards", Anchor.Center, new Vector2(480f, 90f), new Vector2(140f, 0f));
        var icons = new List<Image>();
        var counts = new List<Text>();
        for (var i = 0; i < item.Rewards.Length; i++)
        {
            // Spreads the cells evenly around the centre: three rewards land at -160, 0 and 160,
            // two at -80 and 80, and a single one at 0. The node is 480 wide, which is room for
            // three.
            var cell = Ui.Node(rewards, "Reward" + i, Anchor.Center, new Vector2(150f, 90f), new Vector2((i - ((item.Rewards.Length - 1) / 2f)) * 160f, 0f));
            icons.Add(Ui.Icon(cell, "Icon", SpriteRef.None, Anchor.Left, new Vector2(64f), Color.White));
            counts.Add(Ui.Label(cell, "Count", "0", Anchor.Right, new Vector2(84f, 60f), Theme.FontSize.Title - 6f, Theme.Text, Theme.Font.Black, TextAlignment.MiddleLeft));
        }

        var collect = Ui.Button(row.GameObject, "CollectAll", "COLLECT ALL", Anchor.Right, new Vector2(260f, 76f), ButtonStyle.Primary, new Vector2(-Theme.Spacing.M, 0f));
        var completed = CompletedMark(row.GameObject);
        return new CompleteAllRow(collect, rewards, icons, counts, completed);
    }

    /// <summary>
    /// Makes the page itself the scroll view and puts the rows in a taller content object inside
    /// it. The mask cuts off rows beyond the page, and movement is vertical only and clamped to the
    /// content.
    /// </summary>
    private static void BuildAchievements(GameObject page, IReadOnlyList<AchievementItem> items)
    {
        var view = page;
        // Invisible, yet it covers the whole page, whereas the row panels have their raycast
        // targets switched off.
        view.AddComponent<Image>(i => i.Color = Color.Clear);
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view);
        // Each item counts its row and its gap, including a gap after the last: ten items give 10
        // * 118 = 1180.
        var height = items.Count * (RowHeight + RowGap);
        content.Transform.Size = new Vector2(PageSize.X, height);
        // Lines up the top of the content with the top of the page, measured from their centres.
        // At a height of 1180 the offset is (610 - 1180) / 2 = -285, and -285 + 590 = 305, half
        // the page height. A list shorter than the page also starts at the top.
        content.Transform.LocalPosition = new Vector2(0f, (PageSize.Y - height) / 2f);
        view.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.Transform;
            s.Horizontal = false;
            s.MovementType = ScrollMovementType.Clamped;
        });
        var rows = new List<AchievementRow>();
        for (var k = 0; k < items.Count; k++)
        {
            var row = RowFrame(content, "Achievement" + k, k);
            // The detail label is still created in the row but stays empty, as achievement rows
            // pass on no description.
            var (icon, title, _, progress, fill) = RowText(row);
            var (rewardIcon, rewardCount) = RowReward(row);
            var collect = Ui.Button(row, "Collect", "COLLECT", Anchor.Right, new Vector2(220f, 72f), ButtonStyle.Positive, new Vector2(-Theme.Spacing.M, 0f));
            rows.Add(new AchievementRow(icon, title, progress, fill, rewardIcon, rewardCount, collect));
        }

        page.AddComponent<AchievementsMenu>(m =>
        {
            m.achievementItems = items;
            m.rows = rows;
            m.colorProgress = Theme.CardInk;
            m.colorCompleted = Theme.PositiveDark;
        });
    }

    /// <summary>
    /// Rows hang from the top of the parent and step down by 118, the height plus the gap, so index
    /// 2 starts at -236. Quests and achievements share this frame.
    /// </summary>
    private static GameObject RowFrame(GameObject parent, string name, int index)
    {
        var row = Ui.Panel(parent, name, Anchor.Top, new Vector2(PageSize.X, RowHeight), Theme.CardCell, Theme.Radius.L, new Vector2(0f, -index * (RowHeight + RowGap)));
        row.BorderColor = Theme.CardEdge;
        row.BorderWidth = 3f;
        row.RaycastTarget = false;
        return row.GameObject;
    }

    /// <summary>
    /// Creates the left and middle parts of a row with empty texts and no sprite, for the page's
    /// menu to fill in. The widgets come back as a tuple, so callers must take them apart in this
    /// order.
    /// </summary>
    private static (Image Icon, Text Title, Text Detail, Text Progress, Image Fill) RowText(GameObject row)
    {
        // A radius of 46 on a 92 square makes the backing a full circle.
        var badge = Ui.Panel(row, "IconBack", Anchor.Left, new Vector2(92f, 92f), Theme.Panel, 46f, new Vector2(Theme.Spacing.M, 0f));
        badge.RaycastTarget = false;
        var icon = Ui.Icon(badge.GameObject, "Icon", SpriteRef.None, Anchor.Stretch, new Vector2(16f, 16f), Color.White);
        var title = Ui.Label(row, "Title", string.Empty, Anchor.TopLeft, new Vector2(560f, 48f), Theme.FontSize.Title - 12f, Theme.CardInk, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(136f, -12f));
        var detail = Ui.Label(row, "Target", string.Empty, Anchor.TopLeft, new Vector2(560f, 34f), Theme.FontSize.Caption, Theme.PanelLight, Theme.Font.Bold, TextAlignment.MiddleLeft, new Vector2(136f, -58f));
        var track = Ui.Panel(row, "Progress", Anchor.BottomLeft, new Vector2(380f, 26f), Theme.CardEdge, 13f, new Vector2(590f, 26f));
        track.RaycastTarget = false;
        var fill = Ui.Panel(track.GameObject, "Fill", Anchor.Stretch, Vector2.Zero, Theme.Positive, 13f);
        // The fill stretches over the whole track and is drawn horizontally by share, so progress
        // can change without resizing the panel.
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        // Centred over the bar: the text box runs from 570 to 990 and the track from 590 to 970,
        // both with their middle at 780.
        var progress = Ui.Label(row, "Count", "0 / 0", Anchor.TopLeft, new Vector2(420f, 40f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Black, TextAlignment.MiddleCenter, new Vector2(570f, -12f));
        return (icon, title, detail, progress, fill);
    }

    /// <summary>
    /// Set 250 in from the right edge to leave room for the 220 wide collect button or completed
    /// mark.
    /// </summary>
    private static (Image Icon, Text Count) RowReward(GameObject row)
    {
        var reward = Ui.Node(row, "Reward", Anchor.Right, new Vector2(170f, 80f), new Vector2(-250f, 0f));
        var icon = Ui.Icon(reward, "Icon", SpriteRef.None, Anchor.Left, new Vector2(60f), Color.White);
        var count = Ui.Label(reward, "Count", "0", Anchor.Right, new Vector2(104f, 60f), Theme.FontSize.Title - 6f, Theme.CardInk, Theme.Font.Black, TextAlignment.MiddleLeft);
        return (icon, count);
    }

    /// <summary>
    /// Built inactive so that a new row does not read as done; whoever receives the returned object
    /// has to switch it on.
    /// </summary>
    private static GameObject CompletedMark(GameObject row)
    {
        var mark = Ui.Panel(row, "Completed", Anchor.Right, new Vector2(220f, 72f), Theme.Positive, 36f, new Vector2(-Theme.Spacing.M, 0f));
        mark.RaycastTarget = false;
        Ui.Icon(mark.GameObject, "Check", RetentionArt.Check, Anchor.Left, new Vector2(44f), Color.White, new Vector2(Theme.Spacing.M, 0f));
        // The label is shifted 20 to the right to make up for the check icon on the left.
        Ui.Label(mark.GameObject, "Text", "DONE", Anchor.Stretch, new Vector2(40f, 0f), Theme.FontSize.Body, Theme.Text, Theme.Font.Black, offset: new Vector2(20f, 0f));
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }
}
