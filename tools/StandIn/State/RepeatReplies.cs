using System.Text.Json.Nodes;

namespace StandIn.State;

/// <summary>
/// The first replies of applied calls, by their repeat id, kept with the player's state (its "server" section) so
/// that a stand-in started again from its state file still knows them. A call is applied once: a repeat of its id
/// is answered with the reply it got the first time. Only applied calls (status 0) are kept: a refused call changed
/// nothing, and its repeat is simply judged again. The oldest ids go first beyond <see cref="Capacity"/>.
/// </summary>
public static class RepeatReplies
{
    public const int Capacity = 256;

    private const string Section = "repeat_replies";

    /// <summary>The API and the reply body first given for this id, if any.</summary>
    public static bool TryFind(PlayerState player, string id, out string api, out JsonObject body)
    {
        api = "";
        body = new JsonObject();
        if (Table(player)[id] is not JsonObject entry || entry["body"] is not JsonObject first)
        {
            return false;
        }
        api = entry["api"]?.GetValue<string>() ?? "";
        body = (JsonObject)first.DeepClone();
        return true;
    }

    public static void Keep(PlayerState player, string id, string api, JsonObject body)
    {
        var table = Table(player);
        table.Remove(id);
        table[id] = new JsonObject { ["api"] = api, ["body"] = body.DeepClone() };
        while (table.Count > Capacity)
        {
            table.Remove(table.First().Key);
        }
    }

    private static JsonObject Table(PlayerState player)
    {
        var server = player.Root["server"] as JsonObject ?? (JsonObject)(player.Root["server"] = new JsonObject());
        return server[Section] as JsonObject ?? (JsonObject)(server[Section] = new JsonObject());
    }
}
