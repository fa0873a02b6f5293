/*
 * Exercises the helpers GameManager uses during treatment: hint circles laid over nail pieces, the
 * turning single circle, and the tool's particle effect. Every test starts from AtTheFoot, which
 * puts the camera where the foot is seen and opens the game panel. Results are read from the live
 * nodes after the host has ticked.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Core;

/// <summary>The treatment flow's hint circles and work effect on the real game panel.</summary>
public class TreatmentFlowTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it. The camera pose is set by hand,
    /// which skips the customer's walk-in.
    /// </summary>
    private static SalonScene AtTheFoot()
    {
        var s = new SalonScene().Load();
        s.Cam.Transform.Position = s.GM.CameraPos[2];
        s.Cam.Transform.EulerAngles = s.GM.CameraRot[2];
        s.N("GamePanel").SetActive(true);
        return s;
    }

    [Fact]
    public void The_gray_nail_gets_five_hint_circles_over_its_pieces_and_they_all_go_at_once()
    {
        using var s = AtTheFoot();
        var pieces = new Node("Pieces");
        // The pieces rise along a slanted line, so each has its own screen point and a circle on
        // the wrong piece would miss by more than the one pixel allowed.
        for (int i = 0; i < 5; i++) new Node(i.ToString(), pieces).Transform.Position = new Vector3(-4.74f + 0.025f * i, 1.72f + 0.01f * i, 0.05f);

        s.GM.ShowGreyNailTipCircles(pieces);
        s.Host.Tick();

        // Copied, because HideTipCircles empties the list and the destroyed circles are still
        // inspected afterwards.
        var circles = s.GM.listTipCircles.ToList();
        Assert.Equal(new[] { 0.6f, 0.4f, 0.35f, 0.35f, 0.25f }, circles.Select(c => c.Transform.LocalScale.X));
        for (int i = 0; i < 5; i++)
        {
            Assert.True(circles[i].ActiveInHierarchy);
            Assert.Same(s.GM.TipCircle.Parent, circles[i].Parent);
            var want = s.Cam.WorldToScreenPoint(pieces.GetChild(i).Transform.Position);
            var at = circles[i].GetComponent<RectTransform>()!.ScreenCenter;
            Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), at) < 1f, $"circle {i} at {at}, piece at {want}");
        }
        // The circles are separate nodes beside TipCircle, which itself stays hidden.
        Assert.False(s.GM.TipCircle.ActiveSelf);

        s.GM.HideTipCircles();
        Assert.Empty(s.GM.listTipCircles);
        Assert.All(circles, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void The_hint_circle_turns_35_degrees_a_second_while_it_shows_and_rests_while_hidden()
    {
        using var s = AtTheFoot();
        var circle = s.GM.TipCircle.Transform;
        s.GM.TipCircle.SetActive(true);
        float start = circle.LocalEulerAngles.Z;
        s.Host.RunSeconds(1f);
        // DeltaAngle keeps the difference right if the turn passes 360°.
        Assert.Equal(35f, Mathf.DeltaAngle(start, circle.LocalEulerAngles.Z), 0.5f);

        s.GM.HideTipCircle();
        float resting = circle.LocalEulerAngles.Z;
        s.Host.RunSeconds(0.5f);
        Assert.Equal(resting, circle.LocalEulerAngles.Z);
    }

    [Fact]
    public void The_work_effect_starts_only_while_it_is_shown()
    {
        using var s = AtTheFoot();
        // With no effect set the call must simply return.
        s.GM.DieSkinFallEffect = null;
        s.GM.CheckPlayDieSkinFallEffect(); // no tool effect: nothing to start

        var dust = new Node("DieSkinFallEffect").AddComponent<ParticleSystem>();
        dust.Node.SetActive(false);
        s.GM.DieSkinFallEffect = dust;
        s.GM.CheckPlayDieSkinFallEffect();
        // The call on a hidden effect is dropped and not remembered; it takes another call after
        // activation to start it.
        Assert.False(dust.IsPlaying);

        dust.Node.SetActive(true);
        s.GM.CheckPlayDieSkinFallEffect();
        Assert.True(dust.IsPlaying);
    }
}
