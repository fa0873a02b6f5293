/*
 * Covers how tweens are tied to their target: finding and killing them by target, and what happens
 * to them when the target is destroyed. Each test starts tweens on nodes, components or materials,
 * stops or destroys the target partway, then runs the host on to prove that nothing more is
 * written and no callback fires late.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Tweening;

public class TweenTargetTests : TweenFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_its_tweens_only_and_completes_them_when_asked(bool complete)
    {
        var light = new Node("Light").Transform;
        var other = new Node("Other").Transform;
        int done = 0;
        light.ScaleTo(1f, 0.3f).OnComplete(() => done++);
        light.RotateBy(new Vector3(0f, 0f, 30f), 0.1f).SetLoops(-1, LoopKind.Incremental).SetEase(Ease.Linear);
        light.LocalMoveYTo(5f, 1f).SetDelay(2f); // still waiting: completing reads its start, then lands
        other.ScaleTo(2f, 1f);
        // 15 frames are 0.25 s: the spin, at 0.1 s a loop, is halfway through its third loop, and
        // the delayed move hasn't started.
        Host.Run(15);
        var scaleAtKill = light.LocalScale;

        // The count includes the tween still waiting out its delay.
        Assert.Equal(3, light.KillTweens(complete));

        Assert.False(Tweens.IsTweening(light));
        Assert.True(Tweens.IsTweening(other));
        if (complete)
        {
            Assert.Equal(Vector3.One, light.LocalScale);
            Assert.Equal(1, done);
            Assert.Equal(5f, light.LocalPosition.Y);
            // an endless spin, in its third loop, completes at the end of that loop
            Assert.Equal(90f, light.LocalEulerAngles.Z, 3);
        }
        else
        {
            Assert.Equal(scaleAtKill, light.LocalScale);
            Assert.Equal(0, done);
        }
        var after = (light.LocalScale, light.LocalRotation, light.LocalPosition);
        // Runs far past each duration and the 2 s delay, so a tween that had survived the kill
        // would show. The other node's tween finishes undisturbed.
        Host.Run(200);
        Assert.Equal(after, (light.LocalScale, light.LocalRotation, light.LocalPosition));
        Assert.Equal(complete ? 1 : 0, done);
        Assert.Equal(new Vector3(2f), other.LocalScale);
    }

    [Fact]
    public void A_node_and_its_transform_are_one_target()
    {
        var n = new Node("n");
        // Started on the transform but looked up and killed through the node, so both have to lead
        // to the same target.
        n.Transform.MoveTo(Vector3.One, 1f);
        Assert.True(Tweens.IsTweening(n));
        Assert.Equal(1, Tweens.Kill(n));
        Assert.False(Tweens.IsTweening(n.Transform));
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_stop_without_touching_it()
    {
        var node = new Node("icon");
        var tint = node.AddComponent<Tint>();
        var child = new Node("child", node).Transform;
        var material = new Material("m");
        int callbacks = 0;
        tint.FadeTo(0f, 1f).OnComplete(() => callbacks++);
        child.MoveTo(new Vector3(9f), 1f).OnComplete(() => callbacks++);
        material.ColorTo(Color.Red, 1f);
        Host.Run(10);
        int writes = tint.Writes;
        var pos = child.LocalPosition;

        // Destroy takes effect at the end of the next frame, so that frame's tweens still write
        // once. This is why one extra write is expected and the child has moved from pos.
        Node.Destroy(node); // at the end of this frame
        Host.Tick();
        Host.Run(60);

        Assert.True(tint.IsDestroyed);
        Assert.Equal(writes + 1, tint.Writes); // the frame of the destroy call still ran
        Assert.NotEqual(pos, child.LocalPosition);
        var frozen = child.LocalPosition;
        // The child goes with its parent, so its tween must have stopped too, although it was
        // never destroyed by name.
        Host.Run(60);
        Assert.Equal(frozen, child.LocalPosition);
        Assert.Equal(0, callbacks);
        Assert.Equal(Color.Red, material.Color); // not tied to the node: plays on
        Assert.Equal(0, Tweens.ActiveCount);

        // completing a destroyed target's tween writes nothing either
        var gone = new Node("gone");
        var t = gone.Transform.ScaleTo(3f, 1f).OnComplete(() => callbacks++);
        // DestroyImmediate works at once, with no frame in between, so Complete meets a dead
        // target: the scale stays at 1 instead of jumping to 3.
        Node.DestroyImmediate(gone);
        t.Complete();
        Assert.Equal(Vector3.One, gone.Transform.LocalScale);
        Assert.Equal(0, callbacks);
    }
}
