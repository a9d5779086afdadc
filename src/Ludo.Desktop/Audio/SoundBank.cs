/*
 * Renders short effects and a looping lobby tune into float sample arrays, purely from code.
 * Install is the way in: it walks the two index lists, asks Effect or Music for the samples and
 * stores them, with their rate, in the matching clip of the AudioSystem. Each private recipe
 * creates its own Synth, mixes notes, noise and thumps into it at times given in seconds, then
 * calls the synth's Finish to scale the mix and get the array. Nothing is cached, so each call to
 * Effect or Music renders again.
 */
using Ludo.Client;
using Ludo.Engine;
using static Ludo.Desktop.Audio.Synth;

namespace Ludo.Desktop.Audio;

/// <summary>
/// The game's sounds, synthesised at start-up: every effect the client plays ("sfx/N") and the lobby
/// music ("bg/0", a seamless loop).
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Must equal the default sampleRate of Synth's constructor, because the recipes pass no rate
    /// of their own. If the two differed, clips would be labelled with the wrong speed and pitch.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>The effect indices that have a sound of their own.</summary>
    public static readonly IReadOnlyList<int> EffectIndices = [0, 2, 3, 4, 5, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 21];

    /// <summary>The music clips.</summary>
    public static readonly IReadOnlyList<int> MusicIndices = [0];

    /// <summary>Samples of one effect, or null for an index without a sound.</summary>
    public static float[]? Effect(int index) => index switch
    {
        0 => Click(),
        2 => DiceRoll(),
        3 => Kill(),
        4 => TurnStart(),
        5 => Finish(),
        8 => StarCell(),
        9 => HomeColumn(),
        10 => FirstWinner(),
        11 => SecondWinner(),
        12 => Notify(),
        13 => TimerWarning(),
        14 => TimeOut(),
        15 => CountdownTick(),
        16 => LeaveYard(),
        17 => WinJingle(),
        18 => CountdownGo(),
        21 => Loss(),
        _ => null,
    };

    public static float[]? Music(int index) => index == 0 ? LobbyMusic() : null;

    /// <summary>Fills every known clip of <paramref name="audio"/> ("sfx/N", "bg/N") with its samples.</summary>
    public static void Install(AudioSystem audio)
    {
        // Effect returns null for an index outside its switch and the ! only quiets the compiler,
        // so each entry of EffectIndices needs an arm there. An arm that is missing from the list
        // is not installed.
        foreach (int i in EffectIndices) Fill(audio.Clip(SoundClips.Sfx(i)), Effect(i)!);
        foreach (int i in MusicIndices) Fill(audio.Clip(SoundClips.Music(i)), Music(i)!);

        static void Fill(AudioClip clip, float[] samples)
        {
            clip.SampleRate = SampleRate;
            clip.Samples = samples;
        }
    }

    // ---- effects ----

    private static float[] Click()
    {
        // Amplitudes matter only relative to each other, since Finish rescales the whole mix to
        // the given peak. Samples past the end of the buffer are dropped, so it must cover the
        // release too: the pluck needs 0.015 s plus 0.06 s, which fits in 0.08 s.
        var s = new Synth(0.08f);
        s.Note(0, 1320, 0.015f, 0.7f, Voice.Pluck);
        s.Note(0, 2640, 0.008f, 0.25f, Voice.Soft);
        s.Noise(0, 0.02f, 0.25f, 0.6f, 0.004f);
        return s.Finish(0.55f);
    }

    private static float[] DiceRoll()
    {
        var s = new Synth(0.7f, seed: 7);
        float t = 0;
        // Varies brightness, pitch and spacing separately from the synth's own noise source. Both
        // seeds are fixed, so the roll does not change from call to call.
        var rnd = new Random(11);
        for (int i = 0; i < 9; i++)
        {
            // Falls from 0.9 on the first hit to 0.34 on the ninth.
            float amp = 0.9f - i * 0.07f;
            s.Noise(t, 0.05f, amp, 0.35f + (float)rnd.NextDouble() * 0.3f, 0.012f);
            s.Note(t, 600 + (float)rnd.NextDouble() * 500, 0.02f, amp * 0.35f, Voice.Pluck);
            // The gap grows by 9 ms a hit (45, 54, 63 ms and so on) plus up to 20 ms of jitter, so
            // the rattle slows down.
            t += 0.045f + i * 0.009f + (float)rnd.NextDouble() * 0.02f;
        }
        s.Thump(t, 0.5f, 220, 90, 0.08f);
        return s.Finish(0.75f);
    }

    private static float[] Kill()
    {
        var s = new Synth(0.5f, seed: 3);
        // Slides from 720 Hz to 130 Hz over the held 0.28 s, above a thump that falls from 180 Hz
        // to 45 Hz.
        s.Note(0, 720, 0.28f, 0.6f, Voice.Square, 130);
        s.Thump(0, 0.9f, 180, 45, 0.25f);
        s.Noise(0, 0.12f, 0.35f, 0.5f, 0.03f);
        return s.Finish(0.8f);
    }

    private static float[] TurnStart()
    {
        var s = new Synth(0.7f);
        s.Note(0, Midi(76), 0.12f, 0.6f, Voice.Bell);
        // Enters while the first bell still rings (0.12 s held plus 0.25 s release) and ends at
        // 0.61 s, inside the buffer.
        s.Note(0.11f, Midi(83), 0.25f, 0.6f, Voice.Bell);
        return s.Finish(0.6f);
    }

    private static float[] Finish()
    {
        var s = new Synth(0.9f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++) s.Note(i * 0.07f, Midi(notes[i]), 0.12f, 0.5f, Voice.Bell);
        // Keeps the loop's spacing, as 4 × 0.07 = 0.28, so it sounds as a fifth, longer step of
        // the run.
        s.Note(0.28f, Midi(88), 0.3f, 0.35f, Voice.Bell);
        return s.Finish(0.7f);
    }

    private static float[] StarCell()
    {
        var s = new Synth(0.6f);
        int[] notes = [88, 91, 96, 93, 100];
        // Each note is 0.04 quieter than the last, from 0.4 down to 0.24.
        for (int i = 0; i < notes.Length; i++) s.Note(i * 0.045f, Midi(notes[i]), 0.05f, 0.4f - i * 0.04f, Voice.Bell);
        return s.Finish(0.55f);
    }

    private static float[] HomeColumn()
    {
        var s = new Synth(0.7f, seed: 5);
        s.Note(0, Midi(67), 0.22f, 0.4f, Voice.Soft, Midi(79));
        s.Noise(0, 0.2f, 0.12f, 0.8f, 0.1f);
        // Starts at the moment the octave slide from 67 to 79 arrives.
        s.Note(0.22f, Midi(84), 0.25f, 0.5f, Voice.Bell);
        return s.Finish(0.6f);
    }

    private static float[] FirstWinner()
    {
        var s = new Synth(1.6f);
        (float t, int n, float d)[] line = [(0, 72, 0.12f), (0.13f, 76, 0.12f), (0.26f, 79, 0.12f), (0.39f, 84, 0.7f)];
        foreach (var (t, n, d) in line) s.Note(t, Midi(n), d, 0.45f, Voice.Brass);
        // The chord and the bell share the 0.39 s start of the line's last note; move them
        // together if the timing changes.
        foreach (int n in new[] { 60, 64, 67 }) s.Note(0.39f, Midi(n), 0.8f, 0.22f, Voice.Brass);
        s.Note(0.39f, Midi(96), 0.4f, 0.15f, Voice.Bell);
        return s.Finish(0.8f);
    }

    private static float[] SecondWinner()
    {
        var s = new Synth(1.2f);
        (float t, int n, float d)[] line = [(0, 67, 0.12f), (0.13f, 71, 0.12f), (0.26f, 74, 0.5f)];
        foreach (var (t, n, d) in line) s.Note(t, Midi(n), d, 0.45f, Voice.Brass);
        foreach (int n in new[] { 55, 62 }) s.Note(0.26f, Midi(n), 0.6f, 0.2f, Voice.Brass);
        return s.Finish(0.75f);
    }

    private static float[] Notify()
    {
        var s = new Synth(0.6f);
        s.Note(0, Midi(81), 0.08f, 0.5f, Voice.Bell);
        s.Note(0.09f, Midi(88), 0.2f, 0.45f, Voice.Bell);
        return s.Finish(0.55f);
    }

    private static float[] TimerWarning()
    {
        var s = new Synth(1.05f, seed: 9);
        for (int i = 0; i < 4; i++)
        {
            float t = i * 0.25f;
            // Alternates high and low every quarter second, like a clock's tick and tock.
            s.Note(t, i % 2 == 0 ? 1800 : 1400, 0.02f, 0.5f, Voice.Pluck);
            s.Noise(t, 0.03f, 0.2f, 0.7f, 0.006f);
        }
        s.Note(0, Midi(81), 0.9f, 0.08f, Voice.Soft);
        return s.Finish(0.6f);
    }

    private static float[] TimeOut()
    {
        var s = new Synth(0.8f);
        s.Note(0, Midi(64), 0.18f, 0.5f, Voice.Square);
        s.Note(0.2f, Midi(59), 0.35f, 0.5f, Voice.Square);
        return s.Finish(0.6f);
    }

    private static float[] CountdownTick()
    {
        var s = new Synth(0.15f, seed: 4);
        s.Note(0, 880, 0.03f, 0.6f, Voice.Pluck);
        s.Note(0, 1760, 0.01f, 0.2f, Voice.Soft);
        s.Noise(0, 0.015f, 0.2f, 0.5f, 0.004f);
        return s.Finish(0.6f);
    }

    private static float[] LeaveYard()
    {
        var s = new Synth(0.4f);
        s.Note(0, Midi(67), 0.12f, 0.5f, Voice.Soft, Midi(79));
        // Comes in at 0.1 s, just before the slide ends at 0.12 s, so the two join without a gap.
        s.Note(0.1f, Midi(84), 0.12f, 0.35f, Voice.Pluck);
        return s.Finish(0.6f);
    }

    private static float[] WinJingle()
    {
        var s = new Synth(2.4f);
        (float t, int n, float d)[] line =
        [
            (0.00f, 72, 0.12f), (0.14f, 74, 0.12f), (0.28f, 76, 0.12f), (0.42f, 79, 0.25f),
            (0.70f, 76, 0.12f), (0.84f, 79, 0.12f), (0.98f, 84, 0.9f),
        ];
        foreach (var (t, n, d) in line) s.Note(t, Midi(n), d, 0.45f, Voice.Square);
        // Doubles the tune an octave up (12 semitones) at low level, to add sparkle without a
        // second melody.
        foreach (var (t, n, d) in line) s.Note(t, Midi(n + 12), d, 0.12f, Voice.Bell);
        foreach (int n in new[] { 60, 64, 67, 72 }) s.Note(0.98f, Midi(n), 1.0f, 0.18f, Voice.Brass);
        // The thumps fall on the starts of the first, fourth and last notes of the tune.
        s.Thump(0, 0.4f); s.Thump(0.42f, 0.4f); s.Thump(0.98f, 0.6f);
        return s.Finish(0.8f);
    }

    private static float[] CountdownGo()
    {
        var s = new Synth(1.0f);
        foreach (int n in new[] { 72, 76, 79, 84 }) s.Note(0, Midi(n), 0.35f, 0.3f, Voice.Brass);
        s.Note(0, Midi(96), 0.2f, 0.2f, Voice.Bell);
        s.Thump(0, 0.6f, 160, 50, 0.2f);
        return s.Finish(0.8f);
    }

    private static float[] Loss()
    {
        var s = new Synth(1.9f);
        (float t, int n, float d)[] line = [(0, 67, 0.25f), (0.3f, 66, 0.25f), (0.6f, 65, 0.25f), (0.9f, 64, 0.7f)];
        // Only the closing note has pitch 64, and it sags by 0.7 of a semitone. The test is on
        // pitch, so another 64 added to the line would slide as well.
        foreach (var (t, n, d) in line) s.Note(t, Midi(n), d, 0.45f, Voice.Brass, n == 64 ? Midi(63.3f) : null);
        return s.Finish(0.7f);
    }

    // ---- music ----

    /// <summary>A cheerful eight-bar loop: soft pads, a plucked bass, a marimba tune and light percussion.</summary>
    private static float[] LobbyMusic()
    {
        const float bpm = 108;
        const float beat = 60f / bpm;
        const int bars = 8;
        // Eight bars of four beats at 108 bpm last about 17.8 s. With wrap on, a release that runs
        // past the end is mixed into the start, which hides the seam.
        var s = new Synth(bars * 4 * beat, wrap: true, seed: 21);

        // C  Am  F  G | C  Am  Dm G
        int[][] chords =
        [
            [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
            [60, 64, 67], [57, 60, 64], [50, 53, 57], [55, 59, 62],
        ];
        // One bass root for each bar, in step with chords. Both arrays need at least as many
        // entries as bars, or the loop below runs out of range.
        int[] roots = [48, 45, 41, 43, 48, 45, 38, 43];
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            // Held for 0.3 s less than the bar, but the pad's 0.6 s release carries it 0.3 s into
            // the next one, where it overlaps the new chord's slow attack.
            foreach (int n in chords[bar]) s.Note(t0, Midi(n), 4 * beat - 0.3f, 0.07f, Voice.Pad);
            s.Note(t0, Midi(roots[bar]), beat * 0.9f, 0.32f, Voice.Pluck);
            // Seven semitones above the root is the fifth; the 12 further down is the octave.
            s.Note(t0 + 1.5f * beat, Midi(roots[bar] + 7), beat * 0.4f, 0.2f, Voice.Pluck);
            s.Note(t0 + 2 * beat, Midi(roots[bar]), beat * 0.9f, 0.28f, Voice.Pluck);
            s.Note(t0 + 3.5f * beat, Midi(roots[bar] + 12), beat * 0.4f, 0.18f, Voice.Pluck);
            // Eight half-beat ticks a bar, with the off-beats louder (0.08 against 0.05) for a
            // light swing of emphasis.
            for (int e = 0; e < 8; e++) s.Noise(t0 + e * beat / 2, 0.04f, e % 2 == 0 ? 0.05f : 0.08f, 0.9f, 0.012f);
            s.Thump(t0, 0.35f);
            s.Thump(t0 + 2 * beat, 0.25f);
        }

        // The tune, in beats: (start, note, length).
        (float b, int n, float len)[] tune =
        [
            (0, 76, 1), (1, 79, 0.5f), (1.5f, 76, 0.5f), (2, 72, 1), (3, 74, 1),
            (4, 76, 1.5f), (5.5f, 72, 0.5f), (6, 69, 2),
            (8, 72, 1), (9, 69, 0.5f), (9.5f, 72, 0.5f), (10, 77, 1), (11, 76, 1),
            (12, 74, 1.5f), (13.5f, 71, 0.5f), (14, 74, 2),
            (16, 79, 1), (17, 81, 0.5f), (17.5f, 79, 0.5f), (18, 76, 1), (19, 72, 1),
            (20, 76, 1), (21, 79, 0.5f), (21.5f, 81, 0.5f), (22, 84, 2),
            (24, 81, 1), (25, 77, 0.5f), (25.5f, 74, 0.5f), (26, 77, 1), (27, 81, 1),
            (28, 79, 1), (29, 74, 0.5f), (29.5f, 71, 0.5f), (30, 74, 1), (31, 79, 1),
        ];
        foreach (var (b, n, len) in tune)
        {
            // Holding 80% of the written length separates the notes: one beat is 0.556 s, held for
            // 0.444 s plus a 0.06 s release.
            s.Note(b * beat, Midi(n), len * beat * 0.8f, 0.3f, Voice.Pluck);
            s.Note(b * beat, Midi(n + 12), len * beat * 0.5f, 0.05f, Voice.Bell);
        }
        // For a wrapping synth Finish leaves out the edge fades, which would otherwise dip the
        // volume at each repeat.
        return s.Finish(0.55f);
    }
}
