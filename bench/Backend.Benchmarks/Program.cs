using BenchmarkDotNet.Running;

namespace bench.backend;

/// <summary>
/// Runs the benchmarks of this project: <c>dotnet run -c Release --project bench/Backend.Benchmarks -- --filter '*'</c>;
/// the load run: <c>... -- load --players 1000</c> (it starts <c>load-players</c> generator processes itself);
/// the server's allocations per ball and per strike: <c>... -- alloc</c>; a flood of bad connections under a heap limit:
/// <c>... -- flood</c>.
/// </summary>
public static class BenchmarkEntry
{
    public static async Task<int> Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "load": return await LoadRun.RunAsync(args[1..]);
            case "load-players": return await LoadGenerator.RunAsync(args[1..]);
            case "alloc": return await AllocationRun.RunAsync(args[1..]);
            case "flood": return await FloodRun.RunAsync(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(BenchmarkEntry).Assembly).Run(args);
        return 0;
    }
}
