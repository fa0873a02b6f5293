using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// A tutorial hint over a part of the foot (an overgrown toenail, a gray plate, the corn): a ring that faces the
/// camera and pulses over <see cref="Target"/> while its work remains. Its area shows it at set-up in the
/// tutorial; it goes for good once every node of <see cref="HideWith"/> is gone or <see cref="Area"/> is done,
/// and keeps out of sight while the side it marks is turned away.
/// </summary>
public class TutoHint : Component
{
    /// <summary>The node whose frame <see cref="Point"/> is given in (scene value).</summary>
    public Node? Target;
    /// <summary>The marked point in the target's frame (scene value).</summary>
    public Vector3 Point;
    /// <summary>The parts whose work the hint marks: once none is shown, the hint goes (scene value).</summary>
    public Node[] HideWith = Array.Empty<Node>();
    /// <summary>The treatment area the hint belongs to: once it is done, the hint goes (scene value).</summary>
    public CountArea? Area;
    /// <summary>
    /// For a painted area, how far across the view from the marked point its work counts for this hint (scene
    /// value; 0: the whole area): the ring shows only while the close-up shows some of that work.
    /// </summary>
    public float Reach;

    // how often a painted area's work near the mark is looked at, in frames
    private const int WorkCheckFrames = 6;
    private bool _hasWork = true;
    private int _checkedFrame = -WorkCheckFrames;

    // how far in front of the marked point the ring stands, towards the camera along −z
    private static readonly Vector3 Lift = new(0f, 0f, -0.006f);
    private float _age;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _age = 0f;
        _hasWork = true;
        _checkedFrame = -WorkCheckFrames;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool over = GameManager._GameManager is not { isTuto: true }
            || Area is { CleanDone: true } || Area is { IsDestroyed: true }
            || (HideWith.Length > 0 && HideWith.All(n => n == null || n.IsDestroyed || !n.ActiveSelf));
        if (over || Target == null || Target.IsDestroyed)
        {
            Node.SetActive(false);
            return;
        }
        var marked = Vector3.Transform(Point, Target.Transform.LocalToWorld);
        if (Reach > 0f && Area is { Counter: not null, ShowingTexels: not null } painted && Time.FrameCount - _checkedFrame >= WorkCheckFrames)
        {
            // a nail whose rough layer the view no longer shows (worked off, or never to be seen) has nothing to mark
            _hasWork = painted.HasShownWorkNear(marked, Reach);
            _checkedFrame = Time.FrameCount;
        }
        bool inView = Target.ActiveInHierarchy && _hasWork;
        foreach (var r in Node.GetComponentsInChildren<MeshRenderer>()) r.Enabled = inView;
        if (!inView) return;

        _age += Time.DeltaTime;
        Transform.Position = marked + Lift;
        // the ring faces the camera whatever turns the foot has
        Transform.Rotation = Quaternion.Identity;
        float pulse = 1f + 0.12f * MathF.Sin(_age * MathF.Tau * 1.2f);
        Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }
}
