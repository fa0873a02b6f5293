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
}
