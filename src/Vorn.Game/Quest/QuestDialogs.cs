/*
 * Builds in code the templates for the drop list and the challenge list, which are opened by their
 * template paths. Each builder takes the common dialog frame, hides its unused body text, adds the
 * dialog behaviour, connects the created parts to its fields and returns the root hidden. The
 * contents come later, from UpdateBattleID and UpdateContents on the opened dialog.
 */
using Applet;
using Quest;
using Vorn;
using Vorn.Engine;

/// <summary>The drop list dialog and the challenge dialog of the quest lists, and the drop list's cell.</summary>
public static class QuestDialogs
{
    public const string DROP_HEAD_TEXT = "掉落物品";
    public const string CHALLENGE_HEAD_TEXT = "挑戰任務";

    [Template(DropInfoDialog.TEMPLATE_PATH)]
    private static SceneObject BuildDropInfo()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("DropInfoDialog", 1200, 760);
        head.Text = DROP_HEAD_TEXT;
        body.Owner.SetActive(false);
        var dialog = root.Add<DropInfoDialog>();
        var view = frame.Box("ScrollView", Place.Center.By(0, -10), 1120, 460);
        view.Frame("well", raycast: false);
        var content = view.VerticalScroll();
        var grid = content.Add<GridLayoutGroup>();
        grid.CellSize = new System.Numerics.Vector2(200, 220);
        grid.Spacing = new System.Numerics.Vector2(16, 16);
        grid.Padding = new RectOffset(24, 24, 20, 20);
        dialog.content = content.Rect;

        // The pattern cell sits in the frame, not in the scroll content, because UpdateBattleID
        // deletes the content's children before copying this cell once per drop. It is hidden
        // here, and each copy is switched on.
        var cell = frame.Box("DropCell", Place.Center, 200, 220);
        cell.Panel();
        var drop = cell.Add<QuestDropCell>();
        cell.Add<VornButton>().OnClick.AddBinding(new Binding(drop, nameof(QuestDropCell.OnButton)));
        drop.dropImage = cell.Box("DropImage", Place.Top.By(0, -10), 150, 150).Image(Color.White, raycast: false);
        drop.nameText = cell.Box("NameText", Place.Bottom.By(0, 6), 196, 54).Label("", TextSize.Caption);
        dialog.cellObject = drop;
        cell.Hidden();

        var close = frame.Box("CloseButton", Place.Bottom.By(0, 40), UiSize.Button)
            .LexisButton(Vorn.Lexis.UIFix, dialog, nameof(DropInfoDialog.OnCloseButton));
        close.Owner.AddComponent<BackKeyBehavior>();
        return root.Hidden().Object;
    }

    [Template(QuestChallengeDialog.TEMPLATE_PATH)]
    private static SceneObject BuildChallenge()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("QuestChallengeDialog", 1100, 640);
        head.Text = CHALLENGE_HEAD_TEXT;
        body.Owner.SetActive(false);
        var dialog = root.Add<QuestChallengeDialog>();
        // Three rows, matching the three-element icon and text arrays of QuestChallengeDialog; a
        // different count needs those arrays changed too.
        for (int i = 0; i < 3; i++)
        {
            // Rows step down by 100 from the centre line: offsets 110, 10 and -90, which leaves a
            // gap of 10 between rows 90 high.
            var row = frame.Box("Mission" + (i + 1), Place.Center.By(0, 110 - i * 100), 980, 90);
            row.Frame("well", raycast: false);
            (dialog.starIcons[i], dialog.emptyIcons[i]) = ChallengeStars.Build(row.Box("Star", Place.Left.By(20, 0), 70, 70), TextSize.Heading);
            dialog.missionTexts[i] = row.Box("MissionText", Place.Left.By(110, 0), 850, 80).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        }
        var close = frame.Box("CloseButton", Place.Bottom.By(0, 40), UiSize.Button)
            .LexisButton(Vorn.Lexis.UIFix, dialog, nameof(QuestChallengeDialog.OnButton));
        close.Owner.AddComponent<BackKeyBehavior>();
        return root.Hidden().Object;
    }
}
