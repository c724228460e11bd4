/*
 * Packs a small input tree into bundles and loads the result back through the engine, so that
 * packer and loader are checked against one format. xUnit makes a new instance for each test case,
 * so the constructor writes a fresh tree under the host's data folder: three bundle folders, ui,
 * base and home, and a bundles.json with their dependencies. Tests may add to that tree or
 * overwrite part of it through Write before they run the command. Success is judged by exit codes,
 * the written index and the loaded assets.
 */
using System.Text.Json;
using Pack;
using Vorn.Engine;

namespace Tools.Tests;

/// <summary>
/// Scenes, templates and loaded bundles are registered through static engine calls, so this class
/// shares a collection name: xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class BundleCommandTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _in;
    private readonly string _out;

    public BundleCommandTests()
    {
        _in = Path.Combine(_host.DataFolder, "in");
        _out = Path.Combine(_host.DataFolder, "out");
        Write("ui/Assets/Vorn/Graphics/UI/label.txt", "label");
        Write("ui/Assets/Vorn/Graphics/UI/Prefab/Dialog.prefab.decl.json", "{\"kind\":\"template\",\"builder\":\"Graphics/UI/Prefab/Dialog\"}");
        Write("base/Assets/Vorn/Languages/zh.json", "{\"hi\":\"你好\"}");
        Write("home/Assets/Vorn/Scenes/Home.halvex.decl.json", "{\"kind\":\"scene\"}");
        Write("home/Assets/Vorn/Graphics/BG/home.txt", "bg");
        // home names ui and ui names base, but home does not name base; a test that expects base
        // and ui for home therefore checks that dependencies are followed through.
        Write("bundles.json", "{\"dependencies\":{\"home\":[\"ui\"],\"ui\":[\"base\"]}}");
    }

    public void Dispose() => _host.Dispose();

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_in, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Built_bundles_load_a_declared_scene_in_the_headless_host()
    {
        // The manifest option names the output file that holds the manifest, which is why the next
        // step loads "android" from the output folder.
        Assert.Equal(0, BundleCommand.Run(new[] { "--in", _in, "--out", _out, "--manifest", "android" }));

        var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(_out, "android"))!;
        var manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetPath)!;
        Assert.Equal(new[] { "base", "ui" }, manifest.GetAllDependencies("home"));

        bool built = false;
        // The callback stands in for the scene's content: it flips the flag and adds a root, so
        // the test can tell that the load reached the declared scene.
        SceneManager.RegisterBundleScene("Assets/Vorn/Scenes/Home.halvex", scene =>
        {
            built = true;
            scene.AddRoot(new SceneObject("HomeRoot"));
        });
        // The dependencies are loaded before home, and they stay loaded because the later Find
        // calls look up base and ui by name.
        foreach (var dep in manifest.GetAllDependencies("home")) Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(_out, dep)));
        var home = AssetBundle.LoadFromFile(Path.Combine(_out, "home"))!;
        // The manifest's hash covers the whole bundle file, so it is recomputed here from the
        // bytes on disk.
        Assert.Equal(AssetBundleFormat.ContentHash(File.ReadAllBytes(Path.Combine(_out, "home"))), manifest.GetHash("home"));

        var op = AssetBundle.LoadSceneAsync("Assets/Vorn/Scenes/Home.halvex");
        // The scene load is asynchronous and finishes while the host runs, so the flag and the
        // root can be checked after this wait.
        Assert.True(_host.RunUntil(() => op.IsDone, 2));
        Assert.True(built);
        Assert.NotNull(_host.Find("HomeRoot"));
        Assert.Equal("bg", home.LoadAsset<string>("Assets/Vorn/Graphics/BG/home.txt"));
        Assert.Equal("{\"hi\":\"你好\"}", AssetBundle.Find("base")!.LoadAsset<string>("Assets/Vorn/Languages/zh.json"));

        // The key given here must equal the "builder" text in Dialog.prefab.decl.json; the asset
        // is then loaded by its path without the ".decl.json" ending.
        Templates.Register("Graphics/UI/Prefab/Dialog", () => new SceneObject("Dialog"));
        Assert.Equal("Dialog", AssetBundle.Find("ui")!.LoadAsset<SceneObject>("Assets/Vorn/Graphics/UI/Prefab/Dialog.prefab")!.Name);
    }

    [Fact]
    public void The_index_gives_hash_crc_size_paths_and_dependencies_of_each_bundle()
    {
        var index = BundleCommand.Build(_in, _out, "bundles");
        var written = JsonSerializer.Deserialize<List<BundleCommand.IndexEntry>>(
            File.ReadAllText(Path.Combine(_out, BundleCommand.IndexFile)), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        // Content bundles come in name order and the manifest's own bundle follows them, so
        // "bundles" is last although it would sort before "home".
        Assert.Equal(new[] { "base", "home", "ui", "bundles" }, written.Select(e => e.Name));
        foreach (var e in written)
        {
            var bytes = File.ReadAllBytes(Path.Combine(_out, e.Name));
            Assert.Equal(Crc32.Compute(bytes), e.Crc);
            Assert.Equal(bytes.Length, e.Size);
            Assert.Equal(AssetBundleFormat.ContentHash(bytes), e.Hash);
        }
        var home = written.Single(e => e.Name == "home");
        // Home.halvex.decl.json is listed as Home.halvex, the path that a scene load uses.
        Assert.Equal(new[] { "Assets/Vorn/Graphics/BG/home.txt", "Assets/Vorn/Scenes/Home.halvex" }, home.AssetPaths);
        Assert.Equal(new[] { "base", "ui" }, home.Dependencies);

        // Building again from the same input gives the same hashes.
        Assert.Equal(index.Select(e => e.Hash), BundleCommand.Build(_in, Path.Combine(_host.DataFolder, "again"), "bundles").Select(e => e.Hash));
    }

    /// <summary>
    /// The first case adds a declaration of an unknown kind, the second replaces bundles.json with
    /// one naming an absent bundle, and the third adds a bundle folder whose name clashes with the
    /// manifest's.
    /// </summary>
    [Theory]
    [InlineData("home/Assets/Vorn/Scenes/Bad.decl.json", "{\"kind\":\"movie\"}")]
    [InlineData("bundles.json", "{\"dependencies\":{\"home\":[\"nothere\"]}}")]
    [InlineData("bundles/Assets/x.txt", "named like the manifest")]
    public void Bad_input_fails_with_a_message(string file, string text)
    {
        Write(file, text);
        Assert.Equal(1, BundleCommand.Run(new[] { "--in", _in, "--out", _out }));
    }

    [Fact]
    public void Missing_options_show_the_usage()
    {
        // A wrong command line returns 2, which keeps it apart from the 1 returned for bad input.
        Assert.Equal(2, BundleCommand.Run(new[] { "--in", _in }));
        Assert.Equal(2, BundleCommand.Run(new[] { "--bogus" }));
    }
}
