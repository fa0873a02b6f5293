using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The bonus models of the salon scene: the gift box in front of the showcase ("Gift": the box with its lid,
/// one skin model per showcase skin under "Gift/Skin", the opening sparkle "Gift/OpenEffect") and the tip jar
/// ("TipJar") with the camera that draws it into the tip jar panel's picture.
/// </summary>
public static class BonusModels
{
    /// <summary>The skins that the gift box can hold, in the showcase's unlocking order.</summary>
    public static readonly string[] SkinNames =
    {
        "Tool0SkinA1", "Tool0SkinA2", "Tool1SkinA1", "Tool1SkinA2", "Tool2SkinA1", "Tool2SkinA2", "Tool2SkinB1", "Tool2SkinB2",
        "Tool3SkinA1", "Tool3SkinA2", "Tool3SkinB1", "Tool4SkinA1", "Tool4SkinA2", "Tool5SkinA1", "Tool5SkinA2", "Tool6SkinA1",
        "Tool6SkinA2", "Tool7SkinA1", "Tool7SkinA2",
    };

    /// <summary>The picture of the tip jar that the tip jar panel shows.</summary>
    public static RenderTexture TipJarPicture { get => _tipJarPicture.Value!; private set => _tipJarPicture.Value = value; }

    private static readonly HostSingle<RenderTexture> _tipJarPicture = new();

    // the gift's scale: its local offsets (the skin at −0.28 and −1.2 on z, the flight's start 45 to the side)
    // are in units of 2 cm
    private const float GiftScale = 0.02f;
    // the tip jar stands in a lit corner of its own, far outside the salon, seen only by its camera
    private static readonly Vector3 JarStage = new(40f, -40f, 40f);
    /// <summary>Layer of the tip jar and its camera (the picture stage's layer, which the main camera does not draw).</summary>
    public const int JarLayer = ToolsBuilder.StageLayer;

    // shared by every host, never changed at run time
    private static readonly Material Ribbon = new("GiftRibbon", new Color(0.96f, 0.36f, 0.42f)) { Glossiness = 0.45f };
    private static readonly Material Paper = new("GiftPaper", new Color(1f, 0.84f, 0.45f)) { Glossiness = 0.3f };
    private static readonly Material Glass = new("JarGlass", new Color(0.80f, 0.92f, 0.96f)) { Glossiness = 0.9f };
    private static readonly Material Coin = new("JarCoin", new Color(1f, 0.78f, 0.25f)) { Glossiness = 0.85f, EmissionColor = new Color(0.25f, 0.18f, 0.03f) };
    private static readonly Material Label = new("JarLabel", new Color(0.97f, 0.52f, 0.45f)) { Glossiness = 0.2f };
    private static readonly Material[] SkinLooks =
    {
        new("SkinPremium", new Color(0.95f, 0.75f, 0.30f)) { Glossiness = 0.9f, EmissionColor = new Color(0.2f, 0.14f, 0.02f) },
        new("SkinPro", new Color(0.55f, 0.45f, 0.85f)) { Glossiness = 0.8f, EmissionColor = new Color(0.08f, 0.05f, 0.18f) },
    };

    /// <summary>Builds "Gift" under the main camera's node and "TipJar" with its camera in the scene.</summary>
    public static void Build(Node mainCamera)
    {
        BuildGift(mainCamera);
        BuildTipJar();
    }

    private static void BuildGift(Node mainCamera)
    {
        // the box rides with the camera, 0.8 m before it: it shows wherever the camera stands, and the camera's
        // jump to the showcase for the opening keeps it in view; its local −z faces the camera
        var gift = new Node("Gift", mainCamera);
        gift.Transform.LocalPosition = new Vector3(0f, -0.02f, 0.8f);
        gift.Transform.LocalScale = new Vector3(GiftScale);

        // child 0: the box; its child 0: the lid
        var box = new Node("Box", gift);
        var lid = new Node("Lid", box);
        Moving(lid, SalonParts.Box(new Vector3(8.6f, 1.6f, 8.6f), 0.4f), Paper, new Vector3(0f, 3.8f, 0f));
        Moving(lid, SalonParts.Box(new Vector3(1.6f, 1.7f, 8.8f), 0.3f), Ribbon, new Vector3(0f, 3.8f, 0f));
        Moving(lid, SalonParts.Box(new Vector3(8.8f, 1.7f, 1.6f), 0.3f), Ribbon, new Vector3(0f, 3.8f, 0f));
        foreach (float side in new[] { -1f, 1f })
            Moving(lid, SalonParts.Ball(1.4f, 10, 6), Ribbon, new Vector3(side * 1.3f, 5.1f, 0f), new Vector3(0f, 0f, side * -35f), new Vector3(1.2f, 0.7f, 0.6f));
        Moving(box, SalonParts.Box(new Vector3(8f, 7f, 8f), 0.3f), Paper, new Vector3(0f, -0.5f, 0f));
        Moving(box, SalonParts.Box(new Vector3(1.6f, 7.05f, 8.1f), 0.2f), Ribbon, new Vector3(0f, -0.5f, 0f));
        Moving(box, SalonParts.Box(new Vector3(8.1f, 7.05f, 1.6f), 0.2f), Ribbon, new Vector3(0f, -0.5f, 0f));
        box.SetActive(false);

        var skins = new Node("Skin", gift);
        skins.Transform.LocalPosition = new Vector3(0f, 0f, -0.28f);
        foreach (var name in SkinNames) BuildSkin(skins, name);

        var fx = new Node("OpenEffect", gift);
        fx.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 60));
        ps.StartColor = new ColorRange(new Color(1f, 0.9f, 0.45f), new Color(1f, 0.6f, 0.7f));
        ps.StartSize = new MinMax(0.012f, 0.03f);
        ps.StartLifetime = new MinMax(0.6f, 1.2f);
        ps.StartSpeed = new MinMax(0.3f, 0.7f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.03f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.Additive = true;
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
    }

    // a skin's display model: the tool's handle in the skin's colour, a steel head, a ribbon of the skin's grade
    private static void BuildSkin(Node parent, string name)
    {
        var n = new Node(name, parent);
        // about 16 cm tall at the skin's resting scale of 2, standing on the skin's origin so that it rises out of
        // the open box's top rather than through its floor
        var model = new Node("Model", n);
        model.Transform.LocalScale = new Vector3(0.6f);
        model.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        int variant = name[^1] - '0';
        var look = SkinLooks[Math.Clamp(variant - 1, 0, SkinLooks.Length - 1)];
        Moving(model, SalonParts.Cyl(0.9f, 4.2f, 12), look, new Vector3(0f, -1.6f, 0f));
        Moving(model, SalonParts.Box(new Vector3(2.8f, 2.6f, 0.6f), 0.25f), SalonParts.Chrome, new Vector3(0f, 1.9f, 0f));
        Moving(model, SalonParts.Ball(1.15f, 10, 6), look, new Vector3(0f, -3.9f, 0f));
        Moving(model, SalonParts.Cyl(1.0f, 0.5f, 12), SalonParts.Gold, new Vector3(0f, 0.45f, 0f));
        n.SetActive(false);
    }

    private static void BuildTipJar()
    {
        var jar = new Node("TipJar");
        jar.Transform.Position = JarStage;
        jar.Layer = JarLayer;
        var model = new Node("Jar", jar);
        model.Layer = JarLayer;
        var glass = SalonParts.Lathe(new[] { (0f, 0f), (0.34f, 0f), (0.40f, 0.08f), (0.42f, 0.45f), (0.36f, 0.62f), (0.26f, 0.68f), (0.28f, 0.74f), (0f, 0.74f) }, 24);
        Part(model, glass, Glass, Vector3.Zero);
        Part(model, SalonParts.Cyl(0.29f, 0.07f, 24), SalonParts.Wood, new Vector3(0f, 0.74f, 0f));
        Part(model, SalonParts.Box(new Vector3(0.18f, 0.03f, 0.02f), 0.005f), SalonParts.WoodDark, new Vector3(0f, 0.81f, 0f));
        Part(model, SalonParts.Cyl(0.425f, 0.16f, 24), Label, new Vector3(0f, 0.22f, 0f));
        // coins piled inside and one on its way in through the slot
        for (int i = 0; i < 9; i++)
        {
            float a = i * 2.4f;
            Part(model, SalonParts.Cyl(0.09f, 0.025f, 12), Coin, new Vector3(MathF.Cos(a) * 0.2f, 0.05f + i * 0.035f, MathF.Sin(a) * 0.2f - 0.18f), new Vector3(80f + i * 7f, i * 40f, 0f));
        }
        Part(model, SalonParts.Cyl(0.09f, 0.025f, 12), Coin, new Vector3(0f, 0.9f, 0f), new Vector3(90f, 0f, 0f));
        // tips that did not fit: small stacks at the jar's foot
        for (int stack = 0; stack < 3; stack++)
            for (int i = 0; i < 3 - stack / 2; i++)
                Part(model, SalonParts.Cyl(0.085f, 0.024f, 12), Coin, new Vector3(-0.3f + stack * 0.3f, 0.012f + i * 0.026f, -0.5f + (stack % 2) * 0.08f), new Vector3(0f, i * 20f, 0f));
        model.SetActive(false);

        TipJarPicture = new RenderTexture(400, 400, "TipJarPicture");
        var camNode = new Node("TipJarCamera");
        camNode.Transform.Position = JarStage + new Vector3(0f, 0.95f, -2.9f);
        camNode.Transform.EulerAngles = new Vector3(11f, 0f, 0f);
        // it draws only while the tip jar panel shows
        var cam = ToolsBuilder.PictureCamera(camNode, 30f, 0.1f, 6f, JarLayer, TipJarPicture);
        cam.Depth = -10f;
    }

    // a part that moves with its node (the box breathes, the lid lifts, the skin flies): never merged as static
    private static void Moving(Node parent, Mesh mesh, Material m, Vector3 at, Vector3 euler = default, Vector3? scale = null)
        => SalonParts.Add(parent, mesh, m, at, euler, scale).GetComponent<MeshRenderer>()!.Static = false;

    private static void Part(Node parent, Mesh mesh, Material m, Vector3 at, Vector3 euler = default)
    {
        var n = SalonParts.Add(parent, mesh, m, at, euler);
        n.Layer = JarLayer;
        n.GetComponent<MeshRenderer>()!.Static = false;
    }
}
