using Applet;
using StandIn.Faults;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Assets;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// loader, bundle cache, registry and scene manager are reached through static members and would be
/// shared by parallel tests.
/// </summary>
[Collection("Engine")]
public sealed class CatalogueTests
{
    /// <summary>
    /// Follows one set of paths through three states: before the catalogue starts, after a full
    /// download, and after a reset.
    /// </summary>
    [Fact]
    public async Task Paths_resolve_to_built_in_resources_then_to_bundles_and_cached_files()
    {
        await using var rig = await AssetRig.StartAsync();
        // Registered without the "Assets/Vorn/" prefix and the extension. The loads below use both
        // the long and the short form, and both must reach this template.
        Templates.Register("Graphics/UI/Prefab/BuiltInThing", () => new SceneObject("BuiltInThing"));

        // Before the catalogue starts, everything is built in, even paths the content lists.
        Assert.False(rig.Loader.IsAssetExists(AssetRig.Picture));
        Assert.Equal("BuiltInThing", rig.Load<SceneObject>("Assets/Vorn/Graphics/UI/Prefab/BuiltInThing.prefab")?.Name);
        Assert.Null(rig.Load<Texture>(AssetRig.Picture));

        rig.DownloadAll();

        Assert.True(rig.Loader.IsAssetExists(AssetRig.Picture));
        Assert.Equal("BuiltInThing", rig.Load<SceneObject>("Graphics/UI/Prefab/BuiltInThing")?.Name);
        var picture = rig.Load<Texture>(AssetRig.Picture);
        Assert.Equal((300, 420), (picture!.Width, picture.Height));
        // A bundle can give the same picture as either type, unlike the cached banner further
        // down, which loads only as a texture.
        Assert.True(rig.Load<Sprite>(AssetRig.Picture) != null, "a bundle's picture also loads as a sprite:\n" + rig.RecentLog());

        // The banner is served scrambled; it decodes as the picture it was.
        var banner = rig.Load<Texture>(AssetRig.Banner);
        Assert.Equal((96, 48), (banner!.Width, banner.Height));
        // The file on disk stays scrambled and is decoded on load. Its name is the asset path
        // without "Assets/Vorn/" and with underscores for slashes, so Graphics/Banner/1.png
        // becomes Graphics_Banner_1.png.
        Assert.True(ScrambledHead.IsScrambled(File.ReadAllBytes(Path.Combine(rig.Cache, "Graphics_Banner_1.png"))));
        // A repeated load hands back the same object instead of decoding the file again.
        Assert.Same(banner, rig.Load<Texture>(AssetRig.Banner));
        // Only pictures are read from cached files; anything else, a sprite included, is missing and reported.
        Assert.Null(rig.Load<Sprite>(AssetRig.Banner));
        // The one failed load is reported twice, first checked here under the asset path and then
        // under the path of the cached file.
        Assert.Contains("AppError(ResNull!!!  path:" + AssetRig.Banner + ", 1002)", rig.DataLog.Calls);
        Assert.Contains("AppError(ResNull!!!  path:" + Path.Combine(rig.Cache, "Graphics_Banner_1.png") + ", 1002)", rig.DataLog.Calls);

        // The master data now comes from the downloaded files.
        Assert.Equal(MasterDB.LoadType.Download, MasterDB.This().CurrentLoadType);
        Assert.True(MasterDB.This().Unit!.RecordCount > 0);
        Assert.True(File.Exists(Path.Combine(rig.Cache, "Master_UnitMaster.bytes")));

        // A reset takes the catalogue back to its state before the start, so a path found a moment
        // ago is unknown again.
        rig.Loader.Reset();
        Assert.False(rig.Loader.IsAssetExists(AssetRig.Picture));
        Assert.False(rig.Downloader.IsCompleted);
    }

    /// <summary>
    /// Takes the same bundles from each source in turn: the bundle cache, HTTP, a request already
    /// under way, and the cache again after a release.
    /// </summary>
    [Fact]
    public async Task A_bundle_scene_loads_over_http_with_its_dependencies_and_a_released_bundle_comes_back_from_the_cache()
    {
        await using var rig = await AssetRig.StartAsync();
        rig.DownloadAll();
        // Forgets the requests of the download, so that the lists checked below hold only what the
        // scene changes and loads ask for.
        rig.Server.ClearReceived();

        rig.ChangeScene(AssetRig.QuestScene);

        var references = AssetBundleLoader.This().References;
        Assert.Contains("scene-quest", references.Keys);
        Assert.Contains("ui", references.Keys);
        // The bundles came through the bundle cache the download filled: no request went out for them.
        Assert.Empty(rig.ContentRequests());
        // The picture bundle the scene needed is neither resident nor a scene: the change released it.
        Assert.DoesNotContain("pictures", references.Keys);

        // Emptied caches: the scene's bundles come over HTTP, with the dependency.
        AssetBundleLoader.This().UnloadAll();
        // Both stores have to be emptied: a bundle left in memory or in the cache would be used
        // without a request.
        BundleCache.Clear();
        rig.ChangeScene(AssetRig.HomeScene);
        rig.ChangeScene(AssetRig.QuestScene);
        // The bundle manifest comes first, because UnloadAll dropped it too. The home scene brings
        // in ui, which is still loaded when the quest scene needs it, so the second change asks
        // only for scene-quest and pictures.
        Assert.Equal(["assetbundle/1/assetbundle", "assetbundle/1/scene-home", "assetbundle/1/ui", "assetbundle/1/scene-quest", "assetbundle/1/pictures"],
            rig.ContentRequests());

        // Two loads of one bundle at once send one request; both get their asset.
        AssetBundleLoader.This().UnloadAll();
        BundleCache.Clear();
        rig.Server.ClearReceived();
        var both = new List<Texture?>();
        // Both loads start before a frame is run, so the second finds the bundle still on its way.
        FileSystem.This().LoadStart<Texture>(AssetRig.Picture, both.Add);
        FileSystem.This().LoadStart<Texture>("Assets/Vorn/Pictures/8/Efuda.png", both.Add);
        Assert.True(rig.Host.RunUntilReal(() => both.Count == 2, 20));
        Assert.All(both, Assert.NotNull);
        Assert.Equal(["assetbundle/1/assetbundle", "assetbundle/1/pictures"], rig.ContentRequests());

        // After a release, the next load is served from the cache with no request.
        FileSystem.This().ReleaseAssets(false);
        Assert.DoesNotContain("pictures", AssetBundleLoader.This().References.Keys);
        rig.Server.ClearReceived();
        Assert.NotNull(rig.Load<Texture>(AssetRig.Picture));
        // The count follows the loads made from the bundle, not the bundle itself: 1 after this
        // picture, 2 after the next one.
        Assert.Equal(1, AssetBundleLoader.This().References["pictures"].m_referenceCount);
        Assert.NotNull(rig.Load<Texture>("Assets/Vorn/Pictures/3/Efuda.png"));
        Assert.Equal(2, AssetBundleLoader.This().References["pictures"].m_referenceCount);
        Assert.Empty(rig.ContentRequests());
    }

    /// <summary>
    /// Asks for one atlas that exists and one that does not; both requests must be answered, the
    /// missing one with null.
    /// </summary>
    [Fact]
    public async Task A_late_sprite_atlas_request_is_answered_through_the_catalogue()
    {
        await using var rig = await AssetRig.StartAsync();
        // A built-in atlas: a small sheet with one named sprite.
        var folder = Directory.CreateTempSubdirectory("vorn-atlas").FullName;
        // Has to point at the temporary folder before the requests go out, since that is where the
        // atlas file is written.
        AppPaths.BuiltInFolder = folder;
        Directory.CreateDirectory(Path.Combine(folder, "Atlases"));
        var sheet = Path.Combine(folder, "sheet.png");
        var image = Raylib_cs.Raylib.GenImageColor(8, 8, Raylib_cs.Color.Red);
        Assert.True(Raylib_cs.Raylib.ExportImage(image, sheet));
        // Raylib keeps image data in native memory, which the garbage collector does not free.
        Raylib_cs.Raylib.UnloadImage(image);
        // An atlas file is JSON holding the sheet as base64 and the rectangle of each sprite; here
        // "dot" covers a 4 by 4 corner of the 8 by 8 sheet.
        File.WriteAllText(Path.Combine(folder, "Atlases", "Icons.spriteatlas"),
            "{\"texture\":\"" + Convert.ToBase64String(File.ReadAllBytes(sheet)) + "\",\"sprites\":[{\"name\":\"dot\",\"x\":0,\"y\":0,\"width\":4,\"height\":4}]}");
        var answers = new List<SpriteAtlas?>();

        SpriteAtlases.Request("Atlases/Icons", answers.Add);
        SpriteAtlases.Request("Atlases/Missing", answers.Add);

        Assert.True(rig.Host.RunUntilReal(() => answers.Count == 2, 20), rig.RecentLog());
        Assert.True(answers.Any(a => a != null), rig.RecentLog());
        // Picked out by value and not by index, so the test does not depend on which request is
        // answered first.
        Assert.NotNull(answers.Single(a => a != null)!.Find("dot"));
        Assert.Contains(answers, a => a == null);
        // This log message would mean that the request found no supplier, in which case a null
        // answer would prove nothing about the catalogue.
        Assert.DoesNotContain(Log.Captured, l => l.Message.Contains("nothing supplies atlases", StringComparison.Ordinal));
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Goes through three scenes in a row to see which bundles outlive a change: the resident ui
    /// bundle and those of the two latest scenes.
    /// </summary>
    [Fact]
    public async Task Scene_changes_keep_resident_bundles_and_the_two_latest_scene_bundles()
    {
        await using var rig = await AssetRig.StartAsync();
        rig.DownloadAll();

        rig.ChangeScene(AssetRig.HomeScene);
        // Brings in a bundle that is neither resident nor a scene, so the changes that follow have
        // something to release.
        Assert.NotNull(rig.Load<Texture>(AssetRig.Picture));
        rig.ChangeScene(AssetRig.QuestScene);
        rig.ChangeScene(AssetRig.MenuScene);

        var loader = AssetBundleLoader.This();
        // Listed from older to newer. Home, quest and menu were loaded in that order, so home is
        // the one dropped.
        Assert.Equal(["scene-quest", "scene-menu"], loader.KeptSceneBundles);
        // Sorted before comparing, because the order of the keys is not part of what is tested.
        Assert.Equal(["scene-menu", "scene-quest", "ui"], loader.References.Keys.Order());
        Assert.Null(AssetBundle.Find("scene-home"));
        Assert.Null(AssetBundle.Find("pictures"));
        Assert.NotNull(AssetBundle.Find("ui"));

        // Going back to a kept scene raises its count; nothing is fetched.
        rig.ChangeScene(AssetRig.QuestScene);
        Assert.Equal(2, loader.References["scene-quest"].m_referenceCount);

        // The full release at the title drops everything, the bundle manifest included.
        FileSystem.This().ReleaseAssets(true);
        Assert.Empty(loader.References);
        Assert.Empty(AssetBundle.AllLoaded);
        Assert.Null(loader.Manifest);
    }

    /// <summary>
    /// Follows one download from the consent dialog to its end, then starts a second pass that must
    /// find nothing left to do.
    /// </summary>
    [Fact]
    public async Task Consent_shows_the_size_and_success_rewrites_the_copies_and_keys_with_progress_that_never_goes_back()
    {
        await using var rig = await AssetRig.StartAsync();
        var before = rig.Snapshot();
        rig.Initialize();
        Assert.Equal(SceneSystem.LOADING_SCENE, SceneManager.ActiveScene.BuildIndex);
        // The same number must appear in the dialog text and in both the PatchStart and PatchEnd
        // records.
        var size = rig.Downloader.GetDownloadSize();
        Assert.True(size > 0);
        Assert.Equal("確認", rig.Dialog!.headText!.Text);
        Assert.Equal($"是否要下載？\n(檔案大小：{AssetDownloader.DataSizeToString(size)}）", rig.Dialog.bodyText!.Text);
        // Nothing is written before the download has completed.
        Assert.Equal(before, rig.Snapshot());

        rig.Answer(0);
        var seen = new List<float>();
        // Reads the slider at each check of the condition, and skips the checks where no loading
        // screen or slider is there.
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (LoadingBehaviour.This()?.m_progressSlider is { } slider)
                seen.Add(slider.Value);
            return rig.Continued > 0;
        }, 60), rig.RecentLog());

        // With too few samples the comparison of neighbours below would pass without showing
        // anything.
        Assert.True(seen.Count > 3);
        // Pairs each sample with the one after it; equal values are allowed, a smaller one is not.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "the progress went back: " + string.Join(" ", seen));
        Assert.Equal(1f, seen[^1]);
        var analytics = ((LocalPublisherSdk)PlatformServices.PublisherSdk).Events
            .Where(e => e.Kind == AnalyticsKind.AppAnalytics).Select(e => e.Name);
        Assert.Equal(["resource_download", "choose_download", "download_complete"], analytics.Where(n => n.Contains("download")));
        Assert.Contains($"PatchStart({size}B)", rig.DataLog.Calls);
        Assert.Contains($"PatchEnd({size}B)", rig.DataLog.Calls);

        var registry = RegistrySystem.This();
        // The keys record which base path each manifest copy came from, and the next pass compares
        // them with the paths the server gives.
        Assert.Equal(AssetLoaderSettings.AssetBundlePath, registry.TryGetString(AssetLoader.KEY_ASSETBUNDLE_PATH, ""));
        Assert.Equal(AssetLoaderSettings.MasterPath, registry.TryGetString(AssetLoader.KEY_MASTER_PATH, ""));
        Assert.Equal(AssetLoaderSettings.ResourcePath, registry.TryGetString(AssetLoader.KEY_RESOURCE_PATH, ""));
        Assert.Equal(1, registry.TryGetInt(AssetLoader.KEY_RESOURCE_VERSION, 0));
        Assert.EndsWith("resource/content/assetbundle/1", AssetLoaderSettings.AssetBundlePath);
        var served = Path.Combine(rig.Server.Content.Root, "resource", "content");
        // Each copy must match the served manifest as text, because later passes read the copy in
        // place of fetching the manifest.
        foreach (var (copy, kind) in new[] { (AssetLoader.ASSETBUNDLE_MANIFEST_FILE, "assetbundle"), (AssetLoader.MASTER_MANIFEST_FILE, "master"), (AssetLoader.RESOURCE_MANIFEST_FILE, "res") })
            Assert.Equal(File.ReadAllText(Path.Combine(served, kind, "1", "manifest.json")), File.ReadAllText(Path.Combine(rig.Cache, copy)));

        // The next pass finds its copies by path and plans nothing: no manifest is fetched, no dialog.
        rig.Server.ClearReceived();
        rig.Loader.Reset();
        rig.Initialize();
        // Two in all: one continuation from the download above and one from this pass.
        Assert.Equal(2, rig.Continued);
        Assert.Empty(rig.ContentRequests());
        Assert.Equal(0, rig.Downloader.GetDownloadSize());
    }

    /// <summary>
    /// Declines at either of the two dialogs. In the retry case the download is first agreed to and
    /// fails, so some files may already be in the cache folder.
    /// </summary>
    [Theory]
    [InlineData("consent")]
    [InlineData("retry")]
    public async Task No_returns_to_the_title_with_copies_keys_and_cache_as_they_were(string dialog)
    {
        await using var rig = await AssetRig.StartAsync();
        // The fault has no limit, so the automatic tries run out and the retry dialog must appear.
        if (dialog == "retry")
            rig.Server.Faults.ForFile("resource/content/res/1/Graphics_Banner_1.png", Fault.Http(503));
        var before = rig.Snapshot();
        rig.Initialize();
        if (dialog == "retry")
        {
            rig.Answer(0);
            // Nothing has continued yet, hence the 0; the wait is expected to end at the dialog.
            Assert.True(rig.RunUntilDone(0), rig.RecentLog());
            Assert.Equal(AssetDownloader.NETWORK_ERROR_WITH_RETRY_MESSAGE, rig.Dialog!.bodyText!.Text);
            Assert.True(rig.DataLog.Calls.Count(c => c.StartsWith("AppError(通信に失敗しました。[", StringComparison.Ordinal) && c.Contains("Graphics_Banner_1.png")) >= 3);
        }
        // Listed while the dialog is open, because a failed download may have stored files by
        // then. Saying no must neither remove them nor add others.
        var cached = Directory.GetFiles(rig.Cache).Order().ToList();
        rig.Answer(1);

        Assert.True(rig.Host.RunUntilReal(() => rig.AtTitle, 20), rig.RecentLog());
        // Going back to the title must not run the continuation, or the caller would carry on
        // without its content.
        Assert.Equal(0, rig.Continued);
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal(cached, Directory.GetFiles(rig.Cache).Order().ToList());
        Assert.False(rig.Downloader.IsCompleted);
    }

    /// <summary>
    /// Gives the same number in two passes, with a fresh entry stored in between; only the first
    /// pass may clear the cache.
    /// </summary>
    [Fact]
    public async Task The_bundle_cache_is_cleared_once_for_each_number_the_server_gives()
    {
        await using var rig = await AssetRig.StartAsync();
        BundleCache.Store("old", "0123", [1, 2, 3]);
        User.Create().do_cache_delete = 7;

        rig.Initialize();
        Assert.Empty(BundleCache.Versions("old"));
        // The default passed is true, so false can only come from a stored value. The key carries
        // the number, so another number would have a key of its own.
        Assert.False(RegistrySystem.This().TryGetBool("do_cache_delete_7", true));
        // The download is declined, yet the clearing stays on record, as the second pass shows.
        rig.Answer(1);
        Assert.True(rig.Host.RunUntilReal(() => rig.AtTitle, 20));

        BundleCache.Store("old", "0123", [1, 2, 3]);
        rig.Loader.Reset();
        rig.Initialize();
        // The entry stored after the first pass survives, because number 7 has already been dealt
        // with.
        Assert.Equal(["0123"], BundleCache.Versions("old"));
    }

    [Fact]
    public async Task The_first_download_of_a_logged_in_player_fetches_the_files_of_every_costume_they_own()
    {
        await using var rig = await AssetRig.StartAsync();
        // Comes before the download, since the plan takes the owned costumes from the logged-in
        // player.
        rig.Transport.Login();
        // The fixture player owns costumes 10101, 10201, 10301, 10401, 10501, 10601, 10302 and 10103 (unit * 100 + file).
        // Of the content's unit bundles, six hold a path the costume plan names; the others hold costumes the
        // player lacks (unit 101 file 2, unit 102 file 2) or no planned path (unit 104's spell card art).
        rig.DownloadAll();

        var units = rig.ContentRequests().Where(p => p.StartsWith("assetbundle/1/unit-", StringComparison.Ordinal))
            .Select(p => p["assetbundle/1/".Length..]).Order();
        // Costume 10103 is unit 101, file 3, and leads to unit-0101-03; costume 10302 is unit 103,
        // file 2, and leads to unit-0103-02-battle.
        Assert.Equal(["unit-0101-01", "unit-0101-03", "unit-0102-01-battle", "unit-0103-01-battle", "unit-0103-02-battle", "unit-0105-01-battle"], units);
        Assert.NotNull(rig.Load<Texture>("Assets/Vorn/Units/0101/01/Thumbnail/Costume.png"));
    }

    [Fact]
    public async Task A_feature_download_fetches_its_expansion_bundle_behind_the_indicator_then_continues()
    {
        await using var rig = await AssetRig.StartAsync();
        rig.DownloadAll();
        // Nobody is logged in here, so the full download has left this unit bundle out and there
        // is something for the feature to fetch.
        Assert.DoesNotContain("assetbundle/1/unit-0101-01", rig.ContentRequests());

        var calls = new List<string>();
        // Records the indicator's state at the moment of the callback, which shows that it is
        // taken down before the caller continues and not after.
        AssetDownloader.DownloadUnit(101, 1, () => calls.Add("unit:" + SceneSystem.This().IsIndicatorActive));
        Assert.True(SceneSystem.This().IsIndicatorActive);
        Assert.True(rig.Host.RunUntilReal(() => calls.Count == 1, 20), rig.RecentLog());
        Assert.Equal(["unit:False"], calls);
        Assert.Contains("assetbundle/1/unit-0101-01", rig.ContentRequests());

        // Now it is cached: the same plan is empty and calls back at once, without the indicator.
        rig.Server.ClearReceived();
        AssetDownloader.DownloadUnit(101, 1, () => calls.Add("again:" + SceneSystem.This().IsIndicatorActive));
        // No frame is run between the call and this check, so the callback must have come from
        // within DownloadUnit itself.
        Assert.Equal(["unit:False", "again:False"], calls);
        Assert.NotNull(rig.Load<Texture>("Assets/Vorn/Units/0101/01/Thumbnail/Costume.png"));
        Assert.Empty(rig.ContentRequests());
    }

    /// <summary>
    /// Stays one failure below the point where the player is asked, so the download must finish
    /// with only the consent dialog answered.
    /// </summary>
    [Fact]
    public async Task Two_failures_of_a_file_retry_on_their_own_without_the_dialog()
    {
        await using var rig = await AssetRig.StartAsync();
        rig.Server.Faults.ForFile("resource/content/res/1/Graphics_Banner_1.png", Fault.Http(503).FirstOnly(2));

        rig.DownloadAll();

        Assert.Equal(1, rig.Continued);
        Assert.DoesNotContain(rig.DataLog.Calls, c => c.Contains(AssetDownloader.NETWORK_ERROR_WITH_RETRY_MESSAGE));
        // Each failed try leaves one report, so two reports go with the three requests counted
        // below: two refused and one served.
        Assert.Equal(2, rig.DataLog.Calls.Count(c => c.StartsWith("AppError(通信に失敗しました。[", StringComparison.Ordinal) && c.EndsWith(", 1001)")));
        Assert.Equal(3, rig.ContentRequests().Count(p => p == "res/1/Graphics_Banner_1.png"));
        Assert.NotNull(rig.Load<Texture>(AssetRig.Banner));
    }

    /// <summary>
    /// Here the server does answer, but with a page that is not a manifest, so the damage shows
    /// only when the content is read.
    /// </summary>
    [Fact]
    public async Task A_master_manifest_that_arrives_damaged_is_fetched_again_before_anything_goes_on()
    {
        await using var rig = await AssetRig.StartAsync();
        rig.Server.Faults.ForFile("resource/content/master/1/manifest.json", Fault.WithBody("<html>Bad Gateway</html>"u8.ToArray()).FirstOnly(2));

        rig.DownloadAll();

        // Two damaged answers and one good one make three requests.
        Assert.Equal(3, rig.ContentRequests().Count(p => p == "master/1/manifest.json"));
        Assert.NotNull(rig.Loader.Manifest!.GetAssetInfo("Master_UnitMaster.bytes"));
        Assert.Equal(12, MasterDB.This().Unit!.RecordCount);
    }

    /// <summary>
    /// Sets a file damaged once beside one damaged on every try, to show that the first recovers
    /// and the second does not hold up the download.
    /// </summary>
    [Fact]
    public async Task A_master_file_that_arrives_damaged_is_fetched_again_and_one_that_stays_damaged_leaves_the_built_in_table()
    {
        await using var rig = await AssetRig.StartAsync();
        var garbage = Fault.WithBody("not a master file"u8.ToArray());
        rig.Server.Faults.ForFile("resource/content/master/1/Master_SkillMaster.bytes", garbage.FirstOnly(1));
        rig.Server.Faults.ForFile("resource/content/master/1/Master_UnitMaster.bytes", garbage);

        // Finishes although one file never arrives whole; the catalogue still calls back.
        rig.DownloadAll();

        Assert.Equal(2, rig.ContentRequests().Count(p => p == "master/1/Master_SkillMaster.bytes"));
        // The fault on this file has no limit, so the number of requests is the full number of
        // tries allowed.
        Assert.Equal(AssetDownloader.DOWNLOAD_RETRY_COUNT, rig.ContentRequests().Count(p => p == "master/1/Master_UnitMaster.bytes"));
        Assert.True(Log.CapturedContains("Master_UnitMaster.bytes still does not match its hash"));
        var db = MasterDB.This();
        Assert.True(db.Skill!.RecordCount > 0);
        // The table is still filled although its download failed, because the built-in one stays
        // in use.
        Assert.Equal(12, db.Unit!.RecordCount);
        Assert.Contains(rig.DataLog.Calls, c => c.StartsWith("AppError(Master Error Unit : ", StringComparison.Ordinal));
        // The damaged file must not stay in the cache; its absence is what makes the next start
        // fetch it again.
        Assert.False(File.Exists(Path.Combine(rig.Cache, "Master_UnitMaster.bytes")));

        // The next start finds the copy still missing and fetches it again, now whole.
        rig.Server.Faults.Clear();
        rig.Server.ClearReceived();
        rig.Loader.Reset();
        rig.DownloadAll();
        // The other master files are intact in the cache, so the second pass asks for this one
        // alone.
        Assert.Equal(["master/1/Master_UnitMaster.bytes"], rig.ContentRequests().Where(p => p.EndsWith(".bytes", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Uses up the automatic tries on a manifest, which is fetched before the size is known, so the
    /// retry dialog comes before the consent dialog.
    /// </summary>
    [Fact]
    public async Task A_manifest_that_fails_three_times_offers_the_retry_and_yes_sends_it_again()
    {
        await using var rig = await AssetRig.StartAsync();
        rig.Server.Faults.ForFile("resource/content/master/1/manifest.json", Fault.Http(500).FirstOnly(3));

        rig.Initialize();
        Assert.Equal(AssetDownloader.NETWORK_ERROR_WITH_RETRY_MESSAGE, rig.Dialog!.bodyText!.Text);
        Assert.Equal(3, rig.ContentRequests().Count(p => p == "master/1/manifest.json"));
        Assert.True(Log.CapturedContains("リトライ回数 3"));
        rig.Answer(0);

        // Answer has already waited for the retry dialog to go, so the dialog found here is a new
        // one.
        Assert.True(rig.Host.RunUntilReal(() => rig.DialogReady, 20), rig.RecentLog());
        Assert.StartsWith("是否要下載？", rig.Dialog!.bodyText!.Text);
        // Three failed tries and the one sent by the player's yes.
        Assert.Equal(4, rig.ContentRequests().Count(p => p == "master/1/manifest.json"));
    }

    /// <summary>
    /// Raises the content version on the server after a full download, then checks that only the
    /// changed content is fetched and that it replaces the old.
    /// </summary>
    [Fact]
    public async Task A_newer_content_version_is_fetched_when_its_base_path_changes()
    {
        await using var rig = await AssetRig.StartAsync();
        rig.DownloadAll();
        var oldPicture = rig.Load<Texture>(AssetRig.Picture)!;

        rig.Server.Content.Version = 2;
        rig.Server.ClearReceived();
        // The full release drops the loaded bundles and their manifest, so nothing of the old
        // version can answer a later load.
        FileSystem.This().ReleaseAssets(true);
        rig.Loader.Reset();
        // Asking for the version again is what moves the content paths on; without it the pass
        // would compare against the old ones.
        rig.VersionGet();
        Assert.EndsWith("resource/content/res/2", AssetLoaderSettings.ResourcePath);
        rig.Initialize();

        // The bundle and resource manifests are fetched from their new paths; the master data's path is unchanged.
        Assert.Equal(["assetbundle/2/manifest.json", "res/2/manifest.json", "assetbundle/2/assetbundle"], rig.ContentRequests());
        // Only what changed is planned: the repainted picture's bundle and the banner.
        Assert.Equal(["pictures", "Graphics_Banner_1.png"], rig.Downloader.Queued.Select(q => q.AssetInfo.Name));
        rig.Answer(0);
        // The first continuation came from the download at the start, so the update is done when
        // the count reaches 2.
        Assert.True(rig.Host.RunUntilReal(() => rig.Continued == 2, 15), rig.RecentLog());

        Assert.Equal(2, RegistrySystem.This().TryGetInt(AssetLoader.KEY_RESOURCE_VERSION, 0));
        Assert.EndsWith("resource/content/assetbundle/2", RegistrySystem.This().TryGetString(AssetLoader.KEY_ASSETBUNDLE_PATH, ""));
        var newPicture = rig.Load<Texture>(AssetRig.Picture)!;
        // The same path must now give a new object and not the texture loaded from the old bundle.
        Assert.NotSame(oldPicture, newPicture);
        // Storing the new version of the bundle leaves no older one beside it in the cache.
        Assert.Single(BundleCache.Versions("pictures"));
    }
}
