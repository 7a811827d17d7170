/*
 * Checks how AssetLocator turns a key into a path and which keys it refuses. Plain keys are
 * measured against the assets root and "data:" keys against a separate data root, which exists
 * only on a locator made with WithDataRoot. The temporary roots are never created here; only the
 * last test looks at real files.
 */
using engine.raylib.assets;

namespace engine.raylib.tests.assets;

/// <summary>Asset keys resolving inside the assets folder only.</summary>
public sealed class AssetLocatorTests
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "bingo-assets");

    /// <summary>
    /// Parent steps are judged by where they end: "fonts/../sprites/ball.png" comes back inside the
    /// root, while "sprites/../../secret.txt" ends one level above it.
    /// </summary>
    [Theory]
    [InlineData("sprites/ball.png", true)]
    [InlineData("fonts/../sprites/ball.png", true)]
    [InlineData("../secret.txt", false)]
    [InlineData("sprites/../../secret.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    public void Keys_resolve_only_to_files_inside_the_assets_folder(string key, bool allowed)
    {
        var locator = new AssetLocator(Root);
        Assert.Equal(allowed, locator.TryResolve(key, out var path));
        if (allowed)
        {
            Assert.StartsWith(locator.Root + Path.DirectorySeparatorChar, path, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_sibling_folder_sharing_the_root_name_prefix_is_outside()
    {
        // The key resolves beside the root to a path that begins with the root's own text, so a
        // prefix check without a trailing separator would let it through.
        var locator = new AssetLocator(Root);
        Assert.False(locator.TryResolve("../bingo-assets-other/x.png", out _));
    }

    [Theory]
    [InlineData("data:content/map2/Music.wav", true)]
    [InlineData("data:../bingo-assets/sprites/ball.png", false)]
    [InlineData("data:/etc/passwd", false)]
    public void Data_keys_resolve_inside_the_data_directory_only(string key, bool allowed)
    {
        var data = Path.Combine(Path.GetTempPath(), "bingo-data");
        var locator = new AssetLocator(Root).WithDataRoot(data);
        Assert.Equal(allowed, locator.TryResolve(key, out var path));
        if (allowed)
        {
            Assert.Equal(Path.Combine(data, "content", "map2", "Music.wav"), path);
        }

        // Without a data root the same key is refused rather than looked up among the assets.
        Assert.False(new AssetLocator(Root).TryResolve("data:content/map2/Music.wav", out _));
    }

    [Fact]
    public void The_default_locator_finds_the_repository_assets_with_the_bundled_font()
    {
        var locator = AssetLocator.FindDefault();
        Assert.True(locator.TryResolve("fonts/DejaVuSans.ttf", out var font));
        Assert.True(File.Exists(font));
    }
}
