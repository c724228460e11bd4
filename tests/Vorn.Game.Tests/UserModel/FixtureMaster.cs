using System.Collections;
using Vorn.Game.Tests.Master;

namespace Vorn.Game.Tests.UserModel;

/// <summary>The fixture master data as the app ships it (the packed built-in set), loaded by the real loader.</summary>
internal static class FixtureMaster
{
    public static string BuiltInFolder =>
        Path.GetFullPath(Path.Combine(MasterTestFiles.FixtureFolder, "..", "..", "src", "Vorn.Game", "Resources"));

    /// <summary>A fresh store holding the fixture tables, loaded and marked loaded.</summary>
    public static MasterDB Load()
    {
        MasterDB.Reset();
        var db = MasterDB.This();
        db.BuiltInSource = new BuiltInMasterFileSource(BuiltInFolder);
        IEnumerator load = db.Load(MasterDB.LoadType.InBinary);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (load.MoveNext())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the fixture master data did not load");
            Thread.Sleep(1);
        }
        Assert.True(db.IsLoaded);
        return db;
    }
}
