namespace veltrane.tambola;

/// <summary>Why the player's progress cannot be saved, once a save has failed: the screens tell the player once per run.</summary>
public static class SaveProblem
{
    /// <summary>The reason of the first failed save not yet followed by a good one; null while saves work.</summary>
    public static string? Reason { get; private set; }

    /// <summary>True once the player has been told, so the notice is not shown again this run.</summary>
    public static bool IsTold { get; private set; }

    public static void Failed(string reason) => Reason ??= reason;

    /// <summary>A save went through again: nothing to tell any more.</summary>
    public static void Succeeded() => Reason = null;

    public static void Told() => IsTold = true;

    internal static void ResetForTests()
    {
        Reason = null;
        IsTold = false;
    }
}
