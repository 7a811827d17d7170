/*
 * Turns the text reply into a UTC DateTime by isolating one line, splitting it into date and time
 * fields, and checking each number. Malformed text gives false rather than an exception, and
 * ServerTime then reports a failed request with the local clock's time.
 */
using System.Globalization;

namespace veltrane.tambola;

/// <summary>Reads the UTC time, to the minute, from the world-time service's plain-text reply.</summary>
public static class ServerTimeReply
{
    private const string KEY = "utc_datetime";

    /// <summary>Finds the first "utc_datetime" line and reads its date, hour and minute (seconds are dropped).</summary>
    public static bool TryParse(string? body, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrEmpty(body)) return false;
        var line = body.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault(l => l.StartsWith(KEY, StringComparison.Ordinal));
        if (line is null) return false;

        // For example, "utc_datetime: 2001-02-03T04:05:06.7+00:00" becomes "2001-02-03 04:05:06.7
        // 00:00"; the third piece, the offset, is never read.
        var value = line.Replace(KEY + ":", string.Empty, StringComparison.Ordinal)
            .Replace('T', ' ').Replace('+', ' ').Trim();
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return false;
        var date = parts[0].Split('-');
        var time = parts[1].Split(':');
        // Seconds must be present although their value is ignored.
        if (date.Length < 3 || time.Length < 3) return false;
        if (!TryInt(date[0], out var year) || !TryInt(date[1], out var month) || !TryInt(date[2], out var day)
            || !TryInt(time[0], out var hour) || !TryInt(time[1], out var minute))
        {
            return false;
        }
        try
        {
            // The constructor does the range check: month 13 or hour 24 throws and ends as false.
            utc = new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so signs, spaces and decimal points fail.
    /// </summary>
    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
