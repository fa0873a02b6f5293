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
    private static readonly List<PaintableMask> _active = new();

    static PaintableMask() => EngineModules.OnReset(() => _active.Clear());

    private int _width = 256, _height = 256;
    private SurfaceTable? _table;
    private Texture2D? _texture;
    private List<PixelCounter> _counters = new();
    private CounterSlot[] _slots = Array.Empty<CounterSlot>();
    private bool _slotsDirty = true;

    private struct CounterSlot
    {
        public int[] Totals;
        public int T0, T1, T2, T3;
        public int Step;
    }

    /// <summary>The enabled masks of active nodes (what paint spheres look through).</summary>
    internal static List<PaintableMask> Active => _active;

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
        if (InitialFill != null) FillTexels(InitialFill);
        else _texture.Fill(InitialColor);
        ShowOnRenderer();
        RecountAll();
    }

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
    {
        if (!(worldRadius >= 0f) || float.IsInfinity(worldRadius))
            throw new ArgumentOutOfRangeException(nameof(worldRadius), worldRadius, "a paint radius must be finite and not negative");
        if (!float.IsFinite(worldCenter.X) || !float.IsFinite(worldCenter.Y) || !float.IsFinite(worldCenter.Z))
            throw new ArgumentException($"a paint centre must be finite (got {worldCenter})", nameof(worldCenter));
        EnsureBuilt();
        if (worldRadius == 0f || brush.Channels == PaintChannels.None) return 0;
        var table = _table!;
        if (table.Count == 0) return 0;

        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return 0;
        var r = new Vector3(worldRadius);
        var localBox = new Bounds(worldCenter - r, worldCenter + r).Transformed(inv);
        if (!table.CellRange(localBox, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)) return 0;

        var cl = Vector3.Transform(worldCenter, inv);
        // local offsets are measured in world units through the matrix's linear part (scaled parents honoured)
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        float rr = worldRadius * worldRadius;
        float hard = brush.Hardness;
        float hardR2 = hard * hard * rr;
        float invSoft = hard < 1f ? 1f / (1f - hard) : 0f;

        Span<byte> ops = stackalloc byte[4];
        Span<int> vals = stackalloc int[4];
        for (int ch = 0; ch < 4; ch++) { var w = brush[ch]; ops[ch] = (byte)w.Op; vals[ch] = w.Value; }

        if (_slotsDirty) RebuildSlots();
        var slots = _slots;
        var pixels = _texture!.Pixels;
        var cellStart = table.CellStart;
        var pos = table.Position;
        var pix = table.Pixel;
        int width = _width;
        int changed = 0;

        for (int cz = z0; cz <= z1; cz++)
            for (int cy = y0; cy <= y1; cy++)
            {
                int rowBase = (cz * table.Ny + cy) * table.Nx;
                int start = cellStart[rowBase + x0], end = cellStart[rowBase + x1 + 1];
                for (int k = start; k < end; k++)
                {
                    var d = pos[k] - cl;
                    var w = d.X * r0 + d.Y * r1 + d.Z * r2;
                    float dd = w.LengthSquared();
                    if (dd > rr) continue;
                    float weight = 1f;
                    if (dd > hardR2)
                    {
                        float t = (1f - MathF.Sqrt(dd / rr)) * invSoft;
                        weight = t * t * (3f - 2f * t);
                    }
                    int p = pix[k];
                    int bi = p * 4;
                    bool any = false;
                    for (int ch = 0; ch < 4; ch++)
                    {
                        byte op = ops[ch];
                        if (op == (byte)ChannelOp.Keep) continue;
                        int old = pixels[bi + ch];
                        int nv = op == (byte)ChannelOp.Set
                            ? old + (int)MathF.Round((vals[ch] - old) * weight)
                            : Math.Clamp(old + (int)MathF.Round(vals[ch] * weight), 0, 255);
                        if (nv == old) continue;
                        pixels[bi + ch] = (byte)nv;
                        any = true;
                        for (int q = 0; q < slots.Length; q++)
                        {
                            ref var s = ref slots[q];
                            if (s.Step > 1 && ((p % width) % s.Step != 0 || (p / width) % s.Step != 0)) continue;
                            int thr = ch == 0 ? s.T0 : ch == 1 ? s.T1 : ch == 2 ? s.T2 : s.T3;
                            s.Totals[ch] += (nv > thr ? 1 : 0) - (old > thr ? 1 : 0);
                        }
                    }
                    if (any) changed++;
                }
            }
        if (changed > 0) _texture.Apply();
        return changed;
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
    protected internal override void OnEnable() { if (!_active.Contains(this)) _active.Add(this); }

    /// <inheritdoc />
    protected internal override void OnDisable() => _active.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => _active.Remove(this);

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
