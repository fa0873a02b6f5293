/*
 * Drives tool unlocks, skin unlocks and the showcase shelf through the real salon scene, mixing
 * direct calls on the game manager with taps on named buttons. Every test builds its own
 * SalonScene, seeds progress keys through the constructor, and calls Load before it acts; a locked
 * skin list is written between those two steps, because Load is what reads it. Results are checked
 * twice where it matters, in the live objects and in ProgressStore. Shelf taps go through TapArea,
 * which depends on where the camera stands, so simulated seconds are run after camera moves.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Economy;

/// <summary>Tool unlocks and the showcase on the real salon: the unlock at a day's end, the skin order, picking a skin, booking an extras-only visit.</summary>
public class UnlockShowcaseTests
{
    public static TheoryData<int> Days => new() { 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>
    /// Covers the whole path of a new tool: the last cure of the day leaves a handler, the handler
    /// opens the panel, and the claim leads to the showcase. The later checks rely on the earlier
    /// steps having run in that order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Days))]
    public void The_end_of_days_one_to_seven_presents_the_new_tool_and_resets_the_fill(int day)
    {
        // The day's quota grows from 2 on day 1 to 5 on day 4 and stays 5 up to day 7. Seeding one
        // cured customer fewer makes the single cure below end the day.
        int need = Math.Min(day + 1, 5);
        using var s = new SalonScene(keys: new[]
        {
            ("Day", day), ("NeedToCurePeopleNumber", need), ("CuredPeopleNumber", need - 1), ("PeopleNumber", 3 * day),
            ("UnlockToolIndex", day - 1), ("UnlockToolFill", 70),
        }).Load();
        s.GM.CureOnePeople();
        // Ending the day only leaves the unlock waiting in this handler, so the test has to run it
        // itself. IsType also fails on null, which catches a day end that queued nothing.
        var unlock = Assert.IsType<Action>(s.GM.UnlockNewToolHandle);
        unlock();

        Assert.True(s.N("UnlockNewToolPanel").ActiveSelf);
        // The index was seeded as day - 1, so it must have moved by exactly one: on day 3 it goes
        // from 2 to 3.
        Assert.Equal(day, s.GM.UnlockToolIndex);
        var models = Node.FindByName("UnlockToolModels")!;
        // The models are named by tool index. Comparing the whole list of active names also
        // catches an earlier model left showing beside the new one.
        Assert.Equal(new[] { day.ToString() }, models.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        // Names in the skin table may hold a line break for the shelf label, while the card writes
        // them on one line.
        Assert.Equal(ShowcaseManager.SkinNames[day].A[0].Replace("\n", ""), s.TextAt("UnlockNewToolPanel/Card/NameText"));
        // The fill was seeded at 70 so that a reset is visible, and the default of -1 tells a
        // stored 0 from a key that is missing.
        Assert.Equal((0, 0), (s.GM.UnlockToolFill, ProgressStore.GetInt("UnlockToolFill", -1)));
        // sparkles round the turning model while the panel is open
        var sparkles = Node.FindByName("UnlockToolEffect")?.GetComponent<ParticleSystem>();
        Assert.True(sparkles is { IsEmitting: true }, "the unlock panel's sparkles do not play");

        // the claim flies to the showcase, where the new tool's lock shrinks away and its light comes on
        s.Host.RunSeconds(1f);
        Assert.True(sparkles.ParticleCount > 0, "the sparkles are on but none shows");
        s.Tap("UnlockNewToolPanel/ClaimButton");
        Assert.False(sparkles.IsEmitting);
        s.Host.RunSeconds(3f);
        var showcase = ShowcaseManager._ShowcaseManager!;
        Assert.False(s.N("UnlockNewToolPanel").ActiveSelf);
        Assert.True(s.N("ShowcasePanel").ActiveSelf);
        Assert.True(s.N("ShowcasePanel/BackToFinishButton").ActiveSelf);
        Assert.True(showcase.IsUnlocked(day));
        Assert.Equal(Vector3.One, showcase.ToolModels[day]!.LocalScale);
        Assert.True(showcase.Lights[day]!.ActiveSelf);
        // the camera rests at the half of the shelf where the new tool stands
        Assert.Equal(s.GM.CameraPos[day < 4 ? 3 : 4], s.Cam.Transform.Position);
        // the next tool stays locked
        if (day < 7) Assert.False(showcase.IsUnlocked(day + 1));
    }

    /// <summary>
    /// Each run adds 10 and stops at 100, so 95 ends at 100 and not 105. A full bar queues an
    /// unlock even at index 7, where no further tool is left, and a run that ends at 50 queues
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, false)]
    [InlineData(90, 3, 100, true)]
    [InlineData(95, 7, 100, true)]
    [InlineData(40, 7, 50, false)]
    public void The_second_panels_fill_run_counts_up_and_a_full_bar_queues_the_unlock_for_when_the_panel_is_left(int fill, int unlockIndex, int after, bool queued)
    {
        using var s = new SalonScene(keys: new[] { ("UnlockToolFill", fill), ("UnlockToolIndex", unlockIndex) }).Load();
        s.GM.ShowFinishPanel2(true);
        // The bar counts up over time, so the value, its stored copy and the text are read only
        // after the run has had time to end.
        s.Host.RunSeconds(2.5f);
        Assert.Equal((after, after), (s.GM.UnlockToolFill, ProgressStore.GetInt("UnlockToolFill", -1)));
        Assert.Equal(after + "%", s.TextAt("FinishPanel2/UnlockFillBG/FillText"));
        Assert.Equal(queued, s.GM.UnlockNewToolHandle != null);
        // the player can always leave: leaving closes the customer before any unlock panel opens
        Assert.Equal(new Vector3(1f, 1f, 0f), s.N("FinishPanel2/DoneButton").Transform.LocalScale);
        // The queued handler is never called in this test, so the unlock panel must still be
        // closed even when the bar is full.
        Assert.False(s.N("UnlockNewToolPanel").ActiveSelf);
    }

    public record Skins(string Case, string[] Locked, bool PanelOpens, string[] LockedAfter);

    public static TheoryData<Skins> SkinCases => new()
    {
        new("every skin owned", Array.Empty<string>(), PanelOpens: false, LockedAfter: Array.Empty<string>()),
        new("one skin left", new[] { "Tool7SkinA2" }, PanelOpens: true, LockedAfter: Array.Empty<string>()),
        new("two skins left", new[] { "Tool3SkinB1", "Tool4SkinA1" }, PanelOpens: true, LockedAfter: new[] { "Tool4SkinA1" }),
    };

    /// <summary>
    /// With the tool index past the last tool, the panel draws on the locked skin list instead.
    /// Claiming takes the first entry off and leaves the rest in order; an empty list must not open
    /// the panel at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkinCases))]
    public void With_every_tool_owned_an_unlock_presents_the_next_locked_skin_or_nothing(Skins c)
    {
        // the finish step stores 8 once the index is past the last tool, and start-up keeps it
        using var s = new SalonScene(keys: new[] { ("Day", 9), ("UnlockToolIndex", 8) });
        // The list has to be in the store before Load, which fills the showcase's own list from
        // it. Each name ends with a bar, and no names give an empty string.
        ProgressStore.SetString("LockedSkinName", string.Concat(c.Locked.Select(n => n + "|")));
        s.Load();
        Assert.Equal(8, s.GM.UnlockToolIndex);
        s.GM.SetUnlockNewToolPanel();
        Assert.Equal(c.PanelOpens, s.N("UnlockNewToolPanel").ActiveSelf);
        if (c.PanelOpens)
        {
            s.Host.RunSeconds(1f);
            s.Tap("UnlockNewToolPanel/ClaimButton");
            s.Host.RunSeconds(2f);
        }
        var showcase = ShowcaseManager._ShowcaseManager!;
        Assert.Equal(c.LockedAfter, showcase.LockedSkinName);
        Assert.Equal(string.Concat(c.LockedAfter.Select(n => n + "|")), ProgressStore.GetString("LockedSkinName"));
        // A skin name is its key plus one digit for the variant: "Tool7SkinA2" must have stored 2
        // under "Tool7SkinA".
        if (c.PanelOpens) Assert.Equal(c.Locked[0][^1] - '0', ProgressStore.GetInt(c.Locked[0][..^1], 0));
    }

    [Fact]
    public void Skins_unlock_in_the_fixed_order_and_each_is_stored_as_chosen()
    {
        using var s = new SalonScene().Load();
        var showcase = ShowcaseManager._ShowcaseManager!;
        // a fresh install stores the whole list at once
        Assert.Equal(string.Concat(ShowcaseManager.InitialLockedSkins.Select(n => n + "|")), ProgressStore.GetString("LockedSkinName"));
        var got = new List<string>();
        while (showcase.LockedSkinNameCount > 0)
        {
            // The next name is read first because GetLockedSkinName removes it from the head of
            // the list. That removal is also what lets this loop end.
            string next = showcase.LockedSkin0Name;
            string name = showcase.GetLockedSkinName();
            Assert.Equal(next, name);
            // The fifth character is the tool's number, which works because it is a single digit:
            // "Tool5SkinA2" gives 5.
            Assert.Equal(name[4] - '0', showcase.UnlockingSkinIndex);
            Assert.Equal(name[^1] - '0', ProgressStore.GetInt(name[..^1], 0));
            // The shortened list is compared with the store after each unlock and not just at the
            // end, so stopping at any point would leave both in step.
            Assert.Equal(string.Concat(showcase.LockedSkinName.Select(n => n + "|")), ProgressStore.GetString("LockedSkinName"));
            got.Add(name);
        }
        Assert.Equal(ShowcaseManager.InitialLockedSkins, got);
        // Taking from an empty list throws, so a caller has to check the count first.
        Assert.Throws<InvalidOperationException>(() => showcase.GetLockedSkinName());
        // a stored list reads back without its empty pieces
        Assert.Equal(new[] { "Tool4SkinA1", "Tool5SkinA2" }, ShowcaseManager.SplitLocked("Tool4SkinA1||Tool5SkinA2|"));
    }

    /// <summary>
    /// Position counts across both skin families: 0 to 2 are the A variants and 3 onwards the B
    /// variants, so 3 + 1 is variant 1 of B. Stored is the value expected afterwards, where 0 also
    /// covers a key that was never written.
    /// </summary>
    public record Pick(string Case, int Slot, int Position, string[] Locked, string Key, int Stored, bool Tip);

    /// <summary>
    /// The two refused picks differ: a locked skin leaves the choice alone and shows a tip, while a
    /// position the tool lacks does nothing visible. Tool 3 has only B variants 0 and 1, so
    /// position 5 would be a variant 2 that does not exist.
    /// </summary>
    public static TheoryData<Pick> Picks => new()
    {
        new("owned A skin", Slot: 0, Position: 2, Locked: new[] { "Tool0SkinA1" }, Key: "Tool0SkinA", Stored: 2, Tip: false),
        new("locked A skin", Slot: 0, Position: 1, Locked: new[] { "Tool0SkinA1" }, Key: "Tool0SkinA", Stored: 0, Tip: true),
        new("owned B skin", Slot: 3, Position: 3 + 1, Locked: Array.Empty<string>(), Key: "Tool3SkinB", Stored: 1, Tip: false),
        new("B skin in the shelf's other half", Slot: 2, Position: 3 + 2, Locked: Array.Empty<string>(), Key: "Tool2SkinB", Stored: 2, Tip: false),
        new("position the tool lacks", Slot: 3, Position: 5, Locked: Array.Empty<string>(), Key: "Tool3SkinB", Stored: 0, Tip: false),
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_skin_picked_on_the_shelf_is_stored_and_worn_by_the_held_tool(Pick c)
    {
        using var s = new SalonScene(keys: new[] { ("UnlockToolIndex", 3) });
        ProgressStore.SetString("LockedSkinName", string.Concat(c.Locked.Select(n => n + "|")));
        s.Load();
        s.Host.RunSeconds(0.5f);
        var showcase = ShowcaseManager._ShowcaseManager!;

        // a player's taps: the start panel's showcase button, the tool on the shelf, then the skin
        s.Tap("StartPanel/ToolButton");
        s.Host.RunSeconds(2f);
        Assert.True(s.N("ShowcasePanel").ActiveSelf);
        // The same touch areas serve twice. With the shelf open they choose a tool, and once that
        // tool's skins are open they choose a skin, so the order of the two taps decides what each
        // means.
        s.Tap(TapArea(showcase, c.Slot));
        Assert.True(showcase.IsOpenedSecondPanel);
        Assert.Equal(c.Slot, showcase.ButtonIndex);
        // positions right of the first four stand in the shelf's other half: the camera goes there
        if (c.Position >= 4)
        {
            s.Tap("ShowcasePanel/RightButton");
            s.Host.RunSeconds(1f);
        }
        s.Tap(TapArea(showcase, c.Position));

        Assert.Equal(c.Stored, ProgressStore.GetInt(c.Key, 0));
        Assert.Equal(c.Tip, s.GM.Node.Children.Any(n => n.Name.StartsWith("GameTipText") && n.GetComponent<Text>()?.Content == ShowcaseManager.LockedSkinTip));
        // the held tool wears the stored skin, and so does the shelf model once the skins close
        var type = c.Key.EndsWith('A') ? ShowcaseBuilder.SlotTools[c.Slot].A : ShowcaseBuilder.SlotTools[c.Slot].B!.Value;
        // The tool list can hold empty places, and the wanted tool may be inactive at the
        // showcase, so nulls are skipped and inactive children are searched too.
        var held = s.GM.Tools.Select(t => t?.GetComponentInChildren<ToolCtrl>(includeInactive: true)).First(t => t != null && t._ToolType == type)!;
        var worn = c.Stored switch { 1 => held.Skin_1, 2 => held.Skin_2, _ => held.Skin_0 };
        Assert.All(worn, n => Assert.True(n.ActiveSelf));
        s.Tap("ShowcasePanel/SecondPanelBackButton");
        Assert.False(showcase.IsOpenedSecondPanel);
        var part = c.Key.EndsWith('A') ? "SkinA_" : "SkinB_";
        // The shelf model's parts are named by family and variant, so a stored 1 for "Tool3SkinB"
        // must show "SkinB_1".
        Assert.True(showcase.ToolModels[c.Slot]!.Node.Find(part + c.Stored)!.ActiveSelf);
    }

    public record SkinView(string Case, int Slot, int[] Plinths, bool SecondHalf, int LockedPosition, string LockedLabel);

    /// <summary>
    /// Plinths follow the position numbering: three A skins fill 0 to 2, three B skins reach 5 and
    /// two B skins reach 4. The second half is needed only when a position of 4 or more is used.
    /// </summary>
    public static TheoryData<SkinView> SkinViews => new()
    {
        new("A skins only", 0, new[] { 0, 1, 2 }, SecondHalf: false, 1, "特级刮刀\n" + ShowcaseManager.LockedSkinWonBy),
        new("three B skins", 2, new[] { 0, 1, 2, 3, 4, 5 }, SecondHalf: true, 5, "专业香皂\n" + ShowcaseManager.LockedSkinWonBy),
        new("two B skins, a two-line name", 3, new[] { 0, 1, 2, 3, 4 }, SecondHalf: true, 4, "特级修脚剪\n" + ShowcaseManager.LockedSkinWonBy),
    };

    // a tool's skins, opened from the shelf's second half: the camera goes to the first, where the skins begin;
    // a plinth stands only under a skin, a locked skin says how it is won, and the side button leads to the
    // second half only where skins stand there; the way back brings every plinth and the side button back
    [Theory]
    [MemberData(nameof(SkinViews))]
    public void A_skin_view_shows_no_empty_plinth_and_names_how_a_locked_skin_is_won(SkinView c)
    {
        using var s = new SalonScene(keys: new[] { ("UnlockToolIndex", 3) }).Load();
        var showcase = ShowcaseManager._ShowcaseManager!;
        s.Tap("StartPanel/ToolButton");
        s.Host.RunSeconds(2f);
        s.Tap("ShowcasePanel/RightButton");
        s.Host.RunSeconds(1f);
        Assert.Equal(s.GM.CameraPos[4], s.Cam.Transform.Position);
        // Slots 0, 2 and 3 stand in the first half, out of view from here, so they cannot be
        // tapped. The slot is set by hand, before the call, because the call takes no argument to
        // say whose skins to open.
        showcase.ButtonIndex = c.Slot;
        showcase.OpedSecondPanel();
        s.Host.RunSeconds(1f);

        Assert.Equal(s.GM.CameraPos[3], s.Cam.Transform.Position);
        // The full set of eight is compared, so a plinth left standing under nothing fails just as
        // a missing one does.
        Assert.Equal(c.Plinths, Enumerable.Range(0, 8).Where(i => showcase.Plinths[i]!.ActiveSelf));
        Assert.All(c.Plinths, i => Assert.NotEqual("", showcase.UI_Texts[i]!.Content));
        Assert.Equal(c.LockedLabel, showcase.UI_Texts[c.LockedPosition]!.Content);
        Assert.Equal(ShowcaseManager.SkinNames[c.Slot].A[0], showcase.UI_Texts[0]!.Content);
        Assert.Equal(c.SecondHalf, s.N("ShowcasePanel/RightButton").ActiveSelf);
        Assert.False(s.N("ShowcasePanel/LeftButton").ActiveSelf);

        s.Tap("ShowcasePanel/SecondPanelBackButton");
        Assert.All(showcase.Plinths, p => Assert.True(p!.ActiveSelf));
        Assert.True(s.N("ShowcasePanel/RightButton").ActiveSelf);
    }

    // the buttons of the showcase's top row stand clear of its title on tall and on wide screens
    [Theory]
    [InlineData(540, 1080)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1200, 1600)]
    public void The_showcase_buttons_stand_clear_of_its_title(int width, int height)
    {
        using var s = new SalonScene(width, height).Load();
        s.N("ShowcasePanel").SetActive(true);
        s.N("ShowcasePanel/SecondPanelBackButton").SetActive(true);
        // One frame has to run after the panel and button are switched on, so that the layout is
        // current when the rectangles are read.
        s.Host.Run(1);
        var title = s.N("ShowcasePanel/TitleCard").GetComponent<RectTransform>()!.ScreenRect;
        foreach (var name in new[] { "SecondPanelBackButton", "BackToStartButton", "BackToFinishButton" })
        {
            var b = s.N("ShowcasePanel/" + name).GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles are apart when a gap separates them on at least one axis; edges that
            // just touch count as apart.
            bool apart = b.XMax <= title.XMin || b.XMin >= title.XMax || b.YMax <= title.YMin || b.YMin >= title.YMax;
            Assert.True(apart, $"{name} {b} crosses the title {title}");
            Assert.True(b.XMin >= 0f && b.XMax <= width, $"{name} {b} leaves the screen");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void An_extras_only_button_books_a_visit_for_its_step(int step)
    {
        using var s = new SalonScene(keys: new[] { ("Day", 2), ("PeopleNumber", 2) }).Load();
        s.Host.RunSeconds(0.5f);
        // Taken before the booking so it can be compared at the end: an extras-only visit must not
        // raise the count of regular customers, even once the foot has arrived.
        int people = ProgressStore.GetInt("PeopleNumber", 0);
        s.Tap("StartPanel/ToolButton");
        s.Host.RunSeconds(2f);
        s.Tap("ShowcasePanel/MoreSteps/MoreStepButton" + step);

        Assert.True(s.GM.OnlyMoreStep);
        Assert.Equal(step, s.GM.MoreStepIndex);
        Assert.False(s.N("ShowcasePanel").ActiveSelf);
        Assert.NotNull(s.GM.CtrlingPeople);
        // the customer lies down and the camera brings the foot with that step alone
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "the booked visit brought no foot");
        Assert.Equal(people, ProgressStore.GetInt("PeopleNumber", 0));
    }

    [Fact]
    public void The_extra_labels_name_the_extra_care_items_and_come_and_go_with_the_tool_names()
    {
        using var s = new SalonScene(keys: new[] { ("Day", 2) }).Load();
        s.Host.RunSeconds(0.5f);
        var showcase = ShowcaseManager._ShowcaseManager!;
        // There must be one label for each extra item, since the test goes on to check the labels
        // by their order.
        Assert.Equal(showcase.ExtraToolNumber, showcase.UI_Texts_2.Length);
        // the fish tank's label is the showcase's extra ninth name
        Assert.Equal(new[] { "鱼缸", "指甲油", "纹身贴", "香水" }, showcase.UI_Texts_2.Select(t => t?.Content));
        Assert.Equal("鱼缸", showcase.ToolNames[8]);

        s.Tap("StartPanel/ToolButton");
        s.Host.RunSeconds(2f);
        foreach (var t in showcase.UI_Texts_2)
        {
            Assert.True(t!.Node.ActiveInHierarchy && t.View!.Node.ActiveInHierarchy, $"label {t.Content} is not shown at the showcase");
            // each stands below its item, on the screen
            var p = s.Cam.WorldToScreenPoint(t.Transform.Position);
            // A positive depth means the point is in front of the camera. Without that check, a
            // label behind it could still project to coordinates inside the screen.
            Assert.True(p.Z > 0 && p.X > 0 && p.X < Screen.Width && p.Y > 0 && p.Y < Screen.Height, $"label {t.Content} is off the screen at {p}");
        }
        s.Tap("ShowcasePanel/BackToStartButton");
        s.Host.RunSeconds(0.5f);
        Assert.All(showcase.UI_Texts_2, t => Assert.False(t!.View!.Node.ActiveInHierarchy, $"label {t.Content} stays after the showcase"));
    }

    /// <summary>
    /// Follows both fish frame by frame for 720 ticks, 12 seconds at 60 a second, and checks three
    /// things: they stay between the walls, they face the way they swim, and they turn round at
    /// least twice.
    /// </summary>
    [Fact]
    public void The_showcase_fish_swim_the_tank_from_wall_to_wall_while_the_camera_is_there()
    {
        using var s = new SalonScene(keys: new[] { ("Day", 2) }).Load();
        s.Host.RunSeconds(0.5f);
        var fish = s.GM.ShowcaseFishs;
        Assert.Equal(2, fish.Length);
        Assert.Equal(new[] { true, false }, s.GM.ShowcaseFishsDirection);
        s.Tap("StartPanel/ToolButton");
        s.Host.RunSeconds(2f);

        var turns = new int[fish.Length];
        // The game changes this array in place, so a copy is needed. Holding the array itself
        // would make every comparison equal and no turn would be counted.
        var last = (bool[])s.GM.ShowcaseFishsDirection.Clone();
        // Positions are measured from the tank's middle, so each wall is half the width away.
        float limit = ShowcaseFishSwim.TankWidth / 2f;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            s.Host.Tick();
            for (int i = 0; i < fish.Length; i++)
            {
                float x = fish[i].Transform.LocalPosition.X;
                Assert.InRange(x, -limit, limit);
                if (s.GM.ShowcaseFishsDirection[i] != last[i]) turns[i]++;
                last[i] = s.GM.ShowcaseFishsDirection[i];
                // the head (−y) leads the way it swims
                var head = Vector3.Transform(-Vector3.UnitY, fish[i].Transform.LocalRotation);
                // A direction of true means towards +x. Multiplying by the matching sign makes the
                // product positive for either direction, as long as the head points that way.
                Assert.True(head.X * (last[i] ? 1f : -1f) > 0f, $"fish {i} swims backwards");
            }
        }
        Assert.All(turns, n => Assert.True(n >= 2, $"a fish turned {n} times in 12 s"));
    }

    /// <summary>
    /// Turns the centre of a touch area into a screen point, from the collider's local space to the
    /// world and then through the main camera. The result holds only for the camera's position at
    /// the time of the call, so let a camera move finish first and do not keep the point across
    /// one. The index is a shelf slot or a skin position, whichever the open view uses.
    /// </summary>
    private static Vector2 TapArea(ShowcaseManager showcase, int slot)
    {
        var box = showcase._Colliders[slot]!;
        var p = Camera.Main!.WorldToScreenPoint(Vector3.Transform(box.Center, box.Transform.LocalToWorld));
        return new Vector2(p.X, p.Y);
    }
}
