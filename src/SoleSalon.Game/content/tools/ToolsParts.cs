using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// One look of a tool: its metal, its handle, an accent colour and a shape detail of the handle (0 plain,
/// 1 grip rings, 2 a ball at its end).
/// </summary>
internal sealed record ToolSkin(Material Metal, Material Handle, Material Accent, int Style);

// Shapes and materials of the tool models. A tool's working point is the origin of its "Center"; handles
// hang below it (−y) and the working side faces the foot (+z). Sizes are in metres: a scraper is 15 cm long.
// The materials are plain values shared by every host: renderers take them as shared materials and nothing
// changes them at run time.
internal static class ToolsParts
{
    public static readonly Material Steel = Mat("ToolSteel", 0.80f, 0.83f, 0.88f, 0.9f);
    public static readonly Material DarkSteel = Mat("ToolDarkSteel", 0.42f, 0.45f, 0.50f, 0.85f);
    public static readonly Material Gold = Mat("ToolGold", 0.95f, 0.76f, 0.36f, 0.9f);
    public static readonly Material RoseGold = Mat("ToolRoseGold", 0.93f, 0.66f, 0.58f, 0.9f);
    public static readonly Material Mint = Mat("ToolMint", 0.52f, 0.84f, 0.74f, 0.35f);
    public static readonly Material Teal = Mat("ToolTeal", 0.18f, 0.58f, 0.60f, 0.4f);
    public static readonly Material Coral = Mat("ToolCoral", 0.96f, 0.47f, 0.42f, 0.35f);
    public static readonly Material Pink = Mat("ToolPink", 0.98f, 0.62f, 0.74f, 0.35f);
    public static readonly Material Lilac = Mat("ToolLilac", 0.70f, 0.58f, 0.92f, 0.35f);
    public static readonly Material Sky = Mat("ToolSky", 0.45f, 0.70f, 0.96f, 0.35f);
    public static readonly Material Navy = Mat("ToolNavy", 0.18f, 0.24f, 0.45f, 0.45f);
    public static readonly Material Black = Mat("ToolBlack", 0.14f, 0.14f, 0.16f, 0.55f);
    public static readonly Material White = Mat("ToolWhite", 0.97f, 0.97f, 0.96f, 0.4f);
    public static readonly Material Cream = Mat("ToolCream", 1f, 0.94f, 0.82f, 0.3f);
    public static readonly Material Lemon = Mat("ToolLemon", 1f, 0.86f, 0.38f, 0.35f);
    public static readonly Material Wood = Mat("ToolWood", 0.72f, 0.50f, 0.32f, 0.3f);
    public static readonly Material Orange = Mat("ToolOrange", 1f, 0.56f, 0.18f, 0.45f);
    public static readonly Material Leaf = Mat("ToolLeaf", 0.40f, 0.72f, 0.36f, 0.35f);
    public static readonly Material Grit = Mat("ToolGrit", 0.78f, 0.72f, 0.62f, 0.05f);
    public static readonly Material Cotton = new("ToolCotton", new Color(1f, 1f, 0.98f)) { Glossiness = 0.02f, EmissionColor = new Color(0.12f, 0.12f, 0.12f) };
    public static readonly Material Glass = new("ToolGlass", new Color(0.86f, 0.94f, 1f, 0.38f)) { Glossiness = 0.95f, Mode = RenderMode.Transparent };
    public static readonly Material Foam = new("ToolFoam", new Color(1f, 1f, 1f, 0.75f)) { Glossiness = 0.8f, Mode = RenderMode.Transparent };
    public static readonly Material AimGreen = new("ToolAimGreen", new Color(0.35f, 1f, 0.45f)) { Mode = RenderMode.Unlit };

    private static Material Mat(string name, float r, float g, float b, float gloss) => new(name, new Color(r, g, b)) { Glossiness = gloss };

    /// <summary>A see-through material of a colour.</summary>
    public static Material Clear(string name, Color c, float gloss = 0.8f) => new(name, c) { Glossiness = gloss, Mode = RenderMode.Transparent };

    // ---- shapes ----

    /// <summary>A flat plate of an outline in the xy plane, <paramref name="thick"/> deep along z.</summary>
    public static Mesh Plate(Vector2[] outline, float thick, string name)
    {
        var m = MeshBuilder.Extrude(outline, thick, smoothSides: true);
        m.Name = name;
        return m;
    }

    /// <summary>The outline of a rectangle with rounded corners, centred on the origin.</summary>
    public static Vector2[] RoundRect(float w, float h, float r, int seg = 3)
    {
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        var pts = new List<Vector2>();
        (float cx, float cy, float a0)[] corners =
        {
            (w / 2 - r, h / 2 - r, 0f), (-w / 2 + r, h / 2 - r, 90f), (-w / 2 + r, -h / 2 + r, 180f), (w / 2 - r, -h / 2 + r, 270f),
        };
        foreach (var (cx, cy, a0) in corners)
            for (int i = 0; i <= seg; i++)
            {
                float a = (a0 + 90f * i / seg) * Mathf.Deg2Rad;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        return pts.ToArray();
    }

    /// <summary>A rounded box; the rounding is held within what the box's smallest side allows.</summary>
    public static Mesh RBox(Vector3 size, float r, int seg = 1)
        => MeshBuilder.RoundedBox(size, MathF.Min(r, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.49f), seg);

    /// <summary>A bar along x rounded along its length; the rounding is held within what its section allows.</summary>
    public static Mesh RBar(Vector3 size, float r, int seg = 1)
        => MeshBuilder.RoundedBar(size, MathF.Min(r, MathF.Min(size.Y, size.Z) * 0.49f), seg);

    /// <summary>A rod along y, centred on the origin.</summary>
    public static Mesh Rod(float r, float length, int seg = 10) => MeshBuilder.Cylinder(r, length, seg);

    /// <summary>A capsule along y of total height <paramref name="h"/>.</summary>
    public static Mesh Capsule(float r, float h, int seg = 10) => MeshBuilder.Capsule(r, h, seg, 3);

    /// <summary>A ball.</summary>
    public static Mesh Ball(float r, int seg = 10, int rings = 7) => MeshBuilder.Sphere(r, seg, rings);

    /// <summary>A body of revolution about y from (radius, height) pairs.</summary>
    public static Mesh Lathe((float r, float y)[] profile, int seg = 14)
        => MeshBuilder.Lathe(profile.Select(p => new Vector2(p.r, p.y)).ToArray(), seg);

    /// <summary>A ring (torus) in the xy plane, facing the camera: centre radius <paramref name="radius"/>, tube radius <paramref name="tube"/>.</summary>
    public static Mesh Torus(float radius, float tube, int seg = 16, int tubeSeg = 6)
    {
        var profile = new List<Vector2>();
        for (int i = 0; i <= tubeSeg; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * 2f * i / tubeSeg;
            profile.Add(new Vector2(radius + MathF.Cos(a) * tube, MathF.Sin(a) * tube));
        }
        var m = MeshBuilder.Lathe(profile, seg);
        // the lathe turns about y: a quarter turn about x stands the ring up in the picture plane
        var turn = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var v = m.Vertices;
        var n = m.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Transform(v[i], turn);
            n[i] = Vector3.TransformNormal(n[i], turn);
        }
        m.Vertices = v;
        m.Normals = n;
        m.Name = "Torus";
        return m;
    }

    /// <summary>A flat disc in the xy plane facing the camera (−z), for marks and rings.</summary>
    public static Mesh Disc(float radius, float inner = 0f, int seg = 20)
    {
        var mesh = FootShape.Ring(radius, inner, 0f, seg, "Disc");
        // the ring faces −y: a quarter turn about x brings that face round to −z
        var turn = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(v[i], turn);
        mesh.Vertices = v;
        mesh.RecalculateNormals();
        return mesh;
    }

    // ---- placing ----

    /// <summary>A drawn part of a tool under <paramref name="parent"/> at a local pose.</summary>
    public static Node Add(Node parent, string name, Mesh mesh, Material material, Vector3 local, Vector3 euler = default, Vector3? scale = null)
    {
        var n = new Node(name, parent);
        n.Transform.LocalPosition = local;
        if (euler != default) n.Transform.LocalEulerAngles = euler;
        if (scale is { } s) n.Transform.LocalScale = s;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return n;
    }

    /// <summary>An empty node at a local pose.</summary>
    public static Node Group(Node parent, string name, Vector3 local = default, Vector3 euler = default)
    {
        var n = new Node(name, parent);
        n.Transform.LocalPosition = local;
        if (euler != default) n.Transform.LocalEulerAngles = euler;
        return n;
    }

    /// <summary>
    /// A handle hanging from <paramref name="top"/> down by <paramref name="length"/>, in the skin's handle
    /// colour, with the skin's shape detail.
    /// </summary>
    public static void Handle(Node parent, ToolSkin s, Vector3 top, float length, float r)
    {
        var mid = top - new Vector3(0f, length * 0.5f, 0f);
        Add(parent, "Handle", Capsule(r, length), s.Handle, mid);
        if (s.Style == 1)
            for (int i = 0; i < 3; i++)
                Add(parent, "Grip" + i, Rod(r * 1.12f, r * 0.45f), s.Accent, top - new Vector3(0f, length * (0.3f + 0.18f * i), 0f));
        else if (s.Style == 2)
        {
            Add(parent, "Knob", Ball(r * 1.35f), s.Accent, top - new Vector3(0f, length - r * 0.3f, 0f));
            Add(parent, "Band", Rod(r * 1.08f, r * 0.5f), s.Accent, top - new Vector3(0f, r * 0.8f, 0f));
        }
        else Add(parent, "Ferrule", Rod(r * 1.06f, r * 0.6f), s.Metal, top - new Vector3(0f, r * 0.35f, 0f));
    }
}
