namespace engine.rendering;

/// <summary>A component that draws itself into the frame's draw list (images, texts, carets).</summary>
public interface IDrawable
{
    /// <summary>Emits this component's commands; <paramref name="context"/> gives its canvas rect, rotation and group alpha.</summary>
    void Draw(in DrawContext context);
}
