/*
 * Feeds broken bundles and manifests to the readers and checks that they are refused in the agreed
 * way instead of failing at random. Some inputs are built by hand: one zip entry with spoiled
 * data, or JSON with nulls in chosen places. Others come from a mutator run over valid input for
 * hundreds of rounds. Opening a bundle reports refusal as null, while the table and manifest
 * readers throw InvalidDataException; other exceptions fail the tests.
 */
using System.IO.Compression;
using System.Text;
using Vorn.Tests;

namespace Vorn.Engine.Tests;

/// <summary>Bundles and bundle manifests as a bad disk, a bad network or a meddler leaves them.</summary>
[Collection("Engine")]
public sealed class DamagedBundleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private const string Hello = "Assets/Vorn/Graphics/UI/hello.txt";

    // Overwrites the compressed bytes of one entry while the table and the zip directory stay whole.
    private static byte[] DamageEntry(byte[] bundle, string path)
    {
        var bytes = (byte[])bundle.Clone();
        // The first match has to be the name in the entry's local zip header, since the zip
        // directory repeats it only at the end. That header has 30 fixed bytes before the name,
        // which gives its start.
        int name = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(path));
        int header = name - 30;
        // Offset 18 of a local header holds the compressed size and offset 28 the length of the
        // extra field. The size must really be written there; with a zero, nothing would be
        // overwritten.
        int compressed = BitConverter.ToInt32(bytes, header + 18);
        int extra = BitConverter.ToUInt16(bytes, header + 28);
        // The data follows the name and the extra field. The length in characters serves as the
        // length in bytes, which holds because the path is plain ASCII.
        bytes.AsSpan(name + path.Length + extra, compressed).Fill(0xFF);
        return bytes;
    }

    private static byte[] BundleWithTable(string table)
    {
        using var memory = new MemoryStream();
        // The archive writes its directory when disposed, so it has to close before the bytes are
        // taken, and leaveOpen keeps the stream usable for that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        using (var s = zip.CreateEntry(AssetBundleFormat.TableEntry).Open())
            s.Write(Encoding.UTF8.GetBytes(table));
        return memory.ToArray();
    }

    [Fact]
    public void A_damaged_entry_of_a_readable_bundle_is_a_missing_asset_logged()
    {
        var bundle = AssetBundle.LoadFromMemory(DamageEntry(AssetBundleTests.UiBundle(), Hello));
        Assert.NotNull(bundle);

        Assert.Null(bundle.LoadAsset<TextAsset>(Hello));
        Assert.True(Log.CapturedContains($"asset {Hello} in bundle ui is damaged", LogLevel.Error));
        // Damage to one entry must not spread: a neighbour in the same bundle still loads.
        Assert.NotNull(bundle.LoadAsset<TextAsset>("Assets/Vorn/Graphics/UI/thing.res"));
    }

    [Theory]
    [InlineData("""{"format":1,"name":"x","assets":null}""")]
    [InlineData("""{"format":1,"name":"x","assets":[null]}""")]
    [InlineData("""{"format":1,"name":"x","assets":[{"kind":"Data"}]}""")]
    [InlineData("""{"format":1,"name":"x","assets":[{"path":null,"kind":"Scene"}]}""")]
    [InlineData("""{"format":1,"name":null}""")]
    [InlineData("null")]
    public void A_table_with_null_lists_or_entries_is_refused_as_malformed(string table)
    {
        // The same table is tried at both levels: the format reader throws, and the loader above
        // it turns the refusal into null.
        Assert.Throws<InvalidDataException>(() => AssetBundleFormat.ReadTable(BundleWithTable(table)));
        Assert.Null(AssetBundle.LoadFromMemory(BundleWithTable(table)));
    }

    [Theory]
    [InlineData("""{"bundles":null}""")]
    [InlineData("""{"bundles":{"a":null}}""")]
    [InlineData("""{"bundles":{"a":{"hash":null,"dependencies":[]}}}""")]
    [InlineData("""{"bundles":{"a":{"hash":"h","dependencies":null}}}""")]
    [InlineData("""{"bundles":{"a":{"hash":"h","dependencies":[null]}}}""")]
    [InlineData("null")]
    [InlineData("[]")]
    public void A_manifest_with_null_lists_or_entries_is_refused_as_malformed(string json)
    {
        Assert.Throws<InvalidDataException>(() => BundleManifest.FromJson(json));
    }

    [Fact]
    public void Mutated_bundles_open_or_are_refused_and_never_throw()
    {
        var original = AssetBundleTests.UiBundle();
        var mutator = new Mutator(8120, "null", "\"path\":null", "PK\u0003\u0004", "PK\u0005\u0006");
        for (int round = 0; round < 500; round++)
        {
            var bundle = AssetBundle.LoadFromMemory(mutator.Mutate(original));
            // Null is a proper refusal here; only an exception fails the test.
            if (bundle == null) continue;
            foreach (var path in bundle.AssetPaths)
            {
                // The results are dropped on purpose, since a mutated asset may be missing or
                // damaged; the loads just must not throw.
                _ = bundle.LoadAsset<TextAsset>(path);
                _ = bundle.LoadAsset<SceneObject>(path);
            }
            bundle.Unload(true);
        }
    }

    [Fact]
    public void Mutated_manifests_read_whole_or_are_refused()
    {
        var json = BundleManifest.Build([("home", "h1", ["ui"]), ("ui", "h2", [])]).ToJson();
        var mutator = new Mutator(8121, "null", "[null]", "{", "\"a\":", ",");
        for (int round = 0; round < 1000; round++)
        {
            BundleManifest manifest;
            try
            {
                manifest = BundleManifest.FromJson(mutator.Mutate(json));
            }
            catch (InvalidDataException)
            {
                continue;
            }
            foreach (var name in manifest.AllBundles)
            {
                // A manifest that was accepted must be usable throughout, with a hash for each
                // bundle it lists and no null among the dependencies.
                Assert.NotNull(manifest.GetHash(name));
                Assert.All(manifest.GetAllDependencies(name), Assert.NotNull);
            }
        }
    }
}
