/*
 * Checks scene loading, path lookup and the wake-up order of objects built by a scene. Scenes are
 * registered as builder callbacks, and a requested load takes effect only when the host steps
 * frames, so each test requests a load, steps and then inspects. The Splash and Map scenes from
 * the constructor are shared by the tests, each of which gets its own host.
 */
using System.Collections;
using Engine.Tests.Core;
using engine;

namespace Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SceneTests()
    {
        host.Scenes.Register("Splash", scene => scene.CreateRoot("Logo"));
        host.Scenes.Register("Map", scene =>
        {
            var main = scene.CreateRoot("Main");
            new GameObject("Daub", main);
            // A second child with the same name, inactive, gives both siblings the path
            // "Main/Daub".
            new GameObject("Daub", main).SetActive(false);
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_async_load_reports_progress_and_switches_at_a_frame_boundary()
    {
        var loaded = new List<string>();
        host.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);
        host.Scenes.LoadScene("Splash");
        host.Step();

        var operation = host.Scenes.LoadSceneAsync("Map");
        var completed = 0;
        operation.Completed += _ => completed++;
        // The load needs two steps: the first brings progress to 0.9 with Splash still active, the
        // second switches scenes. Completed fires once, on the switch.
        Assert.Equal(0f, operation.Progress);
        host.Step();
        Assert.Equal(0.9f, operation.Progress);
        Assert.Equal("Splash", host.Scenes.ActiveSceneName);
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Map", host.Scenes.ActiveSceneName);
        // Logo belonged to Splash and must be gone once Map is active.
        Assert.Null(host.Scenes.Find("Logo"));
        Assert.Equal(["Splash", "Map"], loaded);
    }

    [Fact]
    public void A_held_load_waits_until_activation_is_allowed_and_a_coroutine_can_wait_for_it()
    {
        var owner = new GameObject("Loader", host.Context);
        // Keeps the probe alive across the switch. A coroutine owned by an object of the outgoing
        // scene could not go on to see Map.
        GameObject.DontDestroyOnLoad(owner);
        var probe = owner.AddComponent<Probe>();
        var operation = host.Scenes.LoadSceneAsync("Map");
        operation.AllowSceneActivation = false;
        var resumedIn = "";
        IEnumerator Wait()
        {
            yield return operation;
            resumedIn = host.Scenes.ActiveSceneName;
        }

        probe.StartCoroutine(Wait());
        // More frames than a free load needs, which shows that progress stays at 0.9 while
        // activation is held.
        host.RunFrames(5);
        Assert.Equal(0.9f, operation.Progress);
        Assert.Equal("", resumedIn);
        operation.AllowSceneActivation = true;
        host.RunFrames(2);
        Assert.Equal("Map", resumedIn);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_clearly()
    {
        // The name is checked on the call itself, before any step, so the error appears where the
        // bad request was made.
        var error = Assert.Throws<InvalidOperationException>(() => host.Scenes.LoadScene("Lobby"));
        Assert.Contains("Lobby", error.Message);
    }

    /// <summary>
    /// The first segment must name a root, so "Daub" alone is not found although it exists under
    /// Main. Stray slashes are not skipped: a doubled, leading or trailing one makes the lookup
    /// return null.
    /// </summary>
    [Theory]
    [InlineData("Main/Daub", "Main/Daub")]
    [InlineData("Main", "Main")]
    [InlineData("Main/Missing", null)]
    [InlineData("Main//Daub", null)]
    [InlineData("/Main", null)]
    [InlineData("Main/", null)]
    [InlineData("", null)]
    [InlineData("Daub", null)]
    public void Paths_are_looked_up_from_a_scene_root(string path, string? expected)
    {
        host.Scenes.LoadScene("Map");
        host.Step();
        Assert.Equal(expected, host.Scenes.Find(path)?.Path);
    }

    [Fact]
    public void Objects_created_while_a_scene_is_built_stay_dormant_until_it_is_complete()
    {
        var journal = new List<string>();
        host.Scenes.Register("Level", scene =>
        {
            var boot = scene.CreateRoot("Boot");
            // OnAwake is assigned after AddComponent returns and still runs, because waking waits
            // for the builder to finish. That is also why Boot can find Hud, which is created
            // last.
            boot.AddComponent<Probe>().OnAwake = p => journal.Add($"awake sees hud: {p.Scenes.Find("Hud") is not null}");

            // Kept across loads from the start, yet still part of this scene's wake-up.
            var hubs = scene.CreateRoot("Hubs");
            GameObject.DontDestroyOnLoad(hubs);
            hubs.AddComponent<Probe>(probe => probe.OnAwake = p => journal.Add($"kept awake sees hud: {p.Scenes.Find("Hud") is not null}"));
            scene.CreateRoot("Hud");
        });
        host.Scenes.LoadScene("Level");
        host.Step();
        Assert.Equal(["awake sees hud: True", "kept awake sees hud: True"], journal);
        // Hubs ends up in the persistent scene, yet it was woken together with the Level objects
        // and is active.
        Assert.True(host.Scenes.Find("Hubs") is { ActiveInHierarchy: true, Scene.IsPersistent: true });
    }
}
