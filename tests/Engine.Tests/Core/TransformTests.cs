/*
 * Checks the rotation helpers and the transform hierarchy against poses worked out by hand. The
 * Euler tests call pure functions, while the pose tests build nodes under a HeadlessHost. Vectors
 * are compared by distance and angles by their wrapped difference, because rounding and the 0/360
 * seam make exact equality unsuitable.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Asserts nothing itself: it returns the absolute difference after wrapping, so -30 against
    /// 330 gives 0 and the caller applies the tolerance.
    /// </summary>
    private static float AngleNear(float expected, float actual) => MathF.Abs(Mathf.DeltaAngle(expected, actual));

    /// <summary>
    /// These rows fix the sign convention: a yaw of +90 takes +z to +x, and a pitch of +90 takes +z
    /// down to -y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        // euler, input direction, expected direction
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z first, then x, then y: +x → (z 90) +y → (x 90) +z → (y 90) +x
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        { new(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Euler_angles_rotate_z_then_x_then_y(Vector3 euler, Vector3 dir, Vector3 expected)
        => Near(expected, Vector3.Transform(dir, Euler.ToQuaternion(euler)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, 5)]
    [InlineData(80, 355, 0)]
    [InlineData(0, 0, 270)]
    public void Euler_round_trips_into_0_to_360(float x, float y, float z)
    {
        var e = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        // Negative input comes back wrapped, as with -30 returning as 330, so the range is checked
        // here and the value modulo 360 below.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        Assert.True(AngleNear(x, e.X) < 0.01f && AngleNear(y, e.Y) < 0.01f && AngleNear(z, e.Z) < 0.01f, $"{x},{y},{z} -> {e}");
    }

    [Fact]
    public void World_pose_under_rotated_and_scaled_parent()
    {
        using var host = new HeadlessHost();
        var parent = new Node("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new Node("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // local +z of the parent is world +x, scaled by 2
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(Vector3.UnitY, child.Transform.Up);

        child.Transform.Position = new Vector3(1, 2, 1);
        Near(new Vector3(1, 2, 1), child.Transform.Position);
        // The world offset from the parent is (0, 0, -2). Under a yaw of 90 the parent's local +x
        // points along world -z, so that is 2 along local x, halved by the scale to 1.
        Near(new Vector3(1, 0, 0), child.Transform.LocalPosition);

        // moving the parent moves the cached child
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(0, 0, -2), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default()
    {
        using var host = new HeadlessHost();
        var a = new Node("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = new Node("b");
        b.Transform.Position = new Vector3(1, 1, 1);
        b.Transform.SetParent(a.Transform);
        // To keep this world pose under a moved and turned parent, SetParent must rewrite the
        // local pose.
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        b.Transform.SetParent(null, worldPositionStays: false);
        Assert.Null(b.Parent);
    }

    [Theory]
    [InlineData(350, 10, 20)]   // through 0, not 340 degrees back
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(90, 90, 0)]
    public void Shortest_target_turns_the_short_way(float from, float to, float expectedTurn)
    {
        // The result may leave the 0 to 360 range: from 350 to 10 the target is 370, so plain
        // interpolation turns by 20. For an exact half turn the positive direction is expected.
        var t = Euler.ShortestTarget(new Vector3(0, from, 0), new Vector3(0, to, 0));
        Assert.Equal(expectedTurn, t.Y - from, 3);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        // The direction has length √2, so this also covers input that isn't normalised. It lies
        // midway between +z and +x, hence the yaw of 45.
        var q = Euler.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(45f, Euler.FromQuaternion(q).Y, 2);
    }
}
