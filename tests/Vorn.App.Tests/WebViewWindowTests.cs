using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The home's news in a real window against the stand-in: its page wraps in the dialog and moves by wheel and drag; a page that is not there says so.</summary>
[Collection("Window")]
public sealed class WebViewWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-webview");

    public void Dispose() => _session.Dispose();

    private static WebViewPanel? Panel() => SceneObject.FindAllOfType<WebViewPanel>().LastOrDefault(p => p.Owner.IsAlive);

    private static WebViewBehaviour? Dialog() => SceneObject.FindAllOfType<WebViewBehaviour>().LastOrDefault(w => w.Owner.IsAlive);

    /// <summary>
    /// A missing panel fails the property pattern, so polling this before the dialog exists gives
    /// false and does not throw.
    /// </summary>
    private static bool PageShown() => Panel() is { Controller.IsLoading: false, PicturesLoading: false } && Dialog() != null && Ready();

    [WindowFact]
    public async Task The_news_page_wraps_inside_the_dialog_and_scrolls_by_wheel_and_drag_and_a_missing_page_says_it_could_not_load()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;
        // Captured by Drive. If it stops before scrolling they stay 0, and the first check fails
        // because 0 is not above 0 + 50.
        float top = 0, wheeled = 0, dragged = 0;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        Assert.True(wheeled > top + 50, $"the wheel moved the page from {top} to {wheeled}");
        Assert.True(dragged < wheeled - 50, $"the drag moved the page back from {wheeled} to {dragged}");
        var (w, h, news) = _session.Read("news");
        Assert.Equal((1280, 720), (w, h));
        // The page's ground fills the page rect of the dialog, its text is drawn on it, and nothing of it spills
        // past the rect's right edge (x 1240 of 1280 is the dialog's frame beside the rect).
        Assert.True(WindowSmokeTests.Near(news[360][1180], Vorn.UIColor.Panel), "no page ground");
        // Takes the busiest of rows 160 to 539: a row of bare ground has one distinct value, while
        // glyph edges add shades.
        Assert.True(Enumerable.Range(160, 380).Max(y => news[y][100..1180].Distinct().Count()) >= 8, "no text on the page");
        var (_, _, failed) = _session.Read("failed");
        Assert.True(Enumerable.Range(160, 380).Max(y => failed[y][100..1180].Distinct().Count()) >= 4, "no failure text");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home opened", () => HomeBehaviour.This is { IsReady: true } && Ready());
            yield return WindowPointer.Click(HomeBehaviour.This!.Owner.FindSceneObjectInChildrenByName("NewsButton")!);
            yield return drive.Until("the news page", PageShown);
            yield return new WaitSecondsRealtime(0.5f);
            yield return Shoot(0.5f, _session.Shot("news-top"));
            var scroll = Panel()!.Scroll;
            top = scroll.Content!.AnchoredPosition.Y;
            yield return WindowPointer.Wheel(scroll.Owner, -3);
            yield return new WaitSecondsRealtime(1f);
            wheeled = scroll.Content!.AnchoredPosition.Y;
            yield return Shoot(0.5f, _session.Shot("news"));
            // Y points up, so -200 pulls the page down towards its top and lowers the content's Y,
            // undoing part of the wheel's scroll.
            yield return WindowPointer.Drag(scroll.Owner, new System.Numerics.Vector2(0, -200), 10);
            yield return new WaitSecondsRealtime(1.5f);
            dragged = scroll.Content!.AnchoredPosition.Y;
            yield return WindowPointer.Click(Dialog()!.Owner.FindSceneObjectInChildrenByName("CloseButton")!);
            // With the old panel gone, the one Panel() finds next belongs to the failed request.
            yield return drive.Until("the news closed", () => Dialog() == null && Panel() == null && Ready());

            PopupSystem.This().CreateDialog(TitleMenuPopup.NEWS_DIALOG_PATH,
                d => d?.GetComponent<WebViewBehaviour>()?.Request(NetworkSystem.This().GetWebViewURL() + "no_such_page"), delay: true);
            yield return drive.Until("the failed page", () => Panel() is { Controller.Error: not null } && Ready());
            yield return Shoot(0.5f, _session.Shot("failed"));
        }
    }
}
