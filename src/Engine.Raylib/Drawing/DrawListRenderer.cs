using System.Numerics;
using engine.raylib.atlas;
using engine.raylib.compositing;
using engine.raylib.sprites;
using engine.raylib.text;
using engine.rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace engine.raylib.drawing;

/// <summary>
/// Draws the engine's draw list into the window: canvas units mapped through the letterbox viewport,
/// sprites and glyphs from the shared atlas (so panels, text and sprites rarely switch texture), scissor
/// clips and rotations about each command's centre.
/// </summary>
public sealed class DrawListRenderer : ICommandBounds
{
    private readonly TextureAtlas atlas;
    private readonly SpriteCache sprites;
    private readonly FontLibrary fonts;
    private readonly TextLayout layout = new();
    private readonly Vector2[] fan = new Vector2[SpriteFill.MaxRadialPoints];

    // The round mask's outline never changes: worked out once, not for every round sprite of every frame.
    private readonly Vector2[] ellipse = new Vector2[SpriteFill.EllipseSegments + 2];
    private readonly int ellipseCount;

    // Buffers unused for this many frames give their texture back.
    private const int BUFFER_KEEP_FRAMES = 120;
    private const int MAX_BUFFER_SIDE = 4096;

    private readonly Dictionary<int, RenderBuffer> buffers = [];
    private readonly List<int> evicted = [];
    private bool shapesTextureSet;
    private uint lastTexture;
    private long frame;
    private PixelRect activeScissor;
    private PixelRect windowArea;
    private CanvasViewport measureViewport;
    private readonly FrameComposer composer;

    public DrawListRenderer(TextureAtlas atlas, SpriteCache sprites, FontLibrary fonts)
    {
        this.atlas = atlas;
        this.sprites = sprites;
        this.fonts = fonts;
        ellipseCount = SpriteFill.EllipseFan(ellipse);
        composer = new FrameComposer(this);
    }

    /// <summary>Colour of the letterbox bars around the canvas.</summary>
    public RlColor LetterboxColor { get; set; } = RlColor.Black;

    /// <summary>Times the last frame moved from one texture to another (each one costs a draw call).</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>Whether buffered subtrees are drawn through their cached textures; off draws every command every frame.</summary>
    public bool BuffersEnabled { get; set; } = true;

    /// <summary>
    /// Whether frames are composed: the last frame is kept in a texture, only the pixels whose commands changed are
    /// drawn again into it, and the whole is copied to the window (off draws every command every frame).
    /// </summary>
    public bool ComposeEnabled { get; set; }

    /// <summary>Pixels covered by the draws of the last frame (quads as submitted, inside their scissor; clears not counted).</summary>
    public long PixelsDrawn { get; private set; }

    /// <summary>Commands of the last frame that were drawn (all of them unless the frame was composed).</summary>
    public int CommandsDrawn { get; private set; }

    /// <summary>Whether the last frame was composed, and how many pixels of it were drawn again.</summary>
    public bool LastFrameComposed { get; private set; }

    public long LastDamagedArea { get; private set; }

    /// <summary>Buffered subtrees drawn again into their texture in the last frame.</summary>
    public int BufferRedraws { get; private set; }

    /// <summary>Buffered subtrees shown from their texture unchanged in the last frame.</summary>
    public int BufferHits { get; private set; }

    /// <summary>Gives every buffer texture back (needs the GL context).</summary>
    public void ReleaseBuffers()
    {
        foreach (var buffer in buffers.Values)
        {
            buffer.Unload();
        }

        buffers.Clear();
        composer.Release();
    }

    /// <summary>Clears the window and draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, CanvasViewport viewport, int windowWidth, int windowHeight)
    {
        Prepare(list, viewport);
        TextureSwitches = 0;
        BufferRedraws = 0;
        BufferHits = 0;
        PixelsDrawn = 0;
        CommandsDrawn = 0;
        LastDamagedArea = 0;
        lastTexture = 0;
        windowArea = new PixelRect(0, 0, windowWidth, windowHeight);
        activeScissor = windowArea;
        LastFrameComposed = ComposeEnabled && composer.TryDraw(list, viewport, windowWidth, windowHeight);
        if (LastFrameComposed)
        {
            LastDamagedArea = composer.Damage.DamagedArea;
            frame++;
            EvictUnused();
            return;
        }

        DrawDirect(list, viewport, windowWidth, windowHeight);
        frame++;
        EvictUnused();
    }

    /// <summary>Every command of the frame, in order, onto the current target.</summary>
    internal void DrawDirect(DrawList list, CanvasViewport viewport, int windowWidth, int windowHeight)
    {
        bool clipped;
        var commands = list.Commands;

        // A scene's opaque background becomes the clear colour: one full-window blend fewer, which is
        // much of a frame's cost under a software renderer.
        if (commands.Length > 0 && IsOpaqueBackdrop(in commands[0]))
        {
            Raylib.ClearBackground(ToRl(commands[0].Color));
            commands = commands[1..];
        }
        else
        {
            Raylib.ClearBackground(LetterboxColor);
        }

        clipped = DrawRange(commands, viewport, buffersAllowed: BuffersEnabled);
        if (clipped)
        {
            Raylib.EndScissorMode();
            activeScissor = windowArea;
        }

        DrawLetterbox(viewport, windowWidth, windowHeight);
    }

    /// <summary>
    /// Draws again the pixels of <paramref name="region"/>: clears them to the frame's background and draws, in order,
    /// every command that can touch them, each scissored to the region inside its own clip.
    /// </summary>
    internal void Redraw(DrawList list, CanvasViewport viewport, PixelRect region, ReadOnlySpan<PixelRect> bounds, ReadOnlySpan<PixelRect> scissors)
    {
        var commands = list.Commands;
        var first = 0;
        SetScissor(region);
        RlColor background = LetterboxColor;
        if (commands.Length > 0 && IsOpaqueBackdrop(in commands[0]))
        {
            background = ToRl(commands[0].Color);
            first = 1;
        }

        // A filled rectangle, not a clear: it joins the batch, where a clear inside a scissor costs the software
        // renderer a pass of its own.
        UseTexture(atlas.White.Page);
        CountPixels(new Rectangle(region.X, region.Y, region.Width, region.Height));
        Raylib.DrawRectangle(region.X, region.Y, region.Width, region.Height, background);
        var scissor = region;
        for (var i = first; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            if (command.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip or DrawCommandKind.BeginBuffer or DrawCommandKind.EndBuffer
                || !bounds[i].Intersects(region))
            {
                continue;
            }

            var wanted = region.Intersect(scissors[i]);
            if (wanted != scissor)
            {
                SetScissor(wanted);
                scissor = wanted;
            }

            DrawRotated(in command, viewport);
        }

        Raylib.EndScissorMode();
        activeScissor = windowArea;
    }

    /// <summary>The letterbox bars, for a frame drawn whole.</summary>
    internal void DrawLetterboxBars(CanvasViewport viewport, int windowWidth, int windowHeight) => DrawLetterbox(viewport, windowWidth, windowHeight);

    internal void CountBlit(int width, int height)
    {
        PixelsDrawn += (long)width * height;
        TextureSwitches++;
    }

    /// <inheritdoc/>
    public PixelRect Measure(in DrawCommand command)
    {
        var viewport = measureViewport;
        var window = viewport.ToWindow(command.Rect);
        if (command.Kind == DrawCommandKind.Text)
        {
            window = TextBounds(in command, viewport);
        }

        if (command.Rotation != 0f)
        {
            // Turned about the command's centre (its rect's, also for text whose glyphs overhang it): the box around
            // the turned corners of the glyphs' or the rect's extent.
            var centre = viewport.ToWindow(command.Rect.Center);
            var angle = command.Rotation * (MathF.PI / 180f);
            var cos = MathF.Abs(MathF.Cos(angle));
            var sin = MathF.Abs(MathF.Sin(angle));
            var halfWidth = MathF.Max(centre.X - window.X, window.Right - centre.X);
            var halfHeight = MathF.Max(centre.Y - window.Y, window.Bottom - centre.Y);
            var reachX = (halfWidth * cos) + (halfHeight * sin);
            var reachY = (halfWidth * sin) + (halfHeight * cos);
            window = new engine.rendering.Rect(centre.X - reachX, centre.Y - reachY, 2f * reachX, 2f * reachY);
        }

        // Margin for rounding in the rasteriser and for bilinear filtering, which reaches a pixel past a sprite's
        // edge on each side of a sub-pixel position: with one pixel, a ball drifting on the splash left a stale pixel.
        return PixelRect.Covering(window.X, window.Y, window.Right, window.Bottom).Inflate(2);
    }

    internal void BeginMeasuring(CanvasViewport viewport) => measureViewport = viewport;

    /// <summary>Where the glyphs of a text command land, outline included, in window units.</summary>
    private engine.rendering.Rect TextBounds(in DrawCommand command, CanvasViewport viewport)
    {
        var face = fonts.Get(command.Font);
        var pixelSize = command.FontSize * viewport.Scale;
        var bucket = face.GetBucket(face.BucketSizeFor(pixelSize), atlas);
        layout.Build(fonts, command.Font, command.FontSize, command.Text, command.Rect, command.Alignment, command.Wrap, command.LineSpacing);
        var k = pixelSize / bucket.PixelSize;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var line in layout.Lines)
        {
            var origin = viewport.ToWindow(new Vector2(line.X, line.Y));
            var pen = origin.X;
            foreach (var c in command.Text.AsSpan(line.Start, line.Length))
            {
                var glyph = face.GlyphIndex(c);
                var region = bucket.Regions[glyph];
                if (!region.IsEmpty)
                {
                    var x = pen + (bucket.OffsetX[glyph] * k);
                    var y = origin.Y + (bucket.OffsetY[glyph] * k);
                    left = MathF.Min(left, x);
                    top = MathF.Min(top, y);
                    right = MathF.Max(right, x + (region.Width * k));
                    bottom = MathF.Max(bottom, y + (region.Height * k));
                }

                pen += face.Advance(glyph) * pixelSize;
            }
        }

        if (left > right)
        {
            return engine.rendering.Rect.Empty;
        }

        var outline = command.OutlineWidth > 0f ? MathF.Max(1f, command.OutlineWidth * viewport.Scale) : 0f;

        // Glyphs at native size snap to whole pixels when drawn.
        var grow = outline + 1f;
        return engine.rendering.Rect.FromEdges(left - grow, top - grow, right + grow, bottom + grow);
    }

    /// <summary>Draws commands in order; returns whether a clip is still in force at the end.</summary>
    private bool DrawRange(ReadOnlySpan<DrawCommand> commands, CanvasViewport viewport, bool buffersAllowed)
    {
        var clipped = false;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            switch (command.Kind)
            {
                case DrawCommandKind.PushClip:
                    SetScissor(viewport.ToWindow(command.Rect));
                    clipped = true;
                    break;
                case DrawCommandKind.PopClip:
                    if (command.HasClip)
                    {
                        SetScissor(viewport.ToWindow(command.Rect));
                    }
                    else
                    {
                        Raylib.EndScissorMode();
                        activeScissor = windowArea;
                        clipped = false;
                    }

                    break;
                case DrawCommandKind.BeginBuffer:
                    var end = FindBufferEnd(commands, i);
                    if (buffersAllowed && !clipped && end > i && DrawBuffered(in command, commands[(i + 1)..end], viewport))
                    {
                        i = end;
                    }

                    break;
                case DrawCommandKind.EndBuffer:
                    break;
                default:
                    DrawRotated(in command, viewport);
                    break;
            }
        }

        return clipped;
    }

    private static int FindBufferEnd(ReadOnlySpan<DrawCommand> commands, int begin)
    {
        var id = commands[begin].BufferId;
        for (var j = begin + 1; j < commands.Length; j++)
        {
            ref readonly var command = ref commands[j];
            if (command.Kind == DrawCommandKind.EndBuffer && command.BufferId == id)
            {
                return j;
            }

            // Clips inside a buffer would need their scissor mapped into the texture: draw such a subtree directly.
            if (command.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip)
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>Shows a buffered subtree from its texture, drawing it there first when its commands changed; false to draw it directly.</summary>
    private bool DrawBuffered(in DrawCommand begin, ReadOnlySpan<DrawCommand> inner, CanvasViewport viewport)
    {
        var window = viewport.ToWindow(begin.Rect);
        var left = (int)MathF.Floor(window.X);
        var top = (int)MathF.Floor(window.Y);
        var width = (int)MathF.Ceiling(window.Right) - left;
        var height = (int)MathF.Ceiling(window.Bottom) - top;
        if (width <= 0 || height <= 0 || width > MAX_BUFFER_SIDE || height > MAX_BUFFER_SIDE)
        {
            return false;
        }

        if (!buffers.TryGetValue(begin.BufferId, out var buffer))
        {
            buffer = new RenderBuffer();
            buffers[begin.BufferId] = buffer;
        }

        buffer.LastUsedFrame = frame;
        if (!buffer.EnsureSize(width, height))
        {
            return false;
        }

        // Whole-pixel origin, so text drawn into the texture stays as sharp as on the screen.
        var local = new CanvasViewport(viewport.Scale, viewport.OffsetX - left, viewport.OffsetY - top);
        if (!buffer.Shows(inner, local))
        {
            Raylib.BeginTextureMode(buffer.Texture);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));

            // Colours blend as usual but coverage adds up, so the texture holds premultiplied colour and true alpha.
            Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawRange(inner, local, buffersAllowed: false);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            buffer.Remember(inner, local);
            BufferRedraws++;
        }
        else
        {
            BufferHits++;
        }

        CountTexture(buffer.Texture.Texture.Id);
        CountPixels(new Rectangle(left, top, width, height));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(
            buffer.Texture.Texture,
            new Rectangle(0, 0, width, -height),
            new Rectangle(left, top, width, height),
            Vector2.Zero,
            0f,
            RlColor.White);
        Raylib.EndBlendMode();
        return true;
    }

    private void EvictUnused()
    {
        foreach (var (id, buffer) in buffers)
        {
            if (frame - buffer.LastUsedFrame > BUFFER_KEEP_FRAMES)
            {
                buffer.Unload();
                evicted.Add(id);
            }
        }

        foreach (var id in evicted)
        {
            buffers.Remove(id);
        }

        evicted.Clear();
    }

    /// <summary>Loads every sprite and glyph size the list needs and sends new atlas content to the GPU before drawing starts.</summary>
    private void Prepare(DrawList list, CanvasViewport viewport)
    {
        foreach (ref readonly var command in list.Commands)
        {
            if (command.Kind == DrawCommandKind.Sprite)
            {
                sprites.Get(command.Sprite);
            }
            else if (command.Kind == DrawCommandKind.Text)
            {
                var face = fonts.Get(command.Font);
                face.EnsureGlyphs(face.GetBucket(face.BucketSizeFor(command.FontSize * viewport.Scale), atlas), command.Text, atlas);
            }
        }

        atlas.Upload();
        if (!shapesTextureSet)
        {
            var white = atlas.White;
            Raylib.SetShapesTexture(atlas.GetTexture(white.Page), new Rectangle(white.X + 1, white.Y + 1, 2, 2));

            // Fans and rotated quads come in either winding; in 2D nothing should be culled.
            Rlgl.DisableBackfaceCulling();
            shapesTextureSet = true;
        }
    }

    private void DrawRotated(in DrawCommand command, CanvasViewport viewport)
    {
        if (command.Rotation == 0f)
        {
            DrawOne(in command, viewport);
            return;
        }

        var centre = viewport.ToWindow(command.Rect.Center);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(command.Rotation, 0f, 0f, 1f);
        Rlgl.Translatef(-centre.X, -centre.Y, 0f);
        DrawOne(in command, viewport);
        Rlgl.PopMatrix();
    }

    private void DrawOne(in DrawCommand command, CanvasViewport viewport)
    {
        CommandsDrawn++;
        var rect = ToRectangle(viewport.ToWindow(command.Rect));
        switch (command.Kind)
        {
            case DrawCommandKind.FillRect:
                UseTexture(atlas.White.Page);
                CountPixels(rect);
                Raylib.DrawRectangleRec(rect, ToRl(command.Color));
                break;
            case DrawCommandKind.RoundedRect:
                UseTexture(atlas.White.Page);
                CountPixels(rect);
                var shortSide = MathF.Min(rect.Width, rect.Height);
                var radius = command.Radius * viewport.Scale;
                var roundness = shortSide <= 0f ? 0f : Math.Clamp(2f * radius / shortSide, 0f, 1f);

                // Raylib's own segment count turns small corners into chamfers.
                Raylib.DrawRectangleRounded(rect, roundness, Math.Clamp((int)(radius / 2f), 4, 12), ToRl(command.Color));
                break;
            case DrawCommandKind.RectOutline:
                UseTexture(atlas.White.Page);
                CountPixels(rect);
                var thickness = MathF.Max(1f, command.Thickness * viewport.Scale);
                if (command.Radius > 0f)
                {
                    // Raylib strokes rounded lines outside the rect; inset it so the outline hugs the panel's edge.
                    var inset = new Rectangle(rect.X + thickness, rect.Y + thickness, rect.Width - (2f * thickness), rect.Height - (2f * thickness));
                    var outlineRadius = MathF.Max(0f, (command.Radius * viewport.Scale) - thickness);
                    var outlineShort = MathF.Min(inset.Width, inset.Height);
                    var outlineRoundness = outlineShort <= 0f ? 0f : Math.Clamp(2f * outlineRadius / outlineShort, 0f, 1f);
                    Raylib.DrawRectangleRoundedLinesEx(inset, outlineRoundness, Math.Clamp((int)(outlineRadius / 2f), 4, 12), thickness, ToRl(command.Color));
                }
                else
                {
                    Raylib.DrawRectangleLinesEx(rect, thickness, ToRl(command.Color));
                }

                break;
            case DrawCommandKind.Sprite:
                DrawSprite(in command, viewport);
                break;
            case DrawCommandKind.Text:
                DrawText(in command, viewport);
                break;
        }
    }

    private void DrawSprite(in DrawCommand command, CanvasViewport viewport)
    {
        AtlasRegion region;
        Texture2D texture;
        if (command.Sprite.IsNone)
        {
            // No sprite: a plain panel shaped by its fill, drawn from the middle of the white block.
            var white = atlas.White;
            region = new AtlasRegion(white.Page, white.X + 1, white.Y + 1, 2, 2);
            texture = atlas.GetTexture(white.Page);
        }
        else
        {
            var entry = sprites.Get(command.Sprite);
            if (entry.IsMissing)
            {
                return;
            }

            region = entry.Region;
            texture = entry.OwnTexture ?? atlas.GetTexture(region.Page);
        }

        CountTexture(texture.Id);
        var tint = ToRl(command.Color);
        if (command.Ellipse)
        {
            DrawFan(in command, viewport, texture, region, tint, ellipse, ellipseCount);
            return;
        }

        if (command.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(in command, viewport, texture, region, tint);
            return;
        }

        var (dest, source) = SpriteFill.Crop(in command);
        var sourcePx = InsetInside(region, source);
        var destPx = ToRectangle(viewport.ToWindow(dest));
        CountPixels(destPx);
        Raylib.DrawTexturePro(texture, sourcePx, destPx, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// The pixels of <paramref name="source"/> (0..1 of the region), each edge that cuts through the picture moved in by
    /// half a texel: bilinear filtering would otherwise blend in the neighbouring pixels, a seam of the next picture
    /// of a sheet (puzzle pieces, atlas sprites) along the edge.
    /// </summary>
    internal static Rectangle InsetInside(AtlasRegion region, Rect source)
    {
        const float HalfTexel = 0.5f;
        var left = source.X * region.Width;
        var top = source.Y * region.Height;
        var right = left + (source.Width * region.Width);
        var bottom = top + (source.Height * region.Height);
        if (right - left > 2f * HalfTexel)
        {
            if (left > 0f) left += HalfTexel;
            if (right < region.Width) right -= HalfTexel;
        }

        if (bottom - top > 2f * HalfTexel)
        {
            if (top > 0f) top += HalfTexel;
            if (bottom < region.Height) bottom -= HalfTexel;
        }

        return new Rectangle(region.X + left, region.Y + top, right - left, bottom - top);
    }

    private void DrawRadial(in DrawCommand command, CanvasViewport viewport, Texture2D texture, AtlasRegion region, RlColor tint)
    {
        DrawFan(in command, viewport, texture, region, tint, fan, SpriteFill.RadialFan(command.FillAmount, command.FillOrigin, command.FillClockwise, fan));
    }

    /// <summary>Draws a textured triangle fan given in normalised rectangle coordinates (point 0 the centre).</summary>
    private void DrawFan(in DrawCommand command, CanvasViewport viewport, Texture2D texture, AtlasRegion region, RlColor tint, Vector2[] fan, int count)
    {
        if (count < 3)
        {
            return;
        }

        var dest = viewport.ToWindow(command.Rect);
        CountPixels(ToRectangle(dest));
        var source = command.Source;
        // Quads with a repeated corner, as Raylib draws its own triangles: switching the batch to triangle
        // mode would drop the texture and start another draw call.
        Rlgl.CheckRenderBatchLimit(4 * (count - 2));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < count - 1; i++)
        {
            FanVertex(fan[0]);
            FanVertex(fan[i]);
            FanVertex(fan[i + 1]);
            FanVertex(fan[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void FanVertex(Vector2 p)
        {
            var u = (region.X + ((source.X + (p.X * source.Width)) * region.Width)) / texture.Width;
            var v = (region.Y + ((source.Y + (p.Y * source.Height)) * region.Height)) / texture.Height;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(dest.X + (p.X * dest.Width), dest.Y + (p.Y * dest.Height));
        }
    }

    private void DrawText(in DrawCommand command, CanvasViewport viewport)
    {
        var face = fonts.Get(command.Font);
        var pixelSize = command.FontSize * viewport.Scale;
        var bucket = face.GetBucket(face.BucketSizeFor(pixelSize), atlas);
        layout.Build(fonts, command.Font, command.FontSize, command.Text, command.Rect, command.Alignment, command.Wrap, command.LineSpacing);

        if (command.OutlineWidth > 0f && command.OutlineColor.A > 0f)
        {
            var outline = ToRl(command.OutlineColor);
            var w = MathF.Max(1f, command.OutlineWidth * viewport.Scale);
            var d = w * 0.7071f;
            DrawLines(command.Text!, face, bucket, pixelSize, viewport, outline, new Vector2(-w, 0f));
            DrawLines(command.Text!, face, bucket, pixelSize, viewport, outline, new Vector2(w, 0f));
            DrawLines(command.Text!, face, bucket, pixelSize, viewport, outline, new Vector2(0f, -w));
            DrawLines(command.Text!, face, bucket, pixelSize, viewport, outline, new Vector2(0f, w));
            DrawLines(command.Text!, face, bucket, pixelSize, viewport, outline, new Vector2(-d, -d));
            DrawLines(command.Text!, face, bucket, pixelSize, viewport, outline, new Vector2(d, -d));
            DrawLines(command.Text!, face, bucket, pixelSize, viewport, outline, new Vector2(-d, d));
            DrawLines(command.Text!, face, bucket, pixelSize, viewport, outline, new Vector2(d, d));
        }

        if (command.Color.A > 0f)
        {
            DrawLines(command.Text!, face, bucket, pixelSize, viewport, ToRl(command.Color), Vector2.Zero);
        }
    }

    private void DrawLines(string text, FontFace face, GlyphBucket bucket, float pixelSize, CanvasViewport viewport, RlColor tint, Vector2 shift)
    {
        var k = pixelSize / bucket.PixelSize;
        var exact = MathF.Abs(k - 1f) < 0.01f;
        foreach (var line in layout.Lines)
        {
            var origin = viewport.ToWindow(new Vector2(line.X, line.Y)) + shift;
            var pen = origin.X;
            var chars = text.AsSpan(line.Start, line.Length);
            foreach (var c in chars)
            {
                var glyph = face.GlyphIndex(c);
                var region = bucket.Regions[glyph];
                if (!region.IsEmpty)
                {
                    var x = pen + (bucket.OffsetX[glyph] * k);
                    var y = origin.Y + (bucket.OffsetY[glyph] * k);
                    if (exact)
                    {
                        // Whole pixels keep glyphs drawn at their native size sharp.
                        x = MathF.Round(x);
                        y = MathF.Round(y);
                    }

                    var texture = atlas.GetTexture(region.Page);
                    CountTexture(texture.Id);
                    var glyphRect = new Rectangle(x, y, region.Width * k, region.Height * k);
                    CountPixels(glyphRect);
                    Raylib.DrawTexturePro(
                        texture,
                        new Rectangle(region.X, region.Y, region.Width, region.Height),
                        glyphRect,
                        Vector2.Zero,
                        0f,
                        tint);
                }

                pen += face.Advance(glyph) * pixelSize;
            }
        }
    }

    private void DrawLetterbox(CanvasViewport viewport, int windowWidth, int windowHeight)
    {
        var canvasWidth = CanvasViewport.CanvasWidth * viewport.Scale;
        var canvasHeight = CanvasViewport.CanvasHeight * viewport.Scale;
        if (viewport.OffsetX > 0f)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, MathF.Ceiling(viewport.OffsetX), windowHeight), LetterboxColor);
            var right = MathF.Floor(viewport.OffsetX + canvasWidth);
            Raylib.DrawRectangleRec(new Rectangle(right, 0, windowWidth - right, windowHeight), LetterboxColor);
        }

        if (viewport.OffsetY > 0f)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, windowWidth, MathF.Ceiling(viewport.OffsetY)), LetterboxColor);
            var bottom = MathF.Floor(viewport.OffsetY + canvasHeight);
            Raylib.DrawRectangleRec(new Rectangle(0, bottom, windowWidth, windowHeight - bottom), LetterboxColor);
        }
    }

    private static bool IsOpaqueBackdrop(in DrawCommand command) =>
        command.Kind == DrawCommandKind.FillRect
        && command.Rotation == 0f
        && command.Color.A >= 1f
        && command.Rect.Left <= 0f
        && command.Rect.Top <= 0f
        && command.Rect.Right >= CanvasViewport.CanvasWidth
        && command.Rect.Bottom >= CanvasViewport.CanvasHeight;

    private void SetScissor(engine.rendering.Rect window) =>
        SetScissor(PixelRect.Covering(window.X, window.Y, window.Right, window.Bottom));

    private void SetScissor(PixelRect scissor)
    {
        activeScissor = scissor;
        Raylib.BeginScissorMode(scissor.X, scissor.Y, Math.Max(0, scissor.Width), Math.Max(0, scissor.Height));
    }

    private void CountPixels(Rectangle rect) =>
        PixelsDrawn += PixelRect.Covering(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height).Intersect(activeScissor).Area;

    private void UseTexture(int page) => CountTexture(atlas.GetTexture(page).Id);

    private void CountTexture(uint id)
    {
        if (id != lastTexture)
        {
            if (lastTexture != 0)
            {
                TextureSwitches++;
            }

            lastTexture = id;
        }
    }

    private const int GL_ONE = 1;
    private const int GL_SRC_ALPHA = 0x0302;
    private const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
    private const int GL_FUNC_ADD = 0x8006;

    private static Rectangle ToRectangle(engine.rendering.Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static RlColor ToRl(engine.rendering.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
