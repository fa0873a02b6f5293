using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Bench;

/// <summary>
/// The scraper's stamp on the real foot: the day-1 callus's own mask as the foot template builds it, painted
/// by a sphere of the held scraper's size, standing still or swept one or ten radii in a frame (a slow stroke,
/// a flick), as one sweep or as the held scraper's sphere lays it, in stamps along the path.
/// </summary>
[MemoryDiagnoser]
public class RealMaskPaintBench
{
    // the held scraper's paint sphere, in world units
    private const float KnifeRadius = 0.016f;

    private HeadlessHost _host = null!;
    private PaintableMask _mask = null!;
    private Vector3 _centre;
    private bool _flip;
    private readonly PaintBrush _restore = new() { A = ChannelWrite.Set(255), Hardness = 0.55f };

    [Params(0f, 1f, 10f)]
    public float StrokeRadii { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SceneManager.Register("bench", () => { });
        SceneManager.LoadNow("bench");
        var foot = Node.Instantiate(FootBuilder.Build(new Material("skin")));
        var callus = foot.Find("FootBack/茧") ?? foot.GetComponentsInChildren<CountArea>(includeInactive: true).First(a => a.Node.Name == "茧").Node;
        callus.SetActive(true);
        _mask = callus.GetComponent<PaintableMask>() ?? throw new InvalidOperationException("the callus has no mask");
        _mask.EnsureBuilt();
        _centre = callus.GetComponent<Renderer>()?.WorldBounds.Center ?? callus.Transform.Position;
        int changed = _mask.Paint(_centre, KnifeRadius, FootBuilder.ScrapeBrush);
        if (changed == 0) throw new InvalidOperationException("the stamp misses the callus");
        _mask.Paint(_centre, KnifeRadius, _restore);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Scrape, then restore: every texel under the blade changes.</summary>
    [Benchmark]
    public int ScraperOnTheCallus()
    {
        _flip = !_flip;
        var half = new Vector3(StrokeRadii * KnifeRadius * 0.5f, 0f, 0f);
        return _mask.Paint(_centre - half, _centre + half, KnifeRadius, _flip ? FootBuilder.ScrapeBrush : _restore);
    }

    // ---- the held scraper's sphere, stamping along its path ----

    private PaintSphere? _sphere;

    /// <summary>
    /// The held scraper's paint sphere moved across the callus by StrokeRadii in one step (0: standing still),
    /// laying its stamps a sixth of a radius apart, then back with the restoring brush.
    /// </summary>
    [Benchmark]
    public int ScraperSphereStepAcrossTheCallus()
    {
        if (_sphere == null)
        {
            var node = new Node("Paint Sphere");
            _sphere = node.AddComponent<PaintSphere>();
            _sphere.Radius = KnifeRadius;
            _sphere.StampSpacing = ToolsBuilder.SoftSetStampSpacing;
            _sphere.PaintEachFrame = false;
            node.Transform.Position = _centre;
            // the sphere paints the enabled masks of active nodes only, as the area's set-up leaves them
            for (var n = _mask.Node; n != null; n = n.Parent) n.SetActive(true);
            _mask.Enabled = true;
            _sphere.Brush = FootBuilder.ScrapeBrush;
            if (_sphere.Paint() == 0) throw new InvalidOperationException("the sphere misses the callus");
            _sphere.Brush = _restore;
            _sphere.BreakStroke();
            _sphere.Paint();
        }
        _flip = !_flip;
        _sphere.Brush = _flip ? FootBuilder.ScrapeBrush : _restore;
        var half = new Vector3(StrokeRadii * KnifeRadius * 0.5f, 0f, 0f);
        _sphere.Transform.Position = _centre + (_flip ? half : -half);
        return _sphere.Paint();
    }
}
