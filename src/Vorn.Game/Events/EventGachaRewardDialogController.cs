/*
 * Fills a dialog with the prizes of two drop groups and closes it again. InitUIContent picks both
 * groups' rows from the master table, clones a template for each prize and hands the numbers to
 * the clone's own controller. The clones are kept in objsList, so that a later call can remove
 * them before it builds new ones. OnClose, wired in Start, plays a sound and has the dialog
 * destroyed.
 */
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The prize list of one step of the event point gacha: its jackpots first, then its other prizes, each with its
/// icon, its name, how many are still in the box out of the box's total, and the amount one prize gives.
/// </summary>
public sealed class EventGachaRewardDialogController : Behaviour
{
    public const string CLOSE_SE = "Assets/Vorn/Sounds/SE/System/13.ogg";

    public EventGachaRewardDialogItemIconController jackpotListItemBase = null!;
    public EventGachaRewardDialogItemIconController normalListItemBase = null!;
    [OptionalHandle("a layout may close the list some other way")]
    public Vorn.Engine.Button? closeButton;
    [NotCopied] public List<SceneObject> objsList = new();

    protected override void Start() => closeButton?.OnClick.AddListener(OnClose);

    public void InitUIContent(EventPointGacha? drops, int jackpotGroup, int normalGroup)
    {
        // Rows of an earlier call go first, or a second call would add its prizes to the old ones.
        foreach (var row in objsList)
            SceneObject.Destroy(row);
        objsList.Clear();
        var table = MasterDB.This().EventPointGachaDrop;
        // Without a table both lists are empty, and the dialog shows no rows.
        var jackpots = table?.FindAll(r => r.drop_group == jackpotGroup) ?? [];
        var normals = table?.FindAll(r => r.drop_group == normalGroup) ?? [];
        foreach (var (row, template) in jackpots.Select(r => (r, jackpotListItemBase)).Concat(normals.Select(r => (r, normalListItemBase))))
        {
            var copy = SceneObject.Instantiate(template.Owner, template.Owner.Parent);
            copy.SetActive(true);
            // drop_value goes in as the box's total and object_value as the amount one prize
            // gives.
            copy.GetComponent<EventGachaRewardDialogItemIconController>()!.InitUIContent(row.object_type, row.object_id,
                (ulong)EventGachaPageController.GetGottenDropNum(drops, row.id), row.drop_value, row.object_value);
            objsList.Add(copy);
        }
    }

    public void OnClose()
    {
        SoundSystem.This().PlaySE(CLOSE_SE);
        // Destroying is left to the callback, so the dialog still exists when PopupOut starts on
        // it.
        VornUI.PopupOut(Owner, () => PopupSystem.This().DestroyDialog(Owner));
    }
}

/// <summary>One row of the prize list.</summary>
public sealed class EventGachaRewardDialogItemIconController : Behaviour
{
    public const string COUNT_FORMAT = "{0}/{1}";

    [OptionalHandle("a row may go without its icon")]
    public UIImage? icon;
    [OptionalHandle("a row may go without its name")]
    public VornNameText? itemNameLabel;
    [OptionalHandle("a row may go without its count")]
    public Label? itemNumLabel;
    [OptionalHandle("a row may go without its amount")]
    public Label? dropItemNumLabel;

    public void InitUIContent(int objectType, int objectId, ulong drawn, int boxCount, int amount)
    {
        var path = Vorn.Item.GetIconPath(objectType, objectId);
        if (path != null)
        {
            // The sprite arrives in a callback, and a refill of the list may have destroyed this
            // row by then, so the icon is checked here. A null sprite gives a placeholder made
            // from the item's name.
            FileSystem.This().LoadStart<Sprite>(path, sprite =>
            {
                if (icon != null && !icon.IsDestroyed)
                    icon.Sprite = sprite ?? Sprite.Placeholder(Vorn.Item.GetName(objectType, objectId));
            });
        }
        if (itemNameLabel != null)
            itemNameLabel.Text = Vorn.Item.GetName(objectType, objectId);
        // 30 drawn from a box of 100 reads "70/100". The difference is not clamped: 12 drawn from
        // 10 reads "-2/10".
        if (itemNumLabel != null)
            itemNumLabel.Text = string.Format(CultureInfo.InvariantCulture, COUNT_FORMAT, Remainder(boxCount, drawn), boxCount);
        if (dropItemNumLabel != null)
            dropItemNumLabel.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The prizes of a kind still in the box, as a signed 64-bit difference.</summary>
    public static long Remainder(int boxCount, ulong drawn) => unchecked(boxCount - (long)drawn);
}
