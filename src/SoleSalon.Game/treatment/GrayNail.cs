using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// One gray nail piece: the pliers hold it at one vertex of its mesh and every pull peels it further, by its own
/// bend deformer, until it comes off.
/// </summary>
public class GrayNail : Component
{
    /// <summary>How far the peel moves per pull.</summary>
    public const float PeelStep = 0.002f;
    /// <summary>The piece is off once its bend's gizmo x is below this.</summary>
    public const float OffAt = -0.03f;

    /// <summary>The mesh vertex at which the pliers hold the piece (template value).</summary>
    public int MeshPointIndex;
    /// <summary>The area on the piece's parent.</summary>
    public CountArea? _CountArea;
    /// <summary>The piece's own bend deformer; its gizmo x peels the piece.</summary>
    public BendDeformer? NailBend;
    /// <summary>The piece is off.</summary>
    public bool CleanDone;
    /// <summary>The piece's mesh.</summary>
    public MeshRenderer? _MeshFilter;
    /// <summary>The pliers tool.</summary>
    public ToolCtrl? Pliers;

    /// <inheritdoc />
    protected override void Start() => Resolve();

    private void Resolve()
    {
        _CountArea ??= Node.Parent?.GetComponent<CountArea>();
        NailBend ??= GetComponent<BendDeformer>();
        _MeshFilter ??= GetComponent<MeshRenderer>();
        if (Pliers == null && GameManager._GameManager is { Tools.Length: > 3 } gm) Pliers = gm.Tools[3].GetComponent<ToolCtrl>();
    }

    /// <summary>The holding pliers pulled: the piece peels a little; far enough and it is off and the pliers let go.</summary>
    public void RemoveGrayNail() => RemoveGrayNail(PeelStep);

    /// <summary>The holding pliers pulled by <paramref name="peel"/> of the bend's travel (see <see cref="ToolCtrl"/>'s pull by distance).</summary>
    public void RemoveGrayNail(float peel)
    {
        if (CleanDone) return;
        Resolve();
        Haptics.Transient(0.9f, 0.2f);
        if (NailBend != null)
        {
            NailBend.GizmoPosition.X -= MathF.Max(0f, peel);
            // bent now, so that the pliers follow the held vertex where it is this frame
            NailBend.Rebuild();
        }
        // a drag that covered the whole travel takes it off, whatever the rounding of the steps on the way
        if (NailBend != null && !(NailBend.GizmoPosition.X < OffAt + 1e-5f)) return;
        CleanDone = true;
        Node.SetActive(false);
        _CountArea?.RemoveGrayNail();
        Pliers?.UnAdsorb();
    }

    /// <summary>The world position of the vertex the pliers hold, on the piece as it is shown (curling as it peels).</summary>
    public Vector3 GetMeshBodyWorldPoint()
    {
        Resolve();
        var mesh = _MeshFilter?.Mesh ?? NailBend?.OriginalMesh;
        if (mesh == null || mesh.Vertices.Length == 0) return Transform.Position;
        int i = Math.Clamp(MeshPointIndex, 0, mesh.Vertices.Length - 1);
        return Vector3.Transform(mesh.Vertices[i], Transform.LocalToWorld);
    }
}
