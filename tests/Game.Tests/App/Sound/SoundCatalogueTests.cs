/*
 * Holds the sound catalogue to the audio files in the repository and to the ranges its lookups
 * accept. A catalogue key is a path with forward slashes that begins with "audio/", so the first
 * test can turn disk paths into keys for the comparison and then keys back into paths to inspect
 * each file. The other tests touch no files and only call the lookups, at and just past their
 * limits.
 */
using veltrane.tambola;

namespace Game.Tests.App.Sound;

public sealed class SoundCatalogueTests
{
    private static readonly string AudioRoot = RepositoryPaths.Asset("audio");

    [Fact]
    public void Every_catalogued_clip_is_a_small_ogg_file_and_every_file_is_catalogued()
    {
        var catalogued = SoundCatalogue.All.Select(c => c.Key).ToList();
        Assert.Equal(catalogued.Count, catalogued.Distinct().Count());

        // Backslashes become slashes so that paths listed on Windows equal the keys.
        var files = Directory.EnumerateFiles(AudioRoot, "*", SearchOption.AllDirectories)
            .Select(f => "audio/" + Path.GetRelativePath(AudioRoot, f).Replace('\\', '/'))
            .ToHashSet();
        // Both sides are sorted, so a key without a file and a file without a key each fail here.
        Assert.Equal(catalogued.Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));

        foreach (var key in catalogued)
        {
            var path = RepositoryPaths.Asset(key.Split('/'));
            var header = new byte[4];
            using (var stream = File.OpenRead(path))
            {
                // Throws if the file holds fewer than four bytes, so an empty file fails before
                // the signature check.
                stream.ReadExactly(header);
            }

            Assert.True("OggS"u8.SequenceEqual(header), $"{key} is not an Ogg file");
            // Music may take 200,000 bytes and other clips 20,000, with both limits included.
            var limit = key.StartsWith("audio/music/", StringComparison.Ordinal) ? 200_000 : 20_000;
            Assert.InRange(new FileInfo(path).Length, 1_000, limit);
        }
    }

    [Fact]
    public void Lookups_by_number_count_and_rank_stay_in_range()
    {
        Assert.Equal("audio/voice/numbers/01.ogg", SoundCatalogue.NumberFor(1)!.Key);
        Assert.Equal("audio/voice/numbers/75.ogg", SoundCatalogue.NumberFor(75)!.Key);
        Assert.Null(SoundCatalogue.NumberFor(0));
        Assert.Null(SoundCatalogue.NumberFor(76));

        Assert.Equal("audio/voice/bingos_left/0.ogg", SoundCatalogue.BingosLeftFor(0)!.Key);
        Assert.Equal("audio/voice/bingos_left/9.ogg", SoundCatalogue.BingosLeftFor(9)!.Key);
        Assert.Null(SoundCatalogue.BingosLeftFor(10));
        Assert.Null(SoundCatalogue.BingosLeftFor(-1));

        Assert.Equal("audio/voice/rank/3.ogg", SoundCatalogue.RankFor(3)!.Key);
        Assert.Null(SoundCatalogue.RankFor(0));
        Assert.Null(SoundCatalogue.RankFor(4));

        Assert.Equal(["audio/voice/letters/b.ogg", "audio/voice/letters/o.ogg"], [SoundCatalogue.Letters[0].Key, SoundCatalogue.Letters[4].Key]);
    }

    /// <summary>
    /// Odd maps expect tune 0 and even ones tune 1, so 12 gives 1; map 0 breaks the pattern and
    /// expects 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(12, 1)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void Maps_take_the_level_tunes_in_turn(int map, int tune)
    {
        Assert.Same(SoundCatalogue.LevelMusic[tune], SoundCatalogue.LevelMusicFor(map));
    }
}
