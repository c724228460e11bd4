using System.Collections;
using Vorn.Engine;

/// <summary>The asset download as the battle asks for it.</summary>
public static partial class AssetDownloader
{
    public static IAssetDownloader Backend { get; set; } = new RecordingAssetDownloader();

    static AssetDownloader() => EngineTestReset.Register(static () => Backend = new RecordingAssetDownloader());

    /// <summary>A routine: shows the loading tips and downloads the battle's assets; ends when done.</summary>
    public static IEnumerator DownloadBattle(int battleId) => Backend.DownloadBattle(battleId);
}

public interface IAssetDownloader
{
    IEnumerator DownloadBattle(int battleId);
}

/// <summary>Stand-in download: everything is built in, so a battle download ends at once.</summary>
public sealed class RecordingAssetDownloader : CallRecorder, IAssetDownloader
{
    public IEnumerator DownloadBattle(int battleId)
    {
        Record(nameof(DownloadBattle), battleId);
        yield break;
    }
}
