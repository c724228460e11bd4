using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>Where a list's template places what differs between lists; the rest of the frame is the same for all.</summary>
/// <param name="Name">The template's root object.</param>
/// <param name="CellSize">One cell of the grid.</param>
/// <param name="RowSpacing">Between two rows.</param>
/// <param name="CellSpacing">Between two cells of a row.</param>
/// <param name="BrowsePart">The footer part of the browsing screen.</param>
/// <param name="CountName">Its label of how many the player owns.</param>
/// <param name="SelectCount">The select-count label: its x and width.</param>
/// <param name="Farewell">The farewell part of the footer: its x and width.</param>
/// <param name="Yields">The x of the gold, phantasm point and piece yields in the farewell part.</param>
/// <param name="YieldCaption">A yield's caption: its x beside the yield's x and its width.</param>
/// <param name="YieldValue">A yield's value: its x beside the yield's x and its width.</param>
public sealed record ListFrameLook(string Name, Vector2 CellSize, float RowSpacing, float CellSpacing, string BrowsePart, string CountName,
    (float X, float Width) SelectCount, (float X, float Width) Farewell, float[] Yields, (float Dx, float Width) YieldCaption,
    (float Dx, float Width) YieldValue);

/// <summary>The parts of a list's frame that the list's own layout goes on with.</summary>
public readonly record struct ListFrame(UiNode CellNode, SceneObject BrowsePart, Label CountText, UiNode Farewell);

/// <summary>The pieces the lists' templates are built of: their toggles, badges, star rows, stat grids and sort panels.</summary>
public static class ListLayout
{
    public static readonly string[] STAT_NAMES = ["體", "陽攻", "陽防", "陰攻", "陰防", "速"];
    private static readonly Color Marker = UIColor.Marker;

    /// <summary>A captioned toggle whose change calls the method.</summary>
    public static Toggle Toggle(UiNode parent, string name, string caption, Place place, float width, Component target, string method)
    {
        var node = parent.Box(name, place, width, 56);
        var back = node.Panel();
        var mark = node.Fill("On").Image(UIColor.Accent, raycast: false);
        var toggle = node.Add<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        toggle.ValueChangedBindings.Add(new Binding(target, method));
        node.Box("Text", Place.Center, width - 10, 52).Label(caption, TextSize.Small);
        return toggle;
    }

    /// <summary>A captioned toggle whose change calls the method with its own index.</summary>
    public static Toggle Choice(UiNode parent, string name, string caption, Place place, float width, Component target, string method, int index)
    {
        var toggle = Toggle(parent, name, caption, place, width, target, method);
        toggle.ValueChangedBindings[0] = new Binding(target, method, index);
        return toggle;
    }

    /// <summary>The cell's background and its tap, bound to the cell's <c>OnClick</c>.</summary>
    public static void CellButton(UiNode node, Component cell)
    {
        node.Panel();
        node.Add<ItemButton>().OnClick.AddBinding(new Binding(cell, "OnClick"));
    }

    /// <summary>The new and the protected markers of a cell.</summary>
    public static (SceneObject New, SceneObject Locked) Markers(UiNode parent, Place newPlace, Place lockPlace) =>
        (Badge(parent, "New", "NEW", newPlace, "badge"), Badge(parent, "Lock", "保護", lockPlace, "badgeCalm"));

    private static SceneObject Badge(UiNode parent, string name, string text, Place place, string frame)
    {
        var badge = parent.Box(name, place, UiSize.Badge);
        badge.Badge(text, frame);
        return badge.Object;
    }

    /// <summary>A row of stars centred in its box, each <paramref name="pitch"/> from the next.</summary>
    public static UnitRare Stars(UiNode box, int count, float pitch, float height)
    {
        var rare = box.Add<UnitRare>();
        var stars = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var star = box.Box("Star" + (i + 1), Place.Center.By((i - (count - 1) / 2f) * pitch, 0), pitch, height).Label("★", TextSize.Small);
            star.Color = UIColor.Accent;
            stars[i] = star.Owner;
        }
        rare.m_rareGO = stars;
        return rare;
    }

    /// <summary>
    /// The six stats in two columns on a shade: a caption and a value each, <paramref name="dx"/> either side of the
    /// middle, rows <paramref name="dy"/> apart; the values go to <paramref name="texts"/>.
    /// </summary>
    public static SceneObject StatGrid(UiNode status, float shade, Label?[] texts, float dx, float dy, (float Dx, float Height) caption, float valueDx)
    {
        status.Image(UIColor.Clear with { A = shade }, raycast: false);
        for (int i = 0; i < STAT_NAMES.Length; i++)
        {
            float x = i % 2 == 0 ? -dx : dx;
            float y = dy - i / 2 * dy;
            status.Box("Caption" + i, Place.Center.By(x + caption.Dx, y), 60, caption.Height).Label(STAT_NAMES[i], TextSize.Caption - 4);
            texts[i] = status.Box("Stat" + i, Place.Center.By(x + valueDx, y), 80, caption.Height).Label("", TextSize.Caption - 2, TextAlignment.MiddleLeft);
        }
        return status.Object;
    }

    /// <summary>The "chosen" marker of a cell.</summary>
    public static SceneObject Selected(UiNode node, Place place, float width, float height)
    {
        var selected = node.Box("Selected", place, width, height);
        selected.Image(Marker, raycast: false);
        selected.Box("Text", Place.Center, width, height - 4).Label("選擇中", TextSize.Small).Color = UIColor.ButtonText;
        return selected.Object;
    }

    /// <summary>
    /// A sort and filter panel: a canvas of its own above its list, a shade, the frame, and the sort keys at the
    /// top (one toggle group, two rows of five). The list's filters go into the frame; then <see cref="EndSortPanel"/>.
    /// </summary>
    public static T SortPanel<T>(UiNode owner, string[] sortNames, out UiNode frame) where T : ListSortKeys, new()
    {
        var panel = owner.Fill("SortFilter");
        var canvas = panel.Add<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 50;
        panel.Add<GraphicRaycaster>();
        panel.Image(UIColor.Scrim);
        frame = panel.Box("Frame", Place.Center, 1500, 860);
        frame.Panel();
        var filter = panel.Add<T>();
        frame.Box("SortCaption", Place.Center.By(-560, 370), 300, 60).Label("排序", TextSize.Strong);
        var group = frame.Add<ToggleGroup>();
        var toggles = new Toggle?[sortNames.Length];
        var texts = new Label?[sortNames.Length];
        for (int i = 0; i < sortNames.Length; i++)
        {
            var toggle = Choice(frame, "Sort" + i, sortNames[i], Place.Center.By(-510 + i % 5 * 255, 290 - i / 5 * 90), 235, filter, "OnSortTypeClick", i);
            toggle.Group = group;
            toggles[i] = toggle;
            texts[i] = toggle.Owner.Find("Text")!.GetComponent<Label>();
        }
        filter.m_sortTypeToggles = toggles;
        filter.m_sortTypeTexts = texts;
        return filter;
    }

    /// <summary>The panel's back and decide buttons; the panel starts hidden.</summary>
    public static T EndSortPanel<T>(UiNode frame, T filter) where T : Component
    {
        frame.Box("BackButton", Place.Center.By(-250, -350), 300, 100).Button("返回", filter, "OnSortFilterBackClick");
        frame.Box("DecideButton", Place.Center.By(250, -350), 300, 100).Button("決定", filter, "OnSortFilterDecideClick");
        UiNode.Of(filter.Owner).Hidden();
        return filter;
    }
}
