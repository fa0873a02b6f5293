/*
 * Checks that a Mesh raises its Version when its data changes, and that Clone copies its arrays.
 * Triangle builds a filled mesh, Change applies the one change named by a row of Changes, and the
 * theory compares Version before and after.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Rendering;

public class MeshChangeTests
{
    // a finished triangle: every array filled, as a builder leaves it
    private static Mesh Triangle()
    {
        var m = new Mesh("tri")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX },
            Triangles = new[] { 0, 1, 2 },
        };
        // Needs the vertices and triangles set above, since the normals are computed from them.
        m.RecalculateNormals();
        m.UV = new[] { Vector2.Zero, Vector2.UnitY, Vector2.UnitX };
        m.Colors = new[] { new Color(1f, 1f, 1f), new Color(1f, 1f, 1f), new Color(1f, 1f, 1f) };
        return m;
    }

    public static TheoryData<string> Changes => new() { "vertices", "triangles", "normals", "uv", "colors", "recalculated normals", "edited in place" };

    private static void Change(Mesh m, string what)
    {
        switch (what)
        {
            case "vertices": m.Vertices = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }; break;
            case "triangles": m.Triangles = new[] { 0, 2, 1 }; break;
            // These equal the normals the triangle already has, so assigning an array must count
            // as a change whatever it holds.
            case "normals": m.Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ }; break;
            case "uv": m.UV = new[] { Vector2.One, Vector2.One, Vector2.One }; break;
            case "colors": m.Colors = new[] { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(0f, 0f, 1f) }; break;
            case "recalculated normals": m.RecalculateNormals(); break;
            // Writing an element goes past the property setter, so the mesh cannot notice it;
            // MarkChanged has to follow.
            case "edited in place": m.Colors[0] = new Color(0f, 0f, 0f); m.MarkChanged(); break;
            default: throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_the_data_moves_the_change_mark_that_the_backend_uploads_by(string what)
    {
        var m = Triangle();
        // Read after Triangle has finished, because filling the arrays moves the version too.
        int before = m.Version;
        Change(m, what);
        Assert.NotEqual(before, m.Version);
    }

    [Fact]
    public void A_clone_keeps_the_data_but_not_the_arrays_of_the_original()
    {
        var m = Triangle();
        var c = m.Clone();
        Assert.Equal(m.Colors, c.Colors);
        Assert.Equal(m.UV, c.UV);
        Assert.Equal(m.Normals, c.Normals);
        // Equal contents in separate arrays: an edit in the clone must not reach the first mesh.
        Assert.NotSame(m.Colors, c.Colors);
        Assert.NotSame(m.UV, c.UV);
        Assert.NotSame(m.Normals, c.Normals);
    }
}
