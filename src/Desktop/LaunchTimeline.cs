using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace desktop;

/// <summary>
/// Where the time from launching the game to its first frame goes: marks taken on the way (runtime, window, backend,
/// first scene, first drawing), each measured from the moment the process started, for one line in the log.
/// </summary>
public sealed class LaunchTimeline
{
    private readonly DateTime processStart;
    private readonly List<(string Name, double At)> marks = [];

    public LaunchTimeline()
        : this(ProcessStart())
    {
    }

    internal LaunchTimeline(DateTime processStartUtc)
    {
        processStart = processStartUtc;
        Mark("runtime");
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Elapsed => (DateTime.UtcNow - processStart).TotalMilliseconds;

    /// <summary>Notes that a step of the launch ended now.</summary>
    public void Mark(string name)
    {
        lock (marks)
        {
            marks.Add((name, Elapsed));
        }
    }

    /// <summary>"first frame 930 ms after launch: runtime 120, window 80, ..." with each step's share.</summary>
    public string Describe(string what)
    {
        var text = new StringBuilder();
        lock (marks)
        {
            text.Append(CultureInfo.InvariantCulture, $"{what} {Elapsed:F0} ms after launch (");
            var last = 0.0;
            foreach (var (name, at) in marks.OrderBy(m => m.At))
            {
                text.Append(CultureInfo.InvariantCulture, $"{name} at {at:F0} ms (+{at - last:F0}), ");
                last = at;
            }
        }

        text.Length -= 2;
        return text.Append(')').ToString();
    }

    private static DateTime ProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.UtcNow;
        }
    }
}
