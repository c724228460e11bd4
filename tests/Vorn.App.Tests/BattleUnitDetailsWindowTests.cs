using System.Collections;
using System.Numerics;
using Applet;
using Battle;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>
/// A unit's details opened from the battle menu in a real window, against the stand-in: the first battle at its
/// first command, the menu's unit tab, the details, a shot's panel and the barriers' state, each clicked with the
/// display's pointer (the details and the panel double-clicked, and opened once); the back key closes the panel and
/// then the details, the menu closes, and the unit takes its shot.
/// </summary>
internal static class BattleUnitDetailsWindow
{
    public static async Task Run(WindowTestSession session, int width, int height)
    {
        await using var server = await session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = session.Drive;
        bool movedOn = false;
        int views = 0, panels = 0;
        bool viewAfterPanel = false;
        int battleFrame = int.MaxValue;

        session.Run(Drive(), width: width, height: height);
        Assert.True(movedOn, "the battle did not go on after the details");
        Assert.Equal((1, 1, true), (views, panels, viewAfterPanel));
        // From the battle on; the master table logs each challenge text key it lacks, which is not a fault of these screens.
        Assert.DoesNotContain(Log.Captured, e => e.Frame >= battleFrame && e.Level == LogLevel.Error && !e.Message.StartsWith("Find Masetr Error.", StringComparison.Ordinal));

        var (w, h, details) = session.Read("details");
        Assert.Equal((width, height), (w, h));
        // The page on the left, from its top: the unit's name, life and spirit points written over its panels.
        Assert.True(Enumerable.Range(h / 6, h / 3).Count(y => details[y][(w / 30)..(w * 9 / 32)].Distinct().Count() >= 6) >= h / 12,
            "no values on the page");
        // Each dialog shows its frame in the middle of the window.
        foreach (var name in new[] { "shot", "barriers", "menu" })
        {
            var (_, _, rows) = session.Read(name);
            Assert.True(Enumerable.Range(h / 3, h / 3).Any(y => WindowSmokeTests.Near(rows[y][w / 2], UIColor.Panel)), "no frame in " + name);
        }

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            battleFrame = Time.FrameCount;
            var episode = MasterDB.This().Episode!.Find(e => e.normal_battle_id > 0)!;
            var record = MasterDB.This().Battle!.Find(episode.normal_battle_id)!;
            BattleBehaviour.HandOver(episode, record, skipStory: true);
            FormationArgs.ForEpisode(episode.id, 0, record.id);
            FormationArgs.activeTeamNumber = 0;
            Screens.Open(BattleScene.PATH);
            BattleBehaviour? battle = null;
            yield return drive.Until("the first command", () =>
                (battle = Live<BattleBehaviour>()) is { } b && b.GetPhase() is CommandPhase && b.playerUnit != null
                && b.commandPanel!.anchoredPosition == Vector2.Zero && Ready(), 90);
            var unit = battle!.playerUnit!;

            yield return WindowPointer.Click(SceneObject.FindAnywhere("MenuButton")!);
            yield return drive.Until("the menu", () => Live<BattleMenuDialog>() != null && Ready());
            var menu = Live<BattleMenuDialog>()!;
            yield return WindowPointer.Click(menu.Owner.Find("Frame/TabButton1")!);
            yield return drive.Until("the units", () => menu.tabObjects[1]!.ActiveSelf && Ready());
            // An impatient double click opens the details once.
            yield return WindowPointer.DoubleClick(menu.forePlayerButtons[unit.positionIndex]!.Owner);
            yield return drive.Until("the details", () => Live<BattleUnitDetails>() is { m_rootGO.ActiveSelf: true, Information.IsShown: true } && Ready());
            yield return new WaitSecondsRealtime(0.5f);
            views = SceneObject.FindAllOfType<BattleUnitDetails>().Count(v => v.Owner.IsAlive);
            var view = Live<BattleUnitDetails>()!;
            var page = view.Information!;
            yield return Shoot(0.8f, session.Shot("details"));

            // The wheel over the page brings the first shot into view.
            var shot = page.m_shot!.m_items[0].Owner.Find("ClickArea")!;
            var list = page.m_scrollRect!.Owner;
            float reach = list.RectTransform!.Rect.Height / 2 * height / 1080f - 20;
            for (int turn = 0; turn < 20 && Math.Abs(ScreenPoints.CenterOf(list)!.Value.Y - ScreenPoints.CenterOf(shot)!.Value.Y) > reach; turn++)
            {
                yield return WindowPointer.Wheel(list, -1);
                yield return new WaitSecondsRealtime(0.1f);
            }
            yield return WindowPointer.DoubleClick(shot);
            yield return drive.Until("the shot's details", () => Live<BattleShotDetailPanel>() != null && Ready());
            yield return new WaitSecondsRealtime(0.5f);
            panels = SceneObject.FindAllOfType<BattleShotDetailPanel>().Count(p => p.Owner.IsAlive && p.m_spawn);
            yield return Shoot(0.2f, session.Shot("shot"));
            // The back key closes the panel, and only the panel.
            yield return WindowPointer.Key("Escape");
            yield return drive.Until("the shot's details closed", () => Live<BattleShotDetailPanel>() == null && Ready());
            yield return new WaitSecondsRealtime(0.3f);
            viewAfterPanel = view.Owner.IsAlive;

            // Back at the top of the page, the barriers explain themselves.
            for (int turn = 0; turn < 20 && page.m_scrollRect.VerticalNormalizedPosition < 0.99f; turn++)
            {
                yield return WindowPointer.Wheel(list, 1);
                yield return new WaitSecondsRealtime(0.1f);
            }
            yield return WindowPointer.Click(page.m_battleStatus!.Owner.Find("Barriers/ClickArea")!);
            yield return drive.Until("the barriers", () => Live<BattleUnitStateDetailPanel>() != null && Ready());
            var barriers = Live<BattleUnitStateDetailPanel>()!;
            yield return Shoot(0.5f, session.Shot("barriers"));
            yield return WindowPointer.Click(barriers.Owner.Find("Frame/CloseButton")!);
            yield return drive.Until("the barriers closed", () => !barriers.Owner.IsAlive && Ready());

            // The back key closes the details and the menu comes back.
            yield return WindowPointer.Key("Escape");
            yield return drive.Until("the menu again", () => !view.Owner.IsAlive && menu.Owner.GetComponent<CanvasGroup>()!.Alpha == 1f && Ready());
            yield return Shoot(0.3f, session.Shot("menu"));
            yield return WindowPointer.Click(menu.Owner.Find("Frame/CloseButton")!);
            yield return drive.Until("the menu closed", () => !menu.Owner.IsAlive && Ready());

            yield return WindowPointer.Click(SceneObject.FindAnywhere("ShotA")!);
            yield return drive.Until("the next command", () => battle.playerUnit != unit || battle.GetPhase() is not CommandPhase);
            movedOn = true;
        }
    }
}

[Collection("Window")]
public sealed class BattleUnitDetailsWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-battle-details");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public Task From_the_battle_menu_a_unit_s_details_and_their_panels_open_on_clicks_and_read_at_1280_by_720() =>
        BattleUnitDetailsWindow.Run(_session, 1280, 720);
}

[Collection("Window")]
public sealed class BattleUnitDetailsLargeWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-battle-details-large", 1920, 1080);

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public Task From_the_battle_menu_a_unit_s_details_and_their_panels_open_on_clicks_and_read_at_1920_by_1080() =>
        BattleUnitDetailsWindow.Run(_session, 1920, 1080);
}
