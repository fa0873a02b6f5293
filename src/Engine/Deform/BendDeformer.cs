using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>A local axis of a mesh.</summary>
public enum MeshAxis
{
    /// <summary>Local x.</summary>
    X,
    /// <summary>Local y.</summary>
    Y,
    /// <summary>Local z.</summary>
    Z,
}

/// <summary>
/// Curls a film (a sticker, a mask, a nail piece) off the surface it lies on, from one edge, and shows the
/// bent copy on the node's <see cref="MeshRenderer"/>. The fold is a line across the film at
/// <c>(GizmoPosition − Offset)</c> along <see cref="Axis"/>; the part of the film on the <see cref="PeelFromMin"/>
/// side of it lifts away towards <see cref="Lift"/> and bends evenly over its length through
/// <see cref="Angle"/> degrees in all (negative bends the other way). So moving the fold into the film peels
/// more of it: with the default settings a larger gizmo x, or a smaller offset x, peels further; an angle of 0
/// (the default) leaves the mesh as it was. The lift direction's component of the fold point is the height of
/// the film's base. Changes are applied in LateUpdate, or at once with <see cref="Rebuild"/>.
/// </summary>
public sealed class BendDeformer : Component
{
    /// <summary>Shifts the fold back along the axis (the fold lies at gizmo − offset).</summary>
    public Vector3 Offset;
    /// <summary>Where the fold lies along the axis (and the film's base height along the lift direction).</summary>
    public Vector3 GizmoPosition;
    /// <summary>Total bend of the lifted part, in degrees.</summary>
    public float Angle;

    private Mesh? _original;
    private Mesh? _bent;
    private Vector3 _appliedOffset, _appliedGizmo;
    private float _appliedAngle;
    private MeshAxis _appliedAxis, _appliedLift;
    private bool _appliedFromMin;
    private bool _applied;

    /// <summary>The axis along which the fold travels (local x by default).</summary>
    public MeshAxis Axis { get; set; } = MeshAxis.X;
    /// <summary>The direction the film lifts towards (local +y by default; it must differ from <see cref="Axis"/>).</summary>
    public MeshAxis Lift { get; set; } = MeshAxis.Y;
    /// <summary>True: the part below the fold along the axis lifts (the film peels from its low edge); false: the part above.</summary>
    public bool PeelFromMin { get; set; } = true;

    /// <summary>The undeformed mesh (the renderer's mesh when the deformer woke).</summary>
    public Mesh? OriginalMesh => _original;
    /// <summary>The bent copy the renderer shows.</summary>
    public Mesh? BentMesh => _bent;

    /// <summary>Applies the current values to the bent copy now (does nothing when they are already applied).</summary>
    public void Rebuild()
    {
        if (!Setup()) return;
        if (_applied && _appliedOffset == Offset && _appliedGizmo == GizmoPosition && _appliedAngle == Angle
            && _appliedAxis == Axis && _appliedLift == Lift && _appliedFromMin == PeelFromMin) return;
        if (Axis == Lift) throw new InvalidOperationException($"{this}: the lift direction must differ from the bend axis");
        Deform(_original!, _bent!);
        _appliedOffset = Offset;
        _appliedGizmo = GizmoPosition;
        _appliedAngle = Angle;
        _appliedAxis = Axis;
        _appliedLift = Lift;
        _appliedFromMin = PeelFromMin;
        _applied = true;
    }

    private bool Setup()
    {
        if (_bent != null) return true;
        var renderer = GetComponent<MeshRenderer>();
        _original ??= renderer?.Mesh;
        if (_original == null || renderer == null) return false;
        _bent = _original.Clone(_original.Name + " (bent)");
        _bent.Dynamic = true;
        renderer.Mesh = _bent;
        _applied = false;
        return true;
    }

    private void Deform(Mesh src, Mesh dst)
    {
        var sv = src.Vertices;
        var sn = src.Normals;
        var dv = dst.Vertices.Length == sv.Length ? dst.Vertices : new Vector3[sv.Length];
        var dn = dst.Normals.Length == sn.Length ? dst.Normals : new Vector3[sn.Length];
        var axis = Unit(Axis);
        var up = Unit(Lift);
        var hinge = GizmoPosition - Offset;
        // the film's extent along the axis: the fold is kept on it, so past an edge the whole film is lifted
        var b = src.Bounds;
        float lo = Vector3.Dot(b.Min, axis), hi = Vector3.Dot(b.Max, axis);
        float fold = Math.Clamp(Vector3.Dot(hinge, axis), lo, hi);
        float length = PeelFromMin ? fold - lo : hi - fold;
        float theta = Angle * Mathf.Deg2Rad;

        if (theta == 0f || length <= 0f)
        {
            Array.Copy(sv, dv, sv.Length);
            Array.Copy(sn, dn, sn.Length);
        }
        else
        {
            // bend evenly over the lifted length: radius length / θ around a line above the fold
            var e = PeelFromMin ? -axis : axis; // from the fold into the lifted part
            float baseHeight = Vector3.Dot(hinge, up);
            float rho = length / theta;
            for (int i = 0; i < sv.Length; i++)
            {
                var p = sv[i];
                float u = Vector3.Dot(p, axis);
                float s = PeelFromMin ? fold - u : u - fold; // distance beyond the fold
                if (s <= 0f)
                {
                    dv[i] = p;
                    if (i < sn.Length) dn[i] = sn[i];
                    continue;
                }
                float h = Vector3.Dot(p, up) - baseHeight;
                float phi = s / rho;
                float sin = MathF.Sin(phi), cos = MathF.Cos(phi);
                // the rest of the point (across the film) stays put
                var across = p - axis * u - up * Vector3.Dot(p, up);
                var foldPoint = axis * fold + up * baseHeight;
                dv[i] = foldPoint + across + e * ((rho - h) * sin) + up * (rho - (rho - h) * cos);
                if (i < sn.Length)
                {
                    var n = sn[i];
                    float ne = Vector3.Dot(n, e), nu = Vector3.Dot(n, up);
                    var rest = n - e * ne - up * nu;
                    // the local frame turns by φ: e → e cos φ + up sin φ, up → −e sin φ + up cos φ
                    dn[i] = rest + e * (ne * cos - nu * sin) + up * (ne * sin + nu * cos);
                }
            }
        }
        dst.Normals = dn;
        dst.Vertices = dv; // marks the mesh changed
    }

    private static Vector3 Unit(MeshAxis a) => a switch
    {
        MeshAxis.X => Vector3.UnitX,
        MeshAxis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    /// <inheritdoc />
    protected internal override void Awake() => Setup();

    /// <inheritdoc />
    protected internal override void LateUpdate() => Rebuild();

    /// <inheritdoc />
    protected internal override void OnDestroy() => _bent?.Release();

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        // the original is shared; each clone bends its own copy
        _bent = null;
        _applied = false;
    }
}
