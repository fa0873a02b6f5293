using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The hand that holds a tool over the foot. It presses where the tool is drawn (a press brings the tool's
/// working point under the pointer, so the tool stays where it is) and then watches the tool's working tip (its
/// contact point: the clipper's jaws, the knife's ring, the rinser's green dot): it brings the tip onto what it
/// aims at, holds it there, or swipes up and down once the tool has caught a part. Every move is a frame of a
/// <see cref="ScriptGesture"/>, decided from the screen as it stands.
/// </summary>
internal sealed class ToolHand
{
    /// <summary>How far the hand moves in a frame, in pixels (as a stroke does).</summary>
    public const float Speed = 14f;
    // close enough: the tip within this many pixels of its mark
    private const float OnTarget = 2f;
    // how far a swipe reaches either side of where it starts, in pixels
    private const float SwipeReach = 36f;

    private readonly Node _tool;
    private readonly Node _tip;

    /// <summary>Where the pointer is.</summary>
    public Vector2 At;

    public ToolHand(Node tool)
    {
        _tool = tool;
        _tip = tool.Find("Collider") ?? tool;
    }

    /// <summary>The tool's working tip in the world.</summary>
    public Vector3 Tip => _tip.Transform.Position;

    /// <summary>Where a point of the foot shows at the depth of the tool's tip: the tip's mark on screen to reach it.</summary>
    public static Vector2? AtDepth(Vector3 world, float depth) => ScreenReading.Project(world with { Z = depth });

    /// <summary>The pointer goes to the tool, rests a frame (the jump is not movement) and presses.</summary>
    public IEnumerable<HandFrame> Grab()
    {
        if ((ScreenReading.Project(_tool.Transform.Position) ?? ScreenReading.Project(Tip)) is not { } at) yield break;
        At = at;
        yield return new HandFrame(At, false);
        yield return new HandFrame(At, true);
    }

    /// <summary>
    /// Brings the tip onto a point of the foot, at most <see cref="Speed"/> a frame; over when the tip is on it,
    /// when the point is gone (<paramref name="target"/> gives null) or after <paramref name="frames"/>.
    /// </summary>
    public IEnumerable<HandFrame> Aim(Func<Vector3?> target, int frames = 90)
    {
        Vector2? before = null;
        int still = 0;
        for (int f = 0; f < frames; f++)
        {
            if (target() is not { } world) yield break;
            var tip = Tip;
            if (AtDepth(world, tip.Z) is not { } mark || ScreenReading.Project(tip) is not { } seen) yield break;
            // the tool stays where it is while the hand moves on: it has caught something (or stands at the edge of
            // its reach), and the hand stops there
            still = before is { } b && Vector2.DistanceSquared(b, seen) < 0.25f ? still + 1 : 0;
            if (still >= 2) yield break;
            before = seen;
            var gap = mark - seen;
            float d = gap.Length();
            if (d <= OnTarget) yield break;
            if (d > Speed) gap *= Speed / d;
            At = Clamp(At + gap);
            yield return new HandFrame(At, true);
        }
    }

    /// <summary>Holds still, pressed, for up to <paramref name="frames"/> or until <paramref name="done"/>.</summary>
    public IEnumerable<HandFrame> Hold(int frames, Func<bool>? done = null)
    {
        for (int f = 0; f < frames && done?.Invoke() != true; f++) yield return new HandFrame(At, true);
    }

    /// <summary>Swipes up and down from where the pointer is, pressed, until <paramref name="done"/> or after <paramref name="frames"/>.</summary>
    public IEnumerable<HandFrame> Swipe(Func<bool> done, int frames)
    {
        var from = At;
        float dir = -1f;
        for (int f = 0; f < frames && !done(); f++)
        {
            var next = Clamp(At + new Vector2(0f, dir * Speed));
            if (MathF.Abs(next.Y - from.Y) >= SwipeReach || next == At) dir = -dir;
            At = next;
            yield return new HandFrame(At, true);
        }
    }

    /// <summary>Lets go where the pointer is.</summary>
    public HandFrame Release() => new(At, false);

    private static Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, 1f, Screen.Width - 2f), Math.Clamp(p.Y, 1f, Screen.Height - 2f));

    /// <summary>The middle of what a node draws (itself and its shown children); its position when it draws nothing.</summary>
    public static Vector3 Middle(Node node)
    {
        Bounds? all = null;
        foreach (var r in node.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Node.ActiveInHierarchy || r.Mesh == null) continue;
            var b = r.WorldBounds;
            all = all is { } a ? new Bounds(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) : b;
        }
        return all?.Center ?? node.Transform.Position;
    }
}
