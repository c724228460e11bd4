using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The preview before a farewell of units or picture cards: every reward of the chosen ones, merged by kind
/// and summed, with decide and cancel. It only previews; its caller sends the request after decide.
/// </summary>
public sealed class RecycleReward : Behaviour
{
    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/RecycleReward";
    public const string KEY_FORMAT = "{0}_{1}";

    /// <summary>One merged reward and where it sorts: by its kind's display order, then within the kind.</summary>
    public sealed class RecycleObject
    {
        public int object_type;
        public int object_id;
        public int object_value;
        public int object_display_order;
        public int display_order;
    }

    public RecycleRewardCell? m_cellBase;
    [NotCopied] public Dictionary<string, RecycleObject> m_recycleObjs = new();
    [NotCopied] private Action? m_callback;

    /// <summary>The merged rewards in display order.</summary>
    public List<RecycleObject> Records => m_recycleObjs.Values
        .OrderBy(r => r.object_display_order).ThenBy(r => r.display_order).ToList();

    public void SetUnits(long[] user_unit_ids)
    {
        m_recycleObjs.Clear();
        var db = MasterDB.This();
        var units = User.This()?.unit;
        foreach (var id in user_unit_ids)
        {
            var unit = units?.Find(id);
            var record = unit is null ? null : db.Unit?.Find(unit.unit_id);
            if (unit is null || record is null || db.UnitRecycle?.Find(record.recycle_id, unit.rare, unit.level_limitbreak) is not { } row)
            {
                Log.Warning("RecycleReward: no farewell reward for unit " + id.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            AddCurrencies(row.gold, row.phantasm_point, row.piece);
            AddObj(row.object_type, row.object_id, row.object_value);
        }
        DisplayUpdate();
    }

    public void SetPictures(long[] user_picture_ids)
    {
        m_recycleObjs.Clear();
        var db = MasterDB.This();
        var pictures = User.This()?.picture;
        foreach (var id in user_picture_ids)
        {
            var card = pictures?.Find(id);
            var record = card is null ? null : db.Picture?.Find(card.picture_id);
            if (card is null || record is null ||
                db.PictureRecycle?.Find(record.recycle_id, card.spec_actualize, card.potential_limitbreak) is not { } row)
            {
                Log.Warning("RecycleReward: no farewell reward for picture " + id.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            AddCurrencies(row.gold, row.phantasm_point, row.piece);
            AddObj(row.object1_type, row.object1_id, row.object1_value);
            AddObj(row.object2_type, row.object2_id, row.object2_value);
            AddObj(row.object3_type, row.object3_id, row.object3_value);
        }
        DisplayUpdate();
    }

    private void AddCurrencies(int gold, int phantasmPoint, int piece)
    {
        AddObj(ObjectMaster.TYPE_GOLD, 0, gold);
        AddObj(ObjectMaster.TYPE_PHANTASM_POINT, 0, phantasmPoint);
        AddObj(ObjectMaster.TYPE_PIECE, 0, piece);
    }

    /// <summary>Adds a reward to its kind's record; nothing for no type or no amount.</summary>
    public void AddObj(int type, int id, int value)
    {
        if (type <= 0 || value <= 0)
            return;
        var key = string.Format(CultureInfo.InvariantCulture, KEY_FORMAT, type, id);
        if (m_recycleObjs.TryGetValue(key, out var existing))
        {
            existing.object_value += value;
            return;
        }
        m_recycleObjs[key] = new RecycleObject
        {
            object_type = type,
            object_id = id,
            object_value = value,
            object_display_order = MasterDB.This().Object?.Find(type)?.display_order ?? 0,
            display_order = DisplayOrderWithinType(type, id),
        };
    }

    /// <summary>Units and cards by album order, costumes by file id within their unit's album order, items by their own order.</summary>
    public static int DisplayOrderWithinType(int type, int id)
    {
        var db = MasterDB.This();
        switch (type)
        {
            case ObjectMaster.TYPE_UNIT:
                return db.Unit?.Find(id)?.album_id ?? 0;
            case ObjectMaster.TYPE_PICTURE:
                return db.Picture?.Find(id)?.album_id ?? 0;
            case ObjectMaster.TYPE_COSTUME:
            {
                var costume = db.Costume?.Find(id);
                if (costume is null)
                    return 0;
                return costume.file_id + 100 * (db.Unit?.Find(costume.unit_id)?.album_id ?? 0);
            }
            case ObjectMaster.TYPE_ITEM:
                return db.Item?.Find(id)?.display_order ?? 0;
            default:
                return 0;
        }
    }

    /// <summary>The first record goes to the cell template, each further one to a copy beside it.</summary>
    public void DisplayUpdate()
    {
        if (m_cellBase == null)
            return;
        var template = m_cellBase.Owner;
        template.SetActive(false);
        if (template.Parent is { } parent)
        {
            foreach (var child in parent.Children.ToList())
            {
                if (child == template)
                    continue;
                child.SetActive(false);
                child.SetParent(null);
                SceneObject.Destroy(child);
            }
        }
        var records = Records;
        for (int i = 0; i < records.Count; i++)
        {
            var cell = i == 0 ? m_cellBase : SceneObject.Instantiate(template, template.Parent).GetComponent<RecycleRewardCell>();
            cell?.SetObject(records[i]);
        }
    }

    /// <summary>
    /// A farewell after the choice: a yes/no with the warnings when there are any, then the preview, which the
    /// caller fills; decide runs the confirm callback. No keeps the choice as it was.
    /// </summary>
    public static void Confirm(string warnings, Action<RecycleReward> fill, Action confirm)
    {
        if (warnings.Length == 0)
        {
            Open(fill, confirm);
            return;
        }
        PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, warnings + CommonStrings.RECYCLE_WARNING_MESSAGE,
            dialog =>
            {
                PopupSystem.This().DestroyDialog(dialog);
                Open(fill, confirm);
            },
            dialog => PopupSystem.This().DestroyDialog(dialog));
    }

    /// <summary>
    /// Sends the farewell with input off and shows what the reply gained; closing the rewards calls back. A
    /// refusal carries no body: nothing was released, so it is told and the caller's list stays as it is.
    /// </summary>
    public static void Send<TReply>(RequestPacket<TReply> request, Func<TReply, GainObject[]> gains, Action closed)
        where TReply : ResponsePacket, new()
    {
        NetworkSystem.This().Call(request, reply => RewardDialogBehaviour.Create(gains(reply), closed));
    }

    // Loads the preview with input off, puts it on the dialog canvas, lets the caller fill it and opens it. A
    // missing template ends at once with a log line and input back on.
    private static void Open(Action<RecycleReward> fill, Action confirm)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        FileSystem.This().LoadStart<SceneObject>(PREFAB_PATH, template =>
        {
            gate.EnableEvent();
            if (template == null)
            {
                Log.Error("RecycleReward: cannot load " + PREFAB_PATH);
                return;
            }
            var dialog = SceneObject.Instantiate(template, PopupSystem.This().dialogCanvas.Owner);
            if (dialog.GetComponent<RecycleReward>() is not { } preview)
            {
                Log.Error("RecycleReward: the template has no preview");
                SceneObject.Destroy(dialog);
                return;
            }
            fill(preview);
            preview.Show(confirm);
        });
    }

    public void Show(Action? callback)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        m_callback = callback;
        PopupSystem.This().AddDialog(Owner, gate.EnableEvent);
    }

    public void OnDecideClick() => Hide(m_callback);

    public void OnCancelClick() => Hide(null);

    public void Hide(Action? callback)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        VornUI.PopupOut(Owner, () =>
        {
            gate.EnableEvent();
            callback?.Invoke();
            PopupSystem.This().DestroyDialog(Owner);
        });
    }
}

/// <summary>One reward of the farewell preview: its icon and "×amount".</summary>
public sealed class RecycleRewardCell : Behaviour
{
    public const string VALUE_FORMAT = "×{0}";

    public UIImage? m_image;
    public Label? m_value;
    public Label? m_name;

    public void SetObject(RecycleReward.RecycleObject record)
    {
        m_image?.Owner.SetActive(false);
        if (m_value != null)
            m_value.Text = string.Format(CultureInfo.InvariantCulture, VALUE_FORMAT, record.object_value);
        if (m_name != null)
            m_name.Text = Vorn.Item.GetName(record.object_type, record.object_id);
        if (Vorn.Item.GetIconPath(record.object_type, record.object_id) is { } path)
        {
            FileSystem.This().LoadStart<Sprite>(path, sprite =>
            {
                if (m_image == null || IsDestroyed)
                    return;
                m_image.Sprite = sprite ?? Sprite.Placeholder(path);
                m_image.Owner.SetActive(true);
            });
        }
        Owner.SetActive(true);
    }
}
