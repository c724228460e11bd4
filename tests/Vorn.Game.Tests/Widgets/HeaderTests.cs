/*
 * Drives the currency header, the title header and the item details dialog through a headless host
 * and checks what they show and how they answer taps. The constructor loads the master data, fills
 * the user from a JSON fixture and marks the login as done, so that a test can compare the
 * header's texts with the same JSON. Loaders run as routines, so a test starts one, pumps frames
 * until its callback has delivered, and only then reads the widget. Much is reached through
 * statics such as the This() instances, the dialog backend and the asset catalogue, which tests
 * replace before the tap that uses them.
 */
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Widgets;

/// <summary>
/// Test classes of one xUnit collection do not run at the same time, which matters because they
/// share static engine state such as the active scene.
/// </summary>
[Collection("Engine")]
public sealed class HeaderTests : CanvasTest
{
    private readonly User m_user;
    /// <summary>
    /// The expected values. Tests change m_user but leave this element as it was read.
    /// </summary>
    private readonly JsonElement m_fixtureUser;

    public HeaderTests()
    {
        FixtureMaster.Load();
        m_user = User.Create();
        var player = File.ReadAllText(Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json"));
        // The clone does not depend on its JsonDocument, so the element stays readable after the
        // constructor has let go of the document.
        m_fixtureUser = JsonDocument.Parse(player).RootElement.GetProperty("user").Clone();
        RecordJson.FromJsonOverwrite(m_fixtureUser.GetRawText(), m_user);
        AppLogin.MarkLoggedIn();
        GameSystem.This();
        Host.RunFrame();
    }

    /// <summary>
    /// Runs the loader as a routine and pumps frames until its callback hands over the header,
    /// failing if that takes longer than the limit. Two more frames pass before the component is
    /// returned to be read.
    /// </summary>
    private ItemHeaderBehaviour LoadItemHeader()
    {
        RectTransform? header = null;
        Canvas.AddComponent<Spacer>().StartRoutine(VornHeader.LoadItemHeader(Canvas.Transform, h => header = h));
        Assert.True(Host.RunUntil(() => header != null, 2));
        Host.RunFrames(2);
        return header!.Owner.GetComponent<ItemHeaderBehaviour>()!;
    }

    /// <summary>
    /// Empty on purpose: a routine needs a behaviour to run on, and this one adds nothing else to
    /// the canvas.
    /// </summary>
    private sealed class Spacer : Behaviour
    {
    }

    [Fact]
    public void The_currency_header_shows_the_fixture_users_amounts_and_caps_and_follows_changes()
    {
        var header = LoadItemHeader();
        Assert.Same(header, ItemHeaderBehaviour.This());
        // Follows the property names down from the user, so ("phantasm_point", "points") reads
        // user.phantasm_point.points, and gives the number as text.
        string Fixture(params string[] path) => path.Aggregate(m_fixtureUser, (e, p) => e.GetProperty(p)).GetInt32().ToString();
        Assert.Equal(Fixture("gold"), header.goldText!.Text);
        Assert.Equal(Fixture("crystal"), header.crystalText!.Text);
        Assert.Equal(Fixture("phantasm_point", "points"), header.spiritText!.Text);
        // The caps belong to the player's level, so they come from the experience row of the
        // fixture's level and not from the user.
        var exp = MasterDB.This().PlayerExp!.Find(m_fixtureUser.GetProperty("level").GetInt32())!;
        Assert.Equal(exp.gold_max.ToString(), header.goldMaxText!.Text);
        Assert.Equal(exp.phantasm_point_max.ToString(), header.spiritMaxText!.Text);
        Assert.NotNull(Host.FindByText(Fixture("gold")));

        // No refresh is called: the header must notice both changes within one frame. The gold
        // text is then expected to be the GOLD_MAX setting instead of the amount set here, while
        // the crystals show as they are.
        m_user.gold = 200_000_000;
        m_user.crystal = 77;
        Host.RunFrame();
        Assert.Equal(MasterDB.This().Setting!.GOLD_MAX.ToString(System.Globalization.CultureInfo.InvariantCulture), header.goldText.Text);
        Assert.Equal("77", header.crystalText.Text);

        ItemHeaderBehaviour.PanelVisible(false);
        Assert.False(header.goldPanel!.ActiveSelf);
        // Once the header's object is gone This() must give null, and the last call passes simply
        // by not throwing when there is no header to switch.
        SceneObject.Destroy(header.Owner);
        Host.RunFrame();
        Assert.Null(ItemHeaderBehaviour.This());
        ItemHeaderBehaviour.PanelVisible(true);
    }

    [Fact]
    public void With_its_wallets_hidden_the_header_shows_no_empty_bar_only_the_home_button_on_its_plate()
    {
        var header = LoadItemHeader();
        var plate = header.plate!.RectTransform!;
        // Only the centre of the object has to lie on the plate, so an overhanging edge does not
        // count.
        bool Holds(SceneObject obj) => plate.WorldRect.Contains(obj.RectTransform!.WorldRect.Center);
        var wallets = new[] { header.crystalPanel!, header.goldPanel!, header.spiritPanel! };
        // Hiding and showing are each done twice, so that a plate that shrinks but does not grow
        // back is caught.
        foreach (var shown in new[] { false, true, false, true })
        {
            ItemHeaderBehaviour.PanelVisible(shown);
            Host.RunFrame();
            Assert.True(Holds(header.homeButton!), $"shown {shown}: the home button stands on the plate");
            // A hidden wallet must be both inactive and off the plate, so a plate that keeps its
            // full width fails here.
            Assert.All(wallets, w => Assert.Equal((shown, shown), (w.ActiveSelf, Holds(w))));
            // Checked only while the wallets are hidden: a plate under twice the button's width
            // has no room left for an empty bar.
            Assert.True(shown || plate.WorldRect.Width < 2 * header.homeButton!.RectTransform!.WorldRect.Width,
                $"the plate is {plate.WorldRect.Width} wide round a home button of {header.homeButton!.RectTransform!.WorldRect.Width}");
        }
    }

    /// <summary>Gold and phantasm points go by one name each: the header's captions are the names rewards and notices give them.</summary>
    [Theory]
    [InlineData("GoldPanel", ObjectMaster.TYPE_GOLD, "賽錢")]
    [InlineData("SpiritPanel", ObjectMaster.TYPE_PHANTASM_POINT, "靈P")]
    public void The_header_names_its_wallets_as_the_master_data_does(string panel, int type, string name)
    {
        var header = LoadItemHeader();
        // Caption and master data are both held against the literal name, so changing one without
        // the other fails.
        Assert.Equal((name, name), (header.Owner.Find(panel + "/Name")!.GetComponent<Label>()!.Text, Vorn.Item.GetName(type, 0)));
    }

    [Fact]
    public void The_point_button_opens_the_purchase_dialog_until_the_purchases_run_out()
    {
        var header = LoadItemHeader();
        var dialog = new RecordingPhantasmPointShopDialog();
        PhantasmPointShopDialogBehaviour.Backend = dialog;
        Host.Tap(header.spiritPanel!.Find("Button")!);
        Assert.Single(dialog.Calls);

        // A count equal to the number of shop records means that no purchase is left. The second
        // tap must then leave the dialog calls at one and raise the sold-out message.
        m_user.phantasm_point!.purchase_count = MasterDB.This().PhantasmPointShop!.RecordCount;
        Host.Tap(header.spiritPanel!.Find("Button")!);
        Assert.Single(dialog.Calls);
        Assert.Contains(PopupSystem.This().Messages, m => m.Owner.GetComponentInChildren<Label>()?.Text == CommonStrings.UI_SHOP_SOLDOUT_MESSAGE);
    }

    [Fact]
    public void A_home_hook_decides_when_the_home_button_leaves()
    {
        var header = LoadItemHeader();
        var catalogue = new SilentClipCatalogue();
        AssetLoader.Catalogue = catalogue;
        Action? go = null;
        // The hook receives the action that leaves for home. Holding it for three frames shows
        // that the button loads nothing itself until the action is called.
        header.SetHomeHook(action => go = action);
        Host.Tap(header.homeButton!);
        Assert.NotNull(go);
        bool HomeLoading() => catalogue.SceneLoads.Contains(ItemHeaderBehaviour.HOME_SCENE);
        Host.RunFrames(3);
        Assert.False(HomeLoading());
        go!();
        Assert.True(Host.RunUntil(HomeLoading, 2));
    }

    [Fact]
    public void The_title_header_shows_its_title_and_help_pages_once_per_installation()
    {
        RectTransform? loaded = null;
        var backs = 0;
        Canvas.AddComponent<Spacer>().StartRoutine(VornHeader.LoadTitleHeader(Canvas.Transform, Vorn.Lexis.QUEST_TITLE, h => loaded = h,
            () => backs++, ["QuestHelp1"]));
        Assert.True(Host.RunUntil(() => loaded != null, 2));
        Host.RunFrame();
        var header = TitleHeaderBehaviour.This()!;
        var title = MasterDB.This().CommonString!.Find(Vorn.Lexis.QUEST_TITLE)!.value;
        Assert.Equal(title, header.m_titleText!.Text);
        Assert.True(header.m_helpButtonGO!.ActiveSelf);
        Host.Tap(loaded!.Owner.Find("BackButton")!);
        Assert.Equal(1, backs);

        // The two setters treat an unknown key differently: this one keeps the title that stands,
        // while SetTitleWithKey blanks it.
        VornHeader.SetTitleText(loaded, "NO_SUCH_KEY");
        Assert.Equal(title, header.m_titleText.Text);
        TitleHeaderBehaviour.SetTitleWithKey("NO_SUCH_KEY");
        Assert.Equal("", header.m_titleText.Text);

        // An empty page list hides the help button, and popping it brings back the pages given at
        // loading.
        header.PushSubTutorialPages([]);
        Assert.False(header.m_helpButtonGO.ActiveSelf);
        header.PopSubTutorialPages();
        Assert.True(header.m_helpButtonGO.ActiveSelf);

        var pages = (RecordingSubTutorial)SubTutorialBehaviour.Pages;
        header.SubTutorialFirstShow("QuestScene");
        header.SubTutorialFirstShow("QuestScene");
        Assert.Single(pages.Calls);
        // After the restart the recorder is fetched again and the registry read back before a new
        // header asks for the same scene. No recorded call means that the mark of the first show
        // outlived the restart.
        Restart();
        pages = (RecordingSubTutorial)SubTutorialBehaviour.Pages;
        FixtureMaster.Load();
        RegistrySystem.This().Read();
        var again = SceneObject.Spawn("Again").AddComponent<TitleHeaderBehaviour>();
        again.SubTutorialFirstShow("QuestScene");
        Assert.Empty(pages.Calls);
    }

    /// <summary>
    /// Zero is a real count and is shown; only the negative value hides the number.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "")]
    [InlineData(0, true, "0")]
    [InlineData(12, true, "12")]
    public void Item_details_show_the_count_only_when_there_is_one(int count, bool shown, string text)
    {
        var closed = 0;
        ItemDetails.Show(null, "名前", "説明", count, () => closed++);
        Host.RunFrame();
        // Input is off while the dialog opens, so the test waits for it to return before tapping.
        // The last log messages go into the failure text.
        Assert.False(EventSystem.Enabled);
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2), string.Join("\n", Log.Captured.TakeLast(8).Select(l => l.Message)));
        var details = PopupSystem.This().dialogCanvas.Owner.GetComponentInChildren<ItemDetails>()!;
        Assert.Equal(shown, details.m_num!.Owner.ActiveSelf);
        if (shown)
            Assert.Equal(text, details.m_num.Text);
        Assert.Equal("名前", details.m_name!.Text);

        Host.Tap(details.Owner.Find("CloseButton")!);
        Assert.True(Host.RunUntil(() => closed == 1, 2));
    }

    [Fact]
    public void The_back_key_closes_item_details_before_the_screen_under_them()
    {
        var screenBack = 0;
        // A stand-alone back button under the dialog, which would count a click if the key reached
        // it.
        var screen = UiNode.Of(Canvas).Box("Back", Place.BottomLeft.Inset(20), 300, 120);
        screen.Image(Color.White);
        screen.Add<Button>().OnClick.AddListener(() => screenBack++);
        screen.Add<BackKeyBehavior>();
        var closed = 0;
        ItemDetails.Show(null, "名前", "説明", 1, () => closed++);
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2));
        Host.PressBack();
        Assert.True(Host.RunUntil(() => closed == 1, 2));
        Assert.Null(PopupSystem.This().dialogCanvas.Owner.GetComponentInChildren<ItemDetails>());
        // One press closes the dialog alone; the button underneath must not have seen it.
        Assert.Equal(0, screenBack);
    }
}
