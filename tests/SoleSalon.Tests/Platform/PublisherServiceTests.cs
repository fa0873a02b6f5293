/*
 * Covers the platform services around the game: the pause-music event, the privacy screens,
 * quitting, the promotion tile and crash reporting. Several of these are reached through static
 * members, so listeners and callbacks could outlive a run. Each test therefore works inside a
 * PlatformFixture, and two tests create a second one to check that nothing registered in the first
 * still hears events.
 */
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Tests.Platform;

public class PublisherServiceTests
{
    [Fact]
    public void Losing_and_regaining_focus_raises_the_pause_music_event()
    {
        using var f = new PlatformFixture();
        // Losing focus is recorded as true (pause) and regaining it as false.
        var seen = new List<bool>();
        KVZManager.Instance.OnPauseGameMusic += seen.Add;
        f.Host.SetFocused(false);
        f.Host.SetFocused(false); // no change, no event
        f.Host.SetFocused(true);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_others_from_hearing_the_pause()
    {
        using var f = new PlatformFixture();
        var seen = new List<bool>();
        // The failing listener is subscribed first on purpose. A plain event call would stop at
        // its exception and never reach the second listener.
        KVZManager.Instance.OnPauseGameMusic += _ => throw new InvalidOperationException("listener broke");
        KVZManager.Instance.OnPauseGameMusic += seen.Add;
        f.Host.SetFocused(false);
        Assert.Equal(new[] { true }, seen);
        Assert.True(Log.Contains("listener broke"));
    }

    [Fact]
    public void A_new_run_does_not_reach_the_listeners_of_the_previous_one()
    {
        var old = new List<bool>();
        // The first run lasts only for this subscription and is disposed before the second fixture
        // is created.
        using (var first = new PlatformFixture())
            KVZManager.Instance.OnPauseGameMusic += old.Add;
        using var f = new PlatformFixture();
        var seen = new List<bool>();
        KVZManager.Instance.OnPauseGameMusic += seen.Add;
        f.Host.SetFocused(false);
        Assert.Empty(old);
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void The_privacy_settings_screen_runs_its_closing_action_when_closed()
    {
        using var f = new PlatformFixture();
        int closed = 0;
        KVZManager.Instance.ShowPrivacySettings(() => closed++);
        var panel = Node.FindByName(PlatformCanvas.NodeName)!.Find("PrivacySettings")!;
        Assert.True(panel.ActiveSelf);
        // The data folder has a new name for each fixture, so finding it in the text proves that
        // the current path is shown.
        Assert.Contains(f.DataDir, panel.Find("Card/Body")!.GetComponent<Text>()!.Content);
        f.Click(panel.Find("Card/Close")!);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, closed);

        // shown again with no action: closing is quiet
        KVZManager.Instance.ShowPrivacySettings(null);
        // The count stays at 1, so a null action is accepted and the action from the first showing
        // is not run again.
        f.Click(panel.Find("Card/Close")!);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Exit_quits_and_the_privacy_policy_opens_as_a_web_address()
    {
        using var f = new PlatformFixture();
        var opened = new List<string>();
        // Collects the address in a list in place of the normal opener, so the test can inspect
        // it.
        Application.UrlOpener = opened.Add;
        CoreManager.Instance.OpenPrivacyPolicy();
        Assert.Single(opened);
        Assert.StartsWith("https://", opened[0]);

        // Checked before the exit call, so the true below can only come from ApplicationExit.
        Assert.False(Application.QuitRequested);
        ToolManager.Instance.ApplicationExit();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_promotion_tile_is_built_hidden_at_its_path_and_shown_on_request()
    {
        using var f = new PlatformFixture();
        var controller = Ui.Canvas("GameCanvas").Node;
        var item = PushItem.Build(controller);
        Assert.Same(item, controller.Find(PushItem.Path)!.GetComponent<PushItem>());
        // A second Build on the same canvas returns the existing tile and adds no other.
        Assert.Same(item, PushItem.Build(controller));
        Assert.False(item.Node.ActiveSelf);
        item.SetVisible(true);
        // ActiveInHierarchy also requires every parent up to the canvas to be active, which
        // ActiveSelf would not show.
        Assert.True(item.Node.ActiveInHierarchy);
        Assert.NotNull(item.Node.GetComponent<RawImage>()!.Texture);
        item.SetVisible(false);
        Assert.False(item.Node.ActiveSelf);
    }

    [Fact]
    public void The_crash_reporter_passes_log_lines_to_its_callbacks_until_the_next_run()
    {
        // Declared outside both runs, so a callback left over from the first would still fill it
        // during the second.
        var seen = new List<(string Message, LogLevel Level)>();
        using (var f = new PlatformFixture())
        {
            CrashReporter.Start("solesalon-desktop");
            CrashReporter.EnableExceptionHandler();
            CrashReporter.RegisterLogCallback((m, _, level) => seen.Add((m, level)));
            Log.Error("something failed");
            Assert.Contains(("something failed", LogLevel.Error), seen);
        }
        using var next = new PlatformFixture();
        // Empties what the first run collected; anything found below must have arrived after the
        // restart.
        seen.Clear();
        Log.Error("after the run");
        Assert.Empty(seen);
        Assert.Null(CrashReporter.AppId);
    }
}

public class CrashReportSetupTests
{
    [Fact]
    public void Errors_and_exceptions_are_echoed_in_green_with_their_stack_and_other_lines_are_not()
    {
        using var f = new PlatformFixture();
        // The setup is done within AddComponent: the scene and the app id are checked without a
        // tick in between.
        var setup = new Node("Crash").AddComponent<CrashReportSetup>();
        Assert.Equal("DontDestroyOnLoad", setup.Node.Scene!.Name);
        Assert.Equal("solesalon-desktop", CrashReporter.AppId);

        Log.Error("disk full");
        Log.Warning("just a warning");
        // Thrown and not just constructed, because the stack trace that the echo must contain is
        // only filled in by a throw.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { Log.Exception(e); }

        var echoes = Log.Recent.Where(l => l.StartsWith("<color=green>", StringComparison.Ordinal)).ToList();
        // One echo each for the error and the exception. The warning adds none, and an echo is not
        // echoed again.
        Assert.Equal(2, echoes.Count);
        // A plain error has no stack, so the closing tag follows straight after the line break.
        Assert.Equal("<color=green>CrashReporter disk full\n</color>", echoes[0]);
        Assert.StartsWith("<color=green>CrashReporter InvalidOperationException: boom\n", echoes[1]);
        // The start of this test's own method name, which reaches the echo through the stack
        // trace.
        Assert.Contains("Errors_and_exceptions_are_echoed", echoes[1]);
        Assert.EndsWith("</color>", echoes[1]);
    }
}
