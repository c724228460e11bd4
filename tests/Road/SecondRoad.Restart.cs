using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Vorn.Road;

public sealed partial class SecondRoad
{
    /// <summary>What the stand-in confirmed before the game was closed: the wallets, the day's point purchases, the seats.</summary>
    private (long Gold, long Points, long Orbs, long Purchases, long[] Seats, long Seated) m_beforeTheClose;

    /// <summary>
    /// Before the close: the gold box gathered (a claim), phantasm points bought for orbs (a purchase) and a unit
    /// seated in the lecture room (a change), each as the stand-in confirms it; the game is closed in the middle,
    /// in the lecture room.
    /// </summary>
    private IEnumerator BeforeTheClose()
    {
        yield return OpenFacility();
        yield return Gather(GATHERS[0]);
        yield return CloseFacility();
        yield return PhantasmPointShop();
        yield return EnterLectureRoom();
        long seated = 0;
        yield return SeatAUnit(id => seated = id);
        m_beforeTheClose = (Held("gold"), Held("phantasm_point/points"), HeldOrbs(), Held("phantasm_point/purchase_count"), HeldSeats(), seated);
    }

    /// <summary>
    /// After the game is opened again on the same data folder: neither the terms nor the download is asked again; the
    /// stand-in holds what it confirmed before the close, and the screens show it: the header's wallets, the gathered
    /// box with nothing to gather, the seated unit in its seat, the day's purchase counted in the point shop.
    /// </summary>
    private IEnumerator AfterTheReopen()
    {
        Assert.Empty(LoginAsked);
        var before = m_beforeTheClose;
        Assert.Equal((before.Gold, before.Points, before.Orbs, before.Purchases), (Held("gold"), Held("phantasm_point/points"), HeldOrbs(), Held("phantasm_point/purchase_count")));
        yield return UntilHeaderAsHeld();

        yield return OpenFacility();
        Assert.False(Popup.m_goldGather.m_amountObject.ActiveInHierarchy, "the gathered gold box offers its gold again");
        yield return CloseFacility();

        yield return EnterLectureRoom();
        Assert.Equal(before.Seats.Order(), HeldSeats().Order());
        Assert.Contains(before.Seated, HeldSeats());
        AssertSeatsAsHeld();
        yield return LeaveLectureRoom();

        yield return Tap("home: the phantasm point shop", ItemHeaderBehaviour.This()!.spiritPanel!.Find("Button"));
        yield return UntilReady("the phantasm point shop", () => Live<PhantasmPointShopDialogBehaviour>() is { } d && !d.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        var shop = Live<PhantasmPointShopDialogBehaviour>()!;
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, CommonStrings.UI_SHOP_BUY_COUNT_TEXT_FORMAT, before.Purchases), shop.m_purchaseCount.Text);
        Assert.Equal((Digits(before.Points), Digits(before.Orbs)), (shop.m_pointsNow.Text, shop.m_orbsNow.Text));
        yield return Tap("phantasm point shop: close", Find("Frame/BackButton", shop.Owner));
        yield return UntilReady("the shop to close", () => Live<PhantasmPointShopDialogBehaviour>() == null);
    }
}
