using BenchmarkDotNet.Running;

namespace bench.backend;

/// <summary>
/// Runs the benchmarks of this project: <c>dotnet run -c Release --project bench/Backend.Benchmarks -- --filter '*'</c>,
/// or the load run: <c>... -- load --players 1000</c>.
/// </summary>
public static class BenchmarkEntry
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "load")
            return await LoadRun.RunAsync(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(BenchmarkEntry).Assembly).Run(args);
        return 0;
    }
}
