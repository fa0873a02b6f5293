using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleSalon.Engine;

namespace SoleSalon.Bench;

/// <summary>One paint stamp on a 256 × 256 mask: a sphere covering about 5 % of it, with a pixel counter kept up to date.</summary>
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

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Every texel under the sphere changes (scrape, then restore): the worst case.</summary>
    [Benchmark]
    public int StampChangingEveryTexel()
    {
        _flip = !_flip;
        return _mask.Paint(_centre, _radius, _flip ? _scrape : _restore) + _counter.TotalA;
    }

    /// <summary>The sphere rests on texels it has already scraped (the held knife standing still): nothing changes.</summary>
    [Benchmark]
    public int StampOnScrapedTexels() => _mask.Paint(_centre, _radius, _scrape) + _counter.TotalA;
}
