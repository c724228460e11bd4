/*
 * Drives BattleUnitDetails through a hosted engine, from opening on a battle unit to its close
 * callback. The constructor loads the fixture player and registers the template catalogue, then
 * each test builds a unit with Unit or Fighting and in most cases opens it with Show, which waits
 * until input returns. From there the tests tap entries, poll with Live for the panel that should
 * appear, and compare it with the unit. The counter _closed tells whether the view itself has
 * ended or only a panel above it.
 */
using System.Numerics;
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Tests;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Units;

/// <summary>The battle's details of a unit over the fixture player: opened for a battle unit, shown in battle mode, closed by its back button.</summary>
[Collection("Engine")]
public sealed class BattleUnitDetailsTests : HostedTest
{
    /// <summary>
    /// Installed as AssetLoader.Catalogue by the constructor. Tests read Loads to see which paths
    /// were requested and add a path to Missing to make its template fail to load.
    /// </summary>
    private readonly TemplateCatalogue _catalogue = new();
    private readonly SceneObject _canvas;
    /// <summary>
    /// Counts calls of the close callback rather than holding a flag, so a callback fired twice is
    /// caught. It accumulates over several openings within one test.
    /// </summary>
    private int _closed;

    public BattleUnitDetailsTests()
    {
        FixturePlayer.Load();
        AssetLoader.Catalogue = _catalogue;
        _catalogue.TemplateFrames = 2;
        _canvas = Canvas.CreateRoot("Menu");
        SceneManager.ActiveScene.AddRoot(_canvas);
        SoundSystem.This();
        PopupSystem.This();
        Host.RunFrames(2);
    }

    /// <summary>
    /// The uuid ties the battle unit to the player's own unit 1001; an id the player lacks, such as
    /// 999999, makes the view close instead of opening. The two barriers are what the barrier tests
    /// count on.
    /// </summary>
    private static global::Battle.PlayerUnit Unit(long uuid = 1001) => new() { uuid = uuid, unitID = 101, barrierCount = 2 };

    /// <summary>The fixture's first unit in the middle of a battle: spirit points, a boost, a skill cooling down, and a target.</summary>
    private static global::Battle.PlayerUnit Fighting()
    {
        // Values set here are read back by the tests as text: 7250 of 9000 life, and 2.5 spirit
        // points as a large 2 followed by a smaller .50.
        var unit = Unit();
        (unit.name, unit.unitRecord) = ("雪凜", MasterDB.This().Unit!.Find(101));
        (unit.maxHP, unit.nowHP, unit.yinAttack, unit.yangAttack) = (9000, 7250, 1000, 1000);
        unit.nowSP = 2.5f;
        unit.boostLevel = 1;
        // Only the second skill is cooling down. Its panel must show 2, while the third skill,
        // left untouched, must show 0.
        unit.commandSkills[1].coolPast = 2;
        var enemy = new global::Battle.EnemyUnit { name = "小妖精" };
        (enemy.maxHP, enemy.nowHP, enemy.yinDefense, enemy.yangDefense) = (3000, 3000, 500, 500);
        enemy.resistRecord = MasterDB.This().Resist!.Find(1);
        // With a target set, the page's shot estimate takes the enemy into account and so differs
        // from CalcCP, which the shot test relies on.
        unit.targetUnit = enemy;
        return unit;
    }

    /// <summary>
    /// Skips destroyed and inactive objects and gives null when none is left, so the same call
    /// serves to wait for a panel to open and to wait for it to go.
    /// </summary>
    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    private void TapEntry(UnitDetailsInformation page, Component item) => PageScroll.TapEntry(Host, page, item);

    private BattleUnitDetails Show(global::Battle.PlayerUnit unit)
    {
        // Input has to be off as soon as Show returns. Otherwise the wait below would succeed at
        // once, before the view has loaded.
        BattleUnitDetails.Show(_canvas.Transform, unit, () => _closed++);
        Assert.False(EventSystem.Enabled);
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 5));
        // Single also proves that one opening leaves exactly one view behind.
        return SceneObject.FindAllOfType<BattleUnitDetails>().Single();
    }

    [Fact]
    public void The_view_places_the_model_by_the_costume_s_row_and_shows_the_page_in_battle_mode()
    {
        // The row is changed in the loaded master data before the view opens, because the
        // placement is read from it on opening. Position is scaled by 100, so 1.5 and -2 become
        // 150 and -200; the scale 0.8 goes to x and y, with z left at 0.
        var row = MasterDB.This().UnitPosition!.Find(10101, UnitPositionMaster.PLACE_UNIT_DETAILS)!;
        (row.x, row.y, row.scale) = (1.5f, -2f, 0.8f);
        var view = Show(Unit());

        Assert.True(view.m_rootGO!.ActiveSelf);
        Assert.Equal(new Vector2(150, -200), view.m_unitGO!.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0), view.m_unitGO.Transform.LocalScale);
        // The model has to be the first sibling, ahead of the other children of its parent.
        Assert.Equal(0, view.m_unitGO.SiblingIndex);
        Assert.Contains("Assets/Vorn/Units/0101/01/CanvasUnit", _catalogue.Loads);

        var page = view.Information!;
        Assert.Equal(UnitDetails.ShowMode.Battle, page.ShowMode);
        Assert.True(page.IsShown);
        Assert.All(page.m_battleHideGOs, go => Assert.False(go!.ActiveSelf));
        Assert.Equal(0, page.m_scrollRect!.RectTransform!.OffsetMax.Y);
        Assert.True(page.m_battleStatus!.Owner.ActiveSelf);
        Assert.Equal("雪凜", view.NamePlate!.m_name!.Text);
    }

    [Fact]
    public void With_two_barriers_the_rows_of_barriers_0_and_1_stand_and_barrier_1_is_marked_as_the_next()
    {
        var view = Show(Unit());
        var rows = view.Information!.m_battleStatus!.m_barrier;
        // The rows are stored in reverse: of seven, barrier 0 is at index 6 and barrier 1 at index
        // 5. The lambda turns a barrier number into its row.
        var barrier = (int i) => rows[rows.Length - 1 - i]!;
        Assert.Equal([true, true, false, false, false, false, false], Enumerable.Range(0, rows.Length).Select(i => barrier(i).activeGO!.ActiveSelf));
        // The next barrier to go is the highest one standing, number barrierCount - 1, which is 1
        // here.
        Assert.Equal([false, true, false, false, false, false, false], Enumerable.Range(0, rows.Length).Select(i => barrier(i).nextGO!.ActiveSelf));
    }

    [Theory]
    [InlineData("Shot", 1)]
    [InlineData("SpellCard", 1)]
    // The unit's rank has not opened the third skill yet; it explains itself all the same.
    [InlineData("Skill", 2)]
    public void An_entry_opens_its_detail_panel_with_the_battle_unit_s_values_and_closes_back_to_the_page(string kind, int index)
    {
        var unit = Fighting();
        var view = Show(unit);
        var page = view.Information!;
        Component item = kind switch
        {
            "Shot" => page.m_shot!.m_items[index],
            "SpellCard" => page.m_spellCard!.m_items[index],
            _ => page.m_skill!.m_items[index],
        };
        // The item is picked by kind first, since each kind opens a different panel; the tap
        // itself is the same for all.
        TapEntry(page, item);

        SceneObject close;
        switch (item)
        {
            case UnitDetailsInformationShotItem shot:
            {
                Assert.True(Host.RunUntil(() => Live<BattleShotDetailPanel>() != null && EventSystem.Enabled, 3), "no shot details");
                var panel = Live<BattleShotDetailPanel>()!;
                // Against the target, the estimate is the battle's, not the one out of battle.
                Assert.NotEqual(shot.CalcCP(), shot.m_cp!.Number);
                // Shots are numbered from 1 in m_brgid, so index 1 gives 2. The panel must repeat
                // the number already shown on the page.
                Assert.Equal((index + 1, shot.m_cp.Number), (panel.m_brgid, panel.combatPoint!.Number));
                // The panel holds the very battle unit that was passed to Show, not one rebuilt
                // from the player's data.
                Assert.Same(unit, panel.m_plyrunit);
                Assert.Equal("2", panel.shotLevelCount!.Text);
                Assert.False(panel.okButton!.ActiveSelf);
                close = panel.Owner.Find("Frame/NgButton")!;
                break;
            }
            case UnitDetailsInformationSpellCardItem card:
            {
                Assert.True(Host.RunUntil(() => Live<BattleSpellCardDetailPanel>() != null && EventSystem.Enabled, 3), "no spell card details");
                var panel = Live<BattleSpellCardDetailPanel>()!;
                // Spell cards follow the two shots in the same numbering: index 0 is 3, so index 1
                // gives 4.
                Assert.Equal((index + 3, card.m_cp!.Number), (panel.m_brgid, panel.combatPoint!.Number));
                Assert.Same(unit, panel.m_plyrunit);
                Assert.Same(card.m_record, panel.m_spcrec);
                close = panel.Owner.Find("Frame/NgButton")!;
                break;
            }
            default:
            {
                Assert.True(Host.RunUntil(() => Live<BattleSkillDetailPanel>() != null && EventSystem.Enabled, 3), "no skill details");
                var panel = Live<BattleSkillDetailPanel>()!;
                // Confirms that the lock is really on, so the case proves that a locked skill
                // still opens its panel, unlike a locked spell card.
                Assert.True(((UnitDetailsInformationSkillItem)item).m_lockGO!.ActiveSelf);
                Assert.Equal(MasterDB.This().Skill!.Find(103)!.name, panel.skillNameText!.Text);
                Assert.Equal("0", panel.skillCoolPast!.Text);
                close = panel.Owner.Find("Frame/CancelButton")!;
                break;
            }
        }
        Host.Tap(close);
        // Waiting for both panel kinds to be gone and for input to return covers all three cases
        // with one condition.
        Assert.True(Host.RunUntil(() => Live<BattleBarrageDetailPanel>() == null && Live<BattleSkillDetailPanel>() == null && EventSystem.Enabled, 3),
            "the details did not close");
        Assert.True(view.Owner.IsAlive);
        // Closing a panel leads back to the page; the view stays alive and its owner has not been
        // called.
        Assert.Equal(0, _closed);
    }

    [Fact]
    public void A_skill_shows_the_turns_the_battle_has_left_on_it_and_a_locked_spell_card_opens_nothing()
    {
        var unit = Fighting();
        var page = Show(unit).Information!;
        TapEntry(page, page.m_skill!.m_items[1]);
        Assert.True(Host.RunUntil(() => Live<BattleSkillDetailPanel>() != null && EventSystem.Enabled, 3), "no skill details");
        Assert.Equal("2", Live<BattleSkillDetailPanel>()!.skillCoolPast!.Text);
        Host.Tap(Live<BattleSkillDetailPanel>()!.Owner.Find("Frame/CancelButton")!);
        Assert.True(Host.RunUntil(() => Live<BattleSkillDetailPanel>() == null && EventSystem.Enabled, 3));

        // Limit break 1 opens two of the five cards.
        var locked = page.m_spellCard!.m_items[2];
        // Checked first, so that the absence of a panel below is due to the lock. Index 2 is the
        // third card, one beyond the two that are open.
        Assert.True(locked.IsLocked);
        TapEntry(page, locked);
        // Nothing signals that a tap was ignored, so a fixed number of frames gives a panel the
        // time to appear if one were coming.
        Host.RunFrames(20);
        Assert.Null(Live<BattleSpellCardDetailPanel>());
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void The_barriers_and_the_buff_strip_open_the_unit_s_state_and_without_either_a_tap_opens_nothing()
    {
        var unit = Fighting();
        // This speed change is the unit's only buff, hence one icon in the strip and one cell in
        // the state panel.
        unit.speedPair.Set(-2, 3);
        var status = Show(unit).Information!.m_battleStatus!;
        var info = status.m_playerInfo!;
        Assert.Equal(("雪凜", "7250", "/9000"), (info.unitName!.Text, info.lifeNow!.Text, info.lifeMax!.Text));
        // The spirit points' decimals are smaller.
        Assert.Equal("2<size=40>.50</size>", info.spiritCount!.Text);
        Host.RunFrames(2);
        Assert.True(info.enchantPanel!.iconImages[0]!.Owner.ActiveSelf);

        Host.Tap(status.Owner.Find("Barriers/ClickArea")!);
        Assert.True(Host.RunUntil(() => Live<BattleUnitStateDetailPanel>() != null && EventSystem.Enabled, 3), "no barrier state");
        var barriers = Live<BattleUnitStateDetailPanel>()!;
        Assert.Equal(CommonStrings.BATTLE_BARRIER_STATE, barriers.titleName!.Text);
        // One cell is expected for each standing barrier; inactive children are left out of the
        // count.
        Assert.Equal(2, barriers.contentNode!.Owner.Children.Count(c => c.ActiveSelf && c.GetComponent<BattleUnitBarrierDetailCell>() != null));
        Host.Tap(barriers.Owner.Find("Frame/CloseButton")!);
        // Waits on this very panel, because the buff strip opens the same type and Live could
        // otherwise return the old one.
        Assert.True(Host.RunUntil(() => !barriers.Owner.IsAlive && EventSystem.Enabled, 3));

        Host.Tap(info.enchantPanel.Owner.Find("ClickArea")!);
        Assert.True(Host.RunUntil(() => Live<BattleUnitStateDetailPanel>() != null && EventSystem.Enabled, 3), "no buff state");
        var buffs = Live<BattleUnitStateDetailPanel>()!;
        Assert.Equal(CommonStrings.BATTLE_UNIT_STATE, buffs.titleName!.Text);
        Assert.Single(buffs.contentNode!.Owner.Children, c => c.ActiveSelf && c.GetComponent<BattleUnitBuffDeffDetailCell>() != null);
        Host.Tap(buffs.Owner.Find("Frame/CloseButton")!);
        Assert.True(Host.RunUntil(() => !buffs.Owner.IsAlive && EventSystem.Enabled, 3));

        // No barrier standing and no buff: the taps explain nothing.
        unit.barrierCount = 0;
        unit.speedPair.Set(0, 0);
        // The unit was changed behind the page's back, so the status has to be redrawn before the
        // taps are tried.
        status.DisplayUpdate();
        Host.RunFrames(2);
        Host.Tap(status.Owner.Find("Barriers/ClickArea")!);
        Host.Tap(info.enchantPanel.Owner.Find("ClickArea")!);
        Host.RunFrames(10);
        Assert.Null(Live<BattleUnitStateDetailPanel>());
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void Back_drops_the_model_at_once_and_calls_back_once_after_the_page_has_played_out()
    {
        var view = Show(Unit());
        // Kept in a local so the model can still be examined after the view has let go of it.
        var model = view.m_unitGO!;
        var back = TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!;

        Host.Tap(back);
        // The model goes during the tap itself, with no frame run in between, while the callback
        // waits for the page to finish leaving.
        Assert.False(model.IsAlive);
        Assert.Equal(0, _closed);
        Assert.True(Host.RunUntil(() => _closed > 0, 3));
        // Extra frames after the first callback would expose a second one.
        Host.RunFrames(3);
        Assert.Equal(1, _closed);
        Assert.False(view.Owner.IsAlive);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void A_battle_unit_that_is_not_the_player_s_or_a_missing_template_closes_at_once_and_gives_control_back()
    {
        // Calls the view directly instead of through the helper, which expects an opened view.
        // Even a failed opening must call back once and turn input on again, or the battle would
        // stay blocked.
        BattleUnitDetails.Show(_canvas.Transform, Unit(999999), () => _closed++);
        Assert.True(Host.RunUntil(() => _closed == 1, 5));
        Assert.True(EventSystem.Enabled);

        _catalogue.Missing.Add(BattleUnitDetails.PREFAB_PATH);
        BattleUnitDetails.Show(_canvas.Transform, Unit(), () => _closed++);
        // The count goes from 1 to 2, since the first failure has already been counted.
        Assert.True(Host.RunUntil(() => _closed == 2, 5));
        Assert.True(EventSystem.Enabled);
        Host.RunFrames(3);
        Assert.DoesNotContain(SceneObject.FindAllOfType<BattleUnitDetails>(), v => v.Owner.IsAlive);
    }
}
