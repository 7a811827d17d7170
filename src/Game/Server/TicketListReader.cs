using ty.entities.serialize;

namespace veltrane.tambola;

/// <summary>Turns the player variable "TicketList" into the dealt <see cref="Ticket"/> objects, in ticket index order.</summary>
public static class TicketListReader
{
    /// <summary>One ticket per object of the list; a column that is missing or not an integer list becomes empty.</summary>
    public static List<Ticket> Read(IReadOnlyList<TYObject> wireTickets)
    {
        var tickets = new List<Ticket>(wireTickets.Count);
        foreach (var wire in wireTickets)
        {
            var columns = new Dictionary<string, int[]>(StringComparer.Ordinal);
            foreach (var letter in Ticket.Columns)
            {
                var values = wire.GetValue(letter)?.GetIntArray();
                if (values is not null) columns[letter] = [.. values];
            }
            tickets.Add(new Ticket(columns));
        }
        return tickets;
    }
}
