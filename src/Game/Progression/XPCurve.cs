namespace veltrane.tambola;

/// <summary>The quadratic XP curve: cumulative thresholds F, 3F, 6F, ... and the level they give.</summary>
public static class XPCurve
{
    /// <summary>The threshold list of level 1: [F].</summary>
    public static List<int> Start(int frequency) => [frequency];

    /// <summary>Raises <paramref name="level"/> by one and appends the next threshold, last + F × (L + 1).</summary>
    public static int LevelUp(List<int> thresholds, int level, int frequency)
    {
        var next = (long)thresholds[^1] + (long)frequency * (level + 1);
        thresholds.Add((int)Math.Min(next, int.MaxValue));
        return level + 1;
    }

    /// <summary>Rebuilds level and thresholds from cumulative XP, as when a saved profile is loaded.</summary>
    public static int Replay(int xp, int frequency, out List<int> thresholds)
    {
        thresholds = Start(frequency);
        var level = 1;
        // A saturated threshold can never be passed, which also bounds the loop for absurd XP values.
        while (xp >= thresholds[^1] && thresholds[^1] < int.MaxValue)
        {
            level = LevelUp(thresholds, level, frequency);
        }
        return level;
    }

    /// <summary>Cumulative XP at which <paramref name="level"/> is reached: F × (L − 1) × L / 2.</summary>
    public static long XPForLevel(int level, int frequency) => (long)frequency * (level - 1) * level / 2;

    /// <summary>The fraction of the current level done, for the HUD's XP bar.</summary>
    public static float Progress(int xp, int level, IReadOnlyList<int> thresholds, int frequency)
    {
        if (level <= 1 || thresholds.Count < level)
        {
            return frequency == 0 ? 0f : (float)xp / frequency;
        }
        var from = thresholds[level - 2];
        var to = thresholds[level - 1];
        return to == from ? 0f : (float)(xp - from) / (to - from);
    }

    /// <summary>The XP earned in the current level and the XP the level takes, as the XP bars print them ("23/50 XP").</summary>
    public static (int Done, int Needed) Span(int xp, int level, IReadOnlyList<int> thresholds, int frequency)
    {
        if (level <= 1 || thresholds.Count < level)
        {
            return (Math.Max(0, xp), frequency);
        }

        var from = thresholds[level - 2];
        return (Math.Max(0, xp - from), thresholds[level - 1] - from);
    }

    /// <summary>The bars' caption for <see cref="Span"/>.</summary>
    public static string Caption((int Done, int Needed) span) =>
        string.Concat(NumberLabels.Of(Math.Min(span.Done, span.Needed)), "/", NumberLabels.Of(span.Needed), " XP");
}
