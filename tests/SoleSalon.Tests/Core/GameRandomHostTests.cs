using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Core;

public class GameRandomHostTests
{
    [Fact]
    public void Each_host_draws_from_its_own_seeded_source()
    {
        using var a = new HeadlessHost();
        GameRandom.Seed(5);
        using var b = new HeadlessHost();
        GameRandom.Seed(5);
        var expected = new SeededRandom(5);

        // draws taken in turns: one shared source would hand each host every other draw
        for (int i = 0; i < 8; i++)
        {
            int want = expected.Int(0, 1_000_000), fromA, fromB;
            using (a.Enter()) fromA = GameRandom.Range(0, 1_000_000);
            using (b.Enter()) fromB = GameRandom.Range(0, 1_000_000);
            Assert.Equal((want, want), (fromA, fromB));
        }

        // a source put in one host is not the other's
        var scripted = new ScriptedRandom(3);
        using (a.Enter()) GameRandom.Source = scripted;
        using (b.Enter()) Assert.NotSame(scripted, GameRandom.Source);
        using (a.Enter()) Assert.Equal(3, GameRandom.Index(10));
    }

    [Fact]
    public void A_named_stream_follows_the_seed_and_leaves_the_main_stream_as_seeded_however_often_it_is_drawn()
    {
        using var host = new HeadlessHost();
        List<int> Run(int seed, int sideDraws)
        {
            GameRandom.Seed(seed);
            var seen = new List<int>();
            for (int i = 0; i < 6; i++)
            {
                // a varying number of draws from the side stream between the main ones
                for (int k = 0; k < sideDraws * i; k++) seen.Add(-1 - GameRandom.Stream("scrape").Int(0, 11));
                seen.Add(GameRandom.Range(0, 1_000_000));
            }
            return seen;
        }
        var main = new SeededRandom(9);
        Assert.Equal(Enumerable.Range(0, 6).Select(_ => main.Int(0, 1_000_000)), Run(9, 3).Where(v => v >= 0));
        Assert.Equal(Run(9, 0), Run(9, 5).Where(v => v >= 0));
        // the side stream itself repeats with the seed, and differs by seed and by name
        Assert.Equal(Run(9, 2), Run(9, 2));
        GameRandom.Seed(9);
        var a = Enumerable.Range(0, 20).Select(_ => GameRandom.Stream("scrape").Int(0, 1000)).ToList();
        GameRandom.Seed(10);
        var b = Enumerable.Range(0, 20).Select(_ => GameRandom.Stream("scrape").Int(0, 1000)).ToList();
        GameRandom.Seed(9);
        var c = Enumerable.Range(0, 20).Select(_ => GameRandom.Stream("other").Int(0, 1000)).ToList();
        Assert.NotEqual(a, b);
        Assert.NotEqual(a, c);
    }
}
