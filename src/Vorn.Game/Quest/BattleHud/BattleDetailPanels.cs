using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

/// <summary>
/// The base of the shot and spell-card detail panels. On the battle screen the panel is a scene object of the
/// command panel, opened by a long press and closed by its buttons, its OK choosing the barrage; as a dialog
/// (<c>m_spawn</c>) it only informs, its OK hidden, and its cancel destroys it.
/// </summary>
public abstract class BattleBarrageDetailPanel : Behaviour
{
    public int m_brgid;
    /// <summary>The command panel's combat point of the barrage shown; set only when opened from the command panel.</summary>
    [OptionalHandle("the shot or spell card number shown, chosen when the panel shows")]
    public SpriteNumber? m_cp;
    public bool m_spawn;
    public SpriteNumber? combatPoint;
    [OptionalHandle("set by the battle HUD that holds the panel")]
    public BattleCommandPanel? commandPanel;
    public BattleMagazinePanel? magazinePanel;
    public RectTransform? ngButton;
    public SceneObject? okButton;

    protected abstract bool IsLoaded { get; }

    /// <summary>Input off while the panel shows itself and pops in; on again when the motion ends.</summary>
    protected void Begin()
    {
        PentopSystem.This().DisableEvent();
        Owner.SetActive(true);
    }

    protected void PopIn() => VornUI.PopupIn(Owner, PentopSystem.This().EnableEvent);

    protected static void ShowNumber(SpriteNumber? number, int value)
    {
        if (number != null)
            number.Number = Math.Min(value, BattleShotPanel.CP_MAX);
    }

    /// <summary>Follows a boost change while the panel is open: the magazines again, and the command panel's new combat point.</summary>
    public void UpdateBoost(int bstlv, Unit? tarunit)
    {
        if (!Owner.ActiveSelf || !IsLoaded)
            return;
        UpdateMagazines(bstlv, tarunit);
        if (m_cp != null)
            ShowNumber(combatPoint, m_cp.Number);
    }

    protected abstract void UpdateMagazines(int bstlv, Unit? tarunit);

    /// <summary>The dialog form: OK hidden and cancel in the middle.</summary>
    public void HideButton()
    {
        m_spawn = true;
        okButton?.SetActive(false);
        if (ngButton != null)
            ngButton.AnchoredPosition = new Vector2(0, ngButton.AnchoredPosition.Y);
    }

    /// <summary>OK (a positive id) chooses the barrage once the panel is gone; cancel closes it, destroying a dialog.</summary>
    public void OnButton(int id)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        VornUI.PopupOut(Owner, () =>
        {
            Owner.SetActive(false);
            gate.EnableEvent();
            if (id > 0)
                commandPanel?.SelectBarrage(m_brgid);
            else if (m_spawn)
                PopupSystem.This().DestroyDialog(Owner);
        });
    }
}

/// <summary>What one of a unit's two shots does: name, level, rule text, combat point and magazine rows.</summary>
public sealed class BattleShotDetailPanel : BattleBarrageDetailPanel
{
    public const string c_dialog_path = "Assets/Vorn/Graphics/Battle/UI/Prefab/ShotDetailPanel";

    public ShotRecord? m_shotrec;
    public PlayerUnit? m_plyrunit;
    public Label? shotLevelCount;
    public Label? shotName;
    public Label? shotSpec;
    public UIImage? unitFace;

    protected override bool IsLoaded => m_shotrec != null;

    public static void Create(int brgid, PlayerUnit plyrunit, int cp)
    {
        PopupSystem.This().CreateDialog(c_dialog_path, dialog =>
        {
            if (dialog?.GetComponent<BattleShotDetailPanel>() is not { } panel)
                return;
            panel.UpdatePanel(brgid, plyrunit, cp, cp, 0);
            panel.HideButton();
        }, false);
    }

    public void StartPanel(int brgid, PlayerUnit plyrunit, BattleShotPanel shotpnl)
    {
        Begin();
        m_cp = brgid == EnumBarrage.Shot1 ? shotpnl.shotACP : shotpnl.shotBCP;
        UpdatePanel(brgid, plyrunit, shotpnl.shotACP?.Number ?? 0, shotpnl.shotBCP?.Number ?? 0, plyrunit.boostLevel);
        PopIn();
    }

    public void UpdatePanel(int brgid, PlayerUnit plyrunit, int acp, int bcp, int bstlv)
    {
        m_brgid = brgid;
        m_plyrunit = plyrunit;
        var record = plyrunit.unitRecord;
        bool first = brgid == EnumBarrage.Shot1;
        m_shotrec = MasterDB.This().Shot?.Find(first ? record?.shot1_id ?? 0 : record?.shot2_id ?? 0);
        BattleInfoDialog.Set(unitFace, first ? plyrunit.shotASprite : plyrunit.shotBSprite);
        ShowNumber(combatPoint, first ? acp : bcp);
        BattleInfoDialog.Set(shotName, m_shotrec?.name ?? "");
        BattleInfoDialog.Set(shotLevelCount, (bstlv + (int)MathF.Floor(plyrunit.nowSP)).ToString(CultureInfo.InvariantCulture));
        BattleInfoDialog.Set(shotSpec, m_shotrec?.rule_text ?? "");
        UpdateMagazines(plyrunit.boostLevel, plyrunit.targetUnit);
    }

    protected override void UpdateMagazines(int bstlv, Unit? tarunit)
    {
        if (m_shotrec != null)
            magazinePanel?.UpdatePanel(m_shotrec, bstlv, tarunit);
    }

    public void OnShotButton()
    {
        if (m_shotrec != null)
            BattleBarrageDetailDialog.Create(m_shotrec);
    }
}

/// <summary>
/// What one of a unit's five spell cards does: its picture, level, rule text, combat point, magazine rows and the
/// effects that fire before and after its attack.
/// </summary>
public sealed class BattleSpellCardDetailPanel : BattleBarrageDetailPanel
{
    public const string c_dialog_path = "Assets/Vorn/Graphics/Battle/UI/Prefab/SpecaDetailPanel";

    public List<SkillEffect> m_backsklfxs = new(5);
    public List<SkillEffect> m_foresklfxs = new(5);
    public long m_pictid;
    public PlayerUnit? m_plyrunit;
    public SpellcardRecord? m_spcrec;
    public UIImage?[] backEffectIcons = [];
    public Button? backEffectButton;
    public SpriteAtlas? effectIconAtlas;
    public UIImage?[] foreEffectIcons = [];
    public Button? foreEffectButton;
    public UIImage? pictureImage;
    public UIImage? specaImage;
    public Label? specaLevelCount;
    public Label? specaSpec;

    protected override bool IsLoaded => m_spcrec != null;

    public static void Create(int brgid, PlayerUnit plyrunit, int cp)
    {
        PopupSystem.This().CreateDialog(c_dialog_path, dialog =>
        {
            if (dialog?.GetComponent<BattleSpellCardDetailPanel>() is not { } panel)
                return;
            panel.UpdatePlayerUnit(plyrunit);
            panel.UpdatePanel(brgid, plyrunit, cp, cp, cp, cp, cp);
            panel.HideButton();
        }, false);
    }

    public void StartPanel(int brgid, PlayerUnit plyrunit, BattleSpellCardPanel spcpnl)
    {
        Begin();
        int slot = brgid - EnumBarrage.SpellCard1;
        m_cp = slot >= 0 && slot < spcpnl.spellCardCPs.Length ? spcpnl.spellCardCPs[slot] : null;
        int Cp(int i) => spcpnl.spellCardCPs[i]?.Number ?? 0;
        UpdatePanel(brgid, plyrunit, Cp(0), Cp(1), Cp(2), Cp(3), Cp(4));
        PopIn();
    }

    /// <summary>Gives a unit built outside a battle its five spell-card skills.</summary>
    public void UpdatePlayerUnit(PlayerUnit plyrunit)
    {
        var r = plyrunit.unitRecord;
        int[] ids = r == null ? new int[5] : [r.spellcard1_id, r.spellcard2_id, r.spellcard3_id, r.spellcard4_id, r.spellcard5_id];
        for (int n = 0; n < ids.Length; n++)
            LoadPlayerUnit.SetSpellCardSkill(plyrunit, ids[n], n);
    }

    public void UpdatePanel(int brgid, PlayerUnit plyrunit, int cp0, int cp1, int cp2, int cp3, int cp4)
    {
        var record = plyrunit.unitRecord;
        m_brgid = brgid;
        m_plyrunit = plyrunit;
        int slot = brgid - EnumBarrage.SpellCard1;
        if (slot is < 0 or > 4)
            return;
        int[] ids = record == null ? new int[5] : [record.spellcard1_id, record.spellcard2_id, record.spellcard3_id, record.spellcard4_id, record.spellcard5_id];
        BattleInfoDialog.Set(specaImage, BattleSpellCardPanel.SlotSprite(plyrunit, slot));
        ShowNumber(combatPoint, slot switch { 0 => cp0, 1 => cp1, 2 => cp2, 3 => cp3, _ => cp4 });
        m_pictid = slot < plyrunit.pictureIDs.Length ? plyrunit.pictureIDs[slot] : 0;
        m_spcrec = MasterDB.This().Spellcard?.Find(ids[slot]);
        BattleInfoDialog.Set(specaSpec, m_spcrec?.rule_text ?? "");
        BattleInfoDialog.Set(specaLevelCount, (plyrunit.unitRAGRecord?.spellcard_level ?? 0).ToString(CultureInfo.InvariantCulture));
        var picture = slot < plyrunit.pictureSprites.Length ? plyrunit.pictureSprites[slot] : null;
        if (pictureImage != null)
        {
            pictureImage.Owner.SetActive(picture != null);
            BattleInfoDialog.Set(pictureImage, picture);
        }
        UpdateEffectIcons(plyrunit, slot);
        UpdateMagazines(plyrunit.boostLevel, plyrunit.targetUnit);
    }

    /// <summary>The card's effects split by when they fire, one icon each; a side's button only when it has any.</summary>
    public void UpdateEffectIcons(PlayerUnit plyrunit, int slot)
    {
        m_foresklfxs.Clear();
        m_backsklfxs.Clear();
        foreach (var icon in foreEffectIcons.Concat(backEffectIcons))
            icon?.Owner.SetActive(false);
        if (slot >= 0 && slot < plyrunit.spellCardSkills.Length)
        {
            foreach (var effect in plyrunit.spellCardSkills[slot].effects)
            {
                bool fore = effect.timing == EnumSpellCard.ForeTiming;
                var (list, icons) = fore ? (m_foresklfxs, foreEffectIcons) : (m_backsklfxs, backEffectIcons);
                if (list.Count < icons.Length && icons[list.Count] is { } image)
                {
                    image.Owner.SetActive(true);
                    if (effect.skillEffectRecord?.icon_filename is { Length: > 0 } name)
                        image.Sprite = HudArt.Find(effectIconAtlas, name);
                }
                list.Add(effect);
            }
        }
        if (foreEffectButton != null)
            foreEffectButton.Interactable = m_foresklfxs.Count > 0;
        if (backEffectButton != null)
            backEffectButton.Interactable = m_backsklfxs.Count > 0;
    }

    protected override void UpdateMagazines(int bstlv, Unit? tarunit)
    {
        if (m_spcrec != null)
            magazinePanel?.UpdatePanel(m_spcrec, bstlv, tarunit);
    }

    public void OnSpellcardButton()
    {
        if (m_spcrec != null)
            BattleBarrageDetailDialog.Create(m_spcrec);
    }

    public void OnPictureButton()
    {
        if (pictureImage != null && pictureImage.Owner.ActiveSelf)
            BattleBarrageDetailDialog.Create(m_pictid);
    }

    /// <summary>0 lists the effects before the attack, any other id those after it.</summary>
    public void OnSkillButton(int id)
    {
        if (m_plyrunit == null)
            return;
        if (id == 0)
            BattleSpellCardSkillEffectDialog.CreateForeTiming(m_plyrunit, m_foresklfxs);
        else
            BattleSpellCardSkillEffectDialog.CreateBackTiming(m_plyrunit, m_backsklfxs);
    }
}

/// <summary>What one of a unit's three command skills does, with its cooldown; it only informs.</summary>
public sealed class BattleSkillDetailPanel : Behaviour
{
    public const string c_dialog_path = "Assets/Vorn/Graphics/Battle/UI/Prefab/SkillDetailPanel";
    public const string PANEL_IN = "SkillDetailPanelIn";
    public const string PANEL_OUT = "SkillDetailPanelOut";

    public ClipPlayer? animePanel;
    public RectTransform? cancelButton;
    public SceneObject? fixedButton;
    public Label? skillCoolPast;
    public Label? skillCoolTime;
    public Label? skillDetailText;
    public Label?[] skillEffectTexts = [];
    public UIImage? skillIcon;
    public SpriteAtlas? skillIconAtlas;
    public Label? skillLevelCount;
    public Label? skillNameText;
    public Label? skillTypeText;

    public static void Create(int cmdsklid, PlayerUnit plyrunit)
    {
        PopupSystem.This().CreateDialog(c_dialog_path, dialog =>
        {
            if (dialog?.GetComponent<BattleSkillDetailPanel>() is not { } panel)
                return;
            if (panel.animePanel is { } anime && anime.HasClip(PANEL_IN))
                anime.Play(PANEL_IN);
            panel.UpdatePanel(cmdsklid, plyrunit);
        }, false);
    }

    /// <summary>The label of a skill type; a type outside the list reads as a plain skill.</summary>
    public static string SkillTypeText(int type) => type switch
    {
        1 => CommonStrings.BATTLE_COMMAND_SKILL_ATTACK,
        2 => CommonStrings.BATTLE_COMMAND_SKILL_DEFENSE,
        3 => CommonStrings.BATTLE_COMMAND_SKILL_SUPPORT,
        _ => CommonStrings.BATTLE_COMMAND_SKILL_DEFAULT,
    };

    /// <summary>Fills a skill's detail labels: turns left, cooldown, texts, icon, level, type and one line per effect.</summary>
    public static void Fill(CommandSkill skill, SpriteAtlas? atlas, Label? coolPast, Label? coolTime, Label? detail, Label?[] effects,
        UIImage? icon, Label? level, Label? name, Label? type)
    {
        var record = skill.skillRecord;
        BattleInfoDialog.Set(coolPast, skill.coolPast.ToString(CultureInfo.InvariantCulture));
        BattleInfoDialog.Set(coolTime, skill.coolTime.ToString(CultureInfo.InvariantCulture));
        BattleInfoDialog.Set(detail, record?.description ?? "");
        if (skill.iconPath.Length > 0)
            BattleInfoDialog.Set(icon, HudArt.Find(atlas, skill.iconPath));
        BattleInfoDialog.Set(name, record?.name ?? "");
        BattleInfoDialog.Set(level, skill.level.ToString(CultureInfo.InvariantCulture));
        BattleInfoDialog.Set(type, SkillTypeText(record?.type ?? 0));
        for (int i = 0; i < effects.Length; i++)
            BattleInfoDialog.Set(effects[i], i < skill.effects.Count ? skill.effects[i].skillEffectRecord?.GetDescription(skill.level) ?? "" : "");
    }

    public void UpdatePanel(int cmdsklid, PlayerUnit plyrunit)
    {
        // The skills are read again at the levels the player has now; the turns already passed stay.
        if (User.This()?.unit?.Find(plyrunit.uuid) is { } user && plyrunit.unitRecord is { } record)
        {
            LoadPlayerUnit.SetCommandSkill(plyrunit, record.skill1_id, 0, user.skill1_level);
            LoadPlayerUnit.SetCommandSkill(plyrunit, record.skill2_id, 1, user.skill2_level);
            LoadPlayerUnit.SetCommandSkill(plyrunit, record.skill3_id, 2, user.skill3_level);
        }
        if (cancelButton != null)
            cancelButton.AnchoredPosition = new Vector2(0, cancelButton.AnchoredPosition.Y);
        fixedButton?.SetActive(false);
        if (cmdsklid < 0 || cmdsklid >= plyrunit.commandSkills.Length)
            return;
        Fill(plyrunit.commandSkills[cmdsklid], skillIconAtlas, skillCoolPast, skillCoolTime, skillDetailText, skillEffectTexts,
            skillIcon, skillLevelCount, skillNameText, skillTypeText);
    }

    public void OnCancelButton() => StartRoutine(Close());

    private IEnumerator Close()
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        try
        {
            if (animePanel != null && animePanel.HasClip(PANEL_OUT))
                yield return Applet.Tween.WaitForAnimation(animePanel, PANEL_OUT);
        }
        finally
        {
            PopupSystem.This().DestroyDialog(Owner);
            gate.EnableEvent();
        }
    }
}
