using System.Numerics;
using SoleSalon.Engine;
using static SoleSalon.Game.ToolsParts;

namespace SoleSalon.Game;

/// <summary>
/// Builds the held tools (the controller's <c>Tools</c> and <c>MoreStepTool</c>), each a node with its
/// <see cref="ToolCtrl"/>, a "Center" holding three skins, a trigger "Collider", its paint sphere and
/// effects; the invisible plane that catches the tools' touch ray beside the foot; and the picture stage:
/// a model of every tool with its name, photographed by the <see cref="RenderCameraManager"/>'s camera.
/// </summary>
public static class ToolsBuilder
{
    /// <summary>The layer of the picture stage: only the picture camera draws it.</summary>
    public const int StageLayer = 12;
    /// <summary>Where the picture stage stands: under the salon's floor, out of every camera spot's sight.</summary>
    public static readonly Vector3 StagePosition = new(-4.6f, -6f, 0f);
    /// <summary>The picture camera's field of view, degrees.</summary>
    public const float PictureFieldOfView = 30f;

    /// <summary>Progress-store keys of the chosen skins, per tool (the showcase's slots).</summary>
    public static readonly IReadOnlyDictionary<ToolType, string> StoreKeys = new Dictionary<ToolType, string>
    {
        [ToolType.Knife] = "Tool0SkinA", [ToolType.FootCorn_Knife] = "Tool1SkinA", [ToolType.WashTool] = "Tool2SkinA",
        [ToolType.Soap] = "Tool2SkinB", [ToolType.Tweezers] = "Tool3SkinA", [ToolType.Scissors] = "Tool3SkinB",
        [ToolType.Sharpener] = "Tool4SkinA", [ToolType.Pliers] = "Tool5SkinA", [ToolType.NailClippers] = "Tool6SkinA",
        [ToolType.Cream] = "Tool7SkinA",
    };

    /// <summary>
    /// The name shown under each tool's picture on the tool bar. A tool of the showcase goes by its showcase
    /// name (the default skin's name, as the unlock panel and the shelf call it), so that the tool the bar hands
    /// over is the one the player unlocked; the extra care items go by the names of the showcase's bookings.
    /// </summary>
    public static readonly IReadOnlyDictionary<ToolType, string> DisplayNames = BarNames();

    private static Dictionary<ToolType, string> BarNames()
    {
        var names = new Dictionary<ToolType, string>
        {
            [ToolType.NailPolish] = "指甲油", [ToolType.Tattoo] = "纹身贴", [ToolType.Perfume] = "香水", [ToolType.Qtip] = "棉签",
            [ToolType.Fish] = "亲亲鱼",
        };
        // the skin keys say each tool's slot and part ("Tool2SkinB": slot 2, part B); the showcase builder's own
        // table is not read here, so that neither type's set-up waits for the other's
        foreach (var (tool, key) in StoreKeys)
        {
            var (a, b) = ShowcaseManager.SkinNames[key[4] - '0'];
            names[tool] = key[^1] == 'A' ? a[0] : b[0];
        }
        return names;
    }

    /// <summary>The extra care tools in the order of <c>MoreStepTool</c>: fish, polish, tattoo, perfume.</summary>
    public static readonly ToolType[] MoreStepTools = { ToolType.Fish, ToolType.NailPolish, ToolType.Tattoo, ToolType.Perfume };

    /// <summary>How much larger than life a held tool shows.</summary>
    public const float HeldScale = 1.6f;
    // the fish are drawn at the size of small ornamental fish
    private const float FishScale = 2.4f;

    // the swab takes the tool table's last position (the mouth test asks for Tools[12])
    private const int SwabPosition = 12;

    /// <summary>Creates the tools, the ray catcher and the picture stage, and hands them to the controller.</summary>
    public static void Build(GameManager gm)
    {
        foreach (var _ in BuildSteps(gm)) { }
    }

    /// <summary><see cref="Build"/> in steps: a yield after every few tools.</summary>
    public static IEnumerable<object?> BuildSteps(GameManager gm)
    {
        BuildRayCatcher();
        var tools = new Node("Tools");
        gm.Tools = new Node[gm.ToolTypes.Length];
        for (int i = 0; i < gm.ToolTypes.Length; i++)
        {
            var type = i == SwabPosition ? ToolType.Qtip : gm.ToolTypes[i];
            gm.Tools[i] = type == ToolType.None ? FreePosition(tools, i) : BuildTool(tools, type);
            if (i % 4 == 3) yield return null;
        }
        yield return null;
        var more = new Node("MoreStepTools");
        gm.MoreStepTool = MoreStepTools.Select(t => BuildTool(more, t)).ToArray();
        yield return null;

        var manager = BuildStage();
        CheckPictureSpots(manager._listCameraPos, gm);
        GlyphSet.Register(DisplayNames.Values);
        GlyphSet.Register(Enum.GetValues<ToolType>().Select(ToolCtrl.TutoTip).Append(ToolCtrl.PullTip));
    }

    /// <summary>
    /// Fails the content build, naming the tool, when a tool that some condition uses has no picture spot:
    /// its tool-bar icon could not be made.
    /// </summary>
    public static void CheckPictureSpots(IReadOnlyList<DiseaseToolsShowPosition> records, GameManager gm)
    {
        foreach (var disease in Enum.GetValues<DiseaseType>())
            foreach (var tool in gm.GetToolTypes(disease) ?? new List<ToolType>())
                if (!records.Any(r => r.toolType == tool))
                    throw new InvalidOperationException($"the tool picture camera has no spot for {tool}, which {disease} uses: its tool-bar icon could not be made");
    }

    // a free position of the tool table: an empty node that is never switched on
    private static Node FreePosition(Node parent, int position)
    {
        var n = new Node("Free" + position, parent);
        n.SetActive(false);
        return n;
    }

    // beside the foot the touch ray would find nothing and the tool would stop: a plane just behind the foot's
    // surfaces (sole and top lie between z 0.06 and 0.115) catches it over the whole treatment view
    private static void BuildRayCatcher()
    {
        var n = new Node("ToolRayCatcher") { Layer = LayerMask.NameToLayer("GetRay") };
        n.Transform.Position = new Vector3(-4.68f, 1.76f, 0.12f);
        n.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.4f, 0.002f);
    }

    // ---- one held tool ----

    private static Node BuildTool(Node parent, ToolType type)
    {
        var node = new Node(type.ToString(), parent);
        // built switched off: the controller's ChangeTool switches it on and its set-up runs then
        node.SetActive(false);
        var ctrl = node.AddComponent<ToolCtrl>();
        ctrl._ToolType = type;
        ctrl.StoreKey = StoreKeys.TryGetValue(type, out var key) ? key : "";
        // contacts of the collider below reach the tool's controller
        node.AddComponent<Rigidbody>();
        var center = Group(node, "Center");
        // the models are drawn life-size; in the hand they show a little larger, as the close-up frames them
        if (type != ToolType.Fish) center.Transform.LocalScale = new Vector3(type == ToolType.Qtip ? MouthBuilder.SwabScale : HeldScale);
        var collider = Group(node, "Collider", new Vector3(0f, 0f, 0.04f));
        var box = collider.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.012f, 0.012f, 0.08f);

        var skins = BuildVisual(center, type);
        ctrl.Skin_0 = skins[0].ToArray();
        ctrl.Skin_1 = skins[1].ToArray();
        ctrl.Skin_2 = skins[2].ToArray();

        switch (type)
        {
            case ToolType.Knife:
                ctrl.PaintTrans = new[] { -0.018f, 0f, 0.018f }.Select((x, i) => Group(center, "Probe" + i, new Vector3(x, 0f, 0f)).Transform).ToArray();
                var sphereNode = Group(node, "Paint Sphere", new Vector3(0f, 0f, 0.05f));
                // the blade's soft edge takes a little more each time it passes: stamped at even steps along
                // the way, a stroke takes the same skin however often the pointer is sampled
                Sphere(sphereNode, 0.016f, FootBuilder.ScrapeBrush).StampSpacing = SoftSetStampSpacing;
                sphereNode.SetActive(false);
                Dust(node, "DieSkinFallEffect", new Vector3(0f, -0.004f, 0.03f));
                break;
            case ToolType.Sharpener:
                // the roller reaches the skin from the nails on the top (in front of the tool's tip) to the heel,
                // and as wide as it is drawn: the last specks at a nail's rim go under it as they seem to
                Sphere(collider, 0.02f, FootBuilder.SandBrush, new Vector3(0f, 0f, 0.005f));
                Dust(node, "DieSkinFallEffect", new Vector3(0f, 0f, 0.02f));
                break;
            case ToolType.Cream:
                Sphere(collider, 0.02f, FootBuilder.CreamBrush, new Vector3(0f, 0f, 0.01f)).StampSpacing = SoftSetStampSpacing;
                break;
            case ToolType.NailPolish:
                Sphere(Group(node, "Paint Sphere", new Vector3(0f, 0f, 0.04f)), 0.01f, FootBuilder.PolishBrush).StampSpacing = SoftSetStampSpacing;
                break;
            case ToolType.WashTool:
                // the jet runs into the picture: it shows as a spray of big blue drops fanning out of the nozzle
                Spray(center, new Color(0.45f, 0.75f, 1f, 0.9f), 30f, 0.3f, 0.012f, 0.022f, 220f);
                // the jet rinses what it is aimed at, along its length: the toes' folds lie nearer than the sole,
                // and the big toe's fold, standing up highest, reaches nearest of all
                Sphere(collider, 0.015f, FootBuilder.RinseBrush, new Vector3(0f, 0f, -0.045f));
                Sphere(collider, 0.015f, FootBuilder.RinseBrush, new Vector3(0f, 0f, -0.02f));
                Sphere(collider, 0.015f, FootBuilder.RinseBrush, new Vector3(0f, 0f, 0.005f));
                Add(collider, "AimDot", Disc(0.0032f, 0f, 14), AimGreen, new Vector3(0f, 0f, -0.006f));
                break;
            case ToolType.Perfume:
                Spray(center, new Color(1f, 0.72f, 0.86f, 0.5f), 18f, 0.3f, 0.006f, 0.014f, 80f);
                break;
            case ToolType.FootCorn_Knife:
                // the aiming ring lies round the blade's tip, just in front of it (the collider reaches 4 cm into
                // the foot): so it stays in sight in front of the skin while the knife digs and turns green
                var ring = Add(collider, "Circle", Disc(0.0085f, 0.7f, 22), new Material("CornAimRing", Color.White) { Mode = RenderMode.Unlit }, new Vector3(0f, 0f, -0.042f));
                ring.GetComponent<MeshRenderer>()!.SortingOrder = 2;
                break;
            case ToolType.Qtip:
                // the swab touches with its cotton head alone: it rides on the mouth's surface, and at rest, in
                // front of the lips, it reaches no bubble
                collider.Transform.LocalPosition = new Vector3(0f, 0f, 0.002f);
                box.Size = new Vector3(0.012f, 0.012f, 0.02f);
                // in the hand the swab points into the mouth, its stick towards the viewer
                foreach (var skin in ctrl.Skin_0.Concat(ctrl.Skin_1).Concat(ctrl.Skin_2)) skin.Transform.LocalEulerAngles = MouthBuilder.SwabPokeEuler;
                BuildSamples(node);
                break;
            case ToolType.Fish:
                BuildFishTank(node, center);
                break;
        }
        return node;
    }

    /// <summary>
    /// The brushes that set a channel with a soft edge (the scraper, the cream, the polish) lay their stamps this
    /// many radii apart along their path, well within their full-strength part.
    /// </summary>
    public const float SoftSetStampSpacing = 0.15f;

    // a paint sphere that paints the treatment areas (layer "GetRay") it reaches
    private static PaintSphere Sphere(Node n, float radius, PaintBrush brush, Vector3? at = null)
    {
        if (at is { } p) n = Group(n, "Paint", p);
        var s = n.AddComponent<PaintSphere>();
        s.Radius = radius;
        s.Brush = brush;
        s.Layers = 1 << LayerMask.NameToLayer("GetRay");
        return s;
    }

    // flakes of dead skin falling off the blade or the roller
    private static void Dust(Node parent, string name, Vector3 at)
    {
        var ps = Group(parent, name, at).AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.EmissionRate = 45f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.008f;
        ps.StartSpeed = new MinMax(0.02f, 0.07f);
        ps.StartLifetime = new MinMax(0.45f, 0.9f);
        ps.StartSize = new MinMax(0.002f, 0.0045f);
        ps.StartColor = new ColorRange(new Color(1f, 0.96f, 0.86f), new Color(0.93f, 0.86f, 0.72f));
        ps.GravityModifier = 0.02f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.SizeOverLifetime = Curve.Linear(1f, 0.4f);
    }

    // the jet of water or scent, "Center/水柱", out of the nozzle towards the foot (+z)
    private static void Spray(Node center, Color c, float cone, float speed, float size0, float size1, float rate)
    {
        var ps = Group(center, "水柱", new Vector3(0f, 0f, 0.008f)).AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.EmissionRate = rate;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.0015f;
        ps.ConeAngle = cone;
        ps.StartSpeed = new MinMax(speed * 0.8f, speed * 1.2f);
        ps.StartLifetime = new MinMax(0.1f, 0.16f);
        ps.StartSize = new MinMax(size0, size1);
        ps.StartColor = new ColorRange(c, c.WithAlpha(c.A * 0.6f));
        ps.SimulationSpace = ParticleSpace.World;
        ps.SizeOverLifetime = Curve.Linear(0.6f, 1.4f);
    }

    /// <summary>The colours of the sample the swab takes off the mouth, one per dot shown on its cotton.</summary>
    internal static readonly Color[] SwabSampleTints = { new(0.95f, 0.75f, 0.3f), new(0.9f, 0.55f, 0.5f), new(0.75f, 0.8f, 0.4f) };
    /// <summary>Radius of a sample dot on the swab's cotton (life size; the cotton is 4.5 mm thick).</summary>
    internal const float SwabSampleRadius = 0.0026f;

    // the swab's samples: dots of colour on the side of its cotton head that the mouth table's camera sees,
    // shown one by one as it takes them
    private static void BuildSamples(Node swab)
    {
        var sample = Group(swab, "Sample");
        var head = Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(MouthBuilder.SwabPokeEuler));
        var towardsViewer = new Vector3(0f, 0.26f, -0.97f);
        var side = Vector3.Normalize(towardsViewer - Vector3.Dot(towardsViewer, head) * head);
        for (int i = 0; i < SwabSampleTints.Length; i++)
        {
            // along the cotton from its tip, half sunk into its surface so that it reads as a smear on the cotton
            var at = -head * (MouthBuilder.SwabScale * (0.001f + 0.004f * i)) + side * (MouthBuilder.SwabScale * 0.0036f);
            var dot = Add(sample, "Sample" + i, Ball(SwabSampleRadius * MouthBuilder.SwabScale, 8, 5), new Material("SwabSample" + i, SwabSampleTints[i]) { Glossiness = 0.6f }, at);
            dot.SetActive(false);
        }
    }

    // the fish spa: a glass tank over the foot's top, ten fish, and their follow points under "Center"
    private static void BuildFishTank(Node node, Node center)
    {
        // the follow points around the pointer come first under Center: fish i follows child i
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f * Mathf.Deg2Rad, r = i % 2 == 0 ? 0.022f : 0.012f;
            // Center sinks to the skin while following (z 0.1): the points hold the fish just in front of it
            Group(center, "Follow" + i, new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, -0.035f));
        }
        // the fish nibble where they gather: the dead skin under them is painted away
        // the school swims a little in front of the skin: the bite reaches back onto it
        Sphere(Group(center, "Bite", new Vector3(0f, 0f, -0.05f)), 0.032f, FootBuilder.NibbleBrush);

        var tank = Group(node, "Tank");
        float x0 = -0.205f, x1 = 0.215f, y0 = -0.335f, y1 = 0.165f;
        var water = Clear("TankWater", new Color(0.55f, 0.82f, 0.95f, 0.16f), 0.9f);
        Add(tank, "Water", MeshBuilder.Quad(x1 - x0, y1 - y0), water, new Vector3((x0 + x1) / 2, (y0 + y1) / 2, -0.012f)).GetComponent<MeshRenderer>()!.SortingOrder = 1;
        var rim = ToolsParts.Clear("TankRim", new Color(0.85f, 0.95f, 1f, 0.7f), 0.95f);
        Add(tank, "RimTop", RBar(new Vector3(x1 - x0 + 0.012f, 0.008f, 0.01f), 0.003f, 1), rim, new Vector3((x0 + x1) / 2, y1, -0.012f));
        Add(tank, "RimBottom", RBar(new Vector3(x1 - x0 + 0.012f, 0.008f, 0.01f), 0.003f, 1), rim, new Vector3((x0 + x1) / 2, y0, -0.012f));
        Add(tank, "RimLeft", RBar(new Vector3(y1 - y0, 0.008f, 0.01f), 0.003f, 1), rim, new Vector3(x0, (y0 + y1) / 2, -0.012f), new Vector3(0f, 0f, 90f));
        Add(tank, "RimRight", RBar(new Vector3(y1 - y0, 0.008f, 0.01f), 0.003f, 1), rim, new Vector3(x1, (y0 + y1) / 2, -0.012f), new Vector3(0f, 0f, 90f));
        // pebbles and a water plant in the corners, bubbles rising
        var pebbles = new[] { Cream, Grit, White, Sky };
        for (int i = 0; i < 9; i++)
            Add(tank, "Pebble" + i, Ball(0.007f + 0.002f * (i % 3), 8, 5), pebbles[i % pebbles.Length], new Vector3(x0 + 0.02f + i * 0.012f, y0 + 0.01f, 0.0f), default, new Vector3(1.3f, 0.8f, 1f));
        for (int i = 0; i < 4; i++)
            Add(tank, "Weed" + i, Capsule(0.003f, 0.05f + 0.015f * i, 6), Leaf, new Vector3(x1 - 0.025f - i * 0.007f, y0 + 0.03f + 0.007f * i, 0f), new Vector3(0f, 0f, -12f + 9f * i));
        for (int i = 0; i < 5; i++)
            Add(tank, "Bubble" + i, Ball(0.002f + 0.0008f * i, 8, 5), Foam, new Vector3(x1 - 0.04f + 0.004f * (i % 2), y0 + 0.09f + i * 0.03f, -0.005f));
        // the tank stays where the tool rests (the fish tool is never dragged): its parts are drawn merged
        foreach (var r in tank.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = true;
    }

    // ---- the looks: three skins under Center, the moving parts named as the tool control finds them ----

    internal static List<Node>[] BuildVisual(Node center, ToolType type)
    {
        var skins = new[] { new List<Node>(), new List<Node>(), new List<Node>() };
        void Skins(Node parent, ToolSkin[] looks, Action<Node, ToolSkin> build)
        {
            for (int k = 0; k < 3; k++)
            {
                var n = Group(parent, "Skin_" + k);
                build(n, looks[k]);
                skins[k].Add(n);
            }
        }
        // a pair of parts turning about a hinge in the picture plane: the node's local y is the picture's z
        (Node, Node) Hinged(string group, string a, string b, float below, Vector3 restA, Vector3 restB)
        {
            var g = Group(center, group, default, new Vector3(90f, 0f, 0f));
            var na = Group(g, a, new Vector3(0f, 0f, below), restA);
            var nb = Group(g, b, new Vector3(0f, 0f, below), restB);
            return (Group(na, "Shape", default, new Vector3(-90f, 0f, 0f)), Group(nb, "Shape", default, new Vector3(-90f, 0f, 0f)));
        }

        switch (type)
        {
            case ToolType.Knife:
                Skins(center, ToolsModels.Scraper, ToolsModels.ScraperLook);
                break;
            case ToolType.FootCorn_Knife:
                Skins(center, ToolsModels.CornKnife, (n, s) =>
                {
                    ToolsModels.CornKnifeHalf(Group(n, "A"), s, -1f);
                    ToolsModels.CornKnifeHalf(Group(n, "B"), s, 1f);
                    ToolsModels.CornKnifeGrip(n, s);
                });
                break;
            case ToolType.Sharpener:
                Skins(center, ToolsModels.FootFile, ToolsModels.FootFileLook);
                break;
            case ToolType.Pliers:
            {
                var (one, two) = Hinged("Pliers", "Pliers_1", "Pliers_2", 0.036f, new Vector3(-0.3f, -3f, 0.2f), new Vector3(0.3f, 3f, 0.2f));
                Skins(one, ToolsModels.Nippers, (n, s) => ToolsModels.NipperArm(n, s, 1f));
                Skins(two, ToolsModels.Nippers, (n, s) => ToolsModels.NipperArm(n, s, -1f));
                Skins(Group(center, "Hinge", new Vector3(0f, -0.036f, 0f)), ToolsModels.Nippers, ToolsModels.NipperHinge);
                break;
            }
            case ToolType.Scissors:
            {
                var (one, two) = Hinged("Scissors", "Scissors_1", "Scissors_2", 0.042f, new Vector3(0f, -9f, 0f), new Vector3(0f, 9f, 0f));
                Skins(one, ToolsModels.CuticleScissors, (n, s) => ToolsModels.ScissorBlade(n, s, 1f));
                Skins(two, ToolsModels.CuticleScissors, (n, s) => ToolsModels.ScissorBlade(n, s, -1f));
                Skins(Group(center, "Screw", new Vector3(0f, -0.042f, -0.003f)), ToolsModels.CuticleScissors,
                    (n, s) => Add(n, "Screw", Rod(0.0026f, 0.008f, 10), s.Accent, Vector3.Zero, new Vector3(90f, 0f, 0f)));
                break;
            }
            case ToolType.NailClippers:
            {
                var (body, up) = Hinged("NailClippers", "Body", "Up", 0.062f, Vector3.Zero, Vector3.Zero);
                Skins(body, ToolsModels.Clippers, ToolsModels.ClipperBody);
                Skins(up, ToolsModels.Clippers, ToolsModels.ClipperUpper);
                break;
            }
            case ToolType.Tweezers:
                Skins(center, ToolsModels.SlantTweezers, ToolsModels.TweezersLook);
                break;
            case ToolType.Soap:
                Skins(center, ToolsModels.SoapBar, ToolsModels.SoapLook);
                break;
            case ToolType.WashTool:
                Skins(center, ToolsModels.Rinser, ToolsModels.RinserLook);
                break;
            case ToolType.Cream:
                Skins(center, ToolsModels.CreamTube, ToolsModels.CreamLook);
                break;
            case ToolType.NailPolish:
                Skins(center, ToolsModels.PolishBrush, ToolsModels.PolishLook);
                break;
            case ToolType.Tattoo:
            {
                int k = 0;
                Skins(center, ToolsModels.Sticker, (n, s) => ToolsModels.StickerLook(n, s, ToolsModels.StickerMotif(k++, s.Handle.Color)));
                break;
            }
            case ToolType.Perfume:
                Skins(center, ToolsModels.Atomiser, ToolsModels.AtomiserLook);
                break;
            case ToolType.Qtip:
                Skins(center, ToolsModels.Swab, ToolsModels.SwabLook);
                break;
            case ToolType.Fish:
            {
                // the school swims a little in front of the foot's top, which rises to z 0.06
                var school = Group(center.Parent!, "Fishs", new Vector3(0f, 0f, -0.025f));
                for (int i = 0; i < 10; i++)
                {
                    var fish = Group(school, "Fish" + i);
                    // child 0 is the tail: its beat is a tween of its own
                    var tail = Group(fish, "Tail", new Vector3(0f, 0.009f * FishScale, 0f));
                    Skins(tail, ToolsModels.Goldfish, ToolsModels.FishTail);
                    Skins(fish, ToolsModels.Goldfish, ToolsModels.FishBody);
                    foreach (var look in tail.Children.Concat(fish.Children.Skip(1))) look.Transform.LocalScale = new Vector3(FishScale);
                }
                // seventy small parts swimming: drawn merged, one mesh per material
                Group(center.Parent!, "FishsMerged").AddComponent<MergedMovingParts>().Source = "Fishs";
                break;
            }
        }
        return skins;
    }

    // ---- the picture stage ----

    private static RenderCameraManager BuildStage()
    {
        var stage = new Node("ToolRenderStage");
        stage.Transform.Position = StagePosition;
        var order = new[]
        {
            ToolType.Knife, ToolType.FootCorn_Knife, ToolType.Sharpener, ToolType.Pliers, ToolType.Scissors, ToolType.NailClippers,
            ToolType.Tweezers, ToolType.Soap, ToolType.WashTool, ToolType.Cream, ToolType.Fish, ToolType.NailPolish, ToolType.Tattoo,
            ToolType.Perfume, ToolType.Qtip,
        };
        var models = new List<Node>();
        for (int i = 0; i < order.Length; i++)
        {
            var model = Group(stage, order[i] + "Model", new Vector3(i * 0.4f, 0f, 0f));
            model.AddComponent<ToolNames>().Name = DisplayNames[order[i]];
            var center = Group(model, "Center", default, new Vector3(0f, 0f, order[i] == ToolType.Fish ? 0f : -32f));
            if (order[i] == ToolType.Fish) StageFish(center);
            else
            {
                var skins = BuildVisual(center, order[i]);
                foreach (var n in skins[1].Concat(skins[2])) n.SetActive(false);
            }
            models.Add(model);
        }

        var manager = new Node("RenderCameraManager").AddComponent<RenderCameraManager>();
        // only its one-shot renders draw: switched on it would draw every frame
        var cam = PictureCamera(new Node("ToolRenderCamera"), PictureFieldOfView, 0.02f, 3f, StageLayer, null);
        manager._toolRenderCamera = cam;

        for (int i = 0; i < order.Length; i++)
        {
            var b = Bounds(models[i]);
            float half = MathF.Max(b.Extents.X, b.Extents.Y) * 1.18f;
            float distance = half / MathF.Tan(PictureFieldOfView * 0.5f * Mathf.Deg2Rad) + b.Extents.Z;
            var pose = Group(stage, "Pose" + order[i]);
            pose.Transform.Position = b.Center - new Vector3(0f, 0f, distance);
            manager._listCameraPos.Add(new DiseaseToolsShowPosition { toolType = order[i], transform = pose.Transform, Target = i });
        }

        // the stage never moves: its meshes merge, and only the picture camera sees its layer
        foreach (var r in stage.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = true;
        foreach (var n in Descendants(stage)) n.Layer = StageLayer;
        return manager;
    }

    // the fish's picture: three of them around a pebble
    private static void StageFish(Node center)
    {
        (float x, float y, float yaw)[] at = { (-0.012f, 0.01f, -60f), (0.014f, 0.004f, 40f), (0f, -0.016f, 170f) };
        for (int i = 0; i < at.Length; i++)
        {
            var fish = Group(center, "Fish" + i, new Vector3(at[i].x, at[i].y, 0f), new Vector3(0f, 0f, at[i].yaw));
            var look = ToolsModels.Goldfish[i % 3];
            ToolsModels.FishTail(Group(fish, "Tail", new Vector3(0f, 0.009f, 0f)), look);
            ToolsModels.FishBody(fish, look);
        }
        Add(center, "Water", Disc(0.034f, 0f, 24), Clear("StageWater", new Color(0.55f, 0.82f, 0.95f, 0.35f)), new Vector3(0f, 0f, 0.006f));
    }

    private static Bounds Bounds(Node root)
    {
        // the scene is still being built: nothing is active in the hierarchy yet, so go by the nodes' own switches
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => Shown(r.Node, root)).ToList();
        var b = renderers[0].WorldBounds;
        var min = b.Min;
        var max = b.Max;
        foreach (var r in renderers)
        {
            min = Vector3.Min(min, r.WorldBounds.Min);
            max = Vector3.Max(max, r.WorldBounds.Max);
        }
        return new Bounds(min, max);
    }

    private static bool Shown(Node n, Node root)
    {
        for (var p = n; p != null; p = p == root ? null : p.Parent)
            if (!p.ActiveSelf) return false;
        return true;
    }

    private static IEnumerable<Node> Descendants(Node n)
    {
        yield return n;
        foreach (var c in n.Children)
            foreach (var d in Descendants(c)) yield return d;
    }

    /// <summary>
    /// A camera that draws one layer into a picture (a render texture, or one-shot renders) on a clear background;
    /// it is switched off, and whoever shows its picture switches it on while the picture is in view.
    /// </summary>
    internal static Camera PictureCamera(Node node, float fieldOfView, float near, float far, int layer, RenderTexture? target)
    {
        var cam = node.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClip = near;
        cam.FarClip = far;
        cam.CullingMask = 1 << layer;
        cam.BackgroundColor = new Color(1f, 1f, 1f, 0f);
        cam.TargetTexture = target;
        cam.Enabled = false;
        return cam;
    }
}
