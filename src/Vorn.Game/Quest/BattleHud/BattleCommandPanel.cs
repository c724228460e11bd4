using Applet;
using System.Collections;
using System.Numerics;
using Battle;
using Vorn.Engine;

/// <summary>
/// The command panel of the battle HUD: the shot and spell-card choices, boost, purge, skill and back controls of
/// the unit choosing its command. It writes the choice into the battle root, which the command phase polls; it
/// never runs the battle itself.
/// </summary>
public sealed class BattleCommandPanel : HudSlidePanel
{
    public static readonly Vector2 c_shotpnl_bis = new(0, 42);
    public static readonly Vector2 c_shotpnl_bos = new(0, -540);
    public static readonly Vector2 OUT_POSITION = new(2880, 0);
    public const float SHOT_PANEL_MOVE_TIME = 0.2f;
    public const string SPELL_CARD_IN = "SpellCard_in";
    public const string SPELL_CARD_OUT = "SpellCard_out";
    public const string SPELL_CARD_MINI_IN = "SpellCard_s_in";
    public const string SPELL_CARD_MINI_OUT = "SpellCard_s_out";
    public const string SKILL_PANEL_IN = "SkillPanelIn";

    public Button? backButton;
    public Toggle? barrageToggle;
    public SceneObject?[] boostEffects = [];
    public SceneObject?[] boostIcons = [];
    public SceneObject?[] purgeEffects = [];
    public SceneObject?[] purgeIcons = [];
    public SceneObject? skillButtonEffect;
    /// <summary>The spell-card panel's player ("SpellCard_in", "SpellCard_out").</summary>
    public ClipPlayer? spellCardAnimation;
    /// <summary>The cut-in of each spell-card slot, by barrage − 3.</summary>
    public ClipPlayer?[] spellCardAnimations = new ClipPlayer?[BattleSpellCardPanel.SLOTS];
    /// <summary>The small spell-card row's player ("SpellCard_s_in", "SpellCard_s_out").</summary>
    public ClipPlayer? spellCardMinimation;
    public Label? spiritCount;
    public BattleBehaviour? battleBehavior;
    public BattlePlayerBarrier? barrierPanel;
    public BattleShotDetailPanel? shotDetailPanel;
    public BattleShotPanel? shotPanel;
    public BattleSkillPanel? skillPanel;
    public BattleSpellCardDetailPanel? spellCardDetailPanel;
    public BattleSpellCardMiniPanel? spellCardMiniPanel;
    public BattleSpellCardPanel? spellCardPanel;
    [NotCopied] private float m_spiritshown;
    [NotCopied] private string? m_spirittext;

    public override Vector2 outPosition => OUT_POSITION;

    private PlayerUnit? Unit => battleBehavior?.playerUnit;

    public ClipPlayer? GetSpellCardAnimation(int barrage)
    {
        int slot = barrage - EnumBarrage.SpellCard1;
        return slot >= 0 && slot < spellCardAnimations.Length ? spellCardAnimations[slot] : null;
    }

    // Barrage choice.

    public void OnBarrageButton(int barrage)
    {
        if (battleBehavior is { isCommandDetail: true })
            OnBarrageButtonHold(barrage);
        else
            SelectBarrage(barrage);
    }

    /// <summary>The hold opens the barrage's details, whose OK chooses it; nothing while a tutorial guide plays.</summary>
    public void OnBarrageButtonHold(int barrage)
    {
        if (TutorialGuide.IsPlaying || Unit is not { } unit)
            return;
        if (barrage is EnumBarrage.Shot1 or EnumBarrage.Shot2)
        {
            if (shotDetailPanel != null && shotPanel != null)
                shotDetailPanel.StartPanel(barrage, unit, shotPanel);
        }
        else if (barrage is >= EnumBarrage.SpellCard1 and <= EnumBarrage.Duskrune)
        {
            if (spellCardDetailPanel != null && spellCardPanel != null)
                spellCardDetailPanel.StartPanel(barrage, unit, spellCardPanel);
        }
    }

    public void SelectBarrage(int barrage)
    {
        if (battleBehavior == null || Unit is not { } unit)
            return;
        if (barrage is EnumBarrage.Shot1 or EnumBarrage.Shot2)
        {
            battleBehavior.barrageID = barrage;
            unit.PlayVoice(EnumVoice.Shot + UniformRandom.Presentation.Range(0, 3), 0);
            return;
        }
        if (barrage < EnumBarrage.SpellCard1 || barrage > EnumBarrage.Duskrune)
            return;
        // Input stays off until the command phase starts the next unit's command.
        PentopSystem.This().DisableEvent();
        unit.PlayVoice(EnumVoice.SpellCard, 0);
        StartRoutine(SelectSpellCard(barrage));
    }

    private IEnumerator SelectSpellCard(int barrage)
    {
        if (GetSpellCardAnimation(barrage) is { } cutIn)
            yield return cutIn.PlayAndWait(cutIn.DefaultClip?.Name ?? "");
        yield return PlayPanel(spellCardAnimation, SPELL_CARD_OUT, show: false);
        PlayMini(SPELL_CARD_MINI_IN);
        if (barrageToggle != null)
        {
            barrageToggle.SetIsOnWithoutNotify(false);
            barrageToggle.Owner.GetComponent<VornToggleSwap>()?.offGraphic?.Owner.SetActive(true);
        }
        if (battleBehavior != null)
            battleBehavior.barrageID = barrage;
        yield return MoveInShotPanel(null);
    }

    // The shot and spell-card panels.

    public void OnBarrageToggle()
    {
        if (barrageToggle == null)
            return;
        PentopSystem.This().DisableEvent();
        StartRoutine(barrageToggle.IsOn ? ShowSpellCard() : ShowShots());
    }

    private IEnumerator ShowSpellCard()
    {
        StartRoutine(MoveOutShotPanel());
        PlayMini(SPELL_CARD_MINI_OUT);
        yield return PlayPanel(spellCardAnimation, SPELL_CARD_IN, show: true);
        PentopSystem.This().EnableEvent();
        TutorialGuide.BattleMoveInSpellCard();
    }

    private IEnumerator ShowShots()
    {
        StartRoutine(PlayPanel(spellCardAnimation, SPELL_CARD_OUT, show: false));
        PlayMini(SPELL_CARD_MINI_IN);
        yield return MoveInShotPanel(null);
        PentopSystem.This().EnableEvent();
    }

    /// <summary>Plays a panel's clip with the panel shown, then hides it when asked; a missing clip ends at once.</summary>
    private static IEnumerator PlayPanel(ClipPlayer? player, string clip, bool show)
    {
        if (player == null)
            yield break;
        player.Owner.SetActive(true);
        if (player.HasClip(clip))
            yield return player.PlayAndWait(clip);
        player.Owner.SetActive(show);
    }

    private void PlayMini(string clip)
    {
        if (spellCardMinimation == null)
            return;
        spellCardMinimation.Owner.SetActive(clip == SPELL_CARD_MINI_IN);
        if (spellCardMinimation.HasClip(clip))
            spellCardMinimation.Play(clip);
    }

    public IEnumerator MoveInShotPanel(Action? action)
    {
        yield return SlideShotPanel(c_shotpnl_bos, c_shotpnl_bis);
        action?.Invoke();
    }

    public IEnumerator MoveOutShotPanel() => SlideShotPanel(c_shotpnl_bis, c_shotpnl_bos);

    private IEnumerator SlideShotPanel(Vector2 from, Vector2 to)
    {
        if (shotPanel == null)
            yield break;
        float elapsed = 0;
        while (elapsed < SHOT_PANEL_MOVE_TIME)
        {
            elapsed += battleBehavior?.gameTime ?? Time.DeltaTime;
            shotPanel.anchoredPosition = Vector2.Lerp(from, to, MathF.Min(elapsed / SHOT_PANEL_MOVE_TIME, 1f));
            yield return null;
        }
    }

    // Boost, skill and the displays of the commanded unit.

    /// <summary>Spends a spirit point on one more boost level, or gives every spent point back.</summary>
    public void OnBoostButton()
    {
        if (battleBehavior == null || Unit is not { } unit)
            return;
        int level = battleBehavior.boostLevel;
        if (unit.nowSP >= 1f && level < EnumBoost.Boost3)
        {
            unit.CalcNowSP(-1f);
            battleBehavior.boostLevel = level + 1;
        }
        else
        {
            unit.CalcNowSP(level);
            battleBehavior.boostLevel = EnumBoost.Boost0;
        }
    }

    public void OnSkillOpenButton()
    {
        if (skillPanel == null)
        {
            Log.Info("battle command: no skill panel on this HUD");
            return;
        }
        var gate = PentopSystem.This();
        gate.DisableEvent();
        skillPanel.Owner.SetActive(true);
        if (skillPanel.Owner.GetComponent<ClipPlayer>() is not { } clip || !clip.Play(SKILL_PANEL_IN, gate.EnableEvent))
            gate.EnableEvent();
    }

    /// <summary>
    /// Everything the panel shows of the unit taking its command: its barriers, its boost and purge marks and the
    /// element icons and expected damage of its barrages. The expected damage is worked out once, after the icons.
    /// </summary>
    public void ShowUnit(PlayerUnit unit)
    {
        barrierPanel?.OnUpdate(unit);
        UpdateBoost(unit, unit.boostLevel);
        ShowPurge(unit);
    }

    public void UpdateBoost(PlayerUnit unit, int boostLevel)
    {
        shotPanel?.ShowBoost(unit, boostLevel);
        spellCardPanel?.ShowBoost(unit, boostLevel);
        UpdateCombatPoint(unit);
        // An open detail panel copies the expected damage just worked out.
        shotDetailPanel?.UpdateBoost(boostLevel, unit.targetUnit);
        spellCardDetailPanel?.UpdateBoost(boostLevel, unit.targetUnit);
        Marks(boostIcons, boostEffects, boostLevel);
        if (spiritCount != null)
            spiritCount.Text = SpiritText(unit);
    }

    public void UpdatePurgePanel(PlayerUnit unit)
    {
        ShowPurge(unit);
        UpdateCombatPoint(unit);
    }

    private void ShowPurge(PlayerUnit unit)
    {
        Marks(purgeIcons, purgeEffects, unit.purgeCount);
        barrierPanel?.UpdateIcons(unit);
    }

    /// <summary>The expected damage of the shots, then of the spell cards: the last one worked out stays the unit's current barrage.</summary>
    private void UpdateCombatPoint(PlayerUnit unit)
    {
        shotPanel?.UpdateCombatPoint(unit);
        spellCardPanel?.UpdateCombatPoint(unit);
    }

    /// <summary>The spirit points' text, made again only when they changed.</summary>
    private string SpiritText(PlayerUnit unit)
    {
        if (m_spirittext == null || unit.nowSP != m_spiritshown)
        {
            m_spiritshown = unit.nowSP;
            m_spirittext = BattleBehaviour.SpiritFormat(unit);
        }
        return m_spirittext;
    }

    /// <summary>Icons up to the count, and the one effect of the count.</summary>
    private static void Marks(SceneObject?[] icons, SceneObject?[] effects, int count)
    {
        for (int i = 0; i < icons.Length; i++)
            icons[i]?.SetActive(i < count);
        BattleShotPanel.Effects(effects, count);
    }

    /// <summary>The skill button glows when a living unit has a ready command skill within its rank's count.</summary>
    public void UpdateSkillButtonEffect(List<Unit> units)
    {
        skillButtonEffect?.SetActive((BattleBehaviour.battleRecord?.id ?? 0) > EnumID.Normal021 + 3 && units.Exists(HasReadySkill));
    }

    private static bool HasReadySkill(Unit unit)
    {
        if (!unit.IsAlive || unit is not PlayerUnit player)
            return false;
        int count = MasterDB.This().UnitRankPromoteGrowth?.Find(player.unitRank)?.skill_count_max ?? 0;
        for (int i = 0; i < count && i < player.commandSkills.Length; i++)
            if (player.commandSkills[i].IsAvailable())
                return true;
        return false;
    }
}
