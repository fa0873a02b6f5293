using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The salon's basic effects, built from the engine's synthesiser: each returns a normalised buffer that
/// <see cref="SoundRecipes"/> uses as it is or as a part of a richer sound.
/// </summary>
public static class SynthRecipes
{
    /// <summary>A short dry tick (buttons).</summary>
    public static SynthBuffer Click(int seed = 1) =>
        SoundSynth.Mix(
            SoundSynth.Noise(0.03f, seed).HighPass(2500f).Envelope(new Adsr(0.0005f, 0.012f, 0f, 0f)),
            SoundSynth.Tone(Wave.Sine, 1800f, 0.03f, 1200f).Envelope(new Adsr(0.0005f, 0.02f, 0f, 0f)).Gain(0.6f))
        .Normalize(0.8f);

    /// <summary>A bubble-like pop with a falling pitch.</summary>
    public static SynthBuffer Pop(int seed = 1) =>
        SoundSynth.Mix(
            SoundSynth.Tone(Wave.Sine, 900f, 0.1f, 280f).Envelope(new Adsr(0.002f, 0.07f, 0f, 0f)),
            SoundSynth.Noise(0.02f, seed).LowPass(3000f).Envelope(Adsr.Percussive).Gain(0.3f))
        .Normalize(0.85f);

    /// <summary>A gritty scrape of a blade over skin; seeds give variations.</summary>
    public static SynthBuffer Scrape(int seed = 1, float seconds = 0.35f)
    {
        var rng = new Random(seed);
        float from = 1400f + 600f * (float)rng.NextDouble(), to = from * (1.6f + 0.8f * (float)rng.NextDouble());
        return SoundSynth.Mix(
                SoundSynth.Noise(seconds, seed).BandPass(from, to, 1.8f).Tremolo(28f + 10f * (float)rng.NextDouble(), 0.6f),
                SoundSynth.Crackle(seconds, 180f, seed + 1).HighPass(1500f).Gain(0.5f))
            .Envelope(new Adsr(0.02f, 0.08f, 0.7f, 0.07f))
            .Normalize(0.8f);
    }

    /// <summary>A hissing spray that loops without a seam.</summary>
    public static SynthBuffer Spray(int seed = 1, float seconds = 1f) =>
        SoundSynth.Mix(
                SoundSynth.Noise(seconds + 0.05f, seed).HighPass(3000f),
                SoundSynth.Noise(seconds + 0.05f, seed + 1).BandPass(6500f, null, 1.2f).Gain(0.6f))
            .Looped(0.05f)
            .Normalize(0.6f);

    /// <summary>A bright two-note coin.</summary>
    public static SynthBuffer Coin() =>
        SoundSynth.Sequence(
                (0f, SoundSynth.Tone(Wave.Square, 988f, 0.08f).Envelope(new Adsr(0.002f, 0.02f, 0.8f, 0.01f))),
                (0.07f, SoundSynth.Tone(Wave.Square, 1319f, 0.3f).Envelope(new Adsr(0.002f, 0.25f, 0f, 0f))))
            .LowPass(7000f)
            .Normalize(0.7f);

    /// <summary>A short rising fanfare ending on a held chord.</summary>
    public static SynthBuffer Fanfare()
    {
        float c5 = SoundSynth.Note(3), e5 = SoundSynth.Note(7), g5 = SoundSynth.Note(10), c6 = SoundSynth.Note(15);
        var lead = SoundSynth.Notes(Wave.Square, new[] { c5, e5, g5, c6 }, 0.12f, Adsr.Pluck, lastNoteSeconds: 0.6f).Gain(0.5f);
        var chord = SoundSynth.Mix(
                SoundSynth.Tone(Wave.Triangle, c5, 0.6f), SoundSynth.Tone(Wave.Triangle, e5, 0.6f), SoundSynth.Tone(Wave.Triangle, g5, 0.6f))
            .Envelope(new Adsr(0.01f, 0.1f, 0.6f, 0.3f)).Gain(0.35f);
        return SoundSynth.Sequence((0f, lead), (0.36f, chord)).LowPass(6000f).Normalize(0.8f);
    }

    /// <summary>A soft footstep: a dull thump with a little scuff.</summary>
    public static SynthBuffer Footstep(int seed = 1) =>
        SoundSynth.Mix(
                SoundSynth.Tone(Wave.Sine, 95f, 0.12f, 55f).Envelope(new Adsr(0.003f, 0.09f, 0f, 0f)),
                SoundSynth.Noise(0.12f, seed).LowPass(500f).Envelope(new Adsr(0.002f, 0.06f, 0f, 0f)).Gain(0.7f))
            .Normalize(0.8f);

    /// <summary>Bubbling water: rising chirps over a low wash.</summary>
    public static SynthBuffer Water(int seed = 1, float seconds = 0.8f)
    {
        var rng = new Random(seed);
        var parts = new List<(float, SynthBuffer)> { (0f, SoundSynth.Noise(seconds, seed).LowPass(700f).Gain(0.25f)) };
        for (float t = 0.01f; t < seconds - 0.06f; t += 0.03f + 0.05f * (float)rng.NextDouble())
        {
            float f = 350f + 500f * (float)rng.NextDouble();
            parts.Add((t, SoundSynth.Tone(Wave.Sine, f, 0.04f, f * 2.2f).Envelope(new Adsr(0.002f, 0.035f, 0f, 0f)).Gain(0.5f)));
        }
        return SoundSynth.Sequence(parts.ToArray()).FadeOut(0.05f).Normalize(0.7f);
    }

    /// <summary>A scissor snip: two metallic clicks.</summary>
    public static SynthBuffer Snip(int seed = 1)
    {
        SynthBuffer Blade(float ring, int s) => SoundSynth.Mix(
            SoundSynth.Noise(0.05f, s).HighPass(3000f).Envelope(new Adsr(0.0005f, 0.01f, 0f, 0f)),
            SoundSynth.Mix(SoundSynth.Tone(Wave.Sine, ring, 0.05f), SoundSynth.Tone(Wave.Sine, ring * 1.47f, 0.05f))
                .Envelope(new Adsr(0.0005f, 0.045f, 0f, 0f)).Gain(0.4f));
        return SoundSynth.Sequence((0f, Blade(3200f, seed)), (0.06f, Blade(2800f, seed + 1).Gain(0.8f))).Normalize(0.8f);
    }

    /// <summary>An electric buzz (a rotary file) that loops without a seam.</summary>
    public static SynthBuffer Buzz(float seconds = 0.5f) =>
        SoundSynth.Mix(
                SoundSynth.Tone(Wave.Saw, 120f, seconds + 0.05f),
                SoundSynth.Tone(Wave.Square, 240f, seconds + 0.05f).Gain(0.4f))
            .LowPass(2000f).Tremolo(16f, 0.3f)
            .Looped(0.05f)
            .Normalize(0.55f);
}
