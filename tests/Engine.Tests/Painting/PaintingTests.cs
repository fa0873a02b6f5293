/*
 * Checks painting into a mask's texture, the counters that follow it, and spheres that paint as
 * they move from frame to frame. Area builds a mask on a mesh; some tests call Paint directly,
 * others move a PaintSphere and tick the host. Texels lie row by row, four bytes each, so channel
 * c of (x, y) is at (y * width + x) * 4 + c, with red 0 and alpha 3. Alpha starts at 255 unless a
 * fill says otherwise and scraping sets it to 0, so the cleaned amount is the texel count less
 * TotalA.
 */
using System.Numerics;
using SoleSalon.Engine;
using static Engine.Tests.Physics.TestWorld;

namespace Engine.Tests.Painting;

public class PaintingTests
{
    private static PaintableMask Area(Mesh mesh, int size, Node? parent = null, Vector3 scale = default)
    {
        // The default scale is the zero vector and stands for "not given", so it becomes one; a
        // real scale of zero can't be asked for here.
        var node = Make("area", parent: parent, scale: scale == default ? Vector3.One : scale);
        node.AddComponent<MeshRenderer>().Mesh = mesh;
        var mask = node.AddComponent<PaintableMask>();
        // The size has to be set before anything builds the mask, such as reading Texture, because
        // it is fixed from then on.
        mask.Width = mask.Height = size;
        return mask;
    }

    // a count written from the texels alone, independent of the counter's bookkeeping
    private static int[] Recount(PaintableMask mask, int[] thresholds, int step)
    {
        var totals = new int[4];
        var px = mask.Texture.Pixels;
        // Samples start at 0 on both axes: a step of 3 on 64 texels visits 0, 3, … 63, or 22 a
        // side.
        for (int y = 0; y < mask.Height; y += step)
            for (int x = 0; x < mask.Width; x += step)
            {
                // Texels that no part of the mesh covers don't count, whatever their values.
                if (!mask.IsSurfaceTexel(x, y)) continue;
                // The comparison is strict: with a threshold of 200, a value of 200 is left out
                // and 201 counts.
                for (int c = 0; c < 4; c++)
                    if (px[(y * mask.Width + x) * 4 + c] > thresholds[c]) totals[c]++;
            }
        return totals;
    }

    [Fact]
    public void Counters_always_equal_a_full_recount_after_random_stamps_and_strokes()
    {
        using var host = Start();
        // The parent is moved, turned and unevenly scaled, so a mix-up of local and world space
        // would show in the stamps.
        var parent = Make("foot", new Vector3(1, 2, 3), new Vector3(20, 40, 0), new Vector3(1, 2, 0.5f));
        var mask = Area(MeshBuilder.Sphere(0.5f, 16, 10), 64, parent);
        // Red and green run as gradients and alpha is split in half, so the counters start from
        // mixed totals and not from all or nothing.
        mask.InitialFill = uv => new Color(uv.X, uv.Y, 1f, uv.X > 0.5f ? 1f : 0f);
        var full = mask.Node.AddComponent<PixelCounter>();
        var coarse = mask.Node.AddComponent<PixelCounter>();
        coarse.Downsample = 3;
        coarse.ThresholdG = 10;
        coarse.ThresholdA = 200;
        // The fixed seed makes a failing stamp come back at the same step on each run.
        var rng = new Random(7);
        int[] Thr(PixelCounter c) => new[] { c.ThresholdR, c.ThresholdG, c.ThresholdB, c.ThresholdA };
        int[] Totals(PixelCounter c) => new[] { c.TotalR, c.TotalG, c.TotalB, c.TotalA };
        // Next excludes its upper bound, so Set gets 0 to 255 and Add gets −120 to 120; the sums
        // pass both ends of a byte and exercise the clamping.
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
            // Points in a cube around the sphere mesh, with radii up to 0.6, give a mix of misses,
            // small spots and stamps over much of the surface.
            var local = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            var world = mask.Transform.TransformPoint(local);
            float radius = (float)rng.NextDouble() * 0.6f;
            // Even turns stamp one point, odd turns sweep between two, so both overloads feed the
            // same counters.
            if (i % 2 == 0) mask.Paint(world, radius, brush);
            else mask.Paint(world, world + new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0.5f), radius, brush);
            if (i == 100) coarse.ThresholdR = 50; // a changed setting recounts
            Assert.Equal(Recount(mask, Thr(full), 1), Totals(full));
            Assert.Equal(Recount(mask, Thr(coarse), 3), Totals(coarse));
        }
        // Guards the test itself: if both steps gave equal totals, the coarse counter could ignore
        // Downsample and still pass.
        Assert.NotEqual(Totals(full), Recount(mask, Thr(full), 3)); // the downsampled count is a different count
    }

    public static TheoryData<string, float, float> Stamps => new()
    {
        // name, and the range of the plane's fraction covered
        { "a still sphere", 0.085f, 0.095f }, // about π·0.25² of the plane's 2 × 1 area, less the cap lost to its height
        { "a sphere swept along x", 0.33f, 0.35f }, // and 2 · 0.245 · 1 more along the way
        { "a sphere swept obliquely through the plane", 0.22f, 0.25f }, // a slanted slice of the capsule, cut short by its far end
    };

    /// <summary>
    /// Works out for each texel, from the geometry alone, whether the stamp should have reached it,
    /// and compares that with the alpha byte. The fraction range then guards against geometry and
    /// painting agreeing on the wrong area.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stamps))]
    public void A_stamp_changes_exactly_the_texels_within_its_radius_of_its_path_and_only_bumps_the_version_on_change(string stamp, float minFraction, float maxFraction)
    {
        using var host = Start();
        // stretched × 2 along x: a world sphere covers an ellipse of the plane's UVs
        var mask = Area(MeshBuilder.Plane(1, 1, 3, 3), 128, scale: new Vector3(2, 1, 1));
        var counter = mask.Node.AddComponent<PixelCounter>();
        var renderer = mask.GetComponent<MeshRenderer>()!;
        Assert.Same(mask.Texture, renderer.SharedMaterial.MainTexture);
        Assert.Equal(128 * 128, counter.TotalA);

        var (from, to) = stamp switch
        {
            "a still sphere" => (new Vector3(0.3f, 0.05f, -0.1f), new Vector3(0.3f, 0.05f, -0.1f)),
            "a sphere swept along x" => (new Vector3(-0.5f, 0.05f, -0.1f), new Vector3(0.5f, 0.05f, -0.1f)),
            _ => (new Vector3(-0.6f, 0.3f, -0.3f), new Vector3(0.4f, -0.2f, 0.2f)),
        };
        const float radius = 0.25f;
        var scrape = PaintBrush.Set(PaintChannels.A, 0);
        int version = mask.Texture.Version;
        // Paint returns how many texels it changed. Equal end points go through the single-point
        // overload, so both are covered.
        int changed = from == to ? mask.Paint(from, radius, scrape) : mask.Paint(from, to, radius, scrape);
        Assert.True(mask.Texture.Version > version);

        var seg = to - from;
        int inside = 0;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                Assert.True(mask.TryGetTexelPosition(x, y, out var local));
                var p = mask.Transform.TransformPoint(local);
                // Finds the nearest point of the path, held between its ends: for the sweep along
                // x, a texel at x 0.25 gives t 0.75. A still stamp has no length, and dividing by
                // it would give NaN.
                float t = seg == Vector3.Zero ? 0f : Math.Clamp(Vector3.Dot(p - from, seg) / seg.LengthSquared(), 0f, 1f);
                float d = Vector3.Distance(p, from + seg * t);
                byte a = mask.Texture.Pixels[(y * 128 + x) * 4 + 3];
                if (MathF.Abs(d - radius) < 1e-4f) continue; // on the rim: rounding decides
                if (d < radius) { inside++; Assert.Equal(0, a); }
                else Assert.Equal(255, a);
            }
        // The loop skips texels on the rim but Paint counts them, so its number may be a few
        // higher, never lower.
        Assert.InRange(changed - inside, 0, 3);
        Assert.Equal(128 * 128 - changed, counter.TotalA);
        Assert.InRange(inside / (128f * 128f), minFraction, maxFraction);

        version = mask.Texture.Version;
        // The same stamp again finds alpha at 0 already, so it reports no change and the version
        // must stand still.
        Assert.Equal(0, mask.Paint(from, to, radius, scrape));
        Assert.Equal(version, mask.Texture.Version);
        // Five units away the stamp misses the mesh altogether.
        Assert.Equal(0, mask.Paint(from + new Vector3(5, 0, 0), to + new Vector3(5, 0, 0), radius, scrape));
    }

    [Fact]
    public void A_soft_brush_fades_towards_its_edge_and_adds_clamp()
    {
        using var host = Start();
        var mask = Area(MeshBuilder.Plane(1, 1), 64);
        mask.Fill(new Color(0, 0, 0, 1));
        var counter = mask.Node.AddComponent<PixelCounter>();
        // One stamp adds at most 100, so the count stays at zero until repeated stamps lift the
        // middle above 200.
        counter.ThresholdG = 200;
        var rub = PaintBrush.Add(PaintChannels.G, 100, hardness: 0.2f);
        byte G(float x) // green of the texel under world point (x, 0, 0)
        {
            // For x 0.01 this is 0.51 · 64 = 32.64, so column 32. Row 32 is the one just beside
            // the plane's middle.
            int tx = (int)((x + 0.5f) * 64), ty = 32;
            return mask.Texture.Pixels[(ty * 64 + tx) * 4 + 1];
        }

        mask.Paint(Vector3.Zero, 0.4f, rub);
        Assert.Equal(100, G(0.01f));
        // Inside the radius but past the hard core the brush adds only part of its 100, and less
        // further out; at 0.45 it is beyond the radius of 0.4 and adds nothing.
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
        // Switched off before the sphere is added, so the first tick below must leave all 1024
        // texels alone.
        sphereNode.SetActive(false);
        var sphere = sphereNode.AddComponent<PaintSphere>();
        sphere.Radius = 0.1f;
        sphere.Brush = PaintBrush.Set(PaintChannels.A, 0);
        // A bit mask with the bit of layer 8 alone. The counts below hold only if "GetRay" is that
        // layer and "Disease" is another.
        sphere.Layers = 1 << 8;
        Assert.Equal(0.2f, sphere.WorldRadius, 5);

        host.Tick();
        Assert.Equal(32 * 32, footCount.TotalA);
        sphereNode.SetActive(true);
        host.Tick();
        int afterOne = footCount.TotalA;
        // The centre is 0.05 above the plane, so the sphere cuts it in a circle of radius √(0.2² −
        // 0.05²) ≈ 0.19, about 120 of the 1024 texels.
        Assert.InRange(32 * 32 - afterOne, 80, 130); // about π·0.19² of the unit plane
        // Both planes lie in the same place, so only the layer can have kept this one whole.
        Assert.Equal(32 * 32, otherCount.TotalA);

        // The tool moves, not the sphere: the stamp has to follow the parent's transform.
        tool.Transform.Position = new Vector3(-0.3f, 0.05f, 0.3f);
        host.Tick();
        Assert.True(footCount.TotalA < afterOne);
        int afterTwo = footCount.TotalA;
        sphere.Enabled = false;
        tool.Transform.Position = new Vector3(0.3f, 0.05f, -0.3f);
        host.Tick();
        Assert.Equal(afterTwo, footCount.TotalA);
    }

    // a curved drag across the unit plane in half a second: about 1.75 units a second, 0.09 a frame at 20 fps
    private static Vector3 DragPath(float t) => new(-0.4f + 0.8f * t, 0.01f, 0.15f * MathF.Sin(MathF.PI * t));
    private const float DragSeconds = 0.5f, DragRadius = 0.03f;

    // drags a scraping sphere along the path at a frame rate; returns the mask and how many texels it cleaned
    private static (PaintableMask Mask, int Cleaned) Drag(int framesPerSecond)
    {
        using var host = Start();
        var mask = Area(MeshBuilder.Plane(1, 1, 4, 4), 256);
        var counter = mask.Node.AddComponent<PixelCounter>();
        var sphereNode = Make("Paint Sphere", DragPath(0));
        var sphere = sphereNode.AddComponent<PaintSphere>();
        sphere.Radius = DragRadius;
        sphere.Brush = PaintBrush.Set(PaintChannels.A, 0);
        int frames = (int)MathF.Round(DragSeconds * framesPerSecond);
        // The end is included, so 20 fps runs 11 frames and 60 fps runs 31, and both put the
        // sphere on the first and the last point of the path.
        for (int f = 0; f <= frames; f++)
        {
            sphereNode.Transform.Position = DragPath((float)f / frames);
            host.RunFrame(1f / framesPerSecond);
        }
        // The host is disposed on return, but the mask's texels stay readable and the caller
        // inspects them.
        return (mask, 256 * 256 - counter.TotalA);
    }

    [Fact]
    public void A_fast_drag_cleans_the_same_band_at_20_and_at_60_frames_a_second()
    {
        // at 20 fps the sphere moves more than its diameter between frames: dots alone would leave gaps
        Assert.True(Vector3.Distance(DragPath(0), DragPath(1f / 10)) > 2.5f * DragRadius);
        var (_, at60) = Drag(60);
        var (mask, at20) = Drag(20);
        // The two can't match exactly: each rate replaces the curve with straight pieces of a
        // different length.
        Assert.InRange(at20, at60 * 0.97f, at60 * 1.03f);

        // no gaps: every texel near the path itself is clean at 20 fps
        var px = mask.Texture.Pixels;
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                // This position is local, but it serves as a world one because Area gave the node
                // no offset and a scale of one.
                if (!mask.TryGetTexelPosition(x, y, out var p)) continue;
                float near = float.MaxValue;
                // The curve is taken as 401 points about 0.002 apart, fine enough against a radius
                // of 0.03.
                for (int k = 0; k <= 400; k++) near = MathF.Min(near, Vector3.Distance(p, DragPath(k / 400f)));
                // Only the inner 0.8 of the radius is held to account, as the straight pieces cut
                // the curve's corners and may miss texels near the edge.
                if (near < 0.8f * DragRadius) Assert.Equal(0, px[(y * 256 + x) * 4 + 3]);
            }
    }

    /// <summary>
    /// These strings are the keys of the switch in the test below. A name without a case there
    /// would break nothing and so leave the middle painted, which fails the last check.
    /// </summary>
    public static TheoryData<string> StrokeBreaks => new() { "node deactivated", "sphere disabled", "BreakStroke", "BreakStrokes on the tool" };

    [Theory]
    [MemberData(nameof(StrokeBreaks))]
    [InlineData("none")]
    // switched on again part way through a move, the stroke carried on from where the move began
    [InlineData("switched on and carried on")]
    public void A_stroke_starts_afresh_after_a_jump_instead_of_painting_across_it(string breakBy)
    {
        using var host = Start();
        var mask = Area(MeshBuilder.Plane(1, 1, 2, 2), 64);
        var tool = Make("Knife", new Vector3(-0.3f, 0.01f, 0));
        var sphere = Make("Paint Sphere", parent: tool).AddComponent<PaintSphere>();
        sphere.Radius = 0.05f;
        sphere.Brush = PaintBrush.Set(PaintChannels.A, 0);
        byte A(float x) => mask.Texture.Pixels[(32 * 64 + (int)((x + 0.5f) * 64)) * 4 + 3]; // under (x, 0, 0)

        // The first tick stamps at −0.3 and starts the stroke that the next tick would continue.
        host.Tick();
        tool.Transform.Position = new Vector3(0.3f, 0.01f, 0); // put back somewhere without travelling
        switch (breakBy)
        {
            // The tick between off and on lets a whole frame pass with the sphere inactive and the
            // tool already moved.
            case "node deactivated": sphere.Node.SetActive(false); host.Tick(); sphere.Node.SetActive(true); break;
            case "sphere disabled": sphere.Enabled = false; host.Tick(); sphere.Enabled = true; break;
            case "BreakStroke": sphere.BreakStroke(); break;
            // Written out in full because plain Physics would mean the namespace
            // Engine.Tests.Physics here. The call is made on the tool and must reach the sphere
            // below it.
            case "BreakStrokes on the tool": SoleSalon.Engine.Physics.BreakStrokes(tool); break;
            case "switched on and carried on":
                sphere.Node.SetActive(false); host.Tick(); sphere.Node.SetActive(true);
                // Switching off ended the stroke; this gives it a starting point again, so the
                // next tick paints the whole way from −0.3.
                sphere.StrokeFrom(new Vector3(-0.3f, 0.01f, 0));
                break;
        }
        host.Tick();
        Assert.Equal(0, A(-0.3f));
        Assert.Equal(0, A(0.3f));
        // The middle tells the cases apart: a continued stroke sweeps over it and leaves 0, a
        // broken one stamps only the two ends and leaves 255.
        Assert.Equal(breakBy is "none" or "switched on and carried on" ? 0 : 255, A(0f));
    }

    // a soft scraper laid in stamps a sixth of its radius apart, moved along a straight line in some moves
    private const float SpacedRadius = 0.03f, SpacedSpacing = 0.15f;

    /// <summary>
    /// Ticks once at the start and once after each move, then stillFrames more without moving. At
    /// least one move is needed, since the position divides by it.
    /// </summary>
    private static (PaintableMask Mask, int Cleaned) SpacedDrag(Vector3 from, Vector3 to, int moves, int stillFrames = 0, float radius = SpacedRadius)
    {
        using var host = Start();
        var mask = Area(MeshBuilder.Plane(1, 1, 4, 4), 256);
        var counter = mask.Node.AddComponent<PixelCounter>();
        var node = Make("Paint Sphere", from);
        var sphere = node.AddComponent<PaintSphere>();
        sphere.Radius = radius;
        sphere.Brush = PaintBrush.Set(PaintChannels.A, 0, hardness: 0.55f);
        sphere.StampSpacing = SpacedSpacing;
        for (int f = 0; f <= moves; f++)
        {
            node.Transform.Position = Vector3.Lerp(from, to, (float)f / moves);
            host.Tick();
        }
        for (int f = 0; f < stillFrames; f++) host.Tick();
        return (mask, 256 * 256 - counter.TotalA);
    }

    /// <summary>
    /// The path of 0.25 at a spacing of 0.15 · 0.03 = 0.0045 takes about 55 stamps, whether one
    /// move holds them all or many moves share them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(15)]
    [InlineData(36)]
    public void Spaced_stamps_clean_the_same_along_a_path_however_many_moves_make_it_up_and_none_more_standing_still(int moves)
    {
        // a quarter of a unit in 0.3 s: 20, 50 and 120 moves a second, and one move
        var from = new Vector3(-0.125f, 0f, 0f);
        var to = new Vector3(0.125f, 0f, 0f);
        // The reference moves 0.001 at a time, less than one spacing, so distance left over from a
        // frame has to carry into the next or the stamps would come out wrong.
        var (_, reference) = SpacedDrag(from, to, 250);
        var (_, cleaned) = SpacedDrag(from, to, moves, stillFrames: 20);
        Assert.True(reference > 1000, $"the reference cleaned {reference} texels");
        Assert.InRange(cleaned, reference * 0.995f, reference * 1.005f);
    }

    [Theory]
    // too many stamps for one paint: spread further apart (within half a radius), or one sweep
    [InlineData(SpacedRadius)]
    [InlineData(0.01f)]
    public void A_spaced_move_too_long_for_its_stamps_leaves_no_gap(float radius)
    {
        var from = new Vector3(-0.4f, 0f, 0f);
        var to = new Vector3(0.4f, 0f, 0f);
        // Keeps the case honest: 0.8 units need about 178 stamps at the larger radius and 533 at
        // the smaller. If the limit rose above that, the test would no longer reach the long-move
        // handling.
        Assert.True(Vector3.Distance(from, to) > PaintSphere.MostStampsPerPaint * SpacedSpacing * radius);
        var (mask, cleaned) = SpacedDrag(from, to, 1, radius: radius);
        Assert.True(cleaned > 0);
        var px = mask.Texture.Pixels;
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                if (!mask.TryGetTexelPosition(x, y, out var p)) continue;
                // Distance to the path in the plane: along it the x part is zero, and beyond an
                // end it is the overshoot, so x 0.41 gives 0.01.
                var d = new Vector2(p.X - Math.Clamp(p.X, from.X, to.X), p.Z);
                if (d.Length() < 0.5f * radius) Assert.Equal(0, px[(y * 256 + x) * 4 + 3]);
            }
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
        // Filling builds the template's texture before any clone exists, so a clone that merely
        // kept the reference would paint on the template.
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
        // The template's middle texel is still opaque, so painting a clone didn't reach back
        // either.
        Assert.Equal(255, mask.Texture.Pixels[(8 * 16 + 8) * 4 + 3]);
    }

    [Theory]
    [InlineData("untouched", false)]
    [InlineData("painted", true)]
    [InlineData("filled again", true)]
    [InlineData("another fill", true)]
    [InlineData("another size", true)]
    [InlineData("clone of untouched", false)]
    [InlineData("clone of painted", true)]
    public void A_mask_started_from_another_copies_its_texels_only_while_they_are_as_built(string source, bool fillsAgain)
    {
        using var host = Start();
        int calls = 0;
        // Counts its calls, one for each texel filled, which shows whether a mask ran the fill or
        // took its texels from elsewhere.
        Color Fill(Vector2 uv) { calls++; return new Color(uv.X, uv.Y, 0.5f, 1f); }
        var template = Node.CreateTemplate("Foot");
        var from = Area(MeshBuilder.Plane(1, 1), source == "another size" ? 8 : 16, template);
        from.InitialFill = source == "another fill" ? uv => Color.White : Fill;
        from.EnsureBuilt();
        // Matches both "painted" and "clone of painted"; in the second case the paint goes on
        // before the clone is taken.
        if (source.EndsWith("painted")) Assert.True(from.Paint(from.Transform.Position, 0.3f, PaintBrush.Set(PaintChannels.A, 0)) > 0);
        if (source == "filled again") from.Fill(Fill);
        if (source.StartsWith("clone")) from = Node.Instantiate(template).GetComponentInChildren<PaintableMask>()!;

        var to = Area(MeshBuilder.Plane(1, 1), 16);
        to.InitialFill = Fill;
        to.SameStartAs = from;
        // Reset after the source's own fill, so that only the calls made by the second mask are
        // counted: 256 for 16 × 16, or none if it copied.
        calls = 0;
        to.EnsureBuilt();
        Assert.Equal(fillsAgain ? 256 : 0, calls);
        // either way the texels are the fill's: a painted source hands nothing over
        var expected = new Texture2D(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                expected.SetPixel(x, y, new Color((x + 0.5f) / 16, (y + 0.5f) / 16, 0.5f, 1f));
        // The expected colours are taken at texel centres, so column 0 has u 0.5 / 16 = 0.03125.
        Assert.Equal(expected.Pixels, to.Texture.Pixels);
    }

    [Fact]
    public void Bad_set_up_and_bad_values_get_clear_errors()
    {
        using var host = Start();
        var bare = Make("bare").AddComponent<PaintableMask>();
        // Nothing fails when the mask is added without a mesh; the error comes when Texture is
        // first read and the mask has to be built.
        var e = Assert.Throws<InvalidOperationException>(() => bare.Texture);
        Assert.Contains("mesh", e.Message);

        var noUv = Make("noUv");
        // One triangle but no UVs, so its surface can't be mapped to texels.
        noUv.AddComponent<MeshRenderer>().Mesh = new Mesh("flat") { Vertices = new Vector3[3], Triangles = new[] { 0, 1, 2 } };
        Assert.Throws<InvalidOperationException>(() => noUv.AddComponent<PaintableMask>().EnsureBuilt());

        var ok = Area(MeshBuilder.Quad(), 8);
        ok.EnsureBuilt();
        Assert.Throws<InvalidOperationException>(() => ok.Width = 16); // fixed once built
        // A counter on a node without a mask throws when a total is read, not when it is added.
        Assert.Throws<InvalidOperationException>(() => Make("c").AddComponent<PixelCounter>().TotalA);
        var counter = ok.Node.AddComponent<PixelCounter>();
        Assert.Throws<ArgumentOutOfRangeException>(() => counter.ThresholdA = 256);
        Assert.Throws<ArgumentOutOfRangeException>(() => counter.Downsample = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => ChannelWrite.Set(300));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PaintBrush { Hardness = 2 });
        Assert.Throws<ArgumentOutOfRangeException>(() => ok.Paint(Vector3.Zero, -1, PaintBrush.Set(PaintChannels.A, 0)));
        // All 64 texels still count, so the rejected values and the rejected stamp changed
        // nothing.
        Assert.Equal(64, counter.TotalA); // nothing lost
    }
}
