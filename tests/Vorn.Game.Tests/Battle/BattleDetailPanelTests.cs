/*
 * Checks the battle screens that explain a shot, spell card, bullet, barrier or skill, by driving
 * the real scene and reading what its labels, sprites and nodes hold. Most tests begin with
 * InCommand, which builds the scene, shapes a unit and leaves it waiting for a command; they then
 * either touch controls through Host or call a panel's own methods. Anything that opens or closes
 * switches input off for a while, so a tap has to wait for input to return before the next one.
 * Scene, master data and input state are shared statics, which is why the class sits in the Engine
 * collection: xUnit runs the tests of one collection one after another.
 */
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// The detail panels of shots and spell cards opened from the command panel by a hold, their magazine rows and boost
/// brackets, and the information dialogs they and the unit screens open, on the built battle scene with the fixture
/// master data.
/// </summary>
[Collection("Engine")]
public sealed class BattleDetailPanelTests : BattleHudFixture
{
    /// <summary>
    /// Prefix for what hangs directly under the canvas, such as the two detail panels. Controls
    /// under UIPanel go through the fixture's Control, which adds that step itself.
    /// </summary>
    private const string HUD = "BattleObject/HudCanvas/";

    /// <summary>
    /// Gives null while no live, visible component of the type exists, so it can be polled inside
    /// RunUntil as well as read once a dialog is up.
    /// </summary>
    private static T? Open<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>
    /// Waits for input to come back, failing after 2 seconds. It only proves that input is on at
    /// the end; a test that needs to know it went off has to assert that before calling this.
    /// </summary>
    private void Ready() => Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2), "input stayed off");

    /// <summary>Taps a dialog's close button and waits until the dialog is gone and input is back.</summary>
    private void CloseWith<T>(T dialog, string button) where T : Component
    {
        // The button must be a child of the dialog's Frame. The wait then needs both conditions at
        // once: a dialog already gone with input still off would make the next tap go nowhere.
        Host.Tap(dialog.Owner.Find("Frame/" + button)!);
        Assert.True(Host.RunUntil(() => !dialog.Owner.IsAlive && EventSystem.Enabled, 2), typeof(T).Name + " did not close");
    }

    [Fact]
    public void A_hold_on_a_shot_opens_its_details_whose_OK_chooses_it_and_whose_cancel_chooses_nothing()
    {
        var (battle, unit, _) = InCommand(u =>
        {
            // The half point is there to be dropped: boost level 1 plus 3 whole points gives the 4
            // expected below.
            u.nowSP = 3.5f;
            u.boostLevel = 1;
        });
        var detail = battle.commandPanel!.shotDetailPanel!;

        // Held rather than tapped, because with command detail off a tap on a shot button writes
        // the barrage at once and opens nothing.
        Host.Hold(Control("CommandPanel/ShotPanel/ShotA"), 1.1f);
        Assert.True(detail.Owner.ActiveSelf, "the shot details did not open");
        Ready();
        Assert.Equal("雪凜之一式", detail.shotName!.Text);
        Assert.Equal("對單體造成傷害。", detail.shotSpec!.Text); // the master's rule-text column
        // The boost level plus the whole spirit points.
        Assert.Equal("4", detail.shotLevelCount!.Text);
        // The expected number is read from the shot panel, not written out, so the test demands
        // that both places agree whatever the fixture's figures are.
        Assert.Equal(battle.shotPanel!.shotACP!.Number, detail.combatPoint!.Number);
        var rows = detail.magazinePanel!.bulletPanels;
        Assert.Equal(["雷射", "拳擊", "斬擊", "質量彈", "液體彈", "能量彈"], rows.Select(r => r!.bulletName!.Text));
        Assert.Equal(["Bullet_Type7_Yang", "Bullet_Type1_Yin"], rows.Take(2).Select(r => r!.bulletIcon!.Sprite!.Name));
        Assert.Equal("x" + MasterDB.This().Shot!.Find(1001)!.magazine0_bullet_value, rows[0]!.bulletCount!.Text);

        // A boost change while it is open reaches it through the command panel, as the command phase passes it on.
        unit.boostLevel = 3;
        // One call has to refresh both the shot panel and the open details. At level 3 every
        // magazine of this shot is in reach, so no row may keep the 0.9 scale of one out of reach.
        battle.commandPanel.UpdateBoost(unit, 3);
        Assert.All(rows, r => Assert.Equal(Vector3.One, r!.Owner.Transform.LocalScale));
        Assert.Equal(battle.shotPanel.shotACP.Number, detail.combatPoint.Number);

        Host.Tap(Host.Get(HUD + "ShotDetailPanel/Frame/OkButton"));
        // Asserted before Ready, so the wait that follows is known to start with input off and to
        // cover the closing.
        Assert.False(EventSystem.Enabled);
        Ready();
        Assert.False(detail.Owner.ActiveSelf);
        Assert.Equal(EnumBarrage.Shot1, battle.barrageID);

        // OK left Shot1 here. Without the reset the last assertion would fail even though cancel
        // writes nothing.
        battle.barrageID = EnumBarrage.None;
        Host.Hold(Control("CommandPanel/ShotPanel/ShotB"), 1.1f);
        Ready();
        Assert.Equal("雪凜之二式", detail.shotName.Text);
        Host.Tap(Host.Get(HUD + "ShotDetailPanel/Frame/NgButton"));
        Ready();
        Assert.False(detail.Owner.ActiveSelf);
        // Unlike the dialogs closed by CloseWith, this panel belongs to the HUD and is only
        // switched off, since the next hold shows the same object again.
        Assert.True(detail.Owner.IsAlive, "the HUD's panel was destroyed");
        Assert.Equal(EnumBarrage.None, battle.barrageID);
    }

    [Fact]
    public void With_command_detail_on_a_tap_opens_the_spell_cards_details_and_OK_fires_the_card()
    {
        // Loaded in the shaping callback, which runs before the panels are filled for the command.
        var (battle, _, _) = InCommand(u => LoadPlayerUnit.SetSpellCardSkill(u, 1002, 1));
        // This flag is what turns the tap on a card into opening its details; with it off, the
        // same tap fires the card.
        battle.isCommandDetail = true;
        Host.Tap(Control("CommandPanel/SidePanel/BarrageToggle"));
        Ready();
        // Leaves the swap of shot and spell card panels time to settle, as the next tap lands
        // where the card is on screen.
        Host.RunSeconds(0.3f);

        Host.Tap(Control("CommandPanel/SpellCardPanel/Slot1/SpellCardButton"));
        var detail = battle.commandPanel!.spellCardDetailPanel!;
        Assert.True(detail.Owner.ActiveSelf);
        Ready();
        // Opening the details must not choose the card yet; only OK does.
        Assert.Equal(EnumBarrage.None, battle.barrageID);
        Assert.Equal("對單體造成傷害。", detail.specaSpec!.Text); // the master's rule-text column
        // Card 2's only effect fires before the attack.
        Assert.Equal((1, 0), (detail.m_foresklfxs.Count, detail.m_backsklfxs.Count));
        Assert.True(detail.foreEffectButton!.Interactable);
        Assert.False(detail.backEffectButton!.Interactable);

        Host.Tap(Host.Get(HUD + "SpecaDetailPanel/Frame/OkButton"));
        // The choice arrives some frames after OK, so it is polled. Slots count from 0 and cards
        // from 1, hence SpellCard2 for Slot1.
        Assert.True(Host.RunUntil(() => battle.barrageID == EnumBarrage.SpellCard2, 3), "the card was not chosen");
        Assert.False(detail.Owner.ActiveSelf);
    }

    /// <summary>
    /// The counts are the boost levels that magazines 1 to 5 need. In the second row three need
    /// level 1, none level 2 and two level 3, giving heights 3 × 145 = 435, 0 and 290. Both rows
    /// fit y2 = -(144 + h1) and y3 = -(128 + h1 + h2): here -(144 + 435) = -579 and -(128 + 435 +
    /// 0) = -563. Magazines that need level 0 belong to no bracket.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 1, 2, 3 }, 145f, 145f, 145f, -289f, -418f)]
    [InlineData(new[] { 1, 1, 1, 3, 3 }, 435f, 0f, 290f, -579f, -563f)]
    public void The_boost_brackets_take_145_per_magazine_of_their_level_and_stack_at_the_fixed_offsets(
        int[] counts, float h1, float h2, float h3, float y2, float y3)
    {
        var (battle, _, _) = InCommand();
        var panel = battle.commandPanel!.shotDetailPanel!.magazinePanel!;
        // Read before the update, because the first bracket is expected to stay where it was built
        // while the other two move.
        float y1 = panel.boost1Node!.AnchoredPosition.Y;
        panel.UpdateBoostPanel(0, counts[0], counts[1], counts[2], counts[3], counts[4]);
        Assert.Equal((h1, h2, h3), (panel.boost1Node.SizeDelta.Y, panel.boost2Node!.SizeDelta.Y, panel.boost3Node!.SizeDelta.Y));
        Assert.Equal((y1, y2, y3), (panel.boost1Node.AnchoredPosition.Y, panel.boost2Node.AnchoredPosition.Y, panel.boost3Node.AnchoredPosition.Y));
    }

    [Fact]
    public void The_boost_markers_light_up_to_the_level_and_the_third_borrows_the_seconds_off_picture()
    {
        var (battle, _, _) = InCommand();
        var p = battle.commandPanel!.shotDetailPanel!.magazinePanel!;
        // A local function, so the sprites are read afresh after each update. Both updates pass
        // the same counts, which leaves the level as the only thing that can change the markers.
        Sprite?[] Markers() => [p.boost1Image!.Sprite, p.boost2Image!.Sprite, p.boost3Image!.Sprite];
        p.UpdateBoostPanel(3, 0, 1, 2, 3, 3);
        Assert.Equal([p.boost1On, p.boost2On, p.boost3On], Markers());
        p.UpdateBoostPanel(0, 0, 1, 2, 3, 3);
        Assert.Equal([p.boost1Off, p.boost2Off, p.boost2Off], Markers());
    }

    [Fact]
    public void A_magazine_after_one_out_of_reach_stays_grey_and_small_even_when_its_own_count_is_met()
    {
        var (battle, unit, _) = InCommand();
        var panel = battle.commandPanel!.shotDetailPanel!.magazinePanel!;
        // The magazine panel sits in the Frame of the shot details, so its grandparent is the
        // details panel itself, which stays hidden until a hold opens it.
        panel.Owner.Parent!.Parent!.SetActive(true);
        var shot = new ShotRecord
        {
            magazine0_bullet_id = 2, magazine0_bullet_value = 1,
            magazine1_bullet_id = 3, magazine1_boost_count = 2, magazine1_bullet_value = 1,
            magazine2_bullet_id = 4, magazine2_boost_count = 1, magazine2_bullet_value = 1,
        };
        // At boost level 1, magazine 0 is in reach and magazine 1, needing 2, is not. Magazine 2
        // needs only 1, yet it follows one out of reach and so stays grey. Magazines 3 to 5 have
        // no bullet and are small as well.
        panel.UpdatePanel(shot, 1, unit.targetUnit);
        var rows = panel.bulletPanels;
        Assert.Equal(Vector3.One, rows[0]!.Owner.Transform.LocalScale);
        Assert.All(rows.Skip(1), r => Assert.Equal(new Vector3(0.9f, 0.9f, 1f), r!.Owner.Transform.LocalScale));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), rows[2]!.bulletIcon!.Color);
        // Magazines without a bullet show the empty icon and nothing else.
        Assert.Equal("Bullet_None", rows[3]!.bulletIcon!.Sprite!.Name);
        Assert.False(rows[3]!.bulletName!.Owner.ActiveSelf);
        Assert.False(rows[3]!.bulletCount!.Owner.ActiveSelf);
        Assert.False(rows[3]!.bulletRange!.Owner.ActiveSelf);
    }

    /// <summary>
    /// The number in the icon's name is not the element: 1 gives 7, 2 gives 1, 9 gives 0, while 8
    /// stays 8. Type 1 reads Yang and type 0 Yin. Elements 0 and 10, either side of the range, fall
    /// back to the empty icon.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Bullet_Type7_Yang")]
    [InlineData(8, 1, "Bullet_Type8_Yang")]
    [InlineData(9, 0, "Bullet_Type0_Yin")]
    [InlineData(2, 0, "Bullet_Type1_Yin")]
    [InlineData(0, 1, "Bullet_None")]
    [InlineData(10, 0, "Bullet_None")]
    public void Bullet_icons_are_named_by_element_and_type(int element, int type, string name) =>
        Assert.Equal(name, BattleBulletPanel.GetBulletIconName(new BulletRecord { element = element, type = type }));

    [Theory]
    [InlineData(0, BattleBulletPanel.WEAK_CLIP)]
    [InlineData(1, null)]
    [InlineData(2, BattleBulletPanel.RESISTED_CLIP)]
    public void A_bullet_row_marks_how_the_target_takes_its_element(int resistance, string? clip)
    {
        var (battle, _, enemy) = InCommand();
        var row = battle.commandPanel!.shotDetailPanel!.magazinePanel!.bulletPanels[0]!;
        // The other elements keep resistance 0, which counts as weak, so a row that read the wrong
        // column would show the weak clip and fail the cases for 1 and 2.
        enemy.resistRecord = new ResistRecord { element8_resistance = resistance };
        row.UpdatePanel(new BulletRecord { id = 99, element = 8, type = 1, name = "星彈" }, 2, 3, 100, enemy);
        Assert.Equal(("Bullet_Type8_Yang", "x3", "星彈", "Bullet_Icon_all"),
            (row.bulletIcon!.Sprite!.Name, row.bulletCount!.Text, row.bulletName!.Text, row.bulletRange!.Sprite!.Name));
        Assert.Equal(clip != null, row.bulletResist!.Owner.ActiveSelf);
        if (clip != null)
            Assert.True(row.bulletResist.IsPlayingClip(clip));
    }

    [Fact]
    public void Spell_card_effects_split_by_timing_and_the_slots_show_pictures_A_B_A_B_C()
    {
        var (battle, unit, _) = InCommand();
        var detail = battle.commandPanel!.spellCardDetailPanel!;
        var effects = MasterDB.This().SkillEffect!;
        unit.spellCardSkills[0].effects.Clear();
        // Timing 1 goes before the attack and 2 after it: effect 2 lands alone in front, while 1
        // and 3 share the back list in the order they were added.
        foreach (var (id, timing) in new[] { (1, 2), (2, 1), (3, 2) })
        {
            var effect = new SkillEffect();
            effect.Setup(effects.Find(id)!, 1, timing);
            unit.spellCardSkills[0].effects.Add(effect);
        }
        detail.UpdateEffectIcons(unit, 0);
        Assert.Equal((1, 2), (detail.foreEffectIcons.Count(i => i!.Owner.ActiveSelf), detail.backEffectIcons.Count(i => i!.Owner.ActiveSelf)));
        Assert.Equal("effect_02", detail.foreEffectIcons[0]!.Sprite!.Name);
        Assert.Equal(["effect_01", "effect_03"], detail.backEffectIcons.Take(2).Select(i => i!.Sprite!.Name));
        Assert.True(detail.foreEffectButton!.Interactable && detail.backEffectButton!.Interactable);
        unit.spellCardSkills[0].effects.Clear();
        detail.UpdateEffectIcons(unit, 0);
        Assert.False(detail.foreEffectButton.Interactable || detail.backEffectButton.Interactable);

        (unit.spacaASprite, unit.spacaBSprite, unit.spacaCSprite) = (Sprite.Placeholder("A"), Sprite.Placeholder("B"), Sprite.Placeholder("C"));
        var shown = new List<Sprite?>();
        // Counts on the five card ids being consecutive; a gap would add entries and break the
        // comparison with the five expected pictures.
        for (int brgid = EnumBarrage.SpellCard1; brgid <= EnumBarrage.Duskrune; brgid++)
        {
            detail.UpdatePanel(brgid, unit, 0, 0, 0, 0, 0);
            shown.Add(detail.specaImage!.Sprite);
        }
        Assert.Equal([unit.spacaASprite, unit.spacaBSprite, unit.spacaASprite, unit.spacaBSprite, unit.spacaCSprite], shown);
    }

    [Fact]
    public void A_magazine_row_opens_the_bullets_details_and_the_shot_picture_the_shots_description()
    {
        var (battle, _, _) = InCommand();
        Host.Hold(Control("CommandPanel/ShotPanel/ShotA"), 1.1f);
        Ready();

        Host.Tap(Host.Get(HUD + "ShotDetailPanel/Frame/MagazinePanel/Magazine4"));
        // The dialog may be there before input is, and closing it takes a tap, so both are awaited
        // together.
        Assert.True(Host.RunUntil(() => Open<BattleBulletDetailDialog>() != null && EventSystem.Enabled, 2), "no bullet dialog");
        var bullet = Open<BattleBulletDetailDialog>()!;
        var record = MasterDB.This().Bullet!.Find(6)!;
        // Rows count from 0, so Magazine4 pairs with the magazine4 columns. The rate comes from
        // the shot and the power from the bullet; the dialog shows the two combined.
        int rate = MasterDB.This().Shot!.Find(1001)!.magazine4_bullet_power_rate;
        Assert.Equal((record.name, "木属性", "陽気", "単体"), (bullet.bulletName!.Text, bullet.elementText!.Text, bullet.typeText!.Text, bullet.rangeText!.Text));
        Assert.Equal(BattleBulletDetailDialog.PowerText(rate, record), bullet.powerRate!.Text);
        Assert.Equal(("85%", "10%"), (bullet.hitRate!.Text, bullet.critRate!.Text));
        CloseWith(bullet, "CloseButton");

        Host.Tap(Host.Get(HUD + "ShotDetailPanel/Frame/InfoPanel/ShotButton"));
        Assert.True(Host.RunUntil(() => Open<BattleBarrageDetailDialog>() != null && EventSystem.Enabled, 2), "no barrage dialog");
        var barrage = Open<BattleBarrageDetailDialog>()!;
        Assert.Equal("雪凜之一式", barrage.barrageName!.Text);
        CloseWith(barrage, "CloseButton");
        Assert.True(battle.commandPanel!.shotDetailPanel!.Owner.ActiveSelf, "closing a dialog closed the details under it");
    }

    /// <summary>
    /// Rate times power, divided by 100 and printed with two decimals: 33 × 7 = 231 reads 2.31, and
    /// 120 × 85 = 10200 reads 102.00.
    /// </summary>
    [Theory]
    [InlineData(120, 85, "102.00")]
    [InlineData(100, 1, "1.00")]
    [InlineData(33, 7, "2.31")]
    public void The_bullet_power_shows_the_rate_times_the_power_in_hundredths(int rate, int power, string text) =>
        Assert.Equal(text, BattleBulletDetailDialog.PowerText(rate, new BulletRecord { power = power }));

    /// <summary>
    /// The same renumbering as the bullet icons for 1, 2 and 8, but 9 keeps its number here, and 0
    /// is shown as the element of 9 instead of an empty icon.
    /// </summary>
    [Theory]
    [InlineData(1, "Type_Icon_7", "日属性")]
    [InlineData(2, "Type_Icon_1", "月属性")]
    [InlineData(8, "Type_Icon_8", "星属性")]
    [InlineData(9, "Type_Icon_9", "無属性")]
    [InlineData(0, "Type_Icon_9", "無属性")]
    public void Elements_name_their_icon_and_text(int element, string icon, string text) =>
        Assert.Equal((icon, text), BattleBulletDetailDialog.GetElementIconName(element));

    [Fact]
    public void The_before_attack_list_shows_each_effect_between_dividers_in_the_red_frame()
    {
        var (_, unit, _) = InCommand(u => u.boostLevel = 2);
        var records = MasterDB.This().SkillEffect!;
        var effects = new List<SkillEffect>();
        foreach (int id in new[] { 1, 2, 4 })
        {
            var effect = new SkillEffect();
            effect.Setup(records.Find(id)!, 0, EnumSpellCard.ForeTiming);
            effects.Add(effect);
        }
        BattleSpellCardSkillEffectDialog.CreateForeTiming(unit, effects);
        Host.RunFrame();
        var dialog = Open<BattleSpellCardSkillEffectDialog>()!;
        Assert.Equal(CommonStrings.BATTLE_SPELL_CARD_BEFORE_ATTACK, dialog.timingName!.Text);
        Assert.Same(dialog.redFrameSprite, dialog.bodyPanel!.Sprite);
        var children = dialog.contentNode!.Owner.Children.ToList();
        // Dividers stand only between effects, so three effects make five children and the third
        // effect is child 4.
        Assert.Equal(["EffectCell", "Partition", "EffectCell", "Partition", "EffectCell"], children.Select(c => c.Name));
        // A boost-levelled effect reads at the unit's boost: level 7 for boost 2.
        Assert.Equal(records.Find(1)!.GetDescription(7), children[0].Find(BattleSpellCardSkillEffectDialog.DESC_NAME)!.GetComponent<Label>()!.Text);
        Assert.Equal("effect_04", children[4].Find(BattleSpellCardSkillEffectDialog.ICON_NAME)!.GetComponent<UIImage>()!.Sprite!.Name);
        Ready();
        CloseWith(dialog, "CloseButton");
    }

    [Fact]
    public void The_barrier_state_lists_the_intact_barriers_outermost_first_with_the_next_mark()
    {
        var (_, unit, _) = InCommand(u =>
        {
            u.barrierMax = 5;
            u.barrierCount = 2;
        });
        // Only slot 1 is given a state, so the second row shows how a barrier without one reads.
        // Of the maximum of 5, the three that are not intact get no row.
        unit.GetBarrierState(1).subType = 1;
        unit.GetBarrierState(1).turn = 2;
        BattleUnitStateDetailPanel.CreateBarrier(unit);
        Host.RunFrame();
        var dialog = Open<BattleUnitStateDetailPanel>()!;
        Assert.Equal("結界狀態", dialog.titleName!.Text);
        var rows = dialog.contentNode!.Owner.Children.Select(c => c.GetComponent<BattleUnitBarrierDetailCell>()!).ToList();
        Assert.Equal(2, rows.Count);
        // Row 1 is barrier slot 1, burning for two more turns, and breaks next.
        Assert.Equal(("結界1", "燃燒", "2回合"), (rows[0].barrierName!.Text, rows[0].stateName!.Text, rows[0].stateTurnCount!.Text));
        Assert.Equal("barrier_type1", rows[0].stateIcon!.Sprite!.Name);
        Assert.Equal((true, false, true), (rows[0].nextIcon!.ActiveSelf, rows[0].barrierIcon!.ActiveSelf, rows[0].stateTurnName!.Owner.ActiveSelf));
        Assert.Equal(("結界2", "無結界", "沒有結界。"), (rows[1].barrierName!.Text, rows[1].stateName!.Text, rows[1].stateInfo!.Text));
        Assert.Equal((false, true, false, false), (rows[1].nextIcon!.ActiveSelf, rows[1].barrierIcon!.ActiveSelf,
            rows[1].stateIcon!.Owner.ActiveSelf, rows[1].stateTurnCount!.Owner.ActiveSelf));
        Ready();
        CloseWith(dialog, "CloseButton");
    }

    [Fact]
    public void The_unit_state_lists_rank_changes_then_shape_element_and_race_reductions()
    {
        var (_, unit, _) = InCommand();
        unit.speedPair.Set(-2, 3);
        unit.yangAttackPair.Set(1, 2);
        // Added before the shape reductions on purpose of order: the rows must still list shapes
        // first, so the order comes from the dialog and not from the calls here. The last argument
        // is the turns left, 4 here; the middle one appears in no row.
        unit.elementDamageReduces[4].Add(new DamageReduce(1, 20, 4));
        unit.shapeDamageReduces[1].Add(new DamageReduce(1, 10, 1));
        unit.shapeDamageReduces[5].Add(new DamageReduce(1, 10, 1));
        unit.raceDamageReduces[2].Add(new DamageReduce(1, 30, 5));
        BattleUnitStateDetailPanel.CreateBuffDeff(unit);
        Host.RunFrame();
        var dialog = Open<BattleUnitStateDetailPanel>()!;
        Assert.Equal("人物的狀態", dialog.titleName!.Text);
        var rows = dialog.contentNode!.Owner.Children.Select(c => c.GetComponent<BattleUnitBuffDeffDetailCell>()!)
            .Select(r => (r.stateIcon!.Sprite!.Name, r.stateName!.Text, r.stateTurnCount!.Text)).ToList();
        Assert.Equal(
        [
            ("condition_icon_speed_down", "速力下降2級", "3回合"),
            ("condition_icon_yang_atk_up", "陽攻提升1級", "2回合"),
            ("condition_icon_resist_bullet", "陽彈抗性", "1回合"),
            // Shape 5 has no name in the text master: "-" stands in for it.
            ("condition_icon_resist_bullet", "-彈抗性", "1回合"),
            ("condition_icon_resist_type4", "水屬性抗性", "4回合"),
            ("condition_icon_resist_tribe", "妖精抗性", "5回合"),
        ], rows);
        Ready();
        CloseWith(dialog, "CloseButton");
    }

    [Fact]
    public void A_text_the_master_lacks_or_cannot_fill_shows_a_stand_in_not_an_error()
    {
        Assert.Equal("-", BattleInfoDialog.MasterText("CONDITION_NAME_NO_SUCH_KEY"));
        Assert.Contains(Log.Captured, l => l.Message.Contains("CONDITION_NAME_NO_SUCH_KEY", StringComparison.Ordinal));
        Assert.Equal("{x}級", BattleInfoDialog.Format("{x}級", 2));
        Assert.Equal("-", BattleUnitBuffDeffDetailCell.GetRaceName(999));
    }

    /// <summary>
    /// Only 1 to 3 have labels of their own; 0, a number past them and a negative one share the
    /// plain label.
    /// </summary>
    [Theory]
    [InlineData(0, "技能")]
    [InlineData(1, "攻擊技能")]
    [InlineData(2, "防禦技能")]
    [InlineData(3, "補充技能")]
    [InlineData(7, "技能")]
    [InlineData(-1, "技能")]
    public void A_skill_type_names_its_label_and_an_unknown_type_reads_as_a_plain_skill(int type, string text) =>
        Assert.Equal(text, BattleSkillDetailPanel.SkillTypeText(type));

    [Fact]
    public void The_skill_detail_dialog_shows_a_command_skill_and_its_cancel_gives_input_back()
    {
        var (_, unit, _) = InCommand();
        // Puts the skill in slot 1 at level 3. The level decides which cooldown column and which
        // effect description are expected below.
        LoadPlayerUnit.SetCommandSkill(unit, 102, 1, 3);
        unit.commandSkills[1].coolPast = 2;
        BattleSkillDetailPanel.Create(1, unit);
        Host.RunFrame();
        var dialog = Open<BattleSkillDetailPanel>()!;
        var record = MasterDB.This().Skill!.Find(102)!;
        Assert.Equal((record.name, "防禦技能", "3", "2", record.level3_turn.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (dialog.skillNameText!.Text, dialog.skillTypeText!.Text, dialog.skillLevelCount!.Text, dialog.skillCoolPast!.Text, dialog.skillCoolTime!.Text));
        Assert.Equal(MasterDB.This().SkillEffect!.Find(3)!.GetDescription(3), dialog.skillEffectTexts[0]!.Text);
        Assert.Equal(["", ""], dialog.skillEffectTexts.Skip(1).Select(l => l!.Text));
        // Opened this way, the dialog offers nothing to confirm: the other button is hidden and
        // cancel moves to the middle, at X 0.
        Assert.False(dialog.fixedButton!.ActiveSelf);
        Assert.Equal(0f, dialog.cancelButton!.AnchoredPosition.X);
        Ready();
        CloseWith(dialog, "CancelButton");
    }
}
