/*
 * Plays one player's account transfer as a single long scenario, in which each step relies on the
 * state left by those before it. Tap moves about the menu and waits for its transition, while
 * LogoutQuestion and Answer handle the logout dialog. The code read from the server into issued
 * links the two halves: it is shown in the menu on the first data folder and typed at the title on
 * the second. The request log is not cleared on the way, so the numbers from Calls are running
 * totals.
 */
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Platform;

/// <summary>
/// The menu's data-migration and account pages against the stand-in, played from home: a transfer code (refused
/// once), the page back on its main panel, the logout refused by the publisher and answered no, then the logout to
/// the title; and on a second data folder, as on another device, the account taken over at the title with that code.
/// </summary>
[Collection("Engine")]
public sealed class MenuAccountTests
{
    private const string ROOT = "MenuCanvas/Root/";
    private const string MIGRATION = ROOT + "Pages/MigrationPage/";
    private const string ACCOUNT = ROOT + "Pages/AccountPage/";
    private const string TITLE_ENTRY = "/PopupObject/DialogCanvas/MigrationPopup/Frame/";
    private const string TITLE_CONFIRM = "/PopupObject/DialogCanvas/MigrationConfirmPopup/Frame/";

    /// <summary>
    /// Usable while a menu exists; code that waits for the menu to open has to test
    /// MenuBehaviour.This() first.
    /// </summary>
    private static MenuBehaviour Menu => MenuBehaviour.This()!;

    /// <summary>
    /// For buttons within the menu. A tap may start a page transition, so it waits until lerpTime
    /// has reached 1 and two more frames have run before the next step looks at the page. Dialog
    /// buttons are tapped through the host directly.
    /// </summary>
    private static void Tap(BootRig rig, string path)
    {
        rig.Host.Tap(rig.Host.Get(path));
        rig.WaitForInput(() => Menu.lerpTime >= 1);
        rig.Host.RunFrames(2);
    }

    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    private static (string Id, string Password) Shown(MenuGetSwitchCode panel) => (panel.m_switchIdText.Text, panel.m_passwordText.Text);

    private static YesNoDialogBehaviour LogoutQuestion(BootRig rig)
    {
        rig.Host.Tap(rig.Host.Get(ACCOUNT + MenuAccount.LOGOUT_BUTTON));
        YesNoDialogBehaviour? question = null;
        // The assignment inside the condition keeps the very dialog that ended the wait, so no
        // second search is needed. The message check after it makes sure that this is the logout
        // question.
        rig.WaitForInput(() => (question = SceneObject.FindAllOfType<YesNoDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive)) != null);
        Assert.Equal(MenuBehaviour.BACK_TO_TITLE_MESSAGE, question!.bodyText!.Text);
        return question;
    }

    /// <summary>
    /// Returns when the dialog is gone or a scene load has begun, since a "yes" can lead away to
    /// the title. The result of the wait is not looked at, so callers check the outcome themselves.
    /// </summary>
    private static void Answer(BootRig rig, YesNoDialogBehaviour question, Vorn.Engine.Button? button)
    {
        rig.Host.Tap(button!.Owner);
        rig.Host.RunUntilReal(() => !question.Owner.IsAlive || SceneManager.IsLoading, 10);
    }

    [Fact]
    public async Task A_transfer_code_from_the_menu_takes_the_account_over_on_another_device_after_the_logout()
    {
        // A new GUID gives each run its own folder name, so no earlier run's data can make the
        // second device look known.
        var other = Path.Combine(Path.GetTempPath(), "vorn-transfer-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var rig = await LoginRig.AtHomeAsync();
            rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
            var button = SceneObject.FindAllOfType<Vorn.Engine.Button>().Single(b => b.Owner.Name == "SettingButton" && b.Owner.ActiveInHierarchy);
            rig.Host.Tap(button.Owner);
            // The instance is tested before Menu is read, because the property assumes that a menu
            // exists.
            rig.WaitForInput(() => MenuBehaviour.This() is { IsReady: true } && Menu.lerpTime >= 1);

            // The migration page: no social link, so no "linked" label; the platform sign-in entry is hidden.
            Tap(rig, ROOT + "Tabs/Tab5");
            Assert.True(rig.Host.IsActive(MIGRATION + "Root"));
            Assert.False(rig.Host.IsActive(MIGRATION + "Root/LinkingText"));
            Assert.False(rig.Host.IsActive(MIGRATION + "Root/SignInWithAppleButton"));
            // Passing true includes inactive objects, so the panel can be found before its section
            // of the page is opened.
            var panel = Menu.GetComponentsInChildren<MenuGetSwitchCode>(true).Single();
            var empty = (CommonStrings.MENU_SWITCH_CODE_EMPTY, CommonStrings.MENU_SWITCH_CODE_EMPTY);

            // The panel opens empty; a refused request leaves both labels blank, and the next press shows the code.
            Tap(rig, MIGRATION + "Root/SwitchCodeButton");
            Assert.False(rig.Host.IsActive(MIGRATION + "Root"));
            Assert.Equal(empty, Shown(panel));
            // Refuses the first call alone. The refused press therefore brings the count to 1 and
            // the successful one to 2.
            rig.Server.Faults.ForApi("get_switch_code", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
            Tap(rig, MIGRATION + "SwitchCode/GetButton");
            rig.WaitForInput(() => Calls(rig, "get_switch_code") == 1);
            Assert.Equal(("", ""), Shown(panel));
            Tap(rig, MIGRATION + "SwitchCode/GetButton");
            // The count rises when the request arrives, before the reply is shown, so the wait
            // also needs a password on the label.
            rig.WaitForInput(() => Calls(rig, "get_switch_code") == 2 && panel.m_passwordText.Text.Length > 0);
            var code = (JsonObject)rig.Server.Player.Root["server"]!["switch_code"]!;
            var issued = (code["switch_id"]!.GetValue<string>(), code["password"]!.GetValue<string>());
            // Compares the labels with the code stored in the server's player, not with the reply,
            // so what the player reads is what the takeover will be checked against.
            Assert.Equal(issued, Shown(panel));
            // The password must not appear in any captured log message.
            Assert.DoesNotContain(Log.Captured, l => l.Message.Contains(issued.Item2, StringComparison.Ordinal));

            // Shown again, the page is back on its main panel, and the panel opens empty.
            Tap(rig, ROOT + "Tabs/Tab4");
            Tap(rig, ROOT + "Tabs/Tab5");
            Assert.True(rig.Host.IsActive(MIGRATION + "Root"));
            Assert.False(rig.Host.IsActive(MIGRATION + "SwitchCode"));
            Tap(rig, MIGRATION + "Root/SwitchCodeButton");
            Assert.Equal(empty, Shown(panel));

            // The link popup sends nothing: its confirmation only closes, then the popup closes.
            Tap(rig, ROOT + "Tabs/Tab4");
            Tap(rig, ROOT + "Tabs/Tab5");
            // Taken before the popup opens and compared after it closes; an equal count proves
            // that the whole exchange sent nothing.
            int sent = rig.Server.Received.Count;
            Tap(rig, MIGRATION + "Root/TwitterButton");
            rig.Host.Tap(rig.Host.Get("/PopupObject/DialogCanvas/TwitterCooperationPopup/Frame/CooperationButton"));
            rig.WaitForInput(() => rig.Host.Find("/PopupObject/DialogCanvas/TwitterDoubleCheckDialog/Frame/PositiveButton") != null);
            rig.Host.Tap(rig.Host.Get("/PopupObject/DialogCanvas/TwitterDoubleCheckDialog/Frame/PositiveButton"));
            rig.WaitForInput(() => rig.Host.Find("/PopupObject/DialogCanvas/TwitterDoubleCheckDialog") == null);
            // Confirming closes the inner dialog while the popup beneath stays, so the popup needs
            // its own cancel.
            rig.WaitForInput(() => rig.Host.Find("/PopupObject/DialogCanvas/TwitterCooperationPopup") != null);
            // Held before the cancel, so the wait can watch this object itself become inactive.
            var popup = Menu.TwitterCooperationPopup.Owner;
            rig.Host.Tap(rig.Host.Get("/PopupObject/DialogCanvas/TwitterCooperationPopup/Frame/CancelButton"));
            rig.WaitForInput(() => !popup.ActiveInHierarchy);
            Assert.Equal(sent, rig.Server.Received.Count);

            // The logout: "no" sends nothing; a publisher that fails to sign out keeps the player here, the server untold.
            Tap(rig, ROOT + "Tabs/Tab4");
            var question = LogoutQuestion(rig);
            Answer(rig, question, question.noButton);
            ((LocalPublisherSdk)PlatformServices.PublisherSdk).FailNextLogout = "offline";
            // The failure is set for one logout, so this "yes" fails and the following one goes
            // through.
            question = LogoutQuestion(rig);
            Answer(rig, question, question.yesButton);
            rig.WaitForInput(() => !question.Owner.IsAlive);
            // The same menu instance shows that no scene change took place, and zero calls that
            // the server is told after the publisher's sign-out, not before.
            Assert.Same(Menu, MenuBehaviour.This());
            Assert.Equal(0, Calls(rig, "logout"));

            question = LogoutQuestion(rig);
            Answer(rig, question, question.yesButton);
            rig.RunToTitle();
            // The title can be reached before the request is recorded, so its arrival is waited
            // for separately.
            Assert.True(rig.Host.RunUntilReal(() => Calls(rig, "logout") == 1, 10), LoginRig.RecentLog());
            Assert.Equal(1, Calls(rig, "logout"));
            Assert.Null(rig.Host.Find("/PopupObject/DialogCanvas/YesNoDialog"));

            // Another device: a fresh data folder takes the account over at the title with the code and logs in as the player.
            rig.Restart(dataFolder: other);
            rig.RunToTitle();
            Assert.True(rig.Host.RunUntilReal(() => AppLogin.UserLoginFinish, 10), LoginRig.RecentLog());
            // The login step finishes at the title although the new folder holds no public id, so
            // the account that follows can come from the code alone.
            Assert.Equal("", RegistrySystem.This().TryGetString(AppLogin.PUBLIC_ID, ""));
            rig.WaitForTouches();
            rig.Host.Tap(rig.Host.Get("MenuButton"));
            rig.WaitForInput(() => rig.Host.Find("/PopupObject/DialogCanvas/MenuPopup") != null);
            rig.Host.Tap(rig.Host.Get("/PopupObject/DialogCanvas/MenuPopup/Frame/MigrationButton"));
            rig.WaitForInput(() => rig.Host.Find(TITLE_ENTRY + "DecideButton") != null);
            // Typed text goes to the field tapped last, so each field is tapped before its value
            // is typed.
            rig.Host.Tap(rig.Host.Get(TITLE_ENTRY + "SwitchIdField"));
            rig.Host.Type(issued.Item1);
            rig.Host.Tap(rig.Host.Get(TITLE_ENTRY + "PasswordField"));
            rig.Host.Type(issued.Item2);
            rig.Host.Tap(rig.Host.Get(TITLE_ENTRY + "DecideButton"));
            rig.WaitForInput(() => rig.Host.Find(TITLE_CONFIRM + "DecideButton") != null);
            rig.Host.Tap(rig.Host.Get(TITLE_CONFIRM + "DecideButton"));
            rig.WaitForInput(() => rig.Host.FindByText(CommonStrings.TITLE_SWITCH_DO_SUCCESS_MESSAGE) != null);
            var done = SceneObject.FindAllOfType<YesDialogBehaviour>().Single(d => d.Owner.IsAlive);
            Assert.True(done.Press(0));
            // Waits for the success dialog and the confirm popup to go and for input to be
            // enabled, so that the title tap below is not swallowed.
            Assert.True(rig.Host.RunUntilReal(() => !done.Owner.IsAlive && rig.Host.Find(TITLE_CONFIRM + "DecideButton") == null && EventSystem.Enabled, 10));
            rig.RunToTitle();
            rig.TapTitle();
            // The terms and the download are agreed to again, as the second folder starts without
            // the first one's data.
            rig.AcceptTerms();
            rig.AgreeToDownload();
            Assert.True(rig.RunToScene("HomeScene", 60), SceneManager.ActiveScene.Name + " " + string.Join(",", rig.Server.Received.TakeLast(8).Select(c => c.Api)));
            // Both the public id in the client and the device id in its registry must match the
            // server's player, which shows that the account was taken over and not created anew.
            Assert.Equal(rig.Server.Player.Text("public_id"), User.This()!.public_id);
            Assert.Equal(rig.Server.Player.DeviceId, RegistrySystem.This().TryGetString(TitleMigrationConfirmPopup.DEVICE_ID, ""));
            // Reads all files under the second folder, subfolders included, and requires that none
            // holds the typed password as text.
            Assert.DoesNotContain(Directory.EnumerateFiles(other, "*", SearchOption.AllDirectories),
                f => File.ReadAllText(f).Contains(issued.Item2, StringComparison.Ordinal));
        }
        finally
        {
            try
            {
                // The rig is declared inside the try block and so is disposed before this runs. A
                // folder that was not created, as when the test fails before the restart, raises a
                // DirectoryNotFoundException, which is an IOException and does not hide the real
                // failure.
                Directory.Delete(other, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
