using System.Reflection;
using Pack.Master;

namespace Vorn.Game.Tests.Master;

/// <summary>Builds master files for tests through the packing tool's own writer.</summary>
internal static class MasterTestFiles
{
    /// <summary>A fixture from anonymous objects: their properties in order are the record's fields.</summary>
    public static MasterFixture Fixture(string table, string[] key, params object[] records)
    {
        return new MasterFixture
        {
            Table = table,
            Key = key,
            Records = records.Select(Fields).ToList(),
        };
    }

    public static List<KeyValuePair<string, object?>> Fields(object record)
    {
        return record.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(p => p.MetadataToken)
            .Select(p => new KeyValuePair<string, object?>(p.Name, p.GetValue(record) switch
            {
                int i => (long)i,
                float f => new FixtureFloat(f),
                var v => v,
            }))
            .ToList();
    }

    public static byte[] File(string table, string[] key, params object[] records)
        => new MasterFileWriter().File(Fixture(table, key, records));

    /// <summary>A table decoded from a file built of the records.</summary>
    public static T Table<T>(string[] key, params object[] records) where T : MasterTable, new()
    {
        var table = new T();
        table.Initialize(File(table.TableName, key, records));
        return table;
    }

    /// <summary>A file whose plain bytes are given (for files that are well enciphered but hold the wrong thing).</summary>
    public static byte[] Enciphered(byte[] plain, string marker) => new MasterFileWriter().Encrypt(plain, marker);

    /// <summary>The repository's fixtures/master folder.</summary>
    public static string FixtureFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "fixtures", "master");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
            throw new DirectoryNotFoundException("fixtures/master not found above the test folder");
        }
    }

    public static string TempFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "vorn-master-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}

/// <summary>Resets the engine (and with it the recording data log) and the store.</summary>
internal sealed class MasterTestScope : IDisposable
{
    public MasterTestScope()
    {
        Vorn.Engine.EngineTestReset.ResetAll();
        MasterDB.Reset();
    }

    /// <summary>What the data log was asked to send since the last engine reset, as "AppError(text, code)".</summary>
    public IReadOnlyList<string> DataLogCalls => ((RecordingDataLog)ZvEvent.Sender).Calls;

    public IReadOnlyList<string> ErrorLines => Vorn.Engine.Log.Captured
        .Where(e => e.Level == Vorn.Engine.LogLevel.Error)
        .Select(e => e.Message)
        .ToList();

    public void Dispose()
    {
        MasterDB.Reset();
        MasterDB.FileReader = null;
    }
}
