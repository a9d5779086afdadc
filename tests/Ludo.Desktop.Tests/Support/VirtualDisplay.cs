using System.Runtime.InteropServices;

namespace Ludo.Desktop.Tests.Support;

/// <summary>
/// An X display for tests that open a window in this process: a private Xvfb server when the machine
/// has one (so no window appears on a developer's screen), otherwise the desktop's own display.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static XvfbServer? _server;
    private static string? _display;
    private static string? _problem;

    /// <summary>Ensures a display; returns null when there is one, or the reason there is none.</summary>
    public static string? Ensure()
    {
        lock (Gate)
        {
            if (_display != null) return null;
            if (_problem != null) return _problem;
            if (Which("Xvfb") != null)
            {
                try
                {
                    _server = XvfbServer.Start();
                    _display = _server.Display;
                    setenv("DISPLAY", _display, 1); // the native side (GLFW) reads the C environment
                    Environment.SetEnvironmentVariable("DISPLAY", _display);
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => _server?.Dispose();
                    return null;
                }
                catch (InvalidOperationException ex)
                {
                    _problem = ex.Message;
                }
            }
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) { _display = existing; _problem = null; return null; }
            _problem ??= "no X display: install xvfb (Debian package 'xvfb') or run on a desktop with a display";
            return _problem;
        }
    }

    public static string? Which(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
