/*
 * Walks from home through the chapter, section and episode lists to the drop dialog, taking three
 * shots on the way, and then looks for writing at fixed places in them. Drive does the clicking
 * and names the shots "chapters", "episodes" and "drops", which the checks read back by those
 * names. Cells finds what to click and also tells the waits when a list has been filled.
 */
using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The quest lists and the drop list in a real window, clicked as a user does, against the stand-in.</summary>
[Collection("Window")]
public sealed class QuestWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-quest");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Cells that are dead or inactive are left out, so those of a list no longer shown do not
    /// satisfy a wait or take a click. Each call searches the scene anew.
    /// </summary>
    private static IEnumerable<T> Cells<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().Where(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [WindowFact]
    public async Task The_chapter_list_the_episode_list_and_the_drop_list_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, chapters) = _session.Read("chapters");
        // The pixel ranges below are fixed for this size, so another one would make them look in
        // the wrong place.
        Assert.Equal((1280, 720), (w, h));
        // The chapter cell in the panel colour in the middle of the screen, with its title written on it.
        Assert.True(Enumerable.Range(130, 80).Any(y => WindowSmokeTests.Near(chapters[y][640], Vorn.UIColor.Panel)), "no chapter cell");
        // The richest of rows 130 to 209 is taken, so the title may sit anywhere in that band; a
        // row of plain panel would count 1 colour.
        Assert.True(Enumerable.Range(130, 80).Max(y => chapters[y][260..700].Distinct().Count()) >= 8, "no title on the chapter cell");
        var (_, _, episodes) = _session.Read("episodes");
        Assert.True(Enumerable.Range(120, 60).Max(y => episodes[y][260..900].Distinct().Count()) >= 8, "no caption over the episode list");
        var (_, _, drops) = _session.Read("drops");
        Assert.True(Enumerable.Range(250, 200).Max(y => drops[y][300..980].Distinct().Count()) >= 8, "no drop cells in the dialog");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready());
            yield return new WaitSecondsRealtime(0.5f);

            yield return WindowPointer.Click(SceneObject.FindFromRoots("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton")!);
            // IsReady is not enough, as First() in the next click throws when no cell is live yet.
            yield return drive.Until("the chapter list", () => QuestBehavior.This is { IsReady: true } && Cells<global::Quest.MainChapterCell>().Any() && WindowDrive.Ready());
            yield return WindowDrive.Shoot(1.0f, _session.Shot("chapters"));

            yield return WindowPointer.Click(Cells<global::Quest.MainChapterCell>().First().Owner);
            yield return drive.Until("the section list", () => Cells<global::Quest.MainSectionCell>().Any() && WindowDrive.Ready());
            // The section is picked by its id, not its place in the list. A cell with no record
            // yet compares as null and is passed over; if none has id 11, First throws.
            var section = Cells<global::Quest.MainSectionCell>().First(c => c.m_sectrec?.id == 11);
            yield return WindowPointer.Click(section.Owner);
            yield return drive.Until("the episode list", () => Cells<global::Quest.BattleEpisodeCell>().Any() && WindowDrive.Ready());
            yield return WindowDrive.Shoot(1.0f, _session.Shot("episodes"));

            var drop = Cells<global::Quest.BattleEpisodeCell>().First().questDropPanel!;
            yield return WindowPointer.Click(drop.Owner);
            // An open dialog may still be empty, so the wait also asks for at least one cell
            // before the shot.
            yield return drive.Until("the drop list", () => WindowDrive.Live<global::Quest.DropInfoDialog>() is { } d && d.Cells.Count > 0 && WindowDrive.Ready());
            yield return WindowDrive.Shoot(1.0f, _session.Shot("drops"));
        }
    }
}
