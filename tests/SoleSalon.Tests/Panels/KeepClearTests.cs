using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Panels;

/// <summary>
/// The line of advice, the tool bar and the mission cards never cover the work: with the tool in hand or the work
/// left under them they move aside, or fade where no spot is clear.
/// </summary>
public class KeepClearTests
{
    // what lies over the screen besides the practice foot's own work
    public enum Over { Nothing, HeldToolOverTheLine, PlateOverTheUpperHalf, PlateOverTheLine }

    // a flat extra tool out in front of the foot, over a band of the screen (fractions of its height, from the bottom)
    private static void PlateOver(SalonScene s, float from, float to)
    {
        var cam = s.Cam;
        float w = Screen.Width, h = Screen.Height, depth = 0.5f;
        Vector3 At(float x, float y) => cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var plate = new Node("Plate");
        plate.AddComponent<MeshRenderer>().Mesh = new Mesh("plate")
        {
            Vertices = [At(0f, from * h), At(w, from * h), At(w, to * h), At(0f, to * h)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        s.GM.MoreStepTool = s.GM.MoreStepTool.Append(plate).ToArray();
    }

    private static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { Width: > 0f, Height: > 0f };

    public static TheoryData<int, Over, ToolType, int, bool, bool> Cases => new()
    {
        // the nail foot's work lies at the toes: the line stays at the bottom
        { 3, Over.Nothing, ToolType.Scissors, 0, false, false },
        // the scissors brought down over the line: it goes up
        { 3, Over.HeldToolOverTheLine, ToolType.Scissors, 1, false, false },
        // the cracked heel reaches down under the line: it goes up
        { 4, Over.Nothing, ToolType.Knife, 1, false, false },
        { 4, Over.PlateOverTheLine, ToolType.Knife, 1, false, false },
        // the heel under the line and then a tool over the whole upper half: the line fades where it went, and so
        // do the bar and the cards
        { 4, Over.PlateOverTheUpperHalf, ToolType.Knife, 1, true, true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_line_of_advice_and_the_bars_keep_off_the_work(int practiceFoot, Over over, ToolType tool, int spot, bool faded, bool barsFaded)
    {
        using var s = new SalonScene(keys: new[] { ("IsTuto", 1), ("TutoDisease", practiceFoot) }).Load();
        s.Host.RunSeconds(2.5f);
        if (over == Over.PlateOverTheUpperHalf) PlateOver(s, 0.5f, 1f);
        if (over == Over.PlateOverTheLine) PlateOver(s, 0.2f, 0.32f);
        s.GM.ChangeTool(s.GM.GetToolIndex(tool));
        var line = s.N("GamePanel/TutoTips");
        Assert.True(line.ActiveInHierarchy, "the tool gives its advice");
        if (over == Over.HeldToolOverTheLine)
        {
            // the tool's blade just above the line's home, its handle below
            var held = s.GM.Tools.Single(t => t.ActiveSelf);
            var home = line.GetComponent<RectTransform>()!.ScreenRect;
            var at = s.Cam.ScreenToWorldPoint(new Vector3(home.Center.X, home.YMax, 0f) with { Z = s.Cam.WorldToScreenPoint(held.Transform.Position).Z });
            held.Transform.Position = at;
        }
        s.Host.RunSeconds(1f);

        var clear = line.GetComponent<KeepClear>()!;
        var work = WorkOnScreen.Rects(s.GM);
        Assert.NotEmpty(work);
        Assert.Equal(spot, clear.At);
        Assert.Equal(faded, clear.Faded);
        Assert.Equal(faded ? clear.FadedAlpha : 1f, clear.Alpha, 3);
        // a line drawn in full covers none of the work
        var drawn = line.GetComponent<RectTransform>()!.ScreenRect;
        if (!faded) Assert.DoesNotContain(work, w => Overlap(w, drawn));
        else Assert.Contains(work, w => Overlap(w, drawn));

        foreach (var bar in new[] { "GamePanel/MissionTools", "GamePanel/MissionTips" })
        {
            var keep = s.N(bar).GetComponent<KeepClear>()!;
            Assert.True(keep.Faded == barsFaded, $"{bar} faded {keep.Faded}");
            Assert.Equal(barsFaded ? keep.FadedAlpha : 1f, keep.Alpha, 3);
        }

        // the tool put away and the plate gone, the line's next advice comes home in full
        s.GM.MoreStepTool = s.GM.MoreStepTool.Where(t => t.Name != "Plate").ToArray();
        s.GM.ChangeTool(-1);
        if (practiceFoot == 3)
        {
            s.GM.ChangeTool(s.GM.GetToolIndex(tool));
            s.GM.Tools.Single(t => t.ActiveSelf).Transform.Position = ToolCtrl.RestPosition;
            s.Host.RunSeconds(2f);
            Assert.Equal(0, clear.At);
            Assert.Equal(1f, clear.Alpha, 3);
        }
    }
}
