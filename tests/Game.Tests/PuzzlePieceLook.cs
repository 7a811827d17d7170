using engine;
using engine.rendering;
using engine.ui;
using veltrane.tambola;

namespace Game.Tests;

/// <summary>What an image showing one of the current map's pieces draws, to compare boards against.</summary>
internal static class PuzzlePieceLook
{
    public static (SpriteRef Sprite, Rect Source) Unlocked(GameObject scratch, int index)
    {
        var probe = new GameObject("Probe", scratch).AddComponent<Image>();
        PuzzlePieceSprites.Show(probe, index, unlocked: true);
        var look = (probe.Sprite, probe.SourceRect);
        PuzzlePieceSprites.Show(probe, index, unlocked: false);
        Assert.NotEqual(look, (probe.Sprite, probe.SourceRect));
        GameObject.Destroy(probe.GameObject);
        return look;
    }
}
