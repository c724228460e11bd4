using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Story;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Home.HomeTests;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>The ways out of the home against the stand-in: each button's scene and the way back, and each control's answer to a tap.</summary>
[Collection("Engine")]
public sealed class HomeWaysOutTests
{
    /// <summary>Every button that leaves the home: the scene it opens and the preset it leaves for that scene.</summary>
    public static TheoryData<string, string, string> Routes => new()
    {
        { "MenuPanel/Layout/QuestButton", "QuestScene", "" },
        { "MenuPanel/Layout/FormationButton", "FormationScene", "formation:Edit" },
        { "MenuPanel/Layout/MemberButton", "MemberScene", "" },
        { "MenuPanel/Layout/PictureButton", "PictureScene", "" },
        { "MenuPanel/Layout/GachaButton", "GachaScene", "" },
        { "MenuPanel/Layout/ShopButton", "ShopScene", "" },
        { "MenuPanel/Layout/ItemButton", "ItemScene", "" },
        { "MenuPanel/Layout/SettingButton", "MenuScene", "" },
        { "MenuPanel/Event/EventButton", "EventScene", "" },
        { "MenuPanel/Event/ExchangeButton", "TradeScene", "trade:3" },
        { "FooterPanel/Layout/PictureBookButton", "AlbumScene", "" },
        { "FooterPanel/Layout/TradeButton", "TradeScene", "trade:3" },
        { "FooterPanel/Layout/ProfileButton", "ProfileScene", "" },
        { "FooterPanel/Layout/MissionButton", "MissionScene", "" },
        { "DeliveryPanel/DeliveryButton", "ShopScene", "shop:2" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task A_home_button_opens_its_scene_with_its_preset_and_the_way_back_leads_home_again(string button, string scene, string preset)
    {
        await using var rig = await AtHome();
        FormationArgs.mode = FormationArgs.Mode.Quest;
        ShopBehaviour.tabID = 0;
        TradeScrollPanel.tabID = 0;

        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/" + button));
        Assert.True(rig.RunToScene(scene), LoginRig.RecentLog());
        string seen = preset.Split(':')[0] switch
        {
            "formation" => "formation:" + FormationArgs.mode,
            "trade" => "trade:" + TradeScrollPanel.tabID,
            "shop" => "shop:" + ShopBehaviour.tabID,
            _ => "",
        };
        Assert.Equal(preset, seen);

        rig.WaitForTouches();
        GoBack(rig);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        WaitForHome(rig);
        Assert.Equal([1, 0], HomeCacheFlags(rig));
    }

    /// <summary>
    /// Controls that lead nowhere built yet or are closed, and what each answers: a question, a toast that says
    /// why, a popup, or the scene it opens. The answer is "dialog:" or "toast:" with its text, "popup:" or
    /// "scene:" with its name; the episode, when not 0, is one the player has not played.
    /// </summary>
    public static TheoryData<string, string, int> Answers => new()
    {
        { "ItemHeader/CrystalPanel/Button", "dialog:" + CommonStrings.UI_MOVE_SHOP_FOR_ORB_MESSAGE, 0 },
        { "ItemHeader/GoldPanel/Button", "dialog:" + CommonStrings.UI_MOVE_SHOP_FOR_GOLD_MESSAGE, 0 },
        { "ItemHeader/SpiritPanel/Button", "popup:PhantasmPointShopDialog", 0 },
        { "NameHeader", "scene:ProfileScene", 0 },
        { "FooterPanel/Layout/MessageButton", "popup:MailBox", 0 },
        { "FooterPanel/Layout/FacilityButton", "popup:FacilityPopup", 0 },
        { "FooterPanel/Layout/ErrandButton", "scene:ErrandScene", 0 },
        // A player who has not cleared the episode that opens errands.
        { "FooterPanel/Layout/ErrandClose/ClosePanel/Text", "toast:" + CommonStrings.HOME_ERRAND_CLOSE_MESSAGE, HomeBehaviour.ERRAND_RELEASE_EPISODE },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_control_of_the_home_answers_a_tap(string control, string answer, int unplayed)
    {
        await using var rig = await AtHome(p => GuideSceneChangeTests.Unplayed(p, unplayed));
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/" + control));
        var (kind, text) = (answer[..answer.IndexOf(':')], answer[(answer.IndexOf(':') + 1)..]);
        switch (kind)
        {
            case "dialog":
                Assert.Equal(text, WaitFor<YesNoDialogBehaviour>(rig).bodyText!.Text);
                break;
            case "popup":
                rig.WaitForInput(() => PopupSystem.This().dialogCanvas.Owner.Children.Any(d => d.Name.StartsWith(text, StringComparison.Ordinal) && d.ActiveInHierarchy));
                Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);
                break;
            case "toast":
                rig.Host.RunFrames(20);
                var toast = Assert.Single(PopupSystem.This().Messages);
                Assert.Equal(text, rig.Host.LabelText(toast.Owner.Find("Text")!));
                // Where it stands it hides none of the home's buttons.
                var shown = toast.Owner.RectTransform!.WorldRect;
                var covered = SceneObject.FindAllOfType<Vorn.Engine.Button>().Where(b => b.Owner.ActiveInHierarchy && b.Owner.Name != "ViewPanel" &&
                    b.Owner.RectTransform!.WorldRect.Overlaps(shown)).Select(b => b.Owner.Path + " " + b.Owner.RectTransform!.WorldRect);
                Assert.True(!covered.Any(), shown + " covers " + string.Join(", ", covered));
                Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);
                Assert.True(EventSystem.Enabled);
                break;
            default:
                Assert.True(rig.RunToScene(text), LoginRig.RecentLog());
                break;
        }
    }
}
