using System.CommandLine;

namespace backend.commandline;

/// <summary>Finds the option a mistyped one was most likely meant to be, for "did you mean" hints.</summary>
public static class OptionSuggestion
{
    /// <summary>The closest option name of <paramref name="command"/>, or null when none is near enough to guess.</summary>
    public static string? Closest(Command command, string typed)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(typed);
        if (!typed.StartsWith('-'))
        {
            return null;
        }

        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var option in command.Options.Where(o => !o.Hidden))
        {
            foreach (var name in option.Aliases.Prepend(option.Name).Where(n => n.StartsWith("--", StringComparison.Ordinal)))
            {
                var distance = name.StartsWith(typed, StringComparison.Ordinal) ? 0 : Distance(typed, name);
                if (distance < bestDistance)
                {
                    (best, bestDistance) = (name, distance);
                }
            }
        }

        // Past a third of the name the guess is noise ("--x" is not "--bots").
        return best is not null && bestDistance <= Math.Max(1, best.Length / 3) ? best : null;
    }

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var substitution = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                current[j] = Math.Min(substitution, Math.Min(previous[j] + 1, current[j - 1] + 1));
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }
}
