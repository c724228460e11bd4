/*
 * Checks the static arguments that the formation screen is opened with, by calling their writers
 * one after another and comparing all six values each time. The values outlive a test, so Dispose
 * resets the engine state, and the shared collection keeps these tests from running beside others
 * that use it.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Quest;

[Collection("Engine")]
public sealed class FormationArgsTests : IDisposable
{
    public void Dispose() => EngineTestReset.ResetAll();

    /// <summary>
    /// Order of the tuple: mode, episode, difficulty, daily stage, battle, team.
    /// </summary>
    private static (FormationArgs.Mode, int, int, int, int, int) Args() =>
        (FormationArgs.mode, FormationArgs.episodeID, FormationArgs.difficulty, FormationArgs.dailyQuestStageID,
            FormationArgs.battleID, FormationArgs.activeTeamNumber);

    [Fact]
    public void Before_any_writer_formation_edits_with_team_one_and_no_battle()
    {
        EngineTestReset.ResetAll();
        Assert.Equal((FormationArgs.Mode.Edit, 0, 0, 0, 0, 1), Args());
    }

    [Fact]
    public void Each_writer_leaves_exactly_one_of_the_episode_and_the_daily_stage_for_the_battle_start()
    {
        FormationArgs.ForDailyStage(stage: 7, battle: 500);
        Assert.Equal((FormationArgs.Mode.Quest, 0, 0, 7, 500, 1), Args());

        FormationArgs.ForEpisode(episode: 101, difficultyOfEpisode: 2, battle: 11021);
        Assert.Equal((FormationArgs.Mode.Quest, 101, 2, 0, 11021, 1), Args()); // the stage of the daily battle is gone

        FormationArgs.ForDailyStage(stage: 8, battle: 501);
        Assert.Equal((FormationArgs.Mode.Quest, 0, 0, 8, 501, 1), Args()); // and the episode and difficulty of that one

        FormationArgs.ForEdit();
        Assert.Equal((FormationArgs.Mode.Edit, 0, 0, 8, 501, 1), Args()); // editing teams touches nothing else
    }

    [Fact]
    public void The_prologue_fights_with_the_support_team()
    {
        // Leaves stage 7 and team 1 behind, so the zeros expected for both can only come from
        // ForPrologue.
        FormationArgs.ForDailyStage(stage: 7, battle: 500);
        FormationArgs.ForPrologue(episode: 100, battle: 1);
        Assert.Equal((FormationArgs.Mode.Quest, 100, 0, 0, 1, 0), Args());
    }
}
