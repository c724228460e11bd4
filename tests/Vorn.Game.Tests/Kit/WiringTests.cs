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

/// <summary>A controller with every kind of field the wiring check tells apart.</summary>
public sealed class WiredFixture : Behaviour
{
    public Label? m_title;
    public SceneObject?[] m_slots = new SceneObject?[2];
    [OptionalHandle("filled at run time")]
    public Label? m_later;
    [NotCopied] public Label? m_runtime;
    public int m_count;
}

public sealed class HandleCheckTests
{
    [Fact]
    public void Only_unset_handles_are_named_with_their_object_path_and_an_unset_array_slot_by_its_index()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Panel");
        child.SetParent(root);
        var wired = child.AddComponent<WiredFixture>();
        wired.m_slots[0] = root;

        Assert.Equal(["Root/Panel: WiredFixture.m_title", "Root/Panel: WiredFixture.m_slots[1]"], Handles.Unwired([root]));

        wired.m_title = child.AddComponent<Label>();
        wired.m_slots[1] = child;
        Assert.Empty(Handles.Unwired([root]));
    }
}
