/*
 * Gives the device an identity of three texts behind one interface. The desktop version finds its
 * id on the first read of DeviceId, from a file or newly made, and holds it in a field from then
 * on, while model and system come from the runtime. The fake takes whatever values a caller sets.
 */
using System.Runtime.InteropServices;

namespace Vorn.Engine;

/// <summary>Who this device is: a stable id, its model and its operating system.</summary>
public interface IDeviceIdentity
{
    string DeviceId { get; }
    string Model { get; }
    string OperatingSystem { get; }
}

/// <summary>The desktop's identity: an id generated once and kept in the app's data folder.</summary>
public sealed class DesktopDeviceIdentity : IDeviceIdentity
{
    public const string FileName = "device_id";
    private string? _id;

    public string DeviceId => _id ??= LoadOrCreate();

    public string Model => $"Desktop {RuntimeInformation.OSArchitecture}";

    public string OperatingSystem => RuntimeInformation.OSDescription;

    private static string LoadOrCreate()
    {
        string path = Path.Combine(AppPaths.DataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                // The check matches what Guid's "N" format writes: 32 hex digits with no dashes.
                // Text of 31 characters, or with one letter outside a to f, falls through to a new
                // id that overwrites the file.
                if (stored.Length == 32 && stored.All(Uri.IsHexDigit)) return stored;
                Log.Warning("stored device id is damaged; a new one is made");
            }
        }
        catch (IOException e)
        {
            Log.Error($"device id could not be read: {e.Message}");
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged: the new id still serves this instance, but the next
            // start finds no stored copy of it.
            Log.Error($"device id could not be stored: {e.Message}");
        }
        return id;
    }
}

public sealed class FakeDeviceIdentity : IDeviceIdentity
{
    public string DeviceId { get; set; } = "0123456789abcdef0123456789abcdef";
    public string Model { get; set; } = "Headless Device";
    public string OperatingSystem { get; set; } = "Headless OS 1.0";
}
