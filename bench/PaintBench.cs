using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleSalon.Engine;

namespace SoleSalon.Bench;

/// <summary>
/// One paint stamp on a 256 × 256 mask: a sphere covering about 5 % of it, with a pixel counter kept up to
/// date; and one frame's stroke of a dragged sphere, the capsule it sweeps moving one radius (a brisk drag at
/// 60 frames a second, a moderate one at 20) or three.
/// </summary>
[MemoryDiagnoser]
public class PaintBench
{
    private HeadlessHost _host = null!;
    private PaintableMask _mask = null!;
    private PixelCounter _counter = null!;
    private readonly PaintBrush _scrape = PaintBrush.Set(PaintChannels.A, 0, hardness: 0.7f);
    private readonly PaintBrush _restore = PaintBrush.Set(PaintChannels.A, 255, hardness: 0.7f);
    private Vector3 _centre;
    private float _radius;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SceneManager.Register("bench", () => { });
        SceneManager.LoadNow("bench");
        // a sole-sized patch under a scaled foot, as in play
        var foot = new Node("Foot");
        foot.Transform.LocalScale = new Vector3(0.25f);
        var area = new Node("茧", foot);
        area.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        area.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Plane(1, 1, 8, 8);
        _mask = area.AddComponent<PaintableMask>();
        _mask.EnsureBuilt();
        _counter = area.AddComponent<PixelCounter>();
        // π r² = 5 % of the patch's world area (0.25²)
        _radius = MathF.Sqrt(0.05f * 0.25f * 0.25f / MathF.PI);
        _centre = area.Transform.Position;
        int changed = _mask.Paint(_centre, _radius, _scrape);
        if (changed < 3000 || changed > 3600) throw new InvalidOperationException($"the stamp covers {changed} texels, not about 5 %");
        _mask.Paint(_centre, _radius, _restore);
    }

    [Params(0f, 1f, 3f)]
    public float StrokeRadii { get; set; }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    // the stroke runs along x through the centre, StrokeRadii radii long (0: a plain stamp)
    private Vector3 From => _centre - new Vector3(StrokeRadii * _radius * 0.5f, 0, 0);
    private Vector3 To => _centre + new Vector3(StrokeRadii * _radius * 0.5f, 0, 0);

    /// <summary>Every texel under the sphere changes (scrape, then restore): the worst case.</summary>
    [Benchmark]
    public int StampChangingEveryTexel()
    {
        _flip = !_flip;
        var brush = _flip ? _scrape : _restore;
        return (StrokeRadii == 0f ? _mask.Paint(_centre, _radius, brush) : _mask.Paint(From, To, _radius, brush)) + _counter.TotalA;
    }

    /// <summary>The sphere rests on texels it has already scraped (the held knife standing still): nothing changes.</summary>
    [Benchmark]
    public int StampOnScrapedTexels()
        => (StrokeRadii == 0f ? _mask.Paint(_centre, _radius, _scrape) : _mask.Paint(From, To, _radius, _scrape)) + _counter.TotalA;
}
