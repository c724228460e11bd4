using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The recycling column of a list whose cells differ in template and height (the quest lists' chapters, sections,
/// episodes and stages), beside the table view's grid of like cells: the cells of one list view, built only for the
/// entries in view plus a quarter of a view above and below. Each cell is placed where the whole list would put it,
/// entries one under another from the padding's top edge with the spacing between them, centred across the content
/// within its side padding; the content keeps the height of the whole list, so it scrolls as if every cell were there.
/// The cells are placed by their own positions, not by their order among the content's children, so a cell that is
/// put by or taken again keeps its place among its siblings and nothing is laid out again as the list moves. A cell
/// that leaves the band is kept for the next entry of its template that enters the band: a cell's fill sets
/// everything it shows, so a reused cell shows its new entry alone. While the list moves, a cell put by stays on
/// where it stood, outside the band and so out of view, and is switched in place
/// (<see cref="SceneObject.TrySwitchInPlace"/>) when it is taken again, where that is all switching it off and on would
/// do: a list scrolling on puts a cell by at one end a few moves before it takes one at the other, and switching it
/// off and on between would make its layer draw the whole list afresh each time. Cells put by are switched off once
/// the list stands still, or at once when the band comes back over the place they stand.
/// </summary>
public sealed class CellColumn(ScrollRect? view, RectTransform? content, float spacing, RectOffset padding)
{
    private readonly record struct Entry(Component Template, float Height, Action<SceneObject> Fill);

    private readonly List<Entry> m_entries = new();
    private readonly List<float> m_tops = new();
    // Whether the entries' edges rise down the list, so that the band is found by halving rather than by a walk from
    // the top: a list of a thousand entries scrolls without going through them all at each move.
    private bool m_edgesRise;
    private readonly List<SceneObject> m_live = new();
    // Cells put by and still on, each with the entry it showed there: the next entries of their templates take them.
    private readonly Dictionary<SceneObject, int> m_parked = new();
    // Where the list stood at the last frame's end: one that stands there again has stood still a whole frame.
    private float m_frameEndAt = float.NaN;
    private readonly Dictionary<Component, Stack<SceneObject>> m_spare = new();
    private int m_first;
    private float m_shownAt = float.NaN;
    private bool m_following;

    /// <summary>The entries of the list, built or not.</summary>
    public int Count => m_entries.Count;

    public CellColumn Begin()
    {
        if (content != null)
            Applet.Node.DeleteChildren(content);
        m_entries.Clear();
        m_tops.Clear();
        m_live.Clear();
        m_spare.Clear();
        m_parked.Clear();
        m_first = 0;
        return this;
    }

    public void Add<T>(T? template, Action<T> fill) where T : Component
    {
        if (template == null || content == null)
            return;
        var height = template.Owner.RectTransform?.Rect.Height ?? 0;
        m_entries.Add(new Entry(template, height, o => { if (o.GetComponent<T>() is { } c) fill(c); }));
    }

    public void End()
    {
        if (content != null)
        {
            var top = (float)padding.Top;
            foreach (var e in m_entries)
            {
                m_tops.Add(top);
                top += e.Height + spacing;
            }
            m_edgesRise = true;
            for (var i = 1; i < m_entries.Count; i++)
                m_edgesRise &= m_tops[i] >= m_tops[i - 1] && m_tops[i] + m_entries[i].Height >= m_tops[i - 1] + m_entries[i - 1].Height;
            var height = (m_entries.Count > 0 ? top - spacing : top) + padding.Bottom;
            content.SizeDelta = content.SizeDelta with { Y = height };
        }
        m_shownAt = float.NaN;
        // The band follows each move of the view as it happens, and each frame for a position set directly.
        if (!m_following && view != null)
        {
            view.OnValueChanged.AddListener(_ => Follow());
            m_following = true;
        }
        Follow();
    }

    /// <summary>
    /// Brings the built cells to the band around the view's present scroll position; called at each frame's end
    /// (<paramref name="frameEnd"/>) besides, so that the cells put by are switched off once the list has stood still
    /// for a frame.
    /// </summary>
    public void Follow(bool frameEnd = false)
    {
        if (content == null || view == null || m_tops.Count != m_entries.Count)
            return;
        // asked each frame: a list standing still looks no further
        var scrolled = content.AnchoredPosition.Y;
        if (frameEnd)
        {
            if (scrolled == m_frameEndAt)
                SwitchOffParked();
            m_frameEndAt = scrolled;
        }
        if (scrolled == m_shownAt)
            return;
        m_shownAt = scrolled;
        var viewHeight = (view.Viewport ?? view.Owner.RectTransform)?.Rect.Height ?? 0;
        var from = scrolled - viewHeight / 4;
        var to = scrolled + viewHeight * 5 / 4;
        int first = 0, end = m_entries.Count;
        if (m_edgesRise)
        {
            // the first entry whose bottom edge reaches the band, and past the last one whose top edge does
            int lo = 0, hi = end;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (m_tops[mid] + m_entries[mid].Height < from) lo = mid + 1;
                else hi = mid;
            }
            first = lo;
            hi = end;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (m_tops[mid] > to) hi = mid;
                else lo = mid + 1;
            }
            end = lo;
        }
        else
        {
            while (first < end && m_tops[first] + m_entries[first].Height < from)
                first++;
        }
        while (end > first && m_tops[end - 1] > to)
            end--;
        Show(first, end);
    }

    private void Show(int first, int end)
    {
        var oldEnd = m_first + m_live.Count;
        // Cells that left the band are put by; those still in it stay as they are.
        for (var i = m_live.Count - 1; i >= 0; i--)
        {
            var index = m_first + i;
            if (index >= first && index < end)
                continue;
            var cell = m_live[i];
            m_parked[cell] = index;
            Spare(m_entries[index].Template).Push(cell);
            m_live.RemoveAt(i);
        }
        var keptFirst = Math.Max(first, m_first);
        var keptEnd = Math.Min(end, oldEnd);
        if (keptFirst >= keptEnd)
        {
            keptFirst = first;
            keptEnd = first;
        }
        for (var index = keptFirst - 1; index >= first; index--)
            m_live.Insert(0, Make(index));
        for (var index = keptEnd; index < end; index++)
            m_live.Add(Make(index));
        SwitchOffParked(first, end);
        m_first = first;
    }

    /// <summary>Switches off the cells put by whose entries lie from <paramref name="first"/> up to <paramref name="end"/>: all of them by default.</summary>
    private void SwitchOffParked(int first = 0, int end = int.MaxValue)
    {
        if (m_parked.Count == 0)
            return;
        foreach (var (cell, index) in m_parked)
            if (index >= first && index < end)
            {
                cell.SetActive(false);
                m_parked.Remove(cell);
            }
    }

    private Stack<SceneObject> Spare(Component template)
    {
        if (!m_spare.TryGetValue(template, out var spare))
            m_spare[template] = spare = new Stack<SceneObject>();
        return spare;
    }

    private SceneObject Make(int index)
    {
        var entry = m_entries[index];
        if (!Spare(entry.Template).TryPop(out var cell))
        {
            cell = SceneObject.Instantiate(entry.Template.Owner, content!.Owner);
            foreach (var button in cell.GetComponentsInChildren<ItemButton>(includeInactive: true))
                button.m_scrollRect = view;
        }
        Place(cell.RectTransform!, index);
        if (m_parked.Remove(cell) && !cell.TrySwitchInPlace())
            cell.SetActive(false);
        cell.SetActive(true);
        entry.Fill(cell);
        return cell;
    }

    /// <summary>Hangs a cell from the content's top edge at its entry's place, centred across the content within the side padding.</summary>
    private void Place(RectTransform cell, int index)
    {
        var size = cell.Size;
        cell.AnchorMin = cell.AnchorMax = new Vector2(0.5f, 1);
        cell.SizeDelta = size;
        cell.AnchoredPosition = new Vector2(
            (padding.Left - padding.Right) / 2f + (cell.Pivot.X - 0.5f) * size.X,
            -m_tops[index] - (1 - cell.Pivot.Y) * size.Y);
    }
}
