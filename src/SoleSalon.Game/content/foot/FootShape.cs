using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The foot's shape in the space of its root: the sole faces −y (x across, z from the toes at −z to the heel
/// at +z), so that with the root turned +90° about x the sole faces the camera and the toes point up. The
/// sole is a smooth surface bent to pass just under every hand-tuned patch spot.
/// </summary>
internal static class FootShape
{
    // outline of the sole: (z, medial edge x, lateral edge x); the big toe is on the −x side
    private static readonly (float Z, float L, float R)[] Outline =
    {
        (-0.072f, -0.064f, 0.028f), (-0.06f, -0.071f, 0.037f), (-0.04f, -0.075f, 0.044f), (-0.015f, -0.075f, 0.047f),
        (0.01f, -0.071f, 0.046f), (0.035f, -0.065f, 0.044f), (0.06f, -0.0605f, 0.0425f), (0.085f, -0.058f, 0.041f),
        (0.11f, -0.0575f, 0.039f), (0.135f, -0.0595f, 0.037f), (0.155f, -0.0595f, 0.035f), (0.175f, -0.0555f, 0.031f),
        (0.19f, -0.048f, 0.024f), (0.20f, -0.038f, 0.015f), (0.207f, -0.026f, 0.004f),
    };

    /// <summary>Nearest z of the toe end and the heel end of the sole.</summary>
    public const float ToeZ = -0.072f, HeelZ = 0.207f;

    /// <summary>How far the sole patches sit in front of the skin.</summary>
    public const float PatchLift = 0.0008f;

    private const float Sigma = 0.01f;
    private const float SlopeReach = 0.006f;
    private static readonly float[] Base = { -0.0522981f, -0.1218636f, -0.5299169f, 5.3966136f, 0.0275648f, -0.8141675f, -0.4833595f };
    private static readonly Vector3[] Spots;
    private static readonly float[] Bumps;

    static FootShape()
    {
        // every spot of the placement tables, so that each patch lies on the skin; around each flat callus
        // spot four more points, so that the skin there also leans as the patch does
        var t = new DiseaseTransform();
        var targets = t.FootCallus_Pos.Concat(t.FootCorn_Pos).Concat(t.Fungus_Pos).ToList();
        for (int i = 0; i < t.FootCallus_Pos.Length; i++)
        {
            var rot = Euler.ToQuaternion(t.FootCallus_Rot[i]);
            foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                targets.Add(t.FootCallus_Pos[i] + Vector3.Transform(d * SlopeReach, rot));
        }
        Spots = targets.ToArray();
        int n = Spots.Length;
        var m = new double[n, n + 1];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++) m[i, j] = Kernel(Spots[i].X - Spots[j].X, Spots[i].Z - Spots[j].Z);
            m[i, n] = Spots[i].Y + PatchLift - BaseY(Spots[i].X, Spots[i].Z);
        }
        Bumps = Solve(m, n);
    }

    private static double Kernel(float dx, float dz) => Math.Exp(-(dx * dx + dz * dz) / (Sigma * Sigma));

    private static float BaseY(float x, float z)
    {
        var c = Base;
        return c[0] + c[1] * z + c[2] * z * z + c[3] * z * z * z + c[4] * x + c[5] * x * x + c[6] * x * z;
    }

    /// <summary>Height (y) of the sole's skin at (x, z).</summary>
    public static float SoleY(float x, float z)
    {
        double y = BaseY(x, z);
        for (int i = 0; i < Spots.Length; i++) y += Bumps[i] * Kernel(x - Spots[i].X, z - Spots[i].Z);
        return (float)y;
    }

    /// <summary>The sole's skin: the patch-fitting face, shaded by the smooth one, its rim rolled back; tinted when given.</summary>
    public static Mesh SoleCushion(Func<float, float, float, Color>? tint = null)
        => Cushion(SoleY, 0.022f, 16, 34, false, "Sole", shadeY: SmoothSoleY, arc: 0.012f, tint: tint);

    // the drawn skin's face (its rim included) sampled on a grid, for laying patches onto what the camera sees
    private const float GridStep = 0.001f, GridX0 = -0.11f, GridZ0 = -0.1f;
    private const int GridNx = 190, GridNz = 340;
    // built once, by whichever thread asks first (the content preparation starts it off the frame)
    private static readonly Lazy<float[]> _skinGrid = new(() => RasteriseFace(SoleCushion()), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Builds the grid that <see cref="SkinY"/> reads on a worker thread, so that the first patch laid on a sole does not wait for it.</summary>
    public static Task PrepareSkinInBackground() => Task.Run(() => _skinGrid.Value);

    /// <summary>
    /// Height (y) of the drawn sole skin at (x, z), the rim where it rolls back included, as its triangles give
    /// it; NaN off the sole.
    /// </summary>
    public static float SkinY(float x, float z)
    {
        var g = _skinGrid.Value;
        float fx = (x - GridX0) / GridStep, fz = (z - GridZ0) / GridStep;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        if (ix < 0 || iz < 0 || ix + 1 >= GridNx || iz + 1 >= GridNz) return float.NaN;
        float tx = fx - ix, tz = fz - iz;
        float a = g[iz * GridNx + ix], b = g[iz * GridNx + ix + 1], c = g[(iz + 1) * GridNx + ix], d = g[(iz + 1) * GridNx + ix + 1];
        // at the sole's outline a corner may be off it: the nearest corners on it answer
        if (float.IsNaN(a) || float.IsNaN(b) || float.IsNaN(c) || float.IsNaN(d))
        {
            float best = float.NaN, bestD = float.MaxValue;
            foreach (var (v, dx, dz) in new[] { (a, tx, tz), (b, 1f - tx, tz), (c, tx, 1f - tz), (d, 1f - tx, 1f - tz) })
                if (!float.IsNaN(v) && dx * dx + dz * dz < bestD) { best = v; bestD = dx * dx + dz * dz; }
            return bestD <= 0.5f ? best : float.NaN;
        }
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }

    // the lowest (most −y, facing the camera) layer of a mesh over each grid point
    private static float[] RasteriseFace(Mesh mesh)
    {
        var g = new float[GridNx * GridNz];
        Array.Fill(g, float.NaN);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-12f) continue;
            int x0 = Math.Max(0, (int)MathF.Ceiling((MathF.Min(a.X, MathF.Min(b.X, c.X)) - GridX0) / GridStep));
            int x1 = Math.Min(GridNx - 1, (int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - GridX0) / GridStep));
            int z0 = Math.Max(0, (int)MathF.Ceiling((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - GridZ0) / GridStep));
            int z1 = Math.Min(GridNz - 1, (int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - GridZ0) / GridStep));
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    float x = GridX0 + ix * GridStep, z = GridZ0 + iz * GridStep;
                    float w0 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
                    float w1 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
                    float w2 = 1f - w0 - w1;
                    if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
                    float y = w0 * a.Y + w1 * b.Y + w2 * c.Y;
                    ref float cell = ref g[iz * GridNx + ix];
                    if (float.IsNaN(cell) || y < cell) cell = y;
                }
        }
        return g;
    }

    /// <summary>The top's edges: the sole's up to the instep, then narrowing into the ankle and widening a little up the leg.</summary>
    public static (float L, float R) TopEdges(float z)
    {
        var (l, r) = Edges(z);
        float f = Math.Clamp((z - 0.06f) / 0.12f, 0f, 1f);
        f = f * f * (3f - 2f * f);
        float g = Math.Clamp((z - 0.24f) / 0.14f, 0f, 1f);
        const float mid = -0.014f;
        float half = 0.036f + 0.006f * g * g * (3f - 2f * g);
        return (l + (mid - half - l) * f, r + (mid + half - r) * f);
    }

    /// <summary>The sole's medial and lateral edge x at z.</summary>
    public static (float L, float R) Edges(float z)
    {
        if (z <= Outline[0].Z) return (Outline[0].L, Outline[0].R);
        for (int i = 1; i < Outline.Length; i++)
        {
            if (z > Outline[i].Z) continue;
            var (z0, l0, r0) = Outline[i - 1];
            var (z1, l1, r1) = Outline[i];
            float f = (z - z0) / (z1 - z0);
            return (l0 + (l1 - l0) * f, r0 + (r1 - r0) * f);
        }
        return (Outline[^1].L, Outline[^1].R);
    }

    private static float[] Solve(double[,] m, int n)
    {
        for (int i = 0; i < n; i++)
        {
            int p = i;
            for (int k = i + 1; k < n; k++) if (Math.Abs(m[k, i]) > Math.Abs(m[p, i])) p = k;
            for (int j = 0; j <= n; j++) (m[i, j], m[p, j]) = (m[p, j], m[i, j]);
            for (int k = 0; k < n; k++)
            {
                if (k == i) continue;
                double f = m[k, i] / m[i, i];
                for (int j = i; j <= n; j++) m[k, j] -= f * m[i, j];
            }
        }
        var r = new float[n];
        for (int i = 0; i < n; i++) r[i] = (float)(m[i, n] / m[i, i]);
        return r;
    }

    /// <summary>
    /// A rounded cushion over the outline: the face given by <paramref name="faceY"/> with its rim rolled back
    /// (towards +y) by <paramref name="roll"/>; <paramref name="mirror"/> flips x about the foot's middle.
    /// </summary>
    public static Mesh Cushion(Func<float, float, float> faceY, float roll, int nu, int nv, bool mirror, string name, float lift = 0f, float spread = 0.6f,
        Func<float, float, float>? shadeY = null, Func<float, (float L, float R)>? edges = null, float arc = 0f,
        Func<float, float, float, Color>? tint = null, float zTo = HeelZ)
    {
        // extra rings beyond each end roll the rim back
        const int rim = 3;
        int cols = nu + 1 + 2 * rim, rows = nv + 1 + 2 * rim;
        var pos = new Vector3[cols * rows];
        var uv = new Vector2[cols * rows];
        var smooth = new Vector3?[cols * rows];
        var colors = new Color[tint != null ? cols * rows : 0];
        for (int j = 0; j < rows; j++)
        {
            float vRaw = (j - rim) / (float)nv;
            float v = Math.Clamp(vRaw, 0f, 1f);
            float z = ToeZ + (zTo - ToeZ) * v;
            var (l, r) = (edges ?? Edges)(z);
            for (int i = 0; i < cols; i++)
            {
                float uRaw = (i - rim) / (float)nu;
                float u = Math.Clamp(uRaw, 0f, 1f);
                // the ball's front curves back towards the sides, under the row of toes
                float front = 1f - Math.Clamp(v / 0.12f, 0f, 1f);
                float x = l + (r - l) * u, zz = z + arc * front * 4f * (u - 0.5f) * (u - 0.5f);
                float y = faceY(x, z) - lift;
                // overshoot past the face, 0 … 1 over the rim rings
                float ou = (uRaw - u) * nu / rim, ov = (vRaw - v) * nv / rim;
                float o = MathF.Min(1f, MathF.Sqrt(ou * ou + ov * ov));
                if (o > 0f)
                {
                    float a = o * MathF.PI * 0.5f;
                    var dir = Vector2.Normalize(new Vector2(ou, ov));
                    // a narrow end spreads less, so the heel stays round
                    float taper = Math.Clamp((r - l) / 0.07f, 0.25f, 1f);
                    x += dir.X * roll * MathF.Sin(a) * spread * taper;
                    zz += dir.Y * roll * MathF.Sin(a) * spread * taper;
                    y += roll * (1f - MathF.Cos(a));
                }
                else if (shadeY != null)
                {
                    // shade the face by a smooth surface: its small bumps fit the patches, not the light
                    const float h = 0.001f;
                    float gx = (shadeY(x + h, z) - shadeY(x - h, z)) / (2 * h), gz = (shadeY(x, z + h) - shadeY(x, z - h)) / (2 * h);
                    // and lean it out over a broad band at the rim, so the face rolls into the rim's roundness
                    // instead of meeting it at a lit lip
                    const float band = 0.014f, lean = 0.85f;
                    float side = MathF.Max(0f, 1f - MathF.Min(x - l, r - x) / band);
                    float end = MathF.Max(0f, 1f - MathF.Min(z - ToeZ, zTo - z) / band);
                    float outX = x - l < r - x ? -1f : 1f, outZ = z - ToeZ < zTo - z ? -1f : 1f;
                    var n = new Vector3(gx + outX * lean * side * side, -1f, gz + outZ * lean * end * end);
                    smooth[j * cols + i] = Vector3.Normalize(n);
                }
                if (tint != null) colors[j * cols + i] = tint(x, zz, o);
                if (mirror) x = -0.028f - x;
                pos[j * cols + i] = new Vector3(x, y, zz);
                uv[j * cols + i] = new Vector2((x + 0.075f) / 0.125f, (zz - ToeZ) / (HeelZ - ToeZ));
            }
        }
        var tri = new List<int>();
        for (int j = 0; j < rows - 1; j++)
            for (int i = 0; i < cols - 1; i++)
            {
                int a = j * cols + i, b = a + 1, c = a + cols + 1, d = a + cols;
                // wound so the face looks towards −y
                if (mirror) { tri.AddRange(new[] { a, c, b, a, d, c }); }
                else { tri.AddRange(new[] { a, b, c, a, c, d }); }
            }
        var mesh = new Mesh(name) { Vertices = pos, UV = uv, Triangles = tri.ToArray(), Colors = colors };
        FixWinding(mesh, -Vector3.UnitY);
        mesh.RecalculateNormals();
        if (shadeY != null)
        {
            var normals = mesh.Normals;
            for (int k = 0; k < normals.Length; k++)
                if (smooth[k] is { } n) normals[k] = mirror ? new Vector3(-n.X, n.Y, n.Z) : n;
            mesh.Normals = normals;
        }
        return mesh;
    }

    /// <summary>
    /// Height of the surface the sole is lit by: the smooth base with the pads of the ball and the heel and the
    /// outer band swelling out, and the arch drawn in. Only the light sees these, so the patch fit stays.
    /// </summary>
    public static float SmoothSoleY(float x, float z)
        => BaseY(x, z) - Bulge(x, z, -0.022f, -0.036f, 0.044f, 0.03f, 0.004f) - Bulge(x, z, -0.05f, -0.045f, 0.02f, 0.022f, 0.0025f)
           - Bulge(x, z, -0.012f, 0.168f, 0.036f, 0.034f, 0.008f) - Bulge(x, z, 0.024f, 0.095f, 0.016f, 0.06f, 0.003f)
           + Bulge(x, z, -0.056f, 0.095f, 0.02f, 0.045f, 0.005f);

    /// <summary>How much of the ball and heel pads lies under (x, z), 0 … 1; the sole's tint follows it.</summary>
    public static float PadWeight(float x, float z)
        => MathF.Min(1f, Bulge(x, z, -0.022f, -0.038f, 0.045f, 0.03f, 1f) + Bulge(x, z, -0.012f, 0.168f, 0.038f, 0.036f, 1f) + 0.5f * Bulge(x, z, 0.024f, 0.095f, 0.016f, 0.06f, 1f));

    // a smooth hump of height h and radii (rx, rz) about (cx, cz)
    private static float Bulge(float x, float z, float cx, float cz, float rx, float rz, float h)
    {
        float dx = (x - cx) / rx, dz = (z - cz) / rz;
        return h * MathF.Exp(-(dx * dx + dz * dz) * 1.6f);
    }

    /// <summary>
    /// A mesh over points laid out row by row (<paramref name="across"/> + 1 points a row, <paramref name="rows"/> + 1
    /// rows), two triangles a cell, wound to face −y, with its normals.
    /// </summary>
    public static Mesh GridMesh(string name, Vector3[] pos, Vector2[] uv, Color[]? colors, int across, int rows)
    {
        var tri = new int[across * rows * 6];
        int n = 0;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < across; i++)
            {
                int a = j * (across + 1) + i, b = a + 1, c = b + across + 1, d = a + across + 1;
                tri[n++] = a; tri[n++] = b; tri[n++] = c;
                tri[n++] = a; tri[n++] = c; tri[n++] = d;
            }
        var mesh = new Mesh(name) { Vertices = pos, UV = uv, Triangles = tri };
        if (colors != null) mesh.Colors = colors;
        FixWinding(mesh, -Vector3.UnitY);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Turns every triangle so that its front looks roughly along <paramref name="towards"/> (left-handed, clockwise fronts).</summary>
    public static void FixWinding(Mesh mesh, Vector3 towards)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            var n = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            if (Vector3.Dot(n, towards) < 0f) (t[k + 1], t[k + 2]) = (t[k + 2], t[k + 1]);
        }
        mesh.Triangles = t;
    }

    /// <summary>Joins meshes, each moved by its matrix, into one.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 M)[] parts)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var tri = new List<int>();
        bool tinted = parts.Any(p => p.Mesh.Colors.Length > 0);
        foreach (var (mesh, m) in parts)
        {
            int start = pos.Count;
            if (tinted)
                for (int i = 0; i < mesh.Vertices.Length; i++) col.Add(i < mesh.Colors.Length ? mesh.Colors[i] : Color.White);
            bool flip = m.GetDeterminant() < 0f;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                pos.Add(Vector3.Transform(mesh.Vertices[i], m));
                var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], m) : Vector3.UnitY;
                nrm.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uv.Add(i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero);
            }
            var t = mesh.Triangles;
            for (int k = 0; k < t.Length; k += 3)
            {
                tri.Add(start + t[k]);
                tri.Add(start + (flip ? t[k + 2] : t[k + 1]));
                tri.Add(start + (flip ? t[k + 1] : t[k + 2]));
            }
        }
        return new Mesh(name) { Vertices = pos.ToArray(), Normals = nrm.ToArray(), UV = uv.ToArray(), Triangles = tri.ToArray(), Colors = col.ToArray() };
    }

    /// <summary>A flat ring in the local xz plane, raised towards −y in its middle; UVs run around it (x) and across it (y).</summary>
    public static Mesh Ring(float radius, float inner, float bulge, int segments, string name)
    {
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        float[] across = { 0f, 0.5f, 1f };
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            foreach (var f in across)
            {
                float rr = radius * (inner + (1f - inner) * f);
                float h = bulge * radius * MathF.Sin(f * MathF.PI);
                pos.Add(new Vector3(MathF.Cos(a) * rr, -h, MathF.Sin(a) * rr));
                uv.Add(new Vector2(s / (float)segments, f));
            }
        }
        var tri = new List<int>();
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < 2; k++)
            {
                int a = s * 3 + k, b = a + 1, c = a + 4, d = a + 3;
                tri.AddRange(new[] { a, b, c, a, c, d });
            }
        var mesh = new Mesh(name) { Vertices = pos.ToArray(), UV = uv.ToArray(), Triangles = tri.ToArray() };
        FixWinding(mesh, -Vector3.UnitY);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// A round patch in the local xz plane bulging towards −y: radius <paramref name="radius"/>, bulge
    /// <paramref name="bulge"/>, lowered by <paramref name="lift"/>; UVs laid flat over it.
    /// </summary>
    public static Mesh Patch(float radius, float bulge, float lift, int rings = 5, int segments = 16, string name = "Patch", Func<float, float>? wobble = null)
    {
        var pos = new List<Vector3> { new(0f, -bulge - lift, 0f) };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        for (int r = 1; r <= rings; r++)
        {
            float f = r / (float)rings;
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float rr = radius * f * (wobble?.Invoke(a) ?? 1f);
                float x = MathF.Cos(a) * rr, z = MathF.Sin(a) * rr;
                pos.Add(new Vector3(x, -bulge * (1f - f * f) - lift, z));
                uv.Add(new Vector2(0.5f + x / (2f * radius * 1.3f), 0.5f + z / (2f * radius * 1.3f)));
            }
        }
        var tri = new List<int>();
        for (int s = 0; s < segments; s++) tri.AddRange(new[] { 0, 1 + s, 1 + (s + 1) % segments });
        for (int r = 1; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = 1 + (r - 1) * segments + s, b = 1 + (r - 1) * segments + (s + 1) % segments;
                int c = b + segments, d = a + segments;
                tri.AddRange(new[] { a, d, c, a, c, b });
            }
        var mesh = new Mesh(name) { Vertices = pos.ToArray(), UV = uv.ToArray(), Triangles = tri.ToArray() };
        FixWinding(mesh, -Vector3.UnitY);
        mesh.RecalculateNormals();
        return mesh;
    }
}
