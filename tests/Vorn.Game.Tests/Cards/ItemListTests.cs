/*
 * Checks the item list at two levels. BuildRows is called directly with the user, the master
 * tables and an optional filter, and its rows are compared; the loaded panel is used for holds,
 * taps and choosing. The constructor publishes small tables and gives the user some of everything,
 * and tests alter that user before rows are built. LoadList has to finish before the panel's
 * static This is used.
 */
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Cards;

/// <summary>
/// The item list on small tables of its own: which rows it makes and in what order, the display caps, the holds by
/// item type, and the choosing mode's filter and one-shot callback.
/// </summary>
[Collection("Engine")]
public sealed class ItemListTests : HostedTest
{
    private readonly User _user;

    public ItemListTests()
    {
        FixtureMaster.Load();
        // Every currency at rarity 1, order 40; items of each type around them.
        QuestTables.Publish<ObjectTable>(["id"],
        [
            new { id = 4, name = "orb", description = "", rare = 1, display_order = 40 },
            new { id = 5, name = "piece", description = "", rare = 1, display_order = 40 },
            new { id = 6, name = "crystal", description = "", rare = 2, display_order = 10 },
        ]);
        // Ids 1 to 6 have types 1 to 6, so each item stands for one type. Rarities and orders are
        // chosen to tie with the currencies in places.
        QuestTables.Publish<ItemTable>(["id"],
        [
            new { id = 1, name = "textbook", description = "", rare = 1, type = 1, effect_type = 0, display_order = 40 },
            new { id = 2, name = "petal", description = "", rare = 3, type = 2, effect_type = 0, display_order = 90 },
            new { id = 3, name = "scroll", description = "", rare = 1, type = 3, effect_type = 0, display_order = 30 },
            new { id = 4, name = "wood", description = "", rare = 2, type = 4, effect_type = 1, display_order = 10 },
            new { id = 5, name = "doll", description = "", rare = 1, type = 5, effect_type = 0, display_order = 41 },
            new { id = 6, name = "food", description = "", rare = 1, type = 6, effect_type = 0, display_order = 40 },
        ]);
        _user = User.Create();
        // Free and purchased orbs are shown as one amount, here 10 + 5 = 15.
        _user.orb = new UserData.Orb { free = 10, purchased = 5 };
        _user.piece = 7;
        _user.crystal = 3;
        _user.item = new UserData.Item();
        // Added from the highest id down, so that rows left in the order held would not pass for
        // sorted ones.
        foreach (var (id, num) in new[] { (6, 2), (5, 1), (4, 1), (3, 4), (2, 1), (1, 9) })
            _user.item.item_list.Add(new UserData.UserItem { item_id = id, num = num });
    }

    private static List<string> Names(List<ItemListItem> rows) => rows.Select(r => r.name).ToList();

    [Fact]
    public void Rows_go_by_rarity_then_order_then_id_so_a_currency_leads_an_item_of_equal_rarity_and_order()
    {
        var rows = ItemList.BuildRows(_user, MasterDB.This(), null);
        // Higher rarity comes first: petal has 3. Crystal and wood tie at rarity 2 and order 10,
        // and the currency leads. At rarity 1, scroll has order 30, then orb, piece, textbook and
        // food share 40, and doll has 41. Textbook has a lower id than orb, yet the currency still
        // goes first.
        Assert.Equal(["petal", "crystal", "wood", "scroll", "orb", "piece", "textbook", "food", "doll"], Names(rows));
        Assert.Equal(15, rows.Single(r => r.name == "orb").num);
        // Currencies and items have separate picture folders, which matters because their ids
        // overlap: orb and wood are both 4.
        Assert.Equal("Assets/Vorn/Graphics/Thumbnail/Objects/4.png", rows.Single(r => r.name == "orb").path);
        Assert.Equal("Assets/Vorn/Graphics/Thumbnail/Items/1.png", rows.Single(r => r.name == "textbook").path);
    }

    public static TheoryData<string, int, int, int, int, string[], int[]> AmountCases => new()
    {
        // orbs (free), pieces, crystals, the textbook's count → rows of the currencies and the textbook, and their numbers
        { "nothing of any currency", 0, 0, 0, 9, ["textbook"], [9] },
        { "each above its cap", 1_000_000, 10_000, 1_000_001, 10_001, ["crystal", "orb", "piece", "textbook"], [999_999, 999_999, 9999, 9999] },
        { "a textbook held at 0", 1, 1, 1, 0, ["crystal", "orb", "piece"], [1, 1, 1] },
    };

    /// <summary>
    /// Orbs and crystals stop at 999,999, pieces and textbooks at 9999. An item held at 0 gets no
    /// row, like a currency at 0. The expected numbers follow the order of the rows, not that of
    /// the parameters.
    /// </summary>
    [Theory]
    [MemberData(nameof(AmountCases))]
    public void Currencies_show_only_above_0_and_every_amount_is_capped_for_display(string name, int orbs, int pieces, int crystals, int textbooks, string[] shown, int[] nums)
    {
        _user.orb = new UserData.Orb { free = orbs };
        _user.piece = pieces;
        _user.crystal = crystals;
        // Leaves only the textbook, so that index 0 on the next line is certain to be it.
        _user.item!.item_list.RemoveAll(i => i.item_id != 1);
        _user.item.item_list[0].num = textbooks;
        var rows = ItemList.BuildRows(_user, MasterDB.This(), null);
        Assert.True(shown.SequenceEqual(Names(rows)), name + ": " + string.Join(",", Names(rows)));
        Assert.Equal(nums, rows.Select(r => r.num));
    }

    [Fact]
    public void An_item_without_its_master_row_is_left_out_with_a_log_line()
    {
        _user.item!.item_list.Add(new UserData.UserItem { item_id = 77, num = 3 });
        var rows = ItemList.BuildRows(_user, MasterDB.This(), null);
        Assert.DoesNotContain(rows, r => r.item_id == 77);
        // Six items and three currencies remain, so the unknown item costs no other row.
        Assert.Equal(9, rows.Count);
        Assert.Contains(Log.Captured, l => l.Message.Contains("item 77 has no master row", StringComparison.Ordinal));
    }

    private ItemList LoadList()
    {
        var canvas = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(canvas);
        PopupSystem.This();
        // Loading is a routine spread over frames; This is read only after it is done.
        var load = GameSystem.This().StartRoutine(ItemList.Load(canvas.Transform));
        Assert.True(Host.RunUntil(() => load.IsDone, 5));
        return ItemList.This!;
    }

    /// <summary>
    /// Skips dialogs already destroyed, and gives null when none is open.
    /// </summary>
    private static ItemSearchDialogBehaviour? Search() =>
        SceneObject.FindAllOfType<ItemSearchDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive);

    public static TheoryData<string, bool> HoldCases => new()
    {
        { "textbook", true }, { "petal", true }, { "scroll", true }, { "wood", true },
        { "doll", false }, { "food", false }, { "orb", false },
    };

    /// <summary>
    /// Items of types 1 to 4 open the search; the doll (5), the food (6) and a currency do not.
    /// </summary>
    [Theory]
    [MemberData(nameof(HoldCases))]
    public void A_hold_opens_the_drop_search_for_items_quests_drop_only(string row, bool opens)
    {
        var item = ItemList.BuildRows(_user, MasterDB.This(), null).Single(r => r.name == row);
        LoadList();
        ItemList.OnCellHold(item);
        // Leaves a few frames for a dialog to appear, so that finding none means something in the
        // cases that expect none.
        Host.RunFrames(10);
        Assert.Equal(opens, Search() != null);
    }

    [Fact]
    public void The_choosing_mode_lists_what_its_filter_accepts_and_passes_one_choice_once()
    {
        var list = LoadList();
        var chosen = new List<ItemListItem?>();
        list.Show(ItemList.ShowMode.Select, r => r.type == ItemMaster.TYPE_FOOD || r.type == ItemMaster.TYPE_PAPER_DOLL, chosen.Add);
        Host.RunFrames(3);
        var rows = list.m_tvc.Data.Cast<ItemListItem>().ToList();
        // Both have rarity 1, so their orders decide: food at 40 before doll at 41.
        Assert.Equal(["food", "doll"], Names(rows));
        Assert.True(list.IsActive);

        // A tap in this mode opens no details: the row goes to the callback and the list closes.
        list.OnCellClick(rows[1]);
        // Hiding after a choice must not call back again; a second call would add another entry to
        // the chosen list.
        list.Hide();
        Host.RunFrames(3);
        Assert.Equal(["doll"], chosen.Select(r => r?.name));
        Assert.False(list.IsActive);
        Assert.Null(SceneObject.FindAllOfType<ItemDetails>().FirstOrDefault(d => d.Owner.IsAlive));

        // Shown again, the rows are built again from the user as it is now.
        _user.item!.item_list.RemoveAll(i => i.item_id == 6);
        // Without a filter the food would be listed if it were still held, so its absence shows
        // that the rows are not those of the first showing.
        list.Show(ItemList.ShowMode.ItemScene, null, null);
        Assert.DoesNotContain("food", Names(list.m_tvc.Data.Cast<ItemListItem>().ToList()));
    }
}
