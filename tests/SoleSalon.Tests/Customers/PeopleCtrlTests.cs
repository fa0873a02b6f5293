/*
 * Follows a customer body from Init through walking in, lying down, standing up and leaving, using
 * the real template and simulated time. PeopleFixture supplies Spawn, Host, Template and the
 * recorded Sounds. PeopleCtrl mixes path movement, timers and animator triggers, so most tests run
 * the host to just past a known moment and then check position, state, sound or effect. MovePoss
 * holds the path points, and MoveSpeeds holds the seconds a leg takes, not a velocity.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Customers;

public class PeopleCtrlTests : PeopleFixture
{
    private const float Tol = 1e-3f;

    /// <summary>
    /// Accepts the state being blended into as well as the current one, since a cross-fade may
    /// still be running at the moment of the check.
    /// </summary>
    private static bool Heads(Animator a, string state) => a.CurrentStateName == state || a.NextStateName == state;

    private static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The index picks the body among the template's children, and the body decides which shoe and
    /// feet names are expected. A null for feet means that Model_Feet must stay null.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, "male_shoes", "male_feet")]
    [InlineData(1, true, false, "female_shoes", "female_feet")]
    [InlineData(2, false, false, "female_shoes", "female_feet")]
    [InlineData(4, false, true, "male_shoes", "male_feet")]
    [InlineData(3, false, false, "NewPeople_WomanShoes", null)]
    [InlineData(5, false, true, "NewPeople_ManShoes", null)]
    [InlineData(8, false, true, "male_shoes", null)] // a rig A body without an active feet mesh
    public void Init_dresses_each_rig(int index, bool vip, bool man, string shoes, string? feet)
    {
        // Colour 2 makes the expected skin People_Black, so feet that keep People_White stand out
        // in the loop below.
        var c = Spawn(index, color: 2);
        Assert.Same(c.Node.GetChild(index).Transform, c.Model);
        Assert.True(c.Model!.Node.ActiveSelf);
        Assert.Equal(vip, c.IsVip);
        Assert.Equal(man, c.ManOrWoman);
        Assert.Equal(shoes, c.Model_Shoes!.Name);
        Assert.Equal(feet, c.Model_Feet?.Name);
        Assert.Equal("HappyFace", c.HappyFace!.Name);
        Assert.False(c.HappyFace.ActiveSelf);
        Assert.NotNull(c._Anim);
        // every body mesh and the face wear the customer's skin; rig A's bare feet keep theirs
        foreach (var r in c.Model.Node.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            Assert.Equal(r.Name.EndsWith("_feet", StringComparison.Ordinal) ? "People_White" : "People_Black", r.SharedMaterial.Name);
        // placed directly: at point 0, facing the room
        Near(c.MovePoss[0], c.Transform.Position);
        Near(new Vector3(0f, 180f, 0f), c.Model.LocalEulerAngles, 0.01f);
    }

    [Theory]
    [InlineData(0, "People_White")]
    [InlineData(1, "People_Yellow")]
    [InlineData(2, "People_Black")]
    public void Skin_follows_the_people_colour(int color, string material)
    {
        var c = Spawn(3, color: color);
        Assert.Equal(material, c.Model!.Node.Find("ModelSkin")!.GetComponent<MeshRenderer>()!.SharedMaterial.Name);
    }

    [Fact]
    public void Template_holds_31_bodies_in_two_rigs_then_the_bubble()
    {
        Assert.Equal(PeopleBuilder.ModelCount + 1, Template.Children.Count);
        Assert.Equal("DialogBg", Template.GetChild(PeopleBuilder.ModelCount).Name);
        for (int i = 0; i < PeopleBuilder.ModelCount; i++)
        {
            var m = Template.GetChild(i);
            bool a = m.Find("male_shoes") != null || m.Find("female_shoes") != null;
            bool b = m.Find("ModelSkin") != null;
            // Exclusive or: a body with the parts of both rigs fails just as one with neither
            // does.
            Assert.True(a ^ b, $"body {i} is of exactly one rig");
        }
    }

    [Fact]
    public void An_index_on_the_bubble_takes_body_2()
    {
        var clone = Node.Instantiate(Template);
        // Moves the bubble onto index 4, so the requested child is not a body and Init has to fall
        // back to child 2.
        clone.Find("DialogBg")!.SetSiblingIndex(4);
        var c = clone.GetComponent<PeopleCtrl>()!;
        c.Init(4, false, true);
        Assert.Same(clone.GetChild(2).Transform, c.Model);
        Assert.False(clone.GetChild(4).ActiveSelf);
    }

    [Fact]
    public void Standing_walk_in_reaches_the_chair_at_the_path_duration_and_idles()
    {
        var c = Spawn(5, isStand: true, inPosition: false);
        var anim = c._Anim!;
        // Exactly one of the three walk variants may be switched on, whichever was drawn.
        Assert.Equal(1, new[] { "WalkOneFoot1", "WalkOneFoot2", "WalkOneFoot3" }.Count(anim.GetBool));
        float walk = c.MoveSpeeds[0];
        Host.RunSeconds(walk * 0.5f);
        // Halfway through the time the customer must still be clearly short of the target, which
        // rules out a jump straight to it.
        Assert.True(Vector3.Distance(c.MovePoss[0], c.Transform.Position) > 0.5f);
        Host.RunSeconds(walk * 0.5f);
        Near(c.MovePoss[0], c.Transform.Position);
        // Leaves time after arrival for the turn to face the room and the change to idle.
        Host.RunSeconds(0.6f);
        Near(new Vector3(0f, 180f, 0f), c.Model!.LocalEulerAngles, 0.01f);
        Assert.All(new[] { "WalkOneFoot1", "WalkOneFoot2", "WalkOneFoot3" }, b => Assert.False(anim.GetBool(b)));
        Assert.True(Heads(anim, "Idle"));
        Near(c.MovePoss[0], c.Transform.Position);
    }

    [Fact]
    public void Walk_in_to_lie_goes_on_to_the_chair()
    {
        var c = Spawn(4, isStand: false, inPosition: false);
        // The first leg, the half-second pause before lying down, and a small margin for frame
        // rounding.
        Host.RunSeconds(c.MoveSpeeds[0] + 0.5f + 0.05f);
        Assert.True(Heads(c._Anim!, "LayDown"));
        Host.RunSeconds(c.MoveSpeeds[1]);
        Near(c.MovePoss[1], c.Transform.Position);
    }

    [Fact]
    public void Lying_down_and_standing_up_drive_the_animator_and_the_path()
    {
        var c = Spawn(8);
        var anim = c._Anim!;
        c.StandToLay();
        Host.RunSeconds(c.MoveSpeeds[1]);
        Near(c.MovePoss[1], c.Transform.Position);
        Host.RunSeconds(0.5f);
        Assert.Equal("LayDown", anim.CurrentStateName);
        // A trigger resets itself once a transition consumes it, unlike the walk flags, which stay
        // set until cleared.
        Assert.False(anim.GetBool("LayDown")); // the trigger was used

        c.ChangeStandLay(false);
        Assert.False(c.Model_Shoes!.ActiveSelf);
        Assert.True(c.HappyFace!.ActiveSelf);

        c.ChangeStandLay(true);
        Assert.True(c.Model_Shoes.ActiveSelf);
        // The animator reacts to the trigger only when it is updated, so one frame has to pass.
        Host.Tick();
        Assert.True(Heads(anim, "StandUp"));
        Host.RunSeconds(c.MoveSpeeds[2]);
        Near(c.MovePoss[2], c.Transform.Position);
        // Arriving is not enough to celebrate: the body is at point 2, but its turn still has to
        // finish.
        Assert.Empty(Sounds);

        // the turn to point 2 takes 2.5 s, then the celebration and, 2.5 s later, the walk out
        Host.RunSeconds(2.5f - c.MoveSpeeds[2] + 0.05f);
        Assert.Single(Sounds);
        Assert.Contains(Sounds[0], new[] { "costumer_end_treatment_gan_gam_style_dance", "costumer_end_treatment_generic" });
        Assert.True(Node.FindByName("HappyEffect")!.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(HapticType.Failure, Haptics.Played[^1].Type);
        Host.RunSeconds(2.5f);
        Assert.True(anim.GetBool("Walk"));
        // The walk out ends with the customer destroying its own node, so nothing on it may be
        // used after this.
        Host.RunSeconds(2.1f);
        Assert.True(c.Node.IsDestroyed);
    }

    [Fact]
    public void Vip_celebrates_with_money_and_a_skipped_vip_leaves_sadly()
    {
        var vip = Spawn(0);
        var money = vip.Model!.Node.Find("hips/Root/Spine1/Spine2/Chest/Clavicle.R/Shoulder.R/Forearm.R/Hand.R/Middle.1.R/MoneyEffect")!
            .GetComponent<ParticleSystem>()!;
        // Sent straight to point 2 without lying down first, since the celebration depends only on
        // that leg. The 2.55 s below are the 2.5 s turn plus a margin.
        vip.MoveCtrl(2);
        Host.RunSeconds(2.55f);
        Assert.Equal(new[] { "vip_end_treatment" }, Sounds);
        Assert.True(Heads(vip._Anim!, "ThrowMoney"));
        Host.RunSeconds(0.4f);
        Assert.True(money.IsPlaying);
        Host.RunSeconds(0.8f);
        // Checks emission rather than playing, because particles already thrown may live on after
        // the effect is stopped.
        Assert.False(money.IsEmitting);

        // The list is shared by all customers in the test, so the first one's sound must go before
        // the exact comparison below.
        Sounds.Clear();
        var woman = Spawn(1);
        woman.SkipVip();
        Host.Tick();
        Assert.Equal(new[] { "user_didnt_press_RV_woman" }, Sounds);
        Assert.True(Heads(woman._Anim!, "SadWalk"));
        // A skipped VIP needs no celebration and is gone within 4.75 s.
        Host.RunSeconds(2.7f + 2.05f);
        Assert.True(woman.Node.IsDestroyed);
    }

    [Fact]
    public void Speak_shows_a_line_then_hides_when_the_first_timer_ends()
    {
        var c = Spawn(3);
        var bubble = c.txtDialog!.Node.Parent!;
        c.Speak(2f);
        Assert.True(c.objDialog!.ActiveSelf);
        Host.Tick();
        Assert.True(bubble.ActiveInHierarchy);
        Assert.Contains(c.txtDialog.Content, PeopleBuilder.DialogLines);

        Host.RunSeconds(1f);
        // A single line makes the random pick certain, so the new text proves that the second call
        // replaced the first.
        c.dialogContents = new[] { "只有一句" };
        c.Speak(2f);
        Assert.Equal("只有一句", c.txtDialog.Content);
        // About 2.05 s after the first call but only 1.05 s after the second: the earlier timer
        // still runs and closes the bubble for both.
        Host.RunSeconds(1.05f);
        Assert.False(c.objDialog.ActiveSelf);
        Assert.False(bubble.ActiveSelf);
    }

    /// <summary>
    /// Bodies from both rigs are tried, as their ankle bones have different paths.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(30)]
    public void Lying_feet_rest_at_the_treatment_spot(int index)
    {
        var c = Spawn(index);
        c.StandToLay();
        Host.RunSeconds(1.5f);
        var bones = PeopleLook.For(index).Rig == PeopleRig.A ? PeopleBones.A : PeopleBones.B;
        // the treated foot stands in for the body's own at about (−4.68, 1.75), its sole just beyond z = 0.05
        foreach (var path in new[] { bones.FootL, bones.FootR })
        {
            var ankle = c.Model!.Node.Find(path)!.Transform.Position;
            Assert.InRange(ankle.X, -4.85f, -4.5f);
            Assert.InRange(ankle.Y, 1.6f, 1.9f);
            Assert.InRange(ankle.Z, 0.05f, 0.35f);
        }
    }

    [Fact]
    public void Set_model_active_moves_the_body_aside_and_back()
    {
        var c = Spawn(6);
        c.StandToLay();
        Host.RunSeconds(1.5f);
        var lying = c.Model!.LocalPosition;
        c.SetModelActive(false);
        // The body is shifted and not deactivated, and its former place is kept in BeforeModelPos
        // for the way back.
        Assert.Equal(new Vector3(0f, 0f, 1f), c.Model.LocalPosition);
        Assert.Equal(lying, c.BeforeModelPos);
        // hiding it again keeps the place it lay, not the place out of view
        c.SetModelActive(false);
        Assert.Equal(lying, c.BeforeModelPos);
        c.SetModelActive(true);
        Assert.Equal(lying, c.Model.LocalPosition);
    }

    [Fact]
    public void Skinned_body_follows_its_bones()
    {
        var c = Spawn(2);
        Host.Tick();
        var legs = c.Model!.Node.Find("female_legs")!.GetComponent<MeshRenderer>()!.Mesh!;
        // Taken before lying down, because the same mesh object is rewritten as the bones move.
        float standingTop = legs.Bounds.Max.Z;
        c.StandToLay();
        Host.RunSeconds(1.5f);
        // lying back, the legs reach forwards (+z in the body's space)
        Assert.True(legs.Bounds.Max.Z > standingTop + 0.5f, $"{standingTop} -> {legs.Bounds.Max.Z}");
        // Each customer must deform a mesh of its own; writing to the template's would bend every
        // later clone.
        Assert.NotSame(Template.GetChild(2).Find("female_legs")!.GetComponent<MeshRenderer>()!.Mesh, legs);
        // lying still, the mesh is not rewritten
        int version = legs.Version;
        Host.RunSeconds(0.5f);
        Assert.Equal(version, legs.Version);
    }
}
