namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The samples of a looping voice: the clip over and over, and, once <see cref="BeginFade"/> is called, a
/// short linear ramp down to silence, so that a loop stopped mid-wave does not click. <see cref="Fill"/> runs on
/// the audio thread; <see cref="BeginFade"/> may come from any thread.
/// </summary>
internal sealed class LoopFill
{
    /// <summary>How long the fade-out of a stopped loop lasts.</summary>
    public const float FadeSeconds = 0.008f;

    private readonly short[] _pcm;
    private readonly int _fadeFrames;
    private int _pos;
    private int _fadeDone;          // ramp samples written so far
    private volatile bool _fadeAsked, _faded;

    public LoopFill(short[] pcm, int fadeFrames)
    {
        ArgumentOutOfRangeException.ThrowIfZero(pcm.Length, nameof(pcm));
        ArgumentOutOfRangeException.ThrowIfLessThan(fadeFrames, 1);
        _pcm = pcm;
        _fadeFrames = fadeFrames;
    }

    /// <summary>The fade's length in frames at a sample rate (at least one).</summary>
    public static int FadeFramesAt(int sampleRate) => Math.Max(1, (int)MathF.Round(sampleRate * FadeSeconds));

    /// <summary>True once the fade has reached silence: everything filled from then on is zero.</summary>
    public bool Faded => _faded;

    /// <summary>Starts the fade with the next samples filled.</summary>
    public void BeginFade() => _fadeAsked = true;

    /// <summary>Back to the clip's start at full level (only while nothing fills).</summary>
    public void Rewind()
    {
        _pos = 0;
        _fadeDone = 0;
        _fadeAsked = _faded = false;
    }

    /// <summary>Writes the next samples.</summary>
    public void Fill(Span<short> dst)
    {
        int n = _pcm.Length, pos = _pos;
        int i = 0;
        if (!_fadeAsked)
        {
            for (; i < dst.Length; i++)
            {
                dst[i] = _pcm[pos];
                if (++pos == n) pos = 0;
            }
            _pos = pos;
            return;
        }
        float step = 1f / _fadeFrames;
        for (; i < dst.Length && _fadeDone < _fadeFrames; i++)
        {
            // the last ramp sample is the first silent one
            float gain = 1f - (_fadeDone + 1) * step;
            dst[i] = (short)MathF.Round(_pcm[pos] * gain);
            if (++pos == n) pos = 0;
            _fadeDone++;
        }
        _pos = pos;
        if (i < dst.Length) dst[i..].Clear();
        if (_fadeDone >= _fadeFrames) _faded = true;
    }
}
