using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The four drop icons of a quest cell, one per drop group of its battle: a group's own icon or the thumbnail
/// of its first drop, greyed when the quest is closed, with the event point bonus label over an event point
/// drop. A tap opens the battle's full drop list.
/// </summary>
public sealed class QuestDropPanel : Behaviour
{
    public const string GROUP_ICON_FORMAT = "Assets/Vorn/Graphics/Thumbnail/GroupIcons/{0}.png";
    public static readonly Color CLOSED_COLOR = new(0.5f, 0.5f, 0.5f, 1f);

    public UIImage? iconImage1, iconImage2, iconImage3, iconImage4;
    public SceneObject? blockPanel;
    public SceneObject? eventBonusIcon;
    public UIImage? eventBonusCount;
    public SpriteAtlas? questAtlas;
    [NotCopied] public int m_btlid;
    [NotCopied] public bool m_open;
    /// <summary>Counts the fills, so that an icon's load answering after the panel was filled again shows nothing.</summary>
    [NotCopied] private int m_fill;

    [NotCopied] private UIImage?[]? m_icons;

    /// <summary>The four icons, in one array made once: a cell scrolled into a list fills its panel without allocating.</summary>
    private UIImage?[] Icons =>
        m_icons is { } icons && icons[0] == iconImage1 && icons[1] == iconImage2 && icons[2] == iconImage3 && icons[3] == iconImage4
            ? icons
            : m_icons = [iconImage1, iconImage2, iconImage3, iconImage4];

    /// <summary>The drop group ids of a battle, 1 to 4.</summary>
    public static int[] GroupsOf(BattleRecord battle) =>
        [battle.drop_group1_id, battle.drop_group2_id, battle.drop_group3_id, battle.drop_group4_id];

    /// <summary>The drop group id <paramref name="i"/> (0 to 3) of a battle, as <see cref="GroupsOf"/> lists them.</summary>
    private static int GroupOf(BattleRecord battle, int i) => i switch
    {
        0 => battle.drop_group1_id,
        1 => battle.drop_group2_id,
        2 => battle.drop_group3_id,
        _ => battle.drop_group4_id,
    };

    /// <summary>What a drop group's icon shows: its picture's path (null for none), the name a missing one shows, and whether it stands for event points.</summary>
    private readonly record struct GroupIcon(string? Path, string Caption, bool EventPoint);

    // Worked out once per group while the master tables stand, not at each fill of a cell: the path is made of text.
    private static readonly Dictionary<int, GroupIcon?> s_groupIcons = new();
    private static int s_groupIconsMaster = -1;

    /// <summary>A group's own icon, or else the thumbnail of its first drop; null for a group with neither.</summary>
    private static GroupIcon? IconOfGroup(MasterDB db, int groupId)
    {
        if (s_groupIconsMaster != MasterDB.Version)
        {
            s_groupIcons.Clear();
            s_groupIconsMaster = MasterDB.Version;
        }
        if (s_groupIcons.TryGetValue(groupId, out var known))
            return known;
        GroupIcon? icon = null;
        if (db.BattleDropGroup?.Find(groupId) is { icon_type: > 0 } group)
        {
            var path = string.Format(CultureInfo.InvariantCulture, GROUP_ICON_FORMAT, group.icon_type);
            icon = new GroupIcon(path, path, false);
        }
        else if (db.BattleDrop?.FindGroup(groupId) is { } drop)
        {
            icon = new GroupIcon(Vorn.Item.GetIconPath(drop.object_type, drop.object_id), Vorn.Item.GetName(drop.object_type, drop.object_id),
                drop.object_type == ObjectMaster.TYPE_EVENT_POINT);
        }
        s_groupIcons[groupId] = icon;
        return icon;
    }

    public void UpdateID(int battleId, bool open, int eventPointBonusRate)
    {
        m_btlid = battleId;
        m_open = open;
        m_fill++;
        var icons = Icons;
        var battle = battleId == 0 ? null : MasterDB.This().Battle?.Find(battleId);
        var bonusShown = false;
        // A reused cell's panel may show another battle's drops: an icon is hidden unless it shows its picture now,
        // and one whose picture is at hand is not switched off and on again within the fill.
        for (int i = 0; i < icons.Length; i++)
        {
            if (icons[i] is not { } image)
                continue;
            var groupId = battle == null ? 0 : GroupOf(battle, i);
            if (groupId > 0 && IconOfGroup(MasterDB.This(), groupId) is { } icon)
            {
                if (eventPointBonusRate > 0 && icon.EventPoint)
                    bonusShown |= ShowBonusLabel(image, eventPointBonusRate);
                ShowIcon(image, icon.Path, icon.Caption);
            }
            else
            {
                image.Owner.SetActive(false);
            }
        }
        if (!bonusShown)
            eventBonusIcon?.SetActive(false);
    }

    /// <summary>The overload of the drop search: the icons come ready-made; the battle is kept for the drop list.</summary>
    public void UpdateID(int battleId, Sprite?[] sprites)
    {
        m_btlid = battleId;
        var icons = Icons;
        for (int i = 0; i < icons.Length; i++)
        {
            if (icons[i] is not { } image)
                continue;
            var sprite = sprites.ElementAtOrDefault(i);
            image.Sprite = sprite;
            image.Owner.SetActive(sprite != null);
        }
    }

    /// <summary>The bonus label over an icon; true when it shows.</summary>
    private bool ShowBonusLabel(UIImage icon, int rate)
    {
        if (eventBonusCount != null)
            eventBonusCount.Sprite = QuestImages.Find(questAtlas,
                string.Format(CultureInfo.InvariantCulture, Quest.BattleEpisodeCell.BONUS_SPRITE_FORMAT, rate));
        if (eventBonusIcon?.RectTransform is not { } frame || icon.Owner.RectTransform is not { } at)
            return false;
        frame.AnchoredPosition = frame.AnchoredPosition with { X = at.AnchoredPosition.X };
        eventBonusIcon.SetActive(true);
        return true;
    }

    /// <summary>
    /// An icon is shown at once when its picture is at hand, otherwise hidden until its load answers; one whose art is
    /// missing shows a placeholder that names the drop.
    /// </summary>
    private void ShowIcon(UIImage image, string? path, string caption)
    {
        if (string.IsNullOrEmpty(path))
        {
            Shown(image, null, caption);
            return;
        }
        if (AssetLoader.This().TryLoadNow(path, out Sprite? sprite))
        {
            Shown(image, sprite, caption);
            return;
        }
        LoadIcon(image, path, caption);
    }

    // Apart from ShowIcon, so that an icon at hand makes nothing for the answer of a load it does not start.
    private void LoadIcon(UIImage image, string path, string caption)
    {
        // Hidden before the load starts, which may answer within the call.
        image.Owner.SetActive(false);
        int fill = m_fill;
        FileSystem.This().LoadStart<Sprite>(path, loaded =>
        {
            if (!image.IsDestroyed && fill == m_fill)
                Shown(image, loaded, caption);
        });
    }

    private void Shown(UIImage image, Sprite? sprite, string caption)
    {
        image.Sprite = sprite ?? Sprite.Placeholder(caption);
        image.Owner.SetActive(true);
        image.Color = m_open ? Color.White : CLOSED_COLOR;
    }

    public void OnDropButton()
    {
        int battleId = m_btlid;
        PopupSystem.This().CreateDialog(Quest.DropInfoDialog.TEMPLATE_PATH,
            dialog => dialog?.GetComponent<Quest.DropInfoDialog>()?.UpdateBattleID(battleId), false);
    }
}

namespace Quest
{
    /// <summary>Everything a battle can drop, once each, grouped by kind of object.</summary>
    public sealed class DropInfoDialog : Behaviour
    {
        public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/Quest/UI/Prefab/DropInfoDialog.prefab";

        public QuestDropCell? cellObject;
        public RectTransform? content;

        /// <summary>
        /// The drops of the battle's four groups, the first of each object only (a drop of no object is none),
        /// ordered by the object type's display order, then units and picture cards by album number, costumes
        /// by their unit's album number and then their file, and items by their display order; the object id
        /// and then the drop id settle what is left, so the list is the same every time.
        /// </summary>
        public static List<BattleDropRecord> DropsOf(int battleId)
        {
            var db = MasterDB.This();
            if (db.Battle?.Find(battleId) is not { } battle)
                return [];
            var groups = QuestDropPanel.GroupsOf(battle).Where(g => g > 0).ToHashSet();
            var seen = new HashSet<(int, int)>();
            var drops = (db.BattleDrop?.FindAll(d => groups.Contains(d.battle_drop_group_id)) ?? [])
                .Where(d => d.object_type > 0 && seen.Add((d.object_type, d.object_id)));
            return drops
                .OrderBy(d => db.Object?.Find(d.object_type)?.display_order ?? 0)
                .ThenBy(d => KindOrder(d))
                .ThenBy(d => d.object_id)
                .ThenBy(d => d.id)
                .ToList();
        }

        private static int KindOrder(BattleDropRecord drop)
        {
            var db = MasterDB.This();
            return drop.object_type switch
            {
                ObjectMaster.TYPE_COSTUME when db.Costume?.Find(drop.object_id) is { } costume =>
                    costume.file_id + 100 * (db.Unit?.Find(costume.unit_id)?.album_id ?? 0),
                ObjectMaster.TYPE_UNIT => db.Unit?.Find(drop.object_id)?.album_id ?? 0,
                ObjectMaster.TYPE_PICTURE => db.Picture?.Find(drop.object_id)?.album_id ?? 0,
                ObjectMaster.TYPE_ITEM => db.Item?.Find(drop.object_id)?.display_order ?? 0,
                _ => 0,
            };
        }

        public IReadOnlyList<QuestDropCell> Cells =>
            content?.Owner.Children.Select(c => c.GetComponent<QuestDropCell>()).OfType<QuestDropCell>().ToList() ?? [];

        public void UpdateBattleID(int battleId)
        {
            if (cellObject == null || content == null)
                return;
            Applet.Node.DeleteChildren(content);
            foreach (var drop in DropsOf(battleId))
            {
                var copy = SceneObject.Instantiate(cellObject.Owner, content.Owner);
                copy.SetActive(true);
                copy.GetComponent<QuestDropCell>()?.UpdateCell(drop);
            }
        }

        public void OnCloseButton() => VornUI.PopupOut(Owner, () => PopupSystem.This().DestroyDialog(Owner));
    }
}

/// <summary>One drop of the drop list: its thumbnail and name; a tap tells what it is.</summary>
public sealed class QuestDropCell : Behaviour
{
    public UIImage? dropImage;
    public Label? nameText;
    [NotCopied] public int m_objtype, m_objid, m_objval;

    public void UpdateCell(BattleDropRecord drop)
    {
        m_objtype = drop.object_type;
        m_objid = drop.object_id;
        m_objval = drop.object_value;
        string name = Vorn.Item.GetName(m_objtype, m_objid);
        if (nameText != null)
            nameText.Text = name;
        var path = Vorn.Item.GetIconPath(m_objtype, m_objid);
        if (string.IsNullOrEmpty(path))
        {
            if (dropImage != null)
                dropImage.Sprite = Sprite.Placeholder(name);
            return;
        }
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            if (dropImage is { IsDestroyed: false })
                dropImage.Sprite = sprite ?? Sprite.Placeholder(name);
        });
    }

    public void OnButton() =>
        ItemDetails.Show(dropImage?.Sprite, Vorn.Item.GetName(m_objtype, m_objid), Vorn.Item.GetDesc(m_objtype, m_objid), -1, null);
}

/// <summary>The three challenge stars of an episode at the difficulty shown; a tap lists the challenges.</summary>
public sealed class QuestStarPanel : Behaviour
{
    public SceneObject?[] starIcons = new SceneObject?[3];
    /// <summary>The empty stars, each hidden while its earned star shows.</summary>
    public SceneObject?[] emptyIcons = new SceneObject?[3];
    [NotCopied] public EpisodeRecord? m_epsdrec;

    public void UpdateRecord(QuestBehavior? controller, EpisodeRecord episode)
    {
        m_epsdrec = episode;
        // an episode never played has met none, and a cell filled for one makes no list for that
        IEnumerable<int> met = User.This()?.FindQuestPlayData(episode.id) is { } play ? QuestChallengeDialog.Met(play, (int)QuestBehavior.difficulty) : Array.Empty<int>();
        ChallengeStars.Show(starIcons, emptyIcons, met);
    }

    public void OnButton()
    {
        var episode = m_epsdrec;
        if (episode is null)
            return;
        PopupSystem.This().CreateDialog(QuestChallengeDialog.TEMPLATE_PATH,
            dialog => dialog?.GetComponent<QuestChallengeDialog>()?.UpdateContents(episode, (int)QuestBehavior.difficulty), false);
    }
}

/// <summary>The three challenges of an episode's battle at a difficulty, with the stars the player has earned.</summary>
public sealed class QuestChallengeDialog : Behaviour
{
    public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/Quest/UI/Prefab/QuestChallengeDialog.prefab";

    public SceneObject?[] starIcons = new SceneObject?[3];
    /// <summary>The empty stars, each hidden while its earned star shows.</summary>
    public SceneObject?[] emptyIcons = new SceneObject?[3];
    public Label?[] missionTexts = new Label?[3];
    [NotCopied] public Action? buttonAction;

    /// <summary>The challenge numbers met at a difficulty (1 Hard, 2 Lunatic, anything else Normal).</summary>
    public static List<int> Met(UserData.QuestPlayData play, int difficulty) => (difficulty switch
    {
        1 => play.hard,
        2 => play.lunatic,
        _ => play.normal,
    })?.battle_challenge ?? [];

    /// <summary>The challenges met so far for the quest chosen last at the difficulty chosen; a new empty list when there are none.</summary>
    public static List<int> GetStarIconList()
    {
        int d = (int)QuestBehavior.difficulty;
        if (d is < 0 or > 2 || User.This()?.FindQuestPlayData(QuestBehavior.episodeID) is not { } play)
            return [];
        return Met(play, d).ToList();
    }

    public void UpdateContents(EpisodeRecord episode, int difficulty)
    {
        int battleId = difficulty switch
        {
            1 => episode.hard_battle_id,
            2 => episode.lunatic_battle_id,
            _ => episode.normal_battle_id,
        };
        ChallengeStars.Show(starIcons, emptyIcons, User.This()?.FindQuestPlayData(episode.id) is { } play ? Met(play, difficulty) : []);
        var db = MasterDB.This();
        if (db.Battle?.Find(battleId) is not { } battle || db.BattleChallenge?.Find(battle.challenge_id) is not { } challenge)
            return;
        string[] texts = [challenge.challenge1_text, challenge.challenge2_text, challenge.challenge3_text];
        for (int i = 0; i < texts.Length; i++)
        {
            if (missionTexts.ElementAtOrDefault(i) is { } label)
                label.Text = texts[i];
        }
    }

    public void OnButton() => VornUI.PopupOut(Owner, () =>
    {
        PopupSystem.This().DestroyDialog(Owner);
        buttonAction?.Invoke();
    });
}
