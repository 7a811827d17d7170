/*
 * Measures what one engine step costs over a scene built once. Setup registers and loads the
 * scene, attaches looping tweens and endless coroutines, and runs warm-up frames; each Frame call
 * then advances that same host by a sixtieth of a second, so state carries over from one measured
 * call to the next.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;
using engine.tweening;

namespace bench.engine;

/// <summary>One headless frame of a scene with 2,000 objects, 200 of them tweening, each object running a small component, 100 coroutines.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Scenes.Register("Bench", scene =>
        {
            var root = scene.CreateRoot("Canvas");
            for (var group = 0; group < 100; group++)
            {
                var panel = new GameObject("Panel" + group, root);
                panel.AddComponent<Spinner>();
                for (var i = 0; i < 19; i++)
                {
                    var cell = new GameObject("Cell" + i, panel);
                    cell.AddComponent<Spinner>();
                }
            }
        });
        host.Scenes.LoadScene("Bench");
        // One step runs between the load call and the lookup below, whose result is used without a
        // null check.
        host.Step();

        var canvas = host.Scenes.Find("Canvas")!;
        var tweening = 0;
        // Each pass adds two tweens, so the hundredth panel brings the count to 200 just as the
        // group limit is reached.
        for (var group = 0; group < 100 && tweening < 200; group++)
        {
            var panel = canvas.GetChild(group);
            panel.GetChild(0).Transform.TweenLocalMove(new Vector2(40, 20), 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
            panel.GetChild(1).Transform.TweenScale(1.2f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
            tweening += 2;
        }

        // A coroutine per panel, as timers and counters run in the game.
        for (var group = 0; group < 100; group++)
        {
            var spinner = canvas.GetChild(group).GetComponent<Spinner>()!;
            spinner.StartCoroutine(spinner.Tick());
        }

        // Warm up until every tween and component is in its steady state.
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step(1.0 / 60.0);

    private sealed class Spinner : Component
    {
        private float angle;

        /// <summary>
        /// All the coroutines yield this one instance, so waiting creates no new object to show up
        /// in the memory figures.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.25f);

        public int Ticks { get; private set; }

        public override void Update() => angle += Time.DeltaTime;

        public IEnumerator Tick()
        {
            // Never ends, so the number of running coroutines stays the same however many frames
            // are measured.
            while (true)
            {
                yield return Pause;
                Ticks++;
                yield return null;
            }
        }
    }
}
