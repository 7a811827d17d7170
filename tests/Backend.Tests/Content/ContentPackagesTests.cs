/*
 * Checks that ContentPackages.Build zips a map folder and leaves the zip alone while the folder is
 * unchanged. Build runs three times over the same folders: the second run is judged by the zip's
 * write time, the third by the content of the packed file.
 */
using System.IO.Compression;
using backend.content;
using backend.tests.support;
using Microsoft.Extensions.Logging.Abstractions;

namespace backend.tests.content;

public sealed class ContentPackagesTests
{
    [Fact]
    public void A_package_is_rebuilt_only_when_its_folder_changed()
    {
        using var temp = new TempDirectory();
        string map = Path.Combine(temp.Path, "assets", "maps", "map2");
        Directory.CreateDirectory(map);
        string music = Path.Combine(map, "Music.wav");
        File.WriteAllText(music, "first");
        string output = Path.Combine(temp.Path, "content");

        var packages = ContentPackages.Build(Path.Combine(temp.Path, "assets"), output, NullLogger.Instance);
        Assert.True(packages.TryGet("map2", out string zip));
        DateTime built = File.GetLastWriteTimeUtc(zip);

        ContentPackages.Build(Path.Combine(temp.Path, "assets"), output, NullLogger.Instance);
        Assert.Equal(built, File.GetLastWriteTimeUtc(zip));

        File.WriteAllText(music, "second");
        // The stamp is set a minute past the zip's, so the source is plainly newer even where file
        // times are coarse.
        File.SetLastWriteTimeUtc(music, built.AddMinutes(1));
        ContentPackages.Build(Path.Combine(temp.Path, "assets"), output, NullLogger.Instance);
        using var archive = ZipFile.OpenRead(zip);
        using var reader = new StreamReader(archive.GetEntry("Music.wav")!.Open());
        Assert.Equal("second", reader.ReadToEnd());
    }
}
