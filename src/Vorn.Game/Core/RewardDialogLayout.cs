using Applet;
using Vorn.Engine;

/// <summary>The reward dialog's template: a full-size touch button over a grid of reward rows.</summary>
public static class RewardDialogLayout
{
    public const string TITLE_TEXT = "獲得物品";
    public const string TAP_TEXT = "點擊畫面關閉";

    [Template(RewardDialogBehaviour.c_dialog_path)]
    private static SceneObject Build()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("RewardDialog", 1500, 860);
        head.Text = TITLE_TEXT;
        body.Owner.SetActive(false);
        var dialog = root.AddComponent<RewardDialogBehaviour>();

        var node = UiParts.Rect(frame, "CellNode", 1400, 560, 0, 0);
        var grid = node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new System.Numerics.Vector2(440, 100);
        grid.Spacing = new System.Numerics.Vector2(20, 12);
        dialog.cellNode = node;

        var cellObj = UiParts.Rect(node, "Cell", 440, 100);
        UiParts.Image(cellObj, UiParts.Ink, raycast: false);
        var cell = cellObj.AddComponent<RewardCellBehaviour>();
        cell.itemIcon = UiParts.Image(UiParts.Rect(cellObj, "Icon", 84, 84, -170, 0), Color.White, raycast: false);
        cell.itemName = UiParts.Text(cellObj, "Name", "", 220, 80, -10, 0, 32, TextAlignment.MiddleLeft);
        cell.itemName.Color = Color.FromHex("#1E1A26");
        cell.itemCount = UiParts.Text(cellObj, "Count", "", 110, 80, 160, 0, 34, TextAlignment.MiddleRight);
        cell.itemCount.Color = Color.FromHex("#1E1A26");
        var eff = UiParts.Stretched(cellObj, "Eff");
        UiParts.Image(eff, new Color(1, 0.85f, 0.3f, 0.35f), raycast: false);
        cell.eff = eff;
        cellObj.SetActive(false);
        dialog.cellObject = cell;

        UiParts.Text(frame, "TapText", TAP_TEXT, 800, 60, 0, -370, 32);
        var touch = UiParts.Stretched(root, "TouchButton");
        UiParts.Image(touch, Color.Clear);
        touch.AddComponent<Button>().OnClick.AddBinding(new Binding(dialog, nameof(RewardDialogBehaviour.OnTouchButton)));
        root.SetActive(false);
        return root;
    }
}
