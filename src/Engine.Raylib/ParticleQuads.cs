using System.Numerics;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Camera-facing squares of a particle system's draw list, written into reusable vertex arrays (engine
/// world space; four corners per particle, two triangles each, drawn double-sided).
/// </summary>
internal sealed class ParticleQuads
{
    /// <summary>x, y, z of four corners per particle.</summary>
    public float[] Positions { get; private set; } = Array.Empty<float>();
    /// <summary>RGBA bytes of four corners per particle.</summary>
    public byte[] Colors { get; private set; } = Array.Empty<byte>();
    /// <summary>Corner UVs, the same for every particle.</summary>
    public float[] Uvs { get; private set; } = Array.Empty<float>();
    /// <summary>Six indices per particle.</summary>
    public ushort[] Indices { get; private set; } = Array.Empty<ushort>();
    /// <summary>Particles the arrays hold room for.</summary>
    public int Capacity { get; private set; }
    /// <summary>Particles written by the last <see cref="Build"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Most particles one mesh holds (four vertices each under 16-bit indices).</summary>
    public const int MaxParticles = MeshDataBuilder.MaxVertices / 4;

    /// <summary>
    /// Writes the squares facing a camera whose right and up are <paramref name="right"/> and <paramref name="up"/>.
    /// True when the arrays had to grow (the GPU buffers must then be made anew).
    /// </summary>
    public bool Build(ReadOnlySpan<ParticleVertex> particles, Vector3 right, Vector3 up)
    {
        int n = Math.Min(particles.Length, MaxParticles);
        bool grew = n > Capacity;
        if (grew) Grow(n);
        Count = n;
        var pos = Positions;
        var col = Colors;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref particles[i];
            float h = p.Size * 0.5f;
            Vector3 r = right, u = up;
            if (p.Rotation != 0f)
            {
                float a = p.Rotation * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
                r = right * cs + up * sn;
                u = up * cs - right * sn;
            }
            r *= h; u *= h;
            var c = p.Position;
            Put(pos, i * 4 + 0, c - r - u);
            Put(pos, i * 4 + 1, c + r - u);
            Put(pos, i * 4 + 2, c + r + u);
            Put(pos, i * 4 + 3, c - r + u);
            byte cr = Color.ToByte(p.Color.R), cg = Color.ToByte(p.Color.G), cb = Color.ToByte(p.Color.B), ca = Color.ToByte(p.Color.A);
            for (int k = 0; k < 4; k++)
            {
                int o = (i * 4 + k) * 4;
                col[o] = cr; col[o + 1] = cg; col[o + 2] = cb; col[o + 3] = ca;
            }
        }
        return grew;
    }

    private static void Put(float[] a, int v, Vector3 p) { a[v * 3] = p.X; a[v * 3 + 1] = p.Y; a[v * 3 + 2] = p.Z; }

    private void Grow(int n)
    {
        int cap = Math.Min(MaxParticles, Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n)));
        Capacity = cap;
        Positions = new float[cap * 12];
        Colors = new byte[cap * 16];
        Uvs = new float[cap * 8];
        Indices = new ushort[cap * 6];
        for (int i = 0; i < cap; i++)
        {
            int u = i * 8;
            Uvs[u] = 0; Uvs[u + 1] = 0; Uvs[u + 2] = 1; Uvs[u + 3] = 0; Uvs[u + 4] = 1; Uvs[u + 5] = 1; Uvs[u + 6] = 0; Uvs[u + 7] = 1;
            int b = i * 4, o = i * 6;
            Indices[o] = (ushort)b; Indices[o + 1] = (ushort)(b + 1); Indices[o + 2] = (ushort)(b + 2);
            Indices[o + 3] = (ushort)b; Indices[o + 4] = (ushort)(b + 2); Indices[o + 5] = (ushort)(b + 3);
        }
    }
}
