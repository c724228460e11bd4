/*
 * Builds the object tree of the drop-source dialog in code and wires its parts into an
 * ItemSearchDialogBehaviour. The template method carries the behaviour's prefab path and returns
 * the tree hidden. The generic Build does the work and hands back the root and side panel too, so
 * that a derived dialog can go on building on the same frame. BuildCell fills the one row template
 * held by the table, leaving its content box empty until ItemSearchQuestCell.LoadStart copies an
 * episode cell into it.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The drop-source dialog: the item's icon, name and description on the left, the list of quests that drop it
/// on the right, a close button under them. The rank-promotion item popup is built on the same frame.
/// </summary>
public static class ItemSearchDialog
{
    public const string HEAD_TEXT = "入手地點";
    public static readonly string[] DIFFICULTY_NAMES = ["NORMAL", "HARD", "LUNATIC"];
    private static readonly Color[] DifficultyColours = [UIColor.Info, UIColor.Accent, UIColor.Danger];
    public const float WIDTH = 1760;
    public const float HEIGHT = 960;
    public static readonly Vector2 CellSize = new(1110, 250);

    [Template(ItemSearchDialogBehaviour.PREFAB_PATH)]
    private static SceneObject Build() => Build<ItemSearchDialogBehaviour>("ItemSearchDialog").Root.Hidden().Object;

    /// <summary>The frame, the item panel, the list and the close button, wired to a dialog of type T.</summary>
    public static (UiNode Root, UiNode Side, T Dialog) Build<T>(string name) where T : ItemSearchDialogBehaviour, new()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame(name, WIDTH, HEIGHT);
        head.Text = HEAD_TEXT;
        body.Owner.SetActive(false);
        var dialog = root.Add<T>();

        var side = frame.Box("ItemPanel", Place.Left.By(40, 10), 520, 640);
        side.Frame("well", raycast: false);
        dialog.m_itemImage = side.Box("ItemImage", Place.Top.By(0, -30), 180, 180).Image(Color.White, raycast: false);
        dialog.m_nameText = side.Box("NameText", Place.Top.By(0, -230), 480, 70).Label("", TextSize.Heading);
        var description = side.Box("DescriptionText", Place.Top.By(0, -310), 480, 200).Label("", TextSize.Body, TextAlignment.UpperLeft);
        description.HorizontalOverflow = HorizontalOverflow.Wrap;
        dialog.m_descriptionText = description;

        var view = TableViewLayout.Build<ItemSearchQuestCell>(frame, "TableView", new Vector2(CellSize.X + 20, 640), CellSize, 10);
        view.RectTransform.AnchoredPosition = new Vector2(260, 10);
        // The list stays inactive here; LoadQuest calls Show on it after the rows are sorted and
        // the drop icons have answered.
        view.Owner.SetActive(false);
        dialog.m_tvc = view;
        var cell = (ItemSearchQuestCell)view.m_rowBase!.m_cellBase!;
        BuildCell(UiNode.Of(cell.Owner), cell, dialog);
        // The dialog keeps the table's own row template, because DisplayStep has to complete it
        // before the table gets its rows.
        dialog.m_questCell = cell;

        var close = frame.Box("CloseButton", Place.Bottom.By(0, 40), UiSize.Button)
            .LexisButton(Vorn.Lexis.UIFix, dialog, nameof(ItemSearchDialogBehaviour.OnCloseClick));
        close.Owner.AddComponent<BackKeyBehavior>();
        return (root, side, dialog);
    }

    private static void BuildCell(UiNode cell, ItemSearchQuestCell c, ItemSearchDialogBehaviour dialog)
    {
        c.m_itemSearch = dialog;
        var markers = cell.Box("Difficulty", Place.Left, 150, QuestScene.BATTLE_EPISODE_CELL_HEIGHT);
        // Names, colours and m_difficultyImage share this index, and the cell lights marker i when
        // i equals (int)item.difficulty. Reordering one array alone would mislabel rows, and a
        // fourth name would overrun the three image slots.
        for (int i = 0; i < DIFFICULTY_NAMES.Length; i++)
        {
            var marker = markers.Fill(DIFFICULTY_NAMES[i]);
            c.m_difficultyImage[i] = marker.Image(DifficultyColours[i], raycast: false);
            marker.Box("Text", Place.Center, 140, 90).Label(DIFFICULTY_NAMES[i], TextSize.Caption);
            marker.Hidden();
        }
        var parent = cell.Box("Content", Place.Right, QuestScene.CELL_WIDTH, QuestScene.BATTLE_EPISODE_CELL_HEIGHT);
        // Complete collects the images under this box for graying. The lock cover is its sibling,
        // not its child, and so keeps its own colour.
        c.m_parentTR = parent.Rect;
        var cover = cell.Box("Lock", Place.Right, QuestScene.CELL_WIDTH, QuestScene.BATTLE_EPISODE_CELL_HEIGHT);
        cover.Image(UIColor.Shade, raycast: false);
        c.m_lockText = cover.Box("LockText", Place.Center, 700, 90).Label(CommonStrings.ITEM_ERROR_NOT_OPENED_MESSAGE, TextSize.Heading);
        c.m_lockGO = cover.Hidden().Object;
    }
}
