using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The server list of the resource file server and the choice of the game server. Fetched at most
/// once per process; the title asks it whether the chosen server is in maintenance.
/// </summary>
public sealed class ServerLoader : SingletonBase<ServerLoader>
{
    public const string FILE_NAME = "ServerConfig.json";

    /// <summary>What an entry says of its server.</summary>
    public enum ServerStatus
    {
        MAINTAINING = 0,
        NORMAL = 1,
    }

    /// <summary>One server of the list; also the form of the build-time override.</summary>
    [Serializable]
    public class ServerList
    {
        public string title = "";
        public string msg = "";
        public int status;
        public string key = "";
        public string val = "";
    }

    /// <summary>The root of the server list file.</summary>
    [Serializable]
    public class ServerListData
    {
        public List<ServerList> datas = [];
    }

    /// <summary>The entries of the list file; none until it was read (and for ever under a build-time override).</summary>
    public List<ServerList>? ServerLists { get; set; }

    public Dictionary<string, string> ServerListDic = new(StringComparer.Ordinal);

    public bool LoadFinish;

    private static readonly WaitSecondsRealtime MAINTENANCE_WAIT = new(0.5f);

    public static Routine Load() => This.StartRoutine(This.LoadServerList());

    /// <summary>Sends the list's GET ahead when <see cref="Load"/> will ask for it: no build-time override, no list read yet.</summary>
    public static void SendAhead()
    {
        if (CMDServerInfo.Load() is { } cmd && cmd.val != "NULL")
            return;
        if (Existing is { } loader && loader.ServerListDic.Count > 0)
            return;
        BootFiles.SendAhead(FILE_NAME);
    }

    private IEnumerator LoadServerList()
    {
        var cmd = CMDServerInfo.Load();
        if (cmd != null)
            Log.Info("cmdServer val " + cmd.val);
        if (cmd == null || cmd.val == "NULL")
        {
            Log.Info("CMDIP====NULL");
            yield return LoadConfigFile();
            yield break;
        }
        ServerListDic.Clear();
        ServerListDic[cmd.key] = cmd.val;
        NetworkSystem.SetServerIP(cmd.val);
        LoadFinish = true;
        Log.Info("CMDIP===" + cmd.val);
    }

    private IEnumerator LoadConfigFile()
    {
        if (ServerListDic.Count > 0)
            yield break;
        yield return BootFiles.Fetch(FILE_NAME, OnServerList);
    }

    private void OnServerList(string text)
    {
        var data = BootFiles.Parse<ServerListData>(FILE_NAME, text);
        if (data == null)
            return;
        ServerLists = data.datas;
        foreach (var entry in data.datas)
        {
            // A repeated label keeps its first address: the list offers that one first.
            if (!ServerListDic.TryAdd(entry.key ?? "", entry.val ?? ""))
                Log.Warning("ServerConfig repeats the label " + entry.key);
        }
        ChooseServer(data.datas);
        LoadFinish = true;
    }

    /// <summary>
    /// The stored server stays while the list offers it among two or more; otherwise the first entry
    /// becomes current. An empty list chooses nothing.
    /// </summary>
    private static void ChooseServer(List<ServerList> entries)
    {
        if (entries.Count == 0)
        {
            Log.Warning("ServerConfig lists no server; the stored server stays");
            return;
        }
        var current = NetworkSystem.GetServerIP();
        if (entries.Count == 1 || !entries.Exists(e => e.val == current))
            NetworkSystem.SetServerIP(entries[0].val ?? "");
    }

    /// <summary>
    /// For a listed server in maintenance: the maintenance dialog, whose button quits, and a wait that
    /// never ends. Ends at once for every other server.
    /// </summary>
    public IEnumerator CheckServerStatus(string address)
    {
        var entry = ServerLists?.Find(e => e.val == address);
        if (entry == null || entry.status != (int)ServerStatus.MAINTAINING)
            yield break;
        PopupSystem.This().CreateYesDialog(entry.title, entry.msg, static _ => Application.Quit(), false);
        while (true)
            yield return MAINTENANCE_WAIT;
    }
}

/// <summary>The build-time server override, the built-in resource "cmdServer".</summary>
public static class CMDServerInfo
{
    public const string RESOURCE_NAME = "cmdServer";

    /// <summary>The override entry; none when the resource is missing, empty or unreadable.</summary>
    public static ServerLoader.ServerList? Load()
    {
        var text = BuiltInResources.Load<string>(RESOURCE_NAME);
        if (string.IsNullOrWhiteSpace(text))
            return null;
        return BootFiles.Parse<ServerLoader.ServerList>(RESOURCE_NAME, text);
    }
}
