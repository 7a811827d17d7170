/*
 * Checks round images at two levels: the triangle fan SpriteFill builds for an ellipse, and the
 * command CanvasRenderer emits for an Image with Circle set.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;

namespace Engine.Tests.Rendering;

public class RoundSpriteTests
{
    [Fact]
    public void The_ellipse_fan_closes_on_the_inscribed_circle_around_the_centre()
    {
        // The two extra points are the centre and a repeat of the first rim point, which closes
        // the fan.
        var points = new Vector2[SpriteFill.EllipseSegments + 2];
        var count = SpriteFill.EllipseFan(points);

        Assert.Equal(SpriteFill.EllipseSegments + 2, count);
        Assert.Equal(new Vector2(0.5f, 0.5f), points[0]);
        Assert.Equal(points[1], points[count - 1]);
        // In unit coordinates the inscribed circle has radius 0.5. Index 0 is skipped because it
        // is the centre itself.
        Assert.All(points[1..count], p => Assert.Equal(0.5f, Vector2.Distance(p, new Vector2(0.5f, 0.5f)), 4));
    }

    [Theory]
    [InlineData(true, "sprites/avatars/avatar2.png")]
    [InlineData(true, "")]
    [InlineData(false, "sprites/avatars/avatar2.png")]
    public void A_round_image_draws_one_elliptic_sprite_of_its_rect(bool circle, string sprite)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root", host.Context);
        // The root is given the canvas size so that the avatar, left at its default position, is
        // centred at (960, 540). Its 90 by 90 rectangle therefore starts at (915, 495).
        root.Transform.Size = new Vector2(1920, 1080);
        var avatar = new GameObject("Avatar", root);
        avatar.Transform.Size = new Vector2(90, 90);
        avatar.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Circle = circle;
        });

        var list = new CanvasRenderer(host.Context).Render();

        // Single also fails if the image yields two Sprite commands, so roundness has to be a flag
        // on one command.
        var command = Assert.Single(Enumerable.Range(0, list.Count).Select(i => list[i]), c => c.Kind == DrawCommandKind.Sprite);
        Assert.Equal(circle, command.Ellipse);
        Assert.Equal(new Rect(915, 495, 90, 90), command.Rect);
    }
}
