namespace SoleSalon.Engine;

/// <summary>The shape of a synthesised tone.</summary>
public enum Wave
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>A hollow, reedy tone (duty cycle 50 % unless given).</summary>
    Square,
    /// <summary>A soft, flute-like tone.</summary>
    Triangle,
    /// <summary>A bright, buzzy tone.</summary>
    Saw,
}

/// <summary>
/// An amplitude envelope: rise to full over <see cref="Attack"/> seconds, fall to <see cref="Sustain"/> (0–1)
/// over <see cref="Decay"/>, hold, and fade to silence over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A hit that dies away (clicks, pops, plucks).</summary>
    public static readonly Adsr Percussive = new(0.002f, 0.1f, 0f, 0f);
    /// <summary>A plucked note with a short tail.</summary>
    public static readonly Adsr Pluck = new(0.004f, 0.12f, 0.35f, 0.08f);
    /// <summary>A held sound with soft edges (loops, sprays).</summary>
    public static readonly Adsr Sustained = new(0.02f, 0.05f, 0.85f, 0.06f);
}

/// <summary>
/// Mono samples being shaped: made by <see cref="SoundSynth"/>, changed in place by the chained operations,
/// and turned into an <see cref="AudioClip"/> by <see cref="ToClip"/>.
/// </summary>
public sealed class SynthBuffer
{
    internal SynthBuffer(float[] samples, int sampleRate)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The samples (changed in place by the operations).</summary>
    public float[] Samples { get; }
    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }
    /// <summary>Duration in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (var s in Samples) p = MathF.Max(p, MathF.Abs(s));
            return p;
        }
    }

    /// <summary>The root mean square level.</summary>
    public float Rms
    {
        get
        {
            if (Samples.Length == 0) return 0f;
            double sum = 0;
            foreach (var s in Samples) sum += s * s;
            return (float)Math.Sqrt(sum / Samples.Length);
        }
    }

    /// <summary>A separate copy.</summary>
    public SynthBuffer Copy() => new((float[])Samples.Clone(), SampleRate);

    /// <summary>Multiplies every sample.</summary>
    public SynthBuffer Gain(float factor)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= factor;
        return this;
    }

    /// <summary>Scales so that the peak is <paramref name="peak"/> (silence stays silent).</summary>
    public SynthBuffer Normalize(float peak = 0.9f)
    {
        float p = Peak;
        return p > 0f ? Gain(peak / p) : this;
    }

    /// <summary>Shapes the amplitude with an envelope stretched over the whole buffer.</summary>
    public SynthBuffer Envelope(Adsr env)
    {
        float len = Length, a = MathF.Max(0f, env.Attack), d = MathF.Max(0f, env.Decay), r = MathF.Max(0f, env.Release);
        float sus = Math.Clamp(env.Sustain, 0f, 1f);
        for (int i = 0; i < Samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float g;
            if (t < a) g = t / a;
            else if (t < a + d) { float x = 1f - (t - a) / d; g = sus + (1f - sus) * x * x; }
            else g = sus;
            float left = len - t;
            if (r > 0f && left < r) { float x = left / r; g *= x * x; }
            Samples[i] *= g;
        }
        return this;
    }

    /// <summary>Rises from silence over the first <paramref name="seconds"/>.</summary>
    public SynthBuffer FadeIn(float seconds)
    {
        int n = Math.Min(Samples.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) Samples[i] *= i / (float)n;
        return this;
    }

    /// <summary>Falls to silence over the last <paramref name="seconds"/>.</summary>
    public SynthBuffer FadeOut(float seconds)
    {
        int n = Math.Min(Samples.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) Samples[Samples.Length - 1 - i] *= i / (float)n;
        return this;
    }

    /// <summary>Wobbles the amplitude at <paramref name="hz"/> by <paramref name="depth"/> (0–1).</summary>
    public SynthBuffer Tremolo(float hz, float depth)
    {
        depth = Math.Clamp(depth, 0f, 1f);
        for (int i = 0; i < Samples.Length; i++)
        {
            float lfo = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * hz * i / SampleRate);
            Samples[i] *= 1f - depth * lfo;
        }
        return this;
    }

    /// <summary>Keeps frequencies below the cutoff, which may slide from <paramref name="hz"/> to <paramref name="endHz"/>.</summary>
    public SynthBuffer LowPass(float hz, float? endHz = null, float q = 0.707f) => Filter(FilterKind.LowPass, hz, endHz ?? hz, q);
    /// <summary>Keeps frequencies above the cutoff, which may slide.</summary>
    public SynthBuffer HighPass(float hz, float? endHz = null, float q = 0.707f) => Filter(FilterKind.HighPass, hz, endHz ?? hz, q);
    /// <summary>Keeps a band around the centre frequency, which may slide; higher <paramref name="q"/> is narrower.</summary>
    public SynthBuffer BandPass(float hz, float? endHz = null, float q = 1f) => Filter(FilterKind.BandPass, hz, endHz ?? hz, q);

    /// <summary>Adds delayed, fading copies of the sound (a small room, a metallic ring).</summary>
    public SynthBuffer Echo(float delaySeconds, float feedback, int repeats = 3)
    {
        int delay = Math.Max(1, (int)(delaySeconds * SampleRate));
        var src = (float[])Samples.Clone();
        float g = 1f;
        for (int k = 1; k <= repeats; k++)
        {
            g *= feedback;
            int off = delay * k;
            for (int i = 0; i + off < Samples.Length; i++) Samples[i + off] += src[i] * g;
        }
        return this;
    }

    /// <summary>
    /// A copy that loops without a seam: the last <paramref name="crossfadeSeconds"/> are blended into the
    /// start, so the copy is that much shorter.
    /// </summary>
    public SynthBuffer Looped(float crossfadeSeconds = 0.05f)
    {
        int n = Samples.Length, x = Math.Clamp((int)(crossfadeSeconds * SampleRate), 0, n / 2);
        var loop = new float[n - x];
        Array.Copy(Samples, loop, n - x);
        for (int i = 0; i < x; i++)
        {
            float w = i / (float)x;
            loop[i] = Samples[i] * w + Samples[n - x + i] * (1f - w);
        }
        return new SynthBuffer(loop, SampleRate);
    }

    /// <summary>The samples as a clip; a peak above 1 is scaled down to 1 rather than clipped.</summary>
    public AudioClip ToClip(string name)
    {
        float p = Peak;
        if (p > 1f) Gain(1f / p);
        return new AudioClip(name, Samples, SampleRate);
    }

    private enum FilterKind { LowPass, HighPass, BandPass }

    // a biquad (the common cookbook design); a sliding cutoff is recomputed every few samples
    private SynthBuffer Filter(FilterKind kind, float f0, float f1, float q)
    {
        if (!(f0 > 0f) || !(f1 > 0f) || !(q > 0f)) throw new ArgumentOutOfRangeException(nameof(f0), "filter frequencies and q must be positive");
        float nyquist = SampleRate * 0.49f;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        float b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        int n = Samples.Length;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0)
            {
                float t = n > 1 ? i / (float)(n - 1) : 0f;
                float f = MathF.Min(nyquist, f0 * MathF.Pow(f1 / f0, t));
                float w = 2f * MathF.PI * f / SampleRate;
                float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
                float a0;
                switch (kind)
                {
                    case FilterKind.LowPass:
                        b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
                    case FilterKind.HighPass:
                        b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
                    default:
                        b0 = alpha; b1 = 0; b2 = -alpha; break;
                }
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
            }
            float x = Samples[i];
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            Samples[i] = y;
        }
        return this;
    }
}

/// <summary>
/// Makes short sounds in code: tones with pitch slides, noise, crackle, envelopes, filters, mixing and
/// sequencing. Everything is deterministic for a given seed.
/// </summary>
public static class SoundSynth
{
    /// <summary>The sample rate of synthesised sounds (plenty for short effects).</summary>
    public const int SampleRate = 22050;

    private static int Count(float seconds)
    {
        if (!(seconds >= 0f) || seconds > 60f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a synthesised sound lasts 0–60 s");
        return (int)MathF.Round(seconds * SampleRate);
    }

    /// <summary>Silence.</summary>
    public static SynthBuffer Silence(float seconds) => new(new float[Count(seconds)], SampleRate);

    /// <summary>
    /// A tone at full level whose pitch slides (evenly in musical steps) from <paramref name="hz"/> to
    /// <paramref name="endHz"/>; <paramref name="duty"/> is the square wave's high share.
    /// </summary>
    public static SynthBuffer Tone(Wave wave, float hz, float seconds, float? endHz = null, float duty = 0.5f)
    {
        float h1 = endHz ?? hz;
        if (!(hz > 0f) || !(h1 > 0f)) throw new ArgumentOutOfRangeException(nameof(hz), "tone frequencies must be positive");
        var buf = new float[Count(seconds)];
        double phase = 0;
        int n = buf.Length;
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            double f = hz * Math.Pow(h1 / hz, t);
            double dt = f / SampleRate;
            float p = (float)phase;
            buf[i] = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Square => (p < duty ? 1f : -1f) + PolyBlep(p, (float)dt) - PolyBlep(Frac(p - duty + 1f), (float)dt),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => 2f * p - 1f - PolyBlep(p, (float)dt),
            };
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return new SynthBuffer(buf, SampleRate);
    }

    /// <summary>A sequence of notes of one wave, each with the envelope, <paramref name="noteSeconds"/> apart.</summary>
    public static SynthBuffer Notes(Wave wave, float[] hz, float noteSeconds, Adsr env, float lastNoteSeconds = 0f)
    {
        var parts = new (float, SynthBuffer)[hz.Length];
        for (int i = 0; i < hz.Length; i++)
        {
            float len = i == hz.Length - 1 && lastNoteSeconds > 0f ? lastNoteSeconds : noteSeconds;
            parts[i] = (i * noteSeconds, Tone(wave, hz[i], len).Envelope(env));
        }
        return Sequence(parts);
    }

    /// <summary>White noise at full level.</summary>
    public static SynthBuffer Noise(float seconds, int seed = 1)
    {
        var buf = new float[Count(seconds)];
        var rng = new Random(seed);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(rng.NextDouble() * 2 - 1);
        return new SynthBuffer(buf, SampleRate);
    }

    /// <summary>Sparse random clicks, about <paramref name="perSecond"/> of them (grit, bubbles, crackling).</summary>
    public static SynthBuffer Crackle(float seconds, float perSecond, int seed = 1)
    {
        var buf = new float[Count(seconds)];
        var rng = new Random(seed);
        double chance = perSecond / SampleRate;
        for (int i = 0; i < buf.Length; i++)
        {
            if (rng.NextDouble() >= chance) continue;
            float amp = (float)(0.4 + 0.6 * rng.NextDouble()) * (rng.Next(2) == 0 ? 1f : -1f);
            for (int k = 0; k < 6 && i + k < buf.Length; k++) buf[i + k] += amp * MathF.Pow(0.5f, k);
        }
        return new SynthBuffer(buf, SampleRate);
    }

    /// <summary>The sum of the parts, as long as the longest.</summary>
    public static SynthBuffer Mix(params SynthBuffer[] parts)
    {
        var placed = new (float, SynthBuffer)[parts.Length];
        for (int i = 0; i < parts.Length; i++) placed[i] = (0f, parts[i]);
        return Sequence(placed);
    }

    /// <summary>The parts placed at their start times (seconds) and summed where they overlap.</summary>
    public static SynthBuffer Sequence(params (float At, SynthBuffer Part)[] parts)
    {
        int len = 0;
        foreach (var (at, part) in parts)
        {
            if (!(at >= 0f)) throw new ArgumentOutOfRangeException(nameof(parts), at, "a part cannot start before 0 s");
            len = Math.Max(len, Count(at) + part.Samples.Length);
        }
        var buf = new float[len];
        foreach (var (at, part) in parts)
        {
            int off = Count(at);
            var src = part.Samples;
            for (int i = 0; i < src.Length; i++) buf[off + i] += src[i];
        }
        return new SynthBuffer(buf, SampleRate);
    }

    /// <summary>The parts one after another.</summary>
    public static SynthBuffer Concat(params SynthBuffer[] parts)
    {
        var placed = new (float, SynthBuffer)[parts.Length];
        float at = 0f;
        for (int i = 0; i < parts.Length; i++)
        {
            placed[i] = (at, parts[i]);
            at += parts[i].Length;
        }
        return Sequence(placed);
    }

    /// <summary>The part <paramref name="count"/> times, starting every <paramref name="interval"/> seconds.</summary>
    public static SynthBuffer Repeat(SynthBuffer part, int count, float interval)
    {
        var placed = new (float, SynthBuffer)[Math.Max(0, count)];
        for (int i = 0; i < placed.Length; i++) placed[i] = (i * interval, part);
        return Sequence(placed);
    }

    /// <summary>The frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static float Frac(float x) => x - MathF.Floor(x);

    // softens the jump of a square or saw wave so that high tones do not alias into hiss
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}
