using System.Runtime.InteropServices;

namespace Ludo.Desktop.Tests.Support;

/// <summary>
/// Gives this process a sound device on machines without one: ALSA's null device, which accepts audio
/// and plays it nowhere. Must run before the first window opens (ALSA reads its settings once).
/// Only the native side sees the changed home folder.
/// </summary>
public static class NullAudioDevice
{
    private static bool _done;

    public static void Use()
    {
        lock (typeof(NullAudioDevice))
        {
            if (_done || !OperatingSystem.IsLinux()) return;
            _done = true;
            var home = Path.Combine(Path.GetTempPath(), $"ludo-null-audio-{Environment.ProcessId}");
            Directory.CreateDirectory(home);
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\nctl.!default {\n  type hw\n  card 0\n}\n");
            setenv("HOME", home, 1);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
