/*
 * Pins down when components receive their lifecycle calls and when scene loads and destruction
 * take effect. Most tests attach Recorder components that write "label.Hook" entries to one shared
 * journal, step the headless host and compare the whole list, so order and count both matter.
 * Probe components run test code inside a hook instead. Loads and destruction requested during a
 * frame are carried out at its end, while SetActive acts at once. Each test case has its own host
 * and journal, and Dispose releases the host.
 */
using engine;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The callback fills in Journal and Label before Awake runs, which is why even the Awake entry
    /// reaches the journal with its label.
    /// </summary>
    private Recorder Record(GameObject target, string label) =>
        target.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = label;
        });

    [Fact]
    public void Lifecycle_runs_in_order_across_a_scene_load_and_kept_objects_survive()
    {
        host.Scenes.Register("A", scene =>
        {
            var root = scene.CreateRoot("Root");
            Record(root, "a");
            Record(new GameObject("Child", root), "a-child");
        });
        host.Scenes.Register("B", scene => Record(scene.CreateRoot("Root"), "b"));

        var keeper = new GameObject("Keeper", host.Context);
        GameObject.DontDestroyOnLoad(keeper);
        Record(keeper, "keep");

        host.Scenes.LoadScene("A");
        host.Step();
        // The load happens at the end of the step: Keeper goes through a full frame first, and
        // only then do the objects of A wake. Each component gets Awake and OnEnable together,
        // parent before child.
        Assert.Equal(["keep.Awake", "keep.OnEnable", "keep.Start", "keep.Update", "keep.LateUpdate",
            "a.Awake", "a.OnEnable", "a-child.Awake", "a-child.OnEnable"], journal);

        journal.Clear();
        host.Step();
        // Start comes one frame after the load, ahead of every Update. All Updates then run before
        // the first LateUpdate.
        Assert.Equal(["a.Start", "a-child.Start", "keep.Update", "a.Update", "a-child.Update",
            "keep.LateUpdate", "a.LateUpdate", "a-child.LateUpdate"], journal);

        journal.Clear();
        host.Scenes.LoadScene("B");
        host.Step();
        // Scene A still gets a complete last frame. Its whole tree is disabled before any of it is
        // destroyed, and B wakes only afterwards. Keeper gets no OnDisable or OnDestroy.
        Assert.Equal(["keep.Update", "a.Update", "a-child.Update", "keep.LateUpdate", "a.LateUpdate", "a-child.LateUpdate",
            "a.OnDisable", "a-child.OnDisable", "a.OnDestroy", "a-child.OnDestroy", "b.Awake", "b.OnEnable"], journal);
        Assert.Equal("B", host.Scenes.ActiveSceneName);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, host.Scenes.Find("Keeper"));
        Assert.NotNull(host.Scenes.Find("Root"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        var target = new GameObject("Target", host.Context);
        var child = new GameObject("Child", target);
        Record(child, "child");
        var seenDuringFrame = false;
        var killer = new GameObject("Killer", host.Context).AddComponent<Probe>();
        // Looks the child up right after the Destroy call, in the same Update, when it still has
        // to be findable and not marked destroyed.
        killer.OnUpdate = () =>
        {
            GameObject.Destroy(target);
            seenDuringFrame = host.Scenes.Find("Target/Child") is not null && !child.IsDestroyed;
        };
        host.Step();
        Assert.True(seenDuringFrame);
        Assert.True(target.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(host.Scenes.Find("Target"));
        // LateUpdate after the Destroy request shows that the doomed object finishes its frame.
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate", "child.OnDisable", "child.OnDestroy"], journal);
    }

    [Fact]
    public void Deactivation_and_reactivation_call_enable_hooks_and_start_waits_for_first_activation()
    {
        var parent = new GameObject("Parent", host.Context);
        // The parent is switched off before the child exists, so the Recorder is added under an
        // inactive object and not even Awake may run.
        parent.SetActive(false);
        var child = new GameObject("Child", parent);
        Record(child, "c");
        host.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        // Awake and Start come once each. Switching off and on before the first frame repeats only
        // the enable hooks, and Start waits for the frame.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], journal);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        // Bad is created before Good, so its exception could cut Good's update short. Two frames
        // with two "good.Update" entries prove that it does not.
        new GameObject("Bad", host.Context).AddComponent<Probe>().OnUpdate = () => throw new InvalidOperationException("boom");
        Record(new GameObject("Good", host.Context), "good");
        host.RunFrames(2);
        Assert.Equal(2, journal.Count(j => j == "good.Update"));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Application_pause_and_focus_reach_active_components()
    {
        Record(new GameObject("A", host.Context), "a");
        journal.Clear();
        host.SimulateBackground(30);
        // Focus is lost before the pause and comes back after it, so the two pairs are nested.
        Assert.Equal(["a.Focus(False)", "a.Pause(True)", "a.Pause(False)", "a.Focus(True)"], journal);
    }

    [Fact]
    public void Instantiated_prefab_wakes_once_its_whole_tree_exists()
    {
        string? foundAtAwake = null;
        var prefab = new Prefab("Ball", root =>
        {
            // The Probe is added before Label and Text are built, so finding Text from Awake
            // proves that Awake waits for the whole build. The path starts with "Strip", so the
            // parent is attached by then too.
            root.AddComponent<Probe>().OnAwake = p => foundAtAwake = p.GameObject.Find("Label/Text")?.Path;
            new GameObject("Text", new GameObject("Label", root));
        });
        var parent = new GameObject("Strip", host.Context);
        var first = host.Context.Instantiate(prefab, parent);
        var second = host.Context.Instantiate(prefab, parent);
        Assert.Equal("Strip/Ball/Label/Text", foundAtAwake);
        Assert.NotSame(first, second);
        Assert.Equal(1, second.SiblingIndex);
    }

    [Fact]
    public void A_component_can_be_switched_off_or_destroyed_alone_and_an_object_destroyed_after_a_delay()
    {
        var holder = new GameObject("Holder", host.Context);
        var recorder = holder.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = "r";
            // A component that starts disabled still gets Awake, but no OnEnable, Start or Update
            // until it is enabled.
            r.Enabled = false;
        });
        host.Step();
        Assert.Equal(["r.Awake"], journal);

        recorder.Enabled = true;
        host.Step();
        GameObject.Destroy(recorder);
        // Destroying a component is also delayed: it can still be fetched and gets one more Update
        // and LateUpdate in the next step.
        Assert.Same(recorder, holder.GetComponent<Recorder>());
        host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], journal);
        Assert.Null(holder.GetComponent<Recorder>());
        Assert.False(holder.IsDestroyed);

        // The delay counts scaled time. At half speed a 0.1 s frame adds 0.05 s, so 19 frames
        // reach 0.95 s and the twentieth completes the 1 s.
        host.Time.TimeScale = 0.5f;
        GameObject.Destroy(holder, 1f);
        host.RunFrames(19, 0.1);
        Assert.False(holder.IsDestroyed);
        host.Step(0.1);
        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void A_child_that_moves_itself_out_while_its_parent_switches_does_not_make_its_sibling_miss_the_switch()
    {
        var pool = new GameObject("Pool", host.Context);
        var closing = new GameObject("Closing", host.Context);
        var leaver = new GameObject("Leaver", closing);
        // Both values have to be set in the callback. Closing is active, so OnEnable runs while
        // the component is being added, and with the defaults it would move the object out to no
        // parent at once.
        leaver.AddComponent<MovesToPool>(m => (m.Pool, m.OnDisabling) = (pool, true));
        var leaverSecond = leaver.AddComponent<Probe>();
        var stayer = new GameObject("Stayer", closing).AddComponent<Probe>();

        var opening = new GameObject("Opening", host.Context);
        // Switched off before its children are added, so their OnEnable, and with it the move,
        // waits for SetActive(true).
        opening.SetActive(false);
        new GameObject("Leaver", opening).AddComponent<MovesToPool>(m => (m.Pool, m.OnDisabling) = (pool, false));
        var late = new GameObject("Late", opening).AddComponent<Probe>();

        // Each switch walks the children while the first one leaves the list. A walk that lost its
        // place would skip Stayer or Late.
        closing.SetActive(false);
        opening.SetActive(true);

        Assert.False(stayer.IsActiveAndEnabled || stayer.GameObject.ActiveInHierarchy);
        Assert.True(late.IsActiveAndEnabled && late.GameObject.ActiveInHierarchy);
        Assert.Equal(2, pool.ChildCount);
        // Both leavers end up active, because their new parent Pool is active, even the one that
        // left while being switched off.
        Assert.All(pool.Children, moved => Assert.True(moved.ActiveInHierarchy && moved.GetComponent<MovesToPool>()!.IsActiveAndEnabled));

        // Switched back on by its own move, the leaver is left whole rather than half switched off.
        Assert.True(leaverSecond.IsActiveAndEnabled);
    }

    /// <summary>
    /// Moves its object under Pool from inside a hook: OnDisable when OnDisabling is true,
    /// otherwise OnEnable. This changes the parent's child list in the middle of a switch.
    /// </summary>
    private sealed class MovesToPool : Component
    {
        public GameObject? Pool { get; set; }

        public bool OnDisabling { get; set; }

        public override void OnEnable()
        {
            // The parent check keeps an object that is already in the pool from being moved again
            // when it is next enabled.
            if (!OnDisabling && !ReferenceEquals(GameObject.Parent, Pool))
            {
                GameObject.SetParent(Pool);
            }
        }

        public override void OnDisable()
        {
            if (OnDisabling && !ReferenceEquals(GameObject.Parent, Pool))
            {
                GameObject.SetParent(Pool);
            }
        }
    }
}
