namespace Ludo.Engine;

/// <summary>A sound: a name and, once the host has made or loaded it, its samples (mono floats).</summary>
public sealed class AudioClip(string name)
{
    public string Name { get; } = name;
    public float[]? Samples { get; set; }
    public int SampleRate { get; set; } = 44100;
    public float Length => Samples == null ? 0 : Samples.Length / (float)SampleRate;
    /// <summary>Whatever the audio backend keeps for this clip.</summary>
    public object? BackendData { get; set; }
    public override string ToString() => Name;
}

/// <summary>What plays sound: the window host's device, or the silent recorder used headless and in tests.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip);
    void Stop(AudioSource source);
    void Apply(AudioSource source); // mute, volume or loop changed
    bool IsPlaying(AudioSource source);
}

/// <summary>Records what would be played; the default backend.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly HashSet<AudioSource> _playing = new();
    public List<(AudioSource Source, AudioClip Clip)> Played { get; } = new();
    public void Play(AudioSource source, AudioClip clip) { Played.Add((source, clip)); _playing.Add(source); }
    public void Stop(AudioSource source) => _playing.Remove(source);
    public void Apply(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => _playing.Contains(source);
}

/// <summary>Audio clips by name and the backend that plays them.</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public AudioClip Clip(string name)
    {
        if (!_clips.TryGetValue(name, out var c)) _clips[name] = c = new AudioClip(name);
        return c;
    }

    public IReadOnlyCollection<AudioClip> Clips => _clips.Values;
}

/// <summary>An audio channel: one clip at a time; a new clip cuts off the one playing.</summary>
public sealed class AudioSource : Component
{
    private bool _mute;
    private bool _loop;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Mute { get => _mute; set { _mute = value; Backend?.Apply(this); } }
    public bool Loop { get => _loop; set { _loop = value; Backend?.Apply(this); } }
    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0, 1); Backend?.Apply(this); } }

    private IAudioBackend? Backend => IsDestroyed ? null : Game.Audio.Backend;

    public void Play()
    {
        if (Clip == null || Backend == null) return;
        Backend.Stop(this);
        Backend.Play(this, Clip);
    }

    public void Stop() => Backend?.Stop(this);

    public bool IsPlaying => Backend?.IsPlaying(this) ?? false;

    protected internal override void OnDestroy() => Game.Audio.Backend.Stop(this);
}
