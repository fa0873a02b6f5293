/*
 * Checks the particle system through its public controls and the particles it exposes: emission
 * counts, play state, simulation space, motion and lifetime curves, spawn shapes, seeding and
 * child systems. Make supplies a host and a system that emits nothing by itself and whose
 * particles live 100 s, so a test switches on only what it measures. Tests of timing call Play and
 * run the host for some seconds, while those on placement call Emit, which creates particles at
 * once without Play. Expected counts follow from rate, burst size and elapsed time.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs after the defaults, so a test can override lifetime and rate. With 100 s
    /// lives nothing dies during a short run, and the live count equals the number born. The caller
    /// disposes of the host.
    /// </summary>
    private static (HeadlessHost host, ParticleSystem ps) Make(Action<ParticleSystem>? setup = null)
    {
        var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var ps = new Node("fx").AddComponent<ParticleSystem>();
        ps.StartLifetime = 100f;
        ps.EmissionRate = 0f;
        setup?.Invoke(ps);
        return (host, ps);
    }

    /// <summary>
    /// Each row gives a setup, a run time and the allowed count. At rate 7.5 with 1 s cycles, 4 s
    /// must give 30, so the half particle left by a cycle has to carry over; dropping it would give
    /// 28. A burst of 5 at time 0 fires in the cycles starting at 0, 1 and 2 s, making 15 by 2.5 s.
    /// With lives of 0.5 s, rate 10 settles near 5, and births and deaths at the edges explain the
    /// range of 4 to 6.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, float, int, int> EmissionCases => new()
    {
        { "rate 10 for 1 s", p => p.EmissionRate = 10, 1f, 10, 10 },
        { "rate 10 for 2.5 s", p => p.EmissionRate = 10, 2.5f, 25, 25 },
        { "rate 7.5 over a looping 1 s cycle for 4 s", p => { p.EmissionRate = 7.5f; p.Duration = 1f; }, 4f, 30, 30 },
        { "a burst at 0 fires once per cycle", p => { p.Bursts.Add(new(0f, 5)); p.Duration = 1f; }, 2.5f, 15, 15 },
        { "a burst of three cycles", p => { p.Bursts.Add(new(0f, 4, 3, 0.1f)); p.Looping = false; p.Duration = 1f; }, 1f, 12, 12 },
        { "a burst later in the cycle: not yet", p => { p.Bursts.Add(new(0.5f, 5)); p.Duration = 1f; }, 0.45f, 0, 0 },
        { "a burst later in the cycle: fired", p => { p.Bursts.Add(new(0.5f, 5)); p.Duration = 1f; }, 0.55f, 5, 5 },
        { "a burst at the cycle's end", p => { p.Bursts.Add(new(1f, 3)); p.Duration = 1f; p.Looping = false; }, 2f, 3, 3 },
        { "not looping: emission ends with the cycle", p => { p.EmissionRate = 10; p.Duration = 1f; p.Looping = false; }, 3f, 10, 10 },
        { "a start delay", p => { p.EmissionRate = 10; p.StartDelay = 0.5f; }, 1f, 5, 5 },
        { "the particle cap", p => { p.EmissionRate = 30; p.MaxParticles = 20; }, 2f, 20, 20 },
        { "short lives keep a steady count", p => { p.EmissionRate = 10; p.StartLifetime = 0.5f; }, 3f, 4, 6 },
        { "emission switched off", p => { p.EmissionRate = 10; p.Bursts.Add(new(0f, 5)); p.EmissionEnabled = false; }, 1f, 0, 0 },
        { "a negative rate counts as none", p => p.EmissionRate = -5, 1f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void Emission_CountsOverTime(string description, Action<ParticleSystem> setup, float seconds, int min, int max)
    {
        var (host, ps) = Make(setup);
        using var _ = host;
        ps.Play();
        host.RunSeconds(seconds);
        Assert.True(ps.ParticleCount >= min && ps.ParticleCount <= max, $"{description}: {ps.ParticleCount} particles");
        // The draw list must hold one entry for each live particle.
        Assert.Equal(ps.ParticleCount, ps.DrawList.Length);
    }

    [Fact]
    public void Stop_EndsEmission_Clear_EndsParticles_PlayStartsOver()
    {
        var (host, ps) = Make(p => { p.EmissionRate = 10; p.Bursts.Add(new(0f, 5)); p.StartLifetime = 1f; });
        using var _ = host;
        ps.Play();
        ps.Play(); // playing already: unchanged, the burst is not fired twice
        host.RunSeconds(0.5f);
        // 5 from the burst plus 10 per second for 0.5 s. A second burst from the repeated Play
        // would make it 15.
        Assert.Equal(10, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        // Stop ends playing and emitting together, but the system counts as alive until its last
        // particle dies.
        Assert.True(ps.IsAlive);
        host.RunSeconds(0.4f);
        Assert.Equal(10, ps.ParticleCount); // no births, no deaths yet
        host.RunSeconds(0.2f);
        Assert.Equal(5, ps.ParticleCount); // the burst lived its second
        // This reaches about 1.6 s. The last particle was born around 0.5 s and lives 1 s, so all
        // are gone.
        host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        host.Tick();
        // Exactly the burst: one frame is too short for the rate to add a particle.
        Assert.Equal(5, ps.ParticleCount); // a new cycle fires the burst again
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Empty(ps.DrawList.ToArray());
    }

    [Fact]
    public void NonLooping_StopsPlayingWhenItsParticlesAreGone_TimeScaleAndPauseFreeze()
    {
        var (host, ps) = Make(p => { p.Bursts.Add(new(0f, 3)); p.Duration = 0.5f; p.Looping = false; p.StartLifetime = 1f; });
        using var _ = host;
        ps.Play();
        // 0.75 s lies between the end of emission at 0.5 s and the end of the particles at 1 s,
        // which is why playing and emitting differ here.
        host.RunSeconds(0.75f);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);

        Time.TimeScale = 0f;
        host.RunSeconds(2f);
        Assert.Equal(3, ps.ParticleCount);
        Time.TimeScale = 1f;

        // The time scale is back at 1, so now only the pause can hold the particles at their age
        // of 0.75 s.
        ps.Pause();
        host.RunSeconds(2f);
        Assert.Equal(3, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        ps.Play(); // resumes
        // Ages reach about 1.25 s, past the 1 s lifetime, and a system that doesn't loop stops
        // playing by itself once it is empty.
        host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleSpace.Local)]
    [InlineData(ParticleSpace.World)]
    public void SimulationSpace_DecidesWhetherParticlesFollowTheNode(ParticleSpace space)
    {
        var (host, ps) = Make(p => { p.SimulationSpace = space; p.StartSpeed = 0f; p.ShapeRadius = 0f; });
        using var _ = host;
        ps.Transform.Position = new Vector3(1, 2, 3);
        ps.Emit(1);
        // Moved after the particle was born: in local space it goes along to x = 5, in world space
        // it stays at x = 1. Zero speed and radius rule out any other movement.
        ps.Transform.Position = new Vector3(5, 2, 3);
        host.Tick();
        var expected = space == ParticleSpace.Local ? new Vector3(5, 2, 3) : new Vector3(1, 2, 3);
        Assert.Equal(expected, ps.DrawList[0].Position);
        // The bounds must be in world space for both settings and follow the particle, not the
        // node.
        Assert.InRange(ps.WorldBounds.Center.X, expected.X - 1e-4f, expected.X + 1e-4f);
    }

    [Fact]
    public void Gravity_AndLifetimeCurves()
    {
        var (host, ps) = Make(p =>
        {
            p.StartSpeed = 0f; p.ShapeRadius = 0f; p.GravityModifier = 1f; p.StartLifetime = 2f; p.StartSize = 0.2f;
            p.StartColor = new Color(1f, 0.5f, 1f, 1f);
            p.SizeOverLifetime = Curve.Linear(1f, 0f);
            p.ColorOverLifetime = Gradient.Linear(Color.White, new Color(1, 1, 1, 0));
        });
        using var _ = host;
        ps.Emit(1);
        host.RunSeconds(1f);
        var p = ps.Particles[0];
        // After 1 s of gravity the speed is 9.81 and the ideal drop 4.905. Stepping frame by frame
        // shifts the drop slightly, so the position gets a range.
        Assert.Equal(-9.81f, p.Velocity.Y, 2);
        Assert.InRange(p.Position.Y, -5.0f, -4.8f); // about g t² / 2
        var v = ps.DrawList[0];
        // At half of the 2 s lifetime the size curve gives 0.5, and 0.2 × 0.5 = 0.1. Colour is
        // multiplied likewise: alpha 1 × 0.5, while green stays 0.5 × 1.
        Assert.Equal(0.1f, v.Size, 2);
        Assert.Equal(0.5f, v.Color.A, 2);
        Assert.Equal(0.5f, v.Color.G, 2);
    }

    public static TheoryData<ParticleShape> Shapes => new() { ParticleShape.Sphere, ParticleShape.Hemisphere, ParticleShape.Cone, ParticleShape.Box };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_PlaceAndAimTheirParticles(ParticleShape shape)
    {
        var (host, ps) = Make(p => { p.Shape = shape; p.ShapeRadius = 0.5f; p.ConeAngle = 20f; p.BoxSize = new Vector3(1, 2, 0.2f); p.StartSpeed = 1f; p.MaxParticles = 500; });
        using var _ = host;
        ps.Emit(500);
        // No tick has run since Emit, so each position is still the spawn point and each velocity
        // the launch direction. The speed of 1 keeps the vector long enough to normalise.
        foreach (var p in ps.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(p.Position.Length() <= 0.5001f);
                    // A dot product that isn't negative means the particle moves outward from the
                    // centre; the small margin allows for rounding.
                    Assert.True(Vector3.Dot(p.Position, dir) >= -1e-5f);
                    break;
                case ParticleShape.Hemisphere:
                    Assert.True(p.Position.Length() <= 0.5001f && p.Position.Z >= 0f && dir.Z >= 0f);
                    break;
                case ParticleShape.Cone:
                    // The cone spawns on a flat disc at z = 0 and aims around +z, with ConeAngle
                    // as the largest tilt from that axis. The clamp below keeps rounding from
                    // passing Acos a value above 1, which would give NaN.
                    Assert.True(p.Position.Z == 0f && new Vector2(p.Position.X, p.Position.Y).Length() <= 0.5001f);
                    Assert.True(MathF.Acos(Math.Clamp(dir.Z, -1f, 1f)) * Mathf.Rad2Deg <= 20.01f);
                    break;
                case ParticleShape.Box:
                    // BoxSize holds full edge lengths, so the limits are half of (1, 2, 0.2).
                    Assert.True(MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 0.1f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
            }
        }
        // spread, not one spot
        Assert.True(ps.Particles.ToArray().Select(p => p.Position).Distinct().Count() > 400);
    }

    [Fact]
    public void Seed_MakesStreamsRepeatable_AndClonesGetTheirOwn()
    {
        var (host, a) = Make(p => { p.Seed = 42; p.Shape = ParticleShape.Sphere; p.StartSpeed = new MinMax(1f, 3f); });
        using var _ = host;
        // Built by hand with the settings that shape a's particles, since both must draw the same
        // values in the same order for the arrays to match.
        var b = new Node("b").AddComponent<ParticleSystem>();
        b.Seed = 42;
        b.StartLifetime = 100f;
        b.Shape = ParticleShape.Sphere;
        b.StartSpeed = new MinMax(1f, 3f);
        a.Emit(20);
        b.Emit(20);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        b.Seed = 43;
        // Removes the first 20 particles, so the comparison is between two sets of 20 and differs
        // by seed, not by length.
        b.Clear();
        b.Emit(20);
        Assert.NotEqual(a.Particles.ToArray(), b.Particles.ToArray());

        a.Play();
        // Cloned while a is playing and holds 20 particles: settings are copied, but the running
        // state is not, and the seed is replaced so that copies don't look alike.
        var copy = Node.Instantiate(a.Node).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsPlaying);
        Assert.NotEqual(a.Seed, copy.Seed);
        copy.Bursts.Add(new(0f, 1));
        // Adding to the copy's burst list must leave the source's list empty, so the two can't
        // share it.
        Assert.Empty(a.Bursts);
    }

    [Fact]
    public void Children_FollowPlayAndStop_ActivationClearsAndPlaysOnAwake()
    {
        var (host, parent) = Make(p => p.EmissionRate = 10);
        using var _ = host;
        // Made without Make, so it needs its own rate and long lifetime for the count of 10 below
        // to hold.
        var child = new Node("inner", parent.Node).AddComponent<ParticleSystem>();
        child.EmissionRate = 10;
        child.StartLifetime = 100f;

        parent.Play();
        Assert.True(child.IsPlaying);
        // The child keeps playing here; the plain Stop that follows reaches it, as children are
        // included by default.
        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);

        parent.Play();
        // Set on the parent alone and only after Play, so it matters first at the reactivation
        // below.
        parent.PlayOnAwake = true;
        host.RunSeconds(1f);
        Assert.Equal(10, child.ParticleCount);
        parent.Node.SetActive(false);
        // Only the parent node was switched off, yet the child is inactive with it and loses both
        // its particles and its play state.
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);
        parent.Node.SetActive(true);
        Assert.True(parent.IsPlaying); // plays on awake
        // Playing on awake starts just the system that has the setting, unlike a call to Play,
        // which also starts the children.
        Assert.False(child.IsPlaying); // the child does not
    }
}
