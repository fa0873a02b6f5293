using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// Shapes, the salon's palette and the placing of static parts. Every part shares one of a few palette
// materials, so the renderer merges the whole furnished room into a handful of draws. The palette and the
// shared meshes are plain values shared by every host, never changed at run time.
internal static class SalonParts
{
    public static readonly Material Wood = Mat("SalonWood", 0.80f, 0.60f, 0.42f, 0.3f);
    public static readonly Material WoodDark = Mat("SalonWoodDark", 0.55f, 0.38f, 0.26f, 0.3f);
    public static readonly Material Cream = Mat("SalonCream", 1f, 0.96f, 0.9f, 0.25f);
    public static readonly Material White = Mat("SalonWhite", 0.97f, 0.97f, 0.96f, 0.45f);
    public static readonly Material Mint = Mat("SalonMint", 0.70f, 0.88f, 0.80f, 0.15f);
    public static readonly Material Blush = Mat("SalonBlush", 0.98f, 0.74f, 0.72f, 0.15f);
    public static readonly Material Lavender = Mat("SalonLavender", 0.78f, 0.72f, 0.92f, 0.15f);
    public static readonly Material Peach = Mat("SalonPeach", 1f, 0.80f, 0.62f, 0.15f);
    public static readonly Material Sky = Mat("SalonSky", 0.66f, 0.82f, 0.95f, 0.15f);
    public static readonly Material Teal = Mat("SalonTeal", 0.32f, 0.62f, 0.62f, 0.35f);
    public static readonly Material Rose = Mat("SalonRose", 0.86f, 0.44f, 0.52f, 0.35f);
    public static readonly Material Grey = Mat("SalonGrey", 0.72f, 0.72f, 0.72f, 0.2f);
    public static readonly Material Chrome = Mat("SalonChrome", 0.82f, 0.84f, 0.88f, 0.85f);
    public static readonly Material Gold = Mat("SalonGold", 0.93f, 0.74f, 0.36f, 0.85f);
    public static readonly Material Terracotta = Mat("SalonTerracotta", 0.84f, 0.52f, 0.38f, 0.2f);
    public static readonly Material LeafGreen = Mat("SalonLeaf", 0.36f, 0.62f, 0.36f, 0.3f);
    public static readonly Material LeafLight = Mat("SalonLeafLight", 0.55f, 0.76f, 0.42f, 0.3f);
    public static readonly Material Water = Mat("SalonWater", 0.62f, 0.84f, 0.92f, 0.9f);
    public static readonly Material Glow = new("SalonGlow", new Color(1f, 0.95f, 0.82f)) { EmissionColor = new Color(0.9f, 0.78f, 0.55f), Glossiness = 0.1f };

    /// <summary>The salon's palette, for checks.</summary>
    public static readonly Material[] Palette =
    {
        Wood, WoodDark, Cream, White, Mint, Blush, Lavender, Peach, Sky, Teal, Rose, Grey, Chrome, Gold, Terracotta, LeafGreen, LeafLight, Water, Glow,
    };

    // a leaf: a flattened, pointed ball
    public static readonly Mesh Leaf = MakeLeaf();

    private static Material Mat(string name, float r, float g, float b, float gloss) => new(name, new Color(r, g, b)) { Glossiness = gloss };

    // rounding below a centimetre does not show from any camera spot: such parts stay plain boxes; small
    // roundings get one segment, larger ones two
    public static Mesh Box(Vector3 size, float r)
    {
        r = MathF.Min(r, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f);
        if (r < 0.01f) return MeshBuilder.Box(size);
        return MeshBuilder.RoundedBox(size, r, r < 0.05f ? 1 : 2);
    }
    public static Mesh Cyl(float r, float h, int seg = 14) => MeshBuilder.Cylinder(r, h, seg);
    public static Mesh Ball(float r, int seg = 10, int rings = 6) => MeshBuilder.Sphere(r, seg, rings);

    public static Mesh Lathe((float r, float y)[] profile, int seg = 16)
        => MeshBuilder.Lathe(profile.Select(p => new Vector2(p.r, p.y)).ToArray(), seg);

    public static Mesh Extrude(Vector2[] outline, float depth, bool smooth = false) => MeshBuilder.Extrude(outline, depth, smooth);

    /// <summary>A static part under <paramref name="parent"/> at a local pose.</summary>
    public static Node Add(Node parent, Mesh mesh, Material material, Vector3 local, Vector3 euler = default, Vector3? scale = null)
    {
        var n = new Node(mesh.Name, parent);
        n.Transform.LocalPosition = local;
        if (euler != default) n.Transform.LocalEulerAngles = euler;
        if (scale is { } s) n.Transform.LocalScale = s;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = true;
        return n;
    }

    /// <summary>A group node at a local pose.</summary>
    public static Node Group(Node parent, string name, Vector3 local, float yaw = 0f)
    {
        var n = new Node(name, parent);
        n.Transform.LocalPosition = local;
        if (yaw != 0f) n.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return n;
    }

    /// <summary>A potted plant standing at <paramref name="at"/>: a pot of radius <paramref name="potR"/>, leaves up to <paramref name="height"/>.</summary>
    public static void Plant(Node parent, Vector3 at, float potR, float height, int leaves, Material pot)
    {
        var g = Group(parent, "Plant", at);
        float potH = potR * 1.3f;
        Add(g, Lathe(new[] { (0f, 0f), (potR * 0.72f, 0f), (potR * 0.72f, 0.01f), (potR, potH * 0.9f), (potR * 1.06f, potH * 0.92f), (potR * 1.06f, potH), (potR * 0.9f, potH), (0f, potH * 0.9f) }, 16), pot, Vector3.Zero);
        Add(g, Lathe(new[] { (0f, potH * 0.8f), (potR * 0.92f, potH * 0.8f), (potR * 0.92f, potH * 0.86f), (0f, potH * 0.86f) }, 12), WoodDark, Vector3.Zero);
        float stem = height - potH;
        for (int i = 0; i < leaves; i++)
        {
            float a = i * 137.5f;
            float rise = 0.35f + 0.65f * ((i * 7) % leaves) / MathF.Max(1, leaves - 1);
            float size = stem * (0.55f + 0.25f * rise) / 0.3f * 0.5f;
            var tilt = 55f - 35f * rise;
            Add(g, Leaf, i % 3 == 0 ? LeafLight : LeafGreen, new Vector3(0f, potH + stem * rise * 0.55f, 0f),
                new Vector3(tilt, a, 0f), new Vector3(size * 0.8f, size, size * 0.8f));
        }
    }

    // a leaf lying along local +y from the origin: an ellipsoid pushed up so its base sits at the stem
    private static Mesh MakeLeaf()
    {
        var m = MeshBuilder.Sphere(0.5f, 6, 5);
        var v = m.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            float t = p.Y + 0.5f; // 0 at the base, 1 at the tip
            float width = MathF.Sin(MathF.PI * MathF.Min(1f, t * 0.95f + 0.05f)) * 0.45f + 0.02f;
            v[i] = new Vector3(p.X * width * 2f * 0.12f, t * 0.3f, p.Z * 0.03f + t * t * 0.05f);
        }
        m.Vertices = v;
        m.RecalculateNormals();
        m.Name = "Leaf";
        return m;
    }
}
