using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Where each texel of a mask lies on its mesh (local space), found once by rasterising the triangles in UV
/// space, and a coarse grid over those positions so that a stamp visits only the texels near it. Texels
/// that no triangle covers are not part of the surface, except a one-texel rim around each UV island (it
/// takes its neighbour's position) so that filtered edges show the paint too. Immutable: clones share it.
/// </summary>
internal sealed class SurfaceTable
{
    private const int MaxCells = 1 << 18;

    public readonly int Width, Height;
    /// <summary>Per surface slot, in grid-cell order: the texel index (y × width + x) and its local position.</summary>
    public readonly int[] Pixel;
    public readonly Vector3[] Position;
    /// <summary>Per texel: its slot, or −1 off the surface.</summary>
    public readonly int[] SlotOfPixel;
    /// <summary>Slots of cell c are CellStart[c] … CellStart[c + 1] − 1; cells run x fastest, then y, then z.</summary>
    public readonly int[] CellStart;
    public readonly Vector3 GridMin;
    public readonly Vector3 CellSize;
    public readonly int Nx, Ny, Nz;
    public readonly Bounds LocalBounds;

    public int Count => Pixel.Length;

    public SurfaceTable(Mesh mesh, int width, int height)
    {
        Width = width;
        Height = height;
        var verts = mesh.Vertices;
        var uvs = mesh.UV;
        var idx = mesh.Triangles;
        if (uvs.Length != verts.Length)
            throw new InvalidOperationException($"mesh '{mesh.Name}' has {uvs.Length} UVs for {verts.Length} vertices; a paintable mesh needs one UV per vertex");

        // rasterise: a texel belongs to a triangle when its centre lies inside the triangle in UV space
        int texels = width * height;
        var pos = new Vector3[texels];
        var covered = new bool[texels];
        float area = 0f;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
            if ((uint)ia >= verts.Length || (uint)ib >= verts.Length || (uint)ic >= verts.Length)
                throw new InvalidOperationException($"mesh '{mesh.Name}' triangle {t / 3} points past its {verts.Length} vertices");
            area += Vector3.Cross(verts[ib] - verts[ia], verts[ic] - verts[ia]).Length() * 0.5f;
            Rasterise(uvs[ia], uvs[ib], uvs[ic], verts[ia], verts[ib], verts[ic], pos, covered);
        }

        // the rim: uncovered texels next to covered ones take a covered neighbour's position
        var surface = (bool[])covered.Clone();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int p = y * width + x;
                if (covered[p]) continue;
                for (int dy = -1; dy <= 1 && !surface[p]; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx >= width || (uint)ny >= height || !covered[ny * width + nx]) continue;
                        pos[p] = pos[ny * width + nx];
                        surface[p] = true;
                        break;
                    }
            }

        int count = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int p = 0; p < texels; p++)
        {
            if (!surface[p]) continue;
            count++;
            min = Vector3.Min(min, pos[p]);
            max = Vector3.Max(max, pos[p]);
        }
        if (count == 0) { min = max = Vector3.Zero; }
        LocalBounds = new Bounds(min, max);

        // cells of about two dozen texels each: from the texel density over the surface's area
        var ext = max - min;
        float longest = MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z));
        float h = count > 0 && area > 0 ? MathF.Sqrt(24f * area / count) : MathF.Max(longest, 1e-6f);
        h = MathF.Max(h, longest / 128f);
        if (h <= 0) h = 1e-6f;
        while (true)
        {
            Nx = Math.Max(1, (int)MathF.Ceiling(ext.X / h));
            Ny = Math.Max(1, (int)MathF.Ceiling(ext.Y / h));
            Nz = Math.Max(1, (int)MathF.Ceiling(ext.Z / h));
            if ((long)Nx * Ny * Nz <= MaxCells) break;
            h *= 1.25f;
        }
        GridMin = min;
        CellSize = new Vector3(Nx > 1 ? ext.X / Nx : MathF.Max(ext.X, 1e-6f),
                               Ny > 1 ? ext.Y / Ny : MathF.Max(ext.Y, 1e-6f),
                               Nz > 1 ? ext.Z / Nz : MathF.Max(ext.Z, 1e-6f));

        // counting sort of the surface texels by cell
        int cells = Nx * Ny * Nz;
        CellStart = new int[cells + 1];
        var cellOf = new int[texels];
        for (int p = 0; p < texels; p++)
        {
            if (!surface[p]) continue;
            int c = CellIndex(pos[p]);
            cellOf[p] = c;
            CellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) CellStart[c + 1] += CellStart[c];
        var fill = (int[])CellStart.Clone();
        Pixel = new int[count];
        Position = new Vector3[count];
        SlotOfPixel = new int[texels];
        Array.Fill(SlotOfPixel, -1);
        for (int p = 0; p < texels; p++)
        {
            if (!surface[p]) continue;
            int s = fill[cellOf[p]]++;
            Pixel[s] = p;
            Position[s] = pos[p];
            SlotOfPixel[p] = s;
        }
    }

    public int CellIndex(Vector3 p)
    {
        int x = Math.Clamp((int)((p.X - GridMin.X) / CellSize.X), 0, Nx - 1);
        int y = Math.Clamp((int)((p.Y - GridMin.Y) / CellSize.Y), 0, Ny - 1);
        int z = Math.Clamp((int)((p.Z - GridMin.Z) / CellSize.Z), 0, Nz - 1);
        return (z * Ny + y) * Nx + x;
    }

    /// <summary>The cell ranges (inclusive) that a local box touches; false when it misses the grid.</summary>
    public bool CellRange(Bounds local, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        var lo = (local.Min - GridMin) / CellSize;
        var hi = (local.Max - GridMin) / CellSize;
        if (hi.X < 0 || hi.Y < 0 || hi.Z < 0 || lo.X > Nx || lo.Y > Ny || lo.Z > Nz) return false;
        x0 = Math.Clamp((int)MathF.Floor(lo.X), 0, Nx - 1);
        y0 = Math.Clamp((int)MathF.Floor(lo.Y), 0, Ny - 1);
        z0 = Math.Clamp((int)MathF.Floor(lo.Z), 0, Nz - 1);
        x1 = Math.Clamp((int)MathF.Floor(hi.X), 0, Nx - 1);
        y1 = Math.Clamp((int)MathF.Floor(hi.Y), 0, Ny - 1);
        z1 = Math.Clamp((int)MathF.Floor(hi.Z), 0, Nz - 1);
        return true;
    }

    private void Rasterise(Vector2 ua, Vector2 ub, Vector2 uc, Vector3 pa, Vector3 pb, Vector3 pc, Vector3[] pos, bool[] covered)
    {
        // texel (x, y) has its centre at UV ((x + 0.5) / W, (y + 0.5) / H): work in texel units shifted by half
        var a = new Vector2(ua.X * Width - 0.5f, ua.Y * Height - 0.5f);
        var b = new Vector2(ub.X * Width - 0.5f, ub.Y * Height - 0.5f);
        var c = new Vector2(uc.X * Width - 0.5f, uc.Y * Height - 0.5f);
        float det = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(det) < 1e-12f) return;
        int x0 = Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 1e-4f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)) + 1e-4f));
        int y0 = Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 1e-4f));
        int y1 = Math.Min(Height - 1, (int)MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + 1e-4f));
        float inv = 1f / det;
        const float eps = -1e-5f; // shared edges: a texel exactly on one belongs to both sides
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float wb = ((x - a.X) * (c.Y - a.Y) - (c.X - a.X) * (y - a.Y)) * inv;
                float wc = ((b.X - a.X) * (y - a.Y) - (x - a.X) * (b.Y - a.Y)) * inv;
                float wa = 1f - wb - wc;
                if (wa < eps || wb < eps || wc < eps) continue;
                int p = y * Width + x;
                pos[p] = pa * wa + pb * wb + pc * wc;
                covered[p] = true;
            }
    }
}
