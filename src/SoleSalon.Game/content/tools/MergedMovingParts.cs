using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Draws the many small moving parts under a sibling node (the fish of the fish tank) as one mesh per material:
/// the parts' own renderers are switched off once, and every frame the visible ones are written, where they
/// stand, into meshes on children of this node. The arrays are reused while the same parts show, so the GPU
/// copies are written in place; a part shown or hidden (another skin) lays them out again.
/// </summary>
public sealed class MergedMovingParts : Component
{
    /// <summary>The name of the sibling node whose descendants' renderers are merged.</summary>
    public string Source = "";

    private sealed class Group
    {
        public readonly List<(MeshRenderer Part, Mesh Mesh)> Parts = new();
        public readonly List<int> Shown = new();
        public Mesh Merged = null!;
        public Vector3[] Vertices = Array.Empty<Vector3>(), Normals = Array.Empty<Vector3>();
        public long Stamp = -1;
    }

    private readonly List<Group> _groups = new();
    private bool _taken;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!_taken && !Take()) return;
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        foreach (var g in _groups) Write(g, toLocal);
    }

    // finds the parts and their materials, and gives each material a renderer of its own under this node
    private bool Take()
    {
        var source = Node.Parent?.Find(Source);
        if (source == null) return false;
        _taken = true;
        var byMaterial = new Dictionary<Material, Group>(ReferenceEqualityComparer.Instance);
        foreach (var r in source.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh) continue;
            if (!byMaterial.TryGetValue(r.SharedMaterial, out var g))
            {
                g = new Group();
                byMaterial[r.SharedMaterial] = g;
                var node = new Node("Merged" + _groups.Count, Node);
                node.Layer = r.Node.Layer;
                var mr = node.AddComponent<MeshRenderer>();
                mr.SharedMaterial = r.SharedMaterial;
                g.Merged = node.Own(new Mesh("MergedParts") { Dynamic = true });
                mr.Mesh = g.Merged;
                _groups.Add(g);
            }
            g.Parts.Add((r, mesh));
            r.Enabled = false;
        }
        return true;
    }

    private static void Write(Group g, Matrix4x4 toLocal)
    {
        // which parts show this frame; the layout is redone only when that changes
        long stamp = 17;
        g.Shown.Clear();
        for (int i = 0; i < g.Parts.Count; i++)
        {
            bool shown = g.Parts[i].Part.Node.ActiveInHierarchy;
            if (shown) g.Shown.Add(i);
            stamp = stamp * 31 + (shown ? i + 1 : 0);
        }
        if (stamp != g.Stamp) Layout(g);
        g.Stamp = stamp;

        int at = 0;
        foreach (int i in g.Shown)
        {
            var (part, mesh) = g.Parts[i];
            var m = part.Transform.LocalToWorld * toLocal;
            // normals by the inverse transpose, so that squashed parts (a fish's body) keep their shading
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var v = mesh.Vertices;
            var n = mesh.Normals;
            for (int k = 0; k < v.Length; k++, at++)
            {
                g.Vertices[at] = Vector3.Transform(v[k], m);
                var t = k < n.Length ? Vector3.TransformNormal(n[k], nm) : Vector3.UnitY;
                g.Normals[at] = t.LengthSquared() > 0f ? Vector3.Normalize(t) : Vector3.UnitY;
            }
        }
        g.Merged.Normals = g.Normals;
        g.Merged.Vertices = g.Vertices;
    }

    // new arrays for the parts that show: their triangles (turned where a part is mirrored) and UVs
    private static void Layout(Group g)
    {
        int count = 0, tris = 0;
        bool tinted = false;
        foreach (int i in g.Shown)
        {
            var mesh = g.Parts[i].Mesh;
            count += mesh.Vertices.Length;
            tris += mesh.Triangles.Length;
            tinted |= mesh.Colors.Length > 0;
        }
        g.Vertices = new Vector3[count];
        g.Normals = new Vector3[count];
        var uv = new Vector2[count];
        var colors = tinted ? new Color[count] : Array.Empty<Color>();
        var triangles = new int[tris];
        int at = 0, t = 0;
        foreach (int i in g.Shown)
        {
            var (part, mesh) = g.Parts[i];
            bool flip = part.Transform.LocalToWorld.GetDeterminant() < 0f;
            for (int k = 0; k < mesh.Vertices.Length; k++)
            {
                uv[at + k] = k < mesh.UV.Length ? mesh.UV[k] : Vector2.Zero;
                if (tinted) colors[at + k] = k < mesh.Colors.Length ? mesh.Colors[k] : Color.White;
            }
            var src = mesh.Triangles;
            for (int k = 0; k < src.Length; k += 3)
            {
                triangles[t++] = at + src[k];
                triangles[t++] = at + (flip ? src[k + 2] : src[k + 1]);
                triangles[t++] = at + (flip ? src[k + 1] : src[k + 2]);
            }
            at += mesh.Vertices.Length;
        }
        var merged = g.Merged;
        merged.Triangles = Array.Empty<int>();
        merged.Vertices = g.Vertices;
        merged.Normals = g.Normals;
        merged.UV = uv;
        merged.Colors = colors;
        merged.Triangles = triangles;
    }
}
