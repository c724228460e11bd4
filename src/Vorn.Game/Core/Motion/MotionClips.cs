using Vorn.Engine;

namespace Applet;

/// <summary>
/// The clips the layouts give their objects, read from the built-in clip files ("Clips/NAME.json", written as data
/// and checked when the content is packed). A file is read once a session; a missing or broken one is logged once
/// and gives no clips, so the object's plays end at once as any missing clip does.
/// </summary>
public static class MotionClips
{
    public const string FOLDER = "Clips/";

    private static readonly Dictionary<string, ClipFile?> s_files = new(StringComparer.Ordinal);

    static MotionClips() => EngineTestReset.Register(static () => s_files.Clear());

    /// <summary>The clip file of that name, or null when it is missing or cannot be read.</summary>
    public static ClipFile? File(string name)
    {
        if (s_files.TryGetValue(name, out var known))
            return known;
        ClipFile? file = null;
        var path = FOLDER + name;
        if (BuiltInResources.FindFile(path) == null)
        {
            Log.Warning($"clip file {path} is missing");
        }
        else
        {
            try
            {
                file = ClipFile.Parse(name, BuiltInResources.Load<string>(path) ?? "");
            }
            catch (FormatException e)
            {
                Log.Error("clip file " + e.Message);
            }
        }
        return s_files[name] = file;
    }

    /// <summary>
    /// Gives the object the named clips of the file (all of them when none is named), bound where it rests now, on
    /// its clip player (one that plays nothing by itself is added when it has none). A named clip the file lacks is
    /// logged; the player is returned either way.
    /// </summary>
    public static ClipPlayer Attach(SceneObject obj, string file, params string[] clips)
    {
        var player = obj.GetComponent<ClipPlayer>();
        if (player == null)
        {
            player = obj.AddComponent<ClipPlayer>();
            player.PlayOnEnable = false;
        }
        if (File(file) is not { } found)
            return player;
        foreach (var clip in found.BindTo(obj, clips.Length == 0 ? null : clips))
            player.AddClip(clip);
        foreach (var name in clips)
            if (found.Find(name) == null)
                Log.Warning($"clip file {file} has no clip \"{name}\" for {obj.Name}");
        return player;
    }

    public static ClipPlayer Attach(UiNode node, string file, params string[] clips) => Attach(node.Object, file, clips);
}
