namespace veltrane.tambola;

/// <summary>The column letter of a called ball, derived from its number as the server's columns are laid out.</summary>
public static class BallLetter
{
    /// <summary>1–15 "B", 16–30 "I", 31–45 "N", 46–60 "G", above 60 "O"; 0 and below give "B".</summary>
    public static string Of(int number) => number switch
    {
        <= 15 => "B",
        <= 30 => "I",
        <= 45 => "N",
        <= 60 => "G",
        _ => "O",
    };
}
