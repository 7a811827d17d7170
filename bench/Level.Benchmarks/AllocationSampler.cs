using System.Diagnostics.Tracing;
using engine;

namespace bench.level;

/// <summary>
/// Which types the level allocates mid-match: runs headless frames under the runtime's allocation sampling (one event
/// per ~100 KB allocated, naming the type) and prints the bytes per frame and the most sampled types.
/// </summary>
public static class AllocationSampler
{
    public static int Run(int frames)
    {
        using var host = new HeadlessHost();
        LevelMidMatch.Open(host.Context);
        host.RunSeconds(LevelMidMatch.WarmUpSeconds);
        using var listener = new AllocationListener();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{frames} frames: {bytes / (double)frames:0} B per frame on the main thread");
        foreach (var (type, count) in listener.Samples.OrderByDescending(p => p.Value).Take(15))
        {
            Console.WriteLine($"  {count,5} samples  {type}");
        }

        return 0;
    }

    private sealed class AllocationListener : EventListener
    {
        public Dictionary<string, int> Samples { get; } = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // The GC keyword at verbose level carries GCAllocationTick.
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.PayloadNames is { } names)
            {
                var index = names.IndexOf("TypeName");
                var type = index >= 0 ? e.Payload![index]?.ToString() ?? "?" : "?";
                lock (Samples)
                {
                    Samples[type] = Samples.GetValueOrDefault(type) + 1;
                }
            }
        }
    }
}
