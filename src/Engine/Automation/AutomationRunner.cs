using System.Globalization;
using System.Numerics;
using engine.input;
using engine.rendering;
using engine.ui;

namespace engine.automation;

/// <summary>
/// Plays an automation script against a running game, one step at a time, by putting pointer and key events into the
/// same input queue the window fills. Runs as a frame stage, so it works the same headless and in the window.
/// </summary>
/// <remarks>
/// A step that waits for something (a scene, an object, an object that can be clicked) fails after the time-out; a
/// failure ends the run with exit code 1 and a message naming the step and its line, and asks the platform to quit.
/// "quit" ends it with exit code 0. Time-outs and waits count real (unscaled) seconds.
/// </remarks>
public sealed class AutomationRunner
{
    /// <summary>Frames a drag takes to travel its distance, so drag handlers see movement in steps.</summary>
    public const int DragFrames = 6;

    private readonly EngineContext context;
    private readonly AutomationScript script;
    private readonly IScreenshotter screenshotter;
    private readonly InputSystem input;
    private int index;
    private int phase;
    private double stepStart;
    private Vector2 dragStart;
    private float timeout;
    private readonly List<GameObject> clickTargets = [];
    private readonly List<GameObject> textSources = [];
    private readonly List<GameObject> patternMatches = [];
    private static readonly string[] LoopAlternatives = [" or "];
    private readonly HashSet<string> shownTexts = new(StringComparer.Ordinal);
    private readonly Dictionary<int, double> loopStarts = [];
    private int clickTargetIndex;

    public AutomationRunner(EngineContext context, AutomationScript script, IScreenshotter screenshotter, float timeoutSeconds = 10f)
    {
        this.context = context ?? throw new ArgumentNullException(nameof(context));
        this.script = script ?? throw new ArgumentNullException(nameof(script));
        this.screenshotter = screenshotter ?? throw new ArgumentNullException(nameof(screenshotter));
        timeout = timeoutSeconds;
        stepStart = double.NaN;
        input = InputSystem.Of(context);
    }

    /// <summary>True once the script ended: all steps done, "quit", or a failure.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>0 on success, 1 after a failed step; null while running.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Why the run ended ("... failed at script line 3: ..."), or null while running.</summary>
    public string? Message { get; private set; }

    /// <summary>True when the script reached "quit" (rather than just running out of steps).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The step being played, or null when finished.</summary>
    public AutomationStep? CurrentStep => IsFinished || index >= script.Steps.Count ? null : script.Steps[index];

    /// <summary>Raised once when the run ends.</summary>
    public event Action<AutomationRunner>? Finished;

    /// <summary>Hooks the runner into the frame loop, ahead of input dispatch so its events apply the next frame.</summary>
    public AutomationRunner Attach()
    {
        context.AddPreUpdateStage(Tick);
        return this;
    }

    public void Detach() => context.RemovePreUpdateStage(Tick);

    /// <summary>Advances the script by what can be done this frame.</summary>
    public void Tick()
    {
        // Several instant steps (type, key, timeout) may run in one frame; anything that waits or injects a click stops the loop.
        while (!IsFinished)
        {
            if (index >= script.Steps.Count)
            {
                Finish(0, $"Automation script {script.Name} completed ({script.Steps.Count} steps).", quit: false);
                return;
            }

            var step = script.Steps[index];
            if (phase == 0 && double.IsNaN(stepStart))
            {
                stepStart = Now;
            }

            if (step.Kind == AutomationStepKind.RepeatUntil)
            {
                if (!EnterLoop(step))
                {
                    return;
                }

                continue;
            }

            if (step.Kind == AutomationStepKind.End)
            {
                // Back to the loop's check; the jump ends the frame so a body of instant steps cannot spin.
                index = step.Jump;
                phase = 0;
                stepStart = double.NaN;
                return;
            }

            if (!RunStep(step))
            {
                return;
            }

            index++;
            phase = 0;
            stepStart = double.NaN;
        }
    }

    private double Now => context.Time.RealtimeSinceStartup;

    private bool TimedOut => Now - stepStart >= timeout;

    /// <summary>Returns true when the step is complete.</summary>
    private bool RunStep(AutomationStep step)
    {
        switch (step.Kind)
        {
            case AutomationStepKind.WaitScene:
                if (context.Scenes.ActiveSceneName == step.Argument && !context.Scenes.IsLoading)
                {
                    return true;
                }

                return FailIfTimedOut(step, $"scene \"{step.Argument}\" not active (active: \"{context.Scenes.ActiveSceneName}\")");

            case AutomationStepKind.WaitObject:
                if (FindActive(step.Argument) is not null)
                {
                    return true;
                }

                return FailIfTimedOut(step, Missing(step.Argument));

            case AutomationStepKind.Click:
                return Click(step);

            case AutomationStepKind.Drag:
                return Drag(step);

            case AutomationStepKind.ClickAll:
                return ClickAll(step);

            case AutomationStepKind.Type:
                input.Queue.EnqueueText(step.Argument);
                return true;

            case AutomationStepKind.Key:
                if (step.Modifier != Key.None)
                {
                    input.Queue.Enqueue(InputEvent.KeyDown(step.Modifier));
                }

                input.Queue.EnqueueKeyPress(step.Key);
                if (step.Modifier != Key.None)
                {
                    input.Queue.Enqueue(InputEvent.KeyUp(step.Modifier));
                }

                return true;

            case AutomationStepKind.Wait:
                return Now - stepStart >= step.Number - 1e-6;

            case AutomationStepKind.Timeout:
                timeout = step.Number;
                return true;

            case AutomationStepKind.Screenshot:
                return Screenshot(step);

            case AutomationStepKind.Quit:
                Finish(0, $"Automation script {script.Name} quit at line {step.Line}.", quit: true);
                return false;

            default:
                Fail(step, "unsupported step");
                return false;
        }
    }

    private bool Click(AutomationStep step)
    {
        if (phase == 0)
        {
            if (!TryTarget(step, out var point))
            {
                return false;
            }

            input.Queue.Enqueue(InputEvent.PointerMove(point));
            input.Queue.Enqueue(InputEvent.PointerDown(point));
            dragStart = point;
            phase = 1;
            return false;
        }

        // Release a frame later, where the press was, so the pressed state is seen for one frame.
        input.Queue.Enqueue(InputEvent.PointerUp(dragStart));
        return true;
    }

    /// <summary>Leaves the loop (past its "end") once the object is live, else enters the body; false when the loop timed out.</summary>
    private bool EnterLoop(AutomationStep step)
    {
        if (!loopStarts.TryGetValue(index, out var started))
        {
            started = Now;
            loopStarts[index] = started;
        }

        if (AnyActive(step.Argument))
        {
            loopStarts.Remove(index);
            index = step.Jump + 1;
        }
        else if (Now - started >= timeout)
        {
            Fail(step, $"{MissingAll(step.Argument)} after {timeout.ToString("0.##", CultureInfo.InvariantCulture)} s of repeating");
            return false;
        }
        else
        {
            index++;
        }

        phase = 0;
        stepStart = double.NaN;
        return true;
    }

    /// <summary>Clicks the targets found when the step began, one per two frames, skipping those no longer clickable.</summary>
    private bool ClickAll(AutomationStep step)
    {
        if (phase == 0)
        {
            CollectClickTargets(step);
            clickTargetIndex = 0;
            phase = 1;
        }
        else if (phase == 2)
        {
            input.Queue.Enqueue(InputEvent.PointerUp(dragStart));
            phase = 1;
            return false;
        }

        while (clickTargetIndex < clickTargets.Count)
        {
            var target = clickTargets[clickTargetIndex];
            if (IsSettling(target))
            {
                // Waited for, as a player would, rather than skipped.
                return false;
            }

            clickTargetIndex++;
            if (TryClickPoint(target, out var point, out _))
            {
                input.Queue.Enqueue(InputEvent.PointerMove(point));
                input.Queue.Enqueue(InputEvent.PointerDown(point));
                dragStart = point;
                phase = 2;
                return false;
            }
        }

        clickTargets.Clear();
        return true;
    }

    private void CollectClickTargets(AutomationStep step)
    {
        clickTargets.Clear();
        new ScenePathPattern(step.Argument).FindActive(context.Scenes, clickTargets);
        if (step.Child is { } child)
        {
            clickTargets.RemoveAll(target => target.Find(child) is not { ActiveInHierarchy: true });
        }

        if (step.TextSource is null)
        {
            return;
        }

        textSources.Clear();
        shownTexts.Clear();
        new ScenePathPattern(step.TextSource).FindActive(context.Scenes, textSources);
        foreach (var source in textSources)
        {
            if (ShownText(source) is { Length: > 0 } text)
            {
                shownTexts.Add(text);
            }
        }

        clickTargets.RemoveAll(target => ShownText(target) is not { } text || !shownTexts.Contains(text));
    }

    /// <summary>What the object shows as text: its own label, else the first live label below it; null when it cannot be seen.</summary>
    private static string? ShownText(GameObject node)
    {
        var label = node.GetComponent<Text>() ?? node.GetComponentInChildren<Text>();
        return label is { Enabled: true } && label.GameObject.ActiveInHierarchy && label.Color.A > 0f && !FadedOut(label.GameObject)
            ? label.Value?.Trim()
            : null;
    }

    // A label under a fully transparent group is live but not on screen (a view kept for reuse, say).
    private static bool FadedOut(GameObject node)
    {
        for (var current = node; current is not null; current = current.Parent)
        {
            if (current.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0.001f })
            {
                return true;
            }
        }

        return false;
    }

    private bool Drag(AutomationStep step)
    {
        if (phase == 0)
        {
            if (!TryTarget(step, out var point))
            {
                return false;
            }

            dragStart = point;
            input.Queue.Enqueue(InputEvent.PointerMove(point));
            input.Queue.Enqueue(InputEvent.PointerDown(point));
            phase = 1;
            return false;
        }

        var offset = new Vector2(step.Dx, step.Dy);
        if (phase <= DragFrames)
        {
            input.Queue.Enqueue(InputEvent.PointerMove(dragStart + (offset * (phase / (float)DragFrames))));
            phase++;
            return false;
        }

        input.Queue.Enqueue(InputEvent.PointerUp(dragStart + offset));
        return true;
    }

    private bool Screenshot(AutomationStep step)
    {
        if (phase == 0)
        {
            if (!screenshotter.TryCapture(step.Argument, out var message))
            {
                Fail(step, $"screenshot failed: {message}");
                return false;
            }

            if (!string.IsNullOrEmpty(message))
            {
                context.Log.Info(message);
            }

            // Give the host a frame to draw and save before the script moves on.
            phase = 1;
            return false;
        }

        return true;
    }

    /// <summary>Finds the object and the canvas point to press; false (and a failure once timed out) while it cannot be clicked.</summary>
    private bool TryTarget(AutomationStep step, out Vector2 point)
    {
        point = default;
        var target = FindActive(step.Argument);
        if (target is null)
        {
            FailIfTimedOut(step, Missing(step.Argument));
            return false;
        }

        if (!TryClickPoint(target, out point, out var reason))
        {
            FailIfTimedOut(step, reason.Replace("{0}", step.Argument, StringComparison.Ordinal));
            return false;
        }

        return true;
    }

    private bool IsSettling(GameObject target) =>
        target.ActiveInHierarchy && target.GetComponent<Selectable>() is { } selectable && selectable.IsInteractable()
        && !selectable.AcceptsPressBegunAt(context.Time.UnscaledSeconds);

    /// <summary>The canvas point at the object's centre when a press there would reach it; else why not ("{0}" stands for its path).</summary>
    private bool TryClickPoint(GameObject target, out Vector2 point, out string reason)
    {
        point = default;
        reason = string.Empty;
        var selectable = target.GetComponent<Selectable>();
        if (selectable is not null && !selectable.IsInteractable())
        {
            reason = "\"{0}\" is not interactable";
            return false;
        }

        if (selectable is not null && !selectable.AcceptsPressBegunAt(context.Time.UnscaledSeconds))
        {
            // Pressed as a player would: not in the moment it appears.
            reason = "\"{0}\" has only just appeared";
            return false;
        }

        point = CanvasSpace.WorldToCanvas(target.Transform.Position);
        var hit = UISystem.Of(context).Raycast(point);
        if (!IsSelfOrDescendant(hit, target))
        {
            reason = hit is null
                ? "nothing under the centre of \"{0}\" catches the pointer"
                : $"\"{{0}}\" is covered by \"{hit.Path}\"";
            return false;
        }

        return true;
    }

    /// <summary>Whether any of the paths ("A or B") names a live object.</summary>
    private bool AnyActive(string paths)
    {
        foreach (var path in paths.Split(LoopAlternatives, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (FindActive(path) is not null)
            {
                return true;
            }
        }

        return false;
    }

    private string MissingAll(string paths) =>
        string.Join("; ", paths.Split(LoopAlternatives, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(Missing));

    /// <summary>The live object a path names; for a path with wildcards, the first live match.</summary>
    private GameObject? FindActive(string path)
    {
        if (path.AsSpan().IndexOfAny('*', '?') >= 0)
        {
            patternMatches.Clear();
            new ScenePathPattern(path).FindActive(context.Scenes, patternMatches);
            return patternMatches.Count > 0 ? patternMatches[0] : null;
        }

        var found = context.Scenes.Find(path);
        return found is { ActiveInHierarchy: true, IsDestroyed: false } ? found : null;
    }

    private string Missing(string path) =>
        path.AsSpan().IndexOfAny('*', '?') >= 0 ? $"no live object matches \"{path}\""
        : context.Scenes.Find(path) is null ? $"object \"{path}\" not found" : $"object \"{path}\" is inactive";

    private static bool IsSelfOrDescendant(GameObject? node, GameObject ancestor)
    {
        for (; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private bool FailIfTimedOut(AutomationStep step, string reason)
    {
        if (TimedOut)
        {
            Fail(step, $"{reason} after {timeout.ToString("0.##", CultureInfo.InvariantCulture)} s");
        }

        return false;
    }

    private void Fail(AutomationStep step, string reason) =>
        Finish(1, $"Automation failed at {script.Name} line {step.Line} ({step.Source}): {reason}", quit: true);

    private void Finish(int exitCode, string message, bool quit)
    {
        IsFinished = true;
        ExitCode = exitCode;
        Message = message;
        QuitRequested = quit;
        if (exitCode == 0)
        {
            context.Log.Info(message);
        }
        else
        {
            context.Log.Error(message);
        }

        Finished?.Invoke(this);
        if (quit)
        {
            context.Platform.Quit();
        }
    }
}
