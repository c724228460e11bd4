/*
 * Finds the quests whose battles drop a given object and lists them in a dialog from which an open
 * one can be started. The static Show copies the template and calls the instance Show, which
 * obtains the item icon; DisplayStep then completes the row template and starts LoadQuest. That
 * routine collects the rows, waits until m_load_count is back to zero, then sorts and shows them.
 * Cells look up their row by index and their drop icons in the dialog's ItemSprites, so the cache
 * must be filled before the table is shown. A tap on an open row writes the static hand-over state
 * and loads the formation scene.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The numbers set the list order: Compare sorts the type descending, so DailyQuest (1) comes
/// before Episode (0).
/// </summary>
public enum ItemSearchQuestListItemType
{
    Episode = 0,
    DailyQuest = 1,
}

/// <summary>One quest whose battle drops the item searched: where it is, its drops, and whether it can be played now.</summary>
public sealed class ItemSearchQuestListItem
{
    public ItemSearchQuestListItemType type;
    /// <summary>
    /// The event and the chapter and section numbers are filled for episode rows only; daily rows
    /// leave them at 0.
    /// </summary>
    public int event_id;
    public int chapter_number;
    public int section_number;
    /// <summary>
    /// CollectItems sets episode on Episode rows and dailyQuestStage on DailyQuest rows; the other
    /// one stays null.
    /// </summary>
    public EpisodeRecord? episode;
    public DailyQuestStageRecord? dailyQuestStage;
    public BattleRecord? battle;
    /// <summary>
    /// The drops are held as icon paths, which are keys into the dialog's ItemSprites; an empty
    /// string means the slot has no icon.
    /// </summary>
    public string drop1 = "";
    public string drop2 = "";
    public string drop3 = "";
    public string drop4 = "";
    public PlayData.Difficulty difficulty;
    public bool isOpen;
    /// <summary>Why a closed row is closed; null gives the default reason.</summary>
    public string? message;
}

/// <summary>
/// Where an item can be obtained: its icon, name and description over the list of every episode (at each
/// difficulty) and daily stage whose battle drops it, with their drops, stars and whether they can be played
/// now. A tap on an open row goes straight to formation for that battle. Other screens open it with
/// <see cref="Show(int, int)"/>; the rank-promotion item popup derives from it and shows its own texts.
/// </summary>
public class ItemSearchDialogBehaviour : Behaviour
{
    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Item/UI/Prefab/ItemSearchDialog";
    public const string DROP_GROUP_IMAGE_PATH_FORMAT = "Assets/Vorn/Graphics/Thumbnail/GroupIcons/{0}.png";

    public UIImage? m_itemImage;
    public Label? m_nameText;
    public Label? m_descriptionText;
    public TableViewController? m_tvc;
    public ItemSearchQuestCell? m_questCell;

    [NotCopied] public int m_object_type;
    [NotCopied] public int m_object_id;
    [NotCopied] public Action? m_callback;
    /// <summary>
    /// Counts the drop icon loads that have not answered yet; LoadQuest waits for it to reach zero.
    /// </summary>
    [NotCopied] public int m_load_count;
    /// <summary>
    /// Keyed by icon path. A null value marks a load that was started but has not answered.
    /// </summary>
    [NotCopied] public Dictionary<string, Sprite?> ItemSprites = new();
    /// <summary>
    /// False only from the moment the dialog is put on the stack until Update sees the press
    /// released. It starts true so that Update does nothing before then.
    /// </summary>
    [NotCopied] public bool m_isTouchEnable = true;
    [NotCopied] private bool m_isListed;

    /// <summary>True once the list is built and shown (every drop icon has answered).</summary>
    public bool IsListed => m_isListed;

    /// <summary>Opens a new dialog for an object on the dialog layer; it destroys itself when closed.</summary>
    public static void Show(int object_type, int object_id)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        // The load answers through a callback, so input is shut off first, and each failing branch
        // below has to turn it on again before it returns.
        FileSystem.This().LoadStart<SceneObject>(PREFAB_PATH, template =>
        {
            var popups = PopupSystem.This();
            if (template == null || popups.dialogCanvas == null)
            {
                Log.Error("ItemSearchDialogBehaviour: cannot load " + PREFAB_PATH);
                gate.EnableEvent();
                return;
            }
            var copy = SceneObject.Instantiate(template, popups.dialogCanvas.Owner);
            // The template root is built hidden, so the search must include inactive objects.
            if (copy.GetComponentInChildren<ItemSearchDialogBehaviour>(includeInactive: true) is not { } dialog)
            {
                Log.Error("ItemSearchDialogBehaviour: " + PREFAB_PATH + " has no dialog");
                SceneObject.Destroy(copy);
                gate.EnableEvent();
                return;
            }
            // The instance Show disables events a second time. The two matching EnableEvent calls
            // are the one in the AddDialog action and the one in Update.
            dialog.Show(object_type, object_id, null, () => PopupSystem.This().DestroyDialog(copy));
        });
    }

    /// <summary>Fills the dialog for an object and puts it on the dialog stack; the callback runs when it closes.</summary>
    public void Show(int object_type, int object_id, Sprite? sprite, Action? callback)
    {
        var group = Owner.GetComponentInChildren<CanvasGroup>(includeInactive: true);
        if (group != null)
            group.BlocksRaycasts = false;
        PentopSystem.This().DisableEvent();
        m_object_type = object_type;
        m_object_id = object_id;
        m_callback = callback;
        m_isListed = false;
        // The icon comes from the first source that works: the sprite passed in, then the item's
        // icon path. With no path, or when the load gives null, a placeholder bearing the item's
        // name is used, so DisplayStep gets something to show.
        if (sprite != null)
        {
            DisplayStep(sprite, group);
            return;
        }
        var path = Vorn.Item.GetIconPath(object_type, object_id);
        if (string.IsNullOrEmpty(path))
        {
            DisplayStep(Sprite.Placeholder(Vorn.Item.GetName(object_type, object_id)), group);
            return;
        }
        FileSystem.This().LoadStart<Sprite>(path, loaded =>
        {
            // The dialog may have been destroyed while the icon was loading.
            if (!IsDestroyed)
                DisplayStep(loaded ?? Sprite.Placeholder(Vorn.Item.GetName(object_type, object_id)), group);
        });
    }

    private void DisplayStep(Sprite? sprite, CanvasGroup? group)
    {
        if (m_itemImage != null)
            m_itemImage.Sprite = sprite;
        DisplayUpdate();
        void Listed()
        {
            // The routine runs on PopupSystem and is started before Owner is activated. It can
            // therefore outlive the dialog, which is why LoadQuest checks IsDestroyed after its
            // wait.
            PopupSystem.This().StartRoutine(LoadQuest());
            Owner.SetActive(true);
            // Raycasts were blocked in Show; the action given to the stack lifts that block, so
            // the dialog takes no taps until the stack runs it.
            PopupSystem.This().AddDialog(Owner, () =>
            {
                PentopSystem.This().EnableEvent();
                if (group != null)
                    group.BlocksRaycasts = true;
            });
            // A long press opens the dialog with the finger still down: input comes back once it has lifted.
            m_isTouchEnable = false;
        }
        // The rows need the completed template, so listing waits for it. LoadStart calls back even
        // when its load fails, so the dialog still opens.
        if (m_questCell != null)
            m_questCell.LoadStart(Listed);
        else
            Listed();
    }

    /// <summary>The item's name and description.</summary>
    public virtual void DisplayUpdate()
    {
        if (m_nameText != null)
            m_nameText.Text = Vorn.Item.GetName(m_object_type, m_object_id);
        if (m_descriptionText != null)
            m_descriptionText.Text = Vorn.Item.GetDesc(m_object_type, m_object_id);
    }

    protected override void Update()
    {
        if (m_isTouchEnable)
            return;
        var gate = PentopSystem.This();
        if (gate.IsPressed())
            return;
        // The flag is set along with the call, so EnableEvent runs once per opening and not on
        // every later frame.
        m_isTouchEnable = true;
        gate.EnableEvent();
    }

    /// <summary>Builds the rows of every quest whose battle drops the item, waits for their drop icons, sorts and shows them.</summary>
    public IEnumerator LoadQuest()
    {
        m_load_count = 0;
        // A new dictionary is made instead of clearing the old one, because icon callbacks keep a
        // reference to the dictionary they started with.
        ItemSprites = new Dictionary<string, Sprite?>();
        if (m_tvc != null)
        {
            // The old rows are hidden and dropped first, so that a second search does not show the
            // previous object's quests while its icons load.
            m_tvc.Hide();
            m_tvc.Data.Clear();
        }
        var items = CollectItems();
        // CollectItems raised the counter for each icon it requested; this checks it once per
        // frame. With no icons to load the loop is skipped.
        while (m_load_count > 0)
            yield return null;
        if (IsDestroyed || m_tvc == null)
            yield break;
        items.Sort(Compare);
        m_tvc.Data.AddRange(items);
        m_tvc.AnimationReset();
        m_tvc.Show(null);
        m_isListed = true;
    }

    /// <summary>The rows of the object searched, unsorted; drop icons start loading as their paths are met.</summary>
    public List<ItemSearchQuestListItem> CollectItems()
    {
        var db = MasterDB.This();
        var user = User.This();
        // The search goes from object to drop groups to battles: if the object is in groups 7 and
        // 9, a battle counts when one of its groups is 7 or 9. A missing table gives an empty set
        // and so no rows.
        var groups = (db.BattleDrop?.FindAll(d => d.object_type == m_object_type && d.object_id == m_object_id) ?? [])
            .Select(d => d.battle_drop_group_id).ToHashSet();
        var battles = new Dictionary<int, BattleRecord>();
        foreach (var battle in db.Battle?.FindAll(b => QuestDropPanel.GroupsOf(b).Any(g => groups.Contains(g))) ?? [])
            battles.TryAdd(battle.id, battle);

        var items = new List<ItemSearchQuestListItem>();
        foreach (var episode in db.Episode?.ToList() ?? [])
        {
            var chapter = db.Chapter?.Find(episode.chapter_id);
            // An event's chapter is left out unless IsBeginHeld returns true; a missing event
            // table gives null, which also leaves it out. Chapters with event_id 0 pass. An
            // episode without a chapter passes here too, but is dropped in the difficulty loop.
            if (chapter is { event_id: >= 1 } && db.Event?.IsBeginHeld(chapter.event_id) != true)
                continue;
            var section = episode.section_id > 0 ? db.Section?.Find(episode.section_id) : null;
            bool extraClosed = false;
            if (section?.mode == SectionMaster.MODE_EXTRA && user != null)
            {
                // Event chapters compare the event play count with the event's limit, others the
                // user's own count with the user's maximum. With a limit of 3, two plays leave the
                // section open and three close it. An event that is not found counts as limit 0,
                // which closes it.
                extraClosed = chapter is { event_id: not 0 }
                    ? user.event_extra_quest_count >= (db.Event?.Find(chapter.event_id)?.GetEventExtraCount() ?? 0)
                    : user.extra_quest_count >= user.extra_quest_count_max;
            }
            var play = user?.FindQuestPlayData(episode.id);
            // Each difficulty has its own battle, so one episode gives between zero and three
            // rows, one for each battle that drops the object.
            foreach (var difficulty in new[] { PlayData.Difficulty.Normal, PlayData.Difficulty.Hard, PlayData.Difficulty.Lunatic })
            {
                if (!battles.TryGetValue(QuestBehavior.BattleIdOf(episode, difficulty), out var battle) || chapter is null)
                    continue;
                // With no play data the state is null, so the row is listed but closed, with the
                // default reason.
                var state = difficulty switch
                {
                    PlayData.Difficulty.Hard => play?.hard,
                    PlayData.Difficulty.Lunatic => play?.lunatic,
                    _ => play?.normal,
                };
                var item = new ItemSearchQuestListItem
                {
                    type = ItemSearchQuestListItemType.Episode,
                    battle = battle,
                    difficulty = difficulty,
                    isOpen = state is { status: >= 0 },
                    event_id = chapter.event_id,
                    chapter_number = chapter.number,
                    section_number = section?.number ?? 0,
                    episode = episode,
                };
                SetDrops(item, battle);
                // Used-up extra plays close the row whatever its play state, and their message
                // replaces the default reason even on a difficulty that was closed already.
                if (extraClosed)
                {
                    item.isOpen = false;
                    item.message = CommonStrings.NOT_ENOUGH_REMAINING;
                }
                items.Add(item);
            }
        }

        int today = GameSystem.This().Time.GetGameDayOfWeek();
        // The filter on battles guarantees that the lookup battles[stage.battle_id] below finds
        // its key.
        foreach (var stage in db.DailyQuestStage?.FindAll(s => battles.ContainsKey(s.battle_id)) ?? [])
        {
            var quest = db.DailyQuest?.Find(stage.daily_quest_id);
            // A stage whose quest record is missing counts as not open today. Without a user the
            // level is taken as 0, so a stage with open_level 1 is closed.
            bool openToday = quest != null && Quest.DailyChapterCell.IsOpenOn(quest, today);
            var item = new ItemSearchQuestListItem
            {
                type = ItemSearchQuestListItemType.DailyQuest,
                dailyQuestStage = stage,
                battle = battles[stage.battle_id],
                difficulty = PlayData.Difficulty.Normal,
                isOpen = openToday && (user?.level ?? 0) >= stage.open_level,
            };
            SetDrops(item, item.battle);
            // The play count is checked only on a row that is otherwise open, so a stage closed by
            // day or level keeps the default reason. With quest.count 3, the third play closes it.
            if (item.isOpen && quest != null && user?.FindDailyQuest(stage.daily_quest_id) is { } played && played.count >= quest.count)
            {
                item.isOpen = false;
                item.message = CommonStrings.NOT_ENOUGH_REMAINING;
            }
            items.Add(item);
        }
        return items;
    }

    private void SetDrops(ItemSearchQuestListItem item, BattleRecord battle)
    {
        // Each call returns a path and may also start a load and raise m_load_count, so this must
        // run before LoadQuest begins to wait.
        item.drop1 = GetBattleDropIconPath(battle.drop_group1_id);
        item.drop2 = GetBattleDropIconPath(battle.drop_group2_id);
        item.drop3 = GetBattleDropIconPath(battle.drop_group3_id);
        item.drop4 = GetBattleDropIconPath(battle.drop_group4_id);
    }

    /// <summary>Daily stages first, then by difficulty; stages by their opening level, episodes by event, chapter, section and number.</summary>
    public static int Compare(ItemSearchQuestListItem a, ItemSearchQuestListItem b)
    {
        // The operands are swapped to sort descending. From here on both rows have the same type.
        int c = b.type.CompareTo(a.type);
        if (c != 0)
            return c;
        c = a.difficulty.CompareTo(b.difficulty);
        if (c != 0)
            return c;
        if (a.type == ItemSearchQuestListItemType.DailyQuest)
            return (a.dailyQuestStage?.open_level ?? 0).CompareTo(b.dailyQuestStage?.open_level ?? 0);
        // Within one difficulty, rows with event_id 0 come ahead of event rows.
        c = a.event_id.CompareTo(b.event_id);
        if (c != 0)
            return c;
        c = a.chapter_number.CompareTo(b.chapter_number);
        if (c != 0)
            return c;
        c = a.section_number.CompareTo(b.section_number);
        if (c != 0)
            return c;
        return (a.episode?.number ?? 0).CompareTo(b.episode?.number ?? 0);
    }

    /// <summary>The icon of a drop group (its own, or its first drop's); each path loads once per dialog.</summary>
    public string GetBattleDropIconPath(int battle_drop_group_id)
    {
        var db = MasterDB.This();
        // An id of zero or below, or one without a record, gives an empty path: the slot has no
        // icon and nothing is loaded.
        if (battle_drop_group_id <= 0 || db.BattleDropGroup?.Find(battle_drop_group_id) is not { } group)
            return "";
        string? path;
        // A positive icon_type picks the group's own picture, so 3 gives a path ending in
        // GroupIcons/3.png; otherwise the icon of a drop in the group stands for it.
        if (group.icon_type > 0)
            path = string.Format(CultureInfo.InvariantCulture, DROP_GROUP_IMAGE_PATH_FORMAT, group.icon_type);
        else
            path = db.BattleDrop?.FindGroup(battle_drop_group_id) is { } drop ? Vorn.Item.GetIconPath(drop.object_type, drop.object_id) : null;
        if (string.IsNullOrEmpty(path))
            return "";
        if (!ItemSprites.ContainsKey(path))
        {
            // The entry and the counter are set before the load starts, so an immediate answer is
            // neither overwritten nor miscounted, and another row with the same path finds the key
            // and does not load it again.
            ItemSprites[path] = null;
            m_load_count++;
            var cache = ItemSprites;
            var key = path;
            FileSystem.This().LoadStart<Sprite>(key, sprite =>
            {
                // Missing art still gives the row an icon that names the path.
                cache[key] = sprite ?? Sprite.Placeholder(key);
                m_load_count--;
            });
        }
        return path;
    }

    /// <summary>
    /// The callback is handed to PopupOut instead of being called first, because the one given by
    /// the static Show destroys this dialog.
    /// </summary>
    public void OnCloseClick() => VornUI.PopupOut(Owner, () => m_callback?.Invoke());
}

/// <summary>
/// One row of the drop-source list: the quest list's battle episode cell, with its own behaviour removed, the
/// difficulty marker, and a cover that says why a closed row cannot be played.
/// </summary>
public sealed class ItemSearchQuestCell : TableViewCell
{
    public const string BATTLE_EPISODE_CELL_PATH = "Assets/Vorn/Graphics/Quest/UI/Prefab/BattleEpisodeCell";
    public const string DAILY_COMIC_PATH_FORMAT = QuestBehavior.DAILY_COMIC_FORMAT;
    public static readonly Color GRAY_COLOR = Color.FromHex("#AAAAAA");

    public ItemSearchDialogBehaviour? m_itemSearch;
    public Transform? m_parentTR;
    /// <summary>
    /// One slot per difficulty, indexed by its numeric value.
    /// </summary>
    public UIImage?[] m_difficultyImage = new UIImage?[3];
    public SceneObject? m_lockGO;
    public Label? m_lockText;
    [OptionalHandle("copied from the quest list's episode cell when it loads")]
    public SceneObject? m_cellGO;
    [OptionalHandle("taken from the episode cell when it loads")]
    public Label? m_difficultyText;
    [OptionalHandle("taken from the episode cell when it loads")]
    public Label? m_titleText;
    [OptionalHandle("taken from the episode cell when it loads")]
    public Label? m_subTitleText;
    [OptionalHandle("taken from the episode cell when it loads")]
    public QuestStarPanel? m_questStar;
    [OptionalHandle("taken from the episode cell when it loads")]
    public QuestDropPanel? m_questDrop;
    public Color m_grayColor = GRAY_COLOR;
    /// <summary>
    /// The images that turn gray on a closed row; Complete fills the list.
    /// </summary>
    public List<UIImage> m_images = new();
    /// <summary>
    /// UpdateContents runs again whenever the cell is refreshed; this keeps OnClick from being
    /// added a second time.
    /// </summary>
    [NotCopied] public bool m_isAddedListener;

    /// <summary>Completes the row template once with the quest list's battle episode cell; calls back when ready, whatever the load gave.</summary>
    public void LoadStart(Action? callback)
    {
        if (m_cellGO != null)
        {
            callback?.Invoke();
            return;
        }
        FileSystem.This().LoadStart<SceneObject>(BATTLE_EPISODE_CELL_PATH, template =>
        {
            // After a failed load the cell stays without its content; UpdateContents checks each
            // part for null and still sets the cover.
            if (template == null || m_parentTR == null)
                Log.Error("ItemSearchQuestCell: cannot load " + BATTLE_EPISODE_CELL_PATH);
            else
                Complete(template);
            callback?.Invoke();
        });
    }

    private void Complete(SceneObject template)
    {
        m_cellGO = SceneObject.Instantiate(template, m_parentTR!.Owner);
        m_cellGO.SetActive(true);
        if (m_cellGO.GetComponent<Quest.BattleEpisodeCell>() is { } episodeCell)
        {
            // The references are taken over before the episode cell component is removed below,
            // since it is the only way here to reach these parts.
            m_difficultyText = episodeCell.levelText;
            m_titleText = episodeCell.mainTitle;
            m_subTitleText = episodeCell.subTitle;
            m_questStar = episodeCell.questStarPanel;
            m_questDrop = episodeCell.questDropPanel;
            episodeCell.questLabelPanel?.Owner.SetActive(false);
            episodeCell.eventBonusPanel?.SetActive(false);
            episodeCell.dropBonusIcon?.SetActive(false);
            // The quest list's own tap would start that list's hand-over.
            if (m_cellGO.GetComponent<VornButton>() is { } button)
                button.OnClick.Persistent.RemoveAll(b => ReferenceEquals(b.Target, episodeCell));
            m_cellGO.RemoveComponent(episodeCell);
        }
        m_grayColor = GRAY_COLOR;
        // Collected after the copy is in place, inactive images included. The difficulty markers
        // lie outside m_parentTR, so they are added separately.
        m_images = m_parentTR!.Owner.GetComponentsInChildren<UIImage>(includeInactive: true).ToList();
        m_images.AddRange(m_difficultyImage.OfType<UIImage>());
    }

    /// <summary>
    /// Looked up by Index on each access and never stored, so the cell follows whatever row it
    /// currently stands for; null without a table.
    /// </summary>
    public ItemSearchQuestListItem? Item => m_tvc?.GetData<ItemSearchQuestListItem>(Index);

    public override void UpdateContents()
    {
        if (Item is not { } item || m_itemSearch == null)
            return;
        var cache = m_itemSearch.ItemSprites;
        Sprite?[] sprites = [Cached(cache, item.drop1), Cached(cache, item.drop2), Cached(cache, item.drop3), Cached(cache, item.drop4)];
        if (m_questStar != null)
            ChallengeStars.Show(m_questStar.starIcons, m_questStar.emptyIcons, []);
        // The star and drop panels are updated without a difficulty argument, so the shared static
        // value is switched to this row's for the update and put back afterwards. A return added
        // between the two would leave the quest screen with the wrong difficulty.
        var saved = QuestBehavior.difficulty;
        QuestBehavior.difficulty = item.difficulty;
        if (m_difficultyText != null)
            m_difficultyText.Text = (item.battle?.difficulty ?? 0).ToString(CultureInfo.InvariantCulture);
        int battleId = item.battle?.id ?? 0;
        if (item.type == ItemSearchQuestListItemType.DailyQuest)
        {
            SetText(m_titleText, item.dailyQuestStage?.title);
            SetText(m_subTitleText, CommonStrings.ITEM_DAILY_QUEST_SUB_TITLE);
            m_questStar?.Owner.SetActive(false);
            m_questDrop?.UpdateID(battleId, sprites);
            // Daily rows show no difficulty marker, and a cell that showed an episode before may
            // still have one lit.
            foreach (var image in m_difficultyImage)
                image?.Owner.SetActive(false);
        }
        else if (item.episode is { } episode)
        {
            SetText(m_titleText, episode.title);
            SetText(m_subTitleText, episode.sub_title);
            m_questStar?.Owner.SetActive(true);
            m_questStar?.UpdateRecord(null, episode);
            m_questDrop?.UpdateID(battleId, sprites);
            for (int i = 0; i < m_difficultyImage.Length; i++)
                m_difficultyImage[i]?.Owner.SetActive(i == (int)item.difficulty);
        }
        QuestBehavior.difficulty = saved;

        m_lockGO?.SetActive(!item.isOpen);
        if (m_lockText != null)
            m_lockText.Text = string.IsNullOrEmpty(item.message) ? CommonStrings.ITEM_ERROR_NOT_OPENED_MESSAGE : item.message;
        // On a closed row the star panel and drop buttons stop taking raycasts, so they do not
        // catch a tap meant for the row.
        if (m_questStar?.Owner.GetComponent<UIImage>() is { } starImage)
            starImage.RaycastTarget = item.isOpen;
        foreach (var button in m_questDrop?.Owner.GetComponentsInChildren<Vorn.Engine.Button>(includeInactive: true) ?? [])
        {
            if (button.Owner.GetComponent<UIImage>() is { } image)
                image.RaycastTarget = item.isOpen;
        }
        // Open rows are tinted as well, because the cell may be gray from an earlier row. Only
        // red, green and blue change; each image keeps its own alpha.
        foreach (var image in m_images)
        {
            var tint = item.isOpen ? Color.White : m_grayColor;
            image.Color = new Color(tint.R, tint.G, tint.B, image.Color.A);
        }
        // Without the copied cell there is no button to listen to; the flag then stays false and
        // the next update tries again.
        if (!m_isAddedListener && m_cellGO?.GetComponent<VornButton>() is { } cellButton)
        {
            cellButton.OnClick.AddListener(OnClick);
            m_isAddedListener = true;
        }
    }

    /// <summary>
    /// Gives null for an empty path, an unknown one and one whose load has not answered.
    /// </summary>
    private static Sprite? Cached(Dictionary<string, Sprite?> cache, string path) =>
        !string.IsNullOrEmpty(path) && cache.TryGetValue(path, out var sprite) ? sprite : null;

    private static void SetText(Label? label, string? text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    /// <summary>A closed row repeats its reason; an open one hands its battle to formation, skipping the quest screen.</summary>
    public void OnClick()
    {
        if (Item is not { battle: { } battle } item)
            return;
        if (!item.isOpen)
        {
            // The message repeats the text on the cover, which UpdateContents has already set to
            // the row's reason or the default.
            PopupSystem.This().CreateMessage(m_lockText?.Text ?? CommonStrings.ITEM_ERROR_NOT_OPENED_MESSAGE, true);
            return;
        }
        if (item.type == ItemSearchQuestListItemType.DailyQuest && item.dailyQuestStage is { } stage)
        {
            // The battle and formation side is told what to start through static fields, so they
            // must all be set before LoadScene below.
            BattleBehaviour.episodeTitle = stage.title ?? "";
            BattleBehaviour.comicFilePath = string.Format(CultureInfo.InvariantCulture, DAILY_COMIC_PATH_FORMAT, battle.wave_count);
            BattleBehaviour.comicSkip = false;
            FormationArgs.ForDailyStage(stage.id, battle.id);
            QuestBehavior.episodeID = stage.daily_quest_id;
            QuestBehavior.tabID = QuestBehavior.TabDaily;
            QuestBehavior.extraMode = 0;
        }
        else if (item.episode is { } episode)
        {
            // The Normal state is read even when the row is Hard or Lunatic; without a user it
            // counts as not released, so HandOver is told whether Normal is cleared.
            var normal = User.This()?.playdata?.GetEpisodeInfo(episode, PlayData.Difficulty.Normal).state ?? PlayData.State.NotReleased;
            BattleBehaviour.HandOver(episode, battle, PlayData.IsCleared(normal));
            FormationArgs.ForEpisode(episode.id, (int)item.difficulty, battle.id);
            QuestBehavior.episodeID = episode.id;
            QuestBehavior.tabID = item.event_id != 0 ? QuestBehavior.TabEvent : QuestBehavior.TabMain;
            QuestBehavior.extraMode = IsExtraEpisode(episode.id);
        }
        else
        {
            // A row with neither record leaves here before any shared state has been changed.
            return;
        }
        BattleBehaviour.battleRecord = battle;
        // The quest screen's difficulty and retry mode follow the battle chosen here, so that the battle's
        // stars, its retry and the way back to the quest list agree with the hand-over.
        QuestBehavior.difficulty = item.difficulty;
        // Called after the difficulty is set, so that it works with the new value.
        QuestBehavior.OnRetryMode();
        // The open dialogs' call is an argument, so it runs before LoadScene does, and its result
        // is passed on to the scene load.
        SceneSystem.This().LoadScene(QuestBehavior.FORMATION_SCENE, PopupSystem.This().DestroyDialogsOpenNow());
    }

    /// <summary>The mode of the episode's section: 1 for an extra section, else 0 (also when it has none).</summary>
    public static int IsExtraEpisode(int episode_id)
    {
        var db = MasterDB.This();
        var episode = db.Episode?.Find(episode_id);
        // The section's mode is returned as it is, not reduced to 0 or 1; an unknown episode gives
        // 0.
        return episode is null ? 0 : db.Section?.Find(episode.section_id)?.mode ?? 0;
    }
}
