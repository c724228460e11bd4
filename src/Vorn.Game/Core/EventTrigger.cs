using Vorn.Engine;

/// <summary>The pointer events an <see cref="EventTrigger"/> can answer.</summary>
public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
}

/// <summary>Runs actions on pointer events of its object; set up by code at run time, never copied with a template.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [NotCopied] private List<(EventTriggerType Type, Action<PointerEventData> Action)> m_entries = [];

    public void Add(EventTriggerType type, Action<PointerEventData> action) => (m_entries ??= []).Add((type, action));

    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);

    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);

    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);

    private void Run(EventTriggerType type, PointerEventData e)
    {
        if (m_entries == null)
            return;
        foreach (var entry in m_entries.ToArray())
            if (entry.Type == type)
                entry.Action(e);
    }
}
