namespace Vorn.Engine;

/// <summary>
/// Checks for names that come from outside (a server's manifest) and become file names under a folder
/// of ours: a safe name is one plain file name, so it can never reach outside that folder.
/// </summary>
public static class SafeName
{
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains('/') || name.Contains('\\') || name.Contains(':') || name.Contains('\0')) return false;
        if (name == "." || name.Contains("..")) return false;
        if (Path.IsPathRooted(name)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>True for a safe name; otherwise logs the refusal with what was asked for and returns false.</summary>
    public static bool Check(string? name, string what)
    {
        if (IsSafe(name)) return true;
        Log.Error($"refused unsafe {what} name: \"{name}\"");
        return false;
    }
}
