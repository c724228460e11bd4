/*
 * Checks the committed content folder in two ways: against a fresh build from the fixtures, and
 * against the sizes, hashes and checksums in its own manifests. A further test covers the
 * scrambling of file heads, which the pictures in that content go through. A change to the
 * fixtures, the game's resources or the packer can make the committed files stale, and the failure
 * message then names the script to run.
 */
using System.Text.Json.Nodes;
using Pack;
using Vorn.Engine;

namespace Tools.Tests.Pack;

public sealed class ContentCommandTests
{
    private static readonly string Committed = Path.Combine(MasterCheckTests.RepoRoot(), "fixtures", "standin", "content", "resource", "content");

    /// <summary>The stand-in's content is built from the fixtures; scripts/pack-content.sh rewrites it.</summary>
    [Fact]
    public void The_committed_content_is_what_the_fixtures_build()
    {
        var root = MasterCheckTests.RepoRoot();
        var output = Directory.CreateTempSubdirectory("content-check-").FullName;
        try
        {
            ContentCommand.Build(Path.Combine(root, "fixtures", "content"), Path.Combine(root, "src", "Vorn.Game", "Resources"), output, 1);
            var built = Files(output);
            // The names are compared first, so a missing or extra file gives this message, and the
            // loop below can read the committed counterpart of every built file.
            Assert.True(built.Keys.Order().SequenceEqual(Files(Committed).Keys.Order()), "the content's files differ: run scripts/pack-content.sh");
            foreach (var (relative, bytes) in built)
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Committed, relative))), $"{relative} is stale: run scripts/pack-content.sh");
        }
        finally
        {
            Directory.Delete(output, recursive: true);
        }
    }

    [Fact]
    public void Manifests_describe_every_file_they_list()
    {
        foreach (var manifestFile in Directory.EnumerateFiles(Committed, ContentCommand.ManifestFile, SearchOption.AllDirectories))
        {
            var folder = Path.GetDirectoryName(manifestFile)!;
            var infos = JsonNode.Parse(File.ReadAllText(manifestFile))!["AssetInfos"]!.AsArray();
            Assert.NotEmpty(infos);
            foreach (var info in infos)
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, info!["Name"]!.GetValue<string>()));
                Assert.Equal(bytes.Length, info["Size"]!.GetValue<long>());
                var hash = info["Hash"]!.GetValue<string>();
                // An entry with Key 0 gets no hash check; for other keys the hash must be the
                // content hash of the stored bytes, which for a picture means the scrambled ones.
                if (info["Key"]!.GetValue<int>() != 0)
                    Assert.Equal(AssetBundleFormat.ContentHash(bytes), hash);
                var crc = info["Crc"]!.GetValue<uint>();
                // A Crc of 0 is accepted without comparison, while another value must match the
                // bytes.
                Assert.True(crc == 0 || crc == Crc32.Compute(bytes));
                if (info["Name"]!.GetValue<string>().EndsWith(".png", StringComparison.Ordinal))
                    Assert.True(ScrambledHead.IsScrambled(bytes), "resource pictures are served scrambled");
            }
        }
    }

    [Fact]
    public void A_scrambled_head_restores_to_the_file_and_short_files_stay_plain()
    {
        var png = File.ReadAllBytes(Path.Combine(MasterCheckTests.RepoRoot(), "fixtures", "content", "res", "1", "Assets", "Vorn", "Graphics", "Banner", "1.png"));
        var scrambled = ScrambledHead.Scramble(png);
        Assert.Equal("VORN"u8.ToArray(), scrambled[..4]);
        Assert.False(png.AsSpan().SequenceEqual(scrambled));
        // Restore works in place and reports whether it did: the same array that differed from the
        // picture two lines above equals it afterwards.
        Assert.True(ScrambledHead.Restore(scrambled));
        Assert.Equal(png, scrambled);
        // A file of 100 bytes is too short to be scrambled, so Scramble gives back equal content.
        var small = png[..100];
        Assert.Equal(small, ScrambledHead.Scramble(small));
    }

    /// <summary>
    /// Keys are paths relative to the root with forward slashes, so two folders can be compared by
    /// key and messages read the same on every platform.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes);
}
