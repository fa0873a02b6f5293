using System.Text.RegularExpressions;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Services;

public class LoadingSceneTests
{
    private sealed record Frame(int Number, string Text, float SliderValue, float Displayed, string Scene);

    // runs the real scenes headless and records what the loading screen showed after each frame
    private static List<Frame> RunUntilTheSalon(HeadlessHost host, int maxFrames = 600)
    {
        GameSetup.Start();
        var loading = Node.FindByName("LoadingCanvas")!.GetComponent<LoadingScene>()!;
        var frames = new List<Frame>();
        for (int i = 1; i <= maxFrames; i++)
        {
            host.Tick();
            var scene = SceneManager.ActiveScene!.Name;
            frames.Add(new Frame(i, loading._txtLoading.Content, loading._sliderLoading.Value, loading._curProgressValue, scene));
            if (scene == GameSetup.GameScene) break;
        }
        return frames;
    }

    [Fact]
    public void The_bar_fills_in_about_1_8_seconds_and_only_then_the_salon_takes_over()
    {
        using var host = new HeadlessHost();
        var frames = RunUntilTheSalon(host);

        var switched = frames.FindIndex(f => f.Scene == GameSetup.GameScene);
        Assert.True(switched > 0, "the salon never took over");
        // the switch comes at the end of the frame whose bar was full; no earlier frame showed a full bar
        Assert.True(frames[switched].Displayed >= 1f);
        Assert.All(frames.Take(switched), f => Assert.True(f.Displayed < 1f, $"frame {f.Number}: {f.Displayed}"));
        // loading is instant, yet the bar takes close to two seconds at 60 frames per second
        float seconds = frames[switched].Number * HeadlessHost.Step;
        Assert.InRange(seconds, 1.7f, 1.9f);
    }

    [Fact]
    public void The_text_counts_up_to_at_most_100_percent_and_matches_the_slider()
    {
        using var host = new HeadlessHost();
        var frames = RunUntilTheSalon(host);

        int last = -1;
        foreach (var f in frames.Where(f => f.Scene == GameSetup.LoadingScene || f.Displayed >= 1f))
        {
            var m = Regex.Match(f.Text, "^正在加载中（(\\d+)%）$");
            Assert.True(m.Success, f.Text);
            int percent = int.Parse(m.Groups[1].Value);
            Assert.InRange(percent, 0, 100);
            Assert.True(percent >= last, $"frame {f.Number} went back from {last} to {percent}");
            Assert.Equal((int)(f.SliderValue * 100), percent);
            Assert.True(f.SliderValue <= 1f);
            last = percent;
        }
        Assert.Equal(100, last);
    }

    [Fact]
    public void The_sequence_logs_its_start_the_first_progress_and_the_hand_over()
    {
        using var host = new HeadlessHost();
        RunUntilTheSalon(host);
        var lines = Log.Recent;
        Assert.Equal(2, lines.Count(l => l == "LoadScene"));
        // only the first frame sees the load below 0.9 (the engine stages the scene at the end of it)
        Assert.Equal(new[] { "_curProgressValue0" }, lines.Where(l => l.StartsWith("_curProgressValue")));
        Assert.Null(Node.FindByName("LoadingCanvas"));
    }
}
