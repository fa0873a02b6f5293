using System.Numerics;
using SoleSalon.Engine;
using static SoleSalon.Game.SkinNoise;

namespace SoleSalon.Game;

/// <summary>
/// How the foot's conditions look before and while they are treated: the meshes, textures and materials of the
/// fungal patch and its foam, the gray nails, the corn, the inflamed fold, the smell and the tattoo sticker.
/// Each is meant to read at a glance in the close-up, before a tool touches it.
/// </summary>
public static class FootConditionLooks
{
    private static Material Mat(string name, Color c, float gloss, RenderMode mode = RenderMode.Opaque)
        => new(name, c) { Glossiness = gloss, Mode = mode };

    // ---- shaping ----

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Texture2D Paint(int w, int h, string name, Func<Vector2, Color> texel)
    {
        var tex = new Texture2D(w, h, name);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, texel(new Vector2((x + 0.5f) / w, (y + 0.5f) / h)));
        tex.Apply();
        return tex;
    }

    // ---- fungal infection ----

    /// <summary>The fungal plaque's radius in the area's own units (its spots scale it to the sole).</summary>
    public const float FungusRadius = 0.6f;
    /// <summary>How far the soap bubbles are spread from the patch's middle, in the area's units.</summary>
    public const float FoamSpread = 0.66f;
    /// <summary>Points per ring of the fungal patch.</summary>
    public const int FungusSegments = 36;
    // the patch's mesh reaches past the plaque's border to carry the satellite spots round it
    private const float FungusReach = 1.3f;

    // lobes of the spreading patch: its radius at an angle, in patch radii
    private static float FungusOutline(float a) => 0.92f + 0.12f * MathF.Sin(3 * a + 0.7f) + 0.07f * MathF.Cos(5 * a + 2f) + 0.04f * MathF.Sin(9 * a);

    // how far a point of the patch's texture lies out towards the plaque's ragged border (1 on it); the UVs span
    // 1.3 plaque radii either side of the middle
    private static float FungusDistance(Vector2 uv)
    {
        var c = uv - new Vector2(0.5f);
        float edge = 0.385f * FungusOutline(MathF.Atan2(c.Y, c.X)) * (0.9f + 0.14f * (Fbm(uv.X * 6f + 3f, uv.Y * 6f) - 0.5f));
        return c.Length() / edge;
    }

    /// <summary>
    /// The fungal patch, built flat in its xz plane (facing −y) for <see cref="PatchOnSole"/>: a low, rough plaque
    /// with a raised, scaly border, on a disc that reaches on past it for the satellite spots.
    /// </summary>
    public static Mesh FungusPatch()
    {
        const int rings = 10;
        float reach = FungusRadius * FungusReach;
        var mesh = FootShape.Patch(reach, 0f, 0f, rings, FungusSegments, "FungusPatch");
        var v = mesh.Vertices;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            uv[i] = new Vector2(0.5f + v[i].X / (2f * reach), 0.5f + v[i].Z / (2f * reach));
            float d = FungusDistance(uv[i]);
            // thickest in the raised, scaly border; the middle a little lower; nothing past the border
            float border = MathF.Exp(-MathF.Pow((d - 0.84f) / 0.14f, 2f));
            float h = (0.03f * (1f - d * d) + 0.035f * border) * Smooth(1.05f, 0.92f, d);
            v[i].Y = -MathF.Max(0f, h) * FungusRadius * (0.75f + 0.5f * Noise(v[i].X * 9f, v[i].Z * 9f));
        }
        mesh.Vertices = v;
        mesh.UV = uv;
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The fungal skin: a yellowed, olive-green mottled plaque with a red rim and white scaling at its border.</summary>
    public static Material FungusMaterial()
        => new Material("Fungus", new Color(1f, 1f, 1f, 1f)) { Glossiness = 0.12f, Mode = RenderMode.Transparent, MainTexture = FungusTexture() };

    // the patch's UVs span 1.3 of its radius: the outline lies at 0.385 from the middle, lobed
    private static Color FungusSkin(Vector2 uv)
    {
        float d = FungusDistance(uv);
        // the body of the patch: discoloured skin, mottled olive and mustard with darker brownish colonies
        float blot = Fbm(uv.X * 10f, uv.Y * 10f), colony = Fbm(uv.X * 22f + 7f, uv.Y * 22f);
        var col = Color.Lerp(new Color(0.80f, 0.74f, 0.38f), new Color(0.55f, 0.62f, 0.26f), Smooth(0.35f, 0.65f, blot));
        col = Color.Lerp(col, new Color(0.45f, 0.40f, 0.20f), Smooth(0.6f, 0.8f, colony) * 0.7f);
        // the active border: an angry pink-red ring just inside the outline, crusted with peeling white scale
        float ring = MathF.Exp(-MathF.Pow((d - 0.86f) / 0.1f, 2f));
        col = Color.Lerp(col, new Color(0.82f, 0.38f, 0.32f), ring * 0.8f);
        float flake = Noise(uv.X * 70f, uv.Y * 70f);
        float scaly = ring * 0.9f + 0.35f * Smooth(0.55f, 0.75f, blot) * (1f - d);
        if (flake > 0.6f - 0.25f * scaly) col = Color.Lerp(col, new Color(0.98f, 0.97f, 0.9f), Math.Clamp((flake - 0.45f) * 2.2f, 0f, 0.9f) * Math.Min(1f, scaly + 0.2f));
        // fine cracks in the scaling
        float crack = MathF.Abs(MathF.Sin((uv.X * 38f + 3f * Noise(uv.X * 8f, uv.Y * 8f)) * 1.3f) * MathF.Sin((uv.Y * 34f + 3f * Noise(uv.Y * 8f, uv.X * 8f)) * 1.3f));
        if (crack < 0.05f && d < 0.95f) col = Color.Lerp(col, new Color(0.42f, 0.32f, 0.2f), 0.5f);
        float a = Smooth(1.03f, 0.9f, d);
        // satellite spots spreading out beyond the border: small scaly rings, reddened, pale in their middles
        if (d >= 0.88f && d < 1.3f && Vector2.Distance(uv, new Vector2(0.5f)) < 0.47f)
        {
            float sx = uv.X * 11f, sy = uv.Y * 11f;
            int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
            float px = ix + 0.3f + 0.4f * Hash(ix, iy + 40), py = iy + 0.3f + 0.4f * Hash(iy, ix + 13);
            float r = MathF.Sqrt((sx - px) * (sx - px) + (sy - py) * (sy - py));
            float size = Hash(ix + 5, iy) > 0.4f ? 0.26f + 0.14f * Hash(ix, iy + 7) : 0f;
            float spot = Smooth(size, size * 0.7f, r) * Smooth(1.3f, 1.12f, d);
            if (spot > a)
            {
                float ringed = Smooth(size * 0.35f, size * 0.8f, r);
                col = Color.Lerp(new Color(0.78f, 0.7f, 0.36f), new Color(0.8f, 0.36f, 0.3f), ringed);
                if (Noise(uv.X * 90f, uv.Y * 90f) > 0.62f) col = Color.Lerp(col, new Color(0.97f, 0.95f, 0.86f), 0.7f);
                a = spot;
            }
        }
        return col.WithAlpha(a * 0.96f);
    }

    private static Texture2D FungusTexture() => Paint(160, 160, "Fungus", FungusSkin);

    /// <summary>One soap bubble of the foam: a low sphere, pearly white with a faint rainbow sheen.</summary>
    public static Mesh SoapBubble()
    {
        var mesh = MeshBuilder.Sphere(0.6f, 7, 5);
        mesh.Colors = mesh.Vertices.Select(v =>
        {
            float t = v.Y / 0.6f;
            var c = Color.Lerp(new Color(0.86f, 0.92f, 1f), Color.White, Smooth(-0.6f, 0.6f, t));
            float sheen = MathF.Sin(v.X * 9f + v.Z * 5f);
            return Color.Lerp(c, sheen > 0f ? new Color(1f, 0.86f, 0.95f) : new Color(0.84f, 1f, 0.94f), MathF.Abs(sheen) * 0.25f);
        }).ToArray();
        return mesh;
    }

    /// <summary>The foam's material: soft, bright and glossy, nearly opaque so that the patch under it disappears.</summary>
    public static Material SoapFoamMaterial() => Mat("SoapBubbles", new Color(1f, 1f, 1f, 0.9f), 0.9f, RenderMode.Transparent);

    /// <summary>Where bubble <paramref name="i"/> of <paramref name="count"/> starts, spread evenly over the patch.</summary>
    public static Vector3 BubbleSpot(int i, int count)
    {
        float a = i * 2.399963f, d = FoamSpread * MathF.Sqrt((i + 0.5f) / count);
        return new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0.02f);
    }

    // ---- gray nails ----

    /// <summary>
    /// A thick nail plate (unit piece for laying on a toe: xz within ±0.5, its free edge at −z): a raised,
    /// uneven top standing on a visible side wall, so the plate reads as thickened.
    /// </summary>
    public static Mesh ThickPlate(Func<float, float> outline)
    {
        const int rings = 5, segments = 24;
        var top = FootShape.Patch(0.5f, 0.1f, 0f, rings, segments, "ThickPlate", outline);
        var v = top.Vertices.ToList();
        var uv = top.UV.ToList();
        var tri = top.Triangles.ToList();
        for (int i = 0; i < v.Count; i++)
        {
            var p = v[i];
            // lumpy, ridged along its growth, raised clear of the toe's back by its thickness
            float lump = 0.04f * Noise(p.X * 7f + 2f, p.Z * 5f) + 0.015f * MathF.Sin(p.X * 40f);
            v[i] = new Vector3(p.X, p.Y - 0.16f - lump, p.Z);
        }
        // the wall: the outer ring again, down at the skin
        int outer = 1 + (rings - 1) * segments, n0 = v.Count;
        for (int s = 0; s < segments; s++)
        {
            var p = v[outer + s];
            v.Add(new Vector3(p.X * 1.02f, 0.02f, p.Z * 1.02f));
            uv.Add(uv[outer + s]);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = outer + s, b = outer + (s + 1) % segments, c = n0 + (s + 1) % segments, d = n0 + s;
            tri.AddRange(new[] { a, d, c, a, c, b });
        }
        var mesh = new Mesh("ThickPlate") { Vertices = v.ToArray(), UV = uv.ToArray(), Triangles = tri.ToArray() };
        FootShape.FixWinding(mesh, -Vector3.UnitY);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The gray nail: dull, ash gray and opaque, streaked yellow-brown along its growth, crumbling white at its edge.</summary>
    public static Material GrayNailMaterial()
        => new Material("GrayNail", Color.White) { Glossiness = 0.12f, MainTexture = Paint(64, 64, "GrayNail", GrayNailSkin) };

    // the plate's UVs span 1.3 of its half width: the outline lies at 0.385 from the middle; v grows towards the base
    private static Color GrayNailSkin(Vector2 uv)
    {
        float x = (uv.X - 0.5f) / 0.77f, z = (uv.Y - 0.5f) / 0.77f;
        float streak = Fbm(uv.X * 26f, uv.Y * 2.5f);
        float k = 0.5f + 0.1f * Noise(uv.X * 9f, uv.Y * 9f);
        var c = new Color(k, k, k * 0.98f);
        c = Color.Lerp(c, new Color(0.62f, 0.58f, 0.46f), Smooth(0.5f, 0.75f, streak) * 0.5f);
        c = Color.Lerp(c, new Color(0.4f, 0.4f, 0.4f), Smooth(0.6f, 0.8f, Fbm(uv.X * 8f + 5f, uv.Y * 8f)) * 0.55f);
        // the free edge crumbles: chalky white flecks and a broken, darker rim
        float free = Smooth(-0.12f, -0.42f, z);
        float chalk = Noise(uv.X * 40f, uv.Y * 40f);
        c = Color.Lerp(c, new Color(0.9f, 0.88f, 0.8f), free * Smooth(0.35f, 0.7f, chalk) * 0.85f);
        // fine ridges along the growth
        float ridge = 0.96f + 0.04f * MathF.Sin(x * 40f + 2f * Noise(uv.X * 6f, uv.Y * 3f));
        return new Color(c.R * ridge, c.G * ridge, c.B * ridge);
    }

    /// <summary>The gray nail left to buff once the pieces are off: rough, yellow-gray, less thick.</summary>
    public static Material GrayBuffMaterial()
        => Mat("GrayBuff", Color.White, 0.15f, RenderMode.Transparent);

    /// <summary>
    /// What the buffing layer shows before the file: the nail left under the gray plates, much paler than them,
    /// yellowed, chalky and rough, with the last faint gray streaks along its growth.
    /// </summary>
    public static Color GrayBuffSkin(Vector2 uv)
    {
        float streak = Fbm(uv.X * 26f, uv.Y * 2.5f);
        float k = 0.9f + 0.06f * Noise(uv.X * 11f, uv.Y * 11f);
        var c = new Color(k, k * 0.9f, k * 0.68f);
        c = Color.Lerp(c, new Color(0.7f, 0.68f, 0.62f), Smooth(0.55f, 0.8f, streak) * 0.45f);
        float chalk = Noise(uv.X * 34f, uv.Y * 34f);
        c = Color.Lerp(c, new Color(0.99f, 0.97f, 0.9f), Smooth(0.55f, 0.8f, chalk) * 0.7f);
        return new Color(c.R, c.G, c.B, 1f);
    }

    // ---- corn ----

    /// <summary>The corn's shell radius on the sole.</summary>
    public const float CornShellRadius = 0.015f;

    /// <summary>
    /// The callus shell over a corn, built flat (facing −y): a raised ring of hard skin round a domed, glassy core,
    /// a shallow groove between them.
    /// </summary>
    public static Mesh CornShell()
    {
        const int rings = 9, segments = 24;
        var mesh = FootShape.Patch(CornShellRadius, 0f, 0.0004f, rings, segments, "Shell", a => 1f + 0.06f * MathF.Sin(3 * a + 1f) + 0.04f * MathF.Cos(5 * a));
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            float f = i == 0 ? 0f : ((i - 1) / segments + 1) / (float)rings;
            float ring = MathF.Exp(-MathF.Pow((f - 0.58f) / 0.2f, 2f));
            float core = MathF.Exp(-MathF.Pow(f / 0.24f, 2f));
            float h = 0.0026f * ring + 0.0034f * core + 0.0008f * (1f - f);
            v[i].Y = -0.0004f - h * Smooth(1f, 0.85f, f);
        }
        mesh.Vertices = v;
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The corn shell's skin for its mask: a yellowed, fissured ring round an amber, glassy core with a dark plug, reddened round its rim.</summary>
    public static Color CornShellSkin(Vector2 uv)
    {
        float d = Vector2.Distance(uv, new Vector2(0.5f)) / 0.385f;
        float rough = Fbm(uv.X * 18f, uv.Y * 18f);
        var ring = new Color(0.93f + 0.07f * rough, 0.84f + 0.08f * rough, 0.56f + 0.06f * rough);
        // concentric fissures in the ring
        float fiss = MathF.Abs(MathF.Sin(d * 34f + 2f * rough));
        if (fiss < 0.12f && d > 0.36f && d < 0.82f) ring = Color.Lerp(ring, new Color(0.62f, 0.48f, 0.3f), 0.5f);
        var core = Color.Lerp(new Color(0.55f, 0.38f, 0.2f), new Color(0.8f, 0.62f, 0.34f), Smooth(0.04f, 0.22f, d));
        var c = Color.Lerp(core, ring, Smooth(0.24f, 0.34f, d));
        // the groove round the core and a glint on the core's dome
        c = Color.Lerp(c, new Color(0.45f, 0.3f, 0.18f), MathF.Exp(-MathF.Pow((d - 0.29f) / 0.04f, 2f)) * 0.75f);
        float glint = MathF.Exp(-(MathF.Pow((uv.X - 0.46f) / 0.03f, 2f) + MathF.Pow((uv.Y - 0.46f) / 0.03f, 2f)));
        c = Color.Lerp(c, new Color(1f, 0.96f, 0.85f), glint * 0.7f);
        // irritated, reddened skin at the rim, fading into the sole
        c = Color.Lerp(c, new Color(0.9f, 0.55f, 0.5f), Smooth(0.8f, 0.95f, d) * 0.7f);
        float a = Smooth(1.05f, 0.95f, d);
        return c.WithAlpha(a);
    }

    /// <summary>The corn's root: an amber, waxy cone.</summary>
    public static Material CornMaterial() => Mat("Corn", new Color(0.82f, 0.62f, 0.32f), 0.5f);

    // ---- nail-fold inflammation ----

    /// <summary>
    /// The swollen fold round an inflamed nail (unit piece: a ring of `inner` … 0.5): a puffed cushion that is
    /// highest at the nail's sides and base, its red strongest against the nail and fading into the skin, with a
    /// yellowish blister at one corner.
    /// </summary>
    public static Mesh SwollenFold(float inner)
    {
        const int segments = 30, rows = 6;
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            // over the toe's tip (−z) the fold is low; at the sides and base it stands up
            float front = Math.Clamp(-cz, 0f, 1f);
            float swell = 0.6f * (1f - 0.6f * front * front);
            for (int k = 0; k <= rows; k++)
            {
                float f = k / (float)rows;
                float rr = 0.5f * (inner + (1f - inner) * f);
                // a cushion that rises steeply off the nail and slopes away into the toe (the sine is held at 0
                // or above: at the outer rim it is sin π, a hair below 0 in single precision, whose power is NaN)
                float h = swell * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Pow(f, 0.55f))), 0.7f) * 0.5f;
                pos.Add(new Vector3(cx * rr, -h, cz * rr));
                uv.Add(new Vector2(s / (float)segments, f));
                var c = Color.Lerp(new Color(0.8f, 0.08f, 0.12f), new Color(0.93f, 0.3f, 0.32f), Smooth(0.1f, 0.55f, f));
                c = Color.Lerp(c, new Color(0.96f, 0.6f, 0.58f), Smooth(0.55f, 1f, f));
                // a yellowish blister of pus at the nail's corner, near its base on one side
                float blister = MathF.Exp(-(MathF.Pow((a - 0.55f) / 0.3f, 2f) + MathF.Pow((f - 0.22f) / 0.16f, 2f)));
                c = Color.Lerp(c, new Color(0.98f, 0.88f, 0.5f), blister * 0.9f);
                float alpha = Smooth(1f, 0.55f, f) * (1f - 0.35f * front * front);
                col.Add(c.WithAlpha(MathF.Max(alpha, blister)));
            }
        }
        return FootShape.GridMesh("Fold", pos.ToArray(), uv.ToArray(), col.ToArray(), rows, segments);
    }

    /// <summary>The fold's material: tight, shiny, swollen skin.</summary>
    public static Material SwollenFoldMaterial() => Mat("InflamedFold", new Color(1f, 1f, 1f, 1f), 0.6f, RenderMode.Transparent);

    /// <summary>The inflamed nail itself: pale and a little yellowed where it digs into the fold.</summary>
    public static Material IngrownNailMaterial() => Mat("IngrownNail", new Color(0.97f, 0.88f, 0.78f), 0.7f);

    // ---- smell and fragrance ----

    // a soft round puff, brightest in its middle
    private static Texture2D PuffTexture() => Paint(32, 32, "Puff", uv =>
    {
        float d = Vector2.Distance(uv, new Vector2(0.5f)) / 0.5f;
        float wob = 0.85f + 0.15f * Noise(uv.X * 6f, uv.Y * 6f);
        return Color.White.WithAlpha(Smooth(1f, 0.2f, d / wob));
    });

    // a little heart for the fragrance's sparkle
    private static Texture2D HeartTexture() => Paint(32, 32, "Heart", uv =>
    {
        float x = (uv.X - 0.5f) * 2.4f, y = (0.55f - uv.Y) * 2.4f;
        float q = x * x + y * y - 1f;
        float f = q * q * q - x * x * y * y * y;
        return Color.White.WithAlpha(Smooth(0.05f, -0.1f, f));
    });

    // each host's smoke effects share their own two pictures
    private sealed class SmokeTextures
    {
        public readonly Texture2D Puff = PuffTexture();
        public readonly Texture2D Heart = HeartTexture();
    }

    private static readonly HostLocal<SmokeTextures> _smoke = new(() => new SmokeTextures());

    /// <summary>
    /// Sets up one smoke effect of the smell area: <paramref name="fragrance"/> false for the bad smell's
    /// sickly green-yellow cloud rising off the foot, true for the perfume's pink cloud; <paramref name="inner"/>
    /// for the effect's child (the smell's small dark wisps, the fragrance's little hearts).
    /// </summary>
    public static void Smoke(ParticleSystem ps, bool fragrance, bool inner)
    {
        var smoke = _smoke.Value;
        ps.Texture = fragrance && inner ? smoke.Heart : smoke.Puff;
        Color a, b;
        if (!fragrance)
        {
            // a sickly yellow-green haze, with denser olive curls in it
            a = inner ? new Color(0.7f, 0.84f, 0.24f, 0.75f) : new Color(0.74f, 0.86f, 0.28f, 0.8f);
            b = inner ? new Color(0.8f, 0.8f, 0.24f, 0.7f) : new Color(0.84f, 0.88f, 0.36f, 0.7f);
        }
        else
        {
            a = inner ? new Color(1f, 0.45f, 0.65f, 0.95f) : new Color(1f, 0.72f, 0.86f, 0.6f);
            b = inner ? new Color(0.95f, 0.6f, 0.95f, 0.95f) : new Color(0.9f, 0.75f, 1f, 0.55f);
        }
        ps.StartColor = new ColorRange(a, b);
        ps.StartSize = inner ? new MinMax(0.022f, 0.04f) : new MinMax(0.08f, 0.12f);
        ps.StartLifetime = inner ? new MinMax(1.4f, 2.2f) : new MinMax(2.5f, 3.5f);
        ps.StartSpeed = inner ? new MinMax(0.01f, 0.025f) : new MinMax(0.005f, 0.015f);
        ps.StartRotation = new MinMax(0f, 360f);
        ps.AngularVelocity = new MinMax(-40f, 40f);
        // warm air: the cloud drifts up off the foot
        ps.GravityModifier = inner ? -0.006f : -0.003f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = inner ? 0.03f : 0.025f;
        ps.SizeOverLifetime = inner ? Curve.Linear(0.6f, 1.3f) : Curve.Linear(0.6f, 1.6f);
        var c = a;
        ps.ColorOverLifetime = new Gradient((0f, c.WithAlpha(0f)), (0.2f, c), (0.7f, c), (1f, c.WithAlpha(0f)));
        ps.MaxParticles = inner ? 70 : 30;
    }

    // ---- tattoo sticker ----

    // the heart curve (x² + y² − 1)³ − x²y³, negative inside
    private static float HeartCurve(float x, float y)
    {
        float q = x * x + y * y - 1f;
        return q * q * q - x * x * y * y * y;
    }

    /// <summary>The tattoo's design, a red rose in a navy heart (its UVs over the square of the patch).</summary>
    private static Color TattooInk(Vector2 uv, out float ink)
    {
        float x = (uv.X - 0.5f) * 2.6f, y = (0.5f - uv.Y) * 2.6f + 0.15f;
        // the heart's outline, of even width: the curve's value over its slope is about the distance to it
        const float h = 0.01f;
        float f = HeartCurve(x, y);
        float gx = (HeartCurve(x + h, y) - HeartCurve(x - h, y)) / (2f * h), gy = (HeartCurve(x, y + h) - HeartCurve(x, y - h)) / (2f * h);
        float dist = MathF.Abs(f) / MathF.Max(MathF.Sqrt(gx * gx + gy * gy), 1e-3f);
        float outline = Smooth(0.075f, 0.045f, dist);
        // a rose in its middle: a round bloom whose petals spiral in, cut by thin dark lines
        float rx = x, ry = y - 0.05f;
        float r = MathF.Sqrt(rx * rx + ry * ry), a = MathF.Atan2(ry, rx);
        float bloom = Smooth(0.5f, 0.44f, r);
        float petal = MathF.Abs(MathF.Sin(r * 17f - a * 1.5f));
        float line = bloom * Smooth(0.22f, 0.08f, petal);
        ink = MathF.Max(outline, bloom);
        var navy = new Color(0.12f, 0.14f, 0.32f);
        var red = new Color(0.84f, 0.14f, 0.24f);
        if (outline > bloom) return navy;
        return Color.Lerp(red, new Color(0.45f, 0.05f, 0.12f), line);
    }

    /// <summary>The tattoo on the skin.</summary>
    public static Material TattooMaterial()
        => new Material("Tattoo", Color.White) { Glossiness = 0.25f, Mode = RenderMode.Transparent, MainTexture = Paint(96, 96, "Tattoo", uv =>
        {
            var p = new Vector2(0.5f) + (uv - new Vector2(0.5f)) * 1.3f;
            if (p.X < 0f || p.X > 1f || p.Y < 0f || p.Y > 1f) return Color.Clear;
            var c = TattooInk(p, out float ink);
            return c.WithAlpha(ink * 0.92f);
        }) };

    /// <summary>The tattoo patch on the skin.</summary>
    public static Mesh TattooMesh() => FootShape.Patch(0.017f, 0f, 0.0003f, 3, 24, "Tattoo");

    /// <summary>The sticker's backing paper: pale blue-white with the design printed through it, faint, and a border.</summary>
    public static Material TattooPaperMaterial()
        => new Material("TattooPaper", Color.White) { Glossiness = 0.35f, DoubleSided = true, MainTexture = Paint(64, 64, "TattooPaper", uv =>
        {
            var c = new Color(0.94f, 0.96f, 0.99f);
            float edge = MathF.Min(MathF.Min(uv.X, 1f - uv.X), MathF.Min(uv.Y, 1f - uv.Y));
            if (edge < 0.06f) c = new Color(0.66f, 0.8f, 0.95f);
            var p = new Vector2(0.5f) + (uv - new Vector2(0.5f)) * 1.5f;
            if (p.X >= 0f && p.X <= 1f && p.Y >= 0f && p.Y <= 1f)
            {
                var ink = TattooInk(new Vector2(1f - p.X, p.Y), out float k);
                c = Color.Lerp(c, Color.Lerp(ink, c, 0.55f), k);
            }
            return c;
        }) };

    /// <summary>The spot where the sticker goes: a dashed ring with the design's ghost inside.</summary>
    public static Material TattooTipMaterial()
        => new Material("TattooTip", Color.White) { Glossiness = 0.1f, Mode = RenderMode.Transparent, MainTexture = Paint(64, 64, "TattooTip", uv =>
        {
            var c = uv - new Vector2(0.5f);
            float d = c.Length() / 0.385f, a = MathF.Atan2(c.Y, c.X);
            float dash = MathF.Sin(a * 12f) > 0f ? 1f : 0f;
            float ring = Smooth(0.1f, 0.03f, MathF.Abs(d - 0.92f)) * dash;
            var p = new Vector2(0.5f) + c * 1.3f / 0.77f;
            TattooInk(p, out float ghost);
            float alpha = MathF.Max(ring * 0.95f, d < 0.9f ? ghost * 0.3f + 0.12f : 0f);
            return new Color(1f, 1f, 1f, alpha);
        }) };
}

/// <summary>
/// Lays a patch built flat in its xz plane onto the sole's skin like <see cref="SoleConform"/>, for a patch that
/// hangs under a placed area node (the fungal patch under its area): the placement is the area's in the foot
/// and the patch's own within the area. Redone only when either changes.
/// </summary>
public sealed class PatchOnSole : Component
{
    /// <summary>The patch as built, flat in its xz plane.</summary>
    public Mesh? Flat;
    /// <summary>Points per ring of <see cref="Flat"/>.</summary>
    public int Segments = 1;
    /// <summary>Gap kept between the patch's rim and the skin, in the foot's units.</summary>
    public float Gap = 0.0004f;

    private Matrix4x4 _placed = new() { M11 = float.NaN };

    /// <summary>The patch's placement in the foot's space.</summary>
    public Matrix4x4 Placement()
    {
        var t = Transform;
        var m = SoleConform.Placement(t.LocalPosition, t.LocalRotation, t.LocalScale);
        var p = Node.Parent?.Transform;
        return p == null ? m : m * SoleConform.Placement(p.LocalPosition, p.LocalRotation, p.LocalScale);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Flat == null) return;
        var m = Placement();
        if (m == _placed) return;
        _placed = m;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        // the patch laid at its last place goes with its place
        _laid?.Release();
        _laid = SoleConform.Conformed(Flat, Segments, m, Gap);
        renderer.Mesh = _laid;
    }

    private Mesh? _laid;

    /// <inheritdoc />
    protected override void OnCloned(Component source) => _laid = null;

    /// <inheritdoc />
    protected override void OnDestroy() => _laid?.Release();
}
