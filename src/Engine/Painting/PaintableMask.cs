using System.Runtime.CompilerServices;
using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// A paintable RGBA mask on a node with a <see cref="MeshRenderer"/>: a texture laid over the mesh's UVs,
/// shown through the renderer's material, that paint spheres change where they reach the surface. Pixel
/// counters on the node keep their totals up to date as texels change. Built on first use, or at the latest
/// when the component starts (before its first frame is drawn): size, initial colour and fill are read then.
/// </summary>
public sealed class PaintableMask : Component
{
    // the host's enabled masks
    private static readonly HostLocal<List<PaintableMask>> _activeOf = new(() => new());

    private int _width = 256, _height = 256;
    private SurfaceTable? _table;
    private Texture2D? _texture;
    private List<PixelCounter> _counters = new();
    private CounterSlot[] _slots = Array.Empty<CounterSlot>();
    private bool _slotsDirty = true;
    // the texture's version while its texels are still the ones the build gave them (else none)
    private int _initialVersion = int.MinValue;
    // scratch of a stamp: the texels under it, their strengths, which of them changed (one set per thread)
    [ThreadStatic] private static int[]? _gatherPixel;
    [ThreadStatic] private static float[]? _gatherWeight;
    [ThreadStatic] private static bool[]? _touched;

    private struct CounterSlot
    {
        public int[] Totals;
        public int T0, T1, T2, T3;
        public int Step;
        public readonly int Thresholds(int ch) => ch == 0 ? T0 : ch == 1 ? T1 : ch == 2 ? T2 : T3;
    }

    /// <summary>The enabled masks of active nodes (what paint spheres look through).</summary>
    internal static List<PaintableMask> Active => _activeOf.Value;

    /// <summary>Texture width in texels (fixed once built).</summary>
    public int Width { get => _width; set { CheckUnbuilt(); _width = CheckSize(value); } }
    /// <summary>Texture height in texels (fixed once built).</summary>
    public int Height { get => _height; set { CheckUnbuilt(); _height = CheckSize(value); } }
    /// <summary>The material texture the mask is shown as ("_MainTex" by default).</summary>
    public string TextureName { get; set; } = "_MainTex";
    /// <summary>The colour every texel starts with (used when built; white by default).</summary>
    public Color InitialColor { get; set; } = Color.White;
    /// <summary>When set, the starting colour of each texel from its UV (used when built, instead of <see cref="InitialColor"/>).</summary>
    public Func<Vector2, Color>? InitialFill { get; set; }
    /// <summary>The mesh whose UVs lay out the mask; the node's renderer mesh when unset.</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>
    /// A mask with the same size, starting colour and fill, whose texels this one starts from when it is built
    /// while that mask's texels are still as its build left them: the same texels without evaluating the fill
    /// once per texel again (milliseconds for a detailed fill). Otherwise, and once built, it is not used.
    /// </summary>
    public PaintableMask? SameStartAs { get; set; }

    /// <summary>True once the texture and the texel table exist.</summary>
    public bool IsBuilt => _table != null;
    /// <summary>The mask's texture (built on first use).</summary>
    public Texture2D Texture { get { EnsureBuilt(); return _texture!; } }
    /// <summary>Number of texels that lie on the surface (the only ones painted and counted).</summary>
    public int SurfaceTexelCount { get { EnsureBuilt(); return _table!.Count; } }
    /// <summary>World bounds of the painted surface.</summary>
    public Bounds WorldBounds { get { EnsureBuilt(); return _table!.LocalBounds.Transformed(Transform.LocalToWorld); } }

    /// <summary>True when texel (x from the left, y from the bottom) lies on the surface.</summary>
    public bool IsSurfaceTexel(int x, int y)
    {
        EnsureBuilt();
        return (uint)x < _width && (uint)y < _height && _table!.SlotOfPixel[y * _width + x] >= 0;
    }

    /// <summary>The local surface position of a texel; false for a texel off the surface.</summary>
    public bool TryGetTexelPosition(int x, int y, out Vector3 localPosition)
    {
        localPosition = default;
        if (!IsSurfaceTexel(x, y)) return false;
        localPosition = _table!.Position[_table.SlotOfPixel[y * _width + x]];
        return true;
    }

    /// <summary>Builds the texel table and the texture now, if not done yet, and shows it on the renderer.</summary>
    public void EnsureBuilt()
    {
        if (_table != null) return;
        var mesh = Mesh ?? GetComponent<MeshRenderer>()?.Mesh
            ?? throw new InvalidOperationException($"{this} has no mesh to lay its texels on: give the node a MeshRenderer with a mesh, or set Mesh");
        var table = new SurfaceTable(mesh, _width, _height);
        _texture = new Texture2D(_width, _height, Node.Name + " mask");
        _table = table;
        var same = SameStartAs;
        SameStartAs = null;
        if (same != null && same.StillAsBuilt && same._width == _width && same._height == _height
            && same.InitialFill == InitialFill && same.InitialColor == InitialColor)
        {
            Buffer.BlockCopy(same._texture!.Pixels, 0, _texture.Pixels, 0, _texture.Pixels.Length);
            _texture.Apply();
        }
        else if (InitialFill != null) FillTexels(InitialFill);
        else _texture.Fill(InitialColor);
        _initialVersion = _texture.Version;
        ShowOnRenderer();
        RecountAll();
    }

    private bool StillAsBuilt => _texture != null && _texture.Version == _initialVersion;

    /// <summary>Sets every texel to a colour (counters recount).</summary>
    public void Fill(Color color)
    {
        EnsureBuilt();
        _texture!.Fill(color);
        RecountAll();
    }

    /// <summary>Sets every texel from a function of its UV (the texel's centre); counters recount.</summary>
    public void Fill(Func<Vector2, Color> colorAtUv)
    {
        ArgumentNullException.ThrowIfNull(colorAtUv);
        EnsureBuilt();
        FillTexels(colorAtUv);
        RecountAll();
    }

    private void FillTexels(Func<Vector2, Color> f)
    {
        var t = _texture!;
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++)
                t.SetPixel(x, y, f(new Vector2((x + 0.5f) / _width, (y + 0.5f) / _height)));
        t.Apply();
    }

    /// <summary>
    /// Paints a sphere (world centre and radius) with a brush into the texels whose surface point lies inside
    /// it; returns how many texels changed. The texture's version moves only when some did.
    /// </summary>
    public int Paint(Vector3 worldCenter, float worldRadius, in PaintBrush brush)
        => PaintCapsule(worldCenter, worldCenter, worldRadius, brush, nameof(worldCenter));

    /// <summary>
    /// Paints the capsule that a sphere of a world radius sweeps moving from one world point to another:
    /// every texel within the radius of the segment is painted once, at the strength its distance from the
    /// segment gives (the brush's soft edge runs along the sides). Returns how many texels changed.
    /// </summary>
    public int Paint(Vector3 worldFrom, Vector3 worldTo, float worldRadius, in PaintBrush brush)
    {
        CheckPoint(worldFrom, nameof(worldFrom));
        return PaintCapsule(worldFrom, worldTo, worldRadius, brush, nameof(worldTo));
    }

    private static void CheckPoint(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            throw new ArgumentException($"a paint centre must be finite (got {p})", name);
    }

    private int PaintCapsule(Vector3 worldFrom, Vector3 worldTo, float worldRadius, in PaintBrush brush, string toName)
    {
        if (!(worldRadius >= 0f) || float.IsInfinity(worldRadius))
            throw new ArgumentOutOfRangeException(nameof(worldRadius), worldRadius, "a paint radius must be finite and not negative");
        CheckPoint(worldTo, toName);
        EnsureBuilt();
        if (worldRadius == 0f || brush.Channels == PaintChannels.None) return 0;
        var table = _table!;
        if (table.Count == 0) return 0;

        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return 0;
        var r = new Vector3(worldRadius);
        var localBox = new Bounds(Vector3.Min(worldFrom, worldTo) - r, Vector3.Max(worldFrom, worldTo) + r).Transformed(inv);
        if (!table.CellRange(localBox, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)) return 0;

        // the segment starts at cl (local) and runs along sl (local) / sw (world)
        var cl = Vector3.Transform(worldFrom, inv);
        var sl = Vector3.Transform(worldTo, inv) - cl;
        // local offsets are measured in world units through the matrix's linear part (scaled parents honoured)
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var sw = sl.X * r0 + sl.Y * r1 + sl.Z * r2;
        float segLen2 = sw.LengthSquared();
        // a segment shorter than a thousandth of the radius is a point: the plain sphere's loop
        bool seg = segLen2 > 1e-6f * worldRadius * worldRadius;
        float invSeg = seg ? 1f / segLen2 : 0f;
        // world dot of a local offset w with the segment: w · sg
        var sg = new Vector3(Vector3.Dot(sw, r0), Vector3.Dot(sw, r1), Vector3.Dot(sw, r2));
        float rr = worldRadius * worldRadius;
        float hard = brush.Hardness;
        float hardR2 = hard * hard * rr;
        float invSoft = hard < 1f ? 1f / (1f - hard) : 0f;
        float invR = 1f / worldRadius;

        // first gather the texels under the capsule with their strengths, then write one channel at a time:
        // two tight loops instead of one that juggles everything
        var pos = table.Position;
        var pix = table.Pixel;
        var cellStart = table.CellStart;
        var gp = _gatherPixel;
        var gw = _gatherWeight;
        if (gp == null || gw == null || gp.Length < table.Count)
        {
            _gatherPixel = gp = new int[table.Count];
            _gatherWeight = gw = new float[table.Count];
        }
        int n = 0;
        // a whole cell is in or out when its centre is far enough in or out: a cell reaches its half diagonal
        // times the largest stretch of the local-to-world matrix
        float cellReach = LargestStretch(r0, r1, r2) * (table.CellSize * 0.5f).Length();
        float g00 = Vector3.Dot(r0, r0), g11 = Vector3.Dot(r1, r1), g22 = Vector3.Dot(r2, r2);
        float g01 = 2f * Vector3.Dot(r0, r1), g02 = 2f * Vector3.Dot(r0, r2), g12 = 2f * Vector3.Dot(r1, r2);
        float clx = cl.X, cly = cl.Y, clz = cl.Z;
        float sgx = sg.X, sgy = sg.Y, sgz = sg.Z;
        float innerR = hard * worldRadius;
        for (int cz = z0; cz <= z1; cz++)
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = (cz * table.Ny + cy) * table.Nx + cx;
                    int start = cellStart[cell], end = cellStart[cell + 1];
                    if (start == end) continue;
                    var cc = table.GridMin + (new Vector3(cx, cy, cz) + new Vector3(0.5f)) * table.CellSize - cl;
                    var ccw = cc.X * r0 + cc.Y * r1 + cc.Z * r2;
                    if (seg) ccw -= sw * Math.Clamp(Vector3.Dot(ccw, sw) * invSeg, 0f, 1f);
                    float dc = ccw.Length();
                    if (dc - cellReach > worldRadius) continue;
                    if (dc + cellReach <= innerR)
                    {
                        Array.Copy(pix, start, gp, n, end - start);
                        gw.AsSpan(n, end - start).Fill(1f);
                        n += end - start;
                        continue;
                    }
                    for (int k = start; k < end; k++)
                    {
                        ref readonly var q = ref pos[k];
                        float dx = q.X - clx, dy = q.Y - cly, dz = q.Z - clz;
                        // the squared world length of the local offset, through the matrix's Gram form
                        float dd = g00 * dx * dx + g11 * dy * dy + g22 * dz * dz + g01 * dx * dy + g02 * dx * dz + g12 * dy * dz;
                        if (seg)
                        {
                            // less the part along the segment up to the nearest point of it
                            float along = dx * sgx + dy * sgy + dz * sgz;
                            float t = Math.Clamp(along * invSeg, 0f, 1f);
                            dd = MathF.Max(0f, dd + t * (t * segLen2 - 2f * along));
                        }
                        if (dd > rr) continue;
                        float weight = 1f;
                        if (dd > hardR2)
                        {
                            float t = (1f - MathF.Sqrt(dd) * invR) * invSoft;
                            weight = t * t * (3f - 2f * t);
                        }
                        gp[n] = pix[k];
                        gw[n] = weight;
                        n++;
                    }
                }
        if (n == 0) return 0;

        if (_slotsDirty) RebuildSlots();
        var pixels = _texture!.Pixels;
        int channels = 0;
        for (int ch = 0; ch < 4; ch++) if (brush[ch].Op != ChannelOp.Keep) channels++;
        bool[]? touched = null;
        if (channels > 1)
        {
            touched = _touched;
            if (touched == null || touched.Length < table.Count) _touched = touched = new bool[table.Count];
            Array.Clear(touched, 0, n);
        }
        int changed = 0;
        for (int ch = 0; ch < 4; ch++)
        {
            var cw = brush[ch];
            if (cw.Op == ChannelOp.Keep) continue;
            int c = WriteChannel(pixels, gp, gw, n, ch, cw.Op == ChannelOp.Set, cw.Value, touched);
            if (channels == 1) changed = c;
        }
        if (touched != null)
            for (int i = 0; i < n; i++) if (touched[i]) changed++;
        if (changed > 0) _texture.Apply();
        return changed;
    }

    // writes one channel of the gathered texels and keeps the counters' totals of that channel; returns how
    // many texels it changed and marks them in `touched`
    private int WriteChannel(byte[] pixels, int[] gp, float[] gw, int n, int ch, bool set, int value, bool[]? touched)
    {
        var slots = _slots;
        bool simple = slots.Length == 0 || (slots.Length == 1 && slots[0].Step == 1);
        int thr = slots.Length == 1 ? slots[0].Thresholds(ch) : 0;
        int delta = 0;
        int changed = 0;
        for (int i = 0; i < n; i++)
        {
            int p = gp[i];
            float w = gw[i];
            int bi = p * 4 + ch;
            int old = pixels[bi];
            int nv = set
                ? (w >= 1f ? value : old + RoundToInt((value - old) * w))
                : Math.Clamp(old + (w >= 1f ? value : RoundToInt(value * w)), 0, 255);
            if (nv == old) continue;
            pixels[bi] = (byte)nv;
            changed++;
            if (touched != null) touched[i] = true;
            if (simple) { delta += (nv > thr ? 1 : 0) - (old > thr ? 1 : 0); continue; }
            for (int q = 0; q < slots.Length; q++)
            {
                ref var s = ref slots[q];
                if (s.Step > 1 && ((p % _width) % s.Step != 0 || (p / _width) % s.Step != 0)) continue;
                int t = s.Thresholds(ch);
                s.Totals[ch] += (nv > t ? 1 : 0) - (old > t ? 1 : 0);
            }
        }
        if (simple && slots.Length == 1) slots[0].Totals[ch] += delta;
        return changed;
    }

    // nearest integer, halves away from zero (cheaper than MathF.Round and the same for these small values)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int RoundToInt(float x) => (int)(x >= 0f ? x + 0.5f : x - 0.5f);

    // an upper bound of how much the linear map with these rows can lengthen a vector: by Gershgorin's circles the
    // largest eigenvalue of the Gram matrix is at most its largest absolute row sum (exact for a scaled rotation)
    private static float LargestStretch(Vector3 r0, Vector3 r1, Vector3 r2)
    {
        float g01 = MathF.Abs(Vector3.Dot(r0, r1)), g02 = MathF.Abs(Vector3.Dot(r0, r2)), g12 = MathF.Abs(Vector3.Dot(r1, r2));
        float row0 = r0.LengthSquared() + g01 + g02;
        float row1 = r1.LengthSquared() + g01 + g12;
        float row2 = r2.LengthSquared() + g02 + g12;
        return MathF.Sqrt(MathF.Max(row0, MathF.Max(row1, row2))) * 1.0001f;
    }

    // ---- counters ----

    internal void AttachCounter(PixelCounter counter)
    {
        EnsureBuilt();
        if (!_counters.Contains(counter)) _counters.Add(counter);
        _slotsDirty = true;
        Count(counter);
    }

    internal void DetachCounter(PixelCounter counter)
    {
        if (_counters.Remove(counter)) _slotsDirty = true;
    }

    internal void CountersChanged() => _slotsDirty = true;

    /// <summary>Counts a counter's totals from scratch over the surface texels.</summary>
    internal void Count(PixelCounter counter)
    {
        EnsureBuilt();
        var totals = counter.Totals;
        Array.Clear(totals);
        var pixels = _texture!.Pixels;
        int step = counter.Downsample;
        int t0 = counter.ThresholdR, t1 = counter.ThresholdG, t2 = counter.ThresholdB, t3 = counter.ThresholdA;
        foreach (int p in _table!.Pixel)
        {
            if (step > 1 && ((p % _width) % step != 0 || (p / _width) % step != 0)) continue;
            int bi = p * 4;
            if (pixels[bi] > t0) totals[0]++;
            if (pixels[bi + 1] > t1) totals[1]++;
            if (pixels[bi + 2] > t2) totals[2]++;
            if (pixels[bi + 3] > t3) totals[3]++;
        }
    }

    private void RecountAll()
    {
        foreach (var c in _counters) Count(c);
    }

    private void RebuildSlots()
    {
        _counters.RemoveAll(c => c.IsDestroyed);
        _slots = new CounterSlot[_counters.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            var c = _counters[i];
            _slots[i] = new CounterSlot
            {
                Totals = c.Totals,
                T0 = c.ThresholdR, T1 = c.ThresholdG, T2 = c.ThresholdB, T3 = c.ThresholdA,
                Step = c.Downsample,
            };
        }
        _slotsDirty = false;
    }

    // ---- lifecycle ----

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (_table != null) ShowOnRenderer(); // a clone shows its own copy
    }

    /// <inheritdoc />
    protected internal override void Start()
    {
        // settings made right after adding the component are in by now
        if (Mesh != null || GetComponent<MeshRenderer>()?.Mesh != null) EnsureBuilt();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() { var active = Active; if (!active.Contains(this)) active.Add(this); }

    /// <inheritdoc />
    protected internal override void OnDisable() => Active.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        Active.Remove(this);
        // the mask made its texture: nobody else frees it
        _texture?.Release();
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        // the texel table is shared; the texels are the clone's own
        var src = (PaintableMask)source;
        if (src._texture != null)
        {
            _texture = new Texture2D(_width, _height, src._texture.Name) { Bilinear = src._texture.Bilinear, Repeat = src._texture.Repeat };
            Buffer.BlockCopy(src._texture.Pixels, 0, _texture.Pixels, 0, src._texture.Pixels.Length);
            _texture.Apply();
            _initialVersion = src.StillAsBuilt ? _texture.Version : int.MinValue;
        }
        _slots = Array.Empty<CounterSlot>();
        _slotsDirty = true;
    }

    private void ShowOnRenderer()
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null || _texture == null) return;
        if (r.SharedMaterial.GetTexture(TextureName) == _texture) return;
        r.Material.SetTexture(TextureName, _texture);
    }

    private void CheckUnbuilt()
    {
        if (_table != null) throw new InvalidOperationException($"{this}: the mask's size is fixed once it is built");
    }

    private static int CheckSize(int v)
    {
        if (v < 1 || v > 4096) throw new ArgumentOutOfRangeException(nameof(v), v, "a mask side is 1–4096 texels");
        return v;
    }
}
