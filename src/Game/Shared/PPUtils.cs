using System.Globalization;

namespace veltrane.tambola;

/// <summary>Small text helpers shared by the countdown labels and the rank labels.</summary>
public static class PPUtils
{
    /// <summary>"hh:mm:ss", each field at least two digits; negative times read as zero.</summary>
    public static string GetTimeIn_HHMMSS_Format(long totalSeconds)
    {
        if (totalSeconds < 0) totalSeconds = 0;
        var hours = totalSeconds / 3600;
        var minutes = totalSeconds % 3600 / 60;
        var seconds = totalSeconds % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{minutes:00}:{seconds:00}");
    }

    /// <summary>The same for a fractional number of seconds; the fraction is dropped, so 17999.6 reads 04:59:59.</summary>
    public static string GetTimeIn_HHMMSS_Format(double totalSeconds) =>
        GetTimeIn_HHMMSS_Format(double.IsNaN(totalSeconds) ? 0L : (long)Math.Floor(Math.Clamp(totalSeconds, 0, long.MaxValue / 2.0)));

    /// <summary>The English ordinal suffix of a rank: "th" for 11 to 20, otherwise by the last digit.</summary>
    public static string GetNumberSuffix(int rank)
    {
        if (rank is >= 11 and <= 20) return "th";
        return Math.Abs(rank % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }
}
