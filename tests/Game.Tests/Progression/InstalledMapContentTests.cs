/*
 * Checks the shipped art of each map against the shipped map table. The test loads the table with
 * MapHelper, then for each entry compares the sprite atlas, the strip it cuts and the level
 * background with the piece count in that entry. Pixel sizes come from the image files, while
 * sprite positions are fractions of the strip.
 */
using System.Numerics;
using engine.assets;
using engine.rendering;
using veltrane.tambola;

namespace Game.Tests.Progression;

public sealed class InstalledMapContentTests
{
    [Fact]
    public void Every_map_ships_its_pieces_as_a_strip_of_unlocked_over_locked_and_a_wide_background()
    {
        Assert.True(MapHelper.TryLoad(RepositoryPaths.Asset("data", MapHelper.FILE_NAME), out var maps, out var error), error);
        var files = new AssetFiles(RepositoryPaths.Asset(), null);
        var piece = PuzzlePieceSprites.NaturalSize;

        Assert.All(maps.mapItems, map =>
        {
            var folder = $"maps/map{map.MapIndex}/";
            Assert.True(SpriteAtlas.TryLoad(files, folder + "Pieces.atlas.json", out var atlas, out var atlasError), atlasError);
            Assert.Equal(2 * map.TotalPuzzlePiece, atlas!.Sprites.Count);

            // Without loaded content the client cuts the strip by fractions: piece n is column n of TotalPuzzlePiece.
            Assert.True(files.TryGetPixelSize(atlas.Texture, out var strip));
            Assert.Equal(new Vector2(map.TotalPuzzlePiece * piece.X, 2 * piece.Y), strip);
            for (var n = 0; n < map.TotalPuzzlePiece; n++)
            {
                Assert.True(atlas.TryGet($"{n + 1}_Unlocked", out var unlocked));
                Assert.True(atlas.TryGet($"{n + 1}_Locked", out var locked));
                Assert.Equal((piece, piece), (unlocked.PixelSize, locked.PixelSize));
                // Fractions of the strip, not pixels: with 6 pieces, n = 2 starts at 2/6 and is
                // 1/6 wide. Unlocked takes the row at y 0, locked the row at 0.5.
                Assert.Equal(new Rect((float)n / map.TotalPuzzlePiece, 0f, 1f / map.TotalPuzzlePiece, 0.5f), unlocked.Source);
                Assert.Equal(new Rect((float)n / map.TotalPuzzlePiece, 0.5f, 1f / map.TotalPuzzlePiece, 0.5f), locked.Source);
            }

            Assert.True(files.TryGetPixelSize(folder + "LevelBackground.png", out var background));
            Assert.InRange(background.X, 1280f, 3840f);
            // Cross-multiplied 16:9 test that avoids a division: 1920 x 9 and 1080 x 16 are both
            // 17280.
            Assert.Equal(background.X * 9f, background.Y * 16f);
        });
    }
}
