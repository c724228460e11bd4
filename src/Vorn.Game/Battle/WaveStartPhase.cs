using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase that opens a wave: the units walk on over a fast-scrolling background while the wave's cut-in
/// plays (on the first wave after the stage-start cut-in with the episode's title); then the previous wave's
/// enemies leave and the new wave's are loaded.
/// </summary>
public class WaveStartPhase : WavePhase
{
    public const string WAVE_CUT_IN = "Assets/Vorn/Graphics/Battle/CutIn/Wave/BattleCutInWave.prefab";
    public const string START_CUT_IN = "Assets/Vorn/Graphics/Battle/CutIn/Start/BattleCutInStart.prefab";
    public const string STAGE_NAME = "Text_stage_name";
    /// <summary>The wave cut-in's clip of a wave of a two- or three-wave battle.</summary>
    public const string WAVE_CLIP_FORMAT = "Wave{0}_{1}";

    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var bank = battle.battleBank;
        battle.ShowSystemPanel(true);
        battle.menuButton?.SetActive(false);
        SceneSystem.This().ScreenIn(null);
        SetMoveMotion(bank.playerUnitList);
        SetScrollSpeed(bank, c_high_speed);
        yield return null;

        ClipPlayer? wave = null;
        yield return LoadCutIn(WAVE_CUT_IN, bank.battleCanvas, p => wave = p);

        ClipPlayer? start = null;
        if (BattleBehaviour.waveCount != 0)
        {
            bank.PlayAliveVoice(EnumVoice.BattleWave);
            yield return null;
        }
        else
        {
            yield return LoadCutIn(START_CUT_IN, bank.battleCanvas, p => start = p);
            if (start != null && start.Owner.Find("ct/str/" + STAGE_NAME)?.GetComponent<Label>() is { } title)
                title.Text = BattleBehaviour.episodeTitle;
            bank.PlayAliveVoice(EnumVoice.BattleStart);
            yield return null;
        }

        if (wave != null)
        {
            wave.Owner.SetActive(true);
            if (WaveClip(BattleBehaviour.battleRecord?.wave_count ?? 0, BattleBehaviour.waveCount + 1) is { } clip)
                wave.Play(clip);
            else
                wave.Play();
        }
        if (start != null)
        {
            start.Owner.SetActive(true);
            start.Play();
        }
        while (wave != null && wave.IsPlaying)
            yield return null;

        if (wave != null)
            SceneObject.Destroy(wave.Owner);
        if (start != null)
            SceneObject.Destroy(start.Owner);
        BattleBehaviour.waveCount++;
        bank.EnqueEnemyUnits();
        battle.AddBattlePhaseList<LoadEnemyUnit>();
        yield return null;
    }

    /// <summary>The clip of the wave that starts (1-based) in a battle of three or two waves; null for the default clip.</summary>
    public static string? WaveClip(int waveTotal, int wave) => waveTotal is 2 or 3
        ? string.Format(CultureInfo.InvariantCulture, WAVE_CLIP_FORMAT, wave, waveTotal)
        : null;

    /// <summary>
    /// Loads a cut-in and makes an inactive copy under the node; the callback gets its clip player, or nothing when
    /// the template or its player is missing (the battle goes on without that cut-in).
    /// </summary>
    public static IEnumerator LoadCutIn(string path, Transform? parent, Action<ClipPlayer?> arrived)
    {
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        if (template == null || parent == null || parent.Owner.IsDestroyed)
        {
            Log.Warning("battle cut-in missing, shown without it: " + path);
            arrived(null);
            yield break;
        }
        var copy = SceneObject.Instantiate(template, parent.Owner);
        copy.SetActive(false);
        var player = copy.GetComponent<ClipPlayer>();
        if (player == null)
        {
            Log.Warning("battle cut-in without a clip player: " + path);
            SceneObject.Destroy(copy);
        }
        arrived(player);
    }
}
