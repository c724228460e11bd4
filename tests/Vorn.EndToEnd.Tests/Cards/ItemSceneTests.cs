using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Cards;

/// <summary>
/// The item scene from home against the stand-in (the wallet and items it shows, their details, the drop search a
/// hold opens), and gift codes redeemed on the menu's page: sent as typed, one at a time, the button locked for two
/// seconds after each answer.
/// </summary>
[Collection("Engine")]
public sealed class ItemSceneTests
{
    private static ItemList List => ItemList.This!;

    /// <summary>Orbs above their cap, no pieces, items above their cap, held at 0 and without a master row.</summary>
    private static void Wallet(PlayerState player)
    {
        player.User["orb"] = new JsonObject { ["free"] = 999_990, ["purchased"] = 20 };
        player.User["piece"] = 0;
        var items = player.User["item"]!["item_list"]!.AsArray();
        items.OfType<JsonObject>().Single(i => (int)i["item_id"]! == 701)["num"] = 12_000;
        items.Add(new JsonObject { ["item_id"] = 9999, ["num"] = 3 });
    }

    private static ItemListCell CellOf(int objectType, int itemId) =>
        SceneObject.FindAllOfType<ItemListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item is { } i && i.object_type == objectType && i.item_id == itemId);

    private static SceneObject HomeButton(string name) =>
        SceneObject.FindAllOfType<Vorn.Engine.Button>().Single(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy).Owner;

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [Fact]
    public async Task The_item_list_shows_the_wallet_and_items_by_rarity_opens_details_on_a_tap_and_the_drop_search_on_a_hold()
    {
        await using var rig = await LoginRig.AtHomeAsync(player: Wallet);
        rig.WaitForTouches();
        rig.Host.RunFrames(10);
        int sent = rig.Server.Received.Count;
        rig.Host.Tap(HomeButton("ItemButton"));
        rig.WaitForInput(() => ItemBehaviour.This is { IsReady: true } && !SceneManager.IsLoading);
        rig.Host.RunFrames(5);
        Assert.Equal("道具", TitleHeaderBehaviour.This()!.m_titleText!.Text);
        Assert.True(List.IsActive);

        // Rarity first, then order, then id; no pieces, no item held at 0, none without a master row.
        var rows = List.m_tvc.Data.Cast<ItemListItem>().ToList();
        (int Type, int Id)[] expected =
        [
            (12, 701), (12, 702), (12, 5), (12, 6), (12, 7), (12, 401), (12, 3), (12, 4), (12, 101), (12, 102), (12, 501), (12, 602),
            (12, 1), (12, 2), (4, 0), (6, 0), (12, 201), (12, 601),
        ];
        Assert.Equal(expected, rows.Select(r => (r.object_type, r.item_id)));
        // What the stand-in holds, as far as the caps show it.
        var user = rig.Server.Player.User;
        Assert.Equal(999_999, rows.Single(r => r.object_type == 4).num);
        Assert.Equal((int)user["crystal"]!, rows.Single(r => r.object_type == 6).num);
        Assert.Equal(9999, rows.Single(r => r.item_id == 701).num);
        Assert.Equal(12, rows.Single(r => r.item_id == 101).num);
        var orb = CellOf(4, 0);
        Assert.Equal("999999", orb.m_num.Text);
        Assert.Equal("靈玉", orb.m_name.Text);
        Assert.True(orb.m_thumbnail.Owner.ActiveSelf);

        // A tap: the details with the icon, name, description and count.
        rig.Host.Tap(orb.Owner);
        rig.WaitForInput(() => Live<ItemDetails>() != null);
        var details = Live<ItemDetails>()!;
        Assert.Equal(("靈玉", "999999"), (details.m_name!.Text, details.m_num!.Text));
        Assert.NotNull(details.m_image!.Sprite);
        rig.Host.Tap(details.Owner.Find("Frame/CloseButton")!);
        rig.WaitForInput(() => Live<ItemDetails>() == null);
        rig.Host.RunFrames(5);

        // Holds: a textbook opens where it drops; the orbs and a paper doll open nothing.
        rig.Host.Hold(orb.Owner, 1.2f);
        rig.Host.Hold(CellOf(12, 501).Owner, 1.2f);
        rig.Host.RunFrames(10);
        Assert.Null(Live<ItemSearchDialogBehaviour>());
        rig.Host.Hold(CellOf(12, 101).Owner, 1.2f);
        rig.WaitForInput(() => Live<ItemSearchDialogBehaviour>() != null);
        Assert.Null(Live<ItemDetails>());

        Assert.Equal(sent, rig.Server.Received.Count(c => c.Api != "get_history"));
    }

    private static void OpenExchangePage(BootRig rig)
    {
        rig.Host.Tap(HomeButton("SettingButton"));
        rig.WaitForInput(() => MenuBehaviour.This() is { IsReady: true } && MenuBehaviour.This()!.lerpTime >= 1);
        rig.Host.Tap(rig.Host.Get("MenuCanvas/Root/Tabs/Tab2"));
        rig.WaitForInput(() => MenuBehaviour.This()!.lerpTime >= 1);
        rig.Host.RunFrames(2);
    }

    private const string PAGE = "MenuCanvas/Root/Pages/ExchangePage/";

    private static void Enter(BootRig rig, string code)
    {
        var field = rig.Host.Get(PAGE + "Group/InputField").GetComponent<InputField>()!;
        field.Text = "";
        rig.Host.Tap(field.Owner);
        rig.Host.Type(code);
        rig.Host.RunFrames(2);
        Assert.Equal(code, field.Text);
    }

    private static List<string> Codes(BootRig rig) =>
        rig.Server.Received.Where(r => r.Api == "get_exchange_code_reward")
            .Select(r => (string)JsonNode.Parse(r.BodyJson!)!["exchange_code"]!).ToList();

    [Fact]
    public async Task Gift_codes_go_out_as_typed_one_at_a_time_and_the_button_comes_back_two_seconds_after_each_answer()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        rig.WaitForTouches();
        OpenExchangePage(rig);
        var button = rig.Host.Get(PAGE + MenuExchange.EXCHANGE_BUTTON);
        var locked = rig.Host.Get(PAGE + MenuExchange.EXCHANGE_DEFAULT);
        Assert.False(locked.ActiveSelf);
        int mails = rig.Server.Player.Root["server"]!["mails"]?.AsArray().Count ?? 0;

        // A valid code with its spaces, tapped twice on a slow server: one request, sent as typed.
        Enter(rig, " GIFT 2026 ");
        rig.Server.Faults.ForApi("get_exchange_code_reward", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        rig.Host.Tap(button);
        rig.Host.RunFrames(3);
        rig.Host.Tap(button);
        rig.WaitForInput(() => !button.ActiveSelf);
        Assert.Equal([" GIFT 2026 "], Codes(rig));
        Assert.Equal(ExchangeCode.SUCCESS_MESSAGE, LoginRig.LastToast());
        Assert.True(locked.ActiveSelf);
        Assert.True((rig.Server.Player.Root["server"]!["mails"]?.AsArray().Count ?? 0) > mails);
        // Back two seconds after the answer, not after the tap.
        rig.Host.RunSeconds(1.8f);
        Assert.False(button.ActiveSelf);
        rig.Host.RunSeconds(0.3f);
        Assert.True(button.ActiveSelf);
        Assert.False(locked.ActiveSelf);

        // A used code, and a refused call, both read as not taken; neither opens a dialog.
        Enter(rig, "USED2025");
        rig.Host.Tap(button);
        rig.WaitForInput(() => !button.ActiveSelf);
        Assert.Equal(ExchangeCode.FAILURE_MESSAGE, LoginRig.LastToast());
        rig.Host.RunSeconds(2.1f);
        rig.Server.Faults.ForApi("get_exchange_code_reward", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        Enter(rig, "VORN2026");
        rig.Host.Tap(button);
        rig.WaitForInput(() => !button.ActiveSelf);
        Assert.Null(Live<YesDialogBehaviour>());
        Assert.Equal([" GIFT 2026 ", "USED2025", "VORN2026"], Codes(rig));

        // Leaving the page during the lock: the lock ends without the page's objects, and the next visit starts clear.
        rig.Host.Tap(rig.Host.Get("MenuCanvas/UIPanel/TitleHeader/BackButton"));
        Assert.True(rig.RunToScene("HomeScene", 30), LoginRig.RecentLog());
        rig.Host.RunSeconds(2.1f);
        Assert.True(ExchangeCode.This.timer <= 0);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
        OpenExchangePage(rig);
        Assert.True(rig.Host.Get(PAGE + MenuExchange.EXCHANGE_BUTTON).ActiveSelf);
    }
}
