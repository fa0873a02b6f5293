using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;
using SoleSalon.Game;

namespace SoleSalon.Tests.Services;

/// <summary>
/// The salon's clips as the sound device plays them, judged at their edges against their own steady part: no
/// step from one sample to the next where a sound starts, stops or wraps round is steeper than the steepest
/// step inside the clip. A steeper one is heard as a click.
/// </summary>
public class SoundEdgeTests
{
    private static AudioClip Clip(string name) => name == "bgm" ? SoundRecipes.Bgm().ToClip("bgm") : SoundBuilder.Clips[name];

    // the steepest step between neighbouring samples
    private static int MaxStep(ReadOnlySpan<short> s)
    {
        int max = 0;
        for (int i = 1; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        return max;
    }

    public static TheoryData<string> Loops => new(SoundBuilder.LoopSounds.Order().Append("bgm"));

    public static TheoryData<string> OneShots => new(SoundBuilder.AllSounds.Where(n => !SoundBuilder.LoopSounds.Contains(n)));

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_wraps_starts_and_stops_without_a_step_steeper_than_its_own(string name)
    {
        var pcm = RaylibAudio.Pcm(Clip(name));
        int inner = MaxStep(pcm);
        int wrap = Math.Abs(pcm[0] - pcm[^1]);
        Assert.True(wrap <= inner, $"{name}: the wrap steps by {wrap}, the clip's steepest step is {inner}");

        int fade = LoopFill.FadeFramesAt(Clip(name).SampleRate);
        int loud = 0;
        for (int i = 1; i < pcm.Length; i++) if (Math.Abs(pcm[i]) > Math.Abs(pcm[loud])) loud = i;
        // stopped at its loudest sample, just before the wrap, while it still rises and after a few turns
        foreach (int stopAt in new[] { loud, pcm.Length - fade / 2, fade / 2, 2 * pcm.Length + loud })
        foreach (int chunk in new[] { 1, 64, 441 })
        {
            var fill = new LoopFill(pcm, fade);
            var heard = new short[1 + stopAt + chunk + 2 * fade];   // silence before the start, then the voice
            for (int at = 1; at < heard.Length; at += chunk)
            {
                if (at - 1 >= stopAt) fill.BeginFade();
                fill.Fill(heard.AsSpan(at, Math.Min(chunk, heard.Length - at)));
            }
            Assert.True(fill.Faded, $"{name}: not silent {2 * fade} samples after the stop");
            int steepest = MaxStep(heard);
            Assert.True(steepest <= inner, $"{name} stopped at {stopAt} in buffers of {chunk}: a step of {steepest}, the clip's own steepest {inner}");
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_sound_begins_and_ends_no_steeper_than_it_moves_inside(string name)
    {
        var pcm = RaylibAudio.Pcm(Clip(name));
        int inner = MaxStep(pcm);
        Assert.True(Math.Abs((int)pcm[0]) <= inner && Math.Abs((int)pcm[^1]) <= inner,
            $"{name}: first sample {pcm[0]}, last {pcm[^1]}, the clip's steepest step {inner}");
    }
}
