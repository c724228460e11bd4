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
        var player = Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json");
        var user = User.Create();
        RecordJson.FromJsonOverwrite(JsonDocument.Parse(File.ReadAllText(player)).RootElement.GetProperty("user").GetRawText(), user);
    }
}
