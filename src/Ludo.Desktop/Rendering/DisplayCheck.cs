using System.Runtime.InteropServices;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Whether a window can be opened at all. Raylib's window set-up does not survive a missing display on
/// Linux, so this is asked first and a clear message given instead.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a display is there, else why not.</summary>
    public static string? Problem()
    {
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
            XCloseDisplay(d);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library here GLFW reports the problem itself.
        }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
