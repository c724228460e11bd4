using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using StandIn;
using StandIn.State;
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
        "rooms",
        "restart",
        "day",
        "shop",
        "trade",
        "gacha",
        "events",
        "menu",
        "mail-missions",
        "album",
        "cards",
        "banners",
        "notices",
    ];

    /// <summary>The stand-in's clock, to move on where time must pass.</summary>
    public RoadClock Clock => clock;

    /// <summary>A segment's steps from home, after its first login.</summary>
    private IEnumerator Steps(string segment) => segment switch
    {
        "facility" => Facility(),
        "rooms" => Rooms(),
        "restart" => BeforeTheClose(),
        "day" => News(),
        "shop" => Shop(),
        "trade" => Trade(),
        "gacha" => Gacha(),
        "events" => Events(),
        "menu" => MenuSegment(),
        "mail-missions" => MailAndMissions(),
        "album" => AlbumSegment(),
        "cards" => CardsSegment(),
        "banners" => Banners(),
        "notices" => NoticesSegment(),
        _ => throw new ArgumentException("no segment " + segment + " of the second road", nameof(segment)),
    };

    /// <summary>
    /// The steps of a segment after each time the game is closed and opened again on the same data folder, and where
    /// each of those logins may stop short of home (null: it goes home); none for most segments.
    /// </summary>
    private (IEnumerator Steps, Func<bool>? Short)[] Reopened(string segment) => segment switch
    {
        "restart" => [(AfterTheReopen(), null)],
        "day" => [(NewDay(), OnLoginBonus)],
        _ => [],
    };

    /// <summary>
    /// What a segment's screens need that the seasoned player's fixture lacks, laid into the stand-in's player before
    /// the login; nothing for most segments.
    /// </summary>
    public static void Prepare(string segment, PlayerState player)
    {
        switch (segment)
        {
            case "rooms":
            case "restart":
                RoomsWorld(player);
                break;
            case "notices":
                NoticesWorld(player);
                break;
            case "day":
                DayWorld(player);
                break;
            case "banners":
                BannersWorld(player);
                break;
        }
    }

    /// <summary>An episode read and cleared on normal, as the stand-in's play data keeps it.</summary>
    private static JsonObject Cleared(int episode) => new()
    {
        ["episode_id"] = episode, ["scenario_status"] = 1,
        ["normal"] = new JsonObject { ["status"] = 2, ["battle_challenge"] = new JsonArray() },
        ["hard"] = new JsonObject { ["status"] = -2, ["battle_challenge"] = new JsonArray() },
        ["lunatic"] = new JsonObject { ["status"] = -2, ["battle_challenge"] = new JsonArray() },
    };

    /// <summary>
    /// A segment as the stages its host plays one after another: the first logs in to home and walks the segment's
    /// steps; before each later one the host closes the game and opens it again on the same data folder, and it logs
    /// in again; the last ends at home.
    /// </summary>
    public IReadOnlyList<IEnumerator> Stages(string segment)
    {
        if (!PARTS.Contains(segment))
            throw new ArgumentException("no segment " + segment + " of the second road", nameof(segment));
        var later = Reopened(segment);
        // The campaign's day begins on its login bonus.
        Func<bool>? first = segment == "banners" ? OnLoginBonus : null;
        var stages = new List<IEnumerator> { Stage(segment, "home", Steps(segment), first, later.Length == 0) };
        for (int i = 0; i < later.Length; i++)
            stages.Add(Stage($"{segment} (opened again)", $"home-again-{i + 1}", later[i].Steps, later[i].Short, i == later.Length - 1));
        return stages;
    }

    private IEnumerator Stage(string name, string home, IEnumerator steps, Func<bool>? @short, bool last)
    {
        yield return LogIn(name, @short);
        if (@short?.Invoke() != true)
        {
            yield return AtHome(name + ": home");
            yield return Look(home);
            if (home == "home")
                yield return FigureClear(home + ": the favourite", () => HomeBehaviour.This!.m_unitPosition!.UnitGO, HOME_FIGURE_SHOWN, HomeButtons());
        }
        yield return steps;
        if (last)
            yield return AtHome(name + ": home at the end");
    }

    /// <summary>How much of the favourite, from the top, no button of home may cover: its face and chest.</summary>
    private const float HOME_FIGURE_SHOWN = 0.5f;

    /// <summary>The buttons of home that stand nearest the favourite, between it and the menu's column: the event buttons.</summary>
    private static SceneObject[] HomeButtons() => [HomeBehaviour.This!.m_eventButton!.Owner, HomeBehaviour.This.m_exchangeButton!.Owner];

    /// <summary>Home, ready, with no dialog over it; the words of a guide that speaks there touched through, as a player reads them.</summary>
    private IEnumerator AtHome(string step)
    {
        yield return Home(step);
        yield return Until("home with no dialog over it", () => PopupSystem.This().PopUpDialogCount == 0 && Ready(), 20, SceneState);
        // A guide begins a few frames after home takes touches.
        yield return Frames(30);
        while (Guide is { IsWaitingForPlayer: true, Target: null } g && g.Owner.ActiveSelf)
        {
            yield return Look("guide-" + g.GuideName);
            yield return Tap($"{step}: the guide {g.GuideName}'s word", g.m_touchButton.Owner);
            yield return Frames(30);
        }
    }

    private static TutorialGuideBehaviour? Guide => TutorialGuideBehaviour.This;

    /// <summary>While a guide waits for the player, the road answers it before it taps anything else.</summary>
    protected override void CheckTap(string step, SceneObject control)
    {
        Watch();
        m_toastsAtTap = ToastLog.Count;
        if (Guide is { IsWaitingForPlayer: true } g && g.Owner.ActiveSelf && control != g.m_touchButton.Owner && control != g.Target)
            throw new InvalidOperationException($"{step}: the guide {g.GuideName} waits for {g.Target?.Path ?? "a touch"}, not {control.Path}");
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

    /// <summary>Looks at a screen once its toasts have gone, as the player sees it when nothing passing lies over it.</summary>
    protected override IEnumerator Look(string screen)
    {
        if (Screens.Contains(screen))
            yield break;
        yield return Until($"the toasts over {screen} to go", () => Toasts().Count == 0, 20, () => $"toasts [{string.Join(" | ", Toasts())}]");
        yield return base.Look(screen);
    }

    private readonly HashSet<MessageBehaviour> m_toastsSeen = [];

    /// <summary>The texts of the toasts that have shown while the road waited, in order.</summary>
    public List<string> ToastLog { get; } = [];

    private int m_toastsAtTap;

    protected override void Watch()
    {
        foreach (var toast in SceneObject.FindAllOfType<MessageBehaviour>())
        {
            if (toast.Owner.ActiveInHierarchy && m_toastsSeen.Add(toast))
                ToastLog.Add(toast.Owner.GetComponentInChildren<Label>()?.Text ?? "");
        }
    }

    /// <summary>
    /// Waits for a toast with that text to have shown since the toast log held <paramref name="since"/> texts (by
    /// default, since the road's last tap), though it may have gone already.
    /// </summary>
    private IEnumerator UntilToast(string text, int? since = null, double seconds = 20)
    {
        int from = since ?? m_toastsAtTap;
        yield return Until($"the toast \"{text}\"", () => ToastLog.Skip(from).Contains(text), seconds,
            () => $"toasts since [{string.Join(" | ", ToastLog.Skip(from))}]; " + SceneState());
    }

    /// <summary>The text a label shows.</summary>
    private static string Text(SceneObject? label) => label?.GetComponent<Label>()?.Text ?? "";

    /// <summary>
    /// The unit's speech on show (the unit tapped when it is not), its name plate and its line lie clear of the
    /// screen's headers, which are drawn over it and would hide them.
    /// </summary>
    private IEnumerator SpeechClearOfHeaders(string screen, UnitSpeechBehaviour speech)
    {
        if (!speech.m_rootGO!.ActiveInHierarchy)
            yield return Tap($"{screen}: the unit", speech.m_touchAreaGO!);
        yield return UntilReady($"{screen}: the unit's speech", () => speech.m_rootGO!.ActiveInHierarchy, 20);
        var headers = new[] { TitleHeaderBehaviour.This()?.Owner, ItemHeaderBehaviour.This()?.Owner }.OfType<SceneObject>().Where(h => h.ActiveInHierarchy);
        foreach (var part in new Component[] { speech.m_speechName!, speech.m_speechText! })
        {
            var at = part.Owner.RectTransform!.WorldRect;
            foreach (var header in headers)
                Assert.False(at.Overlaps(header.RectTransform!.WorldRect), $"{screen}: the speech's {part.Owner.Name} at {at} lies under {header.Name} at {header.RectTransform!.WorldRect}");
        }
    }

    /// <summary>The margin a speech bubble keeps from the screen's edges, in pixels of a 1920 x 1080 screen.</summary>
    private const float SPEECH_EDGE_MARGIN = 20;

    /// <summary>
    /// The unit's speech on show (the unit tapped when it is not) keeps a margin from the screen's edges and lies clear
    /// of the panels beside it, which are drawn over it.
    /// </summary>
    private IEnumerator SpeechInMargins(string screen, UnitSpeechBehaviour speech, params SceneObject[] panels)
    {
        if (!speech.m_rootGO!.ActiveInHierarchy)
            yield return Tap($"{screen}: the unit", speech.m_touchAreaGO!);
        yield return UntilReady($"{screen}: the unit's speech", () => speech.m_rootGO!.ActiveInHierarchy, 20);
        var at = speech.m_rootGO!.RectTransform!.WorldRect;
        var size = Input.ScreenSize;
        float margin = SPEECH_EDGE_MARGIN * MathF.Min(size.X, size.Y) / 1080;
        Assert.True(at.XMin >= margin && at.YMin >= margin && at.XMax <= size.X - margin && at.YMax <= size.Y - margin,
            $"{screen}: the speech at {at} comes within {margin} px of the {size.X} x {size.Y} screen's edge");
        foreach (var panel in panels.Where(p => p.ActiveInHierarchy))
            Assert.False(at.Overlaps(panel.RectTransform!.WorldRect), $"{screen}: the speech at {at} lies under {panel.Name} at {panel.RectTransform!.WorldRect}");
    }

    private static SkeletalModel? Model(SceneObject? figure) => figure?.GetComponentInChildren<SkeletalModel>() is { IsReady: true } model ? model : null;

    /// <summary>The screen rectangle a figure that is drawn takes.</summary>
    private static Rect Drawn(SceneObject? figure) => DrawnFigures.ScreenBounds(Model(figure)!)!.Value;

    /// <summary>
    /// The top <paramref name="part"/> of a figure (its whole height at 1) lies on the screen and no panel on show lies
    /// over it: a panel drawn over the figure hides it, and one over its feet alone is fine.
    /// </summary>
    private IEnumerator FigureClear(string screen, Func<SceneObject?> figure, float part, params SceneObject[] panels)
    {
        yield return UntilReady($"{screen}: the figure", () => Model(figure()) != null, 20);
        AssertFigureClear(screen, Drawn(figure()), part, panels);
    }

    /// <summary>The check of <see cref="FigureClear"/> on a figure drawn at <paramref name="whole"/>; returns the part checked.</summary>
    public static Rect AssertFigureClear(string screen, Rect whole, float part, IEnumerable<SceneObject> panels)
    {
        var shown = new Rect(whole.X, whole.YMax - whole.Height * part, whole.Width, whole.Height * part);
        var size = Input.ScreenSize;
        Assert.True(shown.XMin >= -0.5f && shown.YMin >= -0.5f && shown.XMax <= size.X + 0.5f && shown.YMax <= size.Y + 0.5f,
            $"{screen}: the figure at {whole} leaves the {size.X} x {size.Y} screen");
        foreach (var panel in panels.Where(p => p.ActiveInHierarchy))
        {
            var over = panel.RectTransform!.WorldRect.Intersect(shown);
            Assert.False(over.Width > 1 && over.Height > 1, $"{screen}: {panel.Path} at {panel.RectTransform.WorldRect} covers the figure at {whole}");
        }
        return shown;
    }

    private static string Digits(long n) => n.ToString(CultureInfo.InvariantCulture);
}
