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
    /// <summary>Waits for the display's refresh (off for automated runs).</summary>
    public bool VSync { get; init; } = true;
}

/// <summary>
/// The native window: the canvas texture everything is drawn into, at the pixel size the canvas takes in
/// the window (letterboxed, so shapes and text are drawn crisp at any window size), its presentation,
/// the clipboard, input polling and saving frames to PNG. Each frame the scene is recorded as plain data;
/// a recording equal to the one on the canvas is not drawn again. Only one window exists at a time
/// (Raylib keeps one global context).
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(10, 6, 24, 255);
    /// <summary>While nothing changes, the last frame is still shown again this often (a covered window repairs itself).</summary>
    public static readonly TimeSpan StillPresentInterval = TimeSpan.FromSeconds(0.25);

    private RenderTexture2D _canvas;
    private bool _open;
    private readonly Painter _painter = new();
    private FontSet? _fonts;
    private readonly string _fontsDir;
    private PreparedFonts? _nextFonts;
    private long _fontVersion;
    private readonly TextureStore _textures;
    private SceneRenderer? _renderer;
    private DrawRecording _next = new(), _shown = new();
    private bool _canvasValid;
    private long _shownResources = -1;
    private Ludo.Engine.Color _shownBackground;
    private TimeSpan _lastPresent = TimeSpan.MinValue;
    private bool _presentNeeded = true;
    private bool _focused = true;

    /// <summary>Opens the window; <paramref name="fonts"/> may have been started beforehand (from the same assets folder).</summary>
    public GameWindow(WindowSettings settings, string assetsDir, PreparedFonts? fonts = null) : this(settings, assetsDir, fonts, open: true) { }

    /// <summary>Sets up everything that needs no window; the window itself opens in <see cref="Open"/> unless <paramref name="open"/>.</summary>
    internal GameWindow(WindowSettings settings, string assetsDir, PreparedFonts? fonts, bool open)
    {
        Settings = settings;
        _fontsDir = Path.Combine(assetsDir, "fonts");
        var (w, _) = CanvasPixelsFor(settings.Width, settings.Height);
        int fontSize = FontSet.BaseSizeFor(w / Canvas.Width);
        _fontsAtStart = fonts ?? PreparedFonts.At(_fontsDir, fontSize);
        _textures = new TextureStore(Path.Combine(assetsDir, "pictures")) { GpuReady = false };
        if (!open) return;
        Open();
        UseGpu();
    }

    private readonly PreparedFonts _fontsAtStart;

    /// <summary>
    /// Records <paramref name="game"/>'s scene once without a window, as the window will first show it:
    /// its pictures are drawn (and wait to be uploaded) and the drawing code is warmed up. Meant to run
    /// on another thread while <see cref="Open"/> waits for the window, with nothing else touching the game.
    /// </summary>
    internal void Rehearse(Game game)
    {
        var renderer = Renderer();
        var (w, h) = CanvasPixelsFor(Settings.Width, Settings.Height);
        renderer.Draw(game, new DrawRecording(), w, h);
    }

    /// <summary>The fonts and the renderer (made once, when first needed).</summary>
    private SceneRenderer Renderer()
    {
        lock (_fontsAtStart)
        {
            if (_renderer != null) return _renderer;
            _fonts = new FontSet(_fontsAtStart.Work.GetAwaiter().GetResult());
            _renderer = new SceneRenderer(_fonts, _textures, _painter);
            return _renderer;
        }
    }

    /// <summary>Opens the native window (<see cref="UseGpu"/> follows).</summary>
    internal void Open()
    {
        if (DisplayCheck.Problem(out var hold) is { } problem) throw new InvalidOperationException($"{DisplayCheck.CannotOpen} {problem}");
        using (hold)
        {
            var flags = ConfigFlags.ResizableWindow;
            if (Settings.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            // The display can still fail between the check and here (gone, refusing, no OpenGL): raylib
            // cannot go back from that, so the process ends with the same clear line.
            RaylibLog.OpenWindow(Settings.Width, Settings.Height, Settings.Title, DisplayCheck.Abort);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"{DisplayCheck.CannotOpen} No display or no OpenGL driver.");
        _open = true;
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(0); // the host paces the frames
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
    }

    /// <summary>
    /// Moves the fonts onto the GPU, and from now on pictures too as soon as they are drawn. Only once no
    /// rehearsal runs any more: what the rehearsal reads is not changed under it, and textures are made
    /// on the window's thread alone.
    /// </summary>
    internal void UseGpu()
    {
        _painter.Init();
        Renderer();
        _fonts!.Upload();
        _textures.GpuReady = true;
    }

    public WindowSettings Settings { get; }
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public Letterbox Letterbox => new(Canvas.Width, Canvas.Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The canvas's size in pixels: the part of the window it fills.</summary>
    public (int Width, int Height) CanvasPixels => CanvasPixelsFor(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

    private static (int Width, int Height) CanvasPixelsFor(int windowWidth, int windowHeight)
    {
        var lb = new Letterbox(Canvas.Width, Canvas.Height, windowWidth, windowHeight);
        return (Math.Max(1, (int)MathF.Round(Canvas.Width * lb.Scale)), Math.Max(1, (int)MathF.Round(Canvas.Height * lb.Scale)));
    }

    /// <summary>Frames drawn onto the canvas, and frames that showed no change and were not drawn.</summary>
    public long DrawnFrames { get; private set; }
    public long StillFrames { get; private set; }
    /// <summary>Drawn frames that drew only the part of the canvas that changed.</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Sets the window's icon from RGBA pixels.</summary>
    public unsafe void SetIcon(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    /// <summary>
    /// Records the game's scene tree and draws it onto the canvas texture, unless it would draw exactly
    /// what the canvas already shows. Returns whether the canvas changed.
    /// </summary>
    public bool DrawCanvas(Game game, Ludo.Engine.Color background)
    {
        EnsureCanvas();
        var (w, h) = (_canvas.Texture.Width, _canvas.Texture.Height);
        FollowScale(w / Canvas.Width);
        _next.Clear();
        _renderer!.Draw(game, _next, w, h);
        _textures.Tick();
        long resources = _textures.Version + _fontVersion;
        PixelRect? changed = null;
        if (_canvasValid && background == _shownBackground && resources == _shownResources)
        {
            changed = _next.Changes(_shown);
            if (changed is { IsEmpty: true })
            {
                StillFrames++;
                return false;
            }
            // Only what changed is drawn again, unless that is most of the canvas anyway.
            if (changed is { } c) changed = c.Intersect(new PixelRect(0, 0, w, h));
            if (changed is { } big && big.Area > (long)w * h * 6 / 10) changed = null;
        }
        (_next, _shown) = (_shown, _next);
        Raylib.BeginTextureMode(_canvas);
        Rlgl.DisableBackfaceCulling(); // mirrored objects keep their faces
        if (changed is { } area)
        {
            Raylib.BeginScissorMode(area.X0, area.Y0, area.X1 - area.X0, area.Y1 - area.Y0);
            Raylib.ClearBackground(Painter.ToRaylib(background));
            Raylib.EndScissorMode();
            PartialFrames++;
        }
        else Raylib.ClearBackground(Painter.ToRaylib(background));
        _shown.Submit(changed);
        Raylib.EndTextureMode();
        _canvasValid = true;
        _shownBackground = background;
        _shownResources = resources;
        _presentNeeded = true;
        DrawnFrames++;
        return true;
    }

    /// <summary>The largest rectangle (canvas units) each picture drawn by code has been shown in.</summary>
    public IReadOnlyList<(string Path, float Width, float Height)> ShownPictureSizes() => _textures.ShownSizes();

    /// <summary>Starts drawing pictures ahead of being shown, at sizes they were shown at before.</summary>
    internal void PreparePictures(IEnumerable<(Sprite Sprite, float Width, float Height)> shown) => _textures.PrepareInBackground(shown);

    /// <summary>Makes the next frame draw the whole canvas (tests compare it with one drawn in parts).</summary>
    internal void RedrawAll() => _canvasValid = false;

    /// <summary>
    /// Keeps the fonts' glyphs at the size the canvas's scale needs: after a change, new glyphs are
    /// rasterised on another thread and replace the old ones once ready.
    /// </summary>
    private void FollowScale(float pixelsPerUnit)
    {
        if (_nextFonts is { } next)
        {
            if (!next.Work.IsCompleted) return;
            _nextFonts = null;
            var old = _fonts!;
            _fonts = new FontSet(next.Work.GetAwaiter().GetResult());
            _fonts.Upload();
            _renderer!.UseFonts(_fonts);
            old.Dispose();
            _fontVersion++;
        }
        int size = FontSet.BaseSizeFor(pixelsPerUnit);
        if (size != _fonts!.Size) _nextFonts = PreparedFonts.At(_fontsDir, size);
    }

    /// <summary>Waits for glyphs being rasterised for a new scale (before a screenshot); true when there were any.</summary>
    public bool Settle()
    {
        if (_nextFonts is not { } next) return false;
        next.Work.Wait();
        return true;
    }

    /// <summary>The pixel size of the glyphs in use.</summary>
    internal int FontPixelSize => _fonts?.Size ?? 0;

    /// <summary>A canvas texture of the size the window shows it at (made again when the window's size changes).</summary>
    private void EnsureCanvas()
    {
        var (w, h) = CanvasPixels;
        if (_canvas.Id != 0 && _canvas.Texture.Width == w && _canvas.Texture.Height == h) return;
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Point); // shown pixel for pixel
        _canvasValid = false;
    }

    /// <summary>
    /// Shows the canvas in the window with bars around it when it changed (or the window needs it), and
    /// otherwise again only every <see cref="StillPresentInterval"/>; in between it only reads input.
    /// Returns whether it presented. <paramref name="now"/> is the host's clock.
    /// </summary>
    public bool Present(TimeSpan now)
    {
        bool focused = Raylib.IsWindowFocused();
        if (Raylib.IsWindowResized() || focused != _focused) _presentNeeded = true;
        _focused = focused;
        if (!_presentNeeded && now - _lastPresent < StillPresentInterval)
        {
            Raylib.PollInputEvents();
            return false;
        }
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        var (cw, ch) = (_canvas.Texture.Width, _canvas.Texture.Height);
        float x = MathF.Floor((rw - cw) / 2f), y = MathF.Floor((rh - ch) / 2f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        var src = new Rectangle(0, 0, cw, -ch); // render textures are stored bottom-up
        Raylib.DrawTexturePro(_canvas.Texture, src, new Rectangle(x, y, cw, ch), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing(); // also reads input
        _lastPresent = now;
        _presentNeeded = false;
        return true;
    }

    /// <summary>Makes the next <see cref="Present"/> show the canvas (after a restore, for example).</summary>
    public void PresentSoon() => _presentNeeded = true;

    /// <summary>Reads input without drawing (while minimised).</summary>
    public static void PollInput() => Raylib.PollInputEvents();

    /// <summary>Saves the canvas as last drawn to a PNG file, at the size the window shows it.</summary>
    public bool SaveCanvas(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromTexture(_canvas.Texture);
            Raylib.ImageFlipVertical(ref img);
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

    /// <summary>The canvas as last drawn: RGBA rows from the top, and its size.</summary>
    public unsafe (byte[] Rgba, int Width, int Height) ReadCanvas()
    {
        var img = Raylib.LoadImageFromTexture(_canvas.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
        var size = (img.Width, img.Height);
        Raylib.UnloadImage(img);
        return (bytes, size.Width, size.Height);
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
        _fonts?.Dispose();
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        Raylib.CloseWindow();
    }
}
