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
    [InlineData(512, 2560)]     // the ramp spans buffers
    public void A_stopped_loop_ramps_to_silence_over_a_few_milliseconds_without_a_jump(int chunk, int stopAfter)
    {
        var pcm = Tone();
        int fadeFrames = LoopFill.FadeFramesAt(Rate);
        float fadeMs = 1000f * fadeFrames / Rate;
        Assert.InRange(fadeMs, 5f, 10f);

        var fill = new LoopFill(pcm, fadeFrames);
        var output = Play(fill, chunk, stopAfter, 3 * pcm.Length);
        int stop = (stopAfter + chunk - 1) / chunk * chunk;

        // up to the stop the clip plays as recorded, round and round
        for (int i = 0; i < stop; i++) Assert.Equal(pcm[i % pcm.Length], output[i]);
        // then it dies away within the fade, no step steeper than the tone's own (a cut would jump by up to 29,500)
        Assert.True(MaxStep(output) <= 1.1 * MaxStep(pcm), $"steepest step {MaxStep(output)}, the tone's own {MaxStep(pcm)}");
        Assert.All(output[(stop + fadeFrames)..], s => Assert.Equal(0, s));
        Assert.True(fill.Faded);
    }

    [Fact]
    public void Faded_is_told_only_once_the_ramp_is_through_and_a_rewind_plays_the_clip_again()
    {
        var pcm = Tone();
        var fill = new LoopFill(pcm, 100);
        var buffer = new short[60];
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
        fill.Fill(buffer);
        Assert.Equal(pcm[..60], buffer);
    }
}
