using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The prologue (built-in scene 2): a new player first chooses the voice setting, then the opening script plays
/// with the first draw and the name entries; a player who left it part-way resumes at the skip point of the step
/// reached. At its end the first battle is set up with the support team and the battle scene loads.
/// </summary>
public sealed class IntroBehavior : ScreenBehaviour
{
    public const string INTRO_COMIC_PATH = ComicScriptFile.ROOT + "Main0/Intro.asset";

    /// <summary>The opening battle's episode by the unit id of the favourite unit; the first entry stands in for any other unit.</summary>
    public static readonly (int UnitId, int EpisodeId)[] OPENING_BATTLES =
    [
        (1001, 100000000), (1002, 100000001), (1005, 100000002), (1011, 100000003), (1015, 100000004), (1037, 100000005),
        (1030, 100000006),
    ];

    public ComicBehaviour comicBehavior = null!;
    public ComicScript? introComic;
    public SceneObject voiceDialog = null!;

    /// <summary>The prologue resumes at a skip point: the first draw, the player's name or the heroine's name is done.</summary>
    public static bool IsJumpIntro => User.This()?.progress_value is 1 or 2 or 3;

    /// <summary>The prologue has not been played to its battle yet.</summary>
    public static bool IsPlayIntro => (User.This()?.progress_value ?? 0) < Vorn.TutorialUpdate.MockBattle;

    // A new player's voice question fades in; otherwise the script fades itself in.
    [NotCopied] private bool m_askVoice;

    protected override Color? FadeColor => m_askVoice ? Color.Black : null;

    protected override void Prepare()
    {
        GameSystem.This();
        PopupSystem.This();
    }

    /// <summary>The opening script with the first draw's unit; whether the voice question comes first.</summary>
    protected override IEnumerator Load()
    {
        yield return LoadIntroComic();
        if (comicBehavior != null)
        {
            var units = User.This()?.unit?.unit_list;
            if (units is { Count: > 0 })
                comicBehavior.variableTable[ComicDefine.KeyIntroGacha] = units[0].unit_id;
            else
                Log.Warning("IntroBehavior: the user has no unit; the opening draw's unit stays " + ComicDefine.ValIntroGacha);
            comicBehavior.variableTable[ComicDefine.KeyPlayer] = 0;
            comicBehavior.variableTable[ComicDefine.KeyHero] = 0;
            comicBehavior.Owner.SetActive(false);
        }
        m_askVoice = (User.This()?.progress_value ?? 0) <= 0 && voiceDialog != null;
    }

    protected override IEnumerator Open()
    {
        if (m_askVoice)
            PopupSystem.This().AddDialog(voiceDialog);
        else
            StartRoutine(PlayRoutine());
        yield return null;
    }

    private IEnumerator LoadIntroComic()
    {
        if (introComic != null)
            yield break;
        string? text = null;
        yield return FileSystem.Load<string>(INTRO_COMIC_PATH, t => text = t);
        introComic = text == null ? null : ComicScriptFile.Parse(text, out _);
        if (introComic == null)
            Log.Error("IntroBehavior: no opening script at " + INTRO_COMIC_PATH + "; the prologue goes straight to its battle");
    }

    /// <summary>A button of the voice question: sends the chosen flag, then the question goes and the prologue plays.</summary>
    public void OnVoiceDialogButton(int flag)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        // Nothing of the reply is read; a refused setting is the server's to keep, and the prologue goes on.
        NetworkSystem.This().Transceive(new UnitVoiceAutosetUpdateRequest { autoset_flag = flag }, _ =>
        {
            if (voiceDialog == null)
            {
                gate.EnableEvent();
                StartRoutine(PlayRoutine());
                return;
            }
            var dialog = voiceDialog;
            VornUI.PopupOut(dialog, () =>
            {
                PopupSystem.This().RemoveDialog(dialog);
                SceneSystem.This().ScreenOut(() =>
                {
                    StartRoutine(PlayRoutine());
                    gate.EnableEvent();
                });
            });
        });
    }

    private IEnumerator PlayRoutine()
    {
        int progress = User.This()?.progress_value ?? 0;
        if (comicBehavior != null && introComic != null)
        {
            comicBehavior.Owner.SetActive(true);
            yield return null;
            comicBehavior.SetComicScript(introComic);
            if (IsJumpIntro)
            {
                int point = progress - 1;
                if (point < introComic.m_skplist.Count)
                    comicBehavior.Jump(point);
                else
                    Log.Error($"IntroBehavior: the opening script has no skip point {point}; it plays from its start");
                SceneSystem.This().ScreenIn(null);
            }
            if (progress < Vorn.TutorialUpdate.MockBattle)
                yield return comicBehavior.Play(false);
        }
        PrepareBattle();
        SceneSystem.This().LoadScene(SceneSystem.BATTLE_SCENE, null);
    }

    /// <summary>The episode of the opening battle for the favourite unit; a unit outside the table takes the first entry.</summary>
    public static int OpeningEpisode(int unitId)
    {
        foreach (var (unit, episode) in OPENING_BATTLES)
        {
            if (unit == unitId)
                return episode;
        }
        Log.Warning($"IntroBehavior: unit {unitId} has no opening battle; the first one is fought");
        return OPENING_BATTLES[0].EpisodeId;
    }

    /// <summary>The first battle's settings and the support team it is fought with.</summary>
    public static void PrepareBattle()
    {
        var user = User.This();
        long favourite = user?.favorite?.user_unit_id ?? 0;
        int unitId = user?.unit?.Find(favourite)?.unit_id ?? 0;
        int episodeId = OpeningEpisode(unitId);
        var db = MasterDB.This();
        var episode = db.Episode?.Find(episodeId);
        var battle = episode == null ? null : db.Battle?.Find(episode.normal_battle_id);
        if (battle == null)
            Log.Error($"IntroBehavior: the opening episode {episodeId} has no battle");
        FormationArgs.ForPrologue(episodeId, battle?.id ?? 0);
        BattleBehaviour.HandOver(episode, battle, skipStory: true);
        if (user?.team == null)
            return;
        user.team.InitializeNPC();
        if (battle == null)
            return;
        int[] npcs = [battle.npc1_id, battle.npc2_id, battle.npc3_id, battle.npc4_id, battle.npc5_id, battle.npc6_id];
        for (int i = 0; i < npcs.Length; i++)
            user.team.AddNPC(i, npcs[i]);
    }
}
