using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Treatment;

/// <summary>A foot's step reports: the count of steps left, the next area, and the end of the foot.</summary>
public sealed class StepCompletionTests
{
    // a foot, its reports in the order the player finishes them, and the area that must be shown after each
    // report but the last (null: no new area)
    public static TheoryData<string, DiseaseType, DiseaseType[], (DiseaseType Disease, ToolType Tool, int Step, string? NextArea)[]> Feet => new()
    {
        { "callus and fungus end after exactly three reports", DiseaseType.FootCallus_NoPolish, [DiseaseType.Fungus],
            [(DiseaseType.Fungus, ToolType.Soap, 1, null), (DiseaseType.FootCallus_NoPolish, ToolType.Knife, 0, null), (DiseaseType.Fungus, ToolType.WashTool, 0, null)] },
        { "a cracked heel goes on with its inner heel", DiseaseType.CrackedHeel, [],
            [(DiseaseType.CrackedHeel, ToolType.Knife, 1, "后跟内部"), (DiseaseType.CrackedHeel, ToolType.Sharpener, 0, null)] },
        { "foot care's lotion leads to the mask, peeled with no tool", DiseaseType.FootCare, [],
            [(DiseaseType.FootCare, ToolType.Cream, 1, "足膜"), (DiseaseType.FootCare, ToolType.None, 0, null)] },
        { "a callus with a corn goes on with the corn", DiseaseType.FootCallusAndCorn, [],
            [(DiseaseType.FootCallusAndCorn, ToolType.Knife, 1, "鸡眼"), (DiseaseType.FootCallusAndCorn, ToolType.FootCorn_Knife, 0, null)] },
    };

    [Theory]
    [MemberData(nameof(Feet))]
    public void Each_report_counts_down_and_the_last_ends_the_foot_once(string description, DiseaseType main, DiseaseType[] extras,
        (DiseaseType Disease, ToolType Tool, int Step, string? NextArea)[] reports)
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(main, extras.ToList());
        Assert.True(reports.Length == foot.StepNumber, $"{description}: the foot counts {foot.StepNumber} steps");
        f.GM.Tools = [new Node("Knife"), new Node("Cream")];
        f.GM.ToolTypes = [ToolType.Knife, ToolType.Cream];

        for (int i = 0; i < reports.Length; i++)
        {
            var (disease, tool, step, next) = reports[i];
            f.GM.ChangeTool(0);
            foot.FinishOneStep(disease, tool, step);
            int left = reports.Length - i - 1;
            Assert.True(Log.Contains($"step done: {disease} {tool} {step}, steps left {left}"), $"{description}: report {i}");
            if (next != null)
            {
                Assert.True(f.N(next).ActiveSelf, $"{description}: {next} is not shown");
                Assert.Same(f.N(next).GetComponent<CountArea>(), foot.Disease);
            }
            if (left > 0) Assert.DoesNotContain(Log.Recent, l => l.StartsWith("foot treated"));
        }
        // the tools are put down and the finish follows two seconds after the cure effect
        Assert.Equal(ToolType.None, f.GM.CurToolType);
        Assert.All(f.GM.Tools, t => Assert.False(t.ActiveSelf));
        Assert.Single(Log.Recent, l => l == "foot treated: mission 1");
        Assert.True(foot.Node.Find("CureEffect")!.GetComponent<ParticleSystem>()!.IsPlaying);
        f.Host.RunSeconds(1.9f);
        Assert.DoesNotContain(Log.Recent, l => l.StartsWith("finish: mission 1 pays"));
        f.Host.RunSeconds(0.2f);
        Assert.Single(Log.Recent, l => l.StartsWith("finish: mission 1 pays"));
    }

    [Fact]
    public void A_customer_offered_extra_care_sees_the_offer_a_second_after_the_last_step()
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(DiseaseType.FootCallus_NoPolish);
        f.GM.IsMoreStep = true;

        foot.FinishOneStep(DiseaseType.FootCallus_NoPolish, ToolType.Knife, 0);

        Assert.False(Log.Contains("foot treated"));
        f.Host.RunSeconds(1.05f);
        // the offer, declined while it has no panel, ends the foot as a no would
        Assert.True(Log.Contains("ShowMoreStepPanel"));
        Assert.False(f.GM.IsMoreStep);
        Assert.Single(Log.Recent, l => l == "foot treated: mission 1");
    }

    // tool positions: a tool, a free position and one past the list all behave as the table says
    [Theory]
    [InlineData(0, ToolType.Knife, "Knife")]
    [InlineData(1, ToolType.None, null)]
    [InlineData(2, ToolType.Cream, "Cream")]
    [InlineData(-1, ToolType.None, null)]
    [InlineData(7, ToolType.None, null)]
    public void Change_tool_holds_only_the_tool_at_that_position(int index, ToolType held, string? active)
    {
        using var f = new FootFixture();
        f.GM.Tools = [new Node("Knife"), new Node("Free"), new Node("Cream")];
        f.GM.ToolTypes = [ToolType.Knife, ToolType.None, ToolType.Cream];
        f.GM.ChangeTool(2);

        f.GM.ChangeTool(index);

        Assert.Equal(held, f.GM.CurToolType);
        Assert.Equal(active, f.GM.Tools.SingleOrDefault(t => t.ActiveSelf)?.Name);
    }
}
