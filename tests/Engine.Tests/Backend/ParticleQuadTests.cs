using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;

namespace Engine.Tests.Backend;

public class ParticleQuadTests
{
    private static Vector3 Corner(ParticleQuads q, int particle, int corner)
    {
        int v = (particle * 4 + corner) * 3;
        return new Vector3(q.Positions[v], q.Positions[v + 1], q.Positions[v + 2]);
    }

    [Fact]
    public void Squares_face_the_camera_with_their_size_colour_and_spin()
    {
        var q = new ParticleQuads();
        // a camera turned a quarter about y: its right is −z, its up +y
        var right = new Vector3(0, 0, -1);
        var up = Vector3.UnitY;
        var ps = new[]
        {
            new ParticleVertex { Position = new Vector3(1, 2, 3), Size = 0.5f, Color = new Color(1f, 0f, 0f, 0.5f) },
            new ParticleVertex { Position = Vector3.Zero, Size = 2f, Color = Color.White, Rotation = 90f },
        };
        Assert.True(q.Build(ps, right, up));
        Assert.Equal(2, q.Count);
        // corners lie in the camera's right-up plane, one size across
        Assert.Equal(new Vector3(1, 1.75f, 3.25f), Corner(q, 0, 0));
        Assert.Equal(new Vector3(1, 2.25f, 2.75f), Corner(q, 0, 2));
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, q.Colors[0..4]);
        // a quarter spin turns the square's right onto the camera's up
        var spunRight = (Corner(q, 1, 1) - Corner(q, 1, 0)) / 2f;
        Assert.True(Vector3.Distance(up, spunRight) < 1e-5f);
        // two triangles per particle over its own four corners
        Assert.Equal(new ushort[] { 4, 5, 6, 4, 6, 7 }, q.Indices[6..12]);
    }

    [Fact]
    public void The_arrays_grow_only_when_more_particles_come()
    {
        var q = new ParticleQuads();
        var many = new ParticleVertex[40];
        Assert.True(q.Build(many, Vector3.UnitX, Vector3.UnitY));
        int cap = q.Capacity;
        Assert.InRange(cap, 40, 64);
        Assert.False(q.Build(many.AsSpan(0, 10), Vector3.UnitX, Vector3.UnitY));
        Assert.Equal(10, q.Count);
        Assert.Equal(cap, q.Capacity);
        // more than one 16-bit mesh can hold are cut off
        Assert.True(q.Build(new ParticleVertex[ParticleQuads.MaxParticles + 10], Vector3.UnitX, Vector3.UnitY));
        Assert.Equal(ParticleQuads.MaxParticles, q.Count);
        Assert.True(q.Capacity * 4 <= 65536);
    }
}
