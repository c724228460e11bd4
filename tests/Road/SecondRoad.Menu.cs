using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// The menu and each of its pages (a volume, the automatic voice and a notice switch changed, and seen kept when the
/// menu opens again; a transfer code issued; the logout asked and declined), then the profile (its comment written).
/// </summary>
public sealed partial class SecondRoad
{
    private const string MENU = "MenuCanvas/Root/";
    private const string CONFIG = MENU + "Pages/ConfigPage/";
    private const string MIGRATION = MENU + "Pages/MigrationPage/";

    private static MenuBehaviour Menu => MenuBehaviour.This()!;

    /// <summary>The menu is up and no page is sliding.</summary>
    private static bool MenuSettled() => MenuBehaviour.This() is { IsReady: true, lerpTime: >= 1 };

    private static T MenuPage<T>() where T : Component => Menu.GetComponentsInChildren<T>(true).Single();

    /// <summary>The segment "menu": the menu's pages, then the profile.</summary>
    private IEnumerator MenuSegment()
    {
        yield return MenuPages();
        yield return ProfileComment();
    }

    private IEnumerator OpenMenu(string step)
    {
        yield return Home(step + ": home");
        yield return Tap(step + ": home: the menu", HomeControl("SettingButton"));
        yield return Settled("the menu", MenuSettled);
    }

    /// <summary>A tab of the menu or of its settings, by its path under the menu's root; waits until its page has slid in.</summary>
    private IEnumerator MenuTab(string step, string path)
    {
        yield return TapFound(step, MENU + path);
        yield return UntilReady($"the page of {path} to slide in", MenuSettled);
        yield return Frames(2);
    }

    private IEnumerator MenuBack(string step)
    {
        yield return HeaderBack(step);
        yield return Home(step + ": home again");
    }

    /// <summary>A tap on a slider's track at a share of its length: the handle goes there as the finger lifts.</summary>
    private IEnumerator TapTrack(string step, MenuSlider slider, float share)
    {
        On(step);
        var centre = ScreenPoints.CenterOf(slider.m_rootRT.Owner)!.Value;
        float scale = slider.m_rootRT.WorldRect.Width / slider.m_rootRT.Rect.Width;
        yield return Hand.TapAt(centre + new Vector2((share - 0.5f) * slider.m_rootRT.Rect.Width * scale, 0));
        yield return Frames(3);
    }

    // The share of the music's track the road sets, and what of it the slider may show (its steps and the tap's pixel).
    private const float MUSIC_SHARE = 0.3f;
    private const float MUSIC_NEAR = 0.05f;

    private IEnumerator MenuPages()
    {
        yield return OpenMenu("menu");
        yield return Look("menu-volume");

        // The volumes: the music slider set by a tap on its track plays the music at what it shows.
        var volume = MenuPage<MenuAudioVolume>();
        float before = volume.m_bgmSlider!.Value;
        yield return TapTrack("menu: the music's track", volume.m_bgmSlider, MUSIC_SHARE);
        float music = volume.m_bgmSlider.Value;
        Assert.True(Math.Abs(music - MUSIC_SHARE * volume.m_bgmSlider.MaxValue) < MUSIC_NEAR * volume.m_bgmSlider.MaxValue,
            $"the music's slider shows {music} (was {before}) after a tap at {MUSIC_SHARE} of its track");
        Assert.Equal(music, SoundSystem.This().bgmVolume);

        // The voice and data: the automatic voice set off, which the stand-in then holds.
        yield return MenuTab("menu: voice and data", "Pages/ConfigPage/ConfigTabs/ConfigTab1");
        yield return Look("menu-system");
        var system = MenuPage<MenuSystemPageController>();
        bool autoVoice = PlayerBook.Num(Server.Player.User["unit_voice_autoset"]) != 0;
        Assert.Equal([!autoVoice, autoVoice], system.autoVoiceToggles.Select(t => t.IsOn));
        string choice = autoVoice ? "AutoVoiceOff" : "AutoVoiceOn";
        yield return TapFound("menu: the automatic voice " + choice, CONFIG + "ConfigBody/System/AutoVoice/" + choice);
        yield return UntilReady("the automatic voice to reach the stand-in",
            () => (PlayerBook.Num(Server.Player.User["unit_voice_autoset"]) != 0) != autoVoice);
        Assert.Equal([autoVoice, !autoVoice], system.autoVoiceToggles.Select(t => t.IsOn));

        // The notices: the phantasm box's switched off.
        yield return MenuTab("menu: notices", "Pages/ConfigPage/ConfigTabs/ConfigTab2");
        yield return Look("menu-notices");
        var notices = MenuPage<MenuNotification>();
        Assert.True(notices.m_phantasmBoxFullToggle.IsOn);
        yield return Tap("menu: the phantasm box's notice off", notices.m_phantasmBoxFullToggle.Owner);
        yield return Frames(3);
        Assert.False(notices.m_phantasmBoxFullToggle.IsOn);

        // The help: the stand-in's page of the game's basics, then its questions.
        yield return MenuTab("menu: help", "Tabs/Tab1");
        yield return UntilReady("the help's page", () => HelpPage()?.Controller.Page?.Title == MenuScene.HELP_BASIC_TEXT);
        yield return Look("menu-help");
        yield return MenuTab("menu: help: questions", "Pages/HelpPage/HelpTabs/HelpTab1");
        yield return UntilReady("the questions' page", () => HelpPage()?.Controller.Page?.Title == MenuScene.HELP_FAQ_TEXT);

        // The gift codes and the links are looked at; a code is redeemed where the items are.
        yield return MenuTab("menu: gift codes", "Tabs/Tab2");
        yield return Look("menu-codes");
        yield return MenuTab("menu: links", "Tabs/Tab3");
        yield return Look("menu-links");

        // The account: the logout asked and answered no, which sends nothing.
        yield return MenuTab("menu: account", "Tabs/Tab4");
        yield return Look("menu-account");
        int calls = Server.Received.Count;
        yield return TapFound("menu: account: log out", MENU + "Pages/AccountPage/" + MenuAccount.LOGOUT_BUTTON);
        yield return UntilReady("the logout question", () => Live<YesNoDialogBehaviour>() != null);
        Assert.Equal(MenuBehaviour.BACK_TO_TITLE_MESSAGE, Live<YesNoDialogBehaviour>()!.bodyText!.Text);
        yield return Tap("menu: account: log out: no", Live<YesNoDialogBehaviour>()!.noButton!.Owner);
        yield return UntilReady("the logout question to close", () => Live<YesNoDialogBehaviour>() == null);
        Assert.Equal(calls, Server.Received.Count);

        // The transfer: a code issued, shown as the stand-in issued it.
        yield return MenuTab("menu: transfer", "Tabs/Tab5");
        yield return Look("menu-transfer");
        yield return MenuTab("menu: transfer: the code's panel", "Pages/MigrationPage/Root/SwitchCodeButton");
        yield return MenuTab("menu: transfer: issue a code", "Pages/MigrationPage/SwitchCode/GetButton");
        var code = MenuPage<MenuGetSwitchCode>();
        yield return UntilReady("the transfer code", () => Server.Player.Root["server"]!["switch_code"] is JsonObject && code.m_passwordText.Text.Length > 0
            && code.m_passwordText.Text != CommonStrings.MENU_SWITCH_CODE_EMPTY);
        var issued = (JsonObject)Server.Player.Root["server"]!["switch_code"]!;
        Assert.Equal((PlayerBook.Text(issued["switch_id"]), PlayerBook.Text(issued["password"])), (code.m_switchIdText.Text, code.m_passwordText.Text));
        yield return Look("menu-transfer-code");

        // Home, and the menu again: what was set is what it shows.
        yield return MenuBack("menu: back");
        yield return OpenMenu("menu again");
        volume = MenuPage<MenuAudioVolume>();
        Assert.Equal(music, volume.m_bgmSlider!.Value, 3);
        Assert.Equal(music, RegistrySystem.This().TryGetFloat(SoundSystem.BGM_VOLUME, -1), 3);
        yield return MenuTab("menu again: voice and data", "Pages/ConfigPage/ConfigTabs/ConfigTab1");
        Assert.Equal([autoVoice, !autoVoice], MenuPage<MenuSystemPageController>().autoVoiceToggles.Select(t => t.IsOn));
        Assert.Equal(autoVoice ? 0 : 1, User.This()!.unit_voice_autoset);
        yield return MenuTab("menu again: notices", "Pages/ConfigPage/ConfigTabs/ConfigTab2");
        Assert.False(MenuPage<MenuNotification>().m_phantasmBoxFullToggle.IsOn);
        Assert.Equal(0, RegistrySystem.This().TryGetInt(NotificationSystem.PHANTASM_BOX_FULL_KEY, 1));
        yield return MenuBack("menu again: back");
    }

    private static WebViewPanel? HelpPage() =>
        MenuPage<MenuHelp>().m_webView is { } view && view.Owner.IsAlive ? view : null;

    // ---- the profile ----

    private const string PROFILE = "ProfileObject/ProfileCanvas/Root/";

    public const string PROFILE_COMMENT = "今天也要加油";

    private static ProfileBehaviour Profile => ProfileBehaviour.This!;

    private IEnumerator ProfileComment()
    {
        yield return Home("profile: home");
        yield return TapFound("profile: home: the profile", "ProfileButton");
        yield return Arrive("profile", () => ProfileBehaviour.This is { IsReady: true, IsCardShown: true } && OnScene("ProfileScene"), 20);
        var held = Server.Player.User;
        Assert.Equal((PlayerBook.Text(held["player_name"]), PlayerBook.Text(held["hero_name"]), PlayerBook.Text(held["comment"])),
            (Profile.m_playerNameText.Text, Profile.m_heroNameText.Text, Profile.m_commentText.Text));
        Assert.Equal(Held("level").ToString(System.Globalization.CultureInfo.InvariantCulture), Profile.m_levelText.Text);

        // The comment: written in its dialog and sent; the card shows what the stand-in took.
        yield return TapFound("profile: the comment's edit button", PROFILE + "Right/Comment/EditButton");
        yield return UntilReady("the comment's dialog", () => Live<InputDialogBehaviour>() != null);
        var dialog = Live<InputDialogBehaviour>()!;
        Assert.Equal("", dialog.Text);
        yield return Tap("profile: the comment's field", dialog.m_inputField!.Owner);
        yield return Hand.Type(PROFILE_COMMENT);
        yield return Until("the comment typed", () => dialog.Text == PROFILE_COMMENT, 20, () => "the field holds " + dialog.Text);
        yield return Look("profile-comment");
        yield return Tap("profile: the comment's OK", dialog.m_decideButton!.Owner);
        yield return UntilReady("the comment sent", () => PopupSystem.This().PopUpDialogCount == 0 && PlayerBook.Text(Server.Player.User["comment"]) == PROFILE_COMMENT);
        Assert.Equal(PROFILE_COMMENT, Profile.m_commentText.Text);
        yield return HeaderBack("profile: back");
        yield return Home("profile: home again");
    }
}
