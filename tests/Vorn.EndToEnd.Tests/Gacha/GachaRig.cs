using System.Text.Json.Nodes;
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Gacha;

/// <summary>
/// The gacha screen reached from home against the stand-in, played with taps: its lists, dialogs, the
/// opening and the reveals. The fixture world's gachas are in fixtures/master/Gacha.json and their pools in
/// fixtures/standin/player.json ("gacha_pools").
/// </summary>
public static class GachaRig
{
    /// <summary>Logs in to home with the tutorial progress given, lets the server's player be changed first, and opens the gacha.</summary>
    public static async Task<BootRig> AtGachaAsync(int progress = 8, Action<JsonObject>? user = null)
    {
        var rig = await AtHomeAsync(progress, user);
        OpenFromHome(rig);
        return rig;
    }

    /// <summary>Logs in to a home that takes touches.</summary>
    public static async Task<BootRig> AtHomeAsync(int progress = 8, Action<JsonObject>? user = null)
    {
        var rig = await LoginRig.AtHomeAsync(progress, player: p => user?.Invoke(p.User));
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        return rig;
    }

    /// <summary>Taps the home's gacha button and waits until the gacha's list takes touches.</summary>
    public static void OpenFromHome(BootRig rig)
    {
        rig.Host.Tap(HomeBehaviour.This!.Owner.Find("GachaButton")!);
        rig.WaitForInput(() => GachaBehavior.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(2);
    }

    public static GachaBehavior Screen => GachaBehavior.This!;

    public static GachaMoneyPanel Money => Screen.moneyPanel!;

    public static GachaTicketPanel Ticket => Screen.ticketPanel!;

    public static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    public static T WaitFor<T>(this BootRig rig) where T : Component
    {
        rig.WaitForInput(() => Live<T>() != null);
        rig.Host.RunFrames(2);
        return Live<T>()!;
    }

    /// <summary>Taps a footer tab of a list.</summary>
    public static void TapTab(this BootRig rig, GachaListPanel list, int tab)
    {
        rig.Host.Tap(list.footerPanel!.footerToggles[tab]!.Owner);
        rig.Host.RunFrames(2);
    }

    /// <summary>Taps the draw button of a slot and waits for the confirmation of that kind.</summary>
    public static T OpenConfirmation<T>(this BootRig rig, GachaListPanel list, int slot) where T : GachaDrawDialog
    {
        rig.Host.Tap(list.gachaButtons[slot]!.Find("GachaButton")!);
        var dialog = rig.WaitFor<T>();
        rig.WaitForInput(() => !dialog.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        return dialog;
    }

    /// <summary>Confirms the draw and plays the opening and every reveal through with taps, back to the list.</summary>
    public static void DrawThrough(this BootRig rig, GachaDrawDialog dialog, bool skip = false)
    {
        var result = Screen.Owner.Find("ResultPanel")!.GetComponent<GachaResultPanel>()!;
        var stage = Screen.Owner.Find("StageRoot")!.GetComponent<GachaAnimation>()!;
        rig.Host.Tap(dialog.Owner.Find("Frame/YesButton")!);
        // The opening: a tap moves on from the loop, from the first act and from the second.
        Assert.True(rig.Host.RunUntilReal(() => stage.stageAnimation!.IsPlayingClip("Gacha01_loop"), 20), LoginRig.RecentLog());
        for (var i = 0; i < 3 && !result.IsShowing; i++)
        {
            rig.Host.RunFrames(5);
            rig.Host.TapAt(rig.Host.ScreenSize / 2);
        }
        Assert.True(rig.Host.RunUntilReal(() => result.IsShowing, 10), LoginRig.RecentLog());
        bool skipped = false;
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (!result.IsShowing)
                return true;
            if (!EventSystem.Enabled || SceneSystem.This().IsScreenOut())
                return false;
            if (skip && !skipped && result.skipButton!.ActiveInHierarchy)
            {
                skipped = true;
                rig.Host.Tap(result.skipButton);
            }
            else if (result.dropChara is { IsWaiting: true } chara)
            {
                rig.Host.Tap(chara.Owner.Find("TouchArea")!);
            }
            else if (result.dropFuda is { IsWaiting: true } fuda)
            {
                rig.Host.Tap(fuda.Owner.Find("TouchArea")!);
            }
            else if (result.IsWaitingForTouch)
            {
                rig.Host.Tap(result.Owner.Find("TouchArea")!);
            }
            return false;
        }, 60), $"result stuck: input {EventSystem.Enabled} fader {SceneSystem.This().FaderAlpha} chara {result.dropChara!.Owner.ActiveSelf}/{result.dropChara.IsWaiting} "
            + $"fuda {result.dropFuda!.Owner.ActiveSelf}/{result.dropFuda.IsWaiting} grid {result.IsWaitingForTouch} open {result.efudaPanels.Count(p => p!.IsOpen)} card0 {result.efudaPanels[0]!.cardAnimation!.IsPlaying} {result.efudaPanels[0]!.cardAnimation!.Time} {result.efudaPanels[0]!.cardAnimation!.CurrentClip?.Name} {result.efudaPanels[0]!.cardAnimation!.IsActiveAndEnabled} {result.efudaPanels[0]!.Owner.ActiveInHierarchy} {result.Owner.ActiveInHierarchy} view {result.resultView!.ActiveInHierarchy}\n" + LoginRig.RecentLog());
        rig.WaitForInput(() => !SceneSystem.This().IsScreenOut() && Screen.gachaPanel!.ActiveSelf);
        rig.Host.RunFrames(2);
    }

    public static int Num(JsonNode? node) => node is null ? 0 : (int)double.Parse(node.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);
}
