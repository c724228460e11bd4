using System.Collections;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase of a defeat: the defeat cut-in and a voice, the report to the server with the fallen units,
/// the tips overlay after a touch, and the way back to the quest scene.
/// </summary>
public class LosePhase : Phase
{
    public const string LOSE_CUT_IN = "Assets/Vorn/Graphics/Battle/CutIn/Lose/BattleCutInLose.prefab";
    public const string LOSE_OUT = "Battle_lose_Out";
    /// <summary>The text master's key of the line that asks for the touch the defeat waits for.</summary>
    public const string TOUCH_TEXT_KEY = "TOUCH_TO_CONTINUE_TEXT";

    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var bank = battle.battleBank;
        battle.ShowSystemPanel(false);
        ClipPlayer? cutIn = null;
        yield return WaveStartPhase.LoadCutIn(LOSE_CUT_IN, bank.infoNode, p => cutIn = p);

        if (cutIn != null)
        {
            cutIn.Owner.SetActive(true);
            cutIn.Play();
        }
        bank.PlayRandomVoice(EnumVoice.BattleLose);
        yield return Report(battle);

        while (cutIn != null && cutIn.IsPlaying && !PentopSystem.This().IsPressed())
            yield return null;
        SceneObject? tips = null;
        yield return FileSystem.Load<SceneObject>(TipsBehaviour.SHORT_LOADING_PATH, t => tips = t);
        if (tips != null && battle.uiPanel != null)
        {
            var overlay = SceneObject.Instantiate(tips, battle.uiPanel.Owner);
            if (overlay.GetComponent<ShortLoading.ShortLoadingController>() is { } controller)
            {
                controller.OpeningTipsCount = 1;
                controller.OpenUI(false);
                // The overlay waits for a touch here, not for the network: it says so.
                controller.ShowPrompt(CommonStrings.MasterText(TOUCH_TEXT_KEY, ""));
            }
            else
            {
                overlay.SetActive(true);
            }
        }
        else
        {
            Log.Warning("LosePhase: no tips overlay; the defeat waits for a touch without it");
        }
        yield return Applet.Tween.WaitForTouch();

        if (cutIn != null)
            yield return Applet.Tween.WaitForAnimation(cutIn, LOSE_OUT);

        VornMarketing.BattleEnd(false);
        VornMarketing.ShowInAppMessage();
        battle.LeaveToQuest(0);
    }

    /// <summary>
    /// Sends the defeat with the fallen units and keeps the reply. A refusal is shown to the player (with input on
    /// while its dialog is open) and the defeat still goes on to the quest scene.
    /// </summary>
    public static IEnumerator Report(BattleBehaviour battle)
    {
        var request = new BattleEndRequest { battle_id = BattleBehaviour.battleRecord?.id ?? 0 };
        request.battle_end.result = 0;
        request.battle_end.defeated_unit_id_list = new List<long>(battle.deadUnitList);
        ApiResult<BattleEndResponse>? answer = null;
        yield return NetworkSystem.This().Transceive(request, result => answer = result);
        battle.endResponse = answer?.Reply;
        if (answer is { Reply: null } refused)
            yield return BattleBehaviour.ShowRefusal(refused);
    }
}
