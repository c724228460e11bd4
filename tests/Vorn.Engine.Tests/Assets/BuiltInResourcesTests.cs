/*
 * Checks loading of built-in resources from a folder on disk, by a path whose extension may be
 * left out. The constructor points AppPaths.BuiltInFolder at a new folder under the host's data
 * folder and fills it; tests then load, prefetch or look up files there. Several tests add, change
 * or delete files between calls to show what is kept and what is read again. Kept objects,
 * remembered misses and texts read anew follow different rules, so the order of file writes and
 * loads matters.
 */
namespace Vorn.Engine.Tests;

[Collection("Engine")]
public sealed class BuiltInResourcesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public BuiltInResourcesTests()
    {
        string root = Path.Combine(_host.DataFolder, "Resources");
        AppPaths.BuiltInFolder = root;
        Directory.CreateDirectory(Path.Combine(root, "Text"));
        // The leading byte order mark must not reach the loaded text; the tests expect plain
        // "hello".
        File.WriteAllText(Path.Combine(root, "Text", "hello.txt"), "\uFEFFhello");
        File.WriteAllText(Path.Combine(root, "Text", "thing.res"), "res");
        File.WriteAllText(Path.Combine(root, "cmdServer.json"), "{\"key\":\"CMD\"}");
        // This file lies one level above the resource folder, so the tests for paths that leave
        // the folder have a real file to miss.
        File.WriteAllText(Path.Combine(_host.DataFolder, "secret.txt"), "outside");
        // The resource type and its extension are the same as in the bundle tests, which shows
        // that both ways of loading use the registered decoders.
        AssetDecoders.Register(d => new AssetBundleTests.Resource { Text = d.Text }, ".res");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loads_by_path_without_extension_as_the_asked_type()
    {
        Assert.Equal("hello", BuiltInResources.Load<TextAsset>("Text/hello")!.Text);
        Assert.Equal("hello", BuiltInResources.Load<string>("Text/hello"));
        Assert.Equal("{\"key\":\"CMD\"}", BuiltInResources.Load<TextAsset>("cmdServer")!.Text);
        Assert.Equal("res", BuiltInResources.Load<AssetBundleTests.Resource>("Text/thing")!.Text);
        // Unlike strings, a TextAsset is kept: a repeated load of an unchanged file gives the same
        // object.
        Assert.Same(BuiltInResources.Load<TextAsset>("Text/hello"), BuiltInResources.Load<TextAsset>("Text/hello"));
        Assert.True(BuiltInResources.Exists("Text/hello"));
    }

    [Theory]
    [InlineData("Text/hello")]
    [InlineData("Text/hello.txt")]
    [InlineData("Text/hello.md")]   // a catalogue path whose built-in stand-in is of another file type
    public void A_path_names_its_file_with_or_without_its_extension(string path)
    {
        Assert.Equal("hello", BuiltInResources.Load<string>(path));
        // The path returned is that of the file on disk, so asking with .md must still end in
        // hello.txt.
        Assert.EndsWith("hello.txt", BuiltInResources.FindFile(path));
    }

    [Fact]
    public void Texts_are_read_anew_and_never_older_than_their_file()
    {
        Assert.Equal("hello", BuiltInResources.Load<string>("Text/hello"));
        File.WriteAllText(BuiltInResources.FindFile("Text/hello")!, "again");
        // A string kept from the first load would still say "hello" here.
        Assert.Equal("again", BuiltInResources.Load<string>("Text/hello"));
    }

    /// <summary>
    /// The last two paths both lead to the secret.txt written by the constructor. It exists, so
    /// null here means that the path was refused for leaving the folder, not that nothing was
    /// there.
    /// </summary>
    [Theory]
    [InlineData("Text/none")]
    [InlineData("Text/none.txt")]
    [InlineData("../secret")]
    [InlineData("Text/../../secret")]
    public void Missing_or_outside_paths_load_nothing_and_log(string path)
    {
        Assert.Null(BuiltInResources.Load<TextAsset>(path));
        Assert.False(BuiltInResources.Exists(path));
        Assert.True(Log.CapturedContains("built-in resource not found"));
    }

    [Fact]
    public void A_path_found_missing_is_not_looked_for_again_until_the_built_in_folder_is_set()
    {
        string root = AppPaths.BuiltInFolder;
        Assert.Null(BuiltInResources.Load<TextAsset>("Text/later"));

        // The file arriving after the miss shows that no way in lists the folder for that name again.
        File.WriteAllText(Path.Combine(root, "Text", "later.txt"), "later");
        Assert.Null(BuiltInResources.Load<TextAsset>("Text/later"));
        Assert.Null(BuiltInResources.Load<string>("Text/later"));
        Assert.Null(BuiltInResources.LoadIfPresent<TextAsset>("Text/later"));
        Assert.False(BuiltInResources.Exists("Text/later"));
        Assert.Null(BuiltInResources.FindFile("Text/later"));
        // After the first miss six more lookups were made for the same name, and the log must
        // still hold a single line about it.
        Assert.Single(Log.Captured, e => e.Message.StartsWith("built-in resource not found: Text/later", StringComparison.Ordinal));
        // Remembering one miss must not affect other names in the same folder.
        Assert.Equal("hello", BuiltInResources.Load<string>("Text/hello"));

        // Setting the built-in folder, even to the same one, says its content may have changed: it is looked in again.
        AppPaths.BuiltInFolder = root;
        Assert.Equal("later", BuiltInResources.Load<string>("Text/later"));
    }

    [Fact]
    public void A_sprite_atlas_file_gives_its_sprites_by_name_and_a_broken_one_is_missing()
    {
        string root = AppPaths.BuiltInFolder;
        // The sheet is 64 by 32, red on the left half and blue on the right, matching the two
        // sprite rectangles below.
        var sheet = Convert.ToBase64String(Render.TestImages.Png(64, 32, (x, _) => x < 32 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255)));
        File.WriteAllText(Path.Combine(root, "Text", "icons.spriteatlas"),
            "{\"texture\":\"" + sheet + "\",\"sprites\":[{\"name\":\"red\",\"x\":0,\"y\":0,\"width\":32,\"height\":32}," +
            "{\"name\":\"blue\",\"x\":32,\"y\":0,\"width\":32,\"height\":32,\"border\":[4,4,4,4]}]}");
        File.WriteAllText(Path.Combine(root, "Text", "outside.spriteatlas"),
            "{\"texture\":\"" + sheet + "\",\"sprites\":[{\"name\":\"far\",\"x\":48,\"y\":0,\"width\":32,\"height\":32}]}");
        File.WriteAllText(Path.Combine(root, "Text", "junk.spriteatlas"), "not json");

        var atlas = BuiltInResources.Load<SpriteAtlas>("Text/icons")!;
        // Sorting the names keeps the check free of the order in which the atlas lists them.
        Assert.Equal(["blue", "red"], atlas.Names.Order());
        Assert.Equal(new Rect(32, 0, 32, 32), atlas.Find("blue")!.Rect);
        Assert.True(atlas.Find("blue")!.HasBorder);
        // The sprites of an atlas share one texture; decoding it per sprite would give different
        // objects.
        Assert.Same(atlas.Find("red")!.Texture, atlas.Find("blue")!.Texture);

        Assert.Null(BuiltInResources.Load<SpriteAtlas>("Text/outside"));
        Assert.Null(BuiltInResources.Load<SpriteAtlas>("Text/junk"));
        Assert.True(Log.CapturedContains("could not be read as SpriteAtlas"));
    }

    [Fact]
    public async Task A_prefetched_picture_is_decoded_once_by_a_worker_and_a_missing_one_is_still_reported()
    {
        string root = AppPaths.BuiltInFolder;
        var sheet = Convert.ToBase64String(Render.TestImages.Png(16, 16, (_, _) => ((byte)0, (byte)255, (byte)0, (byte)255)));
        string file = Path.Combine(root, "Text", "early.spriteatlas");
        string text = "{\"texture\":\"" + sheet + "\",\"sprites\":[{\"name\":\"green\",\"x\":0,\"y\":0,\"width\":16,\"height\":16}]}";
        File.WriteAllText(file, text);

        // A prefetch decodes on a worker; once it has, the load takes that atlas without reading the file.
        await BuiltInResources.Prefetch<SpriteAtlas>("Text/early").WaitAsync(TimeSpan.FromSeconds(10));
        // With the file gone, the load can succeed only from what the prefetch decoded.
        File.Delete(file);
        var early = BuiltInResources.Load<SpriteAtlas>("Text/early")!;
        Assert.Equal(["green"], early.Names);
        // The atlas is already kept, so a second prefetch has nothing to do and returns a finished
        // task.
        Assert.True(BuiltInResources.Prefetch<SpriteAtlas>("Text/early").IsCompleted);
        Assert.Same(early, BuiltInResources.Load<SpriteAtlas>("Text/early"));

        // A load that comes while the decode runs waits for it, and both give the one atlas.
        File.WriteAllText(Path.Combine(root, "Text", "soon.spriteatlas"), text);
        var running = BuiltInResources.Prefetch<SpriteAtlas>("Text/soon");
        // The decode may or may not still be running here. The result must be the same either way,
        // so the test does not depend on the worker's timing.
        var soon = BuiltInResources.Load<SpriteAtlas>("Text/soon")!;
        await running.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Same(soon, BuiltInResources.Load<SpriteAtlas>("Text/soon"));

        // Texts are not kept, so a prefetch leaves them to be read anew.
        _ = BuiltInResources.Prefetch<string>("Text/hello");
        File.WriteAllText(BuiltInResources.FindFile("Text/hello")!, "later");
        Assert.Equal("later", BuiltInResources.Load<string>("Text/hello"));

        // The prefetch result is dropped on purpose: a miss there must not throw into the caller
        // or silence the report for the load that follows.
        _ = BuiltInResources.Prefetch<SpriteAtlas>("Text/none");
        Assert.Null(BuiltInResources.Load<SpriteAtlas>("Text/none"));
        Assert.True(Log.CapturedContains("built-in resource not found: Text/none"));
    }

    [Fact]
    public void Templates_load_by_their_registered_path()
    {
        Templates.Register("Graphics/UI/Prefab/PopupObject", () => new SceneObject("PopupObject"));
        Assert.Equal("PopupObject", BuiltInResources.Load<SceneObject>("Graphics/UI/Prefab/PopupObject")!.Name);
        // No file stands behind this path, so Exists has to consult the registered templates as
        // well as the folder.
        Assert.True(BuiltInResources.Exists("Graphics/UI/Prefab/PopupObject"));
        Assert.Null(BuiltInResources.Load<SceneObject>("Graphics/UI/Prefab/None"));
    }

    [Fact]
    public void Async_loads_finish_on_the_next_frame()
    {
        var found = BuiltInResources.LoadAsync<TextAsset>("Text/hello");
        var missing = BuiltInResources.LoadAsync<TextAsset>("Text/none");
        _host.RunFrames(1);
        // A missing resource must finish on the same frame as a found one, with a null asset, so
        // that waiting code goes on.
        Assert.True(found.IsDone && missing.IsDone);
        Assert.Equal("hello", found.Asset!.Text);
        Assert.Null(missing.Asset);
    }
}
