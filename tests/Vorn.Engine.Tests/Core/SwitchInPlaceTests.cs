using System.Collections;
using System.Numerics;
using Vorn.Engine.Tests.UI;

namespace Vorn.Engine.Tests.Core;

/// <summary>
/// An object switched in place, as a list reusing a cell does, against its twin switched off and on again: where it
/// is switched in place nothing of what the switches leave may differ, and where something below would tell, it is
/// refused and left as it was.
/// </summary>
[Collection("Engine")]
public sealed class SwitchInPlaceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A behaviour with no steps of its own, hosting a routine.</summary>
    private sealed class Plain : Behaviour
    {
    }

    private sealed class OwnSwitch : Behaviour
    {
        protected internal override void OnEnable()
        {
        }
    }

    private sealed class OwnUpdate : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>What the switches leave on a cell: its control's pointer flags, tint and rest, the routine, and the layout marked above it.</summary>
    private readonly record struct Left(bool Down, bool Inside, Color Tint, bool Resting, bool RoutineDone, bool LayoutMarked);

    private sealed record Cell(SceneObject Root, Button Button, Routine Routine);

    private Cell Build(SceneObject column, string name, string extra)
    {
        var root = Ui.Rect(column, name, 300, 80);
        root.AddComponent<UIImage>();
        var button = root.AddComponent<Button>();
        Ui.Label(root, "Title", "title");
        var routine = Ui.Rect(root, "Host", 10, 10).AddComponent<Plain>().StartRoutine(Forever());
        var side = Ui.Rect(root, "Extra", 40, 40);
        switch (extra)
        {
            case "own switch": side.AddComponent<OwnSwitch>(); break;
            case "own switch, disabled": side.AddComponent<OwnSwitch>().Enabled = false; break;
            case "own update": side.AddComponent<OwnUpdate>(); break;
            case "toggle": side.AddComponent<UIImage>(); side.AddComponent<Toggle>(); break;
            case "two controls on one graphic": root.AddComponent<Button>(); break;
            case "a control tinting a graphic elsewhere": side.AddComponent<Button>().TargetGraphic = root.GetComponent<UIImage>(); break;
        }
        return new Cell(root, button, routine);
    }

    private static void Touch(Cell cell)
    {
        var e = new PointerEventData();
        cell.Button.OnPointerEnter(e);
        cell.Button.OnPointerDown(e);
    }

    private static Left LeftOn(Cell cell) => new(cell.Button.IsPointerDown, cell.Button.IsPointerInside, cell.Button.TargetGraphic!.StateTint,
        cell.Button.Resting, cell.Routine.IsDone, LayoutRebuilder.HasDirty);

    [Theory]
    [InlineData("", true)]
    [InlineData("own switch, disabled", true)]
    [InlineData("own switch", false)]
    [InlineData("own update", false)]
    [InlineData("toggle", false)]
    [InlineData("two controls on one graphic", false)]
    [InlineData("a control tinting a graphic elsewhere", false)]
    public void ACellSwitchedInPlaceIsLeftAsOneSwitchedOffAndOn(string extra, bool inPlace)
    {
        var canvas = Ui.Canvas();
        var column = Ui.Rect(canvas, "Column", 300, 400);
        column.AddComponent<VerticalLayoutGroup>();
        var switched = Build(column, "Switched", extra);
        var twin = Build(column, "InPlace", extra);
        // the controls settle and rest, the pointer then comes onto them and presses
        _host.RunFrames(3);
        Touch(switched);
        Touch(twin);
        Assert.True(switched.Button.Resting && twin.Button.Resting, "the controls rest before the switch");
        var before = LeftOn(twin);

        UISystem.EnsureLayout();
        switched.Root.SetActive(false);
        switched.Root.SetActive(true);
        var expected = LeftOn(switched);
        UISystem.EnsureLayout();
        Assert.Equal(inPlace, twin.Root.TrySwitchInPlace());
        var left = LeftOn(twin);

        Assert.True(twin.Root.ActiveSelf && twin.Root.ActiveInHierarchy);
        if (inPlace)
            Assert.Equal(expected, left);
        else
            Assert.Equal(before with { LayoutMarked = false }, left);
    }
}
