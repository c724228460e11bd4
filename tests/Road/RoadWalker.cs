using System.Collections;
using System.Diagnostics;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// What every road does, whichever hand walks it: waiting with a limit that names what it waits for, counting
/// frames, noting the step it is on and when each began, a look at each screen the first time it comes, a tap on a
/// control that must be alive and on show, finding a control by its path or its label, and the login from the title
/// to home. A road adds its own rules for a tap in <see cref="CheckTap"/>.
/// </summary>
public abstract class RoadWalker(IHand hand, StandInServer server)
{
    private readonly Stopwatch m_clock = new();
    private readonly Stopwatch m_walked = Stopwatch.StartNew();

    protected IHand Hand => hand;

    public StandInServer Server => server;

    /// <summary>The step the road is on, for the failure message.</summary>
    public string Step { get; private set; } = "";

    /// <summary>The screens the road looked at, in order.</summary>
    public List<string> Screens { get; } = [];

    /// <summary>When each step began: real seconds since the road began, and the game's unscaled time.</summary>
    public List<(string Step, double At, float GameTime)> Timings { get; } = [];

    /// <summary>
    /// When set, a wait or a run of frames fails once input has been off this many game seconds with nothing pending
    /// that could switch it on again, as the headless host's watchdog does; for a hand whose host has none. A slow
    /// frame counts only the step the game's clock took in it.
    /// </summary>
    public float SoftLockSeconds { get; set; }

    private float m_inputOff;

    // ---- waiting ----

    /// <summary>Input on, no fade and no scene loading: a player could tap now.</summary>
    public static bool Ready() => EventSystem.Enabled && !SceneSystem.This().IsScreenOut() && !SceneManager.IsLoading;

    public static bool OnScene(string name) => SceneManager.ActiveScene.Name == name && !SceneManager.IsLoading;

    public static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    public static string RecentLog() => string.Join("\n", Log.Captured.TakeLast(20).Select(l => l.Level + " " + l.Message));

    /// <summary>The scene, its input, the guide on show and the texts it shows, for a failure message.</summary>
    public static string SceneState() =>
        $"on {SceneManager.ActiveScene.Name} (loading {SceneManager.IsLoading}), input {EventSystem.Enabled}, " +
        $"guide {TutorialGuideBehaviour.This?.GuideName} {TutorialGuideBehaviour.This?.Owner.ActiveSelf} waiting {TutorialGuideBehaviour.This?.IsWaitingForPlayer}, " +
        $"showing [{string.Join(" | ", SceneObject.FindAllOfType<Label>().Where(l => l.Owner.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text).Take(14))}]";

    /// <summary>One frame, watched for a soft lock when <see cref="SoftLockSeconds"/> is set.</summary>
    private object? Frame()
    {
        Watch();
        if (SoftLockSeconds > 0)
        {
            if (EventSystem.Enabled || SoftLockWatchdog.PendingWork() != null)
                m_inputOff = 0;
            // A frame counts the time the game ran in it: a frame held up by a loaded machine moves the game's clock
            // on by at most its longest step, so the screen's own fades and waits took more of the real time.
            else if ((m_inputOff += MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime)) > SoftLockSeconds)
                throw new SoftLockException(SceneManager.ActiveScene.ToString(), m_inputOff);
        }
        return null;
    }

    /// <summary>What a road notes on every frame it waits (toasts that pass, say); nothing here.</summary>
    protected virtual void Watch()
    {
    }

    /// <summary>Runs frames until the condition holds; a real-time limit ends the road with what it waited for.</summary>
    public IEnumerator Until(string what, Func<bool> ready, double seconds = 60, Func<string>? state = null)
    {
        m_clock.Restart();
        while (!ready())
        {
            if (m_clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"{Step}: timed out waiting for {what}{(state == null ? "" : "; " + state())}\n{RecentLog()}");
            yield return Frame();
        }
    }

    public IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++)
            yield return Frame();
    }

    /// <summary>Waits until the screen takes touches and the condition holds.</summary>
    protected IEnumerator UntilReady(string what, Func<bool> ready, double seconds = 60) => Until(what, () => ready() && Ready(), seconds);

    /// <summary>Waits for a scene to be up, loaded and taking touches.</summary>
    protected IEnumerator UntilScene(string name, double seconds = 60) =>
        Until($"the scene {name} to take touches", () => OnScene(name) && Ready(), seconds, SceneState);

    /// <summary>Notes the step the road is on, and when it began.</summary>
    protected void On(string step)
    {
        if (Step != step)
            Timings.Add((step, m_walked.Elapsed.TotalSeconds, Time.UnscaledTime));
        Step = step;
    }

    // ---- the hand ----

    /// <summary>A road's own rule for a tap on a live control on show, checked before the hand taps it: throws when it may not be tapped.</summary>
    protected virtual void CheckTap(string step, SceneObject control)
    {
    }

    /// <summary>Taps a control of the screen, which must be alive, on show and on the screen.</summary>
    protected IEnumerator Tap(string step, SceneObject? control)
    {
        On(step);
        if (control is not { IsAlive: true, ActiveInHierarchy: true })
            throw new InvalidOperationException($"{step}: the control is {(control == null ? "not there" : control.Path + ", not on show")}");
        // A control that slides in (a header coming back) is tapped once it is on the screen, as a player waits for it.
        yield return Until($"{control.Path} on the screen", () => OnScreen(control), 5, () => FormattableString.Invariant(
            $"it lies off the {Input.ScreenSize.X} x {Input.ScreenSize.Y} screen, at {ScreenPoints.CenterOf(control)}"));
        if (!control.IsAlive || !control.ActiveInHierarchy)
            throw new InvalidOperationException($"{step}: {control.Path} went while it came on the screen");
        CheckTap(step, control);
        yield return hand.Tap(control);
    }

    /// <summary>Looks at a screen the first time the road comes to it.</summary>
    protected virtual IEnumerator Look(string screen)
    {
        if (Screens.Contains(screen))
            yield break;
        Screens.Add(screen);
        yield return hand.Look(screen);
    }

    /// <summary>Whether a control's centre, where a tap goes, lies on the screen.</summary>
    public static bool OnScreen(SceneObject control) =>
        ScreenPoints.CenterOf(control) is not { } at || (at.X >= 0 && at.Y >= 0 && at.X <= Input.ScreenSize.X && at.Y <= Input.ScreenSize.Y);

    // ---- finding controls ----

    /// <summary>
    /// The object on show whose path ends with the given path (a name alone is a path of one), under
    /// <paramref name="within"/> when given; null when none is on show.
    /// </summary>
    public static SceneObject? Find(string path, SceneObject? within = null)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        return Shown<Transform>(within).Select(t => t.Owner)
            .FirstOrDefault(o => o.Name == name && ("/" + o.Path).EndsWith("/" + path, StringComparison.Ordinal));
    }

    /// <summary>
    /// The control on show that a player would tap for a label: the button, toggle or other selectable whose own
    /// texts hold it exactly, under <paramref name="within"/> when given; null when none is on show.
    /// </summary>
    public static SceneObject? Labelled(string label, SceneObject? within = null) =>
        Shown<Selectable>(within).Select(s => s.Owner)
            .FirstOrDefault(o => o.GetComponentsInChildren<Label>().Any(l => l.Enabled && l.Owner.ActiveInHierarchy && l.Text == label));

    /// <summary>Whether an item of a scrolled list lies whole within the list's view, up and down.</summary>
    public static bool InView(SceneObject item, SceneObject view)
    {
        var outer = view.RectTransform!.WorldRect;
        var rect = item.RectTransform!.WorldRect;
        return rect.Y >= outer.Y - 1 && rect.Y + rect.Height <= outer.Y + outer.Height + 1;
    }

    /// <summary>How far up or down an item of a scrolled list lies from the middle of the list's view.</summary>
    public static float FromView(SceneObject item, SceneObject view) =>
        MathF.Abs(item.RectTransform!.WorldRect.Center.Y - view.RectTransform!.WorldRect.Center.Y);

    private static IEnumerable<T> Shown<T>(SceneObject? within) where T : Component =>
        (within == null ? SceneObject.FindAllOfType<T>() : within.GetComponentsInChildren<T>())
            .Where(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>
    /// Swipes a scrolled list up or down, as a finger does, until the item lies whole within the list's view: a swipe
    /// that brings it no nearer was the wrong way (it took it further, or the list was already at its end that way,
    /// where an elastic pull springs back to where it was), and the next goes the other. A short list (a page menu
    /// across a tall screen) is swiped by a third of its height, so that a swipe cannot carry the item past it.
    /// </summary>
    protected IEnumerator SwipeIntoView(string what, SceneObject item, SceneObject view, float swipe = 150)
    {
        swipe = MathF.Min(swipe, view.RectTransform!.WorldRect.Height / 3);
        for (int i = 0; i < 20 && !InView(item, view); i++)
        {
            float before = FromView(item, view);
            yield return hand.Drag(view, new System.Numerics.Vector2(0, swipe));
            yield return Frames(40);
            if (FromView(item, view) >= before)
                swipe = -swipe;
        }
        Assert.True(InView(item, view), $"{Step}: {what} does not come into view");
    }

    /// <summary>Waits for a control to be on show (see <see cref="Find"/>) and taps it.</summary>
    protected IEnumerator TapFound(string step, string path, SceneObject? within = null, double seconds = 20)
    {
        On(step);
        yield return UntilReady($"{path} on show", () => Find(path, within) != null, seconds);
        yield return Tap(step, Find(path, within));
    }

    /// <summary>Waits for the control labelled so to be on show (see <see cref="Labelled"/>) and taps it.</summary>
    protected IEnumerator TapLabelled(string step, string label, SceneObject? within = null, double seconds = 20)
    {
        On(step);
        yield return UntilReady($"a control labelled \"{label}\"", () => Labelled(label, within) != null, seconds);
        yield return Tap(step, Labelled(label, within));
    }

    // ---- the gacha ----

    /// <summary>The draw's opening and its reveals, played through with taps, back to the gacha's list.</summary>
    protected IEnumerator Reveal()
    {
        var gacha = GachaBehavior.This!;
        On("gacha: the opening");
        var result = gacha.Owner.Find("ResultPanel")!.GetComponent<GachaResultPanel>()!;
        var stage = gacha.Owner.Find("StageRoot")!.GetComponent<GachaAnimation>()!;
        yield return Until("the opening", () => stage.stageAnimation!.IsPlayingClip("Gacha01_loop"));
        yield return Look("gacha-opening");
        // A tap moves on from the opening's loop, its first act and its second.
        for (int i = 0; i < 3 && !result.IsShowing; i++)
        {
            yield return Frames(5);
            yield return Hand.TapAt(Input.ScreenSize / 2);
        }
        yield return Until("the reveal", () => result.IsShowing, 20);
        On("gacha: the reveal");
        bool looked = false;
        while (result.IsShowing)
        {
            SceneObject? next = null;
            yield return Until("the reveal to wait for a touch", () =>
            {
                if (!result.IsShowing)
                    return true;
                if (!EventSystem.Enabled || SceneSystem.This().IsScreenOut())
                    return false;
                next = result.dropChara is { IsWaiting: true } chara ? chara.Owner.Find("TouchArea")
                    : result.dropFuda is { IsWaiting: true } fuda ? fuda.Owner.Find("TouchArea")
                    : result.IsWaitingForTouch ? result.Owner.Find("TouchArea") : null;
                return next != null;
            });
            if (next == null)
                break;
            if (!looked && result.dropChara is { IsWaiting: true })
            {
                looked = true;
                yield return Look("gacha-unit");
            }
            if (result.IsWaitingForTouch)
                yield return Look("gacha-grid");
            // Once the first unit has shown, the rest of the reveal is skipped to the grid of cards.
            if (looked && !result.IsWaitingForTouch && result.skipButton is { ActiveInHierarchy: true } skip)
                next = skip;
            yield return Tap("gacha: " + next.Name, next);
            yield return Frames(3);
        }
        yield return UntilReady("the gacha's list", () => gacha.gachaPanel!.ActiveSelf);
    }

    // ---- title and home ----

    /// <summary>What the last login asked on its way ("terms", "download"), in order.</summary>
    public List<string> LoginAsked { get; } = [];

    /// <summary>
    /// From the title to home, answering the terms and the download should they be asked; with <paramref name="short"/>,
    /// the login ends where that holds instead (a login bonus scene, say).
    /// </summary>
    protected IEnumerator LogIn(string step, Func<bool>? @short = null)
    {
        LoginAsked.Clear();
        On(step + ": title");
        yield return UntilReady("the title", () => TitleBehaviour.This is { IsReady: true } && AppLogin.UserLoginFinish);
        yield return Tap(step + ": title: tap to start", SceneObject.FindFromRoots("TitleCanvas/TapArea")!);
        On(step + ": to home");
        while (true)
        {
            yield return UntilReady(@short == null ? "home, the terms or the download question" : "home, the terms, the download question or where the login goes", () =>
                (OnScene("HomeScene") && HomeBehaviour.This is { IsReady: true }) || Live<TermOfServiceDialogController>() != null ||
                Live<YesNoDialogBehaviour>() != null || @short?.Invoke() == true, 90);
            if (Live<TermOfServiceDialogController>() is { } terms)
            {
                LoginAsked.Add("terms");
                yield return Tap(step + ": terms: tick the box", terms.m_checkBox!.Owner);
                yield return Tap(step + ": terms: OK", terms.m_okButton!.Owner);
            }
            else if (Live<YesNoDialogBehaviour>() is { } question)
            {
                LoginAsked.Add("download");
                yield return Tap(step + ": download: yes", question.yesButton!.Owner);
            }
            else
                break;
            yield return Frames(3);
        }
    }

    /// <summary>Waits for home to be ready and take touches.</summary>
    protected IEnumerator Home(string step)
    {
        On(step);
        yield return Until("home", () => HomeBehaviour.This is { IsReady: true } && OnScene("HomeScene") && Ready(), 60, SceneState);
    }

    /// <summary>A control of home's menu, by name.</summary>
    protected static SceneObject HomeControl(string name) => HomeBehaviour.This!.m_menuPanel!.Find("Layout")!.Find(name)!;

    /// <summary>Waits for the header's back button and taps it.</summary>
    protected IEnumerator HeaderBack(string step)
    {
        yield return UntilReady("the header's back button", () => TitleHeaderBehaviour.This()?.Owner.Find("BackButton") is { ActiveInHierarchy: true });
        yield return Tap(step, TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
    }
}
