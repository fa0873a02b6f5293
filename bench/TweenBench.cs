using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleSalon.Engine;

namespace SoleSalon.Bench;

/// <summary>One headless frame with a mix of running tweens (moves, scales, turns, spins, jumps, fades, values).</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TweenBench
{
    private HeadlessHost _host = null!;
    private readonly float[] _values = new float[1000];

    /// <summary>Running tweens; 0 measures the bare frame.</summary>
    [Params(0, 1000)]
    public int Count { get; set; }

    /// <summary>Starts the tweens, all endless so that they keep running through every iteration.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SceneManager.Register("bench", () => { });
        SceneManager.LoadNow("bench");
        var root = new Node("root");
        var material = new Material("m");
        for (int i = 0; i < Count; i++)
        {
            var t = new Node("n" + i, root).Transform;
            float d = 0.5f + i % 7 * 0.1f;
            Tween tween = (i % 7) switch
            {
                0 => t.LocalMoveTo(new Vector3(i, 1f, 2f), d),
                1 => t.ScaleTo(1.1f, d).SetEase(Ease.OutBack),
                2 => t.RotateTo(new Vector3(10f, 200f, 0f), d),
                3 => t.RotateBy(new Vector3(0f, 0f, 30f), 1f).SetEase(Ease.Linear),
                4 => t.LocalMoveYTo(73f, d).SetEase(Ease.OutBounce),
                5 => t.JumpTo(new Vector3(0f, 0f, 5f), 5f, 1, d),
                _ => i % 2 == 0 ? material.FadeTo(0f, d) : ValueTween(i, d),
            };
            tween.SetLoops(-1, i % 7 == 3 ? LoopKind.Incremental : LoopKind.Yoyo);
        }
        _host.Run(3);
    }

    private Tween ValueTween(int i, float d) => Tweens.To(_values, () => _values[i], v => _values[i] = v, 1f, d);

    /// <summary>Advances one 1/60 s frame.</summary>
    [Benchmark]
    public void AdvanceOneFrame() => _host.Tick();

    /// <summary>Ends the host.</summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
