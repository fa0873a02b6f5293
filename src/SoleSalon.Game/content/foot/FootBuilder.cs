using System.Numerics;
using SoleSalon.Engine;
using static SoleSalon.Game.SkinNoise;

namespace SoleSalon.Game;

/// <summary>
/// Builds the foot template: the sole-side and top-side models, every treatment area with its kind and its
/// counting settings, and the step effects; and the game controller's foot materials.
/// </summary>
public static partial class FootBuilder
{
    /// <summary>Where the foot's root stands in the salon: in front of the treatment chair, sole towards spot 2.</summary>
    public static readonly Vector3 RootPosition = new(-4.68f, 1.79f, 0.16f);
    /// <summary>The root's turn: the sole (−y under the root) faces −z, the toes point up.</summary>
    public static readonly Vector3 RootEuler = new(90f, 0f, 0f);

    // x of the big toe … little toe on the sole side (the top side mirrors them)
    private static readonly (float X, float Tip, float R)[] Toes =
    {
        (-0.050f, -0.108f, 0.0172f), (-0.0205f, -0.1025f, 0.0110f), (0.0005f, -0.097f, 0.0100f),
        (0.0185f, -0.0905f, 0.0091f), (0.0345f, -0.0835f, 0.0083f),
    };

    // the top is seen from further back than the sole: the model is grown about a point behind the toes, so that
    // the toes come large into the picture's upper half, their nails still in the held tools' reach, and the
    // instep fills the rest
    private const float TopScale = 2.8f;
    private static readonly Vector3 TopPivot = new(-0.014f, -0.06f, -0.058f);
    // where the top's leg ends, past the bottom of the picture
    private const float LegZ = 0.36f;
    // a toenail's width and length, in toe radii
    private const float NailW = 1.38f, NailL = 1.3f;

    // ---- the paint the areas take from the held tools' paint spheres ----

    /// <summary>The scraper: the hard skin comes off where the blade passes (alpha to 0, soft edge).</summary>
    public static readonly PaintBrush ScrapeBrush = new() { A = ChannelWrite.Set(0), Hardness = 0.55f };
    /// <summary>The file: wears a layer down a little each frame it passes over it.</summary>
    public static readonly PaintBrush SandBrush = new() { A = ChannelWrite.Add(-40), Hardness = 0.4f };
    /// <summary>The rinse of an inflamed fold: one pass of the jet at a hand's pace washes a spot clean.</summary>
    public static readonly PaintBrush RinseBrush = new() { A = ChannelWrite.Add(-130), Hardness = 0.5f };
    /// <summary>The fish: nibble the dead skin away bit by bit.</summary>
    public static readonly PaintBrush NibbleBrush = new() { A = ChannelWrite.Add(-30), Hardness = 0.3f };
    /// <summary>The cream: white lotion over the dry skin; its green, above <see cref="LotionGreenThreshold"/>, counts it.</summary>
    public static readonly PaintBrush CreamBrush = new()
    {
        R = ChannelWrite.Set(255), G = ChannelWrite.Set(255), B = ChannelWrite.Set(250), A = ChannelWrite.Set(235), Hardness = 0.6f,
    };
    /// <summary>The polish: clears the bare nails, so that the coloured layer under them shows.</summary>
    public static readonly PaintBrush PolishBrush = new() { A = ChannelWrite.Set(0), Hardness = 0.7f };

    private static Material Mat(string name, Color c, float gloss = 0.2f, RenderMode mode = RenderMode.Opaque)
        => new(name, c) { Glossiness = gloss, Mode = mode };

    /// <summary>Creates the foot materials and the foot template (or takes one already built) and sets them on the game controller.</summary>
    public static void SetSceneValues(GameManager gm, Node? template = null)
    {
        SetMaterials(gm);
        gm.FootTemplate = template ?? Build(gm.Foot_White);
    }

    /// <summary><see cref="SetSceneValues"/> in steps: the foot template is built a few areas at a time.</summary>
    public static IEnumerable<object?> SetSceneValuesSteps(GameManager gm)
    {
        SetMaterials(gm);
        var root = NewTemplate();
        foreach (var step in BuildSteps(root, gm.Foot_White)) yield return step;
        gm.FootTemplate = root;
    }

    private static void SetMaterials(GameManager gm)
    {
        gm.Foot_White = Mat("Foot_White", new Color(0.97f, 0.80f, 0.70f), 0.25f);
        gm.Foot_Black = Mat("Foot_Black", new Color(0.52f, 0.35f, 0.26f), 0.25f);
        gm.FootCare_White = Mat("FootCare_White", new Color(1f, 1f, 0.97f, 0.9f), 0.6f, RenderMode.Transparent);
        gm.FootCare_Black = Mat("FootCare_Black", new Color(0.95f, 0.93f, 0.9f, 0.9f), 0.6f, RenderMode.Transparent);
        gm.FootUpBG_Red = Mat("FootUpBG_Red", new Color(0.93f, 0.55f, 0.52f), 0.05f);
        gm.FootUpBG_Green = Mat("FootUpBG_Green", new Color(0.60f, 0.82f, 0.64f), 0.05f);
        gm.FootUpBG_Blue = Mat("FootUpBG_Blue", new Color(0.56f, 0.72f, 0.92f), 0.05f);
        gm.FootUpBG_RedPillow = Mat("FootUpBG_RedPillow", new Color(0.86f, 0.42f, 0.45f), 0.15f);
        gm.NailPolishMat = new[]
        {
            Mat("NailPolish_Red", new Color(0.86f, 0.12f, 0.22f), 0.85f),
            Mat("NailPolish_Pink", new Color(0.98f, 0.52f, 0.70f), 0.85f),
            Mat("NailPolish_Violet", new Color(0.55f, 0.30f, 0.80f), 0.85f),
            Mat("NailPolish_Teal", new Color(0.15f, 0.70f, 0.70f), 0.85f),
            Mat("NailPolish_Gold", new Color(0.95f, 0.75f, 0.25f), 0.9f),
        };
    }

    /// <summary>Builds the foot template (every area hidden, the sole side shown).</summary>
    public static Node Build(Material skin)
    {
        var root = NewTemplate();
        foreach (var _ in BuildSteps(root, skin)) { }
        return root;
    }

    private static Node NewTemplate()
    {
        var root = Node.CreateTemplate("Foot");
        root.Transform.LocalPosition = RootPosition;
        root.Transform.LocalEulerAngles = RootEuler;
        return root;
    }

    // the template's parts onto its root, a yield after each big one
    private static IEnumerable<object?> BuildSteps(Node root, Material skin)
    {
        var foot = root.AddComponent<Foot>();

        BuildSole(root, skin);
        yield return null;
        var top = BuildTop(root, skin);
        var up = top.Up;
        yield return null;
        foreach (var step in BuildTopConditions(top)) yield return step;
        yield return null;

        var sole = new List<CountArea>();
        // sole-side areas live beside "FootBack" and are placed from the spot tables
        sole.Add(CallusArea(root, "茧", DiseaseType.FootCallus_NoPolish, new Color(1f, 0.93f, 0.74f)));
        yield return null;
        sole.Add(CallusArea(root, "茧外部", DiseaseType.FootCallus_Polish, new Color(0.90f, 0.78f, 0.50f)));
        sole.Add(CallusArea(root, "茧内部", DiseaseType.FootCallus_Polish, new Color(0.96f, 0.70f, 0.60f), 0.022f));
        yield return null;
        sole.Add(CornArea(root));
        sole.Add(CornShell(root));
        yield return null;
        sole.Add(HeelArea(root, "后跟", new Color(0.98f, 0.92f, 0.78f), 0.0012f, cracked: true));
        sole.Add(HeelArea(root, "后跟内部", new Color(0.96f, 0.66f, 0.58f), 0.0006f, cracked: false));
        yield return null;
        sole.Add(FungusArea(root));
        yield return null;
        sole.Add(LotionArea(root));
        sole.Add(MaskArea(root));
        foot.FootBackDisease = sole.ToArray();
        yield return null;

        AddEffect(root, "FinishEffect", new Color(1f, 0.95f, 0.6f), new Color(1f, 1f, 1f), 40);
        BuildCureEffect(root);
        yield return null;
        AddTreatmentParts(up);
        yield return null;
        BuildTutoHints(root, up);
        up.SetActive(true);
    }

    // ---- the two models ----

    private static void BuildSole(Node root, Material skin)
    {
        var back = new Node("FootBack", root);
        new Node("Armature", back);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (FootShape.SoleCushion(SoleTint), Matrix4x4.Identity),
        };
        foreach (var (x, tip, r) in Toes)
        {
            // each toe's root sinks into the ball
            float l = MathF.Abs(tip - (FootShape.ToeZ + 0.014f));
            float y = FootShape.SoleY(x, FootShape.ToeZ) + r * 0.5f;
            // tipped so the pad stands out and the root dips behind the ball's skin, meeting it along a curve
            var tilt = Matrix4x4.Identity;
            tilt.M32 = 0.28f * r / l;
            parts.Add((Toe(SoleToeProfile(r, l), r, l, 0.75f, SoleToeTint), tilt * Matrix4x4.CreateTranslation(x, y - 0.2f * r, tip)));
        }
        var mesh = FootShape.Combine("FootBackSkin", parts.ToArray());
        var skinNode = new Node("FootSkin", back);
        skinNode.AddComponent<MeshRenderer>().Mesh = mesh;
        skinNode.GetComponent<MeshRenderer>()!.SharedMaterial = skin;
    }

    // the top of the foot, seen from the same camera: its back faces −y, the big toe on the +x side
    private static float TopY(float x, float z)
    {
        float mid = -0.014f;
        float across = (x - mid) / 0.055f;
        float along = Math.Clamp((z - FootShape.ToeZ) / (FootShape.HeelZ - FootShape.ToeZ), 0f, 1f);
        // the instep rises towards the ankle and falls off to the sides; past the ankle it rounds into the leg
        float instep = 0.012f + 0.03f * MathF.Pow(along, 0.8f);
        float foot = instep * MathF.Max(0f, 1f - across * across * 0.8f);
        var (l, r) = FootShape.TopEdges(z);
        float a = (x - mid) / ((r - l) * 0.5f);
        float leg = 0.042f * MathF.Sqrt(MathF.Max(0f, 1f - 0.88f * a * a));
        float b = Math.Clamp((z - 0.15f) / 0.09f, 0f, 1f);
        b = b * b * (3f - 2f * b);
        float y = -0.052f - (foot + (leg - foot) * b);
        // the knuckles behind the toes and the tendons fanning from them towards the ankle
        for (int i = 0; i < Toes.Length; i++)
        {
            float tx = -0.028f - Toes[i].X, tr = Toes[i].R;
            float dx = (x - tx) / (tr * 1.1f), dz = (z - (FootShape.ToeZ + 0.012f)) / 0.014f;
            y -= tr * 0.5f * MathF.Exp(-(dx * dx + dz * dz));
            // the tendon runs from the knuckle towards the ankle's middle, fading out
            float f = Math.Clamp((z - FootShape.ToeZ) / 0.17f, 0f, 1f);
            float lx = tx + (mid - tx) * f * 0.7f;
            float w = (x - lx) / 0.0035f;
            y -= (i == 0 ? 0.0016f : 0.0008f) * MathF.Exp(-w * w) * MathF.Sin(f * MathF.PI);
        }
        // the ankle bones either side where the foot turns into the leg
        foreach (var (bx, bh) in new[] { (mid + 0.03f, 0.006f), (mid - 0.03f, 0.006f) })
        {
            float dx = (x - bx) / 0.013f, dz = (z - 0.19f) / 0.016f;
            y -= bh * MathF.Exp(-(dx * dx + dz * dz));
        }
        return y;
    }

    // the top model's skin, nails and polish, and what its conditions build on them (BuildTopConditions)
    private sealed record TopModel(Node Up, List<ToeShape> Toes, Mesh Plate, Material NailMaterial);

    private static TopModel BuildTop(Node root, Material skin)
    {
        var up = new Node("FootUp", root);
        up.Transform.LocalScale = new Vector3(TopScale);
        up.Transform.LocalPosition = TopPivot * (1f - TopScale);
        // the cushion is laid out in the sole's x and mirrored, so its face asks the top's height at the mirrored x;
        // it runs on past the ankle into the leg, which leaves the picture below
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (FootShape.Cushion((x, z) => TopY(-0.028f - x, z), 0.03f, 20, 50, true, "Top", spread: 0.3f, edges: FootShape.TopEdges, tint: TopTint, zTo: LegZ), Matrix4x4.Identity),
        };
        var toes = new List<ToeShape>();
        for (int i = 0; i < Toes.Length; i++)
        {
            var (sx, tip, pad) = Toes[i];
            // seen from above the toes are a little fuller than their pads, and reach a little further
            float r = pad * 1.12f;
            float x = -0.028f - sx;
            tip -= 0.004f + 0.004f * r / 0.02f;
            float l = MathF.Abs(tip - (FootShape.ToeZ + 0.012f));
            // the nail's free edge stops a little short of the tip, so the toe's pulp shows round in front of it
            var toe = new ToeShape(new Vector3(x, TopY(x, FootShape.ToeZ) + r * 0.25f, tip), 0.85f, tip + r * (0.42f + 0.46f * NailL), r, TopToeProfile(r, l));
            toes.Add(toe);
            parts.Add((Toe(toe.Profile, r, l, toe.Depth, TopToeTint), Matrix4x4.CreateTranslation(toe.Center.X, toe.Center.Y, tip)));
        }
        // a rounded-square plate lying on each toe's back near its tip
        var plate = FootShape.Patch(0.5f, 0.08f, 0f, 4, 20, "Nail", Squarish);
        var nails = toes.Select((t, i) => t.Lay(plate, NailW, NailL, 0.6f, 0.0004f, "Nail" + i, NailTint)).ToList();
        var r0 = up.AddComponent<MeshRenderer>();
        r0.Mesh = FootShape.Combine("FootUpSkin", parts.ToArray());
        r0.SharedMaterial = skin;

        // the leg rest's cushion under the foot (its colour is the chair's), a folded towel under the leg on it
        var bg = new Node("BlueBackGround", up);
        var bgr = bg.AddComponent<MeshRenderer>();
        bgr.Mesh = LegRestCushion();
        bgr.SharedMaterial = Mat("FootUpBG_Default", new Color(0.72f, 0.87f, 0.80f), 0.05f);
        bgr.Static = true;
        var towel = new Node("Towel", bg);
        var tr = towel.AddComponent<MeshRenderer>();
        tr.Mesh = Towel();
        tr.SharedMaterial = Mat("Towel", new Color(0.98f, 0.96f, 0.93f), 0.02f);
        tr.Static = true;

        var nailsMesh = FootShape.Combine("Nails", nails.Select(n => (n, Matrix4x4.Identity)).ToArray());
        // the bare nails lie over the polish layer: where the brush clears them the colour under them shows
        var healthy = Painted(up, "健康指甲", DiseaseType.FootCallus_NoPolish, nailsMesh, Mat("Nail", new Color(1f, 0.97f, 0.96f), 0.8f, RenderMode.Transparent), 64);
        healthy.Node.SetActive(true);
        var polish = new Node("指甲油", up);
        var pr = polish.AddComponent<MeshRenderer>();
        pr.Mesh = FootShape.Combine("Polish", toes.Select((t, i) => (t.Lay(plate, NailW, NailL, 0.6f, 0.0001f, "Polish" + i), Matrix4x4.Identity)).ToArray());
        pr.SharedMaterial = Mat("NailPolish_Default", new Color(0.86f, 0.12f, 0.22f), 0.85f);
        polish.SetActive(false);
        return new TopModel(up, toes, plate, healthy.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    // the top side's conditions, a yield after every two
    private static IEnumerable<object?> BuildTopConditions(TopModel top)
    {
        var up = top.Up;
        BuildChaosNails(up, top.Toes);
        BuildGrayNails(up, top.Toes, top.Plate);
        yield return null;
        BuildInflammation(up, top.Toes, top.Plate, top.NailMaterial);
        BuildStink(up);
        yield return null;
        BuildTattoo(up);
        BuildDeadSkin(up);
    }

    // the cushion's face lies this far behind the foot's middle (in the top model's units), its far edge, past the
    // toes, rolls away out of sight
    private const float CushionY = -0.024f, CushionFarZ = -0.19f;

    // the cushion under the top side: a puffed, quilted face filling the picture's width, whose far edge past the
    // toes rounds away into the room behind; shaded darker where the foot rests on it
    private static Mesh LegRestCushion()
    {
        const int nx = 26, nz = 36;
        const float x0 = -0.2f, x1 = 0.17f, z1 = LegZ + 0.05f, roll = 0.05f;
        var pos = new List<Vector3>();
        var colors = new List<Color>();
        var uv = new List<Vector2>();
        for (int j = 0; j <= nz; j++)
        {
            // the last rows turn the rim away from the camera
            float v = j / (float)nz;
            for (int i = 0; i <= nx; i++)
            {
                float u = i / (float)nx;
                float x = x0 + (x1 - x0) * u;
                float z = CushionFarZ + (z1 - CushionFarZ) * v;
                // the puff of the quilting: soft mounds between seams
                float qx = x / 0.09f, qz = (z - CushionFarZ) / 0.11f;
                float mound = MathF.Sin(qx * MathF.PI) * MathF.Sin(qz * MathF.PI);
                float y = CushionY - 0.007f * MathF.Abs(mound);
                // the far edge rounds off: a quarter circle back and down behind the toes
                float edge = Math.Clamp((CushionFarZ + 0.05f - z) / 0.05f, 0f, 1f);
                float a = edge * MathF.PI * 0.5f;
                y += roll * (1f - MathF.Cos(a));
                if (edge > 0f) z = CushionFarZ + 0.05f - roll * MathF.Sin(a);
                pos.Add(new Vector3(x, y, z));
                uv.Add(new Vector2(u, v));
                float seam = MathF.Min(MathF.Abs(qx - MathF.Round(qx)), MathF.Abs(qz - MathF.Round(qz)));
                float k = 0.93f + 0.07f * MathF.Abs(mound) - 0.1f * MathF.Exp(-seam * seam / 0.004f);
                // a piped seam where the face turns over its far edge, the turned edge falling into shade
                float piping = MathF.Exp(-MathF.Pow((edge - 0.12f) / 0.06f, 2f));
                k = k * (1f - 0.35f * FootShadow(x, z) - 0.4f * edge * edge) + 0.12f * piping;
                colors.Add(new Color(k, k, k));
            }
        }
        return FootShape.GridMesh("LegRestCushion", pos.ToArray(), uv.ToArray(), colors.ToArray(), nx, nz);
    }

    // a folded terry towel across the cushion under the leg: two soft rolls at its folded ends, a woven band near
    // each, pressed down where the leg lies on it
    private static Mesh Towel()
    {
        const int nx = 24, nz = 14;
        const float x0 = -0.2f, x1 = 0.17f, za = 0.07f, zb = LegZ + 0.05f, thick = 0.006f;
        var pos = new List<Vector3>();
        var colors = new List<Color>();
        for (int j = 0; j <= nz; j++)
        {
            float v = j / (float)nz;
            float z = za + (zb - za) * v;
            for (int i = 0; i <= nx; i++)
            {
                float x = x0 + (x1 - x0) * i / nx;
                // the fold at its near end rolls over, and loose ripples run across
                float fold = MathF.Exp(-MathF.Pow((z - za - 0.012f) / 0.012f, 2f));
                float ripple = 0.0015f * MathF.Sin(x * 60f + z * 20f);
                float y = CushionY - 0.004f - thick * (0.5f + fold) - ripple * (1f - fold);
                if (j == 0) y += thick;
                pos.Add(new Vector3(x, y, z));
                float band = MathF.Abs(z - za - 0.035f) < 0.008f ? 1f : 0f;
                var c = Color.Lerp(new Color(1f, 1f, 1f), new Color(0.8f, 0.86f, 0.92f), band);
                float k = 0.94f + 0.06f * MathF.Sin(x * 400f) * MathF.Sin(z * 380f) - 0.3f * FootShadow(x, z);
                colors.Add(new Color(c.R * k, c.G * k, c.B * k));
            }
        }
        return FootShape.GridMesh("Towel", pos.ToArray(), new Vector2[pos.Count], colors.ToArray(), nx, nz);
    }

    // how much the top side shades what it rests on at (x, z) of the top model: 1 under its edge, fading outwards
    private static float FootShadow(float x, float z)
    {
        var (l, r) = FootShape.TopEdges(MathF.Max(z, FootShape.ToeZ));
        // the top is mirrored: its edges in the top model's x
        float lo = -0.028f - r, hi = -0.028f - l;
        float outside = MathF.Max(MathF.Max(lo - x, x - hi), 0f);
        // past the toes' root, the row of toes ends in a curve
        if (z < FootShape.ToeZ)
        {
            float mid = (lo + hi) * 0.5f, half = (hi - lo) * 0.5f;
            float ends = FootShape.ToeZ - 0.04f + 0.03f * MathF.Pow(Math.Clamp((x - mid) / half, -1f, 1f), 2f);
            outside = MathF.Max(outside, ends - z);
        }
        return MathF.Exp(-MathF.Pow(outside / 0.012f, 2f)) * (outside > 0f ? 1f : 0.6f);
    }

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

    // a toe of the top side: its lathe profile (radius, distance back from the tip, flattened to `Depth` of its
    // width), its tip at Center, and where its nail sits
    private readonly record struct ToeShape(Vector3 Center, float Depth, float NailZ, float R, Vector2[] Profile)
    {
        // the toe's back (its −y side) at (x, z)
        public float BackY(float x, float z)
        {
            float d = z - Center.Z, rho = 0f;
            for (int i = 1; i < Profile.Length; i++)
            {
                if (d > Profile[i].Y) continue;
                float f = Math.Clamp((d - Profile[i - 1].Y) / MathF.Max(Profile[i].Y - Profile[i - 1].Y, 1e-6f), 0f, 1f);
                rho = Profile[i - 1].X + (Profile[i].X - Profile[i - 1].X) * f;
                break;
            }
            float dx = x - Center.X;
            return Center.Y - Depth * MathF.Sqrt(MathF.Max(0f, rho * rho - dx * dx));
        }

        // one piece of an overgrown nail: the strip between u0 and u1 (−0.5 … 0.5 across the nail) of a nail
        // nailW by nailL toe radii, lying on the plate just behind its free edge and grown on past the toe's tip by
        // reach0 … reach1 radii at its two sides, drooping by `droop` radii over the tip, with a thick, dirty
        // lip at its ragged end; built about its own middle, which it returns
        public (Mesh Mesh, Vector3 Origin) Overgrowth(float nailW, float nailL, float u0, float u1, float reach0, float reach1, float droop, string name)
        {
            const int cols = 3, rows = 4;
            float edge = NailZ - 0.46f * nailL * R, start = edge + 0.3f * R;
            var top = new List<Vector3>();
            var topColor = new List<Color>();
            var lip = new List<Vector3>();
            for (int c = 0; c <= cols; c++)
            {
                float s = c / (float)cols;
                float x = Center.X + (u0 + (u1 - u0) * s) * nailW * R;
                // a notch in the middle of the end makes it jagged
                float reach = reach0 + (reach1 - reach0) * s - (c == 1 || c == 2 ? 0.12f * (c == 1 ? 1f : 0.4f) : 0f);
                float end = edge - reach * R;
                // clear of the plate's dome, which stands up to 0.05 radii off the toe
                float rise = 0.0006f + 0.055f * R;
                float yEdge = BackY(x, edge) - rise;
                for (int r = 0; r <= rows; r++)
                {
                    float t = r / (float)rows;
                    float z = start + (end - start) * t;
                    float past = MathF.Max(0f, edge - z) / R;
                    float y = z >= edge ? BackY(x, z) - rise : yEdge + droop * R * past * past;
                    top.Add(new Vector3(x, y, z));
                    // ivory on the plate, yellowing towards the end, in fine ridges along the growth
                    float ridge = 0.94f + 0.06f * MathF.Sin(x / R * 19f);
                    var col = Color.Lerp(new Color(0.98f, 0.95f, 0.86f), new Color(0.9f, 0.82f, 0.6f), MathF.Min(1f, past / MathF.Max(reach, 0.1f)));
                    topColor.Add(new Color(col.R * ridge, col.G * ridge, col.B * ridge));
                }
                var tipPoint = top[^1];
                lip.Add(tipPoint);
                lip.Add(tipPoint + new Vector3(0f, 0.2f * R, 0.06f * R));
            }
            var topTri = new List<int>();
            for (int c = 0; c < cols; c++)
                for (int r = 0; r < rows; r++)
                {
                    int a = c * (rows + 1) + r, b = a + 1, d = a + rows + 1, e = d + 1;
                    topTri.AddRange(new[] { a, b, e, a, e, d });
                }
            var lipTri = new List<int>();
            for (int c = 0; c < cols; c++)
            {
                int a = c * 2, b = a + 1, d = a + 2, e = a + 3;
                lipTri.AddRange(new[] { a, b, e, a, e, d });
            }
            var origin = top.Aggregate(Vector3.Zero, (m, v) => m + v) / top.Count;
            var topMesh = new Mesh(name) { Vertices = top.Select(v => v - origin).ToArray(), Triangles = topTri.ToArray(), Colors = topColor.ToArray() };
            topMesh.UV = new Vector2[topMesh.Vertices.Length];
            FootShape.FixWinding(topMesh, -Vector3.UnitY);
            topMesh.RecalculateNormals();
            var lipMesh = new Mesh(name + "Lip")
            {
                Vertices = lip.Select(v => v - origin).ToArray(), Triangles = lipTri.ToArray(),
                Colors = lip.Select((_, i) => i % 2 == 0 ? new Color(0.78f, 0.68f, 0.48f) : new Color(0.55f, 0.45f, 0.32f)).ToArray(),
                UV = new Vector2[lip.Count],
            };
            FootShape.FixWinding(lipMesh, -Vector3.UnitZ);
            lipMesh.RecalculateNormals();
            return (FootShape.Combine(name, (topMesh, Matrix4x4.Identity), (lipMesh, Matrix4x4.Identity)), origin);
        }

        // a unit piece (xz within ±0.5, y its own relief) laid over the back at the nail, sized in toe radii
        public Mesh Lay(Mesh unit, float width, float length, float relief, float lift, string name, Func<Vector3, Color>? tint = null)
        {
            var v = new Vector3[unit.Vertices.Length];
            for (int i = 0; i < v.Length; i++)
            {
                var p = unit.Vertices[i];
                float x = Center.X + p.X * width * R, z = NailZ + p.Z * length * R;
                v[i] = new Vector3(x, BackY(x, z) - lift + p.Y * relief * R, z);
            }
            var mesh = new Mesh(name) { Vertices = v, UV = unit.UV, Triangles = unit.Triangles };
            if (tint != null) mesh.Colors = unit.Vertices.Select(tint).ToArray();
            FootShape.FixWinding(mesh, -Vector3.UnitY);
            mesh.RecalculateNormals();
            return mesh;
        }
    }

    // a sole toe from its tip back to its root: a full pad behind a round tip, barely narrowing into the ball
    private static Vector2[] SoleToeProfile(float r, float length) => new Vector2[]
    {
        new(0f, 0f), new(0.48f * r, 0.12f * r), new(0.76f * r, 0.35f * r), new(0.95f * r, 0.72f * r), new(r, r),
        new(0.98f * r, 1.45f * r), new(0.93f * r, length * 0.7f), new(0.95f * r, length), new(0f, length + 0.4f * r),
    };

    // a top toe: a round bulb under the nail, a waist at the last joint, filling out again towards the knuckle
    private static Vector2[] TopToeProfile(float r, float length) => new Vector2[]
    {
        new(0f, 0f), new(0.5f * r, 0.1f * r), new(0.8f * r, 0.32f * r), new(0.96f * r, 0.68f * r), new(r, 1.05f * r),
        new(0.96f * r, 1.5f * r), new(0.87f * r, 2f * r), new(0.9f * r, length * 0.82f), new(0.97f * r, length), new(0f, length + 0.4f * r),
    };

    // a toe turned from its profile (z = 0 at the tip, on to its root at z = length), flattened to `depth` of its
    // width and tinted along its length
    private static Mesh Toe(Vector2[] profile, float r, float length, float depth, Func<float, float, Color> tint)
    {
        var lathe = MeshBuilder.Lathe(profile, 14);
        var colors = new Color[lathe.Vertices.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = tint(lathe.Vertices[i].Y / r, lathe.Vertices[i].Y / length);
        lathe.Colors = colors;
        return FootShape.Combine("Toe", (lathe, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, depth, 1f)));
    }

    // ---- skin tints: the material gives the tone, these shade it ----

    private static readonly Color Pad = new(1f, 0.98f, 0.95f), Arch = new(0.88f, 0.76f, 0.75f), Side = new(0.87f, 0.75f, 0.73f);

    // the sole is palest on its pads, rosier in the arch, and a little darker where it rolls up its sides
    private static Color SoleTint(float x, float z, float rim)
    {
        var c = Color.Lerp(Arch, Pad, FootShape.PadWeight(x, z));
        // the crease where the toes meet the ball
        float crease = MathF.Exp(-MathF.Pow((z - FootShape.ToeZ - 0.003f) / 0.006f, 2f));
        c = Color.Lerp(c, new Color(0.84f, 0.72f, 0.7f), crease * 0.7f);
        return Color.Lerp(c, Side, rim);
    }

    // toe pads pale and full, a crease at the first joint, the root darker where it meets the ball
    private static Color SoleToeTint(float h, float f)
    {
        var c = Color.Lerp(Pad, Arch, Math.Clamp((h - 1.2f) / 1.5f, 0f, 1f));
        float crease = MathF.Exp(-MathF.Pow((h - 2.1f) / 0.35f, 2f));
        return Color.Lerp(c, new Color(0.84f, 0.72f, 0.70f), crease * 0.55f);
    }

    // the top is a little warmer than the sole, shading off at its edges
    private static Color TopTint(float x, float z, float rim)
    {
        float across = (x + 0.014f) / 0.05f;
        var c = Color.Lerp(new Color(0.93f, 0.87f, 0.85f), new Color(0.85f, 0.76f, 0.74f), Math.Clamp(across * across - 0.2f, 0f, 1f));
        float knuckles = MathF.Exp(-MathF.Pow((z - FootShape.ToeZ - 0.012f) / 0.012f, 2f));
        c = Color.Lerp(c, new Color(0.97f, 0.84f, 0.82f), knuckles * 0.5f);
        return Color.Lerp(c, new Color(0.85f, 0.74f, 0.72f), rim);
    }

    // rosy knuckle half way along each toe, the tip a touch pink
    private static Color TopToeTint(float h, float f)
    {
        var c = new Color(0.97f, 0.9f, 0.88f);
        float knuckle = MathF.Exp(-MathF.Pow((f - 0.55f) / 0.14f, 2f));
        c = Color.Lerp(c, new Color(0.95f, 0.78f, 0.76f), knuckle * 0.6f);
        return Color.Lerp(c, new Color(1f, 0.86f, 0.84f), Math.Clamp(1f - h, 0f, 1f) * 0.5f);
    }

    // a nail plate (unit piece, z from its free edge at −0.5 to its base at +0.5): pink over the nail bed,
    // a pale half-moon at the base, a white free edge, and a rosy fold where it tucks into the skin
    private static Color NailTint(Vector3 p)
    {
        float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z) / 0.5f;
        var c = new Color(0.96f, 0.8f, 0.79f);
        float moon = MathF.Sqrt(p.X * p.X * 1.6f + (p.Z - 0.5f) * (p.Z - 0.5f)) / 0.32f;
        c = Color.Lerp(new Color(1f, 0.95f, 0.93f), c, Math.Clamp((moon - 0.7f) / 0.3f, 0f, 1f));
        c = Color.Lerp(c, new Color(1f, 0.99f, 0.96f), Math.Clamp((-p.Z - 0.28f) / 0.08f, 0f, 1f));
        return Color.Lerp(c, new Color(0.9f, 0.7f, 0.68f), Math.Clamp((r - 0.82f) / 0.18f, 0f, 1f) * (p.Z > -0.2f ? 1f : 0f));
    }

    // a superellipse: square-ish with round corners
    private static float Squarish(float a)
    {
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        return MathF.Pow(c * c * c * c + s * s * s * s, -0.25f) * 0.92f;
    }

    // the callus patch's outline: its radius at an angle, in patch radii
    private static float CallusOutline(float a) => 1f + 0.1f * MathF.Sin(3 * a + 1f) + 0.06f * MathF.Cos(7 * a);

    // hard, yellowed skin: a thick plate cut into small scales by fine dark fissures, browner towards its ragged
    // rim, which ends fairly crisply just inside the patch's outline (the patch's UVs span 1.3 of its radius)
    private static Color CallusSkin(Vector2 uv)
    {
        var c = uv - new Vector2(0.5f);
        float edge = 0.385f * CallusOutline(MathF.Atan2(c.Y, c.X)) * (0.95f - 0.09f * Fbm(uv.X * 7f + 3f, uv.Y * 7f));
        float d = c.Length() / edge;
        float a = Math.Clamp((1f - d) / 0.09f, 0f, 1f);
        a *= a * (3f - 2f * a);
        float rough = Fbm(uv.X * 24f, uv.Y * 24f);
        float rim = Math.Clamp((d - 0.55f) / 0.45f, 0f, 1f);
        float k = 0.9f + 0.1f * rough;
        var col = Color.Lerp(new Color(k, k * 0.94f, k * 0.74f), new Color(0.74f, 0.58f, 0.36f), rim * rim * (0.75f + 0.25f * rough));
        // the fissures: where two scales meet, about equally far from the nearest two scale centres; the scales
        // are warped so that they do not line up
        float wx = uv.X * 15f + 1.2f * (Fbm(uv.X * 5f, uv.Y * 5f + 9f) - 0.5f), wy = uv.Y * 15f + 1.2f * (Fbm(uv.X * 5f + 4f, uv.Y * 5f) - 0.5f);
        var (f1, f2) = Scales(wx, wy);
        float fissure = (1f - Math.Clamp((f2 - f1) / 0.1f, 0f, 1f)) * (0.5f + 0.5f * Noise(uv.X * 9f, uv.Y * 9f + 2f));
        col = Color.Lerp(col, new Color(0.55f, 0.41f, 0.25f), fissure * 0.55f);
        // the plate's thick edge: lit where it faces the light from the toes' side, shadowed on the heel's
        float band = MathF.Exp(-MathF.Pow((d - 0.84f) / 0.12f, 2f));
        float facing = -c.Y / MathF.Max(c.Length(), 1e-4f);
        float shade = 1f + band * (0.16f * facing - 0.1f);
        col = new Color(MathF.Min(1f, col.R * shade), MathF.Min(1f, col.G * shade), MathF.Min(1f, col.B * shade));
        // dry, whitish flakes lifting off the top
        float flake = Noise(uv.X * 46f, uv.Y * 46f);
        if (flake > 0.78f) col = Color.Lerp(col, new Color(1f, 0.98f, 0.9f), (flake - 0.78f) / 0.22f * 0.7f * (1f - rim));
        return col.WithAlpha(a);
    }

    // distances to the nearest and the second nearest of jittered points, one in each unit cell
    private static (float F1, float F2) Scales(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                float px = ix + i + 0.15f + 0.7f * Hash(ix + i, iy + j), py = iy + j + 0.15f + 0.7f * Hash(iy + j + 91, ix + i);
                float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                if (d < f1) { f2 = f1; f1 = d; }
                else if (d < f2) f2 = d;
            }
        return (f1, f2);
    }

    // hard yellowish skin, thick and rough in the middle, a darker rim where it meets the soft skin, fading out
    // (the patch's UVs span 1.3 of its radius)
    private static Color SoftPatch(Vector2 uv)
    {
        // an uneven edge: the distance is stretched by slow noise
        float d = Vector2.Distance(uv, new Vector2(0.5f)) / 0.385f * (0.88f + 0.3f * Fbm(uv.X * 5f + 3f, uv.Y * 5f));
        float a = Math.Clamp((1.08f - d) / 0.34f, 0f, 1f);
        a *= a * (3f - 2f * a);
        float rough = Fbm(uv.X * 18f, uv.Y * 18f);
        float rim = Math.Clamp((d - 0.55f) / 0.35f, 0f, 1f);
        float k = 0.91f + 0.09f * rough;
        var middle = new Color(k, k * 0.96f, k * 0.82f);
        var edge = new Color(0.8f, 0.68f, 0.48f);
        var c = Color.Lerp(middle, edge, rim * (0.6f + 0.4f * rough));
        return c.WithAlpha(a);
    }

    // dry skin before the cream: pale, scaly flakes and fine lines, mostly see-through; its green stays under the
    // lotion's count
    private static Color DrySkin(Vector2 uv)
    {
        float scale = Fbm(uv.X * 40f, uv.Y * 40f), patch = Fbm(uv.X * 6f + 11f, uv.Y * 6f);
        float lines = MathF.Abs(MathF.Sin((uv.X * 60f + 4f * Noise(uv.X * 9f, uv.Y * 9f)) * 1.7f));
        float a = 0.18f + 0.3f * Math.Clamp((patch - 0.35f) / 0.3f, 0f, 1f) + (scale > 0.62f ? 0.2f : 0f) + (lines < 0.08f ? 0.15f : 0f);
        float k = 0.9f + 0.06f * scale;
        return new Color(k, k * 0.93f, k * 0.86f, MathF.Min(a, 0.7f));
    }

    // the heel's hard skin thins out towards the arch and the sides, rough and yellowed
    private static Color HeelSkin(Vector2 uv)
    {
        // a ragged edge where it thins into soft skin
        float edge = MathF.Min((uv.Y - 0.12f * MathF.Sin(uv.X * 7f + 1f)) / 0.4f, MathF.Min(uv.X, 1f - uv.X) / 0.16f) + 0.7f * (Fbm(uv.X * 6f, uv.Y * 6f + 5f) - 0.5f);
        float a = Math.Clamp(edge, 0f, 1f);
        float rough = Fbm(uv.X * 10f, uv.Y * 7f);
        float k = 0.86f + 0.14f * rough;
        return new Color(k, k * 0.95f, k * 0.85f, a);
    }

    // … split by deep cracks that run up from the heel's rim, each to its own length, wander, fork and close up
    // towards the arch: a dark red core between raised, paler lips
    private static Color CrackedSkin(Vector2 uv)
    {
        var c = HeelSkin(uv);
        float wander = uv.X * 6f + 1.1f * (Fbm(uv.X * 3f, uv.Y * 4f) - 0.5f) + 0.25f * MathF.Sin(uv.Y * 8f + uv.X * 5f);
        int which = (int)MathF.Round(wander);
        float line = MathF.Abs(wander - which);
        float start = 0.12f + 0.4f * Hash(which, 5);
        float grow = Math.Clamp((uv.Y - start) / 0.35f, 0f, 1f);
        float width = 0.13f * MathF.Sqrt(grow) * (0.7f + 0.6f * Hash(which, 9));
        // short side cracks branch off across, near the main ones
        float across = uv.Y * 11f + 0.8f * Noise(uv.X * 8f, 3f);
        float branch = MathF.Abs(across - MathF.Round(across));
        bool side = branch < 0.07f && line < 0.3f && grow > 0.2f && Hash((int)MathF.Round(across), which + 17) > 0.45f;
        var deep = new Color(0.5f, 0.2f, 0.17f, c.A);
        var wall = new Color(0.72f, 0.46f, 0.38f, c.A);
        if (line < width) return Color.Lerp(deep, wall, MathF.Pow(line / MathF.Max(width, 1e-4f), 2f));
        if (side) return Color.Lerp(deep, wall, 0.35f + branch / 0.07f * 0.5f);
        // the lips either side stand up pale, with a thin shadow on the heel's side of the crack
        float lip = width > 0f ? (line - width) / 0.09f : 1f;
        if (lip < 1f)
        {
            float k = lip < 0.25f && wander > which ? 0.86f : 1.08f - 0.08f * lip;
            return new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k * 0.97f), c.A);
        }
        return c;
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

    /// <summary>
    /// A texel of a painted area still shows its condition while its alpha is above this: a texel scraped to
    /// less than about a quarter of its opacity reads as clean skin.
    /// </summary>
    public const int ConditionAlphaThreshold = 60;
    /// <summary>A painted area is done when no more than this share of its condition's texels is left.</summary>
    public const float ConditionLeftWhenClean = 0.08f;
    /// <summary>A lotion texel counts as covered when its green is above this; the dry skin under it stays below.</summary>
    public const int LotionGreenThreshold = 235;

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

    private static void AddEffect(Node root, string name, Color a, Color b, int burst)
    {
        var n = new Node(name, root);
        n.Transform.LocalPosition = new Vector3(-0.014f, -0.08f, 0.04f);
        var ps = n.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, burst));
        ps.StartColor = new ColorRange(a, b);
        ps.StartSize = new MinMax(0.006f, 0.016f);
        ps.StartLifetime = new MinMax(0.5f, 1.0f);
        ps.StartSpeed = new MinMax(0.15f, 0.35f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.Additive = true;
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
    }
}
