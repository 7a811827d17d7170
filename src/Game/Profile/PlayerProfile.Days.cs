namespace veltrane.tambola;

// The calendar day the profile's day count belongs to, so a run that passes midnight moves on to the next day.
public sealed partial class PlayerProfile
{
    private long? daysCountedOn;

    /// <summary>The local day number on which <see cref="TotalDaysSinceInstalled"/> was last counted.</summary>
    public long DaysCountedOn => daysCountedOn ??= Today;

    /// <summary>Today's local day number, from the engine's clock.</summary>
    public long TodayNumber => Today;

    /// <summary>
    /// Moves <see cref="TotalDaysSinceInstalled"/> on by the days that passed since it was counted (keeping any
    /// correction made against server time); true when the day changed.
    /// </summary>
    public bool AdvanceDay()
    {
        var today = Today;
        var counted = DaysCountedOn;
        if (today == counted) return false;
        TotalDaysSinceInstalled += (int)(today - counted);
        daysCountedOn = today;
        Log($"A new day: total days since installed {TotalDaysSinceInstalled}");
        return true;
    }
}
