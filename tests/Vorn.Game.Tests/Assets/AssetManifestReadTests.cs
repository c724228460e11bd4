/*
 * Feeds manifest text to AssetLoaderManifest.AppendText and checks its two outcomes: the text is
 * taken and its entries can be used, or it is refused with false. One test appends a valid entry
 * and then hand-written malformed text; the other damages fixture manifests and walks whatever
 * still reads. Each case builds its own manifest, so no entries carry over.
 */
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Tests;

namespace Vorn.Game.Tests.Assets;

[Collection("Engine")]
public sealed class AssetManifestReadTests : HostedTest
{
    private static string FixtureManifest(string folder) => File.ReadAllText(Path.Combine(
        MasterTestFiles.FixtureFolder, "..", "standin", "content", "resource", "content", folder, "1", "manifest.json"));

    private const string Entry = """{"Key":1,"Type":2,"Name":"a.png","Hash":"h","AssetPaths":["Assets/Vorn/a.png"]}""";

    [Theory]
    [InlineData("""{"AssetInfos":null}""")]
    [InlineData("""{"ResourceInfos":null}""")]
    [InlineData("""{"Unit":null}""")]
    [InlineData("""{"Picture":null}""")]
    [InlineData("""{"AssetInfos":[null]}""")]
    [InlineData("""{"Picture":[null]}""")]
    [InlineData("""{"AssetInfos":[{"Key":1,"Type":2,"Name":"a.png","AssetPaths":[null]}]}""")]
    [InlineData("""{"AssetInfos":[{"Key":1,"Type":2,"Name":"a.png","AssetPaths":null}]}""")]
    [InlineData("""{"AssetInfos":[{"Key":1,"Type":2,"Name":null,"AssetPaths":[]}]}""")]
    [InlineData("""{"ResourceInfos":[{"EndAt":0,"Name":null}]}""")]
    public void Null_lists_and_entries_are_refused_as_malformed_and_append_nothing(string text)
    {
        // A valid entry goes in first, so the final count of exactly one shows both that the
        // refused text added nothing and that it did not wipe what was already read.
        var manifest = new AssetLoaderManifest();
        Assert.True(manifest.AppendText("{\"AssetInfos\":[" + Entry + "]}"));

        Assert.False(manifest.AppendText(text));

        // Refused by the record reader (a null entry in a list) or by the manifest's own checks (a null list or name).
        Assert.True(Log.CapturedContains("AssetLoaderManifest: the manifest", LogLevel.Error));
        Assert.Single(manifest.AssetInfos);
        Assert.Empty(manifest.ResourceInfos);
    }

    // Seeded damage to the real manifests the stand-in serves: reading never throws, and what reads
    // can be indexed and asked about without a throw.
    [Theory]
    [InlineData("master")]
    [InlineData("res")]
    [InlineData("assetbundle")]
    public void Mutated_manifests_read_whole_or_are_refused(string folder)
    {
        var original = FixtureManifest(folder);
        // The fixed seed lets a failing round be repeated; the fragments break the JSON structure,
        // put nulls where values belong and add a lone surrogate escape.
        var mutator = new Mutator(8122, "null", "[null]", "\"AssetPaths\":[null]", "{", "]", "\"Name\":null,", "\\ud800");
        for (int round = 0; round < 400; round++)
        {
            var manifest = new AssetLoaderManifest();
            if (!manifest.AppendText(mutator.Mutate(original)))
                continue;
            // Runs with no previous manifest and before the path lookups. The values read below
            // are discarded because the test fails only if one of these calls throws.
            manifest.Initialize(null);
            foreach (var info in manifest.AssetInfos)
            {
                _ = info.IsScene;
                _ = info.IsResident;
                _ = info.TempPath;
                foreach (var path in info.AssetPaths)
                    _ = manifest.GetAssetInfoFromPath(path);
            }
        }
    }
}
