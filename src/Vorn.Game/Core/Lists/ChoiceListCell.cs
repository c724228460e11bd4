using System.Collections;
using System.Globalization;
using Vorn.Engine;

/// <summary>
/// A cell of a list: what every list's cell shares. A drag that starts on it scrolls the list, a tap chooses
/// its entry, the selected marker and the greying follow the entry, and its images load through the list's
/// sprite cache. A list's cell adds its own look in <see cref="TableViewCell.UpdateContents"/>.
/// </summary>
public abstract class ChoiceListCell<TItem> : TableViewCell where TItem : ChoiceListItem
{
    public SceneObject? m_selectedGO;

    [NotCopied] private Dictionary<UIImage, Color>? m_baseColors;

    public TItem? Item => m_tvc?.GetData<TItem>(Index);

    /// <summary>The list the cell belongs to.</summary>
    protected abstract IChoiceList<TItem>? List { get; }

    protected override void Start()
    {
        if (GetComponent<ItemButton>() is { } button)
            button.m_scrollRect ??= m_tvc?.ScrollRect;
    }

    /// <summary>The selected marker, and every image grey while the entry cannot be chosen.</summary>
    public void UpdateState()
    {
        var item = Item;
        if (item == null)
            return;
        m_selectedGO?.SetActive(item.selected);
        m_baseColors ??= CellTint.BaseColors(Owner);
        CellTint.Apply(m_baseColors, IsGreyed);
    }

    /// <summary>True while the cell draws its entry greyed.</summary>
    public bool IsGreyed => Item is { } item && (item.disable || item.invalid);

    public void OnClick()
    {
        if (Item is { } item)
            List?.Select(item);
    }

    /// <summary>The six stats of the status view, in the order of the stat grid.</summary>
    protected static void DrawStats(Label?[] texts, int[] stats)
    {
        for (int i = 0; i < texts.Length && i < stats.Length; i++)
        {
            if (texts[i] is { } text)
                text.Text = stats[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    protected static void Stop(ref Routine? routine)
    {
        routine?.Stop();
        routine = null;
    }

    /// <summary>
    /// Hides the image and loads its sprite for the cell's entry, stopping the load it replaces. Without its art
    /// the image shows a placeholder with the caption, so a cell never stays empty; the image (and the group
    /// around it) shows once the sprite has arrived, unless the cell shows another entry by then.
    /// </summary>
    protected void LoadImage(ref Routine? load, string path, UIImage image, string caption, SceneObject? group = null)
    {
        image.Owner.SetActive(false);
        Stop(ref load);
        if (List is { } list && Item is { } item)
            load = list.StartRoutine(Load(list, path, item, image, caption, group));
    }

    private IEnumerator Load(IChoiceList<TItem> list, string path, TItem item, UIImage image, string caption, SceneObject? group)
    {
        Sprite? sprite = null;
        yield return list.LoadSprite(path, s => sprite = s);
        if (IsDestroyed || !ReferenceEquals(Item, item))
            yield break;
        image.Sprite = sprite ?? Sprite.Placeholder(caption);
        image.Owner.SetActive(true);
        group?.SetActive(true);
    }
}
