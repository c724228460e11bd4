/*
 * Shows the player a list of gained objects in a popup built from a prefab. Each static Create
 * overload passes Open a fill step that turns its own record type into rows; Open blocks input,
 * asks PopupSystem for the dialog, and runs the fill step once the dialog object arrives. A row is
 * a copy of the template cell, and its own routine loads the icon, waits for its turn and pops in
 * with a sound. The tap handler closes the dialog first and then runs the caller's action.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The one dialog that lists what the player has just received: one row per object triple, popping in one
/// after another. A tap closes it and runs the caller's action.
/// </summary>
public sealed class RewardDialogBehaviour : Behaviour
{
    public const string c_dialog_path = "Assets/Vorn/Graphics/UI/Prefab/RewardDialog.prefab";

    public SceneObject? cellNode;
    /// <summary>
    /// The template that rows are copied from. The layout puts it inside cellNode and hides it,
    /// which is why Cells has to filter it out.
    /// </summary>
    public RewardCellBehaviour? cellObject;

    public Action? touchAction { get; set; }

    /// <summary>The rows added so far, in order.</summary>
    public IEnumerable<RewardCellBehaviour> Cells =>
        cellNode?.Children.Select(c => c.GetComponent<RewardCellBehaviour>()).OfType<RewardCellBehaviour>()
            .Where(c => c != cellObject) ?? [];

    /// <summary>One object, without a closed action.</summary>
    public static void Create(int objectType, int objectId, int amount) =>
        Open(null, dialog => dialog.CreateCell(0, objectType, objectId, amount));

    /// <summary>
    /// The one overload that carries is_eff through to the row, so only these rows can appear
    /// highlighted; the others go through CreateCell, which passes false.
    /// </summary>
    public static void Create(IList<RewardItem> items, Action? closed) =>
        Open(closed, dialog =>
        {
            for (int i = 0; i < items.Count; i++)
                dialog.AddCell(i, items[i].object_type, items[i].object_id, items[i].object_value, items[i].is_eff);
        });

    public static void Create(IList<ValuePackShopGoodsRecord> goods) =>
        Open(null, dialog =>
        {
            for (int i = 0; i < goods.Count; i++)
                dialog.CreateCell(i, goods[i].object_type, goods[i].object_id, goods[i].object_value);
        });

    public static void Create(IList<BattleDrop> drops, Action? action) =>
        Open(action, dialog =>
        {
            for (int i = 0; i < drops.Count; i++)
                dialog.CreateCell(i, drops[i].object_type, drops[i].object_id, drops[i].object_value);
        });

    /// <summary>An errand's rewards; unit experience is not a row, and the rows are numbered as shown.</summary>
    public static void Create(DispatchEndResponse.Reward[] rewards, Action? action) =>
        Open(action, dialog =>
        {
            // Advances only for rows that are made, because the index also sets the delay: with an
            // item, unit experience and another item, the items get 0 and 1, so the second waits
            // 0.05 s and not 0.10 s.
            int index = 0;
            foreach (var reward in rewards)
            {
                if (reward.object_type == ObjectMaster.TYPE_UNIT_EXP)
                    continue;
                dialog.CreateCell(index++, reward.object_type, reward.object_id, reward.amount);
            }
        });

    public static void Create(GainObject[] gains, Action? action) =>
        Open(action, dialog =>
        {
            for (int i = 0; i < gains.Length; i++)
                dialog.CreateCell(i, gains[i].type, gains[i].id, gains[i].value);
        });

    private static void Open(Action? action, Action<RewardDialogBehaviour> fill)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        PopupSystem.This().CreateDialog(c_dialog_path, obj =>
        {
            // Input comes back on every path: a missing template leaves no dialog, and the action still runs.
            if (obj?.GetComponent<RewardDialogBehaviour>() is not { } dialog)
            {
                Log.Error("RewardDialogBehaviour: no dialog at " + c_dialog_path);
                // The object can exist without the behaviour; it is removed here because no tap
                // handler would be there to close it.
                if (obj != null)
                    PopupSystem.This().DestroyDialog(obj);
                gate.EnableEvent();
                action?.Invoke();
                return;
            }
            dialog.touchAction = action;
            fill(dialog);
            gate.EnableEvent();
        }, false);
    }

    public void CreateCell(int index, int objectType, int objectId, int amount) => AddCell(index, objectType, objectId, amount, false);

    private void AddCell(int index, int objectType, int objectId, int amount, bool highlighted)
    {
        if (cellObject == null || cellNode == null)
            return;
        // The values must be set before the row is switched on, since the routine begun by Start
        // reads them for the icon, delay and texts.
        var row = SceneObject.Instantiate(cellObject.Owner, cellNode).GetComponent<RewardCellBehaviour>()!;
        row.index = index;
        row.objectType = objectType;
        row.objectID = objectId;
        row.objectValue = amount;
        row.is_eff = highlighted;
        row.Owner.SetActive(true);
    }

    public void OnTouchButton()
    {
        // The action is taken and cleared before anything else, so a second call finds null and
        // cannot run it twice. It runs after the dialog is destroyed, so it may open another one.
        var action = touchAction;
        touchAction = null;
        PopupSystem.This().DestroyDialog(Owner);
        action?.Invoke();
    }
}

/// <summary>One row of the reward dialog: the object's icon, name and amount, shown 0.05 s after the row before it.</summary>
public sealed class RewardCellBehaviour : Behaviour
{
    public const string SE_PATH = "Assets/Vorn/Sounds/SE/System/{0}.ogg";
    public const string EFFECT_CLIP = "RewardCellEff";
    public const float ROW_INTERVAL = 0.05f;

    /// <summary>
    /// Seconds waited so far, counted up to m_time, and only once the icon step is over.
    /// </summary>
    public float m_past;
    public float m_time;
    public Label? itemCount;
    public UIImage? itemIcon;
    public Label? itemName;
    public SceneObject? eff;

    public float index { get; set; }
    public int objectType { get; set; }
    public int objectID { get; set; }
    public int objectValue { get; set; }
    public bool is_eff { get; set; }

    /// <summary>True once the row has popped in.</summary>
    public bool IsShown { get; private set; }

    protected override void Start() => StartRoutine(Appear());

    private IEnumerator Appear()
    {
        eff?.SetActive(false);
        // Zero scale keeps the row unseen while it stays active for its routine.
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        var path = Vorn.Item.GetIconPath(objectType, objectID);
        if (!string.IsNullOrWhiteSpace(path))
        {
            Sprite? sprite = null;
            yield return FileSystem.Load<Sprite>(path, s => sprite = s);
            // The row resumes here when the load ends; a sprite still null is replaced by a
            // placeholder.
            if (itemIcon != null)
                itemIcon.Sprite = sprite ?? Sprite.Placeholder(path);
        }
        // Row 0 waits 0 s and skips the loop; row 3 waits 0.15 s. The count starts after the row's
        // own icon load, so a slow icon makes that row later still.
        m_time = index * ROW_INTERVAL;
        while (m_past < m_time)
        {
            m_past += Time.DeltaTime;
            yield return null;
        }
        Transform.LocalScale = System.Numerics.Vector3.One;
        if (itemName != null)
            itemName.Text = Vorn.Item.GetName(objectType, objectID);
        if (itemCount != null)
            itemCount.Text = objectValue.ToString(CultureInfo.InvariantCulture);
        IsShown = true;
        if (is_eff)
        {
            eff?.SetActive(true);
            VornUI.Play(Owner, EFFECT_CLIP);
            SoundSystem.This().PlaySE(string.Format(CultureInfo.InvariantCulture, SE_PATH, 11));
        }
        else
        {
            SoundSystem.This().PlaySE(string.Format(CultureInfo.InvariantCulture, SE_PATH, 10));
        }
    }
}
