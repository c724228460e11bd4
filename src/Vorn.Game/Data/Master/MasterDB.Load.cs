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

        var pending = new List<(MasterTableInfo Info, Task<MasterTable?> Decode)>(MasterCatalog.Tables.Count);
        foreach (MasterTableInfo info in MasterCatalog.Tables)
        {
            string? path = source?.Locate(info.AssetPath);
            m_loadCount++;
            pending.Add((info, Task.Run(() => ReadAndDecode(info, path))));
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
        Publish(info.Name, table);
        if (table.DecodeError is not null)
        {
            MasterReport.Error(table.DecodeError);
        }
    }

    /// <summary>The decode step of one table, on a worker task: a new table from the file's bytes.</summary>
    private static MasterTable? ReadAndDecode(MasterTableInfo info, string? path)
    {
        MasterTable? table = MasterTableTypes.Create(info.Name);
        if (table is null)
        {
            return null;
        }
        if (path is null)
        {
            table.MarkUnavailable($"no file for {info.AssetPath}");
            return table;
        }
        if (FileReader is { } reader)
        {
            byte[] bytes;
            try
            {
                bytes = reader(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                table.MarkUnavailable(e.Message);
                return table;
            }
            table.Initialize(bytes);
            return table;
        }
        // The file goes into a pooled buffer: a load reads a hundred files at once, and new arrays of their size
        // would be large objects that only a full collection frees.
        byte[]? buffer = null;
        try
        {
            int length;
            try
            {
                using SafeFileHandle handle = File.OpenHandle(path);
                long size = RandomAccess.GetLength(handle);
                if (size > Array.MaxLength)
                {
                    throw new IOException($"{path} is too large ({size} bytes)");
                }
                buffer = ArrayPool<byte>.Shared.Rent((int)Math.Max(1, size));
                length = 0;
                int read;
                while (length < size && (read = RandomAccess.Read(handle, buffer.AsSpan(length, (int)size - length), length)) > 0)
                {
                    length += read;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                table.MarkUnavailable(e.Message);
                return table;
            }
            table.Initialize(new ReadOnlySpan<byte>(buffer, 0, length));
            return table;
        }
        finally
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }
}
