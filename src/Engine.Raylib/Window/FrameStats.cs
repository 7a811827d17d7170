using System.Globalization;

namespace engine.raylib.window;

/// <summary>Frame times of a window run (the work of each frame, without the wait for the next one), for the log and benchmarks.</summary>
public sealed class FrameStats
{
    private readonly List<double> work = [];
    private readonly List<double> draw = [];
    private readonly List<double> present = [];
    private int commands;

    public int Count => work.Count;

    /// <summary>Frames to leave out of the summary while textures and glyphs are first loaded.</summary>
    public int WarmUpFrames { get; init; } = 5;

    /// <param name="drawMilliseconds">Drawing the list, presenting included.</param>
    /// <param name="presentMilliseconds">Presenting alone: where the GL driver renders the batched frame.</param>
    public void Add(double workMilliseconds, double drawMilliseconds, double presentMilliseconds, int drawCommands)
    {
        work.Add(workMilliseconds);
        draw.Add(drawMilliseconds);
        present.Add(presentMilliseconds);
        commands = drawCommands;
    }

    /// <summary>A one-line summary: mean, median, 95th percentile and worst frame, whole frame and drawing alone.</summary>
    public string Summary()
    {
        var skip = work.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var frames = work.Skip(skip).ToArray();
        var draws = draw.Skip(skip).ToArray();
        var presents = present.Skip(skip).ToArray();
        if (frames.Length == 0)
        {
            return "no frames";
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"{frames.Length} frames (after {skip} warm-up): frame mean {frames.Average():F2} ms, median {Percentile(frames, 0.5):F2} ms, " +
            $"p95 {Percentile(frames, 0.95):F2} ms, max {frames.Max():F2} ms; drawing mean {draws.Average():F2} ms " +
            $"(of which presenting {presents.Average():F2} ms); {commands} draw commands in the last frame");
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
