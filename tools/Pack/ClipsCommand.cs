using Vorn.Engine;

namespace Pack;

/// <summary>
/// Checks the authored clip files and lays them out where the client reads them built in: IN/NAME.json becomes
/// OUT/Clips/NAME.json. A file the engine's clip reader refuses (an unknown property or ease, keys out of order, a
/// clip without length) stops the command, so a broken clip never ships.
/// </summary>
public static class ClipsCommand
{
    public const string Usage = "clips --in FOLDER --out FOLDER   check the clip files and lay them out below Clips";
    public const string Folder = "Clips";

    public static int Run(string[] args) => CheckedFolder.Run("clips", Usage, args, "clip files", Build);

    /// <summary>Checks every file and writes it below <paramref name="output"/>, replacing the folder there; the count written.</summary>
    public static int Build(string input, string output) =>
        CheckedFolder.LayOut(input, output, Folder, "*.json", (name, text) => ClipFile.Parse(Path.GetFileNameWithoutExtension(name), text));
}
