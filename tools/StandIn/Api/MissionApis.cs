/*
 * Builds the missions screen from the master's Mission records and the player's stored state, and
 * pays out cleared missions. Missions is the single view behind it all: it drops received missions
 * and those of events not running, then sorts the rest into cleared and unlocked. MissionEnd picks
 * from that cleared list, grants the rewards, records the ids as received, and only then builds
 * the view again for its reply. OpenDaily reads the unlocked half of the same view.
 */
using System.Text.Json.Nodes;
using StandIn.State;
using static StandIn.Api.RecordFields;

namespace StandIn.Api;

/// <summary>The missions screen: the unlocked and cleared missions, and taking their rewards.</summary>
public sealed class MissionApis : IApiModule
{
    public void Register(ApiRegistry apis)
    {
        apis.Register("mission_top", MissionTop);
        apis.Register("mission_end", MissionEnd);
    }

    /// <summary>
    /// Walks the records in master order, and both lists keep that order. Nothing is stored here,
    /// so each call reflects the book as it stands.
    /// </summary>
    private static MissionLists Missions(PlayerBook book)
    {
        var (cleared, received) = HomeApis.MissionState(book);
        var progress = PlayerBook.Child(PlayerBook.Child(book.Server, "missions"), "progress");
        var unlock = new List<Mission>();
        var clear = new List<Mission>();
        JsonObject? previous = null;
        foreach (var m in book.Master.Records("Mission"))
        {
            var id = MasterFixtures.Int(m, "id");
            var eventId = MasterFixtures.Int(m, "event_id");
            // A mission opens after the one before it of the same kind.
            var opener = previous is not null && MasterFixtures.Int(previous, "type") == MasterFixtures.Int(m, "type") ? MasterFixtures.Int(previous, "id") : 0;
            // Set before the skip below, so a received or hidden mission still counts as the
            // opener of the next. With records 10 and 11 of one type and 10 received, 11 still
            // names 10. Only the record directly before counts: one of another type in between
            // makes the opener 0.
            previous = m;
            // An event_id of 0 ties the mission to no event. An id with no Event record does not
            // hide the mission either; only an event that is found and not running does.
            if (received.Contains(id) || (eventId > 0 && book.Master.Find("Event", "id", eventId) is { } ev && !HomeApis.Running(book, ev)))
            {
                continue;
            }
            var groups = Enumerable.Range(1, 4).Select(i => MasterFixtures.Int(m, $"reward_group{i}_id")).ToArray();
            // Each group's value is just 1 when the group is set and 0 when it is not; the real
            // amounts are in the MissionReward rows that MissionEnd reads.
            var mission = new Mission(id, MasterFixtures.Int(m, "type"), MasterFixtures.Text(m, "name"), MasterFixtures.Int(m, "complete_type"),
                MasterFixtures.Int(m, "complete_id"), MasterFixtures.Int(m, "complete_value"),
                groups[0], groups[0] > 0 ? 1 : 0, groups[1], groups[1] > 0 ? 1 : 0, groups[2], groups[2] > 0 ? 1 : 0, groups[3], groups[3] > 0 ? 1 : 0,
                MasterFixtures.Int(m, "display_order"), opener, eventId, PlayerBook.Int(progress[Key(id)]));
            (cleared.Contains(id) ? clear : unlock).Add(mission);
        }
        return new MissionLists(unlock, clear);
    }

    /// <summary>The kind of the daily missions, the ones the home screen names while they are open.</summary>
    private const int TYPE_DAILY = 3;

    /// <summary>The daily missions still open (not cleared, not received), in master order.</summary>
    internal static int[] OpenDaily(PlayerBook book) => [.. Missions(book).UnlockList.Where(m => m.Type == TYPE_DAILY).Select(m => m.Id)];

    private static ApiReply MissionTop(ApiContext c)
    {
        c.Decode<NoFields>();
        return c.Reply(new MissionTopResponse(Missions(c.Book)));
    }

    /// <summary>Receives one cleared mission, or every cleared one of a list (id 0, all 1); the message says when some are left.</summary>
    private static ApiReply MissionEnd(ApiContext c)
    {
        var r = c.Decode<MissionEndRequest>();
        var book = c.Book;
        var clear = Missions(book).ClearList;
        // A nonzero id ignores the other two fields. With id 0, IsAll must be 1, and type 0 then
        // means every type: id 0, all 1, type 3 takes the cleared daily missions only. Id 0
        // without IsAll chooses nothing and is refused below.
        var chosen = r.MissionId == 0
            ? r.IsAll == 1 ? clear.Where(m => r.MissionType == 0 || m.Type == r.MissionType).ToList() : []
            : clear.Where(m => m.Id == r.MissionId).ToList();
        if (chosen.Count == 0)
        {
            return ApiContext.Refuse("no cleared mission to receive");
        }
        var rewards = new List<RewardItem>();
        var received = PlayerBook.List(PlayerBook.Child(book.Server, "missions"), "received");
        foreach (var mission in chosen)
        {
            // A group id of 0 is an empty slot. A group may have several reward rows; each is
            // granted and listed on its own, so two rows of the same item stay two entries in the
            // reply.
            foreach (var group in new[] { mission.RewardGroup1Id, mission.RewardGroup2Id, mission.RewardGroup3Id, mission.RewardGroup4Id }.Where(g => g > 0))
            {
                foreach (var reward in book.Master.FindAll("MissionReward", "mission_reward_group_id", group))
                {
                    var t = Triple(reward);
                    book.Grant(t);
                    rewards.Add(new RewardItem(t.ObjectType, t.ObjectId, t.ObjectValue, t.ObjectType is PlayerBook.TypeOrb or PlayerBook.TypeUnit or PlayerBook.TypePicture));
                }
            }
            // Stands outside the reward loops, so a mission without reward groups is still marked
            // as received.
            received.Add(mission.Id);
        }
        // The lists have to be built again, since the earlier ClearList still holds the missions
        // just taken. What is left is counted over all types: taking every daily mission still
        // returns the message if a cleared mission of another type remains.
        var after = Missions(book);
        var message = after.ClearList.Count > 0 ? PlayerBook.Text(book.Server["mission_not_receive_message"]) : "";
        return c.Reply(new MissionEndResponse(after, rewards, message));
    }

    // ---- shapes ----

    private sealed record Mission(int Id, int Type, string Name, int CompleteType, int CompleteId, int CompleteValue,
        int RewardGroup1Id, int RewardGroup1Value, int RewardGroup2Id, int RewardGroup2Value, int RewardGroup3Id, int RewardGroup3Value,
        int RewardGroup4Id, int RewardGroup4Value, int DisplayOrder, int OpenMissionId, int EventId, int CurrentValue);
    private sealed record MissionLists(List<Mission> UnlockList, List<Mission> ClearList);
    private sealed record MissionTopResponse(MissionLists Mission);
    private sealed record MissionEndRequest(int MissionId, int IsAll, int MissionType);
    private sealed record RewardItem(int ObjectType, int ObjectId, int ObjectValue, bool IsEff);
    private sealed record MissionEndResponse(MissionLists Mission, List<RewardItem> RewardList, string NotReceiveMessage);
}
