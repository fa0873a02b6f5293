using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The scene pieces of the fit-up and the extra care offer: the sparkle of an upgrade ("FitUpEffect"), the
/// offer's preview models ("MoreSteps", one child per extra step) with the camera that draws them into the
/// offer's picture, the finished-foot display ("ShowFoot"), and the tattoo pictures with their materials.
/// </summary>
public static class ExtrasSceneBuilder
{
    // the preview stage stands far outside the room; only the preview camera sees its layer
    private static readonly Vector3 StageAt = new(60f, 0f, 60f);
    private const int PreviewSize = 512;

    /// <summary>Builds the pieces and wires the fit-up and offer buttons.</summary>
    public static void Build(GameManager gm)
    {
        BuildFitUpEffect();
        BuildTattooPictures(gm);
        var texture = BuildPreviews(gm);
        if (gm.Node.Find("MoreStepPanel/ModelImage/Model")?.GetComponent<RawImage>() is { } raw) raw.RenderTexture = texture;
        BuildShowFoot(gm);
        CanvasBuilder.WireFitUpAndOffer(gm);
    }

    private static void BuildFitUpEffect()
    {
        var node = new Node("FitUpEffect");
        node.Transform.EulerAngles = new Vector3(-90f, 0f, 0f); // the cone opens upwards
        var ps = node.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 80));
        ps.StartLifetime = new MinMax(0.6f, 1.1f);
        ps.StartSpeed = new MinMax(1.2f, 2.4f);
        ps.StartSize = new MinMax(0.1f, 0.22f);
        ps.StartColor = new ColorRange(new Color(1f, 0.86f, 0.35f), new Color(1f, 0.6f, 0.75f));
        ps.GravityModifier = 0.3f;
        ps.ConeAngle = 50f;
        ps.ShapeRadius = 0.3f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.SizeOverLifetime = Curve.Linear(1f, 0.1f);
        ps.Additive = true;
    }

    // four small line drawings on a clear ground: a heart, a star, a flower and a butterfly
    private static void BuildTattooPictures(GameManager gm)
    {
        var ink = new Color(0.18f, 0.16f, 0.32f);
        Func<float, float, bool>[] shapes =
        {
            (x, y) => MathF.Pow(x * x + y * y - 0.35f, 3f) - x * x * y * y * y < 0f,
            (x, y) => StarInside(x, y),
            (x, y) => { float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x); return r < 0.25f + 0.35f * MathF.Abs(MathF.Cos(2.5f * a)); },
            (x, y) => { float ax = MathF.Abs(x); return (ax - 0.35f) * (ax - 0.35f) / 0.09f + (y - 0.1f) * (y - 0.1f) / 0.25f < 1f || ax < 0.05f && MathF.Abs(y) < 0.55f; },
        };
        var colours = new[] { new Color(0.86f, 0.18f, 0.30f), new Color(0.95f, 0.70f, 0.15f), new Color(0.70f, 0.30f, 0.75f), new Color(0.20f, 0.55f, 0.85f) };
        gm.TattooSprite = new Sprite[shapes.Length];
        for (int k = 0; k < shapes.Length; k++)
        {
            const int n = 128;
            var tex = new Texture2D(n, n, "Tattoo" + k);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                    bool inside = shapes[k](u * 1.1f, v * 1.1f);
                    // an inked outline round a coloured fill
                    bool edge = inside && !(shapes[k](u * 1.18f, v * 1.18f));
                    tex.SetPixel(x, y, edge ? ink : inside ? colours[k] : new Color(1f, 1f, 1f, 0f));
                }
            tex.Apply();
            gm.TattooSprite[k] = new Sprite(tex, "Tattoo" + k);
        }
        gm.TattooMat ??= new Material("TattooMat", Color.White) { Mode = RenderMode.Transparent, MainTexture = gm.TattooSprite[0].Texture };
        gm.TattooPaperMat ??= new Material("TattooPaperMat", new Color(1f, 1f, 1f, 0.85f)) { Mode = RenderMode.Transparent, MainTexture = gm.TattooSprite[0].Texture };
    }

    private static bool StarInside(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x) + MathF.PI / 2f;
        float k = MathF.Cos(MathF.PI / 5f) / MathF.Cos(((a % (2f * MathF.PI / 5f)) + 2f * MathF.PI / 5f) % (2f * MathF.PI / 5f) - MathF.PI / 5f);
        return r < 0.42f + 0.45f * (k - MathF.Cos(MathF.PI / 5f)) / (1f - MathF.Cos(MathF.PI / 5f));
    }

    private static RenderTexture BuildPreviews(GameManager gm)
    {
        var stage = new Node("MoreStepStage");
        stage.Transform.Position = StageAt;
        var previews = new Node("MoreSteps", stage);
        FishBowl(new Node("FishTank", previews));
        PolishBottle(new Node("NailPolish", previews), gm);
        TattooCard(new Node("Tattoo", previews), gm);
        PerfumeBottle(new Node("Perfume", previews));
        foreach (var child in previews.Children) child.SetActive(false);

        var lamp = new Node("PreviewLight", stage);
        lamp.Transform.LocalPosition = new Vector3(-0.3f, 0.5f, -0.6f);
        var l = lamp.AddComponent<Light>();
        l.Kind = LightKind.Point;
        l.Color = new Color(1f, 0.96f, 0.9f);
        l.Intensity = 1.2f;
        l.Range = 3f;

        var camNode = new Node("MoreStepCamera", stage);
        camNode.Transform.LocalPosition = new Vector3(0f, 0.2f, -0.85f);
        camNode.Transform.LocalEulerAngles = new Vector3(4f, 0f, 0f);
        // it draws only while the offer is open
        var preview = new RenderTexture(PreviewSize, PreviewSize, "more_step_preview");
        ToolsBuilder.PictureCamera(camNode, 30f, 0.05f, 3f, ToolsBuilder.StageLayer, preview);

        foreach (var n in Descendants(stage)) n.Layer = ToolsBuilder.StageLayer;
        return preview;
    }

    private static Material Mat(string name, Color c, float gloss = 0.4f, bool clear = false)
        => new(name, c) { Glossiness = gloss, Mode = clear ? RenderMode.Transparent : RenderMode.Opaque };

    private static Node Part(Node parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 euler = default, Vector3? scale = null)
    {
        var n = new Node(name, parent);
        n.Transform.LocalPosition = at;
        n.Transform.LocalEulerAngles = euler;
        if (scale is { } s) n.Transform.LocalScale = s;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return n;
    }

    /// <summary>The offer's goldfish: a deep orange that reads against the picture's backdrop.</summary>
    internal static readonly Color PreviewFishColour = new(1f, 0.45f, 0.05f);

    private static void FishBowl(Node root)
    {
        Part(root, "Base", MeshBuilder.Cylinder(0.13f, 0.03f), Mat("BowlBase", new Color(0.55f, 0.78f, 0.70f)), new Vector3(0f, 0.015f, 0f));
        // clear water and thin glass: the fish behind them keep their colour
        Part(root, "Water", MeshBuilder.Sphere(0.145f), Mat("BowlWater", new Color(0.45f, 0.80f, 1f, 0.14f), 0.8f, true), new Vector3(0f, 0.17f, 0f));
        Part(root, "Glass", MeshBuilder.Sphere(0.16f), Mat("BowlGlass", new Color(0.9f, 0.97f, 1f, 0.10f), 0.9f, true), new Vector3(0f, 0.18f, 0f));
        var orange = Mat("PreviewFish", PreviewFishColour, 0.6f);
        (Vector3 at, float yaw)[] fish = { (new Vector3(-0.04f, 0.2f, 0f), 20f), (new Vector3(0.05f, 0.13f, 0.02f), 200f), (new Vector3(0.01f, 0.25f, -0.03f), 150f) };
        foreach (var (at, yaw) in fish)
        {
            var f = Part(root, "Fish", MeshBuilder.Capsule(0.021f, 0.075f), orange, at, new Vector3(0f, yaw, 90f));
            Part(f, "Tail", MeshBuilder.Sphere(0.023f), orange, new Vector3(0f, -0.045f, 0f), default, new Vector3(1.4f, 0.6f, 0.3f));
        }
    }

    internal static void PolishBottle(Node root, GameManager gm)
    {
        var bottle = new Node("指甲油", root);
        Part(bottle, "Glass", MeshBuilder.RoundedBox(new Vector3(0.15f, 0.15f, 0.15f), 0.03f), Mat("PolishGlass", new Color(1f, 1f, 1f, 0.35f), 0.9f, true), new Vector3(0f, 0.075f, 0f));
        var colour = gm.NailPolishMat.Length > 1 ? gm.NailPolishMat[1] : Mat("PolishColour", new Color(0.86f, 0.12f, 0.22f), 0.85f);
        Part(bottle, "油", MeshBuilder.RoundedBox(new Vector3(0.125f, 0.11f, 0.125f), 0.02f), colour, new Vector3(0f, 0.06f, 0f));
        Part(bottle, "Cap", MeshBuilder.Cylinder(0.035f, 0.16f), Mat("PolishCap", new Color(0.15f, 0.12f, 0.14f), 0.7f), new Vector3(0f, 0.23f, 0f));
        Part(bottle, "刷头", MeshBuilder.Capsule(0.012f, 0.07f), colour, new Vector3(0.11f, 0.08f, 0f), new Vector3(0f, 0f, 30f));
    }

    internal static void TattooCard(Node root, GameManager gm)
    {
        Part(root, "Card", MeshBuilder.RoundedBox(new Vector3(0.26f, 0.3f, 0.012f), 0.005f), Mat("TattooCard", new Color(0.98f, 0.96f, 0.92f), 0.2f), new Vector3(0f, 0.16f, 0f));
        var shown = new Material("TattooPreview", Color.White) { Mode = RenderMode.Transparent, MainTexture = gm.TattooSprite.Length > 0 ? gm.TattooSprite[0].Texture : null };
        // the picture on both faces of the turning card: a quad faces −z as it is, so the front one (towards the
        // preview camera) stays unturned and the back one is turned round; they share the material that the
        // offer gives the day's tattoo
        Part(root, "Sprite", MeshBuilder.Quad(0.22f, 0.22f), shown, new Vector3(0f, 0.17f, -0.007f));
        Part(root, "SpriteBack", MeshBuilder.Quad(0.22f, 0.22f), shown, new Vector3(0f, 0.17f, 0.007f), new Vector3(0f, 180f, 0f));
    }

    internal static void PerfumeBottle(Node root)
    {
        Part(root, "Glass", MeshBuilder.Sphere(0.1f), Mat("PerfumeGlass", new Color(1f, 0.62f, 0.8f, 0.6f), 0.9f, true), new Vector3(0f, 0.1f, 0f), default, new Vector3(1f, 1.1f, 0.7f));
        Part(root, "Neck", MeshBuilder.Cylinder(0.025f, 0.05f), Mat("PerfumeGold", new Color(0.95f, 0.78f, 0.35f), 0.9f), new Vector3(0f, 0.22f, 0f));
        Part(root, "Pump", MeshBuilder.Sphere(0.04f), Mat("PerfumePump", new Color(0.98f, 0.55f, 0.7f), 0.5f), new Vector3(0f, 0.27f, 0f));
    }

    // the finished foot shown after treatment: a foot model whose first child carries the open and bend
    // flags, with the fragrance mist and the tattoo an extra step leaves; it stands hidden on the stage
    private static void BuildShowFoot(GameManager gm)
    {
        var show = new Node("ShowFoot");
        show.Transform.Position = StageAt + new Vector3(2f, 0f, 0f);
        var model = new Node("FootModel", show);
        model.AddComponent<Animator>();
        Part(model, "Foot", MeshBuilder.Capsule(0.06f, 0.26f), gm.Foot_White ?? Mat("ShowFootSkin", new Color(0.97f, 0.8f, 0.7f), 0.25f), new Vector3(0f, 0.06f, 0f), new Vector3(90f, 0f, 0f));
        var mist = new Node("香气", model);
        var ps = mist.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(1f, 0.6f, 0.8f, 0.6f);
        ps.StartSize = new MinMax(0.02f, 0.04f);
        ps.StartLifetime = new MinMax(0.8f, 1.5f);
        ps.EmissionRate = 12f;
        mist.SetActive(false);
        var tattoo = Part(model, "纹身", MeshBuilder.Quad(0.06f, 0.06f), gm.TattooMat, new Vector3(0f, 0.125f, 0.02f), new Vector3(90f, 0f, 0f));
        tattoo.SetActive(false);
        model.SetActive(false);
        foreach (var n in Descendants(show)) n.Layer = ToolsBuilder.StageLayer;
    }

    private static IEnumerable<Node> Descendants(Node n)
    {
        yield return n;
        foreach (var c in n.Children)
            foreach (var d in Descendants(c)) yield return d;
    }
}
