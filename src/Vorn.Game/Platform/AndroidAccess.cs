using System.Reflection;
using Vorn.Engine;

/// <summary>
/// The app's private files folder as the platform reports it, checked for writing, with the
/// engine's data folder as the fallback. On the desktop the platform side is <see cref="DesktopPlayer"/>.
/// </summary>
public sealed class AndroidAccess
{
    private static AndroidAccess? m_this;

    private readonly Type m_halvexPlayer = typeof(DesktopPlayer);
    private readonly object? m_currentActivity;
    private readonly object? m_filesDir;
    private readonly string m_canonicalPath = "";
    private readonly string m_absolutePath = "";

    static AndroidAccess() => EngineTestReset.Register(static () => m_this = null);

    public static AndroidAccess This() => m_this ??= new AndroidAccess();

    private AndroidAccess()
    {
        m_currentActivity = m_halvexPlayer.GetField(nameof(DesktopPlayer.currentActivity), BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        if (m_currentActivity == null)
        {
            Log.Error("AndroidAccess CurrentActivity is null");
            return;
        }
        m_filesDir = JaveCall<object>(m_currentActivity, "getFilesDir");
        m_canonicalPath = CheckWritePath(JaveCall<string>(m_filesDir, "getCanonicalPath"));
        if (m_canonicalPath.Length == 0)
            m_absolutePath = CheckWritePath(JaveCall<string>(m_filesDir, "getAbsolutePath"));
    }

    /// <summary>The usable private files folder, else the engine's data folder.</summary>
    public string GetPersistentDataPath()
    {
        if (m_canonicalPath.Length > 0)
            return m_canonicalPath;
        if (m_absolutePath.Length > 0)
            return m_absolutePath;
        return AppPaths.DataFolder;
    }

    /// <summary>The path when a file can be created and deleted in it, else the empty text.</summary>
    public static string CheckWritePath(string? path)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(path);
            var check = Path.Combine(path, "check");
            File.WriteAllText(check, ".");
            File.Delete(check);
            return path;
        }
        catch (Exception ex)
        {
            Log.Error(string.Format("AndroidAccess CheckWritePath Error {0} {1}", path, ex.Message));
            return "";
        }
    }

    /// <summary>Calls a parameterless method of a platform object; the default of T when that is not possible.</summary>
    public static T? JaveCall<T>(object? target, string method)
    {
        if (target == null)
            return default;
        try
        {
            var info = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                ?? throw new MissingMethodException(target.GetType().Name, method);
            return (T?)info.Invoke(target, null);
        }
        catch (Exception ex)
        {
            var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
            Log.Error(string.Format("AndroidAccess JaveCall Error {0} {1}", method, cause.Message));
            return default;
        }
    }
}

/// <summary>The desktop's stand-in for the platform's player class: it holds the current activity.</summary>
public static class DesktopPlayer
{
    /// <summary>The running activity; null when the platform gave none.</summary>
    public static DesktopActivity? currentActivity = new();

    static DesktopPlayer() => EngineTestReset.Register(static () => currentActivity = new());
}

/// <summary>The desktop's activity: its private files folder is "files" in the engine's data folder.</summary>
public class DesktopActivity
{
    public virtual DesktopFile getFilesDir()
    {
        var path = Path.Combine(AppPaths.DataFolder, "files");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (IOException)
        {
            // The write check of the caller reports the unusable folder.
        }
        catch (UnauthorizedAccessException)
        {
        }
        return new DesktopFile(path);
    }
}

/// <summary>A folder as the platform's file object gives it.</summary>
public sealed class DesktopFile(string path)
{
    public string getAbsolutePath() => Path.GetFullPath(path);

    public string getCanonicalPath()
    {
        var full = Path.GetFullPath(path);
        var target = Directory.Exists(full) ? new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true) : null;
        return target?.FullName ?? full;
    }
}
