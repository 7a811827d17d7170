/*
 * Tests the script steps that act on many objects or repeat, from parsing through to clicks on a
 * live headless UI. Board lays out buttons and called numbers, and Run parses a script, attaches a
 * runner to the host and steps frames until it finishes. Results are read from the click list, the
 * exit code and the failure message. The last tests cover the path patterns those steps rely on,
 * first over an object tree and then name by name.
 */
using Engine.Tests.UI;
using engine;
using engine.automation;
using engine.ui;

namespace Engine.Tests.Automation;

/// <summary>The steps that act on groups of objects and repeat: click-all (with its text filter) and repeat-until.</summary>
public class AutomationLoopTests
{
    /// <summary>
    /// The timeout is the runner's starting limit for a step; a "timeout" line in the script
    /// replaces it. RunUntil has its own limit of 60, so a stuck script cannot hang the test.
    /// </summary>
    private static AutomationRunner Run(UiScene ui, string script, float timeout = 2f)
    {
        var runner = new AutomationRunner(ui.Host.Context, AutomationScript.Parse(script, "loop.txt"), new HeadlessScreenshotter(), timeout).Attach();
        ui.Host.RunUntil(() => runner.IsFinished, 60);
        return runner;
    }

    /// <summary>A row of numbered buttons under "Grid" and a row of called numbers under "Balls".</summary>
    private static List<string> Board(UiScene ui, int[] cells, int[] called)
    {
        // Every button adds its name to this list when clicked, so the list shows which buttons
        // were hit, in what order and how often.
        var clicks = new List<string>();
        var grid = ui.Add("Grid", null, 0, 200, 1600, 100);
        for (var i = 0; i < cells.Length; i++)
        {
            var (node, _, _) = ui.AddButton($"0_B_{cells[i]}", grid, -700 + (i * 150), 0, 120, 80, clicks);
            new GameObject("Text", node).AddComponent<Text>().Value = cells[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var balls = ui.Add("Balls", null, 0, -200, 1600, 100);
        for (var i = 0; i < called.Length; i++)
        {
            var ball = ui.Add("Ball" + i, balls, -700 + (i * 150), 0, 100, 100);
            // The padding spaces make the text filter prove that it ignores surrounding blanks: "
            // 12 " has to match the cell text "12".
            new GameObject("Number", ball).AddComponent<Text>().Value = " " + called[i] + " ";
        }

        return clicks;
    }

    [Fact]
    public void Click_all_clicks_every_live_match_once_and_the_text_filter_keeps_the_called_numbers()
    {
        using var ui = new UiScene();
        // Cells 3, 12 and 9 have called numbers, but 9 gets hidden next, so the filter should
        // leave only 3 and 12. The called 75 has no cell.
        var clicks = Board(ui, [3, 7, 12, 40, 61, 9], [12, 3, 75, 9]);
        // A ball kept for reuse, see-through: its number is not on screen.
        ui.Host.Scenes.Find("Canvas/Balls/Ball3")!.AddComponent<CanvasGroup>().Alpha = 0f;
        ui.Host.Scenes.Find("Canvas/Grid/0_B_61")!.GetComponent<Button>()!.Interactable = false;

        // Both cells get a Glow child, but the one under 7 is inactive, so "with Glow" may select
        // only 40.
        new GameObject("Glow", ui.Host.Scenes.Find("Canvas/Grid/0_B_40")!);
        new GameObject("Glow", ui.Host.Scenes.Find("Canvas/Grid/0_B_7")!).SetActive(false);

        var runner = Run(ui, """
            click-all Canvas/Grid/* text-of Canvas/**/Number
            click-all Canvas/Grid/0_B_3
            click-all Canvas/Grid/0_B_7
            click-all Canvas/Grid/0_B_6*
            click-all Canvas/Nothing/*
            click-all Canvas/** with Glow
            """);

        Assert.Equal(0, runner.ExitCode);
        // Text filter: 3 and 12 are called; then the one-digit names; the non-interactable 61 is skipped; no match
        // is no error; only the live glow counts.
        Assert.Equal(["0_B_3", "0_B_12", "0_B_3", "0_B_7", "0_B_40"], clicks);
    }

    [Fact]
    public void Repeat_until_plays_its_body_until_the_object_is_live_and_fails_when_it_never_is()
    {
        using var ui = new UiScene();
        var done = ui.Add("Done", null, 0, 0, 10, 10);
        done.SetActive(false);
        var presses = 0;
        var (_, button, _) = ui.AddButton("Press", null, 0, -300);
        // Only the third press activates Done; later presses change nothing, which lets the second
        // script below switch it off for good.
        button.OnClick.AddListener(() =>
        {
            if (++presses == 3)
            {
                done.SetActive(true);
            }
        });

        // The condition is checked between rounds, not inside one. Each round presses twice, by
        // click and by click-all, so Done goes live on press 3, the round still finishes with
        // press 4, and then the loop ends. Either "or" pattern is enough, and the inner loop ends
        // at once because Press is already live.
        var runner = Run(ui, """
            wait-object Canvas/P*
            repeat-until Canvas/Nowhere or Canvas/D?ne
              click Canvas/**/Press
              click-all Canvas/Pr*
              repeat-until Canvas/Press
              end
            end
            """);

        Assert.Equal(0, runner.ExitCode);
        Assert.Equal(4, presses);

        done.SetActive(false);
        button.Interactable = false;
        // With the button disabled nothing can activate Done, so the loop runs into the 1 s limit
        // set on the script's first line, not the 2 s given by Run.
        runner = Run(ui, """
            timeout 1
            repeat-until Canvas/Done
              key Enter
            end
            """);
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("line 2 (repeat-until Canvas/Done): object \"Canvas/Done\" is inactive after 1 s of repeating", runner.Message);
    }

    [Theory]
    [InlineData("end", "loop.txt:1: end without a repeat-until")]
    [InlineData("repeat-until A\nwait 1", "loop.txt:1: repeat-until without an end")]
    [InlineData("repeat-until A\nrepeat-until B\nend", "loop.txt:1: repeat-until without an end")]
    [InlineData("click-all", "click-all needs a path pattern")]
    [InlineData("click-all A/* text-of ", "click-all needs a path pattern")]
    [InlineData("click-all A/* with", "click-all needs a path pattern")]
    [InlineData("click-all A/* B/*", "click-all needs a path pattern")]
    [InlineData("end now", "end takes no argument")]
    public void Unpaired_loops_and_incomplete_click_all_steps_are_reported_with_their_line(string script, string expected)
    {
        var e = Assert.Throws<AutomationParseException>(() => AutomationScript.Parse(script, "loop.txt"));
        Assert.Contains(e.Errors, line => line.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Level/**/Cell", new[] { "Level/Cell", "Level/A/Cell", "Level/A/B/Cell" })]
    [InlineData("Level/*/Cell", new[] { "Level/A/Cell" })]
    [InlineData("Level/**", new[] { "Level/Cell", "Level/A", "Level/A/Cell", "Level/A/B", "Level/A/B/Cell" })]
    [InlineData("**/B/*", new[] { "Level/A/B/Cell" })]
    public void A_double_star_segment_stands_for_any_depth_and_names_each_object_once(string pattern, string[] expected)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Level", host.Context);
        new GameObject("Cell", root);
        var a = new GameObject("A", root);
        new GameObject("Cell", a);
        var b = new GameObject("B", a);
        new GameObject("Cell", b);
        var hidden = new GameObject("Hidden", b);
        new GameObject("Cell", hidden);
        // Hidden and the Cell below it must be missing from every expected list, since only active
        // objects count.
        hidden.SetActive(false);

        var found = new List<GameObject>();
        new ScenePathPattern(pattern).FindActive(host.Scenes, found);

        // Both sides are sorted, so the search order is free, but an object found twice would
        // still fail the comparison.
        Assert.Equal(expected.Order(), found.Select(o => o.Path).Order());
    }

    /// <summary>
    /// The pattern has to cover the whole name, with case respected: "*_7" fails on "0_B_71"
    /// because of the trailing 1, and "?" takes exactly one character, so "?_B_*" fails on
    /// "10_B_7".
    /// </summary>
    [Theory]
    [InlineData("*", "", true)]
    [InlineData("0_*", "0_B_7", true)]
    [InlineData("*_1?", "0_B_17", true)]
    [InlineData("*_7", "0_B_71", false)]
    [InlineData("?_B_*", "10_B_7", false)]
    [InlineData("T*t*", "Ticket", true)]
    [InlineData("Ticket", "ticket", false)]
    public void Wildcards_match_within_one_name(string pattern, string name, bool matches)
    {
        Assert.Equal(matches, ScenePathPattern.NameMatches(pattern, name));
    }
}
