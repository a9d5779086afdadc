/*
 * Tests the search for a sound device against an invented machine, so the result does not depend
 * on the hardware at hand. Each case is a short text that the test parses into environment
 * variables, files and device nodes, which SoundDevice then sees only through the three functions
 * of its Machine.
 */
using Ludo.Desktop.Rendering;

namespace Ludo.Desktop.Tests;

/// <summary>The look for a sound device before the audio library is asked to open one.</summary>
public class SoundDeviceTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("env:PULSE_SERVER=tcp:host", true)]
    [InlineData("env:XDG_RUNTIME_DIR=/run/user/1000", false)]
    [InlineData("env:XDG_RUNTIME_DIR=/run/user/1000|file:/run/user/1000/pulse/native", true)]
    [InlineData("env:XDG_RUNTIME_DIR=/run/user/1000|file:/run/user/1000/pipewire-0", true)]
    [InlineData("dev:/dev/snd/controlC0|dev:/dev/snd/timer", false)] // a card without a playback device
    [InlineData("dev:/dev/snd/controlC0|dev:/dev/snd/pcmC0D0p", true)]
    [InlineData("dev:/dev/snd/pcmC0D0c", false)]                      // capture only
    [InlineData("env:HOME=/home/a|file:/home/a/.asoundrc", true)]     // a device of its own (null, network, …)
    [InlineData("file:/etc/asound.conf", true)]
    public void A_device_is_looked_for_before_one_is_opened(string machine, bool expected)
    {
        var env = new Dictionary<string, string>();
        var files = new HashSet<string>();
        var devices = new List<string>();
        // Removing empty entries turns the empty text into a machine with nothing on it.
        foreach (var part in machine.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first colon separates kind from value, so "env:PULSE_SERVER=tcp:host" keeps
            // "tcp:host" whole.
            var (kind, value) = (part[..part.IndexOf(':')], part[(part.IndexOf(':') + 1)..]);
            if (kind == "env") env[value[..value.IndexOf('=')]] = value[(value.IndexOf('=') + 1)..];
            else if (kind == "file") files.Add(value);
            else devices.Add(value);
        }
        // An unset variable reads as null, and a folder listing returns just the devices directly
        // inside it: asking for /dev/snd finds /dev/snd/pcmC0D0p.
        var m = new SoundDevice.Machine(n => env.GetValueOrDefault(n), files.Contains, dir => devices.Where(d => Path.GetDirectoryName(d) == dir));
        Assert.Equal(expected, SoundDevice.MightExist(m));
    }
}
