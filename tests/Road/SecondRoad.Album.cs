using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// The album's three lists as the stand-in's album holds them, a unit's viewer (a costume put on, a voice played and
/// another voice set chosen, which the stand-in keeps), and the items: the list as the stand-in holds the wallet, an
/// item's details, and a gift code redeemed on the menu's page whose present, received in the mail box, the list
/// then counts.
/// </summary>
public sealed partial class SecondRoad
{
    private static AlbumBehaviour Album => AlbumBehaviour.This!;

    private static AlbumUnitDetails Viewer => AlbumUnitDetails.This!;

    /// <summary>The unit the road opens in the viewer, and the costume it puts on there (one the account owns).</summary>
    public const int ALBUM_UNIT = 101;
    public const int ALBUM_COSTUME = 10103;

    private static string Title() => TitleHeaderBehaviour.This()?.m_titleText?.Text ?? "";

    private static T? ShownCell<T>(Func<T, bool> match) where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.ActiveInHierarchy && match(c));

    private int[] HeldAlbum(string list, string key) =>
        [.. Server.Player.User["album"]![list]!.AsArray().Select(e => PlayerBook.Int(e![key])).Order()];

    private int HeldVoiceSet(int unitId) =>
        PlayerBook.Int(PlayerBook.FindIn(Server.Player.User["album"]!["unit_list"]!.AsArray(), "unit_id", unitId)!["voice_set_id"]);

    /// <summary>The segment "album": the album and a unit's viewer, then the items and a gift code.</summary>
    private IEnumerator AlbumSegment()
    {
        yield return AlbumAndViewer();
        yield return ItemsAndGiftCode();
    }

    /// <summary>The viewer's standing model and its battle figure stand whole on the screen, and its panel covers neither.</summary>
    private IEnumerator FiguresInView(string screen)
    {
        var panel = Viewer.m_rootGO.Find("Panel")!;
        yield return FigureClear($"{screen}: the model", () => Viewer.m_unitGO, 1, panel);
        yield return FigureClear($"{screen}: the battle figure", () => Viewer.m_battleUnitGO, 1, panel);
    }

    /// <summary>
    /// A grid's columns fill its list's width: beside the last one no more is left than a tenth of a cell. The last
    /// column's place follows from the first two cells, as the first row need not be full.
    /// </summary>
    private static void ColumnsFill(string screen, TableViewController view)
    {
        var list = view.Owner.RectTransform!.WorldRect;
        var cells = view.Rows.First(r => r.Owner.ActiveInHierarchy).Cells;
        var (first, second) = (cells[0].Owner.RectTransform!.WorldRect, cells[1].Owner.RectTransform!.WorldRect);
        float lastRight = first.XMax + (view.ColumnCount - 1) * (second.X - first.X);
        Assert.True(list.XMax - lastRight < first.Width / 10, $"{screen}: the list at {list} is empty right of its {view.ColumnCount} columns, which end at {lastRight}");
    }

    private IEnumerator AlbumAndViewer()
    {
        yield return Home("album: home");
        yield return TapFound("album: home: the album", "PictureBookButton");
        yield return Arrive("album-units", () => AlbumBehaviour.This is { IsReady: true } && OnScene("AlbumScene") && Album.m_unit.IsActive, 20);
        Assert.Equal(HeldAlbum("unit_list", "unit_id"), Album.m_unit.m_datas.Select(u => u.unit_id));
        ColumnsFill("album-units", Album.m_unit.m_tvc);

        // The viewer of a unit: its default costume, its album entry's voice set.
        yield return UntilReady($"unit {ALBUM_UNIT}'s cell", () => ShownCell<AlbumUnitCell>(c => c.Item?.unit_id == ALBUM_UNIT) != null);
        yield return Tap($"album: unit {ALBUM_UNIT}", ShownCell<AlbumUnitCell>(c => c.Item?.unit_id == ALBUM_UNIT)!.Owner);
        yield return Arrive("album-viewer", () => Album.m_unit.IsDetailsActive && AlbumUnitDetails.This is { m_unitGO: not null, m_rootGO.ActiveSelf: true }, 20);
        var unit = MasterDB.This().Unit!.Find(ALBUM_UNIT)!;
        Assert.Equal(unit.name, Viewer.m_nameText.Text);
        int set = HeldVoiceSet(ALBUM_UNIT);
        Assert.Equal(AlbumUnitDetails.FindVoiceSet(set)?.name ?? CommonStrings.ALBUM_NO_VOICE, Viewer.m_voicePage.m_voiseSetText.Text);
        yield return FiguresInView("album-viewer");

        // A voice line played, then another set chosen in the pull-down: the stand-in keeps it and the page names it.
        yield return Tap("album: viewer: a voice line", Viewer.m_voicePage.m_voices.First().Owner);
        yield return Frames(5);
        var pullDown = Viewer.m_voicePage.m_voiceSetView;
        yield return TapFound("album: viewer: the voice sets", "VoiceSet/ChangeButton", Viewer.m_voicePage.Owner);
        yield return Settled("the voice sets' pull-down", () => pullDown.IsOpen);
        var other = pullDown.m_voiceSets.First(r => r.m_voice_set_id > 0 && r.m_voice_set_id != set);
        yield return Look("album-voice-sets");
        yield return Tap($"album: viewer: voice set {other.m_voice_set_id}", other.Owner);
        yield return Frames(3);
        yield return TapFound("album: viewer: decide the voice set", "PullDown/DecideButton", pullDown.m_canvasGO);
        yield return Settled("the voice set kept", () => !pullDown.IsOpen && HeldVoiceSet(ALBUM_UNIT) == other.m_voice_set_id);
        Assert.Equal(AlbumUnitDetails.FindVoiceSet(other.m_voice_set_id)!.name, Viewer.m_voicePage.m_voiseSetText.Text);
        Assert.Equal(other.m_voice_set_id, User.This()!.album!.FindUnit(ALBUM_UNIT)!.voice_set_id);

        // The costumes: the one owned put on the model, which the album only shows (it sends nothing).
        yield return Tap("album: viewer: the costumes", Viewer.m_costumeTab.Owner);
        yield return Settled("the costumes' page", () => Viewer.m_costumePage.Owner.ActiveInHierarchy && Viewer.m_costumePage.m_costumes.Count > 0);
        var owned = Server.Player.User["costume"]!["costume_id_list"]!.AsArray().Select(n => PlayerBook.Int(n)).ToHashSet();
        Assert.Equal(Viewer.m_costumePage.m_costumes.Select(c => !owned.Contains(c.m_costume_id)), Viewer.m_costumePage.m_costumes.Select(c => c.m_lockedGO.ActiveSelf));
        // Every costume the player owns shows its picture: the content carries a thumbnail for each.
        Assert.Empty(Viewer.m_costumePage.m_costumes.Where(c => owned.Contains(c.m_costume_id) && (!c.m_thumbnail.Enabled || c.m_thumbnail.Sprite is null))
            .Select(c => c.m_costume_id));
        int calls = Server.Received.Count;
        var model = Viewer.m_unitGO;
        yield return Tap($"album: viewer: costume {ALBUM_COSTUME}", Viewer.m_costumePage.m_costumes.Single(c => c.m_costume_id == ALBUM_COSTUME).Owner);
        yield return Arrive("album-costume", () => Viewer.Costume?.id == ALBUM_COSTUME && Viewer.m_unitGO != null && Viewer.m_unitGO != model, 20);
        Assert.True(Viewer.m_costumePage.m_costumes.Single(c => c.m_costume_id == ALBUM_COSTUME).m_selectedGO.ActiveSelf);
        Assert.Equal(calls, Server.Received.Count);

        // Back to the list, then the cards and the stories.
        yield return HeaderBack("album: viewer: back");
        yield return Settled("the album's units again", () => !Album.m_unit.IsDetailsActive && Album.m_rootGO.ActiveSelf);
        yield return Tap("album: the cards' page", Album.m_pageToggle[1].Owner);
        yield return Arrive("album-cards", () => Album.m_picture.IsActive, 20);
        Assert.Equal(HeldAlbum("picture_list", "picture_id"), Album.m_picture.m_datas.Select(p => p.picture_id));
        ColumnsFill("album-cards", Album.m_picture.m_tvc);
        var card = ShownCell<AlbumPictureCell>(c => c.Item != null)!;
        int pictureId = card.Item!.picture_id;
        yield return Tap($"album: card {pictureId}", card.Owner);
        yield return Settled("the card's details", () => AlbumPictureDetails.This is { IsActive: true });
        Assert.Equal(MasterDB.This().Picture!.Find(pictureId)!.name, Title());
        yield return Look("album-card");
        yield return HeaderBack("album: card: back");
        yield return Settled("the album's cards again", () => Album.m_rootGO.ActiveSelf && Album.m_picture.IsActive);
        yield return Tap("album: the stories' page", Album.m_pageToggle[2].Owner);
        yield return Arrive("album-stories", () => Album.m_grandStories.Owner.ActiveSelf && Album.m_grandStories.m_rootTvc.Data.Count > 0, 20);
        yield return HeaderBack("album: back");
        yield return Home("album: home again");
    }

    // ---- the items and a gift code ----

    /// <summary>The gift code the road redeems: its present comes by mail.</summary>
    public const string GIFT_CODE = "VORN2026";

    private static List<ItemListItem> ItemRows() => [.. ItemList.This!.m_tvc.Data.Cast<ItemListItem>()];

    private IEnumerator OpenItems(string step)
    {
        yield return Home(step + ": home");
        yield return Tap(step + ": home: the items", HomeControl("ItemButton"));
        yield return Settled("the items", () => ItemBehaviour.This is { IsReady: true } && OnScene("ItemScene") && ItemList.This is { IsActive: true });
    }

    /// <summary>The item list counts what the stand-in holds: the orbs, the crystals and every item held.</summary>
    private void AssertItemsAsHeld()
    {
        var rows = ItemRows();
        Assert.Equal(Held("orb/free") + Held("orb/purchased"), rows.Single(r => r.object_type == PlayerBook.TypeOrb).num);
        Assert.Equal(Held("crystal"), rows.Single(r => r.object_type == PlayerBook.TypeCrystal).num);
        var held = Server.Player.User["item"]!["item_list"]!.AsArray().OfType<JsonObject>().Where(i => PlayerBook.Num(i["num"]) > 0)
            .Select(i => (PlayerBook.Int(i["item_id"]), PlayerBook.Num(i["num"]))).Order();
        Assert.Equal(held, rows.Where(r => r.object_type == PlayerBook.TypeItem).Select(r => (r.item_id, (long)r.num)).Order());
    }

    private IEnumerator ItemsAndGiftCode()
    {
        yield return OpenItems("items");
        yield return Look("items");
        AssertItemsAsHeld();

        // An item's details: its name and count.
        var row = ItemRows().First(r => r.object_type == PlayerBook.TypeItem);
        yield return UntilReady($"item {row.item_id}'s cell", () => ShownCell<ItemListCell>(c => c.Item == row) != null);
        var cell = ShownCell<ItemListCell>(c => c.Item == row)!;
        Assert.Equal(row.num.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.m_num.Text);
        yield return Tap($"items: item {row.item_id}", cell.Owner);
        yield return Arrive("item-details", () => Live<ItemDetails>() != null, 20);
        var details = Live<ItemDetails>()!;
        Assert.Equal((row.name, HeldItem(row.item_id).ToString(System.Globalization.CultureInfo.InvariantCulture)), (details.m_name!.Text, details.m_num!.Text));
        Assert.False(details.m_description!.Owner.RectTransform!.WorldRect.Overlaps(details.m_image!.Owner.RectTransform!.WorldRect),
            "the item's description lies under its picture");
        yield return TapFound("items: close the details", "Frame/CloseButton", details.Owner);
        yield return Settled("the details to close", () => Live<ItemDetails>() == null);
        long orbs = Held("orb/free") + Held("orb/purchased");
        yield return HeaderBack("items: back");

        // The gift code on the menu's page, as typed: its present goes to the mail box.
        yield return OpenMenu("gift code");
        yield return MenuTab("gift code: its page", "Tabs/Tab2");
        var page = MenuPage<MenuExchange>();
        int mails = Server.Player.Root["server"]!["mails"]!.AsArray().Count;
        yield return Tap("gift code: the field", page.exchangeInputField.Owner);
        yield return Hand.Type(GIFT_CODE);
        yield return Until("the code typed", () => page.exchangeInputField.Text == GIFT_CODE, 20, () => "the field holds " + page.exchangeInputField.Text);
        yield return TapFound("gift code: redeem", MenuExchange.EXCHANGE_BUTTON, page.Owner);
        yield return UntilReady("the code taken", () => Toasts().Contains(ExchangeCode.SUCCESS_MESSAGE), 20);
        yield return Look("gift-code");
        Assert.Contains(GIFT_CODE, Server.Player.Root["server"]!["used_exchange_codes"]!.AsArray().Select(PlayerBook.Text));
        var mail = Server.Player.Root["server"]!["mails"]!.AsArray().OfType<JsonObject>().Skip(mails).Single();
        yield return MenuBack("gift code: back");

        // The mail of the code received; the item list counts its orbs.
        yield return OpenMailBox("gift code: mail");
        yield return ReceiveMail("gift code: mail", PlayerBook.Num(mail["id"]));
        yield return Tap("gift code: mail: close", Box.Owner.Find("BackButton")!);
        var gift = PlayerBook.Triples(mail["present_list"]).Where(p => p.ObjectType == PlayerBook.TypeOrb).Sum(p => p.ObjectValue);
        Assert.True(gift > 0, "the code's mail brings no orbs");
        Assert.Equal(orbs + gift, Held("orb/free") + Held("orb/purchased"));
        yield return OpenItems("items again");
        AssertItemsAsHeld();
        yield return HeaderBack("items again: back");
        yield return Home("items: home again");
    }
}
