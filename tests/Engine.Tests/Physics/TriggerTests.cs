/*
 * Checks that overlapping box areas report entering and leaving to handlers on their objects. Area
 * builds an object with a collider and a Watcher that writes to the shared journal, where "A+B"
 * means A was told that B entered and "A-B" that it left. Overlaps are evaluated as the host
 * steps, so moving or hiding an area shows in the journal only after a step.
 */
using System.Numerics;
using engine;
using engine.physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    private BoxCollider2D Area(string name, Vector2 position, Vector2 size, float rotation = 0f)
    {
        var item = new GameObject(name, host.Context);
        item.Transform.LocalPosition = position;
        item.Transform.Size = size;
        item.Transform.LocalRotation = rotation;
        item.AddComponent<Watcher>(w => w.Journal = journal);
        return item.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void Entering_and_leaving_an_area_is_reported_once_to_both_sides()
    {
        // Centre covers x -10 to 10, while Page starts out at -600 to -200, so nothing touches.
        var centre = Area("Centre", Vector2.Zero, new Vector2(20, 200));
        var page = Area("Page", new Vector2(-400, 0), new Vector2(400, 400));
        host.Step();
        Assert.Empty(journal);

        // Page now covers x -350 to 50 and so overlaps Centre. Three frames pass, but the entry is
        // reported only on the first contact.
        page.Transform.LocalPosition = new Vector2(-150, 0);
        host.RunFrames(3);
        Assert.Equal(["Centre+Page", "Page+Centre"], journal);

        journal.Clear();
        // Page moves on to x 100 to 500, clear of Centre on the other side.
        page.Transform.LocalPosition = new Vector2(300, 0);
        host.Step();
        Assert.Equal(["Centre-Page", "Page-Centre"], journal);
        // (0, 90) is inside Centre, which reaches up to y 100, and Page is no longer there.
        Assert.Same(centre, host.Context.Triggers.OverlapPoint(new Vector2(0, 90)));
    }

    [Fact]
    public void Switching_an_area_off_counts_as_leaving()
    {
        Area("Centre", Vector2.Zero, new Vector2(20, 200));
        var page = Area("Page", Vector2.Zero, new Vector2(400, 400));
        host.Step();
        journal.Clear();
        page.GameObject.SetActive(false);
        host.Step();
        // Only the area that is still active hears of the exit; the one switched off gets no call.
        Assert.Equal(["Centre-Page"], journal);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(45f, false)]
    public void Rotated_areas_are_tested_by_their_true_shape(float rotation, bool expected)
    {
        // A thin diagonal bar misses a small box near the corner of its bounding square.
        Area("Bar", Vector2.Zero, new Vector2(300, 10), rotation);
        // The box covers x 90 to 110 and y -210 to 10. The level bar, y -5 to 5, crosses it.
        // Turned by 45 degrees, the bar passes x 90 to 110 at a height of roughly 83 to 117, above
        // the box, though its bounding square of about 110 each way would still overlap.
        Area("Box", new Vector2(100, -100), new Vector2(20, 220));
        host.Step();
        Assert.Equal(expected, journal.Count > 0);
    }

    private sealed class Watcher : Component, ITriggerHandler2D
    {
        public List<string> Journal { get; set; } = new();

        /// <summary>
        /// Name is the watcher's own object, so the receiver stands on the left and the other area
        /// on the right.
        /// </summary>
        public void OnTriggerEnter2D(BoxCollider2D other) => Journal.Add($"{Name}+{other.Name}");

        public void OnTriggerExit2D(BoxCollider2D other) => Journal.Add($"{Name}-{other.Name}");
    }
}
