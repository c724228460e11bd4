using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Applet;
using Vorn.Engine;

/// <summary>
/// The hot-fix text of the resource file server and its detached signature. Only a text whose
/// signature verifies against the build's public key becomes <see cref="HotfixCode"/>; anything else
/// is dropped with a log line and the hot-fix runs as an empty chunk.
/// </summary>
public sealed class HotfixLoader : SingletonBase<HotfixLoader>
{
    public const string FILE_NAME = "cshotfix.lua.txt";
    public const string SIGNATURE_SUFFIX = ".sig";

    /// <summary>The verified hot-fix text; empty until one has arrived.</summary>
    public string HotfixCode = "";

    public bool LoadFinish;

    public static Routine Load() => This.StartRoutine(This.LoadHotfix());

    /// <summary>Sends the GETs of the text and its signature ahead; <see cref="Load"/> always asks for both.</summary>
    public static void SendAhead()
    {
        BootFiles.SendAhead(FILE_NAME);
        BootFiles.SendAhead(FILE_NAME + SIGNATURE_SUFFIX);
    }

    private IEnumerator LoadHotfix()
    {
        string? text = null;
        string? signature = null;
        var textCall = BootFiles.Fetch(FILE_NAME, t => text = t);
        var signatureCall = BootFiles.Fetch(FILE_NAME + SIGNATURE_SUFFIX, s => signature = s);
        yield return textCall;
        yield return signatureCall;
        if (text == null)
        {
            Log.Warning("hot-fix: no text was served; nothing runs");
            yield break;
        }
        if (HotfixSignature.Verify(Encoding.UTF8.GetBytes(text), signature, out var why))
        {
            // The signature covers the file as it lies, mark included; the script runs without it.
            HotfixCode = text.StartsWith('\uFEFF') ? text[1..] : text;
            LoadFinish = true;
            Log.Info("hot-fix: signature verified");
        }
        else
        {
            Log.Error("hot-fix dropped: " + why);
        }
    }
}

/// <summary>
/// The hot-fix signature: ECDSA on P-256 with SHA-256 over the exact bytes of the text, as the
/// Base64 of the 64-byte r||s. The public key is a PEM text in the built-in resources.
/// </summary>
public static class HotfixSignature
{
    public const string PUBLIC_KEY_RESOURCE = "hotfixPublicKey";
    private const int SIGNATURE_BYTES = 64;

    /// <summary>The public key's PEM text; by default the built-in resource. Tests replace it.</summary>
    public static Func<string?> PublicKeyPem { get; set; } = LoadBuiltInKey;

    static HotfixSignature() => EngineTestReset.Register(static () => PublicKeyPem = LoadBuiltInKey);

    private static string? LoadBuiltInKey() =>
        BuiltInResources.Load<string>(PUBLIC_KEY_RESOURCE);

    /// <summary>True when the signature verifies over the bytes; otherwise false and why.</summary>
    public static bool Verify(byte[] text, string? signatureBase64, out string why)
    {
        if (string.IsNullOrWhiteSpace(signatureBase64))
        {
            why = "no signature was served";
            return false;
        }
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureBase64.Trim());
        }
        catch (FormatException)
        {
            why = "the signature is not Base64";
            return false;
        }
        if (signature.Length != SIGNATURE_BYTES)
        {
            why = "the signature is not 64 bytes";
            return false;
        }
        var pem = PublicKeyPem();
        if (string.IsNullOrWhiteSpace(pem))
        {
            why = "the build has no public key";
            return false;
        }
        try
        {
            using var key = ECDsa.Create();
            key.ImportFromPem(pem);
            if (key.KeySize != 256)
            {
                why = "the build's public key is not a P-256 key";
                return false;
            }
            if (!key.VerifyData(text, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            {
                why = "the signature does not match the text";
                return false;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            why = "the build's public key does not read: " + ex.Message;
            return false;
        }
        why = "";
        return true;
    }
}
