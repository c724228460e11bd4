/*
 * Runs the event screen from loading to leaving. Load brings in the headers, then
 * InitEventBehaviour asks the server, builds dataPresent from the reply, waits for the pictures
 * and lets InitTopUI build the menu. Both the first page and later menu taps go through
 * SelectPage, which swaps the background, closes the old page and opens the new one. The menu
 * toggles and dataPresent.eventList share their indexes, and currentEventData and nowPage record
 * what is open.
 */
using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The event scene: the hub of the running events. It asks the server for the events' state, turns the master event
/// menu into an ordered list of pages, shows one menu toggle per page and one page at a time, with the page's
/// picture behind it.
/// </summary>
public sealed class EventBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes/EventScene.halvex";
    public const string TITLE_KEY = "EVENT_TITLE";
    public const float BACKGROUND_WIDTH = 1920f;
    public const float BACKGROUND_HEIGHT = 1080f;
    /// <summary>
    /// Equals 1920 / 1080, the shape of the default background; BackgroundFit divides the screen's
    /// own aspect by it.
    /// </summary>
    public const float REFERENCE_ASPECT = 1.7777778f;

    /// <summary>The event whose page opens first; 0 for none. Set before the scene loads; read once and cleared.</summary>
    public static int StartEventID;

    /// <summary>
    /// The field is static and outlives the scene, so its reset is registered to keep a start event
    /// from carrying over between test runs.
    /// </summary>
    static EventBehaviour() => EngineTestReset.Register(static () => StartEventID = 0);

    public static EventBehaviour? This => Current<EventBehaviour>();

    public RectTransform m_uiPanelRT = null!;
    public RawImage eventBackgroundImage = null!;
    public VornToggle eventTopBtnBase = null!;
    public RectTransform menuBtnContent = null!;
    public EventLoginbonus loginbonusPage = null!;
    public EventTopPageController eventTopPage = null!;
    public EventGachaPageController eventGachaPage = null!;
    public EventPointChangePageController eventPointChangePage = null!;
    public EventPreTopPageController eventPreTopPage = null!;
    public EventCountDownApplicationPage eventCountdownApplicationPage = null!;

    [NotCopied] public EventDataPresent? dataPresent;
    [NotCopied] public EventDataClassBase? currentEventData;
    [NotCopied] public IEventPage? nowPage;
    /// <summary>
    /// Entry i is the toggle of dataPresent.eventList[i]. SelectPage relies on this to find the
    /// badge and to switch the toggle on, so both lists must keep the same order and length.
    /// </summary>
    [NotCopied] public List<VornToggle> menuBtnList = new();

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override Action Back => OnBackClick;

    protected override void Prepare()
    {
        GameSystem.This();
        PopupSystem.This();
    }

    protected override IEnumerator Load()
    {
        yield return LoadHeaders(m_uiPanelRT);
        yield return InitEventBehaviour();
    }

    protected override IEnumerator Open()
    {
        HeadersIn();
        yield break;
    }

    /// <summary>The events' state, the pages, their pictures, the menu and the first page.</summary>
    private IEnumerator InitEventBehaviour()
    {
        bool answered = false;
        // The status is not examined: a refusal still gives the pages of the master rows.
        yield return NetworkSystem.This().CallQuietly(new EventTopRequest(), result =>
        {
            answered = true;
            dataPresent = new EventDataPresent();
            dataPresent.Init(result.Reply);
        });
        // Without an answer the transport has taken the player elsewhere (its dialogs, the title).
        if (!answered || dataPresent == null)
            yield break;
        // The pictures have to be there before the menu is built: SelectPage copies bgImage only
        // when the page changes, so one that arrived later would not show on the page already
        // open.
        yield return dataPresent.DownloadBG();
        InitTopUI();
    }

    private void InitTopUI()
    {
        var list = dataPresent!.eventList;
        // The template is only copied from; hidden, it does not appear as an extra menu entry, and
        // each copy is switched on by itself.
        eventTopBtnBase.Owner.SetActive(false);
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            var copy = SceneObject.Instantiate(eventTopBtnBase.Owner, menuBtnContent.Owner);
            copy.SetActive(true);
            var toggle = copy.GetComponent<VornToggle>()!;
            menuBtnList.Add(toggle);
            // The listener needs its own copy of the index. All closures would share i, which ends
            // at list.Count; with three events each toggle would ask for page 3, and SelectPage
            // would reject it as out of range.
            int index = i;
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                    SelectPage(index);
            });
            if (copy.Find("Text")?.GetComponent<Label>() is { } text)
                text.Text = data.name;
            var badge = copy.Find("Badge");
            // Only gacha and point events can show a badge here. The casts give null when the
            // response data is of another type, and without a Badge child the switch is not
            // evaluated at all.
            badge?.SetActive(data.eventType switch
            {
                EventType.Gacha => EventDataPresent.IsGachaBadge(data.eventId, data.responseData as List<EventPointGacha>),
                EventType.Point => EventDataPresent.IsPointBadge(data.eventId, data.responseData as EventTopResponse.EventTotalpointReward),
                _ => false,
            });
        }
        // Cleared before the page opens, so the next visit starts at the first page unless a new
        // id is set. FindIndex gives -1 when no event matches, which becomes page 0; with an empty
        // list SelectPage returns without opening anything.
        int start = StartEventID;
        StartEventID = 0;
        int first = list.FindIndex(d => d.eventId == start);
        SelectPage(first < 0 ? 0 : first);
    }

    /// <summary>The background's size and scale for a page kind, a picture and a screen.</summary>
    public static (Vector2 Size, Vector3 Scale) BackgroundFit(EventType kind, Texture? texture, int screenWidth, int screenHeight)
    {
        // The listed kinds keep their picture's own proportions. The width check also protects the
        // division below from a zero width.
        if (kind is EventType.Top or EventType.Gacha or EventType.Point or EventType.PreTop or EventType.CountdownApplication && texture != null && texture.Width > 0)
        {
            // The width is fixed and the height follows the picture: 2048 x 1024 becomes 1920 x
            // 960.
            var size = new Vector2(BACKGROUND_WIDTH, BACKGROUND_WIDTH * texture.Height / texture.Width);
            // Both operands are ints, so the quotient exceeds 1 only when the screen is at least
            // twice as wide as high: 2400 x 1080 gives 2 and keeps scale 1.
            if (screenHeight > 0 && screenWidth / screenHeight > 1)
                return (size, Vector3.One);
            // The cast makes this a float division. A 1024 x 768 screen gives 1.333 / 1.778, a
            // scale of 0.75, and 1920 x 1080 gives about 1.
            float s = screenHeight > 0 ? (float)screenWidth / screenHeight / REFERENCE_ASPECT : 1f;
            return (size, new Vector3(s, s, 1));
        }
        return (new Vector2(BACKGROUND_WIDTH, BACKGROUND_HEIGHT), Vector3.One);
    }

    /// <summary>
    /// Opens the page of a menu entry. An index out of range, a missing list or the entry already
    /// open is ignored, so repeated calls do no harm to the open page.
    /// </summary>
    public void SelectPage(int index)
    {
        var list = dataPresent?.eventList;
        if (list == null || index < 0 || index >= list.Count || list[index] == currentEventData)
            return;
        var data = list[index];
        // Set before the toggle is switched on at the end: if that raises its listener, the nested
        // SelectPage call finds the entry already current and returns.
        currentEventData = data;
        eventBackgroundImage.Owner.SetActive(data.bgImage != null);
        eventBackgroundImage.Texture = data.bgImage;
        if (data.bgImage != null)
        {
            var (size, scale) = BackgroundFit(data.eventType, data.bgImage, (int)Input.ScreenWidth, (int)Input.ScreenHeight);
            eventBackgroundImage.RectTransform!.SizeDelta = size;
            eventBackgroundImage.Transform.LocalScale = scale;
        }
        // The old page closes before the new one opens because two events of one kind share a page
        // object; closing afterwards would hide the page just opened.
        nowPage?.CloseUI();
        nowPage = null;
        var badge = menuBtnList.Count > index ? menuBtnList[index].Owner.Find("Badge") : null;
        IEventPage? page = data.eventType switch
        {
            EventType.Top => eventTopPage,
            EventType.EventLoginBonus or EventType.LoginBonus => loginbonusPage,
            EventType.Gacha => eventGachaPage,
            EventType.Point => eventPointChangePage,
            EventType.PreTop => eventPreTopPage,
            EventType.CountdownApplication => eventCountdownApplicationPage,
            _ => null,
        };
        // The badge is handed over before OpenUI, so the page already has the one of its current
        // entry. It is replaced on each selection, since one page object can serve several events.
        if (data.eventType == EventType.Gacha)
            eventGachaPage.menuBadge = badge;
        else if (data.eventType == EventType.Point)
            eventPointChangePage.menuBadge = badge;
        // A kind without a page leaves nowPage null, but its background stays and its menu entry
        // is still switched on.
        if (page == null)
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Not Find Page >>>>{0}", data.eventType));
        else
        {
            nowPage = page;
            page.OpenUI(data);
        }
        // Needed for the first page, which InitTopUI selects without a tap.
        if (menuBtnList.Count > index)
            menuBtnList[index].IsOn = true;
    }

    public void OnBackClick()
    {
        HeadersOut();
        SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
    }
}
