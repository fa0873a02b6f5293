/*
 * Checks that hosts alive at the same time keep separate clocks, scenes, input, tweens and logs,
 * although code reaches all of these through static classes. The statics answer for the current
 * host: constructing a HeadlessHost makes it current, and Enter switches to another one until its
 * scope is disposed. One test moves between two hosts on a single thread; the other ticks two
 * hosts on two tasks in lockstep. A Probe component counts what each host's frames really ran.
 */
using System.Collections;
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Core;

public class HostIsolationTests
{
    /// <summary>
    /// Counts the three ways a frame can call into a component: Update, repeated invokes and
    /// coroutines. Frames also keeps the frame number seen by each Update, so a clock mixed up
    /// between hosts would show as a gap or a repeat.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Updates, Calls, Steps;
        public readonly List<int> Frames = new();
        protected internal override void Update() { Updates++; Frames.Add(Time.FrameCount); }
        /// <summary>
        /// Reached by its name through InvokeRepeating, so renaming it means changing that string
        /// too.
        /// </summary>
        private void Call() => Calls++;
        public IEnumerator Stepping() { while (true) { Steps++; yield return null; } }
    }

    /// <summary>
    /// Acts on whichever host is current, so create or enter the host first. The scene is loaded
    /// before the node is made so that the node belongs to it.
    /// </summary>
    private static Probe Build(string scene)
    {
        SceneManager.Register(scene, () => { });
        SceneManager.LoadNow(scene);
        return new Node("probe-" + scene).AddComponent<Probe>();
    }

    [Fact]
    public void A_second_host_sees_none_of_the_first_and_the_first_finds_its_own_again()
    {
        using var a = new HeadlessHost();
        var probe = Build("a");
        probe.InvokeRepeating("Call", 0f, 0f);
        probe.StartCoroutine(probe.Stepping());
        Tweens.To(null, () => 0f, _ => { }, 1f, 10f);
        Time.TimeScale = 0.5f;
        Input.SetPointer(new Vector2(10f, 20f), true);
        Input.SetKey(Key.Space, true);
        Log.Info("said in a");
        a.Run(5);
        // Saved so that the later checks can compare exact counts: unchanged after b's frames, and
        // one more after a single tick of a.
        int calls = probe.Calls, steps = probe.Steps;
        Assert.True(calls > 0 && steps > 0);

        using var b = new HeadlessHost();
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(SceneManager.ActiveScene);
        Assert.False(SceneManager.Has("a"));
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(Log.Contains("said in a"));
        b.Run(3);
        Assert.Null(Node.FindByName("probe-a"));
        Assert.Equal(Vector2.Zero, Input.PointerPosition);
        Assert.False(Input.GetMouseButton(0) || Input.GetKey(Key.Space));
        // b's frames run none of a's updates, delayed calls or coroutines
        Assert.Equal((5, calls, steps), (probe.Updates, probe.Calls, probe.Steps));
        Log.Info("said in b");

        using (a.Enter())
        {
            Assert.Equal(5, Time.FrameCount);
            Assert.Equal(0.5f, Time.TimeScale);
            Assert.Equal("a", SceneManager.ActiveScene?.Name);
            Assert.Same(probe.Node, Node.FindByName("probe-a"));
            Assert.Equal(new Vector2(10f, 20f), Input.PointerPosition);
            Assert.True(Input.GetMouseButton(0) && Input.GetKey(Key.Space));
            Assert.Equal(1, Tweens.ActiveCount);
            Assert.True(Log.Contains("said in a"));
            Assert.False(Log.Contains("said in b"));
            a.Tick();
            Assert.Equal((6, calls + 1, steps + 1), (probe.Updates, probe.Calls, probe.Steps));
        }
        // the scope gives b back
        Assert.Equal(3, Time.FrameCount);
        Assert.True(Log.Contains("said in b"));
    }

    [Fact]
    public async Task Two_hosts_ticking_on_two_threads_at_once_keep_their_own_clocks()
    {
        // both threads step frame by frame together, so their frames really interleave
        using var together = new Barrier(2);
        // Keeps a failure in one task from leaving the other waiting at the barrier forever.
        var timeout = TimeSpan.FromSeconds(10);

        Task<(int Frames, int HostFrames, float Unscaled, float Scaled, Probe Probe, string[] Lines)> Run(string name, int frames, float step, float scale)
            => Task.Run(() =>
            {
                // Created inside the task, so that it becomes the current host there and not in
                // the test method that starts both tasks.
                using var host = new HeadlessHost();
                Log.ToConsole = false;
                var probe = Build(name);
                probe.StartCoroutine(probe.Stepping());
                Time.TimeScale = scale;
                for (int i = 0; i < frames; i++)
                {
                    if (!together.SignalAndWait(timeout)) throw new TimeoutException("the other host stopped stepping");
                    host.RunFrame(step);
                    Log.Info($"{name} frame {Time.FrameCount}");
                }
                // The slow run ends after 120 frames while the fast one needs 200. Without leaving
                // the barrier here, the fast run would wait at its 121st frame until the timeout
                // and throw.
                together.RemoveParticipant();
                return (Time.FrameCount, host.Frames, Time.UnscaledTime, Time.TimeSinceStart, probe, Log.Recent.Where(l => l.Contains(" frame ")).ToArray());
            });

        var slow = Run("slow", 120, 1f / 60f, 1f);
        var fast = Run("fast", 200, 1f / 30f, 2f);
        var done = await Task.WhenAll(slow, fast).WaitAsync(TimeSpan.FromSeconds(60));

        foreach (var (r, name, frames, step, scale) in new[] { (done[0], "slow", 120, 1f / 60f, 1f), (done[1], "fast", 200, 1f / 30f, 2f) })
        {
            Assert.Equal(frames, r.Frames);
            Assert.Equal(frames, r.HostFrames);
            // The slow run gives 120 / 60 = 2 s both ways; the fast one gives 200 / 30 ≈ 6.667 s
            // unscaled and, at twice the speed, about 13.333 s scaled.
            Assert.Equal(frames * step, r.Unscaled, 3);
            Assert.Equal(frames * step * scale, r.Scaled, 3);
            Assert.Equal(Enumerable.Range(1, frames), r.Probe.Frames);
            Assert.Equal(frames + 1, r.Probe.Steps); // once when started, then once a frame
            Assert.Equal(Enumerable.Range(1, frames).Select(f => $"{name} frame {f}"), r.Lines);
        }
    }
}
