using Vorn.Engine;

/// <summary>
/// The hand-over record of the formation scene and the next battle: why formation opens, which battle, which
/// episode or daily stage at which difficulty, and which team fights. The values live for the whole process;
/// each writer sets every member its readers rely on (see <see cref="ForEpisode"/> and <see cref="ForDailyStage"/>).
/// </summary>
public static class FormationArgs
{
    public enum Mode
    {
        Edit = 0,
        Quest = 1,
    }

    public static Mode mode = Mode.Edit;

    /// <summary>The user's team used for the next battle: 1 up to the team maximum, or 0 for the support team.</summary>
    public static int activeTeamNumber { get; set; } = 1;
    public static int battleID { get; set; }
    /// <summary>The episode of a story or event battle; 0 for a daily stage.</summary>
    public static int episodeID { get; set; }
    /// <summary>The episode's difficulty (0 Normal, 1 Hard, 2 Lunatic); 0 for a daily stage.</summary>
    public static int difficulty { get; set; }
    /// <summary>The daily stage; 0 for an episode.</summary>
    public static int dailyQuestStageID { get; set; }

    static FormationArgs() => EngineTestReset.Register(static () =>
    {
        mode = Mode.Edit;
        activeTeamNumber = 1;
        battleID = episodeID = difficulty = dailyQuestStageID = 0;
    });

    /// <summary>Formation opened to edit teams only.</summary>
    public static void ForEdit() => mode = Mode.Edit;

    /// <summary>
    /// A battle of an episode at a difficulty (the quest list, the item search, a mission). The daily stage goes
    /// back to 0, so that the battle start sends the episode alone.
    /// </summary>
    public static void ForEpisode(int episode, int difficultyOfEpisode, int battle)
    {
        mode = Mode.Quest;
        episodeID = episode;
        difficulty = difficultyOfEpisode;
        dailyQuestStageID = 0;
        battleID = battle;
    }

    /// <summary>A daily stage's battle. Episode and difficulty go back to 0, so that the battle start sends the stage alone.</summary>
    public static void ForDailyStage(int stage, int battle)
    {
        mode = Mode.Quest;
        episodeID = 0;
        difficulty = 0;
        dailyQuestStageID = stage;
        battleID = battle;
    }

    /// <summary>The battle start of the handed-over battle: formation's start, and the result's retry, send it alike.</summary>
    public static BattleStartRequest NewBattleStart() => new()
    {
        episode_id = episodeID,
        daily_quest_stage_id = dailyQuestStageID,
        team_number = activeTeamNumber,
        difficulty = difficulty,
    };

    /// <summary>The prologue battle, fought with the support team.</summary>
    public static void ForPrologue(int episode, int battle)
    {
        ForEpisode(episode, 0, battle);
        activeTeamNumber = 0;
    }
}
