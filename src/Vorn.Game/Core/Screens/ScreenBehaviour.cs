using System.Collections;
using Vorn.Engine;

namespace Applet;

/// <summary>The screen headers a screen loads with <see cref="ScreenBehaviour.LoadHeaders"/>.</summary>
[Flags]
public enum ScreenHeaders
{
    None = 0,
    /// <summary>The title header: the screen's title, its back button and its help pages.</summary>
    Title = 1,
    /// <summary>The item header: the player's balances and the home button.</summary>
    Items = 2,
    Both = Title | Items,
}

/// <summary>
/// The base of a scene's controller, one per screen. It runs the steps every screen shares, always in this order:
/// <list type="number">
/// <item><b>Created</b>: the screen becomes the current one of its class (<see cref="Current{T}"/>, which a screen's
/// <c>This</c> returns), then <see cref="Prepare"/> runs. The layout has set the handles by then.</item>
/// <item><b>Start</b>: <see cref="ReadArgs"/> reads what the screen was handed (its <c>Args</c>, or the static
/// hand-overs it documents there); the one place a screen reads them.</item>
/// <item><b>Load</b> (<see cref="Load"/>): with the screen still covered and input held, the screen builds what it
/// first shows (requests, headers, lists, models). A scene change asked for meanwhile (a diversion, the title after a
/// lost session) ends the steps here: the screen is being left, it neither fades in nor becomes ready.</item>
/// <item><b>Fade in</b>: <see cref="Music"/> starts, the fader clears from <see cref="FadeColor"/> (over
/// <see cref="FadeTime"/>), and <see cref="Open"/> starts alongside. Input comes back once the fade is over, then
/// <see cref="Shown"/> runs. A screen with a <see cref="FadeColor"/> of null shows itself (its script or
/// splashes decide when) and input comes back right after the load.</item>
/// <item><b>Ready</b>: once the load, the fade and <see cref="Open"/> are over, <see cref="IsReady"/> is true;
/// tests wait on it.</item>
/// <item><b>Destroyed</b>: the scene goes; <see cref="Current{T}"/> no longer returns it.</item>
/// </list>
/// The screen's policy is a few properties: <see cref="Music"/>, <see cref="FadeColor"/>, <see cref="FadeTime"/>,
/// <see cref="Headers"/> with <see cref="TitleKey"/> and <see cref="HelpPages"/>, and the back action
/// <see cref="Back"/>, which the back key runs as the back button does.
/// </summary>
public abstract class ScreenBehaviour : Behaviour
{
    /// <summary>The <see cref="Music"/> of a screen that leaves the music as it is.</summary>
    public const int KEEP_MUSIC = -1;

    private static readonly Dictionary<Type, ScreenBehaviour> s_current = [];

    static ScreenBehaviour() => EngineTestReset.Register(static () => s_current.Clear());

    /// <summary>The screen of the class that came in last, while its scene is up; none otherwise.</summary>
    public static T? Current<T>() where T : ScreenBehaviour =>
        s_current.TryGetValue(typeof(T), out var screen) && !screen.IsDestroyed ? (T)screen : null;

    // ---- policy ----

    /// <summary>The colour the screen fades in from; null for a screen that shows itself.</summary>
    protected virtual Color? FadeColor => Color.Black;

    /// <summary>How long the fade in takes, in seconds; 0 keeps the fader's speed as the last change set it.</summary>
    protected virtual float FadeTime => 0f;

    /// <summary>The music that starts with the fade in; <see cref="KEEP_MUSIC"/> leaves it as it is.</summary>
    protected virtual int Music => KEEP_MUSIC;

    /// <summary>The headers <see cref="LoadHeaders"/> puts on the screen.</summary>
    protected virtual ScreenHeaders Headers => ScreenHeaders.None;

    /// <summary>The message key of the title header's text.</summary>
    protected virtual string TitleKey => "";

    /// <summary>The help pages the title header's help button opens; none for no button.</summary>
    protected virtual string[]? HelpPages => null;

    /// <summary>
    /// What back does on this screen: one step back to where the player came from. The title header's back button
    /// runs it, and the back key presses that button (on a screen without a title header, a button of the kit's
    /// that runs it), so the key and the button never differ. Null for a screen whose back is a button of its own
    /// layout, or that has none.
    /// </summary>
    protected virtual Action? Back => null;

    /// <summary>The name of the kit's back-key button on a screen that has a <see cref="Back"/> and no title header.</summary>
    public const string BACK_KEY_BUTTON = "BackKeyButton";

    // ---- state ----

    /// <summary>True once the load, the fade in and <see cref="Open"/> are over; input is on by then.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The title header <see cref="LoadHeaders"/> loaded; null before, or when its template is missing.</summary>
    protected RectTransform? TitleHeaderRT { get; private set; }

    /// <summary>The item header <see cref="LoadHeaders"/> loaded; null before, or when its template is missing.</summary>
    protected RectTransform? ItemHeaderRT { get; private set; }

    protected sealed override void Created()
    {
        s_current[GetType()] = this;
        Prepare();
        // Before anything the screen opens, so that a dialog's own back button is newer and is pressed first.
        if (Back != null && !Headers.HasFlag(ScreenHeaders.Title))
        {
            // A UI object of no size in a corner: nothing can tap it or is covered by it, only the key presses it.
            var key = new SceneObject(BACK_KEY_BUTTON, ui: true);
            key.SetParent(Owner);
            var rect = key.RectTransform!;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = System.Numerics.Vector2.Zero;
            rect.SizeDelta = System.Numerics.Vector2.Zero;
            key.AddComponent<Vorn.Engine.Button>().OnClick.AddBinding(new Binding(this, nameof(OnBack)));
            key.AddComponent<BackKeyBehavior>();
        }
    }

    /// <summary>Runs <see cref="Back"/>: what the kit's back-key button calls.</summary>
    public void OnBack() => Back?.Invoke();

    protected sealed override void Start()
    {
        ReadArgs();
        StartRoutine(Steps());
    }

    /// <summary>The screen's own set-up when it is created; its handles are set, nothing has run yet.</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>Reads what the screen was handed; the one place it does (its <c>Args</c>, or the static hand-overs).</summary>
    protected virtual void ReadArgs()
    {
    }

    /// <summary>Builds what the screen first shows, while it is covered and input is held.</summary>
    protected virtual IEnumerator Load()
    {
        yield break;
    }

    /// <summary>The screen's own start once it is built: runs alongside the fade in, and may go on after it.</summary>
    protected virtual IEnumerator Open()
    {
        yield break;
    }

    /// <summary>Runs once the fade in is over and input is back on.</summary>
    protected virtual void Shown()
    {
    }

    private IEnumerator Steps()
    {
        var scenes = SceneSystem.This();
        int changes = scenes.ChangeCount;
        Routine opening;
        Color? colour;
        // Held, not switched: the scene change that brought the screen lets its own hold go when its load is
        // done, and input comes back only when this one goes too (also when the screen is left meanwhile).
        using (PentopSystem.This().Hold())
        {
            yield return Load();
            if (scenes.ChangeCount != changes)
                yield break;
            if (Music != KEEP_MUSIC)
                SoundSystem.This().PlayBGM(Music, true);
            colour = FadeColor;
            if (colour is { } fadeFrom)
            {
                if (FadeTime > 0f)
                    scenes.SetChangeTime(FadeTime);
                scenes.FadeIn(fadeFrom, null);
            }
            opening = StartRoutine(Open());
            // Another fade may take the fader over; the screen is in once it shows nothing.
            while (colour != null && scenes.IsScreenOut())
                yield return null;
        }
        if (colour != null)
            Shown();
        while (!opening.IsDone)
            yield return null;
        IsReady = true;
    }

    /// <summary>
    /// Loads the <see cref="Headers"/> under the parent (the screen's own rectangle when none): the title header with
    /// <see cref="TitleKey"/>, <see cref="Back"/> and <see cref="HelpPages"/>, then the item header.
    /// </summary>
    protected IEnumerator LoadHeaders(Transform? parent = null)
    {
        parent ??= Owner.RectTransform!;
        if (Headers.HasFlag(ScreenHeaders.Title))
            yield return VornHeader.LoadTitleHeader(parent, TitleKey, rt => TitleHeaderRT = rt, Back, HelpPages);
        if (Headers.HasFlag(ScreenHeaders.Items))
            yield return VornHeader.LoadItemHeader(parent, rt => ItemHeaderRT = rt);
        // The back key presses the header's back button, as a tap would; the newest back key wins, so it comes last.
        if (Back != null)
            TitleHeaderRT?.Owner.Find("BackButton")?.AddComponent<BackKeyBehavior>();
    }

    /// <summary>Plays the loaded headers' entrances; <paramref name="itemHeaderIn"/> runs when the item header's ends.</summary>
    protected void HeadersIn(Action? itemHeaderIn = null)
    {
        if (TitleHeaderRT != null)
            VornUI.Play(TitleHeaderRT.Owner, "TitleHeaderIn");
        if (ItemHeaderRT == null)
            itemHeaderIn?.Invoke();
        else if (itemHeaderIn != null)
            VornUI.Play(ItemHeaderRT.Owner, "ItemHeaderIn", itemHeaderIn);
        else
            VornUI.Play(ItemHeaderRT.Owner, "ItemHeaderIn");
    }

    /// <summary>Plays the loaded headers' exits.</summary>
    protected void HeadersOut()
    {
        if (TitleHeaderRT != null)
            VornUI.Play(TitleHeaderRT.Owner, "TitleHeaderOut");
        if (ItemHeaderRT != null)
            VornUI.Play(ItemHeaderRT.Owner, "ItemHeaderOut");
    }
}

/// <summary>A screen opened with arguments: <see cref="Screens.Open(string, object?)"/> passes them, <see cref="Args"/> reads them.</summary>
public abstract class ScreenBehaviour<TArgs> : ScreenBehaviour where TArgs : class, new()
{
    private TArgs? m_args;

    /// <summary>What the screen was opened with; the defaults of <typeparamref name="TArgs"/> when it was opened without.</summary>
    public TArgs Args => m_args ??= ScreenArgs.Take<TArgs>() ?? new TArgs();

    /// <summary>Takes the arguments; a screen that reads hand-overs too calls this first.</summary>
    protected override void ReadArgs() => _ = Args;
}

/// <summary>The arguments on their way to the next screen: passed when it is opened, taken when it starts.</summary>
public static class ScreenArgs
{
    private static object? s_pending;

    static ScreenArgs() => EngineTestReset.Register(static () => s_pending = null);

    /// <summary>Leaves the arguments for the next screen; null takes back any that are waiting.</summary>
    public static void Pass(object? args) => s_pending = args;

    /// <summary>The waiting arguments when they are of the type asked for; none otherwise. Taking them clears them.</summary>
    public static T? Take<T>() where T : class
    {
        if (s_pending is not T args)
            return null;
        s_pending = null;
        return args;
    }
}

/// <summary>Opening screens.</summary>
public static class Screens
{
    /// <summary>
    /// Goes to the bundle scene at the path with its arguments. The scene change switches input off, and on
    /// again whatever becomes of the load; the new screen fades itself in.
    /// </summary>
    public static Routine Open(string path, object? args = null)
    {
        ScreenArgs.Pass(args);
        return SceneSystem.This().LoadScene(path, null);
    }

    /// <summary>Goes to the built-in scene of the build index with its arguments.</summary>
    public static Routine Open(int buildIndex, object? args = null)
    {
        ScreenArgs.Pass(args);
        return SceneSystem.This().LoadScene(buildIndex, null);
    }
}
