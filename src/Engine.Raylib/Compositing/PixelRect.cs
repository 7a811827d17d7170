/*
 * Integer rectangle arithmetic with exclusive right and bottom edges: methods that compute new
 * edges pass them to FromEdges, which turns touching or crossed edges into Empty.
 */
namespace engine.raylib.compositing;

/// <summary>A rectangle of whole window pixels (x right, y down); what the compositor redraws and scissors to.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// Widened before multiplying, since 65536 by 65536 would overflow an int.
    /// </summary>
    public long Area => IsEmpty ? 0L : (long)Width * Height;

    public static PixelRect FromEdges(int left, int top, int right, int bottom) =>
        right <= left || bottom <= top ? Empty : new PixelRect(left, top, right - left, bottom - top);

    /// <summary>The whole pixels that a rectangle in fractional window units touches.</summary>
    public static PixelRect Covering(float left, float top, float right, float bottom) =>
        FromEdges((int)MathF.Floor(left), (int)MathF.Floor(top), (int)MathF.Ceiling(right), (int)MathF.Ceiling(bottom));

    /// <summary>
    /// Strict comparisons: spans 0 to 10 and 10 to 20 share an edge but no pixel, so they don't
    /// intersect.
    /// </summary>
    public bool Intersects(PixelRect other) =>
        !IsEmpty && !other.IsEmpty && X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    public PixelRect Intersect(PixelRect other) =>
        FromEdges(Math.Max(X, other.X), Math.Max(Y, other.Y), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));

    public PixelRect Union(PixelRect other)
    {
        // An empty operand is skipped, or Empty's zero corner would stretch the box to the origin.
        if (IsEmpty)
        {
            return other;
        }

        return other.IsEmpty ? this : FromEdges(Math.Min(X, other.X), Math.Min(Y, other.Y), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));
    }

    /// <summary>
    /// Empty stays empty, where growing it by 2 would give 16 pixels around the origin.
    /// </summary>
    public PixelRect Inflate(int by) => IsEmpty ? Empty : FromEdges(X - by, Y - by, Right + by, Bottom + by);
}
