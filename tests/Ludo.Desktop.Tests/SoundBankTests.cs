/*
 * Examines generated sounds as raw samples, without playing them. Effects and lobby music are
 * checked for loudness, length and smooth ends, Install for filling clips that callers already
 * hold, and WavEncoder for its header bytes and sample scaling.
 */
using Ludo.Desktop.Audio;
using Ludo.Engine;

namespace Ludo.Desktop.Tests;

public class SoundBankTests
{
    [Fact]
    public void Every_effect_the_game_plays_has_a_distinct_clean_sound()
    {
        // The exact list of effects; the gaps 1, 6, 7, 19 and 20 have no sound, and 1 and 7 are
        // checked as such below.
        int[] used = [0, 2, 3, 4, 5, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 21];
        Assert.Equal(used, SoundBank.EffectIndices);
        var clips = used.ToDictionary(i => i, i => SoundBank.Effect(i)!);
        foreach (var (i, s) in clips)
        {
            Assert.NotNull(s);
            float peak = s.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f); // audible, never clipping
            // Samples divided by the rate give seconds.
            Assert.InRange(s.Length / (float)SoundBank.SampleRate, 0.05f, 3f);
            // A wave that starts or stops away from zero makes an audible jump.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"sfx/{i} starts or ends with a click");
        }
        // No two effects are the same sound.
        var fingerprints = clips.Values.Select(s => (s.Length, Math.Round(s.Sum(MathF.Abs), 2))).ToList();
        // Two effects count as equal when both length and rounded total loudness match.
        Assert.Equal(fingerprints.Count, fingerprints.Distinct().Count());
        Assert.Null(SoundBank.Effect(1));
    }

    [Fact]
    public void Lobby_music_loops_without_a_seam()
    {
        var m = SoundBank.Music(0)!;
        Assert.InRange(m.Length / (float)SoundBank.SampleRate, 8f, 40f);
        // The jump from the last sample to the first is no bigger than an ordinary step of the music.
        float typical = 0;
        // Finds the largest step between neighbouring samples, the measure for the jump at the
        // loop point.
        for (int i = 1; i < m.Length; i++) typical = Math.Max(typical, MathF.Abs(m[i] - m[i - 1]));
        Assert.True(MathF.Abs(m[0] - m[^1]) <= typical);
        Assert.InRange(m.Max(MathF.Abs), 0.3f, 1f);
    }

    [Fact]
    public void Install_fills_the_clips_by_name()
    {
        var audio = new AudioSystem();
        // The clip is fetched before Install, so the test shows that the same object is filled in
        // place and earlier holders get the sound.
        var click = audio.Clip("sfx/0");
        SoundBank.Install(audio);
        Assert.Same(click, audio.Clip("sfx/0"));
        Assert.NotNull(click.Samples);
        Assert.Equal(SoundBank.SampleRate, click.SampleRate);
        Assert.True(audio.Clip("bg/0").Length > 8);
        Assert.Null(audio.Clip("sfx/7").Samples);
    }

    [Fact]
    public void Wav_image_has_a_valid_header_and_scaled_samples()
    {
        var wav = WavEncoder.Encode([0f, 1f, -1f, 2f], 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header and four samples of two bytes each make 52.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        // The first sample is at byte 44, so 46 holds the second, the full-scale 1.
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 50)); // clamped
    }
}
