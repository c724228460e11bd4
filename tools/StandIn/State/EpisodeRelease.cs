using System.Text.Json.Nodes;

namespace StandIn.State;

/// <summary>
/// Which episodes the player may play at Normal difficulty. The episodes of a story line (the main story, or one
/// event's chapters) open one after another: chapters by number, their normal sections by number, each
/// section's episodes by number. The first episode of a line is always open; any other opens when the one
/// before it is cleared. A chapter's extra sections follow its last normal episode. An episode outside every
/// chapter (the prologue's battle) is always open; the higher difficulties are not checked here.
/// </summary>
public static class EpisodeRelease
{
    private const int ModeNormal = 0, ModeExtra = 1;

    public static bool IsReleased(PlayerBook book, int episodeId)
    {
        var master = book.Master;
        if (master.Find("Episode", "id", episodeId) is not { } episode ||
            master.Find("Chapter", "id", MasterFixtures.Int(episode, "chapter_id")) is not { } chapter)
        {
            return true;
        }
        var line = master.Records("Chapter").Where(c => MasterFixtures.Int(c, "event_id") == MasterFixtures.Int(chapter, "event_id"))
            .OrderBy(c => MasterFixtures.Int(c, "number"));
        JsonObject? before = null;
        foreach (var c in line)
        {
            var normal = Episodes(master, MasterFixtures.Int(c, "id"), ModeNormal);
            var extraBefore = normal.Count > 0 ? normal[^1] : before;
            foreach (var (order, start) in new[] { (normal, before), (Episodes(master, MasterFixtures.Int(c, "id"), ModeExtra), extraBefore) })
            {
                var previous = start;
                foreach (var e in order)
                {
                    if (MasterFixtures.Int(e, "id") == episodeId)
                    {
                        return previous is null || IsCleared(book, MasterFixtures.Int(previous, "id"));
                    }
                    previous = e;
                }
            }
            before = extraBefore;
        }
        return true;
    }

    /// <summary>Cleared at Normal: a won battle, or a story episode that has been read.</summary>
    public static bool IsCleared(PlayerBook book, int episodeId)
    {
        if (book.QuestPlayData(episodeId) is not { } play)
        {
            return false;
        }
        var story = book.Master.Find("Episode", "id", episodeId) is { } e && MasterFixtures.Int(e, "type") == StoryType;
        return story ? PlayerBook.Int(play["scenario_status"]) >= 1 : PlayerBook.Int((play["normal"] as JsonObject)?["status"]) >= 2;
    }

    private const int StoryType = 1;

    private static List<JsonObject> Episodes(MasterFixtures master, int chapterId, int mode) =>
        master.FindAll("Section", "chapter_id", chapterId).Where(s => MasterFixtures.Int(s, "mode") == mode)
            .OrderBy(s => MasterFixtures.Int(s, "number"))
            .SelectMany(s => master.FindAll("Episode", "section_id", MasterFixtures.Int(s, "id")).OrderBy(e => MasterFixtures.Int(e, "number")))
            .ToList();
}
