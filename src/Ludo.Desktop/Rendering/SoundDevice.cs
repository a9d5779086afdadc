using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Looks for somewhere to play sound before the audio library is asked to open a device, and keeps the
/// sound system's own error lines off the console: without a sound card, opening a device makes ALSA
/// print dozens of configuration errors on its way to failing.
/// </summary>
internal static partial class SoundDevice
{
    /// <summary>What the check reads: environment variables (as the native side sees them) and the file system.</summary>
    internal sealed record Machine(Func<string, string?> Environment, Func<string, bool> Exists, Func<string, IEnumerable<string>> Entries);

    private static readonly Machine ThisMachine = new(NativeEnvironment, File.Exists, ListEntries);

    /// <summary>False when the machine certainly has no sound device (Linux only; elsewhere the library is asked).</summary>
    public static bool MightExist() => !OperatingSystem.IsLinux() || MightExist(ThisMachine);

    /// <summary>
    /// A sound server (PulseAudio or PipeWire), a sound card, or an ALSA configuration that may name a
    /// device of its own (a null or network device, say).
    /// </summary>
    internal static bool MightExist(Machine m)
    {
        if (m.Environment("PULSE_SERVER") is { Length: > 0 } || m.Environment("ALSA_CONFIG_PATH") is { Length: > 0 }) return true;
        if (m.Environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (m.Exists(Path.Combine(runtime, "pulse", "native")) || m.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        // Playback devices of sound cards are /dev/snd/pcmC<card>D<device>p.
        if (m.Entries("/dev/snd").Any(e => Path.GetFileName(e) is { } n && n.StartsWith("pcmC", StringComparison.Ordinal) && n.EndsWith('p')))
            return true;
        if (m.Environment("HOME") is { Length: > 0 } home && m.Exists(Path.Combine(home, ".asoundrc"))) return true;
        return m.Exists("/etc/asound.conf");
    }

    /// <summary>Sends ALSA's error lines nowhere (the game says itself when sound is missing).</summary>
    public static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || _quiet) return;
        _quiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaError);
    }

    private static bool _quiet;

    // ALSA's handler takes a format and further arguments; they are ignored, so the fixed ones suffice.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    private static IEnumerable<string> ListEntries(string dir)
    {
        try { return Directory.Exists(dir) ? Directory.GetFileSystemEntries(dir) : []; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>The C environment, which test set-ups and the native libraries may have changed after start.</summary>
    private static string? NativeEnvironment(string name)
    {
        try { return Marshal.PtrToStringUTF8(getenv(name)); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return Environment.GetEnvironmentVariable(name); }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);
}
