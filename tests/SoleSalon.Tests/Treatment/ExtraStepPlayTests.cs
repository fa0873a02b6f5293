using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Treatment;

/// <summary>The extra care steps that are painted, played to the end by the built-in player with their own tool.</summary>
public sealed class ExtraStepPlayTests
{
    private static void Play(SalonScene s, AutoPlayer player, Func<bool> until, int frames)
    {
        for (int f = 0; f < frames && !until(); f++)
        {
            player.BeforeFrame();
            s.Host.Tick();
            Assert.True(player.Failure == null, player.Failure);
        }
    }

    // the step, its index among the extra care tools, and the simulated seconds within which it is done
    [Theory]
    [InlineData(DiseaseType.PaintNailPolish, 1, 30)]
    [InlineData(DiseaseType.DieSkin_Fish, 0, 30)]
    public void A_customer_who_takes_the_extra_step_has_it_done_with_its_tool(DiseaseType step, int index, int seconds)
    {
        using var s = new SalonScene().Load();
        // the day's first foot, treated by the player as usual; the extra step takes the place of the finish
        var player = new AutoPlayer();
        Play(s, player, () => Log.Contains("foot treated: mission 1"), 60 * 60);
        Assert.True(Log.Contains("foot treated: mission 1"), "the first foot was not treated");
        s.GM.CancelInvoke("Finish");
        var foot = s.GM._Foot!;
        s.Host.RunUntil(() => !TreatFoot.IsTreated(foot), 600);

        // the customer takes the extra care step, as the offer's yes starts it
        s.GM.MoreStepIndex = index;
        s.GM.NailPolisColor = 0;
        foot.MoreStepInit(step);
        var extra = AutoPlayer.AtTheFoot();
        Play(s, extra, () => extra.Finished, seconds * 60);

        Assert.True(extra.Finished, $"{step} not done within {seconds} s: " + string.Join(" / ", Log.Recent.Where(l => l.Contains("autoplay") || l.Contains("step") || l.Contains("warn") || l.Contains("exception") || l.Contains("treated")).TakeLast(12)));
        // the extra step's area reported its one step, and the foot ended a second time
        Assert.Equal(2, Log.Recent.Count(l => l.StartsWith("step done:") && l.EndsWith("steps left 0")));
        Assert.Equal(2, Log.Recent.Count(l => l == "foot treated: mission 1"));
        Assert.True(foot.Disease!.CleanDone);
    }

    // an extras-only visit, as the showcase books it, shows no game panel and no tool bar: the player still
    // starts the day, sees the foot once the step's tool is out and works the step to the end
    [Theory]
    [InlineData(0, DiseaseType.DieSkin_Fish)]
    [InlineData(1, DiseaseType.PaintNailPolish)]
    [InlineData(2, DiseaseType.PaintTattoo)]
    [InlineData(3, DiseaseType.Stink)]
    public void The_player_works_an_extras_only_visit_without_a_tool_bar(int index, DiseaseType step)
    {
        using var s = new SalonScene().Load();
        s.GM.OnlyMoreStep = true;
        s.GM.MoreStepIndex = index;
        s.GM.NailPolisColor = 0;
        var player = new AutoPlayer { TakesMouthTest = false };
        Play(s, player, () => Log.Contains("foot treated: mission 1"), 60 * 60);

        Assert.True(Log.Contains("foot treated: mission 1"), $"{step} not done: " + string.Join(" / ", Log.Recent.Where(l => l.Contains("autoplay") || l.Contains("step")).TakeLast(8)));
        var foot = s.GM._Foot!;
        Assert.Equal(step, foot._DiseaseType);
        Assert.True(foot.Disease!.CleanDone);
    }
}
