namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The samples of a looping voice: the clip over and over, rising from silence over a short linear ramp when it
/// starts and, once <see cref="BeginFade"/> is called, falling back to silence over the same ramp, so that a
/// loop started or stopped mid-wave does not click. A stop during the rise falls from the level reached.
/// <see cref="Fill"/> runs on the audio thread; <see cref="BeginFade"/> may come from any thread.
/// </summary>
internal sealed class LoopFill
{
    /// <summary>How long the fade-in of a started loop and the fade-out of a stopped one last.</summary>
    public const float FadeSeconds = 0.008f;

    private readonly short[] _pcm;
    private readonly float _step;   // gain change per sample along a ramp
    private int _pos;
    private float _gain;            // the gain of the last sample written
    private volatile bool _fadeAsked, _faded;

    public LoopFill(short[] pcm, int fadeFrames)
    {
        ArgumentOutOfRangeException.ThrowIfZero(pcm.Length, nameof(pcm));
        ArgumentOutOfRangeException.ThrowIfLessThan(fadeFrames, 1);
        _pcm = pcm;
        _step = 1f / fadeFrames;
    }

    /// <summary>The fade's length in frames at a sample rate (at least one).</summary>
    public static int FadeFramesAt(int sampleRate) => Math.Max(1, (int)MathF.Round(sampleRate * FadeSeconds));

    /// <summary>True once the fade has reached silence: everything filled from then on is zero.</summary>
    public bool Faded => _faded;

    /// <summary>Starts the fade with the next samples filled.</summary>
    public void BeginFade() => _fadeAsked = true;

    /// <summary>Back to the clip's start, rising again from silence (only while nothing fills).</summary>
    public void Rewind()
    {
        _pos = 0;
        _gain = 0f;
        _fadeAsked = _faded = false;
    }

    /// <summary>Writes the next samples.</summary>
    public void Fill(Span<short> dst)
    {
        int n = _pcm.Length, pos = _pos, i = 0;
        float gain = _gain;
        if (!_fadeAsked)
        {
            // the rise, then the clip as it is
            for (; i < dst.Length && gain < 1f; i++)
            {
                gain = MathF.Min(1f, gain + _step);
                dst[i] = (short)MathF.Round(_pcm[pos] * gain);
                if (++pos == n) pos = 0;
            }
            for (; i < dst.Length; i++)
            {
                dst[i] = _pcm[pos];
                if (++pos == n) pos = 0;
            }
        }
        else
        {
            // the fall: the last ramp sample is the first silent one
            for (; i < dst.Length && gain > 0f; i++)
            {
                gain = MathF.Max(0f, gain - _step);
                dst[i] = (short)MathF.Round(_pcm[pos] * gain);
                if (++pos == n) pos = 0;
            }
            if (i < dst.Length) dst[i..].Clear();
            if (gain <= 0f) _faded = true;
        }
        _pos = pos;
        _gain = gain;
    }
}
