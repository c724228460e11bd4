/*
 * Runs staging orders by hand against small battles: moves, rolls and falls, the formation places,
 * the opening and close of a shot, and the death of a unit. Each test builds units with bare scene
 * nodes, calls OnStart and, where time matters, OnUpdate, and then reads the node, the unit's
 * state or the orders queued on it. OnUpdate returns true while an order still runs and false once
 * it has finished. The battle's gameTime is the step that one update takes, so tests set it to
 * control how many updates an order needs.
 */
using System.Numerics;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

[Collection("Engine")]
public sealed class StagingOrderTests : BattleFixture
{
    public StagingOrderTests()
        : base(held: false)
    {
    }

    /// <summary>A battle root whose frames each take the given step.</summary>
    private static BattleBehaviour Battle(float step)
    {
        var battle = new SceneObject("Battle").AddComponent<BattleBehaviour>();
        battle.gameTime = step;
        return battle;
    }

    /// <summary>
    /// Makes a unit with just a node at the given place and roll. It joins no list of the bank, so
    /// a test that needs it found there must add it.
    /// </summary>
    private static Unit At(Vector3 place, float roll = 0f)
    {
        var unit = new Unit { unitNode = new SceneObject("Unit").Transform };
        unit.unitNode.LocalPosition = place;
        unit.unitNode.LocalRotation = roll;
        return unit;
    }

    [Fact]
    public void Zero_time_moves_and_rolls_reach_their_end_on_the_first_update()
    {
        var battle = Battle(0.016f);
        var unit = At(new Vector3(1, 2, 0), roll: 30f);
        var move = new MoveUnitOrder { m_endpos = new Vector3(-2, 0, 0) };
        var roll = new RollUnitOrder { m_endrot = 15f };

        // OnStart returns true to ask for updates, and the first OnUpdate then returns false
        // because no time is left to run. X goes from 1 by -2 to -1, and the roll below from 30 by
        // 15 to 45.
        Assert.True(move.OnStart(battle, unit));
        Assert.False(move.OnUpdate(battle, unit));
        Assert.Equal(new Vector3(-1, 2, 0), unit.unitNode!.LocalPosition); // relative to where it stood

        Assert.True(roll.OnStart(battle, unit));
        Assert.False(roll.OnUpdate(battle, unit));
        Assert.Equal(45f, unit.unitNode.LocalRotation);
    }

    [Fact]
    public void A_timed_absolute_move_passes_through_and_ends_on_its_place()
    {
        var battle = Battle(0.1f);
        var unit = At(new Vector3(5, 5, 0));
        var move = new MoveUnitOrder();
        // Set gives the start as well as the end, so the unit's own place at (5, 5, 0) plays no
        // part. The first step of 0.1 out of 0.4 is a quarter of the way, which puts X at 1.
        move.Set(Vector3.Zero, new Vector3(4, 0, 0), 0.4f);
        move.OnStart(battle, unit);

        Assert.True(move.OnUpdate(battle, unit));
        Assert.Equal(1f, unit.unitNode!.LocalPosition.X, 3);
        var updates = 1;
        while (move.OnUpdate(battle, unit))
            updates++;
        // Counts the updates that returned true. Adding 0.1 in floats may land just under 0.4
        // after four steps, so either three or four running updates are accepted; the end place
        // must be exact either way.
        Assert.InRange(updates, 3, 4);
        Assert.Equal(new Vector3(4, 0, 0), unit.unitNode.LocalPosition);
    }

    [Fact]
    public void A_fall_brings_the_whole_side_back_to_its_starting_height()
    {
        var battle = Battle(0.05f);
        var bank = battle.battleBank;
        var a = At(new Vector3(-3, 4, 0));
        var b = At(new Vector3(-5, 2, 0));
        a.startY = 1.3f;
        b.startY = -1.7f;
        a.side = b.side = 1;
        bank.enemyUnitList.Add(a);
        bank.enemyUnitList.Add(b);
        var actor = At(Vector3.Zero);
        actor.targetUnit = a;

        // The fall is over as soon as it starts, because it hands the work on: each unit on the
        // target's side gets its own move to its startY, with X kept. The actor on side 0 gets
        // none.
        Assert.False(new FallUnitOrder { m_all = true, m_side = true, m_time = 0f }.OnStart(battle, actor));
        foreach (var u in new[] { a, b })
        {
            var move = Assert.IsType<MoveUnitOrder>(Assert.Single(u.orderList));
            // The queued move is updated without a call to OnStart, so the fall must leave it
            // ready to run.
            Assert.False(move.OnUpdate(battle, u));
        }
        Assert.Equal((new Vector3(-3, 1.3f, 0), new Vector3(-5, -1.7f, 0)), (a.unitNode!.LocalPosition, b.unitNode!.LocalPosition));
        Assert.Empty(actor.orderList);
    }

    /// <summary>
    /// Adds a unit to the list of its side, 0 for players and 1 for enemies. Its combatPosition,
    /// the place it returns to, starts out equal to where it stands. Pass hp 0 for a unit that has
    /// just been struck down and -1 for one already taken off.
    /// </summary>
    private static T On<T>(BattleBank bank, int side, int slot, Vector3 place, int hp = 100) where T : Unit, new()
    {
        var unit = new T { side = side, positionIndex = slot, unitNode = new SceneObject("Unit").Transform };
        unit.unitNode.LocalPosition = place;
        unit.maxHP = 100;
        unit.nowHP = hp;
        unit.combatPosition = place;
        (side == 0 ? bank.playerUnitList : bank.enemyUnitList).Add(unit);
        return unit;
    }

    /// <summary>
    /// Side 0 stands at positive X and side 1 at negative X. Being the actor or the target can
    /// change the place: in formation 4 the target stands at X 6.5 while another unit waits out at
    /// 18. Formation 0 leaves a unit at its combatPosition, here (-9, 9, 0).
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, Vector3> Places => new()
    {
        // formation, side of the unit, slot, is the target, is the actor (the actor is on side 1 unless it is the unit)
        { 1, 1, 0, false, false, new Vector3(-3, -2, 0) },
        { 1, 0, 2, false, false, new Vector3(7, -4, 0) },
        { 3, 0, 1, false, false, new Vector3(6, -1.7f, 0) },
        { 2, 1, 2, false, false, new Vector3(-18, -4.7f, 0) },
        { 2, 0, 0, false, true, new Vector3(6.5f, -1.7f, 0) },
        { 4, 0, 2, true, false, new Vector3(6.5f, -1.7f, 0) },
        { 4, 0, 0, false, false, new Vector3(18, 1.3f, 0) },
        { 0, 1, 1, false, false, new Vector3(-9, 9, 0) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Formation_places_mirror_for_the_players_side(int formation, int side, int slot, bool isTarget, bool isActor, Vector3 expected)
    {
        var unit = new Unit { side = side, positionIndex = slot, combatPosition = new Vector3(-9, 9, 0) };
        var actor = isActor ? unit : new Unit { side = 1 };
        if (isTarget)
            actor.targetUnit = unit;
        Assert.Equal(expected, StartOrder.FormationPlace(actor, unit, formation));
    }

    [Fact]
    public void The_opening_moves_only_the_living_and_the_first_actor_zooms()
    {
        var battle = Started();
        var bank = battle.battleBank;
        var actor = On<Unit>(bank, 1, 0, new Vector3(-6, 1.3f, 0));
        var target = On<Unit>(bank, 0, 1, new Vector3(6.5f, -1.7f, 0));
        var fallen = On<Unit>(bank, 0, 0, new Vector3(6, 1.3f, 0), hp: -1);
        actor.targetUnit = target;
        actor.triageFirst = true;

        // The actor takes its place from m_exeform and the target from m_tagform. The target's
        // expected end is the same as the formation 4 target row in Places.
        Assert.True(new StartOrder { m_exeform = 3, m_tagform = 4, m_time = 0.5f }.OnStart(battle, actor));

        Assert.Equal([typeof(ZoomCameraOrder), typeof(MoveUnitOrder)], actor.orderList.Select(o => o.GetType()));
        Assert.Equal(new Vector3(-4, -1.7f, 0), ((MoveUnitOrder)actor.orderList[1]).endPosition);
        Assert.Equal(new Vector3(6.5f, -1.7f, 0), Assert.IsType<MoveUnitOrder>(Assert.Single(target.orderList)).endPosition);
        Assert.Empty(fallen.orderList);
        // startY comes from the formation place and not from where the unit stood: the actor began
        // at Y 1.3 but gets -1.7. A later fall uses this height.
        Assert.Equal((-1.7f, -1.7f), (actor.startY, target.startY));
    }

    [Fact]
    public void The_close_of_a_shot_marks_no_barrage_takes_off_the_fallen_and_brings_the_living_back()
    {
        var battle = Started();
        var bank = battle.battleBank;
        var actor = On<PlayerUnit>(bank, 0, 0, new Vector3(3, 0, 0));
        actor.combatPosition = new Vector3(6, 1.3f, 0);
        actor.barrageID = EnumBarrage.Shot2;
        actor.boostLevel = 2;
        // The close pays out the product of the pair, 0.5 × 2 = 1 spirit point, and then puts the
        // pair back to (0, 1), so that the same gain is not paid twice.
        actor.tmpSP.Set(0.5f, 2f);
        actor.unitNode!.LocalRotation = 20f;
        var struck = On<Unit>(bank, 1, 0, new Vector3(-6, 1.3f, 0), hp: 0);
        var gone = On<Unit>(bank, 1, 1, new Vector3(-6.5f, -1.7f, 0), hp: -1);
        float sp = actor.nowSP;

        // EndOrder finishes in OnStart and leaves its visible work in the units' order lists,
        // which is why the checks read those lists.
        Assert.False(new EndOrder { m_time = 0.4f }.OnStart(battle, actor));

        Assert.DoesNotContain(true, actor.useBarrages);
        Assert.Equal(sp + 1f, actor.nowSP, 4);
        Assert.Equal((0f, 1f), (actor.tmpSP.first, actor.tmpSP.second));
        Assert.Equal((0, 0), (actor.boostLevel, actor.infoCount));
        Assert.Equal([typeof(MoveUnitOrder), typeof(RollUnitOrder)], actor.orderList.Select(o => o.GetType()));
        Assert.Equal(new Vector3(6, 1.3f, 0), ((MoveUnitOrder)actor.orderList[0]).endPosition);

        var dead = Assert.IsType<DeadOrder>(Assert.Single(struck.orderList));
        // Queuing the death moves hit points from 0 to -1. At -1 a unit is neither alive nor
        // dying, so a later close does not queue a second DeadOrder for it, just as the unit
        // called gone gets none.
        Assert.Equal(-1, struck.nowHP);
        Assert.False(struck.IsAlive || struck.IsDeath);
        Assert.Empty(gone.orderList);

        battle.gameTime = 0.25f;
        // Starting at 1 counts the last update, the one that returns false. Four steps of 0.25
        // make one second of battle time.
        var updates = 1;
        while (dead.OnUpdate(battle, struck))
            updates++;
        Assert.Equal(4, updates);
        Assert.False(struck.unitObject?.ActiveSelf ?? false);
    }

    [Fact]
    public void A_spell_card_close_marks_its_barrage_as_used()
    {
        var battle = Started();
        var actor = On<Unit>(battle.battleBank, 1, 0, Vector3.Zero);
        actor.barrageID = EnumBarrage.SpellCard2;
        new EndOrder().OnStart(battle, actor);
        // Collects the indices of the set flags, so a second barrage marked by mistake would fail
        // the test too.
        Assert.Equal([EnumBarrage.SpellCard2], Enumerable.Range(0, actor.useBarrages.Length).Where(i => actor.useBarrages[i]));
    }

    [Theory]
    [InlineData(EnumBarrage.SpellCard2, 60)]
    [InlineData(EnumBarrage.Shot1, 50)]
    public void Only_a_spell_card_close_fires_that_cards_end_of_action_effects(int barrage, int hpAfter)
    {
        var battle = Started();
        var actor = On<Unit>(battle.battleBank, 0, 0, Vector3.Zero, hp: 100);
        // Halfway up the 100 maximum leaves room for every heal to show. One effect of 10 gives
        // 60; if a silent one fired as well, the result would be 70 or more.
        actor.nowHP = 50;
        actor.barrageID = barrage;
        SkillEffect Heal(int timing) => new() { mainType = EnumEffectType.Heal, range = EnumSkillRange.Execute, level = 1, fixValue = 10, timing = timing };
        // The card in use is the second one; its set-up effect and the other cards' effects must stay silent.
        actor.spellCardSkills[0].effects.Add(Heal(EnumSpellCard.BackTiming));
        actor.spellCardSkills[1].effects.Add(Heal(EnumSpellCard.ForeTiming));
        actor.spellCardSkills[1].effects.Add(Heal(EnumSpellCard.BackTiming));

        new EndOrder().OnStart(battle, actor);

        Assert.Equal(hpAfter, actor.nowHP);
    }

    [Fact]
    public void A_barrier_drop_rewards_a_living_partner_of_a_fallen_front_unit_and_flies_only_to_the_living()
    {
        var battle = Started();
        var bank = battle.battleBank;
        var alive = On<PlayerUnit>(bank, 0, 0, new Vector3(3, 0, 0));
        var fallenFront = On<PlayerUnit>(bank, 0, 1, new Vector3(5, 0, 0), hp: -1);
        // The partner is in no list of the bank and can be reached only through buddyUnit of the
        // fallen front unit.
        var partner = new PlayerUnit { maxHP = 100, nowHP = 100, barrierMax = 5, barrierCount = 1 };
        fallenFront.buddyUnit = partner;
        alive.barrierMax = 5;
        alive.barrierCount = 1;
        fallenFront.barrierMax = 5;
        fallenFront.barrierCount = 1;
        var enemy = On<EnemyUnit>(bank, 1, 0, new Vector3(-6, 1.3f, 0), hp: 0);
        enemy.enemyRecord = new EnemyRecord { defeat_drop_resource_item = DeadOrder.DROP_BARRIER };

        new DeadOrder().OnStart(battle, enemy);

        // Counts begin at 1 with a maximum of 5, so a gain is visible: the living unit and the
        // partner rise to 2, while the fallen front unit stays at 1. The single drop flies to the
        // living unit, starting from the enemy's place.
        Assert.Equal((2, 2, 1), (alive.barrierCount, partner.barrierCount, fallenFront.barrierCount));
        var drop = Assert.Single(bank.infoList.OfType<BarrierDrop>());
        Assert.Same(alive, drop.playerUnit);
        Assert.Equal(new Vector3(-6, 1.3f, 0), drop.pivot);
    }
}
