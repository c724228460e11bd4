/*
 * Plays an account transfer from the title menu: an id and a password are typed, the player found
 * is confirmed, and the account is taken over. AtTransferAsync puts the accepted code into the
 * server's state and opens the entry dialog, from where each test types and decides. Results are
 * read from the toasts, the server's request log and the ids kept in the registry, which stay
 * empty after the refusals that come from the server.
 */
using System.Text.Json.Nodes;
using Applet;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

[Collection("Engine")]
public sealed class TransferTests
{
    private const string SwitchId = "SW310042718";
    private const string Password = "K7M2QX9P";
    private const string Entry = "/PopupObject/DialogCanvas/MigrationPopup/Frame/";
    private const string Confirm = "/PopupObject/DialogCanvas/MigrationConfirmPopup/Frame/";

    /// <summary>
    /// Writes the code straight into the server's state, so no other device has to issue one. A
    /// missing "server" object is created, while an existing one keeps its other entries. Each tap
    /// waits for the dialog it needs, and the caller disposes the rig.
    /// </summary>
    private static async Task<BootRig> AtTransferAsync()
    {
        var rig = await LoginRig.AtTitleAsync(progress: 3);
        var server = (JsonObject)(rig.Server.Player.Root["server"] ??= new JsonObject());
        server["switch_code"] = new JsonObject { ["switch_id"] = SwitchId, ["password"] = Password };
        rig.WaitForTouches();
        rig.Host.Tap(rig.Host.Get("MenuButton"));
        rig.WaitForInput(() => rig.Host.Find("/PopupObject/DialogCanvas/MenuPopup") != null);
        rig.Host.Tap(rig.Host.Get("/PopupObject/DialogCanvas/MenuPopup/Frame/MigrationButton"));
        rig.WaitForInput(() => rig.Host.Find(Entry + "DecideButton") != null);
        return rig;
    }

    /// <summary>
    /// Type names no target, so the tap before it decides which field gets the text.
    /// </summary>
    private static void TypeInto(BootRig rig, string field, string text)
    {
        rig.Host.Tap(rig.Host.Get(Entry + field));
        rig.Host.Type(text);
    }

    /// <summary>
    /// Asks for the text and for enabled input together, so that a caller may tap again straight
    /// away. On a timeout the recent log becomes the failure message.
    /// </summary>
    private static void WaitForToast(BootRig rig, string text)
    {
        Assert.True(rig.Host.RunUntilReal(() => rig.Host.FindByText(text) != null && EventSystem.Enabled, 20), LoginRig.RecentLog());
        rig.AssertToastsHideNoControl();
    }

    /// <summary>
    /// Falls back to "", so a comparison with "" checks that no id has been kept.
    /// </summary>
    private static string Stored(string key) => RegistrySystem.This().TryGetString(key, "");

    [Fact]
    public async Task The_fields_say_what_goes_in_them_and_the_password_is_masked()
    {
        await using var rig = await AtTransferAsync();
        var id = rig.Host.Get(Entry + "SwitchIdField").GetComponent<InputField>()!;
        var password = rig.Host.Get(Entry + "PasswordField").GetComponent<InputField>()!;
        Assert.Equal(TitleDialogs.SWITCH_ID_PLACEHOLDER, ((Label)id.Placeholder!).Text);
        Assert.True(id.Placeholder.Enabled && password.Placeholder!.Enabled);

        TypeInto(rig, "SwitchIdField", SwitchId);
        TypeInto(rig, "PasswordField", Password);

        Assert.Equal(SwitchId, id.TextComponent!.Text);
        // Text holds what was typed and TextComponent what is drawn: the 8 characters of the
        // password become 8 mask characters.
        Assert.Equal(Password, password.Text);
        Assert.Equal(new string(InputField.MaskCharacter, Password.Length), password.TextComponent!.Text);
        // Looks beyond the field itself, so the plain password may not turn up in another label
        // either.
        Assert.Null(rig.Host.FindByTextContaining(Password));
        // Fails if even one of the two hints is still enabled beside typed text.
        Assert.False(id.Placeholder.Enabled || password.Placeholder.Enabled);
    }

    [Fact]
    public async Task An_id_without_a_password_is_refused_before_anything_is_sent()
    {
        await using var rig = await AtTransferAsync();
        TypeInto(rig, "SwitchIdField", SwitchId);
        rig.Host.Tap(rig.Host.Get(Entry + "DecideButton"));
        WaitForToast(rig, CommonStrings.TITLE_PASSWORD_NOT_ENTERED_MESSAGE);
        Assert.Null(rig.Host.FindByText(CommonStrings.TITLE_SWITCH_ID_NOT_ENTERED_MESSAGE));
        // Not even the game_init that goes ahead of a lookup was sent, so the client refuses by
        // itself.
        Assert.Empty(rig.Server.Received);
        Assert.NotNull(rig.Host.Find(Entry + "DecideButton"));
    }

    [Fact]
    public async Task A_wrong_password_is_refused_with_1004_and_the_entry_keeps_what_was_typed()
    {
        await using var rig = await AtTransferAsync();
        TypeInto(rig, "SwitchIdField", SwitchId);
        TypeInto(rig, "PasswordField", "WRONG");
        rig.Host.Tap(rig.Host.Get(Entry + "DecideButton"));
        WaitForToast(rig, CommonStrings.TITLE_SWITCH_USER_INFO_GET_ERROR_MESSAGE);
        // Unlike a missing password, a wrong one is found out by the server, so the lookup and the
        // game_init before it are both in the log.
        Assert.Equal(["game_init", "switch_user_info_get"], rig.Server.Received.Select(c => c.Api));
        Assert.Equal(SwitchId, rig.Host.Get(Entry + "SwitchIdField").GetComponent<InputField>()!.Text);
        Assert.Equal("WRONG", rig.Host.Get(Entry + "PasswordField").GetComponent<InputField>()!.Text);
        Assert.Null(rig.Host.Find(Confirm + "DecideButton"));
        Assert.Equal("", Stored(TitleMigrationConfirmPopup.DEVICE_ID));
    }

    [Fact]
    public async Task A_refused_transfer_stays_on_the_confirmation_and_a_second_decide_transfers_the_account()
    {
        await using var rig = await AtTransferAsync();
        TypeInto(rig, "SwitchIdField", SwitchId);
        TypeInto(rig, "PasswordField", Password);
        rig.Host.Tap(rig.Host.Get(Entry + "DecideButton"));
        rig.WaitForInput(() => rig.Host.Find(Confirm + "DecideButton") != null && rig.Host.Find(Entry + "DecideButton") == null);
        Assert.Equal("Tester", rig.Host.LabelText(Confirm + "PlayerName"));
        Assert.Equal("27", rig.Host.LabelText(Confirm + "Level"));

        // The code is renewed on the old device between the lookup and the decision: the server refuses with 1001.
        var code = (JsonObject)rig.Server.Player.Root["server"]!["switch_code"]!;
        // Changes the node inside the server's state, not a copy, so the next switch_do is checked
        // against the new password.
        code["password"] = "RENEWED1";
        rig.Host.Tap(rig.Host.Get(Confirm + "DecideButton"));
        WaitForToast(rig, CommonStrings.TITLE_SWITCH_DO_ERROR_MESSAGE);
        Assert.NotNull(rig.Host.Find(Confirm + "DecideButton"));
        Assert.Equal("", Stored(TitleMigrationConfirmPopup.DEVICE_ID));

        // Nothing is typed again, so the second decide succeeds only if the confirmation still
        // sends what was entered before the refusal.
        code["password"] = Password;

        rig.Host.Tap(rig.Host.Get(Confirm + "DecideButton"));
        rig.WaitForInput(() => rig.Host.FindByText(CommonStrings.TITLE_SWITCH_DO_SUCCESS_MESSAGE) != null);
        Assert.Equal(rig.Server.Player.DeviceId, Stored(TitleMigrationConfirmPopup.DEVICE_ID));
        Assert.Equal(rig.Server.Player.Text("public_id"), Stored(AppLogin.PUBLIC_ID));
        // Three pairs: the lookup, the refused switch_do and the accepted one each have a
        // game_init of their own in front.
        Assert.Equal(["game_init", "switch_user_info_get", "game_init", "switch_do", "game_init", "switch_do"],
            rig.Server.Received.Select(c => c.Api));
        // Every step starts from a fresh envelope: no device id, no session.
        Assert.All(rig.Server.Received, c => Assert.Equal(("", ""), (c.DeviceId, c.SessionId)));

        var done = SceneObject.FindAllOfType<YesDialogBehaviour>().Single(d => d.Owner.IsAlive);
        Assert.True(done.Press(0));
        // The message, the confirmation behind it and the input lock all have to clear before the
        // scene is read.
        Assert.True(rig.Host.RunUntilReal(() => !done.Owner.IsAlive && rig.Host.Find(Confirm + "DecideButton") == null && EventSystem.Enabled, 10));
        Assert.Equal(BootScenes.TITLE, SceneManager.ActiveScene.BuildIndex);
    }
}
