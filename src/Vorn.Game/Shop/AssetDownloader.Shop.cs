using System.Collections;
using Applet;

/// <summary>The download plan of the goods a shop shows.</summary>
public sealed partial class AssetDownloader
{
    /// <summary>
    /// The costumes that the costume shops sell: their thumbnails, and the models the preview and the presentation of
    /// a purchase show; the other shops need nothing.
    /// </summary>
    public static void DownloadShop(List<Shop> shops, Action? callback) => RunFeature(d =>
    {
        var db = MasterDB.This();
        foreach (var shop in shops)
        {
            if (shop.type != SHOP_LIST_TYPE_COSTUME)
                continue;
            foreach (var goods in shop.goods_list ?? [])
            {
                if (db.CostumeShop?.Find(goods.master_id) is { } item && db.Costume?.Find(item.costume_id) is { } costume)
                    d.AddAssetNameFromUnit(costume.unit_id, costume.file_id);
            }
        }
    }, callback);

    public static IEnumerator DownloadShop(List<Shop> shops) => Wait(done => DownloadShop(shops, done));
}
