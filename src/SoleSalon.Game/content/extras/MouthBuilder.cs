using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Builds the mouth test's content: the mouth template "Mouth" (its "Model" — face, lips and the inside of the
/// mouth with teeth and tongue, drawn with the customers' skin atlas so that one skin material colours it —
/// the "Sample" of small bubbles on the tongue, each a contact area tagged "Disease", and the "FinishEffect"
/// sparkle), the swab bottle "Qtip_Bottle" on the mouth table (a sample tube with its cap "Bottle/Up" and the
/// swab "Qtip" that goes into it), and the start panel's button that starts the test.
/// Mouth space: the opening's centre at the origin, the lips' ring in the z = 0 plane, the face turned to −z.
/// </summary>
public static class MouthBuilder
{
    /// <summary>Where the mouth's opening is centred: inside the swab's box, just beyond its rest position.</summary>
    public static readonly Vector3 MouthPosition = new(-4.80f, 3.21f, -0.764f);
    // the bottle's neck runs along this direction from the neck into the tube (the swab's last move)
    internal static readonly Vector3 IntoBottle = Vector3.Normalize(GameManager.QtipInBottle - GameManager.QtipAboveBottle);

    /// <summary>
    /// Scale of the swab bottle. The swab's path into it is fixed in the bottle's own units, and the swab is handed
    /// over at local scale 1: so the held swab is drawn this much larger than the other tools, and the bottle
    /// grows with it. A larger swab reads better from the mouth table's camera, which stands further off than the foot's.
    /// </summary>
    public const float BottleScale = 1.4f;
    /// <summary>How much larger than life the swab shows in the hand (and at the hand-over into the bottle).</summary>
    public const float SwabScale = ToolsBuilder.HeldScale * BottleScale;
    // the bottom of the sample tube, standing on its stand on the mouth table right of the mouth
    private static readonly Vector3 TubeBottom = new(-4.6658f, 3.0003f, -0.83f);
    private const float TubeLength = 0.074f;
    /// <summary>Where the swab bottle's neck is: the tube's length up from its bottom, along its lean.</summary>
    public static readonly Vector3 BottlePosition = TubeBottom - IntoBottle * (TubeLength * BottleScale);
    /// <summary>The start panel's mouth-test button.</summary>
    public const string ButtonPath = "StartPanel/CheckMouthButton";
    /// <summary>Bubbles in the sample (the test ends at <see cref="Mouth.BubblesToFinish"/>).</summary>
    public const int BubbleCount = 28;

    /// <summary>
    /// The held swab points into the mouth along this direction (its head ahead, the stick towards the
    /// viewer): turned by the bottle's swab turn it runs down the bottle's neck, so the swab slides in head first.
    /// </summary>
    public static readonly Vector3 SwabPokeEuler = PokeEuler();


    // the skin atlas: texel 0 takes the skin tone, texel 1 is white; vertex colours tint both
    private static readonly Vector2 SkinUv = new(0.25f, 0.5f), PlainUv = new(0.75f, 0.5f);

    private static readonly Color LipTint = new(0.93f, 0.58f, 0.58f);
    private static readonly Color Nostril = new(0.45f, 0.3f, 0.3f);
    private static readonly Color Throat = new(0.26f, 0.05f, 0.08f);
    private static readonly Color CheekInside = new(0.72f, 0.27f, 0.3f);
    private static readonly Color TongueColor = new(0.95f, 0.5f, 0.55f);
    private static readonly Color ToothColor = new(0.99f, 0.97f, 0.92f);
    private static readonly Color GumColor = new(0.93f, 0.5f, 0.55f);

    // the lips' ring (the tube's centre line) and the tongue
    private const float LipA = 0.118f, LipB = 0.078f;
    private static readonly Vector3 TongueCentre = new(0f, -0.03f, 0.05f);
    private static readonly Vector3 TongueSize = new(0.082f, 0.024f, 0.07f);
    private static readonly Vector3 TongueTurn = new(-50f, 0f, 0f);

    /// <summary>Builds the template, the bottle and the button's binding, and hands them to the controller.</summary>
    public static void Build(GameManager gm)
    {
        CanvasBuilder.BuildMouthTestPanel(gm.Node);
        gm.MouthTemplate = BuildTemplate(gm.People_White);
        gm.Qtip_Bottle = BuildBottle();
        var button = gm.Node.Find(ButtonPath)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"the canvas has no button '{ButtonPath}'");
        button.OnClick.AddListener(gm.StartButtonFunction_CheckMouth);
    }

    // ---- the mouth ----

    /// <summary>The mouth template (outside the scene), drawn with <paramref name="skin"/> until its set-up picks the customer's.</summary>
    public static Node BuildTemplate(Material skin)
    {
        var root = Node.CreateTemplate("Mouth");
        root.Transform.Position = MouthPosition;
        root.AddComponent<Mouth>();

        var model = new Node("Model", root);
        int getRay = LayerMask.NameToLayer("GetRay");
        foreach (var (name, mesh) in new[] { ("Face", FaceMesh()), ("Lips", LipsMesh()), ("Inside", InsideMesh()) })
        {
            // the swab's rays run over the mouth's surfaces: they carry the layer the held tools cast on
            var part = new Node(name, model) { Layer = getRay };
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = skin;
            part.AddComponent<MeshCollider>().Mesh = mesh;
        }

        BuildSample(root);
        BuildFinishEffect(root);
        return root;
    }

    // the bubbles lie on the tongue's upper side in a loose grid, each a sphere of radius 1 that the set-up scales
    private static void BuildSample(Node root)
    {
        var sample = new Node("Sample", root);
        var mesh = MeshBuilder.Sphere(1f, 10, 7);
        mesh.Name = "SampleBubble";
        var material = new Material("SampleBubble", new Color(0.97f, 0.98f, 0.9f, 0.82f))
        {
            Mode = RenderMode.Transparent,
            Glossiness = 0.9f,
            EmissionColor = new Color(0.22f, 0.22f, 0.2f),
        };
        int layer = LayerMask.NameToLayer("Disease");
        foreach (var (at, normal) in BubbleSpots())
        {
            var b = new Node("Bubble" + sample.Children.Count, sample) { Tag = "Disease", Layer = layer };
            // half of the bubble stands out of the tongue
            b.Transform.LocalPosition = at + normal * 0.004f;
            b.Transform.LocalScale = new Vector3((Mouth.BubbleScaleMin + Mouth.BubbleScaleMax) * 0.5f);
            var r = b.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            b.AddComponent<SphereCollider>().Radius = 1f;
        }
    }

    /// <summary>The bubbles' places on the tongue's upper surface (mouth space) with the surface's outward normal there.</summary>
    internal static List<(Vector3 At, Vector3 Normal)> BubbleSpots()
    {
        var spots = new List<(Vector3, Vector3)>();
        var turn = Euler.ToQuaternion(TongueTurn);
        var jitter = new Random(5);
        const int columns = 7, rows = 4;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < columns; i++)
            {
                float u = -0.057f + 0.114f * i / (columns - 1) + (float)(jitter.NextDouble() - 0.5) * 0.008f + (j % 2 == 0 ? 0f : 0.006f);
                float w = -0.028f + 0.062f * j / (rows - 1) + (float)(jitter.NextDouble() - 0.5) * 0.008f;
                float e = 1f - Sq(u / TongueSize.X) - Sq(w / TongueSize.Z);
                if (e < 0.05f) continue;
                var local = new Vector3(u, TongueSize.Y * MathF.Sqrt(e), w);
                // the ellipsoid's normal: the gradient of its equation
                var n = Vector3.Normalize(new Vector3(u / Sq(TongueSize.X), local.Y / Sq(TongueSize.Y), w / Sq(TongueSize.Z)));
                spots.Add((TongueCentre + Vector3.Transform(local, turn), Vector3.Transform(n, turn)));
            }
        return spots;
    }

    private static void BuildFinishEffect(Node root)
    {
        var n = new Node("FinishEffect", root);
        n.Transform.LocalPosition = new Vector3(0f, -0.01f, 0.01f);
        var ps = n.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 70));
        ps.Bursts.Add(new ParticleBurst(0.25f, 40));
        ps.StartColor = new ColorRange(new Color(0.75f, 0.95f, 1f), new Color(1f, 0.95f, 0.7f));
        ps.StartSize = new MinMax(0.008f, 0.02f);
        ps.StartLifetime = new MinMax(0.6f, 1.2f);
        ps.StartSpeed = new MinMax(0.12f, 0.3f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.07f;
        ps.GravityModifier = -0.01f;
        ps.Additive = true;
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
    }

    // the face round the mouth: a gently domed oval from the lips out to the cheeks and chin, and the nose above
    private static Mesh FaceMesh()
    {
        var m = new MeshParts();
        const int seg = 48, rings = 7;
        const float a = LipA + 0.014f, b = LipB + 0.012f;   // under the lips' outer edge
        const float halfWidth = 0.19f, top = 0.25f, chin = 0.175f;
        int first = m.Count;
        for (int k = 0; k <= rings; k++)
        {
            float s = (float)k / rings;
            for (int i = 0; i < seg; i++)
            {
                float t = MathF.Tau * i / seg;
                float c = MathF.Cos(t), sn = MathF.Sin(t);
                var inner = new Vector2(a * c, b * sn);
                var outer = new Vector2(halfWidth * c, (sn > 0f ? top : chin) * sn);
                var p = Vector2.Lerp(inner, outer, s);
                // the face recedes towards its edge; the chin rounds forward a little
                float z = 0.004f + 0.075f * s * s - (sn < 0f ? 0.012f * s * (1f - s) * -sn : 0f);
                m.Vertex(new Vector3(p, z), SkinUv, Color.White);
            }
        }
        for (int k = 0; k < rings; k++)
            for (int i = 0; i < seg; i++)
            {
                int i1 = (i + 1) % seg;
                m.Quad(first + k * seg + i, first + k * seg + i1, first + (k + 1) * seg + i1, first + (k + 1) * seg + i);
            }
        m.Orient(first, m.Count, _ => new Vector3(0f, 0f, -1f));
        // the nose's tip and wings, and two nostrils under it
        m.Add(MeshBuilder.Sphere(0.5f, 16, 10), Matrix4x4.CreateScale(0.085f, 0.07f, 0.085f) * Matrix4x4.CreateTranslation(0f, 0.178f, 0.012f), SkinUv, Color.White);
        foreach (float side in new[] { -1f, 1f })
        {
            m.Add(MeshBuilder.Sphere(0.5f, 12, 8), Matrix4x4.CreateScale(0.05f, 0.045f, 0.05f) * Matrix4x4.CreateTranslation(side * 0.036f, 0.162f, 0.03f), SkinUv, Color.White);
            m.Add(MeshBuilder.Sphere(0.5f, 8, 6), Matrix4x4.CreateScale(0.02f, 0.009f, 0.018f) * Matrix4x4.CreateTranslation(side * 0.019f, 0.146f, 0.0f), SkinUv, Nostril);
        }
        return m.Build("MouthFace", null);
    }

    // the lips: a tube round the opening, thin at the corners, full in the middle, the upper one with its bow
    private static Mesh LipsMesh()
    {
        var m = new MeshParts();
        const int seg = 64, tube = 10;
        for (int i = 0; i < seg; i++)
        {
            float t = MathF.Tau * i / seg;
            float c = MathF.Cos(t), s = MathF.Sin(t);
            var centre = new Vector3(LipA * c, LipB * s, 0f);
            // the bow: the upper lip dips at its middle
            if (s > 0f) centre.Y -= 0.009f * MathF.Exp(-Sq((t - MathF.PI / 2f) / 0.22f));
            float r = 0.008f + (s < 0f ? 0.017f : 0.013f) * MathF.Pow(MathF.Abs(s), 0.7f);
            var outward = Vector3.Normalize(new Vector3(c / LipA, s / LipB, 0f));
            for (int k = 0; k < tube; k++)
            {
                float phi = MathF.Tau * k / tube;
                // flattened front to back, rounder towards the viewer
                var p = centre + outward * (MathF.Cos(phi) * r) + new Vector3(0f, 0f, -MathF.Sin(phi) * r * 1.1f);
                m.Vertex(p, SkinUv, LipTint);
            }
        }
        for (int i = 0; i < seg; i++)
            for (int k = 0; k < tube; k++)
            {
                int i1 = (i + 1) % seg, k1 = (k + 1) % tube;
                m.Quad(i * tube + k, i1 * tube + k, i1 * tube + k1, i * tube + k1);
            }
        return m.Build("MouthLips", v =>
        {
            // outward from the tube's centre line
            float t = MathF.Atan2(v.Y / LipB, v.X / LipA);
            var centre = new Vector3(LipA * MathF.Cos(t), LipB * MathF.Sin(t), 0f);
            return v - centre;
        });
    }

    // the inside: a deep bowl darkening towards the throat, gums and two rows of teeth, and the tongue
    private static Mesh InsideMesh()
    {
        var m = new MeshParts();
        const int seg = 36, rings = 10;
        var bowl = new Vector3(LipA - 0.006f, LipB - 0.004f, 0.11f);
        for (int k = 0; k <= rings; k++)
        {
            float depth = (float)k / rings; // 0 at the lips, 1 at the back
            float ring = MathF.Sqrt(1f - depth * depth);
            for (int i = 0; i < seg; i++)
            {
                float t = MathF.Tau * i / seg;
                var p = new Vector3(bowl.X * ring * MathF.Cos(t), bowl.Y * ring * MathF.Sin(t), 0.004f + bowl.Z * depth);
                m.Vertex(p, PlainUv, Color.Lerp(CheekInside, Throat, MathF.Pow(depth, 0.7f)));
            }
        }
        for (int k = 0; k < rings; k++)
            for (int i = 0; i < seg; i++)
            {
                int i1 = (i + 1) % seg;
                m.Quad(k * seg + i, k * seg + i1, (k + 1) * seg + i1, (k + 1) * seg + i);
            }
        // the bowl is seen from inside: its faces turn to the opening
        m.Orient(0, m.Count, v => new Vector3(-v.X, -v.Y, -(v.Z - 0.004f) * 0.6f));

        // gums and teeth: eight teeth on top, eight below, the front ones the largest
        var tooth = MeshBuilder.RoundedBox(Vector3.One, 0.3f, 2);
        foreach (var (y, gumY, height, back) in new[] { (0.05f, 0.064f, 0.03f, 1f), (-0.052f, -0.064f, 0.024f, -1f) })
        {
            m.Add(MeshBuilder.Capsule(0.5f, 2f, 16, 3), Matrix4x4.CreateScale(0.016f, 0.1f, 0.02f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, gumY, 0.02f), PlainUv, GumColor);
            for (int i = 0; i < 8; i++)
            {
                float x = -0.077f + 0.154f * i / 7f;
                float front = 1f - MathF.Abs(x) / 0.1f;
                float w = 0.016f + 0.007f * front, h = height * (0.8f + 0.25f * front);
                float z = 0.012f + 0.05f * Sq(x / 0.1f);
                float yaw = -x / 0.1f * 35f * Mathf.Deg2Rad;
                // each tooth stands on its gum: a shorter one is shifted towards it
                var place = Matrix4x4.CreateScale(w, h, 0.011f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, y + back * (height - h) * 0.5f, z);
                m.Add(tooth, place, PlainUv, ToothColor);
            }
        }

        // the tongue: a flattened, tipped ellipsoid whose upper side faces the viewer, a groove down its middle
        var turn = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(TongueTurn));
        int tongueFirst = m.Count;
        m.Add(MeshBuilder.Sphere(1f, 24, 16), Matrix4x4.CreateScale(TongueSize) * turn * Matrix4x4.CreateTranslation(TongueCentre), PlainUv, TongueColor);
        for (int i = tongueFirst; i < m.Count; i++)
        {
            var local = Vector3.Transform(m.Position(i) - TongueCentre, Quaternion.Inverse(Euler.ToQuaternion(TongueTurn)));
            float groove = 0.006f * MathF.Exp(-Sq(local.X / 0.012f)) * (local.Y > 0f ? 1f : 0f);
            var lowered = new Vector3(local.X, local.Y - groove, local.Z);
            m.SetPosition(i, TongueCentre + Vector3.Transform(lowered, Euler.ToQuaternion(TongueTurn)));
            // a little lighter on top
            float lift = Math.Clamp(local.Y / TongueSize.Y, 0f, 1f);
            m.SetColor(i, Color.Lerp(TongueColor * 0.85f, TongueColor, 0.4f + 0.6f * lift).WithAlpha(1f));
        }
        return m.Build("MouthInside", null);
    }

    // ---- the swab bottle ----

    /// <summary>The swab bottle in the scene (hidden until the swab goes into it): "Bottle" with "Up", and "Qtip".</summary>
    public static Node BuildBottle()
    {
        var root = new Node("Qtip_Bottle");
        root.Transform.Position = BottlePosition;
        root.Transform.LocalScale = new Vector3(BottleScale);
        var bottle = new Node("Bottle", root);
        // the tube leans along the swab's way in: its mouth at the bottle's origin, its bottom down the neck's line
        var lean = new Vector3(0f, 0f, MathF.Atan2(IntoBottle.X, -IntoBottle.Y) * Mathf.Rad2Deg);
        var tube = ToolsParts.Group(bottle, "Tube", Vector3.Zero, lean);
        var glass = ToolsParts.Clear("SampleTubeGlass", new Color(0.88f, 0.95f, 1f, 0.35f), 0.95f);
        ToolsParts.Add(tube, "Glass", ToolsParts.Lathe(new[] { (0f, -TubeLength), (0.006f, -0.072f), (0.0095f, -0.066f), (0.0105f, -0.058f), (0.0105f, 0f), (0f, 0f) }, 18), glass, Vector3.Zero)
            .GetComponent<MeshRenderer>()!.SortingOrder = 1;
        ToolsParts.Add(tube, "Medium", ToolsParts.Lathe(new[] { (0f, -0.071f), (0.0055f, -0.07f), (0.0088f, -0.064f), (0.0092f, -0.056f), (0f, -0.056f) }, 14),
            new Material("SampleMedium", new Color(1f, 0.62f, 0.72f)) { Glossiness = 0.7f }, Vector3.Zero);
        ToolsParts.Add(tube, "Label", ToolsParts.Rod(0.0108f, 0.022f, 18), new Material("SampleLabel", new Color(1f, 0.99f, 0.96f)) { Glossiness = 0.1f }, new Vector3(0f, -0.032f, 0f));
        ToolsParts.Add(tube, "Stripe", ToolsParts.Rod(0.0109f, 0.004f, 18), ToolsParts.Coral, new Vector3(0f, -0.026f, 0f));
        ToolsParts.Add(tube, "Rim", ToolsParts.Rod(0.0118f, 0.003f, 18), ToolsParts.White, new Vector3(0f, -0.0015f, 0f));

        // the cap sits over the tube's mouth; it lifts straight up and slides aside
        var cap = new Node("Up", bottle);
        var capShape = ToolsParts.Group(cap, "Shape", Vector3.Zero, lean);
        ToolsParts.Add(capShape, "Cap", ToolsParts.Lathe(new[] { (0f, -0.004f), (0.0128f, -0.004f), (0.0132f, 0.012f), (0.011f, 0.016f), (0f, 0.016f) }, 18), ToolsParts.Teal, Vector3.Zero);
        for (int i = 0; i < 3; i++)
            ToolsParts.Add(capShape, "Ridge" + i, ToolsParts.Rod(0.0136f, 0.0015f, 18), ToolsParts.Mint, new Vector3(0f, 0.002f + 0.004f * i, 0f));

        // the swab that goes in: the held swab's model and pose, at its size in the hand
        var qtip = new Node("Qtip", root);
        var look = ToolsParts.Group(qtip, "Model", Vector3.Zero, SwabPokeEuler);
        look.Transform.LocalScale = new Vector3(ToolsBuilder.HeldScale);
        ToolsModels.SwabLook(look, ToolsModels.Swab[0]);
        // it carries the sample it took: the dots of the held swab, round its cotton head
        for (int i = 0; i < ToolsBuilder.SwabSampleTints.Length; i++)
        {
            float turn = MathF.Tau * i / ToolsBuilder.SwabSampleTints.Length;
            var at = new Vector3(MathF.Cos(turn) * 0.0036f, -0.001f - 0.004f * i, MathF.Sin(turn) * 0.0036f);
            ToolsParts.Add(look, "Sample" + i, ToolsParts.Ball(ToolsBuilder.SwabSampleRadius, 8, 5), new Material("BottleSwabSample" + i, ToolsBuilder.SwabSampleTints[i]) { Glossiness = 0.6f }, at);
        }

        root.SetActive(false);
        return root;
    }

    // Euler angles (x, then y) that turn the swab model's head (+y) to the direction that the bottle's swab
    // turn brings onto the bottle's neck line
    private static Vector3 PokeEuler()
    {
        var into = Vector3.Normalize(GameManager.QtipInBottle - GameManager.QtipAboveBottle);
        var h = Vector3.Transform(into, Quaternion.Inverse(Euler.ToQuaternion(GameManager.QtipIntoBottleRotation)));
        // +y turned by x then y: (sin x sin y, cos x, sin x cos y)
        float x = MathF.Acos(Math.Clamp(h.Y, -1f, 1f));
        float y = MathF.Atan2(h.X, h.Z);
        return new Vector3(x * Mathf.Rad2Deg, y * Mathf.Rad2Deg, 0f);
    }

    private static float Sq(float v) => v * v;

    // a mesh put together from pieces in mouth space, every vertex with its atlas texel and tint
    private sealed class MeshParts
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _col = new();
        private readonly List<int> _tri = new();

        public int Count => _pos.Count;
        public Vector3 Position(int i) => _pos[i];
        public void SetPosition(int i, Vector3 p) => _pos[i] = p;
        public void SetColor(int i, Color c) => _col[i] = c;

        public void Vertex(Vector3 p, Vector2 uv, Color c)
        {
            _pos.Add(p);
            _uv.Add(uv);
            _col.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            _tri.AddRange(new[] { a, b, c, a, c, d });
        }

        public void Add(Mesh prim, Matrix4x4 place, Vector2 uv, Color c)
        {
            int first = _pos.Count;
            foreach (var v in prim.Vertices) Vertex(Vector3.Transform(v, place), uv, c);
            int start = _tri.Count;
            foreach (int t in prim.Triangles) _tri.Add(first + t);
            // a mirrored placement would turn the piece inside out
            if (place.GetDeterminant() < 0f)
                for (int i = start; i + 2 < _tri.Count; i += 3) (_tri[i + 1], _tri[i + 2]) = (_tri[i + 2], _tri[i + 1]);
        }

        // turns the triangles among the vertices first … first + count − 1 so that their fronts face `towards`
        public void Orient(int first, int count, Func<Vector3, Vector3> towards)
        {
            for (int i = 0; i + 2 < _tri.Count; i += 3)
            {
                int a = _tri[i], b = _tri[i + 1], c = _tri[i + 2];
                if (a < first || a >= first + count) continue;
                var f = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
                var centre = (_pos[a] + _pos[b] + _pos[c]) / 3f;
                if (Vector3.Dot(f, towards(centre)) < 0f) (_tri[i + 1], _tri[i + 2]) = (c, b);
            }
        }

        public Mesh Build(string name, Func<Vector3, Vector3>? towards)
        {
            if (towards != null) Orient(0, _pos.Count, towards);
            var mesh = new Mesh(name)
            {
                Vertices = _pos.ToArray(),
                UV = _uv.ToArray(),
                Colors = _col.ToArray(),
                Triangles = _tri.ToArray(),
            };
            mesh.RecalculateNormals();
            return mesh;
        }
    }
}
