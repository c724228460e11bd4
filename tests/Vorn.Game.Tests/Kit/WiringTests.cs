using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Kit;

/// <summary>
/// Every registered screen and dialog layout sets every handle of its controllers: a link forgotten between a
/// layout and its controller fails here, by layout and field, instead of doing nothing at run time.
/// </summary>
[Collection("Engine")]
public sealed class WiringTests : HostedTest
{
    public static TheoryData<string> LayoutNames() => [.. ScreenRegistry.Layouts().Select(l => l.Name)];

    [Theory]
    [MemberData(nameof(LayoutNames))]
    public void A_layout_sets_every_handle_of_its_controllers(string name)
    {
        var layout = ScreenRegistry.Layouts().Single(l => l.Name == name);
        var unwired = Handles.Unwired(layout.Build());
        Assert.True(unwired.Count == 0, name + " leaves handles unset:\n" + string.Join("\n", unwired));
    }
}
