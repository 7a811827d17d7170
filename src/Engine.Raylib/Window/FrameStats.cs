using System.Globalization;

namespace engine.raylib.window;

/// <summary>Frame times of a window run (the work of each frame, without the wait for the next one), for the log and benchmarks.</summary>
public sealed class FrameStats
{
    private readonly List<double> work = [];
    private readonly List<double> draw = [];
    private readonly List<double> present = [];
    private readonly List<FrameCounts> counts = [];

    public int Count => work.Count;

    /// <summary>Frames to leave out of the summary while textures and glyphs are first loaded.</summary>
    public int WarmUpFrames { get; init; } = 5;

    /// <param name="drawMilliseconds">Drawing the list, presenting included.</param>
    /// <param name="presentMilliseconds">Presenting alone: where the GL driver renders the batched frame.</param>
    public void Add(double workMilliseconds, double drawMilliseconds, double presentMilliseconds, FrameCounts frame)
    {
        work.Add(workMilliseconds);
        draw.Add(drawMilliseconds);
        present.Add(presentMilliseconds);
        counts.Add(frame);
    }

    /// <summary>Mean frame time after the warm-up, in milliseconds.</summary>
    public double MeanMilliseconds => Measured(work).DefaultIfEmpty().Average();

    public double MedianMilliseconds => Measured(work) is { Length: > 0 } frames ? Percentile(frames, 0.5) : 0.0;

    /// <summary>Per frame after the warm-up, on average: commands in the list and drawn, texture switches, pixels drawn.</summary>
    public (double Commands, double Drawn, double TextureSwitches, double Pixels) MeanCounts
    {
        get
        {
            var measured = Measured(counts);
            return measured.Length == 0
                ? default
                : (measured.Average(c => c.Commands), measured.Average(c => c.Drawn), measured.Average(c => c.TextureSwitches), measured.Average(c => (double)c.Pixels));
        }
    }

    /// <summary>A one-line summary: mean, median, 95th percentile and worst frame, whole frame and drawing alone.</summary>
    public string Summary()
    {
        var frames = Measured(work);
        var draws = Measured(draw);
        var presents = Measured(present);
        if (frames.Length == 0)
        {
            return "no frames";
        }

        var (commands, drawn, switches, pixels) = MeanCounts;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{frames.Length} frames (after {Skip} warm-up): frame mean {frames.Average():F2} ms, median {Percentile(frames, 0.5):F2} ms, " +
            $"p95 {Percentile(frames, 0.95):F2} ms, max {frames.Max():F2} ms; drawing mean {draws.Average():F2} ms " +
            $"(of which presenting {presents.Average():F2} ms); per frame {commands:F0} draw commands ({drawn:F0} drawn), " +
            $"{switches:F1} texture switches, {pixels / 1e6:F2} Mpx drawn");
    }

    private int Skip => work.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;

    private T[] Measured<T>(List<T> values) => values.Skip(Skip).ToArray();

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
