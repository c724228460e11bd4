using System.Globalization;
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

/// <summary>
/// The battle's menu, opened under the battle root's menu node during command input: the battle's title, wave,
/// challenges and two settings; the units on the field with their partners; the enemies of the wave; the sound
/// settings; and retiring, which leaves for the quest scene without telling the server anything.
/// </summary>
public sealed class BattleMenuDialog : Behaviour
{
    public const int c_tab_battle_info = 0;
    public const int c_tab_player_info = 1;
    public const int c_tab_enemy_info = 2;
    public const string CONFIG_DIALOG_PATH = "Assets/Vorn/Graphics/Battle/UI/Prefab/BattleConfigDialog";
    public const string AUDIO_VOLUME_PATH = "Frame/CanvasGroup/BodyPanel/AudioVolume";
    public const string WAVE_FORMAT = "WAVE {0}/{1}";

    public SceneObject?[] tabObjects = new SceneObject?[3];
    public Toggle? CommandDetailToggle;
    public Label? episodeTitle;
    public Label?[] missionTexts = new Label?[3];
    public Toggle? spellCardSkipToggle;
    public SceneObject?[] starIcons = new SceneObject?[3];
    /// <summary>The empty stars, each hidden while its earned star shows.</summary>
    public SceneObject?[] emptyIcons = new SceneObject?[3];
    public Label? waveCount;
    public SceneObject?[] backBlankTexts = new SceneObject?[3];
    public Button?[] backPlayerButtons = new Button?[3];
    public BattleMenuPlayerInfo?[] backPlayerInfos = new BattleMenuPlayerInfo?[3];
    public SceneObject?[] foreBlankTexts = new SceneObject?[3];
    public Button?[] forePlayerButtons = new Button?[3];
    public BattleMenuPlayerInfo?[] forePlayerInfos = new BattleMenuPlayerInfo?[3];
    public SceneObject?[] enemyUnits = new SceneObject?[3];
    public BattleMenuEnemyInfo?[] enemyInfos = new BattleMenuEnemyInfo?[3];

    /// <summary>The battle root, given when the menu opens.</summary>
    [OptionalHandle("set by the battle that opens the menu")]
    public BattleBehaviour? battleBehavior;

    private static string DeviceId => User.This()?.device_id ?? "";

    protected override void Start() => UpdateBattleInfo();

    /// <summary>The battle information tab: title, wave, the challenges with the ones met starred, and the two settings.</summary>
    public void UpdateBattleInfo()
    {
        var record = BattleBehaviour.battleRecord;
        if (episodeTitle != null)
            episodeTitle.Text = BattleBehaviour.episodeTitle;
        if (waveCount != null)
            waveCount.Text = string.Format(CultureInfo.InvariantCulture, WAVE_FORMAT, BattleBehaviour.waveCount, record?.wave_count ?? 0);
        ChallengeStars.Show(starIcons, emptyIcons, QuestChallengeDialog.GetStarIconList());
        if (record != null && MasterDB.This().BattleChallenge?.Find(record.challenge_id) is { } challenge)
        {
            string[] texts = [challenge.challenge1_text, challenge.challenge2_text, challenge.challenge3_text];
            for (int k = 0; k < missionTexts.Length; k++)
                if (missionTexts[k] != null)
                    missionTexts[k]!.Text = texts[k];
        }
        Applet.Toggle.IsOn(CommandDetailToggle, battleBehavior?.isCommandDetail ?? false);
        Applet.Toggle.IsOn(spellCardSkipToggle, battleBehavior?.isSpellCardSkip ?? false);
    }

    public void OnTabButton(int tabid)
    {
        for (int i = 0; i < tabObjects.Length; i++)
            tabObjects[i]?.SetActive(i == tabid);
        if (tabid == c_tab_player_info)
            UpdateCenterTab();
        else if (tabid == c_tab_enemy_info)
            UpdateRightTab();
    }

    /// <summary>Each unit on the field and its partner at its position; empty places show their placeholder.</summary>
    public void UpdateCenterTab()
    {
        for (int i = 0; i < 3; i++)
        {
            Row(foreBlankTexts[i], forePlayerInfos[i], forePlayerButtons[i], null);
            Row(backBlankTexts[i], backPlayerInfos[i], backPlayerButtons[i], null);
        }
        if (battleBehavior == null)
            return;
        foreach (var unit in battleBehavior.battleBank.playerUnitList)
        {
            int at = unit.positionIndex;
            if (unit is not PlayerUnit player || at < 0 || at >= 3)
                continue;
            Row(foreBlankTexts[at], forePlayerInfos[at], forePlayerButtons[at], player);
            if (player.buddyUnit is { } partner)
                Row(backBlankTexts[at], backPlayerInfos[at], backPlayerButtons[at], partner);
        }
    }

    private static void Row(SceneObject? blank, BattleMenuPlayerInfo? info, Button? button, PlayerUnit? unit)
    {
        blank?.SetActive(unit == null);
        info?.Owner.SetActive(unit != null);
        Applet.Button.Dyeing(button, unit != null);
        if (unit != null)
            info?.UpdateInfo(unit);
    }

    public void UpdateRightTab()
    {
        foreach (var slot in enemyUnits)
            slot?.SetActive(false);
        if (battleBehavior == null)
            return;
        foreach (var enemy in battleBehavior.battleBank.enemyUnitList)
        {
            int at = enemy.positionIndex;
            if (at < 0 || at >= enemyUnits.Length)
                continue;
            enemyUnits[at]?.SetActive(true);
            enemyInfos[at]?.UpdateInfo(enemy);
        }
    }

    // The settings take effect at once and are stored under this device, so another device starts with its own.

    public void OnCommandDetailToggle(Toggle tgl)
    {
        if (battleBehavior != null)
            battleBehavior.isCommandDetail = tgl.IsOn;
        RegistrySystem.This().SetValue(BattleBehaviour.KEY_COMMAND_DETAIL + DeviceId, tgl.IsOn);
    }

    public void OnSpellCardSkipToggle(Toggle tgl)
    {
        if (battleBehavior != null)
            battleBehavior.isSpellCardSkip = tgl.IsOn;
        RegistrySystem.This().SetValue(BattleBehaviour.KEY_SPELL_CARD_SKIP + DeviceId, tgl.IsOn);
    }

    public void OnConfigButton()
    {
        PopupSystem.This().CreateDialog(CONFIG_DIALOG_PATH, dialog =>
            dialog?.Find(AUDIO_VOLUME_PATH)?.GetComponent<MenuAudioVolume>()?.Initialize(), false);
    }

    /// <summary>Asks first; a yes leaves for the quest scene at once, sending no result.</summary>
    public void OnRetireButton()
    {
        var popups = PopupSystem.This();
        popups.CreateYesNoDialog(CommonStrings.CONFIRM, CommonStrings.BATTLE_RETIRE_MESSAGE,
            yes => SceneSystem.This().LoadScene(BattleBehaviour.QUEST_SCENE, () =>
            {
                SoundSystem.This().StopEnv();
                popups.DestroyDialog(yes);
            }),
            no => popups.DestroyDialog(no));
    }

    public void OnCloseButton()
    {
        var dialog = Owner;
        VornUI.PopupOut(dialog, () => SceneObject.Destroy(dialog));
    }

    /// <summary>
    /// Ids 0 to 2 are the partners' row, 3 to 5 the front row: the menu steps aside for that unit's details and
    /// pops in again when they close.
    /// </summary>
    public void OnMenuPlayerInfoButton(int id)
    {
        var info = id < 3 ? backPlayerInfos[id] : id - 3 < forePlayerInfos.Length ? forePlayerInfos[id - 3] : null;
        if (info?.playerUnit is not { } unit)
            return;
        var menu = Owner;
        var parent = (menu.Parent ?? menu).Transform;
        VornUI.PopupOut(menu, () => BattleUnitDetails.Show(parent, unit, () =>
        {
            if (menu.IsAlive)
                VornUI.PopupIn(menu);
        }));
    }
}

/// <summary>A unit's row in the menu: face, name, level, life and buffs, and its barriers where the row has them.</summary>
public class BattleMenuUnitInfo : Behaviour
{
    [OptionalHandle("only the battle menu's player rows show a barrier count")]
    public Label? barrierCount;
    public Label? levelCount;
    public RectTransform? lifeBar;
    public Label? lifeNow;
    public Label? lifeMax;
    public UIImage? unitFace;
    public Label? unitName;
    public BattleEnchantPanel? enchantPanel;

    public virtual void UpdateInfo(Unit btlunit)
    {
        if (unitName != null)
            unitName.Text = btlunit.name;
        if (levelCount != null)
            levelCount.Text = btlunit.level.ToString(CultureInfo.InvariantCulture);
        UpdateLife(btlunit);
        if (unitFace != null && btlunit.faceSprite != null)
            unitFace.Sprite = btlunit.faceSprite;
        enchantPanel?.StartEnchantIcon(btlunit);
        if (barrierCount != null)
            barrierCount.Text = Math.Max(btlunit.barrierCount, 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Life below 0 reads 0 with an empty bar; a unit without maximum life shows an empty bar.</summary>
    public void UpdateLife(Unit btlunit)
    {
        int now = Math.Max(btlunit.nowHP, 0);
        int max = btlunit.maxHP;
        if (lifeNow != null)
            lifeNow.Text = BattlePlayerFace.LifeFormat(now);
        if (lifeMax != null)
            lifeMax.Text = "/" + BattlePlayerFace.LifeFormat(max);
        if (lifeBar != null)
            lifeBar.LocalScale = new Vector3(max > 0 ? (float)now / max : 0f, 1f, 1f);
    }
}

/// <summary>A player unit's row: also its spirit points and how many spell cards it may still fire.</summary>
public sealed class BattleMenuPlayerInfo : BattleMenuUnitInfo
{
    public Label? specaCount;
    public Label? spiritCount;

    public PlayerUnit? playerUnit { get; private set; }

    public override void UpdateInfo(Unit btlunit)
    {
        playerUnit = btlunit as PlayerUnit;
        if (playerUnit != null)
        {
            if (spiritCount != null)
                spiritCount.Text = BattleBehaviour.SpiritFormat(playerUnit);
            if (specaCount != null)
                specaCount.Text = CalcSpecaCount().ToString(CultureInfo.InvariantCulture);
        }
        base.UpdateInfo(btlunit);
    }

    /// <summary>The spell cards (barrages 3 to 7) the unit may fire now.</summary>
    public int CalcSpecaCount()
    {
        if (playerUnit == null)
            return 0;
        int count = 0;
        for (int barrage = EnumBarrage.SpellCard1; barrage <= EnumBarrage.Duskrune; barrage++)
            if (playerUnit.CheckSpellCard(barrage))
                count++;
        return count;
    }
}

/// <summary>An enemy's row: a boss frame and mark or its level, and its special action gauge.</summary>
public sealed class BattleMenuEnemyInfo : BattleMenuUnitInfo
{
    public const string FRAME_NAME = "EnemyButton";

    public Sprite? bossFrame;
    public Sprite? enemyFrame;
    public SceneObject? bossIcon;
    public SceneObject? levelPanel;
    public SceneObject?[] specaOffGauges = [];
    public SceneObject?[] specaOnGauges = [];

    public override void UpdateInfo(Unit btlunit)
    {
        bool boss = btlunit is EnemyUnit enemy && enemy.IsBoss();
        if (Owner.Parent?.Find(FRAME_NAME)?.GetComponent<UIImage>() is { } frame)
            frame.Sprite = boss ? bossFrame : enemyFrame;
        bossIcon?.SetActive(boss);
        levelPanel?.SetActive(!boss);
        base.UpdateInfo(btlunit);
        var e = btlunit as EnemyUnit;
        int limit = e?.enemyRecord?.special_action_gauge_limit ?? 0;
        int filled = e?.specialActionCount ?? 0;
        for (int i = 0; i < specaOffGauges.Length; i++)
            specaOffGauges[i]?.SetActive(i < limit);
        for (int i = 0; i < specaOnGauges.Length; i++)
            specaOnGauges[i]?.SetActive(i < filled);
    }
}
