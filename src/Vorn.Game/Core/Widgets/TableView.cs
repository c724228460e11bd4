using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>Base of the list and paging widgets: the object's rectangle, looked up once.</summary>
public abstract class ViewController : Behaviour
{
    [NotCopied] private RectTransform? m_rt;

    public new RectTransform RectTransform =>
        m_rt ??= base.RectTransform ?? throw new InvalidOperationException($"{Name} needs a UI object");
}

/// <summary>
/// The recycling vertical list: a grid of rows, each as many cells wide as fit across the row template.
/// Only the rows that cover the visible band exist; rows that leave it move to the other end and show
/// the data of their new row number. Coordinates are in the content's space: y = 0 is its top edge
/// and y falls downward.
/// </summary>
public class TableViewController : ViewController
{
    public const string TABLEVIEW_IN_ANIMATION = "TableViewIn";
    public const string TABLEVIEW_OUT_ANIMATION = "TableViewOut";
    public const int TABLEVIEW_IN_TARGET_ROW_COUNT = 5;

    public TableViewRow? m_rowBase;
    public RectOffset m_padding;
    public RectOffset m_visibleRectPadding;
    public float m_spacingHeight;

    [NotCopied] private readonly LinkedList<TableViewRow> m_rows = new();
    [NotCopied] private bool m_isInitialized;
    [NotCopied] private float m_rowHeight;
    [NotCopied] private int m_columnCount;
    [NotCopied] private Vector2 m_prevScrollPosition;
    [NotCopied] private Rect m_visibleRect;
    [NotCopied] private ScrollRect? m_sr;
    [NotCopied] private List<object?> m_datas = new();
    [NotCopied] private readonly SpriteCache m_sprites = new();
    [NotCopied] private Action<object?>? m_callback;
    [NotCopied] private bool m_doUpdate, m_doTopFocus, m_doInAnimation, m_doSetPosition;
    [NotCopied] private float m_contentPosition;

    public bool IsAnimationPlayed { get; private set; }

    public ScrollRect ScrollRect =>
        m_sr ??= Owner.GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"{Name} needs a scroll view");

    public List<object?> Data => m_datas;

    /// <summary>The live rows, top to bottom.</summary>
    public IReadOnlyCollection<TableViewRow> Rows => m_rows;

    public int ColumnCount => m_columnCount;

    public float RowHeight => m_rowHeight;

    /// <summary>The visible band: y is its top edge, y - height its bottom.</summary>
    public Rect VisibleRect => m_visibleRect;

    public int RowCount => m_columnCount <= 0 ? 0 : (int)MathF.Ceiling(m_datas.Count / (float)m_columnCount);

    private RectTransform Content => ScrollRect.Content ?? throw new InvalidOperationException($"{Name}: the scroll view has no content");

    public T? GetData<T>(int index) where T : class
    {
        if (index < 0 || index >= m_datas.Count || m_datas[index] is not { } item)
            return null;
        return item as T ?? throw new InvalidCastException($"item {index} is a {item.GetType().Name}, not a {typeof(T).Name}");
    }

    public void Show(Action<object?>? callback)
    {
        m_callback = callback;
        Initialize();
        m_doUpdate = true;
        m_doTopFocus = true;
        m_doInAnimation = true;
        Owner.SetActive(true);
    }

    public void Hide() => Owner.SetActive(false);

    /// <summary>Cells call this when the player picks an item: the selection callback runs once.</summary>
    public void Hide(object? o)
    {
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke(o);
        Hide();
    }

    public void DoUpdate(bool doTopFocus)
    {
        m_doUpdate = true;
        m_doTopFocus = doTopFocus;
    }

    public void DoInAnimation() => m_doInAnimation = true;

    public void AnimationOut() => VornUI.Play(Owner, TABLEVIEW_OUT_ANIMATION);

    public float GetContentPosition() => ScrollRect.VerticalNormalizedPosition;

    public void SetContentPosition(float contentPosition)
    {
        m_contentPosition = contentPosition;
        m_doSetPosition = true;
    }

    public void ContentReset()
    {
        Content.SizeDelta = Vector2.Zero;
        Content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Loads a sprite once per path for the whole view and hands the cached sprite (null when it failed)
    /// to the callback; several cells asking for one path share one load.
    /// </summary>
    public IEnumerator LoadSprite(string path, Action<Sprite?>? callback) => m_sprites.Load(path, callback);

    /// <summary>The sprite of a path the view has loaded (null when its load failed); false while it is not loaded yet.</summary>
    public bool TryGetSprite(string path, out Sprite? sprite) => m_sprites.TryGet(path, out sprite);

    /// <summary>The thumbnail of an object triple's type and id through <see cref="LoadSprite"/>; null at once for a type without one.</summary>
    public IEnumerator LoadObjectIcon(int objectType, int objectId, Action<Sprite?> callback)
    {
        var path = Vorn.Item.GetIconPath(objectType, objectId);
        if (string.IsNullOrEmpty(path))
        {
            callback(null);
            return Enumerable.Empty<object>().GetEnumerator();
        }
        return LoadSprite(path, callback);
    }

    private bool HasInAnimation => Owner.GetComponent<ClipPlayer>()?.HasClip(TABLEVIEW_IN_ANIMATION) == true;

    /// <summary>The first call measures the row template; later calls destroy every row and scroll to the top.</summary>
    public void Initialize()
    {
        if (m_isInitialized)
        {
            ClearRow();
            return;
        }
        if (m_rowBase == null)
            throw new InvalidOperationException($"{Name} has no row template");
        m_rowBase.BaseInit();
        m_rowHeight = m_rowBase.Height;
        m_columnCount = m_rowBase.ColumnCount;
        ScrollRect.OnValueChanged.AddListener(OnScrollPositionChanged);
        // Without its entrance clip the view counts as played, so its cells show at once.
        IsAnimationPlayed = !HasInAnimation;
        m_isInitialized = true;
    }

    private void ClearRow()
    {
        foreach (var row in m_rows)
            SceneObject.DestroyImmediate(row.Owner);
        m_rows.Clear();
        ScrollRect.VerticalNormalizedPosition = 1;
    }

    protected override void Update()
    {
        if (!m_isInitialized)
            return;
        // A view that another shape of the window made wider or narrower lays its rows out again, as many cells a
        // row as fit now, from the top.
        if (m_rowBase != null && m_rowBase.ColumnsFitting() is var fitting and > 0 && fitting != m_columnCount)
        {
            m_rowBase.SetColumns(fitting);
            m_columnCount = fitting;
            ClearRow();
            m_doUpdate = true;
        }
        if (m_doSetPosition)
        {
            m_doSetPosition = false;
            OnScrollPositionChanged(new Vector2(1, m_contentPosition));
            ScrollRect.VerticalNormalizedPosition = m_contentPosition;
            m_doTopFocus = false;
            m_doInAnimation = false;
            m_doUpdate = false;
            UpdateContents();
        }
        else if (m_doUpdate)
        {
            m_doUpdate = false;
            UpdateContents();
        }
        if (m_doTopFocus)
        {
            m_doTopFocus = false;
            ScrollRect.VerticalNormalizedPosition = 1;
        }
        if (m_doInAnimation)
        {
            m_doInAnimation = false;
            if (HasInAnimation)
                VornUI.Play(Owner, TABLEVIEW_IN_ANIMATION);
            else
                IsAnimationPlayed = true;
        }
    }

    private void UpdateContentSize()
    {
        var rows = RowCount;
        var height = rows * m_rowHeight + (rows > 0 ? (rows - 1) * m_spacingHeight : 0) + m_padding.Top + m_padding.Bottom;
        Content.SizeDelta = Content.SizeDelta with { Y = height };
    }

    private void UpdateVisibleRect()
    {
        var content = Content.AnchoredPosition;
        var own = RectTransform.Rect;
        m_visibleRect = new Rect(
            content.X + m_visibleRectPadding.Left,
            m_visibleRectPadding.Top - content.Y,
            own.Width + m_visibleRectPadding.Left + m_visibleRectPadding.Right,
            own.Height + m_visibleRectPadding.Top + m_visibleRectPadding.Bottom);
    }

    private float BandTop => m_visibleRect.Y;

    private float BandBottom => m_visibleRect.Y - m_visibleRect.Height;

    private bool InBand(float y) => y <= BandTop && y >= BandBottom;

    /// <summary>The refresh: content size, visible band, then rows made or redrawn in place.</summary>
    public void UpdateContents()
    {
        UpdateContentSize();
        UpdateVisibleRect();
        if (m_rows.Count == 0)
        {
            var top = -(float)m_padding.Top;
            for (var k = 0; k < RowCount; k++)
            {
                if (InBand(top) || InBand(top - m_rowHeight))
                {
                    CreateRowForIndex(k, top);
                    FillVisibleRectWithRows();
                    if (k > 0)
                        CreateUnvisibleRows();
                    break;
                }
                top -= m_rowHeight + m_spacingHeight;
            }
            return;
        }
        TableViewRow? previous = null;
        foreach (var row in m_rows)
        {
            if (previous == null)
            {
                UpdateRowForIndex(row, row.RowIndex);
            }
            else
            {
                UpdateRowForIndex(row, previous.RowIndex + 1);
                row.Top = previous.Bottom - m_spacingHeight;
            }
            previous = row;
        }
        FillVisibleRectWithRows();
    }

    private TableViewRow CreateRowForIndex(int index, float top)
    {
        var template = m_rowBase!;
        var copy = SceneObject.Instantiate(template.Owner, template.Owner.Parent);
        copy.SetActive(true);
        var row = copy.GetComponent<TableViewRow>()!;
        row.Init(this, index);
        UpdateRowForIndex(row, index);
        row.Top = top;
        m_rows.AddLast(row);
        return row;
    }

    private void UpdateRowForIndex(TableViewRow row, int index)
    {
        row.RowIndex = index;
        if (index < 0 || index > RowCount - 1)
        {
            row.Owner.SetActive(false);
            return;
        }
        row.Owner.SetActive(true);
        row.UpdateContents(index);
        row.Height = m_rowHeight;
    }

    internal void UpdateCellForIndex(TableViewCell cell, int index)
    {
        cell.Index = index;
        if (index < 0 || index > m_datas.Count - 1)
        {
            cell.Owner.SetActive(false);
            return;
        }
        cell.Owner.SetActive(true);
        cell.UpdateContents();
    }

    private void FillVisibleRectWithRows()
    {
        if (m_rows.Last is not { } last)
            return;
        var n = last.Value.RowIndex + 1;
        var top = last.Value.Bottom - m_spacingHeight;
        while (n < RowCount && top >= BandBottom)
        {
            var row = CreateRowForIndex(n, top);
            top = row.Bottom - m_spacingHeight;
            n++;
        }
    }

    private void CreateUnvisibleRows()
    {
        if (m_rows.Last is not { } last)
            return;
        var live = m_rows.Count;
        var m = (int)MathF.Ceiling((m_visibleRect.Height - (m_rowHeight * live + m_spacingHeight * (live - 1))) / m_rowHeight);
        var n = last.Value.RowIndex + 1;
        var top = last.Value.Bottom - m_spacingHeight;
        for (var i = 0; i < m + 1; i++)
        {
            var row = CreateRowForIndex(n++, top);
            top = row.Bottom - m_spacingHeight;
        }
    }

    private void OnScrollPositionChanged(Vector2 scrollPosition)
    {
        UpdateVisibleRect();
        var direction = scrollPosition.Y < m_prevScrollPosition.Y ? 1 : -1;
        // The first move after a show has no earlier position to compare with, and a set position jumps: the rows'
        // place decides then. Rows go the other way only when the row they would bring to that end reaches into the
        // band: the rows cover the band and a row more, so a row often lies outside the band at both ends at once,
        // and taking the other way then would move it from one end to the other and back on every step, showing it
        // afresh each time.
        if (m_rows.Count > 0)
        {
            var first = m_rows.First!.Value;
            var last = m_rows.Last!.Value;
            if (direction == -1 && !(last.Top < BandBottom) && first.Bottom > BandTop && !(last.Bottom - m_spacingHeight < BandBottom))
                direction = 1;
            else if (direction == 1 && !(first.Bottom > BandTop) && last.Top < BandBottom && !(first.Top + m_spacingHeight > BandTop))
                direction = -1;
        }
        ReuseRows(direction);
        m_prevScrollPosition = scrollPosition;
    }

    private void ReuseRows(int scrollDirection)
    {
        // Rows of no height could never leave the band.
        if (m_rows.Count == 0 || m_rowHeight + m_spacingHeight <= 0)
            return;
        SkipRows(scrollDirection);
        if (scrollDirection == 1)
        {
            while (m_rows.First!.Value.Bottom > BandTop)
            {
                // The list's own node moves, so recycling allocates nothing.
                var node = m_rows.First;
                var row = node.Value;
                var last = m_rows.Last!.Value;
                m_rows.RemoveFirst();
                UpdateRowForIndex(row, last.RowIndex + 1);
                row.Top = last.Bottom - m_spacingHeight;
                m_rows.AddLast(node);
            }
            FillVisibleRectWithRows();
        }
        else
        {
            while (m_rows.Last!.Value.Top < BandBottom)
            {
                var node = m_rows.Last;
                var row = node.Value;
                var first = m_rows.First!.Value;
                m_rows.RemoveLast();
                UpdateRowForIndex(row, first.RowIndex - 1);
                row.Bottom = first.Top + m_spacingHeight;
                m_rows.AddFirst(node);
            }
        }
    }

    /// <summary>
    /// A far jump (a drag flung to the end, a wrap-around, a set position) moves every live row at once by whole
    /// rows, stopping a row short of where recycling one at a time would bring them, and shows each row's new data
    /// once; recycling then finishes the last row or two. So a jump costs the rows on screen, not the rows passed.
    /// </summary>
    private void SkipRows(int scrollDirection)
    {
        var pitch = m_rowHeight + m_spacingHeight;
        // Rows to recycle until the end row reaches the band, less one so that rounding never overshoots.
        var gap = scrollDirection == 1 ? m_rows.First!.Value.Bottom - BandTop : BandBottom - m_rows.Last!.Value.Top;
        var rows = (int)MathF.Min(int.MaxValue / 2f, MathF.Floor(gap / pitch)) - 1;
        // Only a jump past every live row is worth it; anything shorter recycles row by row as before.
        if (rows < m_rows.Count)
            return;
        var skip = scrollDirection == 1 ? rows : -rows;
        foreach (var row in m_rows)
        {
            var top = row.Top - skip * pitch;
            UpdateRowForIndex(row, row.RowIndex + skip);
            row.Top = top;
        }
    }

    /// <summary>Called by the key frames of the entrance clip: the i-th live row comes in.</summary>
    public void OnAnimationEvent(int index)
    {
        var row = m_rows.ElementAtOrDefault(index);
        row?.AnimationPlay();
        IsAnimationPlayed = true;
    }

    public void AnimationReset()
    {
        Owner.GetComponent<ClipPlayer>()?.Stop();
        foreach (var row in m_rows.Take(TABLEVIEW_IN_TARGET_ROW_COUNT))
            row.AnimationReset();
        IsAnimationPlayed = !HasInAnimation;
    }
}

/// <summary>One row of a table view: its cells, left to right; the first is the cell template.</summary>
public sealed class TableViewRow : ViewController
{
    public const string TABLEVIEW_ROW_IN_ANIMATION = "TableViewRowIn";

    [OptionalHandle("set when the table view places the row")]
    public TableViewController? m_tvc;
    public TableViewCell? m_cellBase;
    public int m_columnCount;
    public List<TableViewCell> m_cells = new();

    public int RowIndex { get; set; }

    public int ColumnCount => m_columnCount;

    public IReadOnlyList<TableViewCell> Cells => m_cells;

    public float Height
    {
        get => RectTransform.Rect.Height;
        set => RectTransform.Height = value;
    }

    public float Top
    {
        get => CornerY(1);
        set => PlaceCorner(1, value);
    }

    public float Bottom
    {
        get => CornerY(0);
        set => PlaceCorner(0, value);
    }

    // Corner 0 is the bottom-left, corner 1 the top-left, in the row's own space: the bottom and top of its rectangle.
    private float CornerY(int corner)
    {
        var rt = RectTransform;
        return rt.AnchoredPosition.Y + EdgeY(rt, corner);
    }

    private void PlaceCorner(int corner, float y)
    {
        var rt = RectTransform;
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = y - EdgeY(rt, corner) };
    }

    private static float EdgeY(RectTransform rt, int corner) => corner == 0 ? rt.Rect.YMin : rt.Rect.YMax;

    /// <summary>Run once on the template: as many copies of the cell template as fit across the row, then the template hides.</summary>
    public void BaseInit()
    {
        if (m_cellBase == null)
            throw new InvalidOperationException($"{Name} has no cell template");
        var columns = ColumnsFitting();
        if (columns < 1)
            throw new InvalidOperationException($"{Name} is too narrow for one cell");
        m_cells.Clear();
        m_cells.Add(m_cellBase);
        SetColumns(columns);
        Owner.SetActive(false);
    }

    /// <summary>How many cells fit across the row at its width now.</summary>
    public int ColumnsFitting()
    {
        if (m_cellBase == null)
            return 0;
        var layout = Owner.GetComponent<HorizontalLayoutGroup>();
        float left = layout?.Padding.Left ?? 0, right = layout?.Padding.Right ?? 0, spacing = layout?.Spacing ?? 0;
        var cellWidth = m_cellBase.RectTransform.Rect.Width;
        return cellWidth <= 0 ? 0 : (int)MathF.Floor((RectTransform.Rect.Width - left - right + spacing) / (cellWidth + spacing));
    }

    /// <summary>On the template: copies of the cell template added or taken away until the row holds so many cells.</summary>
    public void SetColumns(int columns)
    {
        if (m_cellBase == null || columns < 1)
            return;
        while (m_cells.Count > columns)
        {
            SceneObject.DestroyImmediate(m_cells[^1].Owner);
            m_cells.RemoveAt(m_cells.Count - 1);
        }
        while (m_cells.Count < columns)
            m_cells.Add(SceneObject.Instantiate(m_cellBase.Owner, m_cellBase.Owner.Parent).GetComponent<TableViewCell>()!);
        m_columnCount = columns;
    }

    public void Init(TableViewController tvc, int rowId)
    {
        m_tvc = tvc;
        Owner.Name = $"row_{rowId}";
        for (var i = 0; i < m_cells.Count; i++)
            m_cells[i].Init(tvc, rowId, i);
    }

    public void UpdateContents(int rowIndex)
    {
        for (var c = 0; c < m_columnCount; c++)
            UpdateCellForIndex(m_cells[c], rowIndex * m_columnCount + c);
    }

    public void UpdateCellForIndex(TableViewCell cell, int index) => m_tvc?.UpdateCellForIndex(cell, index);

    public void AnimationPlay()
    {
        if (Owner.GetComponent<ClipPlayer>()?.HasClip(TABLEVIEW_ROW_IN_ANIMATION) == true)
        {
            VornUI.Play(Owner, TABLEVIEW_ROW_IN_ANIMATION);
            return;
        }
        // A row without its clip brings all its cells in at once.
        foreach (var cell in m_cells)
            cell.AnimationPlay();
    }

    public void AnimationReset()
    {
        Owner.GetComponent<ClipPlayer>()?.Stop();
        foreach (var cell in m_cells)
            cell.AnimationReset();
        Owner.SetActive(false);
    }

    /// <summary>Called by the key frames of the row's entrance clip: cell j comes in.</summary>
    public void OnAnimationEvent(int index)
    {
        if (index < m_cells.Count)
            m_cells[index].AnimationPlay();
    }
}

/// <summary>One cell of a table view; list screens subclass it to draw the item of <see cref="Index"/>.</summary>
public class TableViewCell : ViewController
{
    public const string TABLEVIEW_CELL_IN_ANIMATION = "TableViewCellIn";

    [OptionalHandle("set by Init when the table view places the cell")]
    public TableViewController? m_tvc;
    [OptionalHandle("found by Init: the child with the entrance clip, when the cell has one")]
    public ClipPlayer? m_ani;

    public int Index { get; set; }

    public void Init(TableViewController tvc, int rowId, int colId)
    {
        m_tvc = tvc;
        Owner.Name = $"cell_{rowId}_{colId}";
        m_ani = FindAnimatedChild();
        if (m_ani == null)
            return;
        var group = m_ani.Owner.GetComponent<CanvasGroup>();
        var played = tvc.IsAnimationPlayed;
        if (group != null)
            group.Alpha = played ? 1 : 0;
        m_ani.Owner.SetActive(played);
    }

    private ClipPlayer? FindAnimatedChild()
    {
        foreach (var child in Owner.Children)
            if (child.GetComponentInChildren<ClipPlayer>(includeInactive: true) is { } player)
                return player;
        return null;
    }

    /// <summary>Draws the item of <see cref="Index"/>; runs whenever the cell is made, refreshed or recycled.</summary>
    public virtual void UpdateContents()
    {
    }

    /// <summary>
    /// The cell's picture through the view's cache: <see cref="SpriteShown"/> gets it at once when the view holds it,
    /// so that a cell scrolled in shows a picture seen before without a frame's wait or a routine; otherwise
    /// <see cref="SpriteLoading"/> runs first and <see cref="SpriteShown"/> once it has loaded, unless the cell shows
    /// another entry by then.
    /// </summary>
    protected void ShowSprite(string path)
    {
        if (m_tvc is not { } tvc)
            return;
        if (tvc.TryGetSprite(path, out var cached))
        {
            SpriteShown(cached);
            return;
        }
        SpriteLoading();
        LoadSprite(tvc, path, Index);
    }

    // Apart, so that the closure is made only for a load and not on every call.
    private void LoadSprite(TableViewController tvc, string path, int index) =>
        tvc.StartRoutine(tvc.LoadSprite(path, sprite =>
        {
            if (!IsDestroyed && Index == index)
                SpriteShown(sprite);
        }));

    /// <summary>The picture <see cref="ShowSprite"/> asked for, null when it could not be loaded.</summary>
    protected virtual void SpriteShown(Sprite? sprite)
    {
    }

    /// <summary>
    /// The picture <see cref="ShowSprite"/> asked for must be loaded first: the cell hides the picture it showed
    /// until then. A picture the view holds goes to <see cref="SpriteShown"/> without this, so a recycled row's
    /// picture is not switched off and on again within one fill.
    /// </summary>
    protected virtual void SpriteLoading()
    {
    }

    public void AnimationPlay()
    {
        if (m_ani == null || !Owner.ActiveInHierarchy || m_ani.Owner.ActiveSelf)
            return;
        m_ani.Owner.SetActive(true);
        if (m_ani.HasClip(TABLEVIEW_CELL_IN_ANIMATION))
        {
            VornUI.Play(m_ani.Owner, TABLEVIEW_CELL_IN_ANIMATION, () => { });
        }
        else if (m_ani.Owner.GetComponent<CanvasGroup>() is { } group)
        {
            // Without its clip the cell shows at once.
            group.Alpha = 1;
        }
    }

    public void AnimationReset()
    {
        if (m_ani == null)
            return;
        m_ani.Stop();
        m_ani.Owner.SetActive(false);
    }
}
