/*
 * Builds the battle menu and its sound settings dialog as trees of scene objects, each behind a
 * Template method that returns its root hidden. The menu method makes the dialog frame, adds one
 * BattleMenuDialog and hands it to three tab builders, which store the labels, icons, buttons and
 * info components they create in its fields. That component is the state the builders share, so it
 * must exist before any button is bound or any tab is built. Texts that depend on the battle start
 * empty or as "0" here. The player and enemy tabs share the helpers for a unit's info, so a change
 * there moves both.
 */
using System.Numerics;
using Applet;
using Battle;
using Vorn;
using Vorn.Engine;

/// <summary>The battle menu's layout with its three tabs, and the sound settings dialog it opens.</summary>
public static class BattleMenuLayout
{
    public const string HEAD_TEXT = "選單";
    public const string BATTLE_TAB_TEXT = "戰鬥資訊";
    public const string PLAYER_TAB_TEXT = "我方角色";
    public const string ENEMY_TAB_TEXT = "敵方角色";
    public const string COMMAND_DETAIL_TEXT = "指令詳細";
    public const string SKIP_TEXT = "演出跳過";
    /// <summary>
    /// Serves twice: as the caption of the button in the battle tab and as the heading of the
    /// dialog built by Config.
    /// </summary>
    public const string CONFIG_TEXT = "音量設定";
    public const string RETIRE_TEXT = "放棄";
    public const string BLANK_TEXT = "－";
    public const string SPIRIT_TEXT = "靈力";
    public const string SPELL_CARD_TEXT = "符卡";
    public const string BARRIER_TEXT = "結界";
    public const string BOSS_TEXT = "BOSS";
    public const string DETAILS_TEXT = "詳細";
    public const string MUSIC_TEXT = "音樂";
    public const string SE_TEXT = "音效";
    public const string VOICE_TEXT = "語音";

    /// <summary>
    /// Black at 30% opacity, shared by the mission rows and the player rows so that they darken the
    /// frame behind them by the same amount.
    /// </summary>
    private static readonly Color RowColor = new(0, 0, 0, 0.3f);

    [Template(BattleBehaviour.MENU_DIALOG_PATH)]
    private static SceneObject Menu()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("MenuDialog", 1760, 1000);
        head.Text = HEAD_TEXT;
        // The tabs are boxed straight onto the frame, so the stock body of the dialog is switched
        // off; only its heading is kept.
        body.Owner.SetActive(false);
        var menu = root.Add<BattleMenuDialog>();
        string[] tabs = [BATTLE_TAB_TEXT, PLAYER_TAB_TEXT, ENEMY_TAB_TEXT];
        for (int t = 0; t < tabs.Length; t++)
        {
            // Offsets run -520, -120 and 280: a step of 400 for a width of 360 leaves gaps of 40.
            // A fourth tab needs its own place in this row and a matching entry in tabObjects.
            var tab = frame.Box("TabButton" + t, Place.Top.By(-520 + t * 400, -140), 360, 80);
            // Button first makes a binding without an argument; entry 0 is then replaced by one
            // that carries the tab's index, so a single handler serves all three. Adding a second
            // binding instead would leave the first in place as well.
            tab.Button(tabs[t], menu, nameof(BattleMenuDialog.OnTabButton)).OnClick.Persistent[0] =
                new Binding(menu, nameof(BattleMenuDialog.OnTabButton), t);
        }
        var close = frame.Box("CloseButton", Place.TopRight.Inset(30), UiSize.SmallButton);
        close.LexisButton(Vorn.Lexis.UIBack, menu, nameof(BattleMenuDialog.OnCloseButton)).Owner.AddComponent<BackKeyBehavior>();

        // The order must match the captions above, as button t passes t: index 1 is the player
        // tab. Only the battle tab is left active here, the other two builders hide theirs.
        menu.tabObjects[0] = BattleInfoTab(frame, menu);
        menu.tabObjects[1] = PlayerTab(frame, menu);
        menu.tabObjects[2] = EnemyTab(frame, menu);
        return root.Hidden().Object;
    }

    /// <summary>
    /// The common area of the tabs: 740 high and raised by 30 in a frame of 1000, which leaves 230
    /// above it for the heading and the tab buttons.
    /// </summary>
    private static UiNode Tab(UiNode frame, string name) => frame.Box(name, Place.Bottom.By(0, 30), 1680, 740);

    private static SceneObject BattleInfoTab(UiNode frame, BattleMenuDialog menu)
    {
        var tab = Tab(frame, "BattleInfoTab");
        menu.episodeTitle = tab.Box("EpisodeTitle", Place.TopLeft.Inset(20, 10), 1200, 80).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        menu.waveCount = tab.Box("WaveCount", Place.TopRight.Inset(20, 10), 400, 80).Label("", TextSize.Heading, TextAlignment.MiddleRight);
        for (int i = 0; i < 3; i++)
        {
            // Names count from 1 while the menu's arrays count from 0: i = 2 builds "Mission3" at
            // -310. Rows are 90 high at a step of 100, so 10 stays free between them.
            var row = tab.Box("Mission" + (i + 1), Place.Top.By(0, -110 - i * 100), 1640, 90);
            row.Image(RowColor, raycast: false);
            (menu.starIcons[i], menu.emptyIcons[i]) = ChallengeStars.Build(row.Box("Star", Place.Left.By(20, 0), 70, 70), TextSize.Heading);
            menu.missionTexts[i] = row.Box("MissionText", Place.Left.By(110, 0), 1500, 80).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        }
        menu.CommandDetailToggle = BattleHud.CaptionToggle(tab, "CommandDetailToggle", Place.BottomLeft.Inset(40, 140), COMMAND_DETAIL_TEXT,
            menu, nameof(BattleMenuDialog.OnCommandDetailToggle));
        menu.spellCardSkipToggle = BattleHud.CaptionToggle(tab, "SpellCardSkipToggle", Place.BottomLeft.Inset(340, 140), SKIP_TEXT,
            menu, nameof(BattleMenuDialog.OnSpellCardSkipToggle));
        // The toggles stand on the frame's own colour: a darker ground shows them while off.
        foreach (var toggle in new[] { menu.CommandDetailToggle, menu.spellCardSkipToggle })
            toggle.Owner.GetComponent<UIImage>()!.Color = UIColor.Off;
        // This button and the next sit 300 apart with a width of SmallButton.X + 60, so they start
        // to overlap once SmallButton.X exceeds 240.
        tab.Box("ConfigButton", Place.BottomRight.Inset(440, 140), UiSize.SmallButton.X + 60, 90)
            .Button(CONFIG_TEXT, menu, nameof(BattleMenuDialog.OnConfigButton));
        tab.Box("RetireButton", Place.BottomRight.Inset(140, 140), UiSize.SmallButton.X + 60, 90)
            .Button(RETIRE_TEXT, menu, nameof(BattleMenuDialog.OnRetireButton));
        return tab.Object;
    }

    private static SceneObject PlayerTab(UiNode frame, BattleMenuDialog menu)
    {
        var tab = Tab(frame, "PlayerInfoTab").Hidden();
        for (int at = 0; at < 3; at++)
        {
            // The place ids given to the detail buttons are 0 to 2 for the back row and 3 to 5 for
            // the fore row: the middle column, at = 1, passes 4 for fore and 1 for back. The row
            // heights, 400 and 320, leave 20 of the column's 740 free.
            var column = tab.Box("Position" + at, Place.Top.By(-560 + at * 560, 0), 540, 740);
            (menu.foreBlankTexts[at], menu.forePlayerInfos[at], menu.forePlayerButtons[at]) = PlayerRow(column, "Fore", Place.Top, 400, menu, at + 3);
            (menu.backBlankTexts[at], menu.backPlayerInfos[at], menu.backPlayerButtons[at]) = PlayerRow(column, "Back", Place.Bottom, 320, menu, at);
        }
        return tab.Object;
    }

    /// <summary>A unit's row: the placeholder for an empty place, the unit's info, and the button to its details.</summary>
    private static (SceneObject, BattleMenuPlayerInfo, Button) PlayerRow(UiNode column, string name, Place place, float height, BattleMenuDialog menu, int id)
    {
        var row = column.Box(name + "Row", place, 540, height);
        row.Image(RowColor, raycast: false);
        // The placeholder and the info fill the same area and both are left active; they are
        // returned separately so that each can be switched on its own.
        var blank = row.Fill(name + "BlankText");
        blank.Label(BLANK_TEXT, TextSize.Large).Color = UIColor.Disable;
        var box = row.Fill(name + "PlayerInfo");
        var info = box.Add<BattleMenuPlayerInfo>();
        UnitInfo(box, info);
        info.spiritCount = Stat(box, "Spirit", SPIRIT_TEXT, Place.BottomLeft.Inset(16, 56));
        info.specaCount = Stat(box, "SpellCard", SPELL_CARD_TEXT, Place.BottomLeft.Inset(186, 56));
        info.barrierCount = Stat(box, "Barrier", BARRIER_TEXT, Place.BottomLeft.Inset(356, 56));
        // Child of the row, not of the info box, so hiding the info of an empty place does not
        // take the button with it.
        var details = row.Box("UnitDetailsButton", Place.TopRight.Inset(10), 120, 60);
        var button = details.Button(DETAILS_TEXT, menu, nameof(BattleMenuDialog.OnMenuPlayerInfoButton));
        // The menu tints the button white or grey by whether the place has a unit: its colour is in its sprite, and
        // its caption, tinted white too, reads on that.
        if (details.Object.GetComponent<UIImage>() is { } face)
            (face.Color, face.Sprite) = (Color.White, HudArt.Solid("UnitDetails"));
        // Replaces the binding made by Button above with one that carries the place id, as for the
        // tab buttons.
        button.OnClick.Persistent[0] = new Binding(menu, nameof(BattleMenuDialog.OnMenuPlayerInfoButton), id);
        return (blank.Object, info, button);
    }

    /// <summary>Face, name, level, life and the buff strip of a unit's info.</summary>
    internal static void UnitInfo(UiNode box, BattleMenuUnitInfo info)
    {
        // Works for both kinds of unit because it writes only fields of BattleMenuUnitInfo; player
        // rows and enemy slots add their own parts afterwards.
        info.unitFace = box.Box("UnitFace", Place.TopLeft.Inset(16), 110, 110).Image(UIColor.Disable, raycast: false);
        info.unitName = box.Box("UnitName", Place.TopLeft.Inset(140, 16), 380, 56).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        var level = box.Box("LevelPanel", Place.TopLeft.Inset(140, 72), 200, 50);
        level.Box("Caption", Place.Left, 60, 50).Label(BattleDetailLayouts.LEVEL_TEXT, TextSize.Small, TextAlignment.MiddleLeft);
        info.levelCount = level.Box("LevelCount", Place.Left.By(60, 0), 140, 50).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        info.levelCount.RichText = true;
        (info.lifeBar, info.lifeNow) = BattleHud.LifeBar(box, Place.TopLeft.Inset(16, 140), 340);
        info.lifeNow.Alignment = TextAlignment.MiddleRight;
        // Starts at 362, just past the life bar, which ends at 16 + 340 = 356.
        info.lifeMax = box.Box("LifeMax", Place.TopLeft.Inset(362, 140), 170, 40).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        info.enchantPanel = BattleHud.Strip(box, Place.TopLeft.Inset(16, 190), 6, 44);
    }

    internal static Label Stat(UiNode box, string name, string caption, Place place)
    {
        // Only the count label is returned, as the caption stays fixed; their heights, 36 and 44,
        // fill the 80 of the box.
        var stat = box.Box(name, place, 160, 80);
        stat.Box("Caption", Place.Top, 160, 36).Label(caption, TextSize.Small);
        return stat.Box(name + "Count", Place.Bottom, 160, 44).Label("0", TextSize.Strong);
    }

    private static SceneObject EnemyTab(UiNode frame, BattleMenuDialog menu)
    {
        var tab = Tab(frame, "EnemyInfoTab").Hidden();
        for (int at = 0; at < 3; at++)
        {
            // Each slot starts hidden, so a place without an enemy shows nothing until the slot is
            // activated.
            var slot = tab.Box("EnemyUnit" + at, Place.Top.By(-560 + at * 560, 0), 540, 420).Hidden();
            slot.Fill(BattleMenuEnemyInfo.FRAME_NAME).Image(Color.White, raycast: false).Sprite = HudArt.Solid("EnemyFrame");
            var box = slot.Fill("EnemyInfo");
            var info = box.Add<BattleMenuEnemyInfo>();
            UnitInfo(box, info);
            info.bossFrame = HudArt.Solid("BossFrame");
            info.enemyFrame = HudArt.Solid("EnemyFrame");
            // Found by the name UnitInfo gives it, so this must follow that call, and the two
            // names must change together. The boss icon below takes the same corner, (140, 72),
            // and starts hidden: showing both would lay one over the other.
            info.levelPanel = box.Object.Find("LevelPanel");
            var boss = box.Box("BossIcon", Place.TopLeft.Inset(140, 72), 140, 50).Hidden();
            boss.Image(UIColor.Boss, raycast: false);
            boss.Box("Text", Place.Center, 140, 50).Label(BOSS_TEXT, TextSize.Small).Color = UIColor.ButtonText;
            info.bossIcon = boss.Object;
            // Made here with six entries, unlike the menu's own arrays, which are only written by
            // index and must already be long enough. The size and the loop's bound belong
            // together.
            info.specaOffGauges = new SceneObject?[6];
            info.specaOnGauges = new SceneObject?[6];
            for (int i = 0; i < 6; i++)
            {
                var off = box.Box("GaugeOff" + i, Place.BottomLeft.Inset(16 + i * 50, 30), 40, 40).Hidden();
                off.Image(UIColor.Disable, raycast: false);
                info.specaOffGauges[i] = off.Object;
                // The lit gauge is a child of the unlit one and both start hidden, so it shows
                // only while its parent is active too.
                var on = off.Box("GaugeOn" + i, Place.Center, 30, 30).Hidden();
                on.Image(HudArt.Color("Special"), raycast: false);
                info.specaOnGauges[i] = on.Object;
            }
            // Slot and info share the index: the slot switches the whole place, frame included,
            // while the info fills its contents.
            menu.enemyUnits[at] = slot.Object;
            menu.enemyInfos[at] = info;
        }
        return tab.Object;
    }

    // ---- the sound settings ----

    [Template(BattleMenuDialog.CONFIG_DIALOG_PATH)]
    private static SceneObject Config()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("BattleConfigDialog", 1200, 720);
        head.Text = CONFIG_TEXT;
        body.Owner.SetActive(false);
        var dialog = root.Add<BattleConfigDialog>();
        // The two Fill levels cover the whole frame, so the page is still centred on the frame,
        // raised by 20.
        var page = frame.Fill("CanvasGroup").Fill("BodyPanel").Box("AudioVolume", Place.Center.By(0, 20), 1100, 360);
        var volume = page.Add<MenuAudioVolume>();
        // The last argument is the row's index on the page; a further slider needs the next number
        // and room in the 360 of height.
        volume.m_bgmSlider = MenuSlider.Row(page, "BGM", MUSIC_TEXT, 0);
        volume.m_seSlider = MenuSlider.Row(page, "SE", SE_TEXT, 1);
        volume.m_voiceSlider = MenuSlider.Row(page, "Voice", VOICE_TEXT, 2);
        var close = frame.Box("CloseButton", Place.Bottom.By(0, 40), UiSize.Button).LexisButton(Vorn.Lexis.UIFix, dialog, nameof(BattleConfigDialog.OnCloseButton));
        close.Owner.AddComponent<BackKeyBehavior>();
        return root.Hidden().Object;
    }

}
