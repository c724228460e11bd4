using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// One mission of the list: its kind, title, progress and up to four rewards. A tap collects a cleared mission's
/// reward, or jumps from an open one to where it is played.
/// </summary>
public sealed class MissionCellBehavior : Behaviour
{
    public const string COUNT_FORMAT = "x{0}";
    public const int REWARD_SLOTS = 4;

    /// <summary>Where the jump of a quest mission goes instead of a scene: the episode its parameters name.</summary>
    public const string QUEST_HAND_OVER = "quest hand-over";

    public UIImage categoryImage = null!;
    /// <summary>One picture per mission kind, at kind − 1; the first kind keeps the template's own.</summary>
    public Sprite?[] categorySprites = [];
    public Label titleLabel = null!;
    public Slider progressSlider = null!;
    public Label progressLabel = null!;
    public VornButton cellButton = null!;
    public Label buttonLabel = null!;
    public Sprite? receiveSprite;
    public Sprite? receivePressed;
    public UIImage[] rewardImages = null!;
    public Label[] rewardLabels = null!;

    [NotCopied] public MissionBehavior? m_scene;
    [NotCopied] public MissionTag? m_tag;

    public void UpdateTag(MissionBehavior scene, MissionTag tag, IReadOnlyList<MissionRewardRecord> rewards)
    {
        m_scene = scene;
        m_tag = tag;
        if (tag.type >= 2 && categorySprites.Length >= tag.type && categorySprites[tag.type - 1] is { } category)
            categoryImage.Sprite = category;
        titleLabel.Text = tag.name ?? "";
        progressSlider.MaxValue = tag.complete_value;
        progressSlider.Value = tag.current_value;
        progressLabel.Text = tag.current_value.ToString(CultureInfo.InvariantCulture) + "/" + tag.complete_value.ToString(CultureInfo.InvariantCulture);
        (int Id, int Value)[] groups =
        [
            (tag.reward_group1_id, tag.reward_group1_value),
            (tag.reward_group2_id, tag.reward_group2_value),
            (tag.reward_group3_id, tag.reward_group3_value),
            (tag.reward_group4_id, tag.reward_group4_value),
        ];
        for (int i = 0; i < REWARD_SLOTS && i < rewardImages.Length; i++)
            SetItemIconAndText(rewardImages[i], rewardLabels[i], groups[i].Id, groups[i].Value, rewards);
        if (tag.status == MissionTag.STATUS_CLEARED)
        {
            buttonLabel.Text = MissionScene.RECEIVE_TEXT;
            if (receiveSprite != null)
                ReceiveFace(receiveSprite, receivePressed ?? receiveSprite);
        }
        else
        {
            buttonLabel.Text = MissionScene.GO_TEXT;
            cellButton.Interactable = !IsConfirmButtonDisabled(tag.complete_type);
        }
    }

    private void ReceiveFace(Sprite normal, Sprite pressed)
    {
        if (cellButton.TargetGraphic is UIImage image)
            image.Sprite = normal;
        cellButton.Sprites = new SpriteState { Normal = normal, Pressed = pressed, Highlighted = pressed, Disabled = pressed, Selected = normal };
    }

    /// <summary>The icon of a reward group: its group picture when it names one, else its first reward's; none without either.</summary>
    public static string? RewardIconPath(int groupId, IReadOnlyList<MissionRewardRecord> rewards)
    {
        var group = MasterDB.This().MissionRewardGroup?.Find(groupId);
        if (group == null)
            return null;
        if (group.icon_type != 0)
            return Item.GetRandomBoxPath(group.icon_type);
        var first = rewards.FirstOrDefault(r => r.mission_reward_group_id == groupId);
        return first == null ? null : Item.GetIconPath(first.object_type, first.object_id);
    }

    private void SetItemIconAndText(UIImage image, Label label, int groupId, int value, IReadOnlyList<MissionRewardRecord> rewards)
    {
        image.Owner.SetActive(false);
        label.Owner.SetActive(false);
        if (groupId == 0)
            return;
        var path = RewardIconPath(groupId, rewards);
        if (string.IsNullOrEmpty(path))
            return;
        MissionBehavior.loadCount++;
        var hold = PentopSystem.This().Hold();
        label.Text = string.Format(CultureInfo.InvariantCulture, COUNT_FORMAT, value);
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            if (!IsDestroyed)
            {
                image.Sprite = sprite ?? Sprite.Placeholder(path);
                image.Owner.SetActive(true);
                label.Owner.SetActive(true);
            }
            MissionBehavior.loadCount--;
            hold.Dispose();
        });
    }

    /// <summary>The kinds of condition that have no place to jump to.</summary>
    public static bool IsConfirmButtonDisabled(int completeType) => completeType is 1 or 11 or 19 or 20 or 21 or (>= 27 and <= 30);

    /// <summary>Where a mission of the condition kind jumps: a scene's path, <see cref="QUEST_HAND_OVER"/>, or none.</summary>
    public static string? JumpTarget(int completeType) => completeType switch
    {
        2 or 3 or 5 or 7 or 8 or 31 or 103 or 104 or 105 => HomeRoutes.QUEST,
        4 or 6 => QUEST_HAND_OVER,
        9 or 10 => HomeRoutes.HOME,
        12 or 22 or 23 or 24 or 25 or 102 => HomeRoutes.MEMBER,
        13 or 26 => HomeRoutes.PICTURE,
        14 => HomeRoutes.ERRAND,
        15 or 16 => HomeRoutes.LECTURE_ROOM,
        17 => HomeRoutes.TRAINING_ROOM,
        18 => HomeRoutes.GACHA,
        32 => HomeRoutes.MENU,
        33 => HomeRoutes.ALBUM,
        100 or 101 => HomeRoutes.FORMATION,
        _ => null,
    };

    public void OnCellButton()
    {
        if (m_tag == null || m_scene == null)
            return;
        if (m_tag.status == MissionTag.STATUS_CLEARED)
            m_scene.OnReceiveButton(m_tag.id);
        else
            OnConfirmButton();
    }

    public void OnConfirmButton()
    {
        if (m_tag == null)
            return;
        switch (JumpTarget(m_tag.complete_type))
        {
            case null:
                return;
            case QUEST_HAND_OVER:
                LoadQuestFormationScene(MasterDB.This().Mission?.Find(m_tag.id));
                return;
            case HomeRoutes.FORMATION:
                // Formation opened from here edits teams: a battle handed over earlier is not what the player asked for.
                FormationArgs.ForEdit();
                SceneSystem.This().LoadScene(HomeRoutes.FORMATION, null);
                return;
            case var path:
                SceneSystem.This().LoadScene(path, null);
                return;
        }
    }

    /// <summary>
    /// A quest mission hands its episode over to formation, as the quest screen would, while the episode is open
    /// at the mission's difficulty and its extra runs allow one more; otherwise the quest screen opens as it is.
    /// </summary>
    public static void LoadQuestFormationScene(MissionRecord? mission)
    {
        var path = HandOverQuest(mission) ? HomeRoutes.FORMATION : HomeRoutes.QUEST;
        SceneSystem.This().LoadScene(path, null);
    }

    /// <summary>Writes the battle, formation and quest hand-over of the mission's episode; false (nothing written) when it cannot be played now.</summary>
    public static bool HandOverQuest(MissionRecord? mission)
    {
        if (mission == null)
            return false;
        var db = MasterDB.This();
        int episodeId = mission.GetParam<int>(MissionMaster.EPISODE_ID_KEY);
        int level = mission.GetParam<int>(MissionMaster.DIFFICULTY_KEY);
        var episode = db.Episode?.Find(episodeId);
        if (episode == null || level is < (int)PlayData.Difficulty.Normal or > (int)PlayData.Difficulty.Lunatic)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Mission {0}: no episode {1} at difficulty {2}", mission.id, episodeId, level));
            return false;
        }
        var difficulty = (PlayData.Difficulty)level;
        var playdata = User.This()?.playdata;
        var state = playdata?.GetEpisodeInfo(episode, difficulty).state ?? PlayData.State.NotReleased;
        if (!PlayData.IsQuestOpen(state) || !Quest.BattleEpisodeCell.CheckExtraCount(episode))
            return false;
        var battle = db.Battle?.Find(QuestBehavior.BattleIdOf(episode, difficulty));
        if (battle == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Mission {0}: episode {1} has no battle at difficulty {2}", mission.id, episodeId, level));
            return false;
        }
        var normal = playdata?.GetEpisodeInfo(episode, PlayData.Difficulty.Normal).state ?? PlayData.State.NotReleased;
        BattleBehaviour.HandOver(episode, battle, PlayData.IsCleared(normal));
        FormationArgs.ForEpisode(episode.id, level, battle.id);
        QuestBehavior.episodeID = episode.id;
        QuestBehavior.difficulty = difficulty;
        QuestBehavior.extraMode = IsExtraEpisode(episode);
        QuestBehavior.tabID = db.Chapter?.Find(episode.chapter_id) is { event_id: not 0 } ? QuestBehavior.TabEvent : QuestBehavior.TabMain;
        QuestBehavior.OnRetryMode();
        return true;
    }

    /// <summary>The mode of the episode's section (1 extra); 0 when it has none.</summary>
    public static int IsExtraEpisode(EpisodeRecord episode) => ItemSearchQuestCell.IsExtraEpisode(episode.id);
}
