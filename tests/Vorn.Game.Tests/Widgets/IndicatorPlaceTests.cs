using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Widgets;

[Collection("Engine")]
public sealed class IndicatorPlaceTests : IDisposable
{
    private readonly HeadlessHost m_host = new(width: 1920, height: 1080);

    public void Dispose() => m_host.Dispose();

    private static (Vector2, Vector2, Vector2, Vector2, Vector3) Form(RectTransform rt) => (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, rt.LocalScale);

    [Fact]
    public void The_hidden_busy_indicator_keeps_the_form_each_screen_asks_for()
    {
        var system = SceneSystem.This();
        m_host.RunFrame();
        var indicator = system.Owner.Find("IndicatorPanel")!;
        Assert.False(system.IsIndicatorActive);
        var place = indicator.GetComponent<NarrowPlace>()!;
        var rt = indicator.RectTransform!;
        var wide = Form(rt);
        // Each step turns the screen (or leaves it) and lets frames pass with the indicator hidden; its form must
        // then be the one a fit made afresh gives, and the tall screens' form must differ from the wide one.
        (int Width, int Height, bool Tall)[] steps =
        [
            (720, 1280, true), (720, 1280, true), (1920, 1080, false), (1080, 1920, true), (2400, 1080, false), (1920, 1080, false),
        ];
        foreach (var (width, height, tall) in steps)
        {
            m_host.ScreenSize = new Vector2(width, height);
            m_host.RunFrames(2);
            var kept = Form(rt);
            place.Fit();
            Assert.Equal(Form(rt), kept);
            if (tall) Assert.NotEqual(wide, kept);
            else Assert.Equal(wide.Item5, kept.Item5);
        }
    }
}
