/*
 * Runs one text through Cryptor with the given key, in the direction the verb names, and prints
 * the result. Format and cryptographic exceptions from the cipher become one line on standard
 * error and exit code 1.
 */
using Applet;

namespace Probe;

/// <summary>crypt encrypt|decrypt --key K TEXT: the game's text cipher.</summary>
public static class CryptCommands
{
    private const string Usage = "usage: Probe crypt encrypt|decrypt --key KEY TEXT";

    public static int Run(ProbeArgs args, TextWriter output)
    {
        var verb = args.Word(0, Usage);
        var key = args.Option("key", Usage);
        var text = args.Word(1, Usage);
        try
        {
            // The verb is checked only here, after the key and the text have been read.
            output.WriteLine(verb switch
            {
                "encrypt" => Cryptor.Encrypt(text, key),
                "decrypt" => Cryptor.Decrypt(text, key),
                _ => throw new ProbeUsageException(Usage),
            });
            return 0;
        }
        catch (Exception ex) when (ex is FormatException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine($"crypt {verb}: {ex.Message}");
            return 1;
        }
    }
}
