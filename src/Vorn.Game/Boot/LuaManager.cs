using System.Text.RegularExpressions;
using NLua;
using Vorn.Engine;

/// <summary>
/// The one Lua environment of the process, and the single run of the verified hot-fix text. Scripts
/// reach the game only through the services of <see cref="HotfixServices"/>: the log and the stored
/// settings, nothing that touches files, processes or the network.
/// </summary>
public sealed partial class LuaManager : Behaviour
{
    public const string CHUNK_NAME = "chunk";
    public const string MODULE_ASSET_FOLDER = "lua/";
    public const string MODULE_ASSET_PATH = AssetLoader.ASSETS_VORN_PATH + MODULE_ASSET_FOLDER + "{0}.lua.txt";

    /// <summary>The detached signature of a downloaded module lies beside it under this suffix.</summary>
    public const string MODULE_SIGNATURE_SUFFIX = ".sig";

    private static LuaManager? m_this;
    private static LuaRuntime? s_luaEnv;

    /// <summary>The environment being made on a worker by <see cref="MakeAhead"/>, until it is first used.</summary>
    private static Task<LuaRuntime>? s_making;

    /// <summary>Whether the hot-fix text has been run.</summary>
    public bool m_initialized;

    static LuaManager() => EngineTestReset.Register(static () =>
    {
        m_this = null;
        s_luaEnv?.Dispose();
        s_luaEnv = null;
        if (s_making is { } making)
        {
            s_making = null;
            // A making that failed left nothing to dispose; its first use would have reported it.
            ((IAsyncResult)making).AsyncWaitHandle.WaitOne();
            if (making.IsCompletedSuccessfully)
                making.Result.Dispose();
        }
    });

    public static LuaManager This() => PersistentObjects.Get(ref m_this, null, "LuaManager");

    /// <summary>The environment, made on first use with the game services exposed (or taken from <see cref="MakeAhead"/>).</summary>
    public static LuaRuntime luaEnv => s_luaEnv ??= TakeMadeOrCreate();

    /// <summary>
    /// Starts making the environment on a worker, so that the first use (the hot-fix run as the title comes up) finds
    /// it made instead of making it then: a new Lua state with its bridges takes some tens of milliseconds.
    /// </summary>
    public static void MakeAhead()
    {
        if (s_luaEnv == null && s_making == null)
            s_making = Task.Run(CreateEnvironment);
    }

    private static LuaRuntime TakeMadeOrCreate()
    {
        if (s_making is not { } making)
            return CreateEnvironment();
        s_making = null;
        // A making that failed fails here, where making it on the spot would have.
        return making.GetAwaiter().GetResult();
    }

    private static LuaRuntime CreateEnvironment()
    {
        var env = new LuaRuntime();
        HotfixServices.ExposeTo(env);
        return env;
    }

    protected override void Created() => _ = luaEnv;

    /// <summary>Runs the verified hot-fix text once per process; an empty or dropped text runs as an empty chunk.</summary>
    public void Init()
    {
        if (m_initialized)
            return;
        m_initialized = true;
        var code = HotfixLoader.This.HotfixCode ?? "";
        try
        {
            luaEnv.Run(code, CHUNK_NAME);
        }
        catch (LuaError ex)
        {
            Log.Error("hot-fix failed: " + ex.Message);
        }
    }

    public static LuaTable? GetLuaTable(string tableName) => luaEnv.GetGlobal(tableName) as LuaTable;

    public static LuaFunction? GetLuaFunction(string tableName, string functionName) =>
        GetLuaTable(tableName) is { } table ? luaEnv.GetField(table, functionName) as LuaFunction : null;

    /// <summary>Calls a function of a global table; with <paramref name="passSelf"/> the table goes first. None when either is missing.</summary>
    public static object?[]? CallMethod(string tableName, string functionName, bool passSelf, params object?[] args) =>
        GetLuaTable(tableName) is { } table ? CallMethod(table, functionName, passSelf, args) : null;

    public static object?[]? CallMethod(LuaTable table, string functionName, bool passSelf, params object?[] args)
    {
        if (luaEnv.GetField(table, functionName) is not LuaFunction function)
            return null;
        return Guarded(() => luaEnv.Call(function, passSelf ? [table, .. args] : args));
    }

    public static object?[]? CallMethodInPath(string path, params object?[] args) =>
        luaEnv.GetGlobal(path) is LuaFunction function ? Guarded(() => luaEnv.Call(function, args)) : null;

    public static void CallAction(string tableName, string functionName) => CallMethod(tableName, functionName, false);

    public static void CallAction<T1>(string tableName, string functionName, T1 a1) => CallMethod(tableName, functionName, false, a1);

    public static void CallAction<T1, T2>(string tableName, string functionName, T1 a1, T2 a2) => CallMethod(tableName, functionName, false, a1, a2);

    public static TResult? CallFunc<TResult>(string tableName, string functionName) =>
        First<TResult>(CallMethod(tableName, functionName, false));

    public static TResult? CallFunc<T1, TResult>(string tableName, string functionName, T1 a1) =>
        First<TResult>(CallMethod(tableName, functionName, false, a1));

    public static TResult? CallFunc<T1, T2, TResult>(string tableName, string functionName, T1 a1, T2 a2) =>
        First<TResult>(CallMethod(tableName, functionName, false, a1, a2));

    public static TResult? Func<T1, T2, TResult>(string tableName, string functionName, bool passSelf, T1 a1, T2 a2) =>
        First<TResult>(CallMethod(tableName, functionName, passSelf, a1, a2));

    public static T? GetValue<T>(string tableName, string fieldName) =>
        GetLuaTable(tableName) is { } table ? Convert<T>(luaEnv.GetField(table, fieldName)) : default;

    public static void SetValue(string tableName, string key, object? value)
    {
        if (GetLuaTable(tableName) != null)
            luaEnv.SetGlobal(tableName + "." + key, value);
    }

    /// <summary>A new table whose missing fields fall back to the globals, with the module required into it.</summary>
    public static LuaTable? LoadLuaScript(string modulePath)
    {
        if (!IsModulePath(modulePath))
            return null;
        var env = luaEnv.Run("return setmetatable({}, { __index = _G })", "env")[0] as LuaTable;
        if (env == null)
            return null;
        Guarded(() => luaEnv.Run("require '" + modulePath + "'", modulePath, env));
        return env;
    }

    public static void UnloadLuaScript(LuaTable table, string modulePath)
    {
        if (IsModulePath(modulePath))
            Guarded(() => luaEnv.Run("package.loaded['" + modulePath + "'] = nil", modulePath, table));
        table.Dispose();
    }

    /// <summary>
    /// Modules come from the asset "Assets/Vorn/lua/" + the lower-case module path + ".lua.txt": among the
    /// downloaded files and bundles when the catalogue lists it, else from the built-in resources. The read
    /// completes within the call, as <c>require</c> needs.
    /// </summary>
    public static void SetLuaCustomLoader() =>
        luaEnv.ModuleSource = static path => IsModulePath(path) ? ReadModule(path.ToLowerInvariant()) : null;

    /// <summary>
    /// The text of a module. A downloaded one runs only when its bytes match the manifest and its detached
    /// signature verifies against the hot-fix key, as the hot-fix itself does; anything else is refused, logged.
    /// </summary>
    private static string? ReadModule(string path)
    {
        var assetPath = string.Format(System.Globalization.CultureInfo.InvariantCulture, MODULE_ASSET_PATH, path);
        var manifest = AssetLoader.This().Manifest;
        var info = manifest?.GetAssetInfoFromPath(assetPath);
        if (info == null)
            return BuiltInResources.Load<string>(AssetLoader.ResourcesPath(assetPath));
        var text = ReadDownloaded(info, assetPath);
        if (text == null)
        {
            Log.Error("Lua: the module " + path + " is listed but not downloaded whole");
            return null;
        }
        var signature = manifest!.GetAssetInfoFromPath(assetPath + MODULE_SIGNATURE_SUFFIX) is { } signed
            ? ReadDownloaded(signed, assetPath + MODULE_SIGNATURE_SUFFIX)
            : null;
        if (!HotfixSignature.Verify(text, signature == null ? null : TextAsset.DecodeText(signature), out var why))
        {
            Log.Error("Lua: the module " + path + " is refused: " + why);
            return null;
        }
        return TextAsset.DecodeText(text);
    }

    // A downloaded file whose bytes match the manifest, or an asset of a bundle that is open or cached.
    private static byte[]? ReadDownloaded(AssetLoaderManifestAssetInfo info, string assetPath)
    {
        if (!info.IsAssetBundle)
        {
            if (info.TempPath.Length == 0 || !File.Exists(info.TempPath) || !AssetDownloader.MatchesHash(info, info.TempPath))
                return null;
            try
            {
                return File.ReadAllBytes(info.TempPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("Lua: " + ex.Message);
                return null;
            }
        }
        if (AssetBundle.Find(info.Name) is { IsLoaded: true } open)
            return open.LoadAsset<TextAsset>(assetPath)?.Bytes;
        var hash = AssetBundleLoader.This().Manifest?.GetHash(info.Name);
        if (string.IsNullOrEmpty(hash) || BundleCache.Read(info.Name, hash) is not { } bundle
            || !string.Equals(AssetBundleFormat.ContentHash(bundle), hash, StringComparison.OrdinalIgnoreCase))
            return null;
        return AssetBundleFormat.ReadEntry(bundle, assetPath);
    }

    public static void Destroy()
    {
        s_luaEnv?.Dispose();
        s_luaEnv = null;
    }

    // A module path goes into Lua source text, so it may hold only module-name characters.
    private static bool IsModulePath(string path) => ModulePathPattern().IsMatch(path ?? "");

    [GeneratedRegex("^[A-Za-z0-9_]+(\\.[A-Za-z0-9_]+)*$")]
    private static partial Regex ModulePathPattern();

    private static object?[]? Guarded(Func<object?[]> call)
    {
        try
        {
            return call();
        }
        catch (LuaError ex)
        {
            Log.Error("Lua: " + ex.Message);
            return null;
        }
    }

    private static T? First<T>(object?[]? results) => results is { Length: > 0 } ? Convert<T>(results[0]) : default;

    private static T? Convert<T>(object? value)
    {
        if (value is T typed)
            return typed;
        try
        {
            return value == null ? default : (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            return default;
        }
    }
}

/// <summary>Placed on a scene object: when the object is created, the hot-fix runs (once per process).</summary>
public sealed class CSLua : Behaviour
{
    protected override void Created() => LuaManager.This().Init();
}

/// <summary>
/// What a hot-fix may reach of the game: the log ("GameLog") and the stored settings ("GameSettings").
/// Nothing here touches files other than the settings file, processes or the network.
/// </summary>
public static class HotfixServices
{
    public static void ExposeTo(LuaRuntime env)
    {
        env.Expose(typeof(GameLog));
        env.Expose(typeof(GameSettings));
    }

    public static class GameLog
    {
        public static void Info(string text) => Log.Info("[hot-fix] " + text);

        public static void Warning(string text) => Log.Warning("[hot-fix] " + text);

        public static void Error(string text) => Log.Error("[hot-fix] " + text);
    }

    public static class GameSettings
    {
        public static string Get(string key, string defaultValue) => RegistrySystem.This().TryGetString(key, defaultValue);

        public static void Set(string key, string value) => RegistrySystem.This().SetValue(key, value);

        public static void Save() => RegistrySystem.This().Write();
    }
}
