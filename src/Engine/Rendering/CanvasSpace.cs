using System.Numerics;

namespace engine.rendering;

/// <summary>Converts between world units (origin at the canvas centre, y up) and canvas units (top-left origin, y down).</summary>
public static class CanvasSpace
{
    public static readonly Vector2 Center = new(CanvasViewport.CanvasWidth / 2f, CanvasViewport.CanvasHeight / 2f);

    public static Vector2 WorldToCanvas(Vector2 world) => new(Center.X + world.X, Center.Y - world.Y);

    public static Vector2 CanvasToWorld(Vector2 canvas) => new(canvas.X - Center.X, Center.Y - canvas.Y);

    /// <summary>Length of the matrix's x and y axes: the world scale of an object.</summary>
    public static Vector2 ScaleOf(in Matrix3x2 world) =>
        new(MathF.Sqrt((world.M11 * world.M11) + (world.M12 * world.M12)), MathF.Sqrt((world.M21 * world.M21) + (world.M22 * world.M22)));

    /// <summary>The object's rotation as degrees clockwise on screen (world rotations are counter-clockwise).</summary>
    public static float CanvasRotationOf(in Matrix3x2 world)
    {
        if (world.M12 == 0f && world.M11 >= 0f)
        {
            return 0f;
        }

        return -MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
    }

    /// <summary>The axis-aligned canvas bounds of an object's rotated rect.</summary>
    public static Rect BoundsOf(in Matrix3x2 world, Vector2 size)
    {
        var half = size * 0.5f;
        var a = WorldToCanvas(Vector2.Transform(new Vector2(-half.X, -half.Y), world));
        var b = WorldToCanvas(Vector2.Transform(new Vector2(-half.X, half.Y), world));
        var c = WorldToCanvas(Vector2.Transform(new Vector2(half.X, half.Y), world));
        var d = WorldToCanvas(Vector2.Transform(new Vector2(half.X, -half.Y), world));
        return Rect.FromEdges(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
