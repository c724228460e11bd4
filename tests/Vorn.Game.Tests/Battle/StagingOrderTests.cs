using System.Numerics;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

[Collection("Engine")]
public sealed class StagingOrderTests : IDisposable
{
    public void Dispose() => EngineTestReset.ResetAll();

    /// <summary>A battle root whose frames each take the given step.</summary>
    private static BattleBehaviour Battle(float step)
    {
        var battle = new SceneObject("Battle").AddComponent<BattleBehaviour>();
        battle.gameTime = step;
        return battle;
    }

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
        move.Set(Vector3.Zero, new Vector3(4, 0, 0), 0.4f);
        move.OnStart(battle, unit);

        Assert.True(move.OnUpdate(battle, unit));
        Assert.Equal(1f, unit.unitNode!.LocalPosition.X, 3);
        var updates = 1;
        while (move.OnUpdate(battle, unit))
            updates++;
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

        Assert.False(new FallUnitOrder { m_all = true, m_side = true, m_time = 0f }.OnStart(battle, actor));
        foreach (var u in new[] { a, b })
        {
            var move = Assert.IsType<MoveUnitOrder>(Assert.Single(u.orderList));
            Assert.False(move.OnUpdate(battle, u));
        }
        Assert.Equal((new Vector3(-3, 1.3f, 0), new Vector3(-5, -1.7f, 0)), (a.unitNode!.LocalPosition, b.unitNode!.LocalPosition));
        Assert.Empty(actor.orderList);
    }
}
