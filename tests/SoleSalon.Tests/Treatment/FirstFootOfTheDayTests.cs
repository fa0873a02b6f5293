using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Treatment;

/// <summary>The start button through the input layer, on the real salon: the day's first foot on its side.</summary>
public class FirstFootOfTheDayTests
{
    [Theory]
    // day 1: a plain callus at placement row 0, on the sole
    [InlineData(1, 0, "茧", false)]
    // day 7 (mission 26): uneven nails, turned to the top side behind the flash
    [InlineData(7, 25, "FootUp/指甲不齐", true)]
    public void The_start_button_brings_the_first_customer_and_their_foot_on_the_right_side(int day, int people, string area, bool top)
    {
        using var s = new SalonScene(540, 1080, ("Day", day), ("PeopleNumber", people)).Load();
        s.Tap("StartPanel/StartButton");
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 900), "no foot was built");
        // the side change (if any) ends within a few seconds
        s.Host.RunSeconds(3f);

        var foot = s.GM._Foot!.Node;
        Assert.Equal(top, foot.Find("FootUp")!.ActiveSelf);
        Assert.Equal(!top, foot.Find("FootBack")!.ActiveSelf);
        Assert.True(foot.Find(area)!.ActiveInHierarchy, area + " is not shown");
        // on a screen twice as tall as wide the top view steps the camera back 0.2 to fit the foot's width
        Assert.Equal(s.GM.CameraPos[2].Z - (top ? 0.2f : 0f), s.Cam.Transform.Position.Z, 3);
        if (day == 1)
        {
            var row0 = DiseaseTransform._DiseaseTransform.GetTrans("FootCallus_Pos", 0);
            Assert.Equal(row0, foot.Find(area)!.Transform.LocalPosition);
        }
        Assert.True(Log.Contains("@@@@@@@ "), "the step count was not logged");
    }

    [Fact]
    public void A_customer_the_days_queue_has_no_condition_for_gets_the_callus_and_play_goes_on()
    {
        // a hand-edited day 1 with a third customer: its list holds only two conditions, both already cured
        using var s = new SalonScene(540, 1080, ("Day", 1), ("NeedToCurePeopleNumber", 3), ("CuredPeopleNumber", 2)).Load();
        s.Tap("StartPanel/StartButton");
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 900), "no foot was built");
        s.Host.RunSeconds(3f);

        Assert.True(Log.Contains("no main condition queued for mission 1"));
        Assert.Equal(new[] { DiseaseType.FootCallus_NoPolish }, s.GM.CurListDiseaseType);
        Assert.True(s.GM._Foot!.Node.Find("茧")!.ActiveInHierarchy, "the callus is not shown");
        Assert.Equal(1, s.GM._Foot.StepNumber);
        Assert.Empty(s.GM.NeedToCurePeople_DiseaseType);
        Assert.True(s.N("GamePanel").ActiveSelf, "the treatment did not come on screen");
    }
}
