using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using StandIn;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// The road the stand-in's seasoned player walks, written once and played by either hand: from home, by its real
/// buttons, to each screen the home reaches, where it does the screen's main action once, checks that what the
/// stand-in holds afterwards is what the screen shows, and goes back. The road is cut into segments, each played on
/// its own: the game opened on a fresh data folder, the seasoned player logged in to home, the segment's steps, and
/// home again at the end. Each segment's steps live in a file of their own beside this one.
/// </summary>
public sealed partial class SecondRoad(IHand hand, StandInServer server, RoadClock clock) : RoadWalker(hand, server)
{
    /// <summary>Where the stand-in's clock stands when a segment begins.</summary>
    public static readonly DateTime START = new(2027, 1, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The road's segments; each starts and ends at home.</summary>
    public static readonly string[] PARTS =
    [
        "facility",
        "shop",
        "trade",
        "gacha",
        "events",
        "menu",
        "mail-missions",
        "album",
        "cards",
    ];

    /// <summary>The stand-in's clock, to move on where time must pass.</summary>
    public RoadClock Clock => clock;

    private IEnumerator Steps(string segment) => segment switch
    {
        "facility" => Facility(),
        "shop" => Shop(),
        "trade" => Trade(),
        "gacha" => Gacha(),
        "events" => Events(),
        "menu" => MenuSegment(),
        "mail-missions" => MailAndMissions(),
        "album" => AlbumSegment(),
        "cards" => CardsSegment(),
        _ => throw new ArgumentException("no segment " + segment + " of the second road", nameof(segment)),
    };

    /// <summary>One segment: the login to home, its steps, and home again.</summary>
    public IEnumerator Segment(string segment)
    {
        if (!PARTS.Contains(segment))
            throw new ArgumentException("no segment " + segment + " of the second road", nameof(segment));
        yield return LogIn(segment);
        yield return AtHome(segment + ": home");
        yield return Look("home");
        yield return Steps(segment);
        yield return AtHome(segment + ": home at the end");
    }

    /// <summary>Home, ready, with no guide waiting and no dialog over it.</summary>
    private IEnumerator AtHome(string step)
    {
        yield return Home(step);
        yield return Until("home with no dialog over it", () => PopupSystem.This().PopUpDialogCount == 0 && Ready(), 20, SceneState);
    }

    // ---- screens ----

    /// <summary>The first-visit help pages on show, or null.</summary>
    private static SubTutorialBehaviour? HelpPages() => Live<SubTutorialBehaviour>();

    /// <summary>
    /// Waits for a screen to be up and taking touches; first-visit help pages that open over it on the way are read
    /// page by page with the right arrow, looked at once, and closed, as a player does; then the screen is looked at.
    /// </summary>
    private IEnumerator Arrive(string screen, Func<bool> up, double seconds = 60)
    {
        On(screen);
        yield return Settled(screen, up, seconds, screen + "-help");
        yield return Look(screen);
    }

    private int m_helps;

    /// <summary>
    /// Waits for what a tap brings on screen, taking touches. Help pages that open over it on the way (a screen's
    /// first visit opens them a few frames after the screen is up) are read and closed, and looked at once under
    /// <paramref name="helpLook"/> (or a name of their own).
    /// </summary>
    private IEnumerator Settled(string what, Func<bool> up, double seconds = 20, string? helpLook = null)
    {
        bool settled() => Ready() && (up() || HelpPages() != null);
        while (true)
        {
            yield return Until($"{what} or its help pages", settled, seconds, SceneState);
            yield return Frames(5);
            yield return Until($"{what} or its help pages", settled, seconds, SceneState);
            if (HelpPages() is not { } help)
                break;
            yield return Frames(5);
            yield return Look(helpLook ?? "help-" + (++m_helps).ToString(CultureInfo.InvariantCulture));
            while (help.m_rightArrowGO.ActiveInHierarchy)
            {
                int page = help.CurrentPage;
                yield return Tap($"{what}: the help's next page", help.m_rightArrowGO);
                yield return Until($"{what}: the help's page {page + 2}", () => help.CurrentPage == page + 1 && !help.m_pageView.IsAnimating && Ready(), 10);
            }
            yield return Tap($"{what}: close the help", Find("CloseButton", help.Owner));
            yield return Until($"{what}: the help to close", () => (!help.Owner.IsAlive || !help.Owner.ActiveInHierarchy) && Ready(), 10, SceneState);
        }
    }

    // ---- what the stand-in holds ----

    /// <summary>A number of the stand-in's user record, by its path of fields ("gold", "phantasm_point/points").</summary>
    public long Held(string path)
    {
        JsonNode? node = Server.Player.User;
        foreach (var field in path.Split('/'))
            node = node?[field];
        return node is null ? 0 : (long)double.Parse(node.ToJsonString(), CultureInfo.InvariantCulture);
    }

    /// <summary>The calls of an API the stand-in has received so far.</summary>
    public int Calls(string api) => Server.Received.Count(c => c.Api == api);

    /// <summary>The texts of the toasts on show.</summary>
    public static List<string> Toasts() => SceneObject.FindAllOfType<MessageBehaviour>()
        .Where(m => m.Owner.ActiveInHierarchy).Select(m => m.Owner.GetComponentInChildren<Label>()?.Text ?? "").ToList();

    /// <summary>Waits for a toast with that text.</summary>
    private IEnumerator UntilToast(string text, double seconds = 20) =>
        Until($"the toast \"{text}\"", () => Toasts().Contains(text), seconds, () => $"toasts [{string.Join(" | ", Toasts())}]; " + SceneState());

    /// <summary>The text a label shows.</summary>
    private static string Text(SceneObject? label) => label?.GetComponent<Label>()?.Text ?? "";

    private static string Digits(long n) => n.ToString(CultureInfo.InvariantCulture);
}
