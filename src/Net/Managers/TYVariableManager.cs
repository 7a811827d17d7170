using ty.entities.serialize;

namespace ty.entities.managers;

/// <summary>The client's copy of the room and player variables the server pushes, merged change by change.</summary>
public sealed class TYVariableManager
{
    private readonly Dictionary<string, TYVariable> roomVariables = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Dictionary<string, TYVariable>> playerVariables = [];

    /// <summary>Merges the changed variables in list order; a name seen again replaces the stored one.</summary>
    public void SetRoomVariables(IEnumerable<TYVariable> variables) => Merge(roomVariables, variables);

    /// <summary>Merges into the player's map, or builds it from this first list, whose names must then be unique.</summary>
    /// <exception cref="ArgumentException">A first list repeats a name; nothing is stored.</exception>
    public void SetPlayerVariables(int playerId, IEnumerable<TYVariable> variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        if (playerVariables.TryGetValue(playerId, out var existing))
        {
            Merge(existing, variables);
            return;
        }

        var created = new Dictionary<string, TYVariable>(StringComparer.Ordinal);
        foreach (var variable in variables)
        {
            if (!created.TryAdd(KeyOf(variable), variable))
            {
                throw new ArgumentException($"Player {playerId}'s first variables repeat the name '{variable.Name}'", nameof(variables));
            }
        }
        playerVariables[playerId] = created;
    }

    public TYVariable? GetRoomVariable(string key) => roomVariables.GetValueOrDefault(key);

    public bool ContainsRoomVariable(string key) => roomVariables.ContainsKey(key);

    public TYVariable? GetPlayerVariable(int playerId, string key) =>
        playerVariables.TryGetValue(playerId, out var map) ? map.GetValueOrDefault(key) : null;

    public bool ContainsPlayerVariable(int playerId, string key) =>
        playerVariables.TryGetValue(playerId, out var map) && map.ContainsKey(key);

    public void RemovePlayerAllVariables(int playerId)
    {
        if (playerVariables.Remove(playerId, out var map))
        {
            map.Clear();
        }
    }

    private static void Merge(Dictionary<string, TYVariable> target, IEnumerable<TYVariable> variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        var list = variables as IReadOnlyList<TYVariable> ?? variables.ToList();
        // Check every name first so a bad list changes nothing.
        foreach (var variable in list)
        {
            KeyOf(variable);
        }
        foreach (var variable in list)
        {
            target[KeyOf(variable)] = variable;
        }
    }

    private static string KeyOf(TYVariable variable) =>
        variable.Name ?? throw new ArgumentException("A pushed variable has no name", nameof(variable));
}
