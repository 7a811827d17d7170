/*
 * Exercises DrawList directly, without a UI tree: the clip stack, the dropping of draws that would
 * show nothing, storage reuse and the limits on corner radius. Commands are recorded in call order
 * and read back by index, so a dropped draw shifts the ones after it.
 */
using engine.rendering;

namespace Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void Nested_clips_carry_the_intersection_and_pops_restore_the_enclosing_clip()
    {
        var list = new DrawList();
        list.PushClip(new Rect(0, 0, 100, 100));
        // Only the overlap of the two rectangles is kept, from (50, 50) to (100, 100), so the
        // inner push records a 50 by 50 clip.
        list.PushClip(new Rect(50, 50, 100, 100));
        list.PopClip();
        list.PopClip();

        var c = list.Commands;
        Assert.Equal(new Rect(50, 50, 50, 50), c[1].Rect);
        // A pop command carries the clip that applies after it: the outer rectangle for the first
        // pop and none for the second. With the stack empty, a further pop throws.
        Assert.True(c[2].HasClip);
        Assert.Equal(new Rect(0, 0, 100, 100), c[2].Rect);
        Assert.False(c[3].HasClip);
        Assert.Equal(0, list.ClipDepth);
        Assert.Throws<InvalidOperationException>(list.PopClip);
    }

    [Fact]
    public void Invisible_and_clipped_away_draws_are_dropped_but_visible_ones_kept()
    {
        var list = new DrawList();
        list.FillRect(new Rect(0, 0, 10, 10), Color.White.WithAlpha(0f));
        list.FillRect(new Rect(0, 0, 0, 10), Color.White);
        list.Text("", FontRef.Default, 20, Color.White, new Rect(0, 0, 10, 10));
        list.Sprite("s.png", new Rect(0, 0, 10, 10), Rect.Unit, Color.White, fillMethod: FillMethod.Horizontal, fillAmount: 0f);
        list.PushClip(new Rect(0, 0, 100, 100));
        // This one lies wholly outside the clip and is dropped, while the red rectangle below
        // overlaps it by 5 units and stays.
        list.FillRect(new Rect(200, 0, 10, 10), Color.White);
        list.FillRect(new Rect(95, 95, 10, 10), Color.Red);
        // The fill is fully transparent, but the black outline can still be seen, so visibility
        // must consider both colours.
        list.Text("outline only", FontRef.Default, 20, Color.Clear, new Rect(0, 0, 10, 10), outlineColor: Color.Black, outlineWidth: 2);
        list.PopClip();

        Assert.Equal(
            new[] { DrawCommandKind.PushClip, DrawCommandKind.FillRect, DrawCommandKind.Text, DrawCommandKind.PopClip },
            list.Commands.ToArray().Select(c => c.Kind));
    }

    [Fact]
    public void Clear_reuses_storage_without_allocating()
    {
        var list = new DrawList(4);
        // Filling far past the initial capacity of 4 forces the storage to grow before measuring
        // begins. Clear has to keep that grown storage, or the second round of 100 commands would
        // allocate again.
        for (var i = 0; i < 100; i++)
        {
            list.FillRect(new Rect(i, 0, 1, 1), Color.White);
        }

        list.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            list.RoundedRect(new Rect(i, 0, 10, 10), 3, Color.White);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(100, list.Count);
    }

    [Fact]
    public void Rounded_radius_is_limited_to_half_the_short_side_and_zero_radius_is_a_plain_rect()
    {
        var list = new DrawList();
        list.RoundedRect(new Rect(0, 0, 40, 10), 50, Color.White);
        list.RoundedRect(new Rect(0, 0, 40, 10), 0, Color.White);
        // Half of the short side is 10 / 2 = 5, which caps the requested 50.
        Assert.Equal(5f, list[0].Radius);
        Assert.Equal(DrawCommandKind.FillRect, list[1].Kind);
    }
}
