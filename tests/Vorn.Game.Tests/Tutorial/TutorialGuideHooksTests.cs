/*
 * Checks the rules that pick a tutorial guide for the home, quest, battle and formation screens.
 * The pickers get their inputs as arguments and read episode states through a function, so these
 * tests need neither a host nor user data. A null result means that no guide plays. The tables put
 * near misses beside the hits, changing the progress, the episode or its state.
 */
using S = PlayData.State;

namespace Vorn.Game.Tests.Tutorial;

/// <summary>Which guide a start hook picks, from the tutorial progress and the fixed episodes' states.</summary>
public sealed class TutorialGuideHooksTests
{
    /// <summary>
    /// An unlisted id makes FirstOrDefault return a tuple with Episode 0, which the pattern
    /// rejects, so it reads as NotReleased. With (100100103, New) listed, 100100103 gives New and
    /// 100100201 gives NotReleased.
    /// </summary>
    private static Func<int, S> States(params (int Episode, S State)[] states) =>
        id => states.FirstOrDefault(s => s.Episode == id) is { Episode: > 0 } hit ? hit.State : S.NotReleased;

    /// <summary>
    /// Columns are the progress, the episode states and the expected guide. The first two rows
    /// share their states, so progress alone turns 02 into 04. At 7, clearing 100100103 moves the
    /// pick on to 07. Skip and Complete count as finished too, as the rows at 18 and 19 show.
    /// </summary>
    public static TheoryData<int, (int, S)[], string?> HomeCases => new()
    {
        { 6, [(100100103, S.New)], "02_home_to_gacha" },
        { 7, [(100100103, S.New)], "04_home_to_quest" },
        { 7, [(100100103, S.Cleared), (100100201, S.New)], "07_home_to_quest" },
        { 18, [(100100103, S.Cleared), (100200207, S.Skip)], "19_home_to_errand" },
        { 19, [(100200207, S.Cleared)], null },
        { 19, [(100200307, S.Complete)], "21_home_to_training_room" },
        { 20, [(100200313, S.Cleared)], "23_home_to_member" },
        { 21, [(100200401, S.Cleared), (100200313, S.Cleared)], "25_home_to_lecture_room" },
        { 22, [(100200401, S.Cleared)], null },
        { 30, [(100100103, S.NotCleared)], null },
    };

    [Theory]
    [MemberData(nameof(HomeCases))]
    public void Home_picks_the_first_rule_that_holds(int progress, (int, S)[] states, string? guide) =>
        Assert.Equal(guide, TutorialGuideHooks.HomeGuide(progress, States(states)));

    /// <summary>
    /// Columns are the chosen episode, the remembered episode, the state remembered for it, the
    /// states now and the expected guide. A return guide needs the chosen and remembered ids to
    /// match, an unfinished state before and a finished one now: 100200307 going from New to Skip
    /// gives 20.
    /// </summary>
    public static TheoryData<int, int, S, (int, S)[], string?> QuestCases => new()
    {
        // The first quest guide whatever was played before.
        { 100100103, 0, S.NotReleased, [(100100103, S.New)], "05_quest" },
        // Back from the first clear of a listed episode.
        { 100100103, 100100103, S.NotCleared, [(100100103, S.Cleared)], "06_quest_from_episode" },
        { 100200307, 100200307, S.New, [(100200307, S.Skip)], "20_quest_from_episode" },
        // Back from an episode that was cleared already, from another one, or after home reset the memory.
        { 100100103, 100100103, S.Cleared, [(100100103, S.Cleared)], null },
        { 100100103, 100100102, S.New, [(100100103, S.Cleared)], null },
        { 100100103, 0, S.NotReleased, [(100100103, S.Cleared)], null },
        // A lost battle, and an episode without a return guide.
        { 100100201, 100100201, S.New, [(100100201, S.NotCleared)], null },
        { 100100201, 100100201, S.New, [(100100201, S.Cleared)], null },
    };

    [Theory]
    [MemberData(nameof(QuestCases))]
    public void The_quest_screen_guides_only_on_the_way_back_from_a_first_clear(int chosen, int kept, S keptState, (int, S)[] states, string? guide) =>
        Assert.Equal(guide, TutorialGuideHooks.QuestGuide(chosen, kept, keptState, States(states)));

    /// <summary>
    /// Both demo episodes share one guide, which does not count as a battle guide. Episode
    /// 100100201 loses its guide once cleared, and 100100204 has none.
    /// </summary>
    [Theory]
    [InlineData(100000000, false, "01_demo_battle", false)]
    [InlineData(100000006, false, "01_demo_battle", false)]
    [InlineData(100100201, false, "09_battle_0_2_1", true)]
    [InlineData(100100403, false, "17_battle_0_4_3", true)]
    [InlineData(100100201, true, null, false)]
    [InlineData(100100204, false, null, false)]
    [InlineData(1102, false, null, false)]
    public void A_battle_guide_plays_for_its_episode_until_it_is_cleared(int episode, bool cleared, string? guide, bool isBattle)
    {
        var picked = TutorialGuideHooks.BattleGuide(episode, cleared);
        Assert.Equal(guide, picked?.Name);
        // No pick gives a null name and, through the fallback, false for IsBattle.
        Assert.Equal(isBattle, picked?.IsBattle ?? false);
    }

    /// <summary>
    /// NotCleared still gets the guide while Skip does not, so skipping counts as cleared. Edit
    /// mode never matches, even for the right episode.
    /// </summary>
    [Theory]
    [InlineData(FormationArgs.Mode.Quest, 100100201, S.New, "08_formation")]
    [InlineData(FormationArgs.Mode.Quest, 100100201, S.NotCleared, "08_formation")]
    [InlineData(FormationArgs.Mode.Quest, 100100201, S.Skip, null)]
    [InlineData(FormationArgs.Mode.Edit, 100100201, S.New, null)]
    [InlineData(FormationArgs.Mode.Quest, 100100202, S.New, null)]
    public void The_formation_guide_plays_for_the_first_formation_episode_until_it_is_cleared(FormationArgs.Mode mode, int episode, S state, string? guide) =>
        Assert.Equal(guide, TutorialGuideHooks.FormationGuide(mode, episode, state));
}
