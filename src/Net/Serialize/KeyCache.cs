namespace ty.entities.serialize;

/// <summary>Per-thread cache of decoded short keys, so a steady stream of messages reuses their strings.</summary>
internal static class KeyCache
{
    public const int MaxLength = 32;
    private const int Size = 256;

    [ThreadStatic]
    private static Entry[]? entries;

    public static string Get(ArraySegment<byte> bytes)
    {
        var span = bytes.AsSpan();
        var hash = (uint)span.Length;
        foreach (var b in span)
        {
            hash = (hash * 31) + b;
        }
        var table = entries ??= new Entry[Size];
        ref var entry = ref table[hash & (Size - 1)];
        if (entry.Bytes != null && span.SequenceEqual(entry.Bytes))
        {
            return entry.Text;
        }
        // Invalid UTF-8 throws here, before anything is cached.
        var text = NetworkReaderExtensions.Decode(bytes);
        entry = new Entry(span.ToArray(), text);
        return text;
    }

    private readonly record struct Entry(byte[] Bytes, string Text);
}
