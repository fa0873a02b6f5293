/*
 * Exercises the static Haptics API against a headless host and checks what it recorded. Each test
 * starts a host first, because starting one resets the haptics state that the tests share, then
 * makes calls and reads the Played list or the state of the running haptic. The table-driven test
 * turns records into short strings, so a failure prints the whole sequence; the others step frames
 * to see when a haptic ends.
 */
using SoleSalon.Engine;

namespace Engine.Tests.Haptics;

using Haptics = SoleSalon.Engine.Haptics;

/// <summary>
/// Haptics is aliased inside the namespace because the bare name would otherwise resolve to the
/// enclosing Engine.Tests.Haptics namespace.
/// </summary>
public class HapticsTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // Later calls are stamped with this frame; the check that r.Frame is 1 depends on exactly
        // one tick here.
        host.Tick(); // frame 1
        return host;
    }

    private static string Show(HapticRecord r) => r.Kind switch
    {
        HapticKind.Event => $"event {r.Type}",
        HapticKind.Transient => $"transient {r.Intensity:0.##}/{r.Sharpness:0.##}",
        HapticKind.ContinuousStart => $"start {r.Intensity:0.##}/{r.Sharpness:0.##} {r.Duration:0.##}s",
        HapticKind.ContinuousUpdate => $"update {r.Intensity:0.##}/{r.Sharpness:0.##}",
        _ => "stop",
    };

    public static TheoryData<string, bool, Action, string[]> Cases => new()
    {
        { "typed events", true, () => { Haptics.Play(HapticType.RigidImpact); Haptics.Play(HapticType.Failure); },
            new[] { "event RigidImpact", "event Failure" } },
        { "transient values are clamped to 0-1", true, () => { Haptics.Transient(0.3f, 0.1f); Haptics.Transient(1.5f, -2f); },
            new[] { "transient 0.3/0.1", "transient 1/0" } },
        { "continuous start, update, stop", true, () =>
            { Haptics.Continuous(0.4f, 0.5f, 30f); Haptics.UpdateContinuous(0.7f, 0.5f); Haptics.StopContinuous(); },
            new[] { "start 0.4/0.5 30s", "update 0.7/0.5", "stop" } },
        { "update and stop without a running haptic do nothing", true, () => { Haptics.UpdateContinuous(0.5f, 0.5f); Haptics.StopContinuous(); },
            Array.Empty<string>() },
        { "switching off stops the running haptic", true, () => { Haptics.Continuous(0.5f, 0.5f, 30f); Haptics.Enabled = false; Haptics.Play(HapticType.Success); },
            new[] { "start 0.5/0.5 30s", "stop" } },
        { "switched off: nothing plays", false, () =>
            {
                Haptics.Play(HapticType.Success); Haptics.Transient(1f, 1f); Haptics.Continuous(1f, 1f, 5f);
                Haptics.UpdateContinuous(1f, 1f); Haptics.StopContinuous();
            },
            Array.Empty<string>() },
        { "switched on again: plays", false, () => { Haptics.Play(HapticType.Warning); Haptics.Enabled = true; Haptics.Play(HapticType.Selection); },
            new[] { "event Selection" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Calls_AreRecorded_OnlyWhenEnabled(string description, bool enabled, Action calls, string[] expected)
    {
        using var host = Host();
        // Set before the calls run, so a row that starts switched off can switch haptics on again
        // halfway through.
        Haptics.Enabled = enabled;
        calls();
        Assert.True(expected.SequenceEqual(Haptics.Played.Select(Show)), $"{description}: {string.Join(", ", Haptics.Played.Select(Show))}");
        Assert.All(Haptics.Played, r => Assert.Equal(1, r.Frame));
    }

    [Fact]
    public void Continuous_RunsForItsDurationInUnscaledTime_AndReplacesARunningOne()
    {
        using var host = Host();
        Time.TimeScale = 0f; // a paused game still ends the haptic on time
        Haptics.Continuous(0.5f, 0.5f, 0.5f);
        // The haptic lasts 0.5 s and must end on frame 30, not 29, which fits steps of 1/60 s.
        host.Run(29);
        Assert.True(Haptics.IsContinuousPlaying);
        host.Run(1);
        Assert.False(Haptics.IsContinuousPlaying);
        Haptics.StopContinuous(); // ended by itself: no stop is recorded
        Assert.Equal(HapticKind.ContinuousStart, Assert.Single(Haptics.Played).Kind);

        Haptics.Continuous(0.2f, 0.5f, 1f);
        // Replaces the 1 s haptic. Six frames cover 0.1 s, so if the first one were still running,
        // the last assertion would fail.
        Haptics.Continuous(0.9f, 0.1f, 0.1f);
        Assert.Equal(0.9f, Haptics.ContinuousIntensity);
        host.Run(6);
        Assert.False(Haptics.IsContinuousPlaying);
    }

    [Fact]
    public void BadValues_AreClearErrors_AndHostStartResets()
    {
        using (var host = Host())
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => Haptics.Transient(float.NaN, 0f));
            Assert.Throws<ArgumentOutOfRangeException>(() => Haptics.Continuous(0.5f, 0.5f, 0f));
            // Rejected values must throw before anything is recorded.
            Assert.Empty(Haptics.Played);
            Haptics.Play(HapticType.Success);
            Haptics.Continuous(0.5f, 0.5f, 30f);
            // Leaves the static state changed on purpose, so that the next host has something to
            // reset.
            Haptics.Enabled = false;
        }
        using var next = Host();
        Assert.True(Haptics.Enabled);
        Assert.False(Haptics.IsContinuousPlaying);
        Assert.Empty(Haptics.Played);
    }
}
