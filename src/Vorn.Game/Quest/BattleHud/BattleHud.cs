using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The battle HUD's layout: the command, enemy and player panels (waiting outside the screen until command input
/// slides them in), the enemy buttons over the field, the totals and name plates, the menu button, the system
/// panel with the auto toggles, and the nodes the menu and the result screen open under.
/// </summary>
public static class BattleHud
{
    public const string COMMAND_TEXT = "指令";
    public const string ENEMY_TEXT = "敵方";

    public static void Build(UiNode canvas, BattleBehaviour battle)
    {
        var ui = canvas.Fill("UIPanel");
        battle.uiPanel = ui.Rect;
        var locks = ui.Add<BattleLockPanel>();

        var enemies = ui.Fill("EnemyUnits");
        for (int slot = 0; slot < 3; slot++)
        {
            var button = enemies.Box("EnemyUnit" + slot, Place.Center, 260, 320);
            button.Image(Color.Clear);
            button.Add<Button>().OnClick.AddBinding(new Binding(battle, nameof(BattleBehaviour.OnEnemyUnitButton), slot));
            button.Rect.AnchoredPosition = BattleBehaviour.PARKED_BUTTON;
        }

        battle.enemyPanel = EnemyPanel(ui);
        battle.playerPanel = PlayerPanel(ui);
        battle.commandPanel = CommandPanel(ui, battle, locks);
        battle.shotPanel = battle.commandPanel.shotPanel;
        battle.totalPanel = ui.Box("TotalPanel", Place.TopRight.Inset(40, 200), 420, 140).Hidden().Add<BattleTotalPanel>();
        battle.effectPlatePanel = ui.Fill("EffectPlatePanel").Add<BattleEffectPlatePanel>();

        var menu = canvas.Box("MenuButton", Place.TopRight.Inset(40), UiSize.CornerButton);
        menu.Button(BattleScene.MENU_TEXT, battle, nameof(BattleBehaviour.OnMenuButton));
        battle.menuButton = menu.Object;

        var system = canvas.Box("SystemPanel", Place.TopRight.Inset(40, 150), 520, 90).Hidden();
        battle.systemPanel = system.Object;
        battle.autoToggle = AutoToggle(system, "AutoToggle", Place.Left, BattleScene.AUTO_TEXT, battle, nameof(BattleBehaviour.OnAutoClicked));
        battle.fullAutoToggle = AutoToggle(system, "FullAutoToggle", Place.Right, BattleScene.FULL_AUTO_TEXT, battle, nameof(BattleBehaviour.OnFullAutoToggle));

        battle.resultPanel = canvas.Fill("ResultPanel").Rect;
        battle.menuPanel = canvas.Fill("MenuPanel").Rect;
    }

    private static BattleEnemyPanel EnemyPanel(UiNode ui)
    {
        var node = ui.Fill("EnemyPanel");
        var panel = node.Add<BattleEnemyPanel>();
        var frame = node.Box("Frame", Place.TopLeft.Inset(40), 620, 200);
        frame.Image(UIColor.Panel, raycast: false);
        frame.Box("Title", Place.TopLeft.Inset(20, 10), 580, 60).Label(ENEMY_TEXT, TextSize.Strong, TextAlignment.UpperLeft);
        panel.enemyFace = frame.Box("EnemyFace", Place.Left.Inset(20, 0).By(0, -20), 140, 140).Add<BattleEnemyFace>();
        panel.enemyFace.enchantPanel = frame.Box("EnchantPanel", Place.Bottom.By(60, 10), 420, 50).Add<BattleEnchantPanel>();
        panel.barrierPanel = frame.Box("BarrierPanel", Place.Right.Inset(20, 0), 260, 50).Add<BattleBarrierPanel>();
        node.Rect.AnchoredPosition = BattleBehaviour.ENEMY_PANEL_OUT;
        return panel;
    }

    private static BattlePlayerPanel PlayerPanel(UiNode ui)
    {
        var node = ui.Fill("PlayerPanel");
        var panel = node.Add<BattlePlayerPanel>();
        panel.playerFaces = new BattlePlayerFace[3];
        for (int slot = 0; slot < 3; slot++)
        {
            var box = node.Box("PlayerFace" + slot, Place.BottomLeft.Inset(40 + slot * 300, 40), 280, 160);
            box.Image(UIColor.Panel, raycast: false);
            var face = box.Add<BattlePlayerFace>();
            face.rectNode = box.Rect;
            face.inPosition = box.Rect.AnchoredPosition;
            face.outPosition = box.Rect.AnchoredPosition - new Vector2(0, 400);
            face.faceImages = [box.Box("Face", Place.Left.Inset(10, 0), 140, 140).Image(UIColor.Disable, raycast: false),
                box.Box("Partner", Place.TopRight.Inset(10), 80, 80).Image(UIColor.Disable, raycast: false)];
            face.enchantPanel = box.Box("EnchantPanel", Place.BottomRight.Inset(10), 120, 40).Add<BattleEnchantPanel>();
            panel.playerFaces[slot] = face;
        }
        node.Rect.AnchoredPosition = BattleBehaviour.PLAYER_PANEL_OUT;
        return panel;
    }

    private static BattleCommandPanel CommandPanel(UiNode ui, BattleBehaviour battle, BattleLockPanel locks)
    {
        var node = ui.Fill("CommandPanel");
        var panel = node.Add<BattleCommandPanel>();
        var frame = node.Box("Frame", Place.BottomRight.Inset(40), 900, 420);
        frame.Image(UIColor.Panel, raycast: false);
        frame.Box("Title", Place.TopLeft.Inset(20, 10), 860, 60).Label(COMMAND_TEXT, TextSize.Strong, TextAlignment.UpperLeft);
        panel.shotPanel = frame.Box("ShotPanel", Place.Left.Inset(20, 0), 420, 240).Add<BattleShotPanel>();
        panel.specaPanel = frame.Box("SpecaPanel", Place.Right.Inset(20, 0), 420, 240).Add<BattleSpecaPanel>();
        panel.specaMiniPanel = frame.Box("SpecaMiniPanel", Place.Top.Inset(0, 80), 420, 60).Add<BattleSpecaMiniPanel>();
        panel.specaMinimation = panel.specaMiniPanel.Owner.AddComponent<ClipPlayer>();
        panel.specaMinimation.PlayOnEnable = false;
        panel.barrierPanel = frame.Box("BarrierPanel", Place.Bottom.Inset(0, 20), 420, 50).Add<BattlePlayerBarrier>();
        var back = frame.Box("BackButton", Place.BottomLeft.Inset(20), UiSize.SmallButton);
        panel.backButton = back.Button("返回", battle, nameof(BattleBehaviour.OnBackClicked));
        locks.barrageLock = Cover(frame, "BarrageLock", Place.Center, 880, 260);
        locks.barrierLock = Cover(frame, "BarrierLock", Place.Bottom.Inset(0, 20), 440, 60);
        locks.boostLock = Cover(frame, "BoostLock", Place.TopRight.Inset(20, 10), 200, 60);
        locks.changeLock = Cover(frame, "ChangeLock", Place.BottomRight.Inset(20), 200, 80);
        locks.skillLock = Cover(frame, "SkillLock", Place.TopLeft.Inset(240, 10), 200, 60);
        node.Rect.AnchoredPosition = BattleBehaviour.COMMAND_PANEL_OUT;
        return panel;
    }

    /// <summary>A lock cover over a control of the command panel, hidden unless a tutorial battle shows it.</summary>
    private static SceneObject Cover(UiNode frame, string name, Place place, float width, float height)
    {
        var cover = frame.Box(name, place, width, height).Hidden();
        cover.Image(new Color(0, 0, 0, 0.6f));
        return cover.Object;
    }

    private static Toggle AutoToggle(UiNode system, string name, Place place, string caption, BattleBehaviour battle, string method)
    {
        var box = system.Box(name, place, 250, 90);
        box.Image(UIColor.Panel);
        var toggle = box.Add<Toggle>();
        var check = box.Box("On", Place.Center, 250, 90).Image(UIColor.Accent, raycast: false);
        toggle.Graphic = check;
        box.Box("Text", Place.Center, 230, 80).Label(caption, TextSize.Button).Color = UIColor.Ink;
        toggle.ValueChangedBindings.Add(new Binding(battle, method, toggle));
        return toggle;
    }
}
