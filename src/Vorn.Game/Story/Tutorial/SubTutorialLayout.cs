/*
 * Builds the object tree of the help popup as the template that SubTutorialBehaviour loads from
 * TEMPLATE_PATH. Build puts a masked, sideways scrolling grid between the arrows and hands the
 * pager, the page cell and the arrows to that component's fields. Clicks and page changes are
 * bound to its methods by name. The tree holds a single page; the component adds the others when
 * the popup opens.
 */
using Vorn;
using Applet;
using System.Numerics;
using Vorn.Engine;

/// <summary>The help popup: a paged view of full-size pages between two arrows, with a close button.</summary>
public static class SubTutorialLayout
{
    /// <summary>
    /// Used for the view, the grid cell and the starting content alike, so that one page exactly
    /// fills the view.
    /// </summary>
    public static readonly Vector2 PAGE = new(1400, 788);
    public static readonly Vector2 SIZE = new(1760, 960);
    public const string LEFT_ARROW = "◀";
    public const string RIGHT_ARROW = "▶";
    public const string CLOSE = "✕";

    [Template(SubTutorialBehaviour.TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        // On a screen taller than wide the popup is fitted to its width, its arrows and close button on the screen.
        var root = UiNode.Root("SubTutorial", Place.Center, SIZE.X, SIZE.Y).Narrow(Place.Center, PopupTemplates.NarrowDialogScale(SIZE));
        var pages = root.Add<SubTutorialBehaviour>();
        root.Panel();

        var viewNode = root.Box("PageView", Place.Center, PAGE);
        // The background takes the touches, since the picture on top of it has raycast off.
        viewNode.Image(Color.Black, raycast: true);
        viewNode.Add<RectMask>();
        var scroll = viewNode.Add<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        var content = SceneObject.CreateUI("Content");
        var contentRect = content.RectTransform!;
        // Anchored at the left middle, the content grows to the right when SubTutorialBehaviour
        // widens it for more pages, and page 0 stays put.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0, 0.5f);
        contentRect.SizeDelta = PAGE;
        content.SetParent(viewNode.Object);
        scroll.Content = contentRect;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = PAGE;
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        var pager = viewNode.Add<PagingScrollViewController>();
        pager.PageChangedBindings.Add(new Binding(pages, nameof(SubTutorialBehaviour.OnPageChanged)));
        pages.m_pageView = pager;

        // Both page 0 and the model that SubTutorialBehaviour copies for each further page.
        var cellNode = UiNode.Of(content).Box("Page0", Place.Center, PAGE);
        var cell = cellNode.Add<SubTutorialCell>();
        var picture = cellNode.Fill("Picture");
        cell.m_image = picture.Image(Color.White, raycast: false);
        cell.m_image.PreserveAspect = true;
        cell.m_missingText = cellNode.Fill("Missing").Label("", TextSize.Large);
        pages.m_cellGO = cellNode.Object;

        pages.m_leftArrowGO = Arrow(root, "LeftArrow", Place.Left.Inset(10, 0), LEFT_ARROW, pages, nameof(SubTutorialBehaviour.OnLeftArrowClick));
        pages.m_rightArrowGO = Arrow(root, "RightArrow", Place.Right.Inset(10, 0), RIGHT_ARROW, pages, nameof(SubTutorialBehaviour.OnRightArrowClick));
        root.Box("CloseButton", Place.TopRight.Inset(10), 140, 140).Button(CLOSE, pages, nameof(SubTutorialBehaviour.OnCloseClick))
            .Owner.AddComponent<BackKeyBehavior>();
        return root.Object;
    }

    private static SceneObject Arrow(UiNode root, string name, Place place, string glyph, Component target, string method)
    {
        var arrow = root.Box(name, place, 140, 240);
        arrow.Button(glyph, target, method);
        // Relies on Button having made a child named "Text" with a Label; without it the build
        // fails here.
        arrow.Object.Find("Text")!.GetComponent<Label>()!.FontSize = TextSize.Large;
        return arrow.Object;
    }
}
