using Applet;

/// <summary>The download plan of what a draw gave.</summary>
public sealed partial class AssetDownloader
{
    /// <summary>
    /// What a draw gave: each drawn unit's set with its worn costume and its voices, each drawn card's picture.
    /// The callback runs after success; <paramref name="failed"/> when the download ended any other way, the
    /// player declining its retry included: the draw is the server's already, so the gacha screen stays.
    /// </summary>
    public static void DownloadGachaDo(GachaDoResponse response, Action? callback, Action? failed = null) => RunFeature(d =>
    {
        var user = User.This();
        foreach (var drop in response.gacha_drop_list ?? [])
        {
            switch (drop.object_type)
            {
                case ObjectMaster.TYPE_UNIT when user?.unit?.Find(drop.unique_id) is { } unit:
                    d.AddAssetNameFromUnit(unit.unit_id, unit.costume_file_id);
                    d.AddAssetNameFromUnitVoice(unit.unit_id, unit.voice_set_file_id);
                    break;
                case ObjectMaster.TYPE_PICTURE when user?.picture?.Find(drop.unique_id) is { } picture:
                    d.AddAssetNameFromPictureId(picture.picture_id);
                    break;
            }
        }
    }, callback, failed);
}
