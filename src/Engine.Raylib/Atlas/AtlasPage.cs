namespace engine.raylib.atlas;

/// <summary>
/// One square RGBA page of the atlas in memory, packed in shelves; remembers which rows changed so that
/// only those are sent to the GPU.
/// </summary>
public sealed class AtlasPage
{
    private readonly List<Shelf> shelves = [];
    private int nextShelfY;

    public AtlasPage(int size)
    {
        Size = size;
        Pixels = new byte[size * size * 4];
    }

    public int Size { get; }

    /// <summary>RGBA8 pixels, row after row, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>First row changed since the last upload, or -1 when the page is clean.</summary>
    public int DirtyTop { get; private set; } = -1;

    /// <summary>One past the last changed row.</summary>
    public int DirtyBottom { get; private set; }

    /// <summary>Reserves a <paramref name="width"/> × <paramref name="height"/> cell (padding included) or returns false when the page is full.</summary>
    public bool TryReserve(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > Size || height > Size)
        {
            return false;
        }

        // Prefer the lowest shelf that is tall enough without wasting more than a third of it.
        for (var i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (height <= shelf.Height && height * 3 >= shelf.Height * 2 && shelf.Cursor + width <= Size)
            {
                x = shelf.Cursor;
                y = shelf.Y;
                shelves[i] = shelf with { Cursor = shelf.Cursor + width };
                return true;
            }
        }

        if (nextShelfY + height > Size)
        {
            return false;
        }

        shelves.Add(new Shelf(nextShelfY, height, width));
        x = 0;
        y = nextShelfY;
        nextShelfY += height;
        return true;
    }

    public void MarkDirty(int top, int bottom)
    {
        DirtyTop = DirtyTop < 0 ? top : Math.Min(DirtyTop, top);
        DirtyBottom = Math.Max(DirtyBottom, bottom);
    }

    public void MarkClean()
    {
        DirtyTop = -1;
        DirtyBottom = 0;
    }

    private readonly record struct Shelf(int Y, int Height, int Cursor);
}
