using System.Collections;
using Applet;

/// <summary>The download plan of the goods a shop shows.</summary>
public sealed partial class AssetDownloader
{
    /// <summary>The thumbnails of the costumes that the costume shops sell; the other shops need nothing.</summary>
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
                    d.AddAssetNameFromPath(Format(UNIT_COSTUME_THUMBNAIL_PATH, costume.unit_id, costume.file_id));
            }
        }
    }, callback);

    public static IEnumerator DownloadShop(List<Shop> shops) => Wait(done => DownloadShop(shops, done));

    /// <summary>The models of a costume on sale, fetched when its preview opens: the preview's figures and the presentation's model.</summary>
    public static IEnumerator DownloadCostume(CostumeRecord costume) => Wait(done => RunFeature(d =>
    {
        foreach (var format in new[] { UNIT_GAME_UNIT_PATH, UNIT_BATTLE_UNIT_PATH, ShopCostumeDialog.CANVAS_UNIT_PATH_FORMAT })
            d.AddAssetNameFromPath(Format(format, costume.unit_id, costume.file_id));
    }, done));
}
