using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The event login bonus scene: every event login bonus the last login granted, one after the other, in the order of
/// their events' starts, priorities and ids, each with its pictures; the screen fades to black between two events and
/// the home loads after the last one.
/// </summary>
public sealed class EventLoginBonusManager : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.EVENT_LOGIN_BONUS;
    public const string FRONT_KEY_FORMAT = "{0}_Front";

    private static LoginResponse.EventLoginbonus[] s_preset = [];

    static EventLoginBonusManager() => EngineTestReset.Register(static () => s_preset = []);

    public bool autoPlay = true;
    public EventLoginBonusDirectingController frontPage = null!;
    public UIImage coverImage = null!;

    [NotCopied] private List<LoginResponse.EventLoginbonus> m_eventDataList = [];
    [NotCopied] private Dictionary<string, Texture?> m_bgMap = new(StringComparer.Ordinal);
    [NotCopied] private int m_currentShowingArrayIndex = -1;

    public static EventLoginBonusManager? This => Current<EventLoginBonusManager>();

    /// <summary>The bonuses the home handed over for the scene's next start; they stay until it hands over others.</summary>
    public static IReadOnlyList<LoginResponse.EventLoginbonus> Preset => s_preset;

    public static void SetPresetData(LoginResponse.EventLoginbonus[] entries) => s_preset = entries ?? [];

    public IReadOnlyList<LoginResponse.EventLoginbonus> eventDataList => m_eventDataList;

    public int currentShowingArrayIndex => m_currentShowingArrayIndex;

    public IReadOnlyDictionary<string, Texture?> bgMap => m_bgMap;

    // The scene fades itself in once the first event is ready, and fades between events.
    protected override Color? FadeColor => null;

    protected override void Prepare() => GameSystem.This();

    protected override IEnumerator Load()
    {
        if (autoPlay)
            yield return InitData([.. s_preset]);
    }

    /// <summary>The queue in showing order; an empty one goes home at once.</summary>
    public IEnumerator InitData(LoginResponse.EventLoginbonus[] entries)
    {
        m_eventDataList = [.. entries.Where(e => e != null)];
        m_bgMap = new Dictionary<string, Texture?>(StringComparer.Ordinal);
        if (m_eventDataList.Count == 0)
        {
            SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
            yield break;
        }
        if (m_eventDataList.Count >= 2)
            m_eventDataList = Sort(m_eventDataList);
        m_currentShowingArrayIndex = -1;
        yield return InitUIContent();
    }

    /// <summary>The earlier start first, then the lower priority, then the lower event id; an event the master lacks goes last.</summary>
    public static List<LoginResponse.EventLoginbonus> Sort(IEnumerable<LoginResponse.EventLoginbonus> entries)
    {
        var events = MasterDB.This().Event;
        return [.. entries.Select((e, i) => (e, i, ev: events?.Find(r => r.id == e.event_id))).OrderBy(x => x.ev == null)
            .ThenBy(x => x.ev != null && GameTime.TryParseDate(x.ev.start_at, out var at) ? at : DateTime.MaxValue)
            .ThenBy(x => x.ev?.priority ?? 0).ThenBy(x => x.e.event_id).ThenBy(x => x.i).Select(x => x.e)];
    }

    private IEnumerator InitUIContent()
    {
        yield return DownloadBG();
        yield return SwitchNextEvent(null);
        if (SceneManager.IsLoading)
            yield break;
        SceneSystem.This().ScreenIn(() => frontPage.PlayStampAnimation());
    }

    /// <summary>Each queued event's background and front picture, one load at a time; a failed load keeps an empty entry.</summary>
    public IEnumerator DownloadBG()
    {
        foreach (var entry in m_eventDataList)
        {
            var row = MasterDB.This().EventLoginbonus?.Find(r => r.event_id == entry.event_id);
            if (row == null || string.IsNullOrEmpty(row.background_image))
                continue;
            var key = entry.event_id.ToString(CultureInfo.InvariantCulture);
            Texture? background = null, front = null;
            yield return FileSystem.Load<Texture>(EventDataPresent.BannerPath(row.background_image), t => background = t);
            m_bgMap[key] = background;
            yield return FileSystem.Load<Texture>(EventDataPresent.BannerPath(row.front_image), t => front = t);
            m_bgMap[FrontKey(entry.event_id)] = front;
        }
    }

    private static string FrontKey(int eventId) => string.Format(CultureInfo.InvariantCulture, FRONT_KEY_FORMAT, eventId);

    /// <summary>The next event on the page; past the last one the home loads.</summary>
    public IEnumerator SwitchNextEvent(Action<bool>? result)
    {
        m_currentShowingArrayIndex++;
        if (m_currentShowingArrayIndex >= m_eventDataList.Count)
        {
            result?.Invoke(false);
            SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
            yield break;
        }
        var entry = m_eventDataList[m_currentShowingArrayIndex];
        m_bgMap.TryGetValue(entry.event_id.ToString(CultureInfo.InvariantCulture), out var background);
        m_bgMap.TryGetValue(FrontKey(entry.event_id), out var front);
        yield return frontPage.ShowLoginBonus(entry, background, front, PlayCoverAnimation, () => result?.Invoke(true));
    }

    /// <summary>The end of an event: to black, then the next one, faded in from black; after the last the home loads in the black.</summary>
    public void PlayCoverAnimation()
    {
        SceneSystem.This().FadeOut(Color.Black, () => StartRoutine(SwitchNextEvent(next =>
        {
            if (next)
                PlayInvertCoverAnimation();
        })));
    }

    public void PlayInvertCoverAnimation()
    {
        SceneSystem.This().FadeIn(Color.Black, () =>
        {
            coverImage.Owner.SetActive(false);
            frontPage.PlayStampAnimation();
        });
    }
}

/// <summary>
/// The page of one event's login bonus: the day cells with today's stamp held back, the unit with its bubble, today's
/// reward and the next one; taps step through them and the end hands over to the manager.
/// </summary>
public sealed class EventLoginBonusDirectingController : Behaviour
{
    public const string UNIT_IN_CLIP = "LoginBonusUnitIn";
    public const string GET_IN_CLIP = "LoginBonusGetIn";
    public const string GET_OUT_CLIP = "LoginBonusGetOut";
    public const string NEXT_IN_CLIP = "LoginBonusNextIn";
    public const string NEXT_OUT_CLIP = "LoginBonusNextOut";
    public const string GET_SOUND_PATH = "Assets/Vorn/Sounds/SE/System/10.ogg";
    public const string NEXT_SOUND_PATH = "Assets/Vorn/Sounds/SE/Comic/145.ogg";

    public Button bgButton = null!, nextButton = null!;
    public RawImage bgImage = null!, frontImage = null!;
    public Transform[] iconParents = [];
    public EventLoginbonusCell[] iconItems = [];
    public SceneObject forwardRoot = null!;
    public SceneObject forwardGetAnimation = null!, forwardNextAnimation = null!;
    public SceneObject unitAnimation = null!;
    public SceneObject m_unitGO = null!;
    public Transform m_unitParentTR = null!;
    public UnitPositionBehaviour m_unitPosition = null!;
    public Transform speechRoot = null!;
    public SceneObject bubbleTemplate = null!;
    public UIImage getImage = null!, nextImage = null!;
    public Label getNum = null!, getName = null!, nextNum = null!, nextName = null!;

    [NotCopied] private Action? m_onClickScreen;
    [NotCopied] private int m_forwardAnimStep;
    [NotCopied] private bool m_touchOK;
    [NotCopied] private UnitSpeechBehaviour? m_speech;
    [NotCopied] private EventLoginbonusRecord? m_loginbonusData;
    [NotCopied] private bool m_haveNextReward;

    public int forwardAnimStep => m_forwardAnimStep;
    public bool touchOK => m_touchOK;
    public bool haveNextReward => m_haveNextReward;
    public EventLoginbonusRecord? loginbonusData => m_loginbonusData;
    public UnitSpeechBehaviour? speech => m_speech;

    protected override void Start()
    {
        m_touchOK = false;
        bgButton.OnClick.AddListener(OnTap);
        nextButton.OnClick.AddListener(OnTap);
    }

    /// <summary>A tap while one is allowed moves the presentation one step on; any other tap does nothing.</summary>
    public void OnTap()
    {
        if (!m_touchOK)
            return;
        m_touchOK = false;
        PlayForwardAnimation();
        m_forwardAnimStep++;
    }

    public IEnumerator ShowLoginBonus(LoginResponse.EventLoginbonus entry, Texture? background, Texture? front, Action finish, Action loaded)
    {
        m_forwardAnimStep = 0;
        m_haveNextReward = false;
        forwardRoot.SetActive(false);
        m_unitGO.SetActive(false);
        forwardGetAnimation.SetActive(false);
        forwardNextAnimation.SetActive(false);
        m_onClickScreen = finish;
        bgImage.Texture = background;
        // Without its picture the backdrop shows through.
        bgImage.Owner.SetActive(background != null);
        frontImage.Texture = front;
        frontImage.Owner.SetActive(front != null);
        m_loginbonusData = MasterDB.This().EventLoginbonus?.Find(r => r.event_id == entry.event_id);
        if (m_loginbonusData == null)
            Log.Warning("EventLoginBonusDirectingController: no login bonus row for event " + entry.event_id.ToString(CultureInfo.InvariantCulture));
        int group = m_loginbonusData?.reward_group_id ?? -1;
        int shown = 0;
        for (int i = 0; i < iconItems.Length; i++)
        {
            var cell = iconItems[i];
            bool visible = m_loginbonusData != null && cell.DisplayUpdate(group, i + 1, entry.day_count, false, true);
            cell.Owner.SetActive(visible);
            if (!visible)
                continue;
            yield return cell.DownloadIcon();
            shown++;
            if (i + 1 == entry.day_count)
                Fill(getImage, getNum, getName, cell);
            if (i == entry.day_count)
            {
                m_haveNextReward = true;
                Fill(nextImage, nextNum, nextName, cell);
            }
        }
        for (int i = 0; i < iconItems.Length; i++)
        {
            var parent = iconParents[RowOf(i, shown, iconParents.Length)];
            iconItems[i].Owner.SetParent(parent.Owner);
        }
        // A row left with no day on show takes no room, so that the rows in use stand in the board's middle.
        foreach (var row in iconParents)
            row.Owner.SetActive(row.Owner.Children.Any(c => c.ActiveSelf));
        if (m_speech == null)
        {
            var bubble = SceneObject.Instantiate(bubbleTemplate, speechRoot.Owner);
            bubble.SetActive(true);
            m_speech = bubble.GetComponentInChildren<UnitSpeechBehaviour>(includeInactive: true);
        }
        if (m_loginbonusData != null)
            m_speech?.SetEventLoginBonus(m_loginbonusData);
        m_unitParentTR.Owner.SetActive(false);
        var position = m_loginbonusData == null ? null : MasterDB.This().UnitPosition?.Find(m_loginbonusData.unit_position_id);
        yield return m_unitPosition.Load(m_unitParentTR, position);
        if (m_unitPosition.UnitGO is { } model)
            model.Layer = m_unitGO.Layer;
        loaded();
    }

    /// <summary>The row of cell i when <paramref name="shown"/> cells show: five a row from eight up, else three; the last row takes the rest.</summary>
    public static int RowOf(int i, int shown, int rows) => Math.Min(i / (shown >= 8 ? 5 : 3), Math.Max(rows, 1) - 1);

    private static void Fill(UIImage image, Label num, Label name, EventLoginbonusCell cell)
    {
        image.Sprite = cell.ItemSprite;
        num.Text = cell.ItemNumString;
        name.Text = cell.ItemNameString;
    }

    /// <summary>
    /// Today's stamp, then the first step. When no shown cell plays a stamp (today beyond the board, no effect), the
    /// first step starts at once, so the presentation still reaches its end.
    /// </summary>
    public void PlayStampAnimation()
    {
        m_touchOK = false;
        bool stamps = iconItems.Any(c => c.Owner.ActiveSelf && c.isLastStamp && c.stampEffectObj != null);
        if (!stamps)
        {
            Advance();
            return;
        }
        foreach (var cell in iconItems)
            cell.PlayAnimation(Advance);
    }

    private void Advance()
    {
        PlayForwardAnimation();
        m_forwardAnimStep++;
    }

    public void PlayForwardAnimation()
    {
        switch (m_forwardAnimStep)
        {
            case 0:
                m_unitGO.SetActive(true);
                forwardRoot.SetActive(true);
                forwardGetAnimation.SetActive(false);
                forwardNextAnimation.SetActive(false);
                VornUI.Play(unitAnimation, UNIT_IN_CLIP, () =>
                {
                    speechRoot.Owner.SetActive(true);
                    m_speech?.Show();
                    forwardGetAnimation.SetActive(true);
                    SoundSystem.This().PlaySE(GET_SOUND_PATH);
                    VornUI.Play(forwardGetAnimation, GET_IN_CLIP, () => m_touchOK = true);
                });
                break;
            case 1:
                VornUI.Play(forwardGetAnimation, GET_OUT_CLIP, () =>
                {
                    if (!m_haveNextReward)
                    {
                        m_onClickScreen?.Invoke();
                        return;
                    }
                    m_speech?.Hide();
                    m_speech?.Show();
                    forwardRoot.SetActive(true);
                    forwardNextAnimation.SetActive(true);
                    SoundSystem.This().PlaySE(NEXT_SOUND_PATH);
                    VornUI.Play(forwardNextAnimation, NEXT_IN_CLIP, () => m_touchOK = true);
                });
                break;
            case 2:
                VornUI.Play(forwardNextAnimation, NEXT_OUT_CLIP, () => m_onClickScreen?.Invoke());
                break;
        }
    }
}
