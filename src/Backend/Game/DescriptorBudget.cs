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

    /// <summary>The HTTP services' share of the descriptor limit: an eighth, 16 to 1,024 connections.</summary>
    public const int MinHttpShare = 16;
    public const int MaxHttpShare = 1024;

    /// <summary>
    /// The game server's connection cap for a configured maximum (0 derives it from the descriptor limit, less the
    /// <paramref name="httpShare"/> kept for the HTTP services).
    /// </summary>
    public static int ConnectionCap(int configured, int httpShare = 0)
    {
        if (configured > 0)
            return configured;
        if (!OperatingSystem.IsLinux() || SoftLimit() is not long limit)
            return int.MaxValue;
        long open = OpenDescriptors();
        long free = limit - open;
        long margin = Math.Clamp(free / 8, MinMargin, MaxMargin);
        return (int)Math.Clamp(free - margin - httpShare, 1, int.MaxValue);
    }

    /// <summary>
    /// How many HTTP connections Kestrel may hold at once for a configured maximum (0 derives it from the descriptor
    /// limit); null when no limit is known. Without one, a flood of plain connections takes the process's last
    /// descriptors and the runtime ends it.
    /// </summary>
    public static int? HttpConnectionCap(int configured)
    {
        if (configured > 0)
            return configured;
        if (!OperatingSystem.IsLinux() || SoftLimit() is not long limit)
            return null;
        return (int)Math.Clamp(limit / 8, MinHttpShare, MaxHttpShare);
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
