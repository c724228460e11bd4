using Vorn;
using Applet;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vorn.Engine;

/// <summary>What opens a screen's help pages (a recording stand-in takes its place in tests of other screens).</summary>
public interface ISubTutorial
{
    /// <summary>Opens the help-pages popup for the page names; ends once it is open.</summary>
    IEnumerator Show(string[] pageNames);
}

/// <summary>
/// A screen's help pages: full-size pictures one at a time in a horizontally paged popup, with arrows and a close
/// button. The title header's help button opens it, and so does a screen's first visit.
/// </summary>
public sealed class SubTutorialBehaviour : Behaviour
{
    public const string TEMPLATE_PATH = "Graphics/UI/Prefab/SubTutorial";
    public const string SUB_TUTORIAL_IMAGE_PATH_FORMAT = "Assets/Vorn/Graphics/SubTutorial/Pages/{0}.png";

    public PagingScrollViewController m_pageView = null!;
    public SceneObject m_cellGO = null!;
    public SceneObject m_leftArrowGO = null!;
    public SceneObject m_rightArrowGO = null!;
    [NotCopied] private List<SubTutorialCell> m_cells = [];

    /// <summary>What opens the pages: the popup itself, or a recorder in tests of other screens.</summary>
    public static ISubTutorial Pages { get; set; } = new Opener();

    // Help pages on their way in (their template and pictures loading) and those on show.
    private static int s_opening;
    private static readonly List<SubTutorialBehaviour> s_shown = [];

    static SubTutorialBehaviour() => EngineTestReset.Register(static () =>
    {
        Pages = new Opener();
        s_opening = 0;
        s_shown.Clear();
    });

    /// <summary>
    /// True while help pages are opening or on show. A screen holds back what would pop up over them (a question
    /// that wants an answer) until the player has closed them, so that a tap meant for the help cannot answer it.
    /// </summary>
    public static bool IsOpen => s_opening > 0 || s_shown.Exists(h => !h.IsDestroyed && h.Owner.ActiveInHierarchy);

    /// <summary>The pages built for the current list.</summary>
    public IReadOnlyList<SubTutorialCell> Cells => m_cells;

    /// <summary>Opens the help pages, as a routine on the popup system's component; returns at once.</summary>
    public static Routine Show(params string[] pageNames) => PopupSystem.This().StartRoutine(Pages.Show(pageNames));

    public sealed class Opener : ISubTutorial
    {
        public IEnumerator Show(string[] pageNames) => Open(pageNames);
    }

    private static IEnumerator Open(string[] pageNames)
    {
        using var hold = PentopSystem.This().Hold();
        s_opening++;
        try
        {
            SceneObject? template = null;
            yield return FileSystem.Load<SceneObject>(TEMPLATE_PATH, t => template = t);
            if (template == null)
            {
                Log.Error("SubTutorialBehaviour: cannot load " + TEMPLATE_PATH + "; the help pages are not shown");
                yield break;
            }
            var popups = PopupSystem.This();
            var popup = SceneObject.Instantiate(template, popups.dialogCanvas.Owner);
            var pages = popup.GetComponent<SubTutorialBehaviour>()!;
            yield return pages.Build(pageNames);
            hold.Dispose();
            s_shown.Add(pages);
            popups.AddDialog(popup);
        }
        finally
        {
            s_opening--;
        }
    }

    protected override void OnDestroyed() => s_shown.Remove(this);

    private IEnumerator Build(string[] pageNames)
    {
        m_pageView.Owner.SetActive(false);
        var content = m_cellGO.Parent!;
        m_cellGO.SetActive(false);
        foreach (var child in content.Children.ToArray())
            if (child != m_cellGO)
                SceneObject.DestroyImmediate(child);
        m_cells = [];
        var grid = m_pageView.Grid;
        for (int i = 0; i < pageNames.Length; i++)
        {
            var page = i == 0 ? m_cellGO : SceneObject.Instantiate(m_cellGO, content);
            page.Name = "Page" + i.ToString(CultureInfo.InvariantCulture);
            var cell = page.GetComponent<SubTutorialCell>()!;
            yield return cell.LoadImage(pageNames[i]);
            m_cells.Add(cell);
            page.SetActive(true);
        }
        var contentRect = content.RectTransform!;
        contentRect.SizeDelta = new Vector2(Math.Max(1, m_cells.Count) * (grid.CellSize.X + grid.Spacing.X), contentRect.SizeDelta.Y);
        m_pageView.Owner.SetActive(true);
        m_pageView.SetPageTop();
        UpdateArrows();
    }

    private int PageIndex => m_cells.Count == 0 ? 0 : Math.Clamp(m_pageView.GetPageIndex(), 0, m_cells.Count - 1);

    /// <summary>The page shown.</summary>
    public int CurrentPage => PageIndex;

    private void UpdateArrows()
    {
        m_leftArrowGO.SetActive(PageIndex > 0);
        m_rightArrowGO.SetActive(PageIndex < m_cells.Count - 1);
    }

    public void OnPageChanged() => UpdateArrows();

    public void OnLeftArrowClick()
    {
        if (!m_pageView.IsAnimating && PageIndex > 0)
            m_pageView.MovePage(PageIndex - 1);
    }

    public void OnRightArrowClick()
    {
        if (!m_pageView.IsAnimating && PageIndex < m_cells.Count - 1)
            m_pageView.MovePage(PageIndex + 1);
    }

    public void OnCloseClick() => VornUI.PopupOut(Owner, () => PopupSystem.This().DestroyDialog(Owner));
}

/// <summary>One help page: its picture, or its name while the picture cannot be had.</summary>
public sealed class SubTutorialCell : Behaviour
{
    public UIImage m_image = null!;
    public Label m_missingText = null!;

    public IEnumerator LoadImage(string pageName)
    {
        m_image.Enabled = false;
        m_missingText.Owner.SetActive(false);
        Sprite? sprite = null;
        yield return FileSystem.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, SubTutorialBehaviour.SUB_TUTORIAL_IMAGE_PATH_FORMAT, pageName), s => sprite = s);
        if (sprite == null || sprite.IsPlaceholder)
        {
            // The page keeps its place; it names itself so the player sees which page it is.
            m_missingText.Text = pageName;
            m_missingText.Owner.SetActive(true);
            yield break;
        }
        m_image.Sprite = sprite;
        m_image.SetNativeSize();
        m_image.Enabled = true;
    }
}

/// <summary>Stands in for the help popup in tests of other screens: records each opening and shows nothing.</summary>
public sealed class RecordingSubTutorial : CallRecorder, ISubTutorial
{
    public IEnumerator Show(string[] pageNames)
    {
        Record(nameof(Show), string.Join(",", pageNames));
        yield break;
    }
}
