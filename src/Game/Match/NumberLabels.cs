using System.Globalization;

namespace veltrane.tambola;

/// <summary>The texts of the numbers a match shows (cells, balls, counters), made once so that drawing a frame builds no strings.</summary>
public static class NumberLabels
{
    private const int CACHED = 100;
    private static readonly string[] labels = Build();

    /// <summary>The number as text; cached for 0 to 99.</summary>
    public static string Of(int number) =>
        (uint)number < CACHED ? labels[number] : number.ToString(CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var all = new string[CACHED];
        for (var i = 0; i < CACHED; i++)
        {
            all[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return all;
    }
}
