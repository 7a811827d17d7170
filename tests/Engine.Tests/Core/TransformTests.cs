/*
 * Checks 2D transforms by building small object trees in a headless host and comparing placements,
 * sibling order and hit rectangles with values worked out by hand. xUnit creates a new instance of
 * the class for every test, so no tree leaks from one test to the next, and Dispose closes the
 * host afterwards. Computed positions go through AssertNear, because rotation and scaling leave
 * rounding errors.
 */
using System.Numerics;
using engine;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = new GameObject("Parent", host.Context).Transform;
        parent.LocalPosition = new Vector2(100, 50);
        parent.LocalScale = new Vector2(2, 2);
        parent.LocalRotation = 90f;
        var child = new GameObject("Child", parent.GameObject).Transform;
        child.LocalPosition = new Vector2(10, 0);

        // Scale applies first, then rotation, then position: (10, 0) doubles to (20, 0), turns by
        // 90 degrees to (0, 20) and lands on (100, 50) + (0, 20).
        AssertNear(new Vector2(100, 70), child.Position);
        AssertNear(Vector2.Zero, child.InverseTransformPoint(new Vector2(100, 70)));
        // The point passes through the child's offset first: (10, 0) + (10, 0) = (20, 0), then
        // scaled to (40, 0), turned to (0, 40) and moved to (100, 90).
        AssertNear(new Vector2(100, 90), child.TransformPoint(new Vector2(10, 0)));
        Assert.Equal(90f, child.Rotation);
        Assert.Equal(new Vector2(2, 2), child.LossyScale);

        // Setting the world position has to run the parent's placement backwards; the parent's own
        // origin therefore becomes local zero.
        child.Position = new Vector2(100, 50);
        AssertNear(Vector2.Zero, child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_asked_not_to()
    {
        var a = new GameObject("A", host.Context).Transform;
        a.LocalPosition = new Vector2(-300, 0);
        a.LocalScale = new Vector2(0.5f, 0.5f);
        var b = new GameObject("B", host.Context).Transform;
        b.LocalPosition = new Vector2(200, 100);
        var item = new GameObject("Item", a.GameObject).Transform;
        item.LocalPosition = new Vector2(40, 0);

        // The world position before the move is -300 + 40 * 0.5 = -280. B has no scale of its own,
        // so the item must take on the 0.5 itself to look the same.
        item.SetParent(b);
        AssertNear(new Vector2(-280, 0), item.Position);
        AssertNear(new Vector2(0.5f, 0.5f), item.LossyScale);

        // Under B the local position was (-280 - 200, 0 - 100). With the flag off that value is
        // carried over untouched, so the item moves in the world.
        item.SetParent(a, worldPositionStays: false);
        Assert.Same(a, item.Parent);
        AssertNear(new Vector2(-480, -100), item.LocalPosition);
    }

    [Fact]
    public void Sibling_order_and_hit_rects_follow_the_tree()
    {
        var parent = new GameObject("List", host.Context);
        var first = new GameObject("First", parent);
        var second = new GameObject("Second", parent);
        second.SetAsFirstSibling();
        Assert.Equal(["Second", "First"], parent.Children.Select(c => c.Name));
        first.Transform.SiblingIndex = 0;
        Assert.Equal(0, first.SiblingIndex);

        var button = first.Transform;
        button.Size = new Vector2(200, 80);
        button.LocalPosition = new Vector2(500, 300);
        // The size is centred on the position, so the button covers x 400 to 600 and y 260 to 340;
        // the two points lie just inside and just outside.
        Assert.True(button.ContainsWorldPoint(new Vector2(599, 339)));
        Assert.False(button.ContainsWorldPoint(new Vector2(601, 300)));
    }

    [Fact]
    public void Cycles_and_foreign_parents_are_refused()
    {
        var root = new GameObject("Root", host.Context);
        var child = new GameObject("Child", root);
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
        // A second host brings a second context, and a tree may not span two of them.
        using var other = new HeadlessHost();
        Assert.Throws<InvalidOperationException>(() => child.SetParent(new GameObject("Elsewhere", other.Context)));
    }
}
