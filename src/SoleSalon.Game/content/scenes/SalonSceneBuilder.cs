using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Builds the salon scene ("SampleScene"): the room — a wooden floor, pastel walls with a wainscot,
/// skirting and a ceiling cornice, a window full of daylight — furnished by the salon builder, the main
/// camera, the sound node, the spot tables and photo service of the foot, and the canvas whose root carries
/// the game controller with its customer and foot templates. World units are metres; the floor lies at <see cref="FloorY"/> so that the
/// treatment chair's foot rest ends up near y = 1.8.
/// </summary>
public static class SalonSceneBuilder
{
    /// <summary>Height of the floor.</summary>
    public const float FloorY = 0.9f;
    /// <summary>Height of the ceiling.</summary>
    public const float CeilingY = 4.3f;
    /// <summary>The room's extent on x (left wall, right wall).</summary>
    public const float MinX = -8.5f, MaxX = -0.5f;
    /// <summary>The room's extent on z (front wall, back wall).</summary>
    public const float MinZ = -3.5f, MaxZ = 5.5f;
    private const float WainscotTop = FloorY + 1.05f;
    // the plank texture (eight planks) repeats every this many metres: planks 20 cm wide
    private const float PlankRepeat = 1.6f;
    private const float WindowWidth = 1.7f, WindowHeight = 2.0f, WindowBar = 0.09f;

    /// <summary>The overview camera pose (spot 0): position.</summary>
    public static readonly Vector3 OverviewPosition = new(-1.6f, 2.75f, -2.7f);
    /// <summary>The overview camera pose (spot 0): Euler angles in degrees.</summary>
    public static readonly Vector3 OverviewEuler = new(5f, -41f, 0f);

    // a warm pastel palette
    private static readonly Color WallUpper = new(0.98f, 0.86f, 0.80f);   // peach blush
    private static readonly Color WallLower = new(0.78f, 0.89f, 0.82f);   // sage mint
    private static readonly Color Trim = new(1f, 0.97f, 0.92f);           // cream
    private static readonly Color CeilingColor = new(1f, 0.97f, 0.94f);
    private static readonly Color FrameColor = new(0.99f, 0.98f, 0.95f);

    /// <summary>
    /// The colours of the window's bands beside the portrait picture: the lit cream of the ceiling at the top
    /// running down into the peach of the walls, a shade softer than the room so that the picture stands out.
    /// </summary>
    public static readonly Color BandTop = new(0.98f, 0.92f, 0.85f), BandBottom = new(0.90f, 0.73f, 0.66f);

    /// <summary>Creates the scene's nodes.</summary>
    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>
    /// <see cref="Build"/> in steps, each yield a point where the build may wait for the next frame: a background
    /// load spreads them over the frames of the loading screen.
    /// </summary>
    public static IEnumerable<object?> BuildSteps()
    {
        Light.Ambient = new Color(0.56f, 0.51f, 0.48f);
        Screen.SetBands(BandTop, BandBottom);
        var room = new Node("Room");
        BuildShell(room);
        var sun = BuildLights(room);
        BuildWindow(room, new Vector3(MinX, FloorY + 2.05f, 3.6f), sun.Transform.Forward);
        yield return null;
        SalonBuilder.Build(room);
        yield return null;
        var camera = BuildCamera();
        new Node("LanguageManager").AddComponent<LanguageManager>();
        SoundBuilder.Build();
        new Node("DiseaseTransform").AddComponent<DiseaseTransform>();
        new Node("PhotoManager").AddComponent<PhotoManager>();
        // before the canvas: the tip jar panel shows the jar's picture
        BonusModels.Build(camera);
        yield return null;
        foreach (var step in BuildController()) yield return step;
    }

    /// <summary>
    /// The tool table's positions (9 and 11 are free); the held tools and their icons join with the tool
    /// content.
    /// </summary>
    public static readonly ToolType[] ToolTable =
    {
        ToolType.Knife, ToolType.Tweezers, ToolType.Sharpener, ToolType.Pliers, ToolType.Scissors, ToolType.NailClippers,
        ToolType.Soap, ToolType.WashTool, ToolType.Cream, ToolType.None, ToolType.FootCorn_Knife, ToolType.None, ToolType.Fish,
    };

    // the canvas with its panels and, on its root, the game controller with the values the scene gives it
    private static IEnumerable<object?> BuildController()
    {
        var root = CanvasBuilder.BuildCanvas();
        foreach (var step in CanvasBuilder.BuildPanels(root)) yield return step;
        var gm = root.AddComponent<GameManager>();
        var (pos, rot) = SalonBuilder.CameraSpots();
        gm.CameraPos = pos;
        gm.CameraRot = rot;
        gm.ToolTypes = (ToolType[])ToolTable.Clone();
        gm.TutoDiseaseType = new[]
        {
            DiseaseType.FootCallus_NoPolish, DiseaseType.FootCallusAndCorn, DiseaseType.Fungus, DiseaseType.NailInflammation,
            DiseaseType.CrackedHeel, DiseaseType.GrayNail, DiseaseType.NailChaos, DiseaseType.FootCare,
        };
        yield return null;
        foreach (var step in FootBuilder.SetSceneValuesSteps(gm)) yield return step;
        yield return null;
        foreach (var step in ToolsBuilder.BuildSteps(gm)) yield return step;
        yield return null;
        foreach (var step in PeopleBuilder.BuildSteps(gm)) yield return step;
        yield return null;
        MouthBuilder.Build(gm);
        CanvasBuilder.Wire(gm);
        ExtrasSceneBuilder.Build(gm);
        CanvasBuilder.WireMissionPanels(gm);
        CanvasBuilder.WireTuto(gm);
        yield return null;
        CanvasBuilder.WireShowcase(gm, ShowcaseBuilder.Build(gm, root));
        var notices = CanvasBuilder.BuildNoticeCanvas().AddComponent<ProgressNotices>();
        notices.StartPanel = root.Find("StartPanel");
        CanvasBuilder.BuildExitCanvas();
        // customers speak through the salon's sound player
        PeopleCtrl.PlaySound = name => SoundManager._SoundManager?.PlaySound(name);
        yield return null;
        // the ad views that the salon's first frames open are made while the loading screen shows
        Vexa.ADDesktop.PrepareViews();
    }

    private static void BuildShell(Node room)
    {
        var shell = new Node("Shell", room);
        float w = MaxX - MinX, d = MaxZ - MinZ;
        float cx = (MinX + MaxX) * 0.5f, cz = (MinZ + MaxZ) * 0.5f;

        // floor: honey planks along z
        var floorMesh = MeshBuilder.Plane(w, d);
        var uv = floorMesh.UV;
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(uv[i].X * w / PlankRepeat, uv[i].Y * d / PlankRepeat);
        floorMesh.UV = uv;
        var wood = new Material("Wood") { MainTexture = ContentTextures.WoodPlanks(), Glossiness = 0.35f };
        Static(shell, "Floor", floorMesh, wood, new Vector3(cx, FloorY, cz), Vector3.Zero);

        // the ceiling faces away from every light: a little glow of its own keeps it cream, not mud
        var ceiling = new Material("Ceiling", CeilingColor) { Glossiness = 0.02f, EmissionColor = new Color(0.32f, 0.29f, 0.26f) };
        Static(shell, "Ceiling", MeshBuilder.Plane(w, d), ceiling, new Vector3(cx, CeilingY, cz), new Vector3(180f, 0f, 0f));

        var upper = new Material("WallUpper", WallUpper) { Glossiness = 0.08f };
        var lower = new Material("WallLower", WallLower) { Glossiness = 0.12f };
        var trim = new Material("Trim", Trim) { Glossiness = 0.4f };
        float upperH = CeilingY - WainscotTop, lowerH = WainscotTop - FloorY;
        // (name, centre on the wall's plane, yaw that turns the quad's face into the room, wall length)
        (string name, Vector3 at, float yaw, float length)[] walls =
        {
            ("Back", new Vector3(cx, 0f, MaxZ), 0f, w),
            ("Front", new Vector3(cx, 0f, MinZ), 180f, w),
            ("Left", new Vector3(MinX, 0f, cz), -90f, d),
            ("Right", new Vector3(MaxX, 0f, cz), 90f, d),
        };
        foreach (var (name, at, yaw, length) in walls)
        {
            var wall = new Node("Wall" + name, shell);
            var inward = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(yaw * Mathf.Deg2Rad, 0f, 0f));
            Static(wall, "Upper", MeshBuilder.Quad(length, upperH), upper, at + new Vector3(0f, WainscotTop + upperH * 0.5f, 0f), new Vector3(0f, yaw, 0f));
            Static(wall, "Wainscot", MeshBuilder.Quad(length, lowerH), lower, at + new Vector3(0f, FloorY + lowerH * 0.5f, 0f), new Vector3(0f, yaw, 0f));
            // mouldings stand slightly proud of the wall, rounded so they catch the light
            Static(wall, "ChairRail", MeshBuilder.RoundedBar(new Vector3(length, 0.07f, 0.05f), 0.02f, 2), trim,
                at + new Vector3(0f, WainscotTop, 0f) + inward * 0.02f, new Vector3(0f, yaw, 0f));
            Static(wall, "Skirting", MeshBuilder.RoundedBar(new Vector3(length, 0.16f, 0.04f), 0.015f, 2), trim,
                at + new Vector3(0f, FloorY + 0.08f, 0f) + inward * 0.015f, new Vector3(0f, yaw, 0f));
            Static(wall, "Cornice", MeshBuilder.RoundedBar(new Vector3(length, 0.14f, 0.12f), 0.05f, 3), trim,
                at + new Vector3(0f, CeilingY - 0.07f, 0f) + inward * 0.05f, new Vector3(0f, yaw, 0f));
        }
    }

    // a tall window in the left wall, its panes lit by the day outside
    private static void BuildWindow(Node room, Vector3 centre, Vector3 sunDirection)
    {
        const float width = WindowWidth, height = WindowHeight, bar = WindowBar, depth = 0.12f;
        var window = new Node("Window", room);
        window.Transform.Position = centre + new Vector3(0.02f, 0f, 0f);
        window.Transform.EulerAngles = new Vector3(0f, -90f, 0f); // its front (−z) faces into the room (+x)

        var pane = new Material("WindowPane", new Color(0.9f, 0.96f, 1f))
        {
            Mode = RenderMode.Unlit,
            MainTexture = ContentTextures.Sky(),
        };
        Static(window, "Pane", MeshBuilder.Quad(width, height), pane, Vector3.Zero, Vector3.Zero, local: true);

        var frame = new Material("WindowFrame", FrameColor) { Glossiness = 0.5f, EmissionColor = new Color(0.08f, 0.08f, 0.07f) };
        float hw = width * 0.5f, hh = height * 0.5f;
        (string name, Vector3 size, Vector3 at)[] bars =
        {
            ("Top", new Vector3(width + bar * 2f, bar, depth), new Vector3(0f, hh + bar * 0.5f, 0f)),
            ("Bottom", new Vector3(width + bar * 2f, bar, depth), new Vector3(0f, -hh - bar * 0.5f, 0f)),
            ("LeftJamb", new Vector3(bar, height, depth), new Vector3(-hw - bar * 0.5f, 0f, 0f)),
            ("RightJamb", new Vector3(bar, height, depth), new Vector3(hw + bar * 0.5f, 0f, 0f)),
            ("Mullion", new Vector3(bar * 0.6f, height, depth * 0.6f), Vector3.Zero),
            ("Transom", new Vector3(width, bar * 0.6f, depth * 0.6f), new Vector3(0f, TransomY, 0f)),
        };
        // the bars butt into each other: rounded along their length only, upright ones turned up
        foreach (var (name, size, at) in bars)
        {
            bool upright = size.Y > size.X;
            var piece = upright ? MeshBuilder.RoundedBar(new Vector3(size.Y, size.X, size.Z), 0.02f, 2) : MeshBuilder.RoundedBar(size, 0.02f, 2);
            Static(window, name, piece, frame, at + new Vector3(0f, 0f, -depth * 0.3f), upright ? new Vector3(0f, 0f, 90f) : Vector3.Zero, local: true);
        }
        Static(window, "Sill", MeshBuilder.RoundedBox(new Vector3(width + 0.4f, 0.06f, 0.28f), 0.025f, 2), frame,
            new Vector3(0f, -hh - bar - 0.02f, -0.12f), Vector3.Zero, local: true);

        // the four panes of sunlight the window throws on the floor, cast along the sun's direction
        var sun = new Material("SunPatch", new Color(1f, 0.98f, 0.9f, 0.55f)) { Mode = RenderMode.Unlit, DoubleSided = true };
        var patch = new Node("SunPatch", room);
        patch.Transform.Position = new Vector3(centre.X, FloorY + 0.004f, centre.Z);
        var r = patch.AddComponent<MeshRenderer>();
        r.Mesh = SunPatchMesh(centre, sunDirection);
        r.SharedMaterial = sun;
        r.SortingOrder = 1;
    }

    private const float TransomY = WindowHeight * 0.18f;

    // the window's panes (in the wall's z–y plane) projected onto the floor along the light
    private static Mesh SunPatchMesh(Vector3 centre, Vector3 dir)
    {
        if (dir.Y > -0.05f) dir = new Vector3(dir.X, -0.05f, dir.Z);
        float hw = WindowWidth * 0.5f, hh = WindowHeight * 0.5f, gap = WindowBar * 0.3f;
        (float z0, float z1)[] columns = { (-hw, -gap), (gap, hw) };
        (float y0, float y1)[] rows = { (-hh, TransomY - gap), (TransomY + gap, hh) };
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var (z0, z1) in columns)
            foreach (var (y0, y1) in rows)
            {
                int start = vertices.Count;
                foreach (var (z, y) in new[] { (z0, y0), (z1, y0), (z1, y1), (z0, y1) })
                {
                    // from the wall point down to the floor; local to the patch node above the window's foot
                    float above = centre.Y + y - FloorY;
                    float t = above / -dir.Y;
                    vertices.Add(new Vector3(dir.X * t, 0f, z + dir.Z * t));
                }
                triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
            }
        var mesh = new Mesh("SunPatch")
        {
            Vertices = vertices.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray(),
            UV = new Vector2[vertices.Count],
            Triangles = triangles.ToArray(),
        };
        return mesh;
    }

    private static Node BuildLights(Node room)
    {
        // daylight through the window: from the left wall, down into the room
        var sun = new Node("Directional Light");
        sun.Transform.EulerAngles = new Vector3(38f, 75f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.85f;

        // a warm round lamp under the ceiling fills the far corners
        var lampAt = new Vector3(-4.8f, CeilingY - 0.06f, 2.2f);
        var shade = new Material("LampShade", new Color(1f, 0.97f, 0.9f)) { Mode = RenderMode.Unlit };
        var lampNode = Static(room, "CeilingLamp", MeshBuilder.Cylinder(0.32f, 0.08f, 28), shade, lampAt, Vector3.Zero);
        var rim = new Material("LampRim", Trim) { Glossiness = 0.5f };
        Static(lampNode, "Rim", MeshBuilder.Cylinder(0.36f, 0.03f, 28), rim, lampAt + new Vector3(0f, 0.045f, 0f), Vector3.Zero);

        var lamp = new Node("Room Light");
        lamp.Transform.Position = lampAt + new Vector3(0f, -0.5f, 0f);
        var fill = lamp.AddComponent<Light>();
        fill.Kind = LightKind.Point;
        fill.Color = new Color(1f, 0.86f, 0.7f);
        fill.Intensity = 0.6f;
        fill.Range = 9f;
        return sun;
    }

    private static Node BuildCamera()
    {
        var node = new Node("Main Camera") { Tag = "MainCamera" };
        node.Transform.Position = OverviewPosition;
        node.Transform.EulerAngles = OverviewEuler;
        var cam = node.AddComponent<Camera>();
        // the camera spots are framed for this angle (the foot view must hold the whole tool area)
        cam.FieldOfView = 60f;
        cam.NearClip = 0.03f;
        cam.FarClip = 60f;
        cam.BackgroundColor = new Color(0.96f, 0.9f, 0.86f);
        // the tool models laid out for the tool-bar pictures are for the picture camera alone
        cam.CullingMask = ~(1 << ToolsBuilder.StageLayer);
        // the blurred copies of the salon behind the panels' frosted backgrounds
        node.AddComponent<CommandBufferBlur>();
        return node;
    }

    private static Node Static(Node parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 euler, bool local = false)
    {
        var node = new Node(name, parent);
        if (local)
        {
            node.Transform.LocalPosition = position;
            node.Transform.LocalEulerAngles = euler;
        }
        else
        {
            node.Transform.Position = position;
            node.Transform.EulerAngles = euler;
        }
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = true;
        return node;
    }
}
