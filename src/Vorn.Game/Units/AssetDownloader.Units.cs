using System.Collections;

/// <summary>The download plans of a unit's own files: its set of pictures and models, and its voices.</summary>
public sealed partial class AssetDownloader
{
    public static void DownloadUnit(int unitId, int fileId, Action? callback) =>
        RunFeature(d => d.AddAssetNameFromUnit(unitId, fileId), callback);

    public static IEnumerator DownloadUnit(int unitId, int fileId) => Wait(done => DownloadUnit(unitId, fileId, done));

    public static void DownloadVoiceSet(int voiceSetId, Action? callback)
    {
        if (voiceSetId == 0)
        {
            callback?.Invoke();
            return;
        }
        RunFeature(d =>
        {
            if (MasterDB.This().VoiceSet?.Find(voiceSetId) is { } set)
                d.AddAssetNameFromUnitVoice(set.unit_id, set.file_id);
        }, callback);
    }
}
