/*
 * Checks saving, reading and loading through FileSystem and AssetLoader, using real files placed
 * under DataFolder and an engine that Host steps by hand. A typical test lays out files or
 * templates, starts GameSystem or FileSystem, asks for loads, and then runs frames so that the
 * callbacks fire. Results are read from the callback arguments, from the captured Log and from the
 * calls recorded by ZvEvent.Sender. AppPaths.BuiltInFolder and Templates are static, so a test
 * fills them before the load that should see them. The shared collection keeps these tests from
 * running in parallel with others that use the same engine state.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class FileSystemTests : SettingsFixture
{
    [Fact]
    public void Writes_cut_short_by_a_kill_are_swept_away_when_the_game_comes_up()
    {
        // The leftovers end in .tmp or .part at several depths. Two of the kept names,
        // notes.part.txt and a.tmpl, only contain those letters, so a sweep that matched by
        // substring would delete them and fail here.
        string[] leftovers = ["prefs.json.tmp", "files/vornreg.ini.tmp", "cache/bundles/pictures/ab12.tmp", "cache/master/Unit.bytes.part"];
        string[] kept = ["files/state.json", "cache/bundles/pictures/ab12", "notes.part.txt", "cache/a.tmpl"];
        foreach (var file in leftovers.Concat(kept))
        {
            var path = Path.Combine(DataFolder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
        }

        // Start-up does the sweep, so the files have to exist before this first call.
        GameSystem.This();

        Assert.All(leftovers, f => Assert.False(File.Exists(Path.Combine(DataFolder, f)), f));
        Assert.All(kept, f => Assert.True(File.Exists(Path.Combine(DataFolder, f)), f));
    }

    [Fact]
    public void Reading_a_missing_file_returns_false_and_none()
    {
        // A failed read hands out the word "none", not null or an empty string, so a caller has to
        // test the returned bool.
        Assert.False(FileSystem.ReadJson("absent.json", out var text));
        Assert.Equal("none", text);
    }

    [Fact]
    public void Written_json_files_are_encrypted_and_read_back()
    {
        FileSystem.WriteJson("state.json", """{"a":"設定"}""");
        // Reads the raw bytes without going through FileSystem. Plain JSON would begin with '{',
        // so its absence shows the text is not stored as it stands; the non-ASCII value then
        // checks that the round trip keeps the characters.
        var bytes = File.ReadAllBytes(Path.Combine(FilesFolder, "state.json"));
        Assert.DoesNotContain((byte)'{', bytes);
        Assert.True(FileSystem.ReadJson("state.json", out var text));
        Assert.Equal("""{"a":"設定"}""", text);
    }

    [Fact]
    public void A_failed_move_from_the_old_location_is_logged_and_reported_and_reading_goes_on()
    {
        // The file lies only in DataFolder, the old location. ReadJson is what tries to move it
        // into FilesFolder.
        WriteSettingsFile(Path.Combine(DataFolder, "state.json"), "old");
        // A folder stands where the file would go, so the move fails.
        Directory.CreateDirectory(Path.Combine(FilesFolder, "state.json", "inside"));

        Assert.False(FileSystem.ReadJson("state.json", out var text));
        Assert.Equal("none", text);
        // A failed move must not cost the player the data: the old file stays where it was.
        Assert.True(File.Exists(Path.Combine(DataFolder, "state.json")));
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Message.StartsWith("FileSystem.ReadJson ", StringComparison.Ordinal));
        // The report ends in 1000, while an asset that cannot be loaded is reported with 1002.
        Assert.Single(((RecordingDataLog)ZvEvent.Sender).Calls, c => c.StartsWith("AppError(FileSystem.ReadJson ", StringComparison.Ordinal) && c.EndsWith(", 1000)"));
    }

    [Fact]
    public void Loading_a_path_the_catalogue_cannot_load_calls_back_with_null_and_reports_it()
    {
        GameSystem.This();
        var done = false;
        // Starts as a non-null array, so the null seen at the end can only have come from the
        // callback.
        byte[]? asset = [1];
        FileSystem.This().LoadStart<byte[]>("Graphics/NoSuchThing", a =>
        {
            asset = a;
            done = true;
        });
        Assert.True(Host.RunUntil(() => done, 1));
        Assert.Null(asset);
        Assert.True(Log.CapturedContains("ResNull!!!  path:Graphics/NoSuchThing", LogLevel.Warning));
        Assert.Contains("AppError(ResNull!!!  path:Graphics/NoSuchThing, 1002)", ((RecordingDataLog)ZvEvent.Sender).Calls);
    }

    [Fact]
    public void A_missing_path_asked_for_again_is_reported_once_and_a_template_registered_later_is_found()
    {
        GameSystem.This();
        var results = new List<string>();
        var fs = FileSystem.This();
        // Each round asks for both paths and runs one frame to deliver the answers. The template
        // is registered after round 0 has answered, so rounds 1 and 2 must find it: a remembered
        // miss may silence the report but must not block a later registration.
        for (int i = 0; i < 3; i++)
        {
            fs.LoadStart<byte[]>("Sounds/Voice/9/1/1.ogg", a => results.Add(a == null ? "null" : "bytes"));
            fs.LoadStart<SceneObject>("Graphics/UI/Prefab/Later", a => results.Add("template:" + (a?.Name ?? "null")));
            Host.RunFrames(1);
            if (i == 0)
                Templates.Register("Graphics/UI/Prefab/Later", () => new SceneObject("Later"));
        }

        Assert.Equal(["null", "template:null", "null", "template:Later", "null", "template:Later"], results);
        // Four of the six requests end in null, three for the sound and one for the template, yet
        // there is one report per path.
        var reports = ((RecordingDataLog)ZvEvent.Sender).Calls.Where(c => c.StartsWith("AppError(ResNull", StringComparison.Ordinal)).ToList();
        Assert.Equal(["AppError(ResNull!!!  path:Sounds/Voice/9/1/1.ogg, 1002)", "AppError(ResNull!!!  path:Graphics/UI/Prefab/Later, 1002)"], reports);
        Assert.Single(Log.Captured, e => e.Message == "ResNull!!!  path:Sounds/Voice/9/1/1.ogg");
        // The built-in folder was looked in once for the file (both of its names), not on every request.
        Assert.Equal(2, Log.Captured.Count(e => e.Message.StartsWith("built-in resource not found: Sounds/Voice/9/1/1", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_kept_under_its_full_path_is_found_every_time_and_its_short_name_is_tried_once()
    {
        var builtIn = Path.Combine(DataFolder, "builtin");
        Directory.CreateDirectory(Path.Combine(builtIn, "Assets/Vorn/Data"));
        File.WriteAllBytes(Path.Combine(builtIn, "Assets/Vorn/Data/Kept.bytes"), [4, 2]);
        AppPaths.BuiltInFolder = builtIn;
        GameSystem.This();

        var lengths = new List<int?>();
        // The file sits in the built-in folder under the very path that is asked for. The short
        // name, Data/Kept, is that path without Assets/Vorn/ and the extension; it misses once,
        // and the two later requests do not try it again.
        for (int i = 0; i < 3; i++)
            FileSystem.This().LoadStart<byte[]>("Assets/Vorn/Data/Kept.bytes", a => lengths.Add(a?.Length));
        Host.RunFrames(2);

        Assert.Equal([2, 2, 2], lengths);
        Assert.Single(Log.Captured, e => e.Message.StartsWith("built-in resource not found: Data/Kept", StringComparison.Ordinal));
        Assert.DoesNotContain(((RecordingDataLog)ZvEvent.Sender).Calls, c => c.StartsWith("AppError(ResNull", StringComparison.Ordinal));
    }

    [Fact]
    public void Loads_built_in_files_and_templates_and_hands_back_the_index()
    {
        var builtIn = Path.Combine(DataFolder, "builtin");
        Directory.CreateDirectory(Path.Combine(builtIn, "Master"));
        File.WriteAllBytes(Path.Combine(builtIn, "Master/UnitMaster.bytes"), [7, 8]);
        Directory.CreateDirectory(Path.Combine(builtIn, "Text"));
        File.WriteAllText(Path.Combine(builtIn, "Text/Tips.json"), "[]");
        AppPaths.BuiltInFolder = builtIn;
        Templates.Register("Graphics/UI/Prefab/Thing", () => new SceneObject("Thing"));

        var results = new List<string>();
        var fs = FileSystem.This();
        // The file is stored as Master/UnitMaster.bytes, so the Assets/Vorn/ prefix has to be
        // dropped to find it. The 3 is the caller's own index, handed back with the asset: "3:2"
        // is index 3 and two bytes.
        fs.LoadStart<byte[]>("Assets/Vorn/Master/UnitMaster.bytes", 3, (i, a) => results.Add($"{i}:{a?.Length}"));
        // Asked for without an extension, and found as Text/Tips.json.
        fs.LoadStart<string>("Text/Tips", a => results.Add("tips:" + (a == null ? "null" : "text")));
        fs.LoadStart<SceneObject>("Graphics/UI/Prefab/Thing", a => results.Add("template:" + a?.Name));
        Host.RunFrames(2);
        Assert.Equal(["3:2", "tips:text", "template:Thing"], results);
    }

    [Fact]
    public void Release_without_the_bundle_loader_unloads_every_engine_bundle()
    {
        var fs = FileSystem.This();
        // Loaded straight through the engine, so no AssetBundleLoader knows this bundle.
        // ReleaseAssets must still unload it, and must not add the loader component while doing
        // so.
        var bundle = AssetBundle.LoadFromMemory(AssetBundleFormat.Write("loose", new Dictionary<string, byte[]> { ["a.txt"] = [1] }, []))!;
        fs.ReleaseAssets(false);
        Assert.False(bundle.IsLoaded);
        Assert.Null(fs.GetComponent<AssetBundleLoader>());
        Assert.Same(fs.Owner, AssetLoader.This().Owner);
    }

    [Fact]
    public void Scene_loads_by_path_call_back_whether_or_not_the_scene_exists()
    {
        SceneManager.RegisterBundleScene("Assets/Vorn/Scenes/Home.unity", scene => scene.AddRoot(new SceneObject("HomeRoot")));
        var loader = AssetLoader.This();
        var calls = new List<string>();
        // This path is never registered. The callback must still come, or a caller waiting for the
        // scene would hang; the active scene is then still Empty, while the second callback runs
        // only once Home is active.
        loader.StartRoutine(loader.LoadSceneAsync("Assets/Vorn/Scenes/Missing.unity", () => calls.Add("missing:" + SceneManager.ActiveScene.Name)));
        loader.StartRoutine(loader.LoadSceneAsync("Assets/Vorn/Scenes/Home.unity", () => calls.Add("home:" + SceneManager.ActiveScene.Name)));
        Assert.True(Host.RunUntil(() => calls.Count == 2, 2));
        Assert.Equal(["missing:Empty", "home:Home"], calls);
    }
}
