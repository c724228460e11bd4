/*
 * Edits the player's teams through two calls, one for the members and one for the name. Each
 * handler checks the whole request against TeamMax and its own rules, gets the team from
 * TeamOrNew, changes that node in place and touches it in team_list by its number. A refused call
 * therefore never creates a team.
 */
using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>The teams of six: their members and their names.</summary>
public sealed class TeamApis : IApiModule
{
    public void Register(ApiRegistry apis)
    {
        apis.Register("team_update", TeamUpdate);
        apis.Register("team_name_update", TeamNameUpdate);
    }

    /// <summary>
    /// The limit is stored as text in the Setting record; a missing record or a text that is no
    /// integer gives 5.
    /// </summary>
    private static int TeamMax(PlayerBook book) =>
        book.Master.Records("Setting").FirstOrDefault(s => MasterFixtures.Text(s, "key") == "TEAM_MAX") is { } s &&
        int.TryParse(MasterFixtures.Text(s, "value"), out var max) ? max : 5;

    /// <summary>
    /// A new team joins team_list before it is returned, so callers must have checked the number
    /// first.
    /// </summary>
    private static JsonObject TeamOrNew(PlayerBook book, int number)
    {
        if (book.Team(number) is { } team)
        {
            return team;
        }
        team = new JsonObject { ["number"] = number, ["name"] = "", ["user_unit_id_list"] = new JsonArray(0, 0, 0, 0, 0, 0) };
        PlayerBook.List(book.Container("team"), "team_list").Add(team);
        return team;
    }

    private static ApiReply TeamUpdate(ApiContext c)
    {
        var r = c.Decode<TeamUpdateRequest>();
        var book = c.Book;
        // Zeros mark empty slots and may repeat, so only the others are checked: [7,0,0,9,0,0]
        // leaves [7,9].
        var placed = r.UserUnitIdList.Where(id => id != 0).ToList();
        // Team 0 is the one the support units of a quest stand beside; any slot may be empty.
        if (r.Number < 0 || r.Number > TeamMax(book) || r.UserUnitIdList.Length != 6 ||
            placed.Distinct().Count() != placed.Count || placed.Any(id => book.Unit(id) is null))
        {
            return ApiContext.Refuse("six slots of held units, each once");
        }
        var team = TeamOrNew(book, r.Number);
        team["user_unit_id_list"] = new JsonArray(r.UserUnitIdList.Select(id => (JsonNode)id).ToArray());
        book.TouchElement("team", "team_list", "number", team);
        return c.Reply();
    }

    private static ApiReply TeamNameUpdate(ApiContext c)
    {
        var r = c.Decode<TeamNameUpdateRequest>();
        var book = c.Book;
        // Numbering starts at 1 here, so team 0 takes members but no name. The trimmed name is
        // only tested; the name is stored as sent.
        if (r.Number < 1 || r.Number > TeamMax(book) || r.Name.Trim().Length == 0)
        {
            return ApiContext.Refuse("no such team, or an empty name");
        }
        var team = TeamOrNew(book, r.Number);
        team["name"] = r.Name;
        book.TouchElement("team", "team_list", "number", team);
        return c.Reply();
    }

    // ---- shapes ----

    private sealed record TeamUpdateRequest(int Number, long[] UserUnitIdList);
    private sealed record TeamNameUpdateRequest(int Number, string Name);
}
