using System.Numerics;
using SoleSalon.Engine;
using static Engine.Tests.Physics.TestWorld;

namespace Engine.Tests.Painting;

public class PaintingTests
{
    private static PaintableMask Area(Mesh mesh, int size, Node? parent = null, Vector3 scale = default)
    {
        var node = Make("area", parent: parent, scale: scale == default ? Vector3.One : scale);
        node.AddComponent<MeshRenderer>().Mesh = mesh;
        var mask = node.AddComponent<PaintableMask>();
        mask.Width = mask.Height = size;
        return mask;
    }

    // a count written from the texels alone, independent of the counter's bookkeeping
    private static int[] Recount(PaintableMask mask, int[] thresholds, int step)
    {
        var totals = new int[4];
        var px = mask.Texture.Pixels;
        for (int y = 0; y < mask.Height; y += step)
            for (int x = 0; x < mask.Width; x += step)
            {
                if (!mask.IsSurfaceTexel(x, y)) continue;
                for (int c = 0; c < 4; c++)
                    if (px[(y * mask.Width + x) * 4 + c] > thresholds[c]) totals[c]++;
            }
        return totals;
    }

    [Fact]
    public void Counters_always_equal_a_full_recount_after_random_stamps()
    {
        using var host = Start();
        var parent = Make("foot", new Vector3(1, 2, 3), new Vector3(20, 40, 0), new Vector3(1, 2, 0.5f));
        var mask = Area(MeshBuilder.Sphere(0.5f, 16, 10), 64, parent);
        mask.InitialFill = uv => new Color(uv.X, uv.Y, 1f, uv.X > 0.5f ? 1f : 0f);
        var full = mask.Node.AddComponent<PixelCounter>();
        var coarse = mask.Node.AddComponent<PixelCounter>();
        coarse.Downsample = 3;
        coarse.ThresholdG = 10;
        coarse.ThresholdA = 200;
        var rng = new Random(7);
        int[] Thr(PixelCounter c) => new[] { c.ThresholdR, c.ThresholdG, c.ThresholdB, c.ThresholdA };
        int[] Totals(PixelCounter c) => new[] { c.TotalR, c.TotalG, c.TotalB, c.TotalA };
        ChannelWrite RandomWrite() => rng.Next(3) switch
        {
            0 => ChannelWrite.Keep,
            1 => ChannelWrite.Set(rng.Next(256)),
            _ => ChannelWrite.Add(rng.Next(-120, 121)),
        };

        Assert.Equal(Recount(mask, Thr(full), 1), Totals(full));
        for (int i = 0; i < 200; i++)
        {
            var brush = new PaintBrush { R = RandomWrite(), G = RandomWrite(), B = RandomWrite(), A = RandomWrite(), Hardness = (float)rng.NextDouble() };
            var local = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            var world = mask.Transform.TransformPoint(local);
            mask.Paint(world, (float)rng.NextDouble() * 0.6f, brush);
            if (i == 100) coarse.ThresholdR = 50; // a changed setting recounts
            Assert.Equal(Recount(mask, Thr(full), 1), Totals(full));
            Assert.Equal(Recount(mask, Thr(coarse), 3), Totals(coarse));
        }
        Assert.NotEqual(Totals(full), Recount(mask, Thr(full), 3)); // the downsampled count is a different count
    }

    [Fact]
    public void A_stamp_changes_exactly_the_texels_within_its_radius_and_only_bumps_the_version_on_change()
    {
        using var host = Start();
        // stretched × 2 along x: a world sphere covers an ellipse of the plane's UVs
        var mask = Area(MeshBuilder.Plane(1, 1, 3, 3), 128, scale: new Vector3(2, 1, 1));
        var counter = mask.Node.AddComponent<PixelCounter>();
        var renderer = mask.GetComponent<MeshRenderer>()!;
        Assert.Same(mask.Texture, renderer.SharedMaterial.MainTexture);
        Assert.Equal(128 * 128, counter.TotalA);

        var centre = new Vector3(0.3f, 0.05f, -0.1f);
        const float radius = 0.25f;
        int version = mask.Texture.Version;
        int changed = mask.Paint(centre, radius, PaintBrush.Set(PaintChannels.A, 0));
        Assert.True(mask.Texture.Version > version);

        int inside = 0;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                Assert.True(mask.TryGetTexelPosition(x, y, out var local));
                float d = Vector3.Distance(mask.Transform.TransformPoint(local), centre);
                byte a = mask.Texture.Pixels[(y * 128 + x) * 4 + 3];
                if (d <= radius) { inside++; Assert.Equal(0, a); }
                else Assert.Equal(255, a);
            }
        Assert.Equal(inside, changed);
        Assert.Equal(128 * 128 - inside, counter.TotalA);
        // about π·0.25² of the plane's 2 × 1 area, minus the cap the sphere loses to its height
        Assert.InRange(inside / (128f * 128f), 0.085f, 0.095f);

        version = mask.Texture.Version;
        Assert.Equal(0, mask.Paint(centre, radius, PaintBrush.Set(PaintChannels.A, 0)));
        Assert.Equal(version, mask.Texture.Version);
        Assert.Equal(0, mask.Paint(new Vector3(5, 0, 0), radius, PaintBrush.Set(PaintChannels.A, 0)));
    }

    [Fact]
    public void A_soft_brush_fades_towards_its_edge_and_adds_clamp()
    {
        using var host = Start();
        var mask = Area(MeshBuilder.Plane(1, 1), 64);
        mask.Fill(new Color(0, 0, 0, 1));
        var counter = mask.Node.AddComponent<PixelCounter>();
        counter.ThresholdG = 200;
        var rub = PaintBrush.Add(PaintChannels.G, 100, hardness: 0.2f);
        byte G(float x) // green of the texel under world point (x, 0, 0)
        {
            int tx = (int)((x + 0.5f) * 64), ty = 32;
            return mask.Texture.Pixels[(ty * 64 + tx) * 4 + 1];
        }

        mask.Paint(Vector3.Zero, 0.4f, rub);
        Assert.Equal(100, G(0.01f));
        Assert.InRange(G(0.25f), 1, 99);
        Assert.True(G(0.2f) > G(0.3f));
        Assert.Equal(0, G(0.45f));
        Assert.Equal(0, counter.TotalG);
        mask.Paint(Vector3.Zero, 0.4f, rub);
        mask.Paint(Vector3.Zero, 0.4f, rub);
        Assert.Equal(255, G(0.01f)); // 300 clamps
        Assert.True(counter.TotalG > 0);
        Assert.Equal(0, mask.Texture.Pixels[(32 * 64 + 32) * 4]); // red untouched
    }

    [Fact]
    public void Paint_spheres_paint_only_masks_on_their_layers_and_only_while_active()
    {
        using var host = Start();
        var foot = Area(MeshBuilder.Plane(1, 1, 2, 2), 32);
        foot.Node.Layer = LayerMask.NameToLayer("GetRay");
        var other = Area(MeshBuilder.Plane(1, 1, 2, 2), 32);
        other.Node.Layer = LayerMask.NameToLayer("Disease");
        var footCount = foot.Node.AddComponent<PixelCounter>();
        var otherCount = other.Node.AddComponent<PixelCounter>();

        // the knife's sphere sits under a scaled tool: radius 0.1 × 2
        var tool = Make("Knife", new Vector3(0, 0.05f, 0), scale: new Vector3(2, 2, 2));
        var sphereNode = Make("Paint Sphere", parent: tool);
        sphereNode.SetActive(false);
        var sphere = sphereNode.AddComponent<PaintSphere>();
        sphere.Radius = 0.1f;
        sphere.Brush = PaintBrush.Set(PaintChannels.A, 0);
        sphere.Layers = 1 << 8;
        Assert.Equal(0.2f, sphere.WorldRadius, 5);

        host.Tick();
        Assert.Equal(32 * 32, footCount.TotalA);
        sphereNode.SetActive(true);
        host.Tick();
        int afterOne = footCount.TotalA;
        Assert.InRange(32 * 32 - afterOne, 80, 130); // about π·0.19² of the unit plane
        Assert.Equal(32 * 32, otherCount.TotalA);

        tool.Transform.Position = new Vector3(-0.3f, 0.05f, 0.3f);
        host.Tick();
        Assert.True(footCount.TotalA < afterOne);
        int afterTwo = footCount.TotalA;
        sphere.Enabled = false;
        tool.Transform.Position = new Vector3(0.3f, 0.05f, -0.3f);
        host.Tick();
        Assert.Equal(afterTwo, footCount.TotalA);
    }

    [Fact]
    public void Each_clone_of_a_template_paints_its_own_texels()
    {
        using var host = Start();
        var template = Node.CreateTemplate("Foot");
        var areaNode = new Node("茧", template);
        areaNode.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Plane(1, 1);
        var mask = areaNode.AddComponent<PaintableMask>();
        mask.Width = mask.Height = 16;
        mask.Fill(Color.White); // built on the template already
        areaNode.AddComponent<PixelCounter>();

        var a = Node.Instantiate(template).Find("茧")!;
        var b = Node.Instantiate(template).Find("茧")!;
        var ma = a.GetComponent<PaintableMask>()!;
        var mb = b.GetComponent<PaintableMask>()!;
        Assert.NotSame(ma.Texture, mb.Texture);
        Assert.Same(ma.Texture, a.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture);
        Assert.Same(mb.Texture, b.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture);

        ma.Paint(a.Transform.Position, 0.3f, PaintBrush.Set(PaintChannels.A, 0));
        Assert.True(a.GetComponent<PixelCounter>()!.TotalA < 256);
        Assert.Equal(256, b.GetComponent<PixelCounter>()!.TotalA);
        Assert.Equal(255, mask.Texture.Pixels[(8 * 16 + 8) * 4 + 3]);
    }

    [Fact]
    public void Bad_set_up_and_bad_values_get_clear_errors()
    {
        using var host = Start();
        var bare = Make("bare").AddComponent<PaintableMask>();
        var e = Assert.Throws<InvalidOperationException>(() => bare.Texture);
        Assert.Contains("mesh", e.Message);

        var noUv = Make("noUv");
        noUv.AddComponent<MeshRenderer>().Mesh = new Mesh("flat") { Vertices = new Vector3[3], Triangles = new[] { 0, 1, 2 } };
        Assert.Throws<InvalidOperationException>(() => noUv.AddComponent<PaintableMask>().EnsureBuilt());

        var ok = Area(MeshBuilder.Quad(), 8);
        ok.EnsureBuilt();
        Assert.Throws<InvalidOperationException>(() => ok.Width = 16); // fixed once built
        Assert.Throws<InvalidOperationException>(() => Make("c").AddComponent<PixelCounter>().TotalA);
        var counter = ok.Node.AddComponent<PixelCounter>();
        Assert.Throws<ArgumentOutOfRangeException>(() => counter.ThresholdA = 256);
        Assert.Throws<ArgumentOutOfRangeException>(() => counter.Downsample = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => ChannelWrite.Set(300));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PaintBrush { Hardness = 2 });
        Assert.Throws<ArgumentOutOfRangeException>(() => ok.Paint(Vector3.Zero, -1, PaintBrush.Set(PaintChannels.A, 0)));
        Assert.Equal(64, counter.TotalA); // nothing lost
    }
}
