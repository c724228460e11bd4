using System.Runtime.CompilerServices;

/// <summary>
/// The process-wide master data store: one typed table per master table, readable by everybody,
/// written only by its own loader. Lives on the main thread.
/// </summary>
public sealed partial class MasterDB
{
    /// <summary>The asset path of a master file; {0} is the table's file marker.</summary>
    public const string MASTER_PATH_FORMAT = "Assets/Vorn/Master/{0}.bytes";

    public enum LoadType
    {
        /// <summary>The data set that ships with the app.</summary>
        InBinary = 0,

        /// <summary>The downloaded data set.</summary>
        Download = 1,
    }

    private static MasterDB? m_this;

    // Decodes run on worker tasks that the loader polls frame by frame, with input off meanwhile.
    static MasterDB() => Vorn.Engine.SoftLockWatchdog.AddPendingSource("master data load",
        static () => m_this is { m_loaded: false, m_loadCount: > 0 });

    private readonly Dictionary<string, MasterTable> m_tables = new();
    private LoadType m_loadType;
    private int m_loadCount;
    private bool m_loaded;
    private int m_generation;

    public static MasterDB This() => m_this ??= new MasterDB();

    /// <summary>True when a load has completed and no load is under way.</summary>
    public bool IsLoaded => m_loaded;

    /// <summary>Per-table loads started and not yet published.</summary>
    public int PendingTableCount => m_loadCount;

    /// <summary>The mode of the load under way (or of the last one).</summary>
    public LoadType CurrentLoadType => m_loadType;

    /// <summary>Where the files of each mode come from: the built-in resources, and the asset catalogue's downloads.</summary>
    public IMasterFileSource? BuiltInSource { get; set; } = new BuiltInMasterFileSource();

    public IMasterFileSource? DownloadSource { get; set; } = new DownloadedMasterFileSource();

    /// <summary>The published table of the given name, or null before it is published (developer tools).</summary>
    public MasterTable? Table(string name) => m_tables.GetValueOrDefault(name);

    /// <summary>The typed table behind a store property; the property's name is the table's name.</summary>
    private T? Get<T>([CallerMemberName] string name = "") where T : MasterTable
        => m_tables.TryGetValue(name, out MasterTable? table) ? (T)table : null;

    internal void Publish(string name, MasterTable table)
    {
        m_tables[name] = table;
        s_version++;
    }

    private static int s_version;

    /// <summary>
    /// Moves whenever a table is published or the store is forgotten, so that what was worked out from the tables
    /// (a unit's stats) can tell with one compare whether it still holds.
    /// </summary>
    public static int Version => s_version;

    /// <summary>Forgets the store (tests).</summary>
    internal static void Reset()
    {
        m_this = null;
        s_version++;
    }
}
