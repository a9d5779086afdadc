using System.Runtime.InteropServices;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Hands memory the native libraries freed back to the system. Opening the window and compiling the
/// software renderer's shaders allocate in bursts; the C allocator keeps what was freed for later
/// unless asked to let it go.
/// </summary>
internal static partial class ProcessMemory
{
    private static bool _unavailable;

    public static void Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; } // not glibc
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
