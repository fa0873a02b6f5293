/*
 * Exercises button listeners, toggles and their groups, sliders, filled images, canvas group alpha
 * and generated sprites. Interaction tests build widgets on a UiFixture canvas, drive them with
 * pointer steps and record callbacks in a list, so the order and number of events are both
 * checked. Tests of fill geometry and sprites need no host: they create the objects directly and
 * inspect their triangles or pixels.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Click_listeners_are_added_removed_and_cleared()
    {
        using var ui = new UiFixture();
        var b = Ui.Button(ui.Root, "B", Anchor.Center, Vector2.Zero, new(200, 100));
        var log = new List<string>();
        Action a = () => log.Add("a");
        Action c = () => log.Add("c");
        b.OnClick.AddListener(a);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(c);
        b.OnClick.AddListener(a);
        ui.Click(b);
        // in order; a throwing listener is logged and the others still run
        Assert.Equal(["a", "c", "a"], log);
        Assert.True(Log.Contains("boom"));

        log.Clear();
        // One call removes one registration, and it is the later of the two: what remains is a,
        // the throwing listener, c. Removing the earlier one would log c before a.
        b.OnClick.RemoveListener(a);
        // A new lambda equals no registered delegate, so this must change nothing and must not
        // throw.
        b.OnClick.RemoveListener(() => log.Add("never added"));
        ui.Click(b);
        Assert.Equal(["a", "c"], log);

        log.Clear();
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(c);
        ui.Click(b);
        Assert.Equal(["c"], log);

        // a non-interactable button ignores clicks and Press alike
        log.Clear();
        b.Interactable = false;
        ui.Click(b);
        // Press is called directly here, without the pointer, so the button itself has to check
        // Interactable.
        b.Press();
        Assert.Empty(log);
    }

    [Fact]
    public void A_listener_may_replace_the_listeners_while_they_run()
    {
        using var ui = new UiFixture();
        var b = Ui.Button(ui.Root, "B", Anchor.Center, Vector2.Zero, new(200, 100));
        var log = new List<string>();
        // The first click must finish with the listeners it started with, so "second" still runs
        // after being removed and "next" waits. The second click then finds only "next".
        b.OnClick.AddListener(() => { log.Add("first"); b.OnClick.RemoveAllListeners(); b.OnClick.AddListener(() => log.Add("next")); });
        b.OnClick.AddListener(() => log.Add("second"));
        ui.Click(b);
        ui.Click(b);
        Assert.Equal(["first", "second", "next"], log);
    }

    /// <summary>
    /// Serves as a listener target on the same node as the button, so the test can tell whether a
    /// click reached the template's instance or the clone's.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Clicks;
        public void Hit() => Clicks++;
    }

    [Fact]
    public void A_cloned_button_has_its_own_listeners_pointing_into_the_clone()
    {
        using var ui = new UiFixture();
        var template = Node.CreateTemplate("Item");
        template.AddComponent<RectTransform>().SizeDelta = new(200, 100);
        template.AddComponent<Image>();
        var counter = template.AddComponent<Counter>();
        var button = template.AddComponent<Button>();
        // The delegate is bound to the template's own Counter. Cloning has to rebind it to the
        // Counter on the clone, or the clone's clicks would be counted on the template.
        button.OnClick.AddListener(counter.Hit);

        var clone = Node.Instantiate(template, ui.Root);
        var cb = clone.GetComponent<Button>()!;
        cb.OnClick.AddListener(() => { });
        // Still 1 after adding to the clone, which shows that the two buttons do not share a
        // listener list.
        Assert.Equal(1, button.OnClick.ListenerCount);

        ui.Click(cb);
        Assert.Equal(1, clone.GetComponent<Counter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void Toggles_flip_on_click_raise_changes_once_and_keep_one_on_in_a_group()
    {
        using var ui = new UiFixture();
        var t = Ui.Toggle(ui.Root, "T", Anchor.Center, Vector2.Zero, new(100, 100));
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        ui.Click(t);
        Assert.True(t.IsOn);
        Assert.True(t.Checkmark!.Enabled);
        t.IsOn = true; // no change, no event
        // The checkmark follows this silent change, but no event is raised.
        t.SetIsOnWithoutNotify(false);
        Assert.False(t.Checkmark.Enabled);
        ui.Click(t);
        t.IsOn = false;
        // The entries are the first click, the second click after the silent reset, and the direct
        // write of false.
        Assert.Equal([true, true, false], seen);

        var group = Ui.Node(ui.Root, "Group", Anchor.Center, Vector2.Zero, new(10, 10)).Node.AddComponent<ToggleGroup>();
        var a = Ui.Toggle(ui.Root, "A", Anchor.Center, new(-200, 0), new(100, 100), isOn: true);
        var b = Ui.Toggle(ui.Root, "B", Anchor.Center, new(200, 0), new(100, 100));
        // A is already on when it joins, so the group starts with one active toggle.
        a.Group = group; b.Group = group;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"A{v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"B{v}"));
        ui.Click(b);
        Assert.Equal(["AFalse", "BTrue"], changes); // the others turn off before the new one reports
        // the only one on stays on when clicked, unless switching off is allowed
        ui.Click(b);
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        ui.Click(b);
        Assert.False(b.IsOn);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void A_cloned_toggle_group_keeps_its_own_toggles()
    {
        using var ui = new UiFixture();
        var row = Ui.Node(ui.Root, "Row", Anchor.Center, Vector2.Zero, new(600, 200));
        var group = row.Node.AddComponent<ToggleGroup>();
        var a = Ui.Toggle(row.Node, "A", Anchor.Center, new(-200, 0), new(100, 100), isOn: true);
        var b = Ui.Toggle(row.Node, "B", Anchor.Center, new(200, 0), new(100, 100));
        a.Group = group; b.Group = group;

        var copy = Node.Instantiate(row.Node, ui.Root);
        // Moving the copy 500 units down clears the 200-unit-high original row, so the click below
        // can only land on the copy's toggle.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new(0, -500);
        var ca = copy.Find("A")!.GetComponent<Toggle>()!;
        var cb = copy.Find("B")!.GetComponent<Toggle>()!;
        Assert.Equal(2, copy.GetComponent<ToggleGroup>()!.Toggles.Count);
        ui.Click(cb);
        // Clicking the copy's B turns off the copy's A, while the original pair keeps its state. A
        // group still pointing at the original toggles would fail one of these two checks.
        Assert.Equal((false, true), (ca.IsOn, cb.IsOn));
        Assert.Equal((true, false), (a.IsOn, b.IsOn));
    }

    [Theory]
    [InlineData(0f, 10f, false, 4.3f, 4.3f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(2f, 4f, true, 0f, 2f)]
    public void Slider_values_are_clamped_to_the_range(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiFixture();
        var s = Ui.Slider(ui.Root, "S", Anchor.Center, Vector2.Zero, new(400, 40), min: min, max: max);
        // Set before Value so that the write is rounded: 4.6 becomes 5. With 2 to 4 as the range,
        // 0 is raised to 2, and NaN ends at the minimum.
        s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
        // the fill reaches the value's fraction of the track
        Assert.Equal(Mathf.InverseLerp(min, max, expected), s.FillRect!.AnchorMax.X, 4);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_tells_the_listeners()
    {
        using var ui = new UiFixture();
        var s = Ui.Slider(ui.Root, "S", Anchor.Center, Vector2.Zero, new(400, 40), max: 10f, value: 8f);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        // The value 8 no longer fits, so it drops to 5 and raises one event.
        s.MaxValue = 5f;
        Assert.Equal(5f, s.Value);
        Assert.Equal([5f], seen);
    }

    [Fact]
    public void Sliders_follow_the_pointer_while_dragged_and_interactable()
    {
        using var ui = new UiFixture();
        // 400 units = 200 px wide, centred: the track spans screen x 170…370
        var s = Ui.Slider(ui.Root, "S", Anchor.Center, Vector2.Zero, new(400, 40), handleColor: Color.White, max: 100f);
        s.WholeNumbers = true;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        // 220 is 50 px into the 200 px track, a quarter of the way, which gives 25 of 100.
        ui.Press(new(220, 540));
        Assert.Equal(25f, s.Value);
        // The slider is only 20 px high around y 540, so y 560 is outside it. The drag must
        // continue regardless, using x alone: 150 of 200 px gives 75.
        ui.Move(new(320, 560), true);
        Assert.Equal(75f, s.Value);
        ui.Move(new(500, 560), true); // past the end
        Assert.Equal(100f, s.Value);
        ui.Release(new(500, 560));
        ui.Move(new(170, 560), false); // hovering does nothing
        // Releasing at the same point adds no second 100, since the value did not change.
        Assert.Equal([25f, 75f, 100f], seen);
        // the handle sits at the value
        Assert.Equal(1f, s.HandleRect!.AnchorMin.X);

        s.Interactable = false;
        ui.Press(new(220, 540));
        ui.Release(new(220, 540));
        Assert.Equal(100f, s.Value);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var img = new Image { FillAmount = set };
        Assert.Equal(expected, img.FillAmount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, 0.7f)]
    public void Filled_shapes_cover_the_fill_fraction_of_the_rectangle(FillMethod method, int origin, float fill)
    {
        var img = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = fill };
        var tris = new List<Vector2>();
        img.BuildFillTriangles(tris);
        float area = 0f;
        // The list holds three consecutive points per triangle.
        for (int i = 0; i < tris.Count; i += 3)
        {
            var (a, b, c) = (tris[i], tris[i + 1], tris[i + 2]);
            // Half the cross product of two edges is the triangle's area, and Abs makes the
            // winding order irrelevant. The points lie in a unit square, so the summed area is
            // directly the filled fraction: a radial fill of 0.25 must add up to 0.25.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            Assert.All(new[] { a, b, c }, p => Assert.True(p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1));
        }
        Assert.Equal(fill, area, 2);
    }

    [Fact]
    public void A_horizontal_fill_grows_from_its_origin()
    {
        var tris = new List<Vector2>();
        // Origin 1 fills from the right edge, so a quarter fill spans x from 0.75 to 1.
        new Image { Type = ImageType.Filled, FillOrigin = 1, FillAmount = 0.25f }.BuildFillTriangles(tris);
        Assert.Equal(0.75f, tris.Min(p => p.X), 4);
        Assert.Equal(1f, tris.Max(p => p.X), 4);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_hierarchy_into_the_draw_list()
    {
        using var ui = new UiFixture();
        var outer = Ui.Fill(ui.Root, "Outer");
        var inner = Ui.Fill(outer.Node, "Inner");
        var img = Ui.Image(inner.Node, "Img", Anchor.Center, Vector2.Zero, new(10, 10), color: new Color(1, 0, 0, 0.8f));
        Ui.Group(outer.Node, 0.5f);
        Ui.Group(inner.Node, 0.5f);
        // The image's own 0.8 is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, img.EffectiveAlpha, 4);

        var items = new List<UiDrawItem>();
        Canvas.CollectDrawList(items);
        // The two fill nodes and their groups add no draw items of their own.
        var item = Assert.Single(items);
        Assert.Same(img, item.Graphic);
        Assert.Equal(0.2f, item.Color.A, 4);
        // The 540 px screen shows 1080 canvas units across, hence half a pixel per unit.
        Assert.Equal(0.5f, item.PixelsPerUnit, 4);
    }

    [Fact]
    public void Rounded_sprites_are_opaque_inside_and_clear_beyond_the_corners()
    {
        var s = UiSprites.RoundedRect(64, 32, 12);
        Assert.Equal(12f, s.CornerRadius);
        Assert.Equal((64f, 32f), (s.Width, s.Height));
        Assert.Equal(1f, s.Texture.GetPixel(32, 16).A);
        // On the left edge but midway up: with a radius of 12 in a height of 32, the edge is
        // straight from 12 to 20, so this pixel is opaque.
        Assert.Equal(1f, s.Texture.GetPixel(0, 16).A);
        Assert.Equal(0f, s.Texture.GetPixel(0, 0).A);
        Assert.Equal(0f, s.Texture.GetPixel(63, 31).A);
        var disc = UiSprites.Circle(40);
        // The disc's radius is 20 around (20, 20). Pixel (3, 3) is about 23 away and clear, while
        // (20, 1) is just inside the rim, so its alpha is compared to one decimal only.
        Assert.Equal(0f, disc.Texture.GetPixel(3, 3).A);
        Assert.Equal(1f, disc.Texture.GetPixel(20, 1).A, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => UiSprites.RoundedRect(0, 10, 2));
    }
}
