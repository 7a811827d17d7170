using ty.entities.serialize;

namespace backend.game;

/// <summary>One dealt 75-ball ticket and the server's own record of its daubs and its win.</summary>
public sealed class BingoTicket
{
    public const int Size = 5;
    public const int FreeCell = -1;
    public static readonly string[] Columns = ["B", "I", "N", "G", "O"];

    private readonly int[,] numbers;  // [column, row]
    private readonly bool[,] daubed;

    public BingoTicket(int[,] numbers)
    {
        if (numbers.GetLength(0) != Size || numbers.GetLength(1) != Size)
            throw new ArgumentException("A ticket has five columns of five cells.");
        this.numbers = (int[,])numbers.Clone();
        daubed = new bool[Size, Size];
        for (int c = 0; c < Size; c++)
            for (int r = 0; r < Size; r++)
                daubed[c, r] = numbers[c, r] == FreeCell;
    }

    public bool HasWon { get; set; }
    public bool InstantBingoUsed { get; set; }

    public int this[int column, int row] => numbers[column, row];

    /// <summary>The column (0 for B ... 4 for O) a ball number belongs to, or -1 outside 1 to 75.</summary>
    public static int ColumnOf(int number) => number is >= 1 and <= 75 ? (number - 1) / 15 : -1;

    public static int ColumnOf(string? suite) => Array.IndexOf(Columns, suite);

    /// <summary>The row of the number in its column, or -1 when the ticket does not hold it.</summary>
    public int RowOf(int number)
    {
        int column = ColumnOf(number);
        if (column < 0)
            return -1;
        for (int r = 0; r < Size; r++)
            if (numbers[column, r] == number)
                return r;
        return -1;
    }

    public bool IsDaubed(int number)
    {
        int row = RowOf(number);
        return row >= 0 && daubed[ColumnOf(number), row];
    }

    /// <summary>Marks the number; false when the ticket does not hold it or it was already marked.</summary>
    public bool Daub(int number)
    {
        int row = RowOf(number);
        if (row < 0)
            return false;
        int column = ColumnOf(number);
        if (daubed[column, row])
            return false;
        daubed[column, row] = true;
        return true;
    }

    /// <summary>True when the marks (the free cell included) complete a row, a column, a diagonal or the four corners.</summary>
    public bool HasPattern()
    {
        bool d1 = true, d2 = true;
        for (int i = 0; i < Size; i++)
        {
            bool row = true, column = true;
            for (int j = 0; j < Size; j++)
            {
                row &= daubed[j, i];
                column &= daubed[i, j];
            }
            if (row || column)
                return true;
            d1 &= daubed[i, i];
            d2 &= daubed[i, Size - 1 - i];
        }
        return d1 || d2 || (daubed[0, 0] && daubed[Size - 1, 0] && daubed[0, Size - 1] && daubed[Size - 1, Size - 1]);
    }

    /// <summary>The numbers of one column, top to bottom.</summary>
    public List<int> Column(int column)
    {
        var list = new List<int>(Size);
        for (int r = 0; r < Size; r++)
            list.Add(numbers[column, r]);
        return list;
    }

    /// <summary>The ticket as it stands, for a snapshot of its room.</summary>
    public TicketSnapshot ToSnapshot()
    {
        var cells = new int[Size * Size];
        int mask = 0;
        for (int c = 0; c < Size; c++)
        {
            for (int r = 0; r < Size; r++)
            {
                cells[c * Size + r] = numbers[c, r];
                if (daubed[c, r])
                    mask |= 1 << (c * Size + r);
            }
        }
        return new TicketSnapshot { Numbers = cells, DaubMask = mask, HasWon = HasWon, InstantBingoUsed = InstantBingoUsed };
    }

    /// <summary>The ticket a snapshot recorded, its marks included.</summary>
    public static BingoTicket FromSnapshot(TicketSnapshot snapshot)
    {
        if (snapshot.Numbers.Length != Size * Size)
            throw new ArgumentException("A ticket snapshot holds 25 cells.");
        var cells = new int[Size, Size];
        for (int c = 0; c < Size; c++)
            for (int r = 0; r < Size; r++)
                cells[c, r] = snapshot.Numbers[c * Size + r];
        var ticket = new BingoTicket(cells) { HasWon = snapshot.HasWon, InstantBingoUsed = snapshot.InstantBingoUsed };
        for (int c = 0; c < Size; c++)
            for (int r = 0; r < Size; r++)
                ticket.daubed[c, r] |= (snapshot.DaubMask & (1 << (c * Size + r))) != 0;
        return ticket;
    }

    /// <summary>The wire form: "B", "I", "N", "G", "O", five integers each, top to bottom.</summary>
    public TYObject ToTYObject()
    {
        var o = new TYObject();
        for (int c = 0; c < Size; c++)
            o.AddValue(Columns[c], Column(c));
        return o;
    }
}
