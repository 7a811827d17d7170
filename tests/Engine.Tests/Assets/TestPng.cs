/*
 * Builds a minimal PNG from a signature and three chunks: IHDR with the size, IDAT with compressed
 * black pixels, and IEND. Write composes the chunk contents, and Chunk frames each one with its
 * length, kind and a zeroed checksum field.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>Writes small PNG files (real headers, unchecked checksums) for size and atlas tests.</summary>
internal static class TestPng
{
    public static void Write(string path, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 2 mean RGB with three bytes per pixel.
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        // Each row has one leading filter byte, so 37 by 19 pixels need 19 * (37 * 3 + 1) = 2128
        // bytes.
        var raw = new byte[height * ((width * 3) + 1)];
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, because closing it writes the
        // last compressed bytes.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }

        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream stream, string kind, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        // The length counts the data only, not the four kind bytes.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        stream.Write(length);
        var body = Encoding.ASCII.GetBytes(kind).Concat(data).ToArray();
        stream.Write(body);
        // The engine reads only the header; no checksum is needed for that.
        stream.Write(new byte[4]);
    }
}
