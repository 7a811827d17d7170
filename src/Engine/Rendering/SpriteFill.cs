using System.Numerics;

namespace engine.rendering;

/// <summary>Geometry of partly filled sprites, shared by every backend so fills look the same everywhere.</summary>
public static class SpriteFill
{
    /// <summary>Points of the outline <see cref="EllipseFan"/> draws a round sprite with.</summary>
    public const int EllipseSegments = 48;

    /// <summary>
    /// The ellipse inscribed in the unit rectangle as a triangle fan (0..1, y down): point 0 is the centre, then
    /// <paramref name="segments"/> + 1 points around the edge, the last equal to the first. Returns the count written.
    /// </summary>
    public static int EllipseFan(Span<Vector2> points, int segments = EllipseSegments)
    {
        if (segments < 3 || points.Length < segments + 2)
        {
            throw new ArgumentException($"Needs at least 3 segments and room for {segments + 2} points.", nameof(points));
        }

        points[0] = new Vector2(0.5f, 0.5f);
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.Tau * (i % segments) / segments;
            points[i + 1] = new Vector2(0.5f + (0.5f * MathF.Cos(angle)), 0.5f + (0.5f * MathF.Sin(angle)));
        }

        return segments + 2;
    }

    /// <summary>Most points <see cref="RadialFan"/> writes: the centre, the start, four corners and the end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The revealed part of a horizontal or vertical fill: the cropped destination and the matching cropped source.
    /// Radial and unfilled commands come back unchanged.
    /// </summary>
    public static (Rect Dest, Rect Source) Crop(in DrawCommand command)
    {
        var dest = command.Rect;
        var source = command.Source;
        var t = Math.Clamp(command.FillAmount, 0f, 1f);
        switch (command.FillMethod)
        {
            case FillMethod.Horizontal when command.FillOrigin == FillOrigin.Right:
                return (dest with { X = dest.Right - (dest.Width * t), Width = dest.Width * t },
                        source with { X = source.Right - (source.Width * t), Width = source.Width * t });
            case FillMethod.Horizontal:
                return (dest with { Width = dest.Width * t }, source with { Width = source.Width * t });
            case FillMethod.Vertical when command.FillOrigin == FillOrigin.Top:
                return (dest with { Height = dest.Height * t }, source with { Height = source.Height * t });
            case FillMethod.Vertical:
                return (dest with { Y = dest.Bottom - (dest.Height * t), Height = dest.Height * t },
                        source with { Y = source.Bottom - (source.Height * t), Height = source.Height * t });
            default:
                return (dest, source);
        }
    }

    /// <summary>
    /// The revealed pie of a radial fill as a triangle fan in normalised rectangle coordinates (0..1, y down):
    /// point 0 is the centre, the rest run along the edge in sweep order. Map them onto both the destination
    /// and the source rectangle. Returns the number of points written (0 when nothing is revealed).
    /// </summary>
    public static int RadialFan(float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints)
        {
            throw new ArgumentException($"Needs room for {MaxRadialPoints} points.", nameof(points));
        }

        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return 0;
        }

        // Angles on screen, y down: 0 = right, 90 = down. Clockwise on screen increases the angle.
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        var sweep = 360f * amount * (clockwise ? 1f : -1f);
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = EdgePoint(start);

        // Corners sit at 45 + k * 90 degrees; add every corner strictly inside the sweep.
        var direction = clockwise ? 1 : -1;
        var corner = clockwise
            ? (MathF.Floor((start - 45f) / 90f) * 90f) + 45f + 90f
            : (MathF.Ceiling((start - 45f) / 90f) * 90f) + 45f - 90f;
        while (MathF.Abs(corner - start) < MathF.Abs(sweep))
        {
            points[n++] = EdgePoint(corner);
            corner += 90f * direction;
        }

        points[n++] = EdgePoint(start + sweep);
        return n;
    }

    private static Vector2 EdgePoint(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var dx = MathF.Cos(radians);
        var dy = MathF.Sin(radians);
        var scale = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + (dx * scale), 0.5f + (dy * scale));
    }
}
