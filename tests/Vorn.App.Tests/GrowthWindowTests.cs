using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The growth pages of a unit's details in a real window, against the stand-in: each opened by clicking its tab.</summary>
[Collection("Window")]
public sealed class GrowthWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-growth");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_limit_break_awakening_and_reinforcement_pages_are_drawn_legibly()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { TutorialProgress = 6 });
        AppPaths.DataFolder = _session.Dir.FullName;
        GameBoot.Prepare(server.BaseUrl);
        GameBoot.Start();
        string Shot(string name) => Path.Combine(_session.Dir.FullName, name + ".png");
        var drive = new WindowDrive();
        var shown = new List<UnitDetails.Page>();
        // Drive is an iterator, so none of its body runs here; it uses the locals declared above
        // once frames start to pass.
        GameSystem.This().StartRoutine(Drive());

        using (var host = new WindowHost(new WindowHostOptions { Frames = 20000 }))
            Assert.Equal(0, host.Run());
        // Checked before the pages and pictures, so that a step that failed is reported by name
        // with the last log messages, not as a short list or a missing picture.
        Assert.True(drive.Failure.Length == 0, drive.Failure + "\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Message)));
        Assert.Equal([UnitDetails.Page.LevelLimitbreak, UnitDetails.Page.RareAwaken, UnitDetails.Page.SpecActualize], shown);
        foreach (var name in new[] { "limitbreak", "awaken", "reinforce" })
        {
            var (w, h, rows) = WindowSmokeTests.ReadRows(Shot(name));
            Assert.Equal((1280, 720), (w, h));
            // The page's panel on the left with its rows of values, the stage rewards on the right.
            Assert.True(Enumerable.Range(150, 300).Max(y => rows[y][60..560].Distinct().Count()) >= 8, name + ": no values on the page");
            // Range takes a start and a count, so this covers rows 260 to 459. The busiest row
            // must hold at least six different pixel values; a flat background row would give one.
            Assert.True(Enumerable.Range(260, 200).Max(y => rows[y][780..1240].Distinct().Count()) >= 6, name + ": nothing on the right");
        }

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
            yield return drive.Until("the member list", () => MemberBehaviour.This is { IsStarted: true } && UnitList.This is { IsActive: true } && Ready());
            yield return new WaitSecondsRealtime(0.8f);
            // First throws when no active cell holds unit 1002, so that unit must be among the
            // cells in view. Cells without an item compare as null and are passed over.
            var cell = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == 1002);
            yield return WindowPointer.Click(cell.Owner);
            yield return drive.Until("the details", () => UnitDetails.This is { IsShowing: false, IsActive: true } && Ready());
            var screen = UnitDetails.This!;
            foreach (var (page, name) in new[] { (UnitDetails.Page.LevelLimitbreak, "limitbreak"), (UnitDetails.Page.RareAwaken, "awaken"), (UnitDetails.Page.SpecActualize, "reinforce") })
            {
                // The enum's value is the index of the button, so the footer's buttons must stand
                // in the order of UnitDetails.Page.
                yield return WindowPointer.Click(screen.m_footer!.m_footerButtons[(int)page]!.Owner);
                yield return drive.Until("the page " + page, () => screen.ActivePage == screen.Pages[page] && Ready());
                shown.Add(page);
                yield return Shoot(0.8f, Shot(name));
            }
            Application.Quit();
        }
    }
}
