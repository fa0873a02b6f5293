/*
 * Tests the tweens that act on transforms, colours and alpha by stepping the fixture's host and
 * reading the target between frames. Most expected values follow from the frame clock of 60 frames
 * per second, so durations, delays and frame counts have to be changed together. Several tests run
 * more than one tween on the same target, to show that each writes just its own part of the value.
 * Exact equality is used where a finished tween must land on its end value, and a tolerance on the
 * way there.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Tweening;

public class TransformTweenTests : TweenFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rotate_to_turns_the_shortest_way(bool local)
    {
        // The parent is turned by 40°, so local and world angles differ and a tween that mixed up
        // the two would miss its target.
        var parent = new Node("p");
        parent.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
        var t = new Node("cam", parent).Transform;
        if (local) t.LocalEulerAngles = new Vector3(0f, 350f, 0f); else t.EulerAngles = new Vector3(0f, 350f, 0f);
        Vector3 Angles() => local ? t.LocalEulerAngles : t.EulerAngles;
        var tween = local ? t.LocalRotateTo(new Vector3(0f, 10f, 0f), 1f) : t.RotateTo(new Vector3(0f, 10f, 0f), 1f);
        tween.SetEase(Ease.Linear);
        for (int i = 0; i < 60; i++)
        {
            // The turn covers 20° in 60 frames, a third of a degree each. DeltaAngle reads 350 as
            // -10, so y runs from -10 to 10 and must cross 0 after the 30th tick, when i is 29.
            Host.Tick();
            float y = Angles().Y;
            // from 350 through 0 to 10: never near 180
            Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, y)) <= 10.001f, $"frame {i}: y = {y}");
            if (i == 29) Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, y)) < 0.01f, $"halfway y = {y}");
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, Angles().Y, 3);
    }

    [Fact]
    public void Rotate_by_adds_each_loop_and_spins_beyond_a_full_turn()
    {
        var box = new Node("box").Transform;
        box.EulerAngles = new Vector3(0f, 0f, 10f);
        var start = box.LocalRotation;
        // 45° per 0.2 s, 8 loops adding: one full turn in 1.6 s
        var turn = box.RotateBy(new Vector3(0f, 45f, 0f), 0.2f).SetLoops(8, LoopKind.Incremental).SetEase(Ease.Linear);
        Host.RunSeconds(0.8f);
        // half a turn about its own y: its forward points back
        Assert.True(Vector3.Distance(box.Forward, -Vector3.UnitZ) < 1e-3f, $"forward {box.Forward}");
        Host.RunSeconds(0.8f);
        Assert.True(turn.IsComplete);
        // A quaternion and its negative describe the same rotation, and a full turn can end on the
        // negative one, so the sign of the dot product is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(start, box.LocalRotation)) > 0.99999f);

        var light = new Node("light").Transform;
        light.RotateBy(new Vector3(0f, 0f, 30f), 1f).SetLoops(-1, LoopKind.Incremental).SetEase(Ease.Linear);
        // 12.25 s at 30° per second is 367.5°, which wraps to 7.5°.
        Host.RunSeconds(12.25f);
        Assert.Equal(Euler.Wrap360(12.25f * 30f), light.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Per_axis_moves_and_scales_leave_the_other_axes_free()
    {
        var piece = new Node("piece").Transform;
        piece.LocalPosition = new Vector3(1f, 2f, 3f);
        // the clipping falls: y and z at once, on different clocks
        piece.LocalMoveYTo(0.1f, 1f);
        piece.LocalMoveZTo(0.05f, 0.5f);
        // The delay holds x at 1 through the first 60 frames, while y and z land. At frame 120 x
        // reaches -4, and y and z must still hold their end values.
        piece.LocalMoveXTo(-4f, 1f).SetDelay(1f);
        var arrow = new Node("arrow").Transform;
        // Two yoyo loops go out and back, so the scale returns to 1 after 0.2 s and the position
        // to 0 after 0.28 s, both well inside the first 60 frames.
        arrow.ScaleYTo(0.6f, 0.1f).SetLoops(2, LoopKind.Yoyo);
        arrow.LocalMoveYTo(73f, 0.14f).SetLoops(2, LoopKind.Yoyo);
        Host.Run(60);
        Assert.Equal(new Vector3(1f, 0.1f, 0.05f), piece.LocalPosition);
        Assert.Equal(Vector3.One, arrow.LocalScale);
        Assert.Equal(Vector3.Zero, arrow.LocalPosition);
        Host.Run(60);
        Assert.Equal(new Vector3(-4f, 0.1f, 0.05f), piece.LocalPosition);
    }

    [Fact]
    public void Move_and_scale_reach_world_and_local_targets()
    {
        var parent = new Node("panel");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var icon = new Node("icon", parent).Transform;
        icon.MoveTo(new Vector3(0f, -4f, 0f), 0.5f).SetEase(Ease.OutBack);
        icon.ScaleTo(new Vector3(1f, 1f, 0f), 0.5f).SetDelay(0.25f);
        // Frame 45 is 0.75 s, when the delayed scale ends. With the parent at x = 10 and scale 2,
        // world (0, -4, 0) is local ((0 - 10) / 2, -4 / 2, 0) = (-5, -2, 0). ScaleTo works on the
        // local scale, so the parent's 2 doesn't enter.
        Host.Run(45);
        Assert.Equal(new Vector3(0f, -4f, 0f), icon.Position);
        Assert.Equal(new Vector3(-5f, -2f, 0f), icon.LocalPosition);
        Assert.Equal(new Vector3(1f, 1f, 0f), icon.LocalScale);
    }

    /// <summary>
    /// Start, end, height and number of hops. The second row ends higher than it starts, which
    /// shows that the height is measured from the sloping path and not from the start.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int> Jumps => new()
    {
        { Vector3.Zero, new Vector3(10f, 0f, 0f), 5f, 1 },
        { new Vector3(0f, 1f, 0f), new Vector3(4f, 3f, -2f), 5f, 1 },
        { Vector3.Zero, new Vector3(8f, 0f, 0f), 2f, 2 },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Jump_starts_and_ends_on_its_points_and_peaks_power_above_the_path(Vector3 from, Vector3 to, float power, int jumps)
    {
        var skin = new Node("skin").Transform;
        skin.Position = from;
        var jump = skin.JumpTo(to, power, jumps, 2f).SetEase(Ease.Linear);
        // The jump lasts 2 s, so 120 frames. With two hops perHop is 60: the peaks fall on frames
        // 30 and 90, the landings on 60 and 120.
        int frames = 120, perHop = frames / jumps;
        float highest = float.MinValue;
        for (int f = 1; f <= frames; f++)
        {
            Host.Tick();
            var p = skin.Position;
            var line = Vector3.Lerp(from, to, f / (float)frames);
            Assert.True(p.Y >= line.Y - 1e-3f, $"frame {f} below the path");
            highest = MathF.Max(highest, p.Y - line.Y);
            if (f % perHop == perHop / 2) Assert.Equal(line + new Vector3(0f, power, 0f), p, new Vec3Tolerance(1e-3f));
            if (f % perHop == 0) Assert.Equal(line, p, new Vec3Tolerance(1e-3f)); // lands between hops
        }
        Assert.True(jump.IsComplete);
        Assert.Equal(to, skin.Position);
        Assert.Equal(power, highest, 3);
    }

    [Fact]
    public void Colour_and_alpha_tweens_change_only_what_they_name()
    {
        var ring = new Material("ring", new Color(1f, 0f, 0f, 1f));
        ring.ColorTo(new Color(131f / 255f, 1f, 62f / 255f, 1f), 1f);
        var mask = new Node("WhiteMask").AddComponent<Tint>();
        mask.Color = new Color(1f, 1f, 1f, 0f);
        // a flash: up and back twice
        var flash = mask.FadeTo(1f, 0.05f).SetLoops(4, LoopKind.Yoyo);
        var tip = new Tint();
        tip.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        tip.FadeTo(0f, 0.3f).SetDelay(0.7f);
        var group = new Group();
        group.FadeTo(0.25f, 0.5f);
        // Each flash loop takes 0.05 s, three frames, so alpha is at 1 here and back at 0 for good
        // after frame 12. The tip waits 0.7 s and fades for 0.3 s, so it ends exactly on frame 60.
        Host.Run(3);
        Assert.Equal(1f, mask.Color.A, 3);
        Host.Run(57);
        Assert.True(flash.IsComplete);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), mask.Color);
        Assert.Equal(new Color(131f / 255f, 1f, 62f / 255f, 1f), ring.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), tip.Color);
        Assert.Equal(0.25f, group.Alpha);
    }

    private sealed class Group : IHasAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    private sealed class Vec3Tolerance(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
        /// <summary>
        /// Two vectors within the tolerance count as equal and must then share a hash code, which
        /// only a constant can guarantee.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
