using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>One row of the item list: a premium currency (item id 0) or a held item.</summary>
public sealed class ItemListItem
{
    public int object_type;
    public int item_id;
    public int type;
    public string name = "";
    public string description = "";
    public string path = "";
    public int num;
    /// <summary>The count as the cell shows it, written once with the row.</summary>
    public string count = "";
    public int rare;
    public int display_order;
}

/// <summary>
/// The list of what the player holds besides units and cards: the three premium currencies and every item, sorted
/// together by rarity. Made once per scene from its template; its rows are rebuilt from the user model at every
/// <see cref="Show"/> and do not follow the model while shown. In the item scene a tap opens the item's details and
/// a hold on an item that quests drop opens its drop-source search; in the choosing mode a tap passes the row to
/// the one-shot callback.
/// </summary>
public sealed class ItemList : Behaviour
{
    public enum ShowMode
    {
        ItemScene = 0,
        Select = 1,
    }

    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Item/UI/Prefab/ItemList.prefab";
    public const string OBJECT_ICON_PATH_FORMAT = "Assets/Vorn/Graphics/Thumbnail/Objects/{0}.png";
    public const string ITEM_ICON_PATH_FORMAT = "Assets/Vorn/Graphics/Thumbnail/Items/{0}.png";

    private static ItemList? m_this;

    static ItemList() => EngineTestReset.Register(static () => m_this = null);

    public static ItemList? This => m_this is { IsDestroyed: false } ? m_this : null;

    public SceneObject m_root = null!;
    public TableViewController m_tvc = null!;

    [NotCopied] public ShowMode m_showMode;
    [NotCopied] public Func<ItemListItem, bool>? m_judge;
    [NotCopied] public Action<ItemListItem?>? m_callback;

    public bool IsActive => m_root.ActiveSelf;

    protected override void OnDestroyed()
    {
        if (m_this == this)
            m_this = null;
    }

    /// <summary>Makes the list under the parent once per scene: shown, with its table and root hidden.</summary>
    public static IEnumerator Load(Transform parent)
    {
        if (This != null)
            yield break;
        ItemList? list = null;
        yield return FileSystem.LoadCopy<ItemList>(PREFAB_PATH, parent, l => list = l);
        if (list == null)
            yield break;
        m_this = list;
        list.Owner.SetActive(true);
        list.m_tvc.Hide();
        list.m_root.SetActive(false);
    }

    public void Show(ShowMode mode, Func<ItemListItem, bool>? judge, Action<ItemListItem?>? callback)
    {
        m_showMode = mode;
        m_judge = judge;
        m_callback = callback;
        var data = m_tvc.Data;
        data.Clear();
        data.AddRange(BuildRows(User.This(), MasterDB.This(), judge));
        m_tvc.Show(Chosen);
        m_root.SetActive(true);
    }

    public void Hide()
    {
        m_tvc.Hide();
        TakeCallback()?.Invoke(null);
        m_root.SetActive(false);
    }

    private void Chosen(object? row)
    {
        TakeCallback()?.Invoke(row as ItemListItem);
        m_root.SetActive(false);
    }

    private Action<ItemListItem?>? TakeCallback()
    {
        var callback = m_callback;
        m_callback = null;
        return callback;
    }

    /// <summary>The choosing mode's pick: the row goes to the callback once and the list closes.</summary>
    public bool Select(ItemListItem row)
    {
        m_tvc.Hide(row);
        return true;
    }

    public void SceneClose() => m_tvc.AnimationOut();

    /// <summary>The item's details over the list; input is held while its icon loads.</summary>
    public void DetailsOpen(ItemListItem row) => StartRoutine(OpenDetails(row));

    private IEnumerator OpenDetails(ItemListItem row)
    {
        Sprite? icon = null;
        using (PentopSystem.This().Hold())
            yield return m_tvc.LoadSprite(row.path, sprite => icon = sprite);
        ItemDetails.Show(icon, row.name, row.description, row.num, null);
    }

    /// <summary>A tap: in the item scene the details open; in the choosing mode the table passes the row on.</summary>
    public void OnCellClick(ItemListItem row)
    {
        if (m_showMode == ShowMode.ItemScene)
            DetailsOpen(row);
        else
            Select(row);
    }

    /// <summary>A hold on an item that quests drop opens where it drops; other items and the currencies do nothing.</summary>
    public static void OnCellHold(ItemListItem row)
    {
        if (row.object_type == ObjectMaster.TYPE_ITEM && row.type is >= ItemMaster.TYPE_TEXTBOOK and <= ItemMaster.TYPE_FRAGRANT_WOOD)
            ItemSearchDialogBehaviour.Show(ObjectMaster.TYPE_ITEM, row.item_id);
    }

    /// <summary>
    /// The rows of a user: each currency above 0 once clamped, each held item above 0 clamped to the item cap (an
    /// item without its master row is left out with a log line), those the filter accepts; by rarity (higher
    /// first), then order, then item id, so a currency (id 0) leads an item of equal rarity and order.
    /// </summary>
    public static List<ItemListItem> BuildRows(User? user, MasterDB db, Func<ItemListItem, bool>? judge)
    {
        var rows = new List<ItemListItem>();
        if (user is null)
            return rows;
        void Add(ItemListItem row)
        {
            if (judge == null || judge(row))
                rows.Add(row);
        }
        (int Type, int Amount)[] currencies =
        [
            (ObjectMaster.TYPE_ORB, VornUI.OrbClamp(user.orb?.Total ?? 0)),
            (ObjectMaster.TYPE_PIECE, VornUI.PieceClamp(user.piece)),
            (ObjectMaster.TYPE_CRYSTAL, VornUI.CrystalClamp(user.crystal)),
        ];
        foreach (var (objectType, amount) in currencies)
        {
            if (amount <= 0)
                continue;
            var record = db.Object?.Find(objectType);
            Add(new ItemListItem
            {
                object_type = objectType,
                name = record?.name ?? "",
                description = record?.description ?? "",
                path = string.Format(CultureInfo.InvariantCulture, OBJECT_ICON_PATH_FORMAT, objectType),
                num = amount,
                count = amount.ToString(CultureInfo.InvariantCulture),
                rare = record?.rare ?? 0,
                display_order = record?.display_order ?? 0,
            });
        }
        foreach (var held in user.item?.item_list ?? [])
        {
            if (db.Item?.Find(held.item_id) is not { } record)
            {
                Log.Warning("ItemList: item " + held.item_id.ToString(CultureInfo.InvariantCulture) + " has no master row; it is not listed");
                continue;
            }
            if (held.num <= 0)
                continue;
            Add(new ItemListItem
            {
                object_type = ObjectMaster.TYPE_ITEM,
                item_id = held.item_id,
                type = record.type,
                name = record.name ?? "",
                description = record.description ?? "",
                path = string.Format(CultureInfo.InvariantCulture, ITEM_ICON_PATH_FORMAT, held.item_id),
                num = VornUI.ItemClamp(held.num),
                count = VornUI.ItemClamp(held.num).ToString(CultureInfo.InvariantCulture),
                rare = record.rare,
                display_order = record.display_order,
            });
        }
        // A stable sort on all three keys: rows equal on all of them keep the order they were added in.
        return rows.OrderByDescending(r => r.rare).ThenBy(r => r.display_order).ThenBy(r => r.item_id).ToList();
    }
}

/// <summary>One row's cell: its icon, count and name; a tap and a hold go to the list.</summary>
public sealed class ItemListCell : TableViewCell
{
    public ItemButton m_button = null!;
    public UIImage m_thumbnail = null!;
    public Label m_num = null!;
    public Label m_name = null!;

    // A button's hold listeners are not copied with it, so each cell binds its own once.
    [NotCopied] private bool m_holdBound;

    public ItemListItem? Item => m_tvc?.GetData<ItemListItem>(Index);

    public override void UpdateContents()
    {
        if (!m_holdBound)
        {
            m_button.onHold.AddBinding(new Binding(this, nameof(OnHold)));
            m_holdBound = true;
        }
        if (Item is not { } item)
            return;
        m_num.Text = item.count;
        m_name.Text = item.name;
        ShowSprite(item.path);
    }

    protected override void SpriteLoading() => m_thumbnail.Owner.SetActive(false);

    protected override void SpriteShown(Sprite? sprite)
    {
        m_thumbnail.Sprite = sprite;
        m_thumbnail.Owner.SetActive(true);
    }

    public void OnClick()
    {
        if (Item is { } item)
            ItemList.This?.OnCellClick(item);
    }

    public void OnHold()
    {
        if (Item is { } item)
            ItemList.OnCellHold(item);
    }
}
