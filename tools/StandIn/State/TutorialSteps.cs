namespace StandIn.State;

/// <summary>
/// The server's side of the tutorial progress (<c>progress_value</c>): which steps the server marks itself, on
/// what, and how far a step the client reports may move it. A new account starts at 0. The client reports the
/// first draw (1), the end of the prologue's battle (4) and the facility steps (19 to 22) with
/// <c>tutorial_update</c>; the names (2, 3) move it when they are taken; the rest move when a tutorial
/// episode is read or its battle won, and when the first draw of the gacha screen is made. Progress only
/// ever moves on: a step at or below the held one changes nothing.
/// </summary>
public static class TutorialSteps
{
    public const int FirstGacha = 1, PlayerName = 2, HeroName = 3, MockBattle = 4, Episode1 = 5, Episode2 = 6,
        SecondGacha = 7, Episode013 = 8, Episode051 = 18, LectureRoom = 22;

    /// <summary>The highest step there is.</summary>
    public const int Last = LectureRoom;

    /// <summary>The story episodes whose reading completes a step: the first three, and the one after the tutorial battles.</summary>
    private static readonly Dictionary<int, int> StoryRead = new()
    {
        [100100101] = Episode1, [100100102] = Episode2, [100100103] = Episode013, [100100501] = Episode051,
    };

    /// <summary>The tutorial battle episodes, in order: winning the n-th completes step 9 + n.</summary>
    private static readonly int[] BattleEpisodes =
        [100100201, 100100202, 100100203, 100100301, 100100302, 100100303, 100100401, 100100402, 100100403];

    public static int Progress(PlayerBook book) => PlayerBook.Int(book.User["progress_value"]);

    /// <summary>Moves the progress on to the step when it is below it.</summary>
    public static void Reach(PlayerBook book, int step)
    {
        if (Progress(book) < step)
        {
            book.Set("progress_value", step);
        }
    }

    /// <summary>An episode's story has been read.</summary>
    public static void EpisodeRead(PlayerBook book, int episodeId)
    {
        if (StoryRead.TryGetValue(episodeId, out var step))
        {
            Reach(book, step);
        }
    }

    /// <summary>An episode's battle has been won.</summary>
    public static void BattleWon(PlayerBook book, int episodeId)
    {
        var index = Array.IndexOf(BattleEpisodes, episodeId);
        if (index >= 0)
        {
            Reach(book, Episode013 + 1 + index);
        }
    }

    /// <summary>A gacha draw: the first one after the first two story episodes is the second draw of the tutorial.</summary>
    public static void Drawn(PlayerBook book)
    {
        if (Progress(book) == Episode2)
        {
            book.Set("progress_value", SecondGacha);
        }
    }
}
