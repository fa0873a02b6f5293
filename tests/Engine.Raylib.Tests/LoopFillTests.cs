using SoleSalon.Engine.Raylib;

namespace Engine.Raylib.Tests;

public sealed class LoopFillTests
{
    private const int Rate = 22050;

    // a loud 441 Hz tone: its own steepest step between samples is about 3,700
    private static short[] Tone()
    {
        var pcm = new short[44 * Rate / 441]; // whole periods: the loop itself joins smoothly
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(0.9f * 32767f * MathF.Sin(2 * MathF.PI * 441f * i / Rate));
        return pcm;
    }

    // the same tone begun a quarter period on, at its crest
    private static short[] AtCrest()
    {
        var tone = Tone();
        int q = Rate / 441 / 4;
        return [.. tone[q..], .. tone[..q]];
    }

    private static int MaxStep(ReadOnlySpan<short> s)
    {
        int max = 0;
        for (int i = 1; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        return max;
    }

    // what the audio thread would read, in buffers of `chunk` frames, with the stop after `stopAfter` frames
    private static short[] Play(LoopFill fill, int chunk, int stopAfter, int total)
    {
        var output = new short[total];
        for (int at = 0; at < total; at += chunk)
        {
            if (at >= stopAfter) fill.BeginFade();
            fill.Fill(output.AsSpan(at, Math.Min(chunk, total - at)));
        }
        return output;
    }

    [Theory]
    [InlineData(1, 333)]
    [InlineData(7, 4095)]       // stopped near a crest
    [InlineData(64, 1024)]
    [InlineData(512, 2560)]     // the ramps span buffers
    [InlineData(16, 96)]        // stopped while it still rises
    public void A_loop_rises_from_silence_and_ramps_back_to_it_over_a_few_milliseconds_without_a_jump(int chunk, int stopAfter)
    {
        // started at a crest: a start at full level would jump from silence by the whole peak
        var pcm = AtCrest();
        int fadeFrames = LoopFill.FadeFramesAt(Rate);
        float fadeMs = 1000f * fadeFrames / Rate;
        Assert.InRange(fadeMs, 5f, 10f);

        var fill = new LoopFill(pcm, fadeFrames);
        var output = Play(fill, chunk, stopAfter, 3 * pcm.Length);
        int stop = (stopAfter + chunk - 1) / chunk * chunk;

        // after the rise and up to the stop the clip plays as recorded, round and round
        for (int i = fadeFrames; i < stop; i++) Assert.Equal(pcm[i % pcm.Length], output[i]);
        // it rises and dies away within the ramps, with no step steeper than the tone's own, silence before
        // the first sample included (a cut would jump by up to 29,500)
        var heard = new short[output.Length + 1];
        output.CopyTo(heard, 1);
        Assert.True(MaxStep(heard) <= MaxStep(pcm), $"steepest step {MaxStep(heard)}, the tone's own {MaxStep(pcm)}");
        Assert.All(output[(stop + Math.Min(stop, fadeFrames))..], s => Assert.Equal(0, s));
        Assert.True(fill.Faded);
    }

    [Fact]
    public void Faded_is_told_only_once_the_ramp_is_through_and_a_rewind_plays_the_clip_again_from_silence()
    {
        var pcm = AtCrest();
        var fill = new LoopFill(pcm, 100);
        var buffer = new short[60];
        fill.Fill(buffer);
        fill.Fill(buffer);
        fill.BeginFade();
        fill.Fill(buffer);
        Assert.False(fill.Faded);
        Assert.NotEqual(0, buffer[0]);
        fill.Fill(buffer);
        Assert.True(fill.Faded);
        Assert.All(buffer[40..], s => Assert.Equal(0, s));

        fill.Rewind();
        Assert.False(fill.Faded);
        var again = new short[200];
        fill.Fill(again);
        // from the clip's start, rising over the ramp, then as recorded
        Assert.InRange(Math.Abs((int)again[0]), 1, Math.Abs(pcm[0]) / 50);
        for (int i = 1; i < 100; i++) Assert.True(Math.Abs((int)again[i]) <= Math.Abs((int)pcm[i]));
        Assert.Equal(pcm[100..200], again[100..]);
    }
}
