/*
 * Checks asset bundles from writing their bytes to opening, loading and unloading them, together
 * with manifests, late-bound atlases and the checksum. UiBundle and HomeBundle build small bundles
 * in memory; tests open them through AssetBundle and ask for assets by path and type. Open bundles
 * are registered by name across the engine, so a name must be unloaded before it can be opened
 * again. Refused input and missing assets come back as null, and several tests also look for the
 * line this leaves in the captured log.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Vorn.Engine.Tests;

[Collection("Engine")]
public sealed class AssetBundleTests : IDisposable
{
    /// <summary>An asset holding something that must be released: the bundle's destroying unload disposes it.</summary>
    public sealed class Resource : IDisposable
    {
        public string Text = "";
        /// <summary>
        /// Set by Dispose so that a test can tell an unload that keeps assets from one that
        /// destroys them.
        /// </summary>
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    private readonly HeadlessHost _host = new();

    public AssetBundleTests()
    {
        // Field initialisers run before the constructor body, so the host already exists when this
        // decoder is registered. Limiting it to .res matters: one test relies on a .txt file not
        // being readable as a Resource.
        AssetDecoders.Register(d => new Resource { Text = d.Text }, ".res");
    }

    public void Dispose() => _host.Dispose();

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Holds two data files and one template entry. The template has no bytes of its own; its
    /// Builder text is the key under which a test registers the function that makes the object.
    /// Each call writes a new array, which the equal-bytes test relies on.
    /// </summary>
    internal static byte[] UiBundle() => AssetBundleFormat.Write("ui",
        new Dictionary<string, byte[]>
        {
            ["Assets/Vorn/Graphics/UI/hello.txt"] = Utf8("hello"),
            ["Assets/Vorn/Graphics/UI/thing.res"] = Utf8("res"),
        },
        new[] { new BundleAssetEntry { Path = "Assets/Vorn/Graphics/UI/Popup.prefab", Kind = BundleAssetKind.Template, Builder = "Graphics/UI/Popup" } });

    /// <summary>
    /// Its declared scene is what makes the opened bundle report itself as a scene bundle; the JSON
    /// file is ordinary data beside it.
    /// </summary>
    internal static byte[] HomeBundle() => AssetBundleFormat.Write("home",
        new Dictionary<string, byte[]> { ["Assets/Vorn/Scenes/home.json"] = Utf8("{}") },
        new[] { new BundleAssetEntry { Path = "Assets/Vorn/Scenes/Home.halvex", Kind = BundleAssetKind.Scene } });

    [Fact]
    public void Data_assets_load_by_path_as_each_type_and_repeat_loads_give_the_same_object()
    {
        var ui = AssetBundle.LoadFromMemory(UiBundle())!;
        Assert.Equal("ui", ui.Name);
        // The path differs from the stored one in case alone, so lookup must ignore case.
        Assert.True(ui.Contains("assets/vorn/graphics/ui/HELLO.txt"));
        Assert.Equal("hello", ui.LoadAsset<TextAsset>("Assets/Vorn/Graphics/UI/hello.txt")!.Text);
        Assert.Equal("hello", ui.LoadAsset<string>("Assets/Vorn/Graphics/UI/hello.txt"));
        Assert.Equal(Utf8("hello"), ui.LoadAsset<byte[]>("Assets/Vorn/Graphics/UI/hello.txt"));
        // A decoder would make a new Resource on each run, so getting the same object twice shows
        // that the bundle keeps the first result.
        Assert.Same(ui.LoadAsset<Resource>("Assets/Vorn/Graphics/UI/thing.res"), ui.LoadAsset<Resource>("Assets/Vorn/Graphics/UI/thing.res"));
        // a decoder limited to other extensions does not read the file
        Assert.Null(ui.LoadAsset<Resource>("Assets/Vorn/Graphics/UI/hello.txt"));
        Assert.Null(ui.LoadAsset<TextAsset>("Assets/Vorn/Graphics/UI/missing.txt"));
        Assert.True(Log.CapturedContains("missing.txt"));
    }

    [Fact]
    public void Async_loads_finish_on_a_later_frame_also_for_missing_assets()
    {
        var ui = AssetBundle.LoadFromMemory(UiBundle())!;
        var found = ui.LoadAssetAsync<TextAsset>("Assets/Vorn/Graphics/UI/hello.txt");
        var missing = ui.LoadAssetAsync<TextAsset>("Assets/Vorn/Graphics/UI/none.txt");
        // The operation must not be done before a frame has run, so callers can rely on completion
        // coming later. The missing asset finishes on the same frame with a null result, and
        // nobody waits on it for ever.
        Assert.False(found.IsDone);
        _host.RunFrames(1);
        Assert.True(found.IsDone);
        Assert.Equal("hello", found.Asset!.Text);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Template_declarations_resolve_to_registered_builders()
    {
        // The key must equal the Builder text in UiBundle, not the asset path, which has a longer
        // prefix and an extension.
        Templates.Register("Graphics/UI/Popup", () => new SceneObject("Popup"));
        var ui = AssetBundle.LoadFromMemory(UiBundle())!;
        var template = ui.LoadAsset<SceneObject>("Assets/Vorn/Graphics/UI/Popup.prefab");
        Assert.Equal("Popup", template!.Name);
        // A template entry has no text behind it, so asking for it as a TextAsset gives null.
        Assert.Null(ui.LoadAsset<TextAsset>("Assets/Vorn/Graphics/UI/Popup.prefab"));
    }

    [Fact]
    public void Unload_keeping_or_destroying_what_was_taken()
    {
        var ui = AssetBundle.LoadFromMemory(UiBundle())!;
        var kept = ui.LoadAsset<Resource>("Assets/Vorn/Graphics/UI/thing.res")!;
        // Unloading with false closes the bundle and frees its name but leaves the loaded object
        // usable by its holder. The bundle variable stays valid as an object; loading through it
        // then gives null.
        ui.Unload(false);
        Assert.False(kept.Disposed);
        Assert.False(ui.IsLoaded);
        Assert.Null(ui.LoadAsset<Resource>("Assets/Vorn/Graphics/UI/thing.res"));
        Assert.Null(AssetBundle.Find("ui"));

        var again = AssetBundle.LoadFromMemory(UiBundle())!;
        var destroyed = again.LoadAsset<Resource>("Assets/Vorn/Graphics/UI/thing.res")!;
        // Reopening the same bytes must decode again: the object kept from the first bundle is no
        // longer tied to the new one.
        Assert.NotSame(kept, destroyed);
        again.Unload(true);
        Assert.True(destroyed.Disposed);
    }

    [Fact]
    public void A_second_bundle_of_the_same_name_is_refused_and_unload_all_closes_every_bundle()
    {
        Assert.NotNull(AssetBundle.LoadFromMemory(UiBundle()));
        // The first bundle stays open when the second is refused, which is why the count after
        // opening home is 2 and not 3.
        Assert.Null(AssetBundle.LoadFromMemory(UiBundle()));
        Assert.True(Log.CapturedContains("already loaded"));
        Assert.NotNull(AssetBundle.LoadFromMemory(HomeBundle()));
        Assert.Equal(2, AssetBundle.AllLoaded.Count);
        AssetBundle.UnloadAllAssetBundles(true);
        Assert.Empty(AssetBundle.AllLoaded);
        // Opening ui once more succeeds because closing all bundles also freed their names.
        Assert.NotNull(AssetBundle.LoadFromMemory(UiBundle()));
    }

    /// <summary>
    /// Bad input, down to an empty array, must give null and a log line; an exception would fail
    /// the test.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[] { 0x50, 0x4B, 0x05, 0x06, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Bytes_that_are_not_a_bundle_are_refused(byte[] bytes)
    {
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        Assert.True(Log.CapturedContains("could not be opened"));
    }

    [Fact]
    public void Async_open_from_a_file()
    {
        string path = Path.Combine(_host.DataFolder, "ui.bundle");
        File.WriteAllBytes(path, UiBundle());
        var op = AssetBundle.LoadFromFileAsync(path);
        // The file is opened over one or more frames, so the host has to run until the operation
        // reports done. A file that does not exist also ends the operation, with a null bundle.
        Assert.True(_host.RunUntil(() => op.IsDone, 1));
        Assert.Equal("ui", op.Bundle!.Name);
        var missing = AssetBundle.LoadFromFileAsync(Path.Combine(_host.DataFolder, "none"));
        Assert.True(_host.RunUntil(() => missing.IsDone, 1));
        Assert.Null(missing.Bundle);
    }

    [Fact]
    public void A_declared_scene_loads_only_while_its_bundle_is_open()
    {
        // Registering gives the function that fills the scene but does not make it loadable.
        // Without an open bundle declaring this path, the load is finished and failed at once,
        // before any frame runs.
        SceneManager.RegisterBundleScene("Assets/Vorn/Scenes/Home.halvex", scene => scene.AddRoot(new SceneObject("HomeRoot")));
        var refused = AssetBundle.LoadSceneAsync("Assets/Vorn/Scenes/Home.halvex");
        Assert.True(refused.IsDone && refused.Failed);

        var home = AssetBundle.LoadFromMemory(HomeBundle())!;
        Assert.True(home.IsSceneBundle);
        var op = AssetBundle.LoadSceneAsync("Assets/Vorn/Scenes/Home.halvex");
        Assert.True(_host.RunUntil(() => op.IsDone, 2));
        Assert.False(op.Failed);
        Assert.Equal("Assets/Vorn/Scenes/Home.halvex", SceneManager.ActiveScene.Path);
        Assert.NotNull(SceneManager.ActiveScene.FindRoot("HomeRoot"));
    }

    [Fact]
    public void Manifest_lists_hashes_and_full_dependencies_deepest_first_and_travels_in_a_bundle()
    {
        var manifest = BundleManifest.Build(new (string, string, IEnumerable<string>)[]
        {
            ("home", "h1", new[] { "ui", "font" }),
            ("ui", "h2", new[] { "base" }),
            ("base", "h3", Array.Empty<string>()),
            ("font", "h4", new[] { "base" }),
            ("loop", "h5", new[] { "loop", "home" }),
        });
        // For home the walk goes to ui first and through it to base, giving base, ui. Then font is
        // added, and its own need for base is not listed twice.
        Assert.Equal(new[] { "base", "ui", "font" }, manifest.GetAllDependencies("home"));
        Assert.Equal(new[] { "base" }, manifest.GetAllDependencies("ui"));
        // The loop entry names itself, and the walk must neither run for ever nor list it. Home
        // comes last, after the three bundles it needs.
        Assert.Equal(new[] { "base", "ui", "font", "home" }, manifest.GetAllDependencies("loop"));
        Assert.Empty(manifest.GetAllDependencies("unknown"));
        Assert.Null(manifest.GetHash("unknown"));

        // The manifest is stored as JSON under its fixed asset path and read back like other
        // assets, so this checks that hashes and dependencies survive the round trip.
        var bytes = AssetBundleFormat.Write("bundles",
            new Dictionary<string, byte[]> { [BundleManifest.AssetPath] = Utf8(manifest.ToJson()) }, Array.Empty<BundleAssetEntry>());
        var loaded = AssetBundle.LoadFromMemory(bytes)!.LoadAsset<BundleManifest>(BundleManifest.AssetPath)!;
        Assert.Equal("h1", loaded.GetHash("home"));
        Assert.True(loaded.HasValidHash("base"));
        Assert.Equal(new[] { "base", "ui", "font" }, loaded.GetAllDependencies("home"));
    }

    [Fact]
    public void Same_content_gives_the_same_bytes_and_hash()
    {
        // The two arrays come from separate writes, so anything that varies between runs, such as
        // a time of writing, would break this equality.
        Assert.Equal(UiBundle(), UiBundle());
        Assert.Equal(AssetBundleFormat.ContentHash(UiBundle()), AssetBundleFormat.ContentHash(UiBundle()));
        Assert.NotEqual(AssetBundleFormat.ContentHash(UiBundle()), AssetBundleFormat.ContentHash(HomeBundle()));
    }

    [Fact]
    public void Unload_unused_forgets_what_nothing_holds_and_keeps_what_is_held()
    {
        var ui = AssetBundle.LoadFromMemory(UiBundle())!;
        var held = ui.LoadAsset<Resource>("Assets/Vorn/Graphics/UI/thing.res");
        // The text is loaded in a separate method so that this one never has a strong reference to
        // it. The later use of held keeps that object alive across the unload.
        var dropped = LoadAndDrop(ui);
        Assert.True(Assets.UnloadUnused() >= 1);
        Assert.False(dropped.TryGetTarget(out _));
        Assert.Same(held, ui.LoadAsset<Resource>("Assets/Vorn/Graphics/UI/thing.res"));
    }

    /// <summary>
    /// Inlining could leave the loaded object in a slot of the calling test, where the garbage
    /// collector might still see it as held.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<TextAsset> LoadAndDrop(AssetBundle bundle) =>
        new(bundle.LoadAsset<TextAsset>("Assets/Vorn/Graphics/UI/hello.txt")!);

    [Fact]
    public void Atlases_are_bound_late_through_the_request_hook()
    {
        var atlas = new SpriteAtlas("icons");
        // Starting with a non-null value makes the first check meaningful: null can only come from
        // the callback, called with nothing because no handler is there to supply an atlas.
        SpriteAtlas? got = new SpriteAtlas("unset");
        SpriteAtlases.Request("icons", a => got = a);
        Assert.Null(got);

        var asked = new List<string>();
        SpriteAtlases.AtlasRequested += (tag, supply) => { asked.Add(tag); supply(tag == "icons" ? atlas : null); };
        SpriteAtlases.Request("icons", a => got = a);
        Assert.Same(atlas, got);
        SpriteAtlases.Request("icons", a => got = a);
        // Two requests for icons led to one question, so the supplied atlas is remembered. A null
        // supply for faces reaches the callback as null and is logged.
        Assert.Equal(new[] { "icons" }, asked);
        SpriteAtlases.Request("faces", a => got = a);
        Assert.Null(got);
        Assert.True(Log.CapturedContains("faces"));
    }

    [Fact]
    public void Pictures_decode_as_textures_and_sprites_and_broken_ones_as_missing()
    {
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8DwHwQBEPgD/U6VwW8AAAAASUVORK5CYII=");
        var bytes = AssetBundleFormat.Write("art", new Dictionary<string, byte[]>
        {
            ["Assets/Vorn/Graphics/a.png"] = png,
            ["Assets/Vorn/Graphics/broken.png"] = Utf8("not a picture"),
        }, Array.Empty<BundleAssetEntry>());
        var art = AssetBundle.LoadFromMemory(bytes)!;
        var texture = art.LoadAsset<Texture>("Assets/Vorn/Graphics/a.png")!;
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        // The sprite takes its name from the file name without folder or extension.
        Assert.Equal("a", art.LoadAsset<Sprite>("Assets/Vorn/Graphics/a.png")!.Name);
        Assert.Null(art.LoadAsset<Texture>("Assets/Vorn/Graphics/broken.png"));
        Assert.Null(art.LoadAsset<Sprite>("Assets/Vorn/Graphics/broken.png"));
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
        // Append must accept a finished checksum as its start, so that data fed in two pieces
        // gives the same result as in one.
        Assert.Equal(Crc32.Compute(Encoding.ASCII.GetBytes("123456789")),
            Crc32.Append(Crc32.Compute(Encoding.ASCII.GetBytes("1234")), Encoding.ASCII.GetBytes("56789")));
        Assert.Equal(0u, Crc32.Compute(ReadOnlySpan<byte>.Empty));
    }
}
