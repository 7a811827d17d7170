namespace veltrane.tambola;

/// <summary>Ordinals and counted nouns for every label, so no screen reads "1 st" or "1 Balls".</summary>
public static class Wording
{
    /// <summary>"1st", "2nd", "13th", "22nd": the rank and its English suffix, with no space between.</summary>
    public static string Ordinal(int rank) => string.Concat(NumberLabels.Of(rank), PPUtils.GetNumberSuffix(rank));

    /// <summary>"1 ball", "0 balls", "3 balls": the count and the noun that agrees with it.</summary>
    public static string Count(int count, string one, string many) =>
        string.Concat(NumberLabels.Of(count), " ", count == 1 ? one : many);
}
