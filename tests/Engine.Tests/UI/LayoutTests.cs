/*
 * Checks the positions and sizes that layout groups and size fitters give to nodes. A test builds
 * a parent with a layout component, adds children, runs one host step so that the layout is
 * applied, and compares with values worked out by hand. Positions are centres measured from the
 * parent's centre with Y pointing up, so a parent of height 600 has its top at 300. Text widths
 * rest on the headless measurer, where a character is half the font size wide.
 */
using System.Numerics;
using engine.rendering;
using engine.ui;

namespace Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void A_column_stacks_children_from_the_top_with_padding_spacing_and_alignment_skipping_inactive_and_ignored()
    {
        using var ui = new UiScene();
        var column = ui.Add("Column", null, 0, 0, 400, 600);
        var group = column.AddComponent<VerticalLayoutGroup>();
        // The 20 is the top padding; the equal 10s left and right keep the centred children at x =
        // 0.
        group.Padding = new Padding(10, 10, 20, 0);
        group.Spacing = 5;
        group.ChildAlignment = TextAlignment.UpperCenter;
        var a = ui.Add("A", column, 0, 0, 100, 50);
        var hidden = ui.Add("Hidden", column, 0, 0, 100, 50);
        hidden.SetActive(false);
        var free = ui.Add("Free", column, 123, 45, 10, 10);
        free.AddComponent<LayoutElement>().IgnoreLayout = true;
        var b = ui.Add("B", column, 0, 0, 200, 100);
        ui.Host.Step();

        // From the top at 300, less 20 padding and half of A's 50, A is centred at 255. Its bottom
        // is 230, and with spacing 5 and half of B's 100, B is centred at 175. Counting the hidden
        // child would push B down by another 55.
        Assert.Equal(new Vector2(0, 255), a.Transform.LocalPosition);
        Assert.Equal(new Vector2(0, 175), b.Transform.LocalPosition);
        Assert.Equal(new Vector2(123, 45), free.Transform.LocalPosition);
    }

    [Fact]
    public void A_row_that_controls_and_expands_widths_shares_the_free_space()
    {
        using var ui = new UiScene();
        var row = ui.Add("Row", null, 0, 0, 320, 100);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = true;
        group.Spacing = 20;
        var label = ui.Add("Label", row, 0, 0, 1, 1);
        label.AddComponent<Text>().Value = "abcd";
        label.GetComponent<Text>()!.FontSize = 20;
        var fixedWidth = ui.Add("Fixed", row, 0, 0, 1, 1);
        fixedWidth.AddComponent<LayoutElement>().PreferredWidth = 60;
        ui.Host.Step();

        // Preferred 40 + 60 + spacing 20 leaves 200 to share: 140 and 160 wide.
        Assert.Equal(new Vector2(140, 100), label.Transform.Size);
        Assert.Equal(new Vector2(160, 100), fixedWidth.Transform.Size);
        // The row starts at -160, so the label's centre is -160 + 70 = -90. The second child
        // starts at -160 + 140 + 20 = 0 and is centred at 80.
        Assert.Equal(-90f, label.Transform.LocalPosition.X, 3);
        Assert.Equal(80f, fixedWidth.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Flexible ignores the count and fits as many columns as the width allows: three need 3 x 100
    /// + 2 x 10 = 320 of the 330. Two fixed columns give six cells three rows, and two fixed rows
    /// give them three columns.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 2, 3, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3, 2)]
    public void A_grid_fills_rows_of_equal_cells(GridConstraint constraint, int count, int columns, int rows)
    {
        using var ui = new UiScene();
        var grid = ui.Add("Grid", null, 0, 0, 330, 500);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new(100, 50);
        layout.Spacing = new(10, 10);
        layout.Constraint = constraint;
        layout.ConstraintCount = count;
        var cells = Enumerable.Range(0, 6).Select(i => ui.Add($"C{i}", grid, 0, 0, 1, 1)).ToArray();
        ui.Host.Step();

        Assert.Equal(new Vector2(100, 50), cells[5].Transform.Size);
        // The first cell touches the top left corner: -165 + 50 = -115 and 250 - 25 = 225.
        Assert.Equal(new Vector2(-115, 225), cells[0].Transform.LocalPosition);
        var last = cells[5].Transform.LocalPosition;
        // A column step is 100 + 10 and a row step 50 + 10. With three columns and two rows, the
        // last cell is at (105, 165).
        Assert.Equal(-115 + ((columns - 1) * 110), last.X, 3);
        Assert.Equal(225 - ((rows - 1) * 60), last.Y, 3);
        Assert.Equal(new Vector2((columns * 100) + ((columns - 1) * 10), (rows * 50) + ((rows - 1) * 10)), layout.GetPreferredSize(HeadlessTextMeasurer.Instance));
    }

    [Fact]
    public void A_fitted_list_grows_downwards_keeping_its_top_edge()
    {
        using var ui = new UiScene();
        var list = ui.Add("List", null, 0, 100, 300, 10);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        var fitter = list.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        // A pivot of 1 in Y holds the top edge, at 100 + 5 = 105, while the height changes.
        fitter.Pivot = new(0.5f, 1f);
        var first = ui.Add("Row0", list, 0, 0, 300, 40);
        ui.Host.Step();
        Assert.Equal(40f, list.Transform.Size.Y);
        // With one row of 40 the centre is 105 - 20 = 85. Two rows and the spacing make 90, so the
        // centre drops to 105 - 45 = 60.
        Assert.Equal(85f, list.Transform.LocalPosition.Y, 3);

        ui.Add("Row1", list, 0, 0, 300, 40);
        ui.Host.Step();
        Assert.Equal(90f, list.Transform.Size.Y);
        Assert.Equal(60f, list.Transform.LocalPosition.Y, 3);
        // Relative to the list's new centre, the first row lies at 45 - 20 = 25.
        Assert.Equal(25f, first.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_fitted_text_takes_its_measured_size()
    {
        using var ui = new UiScene();
        var label = ui.Add("Label", null, 0, 0, 1, 1);
        var text = label.AddComponent<Text>();
        text.Value = "abc\nabcdef";
        text.FontSize = 20;
        var fitter = label.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Host.Step();
        // The longest line has 6 characters of 10 each, and two lines of 20 make the height.
        Assert.Equal(new Vector2(60, 40), label.Transform.Size);
    }
}
