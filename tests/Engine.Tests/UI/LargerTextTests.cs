using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;

namespace Engine.Tests.UI;

public class LargerTextTests
{
    // Headless metrics: a character is half the size wide, a line the size high.
    [Theory]
    [InlineData("Play", 400f, 100f, false, 1.25f)]     // room to spare: the whole 1.25
    [InlineData("Play", 145f, 100f, false, 1.10f)]     // 128 wide at its size; 1.15 x 128 = 147 would not fit
    [InlineData("Continue", 128f, 40f, false, 1f)]    // exactly as wide as its rect already: no room to grow
    [InlineData("a long line that wraps", 200f, 200f, true, 1.25f)]
    public void Each_text_grows_by_as_much_as_still_fits_its_rect(string value, float width, float height, bool wrap, float expected)
    {
        using var ui = new UiScene();
        UISystem.Of(ui.Host.Context).TextScale = 1.25f;
        var node = ui.Add("Label", null, 0, 0, width, height);
        var text = node.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = value == "Play" ? 64f : 32f;
            t.Wrap = wrap;
        });
        var frame = new CanvasRenderer(ui.Host.Context).Render();

        Assert.Equal(expected, text.DrawnScale, 3);
        var drawn = frame.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        Assert.Equal(text.FontSize * expected, drawn.FontSize, 3);
    }

    [Fact]
    public void Content_sized_texts_take_the_whole_scale_and_the_setting_off_changes_nothing()
    {
        using var ui = new UiScene();
        var text = ui.Add("Label", null, 0, 0, 10, 10).AddComponent<Text>(t => t.Value = "Hello");
        var measurer = UISystem.Of(ui.Host.Context).TextMeasurer;
        Assert.Equal(new Vector2(80f, 32f), text.GetPreferredSize(measurer));
        new CanvasRenderer(ui.Host.Context).Render();
        Assert.Equal(1f, text.DrawnScale);

        UISystem.Of(ui.Host.Context).TextScale = 1.25f;
        Assert.Equal(new Vector2(100f, 40f), text.GetPreferredSize(measurer));
    }
}
