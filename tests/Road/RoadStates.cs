using System.Text.Json;
using System.Text.Json.Nodes;
using StandIn;
using StandIn.State;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// The saved accounts the road's parts start from, fixture data in <c>fixtures/road</c>: for each part after the
/// first, the stand-in's player state (<c>PART.standin.json</c>) and the game's own saved settings from its data
/// folder (<c>PART.data/</c>) as the part before it left them. The headless road, played in a few runs of parts,
/// checks wherever a part begins that the account is the one saved for it, so that a change of the road, the
/// stand-in or the master data that moves a part's start fails there until the whole road in one run writes the
/// states again:
/// <c>VORN_WRITE_ROAD_STATES=$PWD/fixtures/road dotnet test tests/Vorn.EndToEnd.Tests -c Release --filter MainRoadStatesTests</c>.
/// </summary>
public static class RoadStates
{
    public const string WriteVariable = "VORN_WRITE_ROAD_STATES";

    /// <summary>The copy of the saved states that the build puts beside the test assembly.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "road");

    /// <summary>The stand-in's player a part starts from: the new guest account for the first.</summary>
    public static string PlayerFile(string part, string? folder = null) =>
        part == MainRoad.PARTS[0] ? StandInOptions.NewcomerFile : Path.Combine(folder ?? Folder, part + ".standin.json");

    private static string DataFolder(string part, string? folder = null) => Path.Combine(folder ?? Folder, part + ".data");

    // What of the game's data folder a part's start keeps: its settings. The downloaded content is left out (the
    // login asks for it again and fetches it from the stand-in), and so are the temporary files.
    private static readonly string[] s_notKept = ["cache/", "tmp/", "files/cache/"];

    /// <summary>Lays the game's saved data for the part's start into an empty data folder (nothing for the first part).</summary>
    public static void SetUpDataFolder(string part, string dataFolder)
    {
        if (part == MainRoad.PARTS[0])
            return;
        var saved = DataFolder(part);
        Assert.True(Directory.Exists(saved), $"no saved data folder for the road part {part}: {saved}");
        foreach (var file in Directory.EnumerateFiles(saved, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dataFolder, Path.GetRelativePath(saved, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    /// <summary>The account as it stands, written as the part's start into the folder: the stand-in's player and the game's settings.</summary>
    public static void Write(string folder, string part, StandInServer server, string dataFolder)
    {
        Directory.CreateDirectory(folder);
        server.Player.Save(PlayerFile(part, folder));
        Preferences.Save();
        var saved = DataFolder(part, folder);
        if (Directory.Exists(saved))
            Directory.Delete(saved, true);
        foreach (var file in Directory.EnumerateFiles(dataFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(dataFolder, file);
            if (s_notKept.Any(folder => relative.Replace(Path.DirectorySeparatorChar, '/').StartsWith(folder, StringComparison.Ordinal)))
                continue;
            var to = Path.Combine(saved, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>Checks that the account as it stands is the part's saved start, in what the road's steps depend on.</summary>
    public static void AssertAtStart(string part, StandInServer server)
    {
        var saved = PlayerState.Load(PlayerFile(part));
        Assert.True(Digest(saved.User) == Digest(server.Player.User),
            $"the road reaches the part {part} with another account than the one saved for it; write the saved states again " +
            $"({WriteVariable}, see {nameof(RoadStates)})\nsaved:   {Digest(saved.User)}\nreached: {Digest(server.Player.User)}");
    }

    /// <summary>
    /// What of a user the road's steps depend on: tutorial progress, level and experience, the units, pictures and
    /// items held, the teams and the quest progress; not the clock-made fields (times, stamina).
    /// </summary>
    public static string Digest(JsonObject user)
    {
        static string Of(JsonNode? node) => node?.ToJsonString() ?? "null";
        static IEnumerable<string> List(JsonNode? parent, string list, params string[] fields) =>
            (parent?[list]?.AsArray() ?? []).OfType<JsonObject>().Select(o => string.Join("/", fields.Select(f => Of(o[f])))).Order(StringComparer.Ordinal);
        var parts = new List<string>
        {
            "progress " + Of(user["progress_value"]),
            "level " + Of(user["level"]) + " exp " + Of(user["exp"]),
            "units " + string.Join(",", List(user["unit"], "unit_list", "user_unit_id", "unit_id", "level", "exp")),
            "pictures " + string.Join(",", List(user["picture"], "picture_list", "user_picture_id", "picture_id")),
            "items " + string.Join(",", List(user["item"], "item_list", "item_id", "num")),
            "teams " + string.Join(",", List(user["team"], "team_list", "number", "user_unit_id_list")),
            "quests " + string.Join(",", (user["quest_playdata"]?.AsArray() ?? []).Select(Of).Order(StringComparer.Ordinal)),
            "gold " + Of(user["gold"]) + " crystal " + Of(user["crystal"]),
        };
        return string.Join("; ", parts);
    }
}
