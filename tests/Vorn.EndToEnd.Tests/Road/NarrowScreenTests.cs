using System.Numerics;
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using Vorn.Road;

namespace Vorn.EndToEnd.Tests.Road;

/// <summary>
/// Home, the quests and the formation on a screen taller than wide, reached by taps: their texts as readable as on a
/// 1280 x 720 screen (14 px, none over another), and their headers and controls whole on the screen.
/// </summary>
[Collection("Engine")]
public sealed class NarrowScreenTests
{
    private const int W = 720, H = 1280;

    private static void AssertReadable(string screen)
    {
        var faults = LayoutCheck.Faults(screen);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Each control is on show and lies whole on the screen.</summary>
    private static void AssertOnScreen(BootRig rig, params string[] paths)
    {
        var screen = new Rect(-0.5f, -0.5f, W + 1, H + 1);
        foreach (var path in paths)
        {
            var o = rig.Host.Get(path);
            Assert.True(o.ActiveInHierarchy, path + " is not shown");
            var r = o.RectTransform!.WorldRect;
            Assert.True(r.XMin >= screen.XMin && r.YMin >= screen.YMin && r.XMax <= screen.XMax && r.YMax <= screen.YMax,
                $"{path} at {r} leaves the {W} x {H} screen");
        }
    }

    private static void Settle(BootRig rig)
    {
        rig.WaitForTouches();
        rig.Host.RunSeconds(1.5f);
    }

    [Fact]
    public async Task Home_the_quests_and_the_formation_read_as_well_on_a_tall_screen()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 6, downloads: true);
        rig.Host.ScreenSize = new Vector2(W, H);
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("HomeScene", 60), LoginRig.RecentLog());
        Settle(rig);
        AssertReadable("home");
        AssertOnScreen(rig, "ItemHeader", "HomeCanvas/UIPanel/NameHeader", "HomeCanvas/UIPanel/MenuPanel", "HomeCanvas/UIPanel/FooterPanel",
            "HomeCanvas/UIPanel/DeliveryPanel");

        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton"));
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        Settle(rig);
        AssertReadable("quests");
        AssertOnScreen(rig, "TitleHeader", "ItemHeader", "QuestObject/QuestCanvas/Tabs", "QuestObject/QuestCanvas/ChapterScrollView");

        rig.Host.PressBack();
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        Settle(rig);
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/FormationButton"));
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        Settle(rig);
        AssertReadable("formation");
        AssertOnScreen(rig, "TitleHeader", "ItemHeader");

        // Back to a wide screen, each box takes its wide place again.
        rig.Host.ScreenSize = new Vector2(1280, 720);
        rig.Host.RunFrames(3);
        AssertReadable("formation, wide again");
    }
}
