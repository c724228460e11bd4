using System.Collections;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase that plays the story script up to its next battle command, which queues the phase the battle
/// goes on with. A script that runs to its end instead ends the battle: after the result screen that is the
/// normal way back to the quest scene.
/// </summary>
public class PlayComicPhase : Phase
{
    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var comic = battle.comicBehaviour;
        battle.ShowSystemPanel(battle.retryMode);
        battle.uiPanel?.Owner.SetActive(false);
        if (comic != null)
        {
            comic.Owner.SetActive(true);
            yield return comic.Play(BattleBehaviour.comicSkip);
            comic.Owner.SetActive(false);
        }
        if (comic == null || comic.IsEnd)
        {
            // A script that ends before the last wave is won leaves without a report to the server, and is no win.
            VornMarketing.BattleEnd(battle.IsWon);
            battle.LeaveToQuest(BattleBehaviour.RETURN_CHANGE_TIME);
        }
    }
}
