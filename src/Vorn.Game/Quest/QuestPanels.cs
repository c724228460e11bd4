using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The panel under the lists: the difficulty button of a chapter, and on the event tab the event's points with
/// the shortcuts to the event and its exchange. With no event chapter the event tab is hidden and the daily tab
/// takes the first tab place.
/// </summary>
public sealed class QuestTabPanel : Behaviour
{
    public const string EVENT_POINT_IMAGE_FORMAT = "Assets/Vorn/Graphics/Event/Point/{0}.png";
    public const string EVENT_BUTTON_IMAGE_FOLDER = "Assets/Vorn/Graphics/Event/Button/";

    public Toggle? eventToggle;
    public UIImage? dailyBackImage, dailyForeImage;
    public Sprite?[] tabSprites = new Sprite?[2];
    public Button? difficultyButton;
    public UIImage? difficultyIcon;
    public Sprite?[] difficultySprites = new Sprite?[3];
    public SceneObject? eventPanel;
    public Label? eventPoint, eventTotalPoint;
    public RawImage? eventIcon, eventTotalIcon;
    public RawImage? eventButton, tradeButton;
    public SceneObject? eventBadgeIcon, tradeBadgeIcon;
    [NotCopied] private QuestBehavior? m_qstbeh;

    public void OnStart(QuestBehavior controller, int eventChapterCount)
    {
        m_qstbeh = controller;
        if (eventChapterCount > 0)
            return;
        eventToggle?.Owner.SetActive(false);
        if (dailyBackImage != null)
            dailyBackImage.Sprite = tabSprites.ElementAtOrDefault(0);
        if (dailyForeImage != null)
            dailyForeImage.Sprite = tabSprites.ElementAtOrDefault(1);
    }

    public void OnUpdateTab()
    {
        difficultyButton?.Owner.SetActive(false);
        eventPanel?.SetActive(false);
    }

    public void OnUpdateChapter()
    {
        eventPanel?.SetActive(false);
        if (QuestBehavior.tabID == QuestBehavior.TabDaily)
            return;
        var chapter = m_qstbeh?.chapterRecord;
        bool hard = chapter != null &&
            User.This()?.playdata?.IsDifficultyOpen(chapter.id, PlayData.Difficulty.Hard, QuestBehavior.extraMode) == true;
        difficultyButton?.Owner.SetActive(hard);
        OnUpdateDifficultySprite();
        if (QuestBehavior.tabID != QuestBehavior.TabEvent || chapter is null)
            return;
        eventPanel?.SetActive(true);
        var info = User.This()?.FindEventInfo(chapter.event_id);
        SetText(eventPoint, info is null ? 0 : VornUI.EventPointClamp(info.event_point));
        SetText(eventTotalPoint, info is null ? 0 : VornUI.EventPointClamp(info.event_total_point));
        LoadEventImages(chapter.event_id);
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnUpdateDifficultySprite()
    {
        if (difficultyIcon != null)
            difficultyIcon.Sprite = difficultySprites.ElementAtOrDefault((int)QuestBehavior.difficulty);
    }

    /// <summary>The event's point icon and the pictures of its two buttons, each shown when its picture arrives.</summary>
    public void LoadEventImages(int eventId)
    {
        if (MasterDB.This().Event?.Find(eventId) is not { } record)
            return;
        var user = User.This();
        eventIcon?.Owner.SetActive(false);
        string point = string.Format(CultureInfo.InvariantCulture, EVENT_POINT_IMAGE_FORMAT, record.point_image_id);
        QuestImages.LoadTexture(point, eventIcon, eventTotalIcon);
        QuestImages.LoadTexture(EVENT_BUTTON_IMAGE_FOLDER + record.exchange_button_image, tradeButton);
        tradeBadgeIcon?.SetActive(user?.put_exchange_badge > 0);
        QuestImages.LoadTexture(EVENT_BUTTON_IMAGE_FOLDER + record.event_button_image, eventButton);
        eventBadgeIcon?.SetActive(user?.put_event_badge > 0);
    }

    /// <summary>Normal, then Hard, then Lunatic when it is open for the chapter, then Normal again.</summary>
    public static PlayData.Difficulty NextDifficulty(PlayData.Difficulty current, ChapterRecord? chapter) => current switch
    {
        PlayData.Difficulty.Normal => PlayData.Difficulty.Hard,
        PlayData.Difficulty.Hard => chapter != null &&
            User.This()?.playdata?.IsDifficultyOpen(chapter.id, PlayData.Difficulty.Lunatic, QuestBehavior.extraMode) == true
                ? PlayData.Difficulty.Lunatic
                : PlayData.Difficulty.Normal,
        _ => PlayData.Difficulty.Normal,
    };

    public void OnDifficultyButton()
    {
        var next = NextDifficulty(QuestBehavior.difficulty, m_qstbeh?.chapterRecord);
        if (difficultyIcon != null)
            difficultyIcon.Sprite = difficultySprites.ElementAtOrDefault((int)next);
        m_qstbeh?.ChangeDifficulty(next);
    }

    public void OnEventButton() => SceneSystem.This().LoadScene(HomeRoutes.EVENT, null);

    public void OnTradeButton()
    {
        TradeScrollPanel.tabID = TradeScrollPanel.c_tab_event;
        SceneSystem.This().LoadScene(HomeRoutes.TRADE, null);
    }
}

/// <summary>The extra-mode panel of a chapter whose extra sections are open: today's extra runs and the mode button.</summary>
public sealed class QuestExtraPanel : Behaviour
{
    public QuestBehavior? questBehavior;
    public Label? challengeCount;
    public Button? extraButton;
    public UIImage? extraImage;
    public SpriteAtlas? uiAtlas;

    public void OnStart(QuestBehavior controller)
    {
        questBehavior ??= controller;
        Owner.SetActive(false);
    }

    public void OnUpdateChapter(bool show)
    {
        var chapter = questBehavior?.chapterRecord;
        bool tab = QuestBehavior.tabID is QuestBehavior.TabEvent or QuestBehavior.TabMain;
        if (chapter is null || !tab || !show || User.This() is not { } user || user.playdata?.IsExtraOpen(chapter.id) != true)
        {
            Owner.SetActive(false);
            return;
        }
        Owner.SetActive(true);
        var (left, max) = ExtraRuns(chapter, user);
        if (challengeCount != null)
            challengeCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", left, max);
        UpdateExtraButtonSprite();
    }

    /// <summary>Runs left first, then the day's maximum: the event's extra runs on the event tab, the main chapters' otherwise.</summary>
    public static (int left, int max) ExtraRuns(ChapterRecord chapter, User user)
    {
        if (QuestBehavior.tabID == QuestBehavior.TabEvent)
        {
            int eventMax = MasterDB.This().Event?.Find(chapter.event_id)?.GetEventExtraCount() ?? 0;
            return (eventMax - user.event_extra_quest_count, eventMax);
        }
        int max = user.extra_quest_count_max;
        return (max - user.extra_quest_count, max);
    }

    public void OnExtraButton()
    {
        questBehavior?.ChangeMode();
        UpdateExtraButtonSprite();
    }

    public static string ExtraButtonSpriteName()
    {
        string tab = QuestBehavior.tabID == QuestBehavior.TabEvent ? "Search_btn_Event_Extra_" : "Search_btn_Extra_";
        return tab + (QuestBehavior.extraMode == SectionMaster.MODE_EXTRA ? "Active" : "Inactive");
    }

    /// <summary>The button's picture for the tab and the mode; the press shows as the button's tint.</summary>
    public void UpdateExtraButtonSprite()
    {
        if (extraImage != null)
            extraImage.Sprite = QuestImages.Find(uiAtlas, ExtraButtonSpriteName());
    }
}

/// <summary>The state marks of an episode or section: new, cleared or complete.</summary>
public sealed class QuestLabelPanel : Behaviour
{
    public const int c_label_new = 0;
    public const int c_label_clear = 1;
    public const int c_label_complete = 2;

    public SceneObject?[] labelObjects = new SceneObject?[3];

    public void UpdateRecord(QuestBehavior? controller, EpisodeRecord episode) =>
        UpdateQuestInfo(User.This()?.playdata?.GetEpisodeInfo(episode, QuestBehavior.difficulty) ?? new PlayData.QuestInfo());

    /// <summary>Shows the state's mark alone (none for a state without one): a reused cell may show another's.</summary>
    public void UpdateQuestInfo(PlayData.QuestInfo info)
    {
        int label = info.state switch
        {
            PlayData.State.New => c_label_new,
            PlayData.State.Cleared => c_label_clear,
            PlayData.State.Complete => c_label_complete,
            _ => -1,
        };
        for (int i = 0; i < labelObjects.Length; i++)
            labelObjects[i]?.SetActive(i == label);
    }
}

/// <summary>Pictures the quest screen shows from the asset catalogue.</summary>
public static class QuestImages
{
    /// <summary>
    /// Loads a texture onto images, each shown when it arrives. Paths partly made of master text are asked of
    /// the catalogue only: a path it does not know, or a texture that does not load, leaves the images hidden.
    /// </summary>
    public static void LoadTexture(string path, params RawImage?[] images) => LoadTexture(path, null, images);

    /// <summary>As above; a load that answers once <paramref name="wanted"/> says no (the images were given another picture since) shows nothing.</summary>
    public static void LoadTexture(string path, Func<bool>? wanted, params RawImage?[] images)
    {
        foreach (var image in images)
            image?.Owner.SetActive(false);
        if (!FileSystem.This().Exists(path))
            return;
        FileSystem.This().LoadStart<Texture>(path, texture =>
        {
            if (texture is null || wanted?.Invoke() == false)
                return;
            foreach (var image in images)
            {
                if (image is not { IsDestroyed: false })
                    continue;
                image.Texture = texture;
                image.Enabled = true;
                image.Owner.SetActive(true);
            }
        });
    }

    /// <summary>A sprite of an atlas; a missing one draws as a placeholder that names it.</summary>
    public static Sprite Find(SpriteAtlas? atlas, string name) => atlas?.FindOrPlaceholder(name) ?? Sprite.Placeholder(name);
}
