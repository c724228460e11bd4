/*
 * Lets derived tests read the stored settings file and write one of their own, going through the
 * same RegistryFile encoding and key in both directions.
 */
namespace Vorn.Game.Tests.Core;

/// <summary>Helpers to look at the settings file itself.</summary>
public abstract class SettingsFixture : HostedTest
{
    /// <summary>The desktop's private files folder.</summary>
    protected string FilesFolder => Path.Combine(DataFolder, "files");

    protected string SettingsPath => Path.Combine(FilesFolder, RegistryFile.FILE_NAME);

    protected static string Key => Applet.BuildSettings.Current.InitialEncryptionKey;

    /// <summary>
    /// Gives a list, not a dictionary, so the file's order and any repeated key stay visible.
    /// </summary>
    protected List<KeyValuePair<string, string>> FileEntries()
    {
        var (keys, values) = RegistryFile.FromJson(RegistryFile.DecodeText(File.ReadAllBytes(SettingsPath), Key));
        return keys.Zip(values, (k, v) => new KeyValuePair<string, string>(k, v)).ToList();
    }

    protected static void WriteSettingsFile(string path, string json)
    {
        // The folder may not exist yet, and writing the file would then fail.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, RegistryFile.EncodeText(json, Key));
    }
}
