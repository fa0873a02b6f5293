using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Draws many small repeated children (the soap bubbles) as one mesh on the node's renderer: the first
/// <see cref="Count"/> children carry no renderer of their own, and the mesh is rebuilt only when one of them
/// moves, turns, scales, or is shown or hidden.
/// </summary>
public sealed class MergedChildMeshes : Component
{
    /// <summary>The mesh each child stands for.</summary>
    public Mesh? Piece;
    /// <summary>How many of the first children are pieces.</summary>
    public int Count;

    private long _stamp = -1;
    private Mesh? _mesh;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || Piece == null) return;
        int n = Math.Min(Count, Node.Children.Count);
        long stamp = 17;
        for (int i = 0; i < n; i++)
        {
            var c = Node.GetChild(i);
            stamp = stamp * 31 + (c.ActiveSelf ? c.Transform.Version + 1 : 0);
        }
        if (stamp == _stamp && renderer.Mesh == _mesh) return;
        _stamp = stamp;
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < n; i++)
        {
            var c = Node.GetChild(i);
            if (!c.ActiveSelf) continue;
            var t = c.Transform;
            parts.Add((Piece, Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition)));
        }
        _mesh = FootShape.Combine("MergedPieces", parts.ToArray());
        _mesh.Dynamic = true;
        renderer.Mesh = _mesh;
    }
}

/// <summary>
/// The healthy nails of every toe but the inflamed one, for while the nail-fold treatment hides the healthy-nail
/// overlay; follows the foot's <see cref="Foot.ToeIndex"/> and is rebuilt only when that toe changes.
/// </summary>
public sealed class NailsBesideToe : Component
{
    /// <summary>One nail per toe, in toe order.</summary>
    public Mesh[] Nails = Array.Empty<Mesh>();

    private int _toe = int.MinValue;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        int toe = GetComponentInParent<Foot>()?.ToeIndex ?? -1;
        if (toe == _toe && renderer.Mesh != null) return;
        _toe = toe;
        renderer.Mesh = FootShape.Combine("NailsBesideToe", Nails.Where((_, i) => i != toe).Select(n => (n, Matrix4x4.Identity)).ToArray());
    }
}
