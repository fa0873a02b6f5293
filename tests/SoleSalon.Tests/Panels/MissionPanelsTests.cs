/*
 * Drives the mission cards and the tool bar in a loaded salon and checks that cards, buttons, tool
 * in hand and foot side stay in step. Most tests start from Treating, which puts a foot with
 * chosen conditions into the controller and fills both panels. Work is then reported at one of
 * three depths: Finish calls the controller directly, FinishOneStep goes through the foot, and
 * Work changes the condition's own areas so that the foot has to notice. After that the host runs
 * for a while, since cards leave and return over time, and the tests read sprites, texts and
 * flags.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Panels;

/// <summary>The mission cards and the tool bar of the real game panel, driven as the foot and the player drive them.</summary>
public class MissionPanelsTests
{
    // the real salon with a foot of these conditions, the game panel up and the panels filled for it
    private static SalonScene Treating(params DiseaseType[] conditions)
    {
        // The loaded scene is returned to the caller, who owns it and disposes it with using.
        var s = new SalonScene().Load();
        var foot = Node.Instantiate(s.GM.FootTemplate).GetComponent<Foot>()!;
        foot.Node.Name = "Foot";
        s.GM._Foot = foot;
        // The first condition is passed on its own and the rest as a list, or null when there is
        // just one. Treating(Fungus, NailInflammation) passes Fungus and a list of one; at least
        // one condition is required, as conditions[0] is read.
        foot.Init(conditions[0], conditions.Length > 1 ? conditions.Skip(1).ToList() : null, true);
        Assert.True(s.Host.RunUntil(() => s.N("GamePanel").ActiveInHierarchy, 300), "the game panel never came up");
        // Cards follow the order of the controller's list, so card 0 belongs to the first
        // condition given; the tests index the cards on that basis.
        s.GM.ShowMission(s.GM.CurListDiseaseType.ToArray());
        // Gives the entry clip started by ShowMission time to play. A test that needs the clip
        // still running calls ShowMission again and skips this wait.
        s.Host.RunSeconds(0.6f);
        return s;
    }

    /// <summary>
    /// Hidden cards stay in this list, so an index keeps pointing to the same card after it has
    /// left the screen.
    /// </summary>
    private static IReadOnlyList<MissionItem> Cards(SalonScene s) => s.GM.missionTip!.Items;
    /// <summary>
    /// Drops the surplus buttons hidden for a smaller foot. A button whose work is done stays
    /// active with IsUsing false, so it is still found here.
    /// </summary>
    private static List<MissionToolItem> Buttons(SalonScene s) => s.GM.missionTool!.Items.Where(b => b.Node.ActiveSelf).ToList();
    /// <summary>
    /// Single makes this a check as well: it throws if the tool has no visible button, or has two.
    /// </summary>
    private static MissionToolItem Button(SalonScene s, ToolType tool) => Buttons(s).Single(b => b.ToolType == tool);
    private static Sprite Sprite(string name) => GameResources.Load<Sprite>(name)!;
    /// <summary>
    /// The highlight is read from the background sprite, not from a flag, so it tests what is
    /// drawn. It needs the loaded sprite to compare equal to the one the card was given.
    /// </summary>
    private static bool Highlighted(MissionItem card) => card._imgBg.Sprite == Sprite("OrangeTips");
    private static bool Picked(MissionToolItem b) => b._imgBg.Sprite == Sprite("Select");
    /// <summary>
    /// Taps the middle of the button on the screen instead of calling its handler, so layout and
    /// hit testing are part of what is tested.
    /// </summary>
    private static void TapButton(SalonScene s, ToolType tool) => s.Tap(Button(s, tool).GetComponent<RectTransform>()!.ScreenCenter);

    /// <summary>
    /// Reports a step straight to the controller, with no tool in hand and without the foot, for
    /// tests that look at the panels alone.
    /// </summary>
    private static void Finish(SalonScene s, DiseaseType d, ToolType tool)
    {
        s.GM.FinishMission(d, tool);
        s.Host.RunSeconds(1f); // the card has left and come back
    }

    public static TheoryData<DiseaseType, string[]> Steps => new()
    {
        { NailInflammation, new[] { "剪开\n指甲", "移除\n指甲", "喷洒\n药剂" } },
        { CrackedHeel, new[] { "刮去\n死皮", "打磨\n脚底" } },
        // one tool and two texts: the card shows the first text and goes at the first finish
        { FootCare, new[] { "涂抹\n脚底" } },
    };

    [Theory, MemberData(nameof(Steps))]
    public void A_card_shows_its_steps_one_by_one_and_goes_after_the_last_step_with_a_picture(DiseaseType condition, string[] texts)
    {
        using var s = Treating(condition);
        var card = Cards(s)[0];
        var tools = s.GM.GetToolTypes(condition)!;
        for (int k = 0; k < texts.Length; k++)
        {
            Assert.True(card.Node.ActiveSelf && card.IsUsing, $"step {k + 1}");
            Assert.Equal(texts[k], card._txtContent.Content);
            Assert.Equal(k + 1, card.CurStep);
            // The index is held at the last tool, so a row with more texts than tools would report
            // its last tool again.
            Finish(s, condition, tools[Math.Min(k, tools.Count - 1)]);
        }
        Assert.False(card.Node.ActiveSelf);
        Assert.False(card.IsUsing);
    }

    [Fact]
    public void A_pick_highlights_every_card_whose_condition_uses_the_tool_and_none_clears_them()
    {
        using var s = Treating(Fungus, NailInflammation);
        var (fungus, nail) = (Cards(s)[0], Cards(s)[1]);
        Assert.Equal(new[] { "涂抹\n肥皂", "剪开\n指甲" }, new[] { fungus._txtContent.Content, nail._txtContent.Content });

        // The rinser comes twice to show that SelectMission does not toggle: a repeated pick keeps
        // both highlights, whereas a second tap on a button puts the tool away. The soap then has
        // to clear the nail's card and keep the fungus one.
        foreach (var (tool, both, fungusOnly) in new[] { (ToolType.WashTool, true, false), (ToolType.WashTool, true, false), (ToolType.Soap, false, true) })
        {
            s.GM.SelectMission(tool);
            s.Host.RunSeconds(0.4f);
            Assert.Equal(both || fungusOnly, Highlighted(fungus));
            Assert.Equal(both, Highlighted(nail));
        }
        // No time runs between this call and the check, so clearing the highlight must not wait
        // for a clip.
        s.GM.SelectMission(ToolType.None);
        Assert.False(Highlighted(fungus) || Highlighted(nail));
    }

    [Fact]
    public void A_pick_while_a_card_enters_follows_the_entry_and_its_background_changes_at_once()
    {
        using var s = Treating(CrackedHeel);
        // Shows the card again without letting time pass, so its entry clip is running when the
        // pick arrives.
        s.GM.ShowMission(new[] { CrackedHeel });
        var card = Cards(s)[0];
        Assert.True(card._anim.IsPlaying("MissionTip_In"));

        s.GM.SelectMission(ToolType.Knife);
        Assert.True(Highlighted(card));
        Assert.True(card._anim.IsPlaying("MissionTip_In"));
        // The selection clip waits behind the entry clip; cutting the entry short would leave the
        // card partway in.
        Assert.Equal(1, card._anim.QueuedCount);
        Assert.True(s.Host.RunUntil(() => card._anim.IsPlaying("MissionTip_Select"), 60));
        s.Host.RunSeconds(0.5f);
        Assert.True(card.Node.Find("Body")!.Transform.LocalScale.X > 1.01f, "a highlighted card stands out");

        // a card that comes back with its next step comes back plain, though it stays in the highlighted set
        Finish(s, CrackedHeel, ToolType.Knife);
        Assert.Equal("打磨\n脚底", card._txtContent.Content);
        Assert.False(Highlighted(card));
    }

    [Fact]
    public void The_rinser_shared_by_the_fungus_and_the_inflamed_nail_keeps_the_nail_rinse_through_its_cut_and_pull()
    {
        // the bar reads soap, rinser, scissors, tweezers; the nail's cut reports the pliers, a tool with no button
        using var s = Treating(Fungus, NailInflammation);
        var rinser = Button(s, ToolType.WashTool);
        // The third value names the button that must be finished after the step. It is None after
        // the fungus rinse, because that takes one of the rinser's two records and the nail's
        // record keeps the button in use.
        foreach (var (d, tool, done) in new[]
        {
            (Fungus, ToolType.Soap, ToolType.Soap), (Fungus, ToolType.WashTool, ToolType.None),
            (NailInflammation, ToolType.Pliers, ToolType.Scissors), (NailInflammation, ToolType.Tweezers, ToolType.Tweezers),
        })
        {
            Finish(s, d, tool);
            if (done != ToolType.None) Assert.False(Button(s, done).IsUsing, $"{d} {tool}: the {done} button is done");
            Assert.True(rinser.IsUsing && rinser.Holds(NailInflammation), $"{d} {tool}: the rinser keeps the nail's rinse");
        }
        // Soap, scissors and tweezers are done by now, so the next button with work on the bar has
        // to be the rinser.
        Assert.Same(rinser, TreatFoot.NextOnBar(s.GM, s.GM.missionTool!));
        Finish(s, NailInflammation, ToolType.WashTool);
        Assert.False(rinser.IsUsing);
    }

    [Fact]
    public void A_step_of_a_condition_the_foot_does_not_have_changes_neither_panel()
    {
        using var s = Treating(Fungus, NailInflammation);
        TapButton(s, ToolType.Soap);
        // The pliers are also what the inflamed nail's cut reports, so matching by tool alone
        // would finish the scissors button here. The condition has to match too.
        Finish(s, DiseaseType.GrayNail, ToolType.Pliers);

        Assert.Equal(new[] { "涂抹\n肥皂", "剪开\n指甲" }, Cards(s).Select(c => c._txtContent.Content));
        Assert.All(Buttons(s), b => Assert.True(b.IsUsing));
        Assert.Equal(ToolType.Soap, s.GM.CurToolType);
        Assert.True(Picked(Button(s, ToolType.Soap)));
    }

    [Fact]
    public void A_new_customer_reuses_the_cards_and_buttons_leaves_the_surplus_hidden_and_adds_what_is_missing()
    {
        using var s = Treating(Fungus, NailInflammation);
        // Two tools for the fungus and three for the nail share the rinser, which makes four
        // buttons: 2 + 3 - 1.
        Assert.Equal(4, s.GM.missionTool!.Items.Count);

        s.GM.ShowMission(new[] { FootCallus_NoPolish });
        s.Host.RunSeconds(0.6f);
        Assert.Equal(new[] { true, false }, Cards(s).Select(c => c.Node.ActiveSelf));
        Assert.Equal("刮去\n死皮", Cards(s)[0]._txtContent.Content);
        Assert.Equal(new[] { ToolType.Knife }, Buttons(s).Select(b => b.ToolType));
        // Counts over the hidden buttons as well, so the three surplus ones must have given up
        // IsUsing and not merely be out of sight.
        Assert.Equal(1, s.GM.missionTool.Items.Count(b => b.IsUsing));

        // Needs three cards and five buttons where two and four exist, so each panel must add one.
        // The sharpener serves two of the conditions and is wanted once.
        s.GM.ShowMission(new[] { CrackedHeel, DiseaseType.GrayNail, Fungus });
        s.Host.RunSeconds(0.6f);
        Assert.Equal(3, Cards(s).Count(c => c.Node.ActiveSelf && c.IsUsing));
        Assert.Equal(new[] { ToolType.Knife, ToolType.Sharpener, ToolType.Pliers, ToolType.Soap, ToolType.WashTool }, Buttons(s).Select(b => b.ToolType));
        Assert.All(Buttons(s), b => Assert.False(Picked(b)));
    }

    /// <summary>
    /// Buttons are expected in the order in which the conditions first need their tools, and the
    /// number counts the conditions behind each. In the last row gray nail brings Pliers and
    /// Sharpener, the cracked heel adds Knife and a second Sharpener record, and the callus a
    /// second Knife record.
    /// </summary>
    public static TheoryData<DiseaseType[], string> SharedTools => new()
    {
        { new[] { FootCallusAndCorn, CrackedHeel }, "Knife:2 FootCorn_Knife:1 Sharpener:1" },
        { new[] { Fungus, NailInflammation }, "Soap:1 WashTool:2 Scissors:1 Tweezers:1" },
        { new[] { DiseaseType.GrayNail, CrackedHeel, FootCallus_NoPolish }, "Pliers:1 Sharpener:2 Knife:2" },
    };

    [Theory, MemberData(nameof(SharedTools))]
    public void Conditions_that_share_a_tool_get_one_button_with_a_record_each(DiseaseType[] conditions, string expected)
    {
        using var s = Treating(conditions);
        Assert.Equal(expected, string.Join(" ", Buttons(s).Select(b => $"{b.ToolType}:{b.DiseaseTypesAndPos.Count}")));
        Assert.All(Buttons(s), b => Assert.False(string.IsNullOrEmpty(b._text.Content)));
        Assert.True(Log.Contains($"===> {conditions[0]}   {s.GM.GetToolTypes(conditions[0])![0]}"));
    }

    [Fact]
    public void Taps_turn_the_foot_to_the_tool_s_work_and_the_switch_shows_only_while_both_sides_have_work()
    {
        // gray nail on the top, cracked heel on the sole; the foot file serves both
        using var s = Treating(DiseaseType.GrayNail, CrackedHeel);
        var sw = s.N("GamePanel/BtnSwitch");
        Assert.True(s.GM.IsFootUpOrBack());
        // In bar order: pliers 1 for the top, sharpener 0 because it has a record on each side,
        // knife 2 for the sole.
        Assert.Equal(new[] { 1, 0, 2 }, Buttons(s).Select(b => b.GetFootUpOrBackCount()));
        Assert.True(sw.ActiveSelf);

        // The sharpener is tapped once from each side because a button with work on both must
        // leave the foot where it is; the knife and the pliers turn it to their own side.
        foreach (var (tool, top) in new[] { (ToolType.Knife, false), (ToolType.Sharpener, false), (ToolType.Pliers, true), (ToolType.Sharpener, true) })
        {
            TapButton(s, tool);
            s.Host.RunSeconds(0.6f);
            Assert.Equal(top, s.GM.IsFootUpOrBack());
        }

        // the nail is done: only sole work is left, the foot turns to it and the switch goes
        Finish(s, DiseaseType.GrayNail, ToolType.Pliers);
        // The sharpener still holds the gray nail's second step on the top, so both sides have
        // work and the switch must stay.
        Assert.True(sw.ActiveSelf);
        Finish(s, DiseaseType.GrayNail, ToolType.Sharpener);
        Assert.False(s.GM.IsFootUpOrBack());
        Assert.False(sw.ActiveSelf);
        // With the gray nail's record gone the sharpener codes 2 like the knife, and the finished
        // pliers no longer count.
        Assert.Equal(2, s.GM.GetFootUpOrBack());
    }

    [Fact]
    public void Tapping_the_picked_button_puts_the_tool_away_and_tapping_another_moves_the_pick()
    {
        using var s = Treating(Fungus, NailInflammation);
        var (fungus, nail) = (Cards(s)[0], Cards(s)[1]);

        TapButton(s, ToolType.Soap);
        Assert.Equal(ToolType.Soap, s.GM.CurToolType);
        Assert.True(s.GM.Tools[s.GM.GetToolIndex(ToolType.Soap)].ActiveSelf);
        Assert.True(Picked(Button(s, ToolType.Soap)));

        TapButton(s, ToolType.WashTool);
        Assert.Equal(ToolType.WashTool, s.GM.CurToolType);
        Assert.Equal(new[] { false, true }, new[] { Picked(Button(s, ToolType.Soap)), Picked(Button(s, ToolType.WashTool)) });
        // The soap must be put down when the rinser is taken, or two tools would be out at once.
        Assert.Single(s.GM.Tools, t => t.ActiveSelf);
        Assert.True(Highlighted(fungus) && Highlighted(nail));

        TapButton(s, ToolType.WashTool);
        Assert.Equal(ToolType.None, s.GM.CurToolType);
        Assert.DoesNotContain(s.GM.Tools, t => t.ActiveSelf);
        Assert.DoesNotContain(Buttons(s), Picked);
        Assert.False(Highlighted(fungus) || Highlighted(nail));
        // The remembered pick has to be cleared too; if it stayed, the next tap on this button
        // would count as putting the tool away.
        Assert.Null(s.GM.missionTool!.LastSelectItem);
    }

    [Fact]
    public void A_callus_and_fungus_foot_is_worked_through_step_by_step_from_the_tool_bar()
    {
        using var s = Treating(FootCallus_NoPolish, Fungus);
        var foot = s.GM._Foot!;
        var (callus, fungus) = (Cards(s)[0], Cards(s)[1]);
        Assert.Equal(new[] { ToolType.Knife, ToolType.Soap, ToolType.WashTool }, Buttons(s).Select(b => b.ToolType));
        Assert.False(s.N("GamePanel/BtnSwitch").ActiveSelf); // all work is on the sole

        // The flag is 1 when the condition has another step to come and 0 on its last. The last
        // value is the text the card must then show, or null when the card has to go.
        foreach (var (condition, tool, flag, next) in new[]
        {
            (FootCallus_NoPolish, ToolType.Knife, 0, (string?)null),
            (Fungus, ToolType.Soap, 1, "清除\n泡沫"),
            (Fungus, ToolType.WashTool, 0, null),
        })
        {
            TapButton(s, tool);
            Assert.Equal(tool, s.GM.CurToolType);
            foot.FinishOneStep(condition, tool, flag);
            s.Host.RunSeconds(1f);

            // the step is marked, the tool is down and no button stays picked
            var button = Button(s, tool);
            Assert.False(button.IsUsing);
            Assert.True(button.Node.Find("Done")!.ActiveSelf);
            Assert.Equal(ToolType.None, s.GM.CurToolType);
            Assert.DoesNotContain(Buttons(s), Picked);
            var card = condition == FootCallus_NoPolish ? callus : fungus;
            Assert.Equal(next != null, card.Node.ActiveSelf);
            if (next != null) Assert.Equal(next, card._txtContent.Content);
        }
        // With no record left on the bar there is no side to name, which is the code -1.
        Assert.Equal(-1, s.GM.GetFootUpOrBack());
        Assert.True(Log.Contains("foot treated"));
    }

    [Fact]
    public void A_step_marks_the_button_of_the_tool_that_did_it_when_conditions_share_buttons()
    {
        // the rinser serves both; the soap step of the fungus must not mark the rinser done
        using var s = Treating(NailInflammation, Fungus);
        Finish(s, NailInflammation, ToolType.Scissors);
        Finish(s, NailInflammation, ToolType.Tweezers);
        Finish(s, NailInflammation, ToolType.WashTool);
        Finish(s, Fungus, ToolType.Soap);

        Assert.False(Button(s, ToolType.Soap).IsUsing);
        var rinser = Button(s, ToolType.WashTool);
        Assert.True(rinser.IsUsing);
        // The rinser began with two records. The nail's went with its own rinse, and the soap step
        // must leave the fungus record alone, since that rinse is still to be done.
        Assert.Equal(new[] { Fungus }, rinser.DiseaseTypesAndPos.Select(r => r.DiseaseType));

        // the tool bar's next mission picks the rinser, the one tool with work left
        s.GM.ShowNextMission();
        Assert.Equal(ToolType.WashTool, s.GM.CurToolType);
    }

    [Fact]
    public void The_first_customer_s_foot_brings_up_the_card_and_the_tool_bar_and_a_tap_takes_the_scraper()
    {
        using var s = new SalonScene().Load();
        s.Tap("StartPanel/StartButton");
        // This foot arrives through the game's own flow after the start button, so the test waits
        // for a button to appear instead of filling the panels itself.
        Assert.True(s.Host.RunUntil(() => Buttons(s).Count > 0, 1200), "the tool bar was never filled");
        s.Host.RunSeconds(0.6f);

        Assert.Equal("刮去\n死皮", Cards(s)[0]._txtContent.Content);
        Assert.Equal(new[] { ToolType.Knife }, Buttons(s).Select(b => b.ToolType));
        TapButton(s, ToolType.Knife);
        Assert.Equal(ToolType.Knife, s.GM.CurToolType);
        Assert.True(s.GM.Tools[0].ActiveInHierarchy);
    }

    [Fact]
    public void A_tool_taken_as_soon_as_the_bar_comes_stays_in_hand_while_the_foot_s_tools_are_put_away()
    {
        using var s = new SalonScene().Load();
        s.Tap("StartPanel/StartButton");
        Assert.True(s.Host.RunUntil(() => Buttons(s).Count > 0, 1200), "the tool bar was never filled");
        // the tap comes before the foot's short wait ends, after which it puts away the tools taken before it
        s.Host.Tick();
        TapButton(s, ToolType.Knife);
        Assert.True(s.GM.Tools[0].ActiveInHierarchy);
        s.Host.RunSeconds(0.6f);
        // hand and bar agree: the scraper is out and its button picked, so the next tap puts it away
        Assert.True(s.GM.Tools[0].ActiveInHierarchy, "the scraper taken was put away by the foot");
        Assert.Equal(ToolType.Knife, s.GM.CurToolType);
        Assert.True(Picked(Button(s, ToolType.Knife)));
    }

    // steps done with their tools in hand as a player works them, then one tap: what the tap leaves in hand
    public static TheoryData<DiseaseType[], (DiseaseType, ToolType, int)[], ToolType, ToolType> TapsAfterSteps => new()
    {
        // the lotion is done and the mask comes: the cream's button is not left picked, so a tap takes the cream
        { new[] { FootCare }, new[] { (FootCare, ToolType.Cream, 1) }, ToolType.Cream, ToolType.Cream },
        // mid-foot a button whose work is done still picks its tool
        { new[] { CrackedHeel }, new[] { (CrackedHeel, ToolType.Knife, 1) }, ToolType.Knife, ToolType.Knife },
        // once the foot is done no tap picks anything up
        { new[] { CrackedHeel }, new[] { (CrackedHeel, ToolType.Knife, 1), (CrackedHeel, ToolType.Sharpener, 0) }, ToolType.Knife, ToolType.None },
        { new[] { FootCare }, new[] { (FootCare, ToolType.Cream, 1), (FootCare, ToolType.Cream, 0) }, ToolType.Cream, ToolType.None },
        { new[] { FootCallus_NoPolish, Fungus }, new[] { (FootCallus_NoPolish, ToolType.Knife, 0), (Fungus, ToolType.Soap, 1), (Fungus, ToolType.WashTool, 0) }, ToolType.Soap, ToolType.None },
    };

    [Theory, MemberData(nameof(TapsAfterSteps))]
    public void After_a_step_the_bar_holds_no_pick_and_after_the_last_one_a_tap_picks_nothing(DiseaseType[] conditions, (DiseaseType, ToolType, int)[] steps, ToolType tap, ToolType inHand)
    {
        using var s = Treating(conditions);
        var foot = s.GM._Foot!;
        foreach (var (d, tool, step) in steps)
        {
            // A row may use the same button twice, as the cream does. The second tap takes the
            // tool only because the step before cleared the pick.
            TapButton(s, tool);
            Assert.Equal(tool, s.GM.CurToolType);
            foot.FinishOneStep(d, tool, step);
            s.Host.RunSeconds(0.3f);
            Assert.Equal(ToolType.None, s.GM.CurToolType);
            Assert.DoesNotContain(Buttons(s), Picked);
            Assert.Null(s.GM.missionTool!.LastSelectItem);
        }

        TapButton(s, tap);
        Assert.Equal(inHand, s.GM.CurToolType);
        // FindIndex gives -1 when no tool is active, which is the value expected for None;
        // otherwise the index shows that the right tool is out.
        Assert.Equal(inHand == ToolType.None ? -1 : s.GM.GetToolIndex(inHand), Array.FindIndex(s.GM.Tools, t => t.ActiveSelf));
        Assert.Equal(inHand != ToolType.None, Picked(Button(s, tap)));
    }

    [Fact]
    public void A_tool_in_hand_when_the_extra_care_offer_comes_goes_away_when_the_extra_tool_comes()
    {
        using var s = Treating(CrackedHeel);
        var foot = s.GM._Foot!;
        // Has to be set before the last step is finished, so that the finish leads to the offer of
        // extra care.
        s.GM.IsMoreStep = true;
        TapButton(s, ToolType.Knife);
        foot.FinishOneStep(CrackedHeel, ToolType.Knife, 1);
        TapButton(s, ToolType.Sharpener);
        foot.FinishOneStep(CrackedHeel, ToolType.Sharpener, 0);

        // in the second before the offer the bar picks nothing up
        s.Host.RunSeconds(0.3f);
        TapButton(s, ToolType.Sharpener);
        Assert.Equal(ToolType.None, s.GM.CurToolType);
        Assert.True(s.Host.RunUntil(() => Log.Contains("ShowMoreStepPanel: offers"), 120), "the offer never came");

        // a tool out however it came (here straight from the controller) goes when the offer's tool comes
        s.GM.ChangeTool(s.GM.GetToolIndex(ToolType.Knife));
        // Chooses the extra tool before MoreStepInit brings it out; the wait below expects the
        // element at this same index.
        s.GM.MoreStepIndex = 1;
        foot.MoreStepInit(PaintNailPolish);
        Assert.True(s.Host.RunUntil(() => s.GM.MoreStepTool[1].ActiveSelf, 300), "the polish never came");
        // The ordinary tools and the extra ones are separate arrays, so both are checked: none out
        // in the first, exactly one in the second.
        Assert.DoesNotContain(s.GM.Tools, t => t.ActiveSelf);
        Assert.Equal(ToolType.None, s.GM.CurToolType);
        Assert.Single(s.GM.MoreStepTool, t => t.ActiveSelf);
    }

    // half the work of a condition's first step, or all that is left of it, done as the tools do it
    private static void Work(Foot foot, DiseaseType condition, bool all)
    {
        CountArea Area(string path) => foot.Node.Find(path)!.GetComponent<CountArea>()!;
        void Scrape(string path)
        {
            // every second texel of the condition still there scraped off, or every one
            var counter = Area(path).Counter!;
            var mask = counter.Mask!;
            var px = mask.Texture.Pixels;
            // Texels take four bytes with alpha last, so texel 5 has its alpha at index 23. It
            // counts as still there while that alpha is above the counter's threshold.
            var dirty = Enumerable.Range(0, px.Length / 4).Where(p => px[p * 4 + 3] > counter.ThresholdA).ToList();
            // Here k is the position among the remaining texels, not the texel number, so about
            // half of them go however they are spread: of five, those at 0, 2 and 4.
            foreach (int p in dirty.Where((_, k) => all || k % 2 == 0)) px[p * 4 + 3] = 0;
            mask.Texture.Apply();
            // The pixels were changed directly, not by a tool's stroke, so the counter must count
            // again before the foot can see the progress.
            counter.Recount();
        }
        // A condition without a case here does no work at all, so a new row in Worked needs its
        // own case or the progress check fails.
        switch (condition)
        {
            case CrackedHeel: Scrape("后跟"); break;
            case FootCallusAndCorn: Scrape("鸡眼壳"); break;
            case DiseaseType.GrayNail:
                var plates = Area("FootUp/灰指甲");
                // The number of plates is read once before the loop, so a count that falls with
                // each removal cannot end it early.
                for (int k = all ? plates.GrayNailNumber : 2; k > 0; k--) plates.RemoveGrayNail();
                break;
        }
    }

    public static TheoryData<DiseaseType, DiseaseType> Worked => new()
    {
        { CrackedHeel, NailChaos },
        { FootCallusAndCorn, NailChaos },
        { DiseaseType.GrayNail, Fungus },
    };

    [Theory, MemberData(nameof(Worked))]
    public void A_card_s_bar_follows_its_own_step_and_starts_empty_with_the_next(DiseaseType condition, DiseaseType other)
    {
        using var s = Treating(condition, other);
        var foot = s.GM._Foot!;
        var (card, otherCard) = (Cards(s)[0], Cards(s)[1]);
        var bar = card.Node.Find("Body/Progress/Fill")!;
        Assert.Equal(0f, card.ProgressShown);
        Assert.False(bar.ActiveSelf);

        Work(foot, condition, all: false);
        s.Host.RunSeconds(1f);
        float progress = foot.MissionProgress(condition)!.Value;
        Assert.InRange(progress, 0.3f, 0.7f);
        // The bar may trail the real progress slightly but must not run ahead: at 0.5 it may show
        // 0.48 to 0.501.
        Assert.InRange(card.ProgressShown, progress - 0.02f, progress + 0.001f);
        Assert.True(bar.ActiveSelf);
        float width = bar.GetComponent<RectTransform>()!.SizeDelta.X;
        // The fill's width is the same share of the full bar width, so at 0.5 it lies between 0.48
        // and 0.51 of it.
        Assert.InRange(width, card._progressWidth * (progress - 0.02f), card._progressWidth * (progress + 0.01f));
        // the other condition's card has no share in it
        Assert.Equal(0f, otherCard.ProgressShown);

        // the step ends: the card leaves and comes back with the next step and an empty bar
        Work(foot, condition, all: true);
        // Nobody reports the step here; the foot has to find its area finished and move the card
        // on within this second.
        s.Host.RunSeconds(1f);
        Assert.Equal(2, card.CurStep);
        Assert.InRange(card.ProgressShown, 0f, 0.02f);
    }
}
