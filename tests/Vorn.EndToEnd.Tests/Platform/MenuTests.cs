using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using Vorn.Engine.Tests.Support;

namespace Vorn.EndToEnd.Tests.Platform;

/// <summary>
/// The menu against the stand-in, played from home: every tab, the volumes, the automatic voice (refused once, then
/// sent again on leaving, also on the road back to the title), the notification switches, the help page, and then the
/// local notifications that going to the background schedules on a private bus's notification service.
/// </summary>
[Collection("Engine")]
public sealed class MenuTests
{
    private static readonly DateTime Start = new(2026, 6, 15, 10, 0, 0);

    private static string At(double seconds) =>
        Start.AddSeconds(seconds).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Errands due in 600 s and 300 s and one back already, the gold box full in 1800 s and the phantasm box in 900 s;
    /// no units in the lecture or training room.
    /// </summary>
    private static void World(PlayerState p)
    {
        var dispatches = new JsonArray(
            Errand(9001, At(600)), Errand(9002, At(300)), Errand(9003, At(-60)));
        p.User["dispatch"] = new JsonObject { ["deperture_rank"] = 1, ["dispatch_list"] = dispatches };
        p.User["gold_box"]!["full_stock_time"] = At(1800);
        p.User["phantasm_box"]!["full_stock_time"] = At(900);
        p.User["lecture_room"]!["unit"]!["unit_list"] = new JsonArray();
        p.User["training_room"] = new JsonObject { ["expansion_rank"] = 1, ["unit_list"] = new JsonArray() };
        p.User["unit_voice_autoset"] = 1;
    }

    private static JsonObject Errand(long id, string end) => new()
    {
        ["user_dispatch_id"] = id, ["dispatch_id"] = 1, ["end_time"] = end, ["user_unit_id_list"] = new JsonArray(),
    };

    private static MenuBehaviour Menu => MenuBehaviour.This()!;

    private const string ROOT = "MenuCanvas/Root/";
    private const string CONFIG = ROOT + "Pages/ConfigPage/";

    private static void OpenMenu(BootRig rig)
    {
        var button = SceneObject.FindAllOfType<Vorn.Engine.Button>().Single(b => b.Owner.Name == "SettingButton" && b.Owner.ActiveInHierarchy);
        rig.Host.Tap(button.Owner);
        rig.WaitForInput(() => MenuBehaviour.This() is { IsReady: true } && Menu.lerpTime >= 1);
    }

    private static void Tap(BootRig rig, string path)
    {
        rig.Host.Tap(rig.Host.Get(path));
        rig.WaitForInput(() => Menu.lerpTime >= 1);
        rig.Host.RunFrames(2);
    }

    private static void TapTrack(BootRig rig, MenuSlider slider, float value)
    {
        var centre = ScreenPoints.CenterOf(slider.m_rootRT.Owner)!.Value;
        rig.Host.TapAt(centre + new Vector2((value - 0.5f) * slider.m_rootRT.Width * (Input.ScreenWidth / 1920f), 0));
        rig.Host.RunFrames(2);
    }

    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    private static void BackHome(BootRig rig)
    {
        rig.Host.Tap(rig.Host.Get("MenuCanvas/UIPanel/TitleHeader/BackButton"));
        Assert.True(rig.RunToScene("HomeScene", 30), LoginRig.RecentLog());
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
    }

    [Fact]
    public async Task The_menu_sets_volumes_voice_and_switches_and_the_background_schedules_what_the_switches_allow()
    {
        var clock = new SteppedClock(Start);
        var folder = Path.Combine(Path.GetTempPath(), "vorn-menu-" + Guid.NewGuid().ToString("N"));
        await using var rig = await LoginRig.AtHomeAsync(options: o => o.Time = clock, player: World, dataFolder: folder);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
        OpenMenu(rig);

        // The settings open on the volumes; the music slider changes the sound level as the finger is lifted.
        var volume = Menu.GetComponentsInChildren<MenuAudioVolume>(true).Single();
        Assert.True(volume.Owner.ActiveInHierarchy);
        TapTrack(rig, volume.m_bgmSlider!, 0.8f);
        float music = volume.m_bgmSlider!.Value;
        Assert.InRange(music, 0.75f, 0.85f);
        Assert.Equal(music, SoundSystem.This().bgmVolume);
        Assert.True(SoundSystem.This().audioMixer.GetFloat(SoundSystem.BGM_VOLUME, out var db));
        Assert.Equal(SoundSystem.ToDecibels(music), db, 0.01f);

        // The automatic voice: the first send is refused and the player's value stays; leaving sends it again.
        Tap(rig, CONFIG + "ConfigTabs/ConfigTab1");
        var system = Menu.GetComponentsInChildren<MenuSystemPageController>(true).Single();
        Assert.True(system.autoVoiceToggles[1].IsOn);
        Assert.True(rig.Host.IsActive(CONFIG + "ConfigBody/System/AudioData/Latest"), "a full download left audio data to fetch");
        rig.Server.Faults.ForApi("unit_voice_autoset_update", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        Tap(rig, CONFIG + "ConfigBody/System/AutoVoice/AutoVoiceOff");
        rig.WaitForInput(() => Calls(rig, "unit_voice_autoset_update") == 1);
        Assert.Equal(1, User.This()!.unit_voice_autoset);

        // A switch off.
        Tap(rig, CONFIG + "ConfigTabs/ConfigTab2");
        Tap(rig, CONFIG + "ConfigBody/Notification/Switch1/Toggle");
        var notification = Menu.GetComponentsInChildren<MenuNotification>(true).Single();
        Assert.False(notification.m_phantasmBoxFullToggle.IsOn);

        // Every other tab: the help shows the stand-in's page.
        Tap(rig, ROOT + "Tabs/Tab1");
        Assert.False(volume.Owner.ActiveInHierarchy);
        Assert.True(rig.Host.RunUntilReal(() => HelpView() is { Controller.Page.Title: "遊戲說明" }, 20), LoginRig.RecentLog());
        // A dialog over the page hides the view, and an address a page asks for waits until no dialog is open.
        var help = Menu.GetComponentsInChildren<MenuHelp>(true).Single();
        var browser = (FakeUrlOpener)PlatformServices.Browser;
        var dialog = PopupSystem.This().CreateYesNoDialog("?", "?", null, null);
        help.OnPageMessage(Uri.EscapeDataString("{\"browser\":\"https://www.vorn.example/news\"}"));
        rig.Host.RunFrames(3);
        Assert.False(HelpView()!.Controller.Visible);
        Assert.Empty(browser.Opened);
        PopupSystem.This().DestroyDialog(dialog.Owner);
        rig.Host.RunFrames(3);
        Assert.True(HelpView()!.Controller.Visible);
        Assert.Equal(["https://www.vorn.example/news"], browser.Opened);
        help.OnPageMessage(Uri.EscapeDataString("{\"browser\":\"file:///etc/passwd\"}"));
        rig.Host.RunFrames(3);
        Assert.Single(browser.Opened);
        Tap(rig, ROOT + "Tabs/Tab2");
        Assert.Same(Menu.pagePairs[2], Menu.nowPage);
        Assert.Null(HelpView());
        Tap(rig, ROOT + "Tabs/Tab3");
        Assert.True(rig.Host.IsActive(ROOT + "Pages/LinkPage/LinkButtons"));
        Tap(rig, ROOT + "Tabs/Tab0");

        BackHome(rig);
        Assert.Equal(2, Calls(rig, "unit_voice_autoset_update"));
        Assert.Equal(0, PlayerBookInt(rig, "unit_voice_autoset"));
        Assert.Equal(0, User.This()!.unit_voice_autoset);
        var registry = RegistrySystem.This();
        Assert.Equal(music, registry.TryGetFloat(SoundSystem.BGM_VOLUME, 0));
        Assert.Equal(0, registry.TryGetInt(NotificationSystem.PHANTASM_BOX_FULL_KEY, 1));
        Assert.Equal(1, registry.TryGetInt(NotificationSystem.GOLD_BOX_FULL_KEY, 1));

        // The background: notices on the bus at the stand-in's end times, none for the switched-off box.
        using (var daemon = TestNotificationDaemon.Start())
        {
            var time = new ManualTime();
            using var notes = new DesktopNotifications(daemon.Address, time);
            PlatformServices.Notifications = notes;
            GameLoop.NotifyPause(true);
            time.Advance(TimeSpan.FromSeconds(295));
            Assert.Empty(daemon.Received);
            time.Advance(TimeSpan.FromSeconds(10));
            Assert.True(daemon.WaitFor(1));
            time.Advance(TimeSpan.FromSeconds(1800));
            Assert.True(daemon.WaitFor(2));
            Assert.Equal(["派遣完成", "賽錢箱已滿"], daemon.Received.Select(n => n.Title));
            Assert.Equal(["派遣的成員回來了。", "賽錢箱已經裝滿了。"], daemon.Received.Select(n => n.Text));
            Assert.Equal([NotificationSystem.DISPATCH_END, NotificationSystem.GOLD_BOX_FULL], daemon.Received.Select(n => n.Number));

            // Restoring cancels what another pause scheduled.
            GameLoop.NotifyPause(false);
            GameLoop.NotifyPause(true);
            GameLoop.NotifyPause(false);
            time.Advance(TimeSpan.FromSeconds(4000));
            Thread.Sleep(100);
            Assert.Equal(2, daemon.Received.Count);
        }

        // The road back to the title sends a voice change that was refused on the page.
        OpenMenu(rig);
        Tap(rig, CONFIG + "ConfigTabs/ConfigTab1");
        rig.Server.Faults.ForApi("unit_voice_autoset_update", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        Tap(rig, CONFIG + "ConfigBody/System/AutoVoice/AutoVoiceOn");
        rig.WaitForInput(() => Calls(rig, "unit_voice_autoset_update") == 3);
        rig.Host.Tap(rig.Host.Get("MenuCanvas/BackToTitleButton"));
        rig.WaitForInput(() => SceneObject.FindAllOfType<YesNoDialogBehaviour>().Any(d => d.Owner.IsAlive));
        var question = SceneObject.FindAllOfType<YesNoDialogBehaviour>().Single(d => d.Owner.IsAlive);
        Assert.Equal((MenuBehaviour.BACK_TO_TITLE_TITLE, MenuBehaviour.BACK_TO_TITLE_MESSAGE), (question.headText!.Text, question.bodyText!.Text));
        rig.Host.Tap(question.yesButton!.Owner);
        Assert.True(rig.RunToScene(BootScenes.TITLE_NAME, 30), LoginRig.RecentLog());
        Assert.True(Calls(rig, "unit_voice_autoset_update") == 4, string.Join(",", rig.Server.Received.Select(c => c.Api)));
        Assert.Equal(1, PlayerBookInt(rig, "unit_voice_autoset"));

        // The next start plays at the stored volume.
        rig.Restart();
        rig.RunToTitle();
        Assert.Equal(music, SoundSystem.This().bgmVolume);
        Assert.True(SoundSystem.This().audioMixer.GetFloat(SoundSystem.BGM_VOLUME, out var next));
        Assert.Equal(SoundSystem.ToDecibels(music), next, 0.01f);
    }

    /// <summary>
    /// On a screen taller than wide the menu's six tabs read as large as on a wide screen (in two rows), lie whole on
    /// the screen and over the page, and each tap opens its own page, whose texts (the help's web page too) read as
    /// large as on the wide screen and which lies whole on the screen above the bottom buttons.
    /// </summary>
    [Fact]
    public async Task On_a_tall_screen_the_tabs_and_pages_read_as_large_as_on_a_wide_one_and_each_tab_opens_its_page()
    {
        await using var rig = await LoginRig.AtHomeAsync(player: World);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
        OpenMenu(rig);
        Dictionary<string, float> TabCaptions() => Vorn.Road.LayoutCheck.Seen()
            .Where(t => t.Path.StartsWith("/" + ROOT + "Tabs/", StringComparison.Ordinal)).ToDictionary(t => t.Path, t => t.Pixels);
        // A page's texts by path (the help's web page by its text, as its view is made anew each time it opens).
        Dictionary<string, float> PageTexts(int tab)
        {
            Tap(rig, ROOT + "Tabs/Tab" + tab);
            if (tab == 1)
                Assert.True(rig.Host.RunUntilReal(() => HelpView() is { Controller.Page.Title: "遊戲說明", Status: "", PicturesLoading: false }, 20), LoginRig.RecentLog());
            rig.Host.RunFrames(3);
            var page = Menu.pagePairs[tab].page!.Owner.Path + "/";
            return Vorn.Road.LayoutCheck.Seen().Where(t => t.Path.StartsWith(page, StringComparison.Ordinal) || t.Path.StartsWith("/WebView/", StringComparison.Ordinal))
                .GroupBy(t => t.Path.StartsWith("/WebView/", StringComparison.Ordinal) ? "web: " + t.Text : t.Path).ToDictionary(g => g.Key, g => g.Min(t => t.Pixels));
        }
        var wide = TabCaptions();
        Assert.Equal(Menu.pagePairs.Length, wide.Count);
        var widePages = Enumerable.Range(0, Menu.pagePairs.Length).Select(PageTexts).ToList();
        Assert.Contains(widePages[1].Keys, k => k.StartsWith("web: ", StringComparison.Ordinal));

        rig.Host.ScreenSize = new Vector2(720, 1280);
        rig.Host.RunFrames(3);
        var tall = TabCaptions();
        Assert.Empty(Vorn.Road.LayoutCheck.SmallerOnTall(wide, tall));
        var pages = rig.Host.Get(ROOT + "Pages").RectTransform!.WorldRect;
        float buttons = rig.Host.Get("MenuCanvas/BackToTitleButton").RectTransform!.WorldRect.YMax;
        Assert.True(pages.XMin >= 0 && pages.XMax <= 720 && pages.YMax <= 1280 && pages.YMin >= buttons, $"the pages at {pages}, the bottom buttons' top at {buttons}");
        for (int i = 0; i < Menu.pagePairs.Length; i++)
        {
            var tab = rig.Host.Get(ROOT + "Tabs/Tab" + i).RectTransform!.WorldRect;
            Assert.True(tab.XMin >= 0 && tab.XMax <= 720 && tab.YMax <= 1280 && tab.YMin >= pages.YMax - 0.5f, $"tab {i} at {tab}, the pages' top at {pages.YMax}");
            var texts = PageTexts(i);
            Assert.True(Menu.pagePairs[i].page!.Owner.ActiveInHierarchy, $"tab {i} did not open its page");
            Assert.Empty(Vorn.Road.LayoutCheck.SmallerOnTall(widePages[i], texts).Select(f => $"tab {i}: {f}"));
        }
    }

    private static WebViewPanel? HelpView() =>
        MenuBehaviour.This()?.GetComponentsInChildren<MenuHelp>(true).Single().m_webView is { } view && view.Owner.IsAlive ? view : null;

    private static int PlayerBookInt(BootRig rig, string field) => rig.Server.Player.User[field]!.GetValue<int>();
}
