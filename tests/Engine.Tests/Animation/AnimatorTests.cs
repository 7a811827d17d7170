/*
 * Checks the Animator by stepping a HeadlessHost through time by hand, with no window or real
 * clock. Most tests attach an Animator to the popup object with the controller from
 * PopupController, run a number of frames, and look at the current state, the object's scale and
 * the hook calls. HookListener sits on the same object and writes down each call with the host
 * time. xUnit builds a new instance of the class for each test, so the host, the clock and the
 * list of calls start afresh.
 */
using System.Numerics;
using engine;
using engine.animation;
using engine.tweening;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject popup;
    private readonly HookListener listener;

    public AnimatorTests()
    {
        popup = new GameObject("Popup", host.Context);
        listener = popup.AddComponent<HookListener>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Hidden is added first and is the default state. Highlighted starts false, so the first frame
    /// already moves on to Enter. That clip runs for 0.5 seconds before Idle, which loops each
    /// second until Stars is 3. Exit and Glow can be reached from any state.
    /// </summary>
    private static AnimatorController PopupController()
    {
        var controller = new AnimatorController().AddTrigger("Exit").AddBool("Highlighted").AddInt("Stars");
        controller.AddState("Hidden");
        controller.AddState("Enter", new AnimationClip("Enter", go => go.Transform.TweenScale(1f, 0.5f).From(Vector2.Zero))
            .AddHook(0f, "OnEnter")
            .AddHook(0.5f, "OnEnterCompleted"));
        controller.AddState("Idle", new AnimationClip("Idle", length: 1f, loop: true).AddHook(0.5f, "OnPulse"));
        controller.AddState("Exit", new AnimationClip("Exit", go => go.Transform.TweenScale(0f, 0.3f)).AddHook(0.3f, "OnExitCompleted", "bye"));
        controller.AddState("Glow");
        controller.AddState("ThreeStars");
        controller.AddTransition("Hidden", "Enter").WhenBool("Highlighted", false);
        controller.AddTransition("Enter", "Idle").AfterClip();
        controller.AddTransition("Idle", "ThreeStars").WhenInt("Stars", AnimatorConditionMode.Equals, 3);
        controller.AddAnyStateTransition("Exit").WhenTrigger("Exit");
        controller.AddAnyStateTransition("Glow").WhenBool("Highlighted", true);
        return controller;
    }

    [Fact]
    public void Hooks_fire_at_their_moments_while_the_clip_tween_plays()
    {
        var animator = popup.AddComponent<Animator>(a => a.Controller = PopupController());
        host.Step(0.1);
        Assert.Equal("Enter", animator.CurrentStateName);
        // Enter begins on this frame, at time 0.1, so its hook at 0 fires at once while the tween
        // still stands at its starting scale of zero.
        Assert.Equal(["OnEnter@0.1"], listener.Calls);
        Assert.Equal(Vector2.Zero, popup.Transform.LocalScale);

        host.RunFrames(2, 0.1);
        // Two frames after entering, 0.2 of the 0.5 seconds have passed, so the scale is 0.2 / 0.5
        // = 0.4.
        Assert.Equal(0.4f, popup.Transform.LocalScale.X, 3);
        host.RunFrames(3, 0.1);
        Assert.Equal(["OnEnter@0.1", "OnEnterCompleted@0.6"], listener.Calls);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);

        host.RunFrames(20, 0.1);
        // Idle was entered at 0.6, so its hook at 0.5 fires at 1.1 and, one loop later, at 2.1.
        // Skip(2) leaves out the two calls from Enter.
        Assert.Equal(["OnPulse@1.1", "OnPulse@2.1"], listener.Calls.Skip(2));

        animator.SetTrigger("Exit");
        host.RunFrames(4, 0.1);
        // The time was 2.6 when the trigger was set. Exit is entered on the next frame, at 2.7,
        // and its hook at 0.3 fires at 3.0 with the argument given to AddHook.
        Assert.Equal("OnExitCompleted(bye)@3.0", listener.Calls[^1]);
        Assert.Equal(0f, popup.Transform.LocalScale.X, 3);
        // Taking the transition uses up the trigger; if it stayed set, Exit could be asked for
        // again.
        Assert.False(animator.IsTriggerSet("Exit"));
    }

    [Fact]
    public void Parameters_choose_the_transition_and_any_state_transitions_do_not_repeat_themselves()
    {
        var animator = popup.AddComponent<Animator>(a => a.Controller = PopupController());
        var entered = new List<string>();
        animator.StateEntered += entered.Add;
        host.RunFrames(7, 0.1);
        animator.SetInteger("Stars", 2);
        // Gives the value 2 a frame to act, which shows that the condition needs exactly 3 and not
        // just any change.
        host.Step(0.1);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetInteger("Stars", 3);
        host.Step(0.1);
        Assert.Equal("ThreeStars", animator.CurrentStateName);

        animator.SetBool("Highlighted", true);
        // Highlighted stays true for all five frames, so the any-state transition keeps matching.
        // Glow must still be entered only once, or its clip would restart on each frame.
        host.RunFrames(5, 0.1);
        Assert.Equal(["Enter", "Idle", "ThreeStars", "Glow"], entered);
    }

    [Fact]
    public void Disabling_stops_the_clip_and_enabling_starts_over_from_the_default_state()
    {
        var animator = popup.AddComponent<Animator>(a => a.Controller = PopupController());
        host.RunFrames(2, 0.1);
        popup.SetActive(false);
        host.RunFrames(10, 0.1);
        // Enter had played 0.1 of its 0.5 seconds when the object was disabled. Ten more frames
        // would have finished the tween, so a scale still at 0.2 proves that it stopped.
        Assert.Equal(0.2f, popup.Transform.LocalScale.X, 3);
        popup.SetActive(true);
        // Checked before any step: enabling alone resets the state, and the next frame enters
        // Enter with its time and scale back at zero.
        Assert.Equal("Hidden", animator.CurrentStateName);
        host.Step(0.1);
        Assert.Equal("Enter", animator.CurrentStateName);
        Assert.Equal(Vector2.Zero, popup.Transform.LocalScale);
        Assert.Equal(0f, animator.StateTime);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    [InlineData(2f, false)]
    public void At_sixty_frames_a_second_a_hook_fires_once_per_pass_even_where_frames_stop_just_short_of_it(float at, bool loop)
    {
        var controller = new AnimatorController();
        controller.AddState("Only", new AnimationClip("Only", length: at, loop: loop).AddHook(at, "OnPulse"));
        popup.AddComponent<Animator>(a => a.Controller = controller);
        // Runs two and a half passes, rounded to whole frames: 75 for a length of 0.5, 150 for 1
        // and 300 for 2. The extra half pass keeps the end of the run away from a hook, so a
        // looping clip gives exactly two calls and any other one.
        var frames = (int)((at * 60f * 2.5f) + 0.5f);
        host.RunFrames(frames, 1.0 / 60);
        Assert.Equal(loop ? 2 : 1, listener.Calls.Count);
    }

    [Fact]
    public void A_hook_that_no_component_has_is_reported_in_the_log()
    {
        var controller = new AnimatorController();
        controller.AddState("Only", new AnimationClip("Only", length: 0.2f).AddHook(0.1f, "OnMissing"));
        popup.AddComponent<Animator>(a => a.Controller = controller);
        host.RunFrames(3, 0.1);
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "OnMissing"));
    }

    /// <summary>
    /// Receives the hooks. They are found by method name, so these names must match the strings
    /// given to AddHook. Times are written with one decimal, which hides the small error from
    /// adding up steps of 0.1.
    /// </summary>
    private sealed class HookListener : Component
    {
        public List<string> Calls { get; } = new();

        public void OnEnter() => Calls.Add($"OnEnter@{Time.Seconds:0.0}");

        public void OnEnterCompleted() => Calls.Add($"OnEnterCompleted@{Time.Seconds:0.0}");

        public void OnPulse() => Calls.Add($"OnPulse@{Time.Seconds:0.0}");

        public void OnExitCompleted(object? argument) => Calls.Add($"OnExitCompleted({argument})@{Time.Seconds:0.0}");
    }
}
