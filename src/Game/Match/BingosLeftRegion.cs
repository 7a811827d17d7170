/*
 * Builds the object tree of the bingos-left panel in code and hands its parts to a BingoRemaining
 * controller. Build makes the background, title, count badge and row holder once; BuildRow is
 * passed on as a template, which the controller calls for each winner it shows. The row's texts
 * and colours set here are starting values that BingoByPlayer.Init then fills in for the player.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the bingos-left panel: the count of bingos still to win and the rows of the latest winners.</summary>
public static class BingosLeftRegion
{
    /// <summary>Fills <paramref name="parent"/> (an anchored region, about 520 × 560) and returns the panel's controller.</summary>
    public static BingoRemaining Build(GameObject parent)
    {
        // The size is read once, here, so the parent needs its final size first; a later resize
        // leaves the row measurements as they were.
        var area = parent.Transform.Size;
        var root = Ui.Node(parent, "BingosLeft", Anchor.Stretch, Vector2.Zero);
        var controller = root.AddComponent<BingoRemaining>();

        // Redrawn only when a winner arrives.
        root.AddComponent<BufferedContainer>(b => b.Margin = Theme.Size.ShadowDrop * 2f);

        // The controller sits on root, so hiding main does not switch it off. The row holder below
        // is also a child of root, not of main, which is why BingoRemaining shows and hides it
        // separately.
        var main = Ui.Node(root, "Main", Anchor.Stretch, Vector2.Zero);
        var panel = main.AddComponent<Image>(i =>
        {
            i.Sprite = MatchLook.PanelSprite;
            i.Type = ImageType.Sliced;
            i.SliceBorder = Padding.All(MatchLook.PanelSliceBorder);
            i.Color = Theme.Panel;
            i.RaycastTarget = false;
        });
        panel.ShadowColor = Theme.Shadow;
        panel.ShadowOffset = new Vector2(0f, -Theme.Size.ShadowDrop);
        controller.main_ = main;

        var header = new Vector2(130f, 72f);
        Ui.Label(main, "Title", "BINGOS LEFT", Anchor.TopLeft, new Vector2(area.X * 0.6f, header.Y), Theme.FontSize.Body, Theme.TextMuted, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(Theme.Spacing.L, -Theme.Spacing.M));
        var countBadge = Ui.Panel(main, "CountBadge", Anchor.TopRight, header, Theme.Accent, Theme.Radius.M, new Vector2(-Theme.Spacing.M, -Theme.Spacing.M));
        countBadge.ShadowColor = Theme.AccentDark;
        countBadge.ShadowOffset = new Vector2(0f, -5f);
        countBadge.RaycastTarget = false;
        var count = Ui.Label(main, "Count", string.Empty, Anchor.TopRight, header, Theme.FontSize.Heading, Theme.TextDark, Theme.Font.Black, offset: new Vector2(-Theme.Spacing.M, -Theme.Spacing.M));
        controller.labelCount = count;

        var rowsTop = header.Y + Theme.Spacing.M + Theme.Spacing.S;
        // The height inset is rowsTop plus S, and the downward shift divides it unevenly. With
        // sample values of 100 and 10, the 110 splits into 55 above and below, and moving down by
        // 45 leaves 100 for the header and 10 at the bottom.
        var holder = Ui.Node(root, "BingoPlayerHolder", Anchor.Stretch, new Vector2(2f * Theme.Spacing.M, rowsTop + Theme.Spacing.S), new Vector2(0f, -(rowsTop - Theme.Spacing.S) / 2f));
        holder.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = Theme.Spacing.XS;
            v.ChildAlignment = TextAlignment.UpperCenter;
        });
        controller.bingoPlayerHolder = holder;
        var rowWidth = area.X - (2f * Theme.Spacing.M);
        // Shares the height under the header among MAX_ROWS rows, each with its own spacing, so a
        // full list fits; WinnerRowHeight caps the result in a tall panel.
        var rowHeight = MathF.Min(MatchLook.WinnerRowHeight, ((area.Y - rowsTop - Theme.Spacing.S) / BingoRemaining.MAX_ROWS) - Theme.Spacing.XS);
        controller.bingoPlayerTemplate = h => BuildRow(h, new Vector2(rowWidth, rowHeight));
        return controller;
    }

    private static BingoByPlayer BuildRow(GameObject holder, Vector2 size)
    {
        var width = size.X;
        var row = new GameObject("Winner", holder);
        row.Transform.Size = size;
        var bg = row.AddComponent<Image>(i =>
        {
            i.Color = Theme.PanelLight;
            i.CornerRadius = Theme.Radius.S;
            i.RaycastTarget = false;
        });
        var item = row.AddComponent<BingoByPlayer>();
        item.bg = bg;
        var iconSize = new Vector2(size.Y - Theme.Spacing.S);
        item.iconBackground = Ui.Panel(row, "IconBg", Anchor.Left, iconSize, Theme.BallB, iconSize.X / 2f, new Vector2(Theme.Spacing.XS, 0f));
        item.iconBackground.RaycastTarget = false;
        item.iconInitial = Ui.Label(item.iconBackground.GameObject, "Initial", string.Empty, Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.Text, Theme.Font.Black);
        // Starts with no sprite and a clear colour, so the initial and the coloured circle show
        // until a picture is set; Init asks for one when the player has an FbId.
        item.iconImage = Ui.Icon(item.iconBackground.GameObject, "Icon", SpriteRef.None, Anchor.Stretch, Vector2.Zero, Color.Clear);
        // The 150 taken off the width is the rank label's 110 plus 40 towards the margins.
        item.labelName = Ui.Label(row, "Name", string.Empty, Anchor.Left, new Vector2(width - iconSize.X - 150f, size.Y), Theme.FontSize.Body, Theme.Text, Theme.Font.Bold, TextAlignment.MiddleLeft, new Vector2(iconSize.X + Theme.Spacing.M, 0f));
        item.labelName.Wrap = false;
        item.labelRank = Ui.Label(row, "Rank", string.Empty, Anchor.Right, new Vector2(110f, size.Y), Theme.FontSize.Body, Theme.Text, Theme.Font.Black, TextAlignment.MiddleRight, new Vector2(-Theme.Spacing.M, 0f));

        // Text follows the row's height, which follows the panel's.
        item.rankLabelSize = [MathF.Min(Theme.FontSize.Title, size.Y * 0.78f), MathF.Min(Theme.FontSize.Body, size.Y * 0.6f)];
        // Init sets the rank label's size from rankLabelSize but leaves these two alone, so they
        // are fixed here. A row 40 high allows at most 24 for the name and 22 for the initial.
        item.labelName.FontSize = MathF.Min(Theme.FontSize.Body, size.Y * 0.6f);
        item.iconInitial.FontSize = MathF.Min(Theme.FontSize.Body, size.Y * 0.55f);
        return item;
    }
}
