using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// A particle effect simulated by the engine in LateUpdate under scaled time (so it follows tweened nodes,
/// and a time scale of 0 freezes it). Particles are emitted at <see cref="EmissionRate"/> per second and in
/// <see cref="Bursts"/> while playing, live a drawn lifetime, fall with gravity and fade and shrink along
/// their life; the backend draws <see cref="DrawList"/>. Playing, stopping and clearing reach the particle
/// systems below the node too, unless told otherwise. Deactivating the node stops and clears it; activating
/// it plays it again when <see cref="PlayOnAwake"/> is set. Streams are deterministic for a given
/// <see cref="Seed"/>.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>The pull of gravity that <see cref="GravityModifier"/> scales, in units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    // seeds handed out in creation order, counted per host
    private sealed class SeedCounter { public int Last; }
    private static readonly HostLocal<SeedCounter> _seeds = new(() => new SeedCounter());

    private Particle[] _particles = Array.Empty<Particle>();
    private ParticleVertex[] _draw = Array.Empty<ParticleVertex>();
    private int _count;
    private int _maxParticles = 1000;
    private float _emissionRate = 10f;
    private double _rateDebt;
    private double _time;     // seconds into the current cycle (double: a float sum of frame steps drifts)
    private float _delayLeft;
    private int[] _burstCyclesDone = Array.Empty<int>();
    private bool _playing, _emitting, _paused;
    private int _seed;
    private ParticleRandom _rng;
    private Bounds _bounds;

    /// <summary>Creates a system with its own seed (systems created in the same order get the same seeds).</summary>
    public ParticleSystem()
    {
        Seed = ++_seeds.Value.Last;
    }

    // ---- main settings ----

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Whether emission starts a new cycle after each one.</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Whether the system plays when its node becomes active (off by default: effects are played by the game).</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>Seconds between Play and the first emission.</summary>
    public float StartDelay { get; set; }
    /// <summary>Lifetime of a new particle in seconds.</summary>
    public MinMax StartLifetime { get; set; } = 2f;
    /// <summary>Speed of a new particle in units per second.</summary>
    public MinMax StartSpeed { get; set; } = 1f;
    /// <summary>Size of a new particle in world units.</summary>
    public MinMax StartSize { get; set; } = 0.1f;
    /// <summary>Rotation of a new particle in degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Spin of a new particle in degrees per second.</summary>
    public MinMax AngularVelocity { get; set; } = 0f;
    /// <summary>Colour of a new particle.</summary>
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Multiplies <see cref="Gravity"/> (0: no fall).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Whether live particles follow the node or stay where they were born.</summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    /// <summary>Colour multiplier over a particle's life (0–1), or none.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Size multiplier over a particle's life (0–1), or none.</summary>
    public Curve? SizeOverLifetime { get; set; }
    /// <summary>Texture of each particle (a soft dot when none).</summary>
    public Texture2D? Texture { get; set; }
    /// <summary>Whether particles add light (sparkles) instead of covering what is behind them.</summary>
    public bool Additive { get; set; }

    /// <summary>Most particles alive at once; births beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "MaxParticles cannot be negative");
            _maxParticles = value;
            if (_count > value) _count = value;
        }
    }

    // ---- emission and shape ----

    /// <summary>Whether the system emits at all while playing (rate and bursts).</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles born per second while emitting (negative values count as 0).</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the emission rate must be a number");
            _emissionRate = MathF.Max(0f, value);
        }
    }

    /// <summary>Bursts fired in each cycle.</summary>
    public List<ParticleBurst> Bursts { get; private set; } = new();

    /// <summary>Where particles are born.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Radius of the sphere, half sphere or cone disc.</summary>
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Spread of the cone in degrees from its axis.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Size of the box shape.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>The seed of the random stream; setting it restarts the stream.</summary>
    public int Seed
    {
        get => _seed;
        set { _seed = value; _rng = new ParticleRandom(value); }
    }

    // ---- state ----

    /// <summary>True from Play until Stop; a non-looping system also stops once its cycle is over and its particles are gone.</summary>
    public bool IsPlaying => _playing && !_paused;
    /// <summary>True while new particles are being born (or will be, after the start delay).</summary>
    public bool IsEmitting => _emitting && !_paused;
    /// <summary>True while paused.</summary>
    public bool IsPaused => _paused;
    /// <summary>True while emitting or while particles live.</summary>
    public bool IsAlive => _emitting || _count > 0;
    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)_time;
    /// <summary>The live particles in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>The live particles as the backend draws them (world space), refreshed every frame.</summary>
    public ReadOnlySpan<ParticleVertex> DrawList => _draw.AsSpan(0, _count);

    /// <inheritdoc />
    public override Bounds WorldBounds => _bounds;

    // ---- control ----

    /// <summary>Starts (or resumes) playing; a system that plays already goes on unchanged.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.PlayOne();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.StopOne(clear);
    }

    /// <summary>Holds the simulation where it is.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) if (ps._playing || ps._count > 0) ps._paused = true;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) { ps._count = 0; ps.RefreshDraw(); }
    }

    /// <summary>Births <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
        RefreshDraw();
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> at once (tools and tests; frames do this themselves).</summary>
    public void Simulate(float seconds)
    {
        if (seconds > 0f) Step(seconds);
        RefreshDraw();
    }

    private IEnumerable<ParticleSystem> Targets(bool withChildren)
    {
        if (!withChildren || NodeOrNull == null) return new[] { this };
        return Node.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
    }

    private void PlayOne()
    {
        if (_paused) { _paused = false; return; }
        if (_playing) return;
        _playing = _emitting = true;
        _time = 0;
        _rateDebt = 0;
        _delayLeft = MathF.Max(0f, StartDelay);
        if (_burstCyclesDone.Length != Bursts.Count) _burstCyclesDone = new int[Bursts.Count];
        else Array.Clear(_burstCyclesDone);
    }

    private void StopOne(bool clear)
    {
        _playing = _emitting = _paused = false;
        if (clear) { _count = 0; RefreshDraw(); }
    }

    // ---- simulation ----

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (!_paused) Step(SoleSalon.Engine.Time.DeltaTime);
        RefreshDraw();
    }

    private void Step(float dt)
    {
        if (dt <= 0f) return;

        // live particles age, fall and move
        var g = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSpace.Local && g != Vector3.Zero && NodeOrNull != null)
            g = Transform.InverseTransformDirection(g);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }

        if (_emitting) Emit(dt);
        else if (_playing && !Looping && _count == 0) _playing = false;
    }

    private void Emit(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        double duration = Math.Max(1e-4, Duration), left = dt;
        while (left > 0 && _emitting)
        {
            // one piece of the step within the current cycle
            double from = _time, to = Math.Min(duration, _time + left);
            double used = to - from;
            if (EmissionEnabled)
            {
                _rateDebt += _emissionRate * used;
                // the small allowance keeps rounding in the frame steps from holding back a due particle
                int n = (int)Math.Floor(_rateDebt + 1e-4);
                _rateDebt -= n;
                for (int k = 0; k < n; k++) Spawn();
                FireBursts(from, to, to >= duration);
            }
            _time = to;
            left -= used;
            if (_time >= duration)
            {
                if (Looping)
                {
                    _time = 0;
                    Array.Clear(_burstCyclesDone);
                }
                else _emitting = false;
            }
            if (used <= 0) break;
        }
    }

    private void FireBursts(double from, double to, bool cycleEnds)
    {
        if (_burstCyclesDone.Length != Bursts.Count) Array.Resize(ref _burstCyclesDone, Bursts.Count);
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (_burstCyclesDone[b] < cycles)
            {
                double at = burst.Time + _burstCyclesDone[b] * (double)MathF.Max(0f, burst.Interval);
                // due when its time falls in [from, to); the last piece of a cycle also takes what is due at its end
                if (at >= to && !(cycleEnds && at <= to)) break;
                _burstCyclesDone[b]++;
                if (at < from - 1e-6) continue; // set up after its time had passed in this cycle
                for (int k = 0; k < burst.Count; k++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (_count >= _maxParticles) return;
        if (_count == _particles.Length)
        {
            int size = Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2));
            Array.Resize(ref _particles, size);
        }
        var (pos, dir) = SampleShape();
        float speed = StartSpeed.Sample(ref _rng);
        var vel = dir * speed;
        if (SimulationSpace == ParticleSpace.World && NodeOrNull != null)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(ref _rng)),
            StartSize = StartSize.Sample(ref _rng),
            StartColor = StartColor.Sample(ref _rng),
            Rotation = StartRotation.Sample(ref _rng),
            AngularVelocity = AngularVelocity.Sample(ref _rng),
        };
    }

    private (Vector3 pos, Vector3 dir) SampleShape()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var dir = _rng.OnUnitSphere();
                if (Shape == ParticleShape.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                float r = ShapeRadius * MathF.Cbrt(_rng.Next01());
                return (dir * r, dir);
            }
            case ParticleShape.Box:
            {
                var h = BoxSize * 0.5f;
                return (new Vector3(_rng.Range(-h.X, h.X), _rng.Range(-h.Y, h.Y), _rng.Range(-h.Z, h.Z)), Vector3.UnitZ);
            }
            default:
            {
                // a point on the disc; its distance from the centre sets how far its direction leans out
                float a = _rng.Range(0f, 2f * MathF.PI), u = MathF.Sqrt(_rng.Next01());
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                float tilt = u * ConeAngle * Mathf.Deg2Rad;
                var dir = new Vector3(MathF.Sin(tilt) * cos, MathF.Sin(tilt) * sin, MathF.Cos(tilt));
                return (new Vector3(cos, sin, 0f) * (u * ShapeRadius), dir);
            }
        }
    }

    private void RefreshDraw()
    {
        if (_draw.Length < _count) _draw = new ParticleVertex[_particles.Length];
        bool local = SimulationSpace == ParticleSpace.Local && NodeOrNull != null;
        var m = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            float size = p.StartSize * (SizeOverLifetime?.Evaluate(life) ?? 1f);
            _draw[i] = new ParticleVertex
            {
                Position = pos,
                Size = size,
                Color = ColorOverLifetime is { } grad ? p.StartColor * grad.Evaluate(life) : p.StartColor,
                Rotation = p.Rotation,
            };
            var half = new Vector3(size * 0.5f);
            min = Vector3.Min(min, pos - half);
            max = Vector3.Max(max, pos + half);
        }
        if (_count == 0)
        {
            var at = NodeOrNull != null ? Transform.Position : Vector3.Zero;
            min = max = at;
        }
        _bounds = new Bounds(min, max);
    }

    // ---- lifecycle ----

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (!PlayOnAwake) return;
        StopOne(clear: true);
        PlayOne();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => StopOne(clear: true);

    /// <inheritdoc />
    protected internal override void OnDestroy() => GpuResources.Release(this);

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        // a copy starts empty with a stream of its own
        _particles = Array.Empty<Particle>();
        _draw = Array.Empty<ParticleVertex>();
        _burstCyclesDone = Array.Empty<int>();
        Bursts = new List<ParticleBurst>(((ParticleSystem)source).Bursts);
        _count = 0;
        _playing = _emitting = _paused = false;
        Seed = ++_seeds.Value.Last;
    }
}
