/*
 * Shuffles each column's own pool of numbers and takes the first five, so no number repeats on a
 * ticket.
 */
namespace backend.game;

/// <summary>Deals 75-ball tickets: five distinct numbers per column from its range, the centre cell free.</summary>
public static class TicketDealer
{
    public static BingoTicket Deal(Random random, TicketMode mode)
    {
        var numbers = new int[BingoTicket.Size, BingoTicket.Size];
        for (int c = 0; c < BingoTicket.Size; c++)
        {
            int low = c * 15 + 1;
            // A parity mode leaves seven or eight of the fifteen (1 to 15 has seven even), still
            // enough for five rows.
            int[] pool = Enumerable.Range(low, 15).Where(n => mode switch
            {
                TicketMode.EVEN => n % 2 == 0,
                TicketMode.ODD => n % 2 == 1,
                _ => true,
            }).ToArray();
            random.Shuffle(pool);
            for (int r = 0; r < BingoTicket.Size; r++)
                numbers[c, r] = pool[r];
        }
        // Replaces the number already drawn there, so column 2 (31 to 45) keeps only four.
        numbers[2, 2] = BingoTicket.FreeCell;
        return new BingoTicket(numbers);
    }
}
