/*
 * Drives the sample screen through a headless host, with no real window: the constructor loads the
 * scene, and the single test taps, drags and types on one control after another. The steps share
 * one loaded screen, so each starts from the state the last one left.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The sample screen's controls answer the headless host's finger as they answer the mouse.</summary>
[Collection("Window")]
public sealed class UiSampleTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1280, height: 720);

    public UiSampleTests()
    {
        // Registration comes before LoadScene, and the two frames let the loaded scene run before
        // a test looks for its controls.
        Applet.ScreenRegistry.Register(typeof(UiSample).Assembly);
        SceneManager.LoadScene(UiSample.ScenePath);
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryControlOfTheSampleWorksWithTapsAndDrags()
    {
        _host.Tap("OkButton");
        Assert.Contains(Log.Captured, l => l.Message == "sample: OK");

        var tab = _host.Get("Tab2").GetComponent<Toggle>()!;
        _host.Tap(tab.Owner);
        Assert.True(tab.IsOn);
        Assert.False(_host.Get("Tab0").GetComponent<Toggle>()!.IsOn);

        var slider = _host.Get("Slider").GetComponent<Slider>()!;
        _host.Drag(slider.Owner, new Vector2(-100, 0), 5);
        Assert.True(slider.Value < 0.6f, $"slider at {slider.Value}");

        var field = _host.Get("NameField").GetComponent<InputField>()!;
        _host.Tap(field.Owner);
        _host.Type("測試 Name");
        Assert.Equal("測試 Name", _host.LabelText(field.Owner.Find("Text")!));

        // A position of 1 is the top of the list, so any lower value proves the drag scrolled it.
        var list = _host.Get("List").GetComponent<ScrollRect>()!;
        _host.Drag(_host.Get("Cell1"), new Vector2(0, 200), 8);
        Assert.True(list.VerticalNormalizedPosition < 1f);
        Assert.NotNull(_host.FindByText("角色 01  Lv.10"));
    }
}
