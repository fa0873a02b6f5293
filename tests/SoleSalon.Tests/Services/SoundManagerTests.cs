/*
 * Plays sounds by name through SoundManager and feeds intensities to GameHapticManager, both on a
 * headless host. The sound tests build the sound node in a fixture, then read the playing state,
 * the Audio.Played record or the log. A child's position under that node matters, because
 * StopToolSound acts on those from SoundManager.ToolSoundStart on. The haptic tests compare the
 * manager's fields with what Haptics recorded. In both groups a scene is loaded and one frame
 * ticked before the manager is used.
 */
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Services;

public class SoundManagerTests
{
    // the names as the salon's sound table writes them, written out here rather than taken from the builder
    private static readonly string[] TableNames =
    {
        "vip_customer_enter", "end_treatment", "tool_success", "end_level_success", "bills_add_to_ bar", "counter_loop",
        "day_complete", "new_item_unlock", "add_decoration", "new_decoration", "new_item_add_to_tools", "vip_end_treatment",
        "costumer_end_treatment_gan_gam_style_dance", "costumer_end_treatment_generic", "user_didnt_press_RV_man2",
        "user_didnt_press_RV_woman", "rub_lotion", "peel_lotion", "electric_nail_polish_loop", "spray_loop", "dig_blister_loop",
        "cut_blister", "peel_dry_skin", "clipper", "tweezers", "black_nail_peel", "soap_loop", "scissors",
        // the pliers' pull on a held gray plate
        "pull_nail_loop",
    };

    // loops that the held tool plays and stops on put-away
    private static readonly string[] ToolLoops = { "rub_lotion", "electric_nail_polish_loop", "spray_loop", "dig_blister_loop", "soap_loop", "pull_nail_loop" };

    /// <summary>
    /// Owns the host and the sound node for one test. The host is a field initializer, so it exists
    /// before the constructor body registers a scene.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Node SoundNode;
        /// <summary>
        /// Reads the static instance at each access, so it is of use only after the constructor's
        /// tick.
        /// </summary>
        public SoundManager Sounds => SoundManager._SoundManager;

        /// <summary>
        /// A test may pass its own node tree; by default the salon's full sound node is built. The
        /// tick has to come last, after the manager is in the tree.
        /// </summary>
        public Fixture(Func<Node>? build = null)
        {
            SceneManager.Register("s", () => { });
            SceneManager.LoadNow("s");
            SoundNode = (build ?? (() => SoundBuilder.Build()))();
            Host.Tick(); // the instance is set on the first frame
        }

        public AudioSource Source(string name) => SoundNode.Find(name)!.GetComponent<AudioSource>()!;
        /// <summary>
        /// Counts starts in the record by clip name, so a sound that has already ended still
        /// counts.
        /// </summary>
        public int Plays(string name) => Audio.Played.Count(p => p.Clip == name);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Every_sound_is_a_named_child_with_a_clip_and_tool_sounds_follow_the_first_seventeen()
    {
        using var f = new Fixture();
        // Child order is kept here, because the IndexOf checks below rely on it.
        var names = f.SoundNode.Children.Select(c => c.Name).ToList();
        var expected = TableNames.Concat(Enumerable.Range(0, 12).Select(i => "dry_skin_knike_" + i)).ToList();
        // Both sides are sorted, so this checks 29 table names plus 12 knife strokes, 41 in all,
        // whatever their order. TableNames is not in child order: it lists rub_lotion before
        // peel_lotion, while the checks below want peel_lotion before the tool sounds and
        // rub_lotion among them.
        Assert.Equal(expected.OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));

        foreach (var loop in ToolLoops) Assert.True(names.IndexOf(loop) >= SoundManager.ToolSoundStart, loop);
        for (int i = 0; i < 12; i++) Assert.True(names.IndexOf("dry_skin_knike_" + i) >= SoundManager.ToolSoundStart);
        Assert.True(names.IndexOf("peel_lotion") < SoundManager.ToolSoundStart, "the film pulled by hand is not cut by a put-away");

        foreach (var child in f.SoundNode.Children)
        {
            var src = child.GetComponent<AudioSource>()!;
            // The pattern also fails on a missing clip, as null does not match it.
            Assert.True(src.Clip is { Length: > 0.03f and < 10f }, child.Name);
            // rub_lotion loops although its name lacks the _loop ending, so it is named apart.
            Assert.Equal(child.Name.EndsWith("_loop", StringComparison.Ordinal) || child.Name == "rub_lotion", src.Loop);
            Assert.False(src.PlayOnAwake);
        }
        // The music's source sits on the sound node itself, not on a child, so the loop above does
        // not cover it.
        Assert.Same(f.SoundNode.GetComponent<AudioSource>(), f.Sounds.BgmAudioSource);
        Assert.True(f.Sounds.BgmAudioSource!.Loop);
    }

    [Fact]
    public void Clips_are_distinct_and_audible()
    {
        var clips = SoundBuilder.Clips.Values.ToList();
        foreach (var c in clips)
        {
            var s = c.Samples.Span;
            float peak = 0f;
            foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.True(peak > 0.3f, $"{c.Name} is nearly silent ({peak})");
        }
        // no two sounds share the same samples (the twelve knife strokes differ too)
        var keys = clips.Select(c => (c.SampleCount, c.Samples.Span[c.SampleCount / 2], c.Samples.Span[c.SampleCount / 3])).ToList();
        // The key is the sample count with the samples at one half and one third of the clip. Two
        // clips collide only when all three agree, so a new sound that happens to match another
        // there would fail as well.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void A_playing_sound_is_neither_restarted_nor_doubled_and_plays_again_once_it_ended()
    {
        using var f = new Fixture();
        f.Sounds.PlaySound("end_level_success");
        f.Host.RunSeconds(0.3f);
        f.Sounds.PlaySound("end_level_success");
        Assert.Equal(1, f.Plays("end_level_success"));
        Assert.True(f.Sounds.GetSoundState("end_level_success"));

        // The clip is already 0.3 s in, so a further full length carries it past its end.
        f.Host.RunSeconds(f.Source("end_level_success").Clip!.Length);
        Assert.False(f.Sounds.GetSoundState("end_level_success"));
        f.Sounds.PlaySound("end_level_success");
        // Three calls make two starts, since the middle one came while the sound was still
        // playing.
        Assert.Equal(2, f.Plays("end_level_success"));
    }

    [Fact]
    public void Unknown_names_are_logged_and_change_nothing()
    {
        using var f = new Fixture();
        // the background music has started on the first frame
        Audio.ClearRecord();
        f.Sounds.PlaySound("no_such_sound");
        f.Sounds.StopSound("no_such_sound");
        // An unknown name reads as not playing and does not throw.
        Assert.False(f.Sounds.GetSoundState("no_such_sound"));
        Assert.True(Log.Contains("no sound named 'no_such_sound'"));
        Assert.Empty(Audio.Played);
    }

    [Fact]
    public void StopToolSound_stops_the_tool_sounds_only()
    {
        using var f = new Fixture();
        f.Sounds.PlaySound("counter_loop");
        f.Sounds.PlaySound("spray_loop");
        // A knife stroke is a one-shot, which shows that the stop goes by position and not by
        // whether the sound loops.
        f.Sounds.PlaySound("dry_skin_knike_3");
        f.Host.Tick();
        f.Sounds.StopToolSound();
        Assert.True(f.Sounds.GetSoundState("counter_loop"));
        Assert.False(f.Sounds.GetSoundState("spray_loop"));
        Assert.False(f.Sounds.GetSoundState("dry_skin_knike_3"));
    }

    /// <summary>
    /// Seventeen children have indexes 0 to 16, which ends just before the first tool sound; five
    /// is well short of it.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(5)]
    public void StopToolSound_with_seventeen_children_or_fewer_stops_nothing(int children)
    {
        using var f = new Fixture(() =>
        {
            var node = new Node("Sounds");
            for (int i = 0; i < children; i++)
            {
                var src = new Node("loop" + i, node).AddComponent<AudioSource>();
                src.Clip = SoundBuilder.Clips["spray_loop"];
                // Looping keeps a clip from ending by itself, so a silent child could only have
                // been stopped.
                src.Loop = true;
            }
            node.AddComponent<SoundManager>();
            return node;
        });
        for (int i = 0; i < children; i++) f.Sounds.PlaySound("loop" + i);
        f.Sounds.StopToolSound();
        for (int i = 0; i < children; i++) Assert.True(f.Sounds.GetSoundState("loop" + i), "loop" + i);
    }

    [Fact]
    public void Each_sound_started_and_each_playing_loop_stopped_is_logged_once()
    {
        using var f = new Fixture();
        f.Sounds.PlaySound("tool_success");
        f.Sounds.PlaySound("tool_success");      // still playing: not started again
        f.Sounds.PlaySound("spray_loop");
        f.Sounds.PlaySound("counter_loop");
        // The overload that takes a source must log the same way as the one that takes a name.
        f.Sounds.PlaySound(f.Source("clipper"));
        f.Host.Tick();
        f.Sounds.StopSound("counter_loop");
        f.Sounds.StopSound("counter_loop");      // stopped already
        f.Sounds.StopSound("tool_success");      // a one-shot's end is not a loop's
        // Adds one line only, for spray_loop: counter_loop was stopped before, and the clipper is
        // no loop.
        f.Sounds.StopToolSound();
        f.Sounds.PlaySound("no_such_sound");

        // Lines are compared in the order logged, so the expected array follows the calls above.
        // The message for the unknown name does not begin with "sound" and drops out.
        var lines = Log.Recent.Where(l => l.StartsWith("sound", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "sound: tool_success", "sound loop: spray_loop", "sound loop: counter_loop", "sound: clipper",
            "sound stop: counter_loop", "sound stop: spray_loop",
        }, lines);
    }

    [Fact]
    public void MusicPause_stops_tool_sounds_and_holds_the_rest_until_MusicUnPause()
    {
        using var f = new Fixture();
        f.Sounds.PlaySound("day_complete");
        f.Sounds.PlaySound("rub_lotion");
        f.Host.RunSeconds(0.2f);
        f.Sounds.MusicPause();
        // GetSoundState is false for a held sound just as for a stopped one; IsPaused tells them
        // apart.
        Assert.False(f.Sounds.GetSoundState("day_complete"));
        Assert.True(f.Source("day_complete").IsPaused);

        // a held sound does not run out while paused
        f.Host.RunSeconds(f.Source("day_complete").Clip!.Length + 1f);
        f.Sounds.MusicUnPause();
        Assert.True(f.Sounds.GetSoundState("day_complete"));
        // The tool loop was stopped by the pause, not held, so unpausing does not bring it back.
        Assert.False(f.Sounds.GetSoundState("rub_lotion"));
    }
}

public class GameHapticManagerTests
{
    /// <summary>
    /// Gives the node a frame in a loaded scene before calling Init, so the tests receive a manager
    /// ready for intensities.
    /// </summary>
    private static GameHapticManager Make(HeadlessHost host)
    {
        SceneManager.Register("h", () => { });
        SceneManager.LoadNow("h");
        var g = new Node("Haptic").AddComponent<GameHapticManager>();
        host.Tick();
        g.Init();
        return g;
    }

    [Theory]
    // start, then the value given: below 0.01 stops, 0.01 and above updates
    [InlineData(0.5f, 0.005f, false)]
    [InlineData(0.5f, 0.01f, true)]
    [InlineData(0.5f, 0f, false)]
    public void Instant_intensities_below_one_hundredth_stop_the_continuous_haptic(float first, float then, bool running)
    {
        using var host = new HeadlessHost();
        var g = Make(host);
        g.SetIntensity(first, true);
        g.SetIntensity(then, true);
        Assert.Equal(running, g.hapticPlaying);
        Assert.Equal(running, Haptics.IsContinuousPlaying);
        // After a stop the stored intensity is 0, not the small value given: 0.005 leaves 0, while
        // 0.01 sits on the limit and is kept.
        Assert.Equal(running ? then : 0f, g.hapticIntensity);
    }

    [Fact]
    public void One_hundredth_starts_a_continuous_haptic_of_half_sharpness_for_thirty_seconds()
    {
        using var host = new HeadlessHost();
        var g = Make(host);
        g.SetIntensity(0.01f, true);
        // Single also proves that the start is not followed by an update in the same call.
        var rec = Assert.Single(Haptics.Played);
        Assert.Equal((HapticKind.ContinuousStart, 0.01f, 0.5f, 30f), (rec.Kind, rec.Intensity, rec.Sharpness, rec.Duration));
        Assert.True(g.hapticPlaying);
    }

    [Fact]
    public void Smoothed_intensities_blend_with_the_last_and_update_the_running_haptic()
    {
        using var host = new HeadlessHost();
        var g = Make(host);
        g.SetIntensity(1f, false);  // 0.7 × 1 + 0.3 × 0
        g.SetIntensity(1f, false);  // 0.7 + 0.3 × 0.7
        // With smoothing a zero is blended like any other value, so it lowers the haptic instead
        // of cutting it off.
        g.SetIntensity(0f, false);  // 0.3 × 0.91 = 0.273: still on
        Assert.Equal(new[] { HapticKind.ContinuousStart, HapticKind.ContinuousUpdate, HapticKind.ContinuousUpdate }, Haptics.Played.Select(p => p.Kind));
        // Rounding to four places absorbs the float error of the repeated blending.
        Assert.Equal(new[] { 0.7f, 0.91f, 0.273f }, Haptics.Played.Select(p => MathF.Round(p.Intensity, 4)));

        g.Stop();
        Assert.False(g.hapticPlaying);
        Assert.False(Haptics.IsContinuousPlaying);
        g.Stop(); // nothing runs: nothing more is recorded
        Assert.Equal(HapticKind.ContinuousStop, Haptics.Played[^1].Kind);
        // One start, two updates and one stop make four.
        Assert.Equal(4, Haptics.Played.Count);
    }

    [Fact]
    public void PlayEvent_fires_the_typed_haptic()
    {
        using var host = new HeadlessHost();
        var g = Make(host);
        g.PlayEvent(HapticType.RigidImpact, false);
        Assert.Equal(HapticType.RigidImpact, Assert.Single(Haptics.Played).Type);
    }
}
