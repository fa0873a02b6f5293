using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>Each vertex's bone and its position and normal in that bone's space, shared by every copy of a body.</summary>
internal sealed class PeopleSkinBind
{
    public required int[] BoneOf;
    public required Vector3[] Positions;
    public required Vector3[] Normals;
}

/// <summary>
/// Rigid skinning of one body mesh: every vertex follows one bone, so a body of a few pieces bends at its joints
/// while it stays one draw. The pose is applied after the animator and the tweens of the frame.
/// </summary>
public sealed class PeopleSkin : Component
{
    /// <summary>The bones the vertices follow.</summary>
    public Transform[] Bones = Array.Empty<Transform>();
    internal PeopleSkinBind? Bind;

    private Mesh? _mesh;
    private Vector3[] _positions = Array.Empty<Vector3>(), _normals = Array.Empty<Vector3>();
    private Matrix4x4[] _boneToMesh = Array.Empty<Matrix4x4>();
    private bool _fresh;

    /// <inheritdoc />
    protected override void OnCloned(Component source) => _mesh = null;

    /// <inheritdoc />
    protected override void OnDestroy() => _mesh?.Release();

    /// <inheritdoc />
    protected override void LateUpdate() => Apply();

    /// <summary>Writes the mesh for the bones' current pose.</summary>
    public void Apply()
    {
        var bind = Bind;
        if (bind == null) return;
        if (_mesh == null)
        {
            // copies of the template share the built mesh: each living body bends its own
            var renderer = GetComponent<MeshRenderer>();
            if (renderer?.Mesh == null) return;
            _mesh = renderer.Mesh.Clone();
            _mesh.Dynamic = true;
            renderer.Mesh = _mesh;
            _positions = new Vector3[bind.Positions.Length];
            _normals = new Vector3[bind.Normals.Length];
            _boneToMesh = new Matrix4x4[Bones.Length];
            _fresh = true;
        }
        var toMesh = Transform.WorldToLocal;
        bool moved = _fresh;
        for (int b = 0; b < Bones.Length; b++)
        {
            var m = Bones[b].LocalToWorld * toMesh;
            if (m != _boneToMesh[b]) { _boneToMesh[b] = m; moved = true; }
        }
        // a held pose (lying still through a treatment) leaves the mesh and its upload alone
        if (!moved) return;
        _fresh = false;
        var boneOf = bind.BoneOf;
        for (int i = 0; i < _positions.Length; i++)
        {
            ref readonly var m = ref _boneToMesh[boneOf[i]];
            _positions[i] = Vector3.Transform(bind.Positions[i], m);
            _normals[i] = Vector3.TransformNormal(bind.Normals[i], m);
        }
        _mesh.Normals = _normals;
        _mesh.Vertices = _positions;
    }
}
