/*
 * Checks the time-based services of a component: delayed and repeating calls by method name, and
 * coroutines with their wait instructions. Make builds a host, an empty scene and one Counter, and
 * each test then advances frames or seconds and reads the Counter's tallies and log. Due times are
 * bracketed, with one assert just before and one just after, so a test does not depend on the
 * exact frame.
 */
using System.Collections;
using SoleSalon.Engine;

namespace Engine.Tests.Core;

public class SchedulerTests
{
    private sealed class Counter : Component
    {
        /// <summary>
        /// Ticks has two uses: the repeating call raises it, and the coroutine test sets it by hand
        /// to release the WaitUntil.
        /// </summary>
        public int Finished, Ticks;
        public readonly List<string> Log = new();
        public void Finish() => Finished++;
        /// <summary>
        /// Private on purpose: the repeating call must find it by name all the same.
        /// </summary>
        private void Tick() => Ticks++;

        /// <summary>
        /// Passes through each kind of wait in turn and logs the frame in which it resumed, so the
        /// log shows both the order and the frame gaps.
        /// </summary>
        public IEnumerator Waits()
        {
            Log.Add("start@" + Time.FrameCount);
            yield return null;
            Log.Add("frame@" + Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            Log.Add("seconds@" + Time.FrameCount);
            yield return new WaitUntil(() => Ticks > 0);
            Log.Add("until@" + Time.FrameCount);
            yield return new WaitForEndOfFrame();
            Log.Add("eof@" + Time.FrameCount);
            yield return Nested();
            Log.Add("end@" + Time.FrameCount);
        }

        private IEnumerator Nested()
        {
            yield return null;
            Log.Add("nested@" + Time.FrameCount);
        }

        public IEnumerator Forever()
        {
            while (true) { Log.Add("tick"); yield return null; }
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose of it; the tests do so with a using on
    /// the deconstructed value.
    /// </summary>
    private static (HeadlessHost host, Counter c) Make()
    {
        var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var c = new Node("n").AddComponent<Counter>();
        return (host, c);
    }

    [Fact]
    public void Invoke_runs_once_after_the_delay_and_cancel_stops_it()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke(nameof(Counter.Finish), 2f);
        Assert.True(c.IsInvoking(nameof(Counter.Finish)));
        // 1.9 s is short of the 2 s delay, and the next 0.2 s brings the total to 2.1 s, just past
        // it.
        host.RunSeconds(1.9f);
        Assert.Equal(0, c.Finished);
        host.RunSeconds(0.2f);
        Assert.Equal(1, c.Finished);
        host.RunSeconds(3f);
        Assert.Equal(1, c.Finished);
        Assert.False(c.IsInvoking(nameof(Counter.Finish)));

        c.Invoke(nameof(Counter.Finish), 1f);
        c.CancelInvoke(nameof(Counter.Finish));
        host.RunSeconds(2f);
        Assert.Equal(1, c.Finished);
    }

    [Fact]
    public void Invoke_repeating_finds_private_methods_and_stops_with_the_component()
    {
        var (host, c) = Make();
        using var _ = host;
        c.InvokeRepeating("Tick", 1f, 2f);
        host.RunSeconds(5.05f); // at 1, 3, 5
        Assert.Equal(3, c.Ticks);
        Node.Destroy(c.Node);
        // The next calls would fall at 7 s and 9 s, both inside this stretch to 9.05 s, so a
        // repeat that outlived its node would be counted.
        host.RunSeconds(4f);
        Assert.Equal(3, c.Ticks);
    }

    [Fact]
    public void Unknown_method_name_logs_and_does_nothing()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke("NoSuchMethod", 0f);
        host.Tick();
        Assert.True(SoleSalon.Engine.Log.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Time_scale_zero_pauses_delayed_calls_and_scaled_waits()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke(nameof(Counter.Finish), 0.5f);
        Time.TimeScale = 0f;
        // Two seconds of frames pass, but at scale 0 none of it counts towards the 0.5 s delay.
        // The 0.6 s after the scale returns does.
        host.RunSeconds(2f);
        Assert.Equal(0, c.Finished);
        Time.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.Equal(1, c.Finished);
    }

    [Fact]
    public void Coroutine_waits_in_order()
    {
        var (host, c) = Make();
        using var _ = host;
        host.Tick(); // frame 1
        c.StartCoroutine(c.Waits());
        // StartCoroutine runs the body up to its first yield at once, so the entry carries the
        // current frame and needs no tick.
        Assert.Equal(new[] { "start@1" }, c.Log);
        host.Tick();
        Assert.Equal("frame@2", c.Log[^1]);
        // 0.45 s is short of the 0.5 s wait; the next 0.1 s makes 0.55 s and passes it.
        host.RunSeconds(0.45f);
        Assert.Equal("frame@2", c.Log[^1]);
        host.RunSeconds(0.1f);
        Assert.StartsWith("seconds@", c.Log[^1]);
        // The condition is still false, so these frames must add nothing to the log.
        host.Run(3);
        Assert.StartsWith("seconds@", c.Log[^1]);
        c.Ticks = 1;
        host.Tick();
        // until and end of frame resume in the same frame, the nested routine a frame later
        int f = Time.FrameCount;
        Assert.Equal(new[] { $"until@{f}", $"eof@{f}" }, c.Log.TakeLast(2));
        host.Tick();
        host.Tick();
        // Nested starts in frame f and yields once, so it resumes in f + 1, and the outer routine
        // continues in that same frame. The second tick shows that nothing more is logged.
        Assert.Equal(new[] { $"nested@{f + 1}", $"end@{f + 1}" }, c.Log.TakeLast(2));
    }

    [Fact]
    public void Coroutines_stop_when_the_node_is_deactivated_or_destroyed()
    {
        var (host, c) = Make();
        using var _ = host;
        c.StartCoroutine(c.Forever());
        host.Run(3);
        int before = c.Log.Count;
        c.Node.SetActive(false);
        host.Run(3);
        Assert.Equal(before, c.Log.Count);
        c.Node.SetActive(true);
        host.Run(3);
        // Deactivation ends the routine for good; it has to be started again, as the next step
        // does.
        Assert.Equal(before, c.Log.Count); // not resumed by re-activation

        c.StartCoroutine(c.Forever());
        Node.DestroyImmediate(c.Node);
        int at = c.Log.Count;
        host.Run(3);
        Assert.Equal(at, c.Log.Count);
    }

    [Fact]
    public void Stop_coroutine_from_outside_and_start_on_inactive_node_is_refused()
    {
        var (host, c) = Make();
        using var _ = host;
        var co = c.StartCoroutine(c.Forever());
        host.Tick();
        c.StopCoroutine(co);
        int n = c.Log.Count;
        host.Run(2);
        Assert.Equal(n, c.Log.Count);
        Assert.True(co.IsDone);

        c.Node.SetActive(false);
        var refused = c.StartCoroutine(c.Forever());
        // A refused start still returns a handle, one that is already done, so callers can test
        // IsDone without a null check.
        Assert.True(refused.IsDone);
        Assert.True(SoleSalon.Engine.Log.Contains("inactive"));
    }
}
