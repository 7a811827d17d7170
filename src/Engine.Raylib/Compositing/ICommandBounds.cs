using engine.rendering;

namespace engine.raylib.compositing;

/// <summary>Where a draw command can leave pixels in the window, before any clip: the backend that draws it knows best.</summary>
public interface ICommandBounds
{
    PixelRect Measure(in DrawCommand command);
}
