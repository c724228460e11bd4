using Vorn.Engine;
using System.Text.Json;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Units;

/// <summary>The fixture master data and the stand-in's player (fixtures/standin/player.json) as the user model.</summary>
internal static class FixturePlayer
{
    public static void Load()
    {
        FixtureMaster.Load();
        Into(User.Create());
    }

    /// <summary>The player's data written over a user that is already there, the master data left as it is.</summary>
    public static void Into(User user)
    {
        var player = Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json");
        RecordJson.FromJsonOverwrite(JsonDocument.Parse(File.ReadAllText(player)).RootElement.GetProperty("user").GetRawText(), user);
    }
}
