using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Quest.QuestRig;

namespace Vorn.EndToEnd.Tests.Quest;

/// <summary>The formation screen played with taps and drags against the stand-in.</summary>
[Collection("Engine")]
public sealed class FormationTests
{
    /// <summary>
    /// Read anew on each use, so it follows the screen that is current now. It throws on member
    /// access while no formation screen exists, so call it only after WaitForFormation.
    /// </summary>
    private static FormationBehaviour Formation => FormationBehaviour.This!;

    /// <summary>
    /// The unit ids in slot order, with 0 for an empty slot; the length stays six whatever the team
    /// holds.
    /// </summary>
    private static long[] Slots() => Formation.Units.Select(u => u.user_unit_id).ToArray();

    /// <summary>
    /// Reaches the scene first and only then waits for the screen itself, since the behaviour can
    /// exist before it is ready. Unit animations, a running scene load and the screen fade must all
    /// be over before a test may tap. On a failed scene change the assertion prints the recent log.
    /// </summary>
    internal static void WaitForFormation(BootRig rig)
    {
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => FormationBehaviour.This is { IsReady: true } && !Formation.IsUnitAnimWait() && !SceneManager.IsLoading &&
            !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(3);
    }

    /// <summary>
    /// Waits for the effect of an action to end. The two frames before the wait give the action
    /// time to start its animation; without them the condition could hold at once, on the state
    /// before the action.
    /// </summary>
    private static void Settle(BootRig rig)
    {
        rig.Host.RunFrames(2);
        rig.WaitForInput(() => FormationBehaviour.This is { } f && !f.IsUnitAnimWait() && !Moving(f));
        rig.Host.RunFrames(2);
    }

    /// <summary>A panel of the screen still slides or fades: a tap now may find it on its way or the input held.</summary>
    private static bool Moving(FormationBehaviour f) =>
        (f.Owner.Parent ?? f.Owner).GetComponentsInChildren<ClipPlayer>(includeInactive: false).Any(p => p.IsPlaying && p.CurrentClip is { Loop: false });

    /// <summary>
    /// The object of a slot's drag field. Its screen centre is where a drag starts or ends, and it
    /// can be held like the unit itself.
    /// </summary>
    private static SceneObject Slot(int i) => Formation.m_formations[i].ddField!.Owner;

    /// <summary>
    /// Parses the bodies of the requests for one api, in the order the server received them. It
    /// covers the rig's whole run, so a count includes earlier steps of the same test and refused
    /// requests too, and the last element is the newest request.
    /// </summary>
    private static List<JsonObject> Sent(BootRig rig, string api) =>
        rig.Server.Received.Where(r => r.Api == api).Select(r => JsonNode.Parse(r.BodyJson!)!.AsObject()).ToList();

    /// <summary>
    /// Opens the screen from the home menu, where it starts in the edit state without a quest
    /// panel. The caller owns the returned rig and must dispose it.
    /// </summary>
    private static async Task<BootRig> AtFormationForEdit()
    {
        var rig = await AtHomeAsync();
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/FormationButton"));
        WaitForFormation(rig);
        return rig;
    }

    [Fact]
    public async Task Edit_mode_shows_the_stored_team_pages_with_wrap_and_saves_a_team_only_after_a_change()
    {
        await using var rig = await AtFormationForEdit();
        Assert.Equal(1, Formation.ActiveTeamNumber);
        // The stored team fills three of the six slots; the zeros are empty ones.
        Assert.Equal([1004L, 1005, 1007, 0, 0, 0], Slots());
        Assert.Equal("第二隊", Formation.m_teamNameText!.Text);

        // Left of team 1 is the last team; paging an unchanged team sends nothing.
        rig.Host.Tap(Formation.m_teamArrowsGO!.Find("LeftArrow")!);
        // The arrow starts a page animation, so the team number and the slots are read only after
        // it has ended.
        Settle(rig);
        Assert.Equal(5, Formation.ActiveTeamNumber);
        Assert.Equal("隊伍5", Formation.m_teamNameText.Text);
        Assert.Equal([0L, 0, 0, 0, 0, 0], Slots());
        rig.Host.Tap(Formation.m_teamArrowsGO!.Find("RightArrow")!);
        Settle(rig);
        Assert.Equal(1, Formation.ActiveTeamNumber);
        // Left from 1 gave 5 and right from 5 gave 1, so both ends of the five teams wrap, and
        // neither switch saved anything.
        Assert.Empty(Sent(rig, "team_update"));

        // Drag slot 0 across slots 1 and 2 and let go there.
        Drag(rig, 0, 1, 2);
        // Each slot crossed swaps with the dragged unit in turn: 1004, 1005, 1007 becomes 1005,
        // 1004, 1007 over slot 1 and then 1005, 1007, 1004 over slot 2. A single swap of slots 0
        // and 2 would have given 1007, 1005, 1004.
        Assert.Equal([1005L, 1007, 1004, 0, 0, 0], Slots());
        Assert.False(Formation.IsUnitDragging);
        // Letting go changes the order on screen only; the save waits for the player to leave the
        // team.
        Assert.Empty(Sent(rig, "team_update"));

        // The next page switch saves the six ids once.
        rig.Host.Tap(Formation.m_teamArrowsGO!.Find("RightArrow")!);
        Settle(rig);
        var update = Assert.Single(Sent(rig, "team_update"));
        Assert.Equal(1, (int)update["number"]!);
        // The saved list keeps the empty slots as zeros, so a position in the list is the slot's
        // index.
        Assert.Equal([1005L, 1007, 1004, 0, 0, 0], update["user_unit_id_list"]!.AsArray().Select(n => (long)n!).ToArray());
        Assert.Equal(2, Formation.ActiveTeamNumber);
        Assert.Equal([1011L, 0, 0, 0, 0, 0], Slots());
    }

    [Fact]
    public async Task A_tap_on_a_teams_page_shows_that_team_and_on_the_page_shown_does_nothing()
    {
        await using var rig = await AtFormationForEdit();
        // The page buttons are the children of the pagination object, labelled with the team
        // numbers from 1.
        var pages = Formation.m_paginationRT!.Owner;
        Assert.Equal(["1", "2", "3", "4", "5"], pages.Children.Select(p => rig.Host.LabelText(p.Find("Text")!)));

        rig.Host.Tap(pages.Find("Page2")!);
        Settle(rig);
        Assert.Equal(2, Formation.ActiveTeamNumber);
        Assert.Equal([1011L, 0, 0, 0, 0, 0], Slots());
        // The repeated tap has to leave the screen usable, which the switch to page 5 right after
        // it proves.
        rig.Host.Tap(pages.Find("Page2")!);
        Settle(rig);
        rig.Host.Tap(pages.Find("Page5")!);
        Settle(rig);
        Assert.Equal(5, Formation.ActiveTeamNumber);
        Assert.Equal("隊伍5", Formation.m_teamNameText!.Text);
        Assert.Empty(Sent(rig, "team_update"));
    }

    /// <summary>From the quest scene: the second chapter's first section on Hard, its one battle episode.</summary>
    internal static async Task<BootRig> AtFormationForQuest(Action<JsonObject>? player = null, Vector2? screen = null)
    {
        var rig = await AtQuestSceneAsync(progress: 6, player);
        // The size is changed before the first cell is tapped, so that the taps and the formation
        // screen work at that size.
        if (screen is { } size)
            rig.Host.ScreenSize = size;
        // Each of these taps settles before the next one, because the cells are looked up again
        // from the list the previous tap left on screen.
        rig.TapAndSettle(Cells<global::Quest.MainChapterCell>()[1].Owner);
        rig.TapAndSettle(Cells<global::Quest.MainSectionCell>()[1].Owner);
        rig.TapAndSettle(Screen.questTabPanel!.difficultyButton!.Owner);
        rig.TapAndSettle(Cells<global::Quest.MainSectionCell>()[0].Owner);
        // Single also asserts that just one battle episode is listed. This tap leaves the scene,
        // so the wait for the formation screen takes the place of settling.
        rig.Host.Tap(Cells<global::Quest.BattleEpisodeCell>().Single().Owner);
        WaitForFormation(rig);
        return rig;
    }

    /// <summary>
    /// Presses on the first slot given, passes through the others in order and lets go on the last.
    /// The path matters, since units change places as the pointer crosses slots: 0, 1, 2 visits
    /// slot 1 on the way. At least one slot must be given.
    /// </summary>
    private static void Drag(BootRig rig, params int[] slots)
    {
        var from = ScreenCentre(Slot(slots[0]));
        rig.Host.PointerDown(from);
        rig.Host.RunFrame();
        foreach (var target in slots.Skip(1))
        {
            // The centre is measured when its leg begins, after the earlier legs have already
            // rearranged units.
            var to = ScreenCentre(Slot(target));
            // Five moves of one frame each, at 0.2, 0.4, 0.6, 0.8 and 1 of the way, so the screen
            // sees the pointer travel and the last move lands exactly on the centre.
            for (int k = 1; k <= 5; k++)
            {
                rig.Host.PointerMove(Vector2.Lerp(from, to, k / 5f));
                rig.Host.RunFrame();
            }
            from = to;
        }
        // The frames after the release let the drop finish before the slots are read.
        rig.Host.PointerUp();
        rig.Host.RunFrames(3);
    }

    /// <summary>
    /// Finds the unit among the list cells that are active now and throws if there is none; it
    /// doesn't scroll, so the unit must already be in view.
    /// </summary>
    private static UnitListCell CellOf(long userUnitId) =>
        SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == userUnitId);

    [Fact]
    public async Task From_a_quest_episode_the_team_is_edited_by_drag_and_list_renamed_saved_on_back_and_the_battle_starts_with_the_hand_over()
    {
        await using var rig = await AtFormationForQuest();
        // The panel is kept in a local because the test leaves it for the edit state and returns
        // to it later.
        var quest = Formation.m_quest!;
        Assert.True(quest.IsShown);
        Assert.Equal(("第2話", "HARD"), (quest.m_titleText!.Text, quest.m_difficultyText!.Text));
        Assert.Equal([1004L, 1005, 1007, 0, 0, 0], Slots());
        // On the quest panel the slots are locked: a drag carries nothing.
        Drag(rig, 0, 1);
        Assert.Equal([1004L, 1005, 1007, 0, 0, 0], Slots());

        // The edit button hides the quest panel and unlocks the slots: the drag that did nothing
        // above now swaps the first two units.
        rig.Host.Tap(quest.m_panelGO!.Find("EditButton")!);
        Settle(rig);
        Assert.False(quest.IsShown);
        Drag(rig, 0, 1);
        Assert.Equal([1005L, 1004, 1007, 0, 0, 0], Slots());

        // An empty slot's join button opens the list; a unit already in the team is not offered.
        rig.Host.Tap(Formation.m_formations[3].joinButtonGO!);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        rig.Host.RunFrames(5);
        Assert.DoesNotContain(UnitList.This!.ShownItems, i => i.user_unit_id is 1004 or 1005 or 1007);
        // Choosing a cell only marks the unit; the decide button puts it in the slot and closes
        // the list.
        rig.Host.Tap(CellOf(1002).Owner);
        rig.Host.Tap(UnitList.This.m_decideButtonGO!);
        rig.WaitForInput(() => UnitList.This is { IsActive: false });
        Settle(rig);
        Assert.Equal([1005L, 1004, 1007, 1002, 0, 0], Slots());
        // The dragged order was saved before the list opened; the join itself sends nothing.
        var beforeList = Assert.Single(Sent(rig, "team_update"));
        Assert.Equal([1005L, 1004, 1007, 0, 0, 0], beforeList["user_unit_id_list"]!.AsArray().Select(n => (long)n!).ToArray());

        // Rename: the label shows the name the server took.
        rig.Host.Tap(Formation.m_teamNameGO!);
        rig.WaitForInput(() => SceneObject.FindAllOfType<InputDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        var dialog = SceneObject.FindAllOfType<InputDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        rig.Host.Tap(dialog.m_inputField!.Owner);
        // Six backspaces in all, more than the three characters of the stored name, leave the
        // field empty so the typed text is the whole name. Those past the start have nothing to
        // delete.
        rig.Host.PressBackspace();
        for (int k = 0; k < 5; k++)
            rig.Host.PressBackspace();
        rig.Host.Type("遠征隊");
        rig.Host.Tap(dialog.m_decideButton!.Owner);
        Settle(rig);
        Assert.Equal("遠征隊", Formation.m_teamNameText!.Text);
        var rename = Assert.Single(Sent(rig, "team_name_update"));
        Assert.Equal((1, "遠征隊"), ((int)rename["number"]!, (string)rename["name"]!));

        // Back from the edit state saves the team (input stays on meanwhile) and then returns to the panel.
        rig.Host.PressBack();
        rig.WaitForInput(() => quest.IsShown && !Moving(Formation));
        Settle(rig);
        Assert.True(quest.IsShown);
        // The second save of the test: the first was sent before the list opened, and this one
        // carries the joined unit 1002 as well.
        var update = Sent(rig, "team_update")[^1];
        Assert.Equal(2, Sent(rig, "team_update").Count);
        Assert.Equal([1005L, 1004, 1007, 1002, 0, 0], update["user_unit_id_list"]!.AsArray().Select(n => (long)n!).ToArray());

        rig.Host.Tap(quest.m_panelGO!.Find("StartButton")!);
        Assert.True(rig.RunToScene("BattleScene"), LoginRig.RecentLog());
        var start = Assert.Single(Sent(rig, "battle_start"));
        // Episode 1102, no daily quest stage (0), team 1 and difficulty 1, which is Hard.
        Assert.Equal((1102, 0, 1, 1), ((int)start["episode_id"]!, (int)start["daily_quest_stage_id"]!, (int)start["team_number"]!, (int)start["difficulty"]!));
        // The start also remembers the active team number in the registry.
        Assert.Equal(1, RegistrySystem.This().TryGetInt(FormationBehaviour.ACTIVE_TEAM_NUMBER_REGISTRY_KEY, 0));
        // Looks at the player data the server holds, so the rename and the save are shown to have
        // been stored and not just sent.
        var team = rig.Server.Player.User["team"]!["team_list"]!.AsArray().OfType<JsonObject>().Single(t => (int)t["number"]! == 1);
        Assert.Equal("遠征隊", (string)team["name"]!);
        Assert.Equal([1005L, 1004, 1007, 1002, 0, 0], team["user_unit_id_list"]!.AsArray().Select(n => (long)n!).ToArray());
    }

    /// <summary>
    /// Waits until a component of the type is on an object that is alive and active, then lets two
    /// frames pass and looks it up again. It returns the first match, so it suits dialogs that are
    /// open one at a time.
    /// </summary>
    private static T WaitFor<T>(BootRig rig) where T : Component
    {
        T? Live() => SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Live() != null);
        rig.Host.RunFrames(2);
        return Live()!;
    }

    [Fact]
    public async Task A_refused_battle_start_is_shown_and_the_team_stays_on_the_formation_screen()
    {
        await using var rig = await AtFormationForQuest();
        // Only the first battle_start is refused with status 1099; the second gets the server's
        // normal answer, which the end of the test relies on.
        rig.Server.Faults.ForApi("battle_start", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        rig.Host.Tap(Formation.m_quest!.m_panelGO!.Find("StartButton")!);
        var refusal = WaitFor<YesDialogBehaviour>(rig);
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        rig.Host.Tap(refusal.yesButton!.Owner);
        // Thirty frames give a scene change started by mistake the time to show itself before the
        // scene name is checked.
        rig.Host.RunFrames(30);
        Assert.Equal("FormationScene", SceneManager.ActiveScene.Name);
        // The start holds the input while its request runs, so a refusal has to give it back or
        // the screen would stay dead.
        Assert.True(EventSystem.Enabled);
        Assert.Equal([1004L, 1005, 1007, 0, 0, 0], Slots());

        // The next start, consented, opens the battle.
        rig.Host.Tap(Formation.m_quest!.m_panelGO!.Find("StartButton")!);
        Assert.True(rig.RunToScene("BattleScene"), LoginRig.RecentLog());
        // The refused request counts as well, so two starts were sent.
        Assert.Equal(2, Sent(rig, "battle_start").Count);
    }

    [Fact]
    public async Task A_refused_rename_keeps_the_name_shown_before()
    {
        await using var rig = await AtFormationForEdit();
        rig.Server.Faults.ForApi("team_name_update", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        rig.Host.Tap(Formation.m_teamNameGO!);
        var dialog = WaitFor<InputDialogBehaviour>(rig);
        rig.Host.Tap(dialog.m_inputField!.Owner);
        // The field isn't cleared first, as the exact text doesn't matter here: the server refuses
        // whatever name is sent.
        rig.Host.Type("新");
        rig.Host.Tap(dialog.m_decideButton!.Owner);
        var refusal = WaitFor<YesDialogBehaviour>(rig);
        rig.Host.Tap(refusal.yesButton!.Owner);
        Settle(rig);
        // The label takes a name only from an accepted answer, so the stored one is still shown
        // although the request went out.
        Assert.Equal("第二隊", Formation.m_teamNameText!.Text);
        Assert.Single(Sent(rig, "team_name_update"));
    }

    /// <summary>The start refusals that stop before any request: too few points, then no unit at all.</summary>
    public static TheoryData<int, long[], string> StartRefusals => new()
    {
        { 0, [1004, 1005, 1007, 0, 0, 0], "靈P不足" },
        { 999, [0, 0, 0, 0, 0, 0], "隊伍不符合出發條件" },
    };

    /// <summary>
    /// The first row keeps a valid team and takes the points away. The second gives 999 points, so
    /// that the empty team is the only reason left to refuse.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartRefusals))]
    public async Task A_start_the_team_cannot_make_shows_its_toast_and_sends_nothing(int points, long[] team, string toast)
    {
        await using var rig = await AtFormationForQuest(user =>
        {
            // Both values are set on the player's data before the screen opens; changing them
            // later would not reach the data the client has loaded.
            user["phantasm_point"]!["points"] = points;
            var first = user["team"]!["team_list"]!.AsArray().OfType<JsonObject>().Single(t => (int)t["number"]! == 1);
            first["user_unit_id_list"] = new JsonArray(team.Select(id => (JsonNode)id).ToArray());
        });
        rig.Host.Tap(Formation.m_quest!.m_panelGO!.Find("StartButton")!);
        // Polls for the toast instead of checking once, because it appears some time after the
        // tap. On failure the message lists the toasts that were shown.
        Assert.True(rig.Host.RunUntilReal(() => Toasts().Contains(toast), 10), string.Join("|", Toasts()));
        Assert.Empty(Sent(rig, "battle_start"));
        Assert.Equal("FormationScene", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public async Task The_quest_panel_shows_the_stars_earned_the_drops_and_the_hints_and_opens_the_challenges_and_a_drops_details()
    {
        // One clear on Hard with challenges 1 and 3 met, so the first and third stars are lit and
        // the second is not. The same pattern is expected on the panel and in the challenge
        // dialog.
        await using var rig = await AtFormationForQuest(user => SetProgress(user, 1102, hard: (1, [1, 3])));
        var quest = Formation.m_quest!;
        Assert.True(quest.m_challengeGO!.ActiveSelf);
        Assert.Equal([true, false, true], quest.m_starGOs.Select(s => s!.ActiveSelf).ToArray());
        Assert.Equal("★☆★", ShownStars(quest.m_starGOs));
        // Gold of the first group, then the second group's items by their display order.
        Assert.Equal([(3, 0), (12, 401), (12, 402), (12, 403)], quest.DropCells.Select(c => (c.m_object_type, c.m_object_id)).ToArray());
        Assert.All(quest.DropCells, c => Assert.True(c.m_image!.Enabled));
        Assert.True(quest.m_stagePageGO!.ActiveSelf);
        Assert.False(quest.m_strategyPageGO!.ActiveSelf);

        rig.TapAndSettle(quest.m_panelGO!.Find("PageTabs/StrategyTab")!);
        Assert.False(quest.m_stagePageGO.ActiveSelf);
        // Gives the names of the hint items with a dash for one that is switched off, so each
        // comparison covers the used places and the empty ones together.
        string[] Names(FormationQuestStrategyItem?[] items) =>
            items.Select(i => i!.Owner.ActiveSelf ? i.m_nameText!.Text : "-").ToArray();
        Assert.Equal(["攻擊", "支援", "-"], Names(quest.m_roles));
        Assert.Equal(["日", "水", "-"], Names(quest.m_elements));
        Assert.Equal(["推薦使用斬擊屬性", "敵人擅長防禦", "-"], Names(quest.m_skills));

        rig.TapAndSettle(quest.m_panelGO.Find("PageTabs/StageTab")!);
        rig.Host.Tap(quest.m_challengeGO);
        var challenges = WaitFor<QuestChallengeDialog>(rig);
        Assert.Equal([true, false, true], challenges.starIcons.Select(s => s!.ActiveSelf).ToArray());
        Assert.Equal("★☆★", ShownStars(challenges.starIcons));
        Assert.All(challenges.missionTexts.Take(2), t => Assert.NotEqual("", t!.Text));
        // Uses the object that answers the back key when the dialog has no close button at that
        // path.
        rig.Host.Tap(challenges.Owner.Find("Frame/CloseButton") ?? challenges.Owner.GetComponentsInChildren<BackKeyBehavior>().First().Owner);
        rig.WaitForInput(() => !challenges.Owner.IsAlive);

        // Cell 1 is object 401 of type 12, the first item after the gold.
        rig.Host.Tap(quest.DropCells[1].Owner);
        var item = WaitFor<ItemDetails>(rig);
        Assert.Equal("香木・體", item.m_name!.Text);
    }

    [Fact]
    public async Task The_details_view_shows_a_card_per_slot_its_pictures_in_turn_and_a_held_card_opens_the_units_details()
    {
        // Unit 1001 gets picture 5003 in its second spell card place, so its card has two pictures
        // to alternate, while 1004 has none. The team is cut to these two, which leaves four empty
        // slots to check.
        await using var rig = await QuestRig.AtHomeAsync(player: user =>
        {
            var units = user["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>();
            var first = units.Single(u => (long)u["user_unit_id"]! == 1001);
            first["equip_spellcard2_user_picture_id"] = 5003;
            var team = user["team"]!["team_list"]!.AsArray().OfType<JsonObject>().Single(t => (int)t["number"]! == 1);
            team["user_unit_id_list"] = new JsonArray(1001, 1004, 0, 0, 0, 0);
        });
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/FormationButton"));
        WaitForFormation(rig);
        // The cast needs the rig's recording guide to be installed; it keeps the calls as text.
        var calls = ((RecordingTutorialGuide)TutorialGuide.Guide).Calls;
        // The screen asks the guide at its start and reports its panels (which guide plays is the guide's choice).
        Assert.Contains("FormationStart()", calls);
        Assert.Contains("FormationIn()", calls);

        // Held still, a unit on its pedestal opens its details too.
        rig.Host.Hold(Slot(0), 1.3f);
        // Active and no longer showing means that the opening has ended, so the back key pressed
        // next is taken.
        rig.WaitForInput(() => UnitDetails.This is { IsActive: true, IsShowing: false });
        // The finger that held opens nothing more when it lifts.
        Assert.False(UnitList.This!.IsActive);
        rig.Host.PressBack();
        Settle(rig);
        Assert.False(UnitDetails.This!.IsActive);
        Assert.Equal([1001L, 1004, 0, 0, 0, 0], Slots());

        rig.TapAndSettle(Formation.m_detailsToggle!.Owner);
        Assert.True(Formation.IsDetailsActive);
        Assert.False(Formation.m_touchLayer2D!.Owner.ActiveSelf);
        var cards = Formation.m_formations.Select(f => f.details!).ToArray();
        // A filled slot shows its card and an empty one its join button, so this list and the next
        // are exact opposites.
        Assert.Equal([true, true, false, false, false, false], cards.Select(c => c.m_cardGO!.ActiveSelf).ToArray());
        Assert.Equal([false, false, true, true, true, true], Formation.m_formations.Select(f => f.detailsJoinButtonGO!.ActiveSelf).ToArray());
        Assert.Equal(("雪凜", "Lv.20"), (cards[0].m_name!.Text, cards[0].m_level!.Text));

        // Two pictures take turns; the unit without one shows an empty picture area.
        var first = cards[0].m_picture!.Sprite;
        Assert.Equal(1f, cards[0].m_pictureCG!.Alpha);
        Assert.Equal(0f, cards[1].m_pictureCG!.Alpha);
        // One full turn, the time a picture stays plus fade-out and fade-in, with 0.2 seconds to
        // spare. The check then falls while the second picture is fully visible; a shorter wait
        // would meet it in mid-fade.
        rig.Host.RunSeconds(FormationUnitDetails.EQUIP_PICTURE_ACTIVE_TIME + FormationUnitDetails.EQUIP_PICTURE_FADEOUT_TIME + FormationUnitDetails.EQUIP_PICTURE_FADEIN_TIME + 0.2f);
        Assert.NotSame(first, cards[0].m_picture!.Sprite);
        Assert.Equal(1f, cards[0].m_pictureCG!.Alpha);

        // A hold opens the unit's details; back closes them and the card is there again.
        rig.Host.Hold(cards[1].m_cardGO!, 1.3f);
        rig.WaitForInput(() => UnitDetails.This is { IsActive: true, IsShowing: false });
        // The formation's root is switched off while the unit's details cover it, so closing them
        // must switch it on again and keep the details view selected.
        Assert.False(Formation.m_rootGO!.ActiveSelf);
        rig.Host.PressBack();
        Settle(rig);
        Assert.False(UnitDetails.This!.IsActive);
        Assert.True(Formation.m_rootGO.ActiveSelf);
        Assert.True(Formation.IsDetailsActive);
        Assert.Equal("編隊", TitleHeaderBehaviour.This()!.m_titleText!.Text);

        // A tap on a card changes its unit through the list; back to the formation view shows the models again.
        rig.Host.Tap(cards[1].m_cardGO!);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        rig.Host.PressBack();
        Settle(rig);
        Assert.False(UnitList.This!.IsActive);
        rig.TapAndSettle(Formation.m_formationToggle!.Owner);
        Assert.False(Formation.IsDetailsActive);
        Assert.True(Formation.m_touchLayer2D.Owner.ActiveSelf);
        // Opening details, switching views and leaving the list without a choice change no slot,
        // so there is nothing to save.
        Assert.Empty(Sent(rig, "team_update"));
    }

    /// <summary>
    /// The two sides of the limit: 120 units still fit and the battle starts, 121 are one too many
    /// and the dialog appears.
    /// </summary>
    [Theory]
    [InlineData(120, false)]
    [InlineData(121, true)]
    public async Task A_unit_box_over_its_capacity_stops_the_start_with_the_box_full_dialog_after_keeping_the_team(int owned, bool full)
    {
        await using var rig = await AtFormationForQuest(user =>
        {
            // The unit box takes 120 at the player's expansion rank.
            var units = user["unit"]!["unit_list"]!.AsArray();
            var first = units[0]!;
            // Adds copies of the first unit until the box holds the number wanted. Each copy gets
            // its own id from 3000 up, and it has to be a deep clone because a JSON node can have
            // only one parent.
            for (var id = 3000; units.Count < owned; id++)
            {
                var copy = first.DeepClone().AsObject();
                copy["user_unit_id"] = id;
                units.Add(copy);
            }
        });
        // A wrong team number is planted on purpose. When the last assertion reads 1, the stopped
        // start must have written the active team itself.
        RegistrySystem.This().SetValue(FormationBehaviour.ACTIVE_TEAM_NUMBER_REGISTRY_KEY, 3);
        rig.Host.Tap(Formation.m_quest!.m_panelGO!.Find("StartButton")!);
        if (!full)
        {
            Assert.True(rig.RunToScene("BattleScene"), LoginRig.RecentLog());
            return;
        }
        var box = WaitFor<GachaExpansionDialog>(rig);
        Assert.Equal((CommonStrings.GACHA_EXPANSION_UNIT_MESSAGE, GachaExpansionDialog.c_mode_unit), (box.bodyText!.Text, box.m_mode));
        Assert.Empty(Sent(rig, "battle_start"));
        Assert.Equal("FormationScene", SceneManager.ActiveScene.Name);
        Assert.Equal(1, RegistrySystem.This().TryGetInt(FormationBehaviour.ACTIVE_TEAM_NUMBER_REGISTRY_KEY, 0));
    }

    [Fact]
    public async Task A_unit_of_excess_motivation_asks_before_the_start_and_no_keeps_the_team_on_screen()
    {
        // Above every band of the motivation table: the lowest rank, whose units lose trust in battle.
        await using var rig = await AtFormationForQuest(user =>
            user["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(u => (long)u["user_unit_id"]! == 1005)["motivation"] = 200);
        // Slot 1 holds unit 1005, whose motivation was set to 200. The check makes sure the rank
        // is 0 before the dialog is expected.
        Assert.Equal(0, Formation.m_formations[1].status!.MotivationRank);
        // Taps start, waits for the question and checks its texts. It runs twice, which also shows
        // that answering no doesn't silence the question for the next start.
        YesNoDialogBehaviour Ask()
        {
            rig.Host.Tap(Formation.m_quest!.m_panelGO!.Find("StartButton")!);
            var dialog = WaitFor<YesNoDialogBehaviour>(rig);
            Assert.Equal((CommonStrings.CONFIRM, CommonStrings.FORMATION_MOTIVATION_ZERO_DIALOG_MESSAGE), (dialog.headText!.Text, dialog.bodyText!.Text));
            return dialog;
        }
        var first = Ask();
        rig.Host.Tap(first.noButton!.Owner);
        rig.WaitForInput(() => !first.Owner.IsAlive);
        rig.Host.RunFrames(10);
        Assert.Empty(Sent(rig, "battle_start"));
        Assert.Equal("FormationScene", SceneManager.ActiveScene.Name);

        rig.Host.Tap(Ask().yesButton!.Owner);
        Assert.True(rig.RunToScene("BattleScene"), LoginRig.RecentLog());
        Assert.Single(Sent(rig, "battle_start"));
    }

    /// <summary>
    /// Throws when the UI system gives no centre for the object, which stops the test before it
    /// presses at a wrong place.
    /// </summary>
    private static Vector2 ScreenCentre(SceneObject obj) => UISystem.ScreenCenterOf(obj)!.Value;
}
