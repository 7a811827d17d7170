namespace veltrane.tambola;

/// <summary>One dealt bingo ticket: five numbers under each of the letters B, I, N, G, O, -1 for a cell that needs no daub.</summary>
public sealed class Ticket
{
    /// <summary>The column letters in the order every traversal uses.</summary>
    public static readonly string[] Columns = ["B", "I", "N", "G", "O"];

    private readonly Dictionary<string, List<int>> ticketData = new(StringComparer.Ordinal);
    private readonly string name;

    /// <summary>Copies the dealt columns; a missing letter becomes an empty column.</summary>
    public Ticket(IReadOnlyDictionary<string, int[]> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        foreach (var letter in Columns)
        {
            ticketData[letter] = columns.TryGetValue(letter, out var values) && values is not null ? [.. values] : [];
        }
        name = BuildName();
    }

    /// <summary>The ticket's columns in B, I, N, G, O order; row 0 is the top.</summary>
    public IReadOnlyDictionary<string, List<int>> Content => ticketData;

    /// <summary>Readable summary for logs.</summary>
    public string Name => name;

    public override string ToString() => name;

    private string BuildName()
    {
        var text = new System.Text.StringBuilder();
        foreach (var letter in Columns)
        {
            text.Append(letter).Append(" - ");
            foreach (var value in ticketData[letter]) text.Append(value).Append(", ");
            text.Append('\n');
        }
        return text.ToString();
    }
}
