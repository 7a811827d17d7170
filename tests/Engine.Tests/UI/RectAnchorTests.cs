/*
 * Checks where RectAnchor places and sizes a child within its parent, in centre-based coordinates
 * with y up. A table of anchors, pivots and offsets covers single placements, and a second test
 * follows one child over several frames while its parent changes. The first reads the transform as
 * soon as the component is added; the second steps the host so that layout can run.
 */
using System.Numerics;
using engine.tweening;
using engine.ui;

namespace Engine.Tests.UI;

public class RectAnchorTests
{
    /// <summary>
    /// In the first row the anchor is the middle of the top edge, (0, 300). The offset lowers the
    /// child's top to 280, and half its height of 100 puts the centre at 230. Where the anchors
    /// differ, sizeDelta is added to the span between them: 1000 - 40 = 960 in the last row.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchorMin, anchorMax, pivot, offset, sizeDelta -> centre, size (parent 1000 x 600, centred at 0,0)
        { new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0, -20), new(300, 100), new(0, 230), new(300, 100) },
        { new(0f, 0f), new(0f, 0f), new(0f, 0f), new(10, 10), new(100, 50), new(-440, -265), new(100, 50) },
        { new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-30, 0), new(200, 200), new(370, 0), new(200, 200) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0, 120), new(0, 240), new(1000, 120) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), Vector2.Zero, new(960, 560) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void An_anchored_child_sits_at_its_parents_edge_or_stretches_across_it(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 offset, Vector2 sizeDelta, Vector2 centre, Vector2 size)
    {
        using var ui = new UiScene();
        var parent = ui.Add("Parent", null, 0, 0, 1000, 600);
        var child = ui.Add("Child", parent, 0, 0, 1, 1);
        child.AddComponent<RectAnchor>(a =>
        {
            a.AnchorMin = anchorMin;
            a.AnchorMax = anchorMax;
            a.Pivot = pivot;
            a.Offset = offset;
            a.SizeDelta = sizeDelta;
        });

        // No frame has been stepped, so the values set in the callback must already be applied
        // when AddComponent returns.
        Assert.Equal(centre, child.Transform.LocalPosition);
        Assert.Equal(size, child.Transform.Size);
    }

    [Fact]
    public void A_resized_parent_moves_the_child_at_the_next_layout_but_a_tween_in_between_is_left_alone()
    {
        using var ui = new UiScene();
        var parent = ui.Add("Parent", null, 0, 0, 1000, 600);
        var child = ui.Add("Child", parent, 0, 0, 1, 1);
        var anchor = child.AddComponent<RectAnchor>();
        anchor.AnchorMin = anchor.AnchorMax = anchor.Pivot = new Vector2(0.5f, 1f);
        anchor.SizeDelta = new Vector2(100, 100);
        ui.Host.Step();

        child.Transform.LocalPosition += new Vector2(0, 40);
        ui.Host.Step();
        // The anchored place is 300 - 50 = 250, so 290 shows that a step with an unchanged parent
        // does not lay the child out again.
        Assert.Equal(new Vector2(0, 290), child.Transform.LocalPosition);

        parent.Transform.Size = new Vector2(1000, 800);
        ui.Host.Step();
        // The top edge is now at 400, which gives 400 - 50 = 350; the extra 40 from before is
        // dropped, not carried along.
        Assert.Equal(new Vector2(0, 350), child.Transform.LocalPosition);
    }
}
