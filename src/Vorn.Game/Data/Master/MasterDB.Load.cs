using System.Buffers;
using System.Collections;
using Microsoft.Win32.SafeHandles;
using System.Diagnostics;
using Vorn.Engine;

public sealed partial class MasterDB
{
    /// <summary>Reads a located file on a worker task in place of the pooled read (tests set it to hold a read back).</summary>
    internal static Func<string, byte[]>? FileReader { get; set; }

    /// <summary>
    /// A routine that loads all tables in the given mode: every file is read and decoded on a worker
    /// task, all at once; each table is published here, on the main thread, as soon as its decode has
    /// finished; <see cref="IsLoaded"/> is false until the last one is in place. Run it as a nested routine.
    /// </summary>
    public IEnumerator Load(LoadType type)
    {
        var watch = Stopwatch.StartNew();
        int generation = ++m_generation;
        m_loadType = type;
        m_loadCount = 0;
        m_loaded = false;

        // The serializer context is complete before the first worker reads it.
        MasterMessagePack.Initialize();
        IMasterFileSource? source = type == LoadType.InBinary ? BuiltInSource : DownloadSource;
        // A downloaded file that is missing, damaged or unreadable gives way to the built-in copy.
        IMasterFileSource? fallback = ReferenceEquals(source, BuiltInSource) ? null : BuiltInSource;

        var files = new List<(MasterTableInfo Info, MasterFile File, MasterFile BuiltIn, long Size)>(MasterCatalog.Tables.Count);
        foreach (MasterTableInfo info in MasterCatalog.Tables)
        {
            var file = new MasterFile(source?.Locate(info.AssetPath), source?.ExpectedHash(info.AssetPath));
            var builtIn = new MasterFile(fallback?.Locate(info.AssetPath), null);
            files.Add((info, file, builtIn, SizeOf(file.Path ?? builtIn.Path)));
        }
        // The largest files start first, so that the workers finish together instead of one large table running
        // on alone at the end.
        files.Sort(static (a, b) => b.Size.CompareTo(a.Size));
        var pending = new List<(MasterTableInfo Info, Task<MasterTable?> Decode)>(files.Count);
        foreach (var (info, file, builtIn, _) in files)
        {
            m_loadCount++;
            pending.Add((info, Task.Run(() => ReadAndDecode(info, file, builtIn))));
        }

        while (true)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var (info, decode) = pending[i];
                if (!decode.IsCompleted)
                {
                    continue;
                }
                pending.RemoveAt(i--);
                // A newer load owns the store now; this one's results are dropped.
                if (generation == m_generation)
                {
                    PublishDecoded(info, decode);
                    m_loadCount--;
                }
            }
            if (generation != m_generation || pending.Count == 0)
            {
                break;
            }
            yield return null;
        }

        if (generation == m_generation)
        {
            watch.Stop();
            Log.Info($"{watch.ElapsedMilliseconds} m sec");
            m_loaded = true;
        }
    }

    private void PublishDecoded(MasterTableInfo info, Task<MasterTable?> decode)
    {
        if (decode.IsFaulted)
        {
            MasterReport.Error($"Master Error {info.Name} : {decode.Exception?.GetBaseException().Message}");
            return;
        }
        MasterTable? table = decode.Result;
        if (table is null)
        {
            return;
        }
        if (table.DecodeError is not null)
        {
            MasterReport.Error(table.DecodeError);
            // What was loaded before stays in place of an empty table.
            if (m_tables.ContainsKey(info.Name))
            {
                MasterReport.Error($"Master {info.Name}: the table loaded before is kept");
                return;
            }
        }
        Publish(info.Name, table);
    }

    private static long SizeOf(string? path)
    {
        try
        {
            return path is null ? 0 : new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>A located master file and the content hash its bytes must match (none to check when null).</summary>
    private readonly record struct MasterFile(string? Path, string? Hash);

    /// <summary>
    /// The decode step of one table, on a worker task: a new table from the file's bytes. A file that does
    /// not match its hash or does not decode is reported, and the built-in copy is decoded in its place.
    /// </summary>
    private static MasterTable? ReadAndDecode(MasterTableInfo info, MasterFile file, MasterFile builtIn)
    {
        MasterTable? table = MasterTableTypes.Create(info.Name);
        if (table is null)
        {
            return null;
        }
        string? problem = TryDecode(table, info, file);
        if (problem is null)
        {
            return table;
        }
        if (builtIn.Path is not null)
        {
            MasterReport.Error($"Master Error {info.Name} : {problem}; the built-in copy is used");
            table = MasterTableTypes.Create(info.Name)!;
            problem = TryDecode(table, info, builtIn);
            if (problem is null)
            {
                return table;
            }
        }
        if (table.DecodeError is null)
        {
            table.MarkUnavailable(problem);
        }
        return table;
    }

    // Null when the table now holds the file's rows; otherwise what went wrong.
    private static string? TryDecode(MasterTable table, MasterTableInfo info, MasterFile file)
    {
        if (file.Path is null)
        {
            return $"no file for {info.AssetPath}";
        }
        // The file goes into a pooled buffer unless a test reads it: a load reads a hundred files at once, and
        // new arrays of their size would be large objects that only a full collection frees.
        byte[]? pooled = null;
        try
        {
            ReadOnlySpan<byte> bytes;
            try
            {
                if (FileReader is { } reader)
                {
                    bytes = reader(file.Path);
                }
                else
                {
                    pooled = ReadPooled(file.Path, out int length);
                    bytes = new ReadOnlySpan<byte>(pooled, 0, length);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
            if (file.Hash is not null && !string.Equals(AssetBundleFormat.ContentHash(bytes), file.Hash, StringComparison.OrdinalIgnoreCase))
            {
                return $"{info.AssetPath} does not match its hash";
            }
            table.Initialize(bytes);
            return table.DecodeError;
        }
        finally
        {
            if (pooled is not null)
            {
                ArrayPool<byte>.Shared.Return(pooled);
            }
        }
    }

    /// <summary>A whole file in a buffer from the shared pool, which the caller gives back.</summary>
    private static byte[] ReadPooled(string path, out int length)
    {
        using SafeFileHandle handle = File.OpenHandle(path);
        long size = RandomAccess.GetLength(handle);
        if (size > Array.MaxLength)
        {
            throw new IOException($"{path} is too large ({size} bytes)");
        }
        byte[] buffer = ArrayPool<byte>.Shared.Rent((int)Math.Max(1, size));
        try
        {
            length = 0;
            int read;
            while (length < size && (read = RandomAccess.Read(handle, buffer.AsSpan(length, (int)size - length), length)) > 0)
            {
                length += read;
            }
            return buffer;
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }
}
