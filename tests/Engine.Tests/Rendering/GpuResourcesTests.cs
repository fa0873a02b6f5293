/*
 * Pins when a GPU copy is freed: a release only queues the resource, and a later drain frees it.
 * The tests call GpuResources directly or let a HeadlessHost drive it, whose Tick drains the queue
 * at the start of a frame and carries out node destruction at the end of it. GpuResources is
 * reached statically but works on the queue of the current host, so each test makes its host
 * before touching it. A GpuResidency given to the host counts and names the copies held.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Rendering;

/// <summary>The release queue, the owners that feed it and the headless count of GPU copies.</summary>
public class GpuResourcesTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        return host;
    }

    private static Mesh Quad(string name) => new(name)
    {
        Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
        UV = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY },
        Triangles = new[] { 0, 1, 2 },
    };

    [Fact]
    public void Releases_are_drained_once_each_in_order_and_a_release_made_while_draining_waits_for_the_next_drain()
    {
        using var host = Host();
        var a = Quad("a");
        var t = new Texture2D(2, 2, "t");
        var rt = new RenderTexture(4, 4, "rt") { Readback = new Texture2D(4, 4, "rt readback") };
        var late = Quad("late");
        // The mesh is released twice but queued once, and the render texture brings its read-back
        // texture as an entry of its own: a, t, rt and its read-back make 4.
        a.Release();
        t.Release();
        a.Release();
        rt.Release();
        Assert.Equal(4, GpuResources.Pending);

        var freed = new List<string>();
        int n = GpuResources.Drain(r =>
        {
            freed.Add(r switch { Mesh m => m.Name, Texture2D x => x.Name, RenderTexture x => x.Name, _ => "?" });
            // This release comes at the second of four entries. Were it taken into the running
            // drain, n would be 5 and nothing would stay pending.
            if (r == t) late.Release();
        });
        // the render texture takes its read-back pixels with it
        Assert.Equal(new[] { "a", "t", "rt", "rt readback" }, freed);
        Assert.Equal(4, n);
        Assert.Equal(1, GpuResources.Pending);
        Assert.Equal(1, GpuResources.Drain(_ => { }));
        Assert.Equal(0, GpuResources.Drain(_ => throw new InvalidOperationException("nothing is queued")));
    }

    [Fact]
    public void A_host_drains_what_owners_released_at_the_start_of_the_next_frame_and_each_host_keeps_its_own_queue()
    {
        using var host = Host();
        var residency = new GpuResidency();
        host.Residency = residency;
        var node = new Node("shown");
        var mesh = node.Own(Quad("made for the node"));
        var tex = node.Own(new Texture2D(2, 2, "its texture"));
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material.MainTexture = tex;
        host.Tick();
        Assert.Equal((1, 1), (GpuResources.LiveMeshes, GpuResources.LiveTextures));

        using (var other = new HeadlessHost())
        {
            // another host's releases go to its own queue
            Quad("elsewhere").Release();
            Assert.Equal(1, GpuResources.Pending);
        }
        // The other host became current when it was made, so the first has to be made current
        // again before its own queue can be read.
        host.Context.MakeCurrent();
        Assert.Equal(0, GpuResources.Pending);

        Node.Destroy(node);
        host.Tick();
        // destroyed at the end of that frame: queued, freed when the next frame starts
        Assert.Equal(2, GpuResources.Pending);
        // Queuing alone frees nothing, so the live counts hold until the drain of the next Tick.
        Assert.Equal((1, 1), (GpuResources.LiveMeshes, GpuResources.LiveTextures));
        host.Tick();
        Assert.Equal((0, 0, 0), (GpuResources.LiveMeshes, GpuResources.LiveTextures, GpuResources.Pending));
    }

    [Fact]
    public void A_copy_of_an_owning_node_owns_nothing_and_the_engine_components_release_what_they_made()
    {
        using var host = Host();
        var residency = new GpuResidency();
        host.Residency = residency;
        var template = new Node("template");
        // The template owns this mesh. The instantiated copy only draws it, so destroying the copy
        // must not release it.
        var shared = template.Own(Quad("shared"));
        template.AddComponent<MeshRenderer>().Mesh = shared;
        var copy = Node.Instantiate(template);
        var bent = copy.AddComponent<BendDeformer>();
        var mask = copy.AddComponent<PaintableMask>();
        mask.Width = mask.Height = 4;
        mask.EnsureBuilt();
        // Putting the mask on the material gets its texture drawn, and so gives the residency a
        // copy to name.
        copy.GetComponent<MeshRenderer>()!.Material.MainTexture = mask.Texture;
        host.Tick();
        Assert.NotNull(bent.BentMesh);
        Assert.Contains("mesh shared (bent)", residency.Names());
        Assert.Contains("texture " + mask.Texture.Name, residency.Names());

        Node.Destroy(copy);
        // Two frames are needed: the first ends with the destruction, the second starts with the
        // drain.
        host.Run(2);
        // the bent copy and the mask's texture went with the copy; the template's mesh stays
        Assert.Equal(new[] { "mesh shared" }, residency.Names().ToArray());
        Node.Destroy(template);
        host.Run(2);
        Assert.Equal(0, residency.Held);
        Assert.Empty(residency.Dropped());
    }

    [Fact]
    public void A_copy_dropped_without_its_release_is_reported_once_collected()
    {
        using var host = Host();
        var residency = new GpuResidency();
        host.Residency = residency;
        var node = new Node("shown");
        var r = node.AddComponent<MeshRenderer>();
        Show(r);
        host.Tick();
        // the renderer now draws another mesh and nobody released the first
        Show(r);
        host.Tick();
        // The first mesh must be unreachable by now. Waiting for the finalizers as well keeps the
        // check below from depending on their timing. Both meshes have the same name, but the
        // renderer still holds the second, so one name is reported.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(new[] { "mesh dropped" }, residency.Dropped().ToArray());

        // The mesh is made in a function of its own so that no local of the test keeps it
        // reachable when the collection runs.
        static void Show(MeshRenderer r) => r.Mesh = Quad("dropped");
    }
}
