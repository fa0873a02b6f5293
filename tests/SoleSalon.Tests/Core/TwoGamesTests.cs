using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Core;

/// <summary>Two whole games, each on its own host and data folder, played at once on two threads of one process.</summary>
public sealed class TwoGamesTests : IDisposable
{
    private readonly string[] _dirs = { NewDir(), NewDir() };

    private static string NewDir() => Directory.CreateTempSubdirectory("solesalon-two-").FullName;

    public void Dispose()
    {
        foreach (var d in _dirs) Directory.Delete(d, recursive: true);
    }

    private sealed record Seen(string? Scene, int Day, int Money, Vector2 Pointer, GameManager? Manager, int Frames, string[] Log);

    // one game as the executable starts it headless: data folder, log and store first, then the scenes;
    // every frame waits for the other game's, so the two really run side by side
    private static Seen Play(string dir, int day, int money, Vector2 pointer, Barrier lockstep)
    {
        using var host = new HeadlessHost();
        Application.PersistentDataPath = dir;
        Log.SetFile(Path.Combine(dir, "log.txt"));
        ProgressStore.Open(dir);
        Log.Info("this game plays in " + dir);
        ProgressStore.SetInt("IsTuto", 0);
        ProgressStore.SetInt("Day", day);
        ProgressStore.SetInt("Money", money);
        GameRandom.Seed(day);
        GameSetup.Start();
        for (int i = 0; i < 900; i++)
        {
            Input.SetPointer(pointer, false);
            host.Tick();
            lockstep.SignalAndWait();
        }
        var seen = new Seen(SceneManager.ActiveScene?.Name, GameProgress.Day, GameProgress.Money, Input.PointerPosition,
            GameManager._GameManager, Time.FrameCount, Log.Recent.ToArray());
        // the host goes on this thread, before the other game's: nothing of the other may go with it
        lockstep.RemoveParticipant();
        return seen;
    }

    [Fact]
    public async Task Two_games_at_once_keep_their_own_scene_input_store_and_log()
    {
        using var lockstep = new Barrier(2);
        var a = Task.Run(() => Play(_dirs[0], day: 3, money: 120, new Vector2(100, 200), lockstep));
        var b = Task.Run(() => Play(_dirs[1], day: 6, money: 4500, new Vector2(400, 900), lockstep));
        var seen = await Task.WhenAll(a, b);

        foreach (var s in seen)
        {
            Assert.Equal(GameSetup.GameScene, s.Scene);
            Assert.NotNull(s.Manager);
            Assert.Equal(900, s.Frames);
        }
        Assert.NotSame(seen[0].Manager, seen[1].Manager);
        Assert.Equal((3, 120, new Vector2(100, 200)), (seen[0].Day, seen[0].Money, seen[0].Pointer));
        Assert.Equal((6, 4500, new Vector2(400, 900)), (seen[1].Day, seen[1].Money, seen[1].Pointer));
        // each log holds its own game's lines only
        for (int i = 0; i < 2; i++)
        {
            var file = File.ReadAllText(Path.Combine(_dirs[i], "log.txt"));
            Assert.Contains("this game plays in " + _dirs[i], file);
            Assert.DoesNotContain(_dirs[1 - i], file);
            Assert.Contains(seen[i].Log, l => l.Contains(_dirs[i]));
            Assert.DoesNotContain(seen[i].Log, l => l.Contains(_dirs[1 - i]));
        }

        // what each folder's file holds once both games have gone
        for (int i = 0; i < 2; i++)
        {
            using var reader = new HeadlessHost();
            ProgressStore.Open(_dirs[i]);
            Assert.Equal(i == 0 ? (3, 120) : (6, 4500), (ProgressStore.GetInt("Day", 0), ProgressStore.GetInt("Money", 0)));
        }
    }
}
