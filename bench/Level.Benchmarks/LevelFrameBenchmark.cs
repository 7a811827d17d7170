using BenchmarkDotNet.Attributes;
using engine;

namespace bench.level;

/// <summary>One headless frame of the level scene mid-match: four tickets, a ball every 100 ms, tweens running.</summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        LevelMidMatch.Open(host.Context);
        host.RunSeconds(LevelMidMatch.WarmUpSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step(1.0 / 60.0);
}
