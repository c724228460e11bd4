using Applet;
using Vorn.Engine;
using Button = Vorn.Engine.Button;
using Toggle = Vorn.Engine.Toggle;

namespace Probe;

/// <summary>
/// One place on a visit's way: the button or toggle tapped to go there (found by the handler its click or switch
/// calls, as the layout binds it), how the visit knows it has arrived, and whether what it reached stands in for
/// something not built. A place that opens with dialogs of its own (a room settling what ended while the player was away) names them:
/// the visit closes those as a player reads them, where any other dialog fails it.
/// </summary>
public sealed record VisitStep(string Name, string Control, Func<Selectable, bool> Taps, Func<bool> Reached, Func<bool> Placeholder,
    Func<bool>? OwnDialog = null);

/// <summary>
/// The ways from the home screen: each home button's scene, the popups and dialogs it opens, the rooms behind
/// the facility popup, and the pages and dialogs that open over the picture, member, album and gacha scenes.
/// </summary>
public static class VisitRoutes
{
    /// <summary>The steps to each place, by name, in the order <c>visit list</c> prints them.</summary>
    public static readonly IReadOnlyList<(string Name, VisitStep[] Steps)> All = Build();

    public static VisitStep[]? Find(string name) => All.FirstOrDefault(r => r.Name == name).Steps;

    private static List<(string, VisitStep[])> Build()
    {
        var facility = new VisitStep("Facility", nameof(HomeBehaviour.OnFacilityClicked), Calls<HomeBehaviour>(nameof(HomeBehaviour.OnFacilityClicked)),
            () => FacilityBehaviour.This is { Owner.ActiveInHierarchy: true },
            () => FacilityBehaviour.This?.GetComponent<PlaceholderPopup>() != null);
        var picture = HomeScene("PictureScene", nameof(HomeBehaviour.OnPictureClicked));
        var member = HomeScene("MemberScene", nameof(HomeBehaviour.OnMemberClicked));
        var gacha = HomeScene("GachaScene", nameof(HomeBehaviour.OnGachaClicked));
        var shop = HomeScene("ShopScene", nameof(HomeBehaviour.OnShopClicked));
        var album = HomeScene("AlbumScene", nameof(HomeBehaviour.OnPictureBookClicked));
        var unit = new VisitStep("UnitDetails", "the first unit", Calls<UnitListCell>(nameof(UnitListCell.OnClick)),
            () => UnitDetails.This is { IsShowing: true }, () => false);
        var costume = new VisitStep("UnitCostume", "the costume button", Calls<UnitDetailsInformation>(nameof(UnitDetailsInformation.OnCostumeClick)),
            () => UnitDetails.This?.CostumeChange is { IsActive: true }, () => false);
        var pictureDetails = new VisitStep("PictureDetails", "the first card", Calls<PictureListCell>(nameof(PictureListCell.OnClick)),
            () => PictureDetails.This is { } details && details.IsActive() && !details.IsLoading, () => false);
        var menu = HomeScene("MenuScene", nameof(HomeBehaviour.OnMenuClicked));
        var menuSettings = MenuTab("MenuSettings", menu => menu.pagePairs.ElementAtOrDefault(0));
        MenuBehaviour.MenuPageTooglePair? Setting(MenuBehaviour menu, int tab) =>
            menu.GetComponentsInChildren<MenuConfig>(true).FirstOrDefault()?.configPairs.ElementAtOrDefault(tab);
        var profile = HomeScene("ProfileScene", nameof(HomeBehaviour.OnProfileClicked));
        var items = HomeScene("ItemScene", nameof(HomeBehaviour.OnItemClicked));
        return
        [
            Route(HomeScene("QuestScene", nameof(HomeBehaviour.OnQuestClicked))),
            Route(HomeScene("FormationScene", nameof(HomeBehaviour.OnFormationClicked))),
            Route(member),
            Route(picture),
            Route(gacha),
            Route(shop),
            // The shop's tabs are toggles of the shop's own footer.
            Route(shop, ShopTab("ShopValuePackTab", ShopBehaviour.c_tab_valuepack, () => ShopBehaviour.This!.valuePackPanel.Owner)),
            Route(shop, ShopTab("ShopPayTab", ShopBehaviour.c_tab_payshop, () => ShopBehaviour.This!.payPanel.Owner)),
            Route(items),
            Route(menu),
            Route(HomeScene("EventScene", nameof(HomeBehaviour.OnEventClicked))),
            Route(album),
            Route(HomeScene("TradeScene", nameof(HomeBehaviour.OnTradeClick))),
            Route(profile),
            Route(HomeScene("MissionScene", nameof(HomeBehaviour.OnMissionClicked))),
            Route(HomeScene("ErrandScene", nameof(HomeBehaviour.OnErrandClicked))),
            // The rooms lie behind the facility popup's buttons.
            Route(facility, Scene<FacilityBehaviour>("LectureRoomScene", "OnLectureRoomClick")),
            // The training room settles each training that ended, one dialog a slot.
            Route(facility, Scene<FacilityBehaviour>("TrainingRoomScene", "OnTrainingRoomClick") with { OwnDialog = () => TrainingRoomBehaviour.This != null }),
            Route(facility),
            Route(new VisitStep("MailBox", nameof(HomeBehaviour.OnMessageClicked), Calls<HomeBehaviour>(nameof(HomeBehaviour.OnMessageClicked)),
                () => MailBoxBehaviour.This is { Owner.ActiveInHierarchy: true } && EventSystem.Enabled, () => false)),
            Route(new VisitStep("NewsDialog", nameof(HomeBehaviour.OnNewsClicked), Calls<HomeBehaviour>(nameof(HomeBehaviour.OnNewsClicked)),
                () => GameDriver.Live<WebViewBehaviour>() != null, () => false)),
            Route(picture, pictureDetails),
            // A card's growth is a page of its details, behind the page's tab.
            Route(picture, pictureDetails, new VisitStep("PictureGrowth", "the growth tab",
                control => PictureDetails.This is { } details && details.m_pages.ElementAtOrDefault((int)PictureDetailsArgs.Page.SpecActualize)?.toggle == control,
                () => PictureDetails.This is { } details && details.IsActive() && !details.IsLoading && details.ActivePage == (int)PictureDetailsArgs.Page.SpecActualize,
                () => false)),
            Route(member, unit,
                new VisitStep("UnitEquipment", "the equipment tab",
                    Calls<UnitDetailsFooterButton>(nameof(UnitDetailsFooterButton.OnClick), tab => tab.m_pageIndex == UnitDetails.Page.Equipment),
                    () => UnitDetails.This is { } details && details.Pages.TryGetValue(UnitDetails.Page.Equipment, out var page) && details.ActivePage == page,
                    () => false)),
            // The costume change opens from the details' information page.
            Route(member, unit, costume),
            // The costume shop's tab is where the costume change sends the player for a costume on sale.
            Route(member, unit, costume,
                new VisitStep("UnitCostumeOnSale", "a costume on sale",
                    Calls<UnitDetailsCostumeCell>(nameof(UnitDetailsCostumeCell.OnClick), cell => cell.lockType == UnitDetailsCostumeCell.CostumeLockType.Shop),
                    () => UnitDetails.This?.CostumeChange is { m_buyButtonGO.ActiveInHierarchy: true }, () => false),
                new VisitStep("ShopCostume", "the buy button", Calls<UnitDetailsCostumeChange>(nameof(UnitDetailsCostumeChange.OnBuyClick)),
                    () => ShopBehaviour.This is { IsReady: true, m_tabid: ShopBehaviour.c_tab_costume } open && open.costumePanel.Owner.ActiveSelf
                        && ShopBehaviour.loadCount == 0,
                    () => false)),
            Route(album, new VisitStep("AlbumUnitViewer", "the first unit", Calls<AlbumUnitCell>(nameof(AlbumUnitCell.OnClick)),
                () => AlbumUnitDetails.This is { IsActive: true }, () => false)),
            Route(gacha, new VisitStep("GachaPointExchange", "the exchange button", Calls<GachaMoneyPanel>(nameof(GachaMoneyPanel.OnExchangeButton)),
                () => GameDriver.Live<GachaExchangeDialog>() != null, () => false)),
            // The menu's pages, each behind its tab, and the settings' own pages behind theirs.
            Route(menu, MenuTab("MenuHelp", menu => menu.pagePairs.ElementAtOrDefault(1))),
            Route(menu, MenuTab("MenuCodes", menu => menu.pagePairs.ElementAtOrDefault(2))),
            Route(menu, MenuTab("MenuLinks", menu => menu.pagePairs.ElementAtOrDefault(3))),
            Route(menu, MenuTab("MenuAccount", menu => menu.pagePairs.ElementAtOrDefault(4))),
            Route(menu, MenuTab("MenuTransfer", menu => menu.pagePairs.ElementAtOrDefault(5))),
            Route(menu, menuSettings, MenuTab("MenuSystem", menu => Setting(menu, 1))),
            Route(menu, menuSettings, MenuTab("MenuNotices", menu => Setting(menu, 2))),
            // The profile's comment, edited in a dialog of its own.
            Route(profile, new VisitStep("ProfileComment", "the comment's edit button", Calls<ProfileBehaviour>(nameof(ProfileBehaviour.OnCommentEditClick)),
                () => GameDriver.Live<CommentInputDialogBehaviour>() != null, () => false)),
            // The album's other pages, behind its page toggles.
            Route(album, AlbumPage("AlbumPictures", 1, album => album.m_picture.IsActive)),
            Route(album, AlbumPage("AlbumStories", 2, album => album.m_grandStories.Owner.ActiveSelf && album.m_grandStories.m_rootTvc.Data.Count > 0)),
            // An item's details, over the item list.
            Route(items, new VisitStep("ItemDetails", "the first item", Calls<ItemListCell>(nameof(ItemListCell.OnClick)),
                () => GameDriver.Live<ItemDetails>() != null, () => false)),
            // The header's phantasm button over the home.
            Route(new VisitStep("PhantasmPointShop", "the header's phantasm button", Calls<ItemHeaderBehaviour>(nameof(ItemHeaderBehaviour.OnSpiritButton)),
                () => GameDriver.Live<PhantasmPointShopDialogBehaviour>() != null, () => false)),
        ];
    }

    private static (string, VisitStep[]) Route(params VisitStep[] steps) => (steps[^1].Name, steps);

    /// <summary>A scene that a home button leads to.</summary>
    private static VisitStep HomeScene(string scene, string handler) => Scene<HomeBehaviour>(scene, handler);

    /// <summary>A scene that a button calling the handler of a T leads to; a scene not built yet shows its stand-in.</summary>
    private static VisitStep Scene<T>(string scene, string handler) where T : Component =>
        new(scene, handler, Calls<T>(handler), () => GameDriver.OnScene(scene),
            () => GameDriver.OnScene(scene) && GameDriver.Live<PlaceholderScreen>() != null);

    /// <summary>A page of the menu behind its tab toggle; it has arrived once it is on show and the menu has stopped sliding.</summary>
    private static VisitStep MenuTab(string name, Func<MenuBehaviour, MenuBehaviour.MenuPageTooglePair?> pair) =>
        new(name, "the menu's tab for " + name, control => MenuBehaviour.This() is { } menu && pair(menu)?.toggle == control,
            () => GameDriver.OnScene("MenuScene") && MenuBehaviour.This() is { IsReady: true, lerpTime: >= 1 } menu
                && pair(menu)?.page is { } page && page.Owner.ActiveInHierarchy,
            () => false);

    /// <summary>A page of the album behind its page toggle; it has arrived once the condition holds of the album.</summary>
    private static VisitStep AlbumPage(string name, int page, Func<AlbumBehaviour, bool> shown) =>
        new(name, "the album's page toggle " + page, control => AlbumBehaviour.This is { } album && album.m_pageToggle.ElementAtOrDefault(page) == control,
            () => GameDriver.OnScene("AlbumScene") && AlbumBehaviour.This is { IsReady: true } album && shown(album),
            () => false);

    /// <summary>A shop tab, opened by its toggle; it has arrived once its panel is on show and its pictures are in.</summary>
    private static VisitStep ShopTab(string name, int tab, Func<SceneObject> panel) =>
        new(name, "the tab toggle " + tab, control => control is Toggle toggle && toggle.ValueChangedBindings.Any(b =>
                b.Target is ShopBehaviour && b.Method == nameof(ShopBehaviour.OnFooterToggle) && Equals(b.Argument, tab)),
            () => ShopBehaviour.This is { } shop && shop.m_tabid == tab && panel().ActiveInHierarchy && ShopBehaviour.loadCount == 0,
            () => false);

    /// <summary>A button whose click calls the handler on a T (that the condition accepts).</summary>
    private static Func<Selectable, bool> Calls<T>(string handler, Func<T, bool>? which = null) where T : Component =>
        control => control is Button button &&
            button.ClickBindings.Any(b => b.Target is T target && b.Method == handler && (which == null || which(target)));
}
