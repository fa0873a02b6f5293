using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.UI;

public class PointerTests
{
    // screen centre of a 540 × 1080 screen; canvas (540, 1080)
    private static readonly Vector2 Centre = new(270, 540);

    private static Button CentredButton(Node parent, string name, List<string> log, Vector2? size = null)
        => Ui.Button(parent, name, Anchor.Center, Vector2.Zero, size ?? new(300, 300), onClick: () => log.Add(name));

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var below = CentredButton(ui.Root, "Below", log);
        var above = CentredButton(ui.Root, "Above", log);
        ui.Click(Centre);
        Assert.Equal(["Above"], log);

        // a child draws over its parent
        var child = CentredButton(below.Node, "Child", log, new(100, 100));
        below.Transform.SetAsLastSibling();
        log.Clear();
        ui.Click(Centre);
        Assert.Equal(["Child"], log);

        // a canvas with a higher sort order is on top whatever the creation order
        var top = Ui.Canvas("Top", sortOrder: 5);
        var low = Ui.Canvas("Low", sortOrder: -1);
        CentredButton(top.Node, "OnTop", log);
        CentredButton(low.Node, "OnLow", log);
        log.Clear();
        ui.Click(Centre);
        Assert.Equal(["OnTop"], log);
    }

    public enum Blocker { NotInteractable, GroupNotInteractable, GroupNotBlocking, NotRaycastTarget, Inactive, Transparent }

    // who gets a click on a button lying on top of another one: the top one, the one below, or nobody (a
    // disabled element is still there: it swallows the press, as in mainstream engines)
    [Theory]
    [InlineData(Blocker.NotInteractable, "")]
    [InlineData(Blocker.GroupNotInteractable, "")]
    [InlineData(Blocker.GroupNotBlocking, "Below")]
    [InlineData(Blocker.NotRaycastTarget, "Below")]
    [InlineData(Blocker.Inactive, "Below")]
    [InlineData(Blocker.Transparent, "Top")]
    public void Elements_on_top_pass_presses_only_when_they_do_not_take_them(Blocker kind, string clicked)
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        CentredButton(ui.Root, "Below", log);
        var panel = Ui.Fill(ui.Root, "Panel");
        var top = CentredButton(panel.Node, "Top", log);
        switch (kind)
        {
            case Blocker.NotInteractable: top.Interactable = false; break;
            case Blocker.GroupNotInteractable: Ui.Group(panel.Node).Interactable = false; break;
            case Blocker.GroupNotBlocking: Ui.Group(panel.Node).BlocksRaycasts = false; break;
            case Blocker.NotRaycastTarget: top.TargetGraphic!.RaycastTarget = false; break;
            case Blocker.Inactive: panel.Node.SetActive(false); break;
            case Blocker.Transparent: Ui.Group(panel.Node, alpha: 0f); break;
        }
        ui.Click(Centre);
        Assert.Equal(clicked == "" ? Array.Empty<string>() : [clicked], log);
        // a press swallowed by the canvas never reaches the scene either
        ui.Press(Centre);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Canvas.IsPointerOverUI);
    }

    [Fact]
    public void A_press_on_the_canvas_does_not_reach_the_scene_until_released()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        CentredButton(ui.Root, "B", log);
        // a full-screen decorative background lets presses through
        Ui.Image(ui.Root, "Backdrop", Anchor.Stretch, Vector2.Zero, Vector2.Zero, raycastTarget: false).Transform.SetAsFirstSibling();

        var sceneSaw = new List<string>();
        void Sample(string step)
        {
            if (Input.GetMouseButtonDown(0)) sceneSaw.Add(step + ":down");
            if (Input.GetMouseButton(0)) sceneSaw.Add(step + ":held");
            if (Input.GetMouseButtonUp(0)) sceneSaw.Add(step + ":up");
            if (Input.TouchCount > 0) sceneSaw.Add(step + ":touch");
            if (Input.GetAxis("Mouse X") != 0f) sceneSaw.Add(step + ":axis");
        }

        ui.Press(Centre); Sample("press");
        ui.Move(Centre + new Vector2(400, 0), true); Sample("drag off the button");
        ui.Release(Centre + new Vector2(400, 0)); Sample("release");
        Assert.Empty(sceneSaw);
        Assert.Empty(log);

        // the same gesture starting outside the canvas's targets is the scene's
        ui.Move(new(30, 30), false);
        ui.Press(new(30, 30)); Sample("press");
        ui.Move(new(60, 30), true); Sample("drag");
        ui.Release(new(60, 30)); Sample("release");
        Assert.Equal(["press:down", "press:held", "press:touch", "drag:held", "drag:touch", "drag:axis", "release:up", "release:touch"], sceneSaw);
        Assert.False(Canvas.IsPointerOverUI);
    }

    [Fact]
    public void Without_a_press_the_pointer_is_over_the_canvas_only_where_a_target_is()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var b = CentredButton(ui.Root, "B", log);
        ui.Move(Centre, false);
        Assert.True(Canvas.IsPointerOverUI);
        ui.Move(new(30, 30), false);
        Assert.False(Canvas.IsPointerOverUI);
        // the answer is that of the frame's layout: a button that moved under the still pointer is found
        b.RectTransform.AnchoredPosition = new Vector2(-480f, -1020f);
        ui.Move(new(30, 30), false);
        Assert.True(Canvas.IsPointerOverUI);
        Assert.Empty(log);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_button()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var a = Ui.Button(ui.Root, "A", Anchor.Center, new(-200, 0), new(200, 200), onClick: () => log.Add("A"));
        var b = Ui.Button(ui.Root, "B", Anchor.Center, new(200, 0), new(200, 200), onClick: () => log.Add("B"));
        var pa = a.RectTransform.ScreenCenter;
        var pb = b.RectTransform.ScreenCenter;

        // pressed on A, released on B: neither
        ui.Press(pa); ui.Move(pb, true); ui.Release(pb);
        Assert.Empty(log);

        // pressed on A, wandered off and back, released on A: A; the tint shows only while over it
        ui.Press(pa);
        Assert.True(a.IsPressed);
        Assert.NotEqual(Color.White, a.CurrentTint);
        ui.Move(pb, true);
        Assert.False(a.IsPressed);
        ui.Move(pa, true);
        ui.Release(pa);
        Assert.Equal(["A"], log);
        Assert.Equal(Color.White, a.CurrentTint);

        // a press that began on the scene and is released over a button is no click
        log.Clear();
        ui.Press(new(10, 10)); ui.Move(pa, true); ui.Release(pa);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]  // a flat panel scaled in x and y alone, z put to 0
    public void Presses_follow_a_popped_in_scale(float z)
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var b = CentredButton(ui.Root, "B", log, new(400, 400));
        b.Transform.LocalScale = new Vector3(0.25f, 0.25f, z);
        ui.Click(Centre + new Vector2(80, 0)); // inside the layout rect (±100 px) but outside the drawn one (±25 px)
        Assert.Empty(log);
        ui.Click(Centre + new Vector2(20, 0));
        Assert.Equal(["B"], log);
    }

    [Fact]
    public void Masks_clip_presses_to_their_rectangle()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var window = Ui.Image(ui.Root, "Mask", Anchor.Center, Vector2.Zero, new(200, 200), raycastTarget: false);
        window.Node.AddComponent<Mask>();
        CentredButton(window.Node, "Inside", log, new(600, 600));
        ui.Click(Centre + new Vector2(120, 0)); // on the button, outside the mask (±50 px)
        Assert.Empty(log);
        ui.Click(Centre + new Vector2(40, 0));
        Assert.Equal(["Inside"], log);
    }
}
