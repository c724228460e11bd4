using System.Numerics;
using Battle;
using Vorn.Engine;

/// <summary>The name plates that flash the name of a skill or characteristic beside the slot of the unit that triggers it.</summary>
public sealed class BattleEffectPlatePanel : Behaviour
{
    public static readonly Vector3 c_enemy_scale = new(-1, 1, 1);

    /// <summary>By enemy position 0 to 2.</summary>
    public BattleEffectPlate?[] enemyEffectPlates = new BattleEffectPlate?[3];
    /// <summary>By player position 0 to 2.</summary>
    public BattleEffectPlate?[] playerEffectPlates = new BattleEffectPlate?[3];

    public void PlayPlayer(Unit unit, string name) => Play(playerEffectPlates, unit, name, null);

    public void PlayEnemy(Unit unit, string name) => Play(enemyEffectPlates, unit, name, c_enemy_scale);

    public void PlayEnemySkill(Unit enemy, int skillId) => PlayEnemy(enemy, MasterDB.This().Skill?.Find(skillId)?.name ?? "");

    private static void Play(BattleEffectPlate?[] plates, Unit unit, string name, Vector3? labelScale)
    {
        if (unit.positionIndex < 0 || unit.positionIndex >= plates.Length || plates[unit.positionIndex] is not { } plate)
            return;
        if (plate.unitFace != null && unit.faceSprite != null)
            plate.unitFace.Sprite = unit.faceSprite;
        if (plate.effectName != null)
        {
            plate.effectName.Text = name;
            if (labelScale is { } scale)
                plate.effectName.Owner.Transform.LocalScale = scale;
        }
        plate.Replay();
    }
}

/// <summary>One name plate: a face and a name, shown while its clip "EffectPlate" plays.</summary>
public sealed class BattleEffectPlate : Behaviour
{
    public const string CLIP = "EffectPlate";
    /// <summary>How long a plate without its clip stays up.</summary>
    public const float STILL_TIME = 1.5f;

    public ClipPlayer? anime;
    public Label? effectName;
    public UIImage? unitFace;

    private Routine? m_still;
    private int m_play;

    /// <summary>
    /// Restarts the plate's clip; without the clip the plate shows for a moment and hides, so nothing waits on it.
    /// A plate fired while the HUD is hidden has had its moment by the time the HUD shows: it stays hidden.
    /// </summary>
    public void Replay()
    {
        var content = Content;
        m_still?.Stop();
        m_still = null;
        anime?.Stop();
        if (!Owner.ActiveInHierarchy)
        {
            m_play++;
            if (content != Owner)
                content.SetActive(false);
            return;
        }
        content.SetActive(true);
        // A completion of an earlier play that comes late (a clip stopped by a hidden HUD ends on the next frame)
        // must not hide this one.
        int play = ++m_play;
        void Hide()
        {
            if (play == m_play)
                content.SetActive(false);
        }
        if (anime != null && anime.HasClip(CLIP) && anime.Play(CLIP, Hide))
            return;
        m_still = StartRoutine(Applet.Tween.Delay(STILL_TIME, Hide));
    }

    // Hiding the HUD stops the clip and the routine that would hide the plate: it hides with the HUD instead.
    protected override void OnDisable()
    {
        m_still?.Stop();
        m_still = null;
        anime?.Stop();
        if (Owner.ChildCount > 0)
            Content.SetActive(false);
    }

    private SceneObject Content => Owner.ChildCount > 0 ? Owner.GetChild(0) : Owner;
}
