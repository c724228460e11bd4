using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// The picture scene's cards as the stand-in holds them, a card's details and its growth (reinforced once, paid in
/// gold and an item), and a unit's equipment (a card put in an open slot) and costume (an owned one worn), each as
/// the stand-in then holds it.
/// </summary>
public sealed partial class SecondRoad
{
    /// <summary>The card the road reinforces: held, not yet reinforced, worn by no unit.</summary>
    public const long GROWN_CARD = 5005;

    /// <summary>The unit the road equips and dresses, the slot it fills, the card it puts there and the costume it wears.</summary>
    public const long EQUIPPED_UNIT = 1001;
    public const int EQUIPPED_SLOT = 2;
    public const long EQUIPPED_CARD = 5004;
    public const int WORN_COSTUME = 10103;

    private static PictureDetails CardDetails => PictureDetails.This!;

    private static UnitDetails UnitPanel => UnitDetails.This!;

    private JsonObject HeldCard(long id) =>
        PlayerBook.FindIn(Server.Player.User["picture"]!["picture_list"]!.AsArray(), "user_picture_id", id)!;

    private JsonObject HeldUnit(long id) =>
        PlayerBook.FindIn(Server.Player.User["unit"]!["unit_list"]!.AsArray(), "user_unit_id", id)!;

    private static PictureListCell? CardCell(long id) => ShownCell<PictureListCell>(c => c.Item?.user_picture_id == id);

    /// <summary>Waits for a card's cell in the list on show and taps it.</summary>
    private IEnumerator TapCard(string step, long id)
    {
        yield return UntilReady($"card {id}'s cell", () => CardCell(id) != null);
        yield return Frames(3);
        yield return Tap(step, CardCell(id)!.Owner);
    }

    /// <summary>The segment "cards": a card's details and growth, then a unit's equipment and costume.</summary>
    private IEnumerator CardsSegment()
    {
        yield return PictureGrowth();
        yield return EquipmentAndCostume();
    }

    private IEnumerator PictureGrowth()
    {
        yield return Home("cards: home");
        yield return Tap("cards: home: the cards", HomeControl("PictureButton"));
        yield return Arrive("cards", () => PictureBehaviour.This is { IsReady: true } && OnScene("PictureScene") && PictureList.This is { IsActive: true }, 20);
        Assert.Equal(Server.Player.User["picture"]!["picture_list"]!.AsArray().Select(p => PlayerBook.Num(p!["user_picture_id"])).Order(),
            PictureList.This!.AllItems.Select(i => i.user_picture_id).Order());

        // The details of a card: its name and reinforcement, as held.
        yield return TapCard($"cards: card {GROWN_CARD}", GROWN_CARD);
        yield return Arrive("card-details", () => CardDetails.IsActive() && !CardDetails.IsLoading, 20);
        var card = HeldCard(GROWN_CARD);
        int level = PlayerBook.Int(card["spec_actualize"]);
        Assert.Equal(MasterDB.This().Picture!.Find(PlayerBook.Int(card["picture_id"]))!.name, CardDetails.m_nameText.Text);
        Assert.Equal("+" + level.ToString(CultureInfo.InvariantCulture), CardDetails.m_specActualizeText.Text);

        // The growth: reinforced once for the gold and the item its page asks.
        yield return Tap("cards: details: reinforce", CardDetails.m_pages[(int)PictureDetailsArgs.Page.SpecActualize].toggle.Owner);
        yield return Arrive("card-growth", () => CardDetails.ActivePage == (int)PictureDetailsArgs.Page.SpecActualize, 20);
        var growth = CardDetails.SpecActualize;
        long gold = Held("gold"), cost = long.Parse(growth.m_goldText.Text, CultureInfo.InvariantCulture);
        int item = growth.m_material_item_id;
        long items = HeldItem(item), need = long.Parse(growth.m_itemNeedText.Text.TrimStart('/'), CultureInfo.InvariantCulture);
        yield return Tap("cards: details: reinforce it", growth.m_executeButtonGO);
        yield return Arrive("card-growth-result", () => Live<PictureStrengtheningResult>() is { m_isTouchWait: true }, 20);
        var result = Live<PictureStrengtheningResult>()!;
        yield return TapFound("cards: the result: touch", "TouchArea", result.Owner);
        var popup = CardDetails.StrengtheningResultPopup;
        yield return Until("the result to close or its popup", () => (popup.IsValid && popup.Owner.ActiveInHierarchy && Ready()) || Live<PictureStrengtheningResult>() == null, 20, SceneState);
        if (Live<PictureStrengtheningResult>() != null)
            yield return TapFound("cards: the result's popup: close", "Frame/CloseButton", popup.Owner);
        yield return Settled("the result to close", () => Live<PictureStrengtheningResult>() == null);
        Assert.Equal(level + 1, PlayerBook.Int(HeldCard(GROWN_CARD)["spec_actualize"]));
        Assert.Equal((gold - cost, items - need), (Held("gold"), HeldItem(item)));
        Assert.Equal("+" + (level + 1).ToString(CultureInfo.InvariantCulture), CardDetails.m_specActualizeText.Text);
        Assert.Equal(User.This()!.gold, Held("gold"));

        yield return HeaderBack("cards: details: back");
        yield return Settled("the cards' list again", () => PictureList.This is { IsActive: true } && !CardDetails.IsActive());
        yield return HeaderBack("cards: back");
        yield return Home("cards: home again");
    }

    private long[] HeldSlots(long unit) =>
        [.. Enumerable.Range(1, 5).Select(i => PlayerBook.Num(HeldUnit(unit)[$"equip_spellcard{i}_user_picture_id"]))];

    private IEnumerator FooterPage(string step, UnitDetails.Page page)
    {
        yield return Tap(step, UnitPanel.m_footer!.m_footerButtons[(int)page]!.Owner);
        yield return Settled($"the unit's {page} page", () => UnitPanel.ActivePage == UnitPanel.Pages[page]);
    }

    private IEnumerator EquipmentAndCostume()
    {
        yield return Home("unit: home");
        yield return Tap("unit: home: the members", HomeControl("MemberButton"));
        yield return Arrive("members", () => MemberBehaviour.This is { IsReady: true } && OnScene("MemberScene") && UnitList.This is { IsActive: true }, 20);
        yield return UntilReady($"unit {EQUIPPED_UNIT}'s cell", () => ShownCell<UnitListCell>(c => c.Item?.user_unit_id == EQUIPPED_UNIT) != null);
        yield return Tap($"unit: unit {EQUIPPED_UNIT}", ShownCell<UnitListCell>(c => c.Item?.user_unit_id == EQUIPPED_UNIT)!.Owner);
        yield return Settled("the unit's details", () => UnitDetails.This is { IsShowing: false, IsActive: true });
        yield return Look("unit-details");

        // The equipment: the slots as held; a card put in the open slot through the list and its confirmation.
        yield return FooterPage("unit: the equipment", UnitDetails.Page.Equipment);
        yield return Look("unit-equipment");
        var equipment = (UnitDetailsEquipment)UnitPanel.Equipment!;
        Assert.Equal(HeldSlots(EQUIPPED_UNIT), equipment.m_spellCard.Select(c => c.UserPictureId));
        Assert.Equal(0, equipment.m_spellCard[EQUIPPED_SLOT - 1].UserPictureId);
        yield return Tap($"unit: equipment: slot {EQUIPPED_SLOT}", equipment.m_spellCard[EQUIPPED_SLOT - 1].m_setButtonGO);
        yield return Settled("the cards to choose from", () => PictureList.This is { IsActive: true });
        yield return TapCard($"unit: equipment: card {EQUIPPED_CARD}", EQUIPPED_CARD);
        yield return Tap("unit: equipment: decide", PictureList.This!.m_decideButtonGO!);
        yield return Arrive("unit-equipment-confirm", () => equipment.ConfirmPopup.IsOpen, 20);
        yield return TapFound("unit: equipment: confirm", "Frame/DecideButton", equipment.ConfirmPopup.Owner);
        yield return Settled("the card in its slot", () => PictureList.This is not { IsActive: true } && UnitPanel.m_rootGO!.ActiveSelf
            && HeldSlots(EQUIPPED_UNIT)[EQUIPPED_SLOT - 1] == EQUIPPED_CARD);
        Assert.Equal(HeldSlots(EQUIPPED_UNIT), equipment.m_spellCard.Select(c => c.UserPictureId));
        Assert.Equal(EQUIPPED_UNIT, PlayerBook.Num(HeldCard(EQUIPPED_CARD)["equip_user_unit_id"]));

        // The costume: an owned one chosen, previewed and worn; the stand-in holds it on the unit.
        yield return FooterPage("unit: the information", UnitDetails.Page.Information);
        yield return Tap("unit: the costume change", UnitPanel.Information!.m_costumeButtonGO!);
        var costumes = UnitPanel.CostumeChange!;
        yield return Arrive("unit-costumes", () => costumes.IsActive && costumes.m_cells.Count > 0, 20);
        // The panel may reach over their feet.
        yield return FigureClear("unit-costumes: the model", () => UnitPanel.UnitGO, 0.9f, costumes.m_rootGO);
        yield return FigureClear("unit-costumes: the battle figure", () => costumes.m_battleUnitGO, 0.9f, costumes.m_rootGO);
        // Beside the model, not in front of it: their drawn boxes overlap by no more than a quarter of the model's width.
        var (standing, battle) = (Drawn(UnitPanel.UnitGO), Drawn(costumes.m_battleUnitGO));
        Assert.True(standing.Intersect(battle).Width < standing.Width / 4, $"unit-costumes: the battle figure at {battle} stands over the model at {standing}");
        int worn = PlayerBook.Int(HeldUnit(EQUIPPED_UNIT)["equip_costume_id"]);
        Assert.True(costumes.m_cells.Single(c => c.costume_id == worn).m_selectedGO.ActiveSelf);
        yield return Tap($"unit: costume {WORN_COSTUME}", costumes.m_cells.Single(c => c.costume_id == WORN_COSTUME).Owner);
        yield return Settled("the costume previewed", () => UnitPanel.DisplayCostumeId == WORN_COSTUME);
        yield return Tap("unit: wear it", costumes.m_changeButtonGO);
        yield return Settled("the costume worn", () => PlayerBook.Int(HeldUnit(EQUIPPED_UNIT)["equip_costume_id"]) == WORN_COSTUME);
        Assert.Equal(WORN_COSTUME, User.This()!.unit!.Find(EQUIPPED_UNIT)!.equip_costume_id);

        // Back through the costumes, the details and the list to home.
        yield return HeaderBack("unit: costumes: back");
        yield return Settled("the details again", () => !costumes.IsActive && UnitPanel.Information!.IsShown);
        Assert.Equal(WORN_COSTUME, UnitPanel.DisplayCostumeId);
        yield return HeaderBack("unit: details: back");
        yield return Settled("the members' list again", () => UnitList.This is { IsActive: true } && UnitDetails.This is not { IsActive: true });
        yield return HeaderBack("unit: back");
        yield return Home("unit: home again");

        // The unit is the favourite: home stands it in the costume it wears now.
        Assert.Equal(EQUIPPED_UNIT, PlayerBook.Num(Server.Player.User["favorite"]!["user_unit_id"]));
        var costume = MasterDB.This().Costume!.Find(WORN_COSTUME)!;
        string model = UnitPositionBehaviour.TemplatePath(costume.unit_id, costume.file_id, UnitPositionMaster.PLACE_HOME);
        yield return Until("home's favourite in the new costume", () => UnitPositionBehaviour.This is { UnitGO: not null } home && home.ModelPath == model, 20,
            () => "home stands " + UnitPositionBehaviour.This?.ModelPath);
    }
}
