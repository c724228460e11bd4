using Vorn;
using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>What the battle and the screens ask of the tutorial guide (a recording stand-in takes its place in tests of other screens).</summary>
public interface ITutorialGuide
{
    /// <summary>The battle's guide for the demo battle or a formation episode not yet cleared; ends when the guide has started.</summary>
    IEnumerator BattleStart();

    /// <summary>Reports the checkpoint "battle_move_in_ui" to a running guide.</summary>
    void BattleMoveInUI();

    /// <summary>Reports the checkpoint "battle_move_in_speca" to a running guide.</summary>
    void BattleMoveInSpellCard();

    /// <summary>Reports "battle_end" to a running guide and waits while the guide's script runs.</summary>
    IEnumerator BattleEnd();

    /// <summary>The member scene's tutorial step, run once at its start; the scene waits for it.</summary>
    IEnumerator MemberStart();

    /// <summary>The gacha screen's guide ("03_gacha") for a player still in the tutorial; the screen waits for it.</summary>
    IEnumerator GachaStart();

    /// <summary>Reports the checkpoint "gacha_popup_in" to a running guide.</summary>
    void GachaPopupIn();

    /// <summary>Reports the checkpoint "gacha_end" to a running guide.</summary>
    void GachaEnd();

    /// <summary>Reports the checkpoint "screen_in" to a running guide.</summary>
    void ScreenIn();

    /// <summary>The story scene's start: remembers the episode and its state for the quest screen's return guide.</summary>
    IEnumerator StoryStart();

    /// <summary>The home screen's guide selection, run once in its opening; the home waits for it.</summary>
    IEnumerator HomeStart();

    /// <summary>Reports "home_menu_panel_in" and "home_footer_panel_in" to a running guide.</summary>
    void HomeMenuPanelIn();
    void HomeFooterPanelIn();

    /// <summary>The quest scene's tutorial step, run at its entry before any list shows; the scene waits for it.</summary>
    IEnumerator QuestStart();

    /// <summary>Reports "quest_main", "quest_main_chapter", "quest_main_section" and "item_header_in" to a running guide.</summary>
    void QuestMain();
    void QuestMainChapter();
    void QuestMainSection();
    void ItemHeaderIn();

    /// <summary>The formation screen's guide ("08_formation") for the first formation episode not yet cleared.</summary>
    IEnumerator FormationStart();

    /// <summary>Reports "formation_in" to a running guide.</summary>
    void FormationIn();

    /// <summary>The errand screen's tutorial step.</summary>
    IEnumerator ErrandStart();

    /// <summary>The facility popup's tutorial steps (training room, lecture room).</summary>
    IEnumerator FacilityShow();

    /// <summary>Reports "facility_in" and "facility_out" to a running guide.</summary>
    void FacilityIn();
    void FacilityOut();
}

/// <summary>The tutorial hooks that the battle, quest, formation, gacha, member, story, home and facility screens call.</summary>
public static class TutorialGuide
{
    /// <summary>The stored battle options that a battle guide switches off, each followed by the device id.</summary>
    public static readonly string[] BATTLE_OPTION_KEYS = ["AutoCommand", "FullAutoCommand", "SpecaSkip", "CommandDetail"];

    public const int OPEN_ERRAND_EPISODE_ID = 100200207;
    public const int OPEN_TRAINING_ROOM_EPISODE_ID = 100200307;
    public const int OPEN_RANK_PROMOTE_EPISODE_ID = 100200313;
    public const int OPEN_LECTURE_ROOM_EPISODE_ID = 100200401;

    /// <summary>The hooks in use: the guides themselves, or a recorder in tests of other screens.</summary>
    public static ITutorialGuide Guide { get; set; } = new TutorialGuideHooks();

    /// <summary>The guide scripts played since the login; none after a login.</summary>
    public static List<string>? playedList;

    /// <summary>The episode and its state before the guide the player was in (kept across scene changes).</summary>
    public static int keep_episodeId;
    public static PlayData.State keep_preState = PlayData.State.NotReleased;

    static TutorialGuide() => EngineTestReset.Register(static () =>
    {
        Guide = new TutorialGuideHooks();
        playedList = null;
        keep_episodeId = 0;
        keep_preState = PlayData.State.NotReleased;
    });

    /// <summary>True while a guide overlay is registered, also after its script ended, until the next scene change.</summary>
    public static bool IsPlaying => TutorialGuideBehaviour.This != null;

    public static IEnumerator BattleStart() => Guide.BattleStart();
    public static void BattleMoveInUI() => Guide.BattleMoveInUI();
    public static void BattleMoveInSpellCard() => Guide.BattleMoveInSpellCard();
    public static IEnumerator BattleEnd() => Guide.BattleEnd();
    public static IEnumerator MemberStart() => Guide.MemberStart();

    public const string GACHA_GUIDE = "03_gacha";

    public static IEnumerator GachaStart() => Guide.GachaStart();
    public static void GachaPopupIn() => Guide.GachaPopupIn();
    public static void GachaEnd() => Guide.GachaEnd();
    public static void ScreenIn() => Guide.ScreenIn();
    public static IEnumerator StoryStart() => Guide.StoryStart();
    public static IEnumerator HomeStart() => Guide.HomeStart();
    public static void HomeMenuPanelIn() => Guide.HomeMenuPanelIn();
    public static void HomeFooterPanelIn() => Guide.HomeFooterPanelIn();
    public static IEnumerator QuestStart() => Guide.QuestStart();
    public static void QuestMain() => Guide.QuestMain();
    public static void QuestMainChapter() => Guide.QuestMainChapter();
    public static void QuestMainSection() => Guide.QuestMainSection();
    public static void ItemHeaderIn() => Guide.ItemHeaderIn();
    public static IEnumerator FormationStart() => Guide.FormationStart();
    public static void FormationIn() => Guide.FormationIn();
    public static IEnumerator ErrandStart() => Guide.ErrandStart();
    public static IEnumerator FacilityShow() => Guide.FacilityShow();
    public static void FacilityIn() => Guide.FacilityIn();
    public static void FacilityOut() => Guide.FacilityOut();

    /// <summary>
    /// When a battle guide script loads: if any of the four stored battle options is on, all four are
    /// switched off and the stored settings are written.
    /// </summary>
    public static void ResetBattleOptions(string deviceId)
    {
        var registry = RegistrySystem.This();
        if (!BATTLE_OPTION_KEYS.Any(k => registry.TryGetBool(k + deviceId, false)))
            return;
        foreach (var key in BATTLE_OPTION_KEYS)
            registry.SetValue(key + deviceId, false);
        registry.Write();
    }
}

/// <summary>Stands in for the guides in tests of other screens: records each hook and guides nothing.</summary>
public sealed class RecordingTutorialGuide : CallRecorder, ITutorialGuide
{
    public IEnumerator BattleStart() { Record(nameof(BattleStart)); yield break; }
    public void BattleMoveInUI() => Record(nameof(BattleMoveInUI));
    public void BattleMoveInSpellCard() => Record(nameof(BattleMoveInSpellCard));
    public IEnumerator BattleEnd() { Record(nameof(BattleEnd)); yield break; }
    public IEnumerator MemberStart() { Record(nameof(MemberStart)); yield break; }
    public IEnumerator GachaStart() { Record(nameof(GachaStart)); yield break; }
    public void GachaPopupIn() => Record(nameof(GachaPopupIn));
    public void GachaEnd() => Record(nameof(GachaEnd));
    public void ScreenIn() => Record(nameof(ScreenIn));
    public IEnumerator StoryStart() { Record(nameof(StoryStart)); yield break; }
    public IEnumerator HomeStart() { Record(nameof(HomeStart)); yield break; }
    public void HomeMenuPanelIn() => Record(nameof(HomeMenuPanelIn));
    public void HomeFooterPanelIn() => Record(nameof(HomeFooterPanelIn));
    public IEnumerator QuestStart() { Record(nameof(QuestStart)); yield break; }
    public void QuestMain() => Record(nameof(QuestMain));
    public void QuestMainChapter() => Record(nameof(QuestMainChapter));
    public void QuestMainSection() => Record(nameof(QuestMainSection));
    public void ItemHeaderIn() => Record(nameof(ItemHeaderIn));
    public IEnumerator FormationStart() { Record(nameof(FormationStart)); yield break; }
    public void FormationIn() => Record(nameof(FormationIn));
    public IEnumerator ErrandStart() { Record(nameof(ErrandStart)); yield break; }
    public IEnumerator FacilityShow() { Record(nameof(FacilityShow)); yield break; }
    public void FacilityIn() => Record(nameof(FacilityIn));
    public void FacilityOut() => Record(nameof(FacilityOut));
}

namespace Vorn
{
    /// <summary>Tutorial progress steps that screens compare the user's progress with.</summary>
    public static class TutorialUpdate
    {
        /// <summary>The prologue's first draw has been shown.</summary>
        public const int FirstGacha = 1;

        /// <summary>The player and the heroine have their names.</summary>
        public const int PlayerName = 2;
        public const int HeroName = 3;

        /// <summary>The prologue's battle has been fought: the story episodes follow.</summary>
        public const int MockBattle = 4;

        /// <summary>The tutorial has reached the event episode: event quests are offered from here on.</summary>
        public const int Episode051 = 18;

        /// <summary>The second draw: below it the gacha screen runs its tutorial branch.</summary>
        public const int SecondGacha = 7;

        /// <summary>The steps the errand, facility and member screens mark themselves.</summary>
        public const int Errand = 19;
        public const int TrainingRoom = 20;
        public const int RankPromote = 21;
        public const int LectureRoom = 22;
    }
}
