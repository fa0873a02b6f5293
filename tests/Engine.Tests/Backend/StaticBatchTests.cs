/*
 * Checks how static renderers are grouped into merged batches and when a batch is uploaded again,
 * reused or released. Each test places pieces in a fresh scene through Piece, then calls Frame,
 * which lets SceneCollection sort the renderers into StaticBatches or its Dynamic list. The
 * fixture's upload and release callbacks stand where a graphics device would be: Uploads counts
 * every build, and Live holds the handles not yet released. Comparing those two after several
 * frames shows whether work was repeated or handles were leaked.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;

namespace Engine.Tests.Backend;

/// <summary>Static content is merged by material and rebuilt only when a member's activation, pose or mesh changes.</summary>
public class StaticBatchTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the headless host already exists when
    /// the scene is registered and loaded.
    /// </summary>
    private sealed class Fixture
    {
        public readonly List<object> Live = new();
        public int Uploads;
        public readonly StaticBatches<object> Batches;
        public readonly SceneCollection Scene = new();
        public readonly HeadlessHost Host = new();

        public Fixture(int keep = 120)
        {
            // Each upload returns a new object as its handle, so Remove takes out exactly the one
            // being released. Uploads only ever grows, while Live shrinks on release.
            Batches = new StaticBatches<object>(pieces => { Uploads++; var h = new object(); Live.Add(h); return h; }, h => Live.Remove(h), keep);
            SceneManager.Register("s", () => { });
            SceneManager.LoadNow("s");
        }

        /// <summary>
        /// One call stands for one drawn frame: collecting refreshes the batches, so Active must be
        /// read after it.
        /// </summary>
        public IReadOnlyList<StaticBatches<object>.Batch> Frame()
        {
            Scene.Collect(Batches);
            return Batches.Active;
        }
    }

    /// <summary>
    /// Only two triangles over four points, reaching from 0 to 1 on each axis. Every call returns a
    /// separate mesh, so rewriting one piece's mesh leaves the others alone.
    /// </summary>
    private static Mesh Cube() => new("cube")
    {
        Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 1) },
        Triangles = new[] { 0, 2, 1, 1, 2, 3 },
    };

    /// <summary>
    /// The material is assigned as the shared one, so pieces given the same instance all see a
    /// later change to it. Static makes the piece a candidate for merging.
    /// </summary>
    private static MeshRenderer Piece(string name, Mesh mesh, Material mat, Vector3 at, Node? parent = null)
    {
        var n = new Node(name, parent);
        n.Transform.LocalPosition = at;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        r.Static = true;
        return r;
    }

    [Fact]
    public void Pieces_of_one_look_merge_and_stay_merged_while_nothing_changes()
    {
        var f = new Fixture();
        var mesh = Cube();
        var wood = new Material("wood", new Color(0.5f, 0.3f, 0.2f));
        var room = new Node("room");
        for (int i = 0; i < 10; i++) Piece($"p{i}", mesh, wood, new Vector3(i, 0, 0), room);
        // an equal copy of the material merges too
        Piece("copy", mesh, new Material(wood), new Vector3(20, 0, 0), room);
        Piece("other", mesh, new Material("metal", Color.Gray), new Vector3(0, 5, 0), room);

        var batches = f.Frame();
        Assert.Equal(2, batches.Count);
        var woodBatch = batches.Single(b => b.Key.Color == wood.Color);
        // Ten pieces plus the copy make 11 members, at two triangles each 22; the copy at x = 20
        // is one unit wide, so the bounds end at 21.
        Assert.Equal(11, woodBatch.MemberCount);
        Assert.Equal(22, woodBatch.Triangles);
        Assert.Equal(21f, woodBatch.Bounds.Max.X, 4);
        for (int i = 0; i < 30; i++) f.Frame();
        // One upload per material in the first frame, and none in the 30 frames after it.
        Assert.Equal(2, f.Uploads);
        Assert.Equal(2, f.Live.Count);
    }

    /// <summary>
    /// Each entry changes the third of four pieces or their common parent. None of them empties the
    /// group, so the number of batches stays at two.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer, Node>> Changes => new()
    {
        { "a member is deactivated", (r, room) => r.Node.SetActive(false) },
        { "a member moves", (r, room) => r.Transform.Position += Vector3.UnitY },
        { "the parent of all moves", (r, room) => room.Transform.Position = new Vector3(0, 0, 3) },
        { "a member's mesh is rewritten", (r, room) => r.Mesh!.Vertices = r.Mesh.Vertices.Select(v => v * 2).ToArray() },
        { "a member is switched off", (r, room) => r.Enabled = false },
        { "a member gets another mesh", (r, room) => r.Mesh = Cube() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_a_member_builds_its_group_again_and_only_that(string description, Action<MeshRenderer, Node> change)
    {
        var f = new Fixture();
        var room = new Node("room");
        var wood = new Material("wood", Color.Red);
        var pieces = Enumerable.Range(0, 4).Select(i => Piece($"p{i}", Cube(), wood, new Vector3(i, 0, 0), room)).ToList();
        // This piece lies outside the room and has its own material, so even moving the parent
        // must not rebuild its batch.
        Piece("elsewhere", Cube(), new Material("stone", Color.Gray), new Vector3(0, 9, 0));
        f.Frame();
        Assert.Equal(2, f.Uploads);

        change(pieces[2], room);
        var batches = f.Frame();
        // Two uploads from the first frame plus exactly one for the changed group; a fourth would
        // mean the untouched group was built again too.
        Assert.True(f.Uploads == 3, description);
        f.Frame();
        // A further frame without changes shows that the new state was remembered and does not
        // trigger a rebuild every frame.
        Assert.True(f.Uploads == 3, description + " (then steady)");
        Assert.Equal(2, batches.Count);
    }

    [Fact]
    public void A_shared_material_changing_colour_keeps_the_geometry()
    {
        var f = new Fixture();
        var paint = new Material("paint", Color.Red);
        Piece("a", Cube(), paint, Vector3.Zero);
        Piece("b", Cube(), paint, Vector3.One);
        var first = Assert.Single(f.Frame());
        paint.Color = Color.Blue;
        var second = Assert.Single(f.Frame());
        // The colour is part of the batch key but not of the uploaded vertices, so the same batch
        // object stays and only its key is updated.
        Assert.Same(first, second);
        Assert.Equal(Color.Blue, second.Key.Color);
        Assert.Equal(1, f.Uploads);
    }

    [Fact]
    public void Layers_transparency_and_dynamic_meshes_stay_apart()
    {
        var f = new Fixture();
        var mat = new Material("m", Color.White);
        Piece("a", Cube(), mat, Vector3.Zero);
        Piece("b", Cube(), mat, Vector3.One).Node.Layer = 9;
        var glass = Piece("glass", Cube(), new Material("glass", Color.White) { Mode = RenderMode.Transparent }, Vector3.Zero);
        var bent = Piece("bent", Cube(), mat, Vector3.Zero);
        bent.Mesh!.Dynamic = true;
        var batches = f.Frame();
        Assert.Equal(2, batches.Count);
        Assert.Equal(new[] { 0, 9 }, batches.Select(b => b.Key.Layer).OrderBy(l => l));
        // Both pieces are marked static, yet transparency and a dynamic mesh each keep them out of
        // the batches. The list follows the order in which they were made.
        Assert.Equal(new[] { glass, bent }, f.Scene.Dynamic);
    }

    [Fact]
    public void A_group_that_comes_back_soon_is_reused_and_one_gone_for_long_is_released()
    {
        var f = new Fixture(keep: 5);
        var mat = new Material("m", Color.White);
        var a = new Node("versionA");
        var b = new Node("versionB");
        Piece("a1", Cube(), mat, Vector3.Zero, a);
        Piece("b1", Cube(), mat, Vector3.One, b);
        // Both versions share one material, so only their members tell the groups apart. Hiding b
        // first means that the first frame uploads a alone.
        b.SetActive(false);
        f.Frame();
        // switching between two versions of a decor and back
        a.SetActive(false); b.SetActive(true);
        f.Frame();
        a.SetActive(true); b.SetActive(false);
        f.Frame();
        // One upload for each version; the switch back to a found its earlier batch still held.
        Assert.Equal(2, f.Uploads);
        Assert.Equal(2, f.Live.Count);
        // Ten frames exceed the keep of 5, so b's unused batch is released while a's, still drawn,
        // stays.
        for (int i = 0; i < 10; i++) f.Frame();
        Assert.Single(f.Live);
        Assert.Equal(1, f.Batches.Held);
    }

    [Fact]
    public void A_broken_piece_is_left_out_with_its_name_logged_and_the_rest_still_drawn()
    {
        var f = new Fixture();
        var mat = new Material("m", Color.White);
        Piece("good", Cube(), mat, Vector3.Zero);
        // Two vertices with an index of 2 make the mesh impossible to build.
        var broken = new Mesh("broken") { Vertices = new[] { Vector3.Zero, Vector3.UnitX }, Triangles = new[] { 0, 1, 2 } };
        Piece("bad", broken, mat, Vector3.One);
        var batch = Assert.Single(f.Frame());
        Assert.Equal(2, batch.Triangles);
        Assert.True(Log.Contains("static piece 'bad' not drawn"));
        f.Frame();
        // The broken piece must not make its group look changed, or the batch would be uploaded
        // again each frame.
        Assert.Equal(1, f.Uploads);
    }
}
