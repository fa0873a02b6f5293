using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;
using Xunit.Abstractions;

namespace SoleSalon.Tests.Treatment;

/// <summary>
/// Every main condition a customer can come with, alone and followed by each extra care step, treated to the
/// end in the real salon by the built-in player, which sees only the screen and acts only through the
/// pointer. Each case prints its simulated seconds of play.
/// </summary>
public sealed class TreatmentSweepTests(ITestOutputHelper output)
{
    private const int Fps = 60;
    // the longest a foot may take, main condition and extra step together
    private const int MostSeconds = 120;

    private static readonly DiseaseType[] Mains =
    {
        DiseaseType.FootCallus_NoPolish, DiseaseType.FootCallusAndCorn, DiseaseType.CrackedHeel, DiseaseType.NailChaos,
        DiseaseType.GrayNail, DiseaseType.Fungus, DiseaseType.NailInflammation, DiseaseType.FootCare,
    };

    // the extra care steps with their tool's index among the extra care tools
    private static readonly (DiseaseType Step, int Index)[] Extras =
    {
        (DiseaseType.DieSkin_Fish, 0), (DiseaseType.PaintNailPolish, 1), (DiseaseType.PaintTattoo, 2), (DiseaseType.Stink, 3),
    };

    public static TheoryData<DiseaseType, string> Combinations()
    {
        var data = new TheoryData<DiseaseType, string>();
        foreach (var main in Mains)
        {
            data.Add(main, "none");
            foreach (var (step, _) in Extras) data.Add(main, step.ToString());
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Combinations))]
    public void The_player_treats_the_condition_and_the_extra_step_within_two_minutes(DiseaseType main, string extra)
    {
        using var s = new SalonScene().Load();
        var player = new AutoPlayer();
        // the day's first customer comes with the condition under test (the start button draws the day's queue)
        var queue = s.GM.NeedToCurePeople_DiseaseType;
        Play(s, player, () => s.GM._Foot is { IsDestroyed: false } && s.N("GamePanel").ActiveInHierarchy, 60 * Fps, "the foot to come on screen",
            () => { if (queue.Count > 0) queue[0] = main; });
        Assert.Equal(main, s.GM._Foot!._DiseaseType);
        int mainFrames = Play(s, player, () => Log.Contains("foot treated: mission 1"), MostSeconds * Fps, $"{main} treated");
        // the customer stays in the chair for the extra step: the finish that the cure schedules waits
        s.GM.CancelInvoke("Finish");

        int extraFrames = 0;
        if (extra != "none")
        {
            var step = Enum.Parse<DiseaseType>(extra);
            var foot = s.GM._Foot!;
            s.Host.RunUntil(() => !TreatFoot.IsTreated(foot), 10 * Fps);
            // the customer takes the extra care step, as the offer's yes starts it
            s.GM.MoreStepIndex = Extras.Single(e => e.Step == step).Index;
            s.GM.NailPolisColor = 0;
            foot.MoreStepInit(step);
            var again = AutoPlayer.AtTheFoot();
            extraFrames = Play(s, again, () => again.Finished, MostSeconds * Fps - mainFrames, $"{step} after {main}");
            Assert.Equal(2, Log.Recent.Count(l => l == "foot treated: mission 1"));
        }

        float seconds = (mainFrames + extraFrames) / (float)Fps;
        output.WriteLine($"{main,-20} + {extra,-16} {seconds,6:0.0} s  (main {mainFrames / (float)Fps:0.0} s, extra {extraFrames / (float)Fps:0.0} s)");
        Assert.True(seconds < MostSeconds, $"{main} + {extra} took {seconds:0.0} s of play");
    }

    [Theory]
    [InlineData(0), InlineData(1), InlineData(2)]
    public void The_player_treats_the_inflamed_nail_on_each_toe_it_may_come_on(int toe)
    {
        // the big toe's fold stands nearest the rinser of all
        using var s = new SalonScene().Load();
        var player = new AutoPlayer();
        var queue = s.GM.NeedToCurePeople_DiseaseType;
        s.GM.FootTemplate.GetComponent<Foot>()!.ToeIndex = toe;
        Play(s, player, () => s.GM._Foot is { IsDestroyed: false } && s.N("GamePanel").ActiveInHierarchy, 60 * Fps, "the foot to come on screen",
            () => { if (queue.Count > 0) queue[0] = DiseaseType.NailInflammation; });
        Assert.Equal(toe, s.GM._Foot!.ToeIndex);
        Play(s, player, () => Log.Contains("foot treated: mission 1"), MostSeconds * Fps, $"the nail on toe {toe} treated");
    }

    // every integer draw at the high end of its range, every real one in the middle
    private sealed class HighDraws : IRandomSource
    {
        public int Int(int min, int max) => max;
        public float Float(float min, float max) => (min + max) / 2f;
    }

    [Fact]
    public void The_player_picks_a_top_tool_from_the_bar_as_the_bar_comes_in_with_a_sole_tool_beside_it()
    {
        // mission 12 on day 3: the clipped nails on the top, and the callus with its corn on the sole as the extra
        // condition, its two tools after the clippers on the bar. The bar's buttons all stand on its centre for a
        // frame as it comes in: a tap then took the middle one, a sole tool, and turned the foot away from the clippers
        using var s = new SalonScene(keys: new[] { ("Day", 3), ("NeedToCurePeopleNumber", 4), ("PeopleNumber", 11) }).Load();
        GameRandom.Source = new HighDraws();
        var player = new AutoPlayer();
        var queue = s.GM.NeedToCurePeople_DiseaseType;
        Play(s, player, () => s.GM._Foot is { IsDestroyed: false } && s.N("GamePanel").ActiveInHierarchy, 60 * Fps, "the foot to come on screen",
            () => { if (queue.Count > 0) queue[0] = DiseaseType.NailChaos; });
        Assert.Equal([DiseaseType.NailChaos, DiseaseType.FootCallusAndCorn], s.GM.CurListDiseaseType);
        Play(s, player, () => Log.Contains("foot treated: mission 12"), MostSeconds * Fps, "the nails and the corn treated");
    }

    // plays frame by frame until the condition holds; fails with the player's reason or with what did not come
    private static int Play(SalonScene s, AutoPlayer player, Func<bool> until, int frames, string what, Action? beforeFrame = null)
    {
        for (int f = 0; f < frames; f++)
        {
            if (until()) return f;
            beforeFrame?.Invoke();
            player.BeforeFrame();
            s.Host.Tick();
            Assert.True(player.Failure == null, player.Failure + ": " + Recent());
        }
        Assert.Fail($"no {what} within {frames / Fps} s: {Recent()}");
        return frames;
    }

    private static string Recent() => string.Join(" / ", Log.Recent
        .Where(l => l.Contains("autoplay") || l.Contains("step") || l.Contains("warn") || l.Contains("exception") || l.Contains("treated"))
        .TakeLast(14));
}
