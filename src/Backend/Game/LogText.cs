namespace backend.game;

/// <summary>Bounds what outside input may put into a log line, so one bad peer cannot write megabytes of log.</summary>
public static class LogText
{
    public const int MaxHexBytes = 32;
    public const int MaxTextChars = 64;

    /// <summary>The first bytes in hex, with "..." when there were more.</summary>
    public static string HexPrefix(ReadOnlySpan<byte> bytes)
    {
        string hex = Convert.ToHexString(bytes[..Math.Min(bytes.Length, MaxHexBytes)]);
        return bytes.Length > MaxHexBytes ? hex + "..." : hex;
    }

    /// <summary>The text cut to a bounded length, with "..." when it was cut.</summary>
    public static string Bounded(string text) => text.Length > MaxTextChars ? string.Concat(text.AsSpan(0, MaxTextChars), "...") : text;
}
