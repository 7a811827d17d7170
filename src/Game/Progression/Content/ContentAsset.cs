using engine.assets;
using engine.audio;
using engine.rendering;

namespace veltrane.tambola;

/// <summary>One asset of a content package: a sound, a single picture or an atlas of named pictures.</summary>
public sealed record ContentAsset(string Name, AudioClip? Clip = null, SpriteRef Picture = default, SpriteAtlas? Atlas = null)
{
    public bool IsAudio => Clip is not null;

    public bool IsPicture => !Picture.IsNone;

    public bool IsAtlas => Atlas is not null;
}
