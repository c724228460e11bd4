namespace VornEvent;

/// <summary>The page kinds of the event scene; the event menu entries name them by number.</summary>
public enum EventType
{
    /// <summary>The monthly login-bonus entry.</summary>
    None = 0,
    Top = 1,
    EventLoginBonus = 2,
    Gacha = 3,
    Point = 4,
    PreTop = 5,
    LoginBonus = 6,
    CountdownApplication = 100,
}
