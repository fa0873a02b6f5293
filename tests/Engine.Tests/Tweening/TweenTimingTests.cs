/*
 * Checks when tweens start, loop, complete and fail, by counting host frames of 1/60 s against a
 * Box that records its value and its number of writes. Many checks come in pairs, one frame before
 * an event and on the frame itself, so frame counts must be changed along with durations. The
 * later tests cover callbacks that change the tween list while it is being run, exceptions thrown
 * from user code, and settings that are refused.
 */
using SoleSalon.Engine;

namespace Engine.Tests.Tweening;

public class TweenTimingTests : TweenFixture
{
    [Fact]
    public void Delay_waits_and_the_start_value_is_read_when_it_ends()
    {
        var b = new Box();
        var t = Linear(b, 10f, 1f).SetDelay(0.5f);
        // The 0.5 s delay is 30 frames. After 15 + 14 = 29 nothing has been written; frame 30
        // starts the tween at the value found then, 2. Halfway from 2 to 10 is 6, at frame 60, and
        // the end comes on frame 90.
        Host.Run(15);
        b.Value = 2f; // changed during the delay: the tween starts from here
        Host.Run(14);
        Assert.Equal(0, b.Writes);
        Assert.False(t.IsPlaying);
        Host.Tick();
        Assert.True(t.IsPlaying);
        Assert.Equal(2f, b.Value, 4);
        Host.Run(30);
        Assert.Equal(6f, b.Value, 3);
        Host.Run(29);
        Assert.False(t.IsComplete);
        Host.Tick();
        Assert.True(t.IsComplete);
        Assert.Equal(10f, b.Value);
    }

    // linear 0 → 1 over 0.5 s (30 frames): frame 40 is a third into the second loop
    public static TheoryData<LoopKind, int, float, float> LoopCases => new()
    {
        { LoopKind.Restart, 3, 1f / 3f, 1f },
        { LoopKind.Yoyo, 2, 2f / 3f, 0f },
        { LoopKind.Yoyo, 3, 2f / 3f, 1f },
        { LoopKind.Yoyo, 4, 2f / 3f, 0f },
        { LoopKind.Incremental, 3, 4f / 3f, 3f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Counted_loops_play_their_kind_and_complete_once_at_the_exact_end(LoopKind kind, int loops, float atFrame40, float end)
    {
        var b = new Box();
        int completions = 0;
        var t = Linear(b, 1f, 0.5f).SetLoops(loops, kind).OnComplete(() => completions++);
        Host.Run(40);
        // Ten frames into the second loop, Restart is at 1/3, Yoyo on its way back at 1 - 1/3 =
        // 2/3, and Incremental at 1 + 1/3 = 4/3. An even number of yoyo loops ends at the start
        // value, an odd number at the end value.
        Assert.Equal(atFrame40, b.Value, 3);
        // Brings the total to 30 * loops - 1, the last frame before completion: with 3 loops, 40 +
        // 49 = 89.
        Host.Run(30 * loops - 41);
        Assert.True(t.IsActive);
        Assert.Equal(0, completions);
        Host.Tick();
        Assert.Equal(end, b.Value);
        Assert.Equal(1, completions);
        Assert.Equal(loops, t.CompletedLoops);
        Host.Run(60);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Endless_loops_never_complete_and_incremental_keeps_adding()
    {
        var yoyo = new Box();
        var inc = new Box();
        int completions = 0;
        Linear(yoyo, 1f, 0.5f).SetLoops(-1, LoopKind.Yoyo).OnComplete(() => completions++);
        var t = Linear(inc, 30f, 1f).SetLoops(-1, LoopKind.Incremental);
        // 10.25 s is 20.5 yoyo loops, so the value is halfway, at 0.5. The incremental tween has
        // added 30 ten times plus 7.5, giving 307.5.
        Host.RunSeconds(10.25f);
        Assert.Equal(0, completions);
        Assert.Equal(0.5f, yoyo.Value, 3);
        Assert.Equal(307.5f, inc.Value, 1);
        Assert.Equal(10, t.CompletedLoops);
        Assert.Equal(2, Tweens.ActiveCount);
    }

    [Fact]
    public void Time_scale_zero_pauses_scaled_tweens_but_not_unscaled_ones()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Linear(scaled, 1f, 0.5f);
        Linear(unscaled, 1f, 0.5f).SetUnscaledTime();
        Host.Run(15);
        Time.TimeScale = 0f;
        // The unscaled tween uses these 15 frames to finish, while the scaled one holds at 0.5 and
        // needs 15 more once the scale is back at 1.
        Host.Run(15);
        Assert.Equal(0.5f, scaled.Value, 3);
        Assert.Equal(1f, unscaled.Value);
        Time.TimeScale = 1f;
        Host.Run(15);
        Assert.Equal(1f, scaled.Value);
    }

    private sealed class Mover : Component
    {
        /// <summary>
        /// The starting -1 can't be mistaken for a position the tween produces, so it shows if
        /// LateUpdate did not run on frame 1.
        /// </summary>
        public float SeenInLateUpdate = -1f;
        protected internal override void Update()
        {
            if (Time.FrameCount == 1) Transform.LocalMoveTo(new(3f, 0f, 0f), 0f);
        }
        protected internal override void LateUpdate()
        {
            // LateUpdate follows Update in the same frame, so reading 3 here means the tween
            // landed in between.
            if (Time.FrameCount == 1) SeenInLateUpdate = Transform.LocalPosition.X;
        }
    }

    [Fact]
    public void A_zero_duration_tween_made_in_Update_lands_in_the_same_frame()
    {
        var m = new Node("m").AddComponent<Mover>();
        Host.Tick();
        Assert.Equal(3f, m.SeenInLateUpdate);
    }

    [Fact]
    public void Callbacks_may_create_complete_and_kill_tweens()
    {
        var a = new Box();
        var c = new Box();
        var d = new Box();
        Tween? next = null;
        bool dDone = false;
        // c stands after a in the list, d is completed from a's callback
        var tc = Linear(c, 1f, 1f);
        Linear(a, 1f, 0.5f).OnComplete(() =>
        {
            // A new tween on the box whose tween is just completing, started from inside that
            // callback; it has to run its own 30 frames and not be lost with the old one.
            next = Linear(a, 0f, 0.5f);
            Tweens.Kill(c);
            Tweens.Kill(d, complete: true);
        });
        Linear(d, 5f, 2f).OnComplete(() => dDone = true);
        // At frame 30 only a has run its full time. The callback stops c where it stands and sends
        // d straight to 5, though d is a quarter of the way through its 2 s.
        Host.Run(30);
        Assert.Equal(1f, a.Value);
        Assert.False(tc.IsActive);
        Assert.True(dDone);
        Assert.Equal(5f, d.Value);
        Assert.NotNull(next);
        Assert.True(next!.IsActive);
        float cAtKill = c.Value;
        Host.Run(30);
        Assert.Equal(0f, a.Value);
        Assert.True(next.IsComplete);
        Assert.Equal(cAtKill, c.Value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Throwing_callbacks_and_setters_are_logged_and_the_frame_goes_on()
    {
        var a = new Box();
        var b = new Box();
        int setterCalls = 0;
        Linear(a, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("callback boom"));
        Tweens.To(null, () => 0f, _ => { setterCalls++; throw new InvalidOperationException("setter boom"); }, 1f, 1f);
        Linear(b, 1f, 0.1f);
        // Six frames are 0.1 s, so the first callback throws on the very frame in which b must
        // still reach 1.
        Host.Run(6);
        Assert.True(Log.Contains("callback boom"));
        Assert.True(Log.Contains("setter boom"));
        Assert.Equal(1f, b.Value);
        Host.Run(10);
        Assert.Equal(1, setterCalls); // dropped after the first throw
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_clear_error_and_register_nothing()
    {
        var b = new Box();
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(b, 1f, -1f));
        // NaN is neither below nor above zero, so a plain check for negative numbers would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(b, 1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tweens.To(b, null!, v => b.Value = v, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Node("j").Transform.JumpTo(default, 1f, 0, 1f));
        Assert.Equal(0, Tweens.ActiveCount);
        var t = Linear(b, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(-0.1f));
        Host.Tick();
        // The tick has started the tween, and a delay can't be added to a running one. The
        // exception type differs because the timing of the call is wrong, not the value.
        Assert.Throws<InvalidOperationException>(() => t.SetDelay(1f));
        Assert.Equal(1, t.Loops);
        // With the earlier tick this makes 60 frames, the full second.
        Host.Run(59);
        Assert.Equal(1f, b.Value); // still ran as set up before the refusals
    }
}
