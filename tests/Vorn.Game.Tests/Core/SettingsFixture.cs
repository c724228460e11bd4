using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

/// <summary>A headless engine on a fresh data folder, with helpers to look at the settings file itself.</summary>
public class SettingsFixture : IDisposable
{
    protected HeadlessHost Host { get; private set; }
    protected string DataFolder { get; }

    protected SettingsFixture()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "vorn-settings-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(DataFolder);
    }

    /// <summary>The desktop's private files folder.</summary>
    protected string FilesFolder => Path.Combine(DataFolder, "files");

    protected string SettingsPath => Path.Combine(FilesFolder, RegistryFile.FILE_NAME);

    protected static string Key => Applet.BuildSettings.Current.InitialEncryptionKey;

    /// <summary>As if the process ended and a new one started on the same data folder.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(DataFolder);
    }

    protected List<KeyValuePair<string, string>> FileEntries()
    {
        var (keys, values) = RegistryFile.FromJson(RegistryFile.DecodeText(File.ReadAllBytes(SettingsPath), Key));
        return keys.Zip(values, (k, v) => new KeyValuePair<string, string>(k, v)).ToList();
    }

    protected void WriteSettingsFile(string path, string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, RegistryFile.EncodeText(json, Key));
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
