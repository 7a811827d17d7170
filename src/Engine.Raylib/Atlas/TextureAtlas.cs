using Raylib_cs;

namespace engine.raylib.atlas;

/// <summary>
/// Packs sprites and glyphs into a few large textures so that a frame switches texture rarely: every switch
/// flushes Raylib's batch, which costs dearly under a software renderer. Page 0 starts with a white block
/// that shapes (panels) are drawn with, so panels and text share a texture.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    /// <summary>Transparent (glyphs) or repeated-edge (sprites) border around every entry, so bilinear filtering never bleeds.</summary>
    public const int Padding = 1;

    private readonly List<AtlasPage> pages = [];
    private readonly List<Texture2D> textures = [];

    public TextureAtlas(int pageSize = 2048)
    {
        PageSize = pageSize;
        AddPage();
        White = AddWhiteBlock();
    }

    public int PageSize { get; }

    public int PageCount => pages.Count;

    /// <summary>A 4 × 4 white block on page 0; its inner 2 × 2 pixels are the shapes' texture.</summary>
    public AtlasRegion White { get; }

    public AtlasPage GetPage(int index) => pages[index];

    /// <summary>True when an image of this size fits in a page at all.</summary>
    public bool Fits(int width, int height) => width + (2 * Padding) <= PageSize && height + (2 * Padding) <= PageSize;

    /// <summary>Copies an RGBA8 image into the atlas; its edge pixels are repeated into the border.</summary>
    public AtlasRegion AddRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var region = Reserve(width, height);
        var page = pages[region.Page];
        var stride = PageSize * 4;
        for (var row = -Padding; row < height + Padding; row++)
        {
            var sourceRow = Math.Clamp(row, 0, height - 1);
            var source = rgba.Slice(sourceRow * width * 4, width * 4);
            var target = page.Pixels.AsSpan(((region.Y + row) * stride) + (region.X * 4), width * 4);
            source.CopyTo(target);
            for (var p = 1; p <= Padding; p++)
            {
                source[..4].CopyTo(page.Pixels.AsSpan(((region.Y + row) * stride) + ((region.X - p) * 4), 4));
                source[^4..].CopyTo(page.Pixels.AsSpan(((region.Y + row) * stride) + ((region.X + width - 1 + p) * 4), 4));
            }
        }

        return region;
    }

    /// <summary>Copies an 8-bit coverage image (a glyph) into the atlas as white with that alpha.</summary>
    public AtlasRegion AddAlpha(int width, int height, ReadOnlySpan<byte> alpha)
    {
        var region = Reserve(width, height);
        var page = pages[region.Page];
        var stride = PageSize * 4;
        for (var row = 0; row < height; row++)
        {
            var target = page.Pixels.AsSpan(((region.Y + row) * stride) + (region.X * 4), width * 4);
            for (var x = 0; x < width; x++)
            {
                target[(x * 4) + 0] = 255;
                target[(x * 4) + 1] = 255;
                target[(x * 4) + 2] = 255;
                target[(x * 4) + 3] = alpha[(row * width) + x];
            }
        }

        return region;
    }

    /// <summary>The GPU texture of a page; valid after <see cref="Upload"/>.</summary>
    public Texture2D GetTexture(int page) => textures[page];

    /// <summary>Creates missing page textures and sends changed rows to the GPU. Needs the window's GL context.</summary>
    public unsafe void Upload()
    {
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (i >= textures.Count)
            {
                // An empty texture, then only the rows in use: a whole page is megabytes the first frame waits for.
                var id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
                var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                textures.Add(texture);
            }

            if (page.DirtyTop < 0)
            {
                continue;
            }

            var rows = page.DirtyBottom - page.DirtyTop;
            var span = page.Pixels.AsSpan(page.DirtyTop * PageSize * 4, rows * PageSize * 4);
            Raylib.UpdateTextureRec(textures[i], new Rectangle(0, page.DirtyTop, PageSize, rows), span);
            page.MarkClean();
        }
    }

    /// <summary>Frees the GPU textures (the packed pixels stay, so a later upload recreates them).</summary>
    public void Dispose()
    {
        foreach (var texture in textures)
        {
            Raylib.UnloadTexture(texture);
        }

        textures.Clear();
    }

    private AtlasRegion Reserve(int width, int height)
    {
        if (!Fits(width, height))
        {
            throw new ArgumentException($"An image of {width} x {height} does not fit an atlas page of {PageSize}.");
        }

        var cellWidth = width + (2 * Padding);
        var cellHeight = height + (2 * Padding);
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].TryReserve(cellWidth, cellHeight, out var x, out var y))
            {
                pages[i].MarkDirty(y, y + cellHeight);
                return new AtlasRegion(i, x + Padding, y + Padding, width, height);
            }
        }

        var page = AddPage();
        page.TryReserve(cellWidth, cellHeight, out var px, out var py);
        page.MarkDirty(py, py + cellHeight);
        return new AtlasRegion(pages.Count - 1, px + Padding, py + Padding, width, height);
    }

    private AtlasPage AddPage()
    {
        var page = new AtlasPage(PageSize);
        pages.Add(page);
        return page;
    }

    private AtlasRegion AddWhiteBlock()
    {
        Span<byte> white = stackalloc byte[4 * 4 * 4];
        white.Fill(255);
        return AddRgba(4, 4, white);
    }
}
