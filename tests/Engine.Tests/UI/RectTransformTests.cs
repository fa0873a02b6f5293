using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchored position, size delta → rectangle in canvas units (bottom-left
    // origin); H stands for the canvas height, which follows the screen's aspect
    public static TheoryData<int, int, float[], float[]> Layouts()
    {
        var d = new TheoryData<int, int, float[], float[]>();
        foreach (var (w, h) in new[] { (540, 1080), (1080, 2340) })
        {
            // centred
            d.Add(w, h, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [440, -50, 200, 100]);
            // top-left corner, pivot on that corner
            d.Add(w, h, [0, 1, 0, 1, 0, 1, 20, -30, 100, 50], [20, -80, 100, 50]);
            // stretched with 20-unit insets
            d.Add(w, h, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], [20, 20, 1040, -40]);
            // bottom strip
            d.Add(w, h, [0, 0, 1, 0, 0.5f, 0, 0, 10, 0, 120], [0, 10, 1080, 120]);
            // right edge, pivot on the right
            d.Add(w, h, [1, 0.5f, 1, 0.5f, 1, 0.5f, -10, 0, 100, 100], [970, -50, 100, 100]);
            // centre anchor with an off-centre pivot: the pivot lands on the anchor
            d.Add(w, h, [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 100], [540, 0, 100, 100]);
        }
        return d;
    }

    // y of the expected rect: offsets relative to the canvas's centre line for centred rows, from the top
    // for top rows, and the height of a stretched row is relative to H
    private static Rect Expected(float[] r, float[] a, float canvasH)
    {
        float y = r[1], hgt = r[3];
        float anchorY = (a[1] + a[3]) * 0.5f;
        if (a[1] == 0 && a[3] == 1) hgt += canvasH;
        else if (anchorY == 1) y += canvasH;
        else if (anchorY == 0.5f) y += canvasH * 0.5f;
        return new Rect(r[0], y, r[2], hgt);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangles_follow_anchors_and_pivots_at_both_screen_sizes(int w, int h, float[] a, float[] r)
    {
        using var ui = new UiFixture(w, h);
        var rt = Ui.Node(ui.Root, "n", new Anchor(new(a[0], a[1]), new(a[2], a[3]), new(a[4], a[5])), new(a[6], a[7]), new(a[8], a[9]));
        float canvasH = 1080f * h / w;
        Assert.Equal(canvasH, ui.Canvas.Size.Y, 3);

        var want = Expected(r, a, canvasH);
        AssertRect(want, rt.CanvasRect);

        float k = w / 1080f;
        AssertRect(new Rect(want.X * k, want.Y * k, want.Width * k, want.Height * k), rt.ScreenRect);

        // the Transform holds the pivot relative to the canvas centre
        var pivotPt = want.PointAt(new(a[4], a[5]));
        Assert.Equal(pivotPt.X - 540f, rt.Transform.LocalPosition.X, 2);
        Assert.Equal(pivotPt.Y - canvasH / 2f, rt.Transform.LocalPosition.Y, 2);
        // and its world position is the pivot in screen pixels
        Assert.Equal(pivotPt.X * k, rt.Transform.Position.X, 2);
        Assert.Equal(pivotPt.Y * k, rt.Transform.Position.Y, 2);
    }

    private static void AssertRect(Rect want, Rect got)
    {
        Assert.Equal(want.X, got.X, 2);
        Assert.Equal(want.Y, got.Y, 2);
        Assert.Equal(want.Width, got.Width, 2);
        Assert.Equal(want.Height, got.Height, 2);
    }

    [Fact]
    public void Children_are_placed_in_their_parents_rectangle()
    {
        using var ui = new UiFixture();
        // a 400 × 300 panel whose pivot is its bottom-left corner, at canvas (100, 200)
        var panel = Ui.Node(ui.Root, "Panel", Anchor.BottomLeft, new(100, 200), new(400, 300));
        var child = Ui.Node(panel.Node, "Child", Anchor.TopRight, new(-10, -10), new(50, 50));
        AssertRect(new Rect(440, 440, 50, 50), child.CanvasRect);
        // local position is relative to the parent's pivot: its top-right corner minus 10 is (390, 290)
        Assert.Equal(new Vector3(390, 290, 0), child.Transform.LocalPosition);

        // growing the parent moves a child anchored to its top-right corner along
        panel.SizeDelta = new(500, 400);
        AssertRect(new Rect(540, 540, 50, 50), child.CanvasRect);
    }

    [Fact]
    public void Transform_moves_and_scales_show_in_the_drawn_rectangle_and_the_anchored_position()
    {
        using var ui = new UiFixture();
        var panel = Ui.Node(ui.Root, "Panel", Anchor.Center, Vector2.Zero, new(400, 400));
        var button = Ui.Node(panel.Node, "Button", Anchor.Center, new(100, 0), new(100, 50));

        // a local move (as a tween does it) is adopted as the anchored position
        button.Transform.LocalPosition = new Vector3(-50, 20, 0);
        Assert.Equal(new Vector2(-50, 20), button.AnchoredPosition);
        AssertRect(new Rect(540 - 50 - 50, 1080 + 20 - 25, 100, 50), button.CanvasRect);

        // a pop-in scale about the pivot, and a parent's scale, both shrink the drawn rectangle
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new Rect(540 - 50 - 25, 1080 + 20 - 12.5f, 50, 25), button.CanvasRect);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new Rect(540 - 25 - 12.5f, 1080 + 10 - 6.25f, 25, 12.5f), button.CanvasRect);
        // the layout size itself is unscaled
        Assert.Equal(new Vector2(100, 50), button.Size);

        // a world-position write lands the pivot on that screen point
        panel.Transform.LocalScale = Vector3.One;
        button.Transform.Position = new Vector3(100, 100, 0);
        Assert.Equal(new Vector2(100, 100) * 2f, button.CanvasRect.Center);
    }

    [Fact]
    public void A_top_anchored_node_stays_at_the_top_when_the_screen_grows_taller()
    {
        using var ui = new UiFixture(540, 1080);
        var bar = Ui.Node(ui.Root, "Bar", Anchor.StretchTop, new(0, -20), new(0, 100));
        Assert.Equal(2160f - 20f, bar.CanvasRect.YMax, 2);
        Screen.SetSize(540, 1170);
        ui.Host.Tick();
        Assert.Equal(2340f - 20f, bar.CanvasRect.YMax, 2);
        Assert.Equal(new Vector2(0, -20), bar.AnchoredPosition);
    }

    [Fact]
    public void Native_size_comes_from_the_sprite_and_collapses_the_anchors()
    {
        using var ui = new UiFixture();
        var img = Ui.Image(ui.Root, "Icon", Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiSprites.RoundedRect(120, 80, 10));
        img.SetNativeSize();
        Assert.Equal(img.RectTransform.AnchorMin, img.RectTransform.AnchorMax);
        Assert.Equal(new Vector2(120, 80), img.RectTransform.Size);
    }

    [Fact]
    public void A_cloned_panel_keeps_its_layout_under_a_new_parent()
    {
        using var ui = new UiFixture();
        var template = Node.CreateTemplate("Item");
        var rt = template.AddComponent<RectTransform>();
        rt.SetAnchor(Anchor.TopLeft);
        rt.SizeDelta = new(100, 40);
        rt.AnchoredPosition = new(10, -10);
        var list = Ui.Node(ui.Root, "List", Anchor.Center, Vector2.Zero, new(600, 400));

        var clone = Node.Instantiate(template, list.Node).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(10, -10), clone.AnchoredPosition);
        AssertRect(new Rect(540 - 300 + 10, 1080 + 200 - 10 - 40, 100, 40), clone.CanvasRect);
    }

    [Fact]
    public void A_layout_group_lines_up_its_active_children()
    {
        using var ui = new UiFixture();
        var row = Ui.Node(ui.Root, "Row", Anchor.BottomLeft, Vector2.Zero, new(500, 100));
        var group = row.Node.AddComponent<LayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.MiddleLeft;
        group.Padding = new Vector4(20, 0, 0, 0);
        var a = Ui.Node(row.Node, "A", Anchor.Center, Vector2.Zero, new(100, 40));
        var b = Ui.Node(row.Node, "B", Anchor.Center, Vector2.Zero, new(50, 60));
        var c = Ui.Node(row.Node, "C", Anchor.Center, Vector2.Zero, new(70, 20));
        b.Node.SetActive(false);
        ui.Host.Tick();
        AssertRect(new Rect(20, 30, 100, 40), a.CanvasRect);
        AssertRect(new Rect(130, 40, 70, 20), c.CanvasRect);

        // centred column: the hidden child comes back and takes its place
        b.Node.SetActive(true);
        group.Vertical = true;
        group.ChildAlignment = TextAnchor.UpperCenter;
        group.Padding = Vector4.Zero;
        row.SizeDelta = new(500, 400);
        ui.Host.Tick();
        AssertRect(new Rect(200, 360, 100, 40), a.CanvasRect);
        AssertRect(new Rect(225, 290, 50, 60), b.CanvasRect);
        AssertRect(new Rect(215, 260, 70, 20), c.CanvasRect);
    }
}
