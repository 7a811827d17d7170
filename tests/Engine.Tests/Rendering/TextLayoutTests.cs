/*
 * Checks how TextLayout splits text into lines and places them in a rectangle. Build does the work
 * from a measurer, a size and a rectangle, and the tests then read Lines. HeadlessTextMeasurer
 * gives each character the same width, so expected breaks can be worked out by counting
 * characters.
 */
using engine.rendering;

namespace Engine.Tests.Rendering;

public class TextLayoutTests
{
    // Headless measurer: size 10 gives 5 units per character and lines 10 high.
    private static readonly ITextMeasurer Measurer = new HeadlessTextMeasurer();

    /// <summary>
    /// Lines hold a start and a length into the source text, so the same string that was given to
    /// Build must be passed here.
    /// </summary>
    private static string[] Lines(TextLayout layout, string text) =>
        layout.Lines.ToArray().Select(l => text.Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// At 5 units per character, a width of 20 holds 4 characters. A longer word starts on its own
    /// line and is cut into fours, and "cd" cannot join "ij" because "ij cd" needs 25. Spaces at a
    /// break belong to neither line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 40f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("ab abcdefghij cd", 20f, new[] { "ab", "abcd", "efgh", "ij", "cd" })]
    [InlineData("a  b   c", 15f, new[] { "a", "b", "c" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("", 40f, new[] { "" })]
    public void Wrapping_breaks_at_spaces_then_characters_and_keeps_explicit_breaks(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(Measurer, FontRef.Default, 10, text, new Rect(0, 0, width, 100), TextAlignment.UpperLeft, wrap: true);
        Assert.Equal(expected, Lines(layout, text));
    }

    [Fact]
    public void Without_wrap_a_long_line_overflows_instead_of_breaking()
    {
        var layout = new TextLayout();
        layout.Build(Measurer, FontRef.Default, 10, "one two three", new Rect(0, 0, 10, 10), TextAlignment.UpperLeft, wrap: false);
        Assert.Single(layout.Lines.ToArray());
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 40f, 40f)]
    [InlineData(TextAlignment.LowerRight, 80f, 80f)]
    public void Alignment_places_the_block_inside_the_rect(TextAlignment alignment, float x, float y)
    {
        var layout = new TextLayout();
        layout.Build(Measurer, FontRef.Default, 20, "ab", new Rect(0, 0, 100, 100), alignment, wrap: false);
        var line = layout.Lines[0];
        Assert.Equal((x, y, 20f), (line.X, line.Y, line.Width));
    }
}
