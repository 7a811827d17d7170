using System.Numerics;

namespace engine.rendering;

/// <summary>Where one object is drawn this frame: its canvas rect and rotation, the group alpha over it and the list to draw into.</summary>
public readonly struct DrawContext
{
    public DrawContext(DrawList list, ITextMeasurer measurer, Matrix3x2 world, Vector2 size, float alpha)
    {
        List = list;
        Measurer = measurer;
        World = world;
        Alpha = alpha;
        var scale = CanvasSpace.ScaleOf(world);
        Scale = scale;
        Rect = Rect.FromCenter(CanvasSpace.WorldToCanvas(world.Translation), new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)));
        Rotation = CanvasSpace.CanvasRotationOf(world);
    }

    public DrawList List { get; }

    public ITextMeasurer Measurer { get; }

    /// <summary>The object's local-to-world matrix.</summary>
    public Matrix3x2 World { get; }

    /// <summary>The object's rect on the canvas, unrotated, centred on its position.</summary>
    public Rect Rect { get; }

    /// <summary>Degrees clockwise on screen.</summary>
    public float Rotation { get; }

    /// <summary>Product of the enclosing canvas groups' alphas.</summary>
    public float Alpha { get; }

    /// <summary>World scale along the object's own axes.</summary>
    public Vector2 Scale { get; }

    /// <summary>A colour with the group alpha applied.</summary>
    public Color Fade(Color color) => color with { A = color.A * Alpha };
}
