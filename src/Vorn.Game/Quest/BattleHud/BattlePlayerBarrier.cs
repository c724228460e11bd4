using System.Numerics;
using Battle;
using Vorn.Engine;

/// <summary>
/// The barrier row of the unit choosing its command, with the purge button: each press sets one more barrier aside
/// for graze (up to three), and a press that cannot sets them all back.
/// </summary>
public sealed class BattlePlayerBarrier : BattleBarrierPanel
{
    public const float PURGE_IDLE_DELAY = 1f;
    public const string PURGE_MOTION = "purge";
    public static readonly string[] SHIELD_PATHS = [EnumPath.ShieldGreen, EnumPath.ShieldBlue, EnumPath.ShieldPurple];

    /// <summary>A marker on the last intact barrier.</summary>
    public RectTransform? barrierNode;
    public RectTransform?[] barrierNodes = new RectTransform?[EnumMax.Barrier];
    public BattleBehaviour? battleBehavior;
    public BattleCommandPanel? commandPanel;

    public void OnUpdate(PlayerUnit unit)
    {
        for (int i = 0; i < barrierNodes.Length; i++)
            barrierNodes[i]?.Owner.SetActive(i < unit.barrierCount);
        PlaceMarker(unit.barrierCount);
    }

    private void PlaceMarker(int count)
    {
        if (barrierNode == null)
            return;
        // Switched once, to how it ends: it is placed again on every command.
        var last = count > 0 && count <= barrierNodes.Length ? barrierNodes[count - 1] : null;
        barrierNode.Owner.SetActive(last != null);
        if (last != null)
            barrierNode.AnchoredPosition = last.AnchoredPosition;
    }

    public void OnBarrierButton()
    {
        if (battleBehavior?.playerUnit is not { } unit || !unit.IsCommandPlayable)
            return;
        var bank = battleBehavior.battleBank;
        bank.EnqueEffect(unit.barrierEffect);
        unit.barrierEffect = null;
        if (unit.purgeCount >= EnumMax.Purge || unit.barrierCount < 2)
        {
            for (int i = 0; i < unit.purgeCount; i++)
            {
                unit.barrierCount = Math.Min(unit.barrierCount + 1, EnumMax.Barrier);
                NodeOf(unit.barrierCount - 1)?.SetActive(true);
            }
            unit.purgeCount = 0;
        }
        else
        {
            unit.PlayVoice(EnumVoice.Purge + unit.purgeCount, 0);
            unit.SetIdleMotion(PURGE_MOTION, PURGE_IDLE_DELAY);
            unit.purgeCount++;
            unit.barrierCount--;
            NodeOf(unit.barrierCount)?.SetActive(false);
            AnimeInfo.AddLabel(bank, EnumPath.GrazeLabel, unit);
            if (unit.unitNode != null)
                BattleEffect.Add(bank, EnumPath.Effect008, unit.unitNode.LocalPosition);
            var shield = bank.DequeEffect(SHIELD_PATHS[unit.purgeCount - 1], false);
            if (shield?.gameObject != null && unit.unitNode != null)
                shield.gameObject.SetParent(unit.unitNode.Owner);
            unit.barrierEffect = shield;
        }
        PlaceMarker(unit.barrierCount);
        commandPanel?.UpdatePurgePanel(unit);
    }

    private SceneObject? NodeOf(int index) => index >= 0 && index < barrierNodes.Length ? barrierNodes[index]?.Owner : null;
}
