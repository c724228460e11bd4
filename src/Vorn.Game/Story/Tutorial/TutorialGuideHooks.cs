using Vorn;
using Applet;
using System.Collections;
using Vorn.Engine;
using static TutorialGuide;

/// <summary>
/// The guides themselves: the start hooks choose a script by the tutorial progress and the states of fixed story
/// episodes (at the Normal difficulty) and start it; some mark a step on the server instead; the checkpoint hooks
/// report a screen's milestones to a running guide.
/// </summary>
public sealed class TutorialGuideHooks : ITutorialGuide
{
    public const int DEMO_BATTLE_FIRST = 100000000;
    public const int DEMO_BATTLE_LAST = 100000006;
    public const int FIRST_QUEST_EPISODE_ID = 100100103;
    public const int FIRST_FORMATION_EPISODE_ID = 100100201;

    /// <summary>The formation episodes whose battles have a guide of their own, and its name.</summary>
    public static readonly IReadOnlyDictionary<int, string> BATTLE_GUIDES = new Dictionary<int, string>
    {
        [100100201] = "09_battle_0_2_1", [100100202] = "10_battle_0_2_2", [100100203] = "11_battle_0_2_3",
        [100100301] = "12_battle_0_3_1", [100100302] = "13_battle_0_3_2", [100100303] = "14_battle_0_3_3",
        [100100401] = "15_battle_0_4_1", [100100402] = "16_battle_0_4_2", [100100403] = "17_battle_0_4_3",
    };

    /// <summary>The quest screen's return guides: the episode that was just played and its guide.</summary>
    public static readonly (int Episode, string Guide)[] QUEST_RETURN_GUIDES =
    [
        (FIRST_QUEST_EPISODE_ID, "06_quest_from_episode"), (OPEN_ERRAND_EPISODE_ID, "18_quest_from_episode"),
        (OPEN_TRAINING_ROOM_EPISODE_ID, "20_quest_from_episode"), (OPEN_RANK_PROMOTE_EPISODE_ID, "22_quest_from_episode"),
        (OPEN_LECTURE_ROOM_EPISODE_ID, "24_quest_from_episode"),
    ];

    private static int Progress => User.This()?.progress_value ?? int.MaxValue;

    private static PlayData.State StateOf(int episodeId) =>
        User.This()?.playdata?.GetEpisodeInfo(episodeId, PlayData.Difficulty.Normal).state ?? PlayData.State.NotReleased;

    private static bool Cleared(int episodeId) => PlayData.IsCleared(StateOf(episodeId));

    private static void CheckPoint(string name) => TutorialGuideBehaviour.This?.AnimationCheckPoint(name);

    /// <summary>The battle guide for the battle's episode, or none.</summary>
    public static (string Name, bool IsBattle)? BattleGuide(int episodeId, bool cleared)
    {
        if (cleared)
            return null;
        if (episodeId is >= DEMO_BATTLE_FIRST and <= DEMO_BATTLE_LAST)
            return ("01_demo_battle", false);
        return BATTLE_GUIDES.TryGetValue(episodeId, out var name) ? (name, true) : null;
    }

    public IEnumerator BattleStart()
    {
        int episode = FormationArgs.episodeID;
        if (episode == 0)
            yield break;
        keep_episodeId = episode;
        keep_preState = StateOf(episode);
        if (BattleGuide(episode, PlayData.IsCleared(keep_preState)) is { } guide)
            yield return TutorialGuideBehaviour.Load(guide.Name, guide.IsBattle);
    }

    public void BattleMoveInUI() => CheckPoint("battle_move_in_ui");

    public void BattleMoveInSpellCard() => CheckPoint("battle_move_in_speca");

    public IEnumerator BattleEnd()
    {
        if (TutorialGuideBehaviour.This is not { } guide)
            yield break;
        guide.AnimationCheckPoint("battle_end");
        // The battle holds input off while its units act. A guide still waiting for a tap (its lines came up while
        // the battle played itself) could never be tapped away, and the battle would wait for ever: input is on for
        // that wait, the guide's guard letting only its own button be touched, and off again once the guide ends.
        var gate = PentopSystem.This();
        bool opened = false;
        while (TutorialGuideBehaviour.This == guide && !guide.IsDestroyed && guide.Owner.ActiveSelf)
        {
            if (guide.IsWaitingForPlayer && !gate.IsEnabled())
            {
                gate.EnableEvent();
                opened = true;
            }
            yield return null;
        }
        if (opened)
            gate.DisableEvent();
    }

    /// <summary>The home screen's guide: the first rule that holds picks it.</summary>
    public static string? HomeGuide(int progress, Func<int, PlayData.State> state)
    {
        bool cleared(int id) => PlayData.IsCleared(state(id));
        if (progress <= 6) return "02_home_to_gacha";
        if (state(FIRST_QUEST_EPISODE_ID) == PlayData.State.New) return "04_home_to_quest";
        if (state(FIRST_FORMATION_EPISODE_ID) == PlayData.State.New) return "07_home_to_quest";
        if (progress <= 18 && cleared(OPEN_ERRAND_EPISODE_ID)) return "19_home_to_errand";
        if (progress <= 19 && cleared(OPEN_TRAINING_ROOM_EPISODE_ID)) return "21_home_to_training_room";
        if (progress <= 20 && cleared(OPEN_RANK_PROMOTE_EPISODE_ID)) return "23_home_to_member";
        if (progress <= 21 && cleared(OPEN_LECTURE_ROOM_EPISODE_ID)) return "25_home_to_lecture_room";
        return null;
    }

    public IEnumerator HomeStart()
    {
        keep_episodeId = 0;
        keep_preState = PlayData.State.NotReleased;
        if (HomeGuide(Progress, StateOf) is { } name)
            yield return TutorialGuideBehaviour.Load(name, false);
    }

    public void HomeMenuPanelIn() => CheckPoint("home_menu_panel_in");

    public void HomeFooterPanelIn() => CheckPoint("home_footer_panel_in");

    public IEnumerator GachaStart()
    {
        if (Progress <= 6)
            yield return TutorialGuideBehaviour.Load(GACHA_GUIDE, false);
    }

    public void GachaPopupIn() => CheckPoint("gacha_popup_in");

    public void GachaEnd() => CheckPoint("gacha_end");

    public void ScreenIn() => CheckPoint("screen_in");

    /// <summary>
    /// The quest screen's guide: the first quest guide while its episode is new, otherwise a return guide only
    /// on the way back from the episode the battle or story start remembered, when that was its first clear.
    /// </summary>
    public static string? QuestGuide(int chosen, int keptEpisode, PlayData.State keptState, Func<int, PlayData.State> state)
    {
        if (state(FIRST_QUEST_EPISODE_ID) == PlayData.State.New)
            return "05_quest";
        if (keptEpisode != chosen || PlayData.IsCleared(keptState))
            return null;
        foreach (var (episode, guide) in QUEST_RETURN_GUIDES)
            if (episode == chosen && PlayData.IsCleared(state(episode)))
                return guide;
        return null;
    }

    public IEnumerator QuestStart()
    {
        if (QuestGuide(QuestBehavior.episodeID, keep_episodeId, keep_preState, StateOf) is { } name)
            yield return TutorialGuideBehaviour.Load(name, false);
    }

    public void QuestMain() => CheckPoint("quest_main");

    public void QuestMainChapter() => CheckPoint("quest_main_chapter");

    public void QuestMainSection() => CheckPoint("quest_main_section");

    public void ItemHeaderIn() => CheckPoint("item_header_in");

    /// <summary>The formation guide: for the first formation episode served as a quest, until it is cleared.</summary>
    public static string? FormationGuide(FormationArgs.Mode mode, int episodeId, PlayData.State state) =>
        mode != FormationArgs.Mode.Edit && episodeId == FIRST_FORMATION_EPISODE_ID && !PlayData.IsCleared(state) ? "08_formation" : null;

    public IEnumerator FormationStart()
    {
        if (FormationGuide(FormationArgs.mode, FormationArgs.episodeID, StateOf(FormationArgs.episodeID)) is { } name)
            yield return TutorialGuideBehaviour.Load(name, false);
    }

    public void FormationIn() => CheckPoint("formation_in");

    public IEnumerator StoryStart()
    {
        keep_episodeId = StoryBehaviour.episodeID;
        keep_preState = StateOf(keep_episodeId);
        yield break;
    }

    public IEnumerator ErrandStart()
    {
        if (Progress <= 18 && Cleared(OPEN_ERRAND_EPISODE_ID))
            yield return TutorialUpdate(Vorn.TutorialUpdate.Errand);
    }

    public IEnumerator FacilityShow()
    {
        int progress = Progress;
        if (progress < 20 && Cleared(OPEN_TRAINING_ROOM_EPISODE_ID))
            yield return TutorialUpdate(Vorn.TutorialUpdate.TrainingRoom);
        else if (progress <= 21 && Cleared(OPEN_LECTURE_ROOM_EPISODE_ID))
            yield return TutorialUpdate(Vorn.TutorialUpdate.LectureRoom);
    }

    public void FacilityIn() => CheckPoint("facility_in");

    public void FacilityOut() => CheckPoint("facility_out");

    public IEnumerator MemberStart()
    {
        if (Progress <= 20 && Cleared(OPEN_RANK_PROMOTE_EPISODE_ID))
            yield return TutorialUpdate(Vorn.TutorialUpdate.RankPromote);
    }

    /// <summary>
    /// Marks a tutorial step on the server and waits for the reply. The reply carries nothing to read: the
    /// transport has already applied the user data it brings, so a refusal leaves the progress as it was and the
    /// same screen sends the step again the next time it starts.
    /// </summary>
    public static IEnumerator TutorialUpdate(int progress)
    {
        var request = new TutorialUpdateRequest { progress_value = progress };
        yield return NetworkSystem.This().Transceive(request, _ => { });
    }
}
