using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>
/// The profile in a real window, clicked and typed as a user does: the card with the favourite unit, and the
/// rename dialog with a typed name; the name the window decided is the one the server holds.
/// </summary>
[Collection("Window")]
public sealed class ProfileWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-profile");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// An object with no ClipPlayer counts as settled, since null does not match the pattern; only
    /// a clip still playing, or an inactive object, holds the wait.
    /// </summary>
    private static bool Settled(SceneObject o) => o.ActiveInHierarchy && o.GetComponent<ClipPlayer>() is not { IsPlaying: true };

    [WindowFact]
    public async Task The_card_and_the_rename_dialog_are_drawn_legibly_and_a_typed_name_is_sent()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        // Looks at rows 200 to 599 between x0 and x1 (x1 excluded) and gives the highest number of
        // different colours in one row. A flat panel gives 1, while antialiased writing or art
        // gives many.
        static int Busy(uint[][] shot, int x0, int x1) => Enumerable.Range(200, 400).Max(y => shot[y][x0..x1].Distinct().Count());
        var (_, _, card) = _session.Read("card");
        Assert.True(Busy(card, 700, 1200) >= 8, "the card shows nothing");
        Assert.True(Busy(card, 100, 500) >= 8, "no favourite unit stands beside the card");
        var (_, _, dialog) = _session.Read("rename");
        Assert.True(Busy(dialog, 400, 900) >= 6, "the rename dialog shows nothing");
        Assert.Equal("旅人", server.Player.User["player_name"]!.GetValue<string>());

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home opened", () => HomeBehaviour.This is { IsReady: true } && Ready());
            yield return WindowPointer.Click(SceneObject.FindFromRoots("HomeCanvas/UIPanel/FooterPanel/Layout/ProfileButton")!);
            yield return drive.Until("the card", () => ProfileBehaviour.This is { IsReady: true, UnitGO: not null } p && Settled(p.m_uiRightRT.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("card"));

            var profile = ProfileBehaviour.This!;
            yield return WindowPointer.Click(profile.m_uiRightRT.Owner.Find("PlayerName/EditButton")!);
            yield return drive.Until("the rename dialog", () => Live<InputDialogBehaviour>() != null && Ready());
            var field = Live<InputDialogBehaviour>()!.m_inputField!;
            field.CaretBlinkPeriod = 0;
            yield return WindowPointer.Click(field.Owner);
            yield return drive.Until("the field to take the keyboard", () => field.IsFocused);
            // From the end of the text, six backspaces clear a name of up to six characters. A
            // longer one would leave its start in the field, and the wait for exactly "旅人" below
            // would not be met.
            yield return WindowPointer.Key("End", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
            yield return WindowPointer.Type("旅人");
            yield return drive.Until("the name typed", () => field.Text == "旅人");
            yield return Shoot(0.2f, _session.Shot("rename"));

            yield return WindowPointer.Click(Live<InputDialogBehaviour>()!.m_decideButton!.Owner);
            yield return drive.Until("the confirmation", () => Live<YesNoDialogBehaviour>() != null && Ready());
            yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
            // The label alone is not enough: the dialogs must be gone too before the walk ends and
            // the server's name is compared.
            yield return drive.Until("the new name on the card", () => profile.m_playerNameText.Text == "旅人" && PopupSystem.This().PopUpDialogCount == 0 && Ready());
        }
    }
}
