/*
 * Builds the object tree that RecycleReward.Open loads by PREFAB_PATH and copies onto the dialog
 * canvas, with the preview already tied to its template cell and both buttons.
 */
using Vorn;
using Applet;
using Vorn.Engine;

/// <summary>The farewell preview's template: a dialog with a row of reward cells, cancel and decide.</summary>
public static class RecycleRewardLayout
{
    public const string TITLE_TEXT = "告別獎勵";

    [Template(RecycleReward.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("RecycleReward", 1400, 720);
        head.Text = TITLE_TEXT;
        body.Owner.SetActive(false);
        var preview = root.Add<RecycleReward>();

        var cells = frame.Box("Cells", Place.Center.By(0, 40), 1300, 300);
        // Copies of the cell join it under this node; six cells of 200 with five gaps of 16 take
        // 1280 of the 1300 width.
        var layout = cells.Add<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        var cellNode = cells.Box("Cell", Place.Center, 200, 280);
        cellNode.Image(UIColor.Ink, raycast: false);
        var cell = cellNode.Add<RecycleRewardCell>();
        cell.m_image = cellNode.Box("Icon", Place.Center.By(0, 45), 150, 150).Image(Color.White, raycast: false);
        cell.m_name = cellNode.Box("Name", Place.Center.By(0, -60), 190, 44).Label("", TextSize.Small);
        cell.m_name.Color = UIColor.ButtonText;
        cell.m_value = cellNode.Box("Value", Place.Center.By(0, -108), 190, 50).Label("", TextSize.Info);
        cell.m_value.Color = UIColor.ButtonText;
        // DisplayUpdate does nothing without this reference, and it destroys the cell's siblings
        // on each fill, so put no fixed decoration under Cells.
        preview.m_cellBase = cell;

        // Both handlers close the preview; only decide passes on the callback given to Show.
        frame.Box("CancelButton", Place.Center.By(-260, -270), UiSize.Button).Button("取消", preview, nameof(RecycleReward.OnCancelClick));
        frame.Box("DecideButton", Place.Center.By(260, -270), UiSize.Button).Button("告別", preview, nameof(RecycleReward.OnDecideClick));
        root.Hidden();
        return root.Object;
    }
}
