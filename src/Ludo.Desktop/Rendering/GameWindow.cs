using System.Numerics;
using Ludo.Engine;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>What the window looks like when it opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Ludo Arena";
    public int TargetFps { get; init; } = 60;
    /// <summary>The canvas texture is this many times the canvas size, for smooth edges.</summary>
    public int Supersample { get; init; } = 2;
    /// <summary>Waits for the display's refresh (off for automated runs).</summary>
    public bool VSync { get; init; } = true;
}

/// <summary>
/// The native window: the canvas texture everything is drawn into, its letterboxed presentation in a
/// window of any size, the clipboard, input polling and saving frames to PNG. Only one window exists
/// at a time (Raylib keeps one global context).
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(10, 6, 24, 255);
    private RenderTexture2D _canvas;
    private bool _open;
    private readonly Painter _painter = new();
    private readonly FontSet _fonts;
    private readonly TextureStore _textures;
    private readonly SceneRenderer _renderer;

    public GameWindow(WindowSettings settings, string assetsDir)
    {
        Settings = settings;
        if (DisplayCheck.Problem(out var hold) is { } problem) throw new InvalidOperationException($"{DisplayCheck.CannotOpen} {problem}");
        using (hold)
        {
            var flags = ConfigFlags.ResizableWindow;
            if (settings.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            // The display can still fail between the check and here (gone, refusing, no OpenGL): raylib
            // cannot go back from that, so the process ends with the same clear line.
            RaylibLog.OpenWindow(settings.Width, settings.Height, settings.Title, DisplayCheck.Abort);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"{DisplayCheck.CannotOpen} No display or no OpenGL driver.");
        _open = true;
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(settings.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        int ss = Math.Clamp(settings.Supersample, 1, 3);
        _canvas = Raylib.LoadRenderTexture((int)Canvas.Width * ss, (int)Canvas.Height * ss);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        _painter.Init();
        _fonts = new FontSet(Path.Combine(assetsDir, "fonts"));
        _textures = new TextureStore(Path.Combine(assetsDir, "pictures"));
        _renderer = new SceneRenderer(_fonts, _textures, _painter, ss);
        SupersampleFactor = ss;
    }

    public WindowSettings Settings { get; }
    public int SupersampleFactor { get; }
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    /// <summary>Real seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();
    public Letterbox Letterbox => new(Canvas.Width, Canvas.Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SetTargetFps(int fps) => Raylib.SetTargetFPS(Math.Clamp(fps, 10, 240));

    /// <summary>Sets the window's icon from RGBA pixels.</summary>
    public unsafe void SetIcon(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    /// <summary>Draws the picture art of these paths now rather than on first use.</summary>
    public void PreloadPictures(IEnumerable<string> paths) => _textures.Preload(paths);

    /// <summary>Draws the game's scene tree onto the canvas texture.</summary>
    public void DrawCanvas(Game game, Ludo.Engine.Color background)
    {
        Raylib.BeginTextureMode(_canvas);
        Rlgl.DisableBackfaceCulling(); // mirrored objects keep their faces
        Raylib.ClearBackground(Painter.ToRaylib(background));
        _renderer.Draw(game);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        _textures.Tick();
    }

    /// <summary>Shows the canvas in the window, scaled to fit with bars around it.</summary>
    public void Present()
    {
        if (SupersampleFactor > 1)
        {
            // Mipmaps keep the downscaled canvas smooth at small window sizes.
            var t = _canvas.Texture;
            Raylib.GenTextureMipmaps(ref t);
            _canvas.Texture = t;
            Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Trilinear);
        }
        var lb = Letterbox;
        var (x, y, w, h) = lb.View;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        var src = new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height); // render textures are stored bottom-up
        Raylib.DrawTexturePro(_canvas.Texture, src, new Rectangle(x, y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Saves the canvas as last drawn to a PNG file at the canvas size.</summary>
    public bool SaveCanvas(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromTexture(_canvas.Texture);
            Raylib.ImageFlipVertical(ref img);
            if (SupersampleFactor > 1) Raylib.ImageResize(ref img, (int)Canvas.Width, (int)Canvas.Height);
            // Opaque pixels only: the file shows what the window shows.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) Log.Error($"Screenshot '{full}' could not be written.");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot '{path}' could not be written: {ex.Message}");
            return false;
        }
    }

    // ---- input and clipboard ----

    internal static Vector2 MousePosition => Raylib.GetMousePosition();

    public string? GetClipboardText()
    {
        try { return Raylib.GetClipboardText_(); }
        catch (Exception) { return null; }
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _textures.Dispose();
        _fonts.Dispose();
        Raylib.UnloadRenderTexture(_canvas);
        Raylib.CloseWindow();
    }
}
