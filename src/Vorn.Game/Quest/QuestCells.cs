/*
 * Fills the rows of the quest lists and turns a tap on a row into the next step. UpdateRecord
 * stores the row's record and redraws its labels, pictures and panels; OnCellButton later acts on
 * that stored record, so a tap before the first fill does nothing. Chapters, sections and open
 * daily quests hand the tap to the QuestBehavior given at the fill, while episodes and daily
 * stages go through its static start methods. Cells are reused, so a fill must also undo what an
 * earlier one changed. Difficulty and extra mode come from static state of QuestBehavior, read
 * when the cell is filled.
 */
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Quest;

/// <summary>A main story chapter: its title; a tap opens its sections.</summary>
public sealed class MainChapterCell : Behaviour
{
    public Label? titleText;
    [NotCopied] public ChapterRecord? m_chaprec;
    [NotCopied] public QuestBehavior? m_qstbeh;

    public void UpdateRecord(QuestBehavior? controller, ChapterRecord chapter)
    {
        m_qstbeh = controller;
        m_chaprec = chapter;
        if (titleText != null)
            titleText.Text = chapter.title ?? "";
    }

    public void OnCellButton()
    {
        if (m_chaprec != null)
            m_qstbeh?.OnMainChapter(m_chaprec);
    }
}

/// <summary>An event chapter: its banner picture over its title; a tap opens its episodes.</summary>
public sealed class EventChapterCell : Behaviour
{
    /// <summary>
    /// The chapter id takes the place of {0}, so chapter 12 asks for Banner/12.png.
    /// </summary>
    public const string BANNER_PATH_FORMAT = "Assets/Vorn/Graphics/Quest/Banner/{0}.png";

    public RawImage? bannerImage;
    public Label? titleText;
    [NotCopied] public ChapterRecord? m_chaprec;
    [NotCopied] public QuestBehavior? m_qstbeh;

    public void UpdateRecord(QuestBehavior? controller, ChapterRecord chapter)
    {
        // The record is stored before the banner is requested, because the check passed to
        // LoadTexture compares m_chaprec with this call's chapter. It turns false as soon as the
        // cell is filled with another record object.
        m_qstbeh = controller;
        m_chaprec = chapter;
        if (titleText != null)
            titleText.Text = chapter.title ?? "";
        // A reused cell must not show the banner of the chapter it showed before.
        QuestImages.LoadTexture(string.Format(CultureInfo.InvariantCulture, BANNER_PATH_FORMAT, chapter.id),
            () => ReferenceEquals(m_chaprec, chapter), bannerImage);
    }

    public void OnCellButton()
    {
        if (m_chaprec != null)
            m_qstbeh?.OnEventChapter(m_chaprec);
    }
}

/// <summary>A daily quest: its name, its weekdays, today's runs; greyed (still tappable) on a day it is closed.</summary>
public sealed class DailyChapterCell : Behaviour
{
    /// <summary>
    /// Replaces the colour of images outright; labels are scaled by the same 0.65 instead, see
    /// Grey.
    /// </summary>
    public static readonly Color CLOSED_COLOR = new(0.65f, 0.65f, 0.65f, 1f);

    public Label? mainTitle;
    public Label? countText;
    /// <summary>
    /// Slots filled from the front with the open days, not one slot per weekday; dowSprites is the
    /// one indexed by weekday, 0 to 6.
    /// </summary>
    public UIImage?[] dowImages = [];
    public Sprite?[] dowSprites = new Sprite?[7];
    public Button? cellButton;
    [NotCopied] public DailyQuestRecord? m_dlyqstrec;
    [NotCopied] public QuestBehavior? m_qstbeh;
    /// <summary>
    /// Decided at the fill from the game's weekday; the tap reads this stored answer and does not
    /// ask again.
    /// </summary>
    [NotCopied] public bool m_closed;
    /// <summary>The cell's own colours and the button's, kept on first use: a reused cell starts from them again.</summary>
    [NotCopied] private List<(Graphic Graphic, Color Color)>? m_ownColors;
    [NotCopied] private ColorBlock? m_ownButtonColors;

    /// <summary>
    /// The weekday is the number in the is_open_week columns, and the same number picks the sprite
    /// in dowSprites. Anything outside 0 to 6 counts as closed.
    /// </summary>
    public static bool IsOpenOn(DailyQuestRecord quest, int weekday) => weekday switch
    {
        0 => quest.is_open_week0 > 0,
        1 => quest.is_open_week1 > 0,
        2 => quest.is_open_week2 > 0,
        3 => quest.is_open_week3 > 0,
        4 => quest.is_open_week4 > 0,
        5 => quest.is_open_week5 > 0,
        6 => quest.is_open_week6 > 0,
        _ => false,
    };

    public void UpdateRecord(QuestBehavior? controller, DailyQuestRecord quest)
    {
        m_qstbeh = controller;
        m_dlyqstrec = quest;
        if (cellButton != null)
        {
            // The colours must be read before Grey first runs, or grey would be kept as the cell's
            // own. Inactive children are included because Grey darkens those too.
            m_ownColors ??= cellButton.Owner.GetComponentsInChildren<Graphic>(includeInactive: true).Select(g => (g, g.Color)).ToList();
            m_ownButtonColors ??= cellButton.Colors;
            foreach (var (graphic, color) in m_ownColors)
                graphic.Color = color;
            cellButton.Colors = m_ownButtonColors.Value;
        }
        if (mainTitle != null)
            mainTitle.Text = quest.name ?? "";
        // Packs the open days to the front: a quest open on days 1, 3 and 5 puts those sprites in
        // images 0, 1 and 2, and the loop after this one hides the rest. Open days beyond the
        // number of images are not shown, and a null slot still uses up its day.
        int next = 0;
        for (int day = 0; day < 7 && next < dowImages.Length; day++)
        {
            if (!IsOpenOn(quest, day))
                continue;
            if (dowImages[next++] is { } image)
            {
                image.Sprite = dowSprites.ElementAtOrDefault(day);
                image.Owner.SetActive(true);
            }
        }
        for (; next < dowImages.Length; next++)
            dowImages[next]?.Owner.SetActive(false);
        var (left, perDay) = QuestScrollView.GetDailyQuestCount(quest);
        if (countText != null)
            countText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", left, perDay);
        // Comes after the colours were restored, so Grey starts from the cell's own colours.
        m_closed = !IsOpenOn(quest, GameSystem.This().Time.GetGameDayOfWeek());
        if (m_closed)
            Grey();
    }

    /// <summary>The closed look: the button's disabled colour, its images and its texts darkened; it still takes taps.</summary>
    private void Grey()
    {
        if (cellButton == null)
            return;
        // ColorBlock is a value type: the change is made on a copy, which has to be written back
        // to take effect.
        var colours = cellButton.Colors;
        colours.Disabled = CLOSED_COLOR;
        cellButton.Colors = colours;
        foreach (var image in cellButton.Owner.GetComponentsInChildren<UIImage>(includeInactive: true))
            image.Color = CLOSED_COLOR;
        // Scales the current colour, alpha included, so it relies on the restore in UpdateRecord:
        // without it a second grey fill would take a channel of 1 from 0.65 down to about 0.42.
        foreach (var label in cellButton.Owner.GetComponentsInChildren<Label>(includeInactive: true))
            label.Color = new Color(label.Color.R * 0.65f, label.Color.G * 0.65f, label.Color.B * 0.65f, label.Color.A * 0.65f);
    }

    public void OnCellButton()
    {
        if (m_dlyqstrec is null)
            return;
        // The button is left working on a closed day so that the tap can explain itself with a
        // message instead of opening the quest.
        if (m_closed)
            PopupSystem.This().CreateMessage(CommonStrings.QUEST_STAGE_LOCK, true);
        else
            m_qstbeh?.OnDailyChapter(m_dlyqstrec);
    }
}

/// <summary>A section of a main chapter: titles, stars, its state; a tap opens its episodes.</summary>
public sealed class MainSectionCell : Behaviour
{
    public Label? mainTitle;
    public Label? subTitle;
    public SceneObject? starPanel;
    public Label? starCount;
    public QuestLabelPanel? questLabelPanel;
    public SceneObject? extraIcon;
    [NotCopied] public SectionRecord? m_sectrec;
    [NotCopied] public QuestBehavior? m_qstbeh;

    public void UpdateRecord(QuestBehavior? controller, SectionRecord section)
    {
        m_qstbeh = controller;
        m_sectrec = section;
        if (mainTitle != null)
            mainTitle.Text = section.title ?? "";
        if (subTitle != null)
            subTitle.Text = section.sub_title ?? "";
        // Without a user or play data a fresh QuestInfo stands in, so the code below needs no null
        // checks.
        var info = User.This()?.playdata?.GetSectionInfo(section, QuestBehavior.difficulty) ?? new PlayData.QuestInfo();
        // Hidden first and shown again only for a section that has challenges; a reused cell would
        // otherwise keep the stars of its previous section.
        starPanel?.SetActive(false);
        if (info.battle_challenge_max_count > 0)
        {
            if (starCount != null)
                starCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
                    info.battle_challenge_complete_count, info.battle_challenge_max_count);
            starPanel?.SetActive(true);
        }
        questLabelPanel?.UpdateQuestInfo(info);
        // Runs at each fill that finds the section cleared or complete, not just on the first
        // clear, so the same section id can be reported repeatedly.
        if (info.state is PlayData.State.Cleared or PlayData.State.Complete)
            ZqEvent.Chapter_complete(section.id);
        // Follows the mode of the list, not anything in the section's own record.
        extraIcon?.SetActive(QuestBehavior.extraMode == SectionMaster.MODE_EXTRA);
    }

    public void OnCellButton()
    {
        if (m_sectrec != null)
            m_qstbeh?.OnMainSection(m_sectrec);
    }
}

/// <summary>A battle episode: titles, the level of its battle at the difficulty, stars, state, drops and event bonuses.</summary>
public sealed class BattleEpisodeCell : Behaviour
{
    public const string BONUS_SPRITE_FORMAT = "Search_Label_Bonus_{0}";

    public Label? mainTitle;
    public Label? subTitle;
    public Label? levelText;
    public QuestStarPanel? questStarPanel;
    public QuestLabelPanel? questLabelPanel;
    public QuestDropPanel? questDropPanel;
    public SceneObject? eventBonusPanel;
    public UIImage? eventBonusCount;
    public SceneObject? eventExtraIcon;
    public SceneObject? dropBonusIcon;
    public SpriteAtlas? questAtlas;
    [NotCopied] public EpisodeRecord? m_epsdrec;
    /// <summary>
    /// Set by UpdateLevelText alone; the bonus and drop lookups read it.
    /// </summary>
    [NotCopied] public int m_btlid;

    public void UpdateRecord(QuestBehavior? controller, EpisodeRecord episode)
    {
        m_epsdrec = episode;
        if (mainTitle != null)
            mainTitle.Text = episode.title ?? "";
        if (subTitle != null)
            subTitle.Text = episode.sub_title ?? "";
        var db = MasterDB.This();
        var user = User.This();
        // the episode's progress read once for the label and the drop bonus
        var info = user?.playdata?.GetEpisodeInfo(episode, QuestBehavior.difficulty) ?? new PlayData.QuestInfo();
        questStarPanel?.UpdateRecord(controller, episode);
        questLabelPanel?.UpdateQuestInfo(info);
        // Must come before the bonus and drop code below: it sets m_btlid, which would still name
        // the battle of the cell's previous episode.
        UpdateLevelText();

        // Stays 0 unless an event bonus still applies, and 0 tells the drop panel to show no bonus
        // label.
        int rate = 0;
        eventBonusPanel?.SetActive(false);
        eventExtraIcon?.SetActive(false);
        // Bonus and extra icon apply only while the controller's current chapter belongs to an
        // event; otherwise both stay hidden as set above.
        if (controller?.chapterRecord is { event_id: > 0 } chapter)
        {
            var bonus = db.EventPointBonus?.Find(chapter.event_id, m_btlid);
            var played = user?.FindEventQuest(m_btlid);
            // The bonus lasts until the battle has been played bonus.count times: with a count of
            // 3 it shows after 0, 1 or 2 plays and is gone after the third. No play entry counts
            // as never played.
            if (bonus != null && (played is null || played.count < bonus.count))
            {
                if (eventBonusCount != null)
                    eventBonusCount.Sprite = QuestImages.Find(questAtlas, string.Format(CultureInfo.InvariantCulture, BONUS_SPRITE_FORMAT, bonus.bonus_rate));
                eventBonusPanel?.SetActive(true);
                rate = bonus.bonus_rate;
            }
            eventExtraIcon?.SetActive(QuestBehavior.IsExtraEpisode(episode));
        }
        dropBonusIcon?.SetActive(info.drop_rate > 1);
        questDropPanel?.UpdateID(m_btlid, true, rate);
    }

    /// <summary>The battle of the shown difficulty and its recommended level.</summary>
    public void UpdateLevelText()
    {
        if (m_epsdrec is null)
            return;
        // Calling this alone after a change of difficulty renews the battle id and the level text,
        // but not the stars, state, bonus or drops; those need UpdateRecord.
        m_btlid = QuestBehavior.BattleIdOf(m_epsdrec, QuestBehavior.difficulty);
        if (levelText != null)
            levelText.Text = LevelText(MasterDB.This().Battle?.Find(m_btlid)?.difficulty ?? 0);
    }

    // The few levels battles recommend, each written once: a cell scrolled into the list makes no string.
    private static readonly Dictionary<int, string> s_levels = new();

    private static string LevelText(int level)
    {
        // The cache is static, shared by the cells, and gains one entry per distinct level. It
        // needs no clearing, since a number's text does not depend on the master tables.
        if (!s_levels.TryGetValue(level, out var text))
            s_levels[level] = text = level.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>
    /// Asks about Normal whatever difficulty is shown. A missing record, user or play data gives
    /// false, because null matches neither state.
    /// </summary>
    public bool IsNormalCleared() =>
        m_epsdrec != null && User.This()?.playdata?.GetEpisodeInfo(m_epsdrec, PlayData.Difficulty.Normal).state
            is PlayData.State.Cleared or PlayData.State.Complete;

    /// <summary>An extra episode can be fought while today's extra runs (the event's, for an event chapter) are not used up.</summary>
    public static bool CheckExtraCount(EpisodeRecord episode)
    {
        if (!QuestBehavior.IsExtraEpisode(episode))
            return true;
        var db = MasterDB.This();
        var user = User.This();
        if (user is null)
            return false;
        // An event chapter uses the event's counter and limit: with a limit of 3, a count of 2
        // passes and 3 does not. An event that is not found has limit 0, which refuses the run.
        if (db.Chapter?.Find(episode.chapter_id) is { event_id: > 0 } chapter)
            return user.event_extra_quest_count < (db.Event?.Find(chapter.event_id)?.GetEventExtraCount() ?? 0);
        return user.extra_quest_count < user.extra_quest_count_max;
    }

    public void OnCellButton()
    {
        if (m_epsdrec != null)
            QuestBehavior.StartBattleEpisode(m_epsdrec);
    }
}

/// <summary>A story episode: titles and state; a tap plays it in the story scene.</summary>
public sealed class ComicEpisodeCell : Behaviour
{
    public Label? mainTitle;
    public Label? subTitle;
    public QuestLabelPanel? questLabelPanel;
    [NotCopied] public EpisodeRecord? m_epsdrec;

    public void UpdateRecord(QuestBehavior? controller, EpisodeRecord episode)
    {
        m_epsdrec = episode;
        if (mainTitle != null)
            mainTitle.Text = episode.title ?? "";
        if (subTitle != null)
            subTitle.Text = episode.sub_title ?? "";
        // The controller is only passed on to the label panel; the cell does not keep it, since
        // its tap uses a static call.
        questLabelPanel?.UpdateRecord(controller, episode);
    }

    public void OnCellButton()
    {
        if (m_epsdrec != null)
            QuestBehavior.StartStoryEpisode(m_epsdrec);
    }
}

/// <summary>A daily stage: its title, recommended level and drops; locked below its level, spent when no runs are left.</summary>
public sealed class DailyEpisodeCell : Behaviour
{
    public Label? mainTitle;
    public Label? levelText;
    public SceneObject? lockCover;
    public Label? releaseText;
    public Button? cellButton;
    public QuestDropPanel? questDropPanel;
    [NotCopied] public DailyQuestRecord? m_dlyqstrec;
    [NotCopied] public DailyQuestStageRecord? m_dlyqststgrec;
    /// <summary>
    /// False when the stage is locked or the quest's runs are spent; the tap still goes through and
    /// passes it on.
    /// </summary>
    [NotCopied] public bool m_open;
    /// <summary>The cell's own colours, kept on first use: a reused cell starts from them again.</summary>
    [NotCopied] private List<(Graphic Graphic, Color Color)>? m_ownColors;
    /// <summary>The lock's words as the template has them, with the place of the level.</summary>
    [NotCopied] private string? m_releaseFormat;

    public void UpdateRecord(DailyQuestRecord quest, DailyQuestStageRecord stage)
    {
        m_dlyqstrec = quest;
        m_dlyqststgrec = stage;
        // Graphics of the lock cover are left out, so dimming the cell keeps the lock's words
        // readable. Without a button the list is empty and nothing is recoloured.
        m_ownColors ??= cellButton == null ? [] : Node.Graphics(cellButton.Owner)
            .Where(g => lockCover == null || !g.Owner.IsDescendantOf(lockCover) && g.Owner != lockCover).Select(g => (g, g.Color)).ToList();
        foreach (var (graphic, color) in m_ownColors)
            graphic.Color = color;
        lockCover?.SetActive(false);
        questDropPanel?.blockPanel?.SetActive(false);
        if (mainTitle != null)
            mainTitle.Text = stage.title ?? "";
        var user = User.This();
        // Runs are counted per quest, not per stage, so its stages share them: with quest.count 3,
        // two used leaves them open and three closes them.
        int used = user?.FindDailyQuest(quest.id)?.count ?? 0;
        m_open = used < quest.count;
        if (levelText != null)
            levelText.Text = (MasterDB.This().Battle?.Find(stage.battle_id)?.difficulty ?? 0).ToString(CultureInfo.InvariantCulture);
        // Reaching the level is enough: for open_level 20, level 19 is locked and 20 is not. No
        // user counts as level 0.
        bool locked = (user?.level ?? 0) < stage.open_level;
        if (locked)
        {
            m_open = false;
            lockCover?.SetActive(true);
            if (releaseText != null)
            {
                // Kept before the first write, because the label then holds a number instead of
                // {0} and could not take another stage's level.
                m_releaseFormat ??= releaseText.Text;
                releaseText.Text = string.Format(CultureInfo.InvariantCulture, m_releaseFormat, stage.open_level);
            }
            questDropPanel?.blockPanel?.SetActive(true);
        }
        // Locked or spent: the style's disabled look, the cell darkened as a whole; the lock's own words stay clear.
        if (!m_open)
        {
            // Dims the kept colour, not the current one, so repeated fills never darken further.
            foreach (var (graphic, color) in m_ownColors)
                graphic.Color = Vorn.UIColor.Dimmed(color);
        }
        if (cellButton != null)
        {
            var colours = cellButton.Colors;
            colours.Disabled = m_open ? Color.White : Vorn.UIColor.Disable;
            cellButton.Colors = colours;
        }
        // Coming after the dimming, this lets the panel give its icons their own open or closed
        // colour. Rate 0 means no event bonus label.
        questDropPanel?.UpdateID(stage.battle_id, m_open, 0);
    }

    public void OnCellButton()
    {
        if (m_dlyqstrec != null && m_dlyqststgrec != null)
            QuestBehavior.StartDailyStage(m_dlyqstrec, m_dlyqststgrec, m_open);
    }
}
