/*
 * Turns an id into a PNG by hashing it and painting two flat colours. The first three hash bytes
 * choose the background, and the figure is a lighter shade of it. The same id therefore yields the
 * same pixels, with nothing stored.
 */
using System.Security.Cryptography;
using System.Text;

namespace backend.imaging;

/// <summary>Draws the 128 × 128 profile picture of a social account: a head-and-shoulders figure on a colour taken from its id.</summary>
public static class ProfilePictureGenerator
{
    public const int Size = 128;

    public static byte[] Generate(string id)
    {
        byte[] seed = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        (byte r, byte g, byte b) background = (Channel(seed[0]), Channel(seed[1]), Channel(seed[2]));
        (byte r, byte g, byte b) figure = (Light(background.r), Light(background.g), Light(background.b));
        var rgb = new byte[Size * Size * 3];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // A circle covering rows 24 to 72.
                bool head = Square(x - 64) + Square(y - 48) <= Square(24);
                // The circle's centre lies just below the last row, so only its upper part shows;
                // the cut at row 84 gives it a flat top, apart from the head.
                bool shoulders = y >= 84 && Square(x - 64) + Square(y - 128) <= Square(48);
                var (r, g, b) = head || shoulders ? figure : background;
                int i = (y * Size + x) * 3;
                rgb[i] = r;
                rgb[i + 1] = g;
                rgb[i + 2] = b;
            }
        }
        return PngEncoder.EncodeRgb(Size, Size, rgb);
    }

    private static int Square(int v) => v * v;

    /// <summary>
    /// Keeps a channel within 48 to 191, so the background is neither black nor white: 200 becomes
    /// 48 + 56 = 104.
    /// </summary>
    private static byte Channel(byte v) => (byte)(48 + v % 144);

    /// <summary>
    /// Moves a channel three quarters of the way to 255: 48 becomes 203 and 191 becomes 239, so the
    /// figure is lighter than its background in every channel.
    /// </summary>
    private static byte Light(byte v) => (byte)(v + (255 - v) * 3 / 4);
}
