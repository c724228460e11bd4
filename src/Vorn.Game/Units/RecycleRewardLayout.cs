using Applet;
using Vorn.Engine;

/// <summary>The farewell preview's template: a dialog with a row of reward cells, cancel and decide.</summary>
public static class RecycleRewardLayout
{
    public const string TITLE_TEXT = "告別獎勵";

    [Template(UnitList.RECYCLE_REWARD_PREFAB_PATH)]
    private static SceneObject Build()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("RecycleReward", 1400, 720);
        head.Text = TITLE_TEXT;
        body.Owner.SetActive(false);
        var preview = root.AddComponent<RecycleReward>();

        var cells = UiParts.Rect(frame, "Cells", 1300, 300, 0, 40);
        var layout = cells.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        var cellObj = UiParts.Rect(cells, "Cell", 200, 280);
        UiParts.Image(cellObj, UiParts.Ink, raycast: false);
        var cell = cellObj.AddComponent<RecycleRewardCell>();
        cell.m_image = UiParts.Image(UiParts.Rect(cellObj, "Icon", 150, 150, 0, 45), Color.White, raycast: false);
        cell.m_name = UiParts.Text(cellObj, "Name", "", 190, 44, 0, -60, 30);
        cell.m_name.Color = Color.FromHex("#1E1A26");
        cell.m_value = UiParts.Text(cellObj, "Value", "", 190, 50, 0, -108, 36);
        cell.m_value.Color = Color.FromHex("#1E1A26");
        preview.m_cellBase = cell;

        UiParts.TextButton(frame, "CancelButton", "取消", -260, -270, preview, nameof(RecycleReward.OnCancelClick));
        UiParts.TextButton(frame, "DecideButton", "告別", 260, -270, preview, nameof(RecycleReward.OnDecideClick));
        root.SetActive(false);
        return root;
    }
}
