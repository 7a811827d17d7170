/*
 * Checks the desktop platform layer: which addresses it agrees to open, how the launch is set up,
 * and the rights on its data folder; also the ranges and repeatability of the random generator.
 * The platform tests use a fresh temporary folder and delete it in a finally block, so a failed
 * assertion leaves nothing behind.
 */
using System.Diagnostics;
using engine;

namespace Engine.Tests.Platform;

public sealed class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened_and_passed_as_a_single_argument(string url, bool opened)
    {
        var launched = new List<ProcessStartInfo>();
        var directory = Path.Combine(Path.GetTempPath(), "bingo-platform-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The last argument takes the place of the real launch: start requests are collected
            // in the list, and no browser opens.
            var platform = new DesktopPlatform(new Log(), directory, "2.0.0", launched.Add);
            Assert.Equal(opened, platform.OpenUrl(url));
            Assert.Equal(opened ? 1 : 0, launched.Count);
            if (opened && !OperatingSystem.IsWindows())
            {
                Assert.False(launched[0].UseShellExecute);
                Assert.Equal([new Uri(url).AbsoluteUri], launched[0].ArgumentList);
            }
        }
        finally
        {
            // Delete throws if the folder is missing, so this also relies on the constructor
            // having created it, even for refused addresses.
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void The_data_folder_it_creates_is_for_its_owner_only()
    {
        // Unix file modes cannot be read on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var directory = Path.Combine(Path.GetTempPath(), "bingo-platform-" + Guid.NewGuid().ToString("N"));
        try
        {
            _ = new DesktopPlatform(new Log(), directory);
            Assert.Equal(OwnerOnly.DirectoryMode, File.GetUnixFileMode(directory));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Random_integer_ranges_exclude_the_top_and_float_ranges_stay_within_both_ends()
    {
        // A fixed seed makes the 2000 draws repeatable. They must yield all of 0 to 7 and never 8.
        var random = new GameRandom(7);
        var ints = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            ints.Add(random.Range(0, 8));
        }

        Assert.Equal(Enumerable.Range(0, 8), ints.Order());
        // An empty range returns its lower end instead of throwing.
        Assert.Equal(3, random.Range(3, 3));
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(-1f, 1f);
            Assert.InRange(value, -1f, 1f);
        }

        // Two generators with the same seed must start with the same number.
        var replay = new GameRandom(42);
        var first = new GameRandom(42);
        Assert.Equal(first.Range(0, 1000), replay.Range(0, 1000));
    }
}
