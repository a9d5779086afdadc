using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ludo.Engine;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Raylib's own warnings, routed into the game log, and the one place that learns when the window
/// library could not start. Raylib's InitWindow ignores a failed start of GLFW (no display, display
/// gone, no usable OpenGL configuration): it logs a warning and goes straight on into its OpenGL set-up,
/// which calls through entry points that were never loaded (or belong to a library already unloaded)
/// and kills the process. The warning is the only sign, and it is logged on the opening thread before
/// that set-up runs, so <see cref="OpenWindow"/> hands it to a handler that must not return.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly object Gate = new();
    private static bool _installed;

    [ThreadStatic] private static Action<string>? _startFailed;
    [ThreadStatic] private static string? _lastGlfwError;

    /// <summary>The messages raylib logs when GLFW could not start or could not make the window.</summary>
    private static readonly string[] StartFailures =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    /// <summary>Routes raylib's log into <see cref="Log"/> (warnings and errors only).</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            _installed = true;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&OnMessage);
        }
    }

    /// <summary>
    /// Runs raylib's InitWindow. When the window library reports that it could not start,
    /// <paramref name="startFailed"/> is called at once with the reason; it must end the process,
    /// because raylib would carry on with a window that does not exist.
    /// </summary>
    public static void OpenWindow(int width, int height, string title, Action<string> startFailed)
    {
        Install();
        _startFailed = startFailed;
        _lastGlfwError = null;
        try { Raylib.InitWindow(width, height, title); }
        finally { _startFailed = null; }
    }

    /// <summary>The reason to show for a failed start, from the last GLFW error seen while opening.</summary>
    internal static string Reason(string failure, string? glfwError) =>
        glfwError is { Length: > 0 } e ? $"The window library could not start ({e})." : $"The window library could not start ({failure}).";

    internal static bool IsStartFailure(string message) =>
        StartFailures.Any(f => message.StartsWith(f, StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)format, (nint)args);
            Handle((TraceLogLevel)level, message);
        }
        catch (Exception ex)
        {
            // Nothing may escape into native code.
            try { Log.Error($"Window library log: {ex.Message}"); } catch { }
        }
    }

    internal static void Handle(TraceLogLevel level, string message)
    {
        const string glfwError = "GLFW: Error: ";
        if (message.StartsWith(glfwError, StringComparison.Ordinal))
        {
            // "GLFW: Error: 65550 Description: X11: Failed to open display :5"
            int d = message.IndexOf("Description: ", StringComparison.Ordinal);
            _lastGlfwError = d >= 0 ? message[(d + "Description: ".Length)..].Trim() : message[glfwError.Length..].Trim();
        }
        if (level >= TraceLogLevel.Error) Log.Error("Window library: " + message);
        else Log.Warning("Window library: " + message);
        if (_startFailed is { } failed && IsStartFailure(message))
        {
            _startFailed = null;
            failed(Reason(message, _lastGlfwError));
        }
    }
}
