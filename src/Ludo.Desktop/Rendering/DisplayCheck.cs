using System.Runtime.InteropServices;
using Ludo.Engine;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Whether a window can be opened at all. Raylib's window set-up does not survive a missing display on
/// Linux, so this is asked first and a clear message given instead.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>How every failure to open the window begins.</summary>
    public const string CannotOpen = "The game window could not be opened.";

    /// <summary>The line printed when the window cannot be opened, for <paramref name="message"/>.</summary>
    public static string Line(string message) => $"Ludo.Desktop: {message} Run with --headless to play without a window.";

    /// <summary>
    /// Ends the process at once with exit code 1 and the clear line, for a window that failed to open
    /// in a way raylib cannot return from. Nothing else runs after it: no shutdown handler can wait on
    /// the thread that is stuck inside the window library.
    /// </summary>
    public static void Abort(string reason)
    {
        var message = $"{CannotOpen} {reason}";
        Log.Error(Line(message));
        Console.Error.WriteLine(Line(message));
        Console.Error.Flush();
        Console.Out.Flush();
        _exit(1);
    }

    /// <summary>
    /// Null when a display is there, else why not. The connection the check made stays open in
    /// <paramref name="hold"/> until the window is up: an X server that has no other client resets
    /// itself when its last client leaves (Xvfb does), and a window library connecting during that
    /// reset is turned away.
    /// </summary>
    public static string? Problem(out IDisposable? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "No display: the DISPLAY environment variable is not set."
                : "No X display: the game window needs X11 (XWayland); DISPLAY is not set.";
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return $"The X display '{x}' cannot be reached.";
            hold = new Connection(d);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library here GLFW reports the problem itself.
        }
        return null;
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libc")]
    private static partial void _exit(int status);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
