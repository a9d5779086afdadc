using System.Diagnostics;
using Ludo.Desktop.Audio;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Tests.Support;
using Ludo.Engine;

namespace Ludo.Desktop.Tests;

/// <summary>The sound device behind the engine's audio channels (on the null device where there is no sound card).</summary>
[Collection("window")]
public class AudioTests
{
    [WindowFact]
    public void Channels_play_loop_stop_and_share_clips()
    {
        Assert.Null(VirtualDisplay.Ensure());
        NullAudioDevice.Use();
        var data = Path.Combine(Path.GetTempPath(), "ludo-audio-" + Guid.NewGuid().ToString("N")[..8]);
        using var game = new Game(new GameOptions { DataDir = data });
        SoundBank.Install(game.Audio);
        using var host = new WindowHost(game, new WindowSettings { VSync = false, TargetFps = 1000, Width = 200, Height = 356 });
        Assert.True(host.OpenAudio(), "the null audio device did not open");

        var o = game.CreateObject("Sound");
        var music = o.AddComponent<AudioSource>();
        var a = o.AddComponent<AudioSource>();
        var b = o.AddComponent<AudioSource>();

        // The null device plays faster than real time, so a one-shot ends at once and a loop must keep going.
        music.Loop = true;
        music.Clip = game.Audio.Clip("bg/0");
        music.Play();
        a.Clip = b.Clip = game.Audio.Clip("sfx/2");
        a.Play();
        b.Play(); // the same clip on a second channel
        bool Until(Func<bool> done)
        {
            var sw = Stopwatch.StartNew();
            // The device plays on its own thread in real time; a loaded machine may take a while.
            while (!done() && sw.Elapsed < TimeSpan.FromSeconds(30)) host.Step(1 / 60f);
            return done();
        }
        Assert.True(Until(() => !a.IsPlaying && !b.IsPlaying), "one-shot clips end");
        for (int i = 0; i < 30; i++) host.Step(1 / 60f);
        Assert.True(music.IsPlaying, "the looping channel keeps playing past the clip's end");

        music.Mute = true;
        music.Volume = 0.5f;
        host.Step(1 / 60f);
        Assert.True(music.IsPlaying, "a muted channel still runs (silently)");
        music.Loop = false; // applies to the playing stream: it now ends
        Assert.True(Until(() => !music.IsPlaying), "a loop switched off ends");
        music.Loop = true;
        music.Play();
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);

        // A clip without samples plays nothing and says so once, without failing.
        var silent = o.AddComponent<AudioSource>();
        silent.Clip = game.Audio.Clip("sfx/7");
        silent.Play();
        Assert.False(silent.IsPlaying);

        game.Destroy(o);
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
