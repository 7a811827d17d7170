/*
 * Checks the draw commands CanvasRenderer emits for buffered subtrees and sliced images, and how
 * two commands are compared. The UI tests build a small tree in a UiScene, render it once and read
 * the DrawList by index, so their expectations depend on command order. Nodes are placed by
 * offsets from their parent's centre, while expected rectangles are canvas units measured from the
 * top left of a 1920 by 1080 canvas. The slicing tests also write a PNG into a temporary folder,
 * which Dispose removes.
 */
using System.Numerics;
using Engine.Tests.Assets;
using Engine.Tests.UI;
using engine.assets;
using engine.rendering;
using engine.ui;

namespace Engine.Tests.Rendering;

public sealed class BufferedDrawingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the two tests that write panel.png at
    /// different sizes never share a folder.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("buffered-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static DrawCommandKind[] Kinds(DrawList list)
    {
        var kinds = new DrawCommandKind[list.Count];
        for (var i = 0; i < list.Count; i++) kinds[i] = list[i].Kind;
        return kinds;
    }

    [Fact]
    public void A_buffered_subtree_is_bracketed_with_its_bounds_and_a_nested_one_draws_as_part_of_it()
    {
        using var ui = new UiScene();
        var card = ui.Add("Card", null, 0, 0, 400, 200);
        card.AddComponent<BufferedContainer>().Margin = 10f;
        card.AddComponent<Image>();
        var inner = ui.Add("Inner", card, 0, 0, 100, 100);
        inner.AddComponent<BufferedContainer>();
        inner.AddComponent<Image>();
        var after = ui.Add("After", null, 0, 0, 50, 50);
        after.AddComponent<Image>();

        var list = new CanvasRenderer(ui.Host.Context).Render();

        // The inner container adds no markers: its fill is the second FillRect within the card's
        // pair. The last FillRect is After, drawn once the buffer has closed.
        Assert.Equal([DrawCommandKind.BeginBuffer, DrawCommandKind.FillRect, DrawCommandKind.FillRect, DrawCommandKind.EndBuffer, DrawCommandKind.FillRect], Kinds(list));
        var id = card.GetComponent<BufferedContainer>()!.BufferId;
        Assert.Equal(id, list[0].BufferId);
        Assert.Equal(id, list[3].BufferId);
        // The card spans 760 to 1160 by 440 to 640; the margin of 10 widens it on each side,
        // giving 420 by 220 from (750, 430).
        Assert.Equal(new Rect(750f, 430f, 420f, 220f), list[0].Rect);
    }

    [Fact]
    public void An_invisible_buffered_subtree_leaves_no_markers()
    {
        using var ui = new UiScene();
        var card = ui.Add("Card", null, 0, 0, 400, 200);
        card.AddComponent<BufferedContainer>();
        card.AddComponent<CanvasGroup>().Alpha = 0f;
        card.AddComponent<Image>();

        Assert.Equal(0, new CanvasRenderer(ui.Host.Context).Render().Count);
    }

    [Fact]
    public void Commands_compare_equal_only_when_they_draw_the_same_thing()
    {
        var list = new DrawList();
        // Building the string at run time gives a different object from the literal below, so a
        // match shows that text is compared by content, not by reference.
        list.Text(new string('7', 1), FontRef.Default, 20f, Color.White, new Rect(0, 0, 10, 10));
        list.Text("7", FontRef.Default, 20f, Color.White, new Rect(0, 0, 10, 10));
        list.Text("8", FontRef.Default, 20f, Color.White, new Rect(0, 0, 10, 10));
        list.FillRect(new Rect(0, 0, 10, 10), Color.White);
        list.FillRect(new Rect(0, 0, 10, 10), Color.White.WithAlpha(0.5f));

        Assert.True(list[0].SameAs(in list[1]));
        Assert.False(list[1].SameAs(in list[2]));
        Assert.False(list[3].SameAs(in list[4]));
        Assert.False(list[0].SameAs(in list[3]));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_at_their_own_size_and_stretches_the_rest()
    {
        // The pixel size matters: source rectangles are fractions of it, so a 20 pixel border is
        // 20 / 100 = 0.2 of the width and a 10 pixel one is 10 / 60 of the height.
        TestPng.Write(Path.Combine(root, "assets", "panel.png"), 100, 60);
        using var ui = new UiScene();
        ui.Host.Context.SetService(new AssetFiles(Path.Combine(root, "assets"), Path.Combine(root, "data")));
        var panel = ui.Add("Panel", null, 0, 0, 400, 200);
        panel.AddComponent<Image>(i =>
        {
            i.Sprite = "panel.png";
            i.Type = ImageType.Sliced;
            // Left is 20 and right is 30, unequal so that swapped sides would show up in the
            // corner widths.
            i.SliceBorder = new Padding(20f, 30f, 10f, 10f);
        });

        var list = new CanvasRenderer(ui.Host.Context).Render();

        Assert.Equal(9, list.Count);
        var topLeft = list[0];
        Assert.Equal(new Rect(760f, 440f, 20f, 10f), topLeft.Rect);
        Assert.Equal(0.2f, topLeft.Source.Width, 4);
        Assert.Equal(10f / 60f, topLeft.Source.Height, 4);
        // Slices come row by row from the top left, which puts the centre at index 4. It takes
        // what the borders leave: 400 - 20 - 30 = 350 by 200 - 10 - 10 = 180.
        var centre = list[4];
        Assert.Equal(new Rect(780f, 450f, 350f, 180f), centre.Rect);
        var bottomRight = list[8];
        Assert.Equal(new Rect(1130f, 630f, 30f, 10f), bottomRight.Rect);
        Assert.Equal(1f, bottomRight.Source.Right, 4);
    }

    [Fact]
    public void A_sliced_image_smaller_than_its_borders_shrinks_them_together_and_an_unknown_sprite_draws_whole()
    {
        TestPng.Write(Path.Combine(root, "assets", "panel.png"), 100, 100);
        using var ui = new UiScene();
        ui.Host.Context.SetService(new AssetFiles(Path.Combine(root, "assets"), Path.Combine(root, "data")));
        var small = ui.Add("Small", null, 0, 0, 40, 40);
        small.AddComponent<Image>(i =>
        {
            i.Sprite = "panel.png";
            i.Type = ImageType.Sliced;
            // Two borders of 40 need 80 units where only 40 exist, so they are halved to 20 each.
            i.SliceBorder = Padding.All(40f);
        });
        var unknown = ui.Add("Unknown", null, 0, 0, 40, 40);
        unknown.AddComponent<Image>(i =>
        {
            i.Sprite = "missing.png";
            i.Type = ImageType.Sliced;
            i.SliceBorder = Padding.All(40f);
        });

        var list = new CanvasRenderer(ui.Host.Context).Render();

        // Four 20-unit corners; the edges and the centre have no room left.
        Assert.Equal(5, list.Count);
        Assert.Equal(new Vector2(20f, 20f), list[0].Rect.Size);
        // Index 4 is the unknown sprite, drawn as one command with the full source because no
        // slices were made for it.
        Assert.Equal(Rect.Unit, list[4].Source);
    }
}
