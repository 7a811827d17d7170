namespace veltrane.tambola;

/// <summary>Whole days since 30 December 1899 (the date part of an OLE Automation date), the game's day counter.</summary>
public static class DayNumber
{
    private static readonly DateTime Epoch = new(1899, 12, 30, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The day number of a local date and time; the time of day is ignored.</summary>
    public static int FromDate(DateTime localDateTime) => (int)(localDateTime.Date - Epoch).TotalDays;

    /// <summary>The local midnight that starts a day number.</summary>
    public static DateTime ToDate(int dayNumber) => Epoch.AddDays(dayNumber);
}
