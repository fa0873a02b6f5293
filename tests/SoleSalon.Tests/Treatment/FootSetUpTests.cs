/*
 * Checks what a foot looks like right after Init and through the timed side change that may
 * follow. Each test builds its own FootFixture, sets the day, chair or skin on GM before NewFoot,
 * and then reads nodes, camera and panel. Init works at once, while the turn, the photo and the
 * tool panel come later, so the tests advance simulated time in short stretches and check between
 * them. Placement is made predictable by a scripted random source whose values are used up in the
 * order of the draws.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Core;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Treatment;

/// <summary>
/// The waits are chosen to fall between the events of a side change, so a changed animation length
/// in the game means new waits here.
/// </summary>
public class FootSetUpTests
{
    /// <summary>
    /// Main condition, extras and the expected sum of their steps. The rows check each other: a
    /// callus alone is 1, so NailChaos with a callus making 2 gives NailChaos 1, and FootCare with
    /// GrayNail must then supply the other 4 of the third row's 5.
    /// </summary>
    public static TheoryData<DiseaseType, DiseaseType[], int> Totals => new()
    {
        { NailInflammation, new[] { CrackedHeel, Fungus }, 7 },
        { FootCallus_NoPolish, new DiseaseType[0], 1 },
        { FootCare, new[] { NailChaos, DiseaseType.GrayNail }, 5 },
        { CrackedHeel, new[] { FootCallusAndCorn, NailInflammation, FootCare }, 9 },
        { NailChaos, new[] { FootCallus_NoPolish }, 2 },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void Steps_add_the_main_row_and_every_extra_and_missions_keep_their_order(DiseaseType main, DiseaseType[] extras, int steps)
    {
        using var f = new FootFixture();
        f.GM.Day = 3;
        // A separate list is handed over because Init empties it, while extras is still needed for
        // the checks below.
        var list = extras.ToList();
        var foot = f.NewFoot(main, list);
        Assert.Equal(steps, foot.StepNumber);
        Assert.Equal(new[] { main }.Concat(extras), f.GM.CurListDiseaseType);
        Assert.Empty(list); // the caller's own list is used up
        Assert.True(Log.Contains("@@@@@@@ " + steps));
        // Setting up the extras must not leave one of them as the foot's current condition; that
        // stays the main one.
        Assert.All(extras, e => Assert.NotEqual(e, foot._DiseaseType));
    }

    [Fact]
    public void A_first_day_callus_sits_at_row_zero_and_later_days_draw_the_row()
    {
        // The scripted source is given no values, since day 1 must take row 0 without a draw.
        using (var f = new FootFixture(new ScriptedRandom()))
        {
            f.GM.Day = 1;
            f.NewFoot(FootCallus_NoPolish);
            var callus = f.N("茧").Transform;
            Assert.Equal(new Vector3(0.0235f, -0.0637f, 0.075f), callus.LocalPosition);
            Assert.Equal(new Vector3(0.1857f), callus.LocalScale);
            Assert.True(f.N("茧").ActiveSelf);
        }
        var draws = new ScriptedRandom(3);
        using (var f = new FootFixture(draws))
        {
            f.GM.Day = 2;
            f.NewFoot(FootCallus_NoPolish);
            Assert.Equal(new Vector3(0.0237f, -0.0656f, 0.1552f), f.N("茧").Transform.LocalPosition);
            // One draw over the range 0 to 5, answered with 3, so the position checked above is
            // that of row 3. A further draw would lengthen this list and fail.
            Assert.Equal(new[] { (0, 5) }, draws.Ranges);
        }
    }

    [Fact]
    public void An_extra_places_its_area_and_the_main_row_leaves_it_there()
    {
        // the extra callus takes row 4; the corn shell row 2 and the corn follows its shell, raised
        var draws = new ScriptedRandom(4, 2);
        // The order of the two values matters: extras are placed before the main condition, so 4
        // goes to the callus and 2 to the shell. Swapped, both positions below would be wrong.
        using var f = new FootFixture(draws);
        f.GM.Day = 5;
        f.NewFoot(FootCallusAndCorn, new List<DiseaseType> { FootCallus_NoPolish });
        Assert.Equal(new Vector3(-0.0161f, -0.0645f, 0.156f), f.N("茧").Transform.LocalPosition);
        var shell = f.N("鸡眼壳").Transform;
        Assert.Equal(new Vector3(0.0158f, -0.0493f, -0.0065f), shell.LocalPosition);
        var corn = f.N("鸡眼").Transform;
        Assert.True(f.N("鸡眼").ActiveSelf);
        // Compared with a tolerance because the 0.012 raise is a float addition, which need not
        // give the exact same bits.
        Assert.True(Vector3.Distance(shell.LocalPosition + new Vector3(0, 0.012f, 0), corn.LocalPosition) < 1e-6f);
    }

    [Fact]
    public void An_extra_nail_inflammation_shows_its_toe_at_once_a_main_one_leaves_it_to_the_area()
    {
        // The scripted 2 becomes the toe index, so the nodes named 2 are the ones to show.
        using (var f = new FootFixture(new ScriptedRandom(2)))
        {
            var foot = f.NewFoot(CrackedHeel, new List<DiseaseType> { NailInflammation });
            Assert.Equal(2, foot.ToeIndex);
            Assert.True(f.N("FootUp/甲沟炎/脚趾/2_Left").ActiveSelf);
            Assert.True(f.N("FootUp/甲沟炎/脚趾/2").ActiveSelf);
            // As an extra the toe is only displayed; the flag is kept for the case where the
            // inflammation is the main condition, checked in the second half.
            Assert.False(foot.IsNailInflammation);
            Assert.False(f.N("FootUp/健康指甲").ActiveSelf);
        }
        using (var f = new FootFixture(new ScriptedRandom(1)))
        {
            var foot = f.NewFoot(NailInflammation);
            Assert.True(foot.IsNailInflammation);
            Assert.Equal(1, foot.ToeIndex);
            // the area's own set-up shows the toe and arms the nail's collider
            Assert.True(f.N("FootUp/甲沟炎/脚趾/1_Left").ActiveSelf);
            Assert.True(f.N("FootUp/甲沟炎/脚趾/1").ActiveSelf);
            // The nail must be touchable from the start, as it is the part the tools work on.
            Assert.True(f.N("FootUp/甲沟炎/脚趾/1/Nail").GetComponent<BoxCollider>()!.Enabled);
            Assert.False(f.N("FootUp/甲沟炎/脚趾/0_Left").ActiveSelf);
        }
    }

    [Theory]
    [InlineData(11, "FootUpBG_Red")]
    [InlineData(17, "FootUpBG_Green")]
    [InlineData(5, "FootUpBG_Blue")]
    [InlineData(4, "FootUpBG_Default")]
    [InlineData(0, "FootUpBG_Default")]
    public void The_chair_picks_the_top_side_background(int chair, string material)
    {
        using var f = new FootFixture();
        f.GM.ChairIndex = chair;
        f.NewFoot(FootCare);
        Assert.Equal(material, f.N("FootUp/BlueBackGround").GetComponent<MeshRenderer>()!.SharedMaterial.Name);
    }

    [Theory]
    [InlineData(2, "Foot_Black")]
    [InlineData(1, "Foot_White")]
    [InlineData(0, "Foot_White")]
    public void The_skin_follows_the_customer(int color, string material)
    {
        using var f = new FootFixture();
        f.GM.PeopleColor = color;
        f.NewFoot(FootCare);
        // The sole's mesh sits on the second child of FootBack, while the top side carries its
        // mesh on FootUp itself, so both places need the skin.
        Assert.Equal(material, f.N("FootBack").GetChild(1).GetComponent<MeshRenderer>()!.SharedMaterial.Name);
        Assert.Equal(material, f.N("FootUp").GetComponent<MeshRenderer>()!.SharedMaterial.Name);
    }

    /// <summary>
    /// Installs a screen that answers within the request itself and notes the frame of each photo,
    /// so the list's length is the number of photos taken. The picture is 4 by 2 pixels of 4 bytes,
    /// hence 32 values, the largest 31 * 8 = 248, which still fits a byte.
    /// </summary>
    private static void CountingScreen(List<int> frames)
    {
        PhotoManager.RequestScreen = answer =>
        {
            frames.Add(Time.FrameCount);
            answer(new ScreenPixels(4, 2, Enumerable.Range(0, 32).Select(i => (byte)(i * 8)).ToArray()));
        };
    }

    [Fact]
    public void A_top_side_condition_leaves_photo_and_tools_to_the_end_of_the_side_change()
    {
        using var f = new FootFixture();
        var photos = new List<int>();
        CountingScreen(photos);
        // The customer is looked up by this node name, so it has to exist before the foot turns.
        var people = new Node("People(Clone)").AddComponent<PeopleCtrl>();
        people.Model = new Node("Body", people.Node).Transform;
        f.NewFoot(NailChaos);
        // Even for a top-side condition the foot starts on its sole; the turn is what reveals the
        // top.
        Assert.False(f.N("FootUp").ActiveSelf);
        f.Host.RunSeconds(0.2f);
        // At 0.2 s the screen is still darkening: a photo now would show the wrong side.
        Assert.Empty(photos);
        Assert.True(f.Cam.Vignette.Enabled);
        f.Host.RunSeconds(0.15f);
        // switched behind the black: top shown, chair hidden, camera 0.2 closer on a tall screen
        Assert.True(f.N("FootUp").ActiveSelf);
        Assert.False(f.N("FootBack").ActiveSelf);
        Assert.False(f.GM.Chair.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 1f), people.Model.LocalPosition); // the body is moved out of view
        Assert.Equal(FootFixture.Spot2.Z - 0.2f, f.Cam.Transform.Position.Z, 4);
        f.Host.RunSeconds(0.25f);
        // By 0.6 s the new side is uncovered and photographed, but the tool panel waits so that it
        // is not in the picture. It is up by 1.15 s.
        Assert.Single(photos);
        Assert.False(f.Cam.Vignette.Enabled);
        Assert.False(f.GamePanel.ActiveSelf);
        f.Host.RunSeconds(0.55f);
        Assert.True(f.GamePanel.ActiveSelf);
    }

    [Fact]
    public async Task A_sole_side_condition_photographs_and_shows_tools_at_once_and_again_after_the_pulse()
    {
        using var f = new FootFixture();
        var photos = new List<int>();
        CountingScreen(photos);
        f.NewFoot(CrackedHeel);
        // No time has passed yet, so this photo was requested inside NewFoot.
        Assert.Single(photos);
        f.Host.RunSeconds(0.5f);
        Assert.True(f.GamePanel.ActiveSelf);
        Assert.True(f.N("FootBack").ActiveSelf);
        f.Host.RunSeconds(0.2f);
        // The second photo, taken after the pulse, goes to the same day and mission, so both share
        // one path.
        Assert.Equal(2, photos.Count);
        // Writing runs as a task outside the simulated frames, so the file can be checked only
        // once that task ends. The limit turns a hung save into a failure rather than an endless
        // run.
        await PhotoManager.Instance!.Saving!.WaitAsync(TimeSpan.FromSeconds(30));
        var file = PhotoManager.CapturePath(1, 1);
        Assert.True(File.Exists(file));
        // The first four bytes of the PNG signature, enough to tell that an encoded picture was
        // written and not raw pixels.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(file).Take(4));
    }

    [Fact]
    public void Without_a_renderer_the_photo_is_skipped_with_a_log_line()
    {
        // No screen handler is installed here. The test relies on earlier fixtures having cleared
        // the static one in Dispose.
        using var f = new FootFixture();
        f.NewFoot(CrackedHeel);
        f.Host.RunSeconds(0.8f);
        Assert.True(Log.Contains("photo 1_1 not taken"));
        Assert.False(File.Exists(PhotoManager.CapturePath(1, 1)));
    }

    [Fact]
    public void An_extra_care_step_on_the_top_side_needs_no_side_change()
    {
        using var f = new FootFixture();
        f.NewFoot(NailChaos);
        // Long enough for the first turn to end, so a vignette seen afterwards could only come
        // from the extra step.
        f.Host.RunSeconds(1.2f);
        Assert.True(f.N("FootUp").ActiveSelf);
        f.Foot.MoreStepInit(Stink);
        f.Host.Tick();
        Assert.False(f.Cam.Vignette.Enabled);
        Assert.Equal(0f, f.Mask.Color.A);
        // The extra step replaces the count instead of adding to it: NailChaos had 1 step already,
        // and the result is 1, not 2.
        Assert.Equal(1, f.Foot.StepNumber);
        // An extra step must not overwrite the photo taken for the main condition.
        Assert.False(f.Foot.CanSaveCapture);
        Assert.Equal("FootUpBG_RedPillow", f.N("FootUp/BlueBackGround").GetComponent<MeshRenderer>()!.SharedMaterial.Name);
        Assert.Same(f.N("FootUp/臭气").GetComponent<CountArea>(), f.Foot.Disease);
        Assert.Equal(5f, f.Foot.Disease!.PrefumeEffects[0]!.EmissionRate);
        // the extra step's tool is called up after 0.5 s
        f.Host.RunSeconds(0.55f);
        Assert.True(Log.Contains("DelayShowMoreStepTool"));
    }

    [Fact]
    public void An_extra_care_step_from_the_sole_turns_the_foot_first()
    {
        using var f = new FootFixture();
        f.NewFoot(FootCare);
        // FootCare lies on the sole, so after this wait the sole is still the side shown and the
        // extra step has to turn the foot.
        f.Host.RunSeconds(1.2f);
        f.Foot.MoreStepInit(PaintNailPolish);
        // The side switches behind the black before 0.35 s, the same moment the top-side test
        // above checks.
        f.Host.RunSeconds(0.35f);
        Assert.True(f.N("FootUp").ActiveSelf);
        Assert.True(f.N("FootUp/指甲油").ActiveSelf);
        Assert.Equal(f.GM.NailPolishMat[0].Name, f.N("FootUp/指甲油").GetComponent<MeshRenderer>()!.SharedMaterial.Name);
    }

    [Fact]
    public void Asking_for_the_shown_side_does_nothing_and_the_toggle_comes_back()
    {
        using var f = new FootFixture();
        f.NewFoot(FootCare);
        f.Host.RunSeconds(1.2f);
        // 0 asks for the sole, which is already up. A single tick is enough to see that no
        // darkening began.
        f.GM.ShowFootUpOrBack(0);
        f.Host.Tick();
        Assert.False(f.Cam.Vignette.Enabled);
        f.GM.SwitchFootView();
        f.Host.RunSeconds(0.6f);
        Assert.True(f.GM.IsFootUpOrBack());
        Assert.False(f.N("足部护理").ActiveSelf); // a sole-side area is hidden with the sole
        f.GM.SwitchFootView();
        f.Host.RunSeconds(0.6f);
        Assert.False(f.GM.IsFootUpOrBack());
        Assert.True(f.N("足部护理").ActiveSelf);
        // An exact comparison: the return to the sole has to restore the stored spot, as a step
        // back and forth with float drift would fail here.
        Assert.Equal(FootFixture.Spot2, f.Cam.Transform.Position);
    }

    [Fact]
    public void The_top_side_keeps_the_camera_on_a_screen_less_than_twice_as_tall()
    {
        // 1920 / 1080 is about 1.78, below the factor of 2 at which the camera moves; the
        // fixture's default 540 by 1080 is exactly 2 and does move it.
        using var f = new FootFixture(width: 1080, height: 1920);
        f.NewFoot(DiseaseType.GrayNail);
        f.Host.RunSeconds(0.6f);
        Assert.True(f.N("FootUp").ActiveSelf);
        Assert.True(f.N("FootUp/打磨灰指甲").ActiveSelf);
        Assert.Equal(FootFixture.Spot2, f.Cam.Transform.Position);
    }
}
