/*
 * Checks how AssetDownloader turns a manifest, the cache folder, the clock and the player's data
 * into a list of files to fetch, along with the size texts, built-in paths and loading screen that
 * go with it. Most planning tests build entries with File or Expansion, gather them with Manifest,
 * write cached copies with Cache and then call Plan. Cache files and user data must be in place
 * before Plan, because the downloader decides from them while it initializes. The loader,
 * downloader and clock are reached through shared This() instances, so Plan sets them again for
 * each test that uses it.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Assets;

/// <summary>
/// The shared xUnit collection keeps these tests from running in parallel with others in it, which
/// matters because they change the shared loader, clock and cache folder.
/// </summary>
[Collection("Engine")]
public sealed class AssetPlannerTests : HostedTest
{
    private static readonly DateTime Now = new(2026, 12, 27, 12, 0, 0);

    /// <summary>
    /// The hash is taken from CachedText(name), so a plain Cache(name) writes bytes that match the
    /// entry. Size is a flat 10 whatever the text's length, which makes download totals easy to
    /// count. This method's name hides System.IO.File inside the class, hence the full names used
    /// elsewhere.
    /// </summary>
    private static AssetLoaderManifestAssetInfo File(string name, params string[] paths) =>
        new() { Key = AssetDownloader.DLKey.Initial, Type = AssetDownloader.DLType.Resource, Name = name, Hash = HashOf(CachedText(name)), Size = 10, AssetPaths = [.. paths] };

    // What a cached file holds, and the hash a manifest gives for it.
    private static string CachedText(string name) => "bytes of " + name;

    private static string HashOf(string text) => AssetBundleFormat.ContentHash(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Differs from File only in its key. In these tests an Initial entry is queued whenever its
    /// cached copy is not valid, while an Expansion entry is planned only when something asks for
    /// it.
    /// </summary>
    private static AssetLoaderManifestAssetInfo Expansion(string name, params string[] paths)
    {
        var info = File(name, paths);
        info.Key = AssetDownloader.DLKey.Expansion;
        return info;
    }

    private static AssetLoaderManifest Manifest(params AssetLoaderManifestAssetInfo[] infos)
    {
        var manifest = new AssetLoaderManifest();
        manifest.AssetInfos.AddRange(infos);
        return manifest;
    }

    /// <summary>
    /// The order matters: the manifest is initialized against the previous one, then handed to the
    /// loader, and the clock is set before the downloader starts, since expiry is judged against
    /// that time.
    /// </summary>
    private AssetDownloader Plan(AssetLoaderManifest manifest, AssetLoaderManifest? previous = null)
    {
        manifest.Initialize(previous);
        AssetLoader.This().UseManifest(manifest);
        GameSystem.This().Time.Reset(Now);
        var downloader = AssetDownloader.This();
        downloader.Initialize(manifest);
        return downloader;
    }

    /// <summary>
    /// Without a text the file matches the hash that File gives the same name; passing another text
    /// makes a damaged copy.
    /// </summary>
    private static void Cache(string name, string? text = null) =>
        System.IO.File.WriteAllText(Path.Combine(FileSystem.GetCachePath(true), name), text ?? CachedText(name));

    /// <summary>
    /// Five bytes are about 0.005 KB, yet the text reads 0.01KB and the number 0.1, so tiny sizes
    /// are raised and the two results differ. 1023 bytes give 0.999 as a number but 1.00KB as text.
    /// 157286400 is 150 times 1048576.
    /// </summary>
    [Theory]
    [InlineData(5L, "0.01KB", 0.1, "KB")]
    [InlineData(1023L, "1.00KB", 0.999, "KB")]
    [InlineData(1048576L, "1.00MB", 1.0, "MB")]
    [InlineData(1073741824L, "1.00GB", 1.0, "GB")]
    [InlineData(157286400L, "150.00MB", 150.0, "MB")]
    public void Size_texts(long bytes, string text, double number, string unit)
    {
        Assert.Equal(text, AssetDownloader.DataSizeToString(bytes));
        AssetDownloader.DataSizeToString(bytes, out var n, out var u);
        Assert.Equal(number, n, 3);
        Assert.Equal(unit, u);
    }

    [Fact]
    public void The_loading_scene_shows_finished_and_total_sizes_and_the_percentage()
    {
        // The total is passed first but the finished size is printed first. The percentage takes a
        // fraction: 12.3 / 150 is 0.082, shown as 8.20%.
        Assert.Equal("12.30MB/150.00MB", LoadingBehaviour.SizeText(150L * 1048576, (long)(12.3 * 1048576)));
        Assert.Equal("8.20%", LoadingBehaviour.PercentText((float)(12.3 / 150)));
    }

    /// <summary>
    /// Covers a path with no extension, one without the prefix, which comes back unchanged, and a
    /// dot inside a folder name, where v1.2 must not be cut as if it began an extension.
    /// </summary>
    public static TheoryData<string, string> BuiltInPaths => new()
    {
        { "Assets/Vorn/Sounds/BGM/1001.ogg", "Sounds/BGM/1001" },
        { "Assets/Vorn/Sounds/BGM/1001", "Sounds/BGM/1001" },
        { "Assets/Vorn/Sounds/BGM/1001.wav", "Sounds/BGM/1001" },
        { "Assets/Vorn/Graphics/UI/Prefab/YesDialog.prefab", "Graphics/UI/Prefab/YesDialog" },
        { "Graphics/UI/Prefab/PopupObject", "Graphics/UI/Prefab/PopupObject" },
        { "Assets/Vorn/Text/v1.2/notes", "Text/v1.2/notes" },
    };

    [Theory]
    [MemberData(nameof(BuiltInPaths))]
    public void Built_in_paths_drop_the_catalogue_prefix_and_the_extension(string assetPath, string resourcesPath) =>
        Assert.Equal(resourcesPath, AssetLoader.ResourcesPath(assetPath));

    [Fact]
    public void A_built_in_path_asked_again_is_its_own_and_not_the_one_asked_before()
    {
        var table = BuiltInPaths.Select(row => ((string)row[0], (string)row[1])).ToList();
        // each asked again after all the others, and once more built anew from its characters
        foreach (var (assetPath, resourcesPath) in table.Concat(table).Reverse())
        {
            Assert.Equal(resourcesPath, AssetLoader.ResourcesPath(assetPath));
            // The copy has equal characters but is a different string object, so an answer
            // remembered by reference alone cannot satisfy this line.
            Assert.Equal(resourcesPath, AssetLoader.ResourcesPath(new string(assetPath.AsSpan())));
        }
    }

    [Fact]
    public void A_cached_file_is_valid_only_when_it_exists_its_hash_is_unchanged_and_its_bytes_match()
    {
        var previous = Manifest(File("same"), File("changed"), File("gone"), File("damaged"));
        var current = Manifest(File("same"), File("changed"), File("gone"), File("new"), File("damaged"));
        // Index 1 is "changed": its hash now differs from the previous manifest's while its cached
        // file still holds the old bytes.
        current.AssetInfos[1].Hash = HashOf("bytes of changed, version 2");
        foreach (var name in new[] { "same", "changed", "new" })
            Cache(name);
        // One letter differs and the length stays the same, so only a check of the content can
        // find the damage.
        Cache("damaged", "bytes of damagee");

        var downloader = Plan(current, previous);

        // IsSameHash compares the two manifests and not the disk, which is why "gone" passes here
        // and is still queued below.
        Assert.True(current.IsSameHash("same"));
        Assert.True(current.IsSameHash("gone"));
        Assert.False(current.IsSameHash("changed"));
        // "gone" has the old hash but no cached file; "new" is cached but unknown to the old copy;
        // "damaged" keeps its hash but its cached bytes no longer match it.
        Assert.Equal(["changed", "gone", "new", "damaged"], downloader.Queued.Select(q => q.AssetInfo.Name));
        // Four queued entries of Size 10 each; "same" is the one left out.
        Assert.Equal(40, downloader.GetDownloadSize());
    }

    [Fact]
    public void Plans_add_listed_paths_once_and_resources_in_force_and_drop_expired_files()
    {
        var manifest = Manifest(
            Expansion("bundle-a", "Assets/Vorn/Pictures/2/Efuda.png", "Assets/Vorn/Pictures/3/Efuda.png"),
            Expansion("banner-now"),
            Expansion("banner-old"),
            Expansion("banner-kept", "Assets/Vorn/Pictures/8/Efuda.png"));
        // The end time is inclusive: an entry ending exactly at Now is still in force, and one
        // ending a tick earlier has expired.
        manifest.ResourceInfos.Add(new AssetLoaderManifestResourceInfo { Name = "banner-now", EndAt = Now.Ticks });
        manifest.ResourceInfos.Add(new AssetLoaderManifestResourceInfo { Name = "banner-old", EndAt = Now.Ticks - 1 });
        // This resource has expired too, but picture 8 lists a path in the same file, so the file
        // stays planned and its cached copy is not deleted.
        manifest.ResourceInfos.Add(new AssetLoaderManifestResourceInfo { Name = "banner-kept", EndAt = Now.Ticks - 1 });
        manifest.ResourceInfos.Add(new AssetLoaderManifestResourceInfo { Name = "not-listed", EndAt = 0 });
        manifest.Picture.Add(new AssetLoaderManifestMasterInfo { Id = 2 });
        manifest.Picture.Add(new AssetLoaderManifestMasterInfo { Id = 3 });
        manifest.Picture.Add(new AssetLoaderManifestMasterInfo { Id = 8 });
        manifest.Picture.Add(new AssetLoaderManifestMasterInfo { Id = 99 });
        Cache("banner-old");
        Cache("banner-kept");

        var downloader = Plan(manifest);

        // Two pictures of one bundle plan it once; a picture no manifest lists adds nothing.
        Assert.Equal(["bundle-a", "banner-kept", "banner-now"], downloader.PlannedNames);
        Assert.False(System.IO.File.Exists(Path.Combine(FileSystem.GetCachePath(true), "banner-old")));
        Assert.True(System.IO.File.Exists(Path.Combine(FileSystem.GetCachePath(true), "banner-kept")));
    }

    [Fact]
    public void The_initial_plan_holds_what_the_player_owns()
    {
        // The owned costume 102 leads to the files under Units/0001/02. Costume 01 of the same
        // unit is listed in the manifest but not owned, so it stays out of the plan.
        var user = User.Create();
        user.costume = new UserData.Costume { costume_id_list = [102] };
        user.album = new UserData.Album { picture_list = [new UserData.AlbumPicture { picture_id = 19 }] };
        var manifest = Manifest(
            Expansion("unit-0001-02", "Assets/Vorn/Units/0001/02/Thumbnail/Costume.png", "Assets/Vorn/Units/0001/02/BattleUnit.prefab"),
            Expansion("unit-0001-01", "Assets/Vorn/Units/0001/01/Thumbnail/Costume.png"),
            Expansion("picture-19", "Assets/Vorn/Pictures/19/Efuda.png"));

        var downloader = Plan(manifest);

        Assert.Equal(["unit-0001-02", "picture-19"], downloader.PlannedNames);
    }

    [Fact]
    public void A_cache_name_that_would_leave_the_cache_folder_is_refused_everywhere()
    {
        var escaping = File("../escaped.bytes", "Assets/Vorn/Master/UnitMaster.bytes");
        // As a Master entry it is one that DownloadedMasterFileSource could look up, which brings
        // the Locate check below into play.
        escaping.Type = AssetDownloader.DLType.Master;
        var outside = Path.GetFullPath(Path.Combine(FileSystem.GetCachePath(true), "..", "escaped.bytes"));
        // The file really exists outside the cache, so Locate cannot return null merely because
        // nothing is there, and the last assertion can show that it was neither overwritten nor
        // deleted.
        System.IO.File.WriteAllText(outside, "not ours");

        var downloader = Plan(Manifest(escaping, File("fine")));

        Assert.Equal("", escaping.TempPath);
        Assert.Equal(["fine"], downloader.Queued.Select(q => q.AssetInfo.Name));
        Assert.Null(new DownloadedMasterFileSource().Locate("Assets/Vorn/Master/UnitMaster.bytes"));
        Assert.True(Log.CapturedContains("refused unsafe cache file name", LogLevel.Error));
        Assert.Equal("not ours", System.IO.File.ReadAllText(outside));
    }

    [Fact]
    public void Feature_plans_without_a_manifest_or_with_nothing_missing_call_back_at_once()
    {
        // Plan is not called in this test. The three requests must still call back, in the order
        // made, and leave no loading indicator showing.
        AssetDownloader.This().IsCompleted = true;
        var calls = new List<string>();
        AssetDownloader.DownloadVoiceSet(0, () => calls.Add("voice"));
        AssetDownloader.DownloadUnit(1, 1, () => calls.Add("unit"));
        AssetDownloader.DownloadBattle(1, () => calls.Add("battle"));
        Host.RunFrames(2);
        Assert.Equal(["voice", "unit", "battle"], calls);
        Assert.False(SceneSystem.This().IsIndicatorActive);
    }

    [Fact]
    public void The_slideshow_cycles_its_pictures_and_one_layer_restarts_itself()
    {
        var root = SceneObject.Spawn("Loading", ui: true);
        var loading = root.AddComponent<LoadingBehaviour>();
        var layer = SceneObject.Spawn("Layer", root, ui: true).AddComponent<LoadingBgBehaviour>();
        // With a single layer, SwitchAni has to start that same layer again. There is no picture
        // information here, so the layer plays while Shown stays null.
        loading._loadingBgBehaviours = [layer];
        Host.RunFrames(1);
        Assert.Null(loading.GetLoadingBgInfo());

        loading.SwitchAni();
        Assert.True(layer.IsPlaying);
        Assert.Equal(1, loading.BgSortingOrder);
        Assert.Null(layer.Shown);
    }
}
