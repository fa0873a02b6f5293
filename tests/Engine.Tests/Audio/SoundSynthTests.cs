/*
 * Checks the sound synthesizer by measuring the samples it makes, not by comparing them with
 * stored sound. Zero crossings stand for pitch, the change between samples for brightness and
 * peaks for loudness, so many bounds are tolerances around values worked out from the arguments.
 * The tests share two pure helpers and no state, so their order does not matter.
 */
using System.Buffers.Binary;
using SoleSalon.Engine;

namespace Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Zero counts as positive, so a wave that falls to exactly 0 and rises again adds no crossing.
    /// A plain wave crosses twice a period.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    // energy of the sample-to-sample differences: high for bright sounds, low for dull ones
    private static double Brightness(float[] s)
    {
        double d = 0, e = 0;
        for (int i = 1; i < s.Length; i++) { d += (s[i] - s[i - 1]) * (s[i] - s[i - 1]); e += s[i] * s[i]; }
        // Dividing by the energy cancels loudness, so a filter that only made the sound quieter
        // would not change the result. A constant signal gives 0, one alternating between 1 and -1
        // gives about 4.
        return d / e;
    }

    [Theory]
    [InlineData(Wave.Sine, 440f)]
    [InlineData(Wave.Square, 300f)]
    [InlineData(Wave.Triangle, 220f)]
    [InlineData(Wave.Saw, 500f)]
    public void Tones_HaveTheirPitch_AndSlide(Wave wave, float hz)
    {
        var tone = SoundSynth.Tone(wave, hz, 1f);
        Assert.Equal(SoundSynth.SampleRate, tone.Samples.Length);
        // At 440 Hz one second holds 880 crossings; the slack of 4 covers the ends.
        Assert.InRange(ZeroCrossings(tone.Samples), 2 * hz - 4, 2 * hz + 4);

        // an octave slide: the last tenth crosses zero about twice as often as the first
        var slide = SoundSynth.Tone(wave, hz, 1f, endHz: hz * 2).Samples;
        int tenth = slide.Length / 10;
        // Each tenth averages a moving pitch, so the ratio stays below 2: on a linear slide about
        // 1.95 / 1.05 = 1.86.
        float ratio = ZeroCrossings(slide.AsSpan(slide.Length - tenth)) / (float)ZeroCrossings(slide.AsSpan(0, tenth));
        Assert.InRange(ratio, 1.7f, 2.2f);
    }

    [Fact]
    public void Envelope_StartsAndEndsSilent_AndHoldsTheSustain()
    {
        var b = SoundSynth.Tone(Wave.Square, 200f, 1f).Envelope(new Adsr(0.1f, 0.1f, 0.5f, 0.2f));
        var s = b.Samples;
        // Looks forward 200 samples only, so t must leave that many before the end. A square
        // wave's nearly constant magnitude lets the peak read the envelope itself.
        float PeakNear(float t) { int i = (int)(t * SoundSynth.SampleRate); float p = 0; for (int k = i; k < i + 200; k++) p = MathF.Max(p, MathF.Abs(s[k])); return p; }
        Assert.True(MathF.Abs(s[0]) < 0.01f);
        Assert.InRange(PeakNear(0.02f), 0.1f, 0.4f);   // rising
        Assert.InRange(PeakNear(0.1f), 0.9f, 1.2f);    // full
        Assert.InRange(PeakNear(0.5f), 0.45f, 0.6f);   // sustain
        Assert.True(PeakNear(0.98f) < 0.05f);          // released
        Assert.True(MathF.Abs(s[^1]) < 0.01f);

        var hit = SoundSynth.Tone(Wave.Sine, 300f, 0.5f).Envelope(Adsr.Percussive).Samples;
        // Exact zeros: a tail still fading after 0.2 s would fail.
        Assert.All(hit.AsSpan((int)(0.2f * SoundSynth.SampleRate)).ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Noise_IsSeeded_AndFiltersShapeIt()
    {
        Assert.Equal(SoundSynth.Noise(0.1f, 5).Samples, SoundSynth.Noise(0.1f, 5).Samples);
        Assert.NotEqual(SoundSynth.Noise(0.1f, 5).Samples, SoundSynth.Noise(0.1f, 6).Samples);

        var white = SoundSynth.Noise(0.5f, 2);
        double w = Brightness(white.Samples);
        double low = Brightness(white.Copy().LowPass(400f).Samples);
        double high = Brightness(white.Copy().HighPass(6000f).Samples);
        // Only the last tenth is measured, where the sweep has come down close to 300 Hz.
        double sweepDown = Brightness(white.Copy().BandPass(8000f, 300f, 2f).Samples.AsSpan(white.Samples.Length * 9 / 10).ToArray());
        Assert.True(low < w * 0.1, $"low-pass {low} vs {w}");
        Assert.True(high > w * 1.3, $"high-pass {high} vs {w}");
        Assert.True(sweepDown < w * 0.2, $"swept band at its low end {sweepDown} vs {w}");
        Assert.True(SoundSynth.Crackle(1f, 50f, 1).Samples.Count(v => v != 0f) is > 100 and < 600);
    }

    [Fact]
    public void MixSequenceAndRepeat_PlaceTheParts()
    {
        var a = SoundSynth.Tone(Wave.Sine, 440f, 0.1f);
        var b = SoundSynth.Tone(Wave.Sine, 440f, 0.3f);
        var mix = SoundSynth.Mix(a, b);
        Assert.Equal(b.Samples.Length, mix.Samples.Length);
        Assert.InRange(mix.Peak, 1.9f, 2.0f); // in phase: the sum
        Assert.Equal(1f, mix.ToClip("m").Samples.Span.ToArray().Max(MathF.Abs), 4); // scaled, not clipped

        var seq = SoundSynth.Sequence((0.2f, a));
        int at = (int)(0.2f * SoundSynth.SampleRate);
        Assert.Equal(at + a.Samples.Length, seq.Samples.Length);
        Assert.All(seq.Samples.AsSpan(0, at).ToArray(), v => Assert.Equal(0f, v));

        Assert.Equal(0.4f, SoundSynth.Concat(a, b).Length, 3);
        // The last argument is the step between starts, not a gap: copies start at 0, 0.1 and 0.2
        // s and end at 0.3 s, where gaps would give 0.5 s.
        Assert.Equal(0.1f * 2 + 0.1f, SoundSynth.Repeat(a, 3, 0.1f).Length, 3);
        // 35.25 periods do not loop by themselves; the looped copy steps from its end to its start like any two samples
        var tone = SoundSynth.Tone(Wave.Sine, 100f, 0.3525f);
        // Proves the seam is there to mend: a quarter period over, the tone ends near its crest
        // but starts near 0.
        Assert.True(MathF.Abs(tone.Samples[^1] - tone.Samples[0]) > 0.5f);
        var looped = tone.Looped(0.05f);
        // The loop is shorter by the 0.05 s handed to Looped.
        Assert.Equal(0.3025f, looped.Length, 3);
        Assert.True(MathF.Abs(looped.Samples[^1] - looped.Samples[0]) < 0.03f);
    }

    [Fact]
    public void Clips_RejectBadData_AndWriteWav()
    {
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not do here.
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", new[] { 0f, float.NaN }, 22050));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new[] { 0f }, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Tone(Wave.Sine, 0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Noise(-1f));

        var clip = new AudioClip("w", new[] { 0f, 1f, -1f, 2f }, 8000);
        Assert.Equal(0.0005f, clip.Length);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Four samples of two bytes each; the samples follow at byte 44.
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // The clip accepts 2, and writing limits it to 32767; -1 becomes -32767, not -32768.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767 },
            Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray());
    }
}
