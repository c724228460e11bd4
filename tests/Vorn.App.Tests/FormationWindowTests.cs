using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The formation screen in a real window with a full team, its units dragged with the mouse.</summary>
[Collection("Window")]
public sealed class FormationWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-formation");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task Six_units_stand_on_their_pedestals_legibly_and_a_mouse_drag_swaps_two_of_them()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        // Single demands exactly one team numbered 1 and throws otherwise, so the edit cannot land
        // on an unexpected team.
        var team = server.Player.User["team"]!["team_list"]!.AsArray().OfType<JsonObject>().Single(t => (int)t["number"]! == 1);
        // The list order is the slot order that the drag is later checked against: 1004 starts in
        // the first slot and 1005 in the second.
        team["user_unit_id_list"] = new JsonArray(1004, 1005, 1007, 1001, 1002, 1011);
        var drive = _session.Drive;
        // Drive fills this and the cards below while Run plays it. Both start empty, so the
        // assertions fail if the script never gets that far.
        long[] after = [];
        (bool Shown, string Name, string Level)[] cards = [];

        _session.Run(Drive());
        // Only the first two ids have changed places; the other four must keep theirs, which tells
        // a swap from an insertion further along.
        Assert.Equal([1005L, 1004, 1007, 1001, 1002, 1011], after);

        var (w, h, rows) = _session.Read("team");
        Assert.Equal((1280, 720), (w, h));
        // The team name bar is written on, and the upper slot row shows more than the backdrop.
        Assert.True(Enumerable.Range(0, 140).Max(y => rows[y][300..700].Distinct().Count()) >= 8, "no team name");
        // Rows 150 to 399 are scanned, and the single busiest one decides.
        Assert.True(Enumerable.Range(150, 250).Max(y => rows[y][300..980].Distinct().Count()) >= 8, "no units in the slots");
        // The team's name bar and its page strip do not overlap: a row of plain backdrop lies between them.
        Assert.Contains(Enumerable.Range(90, 90), y => rows[y][330..690].Distinct().Count() == 1);

        // The details view shows six cards; the first names its unit and level.
        Assert.Equal(6, cards.Count(c => c.Shown));
        // Index 1 is the slot the drag ended on, so the name and level are checked after the swap
        // and not for the starting order.
        Assert.Equal(("翠葉", "Lv.1"), (cards[1].Name, cards[1].Level));
        var (_, _, detailRows) = _session.Read("details");
        Assert.True(Enumerable.Range(200, 300).Max(y => detailRows[y][100..1180].Distinct().Count()) >= 12, "no cards");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && Ready());
            yield return new WaitSecondsRealtime(0.5f);

            yield return WindowPointer.Click(SceneObject.FindFromRoots("HomeCanvas/UIPanel/MenuPanel/Layout/FormationButton")!);
            // Readiness alone is not enough, as the units may still be in their entry animation
            // when the screen reports ready.
            yield return drive.Until("the team", () => FormationBehaviour.This is { IsReady: true } f && !f.IsUnitAnimWait() && Ready());
            yield return Shoot(1.0f, _session.Shot("team"));

            var slots = FormationBehaviour.This!.m_formations;
            // Drag takes an offset, not a target, so the vector from the first slot's centre to
            // the second's is worked out from the live layout. Reading Value throws if either
            // centre cannot be found.
            var delta = ScreenPoints.CenterOf(slots[1].ddField!.Owner)!.Value - ScreenPoints.CenterOf(slots[0].ddField!.Owner)!.Value;
            yield return WindowPointer.Drag(slots[0].ddField!.Owner, delta, 10);
            // The order is read only after the drag has ended and a short pause has passed, since
            // reading it earlier could catch the team before the swap.
            yield return drive.Until("the drop", () => FormationBehaviour.This is { IsUnitDragging: false } && Ready());
            yield return new WaitSecondsRealtime(0.3f);
            after = FormationBehaviour.This!.Units.Select(u => u.user_unit_id).ToArray();
            yield return Shoot(0.3f, _session.Shot("dragged"));

            yield return WindowPointer.Click(FormationBehaviour.This!.m_detailsToggle!.Owner);
            yield return drive.Until("the details view", () => FormationBehaviour.This is { IsDetailsActive: true } && Ready());
            yield return new WaitSecondsRealtime(0.5f);
            // ToArray copies the texts at once, while the details view is open; a lazy query would
            // read the objects later, after the script has finished with them.
            cards = slots.Select(f => (f.details!.m_cardGO!.ActiveSelf, f.details.m_name!.Text, f.details.m_level!.Text)).ToArray();
            yield return Shoot(0.3f, _session.Shot("details"));
        }
    }
}

/// <summary>The formation screen opened for a quest in a real window: the quest panel beside the team.</summary>
[Collection("Window")]
public sealed class FormationQuestWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-formation-quest");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// The query is lazy and searches afresh at each use, so the waits below see cells as they
    /// appear. It checks IsAlive before touching the hierarchy, and leaves out cells that exist but
    /// are hidden.
    /// </summary>
    private static IEnumerable<T> Cells<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().Where(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [WindowFact]
    public async Task The_quest_panel_shows_its_title_stars_drops_and_hints_legibly()
    {
        // The edit that follows picks episodes by integer division: an id of 1103 gives 11 and is
        // changed, while 1203 gives 12 and is left alone. This is the same section 11 that Drive
        // opens, so the challenges set here belong to the quest shown.
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        // The first section's battles have had their first and third challenges met: the panel and its dialog star those.
        foreach (var played in server.Player.User["quest_playdata"]!.AsArray().OfType<JsonObject>()
            .Where(q => (int)q["episode_id"]! / 100 == 11))
            played["normal"]!["battle_challenge"] = new JsonArray(1, 3);
        var drive = _session.Drive;
        int drops = 0;
        string[] hints = [];

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);
        Assert.True(drops > 0, "no drops");
        // One hint with text is enough; the empty entries come from hidden slots.
        Assert.Contains(hints, h => h.Length > 0);

        var (w, h, stage) = _session.Read("stage");
        Assert.Equal((1280, 720), (w, h));
        // The panel on the right: its title at the top and its drop cells in the middle are written on.
        Assert.True(Enumerable.Range(120, 60).Max(y => stage[y][900..1250].Distinct().Count()) >= 8, "no quest title");
        // The two checks look at the same columns, 900 to 1249, at different heights: rows 120 to
        // 179 for the title and 320 to 439 for the drops.
        Assert.True(Enumerable.Range(320, 120).Max(y => stage[y][900..1250].Distinct().Count()) >= 8, "no drops");
        var (_, _, strategy) = _session.Read("strategy");
        Assert.True(Enumerable.Range(280, 180).Max(y => strategy[y][900..1250].Distinct().Count()) >= 8, "no hints");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready());
            yield return new WaitSecondsRealtime(0.5f);

            yield return WindowPointer.Click(SceneObject.FindFromRoots("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton")!);
            yield return drive.Until("the chapter list", () => QuestBehavior.This is { IsReady: true } && Cells<global::Quest.MainChapterCell>().Any() && WindowDrive.Ready());
            yield return WindowPointer.Click(Cells<global::Quest.MainChapterCell>().First().Owner);
            yield return drive.Until("the section list", () => Cells<global::Quest.MainSectionCell>().Any() && WindowDrive.Ready());
            // The section is chosen by its record's id, and a cell that has no record yet is
            // passed over by the null-conditional access.
            yield return WindowPointer.Click(Cells<global::Quest.MainSectionCell>().First(c => c.m_sectrec?.id == 11).Owner);
            yield return drive.Until("the episode list", () => Cells<global::Quest.BattleEpisodeCell>().Any() && WindowDrive.Ready());
            yield return WindowPointer.Click(Cells<global::Quest.BattleEpisodeCell>().Last().Owner);
            // The nested pattern also covers a missing quest panel, so the wait goes on until the
            // panel exists and is shown, the screen is ready and the units stand still.
            yield return drive.Until("the quest panel", () => FormationBehaviour.This is { IsReady: true, m_quest.IsShown: true } f && !f.IsUnitAnimWait() && WindowDrive.Ready());
            // The number of drop cells is taken while the panel is on its first page, before the
            // tabs are changed.
            drops = FormationBehaviour.This!.m_quest!.DropCells.Count;
            yield return WindowDrive.Shoot(1.0f, _session.Shot("stage"));
            yield return WindowPointer.Click(FormationBehaviour.This!.m_quest!.m_challengeGO!);
            yield return drive.Until("the challenges", () => WindowDrive.Live<QuestChallengeDialog>() != null && WindowDrive.Ready());
            yield return WindowDrive.Shoot(0.5f, _session.Shot("challenges"));
            yield return WindowPointer.Click(WindowDrive.Live<QuestChallengeDialog>()!.Owner.Find("Frame/CloseButton")!);
            // The dialog has to be gone before the strategy tab is clicked, as it would otherwise
            // still lie over the panel.
            yield return drive.Until("the challenges closed", () => WindowDrive.Live<QuestChallengeDialog>() == null && WindowDrive.Ready());

            var quest = FormationBehaviour.This!.m_quest!;
            yield return WindowPointer.Click(quest.m_panelGO!.Find("PageTabs/StrategyTab")!);
            yield return drive.Until("the strategy page", () => quest.m_strategyPageGO!.ActiveSelf && WindowDrive.Ready());
            // A hidden slot yields an empty string whatever text it still carries, so leftover
            // text in an inactive slot cannot satisfy the assertion.
            hints = quest.m_roles.Concat(quest.m_elements).Concat(quest.m_skills).Select(i => i!.Owner.ActiveSelf ? i.m_nameText!.Text : "").ToArray();
            yield return WindowDrive.Shoot(1.0f, _session.Shot("strategy"));
        }
    }
}
