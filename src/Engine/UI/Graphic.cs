using engine.rendering;
using engine.tweening;

namespace engine.ui;

/// <summary>Base of the visible UI pieces (images, texts): a colour, a hit-test flag and the tint a selectable applies.</summary>
public abstract class Graphic : Component, IDrawable, IColorTarget
{
    /// <summary>The colour set by the game or a tween; drawn multiplied by <see cref="Tint"/> and the group alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches the pointer (and so blocks what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state colour of a button or toggle that drives this graphic (normal, highlighted, pressed, disabled).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Alpha of <see cref="Color"/>, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public abstract void Draw(in DrawContext context);

    /// <summary>The colour to draw with: own colour, state tint and group alpha.</summary>
    protected Color DrawColor(in DrawContext context) => context.Fade(Color * Tint);
}
