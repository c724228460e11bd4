/*
 * Walks the menu's tabs and sub-pages by clicking, and checks that their pages have something
 * drawn, that a slide can be caught part-way and that dragging the music slider reaches the mixer.
 * Drive does the clicking inside the running window and leaves its findings in two places: shots
 * saved under the names in Tabs, and the captured locals before, after and slidAt. The assertions
 * read both once Run has returned. Still is the usual wait between clicks, so that a page is at
 * rest before it is shot or clicked.
 */
using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>
/// The menu in a real window, clicked as a user does: every tab and sub-page, a slide half-way, the music slider
/// dragged, and a transfer code fetched on the data-migration page.
/// </summary>
[Collection("Window")]
public sealed class MenuWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-menu");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// These are shot names, not the menu's own: Drive must save a shot under every one, since the
    /// assertions read them all back.
    /// </summary>
    private static readonly string[] Tabs = ["volume", "system", "notification", "help", "exchange", "link", "account", "transfer"];

    /// <summary>
    /// A lerpTime of 1 or more means the slide has ended. While no menu exists the pattern is
    /// simply false, so this can be polled before it opens.
    /// </summary>
    private static bool Still() => MenuBehaviour.This() is { IsReady: true, lerpTime: >= 1 } && Ready();

    [WindowFact]
    public async Task Every_tab_is_drawn_legibly_a_slide_shows_both_pages_and_dragging_the_music_slider_changes_its_level()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;
        float before = 0, after = 0, slidAt = 0;

        _session.Run(Drive());

        // The end row is left out: 200 and 560 cover rows 200 to 559. The result is the colour
        // count of the most varied row.
        static int Busy(uint[][] shot, int from, int to) => Enumerable.Range(from, to - from).Max(y => shot[y][100..1180].Distinct().Count());
        foreach (var tab in Tabs)
            Assert.True(Busy(_session.Read(tab).Rows, 200, 560) >= 6, "the " + tab + " page shows nothing");
        // Drive waits for 0.2, so the upper bound is the real test: it fails if the slide was
        // nearly over when sampled.
        Assert.InRange(slidAt, 0.2f, 0.9f);
        Assert.True(after > before + 0.2f, $"the drag moved the music volume from {before} to {after}");
        // The stored level and the mixer are separate values, so the mixer's decibels are compared
        // with the level converted by ToDecibels.
        Assert.True(SoundSystem.This().audioMixer.GetFloat(SoundSystem.BGM_VOLUME, out var db));
        Assert.Equal(SoundSystem.ToDecibels(after), db, 0.01f);

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home opened", () => HomeBehaviour.This is { IsReady: true } && Ready());
            // Single throws unless exactly one active button has this name, so a second one would
            // stop the test here.
            var setting = SceneObject.FindAllOfType<Vorn.Engine.Button>().Single(b => b.Owner.Name == "SettingButton" && b.Owner.ActiveInHierarchy);
            yield return WindowPointer.Click(setting.Owner);
            yield return drive.Until("the menu", Still);
            yield return Shoot(0.3f, _session.Shot("volume"));

            var volume = MenuBehaviour.This()!.GetComponentsInChildren<MenuAudioVolume>(true).Single();
            // Must be read before the drag, as the assertion compares the two levels: from 0.5 the
            // drag has to end above 0.7.
            before = SoundSystem.This().bgmVolume;
            yield return WindowPointer.Drag(volume.m_bgmSlider!.m_HandleRT.Owner, new System.Numerics.Vector2(300, 0), 10);
            yield return drive.Until("the drag's end", () => Ready());
            after = SoundSystem.This().bgmVolume;

            const string config = "MenuCanvas/Root/Pages/ConfigPage/ConfigTabs/";
            yield return WindowPointer.Click(Find(config + "ConfigTab1"));
            yield return drive.Until("the voice and data", Still);
            yield return Shoot(0.2f, _session.Shot("system"));
            yield return WindowPointer.Click(Find(config + "ConfigTab2"));
            yield return drive.Until("the switches", Still);
            yield return Shoot(0.2f, _session.Shot("notification"));

            yield return WindowPointer.Click(Find("MenuCanvas/Root/Tabs/Tab1"));
            // Still tells only that the slide is over; the web view must also hold a page, or the
            // shot could show an empty help.
            yield return drive.Until("the help", () => Still()
                && MenuBehaviour.This()!.GetComponentsInChildren<MenuHelp>(true).Single().m_webView is { Controller.Page: not null });
            yield return Shoot(0.5f, _session.Shot("help"));
            // Part-way through the slide both pages show. The slide lasts a third of a second, and on a loaded
            // machine one slow frame (a step of up to the longest allowed) could carry it from start to end unseen,
            // so while it is sampled a frame steps a sixtieth of a second at most.
            var longestStep = Time.MaximumDeltaTime;
            // With a slide of a third of a second, a sixtieth is a twentieth of the way, so if it
            // moves evenly the first sample past 0.2 is at most about 0.25.
            Time.MaximumDeltaTime = 1f / 60;
            yield return WindowPointer.Click(Find("MenuCanvas/Root/Tabs/Tab2"));
            yield return drive.Until("the slide", () => MenuBehaviour.This()!.lerpTime >= 0.2f);
            slidAt = MenuBehaviour.This()!.lerpTime;
            yield return Shoot(0, _session.Shot("slide"));
            // The cap is shared by the whole engine, so the earlier value is put back before the
            // remaining pages are driven.
            Time.MaximumDeltaTime = longestStep;
            yield return drive.Until("the gift code", Still);
            yield return Shoot(0.2f, _session.Shot("exchange"));
            yield return WindowPointer.Click(Find("MenuCanvas/Root/Tabs/Tab3"));
            yield return drive.Until("the links", Still);
            yield return Shoot(0.2f, _session.Shot("link"));
            yield return WindowPointer.Click(Find("MenuCanvas/Root/Tabs/Tab4"));
            yield return drive.Until("the account", Still);
            yield return Shoot(0.2f, _session.Shot("account"));

            yield return WindowPointer.Click(Find("MenuCanvas/Root/Tabs/Tab5"));
            yield return drive.Until("the data migration", Still);
            yield return WindowPointer.Click(Find("MenuCanvas/Root/Pages/MigrationPage/Root/SwitchCodeButton"));
            yield return drive.Until("the transfer-code panel", Still);
            var panel = MenuBehaviour.This()!.GetComponentsInChildren<MenuGetSwitchCode>(true).Single();
            yield return WindowPointer.Click(Find("MenuCanvas/Root/Pages/MigrationPage/SwitchCode/GetButton"));
            // The field must be neither empty nor showing the text for a missing code, so this
            // waits until a code has really been filled in.
            yield return drive.Until("the transfer code", () => Still() && panel.m_passwordText.Text is { Length: > 0 } text && text != CommonStrings.MENU_SWITCH_CODE_EMPTY);
            yield return Shoot(0.2f, _session.Shot("transfer"));
        }
    }

    /// <summary>
    /// Cuts the leading "MenuCanvas/" by its length and searches below the menu's own object:
    /// "MenuCanvas/Root/Tabs/Tab1" becomes "Root/Tabs/Tab1". Paths must therefore start with that
    /// prefix. A missing object throws with the full path.
    /// </summary>
    private static SceneObject Find(string path) =>
        MenuBehaviour.This()!.Owner.Find(path["MenuCanvas/".Length..]) ?? throw new InvalidOperationException("no " + path);
}
