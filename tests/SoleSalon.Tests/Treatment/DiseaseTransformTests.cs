/*
 * Checks how DiseaseTransform looks up a row by table name: a known name gives the stored vector,
 * an unknown one gives zero and a log line. Sampled rows go through GetTrans, while the table
 * lengths are read from the arrays themselves.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Treatment;

public class DiseaseTransformTests
{
    /// <summary>
    /// Row 6 is asked of a corn table only, since the callus and fungus tables end at row 5.
    /// </summary>
    public static TheoryData<string, int, float, float, float> KnownRows => new()
    {
        { "FootCallus_Pos", 0, 0.0235f, -0.0637f, 0.075f },
        { "FootCallus_Sca", 2, 0.183f, 0.0972f, 0.3074f },
        { "FootCallus_Rot", 5, 10.0658f, 9.2274f, 9.863f },
        { "FootCorn_Pos", 6, -0.0281f, -0.0493f, -0.0548f },
        { "FootCorn_Rot", 1, 81.0974f, 155.563f, 157.4044f },
        { "Fungus_Sca", 5, 0.0641f, 0.0641f, 0.0641f },
        { "Fungus_Rot", 0, 71.2593f, 0f, 36.4051f },
    };

    [Theory]
    [MemberData(nameof(KnownRows))]
    public void Known_tables_give_their_row_and_log_nothing(string table, int row, float x, float y, float z)
    {
        var t = new DiseaseTransform();
        // Compared as a count before and after, so lines already in the log do not fail the test.
        int before = Log.Recent.Count(l => l.Contains("无此数据"));
        Assert.Equal(new Vector3(x, y, z), t.GetTrans(table, row));
        Assert.Equal(before, Log.Recent.Count(l => l.Contains("无此数据")));
    }

    /// <summary>
    /// Both row numbers are within a table's range, so the name alone causes the miss: no corn
    /// scale table is known, and names are matched by case.
    /// </summary>
    [Theory]
    [InlineData("FootCorn_Sca", 3)]
    [InlineData("footcallus_pos", 0)]
    public void Unknown_names_give_zero_and_the_log_line(string table, int row)
    {
        var t = new DiseaseTransform();
        Assert.Equal(Vector3.Zero, t.GetTrans(table, row));
        Assert.True(Log.Contains("无此数据：  TransName： " + table + "  Index: " + row));
    }

    [Fact]
    public void Only_the_corn_tables_have_a_seventh_row()
    {
        var t = new DiseaseTransform();
        Assert.Equal(7, t.FootCorn_Pos.Length);
        Assert.Equal(7, t.FootCorn_Rot.Length);
        Assert.All(new[] { t.FootCallus_Pos, t.FootCallus_Rot, t.FootCallus_Sca, t.Fungus_Pos, t.Fungus_Rot, t.Fungus_Sca },
            table => Assert.Equal(6, table.Length));
    }
}
