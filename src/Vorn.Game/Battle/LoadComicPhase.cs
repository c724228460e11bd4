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
        yield return comic.Load(ComicScriptFile.ROOT + BattleBehaviour.comicFilePath);
    }
}
