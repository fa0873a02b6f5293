using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleSalon.Engine;

namespace SoleSalon.Bench;

/// <summary>Ray casts against a 2,000-triangle mesh collider, alone and among 200 box colliders.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private HeadlessHost _host = null!;
    private Ray[] _rays = null!;
    private int _next;
    private Node _boxes = null!;

    /// <summary>Box colliders elsewhere in the scene (bubbles, nail pieces, tap areas).</summary>
    [Params(0, 200)]
    public int OtherColliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SceneManager.Register("bench", () => { });
        SceneManager.LoadNow("bench");
        var foot = new Node("Foot");
        foot.Transform.Position = new Vector3(-4.68f, 1.75f, 0.2f);
        foot.Transform.LocalEulerAngles = new Vector3(10, 30, 0);
        foot.Transform.LocalScale = new Vector3(0.3f, 0.2f, 0.4f);
        var mesh = MeshBuilder.Sphere(0.5f, 40, 26);
        if (mesh.TriangleCount != 2000) throw new InvalidOperationException($"{mesh.TriangleCount} triangles");
        foot.AddComponent<MeshRenderer>().Mesh = mesh;
        foot.AddComponent<MeshCollider>();
        foot.Layer = 8;

        _boxes = new Node("Boxes");
        var rng = new Random(1);
        for (int i = 0; i < OtherColliders; i++)
        {
            var b = new Node("b" + i, _boxes);
            b.Transform.Position = new Vector3(rng.NextSingle() * 10 - 5, rng.NextSingle() * 4, rng.NextSingle() * 10 - 5);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.02f);
            b.Layer = rng.Next(2) == 0 ? 8 : 9;
        }

        // rays from a camera-like spot towards points around the foot: most hit, some miss
        _rays = new Ray[256];
        var eye = new Vector3(-4.68f, 1.8f, -0.6f);
        for (int i = 0; i < _rays.Length; i++)
        {
            var target = foot.Transform.Position + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 0) * 0.25f;
            _rays[i] = new Ray(eye, Vector3.Normalize(target - eye));
        }
        int hits = _rays.Count(r => Physics.Raycast(r, out _, 10f, 1 << 8));
        if (hits < 128) throw new InvalidOperationException($"only {hits} of {_rays.Length} rays hit the foot");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One cast of 10 units on layer 8, as the held tool's touch ray.</summary>
    [Benchmark]
    public float Raycast()
    {
        var ray = _rays[_next++ & 255];
        return Physics.Raycast(ray, out var hit, 10f, 1 << 8) ? hit.Distance : -1f;
    }
}
