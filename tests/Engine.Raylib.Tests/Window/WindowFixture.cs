using engine.raylib.assets;
using engine.raylib.atlas;
using engine.raylib.drawing;
using engine.raylib.sprites;
using engine.raylib.text;
using engine.rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace engine.raylib.tests.window;

/// <summary>One small window for the drawing tests, opened on first use, with a renderer over a temporary assets folder.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    private bool open;

    public WindowFixture()
    {
        AssetsDir = Directory.CreateTempSubdirectory("raylib-tests-").FullName;
        Directory.CreateDirectory(Path.Combine(AssetsDir, "fonts"));
        var repoAssets = AssetLocator.FindDefault();
        File.Copy(Path.Combine(repoAssets.Root, FontLibrary.DefaultFontKey), Path.Combine(AssetsDir, FontLibrary.DefaultFontKey));
        Assets = new AssetLocator(AssetsDir);
    }

    public string AssetsDir { get; }

    public AssetLocator Assets { get; }

    public List<string> Warnings { get; } = [];

    public TextureAtlas Atlas { get; private set; } = null!;

    public FontLibrary Fonts { get; private set; } = null!;

    public DrawListRenderer Renderer { get; private set; } = null!;

    /// <summary>Opens the window (once) and the renderer.</summary>
    public void EnsureOpen()
    {
        if (open)
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "raylib tests");
        Atlas = new TextureAtlas();
        Fonts = new FontLibrary(Assets, Warnings.Add);
        Renderer = new DrawListRenderer(Atlas, new SpriteCache(Assets, Atlas, Warnings.Add), Fonts);
        open = true;
    }

    /// <summary>Draws a list into the whole window, cleared to grey, and returns the pixels of that frame.</summary>
    public Frame Render(DrawList list, int width = Width, int height = Height)
    {
        EnsureOpen();
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            Raylib.SetWindowSize(width, height);
            // The new size is applied by the window system over the next events.
            for (var i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
        }

        Raylib.BeginDrawing();
        Renderer.LetterboxColor = new RlColor(128, 128, 128, 255);
        Renderer.Draw(list, CanvasViewport.Fit(width, height), width, height);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return new Frame(image);
    }

    public void Dispose()
    {
        if (open)
        {
            Atlas.Dispose();
            Raylib.CloseWindow();
        }

        Directory.Delete(AssetsDir, recursive: true);
    }
}
