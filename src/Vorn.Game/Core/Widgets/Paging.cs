/*
 * Provides three touch widgets for paged content: a pager that glides, a scroll rectangle that
 * snaps, and a flick and tap recogniser. The pager turns the content's x offset into a page number
 * at the end of a drag, sets up a timed glide in MovePage, and lets LateUpdate carry it out and
 * raise the page event on arrival. The snapping rectangle works in normalised positions instead: a
 * drag end or ScrollTo changes the indices, a target is derived from them, and Update eases
 * towards it. The recogniser moves nothing itself and only raises events from the drag callbacks.
 * The three classes share no state.
 */
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// A horizontal pager over a scroll view whose content is a one-row grid of equal pages: after a drag it glides
/// in 0.3 s to the nearest page, or to the neighbour after a short quick swipe, and reports the page change.
/// </summary>
public sealed class PagingScrollViewController : ViewController, IBeginDragHandler, IEndDragHandler
{
    /// <summary>
    /// Compared with the movement in the last drag event, not with the length of the whole drag.
    /// </summary>
    public const float PAGE_MOVE_DISTANCE = 4.0f;
    public const float PAGE_ANIMATION_TIME = 0.3f;

    [NotCopied] private ScrollRect? m_sr;
    [NotCopied] private GridLayoutGroup? m_grid;
    public List<Binding> PageChangedBindings = new();
    [NotCopied] private UIEvent? _onPageChanged;
    [NotCopied] private Rect m_currentViewRect;
    [NotCopied] private bool m_isAnimating;
    [NotCopied] private Vector2 m_destPosition, m_initialPosition;
    [NotCopied] private float m_animationStart;
    /// <summary>
    /// The page last asked for, set when a glide starts, not when it arrives; OnEndDrag uses it to
    /// tell whether the drag itself already changed the page.
    /// </summary>
    [NotCopied] private int m_prevPageIndex;

    public ScrollRect ScrollRect => m_sr ??= Owner.GetComponent<ScrollRect>()!;

    public GridLayoutGroup Grid => m_grid ??= ScrollRect.Content!.Owner.GetComponent<GridLayoutGroup>()!;

    public UIEvent m_onPageChanged => _onPageChanged ??= new UIEvent(PageChangedBindings);

    public bool IsAnimating => m_isAnimating;

    protected override void Start() => UpdateView();

    /// <summary>
    /// Half the leftover space goes on each side, so page 0 is centred when the content is at x =
    /// 0: a view 400 wide with cells 300 wide gets 50 left and right.
    /// </summary>
    public void UpdateView()
    {
        m_currentViewRect = RectTransform.Rect;
        var cell = Grid.CellSize;
        var h = (int)MathF.Round((m_currentViewRect.Width - cell.X) * 0.5f, MidpointRounding.ToEven);
        var v = (int)MathF.Round((m_currentViewRect.Height - cell.Y) * 0.5f, MidpointRounding.ToEven);
        Grid.Padding = new RectOffset(h, h, v, v);
        LayoutRebuilder.MarkLayoutForRebuild(Grid.Rect);
    }

    /// <summary>Negative: later pages lie to the left.</summary>
    public float GetPageWidth() => -(Grid.CellSize.X + Grid.Spacing.X);

    /// <summary>
    /// The nearest page from the content's offset: with cells of 300 and spacing 20 a page is -320,
    /// so x = -500 gives 1.56 and page 2. Pulled past either end it can return a number outside the
    /// pages; MovePage clamps it.
    /// </summary>
    public int GetPageIndex() => (int)MathF.Round(ScrollRect.Content!.AnchoredPosition.X / GetPageWidth(), MidpointRounding.ToEven);

    /// <summary>
    /// Counts the grid object's children, so a child that is no page would add one.
    /// </summary>
    public int GetPageCount() => Grid.Owner.Children.Count;

    /// <summary>
    /// A new drag drops the running glide, and its page event is not raised.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) => m_isAnimating = false;

    public void OnEndDrag(PointerEventData e)
    {
        ScrollRect.StopMovement();
        var page = GetPageIndex();
        var dx = e.Delta.X;
        // Only a drag that still rounds to its starting page gets the extra step, so one that
        // already crossed over is not pushed two pages on. A last movement of -6 adds 1 to the
        // page, as later pages lie to the left.
        if (page == m_prevPageIndex && MathF.Abs(dx) >= PAGE_MOVE_DISTANCE)
        {
            var content = ScrollRect.Content!;
            content.AnchoredPosition += new Vector2(dx, 0);
            page += MathF.Sign(-dx);
        }
        MovePage(page);
    }

    /// <summary>
    /// Clamps to the existing pages, or to 0 when there are none. The glide runs and the event
    /// follows even when the page is the current one, as after a drag that springs back.
    /// </summary>
    public void MovePage(int pageIndex)
    {
        pageIndex = Math.Clamp(pageIndex, 0, Math.Max(0, GetPageCount() - 1));
        m_prevPageIndex = pageIndex;
        var content = ScrollRect.Content!;
        m_destPosition = new Vector2(GetPageWidth() * pageIndex, content.AnchoredPosition.Y);
        m_initialPosition = content.AnchoredPosition;
        m_animationStart = Time.Elapsed;
        m_isAnimating = true;
    }

    /// <summary>
    /// Jumps to the first page's offset without a glide or a page event.
    /// </summary>
    public void SetPageTop()
    {
        ScrollRect.StopMovement();
        var content = ScrollRect.Content!;
        content.AnchoredPosition = content.AnchoredPosition with { X = 0 };
    }

    /// <summary>The glide's curve: a Hermite segment from 0 (slope 1 per second) to 1 (slope 0) over the glide time.</summary>
    public static float Curve(float u) => 3 * u * u - 2 * u * u * u + PAGE_ANIMATION_TIME * (u * u * u - 2 * u * u + u);

    protected override void Update()
    {
        if (RectTransform.Rect.Width != m_currentViewRect.Width || RectTransform.Rect.Height != m_currentViewRect.Height)
            UpdateView();
    }

    protected override void LateUpdate()
    {
        if (!m_isAnimating)
            return;
        var content = ScrollRect.Content!;
        var t = Time.Elapsed - m_animationStart;
        if (t < PAGE_ANIMATION_TIME)
        {
            // Halfway through, at 0.15 s, the curve gives 0.5375 of the distance.
            content.AnchoredPosition = m_initialPosition + (m_destPosition - m_initialPosition) * Curve(t / PAGE_ANIMATION_TIME);
            return;
        }
        // Lands exactly on the target. The flag is cleared before the event, so a listener may
        // call MovePage and its new glide survives.
        content.AnchoredPosition = m_destPosition;
        m_isAnimating = false;
        m_onPageChanged.Invoke();
    }
}

/// <summary>A scroll view that snaps its normalised position to evenly spaced page stops on each axis, approaching smoothly.</summary>
public sealed class SnapScrollRect : ScrollRect
{
    public int hIndex, vIndex;
    public int hPageNum, vPageNum;
    public float smoothness = 10f;
    public float scrollWeight = 0.1f;
    public Vector2 targetPosition;
    public float hPerPage, vPerPage;
    public bool dragging;
    public bool forcePositionUpdate;

    protected override void Start()
    {
        UpdatePage(hPageNum, vPageNum);
        targetPosition = GetSnapPosition();
    }

    /// <summary>
    /// Stops run from 0 to 1, so five pages lie 0.25 apart; a single page has step 0. The target
    /// keeps its old value until the next ScrollTo or drag end.
    /// </summary>
    public void UpdatePage(int hPage, int vPage)
    {
        hPageNum = hPage;
        vPageNum = vPage;
        hPerPage = Horizontal && hPageNum >= 2 ? 1f / (hPageNum - 1) : 0;
        vPerPage = Vertical && vPageNum >= 2 ? 1f / (vPageNum - 1) : 0;
    }

    /// <summary>
    /// An axis that is off or has no pages answers its current position, so snapping leaves it
    /// where it is.
    /// </summary>
    public Vector2 GetSnapPosition() => new(
        Horizontal && hPageNum > 0 ? hPerPage * hIndex : HorizontalNormalizedPosition,
        Vertical && vPageNum > 0 ? vPerPage * vIndex : VerticalNormalizedPosition);

    public void UpdateIndex()
    {
        if (Horizontal && hPageNum >= 1)
            hIndex = Step(HorizontalNormalizedPosition, hPerPage, hIndex, hPageNum);
        if (Vertical && vPageNum >= 1)
            vIndex = Step(VerticalNormalizedPosition, vPerPage, vIndex, vPageNum);
    }

    // At most one page per drag; an axis of one page has no step and stays on page 0.
    private int Step(float position, float perPage, int index, int count)
    {
        if (perPage > 0)
        {
            // Distance from the current page, in pages: with a step of 0.25, index 1 and position
            // 0.28 it is 0.12, past the weight of 0.1, so the index becomes 2.
            var d = position / perPage - index;
            if (d >= scrollWeight)
                index++;
            else if (d <= -scrollWeight)
                index--;
        }
        // Needs a count of at least 1, which UpdateIndex checks; Clamp throws when its maximum is
        // below its minimum.
        return Math.Clamp(index, 0, count - 1);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        base.OnBeginDrag(e);
        dragging = true;
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        // The index must be updated first, since the snap position is computed from it.
        UpdateIndex();
        targetPosition = GetSnapPosition();
        dragging = false;
    }

    /// <summary>
    /// The indices are taken unclamped, so the caller keeps them within the page counts. Movement
    /// begins an Update later, because the target is renewed after the easing step.
    /// </summary>
    public void ScrollTo(int x, int y)
    {
        hIndex = x;
        vIndex = y;
        forcePositionUpdate = true;
    }

    protected override void Update()
    {
        var current = NormalizedPosition;
        if (!dragging && current != targetPosition)
        {
            // The factor is capped at 1 so that a long frame lands on the target instead of
            // passing it.
            var next = Vector2.Lerp(current, targetPosition, MathF.Min(1, smoothness * Time.DeltaTime));
            // Easing by a fraction only creeps closer, so the last small distance is closed in one
            // step.
            if (Vector2.Distance(next, targetPosition) < 0.009f)
                next = targetPosition;
            NormalizedPosition = next;
        }
        if (forcePositionUpdate)
        {
            forcePositionUpdate = false;
            targetPosition = GetSnapPosition();
        }
    }
}

/// <summary>Recognises a fast horizontal flick over its rectangle, and a plain tap.</summary>
public sealed class FlickController : ViewController, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const float FLICK_TIME = 0.6f;
    public const float FLICK_DISTANCE_RATE = 0.4f;
    public const int FLICK_DIRECTION_RIGHT = 1;
    public const int FLICK_DIRECTION_LEFT = -1;

    [NotCopied] private bool m_isFlicking;
    [NotCopied] private int m_direction;
    [NotCopied] private float m_beginTime;
    [NotCopied] private Vector2 m_beginPosition;
    public List<Binding> FlickBindings = new();
    public List<Binding> ClickBindings = new();
    [NotCopied] private UIEvent<int>? _onFlick;
    [NotCopied] private UIEvent? _onClick;

    /// <summary>Raised with the direction of a flick; a template binds it (with the direction as the argument).</summary>
    public UIEvent<int> m_onFlick => _onFlick ??= new UIEvent<int>(FlickBindings);

    public UIEvent m_onClick => _onClick ??= new UIEvent(ClickBindings);

    public void OnBeginDrag(PointerEventData e)
    {
        m_direction = 0;
        m_isFlicking = true;
        // Real time: the window host's clock, the fixed step in the headless host.
        m_beginTime = (float)Time.RealtimeSinceStartup;
        m_beginPosition = e.Position;
    }

    /// <summary>
    /// The first sideways movement fixes the direction; one movement the other way spoils the flick
    /// until the next drag begins. Purely vertical events change nothing.
    /// </summary>
    public void OnDrag(PointerEventData e)
    {
        if (!m_isFlicking)
            return;
        var dx = e.Delta.X;
        if (m_direction == 0)
        {
            if (dx > 0)
                m_direction = FLICK_DIRECTION_RIGHT;
            else if (dx < 0)
                m_direction = FLICK_DIRECTION_LEFT;
        }
        else if (m_direction == FLICK_DIRECTION_RIGHT && dx < 0 || m_direction == FLICK_DIRECTION_LEFT && dx > 0)
        {
            m_isFlicking = false;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!m_isFlicking || m_direction == 0)
            return;
        if (Time.RealtimeSinceStartup - m_beginTime > FLICK_TIME)
            return;
        // Measured along the fixed direction, so it is positive for a flick either way. An area
        // 500 wide at scale 2 needs 0.4 * 500 * 2 = 400 pixels.
        var distance = m_direction == FLICK_DIRECTION_RIGHT ? e.Position.X - m_beginPosition.X : m_beginPosition.X - e.Position.X;
        // The pointer moves in screen pixels: the area's width is measured on the screen too, so a flick is
        // the same gesture at every window size.
        if (distance < FLICK_DISTANCE_RATE * RectTransform.Rect.Width * MathF.Abs(RectTransform.LossyScale.X))
            return;
        m_onFlick.Invoke(m_direction);
    }

    /// <summary>
    /// A click that ends a drag is ignored, so a flick does not count as a tap too.
    /// </summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!e.Dragging)
            m_onClick.Invoke();
    }
}
