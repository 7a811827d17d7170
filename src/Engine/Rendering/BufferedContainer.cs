namespace engine.rendering;

/// <summary>
/// Marks a subtree whose drawing changes rarely (a ticket, a panel): the window backend draws it once into an
/// offscreen texture and then shows that texture as one quad, drawing the subtree again only when its draw commands
/// change. Headless, and where a texture cannot be used, the subtree is drawn as usual.
/// </summary>
/// <remarks>A buffered subtree inside another one is drawn as part of the outer one.</remarks>
public sealed class BufferedContainer : Component
{
    private static int nextId;

    /// <summary>Identifies this subtree's texture across frames.</summary>
    public int BufferId { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Extra room around the object's rect that the texture covers (drop shadows, outlines), in local units.</summary>
    public float Margin { get; set; }
}
