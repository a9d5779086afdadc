using Ludo.Client;
using Ludo.Desktop.Art;
using Ludo.Desktop.Rendering;
using Ludo.Engine;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Runs a game in the native window: each <see cref="Step"/> feeds the window's input to the game,
/// runs one frame, draws it, saves any screenshot asked for during the frame, and shows it. Sets up
/// the window's services (clipboard, screenshots, window policy) and the sound device. Tests and the
/// executable drive it the same way.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>The colour behind everything (seen where no screen covers the canvas).</summary>
    public static readonly Ludo.Engine.Color Background = Ludo.Engine.Color.Hex("#1B0F3B");

    private readonly GameWindow _window;
    private readonly WindowInput _input = new();
    private readonly RaylibAudio? _audio;
    private readonly List<string> _pendingShots = new();
    private bool _disposed;

    public WindowHost(Game game, WindowSettings? settings = null, string? assetsDir = null)
    {
        Game = game;
        _window = new GameWindow(settings ?? new WindowSettings(), assetsDir ?? AssetPaths.Find());
        var icon = PictureArt.Draw(ClientPictures.Logo, 128, 128);
        _window.SetIcon(icon.ToRgba(), icon.Width, icon.Height);

        _audio = RaylibAudio.TryOpen();
        if (_audio != null) game.Audio.Backend = _audio;

        game.Services.Set<IClipboard>(new WindowClipboard(_window));
        game.Services.Set<IScreenshotService>(new Screenshots(this));
        game.Services.Set<IAppWindow>(new WindowPolicy(this));
    }

    public Game Game { get; }
    public bool HasAudio => _audio != null;
    public bool CloseRequested => _window.CloseRequested;
    /// <summary>False once the game asked not to run in the background (recorded only: on a desktop the game pauses when minimised).</summary>
    public bool RunInBackground { get; private set; } = true;

    /// <summary>Draws the art for every registered picture now, so the first screens do not stutter.</summary>
    public void PreloadPictures() => _window.PreloadPictures(Game.Sprites.Paths);

    /// <summary>One frame on the window's clock.</summary>
    public void Step() => Step(_window.FrameTime);

    /// <summary>One frame of <paramref name="seconds"/>.</summary>
    public void Step(float seconds)
    {
        if (_disposed) return;
        bool minimized = _window.IsMinimized;
        if (minimized != Game.IsPaused) Game.SetPaused(minimized);
        _input.Feed(Game.Input, _window.Letterbox);
        Game.Frame(seconds);
        _audio?.Update();
        _window.DrawCanvas(Game, Background);
        if (_pendingShots.Count > 0)
        {
            foreach (var path in _pendingShots)
                if (_window.SaveCanvas(path)) Log.Info($"Screenshot saved: {path}");
            _pendingShots.Clear();
        }
        _window.Present();
    }

    /// <summary>Draws the current state and saves it now (without running a frame).</summary>
    public bool SaveScreenshot(string path)
    {
        _window.DrawCanvas(Game, Background);
        return _window.SaveCanvas(path);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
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
        public void SetTargetFrameRate(int framesPerSecond) => host._window.SetTargetFps(framesPerSecond);
        public void SetRunInBackground(bool run) => host.RunInBackground = run;
    }
}
