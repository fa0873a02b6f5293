/*
 * Checks the engine's animation state machine by running it frame by frame in a headless host and
 * reading back state names, parameters and the pose of a single "arm" node. Tests start from Make,
 * which loads an empty scene, builds a model with that arm and hands the animator the graph from
 * Controller. Transitions then plays lists of steps from a table, while the other tests drive the
 * animator by hand. Parameter writes take effect on a later tick, so a test has to run a frame
 * before it looks for a new state. Frame counts rest on 60 steps a second.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = HeadlessHost.Step;

    // Idle (loop) ⇄ Walk (loop, bool "Walk"); any state → Lay on trigger "LayDown"; Idle → Jump on trigger
    // "Jump", back at its end; Walk → Run at exit time 0.5 of each loop once "Mood" is 1; Idle → Run when
    // "Speed" > 0.5
    private static AnimatorController Controller(float walkBlend = 0f)
    {
        // Parameters are declared up front with a type, because conditions are checked against
        // that type when the controller is assigned to an animator, and so are later writes by
        // name.
        var c = new AnimatorController("test")
            .AddBool("Walk").AddTrigger("LayDown").AddTrigger("Jump").AddFloat("Speed").AddInt("Mood");
        c.AddState("Idle", null, 1f, loop: true);
        // This pose writes x = 0 over the arm's rest x of 0.2, so x as well as y shows how far a
        // blend has come.
        c.AddState("Walk", (p, t) => p.SetPosition("arm", new Vector3(0, 1, 0)), 1f, loop: true);
        // Lay turns the arm and leaves its position alone; the pose test relies on that to see an
        // unwritten channel return to rest.
        c.AddState("Lay", (p, t) => p.SetEuler("arm", new Vector3(90, 0, 0)), 0.5f, loop: false);
        // The t given to a pose function is normalised time, not seconds: this state lasts 0.5 s,
        // yet z runs up to 1. Offset adds to the rest position instead of replacing it.
        c.AddState("Jump", (p, t) => p.Offset("arm", new Vector3(0, 0, t)), 0.5f, loop: false);
        c.AddState("Run", null, 1f);
        c.AddTransition("Idle", "Walk").When("Walk").Blend(walkBlend);
        c.AddTransition("Walk", "Idle").WhenNot("Walk");
        // With no Blend this is a cut: the new state's pose shows in full after the tick that
        // takes the transition.
        c.AddAnyStateTransition("Lay").When("LayDown");
        c.AddTransition("Idle", "Jump").When("Jump");
        c.AddTransition("Jump", "Idle").AtExitTime(1f);
        // The exit time is a point in the loop that has to be crossed while the condition holds.
        // If "Mood" becomes 1 at 0.7 of a loop, the state is left at 1.5, not at once.
        c.AddTransition("Walk", "Run").When("Mood", ConditionMode.Equals, 1).AtExitTime(0.5f);
        c.AddTransition("Idle", "Run").When("Speed", ConditionMode.Greater, 0.5f);
        return c;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it. walkBlend is the length in seconds
    /// of the Idle to Walk crossfade; the default 0 makes it a cut, which lets the transition table
    /// expect Walk after one frame.
    /// </summary>
    private static (HeadlessHost host, Animator anim, Transform arm) Make(float walkBlend = 0f)
    {
        var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var model = new Node("model");
        var arm = new Node("arm", model);
        // The rest position is deliberately not zero, so a channel that returns to rest can be
        // told from one that was cleared to zero.
        arm.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        var anim = model.AddComponent<Animator>();
        anim.Controller = Controller(walkBlend);
        return (host, anim, arm.Transform);
    }

    // steps: an action on the animator, or a number of frames to run; then the expected state
    public static TheoryData<string, object[], string> TransitionCases => new()
    {
        { "starts in the default state", new object[] { 1 }, "Idle" },
        { "a bool moves on", new object[] { (Action<Animator>)(a => a.SetBool("Walk", true)), 1 }, "Walk" },
        { "and back when cleared", new object[] { (Action<Animator>)(a => a.SetBool("Walk", true)), 5, (Action<Animator>)(a => a.SetBool("Walk", false)), 1 }, "Idle" },
        { "a bool by id", new object[] { (Action<Animator>)(a => a.SetBool(Animator.StringToHash("Walk"), true)), 1 }, "Walk" },
        { "a trigger from any state", new object[] { (Action<Animator>)(a => a.SetBool("Walk", true)), 3, (Action<Animator>)(a => a.SetTrigger("LayDown")), 1 }, "Lay" },
        { "a reset trigger does nothing", new object[] { (Action<Animator>)(a => { a.SetTrigger("Jump"); a.ResetTrigger("Jump"); }), 3 }, "Idle" },
        { "a state played once leaves at its exit time", new object[] { (Action<Animator>)(a => a.SetTrigger("Jump")), 30 }, "Jump" },
        { "… and not before", new object[] { (Action<Animator>)(a => a.SetTrigger("Jump")), 31 }, "Idle" },
        { "a float condition", new object[] { (Action<Animator>)(a => a.SetFloat("Speed", 0.6f)), 1 }, "Run" },
        { "a float at its threshold is not above it", new object[] { (Action<Animator>)(a => a.SetFloat("Speed", 0.5f)), 1 }, "Idle" },
        { "a looping exit time waits for the next loop: not yet", new object[] { (Action<Animator>)(a => a.SetBool("Walk", true)), 43, (Action<Animator>)(a => a.SetInteger("Mood", 1)), 40 }, "Walk" },
        { "a looping exit time waits for the next loop: taken", new object[] { (Action<Animator>)(a => a.SetBool("Walk", true)), 43, (Action<Animator>)(a => a.SetInteger("Mood", 1)), 50 }, "Run" },
        { "an any-state transition does not restart its own state", new object[] { (Action<Animator>)(a => a.SetTrigger("LayDown")), 1, (Action<Animator>)(a => a.SetTrigger("LayDown")), 10 }, "Lay" },
    };

    /// <summary>
    /// The tick that takes a transition enters the new state at time 0, so a 0.5 s Jump needs 1 +
    /// 30 frames: still Jump after 30, Idle after 31. For the looping exit, 43 frames put Walk at
    /// 42/60 = 0.7. Another 40 reach 1.37, short of the next exit point at 1.5, while 50 reach 1.53
    /// and land in Run.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransitionCases))]
    public void Transitions(string description, object[] steps, string expected)
    {
        var (host, anim, _) = Make();
        using var _h = host;
        foreach (var step in steps)
        {
            // Steps are boxed as object, so an int has to be told from an action by type. A step
            // that is neither fails on the cast below.
            if (step is int frames) host.Run(frames);
            else ((Action<Animator>)step)(anim);
        }
        Assert.True(anim.IsInState(expected), $"{description}: in {anim.CurrentStateName}, expected {expected}");
    }

    [Fact]
    public void Triggers_AreConsumedOnlyByATransitionThatUsesThem()
    {
        var (host, anim, _) = Make();
        using var _h = host;
        anim.SetTrigger("LayDown");
        // GetBool also reads a trigger, which shows whether it is still waiting to be consumed.
        Assert.True(anim.GetBool("LayDown"));
        host.Tick();
        Assert.True(anim.IsInState("Lay"));
        Assert.False(anim.GetBool("LayDown"));

        // no transition from Lay uses "Jump": it waits, set, until one can
        anim.SetTrigger("Jump");
        // A full second is twice the length of Lay, so the trigger outlasts the end of the state's
        // motion too.
        host.Run(60);
        Assert.True(anim.GetBool("Jump"));
        // Play moves to Idle without using up the waiting trigger, so the next tick finds "Jump"
        // still set and takes Idle → Jump.
        anim.Play("Idle");
        host.Tick();
        Assert.True(anim.IsInState("Jump"));
        Assert.False(anim.GetBool("Jump"));
    }

    [Fact]
    public void Poses_CrossfadeAndUntouchedChannelsReturnToRest()
    {
        var (host, anim, arm) = Make(walkBlend: 0.5f);
        using var _h = host;
        anim.SetBool("Walk", true);
        host.Tick(); // the crossfade starts
        // 15 frames are 0.25 s, half of the 0.5 s blend. The tick above starts the fade at 0 and
        // adds nothing to it.
        host.Run(15);
        Assert.True(anim.IsInTransition);
        // During a crossfade the state being left still counts as the current one; the target is
        // known by NextStateName until the fade is complete.
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal("Walk", anim.NextStateName);
        // halfway from rest (0.2, 0, 0) to the walk pose (0, 1, 0)
        Assert.Equal(0.1f, arm.LocalPosition.X, 2);
        Assert.Equal(0.5f, arm.LocalPosition.Y, 2);
        host.Run(15);
        Assert.True(anim.IsInState("Walk"));
        // Compared without tolerance: once the fade is over, nothing of the rest pose may remain
        // mixed in.
        Assert.Equal(new Vector3(0, 1, 0), arm.LocalPosition);

        anim.SetTrigger("LayDown"); // a cut to a pose that only turns the arm
        host.Tick();
        // Lay writes no position, so x and y go back to the rest values rather than keeping what
        // Walk last wrote.
        Assert.Equal(new Vector3(0.2f, 0, 0), arm.LocalPosition);
        Assert.Equal(90f, arm.LocalEulerAngles.X, 2);

        // scaled time: a time scale of 0 holds the animator
        anim.Play("Jump");
        host.Run(10);
        Time.TimeScale = 0f;
        // Taken after the time scale is set, so the 30 frames that follow have to leave it exactly
        // as it is.
        float t = anim.NormalizedTime;
        host.Run(30);
        Assert.Equal(t, anim.NormalizedTime);
        Assert.Equal(t * 1f, arm.LocalPosition.Z, 3); // the jump pose offsets z by its time
    }

    [Fact]
    public void BadControllers_AreClearErrors_UnknownParametersWarn()
    {
        var c = new AnimatorController("broken").AddFloat("f").AddBool("b");
        c.AddState("A", null);
        // A transition may name a state that does not exist, since names are resolved when the
        // controller is assigned. That allows transitions to be added before their target states.
        c.AddTransition("A", "Nowhere").When("b");
        c.AddTransition("A", "A").When("missing");
        c.AddTransition("A", "A").When("f", ConditionMode.If);
        c.AddTransition("A", "A");
        var (host, anim, _) = Make();
        using var _h = host;
        // Assignment validates the whole graph and reports the four mistakes in one exception, so
        // the message has to contain them all and not just the first.
        var e = Assert.Throws<InvalidOperationException>(() => anim.Controller = c);
        Assert.Contains("no state 'Nowhere'", e.Message);
        Assert.Contains("no parameter 'missing'", e.Message);
        Assert.Contains("does not apply to the Float parameter 'f'", e.Message);
        Assert.Contains("needs a condition or an exit time", e.Message);
        // A duplicate state name, unlike the mistakes above, is refused at once by AddState.
        Assert.Throws<ArgumentException>(() => c.AddState("A", null));

        // The animator still holds the valid controller from Make, because the failed assignment
        // did not replace it.
        Assert.Throws<InvalidOperationException>(() => anim.Controller!.AddBool("late")); // in use: frozen
        anim.SetBool("Nope", true);
        Assert.True(Log.Contains("parameter 'Nope' does not exist"));
        // The write goes by declared type: a trigger cannot be set through SetBool, and the
        // mismatch is logged rather than thrown.
        anim.SetBool("Jump", true);
        Assert.True(Log.Contains("parameter 'Jump' is a Trigger, not a Bool"));
        Assert.True(anim.IsInState("Idle"));
    }

    [Fact]
    public void Clones_RunOnTheirOwnNodes()
    {
        var (host, anim, arm) = Make();
        using var _h = host;
        anim.SetBool("Walk", true);
        host.Tick();
        var copy = Node.Instantiate(anim.Node);
        var copyAnim = copy.GetComponent<Animator>()!;
        // Looked up under the copy, so this is the clone's own arm and not the one returned by
        // Make.
        var copyArm = copy.Find("arm")!.Transform;
        Assert.True(copyAnim.IsInState("Idle")); // starts afresh
        copyAnim.SetTrigger("LayDown");
        // One tick moves both animators. Pose functions name their node "arm", and the name has to
        // resolve below the animator's own node, or the original's arm would turn as well.
        host.Tick();
        Assert.Equal(90f, copyArm.LocalEulerAngles.X, 2);
        Assert.Equal(0f, arm.LocalEulerAngles.X, 2);
        Assert.True(anim.IsInState("Walk"));
    }
}
