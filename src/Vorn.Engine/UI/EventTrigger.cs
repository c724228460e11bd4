namespace Vorn.Engine;

public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    PointerEnter,
    PointerExit,
}

/// <summary>
/// Runs actions on pointer events over its object, without a control: for example a dialog's back panel that
/// closes the dialog when tapped. Entries are wired at run time (they hold closures, so copies start empty). It
/// takes no drags, so a trigger inside a scroll view leaves dragging to the view.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler
{
    [NotCopied] private readonly List<(EventTriggerType Type, Action<PointerEventData> Action)> _entries = new();

    public int EntryCount => _entries.Count;

    public void Add(EventTriggerType type, Action<PointerEventData> action) => _entries.Add((type, action));

    public void RemoveAll(EventTriggerType type) => _entries.RemoveAll(e => e.Type == type);

    private void Run(EventTriggerType type, PointerEventData data)
    {
        foreach (var (t, action) in _entries.ToArray())
            if (t == type) UIEventRunner.Run(() => action(data), $"trigger {type}");
    }

    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);
    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
}
