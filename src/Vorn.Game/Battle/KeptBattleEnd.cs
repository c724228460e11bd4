using System.Collections;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// A won battle's report, kept in the data folder from just before it is sent until its reply is read, so that no
/// win is lost to a lost reply, a declined retry or a process that ends mid-call. The report keeps its repeat id:
/// sent again, a server that applied it answers with its first reply, and one that did not applies it now. The home
/// screen sends a kept report again after the next login and shows what it brought.
/// </summary>
public static class KeptBattleEnd
{
    public const string FILE_NAME = "battle_end.json";

    /// <summary>The kept report's file.</summary>
    public static string FilePath => Path.Combine(AppPaths.DataFolder, FILE_NAME);

    /// <summary>The report as the file holds it: the account it belongs to, its repeat id and the request.</summary>
    [Serializable]
    public sealed class Kept
    {
        public string user_id = "";
        public string repeat_id = "";
        public BattleEndRequest request = new();
    }

    /// <summary>
    /// Keeps the report before it is sent and hands over its repeat id; a report that cannot be written is still
    /// sent. The file is written and flushed to the disk on a worker, since the flush can hold the game's thread for
    /// longer than a frame: the routine ends once the file is there (or could not be written).
    /// </summary>
    public static IEnumerator KeepInBackground(BattleEndRequest request, Action<string> kept)
    {
        // What the game's thread reads (the account, the data folder) is read there. The report is made into its
        // text on the worker too: it is the battle's last turn, and nothing changes the request until it is sent,
        // after this routine.
        var report = new Kept { user_id = User.This()?.user_id ?? "", repeat_id = NetworkSystem.NewRepeatId(), request = request };
        var path = FilePath;
        yield return WorkerTask.Run(() =>
        {
            Write(path, RecordJson.ToJson(report));
            return true;
        });
        kept(report.repeat_id);
    }

    private static void Write(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("battle: the win could not be kept before its report (" + e.GetType().Name + "); it is sent all the same");
        }
    }

    /// <summary>The report's reply was read (a result or a refusal): nothing is left to send again.</summary>
    public static void Forget(string repeatId) => Forget(FilePath, repeatId);

    /// <summary><see cref="Forget(string)"/> on a worker: the routine ends once the file is gone.</summary>
    public static IEnumerator ForgetInBackground(string repeatId)
    {
        var path = FilePath;
        yield return WorkerTask.Run(() =>
        {
            Forget(path, repeatId);
            return true;
        });
    }

    private static void Forget(string path, string repeatId)
    {
        if (Read(path) is { } kept && kept.repeat_id == repeatId)
            Delete(path);
    }

    /// <summary>The kept report, if one is there and reads.</summary>
    public static Kept? Read() => Read(FilePath);

    private static Kept? Read(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
                return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("battle: the kept win cannot be read (" + e.GetType().Name + ")");
            return null;
        }
        try
        {
            var kept = RecordJson.FromJson<Kept>(text);
            if (kept.repeat_id.Length > 0 && kept.request.battle_id > 0)
                return kept;
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Error("battle: the kept win does not read (" + e.Message + ")");
        }
        // A file that does not read is not a report: it would stand in the way of every later win.
        Log.Error("battle: the kept win is damaged and is removed");
        Delete(path);
        return null;
    }

    /// <summary>
    /// Sends the kept report of the logged-in account again, with its repeat id, and shows the drops it brought; a
    /// refusal is shown and ends it. A routine that ends once the call has ended (the dialog may still be open).
    /// Another account's report stays for that account.
    /// </summary>
    public static IEnumerator SendAgain()
    {
        if (Read() is not { } kept || User.This() is not { } user || kept.user_id != user.user_id)
            yield break;
        Log.Warning("battle: a won battle's report was not answered; it is sent again");
        yield return NetworkSystem.This().Call(kept.request, reply =>
        {
            Forget(kept.repeat_id);
            RewardDialogBehaviour.Create(reply.drop_list, null);
        }, _ => Forget(kept.repeat_id), repeatId: kept.repeat_id);
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("battle: the kept win could not be removed (" + e.GetType().Name + ")");
        }
    }
}
