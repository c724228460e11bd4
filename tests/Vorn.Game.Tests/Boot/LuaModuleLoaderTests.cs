/*
 * Runs Lua `require` calls against a temporary built-in folder and a manifest filled by the tests.
 * The constructor sets up the folder, the verifying key, the manifest and then the custom loader.
 * Tests add modules and signatures through `Download` or a cached bundle, and `Require` returns
 * what the module returned. Refused modules surface as a `LuaError`, while the reason is found
 * only in the captured log.
 */
using System.Security.Cryptography;
using System.Text;
using Vorn.Engine;

namespace Vorn.Game.Tests.Boot;

/// <summary><c>require</c> through the game's module loader: built-in modules, and modules among the downloads.</summary>
[Collection("Engine")]
public sealed class LuaModuleLoaderTests : HostedTest
{
    /// <summary>
    /// A fresh key pair for the test instance: `Sign` uses its private half, and the constructor
    /// hands its public half to `HotfixSignature`, so the two agree.
    /// </summary>
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly AssetLoaderManifest _manifest = new();

    public LuaModuleLoaderTests()
    {
        AppPaths.BuiltInFolder = Path.Combine(DataFolder, "built-in");
        Directory.CreateDirectory(Path.Combine(AppPaths.BuiltInFolder, "lua"));
        // The file name is in lower case while the test requires `Shipped`, so the lookup has to
        // lower the module name.
        File.WriteAllText(Path.Combine(AppPaths.BuiltInFolder, "lua", "shipped.lua"), "return 'shipped'");
        HotfixSignature.PublicKeyPem = () => _key.ExportSubjectPublicKeyInfoPem();
        AssetLoader.This().UseManifest(_manifest);
        LuaManager.SetLuaCustomLoader();
    }

    private static string AssetPath(string module) => string.Format(LuaManager.MODULE_ASSET_PATH, module);

    /// <summary>
    /// The signature is the two P-256 numbers side by side in fixed width, not the DER form, and is
    /// stored as base64 text. A signer using another format would not match what the loader is
    /// given here.
    /// </summary>
    private string Sign(string text) =>
        Convert.ToBase64String(_key.SignData(Encoding.UTF8.GetBytes(text), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));

    /// <summary>Puts a file in the download cache under a manifest entry with its hash.</summary>
    private void Download(string assetPath, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Slashes are replaced so that the asset path becomes one flat file name in the cache
        // folder.
        var name = assetPath.Replace('/', '_');
        File.WriteAllBytes(Path.Combine(Applet.FileSystem.GetCachePath(true), name), bytes);
        _manifest.AssetInfos.Add(new AssetLoaderManifestAssetInfo
        {
            Name = name, Type = AssetDownloader.DLType.Resource, Hash = AssetBundleFormat.ContentHash(bytes), AssetPaths = [assetPath],
        });
        // Runs after the entry is added, so a lookup made after `Download` works on a manifest
        // initialised with it.
        _manifest.Initialize(null);
    }

    /// <summary>
    /// The inner parentheses cut the results of `require` to its first value; `Run` returns an
    /// array, of which that value is element 0.
    /// </summary>
    private static object? Require(string module) => LuaManager.luaEnv.Run($"return (require('{module}'))")[0];

    [Fact]
    public void A_module_the_catalogue_does_not_list_comes_from_the_built_in_resources()
    {
        Assert.Equal("shipped", Require("Shipped"));
    }

    [Fact]
    public void A_signed_downloaded_module_is_found_and_runs()
    {
        const string text = "local M = {} function M.bonus(x) return x * 2 end return M";
        Download(AssetPath("event.bonus"), text);
        Download(AssetPath("event.bonus") + LuaManager.MODULE_SIGNATURE_SUFFIX, Sign(text));

        Assert.Equal(42L, LuaManager.luaEnv.Run("return require('Event.Bonus').bonus(21)")[0]);
    }

    [Fact]
    public void A_downloaded_module_in_a_cached_bundle_is_read_without_opening_the_bundle()
    {
        const string text = "return 'from a bundle'";
        var bundle = AssetBundleFormat.Write("lua", new Dictionary<string, byte[]>
        {
            [AssetPath("packed")] = Encoding.UTF8.GetBytes(text),
            [AssetPath("packed") + LuaManager.MODULE_SIGNATURE_SUFFIX] = Encoding.UTF8.GetBytes(Sign(text)),
        }, []);
        // The same content hash goes to the cache, the asset manifest and the bundle manifest; the
        // loader can only match the stored bundle to its entries if they agree.
        var hash = AssetBundleFormat.ContentHash(bundle);
        BundleCache.Store("lua", hash, bundle);
        _manifest.AssetInfos.Add(new AssetLoaderManifestAssetInfo
        {
            Name = "lua", Type = AssetDownloader.DLType.AssetBudnle, Hash = hash,
            AssetPaths = [AssetPath("packed"), AssetPath("packed") + LuaManager.MODULE_SIGNATURE_SUFFIX],
        });
        _manifest.Initialize(null);
        AssetBundleLoader.This().UseManifest(BundleManifest.Build([("lua", hash, [])]));

        Assert.Equal("from a bundle", Require("packed"));
        // The module's text came out of the bundle's bytes, yet no bundle named `lua` has been
        // opened as an asset bundle.
        Assert.Null(AssetBundle.Find("lua"));
    }

    /// <summary>
    /// The columns are the case's name, the text to sign and the reason expected in the log. A null
    /// text means that no signature file is downloaded.
    /// </summary>
    public static TheoryData<string, string?, string> Refusals => new()
    {
        { "no signature", null, "no signature was served" },
        { "a signature of other text", "return 'other'", "the signature does not match the text" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_downloaded_module_without_a_good_signature_is_refused_and_logged(string what, string? signedText, string why)
    {
        Download(AssetPath("evil"), "return 'ran'");
        if (signedText != null)
            Download(AssetPath("evil") + LuaManager.MODULE_SIGNATURE_SUFFIX, Sign(signedText));

        var error = Assert.Throws<LuaError>(() => Require("evil"));
        Assert.Contains("no module 'evil'", error.Message);
        Assert.True(Log.CapturedContains("the module evil is refused: " + why), what);
    }

    [Fact]
    public void A_damaged_downloaded_module_is_refused()
    {
        const string text = "return 'whole'";
        Download(AssetPath("damaged"), text);
        Download(AssetPath("damaged") + LuaManager.MODULE_SIGNATURE_SUFFIX, Sign(text));
        // The text changes after its hash and signature were recorded. The signature file itself
        // stays whole, so the refusal comes from the module's hash, with a log message different
        // from that of a bad signature.
        File.WriteAllText(_manifest.GetAssetInfoFromPath(AssetPath("damaged"))!.TempPath, "return 'tampered'");

        Assert.Throws<LuaError>(() => Require("damaged"));
        Assert.True(Log.CapturedContains("the module damaged is listed but not downloaded whole"));
    }
}
