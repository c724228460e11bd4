/*
 * Keeps one scrolling page of errand cells, each cloned from a template that itself stays
 * inactive. Initialize hides the template and shows the empty-page note; Add and Clear then grow
 * and empty the cell list and keep the note in step with it. TimeUpdate passes the clock on to the
 * cells, and CellOpen closes the cells, then scrolls the chosen one to the top and opens it.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>One page of the errand list (daily or emergency): its scroll view, its cells and the empty-page note.</summary>
public sealed class ErrandPage : Behaviour
{
    public ScrollRect m_scroll = null!;
    public VerticalLayoutGroup m_layout = null!;
    public ErrandCell m_cellTemplate = null!;
    public SceneObject m_emptyGO = null!;

    [NotCopied] public int Index;
    [NotCopied] public List<ErrandCell> m_cellList = [];

    public void Initialize(int index, string name)
    {
        Index = index;
        Owner.Name = name;
        m_cellTemplate.Owner.SetActive(false);
        m_cellList = [];
        m_emptyGO.SetActive(true);
        ScrollLock(false);
    }

    public void Clear()
    {
        foreach (var cell in m_cellList)
        {
            cell.Owner.SetActive(false);
            SceneObject.Destroy(cell.Owner);
        }
        m_cellList.Clear();
        m_emptyGO.SetActive(true);
        // An open cell locks scrolling, so emptying the page has to release the lock or the next
        // cells could not be scrolled.
        ScrollLock(false);
    }

    public ErrandCell Add(long now, ErrandBehaviour.DispatchInfo info)
    {
        var copy = SceneObject.Instantiate(m_cellTemplate.Owner, m_cellTemplate.Owner.Parent);
        // The name uses the count before the cell is added, so the first cell is Cell0.
        copy.Name = "Cell" + m_cellList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cell = copy.GetComponent<ErrandCell>()!;
        cell.Initialize(this);
        cell.SetDispatch(now, info);
        copy.SetActive(true);
        m_cellList.Add(cell);
        m_emptyGO.SetActive(false);
        return cell;
    }

    public bool TimeUpdate(long now)
    {
        bool passed = false;
        // The non-short-circuit |= updates each cell even after an earlier one has returned true.
        foreach (var cell in m_cellList)
            passed |= cell.TimeUpdate(now);
        return passed;
    }

    public bool IsMoving() => m_cellList.Any(c => c.m_isMoving);

    public void CellCloseAll()
    {
        foreach (var cell in m_cellList)
            cell.ForceClose();
    }

    /// <summary>Brings the cell to the top of the page and opens it; scrolling stays locked while it is open.</summary>
    public void CellOpen(ErrandCell cell)
    {
        CellCloseAll();
        StartRoutine(CellOpenRoutine(cell));
    }

    private System.Collections.IEnumerator CellOpenRoutine(ErrandCell cell)
    {
        yield return null;
        // The cell can be destroyed during the one-frame wait, for instance by Clear.
        if (cell.IsDestroyed)
            yield break;
        ScrollLock(true);
        m_scroll.StopMovement();
        var content = m_scroll.Content!;
        // Cancels the cell's offset but leaves the top padding visible: with padding 10 and a cell
        // at Y -210, the content moves to Y 200.
        var target = new Vector2(0, -m_layout.Padding.Top - cell.Owner.RectTransform!.AnchoredPosition.Y);
        StartRoutine(Applet.Tween.Move(content, content.AnchoredPosition, target, ErrandCell.MOVE_TIME));
        cell.Open();
        foreach (var other in m_cellList)
            if (other != cell)
                other.Close();
    }

    public void ScrollLock(bool locked) => m_scroll.Vertical = !locked;

    /// <summary>
    /// Passing null clears the units of all cells.
    /// </summary>
    public void ClearUnit(ErrandCell? keep)
    {
        foreach (var cell in m_cellList)
            if (cell != keep)
                cell.ClearUnit();
    }
}
