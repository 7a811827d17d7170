/*
 * Checks that the renderer's composed mode, which repaints only what changed since the last
 * picture, gives the same pixels as drawing the whole list. Build turns a set of Items and a frame
 * number into a DrawList, and Item.Change alters one of them at random between frames. One test
 * renders each list twice, with ComposeEnabled on and then off, and compares the two; the other
 * reads the renderer's damage and command counters. The window and its renderer are shared with
 * other test classes, so both tests switch composing off again at the end.
 */
using System.Globalization;
using engine.rendering;
using Color = engine.rendering.Color;
using Rect = engine.rendering.Rect;

namespace engine.raylib.tests.window;

/// <summary>Composed frames (only the changed pixels drawn again) against the same lists drawn whole, in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ComposedDrawingTests
{
    /// <summary>
    /// Largest difference allowed in each of the red, green and blue channels, on the 0-255 scale;
    /// alpha is not compared.
    /// </summary>
    private const int Tolerance = 2;

    private readonly WindowFixture window;

    public ComposedDrawingTests(WindowFixture window)
    {
        this.window = window;
    }

    /// <summary>
    /// Ninety frames of a busy screen: things move, turn, fade, change text, come and go and swap places, and a clipped
    /// panel scrolls; every composed frame must equal the whole drawing of its list.
    /// </summary>
    [DisplayFact]
    public void Every_composed_frame_of_a_changing_screen_matches_the_list_drawn_whole()
    {
        // The renderer does not exist until the window is open, and ComposeEnabled is set on it
        // before the first Render.
        window.EnsureOpen();
        // The fixed seed makes the run repeatable. Items and changes draw from this one sequence,
        // so adding or reordering a call to it changes each scene that follows.
        var random = new Random(2207);
        var items = Enumerable.Range(0, 24).Select(i => new Item(i, random)).ToArray();
        try
        {
            for (var frame = 0; frame < 90; frame++)
            {
                // A few items change each frame, the way a screen animates; the first ones only now and then.
                for (var k = 0; k < 3; k++)
                {
                    // Picks from items 6 to 23. The same item may be picked twice, and a change
                    // may show nothing, such as a new text on an item that draws a shape.
                    items[random.Next(6, items.Length)].Change(random);
                }

                // True at frames 39 and 79, when one of the items 0 to 5 changes; otherwise those
                // move only under the dimmer.
                if (frame % 40 == 39)
                {
                    items[random.Next(0, 6)].Change(random);
                }

                // A frame that changes nearly everywhere (a dimmer over all) is drawn directly, and something under it
                // changes out of sight of the composed picture, which must catch up on the next frame.
                var dimmed = frame % 40 == 35;
                // Happens at frames 35 and 75. Frames 36 and 76 must then be composed again and
                // show both the dimmer gone and the item that changed beneath it.
                if (dimmed)
                {
                    items[random.Next(0, 6)].Change(random);
                }


                var list = Build(items, frame, dimmed);
                window.Renderer.ComposeEnabled = true;
                using var composed = window.Render(list);
                // Without this check the test would also pass if the renderer fell back to drawing
                // everything. Frame 0 has no earlier picture to build on and dimmed frames are
                // drawn directly, so those are exempt.
                Assert.True(frame == 0 || dimmed || window.Renderer.LastFrameComposed, $"Frame {frame} was not composed.");
                window.Renderer.ComposeEnabled = false;
                using var whole = window.Render(list);
                AssertSame(whole, composed, frame);
            }

        }
        finally
        {
            // Runs even when an assertion fails, so the mode does not leak into the next test that
            // uses this renderer.
            window.Renderer.ComposeEnabled = false;
        }
    }

    [DisplayFact]
    public void A_still_screen_draws_nothing_again_and_one_change_draws_only_around_it()
    {
        window.EnsureOpen();
        var items = Enumerable.Range(0, 24).Select(i => new Item(i, new Random(i))).ToArray();
        try
        {
            window.Renderer.ComposeEnabled = true;

            // The first frame after a change of size is drawn directly, the next one fills the composed picture.
            window.Renderer.ReleaseBuffers();
            // Both warm-up frames use the same list as the measured one; a different list would
            // leave damage to repair in the third frame.
            for (var i = 0; i < 2; i++)
            {
                using (window.Render(Build(items, 0)))
                {
                }
            }

            // Nothing differs from the frame before, so the frame still counts as composed while
            // its damaged area and number of drawn commands are both zero.
            using (window.Render(Build(items, 0)))
            {
                Assert.True(window.Renderer.LastFrameComposed);
                Assert.Equal(0, window.Renderer.LastDamagedArea);
                Assert.Equal(0, window.Renderer.CommandsDrawn);
            }

            items[5].Change(new Random(1));
            using (window.Render(Build(items, 0)))
            {
                // The upper bound is a quarter of the window, 640 x 360 / 4 = 57600 pixels; the
                // lower bound of 1 proves that the change was noticed at all.
                Assert.InRange(window.Renderer.LastDamagedArea, 1, WindowFixture.Width * WindowFixture.Height / 4);
            }
        }
        finally
        {
            window.Renderer.ComposeEnabled = false;
        }
    }

    /// <summary>
    /// Gives the same commands for the same items, frame and dimmer, which the still-screen test
    /// depends on. Paint order is backdrop, items from low to high Order, the clipped rows, then
    /// the dimmer over everything.
    /// </summary>
    private static DrawList Build(Item[] items, int frame, bool dimmed = false)
    {
        var list = new DrawList();
        list.FillRect(new Rect(0, 0, 1920, 1080), Color.FromHex("#1B1035"));
        foreach (var item in items.OrderBy(i => i.Order))
        {
            item.Draw(list);
        }

        // A scrolling list inside a mask.
        list.PushClip(new Rect(1400, 600, 400, 300));
        for (var row = 0; row < 6; row++)
        {
            // Rows are 80 apart and move up 7 units a frame, starting over after 160. At frame 10
            // row 0 is at 530, partly above the mask that begins at 600; at frame 23 the shift is
            // 161 % 160 = 1, a jump back down.
            var y = 600 + (row * 80) - (frame * 7 % 160);
            list.RoundedRect(new Rect(1420, y, 360, 64), 12f, Color.FromHex("#3A2A70"));
            list.Text("Row " + row.ToString(CultureInfo.InvariantCulture), FontRef.Default, 36, Color.White, new Rect(1440, y, 320, 64), TextAlignment.MiddleLeft);
        }

        list.PopClip();
        if (dimmed)
        {
            list.FillRect(new Rect(0, 0, 1920, 1080), Color.Black.WithAlpha(0.5f));
        }

        return list;
    }

    /// <summary>
    /// Walks the whole image instead of stopping at the first mismatch, so the failure tells how
    /// many pixels differ as well as where the first one is, counted row by row from the top.
    /// </summary>
    private void AssertSame(Frame expected, Frame actual, int frame)
    {
        var different = 0;
        var first = string.Empty;
        for (var y = 0; y < expected.Height; y++)
        {
            for (var x = 0; x < expected.Width; x++)
            {
                var a = expected[x, y];
                var b = actual[x, y];
                if (Math.Abs(a.R - b.R) > Tolerance || Math.Abs(a.G - b.G) > Tolerance || Math.Abs(a.B - b.B) > Tolerance)
                {
                    if (different++ == 0)
                    {
                        first = $"({x}, {y}) composed {b.R},{b.G},{b.B}, whole {a.R},{a.G},{a.B}";
                    }
                }
            }
        }

        Assert.True(different == 0, $"Frame {frame}: {different} pixels differ, the first at {first}.");
    }

    /// <summary>
    /// One thing on the test screen. Its index never changes and fixes which kind of command it
    /// draws, while Change alters the rest of its state.
    /// </summary>
    private sealed class Item
    {
        private readonly int index;
        private Rect rect;
        private float rotation;
        private Color color;
        private bool visible = true;
        private string text;

        public Item(int index, Random random)
        {
            this.index = index;
            Order = index;
            rect = new Rect(random.Next(0, 1700), random.Next(0, 900), random.Next(60, 300), random.Next(40, 200));
            // Every third item starts translucent, so blending over a repainted area is tested
            // from the first frame.
            color = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), index % 3 == 0 ? 0.6f : 1f);
            text = index.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Paint order, lowest first. It starts as the index and grows in steps of 100, so with 24
        /// items no two are equal: item 3 goes from 3 to 103, above untouched items, which end at
        /// 23.
        /// </summary>
        public int Order { get; private set; }

        public void Change(Random random)
        {
            // Each case alters one property: place, angle, opacity, visibility, text or paint
            // order. Hiding matters because the item leaves no command behind, yet the pixels it
            // covered must be repainted.
            switch (random.Next(6))
            {
                case 0:
                    rect = rect with { X = rect.X + random.Next(-80, 80), Y = rect.Y + random.Next(-60, 60) };
                    break;
                case 1:
                    rotation = random.Next(0, 360);
                    break;
                case 2:
                    color = color with { A = (float)random.NextDouble() };
                    break;
                case 3:
                    visible = !visible;
                    break;
                case 4:
                    text = random.Next(1, 76).ToString(CultureInfo.InvariantCulture);
                    break;
                default:
                    // Brought to the front, over whatever it overlaps.
                    Order += 100;
                    break;
            }
        }

        public void Draw(DrawList list)
        {
            if (!visible)
            {
                return;
            }

            // Spreads the items evenly over four kinds of command: filled, rounded and outlined
            // rectangles, and outlined text. Only the last kind shows the text field.
            switch (index % 4)
            {
                case 0:
                    list.FillRect(rect, color, rotation);
                    break;
                case 1:
                    list.RoundedRect(rect, 16f, color, rotation);
                    break;
                case 2:
                    list.RectOutline(rect, 6f, color, rotation, 10f);
                    break;
                default:
                    list.Text(text, FontRef.Default, 60, color, rect, TextAlignment.MiddleCenter, rotation: rotation, outlineColor: Color.Black, outlineWidth: 3f);
                    break;
            }
        }
    }
}
