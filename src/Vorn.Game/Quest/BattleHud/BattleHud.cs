using System.Numerics;
using Applet;
using Battle;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The battle HUD's layout: the command, enemy and player panels (waiting outside the screen until command input
/// slides them in), the enemy buttons over the field, the totals and name plates, the menu button, the system
/// panel with the auto toggles, and the nodes the menu and the result screen open under.
/// </summary>
public static class BattleHud
{
    /// <summary>The file of the HUD's clips: the panels' slides and fades, the selection cut-in and the element marks.</summary>
    internal const string CLIPS = "BattleHud";

    /// <summary>The default clip of a spell card's slot, played when the card is chosen.</summary>
    public const string SPELL_CARD_CUT_IN = "SpellCardCutIn";

    public const string COMMAND_TEXT = "指令";
    public const string ENEMY_TEXT = "敵方";
    public const string SHOTS_TEXT = "射擊";
    public const string SPELLS_TEXT = "符卡";
    public const string BOOST_TEXT = "增幅";
    public const string PURGE_TEXT = "擦彈";
    public const string SKILL_TEXT = "技能";
    public const string BACK_TEXT = "返回";
    public const string CHANGE_TEXT = "交替";
    public const string WEAK_TEXT = "弱";
    public const string RESISTED_TEXT = "耐";
    public const string HITS_TEXT = "HIT";
    public const string DAMAGE_TEXT = "DMG";
    public const string USE_TEXT = "使用";

    /// <summary>A player face at full size; the top row's centre sits 436 above the screen's, so the face is at most 208 high.</summary>
    public static readonly Vector2 FACE_SIZE = new(500, 200);

    /// <summary>Between a full-size face brought back in and the screen's right edge.</summary>
    public const float FACE_RIGHT_MARGIN = 13;

    // On a screen taller than wide the field keeps the screen's width and the band's middle, so the panels move to
    // the bands above and below it: the enemy's panel, the system buttons and the faces above, the commands below.

    /// <summary>Narrow, the faces' scale, and how far above the canvas's middle their panel's middle stands.</summary>
    public const float NARROW_FACES_SCALE = 0.75f;
    public const float NARROW_FACES_RISE = 200;

    /// <summary>Narrow, the shots' and the spell cards' scales: each row fills the width at the foot.</summary>
    public const float NARROW_SHOTS_SCALE = 0.95f;
    public const float NARROW_SPELL_CARDS_SCALE = 0.72f;

    /// <summary>Narrow, the side column's scale, and the height of the row it, the small spell cards and the skill and back buttons share.</summary>
    public const float NARROW_SIDE_SCALE = 0.68f;
    public const float NARROW_ROW_BOTTOM = 345;
    public const float NARROW_MINI_RISE = 130;

    /// <summary>A box that fills its parent, laid out in the wide canvas's units.</summary>
    private static Vector2 WideSize => CanvasScaler.DefaultReference;

    public static void Build(UiNode canvas, BattleBehaviour battle)
    {
        canvas.NarrowForm();
        var ui = canvas.Fill("UIPanel");
        battle.uiPanel = ui.Rect;
        var locks = ui.Add<BattleLockPanel>();

        // The enemy buttons stand over the units, which keep the wide canvas's look on the field.
        var enemies = ui.Fill("EnemyUnits").KeepWide();
        for (int slot = 0; slot < 3; slot++)
        {
            var button = enemies.Box(BattleBehaviour.ENEMY_BUTTONS[slot], Place.Center, 260, 320);
            button.Image(Color.Clear);
            button.Add<Button>().OnClick.AddBinding(new Binding(battle, nameof(BattleBehaviour.OnEnemyUnitButton), slot));
            button.Rect.AnchoredPosition = BattleBehaviour.PARKED_BUTTON;
        }

        battle.enemyPanel = EnemyPanel(ui);
        battle.playerPanel = PlayerPanel(ui, battle, locks);
        battle.commandPanel = CommandPanel(ui, battle, locks);
        battle.shotPanel = battle.commandPanel.shotPanel;
        battle.totalPanel = TotalPanel(ui);
        battle.effectPlatePanel = EffectPlates(ui);

        // The faces fill the top right while the units are commanded (the one in command at the top of the screen),
        // so the menu button and the auto switches stand below them in the right column, one above the other, above
        // the skill button and right of the units on the field, where they hide no unit, name or life bar.
        var menu = canvas.Box("MenuButton", Place.TopRight.Inset(40, 440), UiSize.CornerButton).Narrow(Place.TopRight.By(-20, -20));
        menu.Button(BattleScene.MENU_TEXT, battle, nameof(BattleBehaviour.OnMenuButton));
        battle.menuButton = menu.Object;

        var system = canvas.Box("SystemPanel", Place.TopRight.Inset(40, 550), 250, 190).Narrow(Place.TopRight.By(-20, -120)).Hidden();
        battle.systemPanel = system.Object;
        battle.autoToggle = CaptionToggle(system, "AutoToggle", Place.Top, BattleScene.AUTO_TEXT, battle, nameof(BattleBehaviour.OnAutoClicked));
        battle.fullAutoToggle = CaptionToggle(system, "FullAutoToggle", Place.Bottom, BattleScene.FULL_AUTO_TEXT, battle, nameof(BattleBehaviour.OnFullAutoToggle));

        var result = canvas.Fill("ResultPanel");
        ResultLayout.ButtonPanel(result);
        battle.resultPanel = result.Rect;
        battle.menuPanel = canvas.Fill("MenuPanel").KeepWide().Rect;

        // The barrage detail panels open over the whole HUD; their OK chooses the barrage through the command panel.
        var commandPanel = battle.commandPanel;
        commandPanel.shotDetailPanel = Over(canvas, BattleDetailLayouts.ShotDetail()).GetComponent<BattleShotDetailPanel>();
        commandPanel.spellCardDetailPanel = Over(canvas, BattleDetailLayouts.SpellCardDetail()).GetComponent<BattleSpellCardDetailPanel>();
        commandPanel.shotDetailPanel!.commandPanel = commandPanel;
        commandPanel.spellCardDetailPanel!.commandPanel = commandPanel;
        commandPanel.skillPanel = SkillPanel(canvas, battle);
    }

    /// <summary>
    /// The skill panel over the HUD: a row per unit position with the unit's face and its three skills (icon, level,
    /// a badge of the turns left), the close button, and the skill's details with use and cancel.
    /// </summary>
    private static BattleSkillPanel SkillPanel(UiNode canvas, BattleBehaviour battle)
    {
        var node = canvas.Fill("SkillPanel").KeepWide();
        node.Add<CanvasGroup>();
        var panel = node.Add<BattleSkillPanel>();
        panel.battleBehavior = battle;
        panel.skillIconAtlas = HudArt.Details;
        MotionClips.Attach(node, CLIPS, BattleSkillPanel.PANEL_IN, BattleSkillPanel.PANEL_OUT);
        var back = node.Fill("BackPanel");
        back.Image(UIColor.Shade);
        panel.backPanel = back.Object;
        // Three rows of skills between the heading and the back button, none reaching the button.
        var frame = back.Box("Frame", Place.Center, 1260, 980);
        frame.Panel();
        frame.Box("HeadText", Place.Top.By(0, -16), 600, 80).Label(SKILL_TEXT, TextSize.DialogHead);
        for (int li = 0; li < 3; li++)
        {
            var row = frame.Box("SkillUnit" + li, Place.Top.By(0, -106 - li * 232), 1180, 220);
            row.Frame("well", raycast: false);
            panel.skillUnitPanels[li] = row.Object;
            panel.skillUnitFaces[li] = row.Box("Face", Place.Left.By(20, 0), 180, 180).Image(UIColor.Disable, raycast: false);
            for (int i = 0; i < EnumMax.CommandSkill; i++)
            {
                int id = li * EnumMax.CommandSkill + i;
                var b = row.Box("Skill" + i, Place.Left.By(260 + i * 300, 0), 200, 200);
                b.Image(Vorn.Engine.Color.White).Sprite = HudArt.Solid("Skill");
                var button = b.Add<VornButton>();
                button.OnClick.AddBinding(new Binding(panel, nameof(BattleSkillPanel.OnSkillButton), id));
                panel.skillButtons[id] = button;
                var level = b.Box(BattleSkillPanel.LEVEL_TEXT_NAME, Place.Bottom.By(0, 6), 190, 50).Label("Lv1", TextSize.Small);
                level.Color = UIColor.ButtonText;
                level.RichText = true;
                var badge = b.Box("CoolBadge", Place.TopRight.By(16, 16), 70, 70).Hidden();
                badge.Image(UIColor.Accent, raycast: false);
                var count = badge.Box("CoolCount", Place.Center, 70, 70).Label("0", TextSize.Strong);
                count.Color = UIColor.ButtonText;
                panel.skillCoolCounts[id] = count;
            }
        }
        var close = frame.Box("CloseButton", Place.Bottom.By(0, 20), UiSize.Button);
        close.LexisButton(Vorn.Lexis.UIBack, panel, nameof(BattleSkillPanel.OnSkillCloseButton)).Owner.AddComponent<BackKeyBehavior>();

        var detail = node.Box("SkillDetailPanel", Place.Center, 1320, 780).Hidden();
        detail.Panel();
        panel.skillDetailPanel = detail.Object;
        var labels = BattleDetailLayouts.SkillLabels(detail.Box("Content", Place.TopLeft.Inset(50, 50), 1220, 520));
        (panel.skillIcon, panel.skillNameText, panel.skillTypeText, panel.skillLevelCount, panel.skillCoolPast, panel.skillCoolTime,
            panel.skillDetailText, panel.skillEffectTexts) = labels;
        detail.Box("UseButton", Place.Bottom.By(230, 40), UiSize.Button).Button(USE_TEXT, panel, nameof(BattleSkillPanel.OnUseButton));
        detail.Box("CancelButton", Place.Bottom.By(-230, 40), UiSize.Button)
            .LexisButton(Vorn.Lexis.UIBack, panel, nameof(BattleSkillPanel.OnCancelButton)).Owner.AddComponent<BackKeyBehavior>();
        node.Object.SetActive(false);
        return panel;
    }

    private static SceneObject Over(UiNode canvas, UiNode panel)
    {
        panel.Object.SetParent(canvas.Object);
        panel.KeepWide();
        panel.Object.SetActive(false);
        return panel.Object;
    }

    private static BattleEnemyPanel EnemyPanel(UiNode ui)
    {
        var node = ui.Fill("EnemyPanel");
        var panel = node.Add<BattleEnemyPanel>();
        var frame = node.Box("Frame", Place.TopLeft.Inset(40), 760, 250).Narrow(Place.TopLeft.By(20, -20));
        frame.Panel(raycast: false);
        var face = frame.Box("EnemyFace", Place.TopLeft.Inset(16), 728, 150);
        panel.enemyFace = face.Add<BattleEnemyFace>();
        panel.enemyFace.faceImage = face.Box("Face", Place.Left, 150, 150).Image(UIColor.Disable, raycast: false);
        panel.enemyFace.nameText = face.Box("Name", Place.TopLeft.Inset(166, 0), 400, 56).Label(ENEMY_TEXT, TextSize.Strong, TextAlignment.UpperLeft);
        (panel.enemyFace.lifeBar, panel.enemyFace.lifeText) = LifeBar(face, Place.TopLeft.Inset(166, 64), 560);
        panel.enemyFace.enchantPanel = Strip(face, Place.BottomLeft.Inset(166, 0), 6, 44);
        panel.resistPanels = new SceneObject?[8];
        for (int e = 1; e <= 8; e++)
        {
            var resist = frame.Box("Resist" + e, Place.BottomLeft.Inset(16 + (e - 1) * 58, 14), 52, 52).Hidden();
            resist.Image(Vorn.Engine.Color.White, raycast: false).Sprite = HudArt.Icons.Find(BattleBulletElement.IconName(e, EnumBulletType.Yang)!);
            Mark(resist, "UpImage", WEAK_TEXT, UiStyle.Current.Color("weak"));
            Mark(resist, "DownImage", RESISTED_TEXT, UiStyle.Current.Color("resisted"));
            panel.resistPanels[e - 1] = resist.Object;
        }
        panel.barrierPanel = EnemyBarriers(frame);
        panel.specialActionToggles = new Toggle?[6];
        for (int i = 0; i < 6; i++)
        {
            var box = frame.Box("SpecialAction" + i, Place.BottomRight.Inset(16 + (5 - i) * 40, 18), 34, 34).Hidden();
            box.Image(UIColor.Disable, raycast: false);
            var toggle = box.Add<Toggle>();
            toggle.Interactable = false;
            toggle.Graphic = box.Box("On", Place.Center, 26, 26).Image(HudArt.Color("Special"), raycast: false);
            panel.specialActionToggles[i] = toggle;
        }
        node.Rect.AnchoredPosition = BattleBehaviour.ENEMY_PANEL_OUT;
        return panel;
    }

    /// <summary>A resistance mark in the corner of an element icon: a word on a box of its colour.</summary>
    private static void Mark(UiNode icon, string name, string word, Vorn.Engine.Color colour)
    {
        var mark = icon.Box(name, Place.TopRight.By(8, 8), 30, 30);
        mark.Image(colour, raycast: false);
        mark.Box("Text", Place.Center, 30, 30).Label(word, TextSize.Caption - 6).Color = UIColor.Ink;
    }

    private static BattleBarrierPanel EnemyBarriers(UiNode frame)
    {
        var row = frame.Box("BarrierPanel", Place.TopRight.Inset(16, 16).By(0, -150), 7 * 40, 36);
        var barriers = row.Add<BattleBarrierPanel>();
        barriers.barrierObjects = new SceneObject?[Battle.Unit.BARRIER_SLOTS];
        barriers.barrierIcons = new SceneObject?[Battle.Unit.BARRIER_SLOTS];
        barriers.badIconImages = new UIImage?[Battle.Unit.BARRIER_SLOTS];
        for (int i = 0; i < Battle.Unit.BARRIER_SLOTS; i++)
        {
            var slot = row.Box("Barrier" + i, Place.Left.By(i * 40, 0), 34, 34);
            slot.Image(UIColor.Disable with { A = 0.4f }, raycast: false);
            barriers.barrierObjects[i] = slot.Object;
            barriers.barrierIcons[i] = slot.Box("On", Place.Center, 30, 30).Image(HudArt.Color("Barrier"), raycast: false).Owner;
            barriers.badIconImages[i] = slot.Box("Bad", Place.Center, 18, 18).Image(HudArt.Color("Anomaly"), raycast: false);
        }
        barriers.badIconSprites = HudArt.Anomalies;
        return barriers;
    }

    /// <summary>A life bar scaled along x from its left edge, with the life printed over it.</summary>
    internal static (RectTransform bar, Label text) LifeBar(UiNode parent, Place place, float width)
    {
        var back = parent.Box("Life", place, width, 40);
        back.Image(new Vorn.Engine.Color(0, 0, 0, 0.6f), raycast: false);
        var bar = back.Box("LifeBar", Place.Left, width, 40);
        bar.Image(UIColor.Gauge, raycast: false);
        var text = back.Box("LifeText", Place.Center, width, 40).Label("0", TextSize.Small);
        return (bar.Rect, text);
    }

    /// <summary>A buff strip of a number of icon slots.</summary>
    internal static BattleEnchantPanel Strip(UiNode parent, Place place, int slots, float size)
    {
        var box = parent.Box("EnchantPanel", place, slots * (size + 4), size);
        var strip = box.Add<BattleEnchantPanel>();
        strip.iconSpriteAtlas = HudArt.Icons;
        strip.iconImages = new UIImage?[slots];
        for (int i = 0; i < slots; i++)
            strip.iconImages[i] = box.Box("Icon" + i, Place.Left.By(i * (size + 4), 0), size, size).Image(Vorn.Engine.Color.White, raycast: false);
        return strip;
    }

    private static BattlePlayerPanel PlayerPanel(UiNode ui, BattleBehaviour battle, BattleLockPanel locks)
    {
        var node = ui.Fill("PlayerPanel").Narrow(Place.Right.By(0, NARROW_FACES_RISE), WideSize, NARROW_FACES_SCALE);
        var panel = node.Add<BattlePlayerPanel>();
        panel.playerFaces = new BattlePlayerFace[3];
        panel.playerFaceNodes = new RectTransform?[3];
        for (int slot = 0; slot < 3; slot++)
        {
            // A face's x is where the command phase brings it back in; the box hangs left of that point so that at full
            // size it still ends inside the screen's right edge, and it is low enough to fit under the top on the top row.
            var box = node.Box("PlayerFace" + slot, Place.Center.By(BattlePlayerFace.SHOWN_X, 290 - slot * 230), FACE_SIZE);
            box.Rect.Pivot = new Vector2(1 - (CanvasScaler.DefaultReference.X / 2 - BattlePlayerFace.SHOWN_X - FACE_RIGHT_MARGIN) / FACE_SIZE.X, 0.5f);
            box.Panel(raycast: false);
            var face = box.Add<BattlePlayerFace>();
            face.rectNode = box.Rect;
            panel.playerFaceNodes[slot] = box.Rect;
            face.faceImages = [box.Box("Face", Place.TopLeft.Inset(10), 120, 120).Image(UIColor.Disable, raycast: false),
                box.Box("Partner", Place.BottomLeft.Inset(10), 60, 60).Image(UIColor.Disable, raycast: false)];
            face.numberImage = box.Box("Number", Place.TopLeft.Inset(6), 40, 40).Image(Vorn.Engine.Color.White, raycast: false);
            face.numberSprites = [HudArt.DigitSprites[1], HudArt.DigitSprites[2], HudArt.DigitSprites[3]];
            var name = box.Box("NamePanel", Place.TopLeft.Inset(150, 8), 340, 50);
            face.namePanel = name.Object;
            face.nameText = name.Label("", TextSize.Body, TextAlignment.UpperLeft);
            (face.lifeBar, face.lifeText) = LifeBar(box, Place.TopLeft.Inset(150, 64), 340);
            face.enchantPanel = Strip(box, Place.TopLeft.Inset(150, 112), 6, 40);
            var change = box.Box("ChangeButton", Place.BottomRight.Inset(10), 150, 60);
            face.changeButton = change.Button(CHANGE_TEXT, battle, nameof(BattleBehaviour.OnChangeButton));
            face.changeFrame = box.Box("ChangeFrame", Place.BottomLeft.Inset(6), 68, 68).Object;
            var effect = change.Box("Glow", Place.Top, 150, 8).Hidden();
            effect.Image(HudArt.Color("Change"), raycast: false);
            face.changeEffect = effect.Object;
            var badge = change.Box("Count", Place.Left.By(-40, 0), 44, 44).Hidden();
            badge.Image(UIColor.Accent, raycast: false);
            face.changeCount = badge.Box("Text", Place.Center, 44, 44).Label("0", TextSize.Small);
            face.changeCount.Color = UIColor.ButtonText;
            locks.changeLocks[slot] = Cover(box, "ChangeLock", Place.BottomRight.Inset(10), 160, 70);
            panel.playerFaces[slot] = face;
        }
        node.Rect.AnchoredPosition = BattleBehaviour.PLAYER_PANEL_OUT;
        return panel;
    }

    private static BattleTotalPanel TotalPanel(UiNode ui)
    {
        // The panel fills a holder right of the enemy panel; it slides up out of the holder to hide.
        var holder = ui.Box("TotalHolder", Place.Top.By(150, -10), 520, 150).Narrow(Place.Top.By(0, -10));
        var box = holder.Fill("TotalPanel");
        var total = box.Add<BattleTotalPanel>();
        total.spriteAtlas = HudArt.DigitAtlas;
        total.playerSide = box.Box("PlayerSide", Place.Center, 520, 150).Image(UIColor.Ally with { A = 0.85f }, raycast: false).Owner;
        total.enemySide = box.Box("EnemySide", Place.Center, 520, 150).Image(UIColor.Enemy with { A = 0.85f }, raycast: false).Owner;
        total.enemySide.SetActive(false);
        box.Box("HitText", Place.Left.Inset(20, 0).By(0, 30), 120, 50).Label(HITS_TEXT, TextSize.Body).Color = UIColor.Ink;
        box.Box("DamageText", Place.Left.Inset(20, 0).By(0, -35), 120, 50).Label(DAMAGE_TEXT, TextSize.Body).Color = UIColor.Ink;
        total.hitDigits = DigitRow(box, "HitDigits", Place.Left.Inset(150, 0).By(0, 30), 3, 44, 60);
        total.damageDigits = DigitRow(box, "DamageDigits", Place.Left.Inset(150, 0).By(0, -35), 6, 44, 60);
        box.Rect.AnchoredPosition = BattleTotalPanel.c_out_pos;
        return total;
    }

    private static UIImage?[] DigitRow(UiNode parent, string name, Place place, int count, float width, float height)
    {
        var row = parent.Box(name, place, count * width, height);
        var images = new UIImage?[count];
        for (int k = 0; k < count; k++)
            images[k] = row.Box("Digit" + k, Place.Right.By(-k * width, 0), width, height).Image(Vorn.Engine.Color.White, raycast: false);
        return images;
    }

    private static BattleEffectPlatePanel EffectPlates(UiNode ui)
    {
        var node = ui.Fill("EffectPlatePanel").KeepWide();
        var panel = node.Add<BattleEffectPlatePanel>();
        for (int slot = 0; slot < 3; slot++)
        {
            // A player plate stands in the band above the field between the enemy's panel and the party's, stacked by
            // slot, so that a characteristic's or a skill's name never covers the units while it shows.
            panel.playerEffectPlates[slot] = Plate(node, "PlayerPlate" + slot, Place.Center.By(PLAYER_PLATE_X, PLAYER_PLATE_TOP - slot * PLATE_STEP), false);
            // Mirrored about its left edge, an enemy plate reaches leftward from its place: it stands a plate's width in.
            panel.enemyEffectPlates[slot] = Plate(node, "EnemyPlate" + slot, Place.Left.By(40 + PLATE_WIDTH, 100 - slot * 200), true);
        }
        return panel;
    }

    private const float PLATE_WIDTH = 520;
    private const float PLATE_HEIGHT = 90;
    private const float PLATE_STEP = 95;
    private const float PLAYER_PLATE_X = 150;
    // Three plates fill the band down to a little under 300 from the top, where the tallest figures' heads reach.
    private const float PLAYER_PLATE_TOP = 540 - 8 - PLATE_HEIGHT / 2;

    // An enemy plate is drawn mirrored, as it faces the other way, and its name is mirrored back to read.
    private static BattleEffectPlate Plate(UiNode parent, string name, Place place, bool enemy)
    {
        var box = parent.Box(name, place, PLATE_WIDTH, PLATE_HEIGHT);
        var plate = box.Add<BattleEffectPlate>();
        var content = box.Fill("Content").Hidden();
        content.Image((enemy ? UIColor.Enemy : UIColor.Ally) with { A = 0.9f }, raycast: false);
        plate.unitFace = content.Box("Face", Place.Left.Inset(10, 0), PLATE_HEIGHT - 14, PLATE_HEIGHT - 14).Image(UIColor.Disable, raycast: false);
        plate.effectName = content.Box("Name", Place.Left.Inset(110, 0), 400, PLATE_HEIGHT - 10).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        plate.effectName.Color = UIColor.Ink;
        plate.anime = MotionClips.Attach(box, CLIPS, BattleEffectPlate.CLIP);
        if (enemy)
            box.Rect.LocalScale = BattleEffectPlatePanel.c_enemy_scale;
        return plate;
    }

    private static BattleCommandPanel CommandPanel(UiNode ui, BattleBehaviour battle, BattleLockPanel locks)
    {
        var node = ui.Fill("CommandPanel");
        var panel = node.Add<BattleCommandPanel>();
        panel.battleBehavior = battle;

        panel.shotPanel = ShotPanel(node, panel);
        panel.spellCardPanel = SpellCardPanel(node, panel, out var spellCardPlayer);
        panel.spellCardAnimation = spellCardPlayer;
        // Narrow, the small spell cards stand above the row's foot, clear of the side of the barrage toggle a guide points from.
        var mini = node.Box("SpellCardMiniPanel", Place.Bottom.By(0, 360), 5 * 110, 100).Narrow(Place.Bottom.By(0, NARROW_ROW_BOTTOM + NARROW_MINI_RISE));
        panel.spellCardMiniPanel = mini.Add<BattleSpellCardMiniPanel>();
        for (int i = 0; i < BattleSpellCardPanel.SLOTS; i++)
        {
            var slot = mini.Box("SpellCard" + i, Place.Left.By(5 + i * 110, 0), 100, 100);
            panel.spellCardMiniPanel.spellCardNodes[i] = slot.Object;
            var image = slot.Image(Vorn.Engine.Color.White, raycast: false);
            image.Sprite = HudArt.Solid("SpellCard");
            panel.spellCardMiniPanel.spellCardImages[i] = image;
            slot.Box("Text", Place.Center, 96, 60).Label("SC" + (i + 1), TextSize.Small).Color = Vorn.Engine.Color.White;
        }
        panel.spellCardMinimation = MotionClips.Attach(mini, CLIPS, BattleCommandPanel.SPELL_CARD_MINI_IN, BattleCommandPanel.SPELL_CARD_MINI_OUT);

        // The left column: barrage toggle, boost, purge, skill and back.
        var side = node.Box("SidePanel", Place.BottomLeft.Inset(40, 40), 360, 455).Narrow(Place.BottomLeft.By(20, NARROW_ROW_BOTTOM), NARROW_SIDE_SCALE);
        side.Panel(raycast: false);
        var toggle = side.Box("BarrageToggle", Place.Bottom.By(0, 20), 320, 90);
        toggle.Image(UIColor.Accent);
        panel.barrageToggle = toggle.Add<Toggle>();
        var on = toggle.Box("On", Place.Center, 320, 100);
        panel.barrageToggle.Graphic = on.Image(HudArt.Color("SpellCard"), raycast: false);
        on.Box("Text", Place.Center, 300, 90).Label(SHOTS_TEXT, TextSize.Button).Color = UIColor.Ink;
        var off = toggle.Box("Off", Place.Center, 320, 100);
        off.Image(UIColor.Accent, raycast: false);
        off.Box("Text", Place.Center, 300, 90).Label(SPELLS_TEXT, TextSize.Button).Color = UIColor.ButtonText;
        toggle.Add<VornToggleSwap>().offGraphic = off.Object.GetComponent<UIImage>();
        panel.barrageToggle.ValueChangedBindings.Add(new Binding(panel, nameof(BattleCommandPanel.OnBarrageToggle)));

        var boost = side.Box("BoostButton", Place.Bottom.By(-80, 125), 160, 90);
        boost.Button(BOOST_TEXT, panel, nameof(BattleCommandPanel.OnBoostButton));
        panel.spiritCount = side.Box("SpiritCount", Place.Bottom.By(80, 125), 150, 90).Label("0.00", TextSize.Heading);
        panel.boostIcons = Pips(side, "BoostIcon", 222, HudArt.Color("Boost"));
        panel.boostEffects = Glows(boost, "BoostEffect", HudArt.Color("Boost"));

        panel.barrierPanel = BarrierRow(side, battle, panel);
        panel.purgeIcons = Pips(side, "PurgeIcon", 333, HudArt.Color("Purge"));
        var purge = side.Box("PurgeButton", Place.Bottom.By(0, 365), 320, 80);
        purge.Button(PURGE_TEXT, panel.barrierPanel, nameof(BattlePlayerBarrier.OnBarrierButton));
        panel.purgeEffects = Glows(purge, "PurgeEffect", HudArt.Color("Purge"));

        // Skill and back sit in the free corner under the faces, off the field.
        var skill = node.Box("SkillButton", Place.BottomRight.Inset(40, 140), 220, 80).Narrow(Place.BottomRight.By(-20, NARROW_ROW_BOTTOM + 100));
        skill.Button(SKILL_TEXT, panel, nameof(BattleCommandPanel.OnSkillOpenButton));
        panel.skillButtonEffect = skill.Box("Glow", Place.Center, 220, 80).Hidden().Object;
        panel.skillButtonEffect.AddComponent<UIImage>().Color = HudArt.Color("Skill") with { A = 0.5f };
        var back = node.Box("BackButton", Place.BottomRight.Inset(40, 40), 220, 80).Narrow(Place.BottomRight.By(-20, NARROW_ROW_BOTTOM));
        panel.backButton = back.Button(BACK_TEXT, battle, nameof(BattleBehaviour.OnBackClicked));
        back.Add<BackKeyBehavior>();

        // The barrage lock covers the switch between shots and spell cards: a battle that does not teach spell
        // cards yet still takes its shots.
        locks.barrageLock = Cover(side, "BarrageLock", Place.Bottom.By(0, 15), 330, 100);
        locks.barrierLock = Cover(side, "BarrierLock", Place.Bottom.By(0, 250), 350, 200);
        locks.boostLock = Cover(side, "BoostLock", Place.Bottom.By(0, 118), 350, 130);
        locks.skillLock = Cover(node, "SkillLock", Place.BottomRight.Inset(35, 135), 230, 90);
        UiNode.Of(locks.skillLock).Narrow(Place.BottomRight.By(-15, NARROW_ROW_BOTTOM + 95));
        node.Rect.AnchoredPosition = BattleBehaviour.COMMAND_PANEL_OUT;
        return panel;
    }

    private static BattleShotPanel ShotPanel(UiNode node, BattleCommandPanel panel)
    {
        // Narrow too, the panel rests at its anchored position above the foot and slides from there.
        var box = node.Box("ShotPanel", Place.Bottom, 1080, 300).Narrow(Place.Bottom, NARROW_SHOTS_SCALE);
        var shots = box.Add<BattleShotPanel>();
        shots.iconAtlas = HudArt.Icons;
        box.Rect.AnchoredPosition = BattleCommandPanel.c_shotpnl_bis;
        for (int s = 0; s < 2; s++)
        {
            int barrage = EnumBarrage.Shot1 + s;
            var b = box.Box(s == 0 ? "ShotA" : "ShotB", s == 0 ? Place.Left : Place.Right, 530, 300);
            var image = b.Image(Vorn.Engine.Color.White);
            image.Sprite = HudArt.Solid("Shot");
            var button = HoldButton(b, panel, barrage);
            var name = b.Box("Name", Place.TopLeft.Inset(20, 14), 380, 56).Label("", TextSize.Strong, TextAlignment.UpperLeft);
            var level = b.Box("Level", Place.TopRight.Inset(20, 14), 110, 56).Label("0", TextSize.Strong, TextAlignment.UpperRight);
            var cp = Digits(b, "CP", Place.Center.By(60, 0), 5, 56, 80);
            var icons = ElementRow(b, Place.Bottom.By(0, 16), 72);
            var glows = Glows(b, "BoostEffect", HudArt.Color("Boost"));
            if (s == 0)
                (shots.shotAImage, shots.shotAButton, shots.shotAName, shots.shotALevelCount, shots.shotACP, shots.shotAElemtns, shots.shotAEffects) = (image, button, name, level, cp, icons, glows);
            else
                (shots.shotBImage, shots.shotBButton, shots.shotBName, shots.shotBLevelCount, shots.shotBCP, shots.shotBElemtns, shots.shotBEffects) = (image, button, name, level, cp, icons, glows);
        }
        return shots;
    }

    private static BattleSpellCardPanel SpellCardPanel(UiNode node, BattleCommandPanel panel, out ClipPlayer player)
    {
        var box = node.Box("SpellCardPanel", Place.BottomLeft.Inset(430, 42), 1450, 340)
            .Narrow(Place.Bottom.By(0, BattleCommandPanel.c_shotpnl_bis.Y), NARROW_SPELL_CARDS_SCALE).Hidden();
        var spellCards = box.Add<BattleSpellCardPanel>();
        spellCards.iconAtlas = HudArt.Icons;
        player = MotionClips.Attach(box, CLIPS, BattleCommandPanel.SPELL_CARD_IN, BattleCommandPanel.SPELL_CARD_OUT);
        for (int i = 0; i < BattleSpellCardPanel.SLOTS; i++)
        {
            int barrage = EnumBarrage.SpellCard1 + i;
            var slot = box.Box("Slot" + i, Place.Left.By(i * 290, 0), 280, 340);
            var b = slot.Box("SpellCardButton", Place.Center, 280, 340);
            b.Image(Vorn.Engine.Color.White).Sprite = HudArt.Solid("SpellCard");
            spellCards.spacaButtons[i] = HoldButton(b, panel, barrage);
            b.Box("Title", Place.TopLeft.Inset(14, 10), 150, 50).Label("SC" + (i + 1), TextSize.Strong, TextAlignment.UpperLeft);
            var picture = b.Box("Picture", Place.TopRight.Inset(10), 90, 90).Hidden();
            spellCards.pictureImages[i] = picture.Image(UIColor.Disable, raycast: false);
            spellCards.spellCardLevels[i] = b.Box("Level", Place.TopLeft.Inset(14, 64), 150, 44).Label("0", TextSize.Body, TextAlignment.UpperLeft);
            spellCards.spellCardCPs[i] = Digits(b, "CP", Place.Center.By(0, -10), 5, 46, 66);
            spellCards.spellCardIcons[i] = ElementRow(b, Place.Bottom.By(0, 16), 38);
            spellCards.spellCardEffects[i] = Glows(b, "BoostEffect", HudArt.Color("Boost"));
            // The selection cut-in: the chosen card swells and flashes before the panel goes.
            var cutIn = MotionClips.Attach(slot, CLIPS, SPELL_CARD_CUT_IN);
            cutIn.DefaultClip = cutIn.GetClip(SPELL_CARD_CUT_IN);
            panel.spellCardAnimations[i] = cutIn;
        }
        return spellCards;
    }

    /// <summary>A barrage button: a tap chooses the barrage, a hold of a second opens its details.</summary>
    private static Button HoldButton(UiNode box, BattleCommandPanel panel, int barrage)
    {
        var button = box.Add<VornButtonHold>();
        button.OnClick.AddBinding(new Binding(panel, nameof(BattleCommandPanel.OnBarrageButton), barrage));
        button.onHold.AddBinding(new Binding(panel, nameof(BattleCommandPanel.OnBarrageButtonHold), barrage));
        return button;
    }

    private static BattlePlayerBarrier BarrierRow(UiNode side, BattleBehaviour battle, BattleCommandPanel panel)
    {
        var row = side.Box("BarrierPanel", Place.Bottom.By(0, 256), 330, 70);
        var barrier = row.Add<BattlePlayerBarrier>();
        barrier.battleBehavior = battle;
        barrier.commandPanel = panel;
        // A halo behind the last intact barrier: the one the next purge sets aside.
        barrier.barrierNode = row.Box("Marker", Place.Left, 70, 70).Hidden().Rect;
        barrier.barrierNode.Owner.AddComponent<UIImage>().Color = UIColor.Ink;
        for (int i = 0; i < EnumMax.Barrier; i++)
        {
            var slot = row.Box("Barrier" + i, Place.Left.By(i * 66, 0), 60, 60);
            slot.Image(HudArt.Color("Barrier"), raycast: false);
            barrier.barrierNodes[i] = slot.Rect;
        }
        barrier.badIconImages = new UIImage?[EnumMax.Barrier];
        for (int i = 0; i < EnumMax.Barrier; i++)
            barrier.badIconImages[i] = row.Box("Bad" + i, Place.Left.By(i * 66 + 15, 0), 30, 30).Image(HudArt.Color("Anomaly"), raycast: false);
        barrier.badIconSprites = HudArt.Anomalies;
        return barrier;
    }

    /// <summary>A number of digit sprites, units digit first, right-aligned.</summary>
    internal static SpriteNumber Digits(UiNode parent, string name, Place place, int count, float width, float height)
    {
        var box = parent.Box(name, place, count * width, height);
        var number = box.Add<SpriteNumber>();
        number.m_numberSprites = HudArt.DigitSprites;
        number.m_ketaImages = new UIImage[count];
        for (int k = 0; k < count; k++)
            number.m_ketaImages[k] = box.Box("Digit" + k, Place.Right.By(-k * width, 0), width, height).Image(Vorn.Engine.Color.White, raycast: false);
        return number;
    }

    /// <summary>
    /// Six magazine icons, hidden. A bullet with no element icon leaves its image as it was, so each starts on the
    /// neutral bullet icon: an image with no sprite is drawn as a plain white square.
    /// </summary>
    private static UIImage?[] ElementRow(UiNode parent, Place place, float size)
    {
        var row = parent.Box("Elements", place, 6 * (size + 6), size);
        var images = new UIImage?[6];
        var neutral = HudArt.Details.Find(BattleBulletPanel.NONE_ICON);
        for (int k = 0; k < 6; k++)
        {
            var icon = row.Box("Element" + k, Place.Left.By(k * (size + 6), 0), size, size).Hidden();
            var image = icon.Image(Vorn.Engine.Color.White, raycast: false);
            image.Sprite = neutral;
            images[k] = image;
            var mark = icon.Box("Mark", Place.TopRight, size * 0.4f, size * 0.4f).Hidden();
            mark.Image(UIColor.Accent, raycast: false);
            MotionClips.Attach(mark, CLIPS, BattleBulletElement.STRONG_MARK_CLIP, BattleBulletElement.WEAK_MARK_CLIP);
        }
        return images;
    }

    /// <summary>Three glow frames over a control, one per level, all hidden.</summary>
    private static SceneObject?[] Glows(UiNode parent, string name, Vorn.Engine.Color color)
    {
        var glows = new SceneObject?[3];
        var size = parent.Rect.SizeDelta;
        for (int i = 0; i < 3; i++)
        {
            var glow = parent.Box(name + (i + 1), Place.Top, size.X, 8 + 6 * i).Hidden();
            glow.Image(color, raycast: false);
            glows[i] = glow.Object;
        }
        return glows;
    }

    /// <summary>Three small marks in a row above the given height of the side column, all hidden.</summary>
    private static SceneObject?[] Pips(UiNode side, string name, float y, Vorn.Engine.Color color)
    {
        var pips = new SceneObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var pip = side.Box(name + i, Place.Bottom.By(-60 + i * 60, y), 44, 24).Hidden();
            pip.Image(color, raycast: false);
            pips[i] = pip.Object;
        }
        return pips;
    }

    /// <summary>A lock cover over a control of the command panel, hidden unless a tutorial battle shows it.</summary>
    private static SceneObject Cover(UiNode frame, string name, Place place, float width, float height)
    {
        var cover = frame.Box(name, place, width, height).Hidden();
        cover.Image(UIColor.Scrim);
        return cover.Object;
    }

    /// <summary>A toggle that reads as its caption, lit while on; its change calls the method with the toggle.</summary>
    internal static Toggle CaptionToggle(UiNode system, string name, Place place, string caption, Component battle, string method)
    {
        var box = system.Box(name, place, 250, 90);
        box.Panel();
        var toggle = box.Add<Toggle>();
        var check = box.Box("On", Place.Center, 250, 90).Image(UIColor.Accent, raycast: false);
        toggle.Graphic = check;
        box.Box("Text", Place.Center, 230, 80).Label(caption, TextSize.Button).Color = UIColor.Ink;
        toggle.ValueChangedBindings.Add(new Binding(battle, method, toggle));
        return toggle;
    }
}
