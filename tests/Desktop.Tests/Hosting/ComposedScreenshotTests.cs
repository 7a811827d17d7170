using engine.raylib.window;
using Raylib_cs;

namespace desktop.tests.hosting;

/// <summary>
/// The real screens in a window: every screenshot of a composed frame (only the changed pixels drawn again) is also
/// drawn with every command and no cached texture, and the two must agree pixel for pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ComposedScreenshotTests : IDisposable
{
    /// <summary>Per channel; room for a filtering difference of a step or two, no more.</summary>
    private const int Tolerance = 2;

    /// <summary>
    /// Single pixels where a sub-pixel edge was filtered differently in the two drawings (seen once in a few runs
    /// under load, a step of 13 on one pixel); anything a player could see, a stale ball or number, is hundreds.
    /// </summary>
    private const int StrayPixels = 16;

    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-composed-");

    public void Dispose() => work.Delete(recursive: true);

    [DisplayFact]
    public void The_splash_and_the_new_guest_popup_look_the_same_composed()
    {
        AssertComposedMatchesDirect(
            "Splash",
            [],
            "wait-object Splash/SignIn/GuestPlay",
            "wait 1",
            "screenshot {splash}",
            "click Splash/SignIn/GuestPlay",
            "wait-object Splash/PoupupHolder/EditProfile/Card/Save",
            "wait 1",
            "screenshot {popup}",
            "quit");
    }

    [DisplayFact]
    public void The_map_looks_the_same_composed()
    {
        AssertComposedMatchesDirect("Map", [], "wait-scene Map", "wait 2", "screenshot {map}", "wait 0.5", "screenshot {map-later}", "quit");
    }

    [DisplayFact]
    public void The_level_lobby_looks_the_same_composed()
    {
        AssertComposedMatchesDirect(
            "Level",
            ["--backend-settings", FindRepoFile("scripts/fast-match.settings.json")],
            "timeout 40",
            "wait-object Level/**/TicketShop/Items/2/Buy",
            "wait 1",
            "screenshot {lobby}",
            "quit");
    }

    /// <summary>The match screen at its busiest: four tickets, a ball every 100 ms, daubs and hints, with no server to wait for.</summary>
    [DisplayFact]
    public void A_match_in_play_looks_the_same_composed()
    {
        AssertComposedMatchesDirect("MatchBench", [], "wait-scene MatchBench", "wait 3", "screenshot {match}", "wait 0.7", "screenshot {match-later}", "quit");
    }

    [DisplayFact]
    public void The_game_over_panels_look_the_same_composed()
    {
        AssertComposedMatchesDirect("Powerups", [], "timeout 40", "wait-object Powerups/GameOver/Screen/Main", "wait 2", "screenshot {game-over}", "quit");
    }

    /// <summary>Runs the scene with a script whose "{name}" screenshots land in the work folder, then compares each with its direct copy.</summary>
    private void AssertComposedMatchesDirect(string scene, string[] extra, params string[] steps)
    {
        var shots = new List<string>();
        var lines = steps.Select(step =>
        {
            if (!step.StartsWith("screenshot {", StringComparison.Ordinal))
            {
                return step;
            }

            var path = Path.Combine(work.FullName, step["screenshot {".Length..^1] + ".png");
            shots.Add(path);
            return "screenshot " + path;
        }).ToArray();
        var script = Path.Combine(work.FullName, scene + ".txt");
        File.WriteAllLines(script, lines);
        var error = new StringWriter();
        Environment.SetEnvironmentVariable("BINGO_SCREENSHOT_DIRECT", "1");
        int code;
        try
        {
            code = DesktopApp.Run(
                ["--data-dir", Path.Combine(work.FullName, "data-" + scene), "--size", "1280x720", "--scene", scene, "--script", script, .. extra],
                new StringWriter(),
                error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("BINGO_SCREENSHOT_DIRECT", null);
        }

        Assert.True(code == 0, error.ToString());
        foreach (var shot in shots)
        {
            var direct = RaylibWindowHost.DirectScreenshotPath(shot);
            Assert.True(File.Exists(direct), $"{Path.GetFileName(shot)} was not composed, so there is nothing to compare.");
            var (different, first) = CompareImages(shot, direct);
            Assert.True(different <= StrayPixels, $"{Path.GetFileName(shot)}: {different} pixels differ from the direct drawing, the first at {first}.");
        }
    }

    private static (int Different, string First) CompareImages(string composedPath, string directPath)
    {
        var composed = Raylib.LoadImage(composedPath);
        var direct = Raylib.LoadImage(directPath);
        try
        {
            Assert.Equal((direct.Width, direct.Height), (composed.Width, composed.Height));
            var different = 0;
            var first = "-";
            for (var y = 0; y < composed.Height; y++)
            {
                for (var x = 0; x < composed.Width; x++)
                {
                    var a = Raylib.GetImageColor(composed, x, y);
                    var b = Raylib.GetImageColor(direct, x, y);
                    if (Math.Abs(a.R - b.R) > Tolerance || Math.Abs(a.G - b.G) > Tolerance || Math.Abs(a.B - b.B) > Tolerance)
                    {
                        if (different++ == 0)
                        {
                            first = $"({x}, {y}): composed {a.R},{a.G},{a.B} against {b.R},{b.G},{b.B}";
                        }
                    }
                }
            }

            return (different, first);
        }
        finally
        {
            Raylib.UnloadImage(composed);
            Raylib.UnloadImage(direct);
        }
    }

    private static string FindRepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException($"{relative} not found above {AppContext.BaseDirectory}.");
    }
}
