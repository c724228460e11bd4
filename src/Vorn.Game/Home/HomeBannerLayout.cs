using Applet;
using Vorn;
using Vorn.Engine;
using VornEvent;

/// <summary>
/// The home's banner strip: three page views of the event carousel in loop mode, each a banner picture under a
/// tap area, the deadline line under the pages and the row of page toggles below it.
/// </summary>
public static class HomeBannerLayout
{
    public const float PAGE_WIDTH = 480;
    public const float PAGE_HEIGHT = 150;
    public const float DEADLINE_HEIGHT = 30;
    public const float TOGGLE_SIZE = 20;
    public const float TOGGLE_ROW_HEIGHT = 26;

    public static HomeBannerController Build(UiNode panel)
    {
        var strip = panel.Box("BannerPanel", Place.BottomLeft.By(20, 236), PAGE_WIDTH, PAGE_HEIGHT + DEADLINE_HEIGHT + TOGGLE_ROW_HEIGHT);
        // The strip sits on a well of its own, so the deadline and the toggles read over any room.
        strip.Frame("well", raycast: false);
        var banners = strip.Add<HomeBannerController>();

        // The strip's scroll view: the pages are clipped to the viewport, the deadline line sits under it.
        var view = strip.Box("TargetItmIConScroll", Place.Top, PAGE_WIDTH, PAGE_HEIGHT + DEADLINE_HEIGHT);
        var scroll = view.Add<ScrollRect>();
        scroll.Vertical = false;
        scroll.Inertia = false;
        var port = view.Box("Viewport", Place.Top, PAGE_WIDTH, PAGE_HEIGHT);
        port.Add<RectMask>();
        scroll.Viewport = port.Rect;
        var content = port.Box("Content", Place.Left, PAGE_WIDTH, PAGE_HEIGHT);
        scroll.Content = content.Rect;
        var carousel = view.Add<EventGachaJackpotItemIconScroll>();
        var pages = new EventGachaJackpotItemIconScroll.ScrollContentItem[3];
        for (int i = 0; i < pages.Length; i++)
        {
            var page = content.Box("Page" + i, Place.Left, PAGE_WIDTH, PAGE_HEIGHT);
            page.Image(Color.Clear);
            var button = page.Add<VornButton>();
            var icon = page.Fill("IconBase").Image(Color.White, raycast: false);
            pages[i] = new EventGachaJackpotItemIconScroll.ScrollContentItem { root = page.Rect, iconBase = icon, bannerIconBtn = button };
        }
        carousel.contentItems = pages;
        carousel.isLoop = true;
        banners.bannerScroll = carousel;

        view.Box("deadlineTime", Place.Bottom, PAGE_WIDTH - 20, DEADLINE_HEIGHT).Label("", TextSize.Caption, TextAlignment.MiddleRight);

        var toggles = strip.Box("ToggleRoot", Place.Bottom, PAGE_WIDTH, TOGGLE_ROW_HEIGHT);
        var row = toggles.Add<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAlignment.MiddleCenter;
        banners.toggleRoot = toggles.Object.Transform;

        var dot = toggles.Box("BannerToggle", Place.Center, TOGGLE_SIZE, TOGGLE_SIZE);
        dot.Image(UIColor.InkMuted);
        var toggle = dot.Add<VornToggle>();
        var on = dot.Box("On", Place.Center, TOGGLE_SIZE - 6, TOGGLE_SIZE - 6).Image(UIColor.Accent, raycast: false);
        toggle.Graphic = on;
        on.Enabled = false;
        toggle.Group = toggles.Add<ToggleGroup>();
        banners.bannerToggleBase = toggle;
        dot.Hidden();
        return banners;
    }
}
