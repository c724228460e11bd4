using System.Collections;
using Vorn.Engine;

namespace Battle;

/// <summary>The battle phase that loads the story script that wraps the battle.</summary>
public class LoadComicPhase : Phase
{
    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var comic = battle.comicBehaviour;
        if (comic == null)
        {
            Log.Error("LoadComicPhase: the battle has no story runner");
            yield break;
        }
        comic.Owner.SetActive(true);
        // The runner refuses a path that leaves the story root; it then plays as an ended script.
        bool loaded = false;
        if (BattleBehaviour.comicFilePath.Length > 0)
        {
            yield return comic.Load(ComicScriptFile.ROOT + BattleBehaviour.comicFilePath);
            loaded = comic.Script.m_odrlist.Count > 0;
        }
        if (!loaded)
        {
            // An ended script would leave the battle before its first wave; without a story the battle still plays.
            int waves = BattleBehaviour.battleRecord?.wave_count ?? 1;
            Log.Warning($"LoadComicPhase: no story script for \"{BattleBehaviour.comicFilePath}\"; the battle plays its {waves} wave(s) without one");
            comic.SetComicScript(HandOvers(waves));
            comic.orderIndex = 0;
        }
    }

    /// <summary>
    /// The script of a battle without a story: each wave's start and command input, then the result, each a
    /// skip point, and nothing after the result, so the battle ends there.
    /// </summary>
    public static ComicScript HandOvers(int waves)
    {
        var script = new ComicScript();
        void Add(int phase)
        {
            script.m_skplist.Add(script.m_odrlist.Count);
            script.m_odrlist.Add(new Comic.BattleOrder { m_phase = phase });
        }
        for (int wave = 0; wave < Math.Max(waves, 1); wave++)
        {
            Add(Comic.BattleOrder.WAVE_START);
            Add(Comic.BattleOrder.COMMAND);
        }
        Add(Comic.BattleOrder.RESULT);
        return script;
    }
}
