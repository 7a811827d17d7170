using System.Numerics;
using engine.rendering;

namespace engine.assets;

/// <summary>One named picture cut out of an atlas: the atlas texture, the normalised part of it and its size in pixels.</summary>
public sealed record AtlasSprite(string Name, SpriteRef Texture, Rect Source, Vector2 PixelSize);
