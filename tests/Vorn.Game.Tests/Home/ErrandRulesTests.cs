using Vorn.Engine;
using R = DispatchEndResponse.Reward;

namespace Vorn.Game.Tests.Home;

/// <summary>The errands' rules: the list's order, the role lines, the judge, the recommended order and the result popup's dealing.</summary>
public sealed class ErrandRulesTests
{
    private const long Now = 1000;

    // (end ticks, group order, errand order, id) of two errands; expected sign of a against b.
    public static TheoryData<long, int, int, long, long, int, int, long, int> Orders => new()
    {
        { 500, 2, 9, 9, 0, 1, 1, 1, -1 },     // ended before not started
        { 1500, 1, 1, 1, 900, 9, 9, 9, 1 },   // running after ended
        { 0, 1, 5, 9, 0, 2, 1, 1, -1 },       // then group order
        { 0, 1, 2, 9, 0, 1, 3, 1, -1 },       // then errand order
        { 0, 1, 1, 4, 0, 1, 1, 7, -1 },       // then id
        { 1000, 1, 1, 4, 0, 1, 1, 1, -1 },    // an end at now has ended
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_list_puts_ended_errands_first_then_group_errand_and_id(long aEnd, int aGroup, int aOrder, long aId,
        long bEnd, int bGroup, int bOrder, long bId, int expected) =>
        Assert.Equal(expected, Math.Sign(ErrandRules.Compare(Now, aEnd, aGroup, aOrder, aId, bEnd, bGroup, bOrder, bId)));

    [Theory]
    [InlineData("A、B、C、D、E", "A、B\nC、D\nE")]
    [InlineData("A、B", "A、B")]
    [InlineData("A", "A")]
    [InlineData("", "")]
    public void Roles_show_two_to_a_line(string name, string expected) => Assert.Equal(expected, ErrandRules.RoleLines(name));

    private static readonly RoleCombinationRecord NoRole3 = new() { id = 1, role1 = 1, role2 = 1, role3 = 0 };

    // user unit, character, role, roles given, expected
    public static TheoryData<long, int, int, bool, UnitList.DataState> Judged => new()
    {
        { 1, 101, 3, true, UnitList.DataState.Selected },   // in the party, even of a role left out
        { 2, 102, 3, true, UnitList.DataState.Hide },       // role 3 left out
        { 3, 104, 1, true, UnitList.DataState.Invalid },    // its character is out on an errand
        { 4, 104, 3, false, UnitList.DataState.Invalid },   // no roles: only the errand check
        { 5, 105, 2, true, UnitList.DataState.Normal },
    };

    [Theory]
    [MemberData(nameof(Judged))]
    public void The_judge_selects_the_party_hides_other_roles_and_refuses_a_character_out(long id, int unit, int role, bool roles, UnitList.DataState expected) =>
        Assert.Equal(expected, ErrandRules.Judge(id, unit, role, [1L], roles ? NoRole3 : null, new HashSet<int> { 104 }));

    private static ErrandRules.Candidate C(long id, int unit, int level, int max = 99, int rare = 1, int album = 1) => new(id, unit, level, max, rare, album);

    [Fact]
    public void The_recommendation_keeps_the_party_first_and_sorts_the_rest_by_the_five_rules()
    {
        var candidates = new[]
        {
            C(1, 1, 30, max: 30), C(2, 2, 20, max: 40), C(3, 3, 5), C(4, 4, 20, rare: 3, album: 9), C(5, 5, 20, rare: 3, album: 2),
            C(6, 6, 10), C(7, 7, 10), C(8, 2, 15),
        };
        // Party 7, 6 stays first in its order; level-ready (10+) before not; equal levels by rarity then album; a unit
        // below its cap before one at it; one per character; six at most.
        Assert.Equal([7L, 6, 5, 4, 2, 1], ErrandRules.Recommend(candidates, [7L, 6], 10));
    }

    [Fact]
    public void Slots_are_dealt_in_turns_best_performance_then_more_slots_then_card_order()
    {
        var slots = ErrandRules.Slots([(2, 2), (0, 5), (0, 6)]);
        Assert.Equal([2, 1, 0], slots.Take(3).Select(s => s.memo_index));
        Assert.All(slots.Take(3), s => Assert.Equal(0, s.reward_index));
        Assert.Equal(13, slots.Count);
    }

    public static TheoryData<R[], int, int, (int Type, int Id)[]> Icons => new()
    {
        // Equal gold and phantasm points on four free slots: three of the first type, one of the other, in type order.
        { [new R { object_type = 3, amount = 100 }, new R { object_type = 2, amount = 100 }], 4, 0, [(2, 0), (3, 0), (3, 0), (3, 0)] },
        // An item of three gives three icons; experience, gacha and event points give none.
        { [new R { object_type = 12, object_id = 201, amount = 3 }, new R { object_type = 1, amount = 50 }, new R { object_type = 7, amount = 5 }, new R { object_type = 8, amount = 5 }], 5, 0,
            [(12, 201), (12, 201), (12, 201)] },
        // Unit experience beside another fill type gets no icons.
        { [new R { object_type = 15, amount = 500 }, new R { object_type = 3, amount = 100 }], 2, 0, [(3, 0), (3, 0)] },
        // Alone it fills the slots, with the experience-up form during an event.
        { [new R { object_type = 15, amount = 500 }], 2, 7, [(15, 1), (15, 1)] },
        // No fill amounts: the free slots stay empty.
        { [new R { object_type = 12, object_id = 5, amount = 1 }], 4, 0, [(12, 5)] },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void The_icons_are_one_per_unit_of_a_real_reward_and_fill_by_cumulative_shares(R[] rewards, int slots, int expEvent, (int Type, int Id)[] expected) =>
        Assert.Equal(expected, ErrandRules.Icons(rewards, slots, expEvent).Select(i => (i.object_type, i.object_id)));

    [Fact]
    public void One_four_slot_card_with_gold_and_phantasm_points_shows_phantasm_gold_gold_gold_from_slot_0()
    {
        var slots = ErrandRules.Slots([(0, 4)]);
        var icons = ErrandRules.Icons([new R { object_type = 3, amount = 100 }, new R { object_type = 2, amount = 100 }], slots.Count, 0);
        Assert.Equal([(0, 2), (1, 3), (2, 3), (3, 3)], ErrandRules.Deal(slots, icons).Select(d => (d.Slot.reward_index, d.Icon.object_type)));
    }

    [Theory]
    [InlineData(0, 5, 6)]
    [InlineData(1, 3, 4)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void A_card_draws_its_slot_count_from_its_performances_range_on_the_outcome_stream(int performance, int min, int max)
    {
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0.0, 0.999));
        Assert.Equal(min, ErrandRules.RewardCount(performance, UniformRandom.Outcome));
        if (max > 0)
            Assert.Equal(max, ErrandRules.RewardCount(performance, UniformRandom.Outcome));
        UniformRandom.Outcome.Use(new SeededRandomSource());
    }
}
