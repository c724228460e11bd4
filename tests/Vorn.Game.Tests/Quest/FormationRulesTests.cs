namespace Vorn.Game.Tests.Quest;

/// <summary>The team rules of the formation screen: paging, what a save sends, the support team's claim on team 0, the picker's judges.</summary>
public sealed class FormationRulesTests
{
    [Theory]
    [InlineData(1, -1, 5)]
    [InlineData(5, 1, 1)]
    [InlineData(2, 1, 3)]
    [InlineData(3, -1, 2)]
    public void The_arrows_wrap_past_either_end(int current, int direction, int expected) =>
        Assert.Equal(expected, FormationBehaviour.NextTeam(current, direction, 5));

    private const long Npc = UserData.Unit.NPC_UNIT_ID_START;

    public static TheoryData<long[], bool[], long[]?, long[]?> Saves => new()
    {
        // unchanged: nothing to send
        { [1, 2, 0, 0, 0, 0], [false, false, false, false, false, false], [1, 2, 0, 0, 0, 0], null },
        // one slot changed: all six are sent
        { [2, 1, 0, 0, 0, 0], [false, false, false, false, false, false], [1, 2, 0, 0, 0, 0], [2, 1, 0, 0, 0, 0] },
        // a team not stored yet, or stored shorter, counts its units as changes
        { [7, 0, 0, 0, 0, 0], [false, false, false, false, false, false], null, [7, 0, 0, 0, 0, 0] },
        { [0, 0, 0, 0, 0, 5], [false, false, false, false, false, false], [0, 0, 0], [0, 0, 0, 0, 0, 5] },
        // support slots are sent as 0 and never compared
        { [Npc, 3, 0, 0, 0, 0], [true, false, false, false, false, false], [9, 3, 0, 0, 0, 0], null },
        { [Npc, 4, 0, 0, 0, 0], [true, false, false, false, false, false], [0, 3, 0, 0, 0, 0], [0, 4, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_sends_the_six_ids_only_after_a_change(long[] slots, bool[] support, long[]? stored, long[]? expected) =>
        Assert.Equal(expected, FormationBehaviour.ChangedTeam(slots, i => support[i], stored));

    public static TheoryData<long[]?, bool[], int[], long[], bool> TeamZero => new()
    {
        // no stored team 0: six empty slots are sent
        { null, [true, false, false, false, false, false], [103], [0, 0, 0, 0, 0, 0], true },
        // nothing in the way: no request
        { [0, 11, 12, 0, 0, 0], [true, false, false, false, false, false], [103], [0, 11, 12, 0, 0, 0], false },
        // a unit in a support slot gives it up
        { [10, 11, 0, 0, 0, 0], [true, false, false, false, false, false], [103], [0, 11, 0, 0, 0, 0], true },
        // a unit of a support unit's character gives up its slot too
        { [0, 11, 13, 0, 0, 0], [true, false, false, false, false, false], [103], [0, 11, 0, 0, 0, 0], true },
    };

    [Theory]
    [MemberData(nameof(TeamZero))]
    public void Stored_team_zero_gives_up_the_support_slots_and_characters(long[]? stored, bool[] support, int[] characters, long[] expected,
        bool changed)
    {
        // Unit 13 is of character 103, the others of characters of their own.
        var list = FormationBehaviour.CleanedTeamZero(stored, i => support[i], characters, id => id == 13 ? 103 : (int)id + 1000, out bool was);
        Assert.Equal(expected, list);
        Assert.Equal(changed, was);
    }

    // Slots: unit 1 (character 101) in slot 0, unit 2 (character 102) in slot 1.
    private static readonly long[] Team = [1, 2, 0, 0, 0, 0];

    private static int Character(long id) => id switch { 1 or 11 => 101, 2 => 102, 3 => 103, _ => 0 };

    [Theory]
    [InlineData(1, 101, UnitList.DataState.Hide)]
    [InlineData(11, 101, UnitList.DataState.Invalid)]
    [InlineData(3, 103, UnitList.DataState.Normal)]
    public void The_join_list_hides_team_members_and_greys_their_characters(long unit, int character, UnitList.DataState expected) =>
        Assert.Equal(expected, FormationBehaviour.JoinState(Team, Character, unit, character));

    [Theory]
    [InlineData(0, 1, 101, UnitList.DataState.Selected)]
    [InlineData(0, 2, 102, UnitList.DataState.Hide)]
    [InlineData(0, 11, 101, UnitList.DataState.Normal)]
    [InlineData(1, 11, 101, UnitList.DataState.Invalid)]
    [InlineData(2, 3, 103, UnitList.DataState.Normal)]
    public void The_change_list_selects_the_slot_unit_and_keeps_its_own_character_choosable(int slot, long unit, int character,
        UnitList.DataState expected) =>
        Assert.Equal(expected, FormationBehaviour.ChangeState(Team, Character, slot, unit, character));
}
