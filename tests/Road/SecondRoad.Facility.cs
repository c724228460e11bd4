using System.Collections;
using System.Globalization;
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

    /// <summary>A box's panel on show, its opening played out.</summary>
    private static bool BoxShown(ResourceBoxBehaviour? box) =>
        box is { IsShown: true } b && b.Owner.ActiveInHierarchy && !b.Owner.GetComponent<ClipPlayer>()!.IsPlaying && Ready();

    /// <summary>The two boxes: the popup's buttons, their panels, their records on the stand-in, their toasts.</summary>
    private static readonly (string Button, Func<ResourceBoxBehaviour?> Panel, string Record, string Name, string Ended)[] BOXES =
    [
        ("GoldBoxButton", () => GoldBoxBehaviour.This, "gold_box", "賽錢箱", CommonStrings.GOLD_BOX_MESSAGE_RENOVATION_END),
        ("PhantasmBoxButton", () => PhantasmBoxBehaviour.This, "phantasm_box", "神社建築", CommonStrings.PHANTASM_BOX_MESSAGE_RENOVATION_END),
    ];

    /// <summary>The popup's two gathers: their buttons, their amounts, their calls, the wallets they fill and the names their toasts give.</summary>
    private static readonly (string Button, Func<BoxGatherBehaviour> Gather, string Api, string Wallet, string Name)[] GATHERS =
    [
        ("GoldGatherButton", () => Popup.m_goldGather, "gather_gold", "gold", "賽錢"),
        ("PhantasmGatherButton", () => Popup.m_phantasmGather, "gather_phantasm_point", "phantasm_point/points", "靈P"),
    ];

    /// <summary>A gather from the open popup: its button once, the amount it showed added to the wallet the stand-in holds.</summary>
    private IEnumerator Gather((string Button, Func<BoxGatherBehaviour> Gather, string Api, string Wallet, string Name) box)
    {
        var gather = box.Gather();
        Assert.True(gather.m_amountObject.ActiveInHierarchy, $"the facility shows nothing to gather at {box.Button}");
        string shown = gather.m_amountText.Text;
        long before = Held(box.Wallet);
        int calls = Calls(box.Api);
        yield return Tap("facility: " + box.Button, Find(box.Button, Popup.Owner));
        yield return UntilToast($"取得：{box.Name} × {shown}");
        yield return UntilReady("the facility to take touches again", PopupShown);
        Assert.Equal(calls + 1, Calls(box.Api));
        Assert.Equal(before + long.Parse(shown, CultureInfo.InvariantCulture), Held(box.Wallet));
        Assert.False(gather.m_amountObject.ActiveSelf, $"{box.Button}: the gathered box still shows an amount");
    }

    private static DateTime ParseTime(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static TimeSpan ParseSpan(string text) => TimeSpan.ParseExact(text, @"hh\:mm\:ss", CultureInfo.InvariantCulture);

    private IEnumerator OpenBox(string button, Func<ResourceBoxBehaviour?> panel)
    {
        yield return Tap("facility: " + button, Find(button, Popup.Owner));
        yield return Until($"the panel of {button}", () => BoxShown(panel()), 20, SceneState);
    }

    private IEnumerator CloseBox(string button, ResourceBoxBehaviour panel)
    {
        yield return Tap($"{button}: back", Find("Frame/BackButton", panel.Owner));
        yield return Until("the facility popup again", () => !panel.IsShown && PopupShown(), 20, SceneState);
    }

    /// <summary>
    /// The facility popup from home's button: both boxes gathered by their buttons, each once, the amounts the
    /// popup showed added to the wallets as the stand-in holds them; each box's renovation begun from its panel for
    /// the gold and the time the panel shows; the renovations' time passed on the stand-in's clock while the player
    /// buys phantasm points from the header's shop; each panel opened again ends its renovation once, at the level
    /// after, as the stand-in holds it; then back to home.
    /// </summary>
    private IEnumerator Facility()
    {
        yield return OpenFacility();
        yield return Look("facility");
        foreach (var box in GATHERS)
            yield return Gather(box);
        yield return UntilHeaderAsHeld();

        var levels = new Dictionary<string, long>();
        var longest = TimeSpan.Zero;
        foreach (var (button, panel, record, name, _) in BOXES)
        {
            yield return OpenBox(button, panel);
            var box = panel()!;
            long level = Held(record + "/level"), gold = Held("gold");
            levels[record] = level;
            Assert.Equal($"{name} Lv.{level}", box.m_caption.Text);
            yield return Look(record.Replace('_', '-'));
            long cost = long.Parse(box.m_cost.Text, CultureInfo.InvariantCulture);
            var time = ParseSpan(box.m_time.Text);
            yield return Tap($"{record}: renovate", box.m_renovationButton);
            yield return UntilToast(CommonStrings.GOLD_BOX_MESSAGE_RENOVATION_START);
            yield return UntilReady($"{record} under renovation", () => box.m_underRenovation.ActiveSelf && !box.m_renovationButton.ActiveSelf);
            Assert.Equal(gold - cost, Held("gold"));
            Assert.Equal(clock.Now + time, ParseTime((string)Server.Player.User[record]!["renovation_finish_time"]!));
            longest = time > longest ? time : longest;
            yield return CloseBox(button, box);
        }
        yield return UntilHeaderAsHeld();
        yield return CloseFacility();

        // The renovations' time passes while the player buys phantasm points; the purchase's reply brings the
        // stand-in's time to the game.
        clock.Advance(longest + TimeSpan.FromMinutes(1));
        yield return PhantasmPointShop();

        yield return OpenFacility();
        foreach (var (button, panel, record, name, ended) in BOXES)
        {
            int calls = Calls(record + "_renovation_end");
            yield return OpenBox(button, panel);
            yield return UntilToast(ended);
            var box = panel()!;
            yield return UntilReady($"{record} renovated", () => !box.m_underRenovation.ActiveSelf && !box.m_isWorking);
            Assert.Equal(calls + 1, Calls(record + "_renovation_end"));
            Assert.Equal(levels[record] + 1, Held(record + "/level"));
            Assert.Equal($"{name} Lv.{levels[record] + 1}", box.m_caption.Text);
            yield return CloseBox(button, box);
        }
        yield return CloseFacility();
    }

    private IEnumerator OpenFacility()
    {
        yield return Tap("home: the facility", Find("FacilityButton", HomeBehaviour.This!.Owner));
        yield return Until("the facility popup", PopupShown, 20, SceneState);
    }

    private IEnumerator CloseFacility()
    {
        yield return Tap("facility: close", Find("Frame/BackButton", Popup.Owner));
        yield return Until("the facility popup to close", () => FacilityBehaviour.This is not { Owner.ActiveInHierarchy: true }, 20, SceneState);
    }

    /// <summary>The header's phantasm point shop: one purchase for orbs, the points and orbs it shows after as the stand-in holds them.</summary>
    private IEnumerator PhantasmPointShop()
    {
        yield return Tap("home: the phantasm point shop", ItemHeaderBehaviour.This()!.spiritPanel!.Find("Button"));
        yield return UntilReady("the phantasm point shop", () => Live<PhantasmPointShopDialogBehaviour>() is { } d && !d.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        var shop = Live<PhantasmPointShopDialogBehaviour>()!;
        Assert.Equal(Digits(Held("phantasm_point/points")), shop.m_pointsNow.Text);
        Assert.Equal(Digits(HeldOrbs()), shop.m_orbsNow.Text);
        string after = shop.m_pointsAfter.Text, orbsAfter = shop.m_orbsAfter.Text;
        yield return Look("phantasm-point-shop");
        yield return Tap("phantasm point shop: buy", shop.m_buyButton);
        yield return UntilToast("購買成功");
        yield return UntilReady("the shop to close", () => Live<PhantasmPointShopDialogBehaviour>() == null);
        Assert.Equal((after, orbsAfter), (Digits(Held("phantasm_point/points")), Digits(HeldOrbs())));
        yield return UntilHeaderAsHeld();
    }
}
