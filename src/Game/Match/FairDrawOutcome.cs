namespace veltrane.tambola;

/// <summary>Where the check of a committed match stands.</summary>
public enum FairDrawOutcome
{
    /// <summary>The room committed to a seed; the match has not ended yet.</summary>
    Pending = 0,
    /// <summary>The revealed seed matches its commitment and accounts for every ball seen and every ticket dealt.</summary>
    Verified = 1,
    /// <summary>Something differed; the verdict's text says what.</summary>
    Failed = 2,
}
