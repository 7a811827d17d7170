namespace veltrane.tambola;

/// <summary>The log lines a daub writes, made once per powerup type so that an accepted daub builds no string.</summary>
public static class PowerupLogLines
{
    private static readonly string[] typeOnTicket = Build();

    /// <summary>"Powerup type on ticket: " and the type's name.</summary>
    public static string TypeOnTicket(PowerupType type)
    {
        var index = (int)type + 1;
        return (uint)index < (uint)typeOnTicket.Length ? typeOnTicket[index] : "Powerup type on ticket: " + type;
    }

    private static string[] Build()
    {
        var values = Enum.GetValues<PowerupType>();
        var lines = new string[values.Length];
        foreach (var type in values)
        {
            var index = (int)type + 1;
            if (index >= 0 && index < lines.Length) lines[index] = "Powerup type on ticket: " + type;
        }

        return lines;
    }
}
