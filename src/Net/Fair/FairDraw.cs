using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace ty.fair;

/// <summary>
/// The one derivation behind a verifiable match: the ball order and every ticket come from the room's 32-byte seed
/// alone, through an HMAC-SHA256 stream and a Fisher-Yates shuffle with rejection sampling. The server deals with it
/// and the client checks with it; docs/fair-draws.md states it for anyone writing their own checker.
/// </summary>
public static class FairDraw
{
    public const int SeedBytes = 32;
    public const int BallCount = 75;
    public const int TicketSize = 5;
    public const int FreeCell = -1;
    public const string BallsLabel = "balls";

    /// <summary>A fresh seed from the operating system's secure generator.</summary>
    public static byte[] NewSeed() => RandomNumberGenerator.GetBytes(SeedBytes);

    /// <summary>The commitment published before the match: SHA-256 of the seed, lowercase hex.</summary>
    public static string Commitment(ReadOnlySpan<byte> seed) => Convert.ToHexStringLower(SHA256.HashData(seed));

    /// <summary>The seed as the room reveals it (lowercase hex).</summary>
    public static string ToHex(ReadOnlySpan<byte> seed) => Convert.ToHexStringLower(seed);

    /// <summary>Reads a revealed seed; false unless it is exactly 64 hex digits.</summary>
    public static bool TryParseSeed(string? hex, out byte[] seed)
    {
        seed = [];
        if (hex is null || hex.Length != SeedBytes * 2)
            return false;
        try
        {
            seed = Convert.FromHexString(hex);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The label of one ticket's stream: "ticket:PLAYER:INDEX", decimal, the index counted from 0 in the match.</summary>
    public static string TicketLabel(int playerId, int ticketIndex) =>
        string.Create(CultureInfo.InvariantCulture, $"ticket:{playerId}:{ticketIndex}");

    /// <summary>The 75 balls in calling order.</summary>
    public static int[] BallOrder(ReadOnlySpan<byte> seed)
    {
        var balls = new int[BallCount];
        for (int i = 0; i < BallCount; i++)
            balls[i] = i + 1;
        using var stream = new Stream(seed, BallsLabel);
        stream.Shuffle(balls);
        return balls;
    }

    /// <summary>
    /// One ticket as [column, row]: each column (B 1-15 ... O 61-75, only even or odd numbers for those modes) shuffled
    /// in turn from the ticket's stream, its first five numbers top to bottom; the centre cell free.
    /// </summary>
    public static int[,] Ticket(ReadOnlySpan<byte> seed, int playerId, int ticketIndex, int mode)
    {
        using var stream = new Stream(seed, TicketLabel(playerId, ticketIndex));
        var numbers = new int[TicketSize, TicketSize];
        for (int c = 0; c < TicketSize; c++)
        {
            int[] pool = ColumnPool(c, mode);
            stream.Shuffle(pool);
            for (int r = 0; r < TicketSize; r++)
                numbers[c, r] = pool[r];
        }
        numbers[2, 2] = FreeCell;
        return numbers;
    }

    private static int[] ColumnPool(int column, int mode)
    {
        var pool = new List<int>(15);
        for (int n = column * 15 + 1; n <= column * 15 + 15; n++)
        {
            // Ticket modes: 0 every number, 1 even numbers only, 2 odd numbers only.
            if (mode == 0 || (mode == 1 && n % 2 == 0) || (mode == 2 && n % 2 == 1))
                pool.Add(n);
        }
        return [.. pool];
    }

    /// <summary>
    /// HMAC-SHA256(seed, label || counter as 4 bytes big-endian) for counter 0, 1, 2 ..., read as big-endian 32-bit
    /// words.
    /// </summary>
    private sealed class Stream : IDisposable
    {
        private readonly HMACSHA256 mac;
        private readonly byte[] message;
        private readonly byte[] block = new byte[32];
        private uint counter;
        private int offset = 32;

        public Stream(ReadOnlySpan<byte> seed, string label)
        {
            if (seed.Length != SeedBytes)
                throw new ArgumentException($"A seed is {SeedBytes} bytes.", nameof(seed));
            mac = new HMACSHA256(seed.ToArray());
            byte[] text = Encoding.UTF8.GetBytes(label);
            message = new byte[text.Length + 4];
            text.CopyTo(message, 0);
        }

        public void Dispose() => mac.Dispose();

        private uint NextWord()
        {
            if (offset == block.Length)
            {
                BinaryPrimitives.WriteUInt32BigEndian(message.AsSpan(message.Length - 4), counter++);
                mac.TryComputeHash(message, block, out _);
                offset = 0;
            }
            uint word = BinaryPrimitives.ReadUInt32BigEndian(block.AsSpan(offset));
            offset += 4;
            return word;
        }

        /// <summary>Uniform in [0, bound): words at or above the largest multiple of bound are drawn again.</summary>
        public int Below(int bound)
        {
            ulong limit = (1UL << 32) - ((1UL << 32) % (ulong)bound);
            while (true)
            {
                uint word = NextWord();
                if (word < limit)
                    return (int)(word % (uint)bound);
            }
        }

        /// <summary>Fisher-Yates from the last place down: place i swaps with a place drawn from 0 to i.</summary>
        public void Shuffle(int[] items)
        {
            for (int i = items.Length - 1; i > 0; i--)
            {
                int j = Below(i + 1);
                (items[i], items[j]) = (items[j], items[i]);
            }
        }
    }
}
