/*
 * Checks the furnished salon by loading the game scene in a headless host and inspecting its
 * nodes, meshes and camera views. The constructor registers the scenes, loads the game scene and
 * runs one tick before it looks up the living room that the tests work on. That node has three
 * slots whose pieces are listed version by version, so a child's index is version × positions +
 * position. Tests either switch pieces on through GameManager.ShowDecor or read them while still
 * inactive. xUnit builds a new instance for each test case, so no test sees pieces another one
 * switched on.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Content;

public sealed class SalonBuilderTests : IDisposable
{
    /// <summary>
    /// The size is also the screen that Sees checks against, where 540 and 1080 are written out
    /// again; change both together.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 1080);
    private readonly Node _living;

    public SalonBuilderTests()
    {
        GameSetup.RegisterScenes();
        SceneManager.LoadNow(GameSetup.GameScene);
        _host.Tick();
        _living = Node.FindByName("Room")!.Find("LivingRoom")!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads each child's own flag, whatever its parents' state, and returns the indices in
    /// ascending order, so a comparison with a range from 0 also proves that the window has no
    /// gaps.
    /// </summary>
    private static int[] Active(Node slot) => Enumerable.Range(0, slot.Children.Count).Where(i => slot.GetChild(i).ActiveSelf).ToArray();

    [Fact]
    public void The_slots_hold_18_30_and_12_inactive_pieces_with_the_chairs_at_5_11_and_17()
    {
        Assert.Equal(new[] { "Station", "Furniture", "Decor" }, _living.Children.Select(c => c.Name));
        // The counts are versions × positions: 3 × 6, 6 × 5 and 4 × 3. The chair is position 5 of
        // 6 in the first slot, hence 5, 5 + 6 and 5 + 12.
        Assert.Equal(new[] { 18, 30, 12 }, _living.Children.Select(c => c.Children.Count));
        Assert.All(_living.Children, slot => Assert.Empty(Active(slot)));
        var station = _living.GetChild(0);
        Assert.Equal(new[] { 5, 11, 17 }, Enumerable.Range(0, 18).Where(i => station.GetChild(i).Name == "Chair"));
    }

    [Fact]
    public void Level_one_shows_the_first_window_of_each_slot_and_its_chair_is_child_5()
    {
        for (int s = 0; s < 3; s++) GameManager.ShowDecor(_living, s, 1);
        Assert.Equal(Enumerable.Range(0, 6), Active(_living.GetChild(0)));
        Assert.Equal(Enumerable.Range(0, 5), Active(_living.GetChild(1)));
        Assert.Equal(Enumerable.Range(0, 3), Active(_living.GetChild(2)));
        var station = _living.GetChild(0);
        int chair = Enumerable.Range(0, 18).First(i => station.GetChild(i).ActiveSelf && station.GetChild(i).Name == "Chair");
        Assert.Equal(5, chair);
        Assert.False(Log.Contains("missing under Room/LivingRoom"));
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 5)]
    [InlineData(2, 3)]
    public void Every_version_of_a_position_stands_where_the_first_does_and_has_more_to_it(int slot, int positions)
    {
        var s = _living.GetChild(slot);
        for (int p = 0; p < positions; p++)
        {
            var first = s.GetChild(p);
            // Stepping by the number of positions visits the later versions of the same position:
            // with 6 positions, p = 5 compares children 11 and 17 with child 5.
            for (int c = p + positions; c < s.Children.Count; c += positions)
            {
                Assert.Equal(first.Transform.Position, s.GetChild(c).Transform.Position);
                Assert.Equal(first.Transform.Rotation, s.GetChild(c).Transform.Rotation);
            }
            // a finer version is built of more parts than the one before
            var parts = Enumerable.Range(0, s.Children.Count / positions)
                .Select(v => s.GetChild(v * positions + p).GetComponentsInChildren<MeshRenderer>(true).Count).ToArray();
            // The increase must be strict; a version with as many parts as the one before fails.
            for (int v = 1; v < parts.Length; v++)
                Assert.True(parts[v] > parts[v - 1], $"{s.GetChild(v * positions + p).Name}: {parts[v]} parts, the version before {parts[v - 1]}");
        }
    }

    // the active scene content's triangles at a fit-up level of every slot
    private int ActiveTriangles(int level)
    {
        // Switches off the whole slot first, because the caller asks for several levels in one
        // scene and pieces left from the last level would be counted too.
        for (int s = 0; s < 3; s++)
        {
            var slot = _living.GetChild(s);
            foreach (var c in slot.Children) c.SetActive(false);
            // Each slot's level is capped on its own: level 13 shows 13, 13 and 10, level 26 shows
            // 13, 26 and 10.
            int max = new[] { 13, 26, 10 }[s];
            GameManager.ShowDecor(_living, s, Math.Min(level, max));
        }
        // Counts the whole Room, not just the three slots; a renderer without a mesh adds 0.
        return Node.FindByName("Room")!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Node.ActiveInHierarchy).Sum(r => r.Mesh?.TriangleCount ?? 0);
    }

    [Fact]
    public void The_furnished_room_stays_well_inside_the_frame_budget_at_any_level()
    {
        // the whole room, seen or not, leaves a third of the ~60,000 triangles of a frame to the customer, the foot, tools and effects
        foreach (int level in new[] { 1, 6, 13, 26 })
            Assert.InRange(ActiveTriangles(level), 1000, 40000);
        // Takes in inactive pieces as well, so versions not on show must be static too; SunPatch
        // is the one exception by name.
        var renderers = Node.FindByName("Room")!.GetComponentsInChildren<MeshRenderer>(true);
        Assert.All(renderers.Where(r => r.Node.Name != "SunPatch"), r => Assert.True(r.Static, r.Node.GetPath() + " is not static"));
    }

    [Fact]
    public void The_camera_spots_look_at_what_they_stage()
    {
        var (pos, rot) = SalonBuilder.CameraSpots();
        Assert.Equal(6, pos.Length);
        Assert.Equal(6, rot.Length);
        var cam = Camera.Main!;

        // Moves the main camera to the spot and leaves it there, then projects the point. Z must
        // be positive because a point behind the camera can still project to coordinates within
        // the screen.
        bool Sees(int spot, Vector3 world)
        {
            cam.Transform.Position = pos[spot];
            cam.Transform.EulerAngles = rot[spot];
            var p = cam.WorldToScreenPoint(world);
            return p.Z > 0 && p.X is > 0 and < 540 && p.Y is > 0 and < 1080;
        }

        var chair = _living.GetChild(0).GetChild(5).Transform.Position + new Vector3(0f, 0.5f, 0f);
        Assert.True(Sees(0, chair), "the overview misses the chair");
        Assert.True(Sees(1, chair), "the consultation room misses the chair");
        Assert.True(Sees(1, SalonBuilder.TreatmentSpot), "the consultation room misses the foot end");

        // the foot close-up looks along +z from in front of the foot at the whole region where tools are held
        cam.Transform.Position = pos[2];
        // The camera still stands at the last spot given to Sees, so it must be turned before
        // Forward is read. A dot product above 0.99 allows a tilt of about 8 degrees.
        cam.Transform.EulerAngles = rot[2];
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.99f);
        Assert.True(pos[2].Z < SalonBuilder.TreatmentSpot.Z);
        // These corners span a flat rectangle at z = 0.05; with all four in front of the camera
        // and on screen, everything between them is as well.
        foreach (var corner in new[] { new Vector3(-4.85f, 1.45f, 0.05f), new Vector3(-4.5f, 2.06f, 0.05f), new Vector3(-4.85f, 2.06f, 0.05f), new Vector3(-4.5f, 1.45f, 0.05f) })
            Assert.True(Sees(2, corner), $"the foot view misses the held-tool corner {corner}");

        // the mouth view looks mostly along +z at the mouth from in front of it, the swab's region in view
        cam.Transform.Position = pos[5];
        cam.Transform.EulerAngles = rot[5];
        Assert.True(cam.Transform.Forward.Z > 0.9f);
        Assert.True(pos[5].Z < SalonBuilder.MouthSpot.Z);
        foreach (var corner in new[] { new Vector3(-4.95f, 3.1f, -0.774f), new Vector3(-4.65f, 3.32f, -0.774f) })
            Assert.True(Sees(5, corner), $"the mouth view misses {corner}");

        var showcase = Node.FindByName("Showcase")!.Transform.Position;
        // Spot 3 is checked on the +z half of the showcase and spot 4 on the −z half.
        Assert.True(Sees(3, showcase + new Vector3(0f, 1.5f, 0.6f)) && Sees(4, showcase + new Vector3(0f, 1.5f, -0.6f)), "the showcase halves are out of view");
    }
}
