using System.Globalization;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The front page of a running event: the player's points of the event with its point picture, and the ways to
/// its quests, its exchange shop and the gacha.
/// </summary>
public sealed class EventTopPageController : WiredPage, IEventPage
{
    public const string POINT_PATH_FORMAT = "Assets/Vorn/Graphics/Event/Point/{0}.png";

    public VornButton questButton = null!;
    /// <summary>Carries a child "Badge", shown while the exchange has news.</summary>
    public VornButton pointChangeButton = null!;
    public VornButton gachaButton = null!;
    public Label pointCountLabel = null!;
    public RawImage pointImage = null!;

    [NotCopied] public EventDataClassBase? data;

    protected override void WireButtons()
    {
        questButton.OnClick.AddListener(OnQuestButton);
        pointChangeButton.OnClick.AddListener(OnPointChangeButton);
        gachaButton.OnClick.AddListener(OnGachaButton);
    }

    public void OpenUI(EventDataClassBase record)
    {
        Owner.SetActive(true);
        Wire();
        data = record;
        var info = User.This()?.FindEventInfo(record.eventId);
        pointCountLabel.Text = VornUI.EventPointClamp(info?.event_point ?? 0).ToString(CultureInfo.InvariantCulture);
        pointChangeButton.Owner.Find("Badge")?.SetActive((User.This()?.put_exchange_badge ?? 0) > 0);
        DownloadPointIcon(record);
    }

    public void CloseUI() => Owner.SetActive(false);

    public static string PointPath(int id) => string.Format(CultureInfo.InvariantCulture, POINT_PATH_FORMAT, id);

    /// <summary>
    /// The event's point picture, named by the event's id; a picture that arrives after another page opened is
    /// dropped. Without its picture the place stays empty: an image with no texture would draw a white box.
    /// </summary>
    private void DownloadPointIcon(EventDataClassBase record)
    {
        pointImage.Texture = null;
        pointImage.Enabled = false;
        FileSystem.This().LoadStart<Texture>(PointPath(record.eventId), texture =>
        {
            if (IsDestroyed || data != record)
                return;
            pointImage.Texture = texture;
            pointImage.Enabled = texture != null;
        });
    }

    public void OnQuestButton()
    {
        QuestBehavior.tabID = QuestBehavior.TabEvent;
        QuestBehavior.episodeID = 0;
        SceneSystem.This().LoadScene(HomeRoutes.QUEST, null);
    }

    public void OnPointChangeButton()
    {
        TradeScrollPanel.tabID = TradeScrollPanel.c_tab_event;
        SceneSystem.This().LoadScene(HomeRoutes.TRADE, null);
    }

    public void OnGachaButton() => SceneSystem.This().LoadScene(HomeRoutes.GACHA, null);
}

/// <summary>The page before an event's data is there: the ways to the missions and to the main story.</summary>
public sealed class EventPreTopPageController : WiredPage, IEventPage
{
    public VornButton missionButton = null!;
    public VornButton questButton = null!;


    protected override void WireButtons()
    {
        missionButton.OnClick.AddListener(OnMissionButton);
        questButton.OnClick.AddListener(OnQuestButton);
    }

    public void OpenUI(EventDataClassBase record)
    {
        Owner.SetActive(true);
        Wire();
    }

    public void CloseUI() => Owner.SetActive(false);

    public void OnMissionButton() => SceneSystem.This().LoadScene(HomeRoutes.MISSION, null);

    public void OnQuestButton()
    {
        QuestBehavior.tabID = QuestBehavior.TabMain;
        QuestBehavior.episodeID = 0;
        SceneSystem.This().LoadScene(HomeRoutes.QUEST, null);
    }
}
