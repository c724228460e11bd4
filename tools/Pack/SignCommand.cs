using System.Security.Cryptography;

namespace Pack;

/// <summary>
/// "sign": signs a file for the client's hot-fix check. ECDSA on P-256 with SHA-256 over the file's exact
/// bytes; the signature (r||s, 64 bytes) is written as Base64 beside the file, with ".sig" added to its name.
/// The private key is a PEM file that lives only in the fixtures.
/// </summary>
public static class SignCommand
{
    public const string Usage = "sign --key PRIVATE.pem --in FILE [--out FILE.sig]";

    public static int Run(string[] args)
    {
        string? keyPath = null, input = null, output = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--key": keyPath = value; i++; break;
                case "--in": input = value; i++; break;
                case "--out": output = value; i++; break;
                default:
                    Console.Error.WriteLine($"sign: unknown argument {args[i]}");
                    return 2;
            }
        }
        if (keyPath == null || input == null)
        {
            Console.Error.WriteLine("usage: Pack " + Usage);
            return 2;
        }
        output ??= input + ".sig";
        try
        {
            File.WriteAllText(output, Sign(File.ReadAllBytes(input), File.ReadAllText(keyPath)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            Console.Error.WriteLine($"sign: {e.Message}");
            return 1;
        }
        Console.WriteLine($"signed {input} -> {output}");
        return 0;
    }

    /// <summary>The Base64 of the r||s signature of the bytes under the PEM private key.</summary>
    public static string Sign(byte[] bytes, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        if (key.KeySize != 256)
        {
            throw new CryptographicException("the key is not a P-256 key");
        }
        return Convert.ToBase64String(key.SignData(bytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }
}
