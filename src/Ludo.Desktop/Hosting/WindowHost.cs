using System.Diagnostics;
using Ludo.Client;
using Ludo.Desktop.Art;
using Ludo.Desktop.Rendering;
using Ludo.Engine;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Runs a game in the native window: each <see cref="Step()"/> waits for the frame's time, feeds the
/// window's input to the game, runs one frame, draws it when anything on screen changed, saves any
/// screenshot asked for during the frame, and shows it. A still screen is not drawn again, but the frame
/// loop keeps its pace, so timers, tweens and network events keep their timing. Sets up the window's
/// services (clipboard, screenshots, window policy); the sound device and the window's icon follow the
/// first frame so that the window shows as soon as it can. Tests and the executable drive it the same way.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>The colour behind everything (seen where no screen covers the canvas).</summary>
    public static readonly Ludo.Engine.Color Background = Ludo.Engine.Color.Hex("#1B0F3B");

    private readonly GameWindow _window;
    private readonly WindowInput _input = new();
    private readonly FramePacer _pacer;
    private readonly Task<PixelCanvas> _icon;
    private RaylibAudio? _audio;
    private bool _audioTried;
    private readonly List<string> _pendingShots = new();
    private bool _disposed;
    private bool _firstFrameShown;
    private string? _sceneToReport;
    private double _trimAt = double.MaxValue;
    /// <summary>A newly shown scene that has then been still this long lets go of the memory its start-up freed.</summary>
    private const double TrimAfterSeconds = 2;

    /// <param name="clock">The clock the frames are paced on (the wall clock unless a test gives its own).</param>
    /// <param name="fonts">Fonts already being rasterised (see <see cref="PreparedFonts.Start"/>).</param>
    public WindowHost(Game game, WindowSettings? settings = null, string? assetsDir = null, IFrameClock? clock = null, PreparedFonts? fonts = null)
        : this(game, settings ?? new WindowSettings(), assetsDir, clock, fonts, open: true) { }

    private WindowHost(Game game, WindowSettings settings, string? assetsDir, IFrameClock? clock, PreparedFonts? fonts, bool open)
    {
        Game = game;
        _icon = Task.Run(() => PictureArt.Draw(ClientPictures.Logo, 128, 128));
        _window = new GameWindow(settings, assetsDir ?? AssetPaths.Find(), fonts, open);
        _pacer = new FramePacer(clock ?? new WallClock(), settings.TargetFps);

        game.Services.Set<IClipboard>(new WindowClipboard(_window));
        game.Services.Set<IScreenshotService>(new Screenshots(this));
        game.Services.Set<IAppWindow>(new WindowPolicy(this));
        game.Scenes.SceneLoaded += scene => _sceneToReport = scene.Name;
    }

    /// <summary>
    /// Builds the first scene with <paramref name="buildFirstScene"/> (the window's services are in place),
    /// then opens the window while that scene's first frame is rehearsed on another thread (its pictures
    /// drawn, the drawing code warmed up), so the first frame follows the window's opening at once. The
    /// game's clock runs from the moment the scene was built.
    /// </summary>
    public static WindowHost Start(Game game, Action<Game> buildFirstScene, WindowSettings? settings = null, string? assetsDir = null, PreparedFonts? fonts = null)
    {
        var host = new WindowHost(game, settings ?? new WindowSettings(), assetsDir, null, fonts, open: false);
        buildFirstScene(game);
        var rehearsal = Task.Run(() =>
        {
            try { host._window.Rehearse(game); }
            catch (Exception ex) { Log.Warning($"Preparing the first frame failed (it is drawn when shown): {ex.Message}"); }
        });
        try { host._window.Open(); }
        catch
        {
            rehearsal.Wait();
            throw;
        }
        rehearsal.Wait();
        host._window.UseGpu();
        return host;
    }

    public Game Game { get; }
    public bool HasAudio => _audio != null;
    public bool CloseRequested => _window.CloseRequested;
    /// <summary>False once the game asked not to run in the background (recorded only: on a desktop the game pauses when minimised).</summary>
    public bool RunInBackground { get; private set; } = true;
    /// <summary>The time between frames.</summary>
    public TimeSpan FrameInterval => _pacer.Interval;
    /// <summary>Frames drawn onto the canvas, and frames that changed nothing on screen and were not drawn.</summary>
    public long DrawnFrames => _window.DrawnFrames;
    public long StillFrames => _window.StillFrames;
    /// <summary>Drawn frames that drew only the part of the canvas that changed.</summary>
    public long PartialFrames => _window.PartialFrames;

    /// <summary>Makes the next frame draw the whole canvas.</summary>
    internal void RedrawAll() => _window.RedrawAll();

    /// <summary>Opens the sound device (done after the first frame unless asked earlier); false when there is none.</summary>
    public bool OpenAudio()
    {
        if (_audioTried || _disposed) return _audio != null;
        _audioTried = true;
        _audio = RaylibAudio.TryOpen();
        if (_audio != null) Game.Audio.Backend = _audio;
        return _audio != null;
    }

    /// <summary>One frame on the host's clock: waits for its time, then runs it with the time that passed.</summary>
    public void Step() => RunFrame(_pacer.Next());

    /// <summary>One frame of <paramref name="seconds"/>, at once.</summary>
    public void Step(float seconds) => RunFrame(seconds);

    private void RunFrame(float seconds)
    {
        if (_disposed) return;
        bool minimized = _window.IsMinimized;
        if (minimized != Game.IsPaused)
        {
            Game.SetPaused(minimized);
            if (!minimized) _window.PresentSoon();
        }
        _input.Feed(Game.Input, _window.Letterbox);
        Game.Frame(seconds);
        _audio?.Update();
        if (minimized && _pendingShots.Count == 0)
        {
            GameWindow.PollInput();
            return;
        }
        bool drawn = _window.DrawCanvas(Game, Background);
        if (!drawn && Game.Time.RealTime >= _trimAt)
        {
            _trimAt = double.MaxValue;
            ProcessMemory.Trim();
            SavePictureSizes();
        }
        if (_pendingShots.Count > 0)
        {
            if (_window.Settle()) _window.DrawCanvas(Game, Background);
            foreach (var path in _pendingShots)
                if (_window.SaveCanvas(path)) Log.Info($"Screenshot saved: {path}");
            _pendingShots.Clear();
        }
        if (_window.Present(TimeSpan.FromSeconds(Game.Time.RealTime))) ReportOnScreen();
    }

    /// <summary>
    /// Logs when the first frame and each newly loaded scene reach the screen, timed from the process's
    /// start; after the first frame, opens the sound device and sets the icon.
    /// </summary>
    private void ReportOnScreen()
    {
        if (_firstFrameShown && _sceneToReport == null) return;
        var since = SinceProcessStart();
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            Log.Info($"First frame on screen {since.TotalSeconds:0.000} s after the process started");
            AfterFirstFrame();
        }
        if (_sceneToReport != null)
        {
            Log.Info($"Scene '{_sceneToReport}' on screen {since.TotalSeconds:0.000} s after the process started");
            _sceneToReport = null;
            _trimAt = Game.Time.RealTime + TrimAfterSeconds;
        }
    }

    private void AfterFirstFrame()
    {
        OpenAudio();
        // The pictures of the screens that usually follow, drawn while this one shows.
        _window.PreparePictures(PictureSizes.Load(PictureSizes.FileIn(Game.Options.DataDir), Game.Sprites));
        try
        {
            var icon = _icon.GetAwaiter().GetResult();
            _window.SetIcon(icon.ToRgba(), icon.Width, icon.Height);
        }
        catch (Exception ex) { Log.Warning($"The window's icon could not be drawn: {ex.Message}"); }
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    /// <summary>Draws the current state and saves it now (without running a frame).</summary>
    public bool SaveScreenshot(string path)
    {
        _window.Settle();
        _window.DrawCanvas(Game, Background);
        return _window.SaveCanvas(path);
    }

    /// <summary>The canvas as last drawn (RGBA rows from the top) and its size in pixels.</summary>
    internal (byte[] Rgba, int Width, int Height) ReadCanvas() => _window.ReadCanvas();

    /// <summary>The pixel size of the glyphs in use (they follow the window's scale).</summary>
    internal int FontPixelSize => _window.FontPixelSize;

    /// <summary>Waits for work started by a change of the window's scale (glyphs for the new size).</summary>
    internal void Settle() => _window.Settle();

    /// <summary>Keeps the sizes pictures were shown at for the next start (when they changed).</summary>
    private void SavePictureSizes()
    {
        var sizes = _window.ShownPictureSizes();
        var key = string.Join('\n', sizes.Select(s => $"{s.Path} {s.Width} {s.Height}").Order(StringComparer.Ordinal));
        if (key == _savedSizes) return;
        _savedSizes = key;
        PictureSizes.Save(PictureSizes.FileIn(Game.Options.DataDir), sizes);
    }

    private string? _savedSizes;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_firstFrameShown) SavePictureSizes();
        if (_audio != null)
        {
            Game.Audio.Backend = new SilentAudioBackend();
            _audio.Dispose();
        }
        _window.Dispose();
    }

    private sealed class Screenshots(WindowHost host) : IScreenshotService
    {
        public void Capture(string path)
        {
            if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screenshot needs a file name.", nameof(path));
            host._pendingShots.Add(path);
        }
    }

    private sealed class WindowClipboard(GameWindow window) : IClipboard
    {
        public string? GetText() => window.GetClipboardText();
        public void SetText(string text) => window.SetClipboardText(text);
    }

    private sealed class WindowPolicy(WindowHost host) : IAppWindow
    {
        // A desktop screen saver is the user's choice; nothing to hold here.
        public void KeepScreenAwake() { }
        public void SetTargetFrameRate(int framesPerSecond) => host._pacer.SetRate(Math.Clamp(framesPerSecond, 10, 240));
        public void SetRunInBackground(bool run) => host.RunInBackground = run;
    }
}
