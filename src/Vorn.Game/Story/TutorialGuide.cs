using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>What the battle and the screens ask of the tutorial guide; the tutorial issue fills it in.</summary>
public interface ITutorialGuide
{
    /// <summary>Starts the demo battle guide, or the guides of a formation episode not yet cleared; ends when the guide's start is done.</summary>
    IEnumerator BattleStart();

    /// <summary>Reports the checkpoint "battle_move_in_ui" to a running guide.</summary>
    void BattleMoveInUI();
    void BattleMoveInSpellCard();

    /// <summary>Reports "battle_end" to a running guide and waits while the guide object stays active.</summary>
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

    /// <summary>The story scene's tutorial step, run before its episode loads; the scene waits for it.</summary>
    IEnumerator StoryStart();

    /// <summary>The home screen's guide selection, run once in its opening; the home waits for it.</summary>
    IEnumerator HomeStart();

    /// <summary>Reports "home_menu_panel_in" and "home_footer_panel_in" to a running guide.</summary>
    void HomeMenuPanelIn();
    void HomeFooterPanelIn();

    /// <summary>The quest scene's tutorial step, run at its entry before any list shows; the scene waits for it.</summary>
    IEnumerator QuestStart();

    /// <summary>The formation guide ("08_formation") of the tutorial's first formation episode; the screen waits for it.</summary>
    IEnumerator FormationStart();

    /// <summary>Reports the checkpoint "formation_in" to a running guide.</summary>
    void FormationIn();

    /// <summary>Reports "quest_main", "quest_main_chapter", "quest_main_section" and "item_header_in" to a running guide.</summary>
    void QuestMain();
    void QuestMainChapter();
    void QuestMainSection();
    void ItemHeaderIn();
}

/// <summary>The tutorial hooks that battle, quest, gacha, formation, member and story screens call.</summary>
public static class TutorialGuide
{
    /// <summary>The stored battle options that a battle guide switches off, each followed by the device id.</summary>
    public static readonly string[] BATTLE_OPTION_KEYS = ["AutoCommand", "FullAutoCommand", "SpecaSkip", "CommandDetail"];

    /// <summary>The guide in use; until the tutorial lands, one that records each call and guides nothing.</summary>
    public static ITutorialGuide Guide { get; set; } = new RecordingTutorialGuide();

    /// <summary>The guide scripts played since the login; none after a login.</summary>
    public static List<string>? playedList;

    /// <summary>The episode and its state before the guide the player was in (kept across scene changes).</summary>
    public static int keep_episodeId;
    public static PlayData.State keep_preState = PlayData.State.NotReleased;

    static TutorialGuide() => EngineTestReset.Register(static () =>
    {
        Guide = new RecordingTutorialGuide();
        playedList = null;
        keep_episodeId = 0;
        keep_preState = PlayData.State.NotReleased;
    });

    /// <summary>True while a tutorial guide panel exists.</summary>
    public static bool IsPlaying => TutorialGuideBehaviour.This != null;

    public static IEnumerator BattleStart() => Guide.BattleStart();

    public static void BattleMoveInUI() => Guide.BattleMoveInUI();

    public static void BattleMoveInSpellCard() => Guide.BattleMoveInSpellCard();

    public static IEnumerator BattleEnd() => Guide.BattleEnd();

    public static IEnumerator MemberStart() => Guide.MemberStart();

    public const string GACHA_GUIDE = "03_gacha";

    /// <summary>Runs the gacha guide while the tutorial progress is 6 or less; ends at once otherwise.</summary>
    public static IEnumerator GachaStart()
    {
        if ((User.This()?.progress_value ?? int.MaxValue) > 6)
            yield break;
        yield return Guide.GachaStart();
    }

    public static void GachaPopupIn() => Guide.GachaPopupIn();

    public static void GachaEnd() => Guide.GachaEnd();

    public static void ScreenIn() => Guide.ScreenIn();

    public static IEnumerator StoryStart() => Guide.StoryStart();

    public static IEnumerator HomeStart() => Guide.HomeStart();

    public static void HomeMenuPanelIn() => Guide.HomeMenuPanelIn();

    public static void HomeFooterPanelIn() => Guide.HomeFooterPanelIn();

    public static IEnumerator QuestStart() => Guide.QuestStart();

    public static void QuestMain() => Guide.QuestMain();

    public const string FORMATION_GUIDE = "08_formation";

    /// <summary>The episode whose formation the tutorial guides.</summary>
    public const int FORMATION_GUIDE_EPISODE = 100100201;

    /// <summary>Runs the formation guide in quest mode for the guided episode while it is not cleared; ends at once otherwise.</summary>
    public static IEnumerator FormationStart()
    {
        if (FormationArgs.mode != FormationArgs.Mode.Quest || FormationArgs.episodeID != FORMATION_GUIDE_EPISODE)
            yield break;
        var play = User.This()?.playdata;
        if (play is not null && PlayData.IsCleared(play.GetEpisodeInfo(FormationArgs.episodeID, (PlayData.Difficulty)FormationArgs.difficulty).state))
            yield break;
        Log.Info("tutorial: the formation guide " + FORMATION_GUIDE + " starts");
        yield return Guide.FormationStart();
    }

    public static void FormationIn() => Guide.FormationIn();

    public static void QuestMainChapter() => Guide.QuestMainChapter();

    public static void QuestMainSection() => Guide.QuestMainSection();

    public static void ItemHeaderIn() => Guide.ItemHeaderIn();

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

public sealed class RecordingTutorialGuide : CallRecorder, ITutorialGuide
{
    public IEnumerator BattleStart()
    {
        Record(nameof(BattleStart));
        yield break;
    }

    public void BattleMoveInUI() => Record(nameof(BattleMoveInUI));
    public void BattleMoveInSpellCard() => Record(nameof(BattleMoveInSpellCard));

    public IEnumerator BattleEnd()
    {
        Record(nameof(BattleEnd));
        yield break;
    }

    public IEnumerator MemberStart()
    {
        Record(nameof(MemberStart));
        yield break;
    }

    public IEnumerator GachaStart()
    {
        Record(nameof(GachaStart));
        yield break;
    }

    public void GachaPopupIn() => Record(nameof(GachaPopupIn));
    public void GachaEnd() => Record(nameof(GachaEnd));
    public void ScreenIn() => Record(nameof(ScreenIn));

    public IEnumerator StoryStart()
    {
        Record(nameof(StoryStart));
        yield break;
    }


    public IEnumerator HomeStart()
    {
        Record(nameof(HomeStart));
        yield break;
    }

    public void HomeMenuPanelIn() => Record(nameof(HomeMenuPanelIn));
    public void HomeFooterPanelIn() => Record(nameof(HomeFooterPanelIn));

    public IEnumerator QuestStart()
    {
        Record(nameof(QuestStart));
        yield break;
    }

    public IEnumerator FormationStart()
    {
        Record(nameof(FormationStart));
        yield break;
    }

    public void FormationIn() => Record(nameof(FormationIn));

    public void QuestMain() => Record(nameof(QuestMain));
    public void QuestMainChapter() => Record(nameof(QuestMainChapter));
    public void QuestMainSection() => Record(nameof(QuestMainSection));
    public void ItemHeaderIn() => Record(nameof(ItemHeaderIn));
}

namespace Vorn
{
    /// <summary>Tutorial progress steps that screens compare the user's progress with.</summary>
    public static class TutorialUpdate
    {
        /// <summary>The tutorial has reached the event episode: event quests are offered from here on.</summary>
        public const int Episode051 = 18;

        /// <summary>The second draw: below it the gacha screen runs its tutorial branch.</summary>
        public const int SecondGacha = 7;
    }
}

/// <summary>The live tutorial guide panel.</summary>
public sealed class TutorialGuideBehaviour : Behaviour
{
    /// <summary>The live panel, or null.</summary>
    public static TutorialGuideBehaviour? This { get; private set; }

    static TutorialGuideBehaviour() => EngineTestReset.Register(static () => This = null);

    /// <summary>The guide's full-screen button that advances it.</summary>
    public Button? touchButton;

    /// <summary>While the guide waits on the screen, the back key may reach the screen's own buttons.</summary>
    public bool passBackKey;

    protected override void Created() => This = this;

    protected override void OnDestroyed()
    {
        if (This == this)
            This = null;
    }

    /// <summary>
    /// The guide's own back key: with its touch button interactable it advances as a tap would and
    /// takes the key (true); otherwise false lets the key reach the screen, true swallows it.
    /// </summary>
    public bool OnBackKey()
    {
        if (touchButton != null && touchButton.IsActiveAndEnabled && touchButton.IsInteractable())
        {
            touchButton.Press();
            return true;
        }
        return !passBackKey;
    }

    /// <summary>Destroys the live panel, if any, and forgets it; every scene change calls it.</summary>
    public static void ReleaseObject()
    {
        var guide = This;
        This = null;
        if (guide != null && !guide.IsDestroyed && guide.Owner.IsAlive)
            SceneObject.Destroy(guide.Owner);
    }
}

/// <summary>What a screen's help pages need; the tutorial issue fills it in.</summary>
public interface ISubTutorial
{
    /// <summary>Opens the help-pages popup for the page names and ends when it is closed.</summary>
    IEnumerator Show(string[] pageNames);
}

/// <summary>The help-pages popup of a screen.</summary>
public static class SubTutorialBehaviour
{
    public static ISubTutorial Pages { get; set; } = new RecordingSubTutorial();

    static SubTutorialBehaviour() => EngineTestReset.Register(static () => Pages = new RecordingSubTutorial());

    /// <summary>Opens the help pages, as a routine on the popup system's component.</summary>
    public static Routine Show(params string[] pageNames) => PopupSystem.This().StartRoutine(Pages.Show(pageNames));
}

public sealed class RecordingSubTutorial : CallRecorder, ISubTutorial
{
    public IEnumerator Show(string[] pageNames)
    {
        Record(nameof(Show), string.Join(",", pageNames));
        yield break;
    }
}
