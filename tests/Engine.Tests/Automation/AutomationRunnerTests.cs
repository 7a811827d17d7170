/*
 * Runs whole automation scripts against a headless UI and checks both their effects and the way
 * they fail. Game registers two scenes and loads the first; Run parses a script, attaches a runner
 * and steps the host until the runner finishes. Scene callbacks write to a shared log, which shows
 * what the simulated input really triggered. Failing scripts are judged by exit code and by a
 * message that names the file, line, step and reason.
 */
using Engine.Tests.UI;
using engine;
using engine.automation;
using engine.ui;

namespace Engine.Tests.Automation;

public class AutomationRunnerTests
{
    /// <summary>A "Menu" scene with a Play button that opens a "Game" scene holding a name field.</summary>
    private static (UiScene Ui, List<string> Log) Game()
    {
        // The caller disposes the returned UiScene. Its log outlives scene changes, so entries
        // from Menu and Game end up in one list in the order they happened.
        var ui = new UiScene();
        var log = new List<string>();
        ui.Host.Scenes.Register("Menu", scene =>
        {
            var root = scene.CreateRoot("Menu");
            root.Transform.Size = new(1920, 1080);
            var play = new GameObject("Play", root);
            play.Transform.Size = new(300, 100);
            play.AddComponent<Image>();
            var label = new GameObject("Label", play);
            label.AddComponent<Text>().Value = "Play";
            play.AddComponent<Button>().OnClick.AddListener(() =>
            {
                log.Add("play");
                ui.Host.Scenes.LoadScene("Game");
            });
        });
        ui.Host.Scenes.Register("Game", scene =>
        {
            var root = scene.CreateRoot("Game");
            var field = new GameObject("Name", root);
            field.Transform.Size = new(400, 80);
            field.AddComponent<Image>();
            var input = field.AddComponent<InputField>();
            input.TextComponent = new GameObject("Text", field).AddComponent<Text>();
            input.OnSubmit.AddListener(text => log.Add("name:" + text));
        });
        ui.Host.Scenes.LoadScene("Menu");
        // LoadScene only takes effect during a frame, so one step is needed before Menu and its
        // objects can be found.
        ui.Host.Step();
        return (ui, log);
    }

    /// <summary>
    /// The 2 s default is the limit for a step that cannot succeed, and it shows up in failure
    /// messages as "after 2 s".
    /// </summary>
    private static AutomationRunner Run(UiScene ui, string script, IScreenshotter? screenshotter = null, float timeout = 2f)
    {
        var runner = new AutomationRunner(ui.Host.Context, AutomationScript.Parse(script, "flow.txt"), screenshotter ?? new HeadlessScreenshotter(), timeout).Attach();
        ui.Host.RunUntil(() => runner.IsFinished, 60);
        return runner;
    }

    [Fact]
    public void A_script_clicks_a_button_waits_for_the_scene_types_and_quits()
    {
        var (ui, log) = Game();
        using var _ = ui;
        var shots = new HeadlessScreenshotter();
        // The second wait-scene matters because Play only requests the load, and Game/Name does
        // not exist before Game is active. Clicking the field directs the typed text to it, and
        // Enter submits it, which logs "name:Ann Lee".
        var runner = Run(ui, """
            wait-scene Menu
            click Menu/Play
            wait-scene Game
            click Game/Name
            type Ann Lee
            key Enter
            screenshot shots/game.png
            wait 0.5
            quit
            """, shots);

        Assert.Equal(0, runner.ExitCode);
        Assert.True(runner.QuitRequested);
        Assert.True(ui.Host.Context.QuitRequested);
        Assert.Equal(["play", "name:Ann Lee"], log);
        Assert.Equal(["shots/game.png"], shots.Requested);
    }

    [Theory]
    [InlineData("wait-scene Menu\nclick Menu/Missing", 2, "object \"Menu/Missing\" not found")]
    [InlineData("# comment\n\nwait-scene Elsewhere", 3, "scene \"Elsewhere\" not active")]
    [InlineData("wait-object Menu/Play/Nothing", 1, "not found")]
    public void A_step_that_cannot_be_done_ends_the_run_with_exit_code_1_naming_the_step_and_line(string script, int line, string reason)
    {
        var (ui, _) = Game();
        using var _ = ui;
        var runner = Run(ui, script);

        Assert.Equal(1, runner.ExitCode);
        Assert.Contains($"flow.txt line {line} (", runner.Message);
        Assert.Contains(reason, runner.Message);
        Assert.Contains("after 2 s", runner.Message);
        // A failed run asks the host to quit as well, although the script has no quit step.
        Assert.True(ui.Host.Context.QuitRequested);
        Assert.Contains(ui.Host.LogSink.Entries, e => e.Message == runner.Message);
    }

    [Fact]
    public void A_covered_or_disabled_button_is_not_clickable()
    {
        var (ui, log) = Game();
        using var _ = ui;
        // The overlay is added to the same root after Play and spans the full 1920 by 1080, so it
        // lies over the button and takes the pointer.
        var overlay = new GameObject("Overlay", ui.Host.Scenes.Find("Menu")!);
        overlay.Transform.Size = new(1920, 1080);
        overlay.AddComponent<Image>();
        var runner = Run(ui, "click Menu/Play");
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("covered by \"Menu/Overlay\"", runner.Message);

        // With the overlay gone, the button's own state is the only thing left to block the click.
        overlay.SetActive(false);
        ui.Host.Scenes.Find("Menu/Play")!.GetComponent<Button>()!.Interactable = false;
        runner = Run(ui, "click Menu/Play");
        Assert.Contains("not interactable", runner.Message);
        // The log covers both runs: neither refused click reached the button's listener.
        Assert.Empty(log);
    }

    [Fact]
    public void A_screenshot_the_host_cannot_take_fails_the_run()
    {
        var (ui, _) = Game();
        using var _ = ui;
        var runner = Run(ui, "screenshot out.png", new RefusingScreenshotter());
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("line 1 (screenshot out.png): screenshot failed: disk full", runner.Message);
    }

    [Fact]
    public void A_drag_step_moves_a_scroll_view()
    {
        using var ui = new UiScene();
        var view = ui.Add("View", null, 0, 0, 400, 400);
        view.AddComponent<Image>();
        var content = ui.Add("Content", view, 0, -300, 400, 1000);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        // Without inertia the content stays where the drag leaves it, so the wait in the script
        // cannot change the result.
        scroll.Inertia = false;

        var runner = Run(ui, "drag Canvas/View 0 -120\nwait 0.1");
        Assert.Equal(0, runner.ExitCode);
        // Reaching the end of a script finishes the run with exit code 0 but is not a quit
        // request; that takes a quit step.
        Assert.False(runner.QuitRequested);
        // The drag of -120 raises the content's local Y by 120, from -300 to -180, so script and
        // local Y run in opposite directions.
        Assert.Equal(-180f, content.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// Refuses every capture with a fixed reason, which the test expects to find in the runner's
    /// message.
    /// </summary>
    private sealed class RefusingScreenshotter : IScreenshotter
    {
        public bool TryCapture(string path, out string message)
        {
            message = "disk full";
            return false;
        }
    }
}
