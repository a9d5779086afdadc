/*
 * Keeps two caches: one of encoded clips shared by the channels, and one voice per channel with
 * the device handles it has opened for those clips. Play encodes a clip on first use, stops what
 * the channel was playing, then starts an alias or a stream; Apply, Stop and IsPlaying act on the
 * voice's current clip. Update has to run regularly, because streams are refilled there. Native
 * memory and handles are owned here and live until the channel is destroyed or Dispose runs, with
 * voices released before the clips they draw on.
 */
using System.Runtime.InteropServices;
using Ludo.Desktop.Audio;
using Ludo.Engine;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Plays the engine's audio channels on the sound device. One-shot clips play as sounds (each channel
/// has its own voice, so two channels can play the same clip at once); looping channels stream the clip
/// so the loop is seamless. Mute and volume apply at once.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class ClipData
    {
        public Sound Sound;
        /// <summary>
        /// Native copy of the WAV file, which the allocator never moves. Music streams keep reading
        /// from it while they play, so it must outlive them and is freed in Dispose after they are
        /// unloaded.
        /// </summary>
        public byte* Wav;
        public int WavLength;
    }

    private sealed class Voice
    {
        /// <summary>
        /// The clip last started, or null after a stop. A one-shot that ends by itself leaves it
        /// set, so IsPlaying must still ask the device.
        /// </summary>
        public AudioClip? Clip;
        /// <summary>
        /// Handles stay cached per clip, so replaying a clip on this channel reuses them. An alias
        /// shares the samples of ClipData.Sound, so it must be unloaded before that sound.
        /// </summary>
        public readonly Dictionary<AudioClip, Sound> Aliases = new();
        public readonly Dictionary<AudioClip, Music> Streams = new();
        /// <summary>
        /// Tells which of the two dictionaries holds the handle for Clip; it has no meaning while
        /// Clip is null.
        /// </summary>
        public bool Streaming;
    }

    private readonly Dictionary<AudioClip, ClipData?> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly HashSet<string> _silentClips = new();
    private readonly List<AudioSource> _gone = new();
    private bool _open;

    /// <summary>
    /// The native loaders take this as a C string, hence the closing zero byte.
    /// </summary>
    private static ReadOnlySpan<byte> WavType => ".wav\0"u8;

    private RaylibAudio() { _open = true; }

    /// <summary>
    /// Opens the default sound device; null (after one log line) when there is none. A machine without a
    /// sound server or card is not asked at all, and the sound system's own error lines stay off the console.
    /// </summary>
    public static RaylibAudio? TryOpen()
    {
        if (SoundDevice.MightExist())
        {
            SoundDevice.QuietAlsa();
            // The library's own warning would repeat the line below.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        }
        Log.Warning("No audio device: the game runs silent.");
        return null;
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        var data = Data(clip);
        var v = VoiceOf(source);
        // Stops before the null check, so a clip without samples still silences the channel's
        // previous one.
        StopVoice(v);
        if (data == null) return;
        v.Clip = clip;
        float volume = source.Mute ? 0 : source.Volume;
        if (source.Loop)
        {
            if (!v.Streams.TryGetValue(clip, out var music))
            {
                fixed (byte* ext = WavType) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data.Wav, data.WavLength);
                v.Streams[clip] = music;
            }
            music.Looping = true;
            // Music is a struct, so the changed Looping flag has to be written back to the cached
            // copy, which Update later passes to the device.
            v.Streams[clip] = music;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            v.Streaming = true;
        }
        else
        {
            if (!v.Aliases.TryGetValue(clip, out var alias))
            {
                alias = Raylib.LoadSoundAlias(data.Sound);
                v.Aliases[clip] = alias;
            }
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
            v.Streaming = false;
        }
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) StopVoice(v);
    }

    private static void StopVoice(Voice v)
    {
        if (v.Clip == null) return;
        if (v.Streaming) { if (v.Streams.TryGetValue(v.Clip, out var m)) Raylib.StopMusicStream(m); }
        else if (v.Aliases.TryGetValue(v.Clip, out var s)) Raylib.StopSound(s);
        v.Clip = null;
    }

    /// <summary>
    /// Turning Loop off lets a stream run out at its end; turning it on during a one-shot changes
    /// nothing until the next Play.
    /// </summary>
    public void Apply(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v) || v.Clip == null) return;
        float volume = source.Mute ? 0 : source.Volume;
        if (v.Streaming && v.Streams.TryGetValue(v.Clip, out var m))
        {
            m.Looping = source.Loop;
            v.Streams[v.Clip] = m;
            Raylib.SetMusicVolume(m, volume);
        }
        else if (v.Aliases.TryGetValue(v.Clip, out var s)) Raylib.SetSoundVolume(s, volume);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v) || v.Clip == null) return false;
        if (v.Streaming) return v.Streams.TryGetValue(v.Clip, out var m) && Raylib.IsMusicStreamPlaying(m);
        return v.Aliases.TryGetValue(v.Clip, out var s) && Raylib.IsSoundPlaying(s);
    }

    /// <summary>Once a frame: feeds the streams and lets go of channels whose objects are gone.</summary>
    public void Update()
    {
        foreach (var (source, v) in _voices)
        {
            // Destroyed sources are gathered here and removed after the loop; _gone is emptied
            // again for the next frame.
            if (source.IsDestroyed) { _gone.Add(source); continue; }
            if (v.Streaming && v.Clip != null && v.Streams.TryGetValue(v.Clip, out var m)) Raylib.UpdateMusicStream(m);
        }
        foreach (var s in _gone)
        {
            var v = _voices[s];
            StopVoice(v);
            Release(v);
            _voices.Remove(s);
        }
        _gone.Clear();
    }

    private Voice VoiceOf(AudioSource s)
    {
        if (!_voices.TryGetValue(s, out var v)) _voices[s] = v = new Voice();
        return v;
    }

    private ClipData? Data(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        if (clip.Samples is not { Length: > 0 } samples)
        {
            if (_silentClips.Add(clip.Name)) Log.Warning($"Sound '{clip.Name}' has no samples; nothing plays.");
            return null; // not cached: the samples may still arrive
        }
        var wav = WavEncoder.Encode(samples, clip.SampleRate);
        var mem = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(mem, wav.Length));
        Wave wave;
        fixed (byte* ext = WavType) wave = Raylib.LoadWaveFromMemory((sbyte*)ext, mem, wav.Length);
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the decoded wave can go at once, while
        // mem stays for streams.
        Raylib.UnloadWave(wave);
        d = new ClipData { Sound = sound, Wav = mem, WavLength = wav.Length };
        _clips[clip] = d;
        return d;
    }

    private static void Release(Voice v)
    {
        foreach (var a in v.Aliases.Values) Raylib.UnloadSoundAlias(a);
        foreach (var m in v.Streams.Values) Raylib.UnloadMusicStream(m);
        v.Aliases.Clear();
        v.Streams.Clear();
    }

    public void Dispose()
    {
        // A second call returns here, so nothing is freed twice.
        if (!_open) return;
        _open = false;
        foreach (var v in _voices.Values) { StopVoice(v); Release(v); }
        _voices.Clear();
        foreach (var d in _clips.Values)
        {
            if (d == null) continue;
            Raylib.UnloadSound(d.Sound);
            NativeMemory.Free(d.Wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
