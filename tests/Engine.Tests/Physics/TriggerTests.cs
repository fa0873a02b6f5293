using System.Numerics;
using SoleSalon.Engine;
using static Engine.Tests.Physics.TestWorld;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The probes keep their entries for the whole test, so the expected count climbs from 1 to 2
    /// to 3 as contacts begin anew.
    /// </summary>
    [Fact]
    public void A_contact_is_reported_once_to_both_nodes_and_again_only_after_separating()
    {
        using var host = Start();
        var tool = Make("tool", new Vector3(5, 0, 0));
        var toolProbe = tool.AddComponent<ContactProbe>();
        var trigger = tool.AddComponent<SphereCollider>();
        trigger.Radius = 0.2f;
        trigger.IsTrigger = true;
        var target = Make("piece", Vector3.Zero, new Vector3(0, 45, 0));
        var targetProbe = target.AddComponent<ContactProbe>();
        var second = target.AddComponent<ContactProbe>();
        var box = target.AddComponent<BoxCollider>();

        // The tool is still 5 units away here, which gives the later move a start without contact.
        host.Tick();
        Assert.Empty(toolProbe.Entered);

        tool.Transform.Position = new Vector3(0.6f, 0, 0); // within reach of the turned box's edge
        // Nothing moves during these five ticks, so a report per frame would show up as five
        // entries instead of one.
        host.Run(5);
        Assert.Equal(new Collider[] { box }, toolProbe.Entered);
        Assert.Equal(new Collider[] { trigger }, targetProbe.Entered);
        Assert.Equal(new Collider[] { trigger }, second.Entered); // every component of the node

        tool.Transform.Position = new Vector3(0.3f, 0.1f, 0); // moving while touching: still one contact
        host.Run(3);
        Assert.Single(toolProbe.Entered);

        tool.Transform.Position = new Vector3(3, 0, 0);
        // The separation needs a tick of its own. Without it the two assignments would amount to
        // one small move from (0.3, 0.1) to (0.3, 0), which counts as continued touching.
        host.Tick();
        tool.Transform.Position = new Vector3(0.3f, 0, 0);
        host.Tick();
        Assert.Equal(2, toolProbe.Entered.Count);

        // switching the trigger off and on while inside is a separation too
        trigger.Enabled = false;
        // This tick runs with the trigger disabled and so ends the contact. The nodes stay where
        // they are, so the third entry can only come from switching the trigger back on.
        host.Tick();
        trigger.Enabled = true;
        host.Tick();
        Assert.Equal(3, toolProbe.Entered.Count);

        // an inactive node, or a pair without a trigger, touches nothing
        target.SetActive(false);
        host.Tick();
        target.SetActive(true);
        // Cleared before the next tick, so the reactivated target meets a plain collider. The
        // shapes still overlap, yet the count has to stay at 3 because neither side is a trigger.
        trigger.IsTrigger = false;
        host.Run(2);
        Assert.Equal(3, toolProbe.Entered.Count);
    }

    // a tool's handler that, on its first contact, turns its own node or the other piece off
    private sealed class TurnsOffOnContact : Component
    {
        public readonly List<Collider> Entered = new();
        public Node? Off;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Entered.Add(other);
            Off?.SetActive(false);
            Off = null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_contact_that_turns_a_collider_off_leaves_the_frames_later_contacts_of_it_untold(bool toolOff)
    {
        // the rinse's last bubble ends the treatment and puts the rinser away while it touches more bubbles in
        // the same frame: the rinser off, it must not hear them (and so catch an area of a foot that is leaving)
        using var host = Start();
        var tool = Make("tool", new Vector3(5, 0, 0));
        var handler = tool.AddComponent<TurnsOffOnContact>();
        var trigger = tool.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        var pieces = new List<Node>();
        var heard = new List<ContactProbe>();
        for (int i = 0; i < 3; i++)
        {
            var piece = Make("piece" + i, new Vector3(0.1f * i, 0, 0), scale: new Vector3(0.05f));
            piece.AddComponent<BoxCollider>();
            heard.Add(piece.AddComponent<ContactProbe>());
            pieces.Add(piece);
        }
        host.Tick();
        handler.Off = toolOff ? tool : null;

        tool.Transform.Position = new Vector3(0.1f, 0, 0); // onto all three in one frame
        host.Tick();
        if (toolOff)
        {
            Assert.Single(handler.Entered);
            // the pieces told before the tool went off heard it; none after
            Assert.True(heard.Count(h => h.Entered.Count > 0) <= 1);
        }
        else Assert.Equal(3, handler.Entered.Count);
    }

    /// <summary>
    /// The trigger sits on a child while the Rigidbody sits on the parent. One contact must reach
    /// the probes on both nodes, and the other collider is the one they are handed.
    /// </summary>
    [Fact]
    public void A_trigger_below_a_body_reports_to_the_body_node_and_not_to_its_own_colliders()
    {
        using var host = Start();
        var tool = Make("Knife", new Vector3(5, 0, 0));
        tool.AddComponent<Rigidbody>();
        var toolProbe = tool.AddComponent<ContactProbe>();
        // It lies at the same place as the child's trigger and overlaps it all the time, so only
        // the shared body keeps the two from being reported to each other.
        var handle = tool.AddComponent<BoxCollider>(); // part of the same body: never a contact
        var child = Make("Collider", parent: tool);
        var childProbe = child.AddComponent<ContactProbe>();
        var trigger = child.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var target = Make("nail");
        var targetCollider = target.AddComponent<SphereCollider>();

        tool.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Tick();
        // Comparing whole lists also shows that the handle was not reported to the child, and that
        // the body node got one entry although two of its colliders overlap the target.
        Assert.Equal(new Collider[] { targetCollider }, childProbe.Entered);
        Assert.Equal(new Collider[] { targetCollider }, toolProbe.Entered);
        Assert.DoesNotContain(handle, toolProbe.Entered);
    }

    /// <summary>
    /// The words in a name are read by the theory: "apart", "off", "only", "above" and "hole"
    /// choose the position that misses. Renaming a row can therefore change its geometry as well as
    /// its label.
    /// </summary>
    public static TheoryData<string, bool> Pairs => new()
    {
        { "sphere-sphere touching", true },
        { "sphere-sphere apart", false },
        { "sphere-box inside a turned box's bounds, off its face", false },
        { "sphere-box on a turned box's face", true },
        { "box-box turned, bounds overlap only", false },
        { "box-box turned, overlapping", true },
        { "sphere-mesh above the surface", false },
        { "sphere-mesh through the surface", true },
        { "box-mesh over a hole in the mesh", false },
        { "box-mesh across a triangle", true },
        { "trigger-trigger", true },
    };

    /// <summary>
    /// Builds one pair at rest and ticks once, so the result depends on overlap alone and not on
    /// movement. The near misses are placed where a test of bounding boxes or a slightly wrong
    /// radius would give the opposite answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Shapes_touch_exactly_when_they_overlap(string pair, bool touches)
    {
        using var host = Start();
        var probe = Make("probe").AddComponent<ContactProbe>();
        var p = probe.Node;
        Collider trigger;
        var other = Make("other");
        switch (pair)
        {
            case "sphere-sphere touching":
            case "sphere-sphere apart":
                trigger = p.AddComponent<SphereCollider>();
                other.AddComponent<SphereCollider>().Radius = 0.3f;
                // The radii must add up to something between 0.79 and 0.81 for both rows to pass.
                // With 0.3 set on the other sphere, this also pins the default radius at about
                // 0.5.
                other.Transform.Position = new Vector3(pair.EndsWith("apart") ? 0.81f : 0.79f, 0, 0);
                break;
            case "sphere-box inside a turned box's bounds, off its face":
            case "sphere-box on a turned box's face":
            {
                // a unit box turned 45° about z: its corner reaches x = 0.707, its face lies 0.5 out along (1, 1)
                other.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
                other.AddComponent<BoxCollider>();
                var s = p.AddComponent<SphereCollider>();
                s.Radius = 0.1f;
                trigger = s;
                // Distance along (1, 1) is the coordinate times 1.414. At 0.66 the centre is 0.93
                // out, 0.43 beyond the face and clear of the 0.1 radius, though the sphere's
                // bounds start at 0.56, inside the box's 0.707. At 0.4 it is 0.57 out, only 0.07
                // from the face.
                p.Transform.Position = pair.Contains("off") ? new Vector3(0.66f, 0.66f, 0) : new Vector3(0.4f, 0.4f, 0);
                break;
            }
            case "box-box turned, bounds overlap only":
            case "box-box turned, overlapping":
                trigger = p.AddComponent<BoxCollider>();
                other.AddComponent<BoxCollider>();
                // In the row that misses, the probe spans x and y from 0.45 upwards while the
                // turned box's bounds end at 0.707. The bounds overlap, so only a test along the
                // turned box's own axes can tell the two apart.
                other.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
                // the other's face lies 0.5 out along (1, 1); the probe's nearest corner is 0.64 or 0.42 out
                p.Transform.Position = pair.Contains("only") ? new Vector3(0.95f, 0.95f, 0) : new Vector3(0.8f, 0.8f, 0);
                break;
            case "sphere-mesh above the surface":
            case "sphere-mesh through the surface":
            {
                // a plane scaled × 3 and tilted 30° about x; the sphere sits over its centre along its normal
                other.Transform.LocalScale = new Vector3(3, 3, 3);
                other.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
                other.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Plane(1, 1, 4, 4);
                // The collider is given no mesh here; its shape comes from the MeshRenderer on the
                // same node.
                other.AddComponent<MeshCollider>();
                var s = p.AddComponent<SphereCollider>();
                s.Radius = 0.2f;
                trigger = s;
                // The tilt is about x, so the shift of 0.4 along x stays within the plane and
                // leaves the distance to it at 0.21 or 0.19, just either side of the 0.2 radius.
                // It also keeps the sphere off the exact centre.
                p.Transform.Position = other.Transform.Up * (pair.Contains("above") ? 0.21f : 0.19f) + new Vector3(0.4f, 0, 0);
                break;
            }
            case "box-mesh over a hole in the mesh":
            case "box-mesh across a triangle":
            {
                // a ring with a square hole; a small box in the hole touches no triangle though the bounds overlap
                other.AddComponent<MeshRenderer>().Mesh = Ring();
                other.AddComponent<MeshCollider>();
                var b = p.AddComponent<BoxCollider>();
                b.Size = new Vector3(0.3f);
                trigger = b;
                // The box is 0.15 in half-size. At the origin it stays well inside the hole, which
                // reaches 0.5; at x = 0.6 it spans 0.45 to 0.75 and cuts the frame.
                p.Transform.Position = pair.Contains("hole") ? Vector3.Zero : new Vector3(0.6f, 0, 0);
                break;
            }
            default:
                // Serves the "trigger-trigger" row, with centres 0.9 apart and radii adding up to
                // about 1. A new row whose name matches no case above would also run this pair, so
                // add its case along with it.
                trigger = p.AddComponent<SphereCollider>();
                var t2 = other.AddComponent<SphereCollider>();
                t2.IsTrigger = true;
                other.Transform.Position = new Vector3(0.9f, 0, 0);
                break;
        }
        // Set once for whichever shape was chosen, and before the tick that evaluates the pair.
        trigger.IsTrigger = true;

        host.Tick();
        Assert.Equal(touches ? 1 : 0, probe.Entered.Count);
    }

    /// <summary>
    /// As in Pairs, the names are parsed: the first word picks the tool's shape or makes the piece
    /// the mover, and words such as "ring", "hole", "diagonally", "past" and "together" pick the
    /// layout. Take care that a new name does not contain one of these by accident.
    /// </summary>
    public static TheoryData<string, bool> Sweeps => new()
    {
        { "sphere across a small box", true },
        { "sphere diagonally past a small box's corner", false },
        { "sphere diagonally across a small box's corner", true },
        { "box across a small sphere", true },
        { "box diagonally past a small box", false },
        { "box diagonally across a small box", true },
        { "sphere down through a ring's hole", false },
        { "sphere down through a ring", true },
        { "box down through a ring's hole", false },
        { "box down through a ring", true },
        { "piece across a resting sphere", true },
        { "piece, a ring, rising across a resting sphere", true },
        { "trigger and piece carried together", false },
        { "stroke broken by a teleport", false },
        { "stroke broken by BreakStrokes on the tool", false },
        { "stroke broken by re-enabling the trigger", false },
    };

    /// <summary>
    /// Start and end poses are apart in every row, so a check of overlap at the ticks alone would
    /// find nothing. An enter can only come from the path between two ticks, measured as the motion
    /// of trigger and piece relative to each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_trigger_that_crossed_a_collider_between_two_frames_reports_the_enter(string sweep, bool enters)
    {
        using var host = Start();
        // A common parent lets one row move tool and piece as one, and lets another break strokes
        // from a node above the tool.
        var carrier = Make("carrier");
        var tool = Make("tool", new Vector3(-1, 0, 0), parent: carrier);
        var probe = tool.AddComponent<ContactProbe>();
        Collider trigger;
        if (sweep.StartsWith("box"))
        {
            var b = tool.AddComponent<BoxCollider>();
            b.Size = new Vector3(0.1f);
            trigger = b;
        }
        else
        {
            var s = tool.AddComponent<SphereCollider>();
            s.Radius = 0.05f;
            trigger = s;
        }
        trigger.IsTrigger = true;
        var piece = Make("piece", parent: sweep.Contains("together") ? carrier : null);
        var to = new Vector3(1, 0, 0);
        if (sweep.Contains("ring"))
        {
            piece.AddComponent<MeshRenderer>().Mesh = Ring();
            piece.AddComponent<MeshCollider>();
            // dropped from above the ring's plane to below it: through the hole at x = 0, across the frame at 0.75
            float x = sweep.Contains("hole") ? 0f : 0.75f;
            tool.Transform.Position = new Vector3(x, 1, 0);
            to = new Vector3(x, -1, 0);
        }
        else if (sweep.Contains("diagonally"))
        {
            // from (−1, 0) to (0, 1), along y = x + 1: the piece's centre lies 0.21 off the path, or 0.035
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
            // A shape's reach across this path is at most 0.071 for the small box and 0.05 for the
            // sphere. Two boxes reach 0.141 together, so 0.21 is a miss and 0.035 a hit. The
            // missed piece still lies inside the bounding box of the whole sweep.
            piece.Transform.Position = sweep.Contains("past") ? new Vector3(-0.5f, 0.8f, 0) : new Vector3(-0.45f, 0.6f, 0);
            to = new Vector3(0, 1, 0);
        }
        else if (sweep.Contains("small sphere") || sweep.Contains("resting sphere"))
            piece.AddComponent<SphereCollider>().Radius = 0.05f;
        else
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        if (sweep.Contains("together")) piece.Transform.LocalPosition = new Vector3(-1.5f, 0, 0); // ends on the tool's path, 0.5 behind it
        if (sweep.StartsWith("piece"))
        {
            // the tool rests (on the ring's frame); the piece flies across it from below
            tool.Transform.Position = sweep.Contains("ring") ? new Vector3(0.75f, 0, 0) : Vector3.Zero;
            piece.Transform.Position = new Vector3(0, -1, 0);
        }

        // Records the starting poses; the next tick needs them as the beginning of the stroke.
        host.Tick();
        Assert.Empty(probe.Entered);
        if (sweep.StartsWith("piece")) piece.Transform.Position = new Vector3(0, 1, 0);
        else if (sweep.Contains("together")) carrier.Transform.Position = new Vector3(2, 0, 0); // tool ends at x = 1
        else tool.Transform.Position = to;
        // The breaks come after the move and before the tick. The tick then has no path from the
        // old pose to follow, and the piece that was jumped over is not reported.
        if (sweep.Contains("teleport")) trigger.BreakStroke();
        // Called on the carrier although the trigger is on its child, so the call has to reach
        // colliders further down. The full name is needed because plain Physics would mean the
        // namespace Engine.Tests.Physics here.
        if (sweep.Contains("BreakStrokes")) SoleSalon.Engine.Physics.BreakStrokes(carrier);
        // No tick falls between off and on, so switching alone must forget the old pose.
        if (sweep.Contains("re-enabling")) { trigger.Enabled = false; trigger.Enabled = true; }
        host.Tick();
        host.Tick(); // resting apart afterwards reports nothing more
        Assert.Equal(enters ? 1 : 0, probe.Entered.Count);
    }

    // a flat square frame in the xz plane: outer half-size 1, inner 0.5
    private static Mesh Ring()
    {
        // Vertices 0 to 3 are the outer corners and 4 to 7 the inner ones in the same order, so
        // corner k has its inner partner at 4 + k.
        var v = new List<Vector3>();
        var t = new List<int>();
        var outer = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
        var inner = outer.Select(p => p * 0.5f).ToArray();
        v.AddRange(outer);
        v.AddRange(inner);
        for (int k = 0; k < 4; k++)
        {
            // Each side of the frame is a quad from corner k to the next one, split into two
            // triangles, eight in all. The modulo closes the ring: k = 3 gives a = 3, b = 0, c =
            // 4, d = 7. The order of the indices turns the fronts towards +y.
            int a = k, b = (k + 1) % 4, c = 4 + (k + 1) % 4, d = 4 + k;
            t.AddRange(new[] { a, c, b, a, d, c });
        }
        return new Mesh("ring") { Vertices = v.ToArray(), Triangles = t.ToArray() };
    }
}
