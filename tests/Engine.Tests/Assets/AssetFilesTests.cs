/*
 * Checks how asset keys become file paths, how a picture's pixel size is found, and how an atlas
 * description turns into named sprites. The tests share a temporary root holding an "assets" and a
 * "data" folder; TestPng fills the data folder with pictures of known size, and a fresh AssetFiles
 * reads them back. The atlas tests go one layer up: SpriteAtlas asks AssetFiles for the texture,
 * and an Image then takes its native size from the sprite. xUnit builds a new instance for each
 * test case, so each has its own root, which Dispose deletes with its contents.
 */
using System.Numerics;
using engine;
using engine.assets;
using engine.rendering;
using engine.ui;

namespace Engine.Tests.Assets;

public sealed class AssetFilesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("assetfiles-").FullName;

    private string Assets => Path.Combine(root, "assets");

    private string Data => Path.Combine(root, "data");

    /// <summary>
    /// Plain keys are looked up in the assets folder and "data:" keys in the data folder. A key is
    /// refused when it climbs out with "..", even into the other valid folder, when it is absolute,
    /// or when nothing follows the prefix.
    /// </summary>
    [Theory]
    [InlineData("sprites/a.png", true, "assets/sprites/a.png")]
    [InlineData("data:content/map3/Pieces.png", true, "data/content/map3/Pieces.png")]
    [InlineData("data:../assets/sprites/a.png", false, "")]
    [InlineData("../data/x.png", false, "")]
    [InlineData("data:/etc/passwd", false, "")]
    [InlineData("data:", false, "")]
    [InlineData("", false, "")]
    public void Keys_resolve_below_their_own_folder_only(string key, bool resolves, string expected)
    {
        var files = new AssetFiles(Assets, Data);
        Assert.Equal(resolves, files.TryResolve(key, out var path));
        if (resolves)
        {
            Assert.Equal(Path.Combine(root, expected), path);
        }
    }

    [Fact]
    public void Png_size_is_read_from_the_header_and_anything_else_is_refused()
    {
        TestPng.Write(Path.Combine(Data, "pic.png"), 37, 19);
        // At 41 bytes this text is longer than a PNG signature plus IHDR chunk (33 bytes), so it
        // must be refused for its content and not for being too short.
        File.WriteAllText(Path.Combine(Data, "not.png"), "GIF89a and more bytes than a header needs");
        var files = new AssetFiles(Assets, Data);

        Assert.True(files.TryGetPixelSize(SpriteRef.FromDataFile("pic.png"), out var size));
        Assert.Equal(new Vector2(37, 19), size);
        Assert.False(files.TryGetPixelSize(SpriteRef.FromDataFile("not.png"), out _));
        Assert.False(files.TryGetPixelSize(SpriteRef.FromDataFile("missing.png"), out _));
    }

    [Fact]
    public void Native_size_of_an_atlas_picture_is_its_rectangle_and_an_unknown_sprite_keeps_the_size()
    {
        var folder = Path.Combine(Data, "content", "map1");
        TestPng.Write(Path.Combine(folder, "Pieces.png"), 256, 128);
        File.WriteAllText(Path.Combine(folder, "Pieces.atlas.json"),
            """{"texture": "Pieces.png", "sprites": [{"name": "2_Locked", "x": 128, "y": 64, "width": 128, "height": 64}]}""");
        using var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = Data });
        var files = new AssetFiles(Assets, Data);
        host.Context.SetService(files);

        Assert.True(SpriteAtlas.TryLoad(files, "data:content/map1/Pieces.atlas.json", out var atlas, out var error), error);
        Assert.True(atlas!.TryGet("2_Locked", out var piece));
        // The source rectangle is in fractions of the texture: x 128/256, y 64/128, width 128/256
        // and height 64/128 all give 0.5.
        Assert.Equal(new Rect(0.5f, 0.5f, 0.5f, 0.5f), piece.Source);

        var image = new GameObject("Piece", host.Context).AddComponent<Image>();
        image.SetSprite(piece);
        Assert.True(image.SetNativeSize());
        Assert.Equal(new Vector2(128, 64), image.Transform.Size);

        // A size unlike the sprite's 128 by 64 shows that the failed call below leaves the
        // transform alone.
        image.Transform.Size = new Vector2(10, 10);
        image.Sprite = SpriteRef.FromDataFile("nothing.png");
        Assert.False(image.SetNativeSize());
        Assert.Equal(new Vector2(10, 10), image.Transform.Size);
    }

    [Theory]
    [InlineData("""{"texture": "../../secret.png", "sprites": []}""", "beside")]
    [InlineData("""{"texture": "Pieces.png", "sprites": [{"name": "1_Locked", "x": 200, "y": 0, "width": 128, "height": 128}]}""", "outside")]
    [InlineData("""{"texture": "Pieces.png", "sprites": [{"x": 0, "y": 0, "width": 8, "height": 8}]}""", "needs a name")]
    [InlineData("""{"sprites": []}""", "texture")]
    [InlineData("""{"texture": "Gone.png", "sprites": []}""", "missing")]
    [InlineData("not json", "JSON")]
    public void A_bad_atlas_description_is_refused_with_a_reason(string json, string reason)
    {
        // The picture is 256 wide, so the "1_Locked" case, which spans x 200 to 328, falls outside
        // it.
        TestPng.Write(Path.Combine(Data, "Pieces.png"), 256, 128);
        var files = new AssetFiles(Assets, Data);
        Assert.False(SpriteAtlas.TryParse(json, SpriteRef.DataPrefix, files, out var atlas, out var error));
        Assert.Null(atlas);
        Assert.Contains(reason, error);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
