/*
 * Builds the battle's detail panels and dialogs as node trees in code and fills the fields of the
 * components that later drive them. A builder takes a frame from PopupTemplates.DialogFrame, adds
 * its component to the root, lays out boxes by fixed offsets and stores the widgets that change in
 * that component. Methods marked with Template return a hidden root object under the path their
 * component declares. ShotDetail, SpellCardDetail, Magazines and SkillLabels are public so that
 * other layouts can place the same parts. No state is kept between calls: a call makes new nodes,
 * and taps reach the components through bindings that hold a target and a method name.
 */
using System.Numerics;
using Applet;
using Battle;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The layouts of the battle's detail panels and information dialogs: the shot and spell-card panels (placed on the
/// HUD and registered as templates for the unit screens), the skill panel's detail dialog, and the bullet, barrage,
/// spell-card effect and unit state dialogs.
/// </summary>
public static class BattleDetailLayouts
{
    /// <summary>
    /// The captions are fixed labels drawn once by the builders. The changing values beside them
    /// are separate labels, which is why the helpers return only the value label and drop the
    /// caption.
    /// </summary>
    public const string LEVEL_TEXT = "Lv";
    public const string POWER_TEXT = "威力";
    public const string HIT_TEXT = "命中";
    public const string CRITICAL_TEXT = "會心";
    public const string COOL_TEXT = "冷卻";
    public const string NEXT_TEXT = "NEXT";
    public const string TURNS_LEFT_TEXT = "剩餘";
    public const string SHOT_HEAD_TEXT = "射擊詳細";
    public const string SPELL_CARD_HEAD_TEXT = "符卡詳細";
    public const string SKILL_HEAD_TEXT = "技能詳細";
    public const string BULLET_HEAD_TEXT = "子彈詳細";

    /// <summary>
    /// Black at 30% opacity, the shared backing of text boxes and rows, so the frame behind still
    /// shows through.
    /// </summary>
    private static readonly Color RowColor = new(0, 0, 0, 0.3f);

    // ---- the shot and spell-card panels ----

    [Template(BattleShotDetailPanel.c_dialog_path)]
    private static SceneObject ShotDialog() => ShotDetail().Hidden().Object;

    /// <summary>
    /// Hides the tree only here, in the template. SpellCardDetail itself returns it visible, so a
    /// caller that places the panel directly decides on its own when to hide it.
    /// </summary>
    [Template(BattleSpellCardDetailPanel.c_dialog_path)]
    private static SceneObject SpellCardDialog() => SpellCardDetail().Hidden().Object;

    /// <summary>The shot panel: its button picture, name, level, combat point and rule text left, the magazines right.</summary>
    public static UiNode ShotDetail()
    {
        // The three nodes have different jobs: the root carries the component, the frame holds the
        // foot buttons and the magazines, and left is the 880 by 740 column for the barrage's own
        // details.
        var (root, frame, left) = BarrageFrame("ShotDetailPanel", SHOT_HEAD_TEXT);
        var panel = root.Add<BattleShotDetailPanel>();
        panel.unitFace = PictureButton(left, "ShotButton", "Shot", panel, nameof(BattleShotDetailPanel.OnShotButton));
        panel.shotName = left.Box("ShotName", Place.TopLeft.By(250, 0), 620, 70).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        panel.shotLevelCount = Level(left, Place.TopLeft.By(250, -80));
        panel.combatPoint = BattleHud.Digits(left, "CombatPoint", Place.TopLeft.By(250, -150), 5, 56, 80);
        // The box starts 250 down, below the 220 high picture, and is 380 high, so it ends at 630
        // inside the 740 high column.
        panel.shotSpec = SpecText(left, Place.TopLeft.By(0, -250), 880, 380);
        Finish(frame, panel);
        // The magazine column hangs on the frame, not on the left column, because it is placed
        // from the frame's right edge.
        panel.magazinePanel = Magazines(frame);
        return root;
    }

    /// <summary>The spell-card panel: the shot panel's parts, the equipped picture, and the effects before and after its attack.</summary>
    public static UiNode SpellCardDetail()
    {
        var (root, frame, left) = BarrageFrame("SpecaDetailPanel", SPELL_CARD_HEAD_TEXT);
        var panel = root.Add<BattleSpellCardDetailPanel>();
        panel.specaImage = PictureButton(left, "SpellCardButton", "SpellCard", panel, nameof(BattleSpellCardDetailPanel.OnSpellcardButton));
        // A second picture, 150 wide from x 250, ends at 400. The level and the combat point
        // therefore start at 430 here, not at 250 as on the shot panel.
        var picture = left.Box("PictureButton", Place.TopLeft.By(250, 0), 150, 150);
        // Starts in the disabled colour with no sprite; the layout itself assigns no picture.
        panel.pictureImage = picture.Image(UIColor.Disable);
        picture.Add<VornButton>().OnClick.AddBinding(new Binding(panel, nameof(BattleSpellCardDetailPanel.OnPictureButton)));
        panel.specaLevelCount = Level(left, Place.TopLeft.By(430, 0));
        panel.combatPoint = BattleHud.Digits(left, "CombatPoint", Place.TopLeft.By(430, -80), 5, 56, 80);
        // Shorter than the shot panel's text to leave room for the two effect rows: the text ends
        // at 440, the rows cover 460 to 560 and 570 to 670, and the column ends at 740. A taller
        // text or row means moving all that follows.
        panel.specaSpec = SpecText(left, Place.TopLeft.By(0, -240), 880, 200);
        // The effect icons of both rows are looked up in this one atlas.
        panel.effectIconAtlas = HudArt.Details;
        (panel.foreEffectButton, panel.foreEffectIcons) = EffectRow(left, "ForeEffectButton", -460, CommonStrings.BATTLE_SPELL_CARD_BEFORE_ATTACK, panel, 0);
        (panel.backEffectButton, panel.backEffectIcons) = EffectRow(left, "BackEffectButton", -570, CommonStrings.BATTLE_SPELL_CARD_AFTER_ATTACK, panel, 1);
        Finish(frame, panel);
        panel.magazinePanel = Magazines(frame);
        return root;
    }

    /// <summary>The barrage's button picture in the corner, a tap on it showing the barrage's description.</summary>
    private static UIImage PictureButton(UiNode left, string name, string kind, Component panel, string method)
    {
        // The picture is 220 square, so neighbours in the column start at x 250 to leave a gap of
        // 30.
        var box = left.Box(name, Place.TopLeft, 220, 220);
        var image = box.Image(Color.White);
        image.Sprite = HudArt.Solid(kind);
        // The binding stores the method by name, so the callers pass it with nameof; a renamed
        // handler then fails to compile instead of going unanswered at a tap.
        box.Add<VornButton>().OnClick.AddBinding(new Binding(panel, method));
        return image;
    }

    /// <summary>
    /// Shared start of the shot and spell-card panels. Offsets in the left column count from its
    /// own top left corner, which lies 40 in and 150 down from the frame's, below the heading.
    /// </summary>
    private static (UiNode root, UiNode frame, UiNode left) BarrageFrame(string name, string head)
    {
        var (root, frame, headText, body) = PopupTemplates.DialogFrame(name, 1780, 1040);
        headText.Text = head;
        // The frame's standard body text would lie under the panel's own parts, so it is switched
        // off.
        body.Owner.SetActive(false);
        var left = frame.Box("InfoPanel", Place.TopLeft.Inset(40, 150), 880, 740);
        return (root, frame, left);
    }

    /// <summary>
    /// Returns only the number's label; the caption stays fixed. The caption takes 80 of the 300
    /// width and the number the next 200.
    /// </summary>
    private static Label Level(UiNode parent, Place place)
    {
        var box = parent.Box("Level", place, 300, 70);
        box.Box("Caption", Place.Left, 80, 70).Label(LEVEL_TEXT, TextSize.Strong, TextAlignment.MiddleLeft);
        var count = box.Box("LevelCount", Place.Left.By(80, 0), 200, 70).Label("0", TextSize.Heading, TextAlignment.MiddleLeft);
        // Rich text lets the panel put markup, such as a colour or size, into the number.
        count.RichText = true;
        return count;
    }

    /// <summary>
    /// The text is inset by half the difference in size: 15 at each side and 10 at top and bottom.
    /// It wraps at the box's width, since a rule text can be longer than one line.
    /// </summary>
    private static Label SpecText(UiNode parent, Place place, float width, float height)
    {
        var box = parent.Box("Spec", place, width, height);
        box.Image(RowColor, raycast: false);
        var spec = box.Box("Text", Place.Center, width - 30, height - 20).Label("", TextSize.Body, TextAlignment.UpperLeft);
        spec.HorizontalOverflow = HorizontalOverflow.Wrap;
        return spec;
    }

    /// <summary>A row of five effect icons under a caption; the whole row is the button that lists the effects.</summary>
    private static (Button, UIImage?[]) EffectRow(UiNode parent, string name, float y, string caption, BattleSpellCardDetailPanel panel, int id)
    {
        // The negative y counts down from the top of the left column, so -460 puts the row 460
        // below it.
        var row = parent.Box(name, Place.TopLeft.By(0, y), 880, 100);
        row.Panel();
        var button = row.Add<VornButton>();
        // The id travels with the binding, so one handler serves both rows: 0 is the row before
        // the attack, 1 the row after it.
        button.OnClick.AddBinding(new Binding(panel, nameof(BattleSpellCardDetailPanel.OnSkillButton), id));
        row.Box("Caption", Place.Left.By(16, 0), 300, 90).Label(caption, TextSize.Small, TextAlignment.MiddleLeft);
        var icons = new UIImage?[5];
        // Icons start at 330 and step by 105: 330, 435, 540, 645 and 750, the last ending at 840
        // of the row's 880. They begin hidden, so an unused place shows no blank square, and they
        // ignore raycasts so that a tap falls to the row.
        for (int i = 0; i < icons.Length; i++)
            icons[i] = row.Box("Icon" + i, Place.Left.By(330 + i * 105, 0), 90, 90).Hidden().Image(Color.White, raycast: false);
        return (button, icons);
    }

    /// <summary>OK (id 1) and cancel (id 0) at the foot of the left column; the back key cancels.</summary>
    private static void Finish(UiNode frame, BattleBarrageDetailPanel panel)
    {
        // Offsets count from the middle of the frame's foot. In a frame 1780 wide, -200 and -600
        // give x 690 and 290, either side of the left column's middle near 480.
        var ok = IdButton(frame, "OkButton", Place.Bottom.By(-200, 40), Vorn.Lexis.UIFix, panel, 1);
        panel.okButton = ok.Object;
        var ng = IdButton(frame, "NgButton", Place.Bottom.By(-600, 40), Vorn.Lexis.UIBack, panel, 0);
        // The back key goes to the cancel button, so it sends id 0 and does not confirm the
        // choice.
        ng.Object.AddComponent<BackKeyBehavior>();
        panel.ngButton = ng.Rect;
    }

    private static UiNode IdButton(UiNode frame, string name, Place place, string key, BattleBarrageDetailPanel panel, int id)
    {
        var box = frame.Box(name, place, UiSize.Button);
        var button = box.LexisButton(key, panel, nameof(BattleBarrageDetailPanel.OnButton));
        // LexisButton has already bound OnButton without an id. Its entry is replaced, not joined
        // by a second one, so a tap calls the handler once and with the id. This relies on
        // LexisButton placing its binding at index 0.
        button.OnClick.Persistent[0] = new Binding(panel, nameof(BattleBarrageDetailPanel.OnButton), id);
        return box;
    }

    /// <summary>
    /// The six magazine rows, 145 high each from the top, and left of them the brackets of the boost levels: level 1's
    /// starts under magazine 0, which always fires; the panel sets their heights and the later ones' places.
    /// </summary>
    public static BattleMagazinePanel Magazines(UiNode frame)
    {
        var box = frame.Box("MagazinePanel", Place.TopRight.Inset(40, 150), 900, 6 * BattleMagazinePanel.ROW_HEIGHT);
        // The column is laid out 900 wide but shown at 0.8, so 720 wide. At full size its left
        // edge would be at 1780 - 40 - 900 = 840 and cover the end of the left column at 920.
        box.Rect.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        // Levels 1 and 2 get a picture for off and one for on; level 3 gets only the on picture.
        var panel = box.Add<BattleMagazinePanel>();
        (panel.boost1Off, panel.boost2Off) = (HudArt.Boost(1, false), HudArt.Boost(2, false));
        (panel.boost1On, panel.boost2On, panel.boost3On) = (HudArt.Boost(1, true), HudArt.Boost(2, true), HudArt.Boost(3, true));
        var colours = new[] { "#7FD6FF", "#FFD24D", "#FF5A4D" };
        // The loop fills the arrays at level - 1, and they are then unpacked into the panel's
        // numbered fields. The order must stay 1, 2, 3 or a level would drive another level's
        // bracket.
        var nodes = new RectTransform[3];
        var images = new UIImage[3];
        for (int level = 1; level <= 3; level++)
        {
            var bracket = box.Box("Boost" + level + "Node", Place.TopLeft.By(0, -BattleMagazinePanel.ROW_HEIGHT), 16, 0);
            bracket.Image(Color.FromHex(colours[level - 1]), raycast: false);
            nodes[level - 1] = bracket.Rect;
            // The level's picture is a child of its bracket and so moves with it. It spans x 24 to
            // 84, clear of the magazine rows that start at 100.
            images[level - 1] = bracket.Box("Boost" + level + "Image", Place.TopLeft.By(24, 0), 60, 60).Image(Color.White, raycast: false);
        }
        (panel.boost1Node, panel.boost2Node, panel.boost3Node) = (nodes[0], nodes[1], nodes[2]);
        (panel.boost1Image, panel.boost2Image, panel.boost3Image) = (images[0], images[1], images[2]);
        for (int k = 0; k < 6; k++)
        {
            // The row is inset by 2 at top and bottom, which leaves a gap of 4 between neighbours.
            // With rows of 145, row 1 covers 147 to 288 and row 2 starts at 292.
            var row = box.Box("Magazine" + k, Place.TopLeft.By(100, -k * BattleMagazinePanel.ROW_HEIGHT - 2), 800, BattleMagazinePanel.ROW_HEIGHT - 4);
            row.Image(RowColor);
            var bullet = row.Add<BattleBulletPanel>();
            // The whole row is the button: its own image takes the tap, while the icon and range
            // images are set to ignore raycasts. The handler does nothing when the row holds no
            // bullet, so the button can stay active on empty rows.
            row.Add<VornButton>().OnClick.AddBinding(new Binding(bullet, nameof(BattleBulletPanel.OnBulletButton)));
            // Both the bullet icon and the range icon are looked up by name in this atlas.
            bullet.bulletAtlas = HudArt.Details;
            var icon = row.Box("BulletIcon", Place.Left.By(10, 0), 120, 120);
            bullet.bulletIcon = icon.Image(Color.White, raycast: false);
            bullet.bulletResist = ResistMark(icon);
            bullet.bulletCount = row.Box("BulletCount", Place.Left.By(150, 0), 130, 90).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
            bullet.bulletCount.RichText = true;
            bullet.bulletName = row.Box("BulletName", Place.Left.By(290, 0), 380, 90).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
            bullet.bulletRange = row.Box("BulletRange", Place.Right.By(-14, 0), 100, 100).Image(Color.White, raycast: false);
            // The index is the magazine number, counted from the top. The panel supplies the
            // array, which must have room for six rows.
            panel.bulletPanels[k] = bullet;
        }
        return panel;
    }

    /// <summary>A corner mark whose two clips colour it orange (the target is weak to the element) or blue (it resists).</summary>
    private static ClipPlayer ResistMark(UiNode icon)
    {
        // Hidden at first; BattleBulletPanel shows it only when the target is weak or resistant to
        // the bullet's element, and hides it again at each update.
        var mark = icon.Box("BulletResist", Place.TopRight.By(10, 10), 48, 48).Hidden();
        mark.Image(Color.White, raycast: false);
        var player = mark.Add<ClipPlayer>();
        // The row activates the mark and then plays the clip it has chosen. Playing on enable
        // would first start the default clip.
        player.PlayOnEnable = false;
        foreach (var (clip, c) in new[] { (BattleBulletPanel.WEAK_CLIP, UiStyle.Current.Color("weak")), (BattleBulletPanel.RESISTED_CLIP, UiStyle.Current.Color("resisted")) })
        {
            // The colour fades from full opacity to 0.6 at half a second and back at one second.
            // It ends as it begins, so a repeat shows no jump. The clips are stored under the same
            // constants that UpdateResistPanel asks for.
            player.AddClip(new AnimationClip(clip)
                .Add("", ClipProperty.Color, ClipKey.Colour(0, c), ClipKey.Colour(0.5f, c with { A = 0.6f }), ClipKey.Colour(1f, c)));
        }
        return player;
    }

    // ---- the skill detail dialog ----

    [Template(BattleSkillDetailPanel.c_dialog_path)]
    private static SceneObject SkillDialog()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("SkillDetailPanel", 1300, 800);
        head.Text = SKILL_HEAD_TEXT;
        body.Owner.SetActive(false);
        var panel = root.Add<BattleSkillDetailPanel>();
        // The in and out clips are attached to the frame, while the component sits on the root, so
        // the movement applies to the frame below it.
        panel.animePanel = MotionClips.Attach(frame, BattleHud.CLIPS, BattleSkillDetailPanel.PANEL_IN, BattleSkillDetailPanel.PANEL_OUT);
        var content = frame.Box("Content", Place.TopLeft.Inset(40, 150), 1220, 500);
        // The result is unpacked by position, not by name. Six of its entries are labels, so a
        // changed order would still compile and put, for example, the cooldown's length where the
        // turns left belong.
        var labels = SkillLabels(content);
        (panel.skillIcon, panel.skillNameText, panel.skillTypeText, panel.skillLevelCount, panel.skillCoolPast, panel.skillCoolTime,
            panel.skillDetailText, panel.skillEffectTexts) = labels;
        panel.skillIconAtlas = HudArt.Details;
        // Cancel and OK both call OnCancelButton: the dialog only informs, so either one closes
        // it. The back key is tied to the cancel button alone.
        var cancel = frame.Box("CancelButton", Place.Bottom.By(-230, 40), UiSize.Button);
        cancel.LexisButton(Vorn.Lexis.UIBack, panel, nameof(BattleSkillDetailPanel.OnCancelButton));
        cancel.Object.AddComponent<BackKeyBehavior>();
        panel.cancelButton = cancel.Rect;
        var fixedButton = frame.Box("FixedButton", Place.Bottom.By(230, 40), UiSize.Button);
        fixedButton.LexisButton(Vorn.Lexis.UIFix, panel, nameof(BattleSkillDetailPanel.OnCancelButton));
        panel.fixedButton = fixedButton.Object;
        return root.Hidden().Object;
    }

    /// <summary>A skill's detail: icon, name, type, level, turns left of its cooldown, description and three effect lines.</summary>
    public static (UIImage icon, Label name, Label type, Label level, Label coolPast, Label coolTime, Label detail, Label?[] effects)
        SkillLabels(UiNode content)
    {
        var icon = content.Box("SkillIcon", Place.TopLeft, 160, 160).Image(Color.White, raycast: false);
        var name = content.Box("SkillName", Place.TopLeft.By(190, 0), 640, 70).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        var type = content.Box("SkillType", Place.TopLeft.By(190, -80), 300, 60).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        type.Color = UIColor.Accent;
        var levelBox = content.Box("Level", Place.TopLeft.By(500, -80), 240, 60);
        levelBox.Box("Caption", Place.Left, 70, 60).Label(LEVEL_TEXT, TextSize.Body, TextAlignment.MiddleLeft);
        var level = levelBox.Box("SkillLevelCount", Place.Left.By(70, 0), 160, 60).Label("0", TextSize.Strong, TextAlignment.MiddleLeft);
        // The box shows "past / time". Around its middle the past turns span -130 to -10, the
        // slash -10 to 30 and the total 30 to 150. The first is aligned right and the last left,
        // so both numbers stay close to the slash whatever their digits.
        var cool = content.Box("Cool", Place.TopRight, 360, 160);
        cool.Image(RowColor, raycast: false);
        cool.Box("Caption", Place.Top.By(0, -10), 340, 50).Label(COOL_TEXT, TextSize.Body);
        var past = cool.Box("SkillCoolPast", Place.Center.By(-70, -30), 120, 80).Label("0", TextSize.Large, TextAlignment.MiddleRight);
        cool.Box("Slash", Place.Center.By(10, -30), 40, 80).Label("/", TextSize.Heading);
        var time = cool.Box("SkillCoolTime", Place.Center.By(90, -30), 120, 80).Label("0", TextSize.Heading, TextAlignment.MiddleLeft);
        var detailBox = content.Box("SkillDetail", Place.TopLeft.By(0, -180), 1220, 120);
        var detail = detailBox.Label("", TextSize.Body, TextAlignment.UpperLeft);
        detail.HorizontalOverflow = HorizontalOverflow.Wrap;
        var effects = new Label?[EnumMax.SkillEffect];
        // Lines are 58 high and step by 64. With three effects they start at 310, 374 and 438, and
        // the last ends at 496, just inside the 500 high content of the skill dialog. A fourth
        // would run over it.
        for (int i = 0; i < effects.Length; i++)
        {
            var line = content.Box("SkillEffect" + i, Place.TopLeft.By(0, -310 - i * 64), 1220, 58);
            line.Image(RowColor, raycast: false);
            effects[i] = line.Box("Text", Place.Left.By(20, 0), 1180, 58).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        }
        return (icon, name, type, level, past, time, detail, effects);
    }

    // ---- the information dialogs ----

    [Template(BattleBulletDetailDialog.c_dialog_path)]
    private static SceneObject BulletDialog()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("BattleBulletDetailDialog", 1200, 820);
        head.Text = BULLET_HEAD_TEXT;
        body.Owner.SetActive(false);
        var d = root.Add<BattleBulletDetailDialog>();
        // The bullet's picture and the element icon use the same atlas, though the dialog keeps a
        // field for each.
        d.bulletAtlas = d.elementAtlas = HudArt.Details;
        // The parts run down in bands: name at 0, element and type at 90, range and power at 180,
        // hit and critical at 260, and the description from 350 to 510 of the 520 height.
        var content = frame.Box("Content", Place.TopLeft.Inset(50, 150), 1100, 520);
        d.bulletIcon = content.Box("BulletIcon", Place.TopLeft, 150, 150).Image(Color.White, raycast: false);
        d.bulletName = content.Box("BulletName", Place.TopLeft.By(180, 0), 700, 80).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        d.bulletRange = content.Box("BulletRange", Place.TopRight, 100, 100).Image(Color.White, raycast: false);
        (d.elementIcon, d.elementText) = Pair(content, "Element", Place.TopLeft.By(180, -90));
        (d.typeIcon, d.typeText) = Pair(content, "Type", Place.TopLeft.By(540, -90));
        (d.rangeIcon, d.rangeText) = Pair(content, "Range", Place.TopLeft.By(0, -180));
        d.powerRate = Value(content, "Power", POWER_TEXT, Place.TopLeft.By(360, -180));
        d.hitRate = Value(content, "Hit", HIT_TEXT, Place.TopLeft.By(0, -260));
        d.critRate = Value(content, "Critical", CRITICAL_TEXT, Place.TopLeft.By(360, -260));
        var desc = content.Box("Desc", Place.TopLeft.By(0, -350), 1100, 160);
        desc.Image(RowColor, raycast: false);
        d.descText = desc.Box("Text", Place.Center, 1070, 150).Label("", TextSize.Body, TextAlignment.UpperLeft);
        d.descText.HorizontalOverflow = HorizontalOverflow.Wrap;
        Close(frame, d, nameof(BattleBulletDetailDialog.OnCloseButton));
        return root.Hidden().Object;
    }

    /// <summary>
    /// An icon with its text to the right. The prefix keeps the child names distinct, as in
    /// "ElementIcon" and "ElementText".
    /// </summary>
    private static (UIImage, Label) Pair(UiNode parent, string name, Place place)
    {
        var box = parent.Box(name, place, 340, 70);
        var icon = box.Box(name + "Icon", Place.Left, 64, 64).Image(Color.White, raycast: false);
        var text = box.Box(name + "Text", Place.Left.By(80, 0), 260, 70).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        return (icon, text);
    }

    /// <summary>
    /// A fixed caption at the left and a right-aligned value, so numbers of different length line
    /// up at the right edge. Only the value's label is returned.
    /// </summary>
    private static Label Value(UiNode parent, string name, string caption, Place place)
    {
        var box = parent.Box(name, place, 340, 70);
        box.Image(RowColor, raycast: false);
        box.Box("Caption", Place.Left.By(16, 0), 140, 70).Label(caption, TextSize.Body, TextAlignment.MiddleLeft);
        return box.Box(name + "Value", Place.Right.By(-16, 0), 180, 70).Label("", TextSize.Strong, TextAlignment.MiddleRight);
    }

    /// <summary>
    /// One centred button closes the dialog and also answers the back key. The method must exist on
    /// the dialog by that name, because the binding finds it through the string.
    /// </summary>
    private static void Close(UiNode frame, Component dialog, string method)
    {
        var close = frame.Box("CloseButton", Place.Bottom.By(0, 40), UiSize.Button).LexisButton(Vorn.Lexis.UIFix, dialog, method);
        close.Owner.AddComponent<BackKeyBehavior>();
    }

    [Template(BattleBarrageDetailDialog.c_dialog_path)]
    private static SceneObject BarrageDialog()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("BattleBarrageDetailDialog", UiSize.Dialog.X, UiSize.Dialog.Y);
        var d = root.Add<BattleBarrageDetailDialog>();
        (d.barrageName, d.barrageDesc) = (head, body);
        // This dialog uses the frame's own heading and body for its name and description, so the
        // body stays visible here, unlike in the other dialogs. Only its alignment changes, to
        // start a long text at the top left.
        body.Alignment = TextAlignment.UpperLeft;
        Close(frame, d, nameof(BattleBarrageDetailDialog.OnCloseButton));
        return root.Hidden().Object;
    }

    [Template(BattleSpellCardSkillEffectDialog.c_dialog_path)]
    private static SceneObject SpellCardEffectDialog()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("BattleSpecaSkillEffectDialog", 1300, 860);
        body.Owner.SetActive(false);
        var d = root.Add<BattleSpellCardSkillEffectDialog>();
        d.timingName = head;
        // The dialog recolours the frame by swapping its sprite, so it needs the image DialogFrame
        // put on the frame itself. White as the tint leaves the sprite's own colours unchanged.
        d.bodyPanel = frame.Object.GetComponent<UIImage>();
        d.redFrameSprite = HudArt.Solid("SpellCardFore");
        d.blueFrameSprite = HudArt.Solid("SpellCardBack");
        d.bodyPanel!.Color = Color.White;
        d.iconAtlas = HudArt.Details;
        d.contentNode = List(frame, 1200, 540).Rect;
        // A hidden pattern for one effect row. It hangs on the frame, not in the scrolled content,
        // so that it takes no place in the list. Its 1160 width fits the 1200 wide list less 10
        // padding on either side.
        var cell = frame.Box("EffectCell", Place.Center, 1160, 110).Hidden();
        cell.Image(RowColor, raycast: false);
        // The child names are the dialog's own constants, so that it can find the icon and the
        // text inside a row by name.
        cell.Box(BattleSpellCardSkillEffectDialog.ICON_NAME, Place.Left.By(10, 0), 90, 90).Image(Color.White, raycast: false);
        var desc = cell.Box(BattleSpellCardSkillEffectDialog.DESC_NAME, Place.Left.By(120, 0), 1020, 100).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        desc.HorizontalOverflow = HorizontalOverflow.Wrap;
        desc.Color = UIColor.ButtonText;
        d.cellObject = cell.Object;
        var partition = frame.Box("Partition", Place.Center, 1100, 6).Hidden();
        partition.Image(UIColor.Accent, raycast: false);
        d.partitionObject = partition.Object;
        Close(frame, d, nameof(BattleSpellCardSkillEffectDialog.OnCloseButton));
        return root.Hidden().Object;
    }

    /// <summary>A scrolled column of rows under the dialog's heading; the rows are added to the returned content.</summary>
    private static UiNode List(UiNode frame, float width, float height)
    {
        // The returned node is the content inside the scroll view. Rows must be added to it for
        // the layout group to stack them, 10 apart.
        var content = frame.Box("ScrollView", Place.Center.By(0, 0), width, height).VerticalScroll();
        var layout = content.Add<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new RectOffset(10, 10, 10, 10);
        layout.ChildAlignment = TextAlignment.UpperCenter;
        return content;
    }

    [Template(BattleUnitStateDetailPanel.c_dialog_path)]
    private static SceneObject UnitStateDialog()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("UnitStateDetailPanel", 1400, 900);
        body.Owner.SetActive(false);
        var d = root.Add<BattleUnitStateDetailPanel>();
        d.titleName = head;
        d.contentNode = List(frame, 1320, 580).Rect;

        // The dialog has two hidden row patterns, one for barriers and one for buffs, kept outside
        // the list. Both are 1280 wide to fit the 1320 list with its padding.
        var barrier = frame.Box("BarrierCell", Place.Center, 1280, 130).Hidden();
        barrier.Image(RowColor, raycast: false);
        var b = barrier.Add<BattleUnitBarrierDetailCell>();
        b.iconAtlas = HudArt.Details;
        b.barrierName = barrier.Box("BarrierName", Place.TopLeft.By(16, -6), 180, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        var next = barrier.Box("NextIcon", Place.BottomLeft.By(16, 8), 120, 44).Hidden();
        next.Image(UIColor.Accent, raycast: false);
        next.Box("Text", Place.Center, 120, 44).Label(NEXT_TEXT, TextSize.Small).Color = UIColor.ButtonText;
        b.nextIcon = next.Object;
        // The plain barrier picture and the state icon below share one square at x 210. The cell
        // gets a handle on both to show the one that suits its row.
        var plain = barrier.Box("BarrierIcon", Place.Left.By(210, 0), 100, 100);
        plain.Image(HudArt.Color("Barrier"), raycast: false);
        b.barrierIcon = plain.Object;
        b.stateIcon = barrier.Box("StateIcon", Place.Left.By(210, 0), 100, 100).Image(Color.White, raycast: false);
        (b.stateName, b.stateInfo) = NameAndInfo(barrier, 330, 700);
        b.stateTurnName = barrier.Box("StateTurnName", Place.Right.By(-160, 22), 160, 44).Label(TURNS_LEFT_TEXT, TextSize.Small);
        b.stateTurnCount = TurnCount(barrier);
        d.barrierCell = barrier.Object;

        var buff = frame.Box("BuffDeffCell", Place.Center, 1280, 130).Hidden();
        buff.Image(RowColor, raycast: false);
        var f = buff.Add<BattleUnitBuffDeffDetailCell>();
        // Buff icons come from the Icons atlas, while the barrier cell takes its state icons from
        // Details; swapping the two would make the lookups miss.
        f.iconAtlas = HudArt.Icons;
        f.stateIcon = buff.Box("StateIcon", Place.Left.By(16, 0), 100, 100).Image(Color.White, raycast: false);
        (f.stateName, f.stateInfo) = NameAndInfo(buff, 140, 880);
        f.stateTurnCount = TurnCount(buff);
        d.buffdeffCell = buff.Object;

        // The close button is bound to OnButton here, since this panel's handler has a different
        // name from the OnCloseButton of the other information dialogs.
        Close(frame, d, nameof(BattleUnitStateDetailPanel.OnButton));
        return root.Hidden().Object;
    }

    /// <summary>
    /// The name hangs from the row's top and the info stands on its bottom, so together they fill a
    /// row 130 high. The info wraps, as a description may need two lines.
    /// </summary>
    private static (Label name, Label info) NameAndInfo(UiNode row, float x, float width)
    {
        var name = row.Box("StateName", Place.TopLeft.By(x, -6), width, 56).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        var info = row.Box("StateInfo", Place.BottomLeft.By(x, 6), width, 64).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        info.HorizontalOverflow = HorizontalOverflow.Wrap;
        return (name, info);
    }

    /// <summary>
    /// Used by both cells. It sits 20 below the row's middle, which in the barrier cell leaves room
    /// for the caption placed 22 above it.
    /// </summary>
    private static Label TurnCount(UiNode row) =>
        row.Box("StateTurnCount", Place.Right.By(-20, -20), 200, 60).Label("", TextSize.Strong, TextAlignment.MiddleRight);
}
