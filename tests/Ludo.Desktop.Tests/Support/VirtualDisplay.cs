using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ludo.Desktop.Tests.Support;

/// <summary>
/// An X display for tests that open a window in this process: a private Xvfb server when the machine
/// has one (so no window appears on a developer's screen), otherwise the desktop's own display.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static Process? _server;
    private static string? _display;
    private static string? _problem;

    /// <summary>Ensures a display; returns null when there is one, or the reason there is none.</summary>
    public static string? Ensure()
    {
        lock (Gate)
        {
            if (_display != null) return null;
            if (_problem != null) return _problem;
            var xvfb = Which("Xvfb");
            if (xvfb != null && Start(xvfb)) return null;
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) { _display = existing; return null; }
            _problem = "no X display: install xvfb (Debian package 'xvfb') or run on a desktop with a display";
            return _problem;
        }
    }

    private static bool Start(string xvfb)
    {
        // Xvfb writes the display number it picked to the descriptor given by -displayfd.
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p == null) return false;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result?.Trim(), out int n))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            return false;
        }
        _server = p;
        _display = ":" + n;
        setenv("DISPLAY", _display, 1); // the native side (GLFW) reads the C environment
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { _server?.Kill(); } catch (InvalidOperationException) { } };
        return true;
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
