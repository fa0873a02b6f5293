using System.Numerics;
using SoleSalon.Engine;
using static SoleSalon.Game.SkinNoise;

namespace SoleSalon.Game;

// the treatment areas of the top side and of the sole side, and the pieces they share: an area's node, tagged
// for the tools, and a painted area's mask, counter and collider
public static partial class FootBuilder
{
    // ---- top-side areas ----

    private static void BuildChaosNails(Node up, List<ToeShape> toes)
    {
        var chaos = Area(up, "指甲不齐", DiseaseType.NailChaos);
        // the big toe's overgrown nail breaks into more pieces than the small ones'
        int[] perToe = ChaosPiecesPerToe;
        var mat = Mat("OvergrownNail", Color.White, 0.6f);
        int n = 0;
        for (int t = 0; t < toes.Count; t++)
        {
            var toe = toes[t];
            int count = perToe[t];
            for (int k = 0; k < count; k++)
            {
                // the reach past the free edge, in toe radii, wanders from side to side; neighbours share it where
                // they meet, so each toe's overgrowth ends in one ragged line
                float reach0 = 0.45f + 0.45f * Hash(n, 1), reach1 = 0.45f + 0.45f * Hash(n + 1, 1);
                var (mesh, origin) = toe.Overgrowth(NailW, NailL, (k / (float)count - 0.5f) * 0.96f, ((k + 1f) / count - 0.5f) * 0.96f, reach0, reach1,
                    0.25f + 0.3f * Hash(n, 7), "Piece" + n);
                var p = new Node("Piece" + n++, chaos.Node);
                p.Transform.LocalPosition = origin;
                var pr = p.AddComponent<MeshRenderer>();
                pr.Mesh = mesh;
                pr.SharedMaterial = mat;
                // the pieces stay where they grew until clipped away: drawn merged, not one by one
                pr.Static = true;
                var box = p.AddComponent<BoxCollider>();
                box.Center = mesh.Bounds.Center;
                box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.002f));
            }
        }
        ChaosFallFrame(chaos.Node);
    }

    /// <summary>Where the uneven nails' area stands in the top model: turned half round its x axis, so that its local y points out of the foot's top.</summary>
    public static readonly Vector3 ChaosAreaPosition = new(0f, 0.01f, 0.01f);

    // a clipped piece glides to a local y of 0.1 and a local z of about 0.05 of its area before it goes: the
    // area's frame is turned half round its x axis and set just off the top, so that those places lie in front
    // of the toes and down the picture, and a clipped piece drops away over the foot instead of sinking into it.
    // The pieces are re-expressed in the turned frame, so that they stay where they grew
    private static void ChaosFallFrame(Node chaos)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        chaos.Transform.LocalPosition = ChaosAreaPosition;
        chaos.Transform.LocalRotation = turn;
        var back = Quaternion.Inverse(turn);
        foreach (var piece in chaos.Children)
        {
            var t = piece.Transform;
            t.LocalPosition = Vector3.Transform(t.LocalPosition - ChaosAreaPosition, back);
            var r = piece.GetComponent<MeshRenderer>()!;
            var mesh = r.Mesh!;
            mesh.Vertices = mesh.Vertices.Select(v => Vector3.Transform(v, back)).ToArray();
            if (mesh.Normals.Length > 0) mesh.Normals = mesh.Normals.Select(n => Vector3.Transform(n, back)).ToArray();
            mesh.RecalculateBounds();
            var box = piece.GetComponent<BoxCollider>()!;
            box.Center = mesh.Bounds.Center;
            box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.002f));
        }
    }

    private static void BuildGrayNails(Node up, List<ToeShape> toes, Mesh plate)
    {
        var gray = Area(up, "灰指甲", DiseaseType.GrayNail);
        // thick, dull, ash-gray plates standing on their own walls over the nails
        var mat = FootConditionLooks.GrayNailMaterial();
        var thick = FootConditionLooks.ThickPlate(Squarish);
        for (int i = 0; i < toes.Count; i++)
        {
            var piece = new Node("GrayPiece" + i, gray.Node);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = toes[i].Lay(thick, NailW + 0.06f, NailL + 0.06f, 0.9f, 0.0006f, "GrayPiece" + i);
            r.SharedMaterial = mat;
            var box = piece.AddComponent<BoxCollider>();
            box.Center = r.Mesh.Bounds.Center;
            box.Size = r.Mesh.Bounds.Size;
        }
        // under them, the rough yellow-gray nail left for the file
        Painted(up, "打磨灰指甲", DiseaseType.FootCallus_NoPolish,
            FootShape.Combine("GrayBuff", toes.Select((t, i) => (t.Lay(plate, NailW, NailL, 0.8f, 0.0008f, "GrayBuff" + i), Matrix4x4.Identity)).ToArray()),
            FootConditionLooks.GrayBuffMaterial(), 64, fill: FootConditionLooks.GrayBuffSkin)
            .GetComponent<MeshRenderer>()!.SortingOrder = 1;
    }

    private static void BuildInflammation(Node up, List<ToeShape> toeShapes, Mesh plate, Material nailMat)
    {
        var area = Area(up, "甲沟炎", DiseaseType.NailInflammation);
        area.FlashMat = Mat("InflamedNailFlash", new Color(1f, 0.8f, 0.74f), 0.7f);
        var toes = new Node("脚趾", area.Node);
        // the other toes keep their nails while the overlay of healthy nails is hidden (just behind it, should both show)
        var beside = new Node("NailsBesideToe", area.Node);
        beside.AddComponent<MeshRenderer>().SharedMaterial = nailMat;
        beside.AddComponent<NailsBesideToe>().Nails = toeShapes.Select((t, i) => t.Lay(plate, NailW, NailL, 0.6f, 0.0001f, "BesideNail" + i, NailTint)).ToArray();
        // the swollen fold hugs the nail's sides and base, its red fading into the skin
        const float inner = 0.6f;
        var fold = FootConditionLooks.SwollenFold(inner);
        var foldMat = FootConditionLooks.SwollenFoldMaterial();
        var nailMatIngrown = FootConditionLooks.IngrownNailMaterial();
        for (int i = 0; i < toeShapes.Count; i++)
        {
            var t = toeShapes[i];
            // the fold puffs up round the nail's sides and base, angry red against it
            var swollen = t.Lay(fold, NailW + 0.9f, NailL + 1.4f, 0.8f, 0.0003f, "Fold" + i);
            swollen.Colors = fold.Colors;
            var toe = Painted(toes, i + "_Left", DiseaseType.FootCallus_NoPolish, swollen, foldMat, 64);
            var nail = new Node("Nail", toe.Node);
            var nr = nail.AddComponent<MeshRenderer>();
            nr.Mesh = t.Lay(plate, NailW, NailL, 0.6f, 0.0009f, "InflamedNail" + i);
            nr.SharedMaterial = nailMatIngrown;
            var box = nail.AddComponent<BoxCollider>();
            box.Center = nr.Mesh.Bounds.Center;
            box.Size = nr.Mesh.Bounds.Size;
            box.Enabled = false;
            toe.Node.SetActive(false);
        }
    }

    private static void BuildStink(Node up)
    {
        var area = Area(up, "臭气", DiseaseType.Stink);
        area.Node.Transform.LocalPosition = new Vector3(-0.014f, -0.09f, -0.06f);
        // the bad smell: a sickly green-yellow cloud rising off the foot with darker wisps in it; the perfume's
        // pink cloud and little hearts take over as it is sprayed
        var bad = Smoke(area.Node, "臭气", fragrance: false, 5f);
        Smoke(bad, "Wisps", fragrance: false, 25f);
        var good = Smoke(area.Node, "香气", fragrance: true, 0f);
        Smoke(good, "Petals", fragrance: true, 0f);
    }

    private static Node Smoke(Node parent, string name, bool fragrance, float rate)
    {
        var n = new Node(name, parent);
        var ps = n.AddComponent<ParticleSystem>();
        FootConditionLooks.Smoke(ps, fragrance, inner: parent.GetComponent<ParticleSystem>() != null);
        ps.EmissionRate = rate;
        ps.PlayOnAwake = true;
        return n;
    }

    /// <summary>The sticker paper's length in its own units: the peel's fold runs over it as its bend's offset x goes from 0.1 to −0.12.</summary>
    public const float TattooPaperLength = 0.22f;
    /// <summary>The sticker paper's size on the foot.</summary>
    public const float TattooPaperSize = 0.04f;

    private static void BuildTattoo(Node up)
    {
        var area = Area(up, "纹身贴纸", DiseaseType.PaintTattoo);
        area.Node.Transform.LocalPosition = new Vector3(-0.014f, TopY(-0.014f, 0.06f) - 0.0015f, 0.06f);
        // where the sticker goes: a dashed ring with the design's ghost in it
        var tip = new Node("Tip", area.Node);
        var tr = tip.AddComponent<MeshRenderer>();
        tr.Mesh = FootShape.Patch(0.018f, 0f, 0.0005f, 2, 20, "TattooTip");
        tr.SharedMaterial = FootConditionLooks.TattooTipMaterial();
        // the backing paper, printed with the design: its bend's fold enters the paper at an offset x of 0.1 and
        // leaves it at −0.12, where the peel ends; at rest (0.05 … 0.1) only its first corner lifts and settles
        var plane = new Node("Plane", area.Node);
        var pr = plane.AddComponent<MeshRenderer>();
        const float shift = 0.01f;
        var quad = MeshBuilder.Plane(TattooPaperLength, TattooPaperLength, 22, 4);
        quad.Vertices = quad.Vertices.Select(v => v + new Vector3(shift, 0f, 0f)).ToArray();
        FootShape.FixWinding(quad, -Vector3.UnitY);
        quad.RecalculateNormals();
        quad.RecalculateBounds();
        quad.Dynamic = true;
        pr.Mesh = quad;
        pr.SharedMaterial = FootConditionLooks.TattooPaperMaterial();
        float scale = TattooPaperSize / TattooPaperLength;
        plane.Transform.LocalScale = new Vector3(scale);
        plane.Transform.LocalPosition = new Vector3(-shift * scale, -0.001f, 0f);
        var bend = plane.AddComponent<BendDeformer>();
        bend.Axis = MeshAxis.X;
        bend.Lift = MeshAxis.Y;
        bend.PeelFromMin = true;
        // the paper faces −y: it curls off towards the viewer
        bend.Angle = -160f;
        bend.GizmoPosition = Vector3.Zero;
        bend.Offset = new Vector3(0.05f, 0f, 0f);
        plane.SetActive(false);
    }

    private static void BuildDeadSkin(Node up)
    {
        var dead = new Node("死皮", up);
        var flake = Mat("DeadSkin", new Color(0.95f, 0.90f, 0.80f, 0.95f), 0.1f, RenderMode.Transparent);
        // the patches make one area (the extra step sets up only the first child): each patch has its own third of
        // the mask, so the step ends when the fish have cleared them all
        // (on the instep behind the toes, where the top side is in the held tools' reach)
        (float x, float z, float r)[] spots = { (-0.032f, 0.0f, 0.012f), (0.004f, 0.035f, 0.014f), (-0.024f, 0.07f, 0.011f) };
        var patches = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, z, r) = spots[i];
            var patch = FootShape.Patch(r, 0.0008f, 0f, 4, 16, "DeadSkin" + i, a => 1f + 0.2f * MathF.Sin(5 * a + i));
            int k = i;
            patch.UV = patch.UV.Select(uv => new Vector2((uv.X + k) / spots.Length, uv.Y)).ToArray();
            patches.Add((patch, Matrix4x4.CreateTranslation(x, TopY(x, z) - 0.0008f, z)));
        }
        int n = spots.Length;
        var skin = Painted(dead, "死皮0", DiseaseType.FootCallus_NoPolish, FootShape.Combine("DeadSkin", patches.ToArray()), flake, 64,
            fill: uv => SoftPatch(new Vector2(uv.X * n - MathF.Floor(uv.X * n), uv.Y)), width: 64 * n);
        skin.Node.SetActive(true);
        dead.SetActive(false);
        var fish = Area(up, "鱼吃死皮", DiseaseType.DieSkin_Fish);
        var flakes = new List<(Mesh, Matrix4x4)>();
        var bit = FootShape.Patch(0.004f, 0.0004f, 0f, 2, 8, "Flake");
        for (int i = 0; i < 14; i++)
        {
            float x = -0.05f + 0.07f * ((i * 37) % 14) / 13f, z = -0.035f + 0.12f * i / 13f;
            flakes.Add((bit, Matrix4x4.CreateTranslation(x, TopY(x, z) - 0.0008f, z)));
        }
        var fr = fish.Node.AddComponent<MeshRenderer>();
        fr.Mesh = FootShape.Combine("Flakes", flakes.ToArray());
        fr.SharedMaterial = flake;
    }

    // ---- sole-side areas ----

    // the callus patch's radius in its own units (its spots scale it down to the sole's size)
    private const float CallusRadius = 0.27f;
    private const int CallusSegments = 40;

    private static CountArea CallusArea(Node root, string name, DiseaseType kind, Color color, float thickness = 0.04f)
    {
        var mesh = CallusPatch(name, thickness);
        var area = Painted(root, name, kind, mesh, Mat("Callus", color, 0.15f, RenderMode.Transparent), 128, fill: CallusSkin);
        area.GetComponent<MeshRenderer>()!.SortingOrder = name == "茧内部" ? 1 : 2;
        // wherever it is placed it is laid onto the skin under it
        var conform = area.Node.AddComponent<SoleConform>();
        conform.Flat = mesh;
        conform.Segments = CallusSegments;
        // the layered callus keeps this size: its spots give no scale
        area.Node.Transform.LocalScale = new Vector3(0.14f);
        return area;
    }

    // a thick plate of hard skin: a lumpy plateau that falls off steeply near its ragged rim
    private static Mesh CallusPatch(string name, float thickness)
    {
        const int rings = 12, segments = CallusSegments;
        var mesh = FootShape.Patch(CallusRadius, 0f, 0f, rings, segments, name, CallusOutline);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            float f = i == 0 ? 0f : ((i - 1) / segments + 1) / (float)rings;
            float edge = Math.Clamp((f - 0.55f) / 0.4f, 0f, 1f);
            float h = 1f - edge * edge * (3f - 2f * edge);
            float lumps = 0.4f * (1f - edge) * Fbm(v[i].X / CallusRadius * 5f + 7f, v[i].Z / CallusRadius * 5f);
            v[i].Y = -thickness * (0.06f + 0.94f * h) * (0.75f + lumps);
        }
        mesh.Vertices = v;
        mesh.RecalculateNormals();
        return mesh;
    }

    private static CountArea CornShell(Node root)
    {
        // a raised ring of hard skin round a domed, glassy core
        var mesh = FootShape.Combine("CornShell", (FootConditionLooks.CornShell(), TurnToZ));
        return Painted(root, "鸡眼壳", DiseaseType.FootCallus_NoPolish, mesh, Mat("CornShell", Color.White, 0.35f, RenderMode.Transparent), 64,
            fill: FootConditionLooks.CornShellSkin);
    }

    private static CountArea CornArea(Node root)
    {
        var area = Area(root, "鸡眼", DiseaseType.FootCorn);
        // a deep root and a hard, domed head: under its shell it sits 12 mm inside, with the head at the skin.
        // The root runs in at a slant, so that as the knife lifts the corn towards the viewer the root slides out
        // of the skin beside the head, its length growing on screen
        const float k = 1.3f, kl = 2.2f;
        var peg = MeshBuilder.Lathe(new Vector2[]
        {
            new(0f, 0f), new(0.0012f * k, 0.001f * kl), new(0.0022f * k, 0.006f * kl), new(0.003f * k, 0.0115f * kl), new(0.0042f * k, 0.0128f * kl),
            new(0.0036f * k, 0.0142f * kl), new(0.0015f * k, 0.0149f * kl), new(0f, 0.015f * kl),
        }, 16);
        float slant = 50f * Mathf.Deg2Rad, length = 0.015f * kl;
        var place = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationY(slant)
            * Matrix4x4.CreateTranslation(-length * MathF.Sin(slant), 0f, 0.013f - length * MathF.Cos(slant));
        var mesh = FootShape.Combine("Corn", (peg, place));
        var r = area.Node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = FootConditionLooks.CornMaterial();
        area.Node.AddComponent<MeshCollider>().Mesh = mesh;
        return area;
    }

    private static CountArea HeelArea(Node root, string name, Color color, float lift, bool cracked)
    {
        // the heel's skin, lifted off the sole
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        const int nu = 12, nv = 8;
        float z0 = 0.115f, z1 = 0.199f;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                float v = j / (float)nv, u = i / (float)nu;
                float z = z0 + (z1 - z0) * v;
                var (l, rr) = FootShape.Edges(z);
                float inset = 0.006f + 0.01f * v * v;
                float x = l + inset + (rr - l - 2 * inset) * u;
                float crack = cracked && (i % 3 == 1) && j > 1 ? 0.0004f : 0f;
                pos.Add(new Vector3(x, FootShape.SoleY(x, z) - lift + crack, z));
                uv.Add(new Vector2(u, v));
            }
        var mesh = FootShape.GridMesh(name, pos.ToArray(), uv.ToArray(), null, nu, nv);
        var area = Painted(root, name, DiseaseType.FootCallus_NoPolish, mesh, Mat("Heel", color, 0.15f, RenderMode.Transparent), 128,
            fill: cracked ? CrackedSkin : HeelSkin);
        // the outer layer is drawn over the inner one
        area.GetComponent<MeshRenderer>()!.SortingOrder = cracked ? 2 : 1;
        return area;
    }

    /// <summary>
    /// Soap bubbles of the fungus area. The foam is complete at 150 active ones and the skin clean at 200 washed
    /// off; a few more than 200 spare the rinse from hunting the very last bubbles.
    /// </summary>
    public const int FungusBubbles = 240;

    // a bubble is rinsed off by touch: a box collider, on only once the foam is complete
    private static void BubbleContact(Node bubble)
    {
        bubble.Tag = "Disease";
        var box = bubble.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f);
        box.Enabled = false;
    }

    private static CountArea FungusArea(Node root)
    {
        var area = Area(root, "真菌感染", DiseaseType.Fungus);
        var bubble = FootConditionLooks.SoapBubble();
        for (int i = 0; i < FungusBubbles; i++)
        {
            var b = new Node("Bubble" + i, area.Node);
            b.Transform.LocalPosition = FootConditionLooks.BubbleSpot(i, FungusBubbles);
            b.Transform.LocalScale = new Vector3(0.12f);
            BubbleContact(b);
            b.SetActive(false);
        }
        // the infection is the area's last child (the foam hides it once complete): a spreading, discoloured
        // plaque with its scaly border and satellite spots, laid onto the skin wherever the area is placed
        var patch = new Node("Infection", area.Node);
        patch.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var flat = FootConditionLooks.FungusPatch();
        var pr = patch.AddComponent<MeshRenderer>();
        pr.Mesh = flat;
        pr.SharedMaterial = FootConditionLooks.FungusMaterial();
        var lay = patch.AddComponent<PatchOnSole>();
        lay.Flat = flat;
        lay.Segments = FootConditionLooks.FungusSegments;
        // the foam: every bubble drawn in one mesh, resting on the skin, popping up and melting away
        var merged = area.Node.AddComponent<MergedChildMeshes>();
        merged.Piece = bubble;
        merged.Count = FungusBubbles;
        merged.OnSole = true;
        merged.Animated = true;
        var foam = area.Node.AddComponent<MeshRenderer>();
        foam.SharedMaterial = FootConditionLooks.SoapFoamMaterial();
        foam.SortingOrder = 1;
        var col = area.Node.AddComponent<SphereCollider>();
        col.Radius = FootConditionLooks.FungusRadius * 1.1f;
        area.Node.AddComponent<FungusSpread>().ColliderRadius = col.Radius;
        // the size of its first spot until it is placed
        area.Node.Transform.LocalScale = new Vector3(0.03f);
        return area;
    }

    private static CountArea LotionArea(Node root)
    {
        var mesh = FootShape.Cushion(FootShape.SoleY, 0f, 14, 26, false, "Lotion", lift: 0.0015f);
        // 232 texels a side put about 44,000 on the sole: the usual bar of 36,000 is reached with some four fifths
        // of it covered, the rim where the sole rolls away from the view excepted
        var area = Painted(root, "足部护理", DiseaseType.FootCare, mesh, Mat("Lotion", new Color(1f, 1f, 0.98f, 0.92f), 0.45f, RenderMode.Transparent), 232,
            counted: 0, fill: DrySkin);
        area.CleanDoneValue = 36000;
        return area;
    }

    private static CountArea MaskArea(Node root)
    {
        var area = Area(root, "足膜", DiseaseType.FootCare);
        var mesh = FootShape.Cushion(FootShape.SoleY, 0f, 10, 20, false, "FootMask", lift: 0.0025f);
        // the fold travels along the mask's local x, which the peel moves: the mesh is laid with its x along the
        // sole's length (the foot's z) and the node turned back, so the film peels from heel to toes
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(v[i].Z, v[i].Y, -v[i].X);
        for (int i = 0; i < n.Length; i++) n[i] = new Vector3(n[i].Z, n[i].Y, -n[i].X);
        mesh.Vertices = v;
        mesh.Normals = n;
        mesh.RecalculateBounds();
        area.Node.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        mesh.Dynamic = true;
        var r = area.Node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Mat("FootMask", new Color(0.62f, 0.85f, 0.72f, 0.95f), 0.5f, RenderMode.Transparent);
        var bend = area.Node.AddComponent<BendDeformer>();
        bend.Axis = MeshAxis.X;
        bend.Lift = MeshAxis.Y;
        // the film lies on the sole, which faces −y: it lifts off towards the viewer, standing up as it goes
        bend.GizmoPosition = new Vector3(-0.18f, FootShape.SoleY(-0.015f, 0.05f), 0f);
        bend.Angle = -80f;
        area.CleanDoneValue = 0;
        return area;
    }

    // ---- shared pieces ----

    // turns a patch made to face −y so that it faces +z (the corn and fungus spots point their z out of the sole)
    private static readonly Matrix4x4 TurnToZ = Matrix4x4.CreateRotationX(-MathF.PI / 2f);

    private static CountArea Area(Node parent, string name, DiseaseType kind)
    {
        // the tag is what the scraper's blade and the file's ray look for on what they hit
        var n = new Node(name, parent) { Tag = "Disease" };
        var area = n.AddComponent<CountArea>();
        area._DiseaseType = kind;
        n.SetActive(false);
        return area;
    }

    // an area scraped or rubbed with the paint sphere: mask, counter and collider; done when ConditionLeftWhenClean
    // of it is left. The mask takes paint only while the area is live (its set-up enables it)
    private static CountArea Painted(Node parent, string name, DiseaseType kind, Mesh mesh, Material mat, int texels,
        Color? initial = null, int? counted = null, Func<Vector2, Color>? fill = null, int? width = null)
    {
        var area = Area(parent, name, kind);
        var n = area.Node;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        var mask = n.AddComponent<PaintableMask>();
        mask.Width = width ?? texels;
        mask.Height = texels;
        mask.InitialColor = initial ?? Color.White;
        mask.InitialFill = fill;
        var counter = n.AddComponent<PixelCounter>();
        counter.ThresholdA = ConditionAlphaThreshold;
        counter.ThresholdG = LotionGreenThreshold;
        n.AddComponent<MeshCollider>().Mesh = mesh;
        mask.EnsureBuilt();
        mask.Enabled = false;
        area.CleanDoneValue = counted ?? (int)MathF.Round(counter.TotalA * ConditionLeftWhenClean);
        return area;
    }
}
