using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the foot's two models: the sole side and the top side with its leg, its cushion and towel, and the toes
// both are turned from
public static partial class FootBuilder
{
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
}
