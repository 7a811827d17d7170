using System.Text;

namespace ty.tests.support;

/// <summary>Builds byte strings from the notation of protocol tables: hex pairs and "quoted" ASCII.</summary>
public static class Hex
{
    public static byte[] Parse(string text)
    {
        var bytes = new List<byte>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c) || c == ',' || c == '|')
            {
                i++;
            }
            else if (c == '"')
            {
                var end = text.IndexOf('"', i + 1);
                bytes.AddRange(Encoding.ASCII.GetBytes(text[(i + 1)..end]));
                i = end + 1;
            }
            else
            {
                bytes.Add(Convert.ToByte(text.Substring(i, 2), 16));
                i += 2;
            }
        }
        return [.. bytes];
    }

    public static string Format(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    public static string Format(ArraySegment<byte> bytes) => Convert.ToHexString(bytes);

    /// <summary>Normalises table notation to plain upper-case hex for readable assertion failures.</summary>
    public static string Norm(string text) => Format(Parse(text));
}
