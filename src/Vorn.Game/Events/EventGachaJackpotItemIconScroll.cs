using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// A horizontal carousel of equal pages over a scroll view, shown with a few page views that are moved from one end
/// to the other as the content passes whole pages. In step mode (the event gacha's steps) it moves one page at a time
/// with the arrows or a drag and snaps inside its pages; in loop mode (the home's banner strip) it moves by any number
/// of pages, runs on without bound and snaps to the nearest page.
/// </summary>
public sealed class EventGachaJackpotItemIconScroll : Behaviour, IBeginDragHandler, IEndDragHandler
{
    /// <summary>A move takes a third of a second.</summary>
    public const float MOVE_SPEED = 3f;

    /// <summary>One page view: its rectangle, its icon template and the icons made from it, and the page it shows.</summary>
    [Serializable]
    public sealed class ScrollContentItem
    {
        public RectTransform root = null!;
        public UIImage iconBase = null!;
        [OptionalHandle("only the banner strip's views cover themselves with a button")]
        public Vorn.Engine.Button? bannerIconBtn;
        public List<EventGachaPageController.JackpotIconData> iconDataList { get => m_iconDataList; set => m_iconDataList = value; }
        [NotCopied] private List<EventGachaPageController.JackpotIconData> m_iconDataList = new();
        [NotCopied] public List<UIImage> viewIconList = new();
        [NotCopied] private CanvasGroup? m_canvasGroup;

        public int Index { get; set; }

        public UIImage IconBase => iconBase;

        public CanvasGroup CanvasGroup => m_canvasGroup ??= root.Owner.GetComponent<CanvasGroup>() ?? root.Owner.AddComponent<CanvasGroup>();

        public void AddBannerClickAction(Action action)
        {
            if (bannerIconBtn == null)
                return;
            bannerIconBtn.OnClick.RemoveAllListeners();
            bannerIconBtn.OnClick.AddListener(action);
        }

        /// <summary>Hides the template and every icon made so far.</summary>
        public void Reset()
        {
            iconBase.Owner.SetActive(false);
            foreach (var icon in viewIconList)
                icon.Owner.SetActive(false);
        }

        /// <summary>One icon per entry, made from the template when there are fewer; marked once its prize is all drawn.</summary>
        public void SetEventGachaJackpotData(List<EventGachaPageController.JackpotIconData> list)
        {
            iconDataList = list;
            for (int i = 0; i < list.Count; i++)
            {
                if (i >= viewIconList.Count)
                {
                    var copy = SceneObject.Instantiate(iconBase.Owner, root.Owner);
                    copy.Name = iconBase.Owner.Name + i.ToString(CultureInfo.InvariantCulture);
                    viewIconList.Add(copy.GetComponent<UIImage>()!);
                }
                var view = viewIconList[i];
                var data = list[i];
                data.image = view;
                view.Sprite = data.iconSprite;
                view.Owner.SetActive(true);
                view.Owner.Find("GotIcon")?.SetActive(data.gotDropCount >= data.totalDropCount);
                if (view.Owner.Find("ItemNum")?.GetComponent<Label>() is { } num)
                    num.Text = data.itemValue.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public ScrollContentItem[] contentItems = [];
    public bool isLoop;

    [NotCopied] private ScrollRect? scroll_;
    [NotCopied] private int sizeWidth;
    [NotCopied] private float lerpPos = 1f;
    [NotCopied] private RectTransform? content;
    [NotCopied] private Vector2 targetPosition;
    [NotCopied] private Vector2 moveTargetPosition;
    [NotCopied] private Vector2 endPositionOnDragged;
    [NotCopied] private Action<int, ScrollContentItem>? OnUpdateChild;
    [NotCopied] private Action<int, ScrollContentItem>? OnClickChild;
    [NotCopied] private Action? OnDragStart;
    [NotCopied] private Action? OnDragEnd;
    // A step forward or back keeps input off until its move ends; no other move touches input.
    [NotCopied] private InputHold? m_stepHold;

    public ScrollRect? scroll => scroll_ ??= Owner.GetComponent<ScrollRect>();

    public bool isVaild { get; set; }
    public bool isDragging { get; set; }
    public int currentIndex { get; set; }
    public int maxIndex { get; set; }
    public int SizeWidth => sizeWidth;

    /// <summary>A move is under way.</summary>
    public bool IsScolling => lerpPos < 1f;

    public void InitUIContent(int maxStep, int currentStep, Action<int, ScrollContentItem>? update, Action<int, ScrollContentItem>? click)
    {
        if (scroll is not { } view || (view.Viewport ?? view.RectTransform) is not { } port)
            return;
        content = view.Content;
        if (content == null)
            return;
        view.MovementType = isLoop ? MovementType.Unrestricted : MovementType.Elastic;
        view.ScrollSensitivity = 0;
        ReleaseStepHold();
        isVaild = true;
        lerpPos = 1f;
        sizeWidth = (int)port.Rect.Width;
        currentIndex = currentStep;
        OnUpdateChild = update;
        OnClickChild = click;
        content.SizeDelta = new Vector2(maxStep * sizeWidth, content.SizeDelta.Y);
        content.AnchoredPosition = new Vector2(-currentStep * sizeWidth, 0);
        targetPosition = moveTargetPosition = content.AnchoredPosition;
        for (int i = 0; i < contentItems.Length; i++)
        {
            var item = contentItems[i];
            item.Index = currentStep + i - 1;
            item.root.AnchoredPosition = new Vector2(item.Index * sizeWidth, 0);
            if (!isLoop)
                item.CanvasGroup.Alpha = item.Index >= 0 && item.Index < maxStep ? 1 : 0;
            update?.Invoke(item.Index, item);
            int position = i;
            item.AddBannerClickAction(() => OnClickChild?.Invoke(currentIndex, contentItems[position]));
        }
        maxIndex = maxStep;
    }

    public void SetDragAction(Action? start, Action? end)
    {
        OnDragStart = start;
        OnDragEnd = end;
    }

    public ScrollContentItem? GetScrollContentItemByIndex(int index) => contentItems.FirstOrDefault(c => c.Index == index);

    /// <summary>Loop mode: moves by a signed number of pages (later pages for a positive one).</summary>
    public void Move(int movement)
    {
        if (!isLoop || !isVaild)
            return;
        StartMove(moveTargetPosition.X - movement * sizeWidth);
    }

    /// <summary>Step mode: one page on, with input off until the move ends; nothing at the last page.</summary>
    public void MoveNext()
    {
        if (isLoop || !isVaild || currentIndex + 1 >= maxIndex || TargetPage() + 1 >= maxIndex)
            return;
        StepHold();
        StartMove(moveTargetPosition.X - sizeWidth);
    }

    /// <summary>Step mode: one page back, with input off until the move ends; nothing at the first page.</summary>
    public void MoveBack()
    {
        if (isLoop || !isVaild || TargetPage() <= 0 || currentIndex <= 0)
            return;
        StepHold();
        StartMove(moveTargetPosition.X + sizeWidth);
    }

    private int TargetPage() => sizeWidth == 0 ? 0 : Math.Abs((int)moveTargetPosition.X / sizeWidth);

    private void StepHold()
    {
        ReleaseStepHold();
        m_stepHold = PentopSystem.This().Hold();
    }

    private void ReleaseStepHold()
    {
        m_stepHold?.Dispose();
        m_stepHold = null;
    }

    private void StartMove(float x)
    {
        if (content == null)
            return;
        lerpPos = 0f;
        endPositionOnDragged = content.AnchoredPosition;
        moveTargetPosition = moveTargetPosition with { X = x };
    }

    /// <summary>The page position nearest the content (a half goes to the even page).</summary>
    public Vector2 GetLastTargetPosition()
    {
        if (content == null || sizeWidth == 0)
            return Vector2.Zero;
        var x = content.AnchoredPosition.X;
        var a = MathF.Round(MathF.Abs(x) / sizeWidth, MidpointRounding.ToEven);
        return x > 0 ? new Vector2(a * sizeWidth, 0) : x < 0 ? new Vector2(-a * sizeWidth, 0) : Vector2.Zero;
    }

    /// <summary>Step mode's snap: the page position nearest the content; a tie goes to the one nearer page 0.</summary>
    public static float NearestStepPosition(float x, int sizeWidth, int maxIndex, float current)
    {
        if (maxIndex <= 0)
            return current;
        float best = 0;
        float bestDistance = float.MaxValue;
        for (int p = 0; p < maxIndex; p++)
        {
            float position = -p * sizeWidth;
            float distance = MathF.Abs(x - position);
            if (distance < bestDistance)
            {
                best = position;
                bestDistance = distance;
            }
        }
        return best;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isVaild)
            return;
        isDragging = true;
        lerpPos = 1f;
        ReleaseStepHold();
        OnDragStart?.Invoke();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!isVaild || content == null)
            return;
        isDragging = false;
        scroll?.StopMovement();
        endPositionOnDragged = content.AnchoredPosition;
        lerpPos = 0f;
        OnDragEnd?.Invoke();
        if (isLoop)
            moveTargetPosition = GetLastTargetPosition();
        else
            moveTargetPosition = moveTargetPosition with { X = NearestStepPosition(content.AnchoredPosition.X, sizeWidth, maxIndex, moveTargetPosition.X) };
    }

    protected override void Update()
    {
        if (!isVaild || content == null)
            return;
        if (!isDragging && lerpPos < 1f)
        {
            lerpPos += MOVE_SPEED * Time.DeltaTime;
            if (lerpPos >= 1f)
            {
                lerpPos = 1f;
                ReleaseStepHold();
            }
            content.AnchoredPosition = Vector2.Lerp(endPositionOnDragged, moveTargetPosition, lerpPos);
        }
        Recycle();
    }

    private void Recycle()
    {
        var dx = content!.AnchoredPosition.X - targetPosition.X;
        if (MathF.Abs(dx) < sizeWidth || contentItems.Length == 0 || sizeWidth == 0)
            return;
        ScrollContentItem moved;
        if (dx < 0)
        {
            moved = contentItems[0];
            Array.Copy(contentItems, 1, contentItems, 0, contentItems.Length - 1);
            contentItems[^1] = moved;
            moved.Index = (contentItems.Length > 1 ? contentItems[^2].Index : moved.Index) + 1;
            currentIndex += 1;
            targetPosition.X -= sizeWidth;
        }
        else
        {
            moved = contentItems[^1];
            Array.Copy(contentItems, 0, contentItems, 1, contentItems.Length - 1);
            contentItems[0] = moved;
            moved.Index = (contentItems.Length > 1 ? contentItems[1].Index : moved.Index) - 1;
            currentIndex -= 1;
            targetPosition.X += sizeWidth;
        }
        // A view showing page p sits at p widths inside the content: next to its neighbour.
        moved.root.AnchoredPosition = new Vector2(moved.Index * sizeWidth, 0);
        if (!isLoop)
            moved.CanvasGroup.Alpha = moved.Index >= 0 && moved.Index < maxIndex ? 1 : 0;
        OnUpdateChild?.Invoke(moved.Index, moved);
    }

    protected override void OnDestroyed() => ReleaseStepHold();
}
