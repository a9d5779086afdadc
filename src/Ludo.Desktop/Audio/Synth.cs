namespace Ludo.Desktop.Audio;

/// <summary>The timbres the synthesiser knows.</summary>
public enum Voice
{
    /// <summary>Sine with a touch of octave: soft and round.</summary>
    Soft,
    /// <summary>Inharmonic partials with long decay: chimes and dings.</summary>
    Bell,
    /// <summary>Quick attack, fast decay, a few harmonics: plucked strings, marimba.</summary>
    Pluck,
    /// <summary>Odd harmonics, rounded: retro game leads.</summary>
    Square,
    /// <summary>Many harmonics with slow attack: brass-like fanfares.</summary>
    Brass,
    /// <summary>Slow swell of detuned harmonics: background chords.</summary>
    Pad,
}

/// <summary>
/// A tiny additive synthesiser writing mono float samples into a buffer. Notes are mixed in; the
/// buffer can wrap around (for seamless loops) so tails at the end continue at the start.
/// </summary>
public sealed class Synth
{
    private readonly float[] _buf;
    private readonly Random _rnd;

    public Synth(float seconds, int sampleRate = 44100, bool wrap = false, int seed = 1)
    {
        SampleRate = sampleRate;
        _buf = new float[Math.Max(1, (int)(seconds * sampleRate))];
        Wrap = wrap;
        _rnd = new Random(seed);
    }

    public int SampleRate { get; }
    public bool Wrap { get; }
    public int Length => _buf.Length;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    private void Add(int i, float v)
    {
        if (Wrap) _buf[((i % _buf.Length) + _buf.Length) % _buf.Length] += v;
        else if (i >= 0 && i < _buf.Length) _buf[i] += v;
    }

    /// <summary>Mixes in one note.</summary>
    /// <param name="start">Start in seconds.</param>
    /// <param name="duration">How long the note is held, in seconds; the voice's release follows.</param>
    /// <param name="glideTo">When set, the pitch slides to this frequency over the note.</param>
    public void Note(float start, float freq, float duration, float amp, Voice voice, float? glideTo = null)
    {
        var (attack, decay, release) = voice switch
        {
            Voice.Bell => (0.002f, 0.9f, 0.25f),
            Voice.Pluck => (0.002f, 0.22f, 0.06f),
            Voice.Square => (0.004f, 0.5f, 0.05f),
            Voice.Brass => (0.03f, 1.5f, 0.12f),
            Voice.Pad => (0.35f, 6f, 0.6f),
            _ => (0.006f, 0.6f, 0.08f),
        };
        float total = duration + release;
        int n = (int)(total * SampleRate);
        int s0 = (int)(start * SampleRate);
        double phase = 0;
        float dt = 1f / SampleRate;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            float f = glideTo is float g ? freq * MathF.Pow(g / freq, Math.Min(t / Math.Max(duration, 1e-3f), 1f)) : freq;
            phase += f * dt;
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
            if (t > duration) env *= Math.Max(0, 1 - (t - duration) / release);
            float x = (float)(phase % 1.0) * MathF.Tau;
            float v = voice switch
            {
                Voice.Bell => MathF.Sin(x) + 0.5f * MathF.Sin(x * 2.76f) * MathF.Exp(-t * 6) + 0.25f * MathF.Sin(x * 5.4f) * MathF.Exp(-t * 12),
                Voice.Pluck => MathF.Sin(x) + 0.35f * MathF.Sin(2 * x) * MathF.Exp(-t * 10) + 0.15f * MathF.Sin(3 * x) * MathF.Exp(-t * 18),
                Voice.Square => MathF.Sin(x) + MathF.Sin(3 * x) / 4 + MathF.Sin(5 * x) / 9 + MathF.Sin(7 * x) / 16,
                Voice.Brass => MathF.Sin(x) + 0.6f * MathF.Sin(2 * x) + 0.4f * MathF.Sin(3 * x) + 0.25f * MathF.Sin(4 * x) + 0.12f * MathF.Sin(5 * x),
                Voice.Pad => MathF.Sin(x) + 0.5f * MathF.Sin(x * 1.004f * 2) + 0.3f * MathF.Sin(x * 0.997f * 3) + 0.4f * MathF.Sin(x * 1.002f),
                _ => MathF.Sin(x) + 0.2f * MathF.Sin(2 * x),
            };
            Add(s0 + k, v * env * amp);
        }
    }

    /// <summary>Mixes in filtered noise: <paramref name="brightness"/> 0 is dull, 1 is hiss.</summary>
    public void Noise(float start, float duration, float amp, float brightness, float decay = 0.05f)
    {
        int n = (int)(duration * SampleRate);
        int s0 = (int)(start * SampleRate);
        float lp = 0, prev = 0;
        float a = Math.Clamp(brightness, 0.01f, 1f);
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)SampleRate;
            float white = (float)(_rnd.NextDouble() * 2 - 1);
            lp += a * (white - lp);
            float hp = lp - prev * 0.6f; // take off some of the rumble
            prev = lp;
            float env = Math.Min(1, t / 0.001f) * MathF.Exp(-t / decay);
            Add(s0 + k, hp * env * amp);
        }
    }

    /// <summary>A soft drum: a sine falling in pitch.</summary>
    public void Thump(float start, float amp, float from = 150, float to = 50, float length = 0.18f) =>
        Note(start, from, length, amp, Voice.Soft, to);

    /// <summary>The samples, scaled so the loudest is <paramref name="peak"/>, with clickless ends (unless looping).</summary>
    public float[] Finish(float peak = 0.8f)
    {
        float max = 0;
        foreach (var v in _buf) max = Math.Max(max, MathF.Abs(v));
        float k = max > 0 ? peak / max : 0;
        var outBuf = new float[_buf.Length];
        int fade = Math.Min(_buf.Length / 4, SampleRate / 200);
        for (int i = 0; i < _buf.Length; i++)
        {
            float v = _buf[i] * k;
            if (!Wrap)
            {
                if (i < fade) v *= i / (float)fade;
                int fromEnd = _buf.Length - 1 - i;
                if (fromEnd < fade * 4) v *= fromEnd / (float)(fade * 4);
            }
            outBuf[i] = v;
        }
        return outBuf;
    }
}
