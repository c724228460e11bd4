using Vorn;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>The reward dialog's template: a full-size touch button over a grid of reward rows.</summary>
public static class RewardDialogLayout
{
    public const string TITLE_TEXT = "獲得物品";
    public const string TAP_TEXT = "點擊畫面關閉";

    private const float WIDTH = 1500, HEIGHT = 860;

    /// <summary>The frame's size on a screen taller than wide: seven rows of two cells.</summary>
    private static readonly Vector2 NarrowSize = new(1020, 1140);

    [Template(RewardDialogBehaviour.c_dialog_path)]
    private static SceneObject Build()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("RewardDialog", WIDTH, HEIGHT);
        head.Text = TITLE_TEXT;
        body.Owner.SetActive(false);
        var dialog = root.Add<RewardDialogBehaviour>();
        // Narrow, the frame is as wide as the screen and taller, its rows two cells wide, at the size they have on a
        // wide screen: fitted whole, three cells a row would read too small.
        PopupTemplates.NarrowFrame(frame, head, NarrowSize);

        var node = frame.Box("CellNode", Place.Center, 1400, 560);
        node.Narrow(Place.Center.By(0, 10), new Vector2(2 * 440 + 20, 7 * 112));
        var grid = node.Add<GridLayoutGroup>();
        grid.CellSize = new Vector2(440, 100);
        grid.Spacing = new Vector2(20, 12);
        dialog.cellNode = node.Object;

        var cellNode = node.Box("Cell", Place.Center, 440, 100);
        cellNode.Image(UIColor.Ink, raycast: false);
        var cell = cellNode.Add<RewardCellBehaviour>();
        cell.itemIcon = cellNode.Box("Icon", Place.Center.By(-170, 0), 84, 84).Image(Color.White, raycast: false);
        cell.itemName = cellNode.Box("Name", Place.Center.By(-10, 0), 220, 80).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        cell.itemName.Color = UIColor.ButtonText;
        cell.itemCount = cellNode.Box("Count", Place.Center.By(160, 0), 110, 80).Label("", TextSize.Info, TextAlignment.MiddleRight);
        cell.itemCount.Color = UIColor.ButtonText;
        var eff = cellNode.Fill("Eff");
        eff.Image(UIColor.Highlight with { A = 0.35f }, raycast: false);
        cell.eff = eff.Object;
        cellNode.Hidden();
        dialog.cellObject = cell;

        frame.Box("TapText", Place.Center.By(0, -370), 800, 60).Narrow(Place.Center.By(0, -NarrowSize.Y / 2 + 60)).Label(TAP_TEXT, TextSize.Small);
        var touch = root.Fill("TouchButton");
        touch.Image(Color.Clear);
        touch.Add<Button>().OnClick.AddBinding(new Binding(dialog, nameof(RewardDialogBehaviour.OnTouchButton)));
        root.Hidden();
        return root.Object;
    }
}
