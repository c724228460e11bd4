using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.Road;

public sealed partial class SecondRoad
{
    private static FacilityBehaviour Popup => FacilityBehaviour.This!;

    /// <summary>The facility popup on show, its opening played out.</summary>
    private static bool PopupShown() =>
        FacilityBehaviour.This is { } p && p.Owner.ActiveInHierarchy && !p.Owner.GetComponent<ClipPlayer>()!.IsPlaying && Ready();

    /// <summary>Waits for the currency header to show the gold and phantasm points the stand-in holds.</summary>
    private IEnumerator UntilHeaderAsHeld()
    {
        (string, string) held() => (Digits(Held("gold")), Digits(Held("phantasm_point/points")));
        (string, string) shown() => (ItemHeaderBehaviour.This()?.goldText?.Text ?? "", ItemHeaderBehaviour.This()?.spiritText?.Text ?? "");
        yield return Until("the header to show the gold and phantasm points the stand-in holds", () => shown() == held(), 5,
            () => $"the header shows {shown()}, the stand-in holds {held()}");
    }

    /// <summary>
    /// The facility popup from home's button: both boxes gathered by their buttons, each once, the amounts the
    /// popup showed added to the wallets as the stand-in holds them; then back to home.
    /// </summary>
    private IEnumerator Facility()
    {
        yield return Tap("home: the facility", Find("FacilityButton", HomeBehaviour.This!.Owner));
        yield return Until("the facility popup", PopupShown, 20, SceneState);
        yield return Look("facility");
        foreach (var (button, gather, api, wallet, name) in new[]
        {
            ("GoldGatherButton", (BoxGatherBehaviour)Popup.m_goldGather, "gather_gold", "gold", "賽錢"),
            ("PhantasmGatherButton", Popup.m_phantasmGather, "gather_phantasm_point", "phantasm_point/points", "靈P"),
        })
        {
            Assert.True(gather.m_amountObject.ActiveInHierarchy, $"the facility shows nothing to gather at {button}");
            string shown = gather.m_amountText.Text;
            long before = Held(wallet);
            int calls = Calls(api);
            yield return Tap("facility: " + button, Find(button, Popup.Owner));
            yield return UntilToast($"取得：{name} × {shown}");
            yield return UntilReady("the facility to take touches again", PopupShown);
            Assert.Equal(calls + 1, Calls(api));
            Assert.Equal(before + long.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), Held(wallet));
            Assert.False(gather.m_amountObject.ActiveSelf, $"{button}: the gathered box still shows an amount");
        }
        yield return UntilHeaderAsHeld();
        yield return Tap("facility: close", Find("Frame/BackButton", Popup.Owner));
        yield return Until("the facility popup to close", () => FacilityBehaviour.This is not { Owner.ActiveInHierarchy: true }, 20, SceneState);
    }
}
