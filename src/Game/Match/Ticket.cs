namespace veltrane.tambola;

/// <summary>One dealt bingo ticket: five numbers under each of the letters B, I, N, G, O, -1 for a cell that needs no daub.</summary>
public sealed class Ticket
{
    /// <summary>The column letters in the order every traversal uses.</summary>
    public static readonly string[] Columns = ["B", "I", "N", "G", "O"];

    /// <summary>Cells per column.</summary>
    public const int Rows = 5;

    // Patterns are only looked for from the fifth strike on, as the game has always done.
    private const int STRIKES_BEFORE_PATTERN_CHECK = 5;

    private readonly Dictionary<string, List<int>> ticketData = new(StringComparer.Ordinal);
    private readonly List<int>[] columns = new List<int>[5];
    private readonly string name;
    private int strikeCount;

    /// <summary>Copies the dealt columns; a missing letter becomes an empty column.</summary>
    public Ticket(IReadOnlyDictionary<string, int[]> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        for (var c = 0; c < Columns.Length; c++)
        {
            var letter = Columns[c];
            List<int> values = columns.TryGetValue(letter, out var dealt) && dealt is not null ? [.. dealt] : [];
            ticketData[letter] = values;
            this.columns[c] = values;
        }

        name = BuildName();
    }

    /// <summary>The ticket's columns in B, I, N, G, O order; row 0 is the top.</summary>
    public IReadOnlyDictionary<string, List<int>> Content => ticketData;

    /// <summary>Readable summary for logs.</summary>
    public string Name => name;

    /// <summary>Cells struck through <see cref="Strike"/>; the dealt free cell does not count.</summary>
    public int StrikeCount => strikeCount;

    /// <summary>Marks the first cell of <paramref name="number"/> under <paramref name="suite"/> struck; true when the ticket now shows a pattern.</summary>
    public bool Strike(string suite, int number)
    {
        if (!ticketData.TryGetValue(suite, out var column))
        {
            return false;
        }

        var row = column.IndexOf(number);
        if (row < 0)
        {
            return false;
        }

        strikeCount++;
        column[row] = -1;
        return strikeCount >= STRIKES_BEFORE_PATTERN_CHECK && IsValidBingo();
    }

    /// <summary>Whether a row, a column, the four corners or a diagonal is wholly struck.</summary>
    public bool IsValidBingo()
    {
        for (var row = 0; row < columns.Length; row++)
        {
            if (IsRowDone(row))
            {
                return true;
            }
        }

        foreach (var column in columns)
        {
            if (column.Count > 0 && column.TrueForAll(static v => v == -1))
            {
                return true;
            }
        }

        return IsCornerBingo()
            || (Done(0, 0) && Done(1, 1) && Done(2, 2) && Done(3, 3) && Done(4, 4))
            || (Done(0, 4) && Done(1, 3) && Done(2, 2) && Done(3, 1) && Done(4, 0));
    }

    /// <summary>Whether the four corner cells are all struck.</summary>
    public bool IsCornerBingo() => Value(0, 0) == -1 && Value(0, 4) == -1 && Value(4, 0) == -1 && Value(4, 4) == -1;

    public override string ToString() => name;

    private bool IsRowDone(int row)
    {
        foreach (var column in columns)
        {
            if (row >= column.Count || column[row] >= 0)
            {
                return false;
            }
        }

        return true;
    }

    private bool Done(int column, int row) => Value(column, row) < 0 && row < columns[column].Count;

    // A cell the server did not deal reads as unstruck.
    private int Value(int column, int row) => row < columns[column].Count ? columns[column][row] : 0;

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
