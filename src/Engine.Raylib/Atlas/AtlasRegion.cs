namespace engine.raylib.atlas;

/// <summary>Where one packed image (a sprite or a glyph) sits in the atlas: its page and pixel rectangle.</summary>
public readonly record struct AtlasRegion(int Page, int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
