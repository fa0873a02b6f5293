using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleSalon.Engine;

namespace SoleSalon.Bench;

/// <summary>
/// One headless frame of a salon-sized scene: 2,000 nodes in a shallow hierarchy, each with a mesh
/// renderer and two or three behaviours; a quarter spin every frame, some run coroutines and delayed
/// calls, the rest only sit there (as most decor does). Target: under 1 ms per frame.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBench
{
    private const int NodeCount = 2000;
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        public float Speed = 30f;
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime * Mathf.Deg2Rad);
    }

    private sealed class Bobber : Component
    {
        private float _t;
        protected override void Update()
        {
            _t += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(_t) * 0.1f, p.Z);
        }
    }

    private sealed class Blinker : Component
    {
        private int _blinks;
        protected override void Start()
        {
            StartCoroutine(Blink());
            InvokeRepeating(nameof(Count), 0.5f, 0.5f);
        }

        private IEnumerator Blink()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.25f);
                _blinks++;
            }
        }

        private void Count() => _blinks++;
    }

    private sealed class Idle : Component { }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var mesh = new Mesh("cube") { Vertices = new Vector3[8], Triangles = new int[36] };
        SceneManager.Register("bench", () =>
        {
            var root = new Node("Room");
            Node? group = null;
            for (int i = 0; i < NodeCount; i++)
            {
                // groups of 20 like decor pieces under their slot
                if (i % 20 == 0) group = new Node("Group" + i / 20, root);
                var n = new Node("Piece" + i, group);
                n.Transform.LocalPosition = new Vector3(i % 40, 0, i / 40);
                n.AddComponent<MeshRenderer>().Mesh = mesh;
                n.AddComponent<Idle>();
                switch (i % 8)
                {
                    case 0: case 4: n.AddComponent<Spinner>(); break;
                    case 2: n.AddComponent<Bobber>(); break;
                    case 6: n.AddComponent<Blinker>(); break;
                }
            }
        });
        SceneManager.LoadNow("bench");
        _host.Run(10); // past Start and the first allocations
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One fixed-step headless frame.</summary>
    [Benchmark]
    public void Frame() => _host.Tick();
}
