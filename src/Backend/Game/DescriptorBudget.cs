using System.Globalization;

namespace backend.game;

/// <summary>
/// How many connections the process can hold: its descriptor limit less those already open at start and a
/// margin for the runtime, which needs descriptors to start a thread or load code and ends the process when it
/// finds none. Linux reads the limit from /proc; elsewhere no limit is derived.
/// </summary>
public static class DescriptorBudget
{
    public const int MaxMargin = 256;
    public const int MinMargin = 16;

    /// <summary>The connection cap for a configured maximum (0 derives it from the descriptor limit).</summary>
    public static int ConnectionCap(int configured)
    {
        if (configured > 0)
            return configured;
        if (!OperatingSystem.IsLinux() || SoftLimit() is not long limit)
            return int.MaxValue;
        long open = OpenDescriptors();
        long free = limit - open;
        long margin = Math.Clamp(free / 8, MinMargin, MaxMargin);
        return (int)Math.Clamp(free - margin, 1, int.MaxValue);
    }

    /// <summary>The soft "Max open files" of this process, or null when it is unlimited or cannot be read.</summary>
    public static long? SoftLimit()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                    continue;
                string[] fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) ? soft : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static long OpenDescriptors()
    {
        try
        {
            return Directory.GetFiles("/proc/self/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
