using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>
/// The battle HUD on the built battle scene with the fixture master data: a fixture unit is given its command
/// as the command phase gives it, and the controls are tapped where they are on screen.
/// </summary>
[Collection("Engine")]
public sealed class BattleHudTests : BattleHudFixture
{
    [Fact]
    public void Each_command_control_acts_on_a_tap_and_writes_only_the_battle_root()
    {
        var (battle, unit, enemy) = InCommand(u =>
        {
            u.buddyUnit = new PlayerUnit { maxHP = 10, nowHP = 10 };
            u.changeCount = 0;
        });

        Host.Tap(Control("CommandPanel/ShotPanel/ShotB"));
        Assert.Equal(EnumBarrage.Shot2, battle.barrageID);

        battle.barrageID = EnumBarrage.None;
        Host.Tap(Control("CommandPanel/SidePanel/BoostButton"));
        Assert.Equal(1, battle.boostLevel);
        Assert.Equal(1f, unit.nowSP);

        Host.Tap(Control("CommandPanel/SidePanel/PurgeButton"));
        Assert.Equal((1, 2), (unit.purgeCount, unit.barrierCount));

        Host.Tap(Control("CommandPanel/BackButton"));
        Assert.True(battle.isBack);
        var change = Control("PlayerPanel/PlayerFace0/ChangeButton");
        Assert.True(change.ActiveInHierarchy, "no change button");
        Assert.True(change.GetComponent<Button>()!.IsInteractable(), "change button not interactable");
        Host.Tap(change);
        Assert.True(battle.isChange, string.Join(",", Host.VisibleTexts()));
        // The skill panel covers the HUD while it is open; input is back once it has faded in.
        Host.Tap(Control("CommandPanel/SkillButton"));
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2));
        Assert.True(battle.commandPanel!.skillPanel!.Owner.ActiveSelf);
        Host.Tap(Host.Get("BattleObject/HudCanvas/SkillPanel/BackPanel/Frame/CloseButton"));
        Assert.True(Host.RunUntil(() => !battle.commandPanel.skillPanel.Owner.ActiveSelf, 2));

        // The toggle swaps the shot panel out for the spell cards, and input comes back when they are in.
        Host.Tap(Control("CommandPanel/SidePanel/BarrageToggle"));
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2));
        Host.RunSeconds(0.3f);
        Assert.True(Control("CommandPanel/SpellCardPanel").ActiveSelf);
        Assert.Equal(BattleCommandPanel.c_shotpnl_bos, battle.shotPanel!.anchoredPosition);
        Assert.False(Control("CommandPanel/SpellCardMiniPanel").ActiveSelf);

        // A spell card ends with its barrage written, the shot panel back and the toggle off without a second swap.
        Host.Tap(Control("CommandPanel/SpellCardPanel/Slot1/SpellCardButton"));
        Assert.False(EventSystem.Enabled);
        Assert.True(Host.RunUntil(() => battle.barrageID == EnumBarrage.SpellCard2, 2));
        Host.RunSeconds(0.3f);
        Assert.Equal(BattleCommandPanel.c_shotpnl_bis, battle.shotPanel.anchoredPosition);
        Assert.False(battle.commandPanel!.barrageToggle!.IsOn);
        Assert.False(Control("CommandPanel/SpellCardPanel").ActiveSelf);
        Assert.True(Control("CommandPanel/SpellCardMiniPanel").ActiveSelf);

        // A tap on the other enemy makes it the target shown in the enemy panel.
        PentopSystem.This().EnableEvent();
        var second = battle.battleBank.DequeEnemyUnit();
        second.name = "大妖精";
        (second.maxHP, second.nowHP, second.positionIndex) = (100, 100, 1);
        battle.OnEnemyUnitButton(1);
        Assert.Same(second, battle.targetUnit);
        Assert.Equal("大妖精", battle.enemyPanel!.enemyFace!.nameText!.Text);
        Assert.NotSame(enemy, battle.targetUnit);
    }

    [Theory]
    [InlineData(0.5f, 0, 0, 0.5f)]
    [InlineData(2f, 0, 1, 1f)]
    [InlineData(1f, 2, 3, 0f)]
    [InlineData(2f, 3, 0, 5f)]
    [InlineData(0.9f, 2, 0, 2.9f)]
    public void The_boost_spends_a_whole_spirit_point_per_level_or_gives_them_all_back(float sp, int level, int expectLevel, float expectSp)
    {
        var (battle, unit, _) = InCommand();
        unit.nowSP = sp;
        battle.boostLevel = level;
        Host.Tap(Control("CommandPanel/SidePanel/BoostButton"));
        Assert.Equal(expectLevel, battle.boostLevel);
        Assert.Equal(expectSp, unit.nowSP, 5);
    }

    [Theory]
    [InlineData(2, 0, 1, 1)]
    [InlineData(1, 1, 2, 0)]
    [InlineData(4, 3, 5, 0)]
    [InlineData(1, 0, 1, 0)]
    public void The_purge_sets_barriers_aside_until_one_would_be_left_then_restores_them(int barriers, int purges, int expectBarriers, int expectPurges)
    {
        var (battle, unit, _) = InCommand();
        unit.barrierCount = barriers;
        unit.purgeCount = purges;
        Host.Tap(Control("CommandPanel/SidePanel/PurgeButton"));
        Assert.Equal((expectBarriers, expectPurges), (unit.barrierCount, unit.purgeCount));
        var marks = battle.commandPanel!.purgeIcons.Select(p => p!.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < expectPurges), marks);
    }

    [Fact]
    public void Two_purges_from_two_barriers_go_one_down_and_back_with_the_shield_swapped()
    {
        var (battle, unit, _) = InCommand(u => u.barrierCount = 2);
        var purge = Control("CommandPanel/SidePanel/PurgeButton");
        Host.Tap(purge);
        Assert.Equal((1, 1), (unit.barrierCount, unit.purgeCount));
        Assert.Equal(EnumPath.ShieldGreen, unit.barrierEffect?.path);
        Host.Tap(purge);
        Assert.Equal((2, 0), (unit.barrierCount, unit.purgeCount));
        Assert.Null(unit.barrierEffect);
        var marker = battle.commandPanel!.barrierPanel!.barrierNode!;
        Assert.Equal(battle.commandPanel.barrierPanel.barrierNodes[1]!.AnchoredPosition, marker.AnchoredPosition);
    }

    [Fact]
    public void After_the_final_spell_card_every_card_is_grey_and_hides_its_combat_point()
    {
        var (battle, unit, _) = InCommand(u => u.useBarrages[EnumBarrage.Duskrune] = true);
        var spellCards = battle.commandPanel!.spellCardPanel!;
        Assert.All(spellCards.spacaButtons, b => Assert.False(b!.Interactable));
        Assert.All(spellCards.spellCardCPs.Where(n => n!.Owner.Parent!.Parent!.ActiveSelf), n => Assert.False(n!.Owner.ActiveSelf));
        Assert.All(battle.commandPanel.spellCardMiniPanel!.spellCardImages.Where(i => i!.Owner.ActiveInHierarchy), i => Assert.NotEqual(Color.White, i!.Color));
        Host.Tap(Control("CommandPanel/SidePanel/BarrageToggle"));
        Host.RunUntil(() => EventSystem.Enabled, 2);
        Host.Tap(Control("CommandPanel/SpellCardPanel/Slot0/SpellCardButton"));
        Host.RunFrames(5);
        Assert.Equal(EnumBarrage.None, battle.barrageID);
    }

    [Fact]
    public void A_unit_whose_data_lacks_a_shot_or_spell_card_shows_that_choice_grey_and_the_rest_work()
    {
        var record = MasterDB.This().Unit!.Find(101)!;
        var (battle, _, _) = InCommand(u => u.unitRecord = new UnitRecord { id = 999, shot1_id = record.shot1_id, shot2_id = 0, spellcard1_id = 0, spellcard2_id = record.spellcard2_id });
        var shots = battle.shotPanel!;
        Assert.True(shots.shotAButton!.Interactable);
        Assert.False(shots.shotBButton!.Interactable);
        Assert.False(shots.shotBCP!.Owner.ActiveSelf);
        var spellCards = battle.commandPanel!.spellCardPanel!;
        Assert.False(spellCards.spacaButtons[0]!.Interactable);
        Assert.True(spellCards.spacaButtons[1]!.Interactable);
        Host.Tap(Control("CommandPanel/ShotPanel/ShotB"));
        Assert.Equal(EnumBarrage.None, battle.barrageID);
        Host.Tap(Control("CommandPanel/ShotPanel/ShotA"));
        Assert.Equal(EnumBarrage.Shot1, battle.barrageID);
    }

    [Fact]
    public void Combat_points_count_the_magazines_of_the_boost_level_in_single_precision_and_cap_the_display()
    {
        var (battle, unit, enemy) = InCommand();
        // Bullet 1: power 100, hit 80 %, critical 5 %, yin, no element; 3 bullets at 100 %: 0.8 × 300 × 1.05 × 1000 ÷ 500,
        // which is 504 exactly but 503.99… in single precision, truncated.
        unit.barragePowerRate = 1f;
        Assert.Equal(503, BattleShotPanel.CalcBulletPower(unit, enemy, 1, 100, 3));
        Assert.Equal(0, BattleShotPanel.CalcBulletPower(unit, enemy, 12345, 100, 3));
        var shot = MasterDB.This().Shot!.Find(unit.unitRecord!.shot1_id)!;
        var mags = BarrageMagazine.Of(shot);
        int Expected(int boost) => mags.Where((m, k) => k == 0 || m.boostCount <= boost)
            .Sum(m => BattleShotPanel.CalcBulletPower(unit, enemy, m.bulletId, m.powerRate, m.bulletCount));
        unit.CalcShotPowerRate(shot);
        Assert.Equal(Expected(0), BattleShotPanel.CalcCombatPoint(unit, enemy, shot, 0));
        Assert.True(BattleShotPanel.CalcCombatPoint(unit, enemy, shot, 3) > BattleShotPanel.CalcCombatPoint(unit, enemy, shot, 0));

        // Boost level 0 shows the icons of the magazines it fires only.
        var icons = battle.shotPanel!.shotAElemtns.Select(i => i!.Owner.ActiveSelf).ToArray();
        Assert.Equal(mags.Select((m, k) => (k == 0 || m.boostCount == 0) && MasterDB.This().Bullet!.Find(m.bulletId) != null), icons);

        enemy.yinDefense = enemy.yangDefense = 1;
        battle.shotPanel.UpdateCombatPoint(unit);
        Assert.Equal(BattleShotPanel.CP_MAX, battle.shotPanel.shotACP!.Number);
    }

    /// <summary>
    /// The next unit's panels load while the HUD slides in and its command starts when input comes back. The
    /// spell-card numbers shown once the panel is open are the new unit's either way: worked out at once when the
    /// panel is open during the slide, at the command's start when it is hidden.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spell_card_panel_shows_the_next_units_expected_damage_by_the_time_it_can_be_read(bool open)
    {
        var (battle, first, enemy) = InCommand();
        var spellCards = battle.commandPanel!.spellCardPanel!;
        if (open)
        {
            Host.Tap(Control("CommandPanel/SidePanel/BarrageToggle"));
            Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2));
        }
        Assert.Equal(open, spellCards.Owner.ActiveInHierarchy);
        var second = new PlayerUnit
        {
            name = "緋月",
            unitRecord = MasterDB.This().Unit!.Find(102),
            positionIndex = 1,
            targetUnit = enemy,
            maxHP = 8000, nowHP = 8000, yinAttack = 3100, yangAttack = 2900, limitBreak = 3, nowSP = 1f,
        };
        battle.battleBank.playerUnitList.Add(second);
        int[] Expected(PlayerUnit unit)
        {
            var kept = (unit.spellcardRecord, unit.barragePowerRate);
            var cp = spellCards.m_spcrecs.Select(r =>
            {
                unit.CalcSpellCardPowerRate(r);
                return r == null ? -1 : Math.Min(BattleSpellCardPanel.CalcCombatPoint(unit, enemy, r, unit.boostLevel), BattleShotPanel.CP_MAX);
            }).ToArray();
            (unit.spellcardRecord, unit.barragePowerRate) = kept;
            return cp;
        }
        int[] Shown() => spellCards.spellCardCPs.Select((n, i) => spellCards.m_spcrecs[i] == null ? -1 : n!.Number).ToArray();
        var before = Shown();

        PentopSystem.This().DisableEvent();
        CommandPhase.UpdateCommandPanel(battle, second);
        Assert.NotEqual(before, Expected(second));
        if (open)
            Assert.Equal(Expected(second), Shown());
        Host.RunFrame();
        PentopSystem.This().EnableEvent();
        battle.playerUnit = second;
        Assert.Equal(Expected(second), Shown());
        // The last card worked out stays the unit's spell card, as it did before the command started.
        Assert.Same(spellCards.m_spcrecs.Last(r => r != null), second.spellcardRecord);
    }

    [Fact]
    public void A_records_magazines_are_made_once_for_every_slot_and_a_reloaded_record_of_the_same_id_gets_its_own()
    {
        var shot = new ShotRecord { id = 7, magazine0_bullet_id = 1, magazine0_bullet_value = 3, magazine1_boost_count = 2, magazine1_bullet_id = 4 };
        var card = new SpellcardRecord { id = 7, magazine0_bullet_id = 5, magazine0_bullet_value = 1 };
        MagazineCache a = default, b = default;
        var made = a.Of(shot);
        Assert.Equal(BarrageMagazine.Of(shot), made);
        // Another slot, and the same slot after other records, get the very same magazines back.
        Assert.Same(made, b.Of(shot));
        Assert.Equal(5, a.Of(card)[0].bulletId);
        Assert.Same(made, a.Of(shot));
        Assert.Empty(a.Of((ShotRecord?)null));

        var reloaded = new ShotRecord { id = 7, magazine0_bullet_id = 2, magazine0_bullet_value = 3 };
        Assert.Equal(2, a.Of(reloaded)[0].bulletId);
        Assert.Equal(0, a.Of(reloaded)[1].boostCount);
        Assert.Same(made, b.Of(shot));
    }

    [Fact]
    public void The_element_icons_end_each_boost_and_target_change_as_its_own_update_shows_them_and_replay_their_marks()
    {
        var (battle, unit, enemy) = InCommand();
        var shots = battle.shotPanel!;
        var spellCards = battle.commandPanel!.spellCardPanel!;
        var rows = new[] { (BarrageMagazine.Of(shots.m_shot1rec), shots.shotAElemtns), (BarrageMagazine.Of(shots.m_shot2rec), shots.shotBElemtns) }
            .Concat(spellCards.m_spcrecs.Select((r, i) => (BarrageMagazine.Of(r), spellCards.spellCardIcons[i])))
            .ToList();
        // The marks get their clips, so that a replay shows as a clip started again from its beginning.
        foreach (var (_, icons) in rows)
            foreach (var icon in icons)
            {
                var player = icon!.Owner.GetChild(0).GetComponent<ClipPlayer>()!;
                foreach (var name in new[] { BattleBulletElement.WEAK_MARK_CLIP, BattleBulletElement.STRONG_MARK_CLIP })
                    player.AddClip(new AnimationClip(name, loop: true).Add("", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(1, 1)));
            }
        ResistRecord All(int resist) => new()
        {
            element1_resistance = resist, element2_resistance = resist, element3_resistance = resist, element4_resistance = resist,
            element5_resistance = resist, element6_resistance = resist, element7_resistance = resist, element8_resistance = resist,
        };
        var steps = new (int Level, int Resist)[]
        {
            (3, ResistMaster.ELEMENT_RESISTANCE_WEAK), (3, ResistMaster.ELEMENT_RESISTANCE_WEAK), (1, ResistMaster.ELEMENT_RESISTANCE_STRING),
            (0, ResistMaster.ELEMENT_RESISTANCE_USUALLY), (2, ResistMaster.ELEMENT_RESISTANCE_STRING), (0, ResistMaster.ELEMENT_RESISTANCE_WEAK),
        };
        foreach (var (level, resist) in steps)
        {
            // a frame between two updates, so that a mark left playing has moved on from its start
            Host.RunFrames(2);
            enemy.resistRecord = All(resist);
            unit.boostLevel = level;
            battle.commandPanel.UpdateBoost(unit, level);
            var clip = resist switch
            {
                ResistMaster.ELEMENT_RESISTANCE_WEAK => BattleBulletElement.WEAK_MARK_CLIP,
                ResistMaster.ELEMENT_RESISTANCE_STRING => BattleBulletElement.STRONG_MARK_CLIP,
                _ => null,
            };
            foreach (var (magazines, icons) in rows)
                for (int k = 0; k < icons.Length; k++)
                {
                    var bullet = k < magazines.Length && magazines[k].boostCount <= level ? MasterDB.This().Bullet!.Find(magazines[k].bulletId) : null;
                    var where = $"level {level}, resist {resist}, {icons[k]!.Owner.Path}";
                    Assert.True((bullet != null) == icons[k]!.Owner.ActiveSelf, where);
                    if (bullet == null || BattleBulletElement.IconName(bullet.element, bullet.type) == null)
                        continue;
                    var markClip = bullet.element == EnumBulletElement.Nil ? null : clip;
                    var mark = icons[k]!.Owner.GetChild(0);
                    Assert.True((markClip != null) == mark.ActiveSelf, where + " mark");
                    var player = mark.GetComponent<ClipPlayer>()!;
                    if (markClip != null)
                        Assert.True(player.IsPlayingClip(markClip) && player.Time == 0, $"{where}: {player.CurrentClip?.Name} at {player.Time}");
                }
            foreach (var glows in new[] { shots.shotAEffects, shots.shotBEffects }.Concat(spellCards.spellCardEffects))
                Assert.Equal(Enumerable.Range(1, glows.Length).Select(i => i == level), glows.Select(g => g!.ActiveSelf));
        }
    }

    /// <summary>
    /// A unit whose barrages fire bullets of no element, shown first: those icons keep the sprite the HUD was built
    /// with, which must be the neutral bullet, not none (drawn as a plain white square).
    /// </summary>
    [Fact]
    public void A_bullet_of_no_element_shown_first_shows_the_neutral_bullet_icon()
    {
        var (battle, _, _) = InCommand(u =>
        {
            u.unitRecord = MasterDB.This().Unit!.Find(105);
            u.boostLevel = 3;
        });
        battle.commandPanel!.UpdateBoost(battle.playerUnit!, 3);
        var shots = battle.shotPanel!;
        var spellCards = battle.commandPanel.spellCardPanel!;
        var rows = new[] { (BarrageMagazine.Of(shots.m_shot1rec), shots.shotAElemtns), (BarrageMagazine.Of(shots.m_shot2rec), shots.shotBElemtns) }
            .Concat(spellCards.m_spcrecs.Select((r, i) => (BarrageMagazine.Of(r), spellCards.spellCardIcons[i])));
        int plain = 0;
        foreach (var (magazines, icons) in rows)
            for (int k = 0; k < magazines.Length; k++)
            {
                if (!icons[k]!.Owner.ActiveSelf || MasterDB.This().Bullet!.Find(magazines[k].bulletId) is not { element: EnumBulletElement.None })
                    continue;
                plain++;
                Assert.Equal(BattleBulletPanel.NONE_ICON, icons[k]!.Sprite?.Name);
            }
        Assert.True(plain > 0, "the unit shows no bullet of no element");
    }

    /// <summary>
    /// Commands in a row, with the changes a battle makes between and during them. After each one the HUD, which has
    /// shown every command before, must show what a copy of the HUD as it was built shows after the same command
    /// alone: whatever a panel keeps from one update to the next moves with the unit, its points and its target. The
    /// HUD takes each command in one step, as a turn's later units do, and the copy as the turn's first unit does,
    /// so that what the one step leaves out is shown all the same.
    /// </summary>
    [Fact]
    public void After_each_command_the_panels_show_what_a_fresh_hud_shows_for_the_same_state()
    {
        // Barrages whose bullets all have an element icon: a bullet of any other element leaves its icon as the
        // last unit shown left it, which a fresh HUD cannot know.
        UnitRecord Armed(int id, int[] shots, int[] cards)
        {
            var record = RecordJson.FromJson<UnitRecord>(RecordJson.ToJson(MasterDB.This().Unit!.Find(id)!));
            (record.shot1_id, record.shot2_id) = (shots[0], shots[1]);
            (record.spellcard1_id, record.spellcard2_id, record.spellcard3_id, record.spellcard4_id, record.spellcard5_id) = (cards[0], cards[1], cards[2], cards[3], cards[4]);
            return record;
        }
        // The HUD as built, before its first command, kept aside: a copy of it is the fresh HUD of each step.
        SceneObject? built = null;
        var (battle, first, enemy) = InCommand(u =>
        {
            u.unitRecord = Armed(101, [1001, 1002], [1001, 1002, 1003, 1015, 1055]);
            var hud = SceneObject.FindAllOfType<BattleBehaviour>().Single().uiPanel!.Owner;
            built = SceneObject.Instantiate(hud, hud.Parent!);
            built.SetActive(false);
        });
        var bank = battle.battleBank;
        var second = new PlayerUnit
        {
            name = "緋月",
            unitRecord = Armed(102, [1011, 1042], [1021, 1022, 1041, 1042, 1043]),
            positionIndex = 1,
            targetUnit = enemy,
            maxHP = 8000, nowHP = 8000, yinAttack = 1200, yangAttack = 900,
            barrierMax = 3, barrierCount = 3, limitBreak = 3, nowSP = 1f,
        };
        bank.playerUnitList.Add(second);
        var phase = new CommandPhase();
        var ui = battle.uiPanel!.Owner;

        var steps = new (string What, Action? Before, PlayerUnit Unit, Action<PlayerUnit>? During)[]
        {
            ("the first unit", null, first, null),
            ("the second unit, other barrages and pictures", null, second, null),
            ("the first unit with its yang attack ranked up", () => first.yangAttackPair.Set(3, 2), first, null),
            ("the second unit hit", () => second.nowHP -= 1234, second, null),
            ("the first unit boosting twice", () => first.nowSP = 3f, first, u => Boost(battle, u, 2)),
            ("the second unit purging", null, second, u => battle.commandPanel!.barrierPanel!.OnBarrierButton()),
            ("the first unit boosted before its command", () => first.boostLevel = 1, first, null),
            ("the first unit against a new wave's enemy", () =>
            {
                var next = bank.DequeEnemyUnit();
                next.name = "大妖精";
                (next.maxHP, next.nowHP, next.yinDefense, next.yangDefense, next.positionIndex) = (5000, 4200, 300, 800, 1);
                next.barrierMax = next.barrierCount = 2;
                next.resistRecord = MasterDB.This().Resist!.Find(2);
                first.targetUnit = second.targetUnit = next;
            }, first, null),
            ("the second unit turning to the first wave's enemy", null, second, u =>
            {
                // The tap on its button, then the command phase's next look at the HUD.
                battle.SwapEnemyUI(enemy);
                CommandPhase.ChangeTarget(battle, u);
            }),
            ("the second unit after its first spell card", () => second.useBarrages[EnumBarrage.SpellCard1] = true, second, null),
            ("the second unit's barriers back", () => (second.purgeCount, second.barrierCount) = (0, 3), second, null),
        };
        foreach (var (what, before, unit, during) in steps)
        {
            before?.Invoke();
            CommandHud(battle, phase, unit, oneStep: true);
            during?.Invoke(unit);
            var copy = SceneObject.Instantiate(built!, ui.Parent!);
            // Its components start as the built HUD's did before its first command. The faces are built shown and
            // hide themselves on creation, which a hidden copy only gets when it is first shown.
            copy.SetActive(true);
            foreach (var face in copy.GetComponentsInChildren<BattlePlayerFace>(includeInactive: true))
                face.Owner.SetActive(true);
            Host.RunFrame();
            WithHud(battle, copy, () => CommandHud(battle, phase, unit, oneStep: false));
            Host.RunFrame();
            var (expected, shown) = (Shown(copy), Shown(ui));
            Assert.True(expected.SequenceEqual(shown),
                $"after {what}, shown:\n{string.Join("\n", shown.Except(expected).Take(8))}\nfresh:\n{string.Join("\n", expected.Except(shown).Take(8))}");
            SceneObject.Destroy(copy);
        }
    }

    /// <summary>
    /// What the command phase does for a unit's command on full auto: the turn's setup, its faces and target, its
    /// panels. The turn's first unit has its panels loaded while the HUD slides in, and its command starts frames
    /// later; each unit after it has both in one step, in which the panels leave out what the command's start shows.
    /// </summary>
    private void CommandHud(BattleBehaviour battle, CommandPhase phase, PlayerUnit unit, bool oneStep)
    {
        phase.m_plyrunits = CommandPhase.SortPlayerUnits(battle.battleBank.playerUnitList);
        phase.m_cmdidx = phase.m_plyrunits.IndexOf(unit);
        phase.SetupUI(battle);
        phase.SwapPlayerUI(battle, unit, combatPoints: !oneStep);
        if (unit.targetUnit != null)
            battle.SwapEnemyUI(unit.targetUnit);
        if (!oneStep)
            Host.RunFrame();
        battle.boostLevel = unit.boostLevel;
        battle.playerUnit = unit;
    }

    /// <summary>A boost chosen during the command, as the boost button and the command phase make it.</summary>
    private static void Boost(BattleBehaviour battle, PlayerUnit unit, int level)
    {
        unit.CalcNowSP(-level);
        unit.boostLevel = battle.boostLevel = level;
        battle.commandPanel!.UpdateBoost(unit, level);
    }

    /// <summary>Runs the step with the battle's panels those of another copy of the HUD.</summary>
    private static void WithHud(BattleBehaviour battle, SceneObject hud, Action step)
    {
        var kept = (battle.uiPanel, battle.enemyPanel, battle.playerPanel, battle.commandPanel, battle.shotPanel);
        battle.uiPanel = hud.Transform;
        battle.enemyPanel = hud.GetComponentInChildren<BattleEnemyPanel>(true);
        battle.playerPanel = hud.GetComponentInChildren<BattlePlayerPanel>(true);
        battle.commandPanel = hud.GetComponentInChildren<BattleCommandPanel>(true);
        battle.shotPanel = battle.commandPanel!.shotPanel;
        try
        {
            step();
        }
        finally
        {
            (battle.uiPanel, battle.enemyPanel, battle.playerPanel, battle.commandPanel, battle.shotPanel) = kept;
        }
    }

    /// <summary>
    /// What every node of the HUD shows (its place aside, which the slides move): on or off, size, art, tint, text,
    /// state. What is under a hidden node shows nothing and is left out.
    /// </summary>
    private static List<string> Shown(SceneObject root)
    {
        var lines = new List<string>();
        void Walk(SceneObject node, string path)
        {
            if (!node.ActiveSelf)
            {
                lines.Add(path + ": off");
                return;
            }
            // A mark pulses by its looping clip, at the phase of the command that showed it: its clip tells what it shows.
            var line = node.Name is "Mark" ? path + ":" : $"{path}: {node.Transform.LocalScale}";
            foreach (var c in node.Components)
                line += c switch
                {
                    // A button's tint reaches only what is shown at that moment, so a boost glow or a mark keeps
                    // the tint of the last command that found it shown: the commands before decide it, not a
                    // value a panel keeps.
                    UIImage i when node.Name is "Mark" || node.Name.StartsWith("BoostEffect", StringComparison.Ordinal) => $" image {i.Sprite?.Name}",
                    UIImage i => $" image {i.Sprite?.Name} {i.Color}",
                    Label l => $" label \"{l.Text}\" {l.Color}",
                    Button b => $" button {b.Interactable}",
                    Toggle t => $" toggle {t.IsOn} {t.Interactable}",
                    // A clip that has ended shows only in the pose it left; one that plays shows by its name.
                    ClipPlayer p => p.IsPlaying ? $" clip {p.CurrentClip?.Name}" : "",
                    SpriteNumber n => $" number {n.Number}",
                    _ => "",
                };
            lines.Add(line);
            for (int i = 0; i < node.ChildCount; i++)
                Walk(node.GetChild(i), path + "/" + node.GetChild(i).Name);
        }
        Walk(root, "");
        return lines;
    }

    [Fact]
    public void The_player_face_prints_life_in_its_general_form_and_greys_the_swap_when_the_partner_has_fallen()
    {
        var (battle, unit, _) = InCommand(u =>
        {
            u.buddyUnit = new PlayerUnit { nowHP = 0 };
            u.maxHP = 12345678;
            u.nowHP = 12345678;
        });
        var face = battle.playerPanel!.playerFaces[0];
        Assert.Equal("1.234568E+07", face.lifeText!.Text);
        Assert.Equal("9000", BattlePlayerFace.LifeFormat(9000));
        Assert.True(face.changeButton!.Owner.ActiveSelf);
        Assert.False(face.changeButton.Interactable);
        Assert.False(face.changeCount!.Owner.ActiveInHierarchy);
        face.ClearFocus(unit);
        Assert.Equal(BattlePlayerFace.c_unfocus_scale, face.Owner.Transform.LocalScale);
        Assert.False(face.changeButton.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true, true, false, null)]
    [InlineData(3, true, false, true, "3")]
    [InlineData(1, true, false, true, "1")]
    [InlineData(0, false, false, false, null)]
    [InlineData(2, false, false, false, null)]
    public void The_swap_badge_shows_the_turns_left_only_while_a_living_partner_waits(int wait, bool partnerAlive, bool interactable, bool badgeShown, string? count)
    {
        var (battle, _, _) = InCommand(u =>
        {
            u.buddyUnit = new PlayerUnit { maxHP = 10, nowHP = partnerAlive ? 10 : 0 };
            u.changeCount = wait;
        });
        var face = battle.playerPanel!.playerFaces[0];
        Assert.Equal((interactable, badgeShown), (face.changeButton!.Interactable, face.changeCount!.Owner.ActiveInHierarchy));
        if (count != null) Assert.Equal(count, face.changeCount.Text);
    }

    /// <summary>What the player reads during a command, under the HUD canvas.</summary>
    private static readonly string[] READ_PANELS =
    [
        "UIPanel/PlayerPanel/PlayerFace0", "UIPanel/PlayerPanel/PlayerFace1", "UIPanel/PlayerPanel/PlayerFace2",
        "UIPanel/EffectPlatePanel/PlayerPlate0", "UIPanel/EffectPlatePanel/PlayerPlate1", "UIPanel/EffectPlatePanel/PlayerPlate2",
        "UIPanel/EnemyPanel/Frame", "UIPanel/TotalHolder", "UIPanel/CommandPanel/ShotPanel", "UIPanel/CommandPanel/SidePanel",
        "UIPanel/CommandPanel/SpellCardMiniPanel", "UIPanel/CommandPanel/SkillButton", "UIPanel/CommandPanel/BackButton",
        "MenuButton", "SystemPanel",
    ];

    private Rect HudRect(string path) => Host.Get("BattleObject/HudCanvas/" + path).RectTransform!.WorldRect;

    /// <summary>A team of three in command, the faces in their rows with the given unit at the top, and the system panel shown.</summary>
    private void FacesInRows(int commanded)
    {
        var (battle, first, _) = InCommand();
        var team = new List<Unit> { first };
        foreach (var (name, slot) in new[] { ("緋月", 1), ("翠葉", 2) })
        {
            var unit = new PlayerUnit { name = name, positionIndex = slot, maxHP = 8000, nowHP = 8000 };
            battle.battleBank.playerUnitList.Add(unit);
            team.Add(unit);
        }
        foreach (var face in battle.playerPanel!.playerFaces)
            face.Owner.SetActive(true);
        // The faces in their command rows, the commanded one at the top at full size, as the command phase puts them.
        new CommandPhase { m_plyrunits = team, m_cmdidx = commanded }.SwapPlayerUI(battle, team[commanded]);
        BattleBehaviour.battleRecord = new BattleRecord { id = BattleBehaviour.LAST_TUTORIAL_BATTLE + 1 };
        battle.ShowSystemPanel(true);
        Host.RunFrame();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_menu_button_and_the_system_panel_cover_none_of_the_panels_the_player_reads(int commanded)
    {
        FacesInRows(commanded);
        foreach (var control in new[] { "MenuButton", "SystemPanel" })
        {
            foreach (var panel in READ_PANELS.Where(p => p != control))
                Assert.False(HudRect(control).Overlaps(HudRect(panel)), $"{control} {HudRect(control)} covers {panel} {HudRect(panel)}");
        }
    }

    [Fact]
    public void The_music_caption_covers_none_of_the_panels_the_player_reads_while_it_shows()
    {
        FacesInRows(0);
        var scenes = SceneSystem.This();
        scenes.ShowBGMPanel("戰鬥曲1", "作曲者B");
        Host.RunSeconds(1f);
        var caption = scenes.bgmPanel!;
        Assert.True(scenes.IsBGMPanelShowing && caption.Owner.ActiveInHierarchy && caption.AnchoredPosition == System.Numerics.Vector2.Zero);
        foreach (var panel in READ_PANELS)
            Assert.False(caption.WorldRect.Overlaps(HudRect(panel)), $"the music caption {caption.WorldRect} covers {panel} {HudRect(panel)}");
    }

    [Fact]
    public void The_enemy_panel_shows_only_uncommon_resistances_and_its_gauge_up_to_the_limit()
    {
        var (battle, _, enemy) = InCommand();
        var panel = battle.enemyPanel!;
        Assert.All(panel.resistPanels, r => Assert.False(r!.ActiveSelf));
        panel.UpdateResistPanel(new ResistRecord { element1_resistance = 0, element2_resistance = 2, element3_resistance = 1, element4_resistance = 1,
            element5_resistance = 1, element6_resistance = 1, element7_resistance = 1, element8_resistance = 1 });
        Assert.Equal([true, true, false], panel.resistPanels.Take(3).Select(r => r!.ActiveSelf));
        Assert.True(panel.resistPanels[0]!.Find("UpImage")!.ActiveSelf);
        Assert.False(panel.resistPanels[0]!.Find("DownImage")!.ActiveSelf);
        Assert.True(panel.resistPanels[1]!.Find("DownImage")!.ActiveSelf);

        foreach (var (limit, count, shown, on) in new[] { (0, 0, 0, 0), (4, 2, 4, 2), (6, 6, 6, 6) })
        {
            enemy.enemyRecord = new EnemyRecord { special_action_gauge_limit = limit };
            enemy.specialActionCount = count;
            panel.SetSpecialAction(enemy);
            Assert.Equal(shown, panel.specialActionToggles.Count(t => t!.Owner.ActiveSelf));
            Assert.Equal(on, panel.specialActionToggles.Count(t => t!.Owner.ActiveSelf && t.IsOn));
        }
    }

    [Fact]
    public void Thirteen_icons_page_six_six_and_one_every_two_seconds_of_engine_time()
    {
        var (battle, unit, _) = InCommand();
        foreach (var pair in new[] { unit.critAttackPair, unit.critDefensePair, unit.critEvadePair, unit.critHitPair, unit.evadePair, unit.hatePair,
                     unit.hitPair, unit.speedPair, unit.yangAttackPair, unit.yangDefensePair, unit.yinAttackPair, unit.yinDefensePair })
            pair.Set(1, 2);
        unit.speedPair.Set(0, 2);
        unit.AddBulletShapeReduce(1, 3, 10, 2);
        var strip = battle.playerPanel!.playerFaces[0].enchantPanel!;
        strip.StartEnchantIcon(unit);
        Assert.Equal(13, strip.icons.Count);
        Assert.Contains(strip.icons, s => s.Name == "condition_icon_speed_down");
        Assert.Equal("condition_icon_resist_bullet", strip.icons[^1].Name);
        // Sampled between page turns: the first page shows one frame after the start, each stays 2 s.
        Host.RunSeconds(1f);
        int Shown() => strip.iconImages.Count(i => i!.Owner.ActiveSelf);
        var pages = new List<int> { Shown() };
        for (int i = 0; i < 3; i++)
        {
            Host.RunSeconds(2f);
            pages.Add(Shown());
        }
        Assert.Equal([6, 6, 1, 6], pages);
        Assert.Equal("condition_icon_cri_atk_up", strip.iconImages[0]!.Sprite!.Name);
        strip.StopEnchantIcon();
        Assert.Equal(0, Shown());
        Assert.False(strip.IsRunning);
        // Restarted for a unit without icons, a paging strip shows none and has nothing running.
        strip.StartEnchantIcon(unit);
        Host.RunSeconds(1f);
        strip.StartEnchantIcon(new PlayerUnit());
        Host.RunSeconds(3f);
        Assert.Equal((0, 0, false), (strip.icons.Count, Shown(), strip.IsRunning));
        strip.StopEnchantIcon();
        strip.StartEnchantIcon(unit);
        Host.RunSeconds(1f);
        Assert.Equal(6, Shown());
        // A strip of one page shows it and keeps it through the page turns.
        var few = new PlayerUnit();
        few.hitPair.Set(1, 2);
        few.speedPair.Set(-1, 2);
        strip.StartEnchantIcon(few);
        Host.RunSeconds(1f);
        Assert.Equal(2, Shown());
        Host.RunSeconds(5f);
        Assert.Equal((2, "condition_icon_hit_up", true), (Shown(), strip.iconImages[0]!.Sprite!.Name, strip.iconImages[1]!.Owner.ActiveSelf));
    }

    [Theory]
    [InlineData(-1, 1, "condition_icon_yang_atk_down")]
    [InlineData(0, 1, "condition_icon_yang_atk_up")]
    [InlineData(2, 12, "condition_icon_attract_up")]
    [InlineData(-3, 11, "condition_icon_cri_dodge_down")]
    [InlineData(-3, 99, "condition_icon_attract_up")]
    public void Buff_subtypes_name_their_icons(int rank, int subType, string name) =>
        Assert.Equal(name, BattleEnchantPanel.GetIconName(rank, subType));

    [Fact]
    public void The_totals_cap_their_counts_draw_no_leading_zeros_and_restart_only_after_hiding()
    {
        var (battle, _, _) = InCommand();
        var total = battle.totalPanel!;
        string Digits(UIImage?[] images) => string.Concat(images.Where(i => i!.Owner.ActiveSelf).Reverse().Select(i => i!.Sprite!.Name));
        total.ShowPanel(1);
        Assert.Equal(Vector2.Zero, total.Owner.RectTransform!.AnchoredPosition);
        Assert.True(total.enemySide!.ActiveSelf);
        Assert.False(total.playerSide!.ActiveSelf);
        Assert.Equal(("0", "0"), (Digits(total.hitDigits), Digits(total.damageDigits)));
        for (int i = 0; i < 10; i++)
            total.UpdatePanel(12);
        Assert.Equal(("10", "120"), (Digits(total.hitDigits), Digits(total.damageDigits)));
        total.ShowPanel(0);
        Assert.Equal(10, total.hitCount);
        for (int i = 0; i < 1000; i++)
            total.UpdatePanel(5000);
        Assert.Equal(("999", "999999"), (Digits(total.hitDigits), Digits(total.damageDigits)));
        total.HidePanel();
        Host.RunFrame();
        // Hidden again half way out (an action that showed no totals ends the same way), it still goes all the way.
        total.HidePanel();
        Assert.False(total.isShown);
        Host.RunSeconds(0.5f);
        Assert.Equal(BattleTotalPanel.c_out_pos, total.Owner.RectTransform.AnchoredPosition);
        total.HidePanel();
        Host.RunSeconds(0.5f);
        Assert.Equal(BattleTotalPanel.c_out_pos, total.Owner.RectTransform.AnchoredPosition);
        total.ShowPanel(0);
        Assert.Equal(Vector2.Zero, total.Owner.RectTransform.AnchoredPosition);
        Assert.Equal((0, 0), (total.hitCount, total.totalDamage));
        Assert.True(total.playerSide.ActiveSelf);
        // Shown and hidden within one frame, it slides out from where it was shown.
        total.HidePanel();
        Host.RunSeconds(0.5f);
        Assert.Equal(BattleTotalPanel.c_out_pos, total.Owner.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_change_of_the_totals_draws_only_the_totals_afresh_and_the_hud_looks_as_a_walk_afresh_draws_it()
    {
        var (battle, _, _) = InCommand();
        var total = battle.totalPanel!;
        var hud = Host.Get("BattleObject/HudCanvas").GetComponent<Canvas>()!;
        // Drawn from the first frame on: the HUD's first walk is the one the change comes after.
        var backend = Host.AttachRecordingRenderer();
        total.ShowPanel(0);
        Host.RunFrame();
        var shown = Graphics(hud.Owner);
        var inTotals = Graphics(total.Owner);
        Assert.True(shown > 2 * inTotals, $"{shown} graphics shown, {inTotals} in the totals");
        for (var change = 0; change < 3; change++)
        {
            var before = DrawCounts.GraphicsDrawn;
            total.UpdatePanel(12);
            Host.RunFrame();
            var drawn = DrawCounts.GraphicsDrawn - before;
            inTotals = Graphics(total.Owner);
            Assert.True(drawn > 0 && drawn <= inTotals, $"change {change}: {drawn} graphics drawn afresh, {inTotals} in the totals");
        }
        var kept = backend.LastCommands.ToList();
        hud.KeepsStillSubtrees = false;
        Host.RunFrame();
        Assert.Equal(backend.LastCommands.ToList(), kept);
        hud.KeepsStillSubtrees = true;
    }

    /// <summary>The graphics shown in a subtree: enabled, on active objects.</summary>
    private static int Graphics(SceneObject root) =>
        (root.GetComponent<Graphic>() is { Enabled: true } ? 1 : 0) + root.Children.Where(c => c.ActiveSelf).Sum(Graphics);

    [Fact]
    public void The_totals_slide_out_frame_by_frame_as_a_move_of_the_panel_does_each_time_they_are_hidden()
    {
        var (battle, _, _) = InCommand();
        var total = battle.totalPanel!;
        var panel = total.Owner.RectTransform!;
        var twin = (RectTransform)SceneObject.Spawn("twin", total.Owner.Parent, ui: true).Transform;
        Host.FrameStep = 0.07f;
        var seen = new List<(Vector2, Vector2)>();
        var moves = new List<Routine>();
        void Show()
        {
            total.ShowPanel(0);
            moves.ForEach(m => m.Stop());
            twin.AnchoredPosition = Vector2.Zero;
        }
        void Hide()
        {
            total.HidePanel();
            moves.Add(total.StartRoutine(Applet.Tween.Move(twin, BattleTotalPanel.c_out_pos, BattleTotalPanel.c_move_time)));
        }
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                seen.Add((panel.AnchoredPosition, twin.AnchoredPosition));
                Host.RunFrame();
            }
        }

        // To the end; hidden again on the way out; shown again on the way out and hidden from there.
        for (int round = 0; round < 3; round++)
        {
            Show();
            Hide();
            Run(2);
            if (round == 1)
                Hide();
            if (round == 2)
            {
                Show();
                Hide();
            }
            Run(6);
        }
        Assert.All(seen, s => Assert.Equal(s.Item2, s.Item1));
        Assert.Equal(BattleTotalPanel.c_out_pos, seen[^1].Item1);
        Assert.True(seen.Count(s => s.Item1 != Vector2.Zero && s.Item1 != BattleTotalPanel.c_out_pos) >= 9);
    }

    [Fact]
    public void Gain_boards_show_their_text_and_go_back_to_the_pool_the_frame_after_their_clip_stops()
    {
        var (battle, unit, _) = InCommand();
        unit.unitObject = SceneObject.Spawn("Unit", battle.battleBank.unitNode!.Owner);
        var bank = battle.battleBank;
        BattleBoard.AddSpirit(bank, EnumPath.SpiritBoard, unit, 0.5f);
        var board = bank.boardList.Single();
        Assert.Equal("+0.50", board.gameObject!.GetComponent<BattleSpiritBoard>()!.spiritCount!.Text);
        var clip = board.gameObject.GetComponent<ClipPlayer>()!;
        Host.RunFrame();
        Assert.True(clip.IsPlaying);
        Assert.True(Host.RunUntil(() => !clip.IsPlaying, 3));
        Host.RunFrame();
        Assert.Empty(bank.boardList);
        Assert.False(board.gameObject.ActiveSelf);

        unit.barrierCount = 0;
        BattleBoard.AddBarrier(bank, EnumPath.BarrierBoard, unit, 2);
        Assert.Empty(bank.boardList);
        unit.barrierCount = 1;
        BattleBoard.AddBarrier(bank, EnumPath.BarrierBoard, unit, 2);
        Assert.Equal("+2", bank.boardList.Single().gameObject!.GetComponent<BattleBarrierBoard>()!.barrierCount!.Text);
    }

    [Fact]
    public void Name_plates_flash_the_name_beside_the_unit_and_hide_again()
    {
        var (battle, unit, enemy) = InCommand();
        var plates = battle.effectPlatePanel!;
        plates.PlayPlayer(unit, "快速");
        var content = plates.playerEffectPlates[0]!.Owner.GetChild(0);
        Assert.True(content.ActiveSelf);
        Assert.Equal("快速", plates.playerEffectPlates[0]!.effectName!.Text);
        plates.PlayEnemySkill(enemy, MasterDB.This().Skill!.Find(104)!.id);
        Assert.Equal(MasterDB.This().Skill!.Find(104)!.name, plates.enemyEffectPlates[0]!.effectName!.Text);
        Assert.Equal(BattleEffectPlatePanel.c_enemy_scale, plates.enemyEffectPlates[0]!.effectName!.Owner.Transform.LocalScale);
        Host.RunSeconds(2f);
        Assert.False(content.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // fired while the HUD is hidden, as a characteristic at a wave's start
    [InlineData(true)] // fired while the HUD shows, and the HUD hidden before the plate's end
    public void A_plate_whose_HUD_was_hidden_is_off_once_the_command_input_shows_and_the_next_plays_again(bool firedWhileShown)
    {
        var (battle, unit, _) = InCommand();
        var hud = battle.uiPanel!.Owner;
        var plates = battle.effectPlatePanel!;
        var content = plates.playerEffectPlates[0]!.Owner.GetChild(0);
        if (firedWhileShown)
        {
            plates.PlayPlayer(unit, "快速");
            Host.RunSeconds(0.5f);
        }
        hud.SetActive(false);
        if (!firedWhileShown)
            plates.PlayPlayer(unit, "快速");
        Host.RunSeconds(0.5f);
        hud.SetActive(true);
        Host.RunFrames(2);
        Assert.False(content.ActiveSelf);

        plates.PlayPlayer(unit, "補給");
        Host.RunFrames(2);
        Assert.True(content.ActiveSelf);
        Host.RunSeconds(2f);
        Assert.False(content.ActiveSelf);
    }

    [Fact]
    public void The_skill_button_glows_only_after_the_tutorial_battles_for_a_ready_skill()
    {
        var (battle, unit, _) = InCommand();
        BattleBehaviour.battleRecord = new BattleRecord { id = 100005 };
        unit.unitRank = MasterDB.This().UnitRankPromoteGrowth!.Last()!.rank;
        var glow = battle.commandPanel!.skillButtonEffect!;
        battle.commandPanel.UpdateSkillButtonEffect([unit]);
        bool ready = MasterDB.This().UnitRankPromoteGrowth!.Last()!.skill_count_max > 0;
        Assert.Equal(ready, glow.ActiveSelf);
        BattleBehaviour.battleRecord = new BattleRecord { id = 100004 };
        battle.commandPanel.UpdateSkillButtonEffect([unit]);
        Assert.False(glow.ActiveSelf);
    }
}
