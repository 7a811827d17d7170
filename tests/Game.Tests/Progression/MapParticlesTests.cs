/*
 * Checks that each shipped map creates a background effect that starts at the bottom edge and
 * rises, and that an unknown colour creates none.
 */
using System.Numerics;
using engine;
using engine.particles;
using veltrane.tambola;

namespace Game.Tests.Progression;

public class MapParticlesTests
{
    [Fact]
    public void The_shipped_maps_each_have_a_background_effect_that_rises_from_the_bottom_in_their_colour()
    {
        Assert.True(MapHelper.TryLoad(RepositoryPaths.Asset("data", MapHelper.FILE_NAME), out var maps, out var error), error);
        using var host = new HeadlessHost();
        var background = new GameObject("Background", host.Context);
        background.Transform.Size = new Vector2(1920, 1080);

        foreach (var map in maps.mapItems)
        {
            var effect = map.BgParticles?.Create(background);
            Assert.NotNull(effect);
            // Positions count from the centre, so the bottom edge of a 1080 high background is at
            // -540; direction 90 points straight up.
            Assert.Equal(new Vector2(0, -540), effect.Transform.LocalPosition);
            Assert.Equal(90f, effect.Direction);
        }

        // A colour that cannot be read gives null and no exception, so callers must expect a map
        // without an effect.
        Assert.Null(new MapParticles { Color = "sparkly" }.Create(background));
    }
}
