/*
 * Runs the salon scene headless and checks what its start panel shows and what its buttons set
 * off. A test loads its own SalonScene, with saved keys where it needs them, then adjusts
 * AdSettings or the game manager. It either taps a button or invokes UpdateStartPanelUI by name,
 * and the host has to tick once before the result can be read. Nodes are found by path, and
 * analytics, log, store and haptics are read afterwards for the side effects.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using Vexa;

namespace SoleSalon.Tests.Panels;

public class StartPanelTests
{
    private static Vector3 Scale(SalonScene s, string path) => s.N(path).Transform.LocalScale;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_waiting_vip_gets_the_offer_with_its_bonus_and_the_start_button_only_when_the_video_is_ready(bool videoReady)
    {
        // Day 5 feeds the bonus formula, and 12 comes back as the missionID in the analytics line.
        using var s = new SalonScene(keys: new[] { ("Day", 5), ("PeopleNumber", 12) }).Load();
        // Only this placement is refused, and it must be set before the refresh that reads it.
        if (!videoReady) AdSettings.Current.NotReady.Add("gold_mfzs");
        s.GM.IsVIP = true;
        s.GM.Invoke("UpdateStartPanelUI", 0f);
        s.Host.Tick();

        Assert.True(s.N("StartPanel/VIPPanel").ActiveSelf);
        // The node name doubles as the failure message, so a failure tells which node stayed
        // visible.
        foreach (var hidden in new[] { "ToolButton", "FitUpButton", "StartButton", "DayInfo" })
            Assert.False(s.N("StartPanel/" + hidden).ActiveSelf, hidden);
        Assert.Equal(videoReady, s.N("StartPanel/VIPPanel/StartButton").ActiveSelf);
        // day 5: round((r + 0.5) × 150 × 4.25) for r in [1, 1.8]
        Assert.InRange(s.GM.Gains, 956, 1466);
        // Built from the Gains just drawn, so it holds for any r. The text is filled in even when
        // the button stays hidden.
        Assert.Equal($"奖金 <color=yellow>${s.GM.Gains}</color>", s.TextAt("StartPanel/VIPPanel/StartButton/BonusText"));
        Assert.Equal(Vector3.Zero, Scale(s, "StartPanel/VIPPanel/SkipButton"));

        s.Host.RunSeconds(0.6f);
        Assert.Equal(350f, s.N("StartPanel/VIPPanel/Right").Transform.LocalPosition.X, 2);
        Assert.Equal(-300f, s.N("StartPanel/VIPPanel/Left").Transform.LocalPosition.X, 2);
        s.Host.RunSeconds(1.8f); // the badge has landed and the start button grown in; the skip button waits 3 s
        // The growth ends with z at 0, so a comparison with Vector3.One would fail.
        Assert.Equal(new Vector3(1f, 1f, 0f), Scale(s, "StartPanel/VIPPanel/VipIcon"));
        // Checked for both values of videoReady: the button is scaled even while it is inactive.
        Assert.Equal(new Vector3(1f, 1f, 0f), Scale(s, "StartPanel/VIPPanel/StartButton"));
        Assert.Equal(Vector3.Zero, Scale(s, "StartPanel/VIPPanel/SkipButton"));
        float turned = s.N("StartPanel/VIPPanel/Light").Transform.LocalEulerAngles.Z;
        // 0.6 + 1.8 + 2.5 makes 4.9 s, past the 3 s wait and the growth of the skip button.
        s.Host.RunSeconds(2.5f);
        Assert.Equal(new Vector3(1f, 1f, 0f), Scale(s, "StartPanel/VIPPanel/SkipButton"));
        Assert.NotEqual(turned, s.N("StartPanel/VIPPanel/Light").Transform.LocalEulerAngles.Z);

        // Single throws unless exactly one impression was written, so a repeated report fails here
        // too. The line is expected with and without a ready video.
        var line = File.ReadAllLines(Path.Combine(s.DataDir, "analytics.jsonl")).Single(l => l.Contains("rvImpression"));
        Assert.Contains("\"missionID\":12", line);
        Assert.Contains("vipStatus", line);

        // the ordinary refresh puts the day back and stops the light
        s.GM.IsVIP = false;
        s.GM.Invoke("UpdateStartPanelUI", 0f);
        s.Host.Tick();
        Assert.False(s.N("StartPanel/VIPPanel").ActiveSelf);
        Assert.True(s.N("StartPanel/DayInfo").ActiveSelf && s.N("StartPanel/StartButton").ActiveSelf);
        Assert.False(Tweens.IsTweening(s.N("StartPanel/VIPPanel/Light").Transform));
    }

    [Fact]
    public void The_start_button_brings_in_the_first_customer_and_the_camera_reaches_the_foot()
    {
        using var s = new SalonScene().Load();
        s.Tap("StartPanel/StartButton");

        Assert.False(s.N("StartPanel").ActiveSelf);
        Assert.NotNull(s.GM.CtrlingPeople);
        Assert.False(s.GM.IsVIP);
        // day 1: two customers, the first walked in; both bring a callus
        Assert.Single(s.GM.NeedToCurePeople_PeopleIndex);

        // Waits for the condition, not a fixed time; 600 is the limit after which RunUntil gives
        // up and the message is shown.
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "no foot was built");
        Assert.Equal("Foot", s.GM._Foot!.Node.Name);
        Assert.Equal(new[] { DiseaseType.FootCallus_NoPolish }, s.GM.CurListDiseaseType);
        // The first customer's callus has moved to CurListDiseaseType, which leaves the second
        // customer's entry here.
        Assert.Single(s.GM.NeedToCurePeople_DiseaseType);
        s.Host.RunSeconds(1f);
        Assert.True(s.N("GamePanel").ActiveSelf);
        Assert.Contains(File.ReadAllLines(Path.Combine(s.DataDir, "analytics.jsonl")), l => l.Contains("MissionStarted") && l.Contains("\"missionID\":1"));
        Assert.True(Log.Contains("Type FootCallus_NoPolish"));
    }

    [Fact]
    public void The_fit_up_arrow_shows_while_a_slot_is_affordable_and_hides_when_nothing_can_be_had()
    {
        // The block disposes the poor scene before the rich one loads, so the two never run side
        // by side on the shared settings and store.
        using (var poor = new SalonScene().Load())
        {
            // With no video ready, money is the only way to a slot; a free slot would otherwise
            // count as one that can be had.
            AdSettings.Current.VideosReady = false;
            poor.GM.Invoke("UpdateStartPanelUI", 0f);
            poor.Host.Tick();
            Assert.False(poor.N("StartPanel/FitUpButton/Arrow").ActiveSelf);
            Assert.Equal(0.6f, poor.N("FitUpPanel/0").GetComponent<Image>()!.Color.A, 3);
        }
        using var rich = new SalonScene(keys: ("Money", 300)).Load();
        AdSettings.Current.VideosReady = false;
        rich.GM.Invoke("UpdateStartPanelUI", 0f);
        rich.Host.Tick();
        Assert.True(rich.N("StartPanel/FitUpButton/Arrow").ActiveSelf);
        Assert.Equal(1f, rich.N("FitUpPanel/2").GetComponent<Image>()!.Color.A);
        Assert.True(rich.N("FitUpPanel/2/Price").ActiveSelf && !rich.N("FitUpPanel/2/Free").ActiveSelf);
        // The fallback is 0, so the check passes only if the key was really stored as 1.
        Assert.Equal(1, ProgressStore.GetInt("DayFinishShowFitUp", 0));
    }

    [Fact]
    public void Buttons_of_panels_hidden_on_the_first_frame_also_give_the_rigid_haptic()
    {
        using var s = new SalonScene().Load();
        // The panel is switched on by hand and given a frame, then the record is cleared so that
        // only the tap below is counted.
        s.N("FitUpPanel").SetActive(true);
        s.Host.Tick();
        Haptics.ClearRecord();
        s.Tap("FitUpPanel/BackButton");
        Assert.Single(Haptics.Played, h => h.Type == HapticType.RigidImpact);
    }
}
