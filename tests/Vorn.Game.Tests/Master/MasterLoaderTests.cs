/*
 * Runs whole MasterDB loads in a headless engine: fixtures are packed into a temporary folder, a
 * load runs frame by frame as a routine, and the published tables, logged errors and sent reports
 * are checked. Tests that load make a MasterTestScope, then a HeadlessHost, then set the source
 * folders, since MasterDB, AppPaths and AssetLoader are reached through statics. Download tests
 * also fill the cache and hand AssetLoader a manifest, and expect the built-in copy, then the
 * earlier table, to step in. The last class loads nothing and compares the shipped packed files
 * with the fixtures.
 */
using System.Collections;
using System.Reflection;
using Pack.Master;
using Vorn.Engine;

namespace Vorn.Game.Tests.Master;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. These change process-wide state such as
/// AppPaths.BuiltInFolder and MasterDB.FileReader, so a load running beside them could read the
/// wrong files.
/// </summary>
[Collection("Engine")]
public class MasterLoaderTests
{
    /// <summary>
    /// Has no behaviour of its own: StartRoutine is called on a component, and this one gives the
    /// load something to run on.
    /// </summary>
    private sealed class LoaderHost : Behaviour
    {
    }

    /// <summary>Packs every fixture table into a new built-in folder.</summary>
    private static string PackFixtures(MasterFileWriter? writer = null)
    {
        string folder = MasterTestFiles.TempFolder();
        MasterCommand.WriteAll(writer ?? new MasterFileWriter(), MasterTestFiles.FixtureFolder, [folder]);
        return folder;
    }

    private static string MasterFile(string folder, string table) => MasterFileWriter.PathUnder(folder, table + "Master");

    /// <summary>Runs a load as a routine of a scene object, frame by frame, until it has ended.</summary>
    private static void RunLoad(HeadlessHost host, MasterDB.LoadType type = MasterDB.LoadType.InBinary)
    {
        // A HeadlessHost must already exist, for its frames are what advance the routine.
        // RunUntilReal returns false when it gives up, which fails the test instead of hanging it.
        var loader = SceneObject.Spawn("Loader").AddComponent<LoaderHost>();
        Routine routine = loader.StartRoutine(MasterDB.This().Load(type));
        Assert.True(host.RunUntilReal(() => routine.IsDone), "the load did not end");
    }

    [Fact]
    public void EveryFixtureTableRoundTripsInFileOrder()
    {
        using var scope = new MasterTestScope();
        using var host = new HeadlessHost();
        string folder = PackFixtures();
        MasterDB db = MasterDB.This();
        db.BuiltInSource = new BuiltInMasterFileSource(folder);

        RunLoad(host);

        Assert.True(db.IsLoaded);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Info && e.Message.EndsWith(" m sec", StringComparison.Ordinal));
        var fixtures = Directory.GetFiles(MasterTestFiles.FixtureFolder, "*.json")
            .Select(f => MasterFixture.Parse(File.ReadAllText(f), f))
            .ToDictionary(f => f.Table);
        foreach (MasterTableInfo info in MasterCatalog.Tables)
        {
            MasterTable? table = db.Table(info.Name);
            // A catalog table without a record class is not loaded, and its lookup gives null
            // rather than an empty table.
            if (MasterTableTypes.Of(info.Name) is null)
            {
                Assert.Null(table);
                continue;
            }
            Assert.True(fixtures.ContainsKey(info.Name), $"{info.Name} has a class but no fixture");
            MasterFixture fixture = fixtures[info.Name];
            Assert.NotNull(table);
            Assert.Null(table.DecodeError);
            // An empty fixture would skip the loop below and pass without comparing anything.
            Assert.True(fixture.Records.Count > 0, $"{info.Name} fixture is empty");
            IReadOnlyList<object> records = table.RecordsUntyped();
            Assert.Equal(fixture.Records.Count, records.Count);
            for (int i = 0; i < records.Count; i++)
            {
                AssertSameFields(info.Name, fixture.Records[i], records[i]);
                // The record type is known only at run time, so dynamic reads PrimaryKey; its
                // invariant text must lead back to the same instance. A repeated key in a fixture
                // would already have failed the count above.
                object key = ((dynamic)records[i]).PrimaryKey;
                Assert.Same(records[i], table.FindByKeyText(Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture)!));
            }
        }
        Assert.Empty(scope.ErrorLines);
        Assert.Empty(scope.DataLogCalls);
    }

    private static void AssertSameFields(string table, List<KeyValuePair<string, object?>> expected, object record)
    {
        foreach (var (name, value) in expected)
        {
            FieldInfo field = record.GetType().GetField(name)
                ?? throw new Xunit.Sdk.XunitException($"{table} record has no field {name}");
            object? actual = field.GetValue(record);
            // Boxed values are equal only when their types match, so a fixture integer is first
            // cast to the field's type: 3L becomes 3 for an int field and 3f for a float one. The
            // last arm is typed object, which keeps the others boxed in their own types.
            object? want = value switch
            {
                long l when field.FieldType == typeof(int) => (int)l,
                long l when field.FieldType == typeof(float) => (float)l,
                FixtureFloat f => f.Value,
                var v => v,
            };
            Assert.True(Equals(want, actual), $"{table}.{name}: expected {want}, got {actual}");
        }
    }

    [Fact]
    public void BrokenFilesGiveEmptyTablesWhileTheRestLoad()
    {
        using var scope = new MasterTestScope();
        using var host = new HeadlessHost();
        string folder = PackFixtures();
        // Damaged: cut short, so its last block is gone.
        string unit = MasterFile(folder, "Unit");
        File.WriteAllBytes(unit, File.ReadAllBytes(unit)[..^5]);
        // Another key.
        string skill = MasterFile(folder, "Skill");
        File.Delete(skill);
        var other = new MasterFileWriter { Secret = "another-secret-x", Xor = 0x11 };
        var skillFixture = MasterFixture.Parse(File.ReadAllText(Path.Combine(MasterTestFiles.FixtureFolder, "Skill.json")), "Skill");
        File.WriteAllBytes(skill, other.File(skillFixture));
        // Well enciphered, but not a map.
        File.WriteAllBytes(MasterFile(folder, "Bullet"), MasterTestFiles.Enciphered([0x93, 1, 2, 3], "BulletMaster"));
        // Not there at all.
        File.Delete(MasterFile(folder, "Enemy"));
        MasterDB db = MasterDB.This();
        db.BuiltInSource = new BuiltInMasterFileSource(folder);

        RunLoad(host);

        Assert.True(db.IsLoaded);
        // Keep this list in step with the files damaged above: each must give one error line, and
        // the totals below rule out errors and reports from other tables.
        string[] broken = ["Unit", "Skill", "Bullet", "Enemy"];
        foreach (string name in broken)
        {
            MasterTable table = db.Table(name)!;
            Assert.Equal(0, table.RecordCount);
            Assert.Single(scope.ErrorLines, line => line.StartsWith($"Master Error {name} : ", StringComparison.Ordinal));
        }
        Assert.Equal(broken.Length, scope.ErrorLines.Count);
        Assert.Equal(broken.Length, scope.DataLogCalls.Count);
        Assert.All(scope.DataLogCalls, sent => Assert.EndsWith(", 1004)", sent));
        Assert.Equal(24, db.Shot!.RecordCount);
        Assert.Equal(12, db.Characteristic!.RecordCount);
        // An unreadable table on a first load is an empty object, not null, so lookups on it still
        // work and find nothing.
        Assert.Null(db.Unit!.Find(101));
    }

    [Fact]
    public void IsLoadedStaysFalseUntilTheSlowestTableIsPublished()
    {
        using var scope = new MasterTestScope();
        using var host = new HeadlessHost();
        string folder = PackFixtures();
        MasterDB db = MasterDB.This();
        db.BuiltInSource = new BuiltInMasterFileSource(folder);
        // The first load gives Unit an earlier table, needed to show that the old one stays
        // visible while the new one is pending.
        RunLoad(host);
        UnitTable first = db.Unit!;

        using var gate = new ManualResetEventSlim(false);
        MasterDB.FileReader = path =>
        {
            if (Path.GetFileName(path) == "UnitMaster.bytes")
            {
                // Holds back only the Unit read. The host keeps running frames meanwhile, so the
                // read must not happen on the frame thread; the 20-second limit lets a failed test
                // end.
                gate.Wait(TimeSpan.FromSeconds(20));
            }
            return File.ReadAllBytes(path);
        };
        var loader = SceneObject.Spawn("Loader").AddComponent<LoaderHost>();
        Routine routine = loader.StartRoutine(db.Load(MasterDB.LoadType.InBinary));
        // Waits until Unit is the one table left, then runs three more frames to show that frames
        // alone do not end the load.
        Assert.True(host.RunUntilReal(() => db.PendingTableCount == 1));
        host.RunFrames(3);

        Assert.False(db.IsLoaded);
        Assert.False(routine.IsDone);
        // The other tables are already replaced; the slow one still shows the previous load's table.
        Assert.Same(first, db.Unit);
        Assert.Equal(24, db.Shot!.RecordCount);

        gate.Set();
        Assert.True(host.RunUntilReal(() => routine.IsDone));
        Assert.True(db.IsLoaded);
        Assert.NotSame(first, db.Unit);
        Assert.Equal(12, db.Unit!.RecordCount);
    }

    [Fact]
    public void BeforeTheFirstLoadNothingIsThere()
    {
        using var scope = new MasterTestScope();
        MasterDB db = MasterDB.This();

        Assert.False(db.IsLoaded);
        Assert.Null(db.Unit);
        Assert.Null(db.Setting);
    }

    [Fact]
    public void TheModesReadTheBuiltInResourcesAndTheManifestsDownloads()
    {
        using var scope = new MasterTestScope();
        using var host = new HeadlessHost();
        AppPaths.BuiltInFolder = PackFixtures();
        MasterDB db = MasterDB.This();

        RunLoad(host, MasterDB.LoadType.InBinary);
        Assert.True(db.IsLoaded);
        Assert.Equal(12, db.Unit!.RecordCount);

        // The download cache holds files under the manifest's names; one name tries to leave the folder.
        string cache = Applet.FileSystem.GetCachePath(true);
        var manifest = new AssetLoaderManifest();
        foreach (MasterTableInfo info in MasterCatalog.Tables)
        {
            string built = Path.Combine(AppPaths.BuiltInFolder, info.AssetPath);
            if (File.Exists(built))
            {
                // Only Race gets a name that climbs out with "../"; the copy itself still goes
                // inside the cache, because Path.GetFileName strips the climb. These entries set
                // no Hash.
                string name = info.Name == "Race" ? "../" + info.Marker + ".bytes" : info.Marker.ToLowerInvariant() + "-1.bin";
                File.Copy(built, Path.Combine(cache, Path.GetFileName(name)), overwrite: true);
                manifest.AssetInfos.Add(new AssetLoaderManifestAssetInfo { Name = name, Type = AssetDownloader.DLType.Master, AssetPaths = [info.AssetPath] });
            }
        }
        manifest.Initialize(null);
        AssetLoader.This().UseManifest(manifest);
        UnitTable builtIn = db.Unit;
        int builtInRaces = db.Race!.RecordCount;
        // With no races, the count check after the download would also pass on an empty table.
        Assert.True(builtInRaces > 0);

        RunLoad(host, MasterDB.LoadType.Download);

        Assert.True(db.IsLoaded);
        Assert.Equal(MasterDB.LoadType.Download, db.CurrentLoadType);
        Assert.NotSame(builtIn, db.Unit);
        Assert.Equal(12, db.Unit!.RecordCount);
        // The file whose name would leave the cache is never read: the built-in table stands in, reported.
        Assert.Equal(builtInRaces, db.Race!.RecordCount);
        Assert.Single(scope.DataLogCalls, call => call.StartsWith("AppError(Master Error Race : ", StringComparison.Ordinal));
    }

    /// <summary>Puts every built-in master file in the download cache under a manifest entry with its hash; returns the manifest.</summary>
    private static AssetLoaderManifest CacheAsDownloaded()
    {
        // AppPaths.BuiltInFolder must be set and filled first, as the copies are taken from it.
        string cache = Applet.FileSystem.GetCachePath(true);
        var manifest = new AssetLoaderManifest();
        foreach (MasterTableInfo info in MasterCatalog.Tables)
        {
            string built = Path.Combine(AppPaths.BuiltInFolder, info.AssetPath);
            if (!File.Exists(built))
            {
                continue;
            }
            string name = info.Marker.ToLowerInvariant() + "-1.bin";
            File.Copy(built, Path.Combine(cache, name), overwrite: true);
            // The hash is that of the bytes as copied, so a test that changes the cached file
            // afterwards causes a mismatch unless it also sets Hash anew.
            manifest.AssetInfos.Add(new AssetLoaderManifestAssetInfo
            {
                Name = name, Type = AssetDownloader.DLType.Master, AssetPaths = [info.AssetPath],
                Hash = AssetBundleFormat.ContentHash(File.ReadAllBytes(built)),
            });
        }
        manifest.Initialize(null);
        AssetLoader.This().UseManifest(manifest);
        return manifest;
    }

    /// <summary>
    /// The leading slash makes the whole file name match, so "Unit" cannot pick a table whose name
    /// merely ends in Unit. Single throws when no entry or more than one fits.
    /// </summary>
    private static string CachedFile(AssetLoaderManifest manifest, string table) =>
        manifest.AssetInfos.Single(a => a.AssetPaths[0].EndsWith("/" + table + "Master.bytes", StringComparison.Ordinal)).TempPath;

    [Fact]
    public void A_downloaded_file_that_fails_its_hash_or_its_decode_gives_way_to_the_built_in_copy()
    {
        using var scope = new MasterTestScope();
        using var host = new HeadlessHost();
        AppPaths.BuiltInFolder = PackFixtures();
        var manifest = CacheAsDownloaded();
        // Damaged on disk: the bytes no longer match the manifest.
        string unit = CachedFile(manifest, "Unit");
        File.WriteAllBytes(unit, File.ReadAllBytes(unit)[..^5]);
        // Whole and matching its hash, but not a master file: the server sent garbage with its hash.
        var garbage = "<html>502 Bad Gateway</html>"u8.ToArray();
        File.WriteAllBytes(CachedFile(manifest, "Skill"), garbage);
        // With Hash set to fit the garbage, the hash check passes and only decoding can reject the
        // file; Unit above is stopped earlier, at the hash.
        manifest.AssetInfos.Single(a => a.TempPath == CachedFile(manifest, "Skill")).Hash = AssetBundleFormat.ContentHash(garbage);

        RunLoad(host, MasterDB.LoadType.Download);

        MasterDB db = MasterDB.This();
        Assert.True(db.IsLoaded);
        Assert.Equal(12, db.Unit!.RecordCount);
        Assert.NotNull(db.Unit.Find(101));
        Assert.True(db.Skill!.RecordCount > 0);
        Assert.Single(scope.ErrorLines, l => l.StartsWith("Master Error Unit : ", StringComparison.Ordinal) && l.Contains("does not match its hash; the built-in copy is used"));
        Assert.Single(scope.ErrorLines, l => l.StartsWith("Master Error Skill : ", StringComparison.Ordinal) && l.EndsWith("the built-in copy is used", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_with_no_readable_copy_keeps_the_one_loaded_before()
    {
        using var scope = new MasterTestScope();
        using var host = new HeadlessHost();
        AppPaths.BuiltInFolder = PackFixtures();
        MasterDB db = MasterDB.This();
        RunLoad(host);
        UnitTable loaded = db.Unit!;

        // Order matters: CacheAsDownloaded copies the built-in Unit file, so it must run before
        // that file is deleted. After the next two steps neither copy can be read.
        var manifest = CacheAsDownloaded();
        File.WriteAllBytes(CachedFile(manifest, "Unit"), [1, 2, 3]);
        File.Delete(Path.Combine(AppPaths.BuiltInFolder, MasterCatalog.Tables.Single(t => t.Name == "Unit").AssetPath));

        RunLoad(host, MasterDB.LoadType.Download);

        Assert.True(db.IsLoaded);
        // The same instance stays, unlike on a first load, where an unreadable table ends up
        // empty; IsLoaded still turns true.
        Assert.Same(loaded, db.Unit);
        Assert.Equal(12, db.Unit!.RecordCount);
        Assert.Contains(scope.ErrorLines, l => l == "Master Unit: the table loaded before is kept");
    }
}

/// <summary>
/// Keeps the packed files in step with the fixtures: each fixture is packed in memory and compared
/// byte for byte, which works because the writer gives the same bytes for the same fixture. It runs
/// no load and so stays outside the engine collection.
/// </summary>
public class PackedMasterFilesTests
{
    /// <summary>The packed set the app ships (the stand-in's content carries a copy); scripts/pack-master.sh rewrites it.</summary>
    public static TheoryData<string> PackedFolders => new()
    {
        Path.Combine("src", "Vorn.Game", "Resources"),
    };

    [Theory]
    [MemberData(nameof(PackedFolders))]
    public void ThePackedFilesAreThoseOfTheFixtures(string folder)
    {
        string root = Path.GetFullPath(Path.Combine(MasterTestFiles.FixtureFolder, "..", ".."));
        string packed = Path.Combine(root, folder, "Assets", "Vorn", "Master");
        var writer = new MasterFileWriter();
        var expected = new HashSet<string>();
        foreach (string file in Directory.GetFiles(MasterTestFiles.FixtureFolder, "*.json"))
        {
            MasterFixture fixture = MasterFixture.Parse(File.ReadAllText(file), file);
            string path = Path.Combine(packed, fixture.Marker + ".bytes");
            expected.Add(Path.GetFileName(path));
            Assert.True(File.Exists(path) && writer.File(fixture).AsSpan().SequenceEqual(File.ReadAllBytes(path)),
                $"{path} is missing or stale: run scripts/pack-master.sh");
        }
        // Catches the opposite case, a packed file whose fixture is gone, which the loop cannot
        // see; both sides are sorted since folder order is not fixed.
        Assert.Equal(expected.Order(), Directory.GetFiles(packed).Select(Path.GetFileName).Order()!);
    }
}
