/*
 * Sorts a shuffled list of daily stages and episodes with the item search dialog's Compare and
 * checks the resulting order by title. The titles spell out each item's sort keys, so a failure
 * shows which key was weighed wrongly.
 */
namespace Vorn.Game.Tests.Quest;

public sealed class ItemSearchSortTests
{
    private static ItemSearchQuestListItem Daily(string name, int openLevel) => new()
    {
        type = ItemSearchQuestListItemType.DailyQuest,
        dailyQuestStage = new DailyQuestStageRecord { title = name, open_level = openLevel },
    };

    private static ItemSearchQuestListItem Episode(string name, PlayData.Difficulty difficulty, int eventId, int chapter, int section, int number) => new()
    {
        type = ItemSearchQuestListItemType.Episode,
        difficulty = difficulty,
        event_id = eventId,
        chapter_number = chapter,
        section_number = section,
        episode = new EpisodeRecord { title = name, number = number },
    };

    /// <summary>
    /// An item carries either a daily stage or an episode, so the title comes from whichever is
    /// set.
    /// </summary>
    private static string Name(ItemSearchQuestListItem item) => item.dailyQuestStage?.title ?? item.episode!.title!;

    [Fact]
    public void Daily_stages_come_first_then_difficulty_decides_before_event_chapter_section_and_episode()
    {
        var items = new List<ItemSearchQuestListItem>
        {
            Episode("main 2-1-1 Lunatic", PlayData.Difficulty.Lunatic, 0, 2, 1, 1),
            Episode("event 1-1-1 Normal", PlayData.Difficulty.Normal, 1, 1, 1, 1),
            Daily("daily level 15", 15),
            Episode("main 2-1-1 Normal", PlayData.Difficulty.Normal, 0, 2, 1, 1),
            Episode("main 1-2-3 Normal", PlayData.Difficulty.Normal, 0, 1, 2, 3),
            Episode("main 1-2-1 Normal", PlayData.Difficulty.Normal, 0, 1, 2, 1),
            Episode("main 1-1-9 Normal", PlayData.Difficulty.Normal, 0, 1, 1, 9),
            Episode("main 1-1-1 Hard", PlayData.Difficulty.Hard, 0, 1, 1, 1),
            Daily("daily level 5", 5),
        };
        // No two items share all their keys, which matters because List.Sort does not keep the
        // order of equal items. Level 5 comes before 15, so levels compare as numbers and not as
        // title text. Hard 1-1-1 follows Normal 2-1-1 because difficulty outranks chapter, and the
        // event's 1-1-1 follows the main story's 2-1-1 because event outranks chapter too.
        items.Sort(ItemSearchDialogBehaviour.Compare);
        Assert.Equal(
        [
            "daily level 5", "daily level 15",
            "main 1-1-9 Normal", "main 1-2-1 Normal", "main 1-2-3 Normal", "main 2-1-1 Normal", "event 1-1-1 Normal",
            "main 1-1-1 Hard", "main 2-1-1 Lunatic",
        ], items.Select(Name));
    }
}
