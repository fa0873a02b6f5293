using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The customers' animator controllers, one per rig: procedural poses that turn the limbs about their joints
/// (walks, lying down and getting up, three celebrations, throwing money, a sad walk, idling).
/// Bodies face +z: turning a limb by a negative x angle swings it forwards.
/// </summary>
public static class PeopleAnimations
{
    /// <summary>Bool parameters: the three walks with a sore foot and the plain walk.</summary>
    public static readonly string[] Bools = { "WalkOneFoot1", "WalkOneFoot2", "WalkOneFoot3", "Walk" };
    /// <summary>Trigger parameters.</summary>
    public static readonly string[] Triggers = { "ThrowMoney", "Jump1", "Jump2", "Jump3", "SadWalk", "LayDown", "StandUp", "Idle" };

    private const float Tau = MathF.PI * 2f;

    /// <summary>A controller for the bones of <paramref name="rig"/>.</summary>
    public static AnimatorController Build(PeopleRig rig)
    {
        var k = PeopleBones.Of(rig);
        var c = new AnimatorController("People" + rig);
        foreach (var b in Bools) c.AddBool(b);
        foreach (var t in Triggers) c.AddTrigger(t);

        c.AddState("Idle", (p, t) => Idle(p, k, t), 3f);
        c.DefaultState = "Idle";
        c.AddState("Walk", (p, t) => Walk(p, k, t, stride: 26f, bob: 0.025f), 1.0f);
        c.AddState("WalkOneFoot1", (p, t) => Limp(p, k, t), 1.2f);
        c.AddState("WalkOneFoot2", (p, t) => Hop(p, k, t), 0.8f);
        c.AddState("WalkOneFoot3", (p, t) => Careful(p, k, t), 1.4f);
        c.AddState("SadWalk", (p, t) => Sad(p, k, t), 1.5f);
        c.AddState("LayDown", (p, t) => Lie(p, k, Smooth(t)), 1.0f, loop: false);
        c.AddState("StandUp", (p, t) => Lie(p, k, 1f - Smooth(t)), 0.9f, loop: false);
        c.AddState("Jump1", (p, t) => Jump1(p, k, t), 1.3f, loop: false);
        c.AddState("Jump2", (p, t) => Jump2(p, k, t), 2.0f, loop: false);
        c.AddState("Jump3", (p, t) => Jump3(p, k, t), 1.1f, loop: false);
        c.AddState("ThrowMoney", (p, t) => Throw(p, k, t), 1.6f, loop: false);

        // triggers first, so that the frame that ends a walk and lies down goes straight to lying
        foreach (var t in Triggers) c.AddAnyStateTransition(t).When(t).Blend(t == "LayDown" ? 0.35f : 0.2f);
        foreach (var b in Bools)
        {
            c.AddAnyStateTransition(b).When(b, true).Blend(0.2f);
            c.AddTransition(b, "Idle").When(b, false).Blend(0.25f);
        }
        foreach (var s in new[] { "Jump1", "Jump2", "Jump3", "ThrowMoney", "StandUp" })
            c.AddTransition(s, "Idle").AtExitTime(1f).Blend(0.25f);
        return c;
    }

    private static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3f - 2f * t); }

    private static Vector3 X(float deg) => new(deg, 0f, 0f);

    private static void Arms(Pose p, PeopleBones k, float outward, float swingL, float swingR, float bend)
    {
        p.Turn(k.ArmL, new Vector3(swingL, 0f, -outward));
        p.Turn(k.ArmR, new Vector3(swingR, 0f, outward));
        p.Turn(k.ForearmL, X(-bend));
        p.Turn(k.ForearmR, X(-bend));
    }

    private static void Legs(Pose p, PeopleBones k, float thighL, float thighR, float kneeL, float kneeR)
    {
        p.Turn(k.ThighL, X(thighL));
        p.Turn(k.ThighR, X(thighR));
        p.Turn(k.ShinL, X(kneeL));
        p.Turn(k.ShinR, X(kneeR));
    }

    private static void Idle(Pose p, PeopleBones k, float t)
    {
        float s = MathF.Sin(t * Tau);
        p.Turn(k.Chest, X(1.5f * s));
        p.Turn(k.Head, new Vector3(-2f * s, 10f * MathF.Sin(t * Tau * 0.5f + 0.6f), 0f));
        Arms(p, k, 6f + 1.5f * s, 3f, 3f, 8f);
    }

    private static void Walk(Pose p, PeopleBones k, float t, float stride, float bob, float lean = 0f, float arms = 1f)
    {
        float a = t * Tau, s = MathF.Sin(a);
        p.Offset(k.Hips, new Vector3(0f, bob * MathF.Abs(MathF.Cos(a)) - bob, 0f));
        p.Turn(k.Hips, new Vector3(0f, 5f * s, 0f));
        p.Turn(k.Chest, new Vector3(lean, -8f * s, 0f));
        Legs(p, k, -stride * s, stride * s, 35f * MathF.Max(0f, MathF.Sin(a + 1.2f)), 35f * MathF.Max(0f, -MathF.Sin(a + 1.2f)));
        Arms(p, k, 7f, 20f * arms * s, -20f * arms * s, 15f);
    }

    // a sore right foot: short, stiff steps on it and a dip and a lean when it takes the weight
    private static void Limp(Pose p, PeopleBones k, float t)
    {
        float a = t * Tau, s = MathF.Sin(a);
        float load = MathF.Max(0f, s);
        p.Offset(k.Hips, new Vector3(0f, -0.045f * load, 0f));
        p.Turn(k.Hips, new Vector3(0f, 4f * s, -7f * load));
        p.Turn(k.Chest, new Vector3(6f, 0f, 9f * load));
        Legs(p, k, -24f * s, 12f * s, 40f * MathF.Max(0f, MathF.Sin(a + 1.2f)), 8f);
        Arms(p, k, 10f + 14f * load, 18f * s, -10f * s, 20f);
        p.Turn(k.Head, X(8f * load));
    }

    // hopping on the left foot with the right one held up behind, arms out for balance
    private static void Hop(Pose p, PeopleBones k, float t)
    {
        float a = t * Tau;
        p.Offset(k.Hips, new Vector3(0f, 0.06f * MathF.Abs(MathF.Sin(a)), 0f));
        p.Turn(k.Hips, new Vector3(0f, 0f, 4f));
        p.Turn(k.Chest, X(10f));
        Legs(p, k, -10f * MathF.Sin(a), -18f, 10f + 12f * MathF.Abs(MathF.Cos(a)), 85f);
        Arms(p, k, 42f + 10f * MathF.Sin(a), -10f, -10f, 30f);
    }

    // slow, bent, careful steps with a hand on the lower back
    private static void Careful(Pose p, PeopleBones k, float t)
    {
        float a = t * Tau, s = MathF.Sin(a);
        p.Offset(k.Hips, new Vector3(0f, -0.03f, 0f));
        p.Turn(k.Spine, X(14f));
        p.Turn(k.Chest, new Vector3(8f, -4f * s, 0f));
        p.Turn(k.Head, X(-12f));
        Legs(p, k, -14f * s + 6f, 14f * s + 6f, 22f + 15f * MathF.Max(0f, MathF.Sin(a + 1.2f)), 22f + 15f * MathF.Max(0f, -MathF.Sin(a + 1.2f)));
        p.Turn(k.ArmL, new Vector3(-12f * s - 15f, 0f, -18f));
        p.Turn(k.ForearmL, X(-35f));
        p.Turn(k.ArmR, new Vector3(45f, 0f, 25f));
        p.Turn(k.ForearmR, new Vector3(-95f, 0f, 0f));
    }

    private static void Sad(Pose p, PeopleBones k, float t)
    {
        Walk(p, k, t, stride: 14f, bob: 0.012f, lean: 10f, arms: 0.3f);
        p.Turn(k.Head, X(28f));
        p.Turn(k.Neck, X(10f));
    }

    // body lengths of the rest pose, in body units: hips bone above the hip joints, thigh, shin
    private const float HipDrop = 0.04f, ThighLength = 0.42f, ShinLength = 0.40f;

    // e = 0 standing, 1 lying in the treatment chair. The pose is fitted in the salon's space: lying, the model
    // stands at the path's point 1 turned to face −z, so a salon point maps to the model's space by turning it
    // half round and dividing by the body's size. The hips go to the same spot for every size (the seat on the
    // seat, the back along the backrest); the legs reach along the leg rest towards the treatment foot, so
    // their ends lie behind it whatever their length.
    private static void Lie(Pose p, PeopleBones k, float e)
    {
        float size = p.Root.Transform.LocalScale.Y;
        var at = PeopleBuilder.MovePoss[1];
        Vector3 Body(Vector3 salon) => new Vector3(at.X - salon.X, salon.Y - at.Y, at.Z - salon.Z) / size;

        float lean = PeopleLying.BackSlope - 90f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean * Mathf.Deg2Rad);
        var hipJoint = Body(new Vector3(at.X, PeopleLying.HipJoint.X, PeopleLying.HipJoint.Y));
        var hips = hipJoint - Vector3.Transform(new Vector3(0f, -HipDrop, 0f), tilt);
        p.Offset(k.Hips, (hips - new Vector3(0f, 0.95f, 0f)) * e);
        p.Turn(k.Hips, X(lean * e));
        p.Turn(k.Chest, X(4f * e));
        p.Turn(k.Neck, X(10f * e));
        p.Turn(k.Head, X(16f * e));

        // each leg points at its aim with a slight bend at the knee, the knee rising off the leg rest
        void Leg(string thigh, string shin, string foot, float side, Vector3 aim, float bend)
        {
            var joint = hips + Vector3.Transform(new Vector3(0.09f * side, -HipDrop, 0f), tilt);
            var d = Body(aim) - joint;
            float roll = MathF.Asin(Math.Clamp(d.X / d.Length(), -1f, 1f)) * Mathf.Rad2Deg;
            float pitch = MathF.Atan2(-d.Z, -d.Y) * Mathf.Rad2Deg;
            float b = bend * Mathf.Deg2Rad;
            float lift = MathF.Atan2(ShinLength * MathF.Sin(b), ThighLength + ShinLength * MathF.Cos(b)) * Mathf.Rad2Deg;
            p.Turn(thigh, new Vector3((pitch - lift - lean) * e, 0f, roll * e));
            p.Turn(shin, X(bend * e));
            p.Turn(foot, X(-8f * e));
        }
        Leg(k.ThighL, k.ShinL, k.FootL, -1f, PeopleLying.LeftAim, 10f);
        Leg(k.ThighR, k.ShinR, k.FootR, 1f, PeopleLying.RightAim, 10f);

        // the upper arms along the sides, the forearms level on the armrests
        const float swing = -3f, outward = 14f;
        float fore = -90f - (lean + 4f + swing);
        p.Turn(k.ArmL, new Vector3(swing * e, 0f, -outward * e));
        p.Turn(k.ArmR, new Vector3(swing * e, 0f, outward * e));
        p.Turn(k.ForearmL, new Vector3(fore * e, 0f, 2f * e));
        p.Turn(k.ForearmR, new Vector3(fore * e, 0f, -2f * e));
        // the hands droop over the armrests' ends
        p.Turn(k.HandL, X(18f * e));
        p.Turn(k.HandR, X(18f * e));
    }

    // both arms flung up in a big two-footed jump
    private static void Jump1(Pose p, PeopleBones k, float t)
    {
        float crouch = Bump(t, 0f, 0.25f) + Bump(t, 0.7f, 1f) * 0.7f;
        float air = Bump(t, 0.2f, 0.75f);
        p.Offset(k.Hips, new Vector3(0f, -0.12f * crouch + 0.28f * air, 0f));
        Legs(p, k, -40f * crouch - 25f * air, -40f * crouch - 25f * air, 70f * crouch + 45f * air, 70f * crouch + 45f * air);
        p.Turn(k.Spine, X(18f * crouch));
        float up = Smooth(t / 0.35f) * (1f - Smooth((t - 0.8f) / 0.2f));
        Arms(p, k, 20f + 145f * up, 0f, 0f, 10f);
        p.Turn(k.Head, X(-15f * air));
    }

    // a bouncy horse-riding dance: hops from foot to foot, wrists crossed in front, one hand twirling overhead
    private static void Jump2(Pose p, PeopleBones k, float t)
    {
        float a = t * Tau * 4f;
        float l = MathF.Max(0f, MathF.Sin(a)), r = MathF.Max(0f, -MathF.Sin(a));
        p.Offset(k.Hips, new Vector3(0.03f * MathF.Sin(a), 0.05f * MathF.Abs(MathF.Sin(a)) - 0.05f, 0f));
        p.Turn(k.Hips, new Vector3(0f, 0f, 4f * MathF.Sin(a)));
        Legs(p, k, -15f - 30f * l, -15f - 30f * r, 25f + 45f * l, 25f + 45f * r);
        bool overhead = t > 0.5f;
        p.Turn(k.ArmL, new Vector3(-65f, 0f, 25f));
        p.Turn(k.ForearmL, new Vector3(-40f, 0f, 30f));
        if (overhead)
        {
            p.Turn(k.ArmR, new Vector3(0f, 0f, 165f));
            p.Turn(k.ForearmR, new Vector3(0f, (t - 0.5f) * 1440f, 20f));
        }
        else
        {
            p.Turn(k.ArmR, new Vector3(-65f, 0f, -25f));
            p.Turn(k.ForearmR, new Vector3(-40f, 0f, -30f));
        }
        p.Turn(k.Head, new Vector3(0f, 0f, 6f * MathF.Sin(a)));
    }

    // a quick hop and a fist pump
    private static void Jump3(Pose p, PeopleBones k, float t)
    {
        float air = Bump(t, 0.15f, 0.55f);
        float crouch = Bump(t, 0f, 0.2f) + Bump(t, 0.5f, 0.75f) * 0.6f;
        p.Offset(k.Hips, new Vector3(0f, 0.14f * air - 0.07f * crouch, 0f));
        Legs(p, k, -30f * crouch - 10f * air, -30f * crouch - 10f * air, 55f * crouch + 25f * air, 55f * crouch + 25f * air);
        float pump = Smooth(t / 0.3f) * (1f - Smooth((t - 0.8f) / 0.2f));
        p.Turn(k.ArmR, new Vector3(-160f * pump, 0f, 10f));
        p.Turn(k.ForearmR, X(-50f * pump * (0.6f + 0.4f * MathF.Sin(t * Tau * 3f))));
        p.Turn(k.ArmL, new Vector3(0f, 0f, -8f));
        p.Turn(k.Head, X(-10f * pump));
    }

    // flinging banknotes up from the right hand, again and again
    private static void Throw(Pose p, PeopleBones k, float t)
    {
        float a = t * Tau * 3f;
        float fling = 0.5f + 0.5f * MathF.Sin(a);
        float on = Smooth(t / 0.15f) * (1f - Smooth((t - 0.85f) / 0.15f));
        p.Turn(k.ArmR, new Vector3((-60f - 90f * fling) * on, 0f, 25f * on));
        p.Turn(k.ForearmR, X((-70f + 60f * fling) * on));
        p.Turn(k.ArmL, new Vector3(-40f * on, 0f, -15f));
        p.Turn(k.ForearmL, X(-80f * on));
        p.Turn(k.Chest, new Vector3(-6f * fling * on, -10f * on, 0f));
        p.Turn(k.Head, X(-8f * on));
    }

    // 0 outside a … b, rising to 1 in its middle
    private static float Bump(float t, float a, float b) => t <= a || t >= b ? 0f : MathF.Sin((t - a) / (b - a) * MathF.PI);
}
