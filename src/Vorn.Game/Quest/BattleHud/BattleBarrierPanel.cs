using Battle;
using Vorn.Engine;

/// <summary>
/// A unit's barrier row: a frame per barrier it can hold, an icon per barrier still intact, and on each intact
/// barrier the anomaly it carries.
/// </summary>
public class BattleBarrierPanel : Behaviour
{
    public UIImage?[] badIconImages = [];
    /// <summary>By anomaly subtype − 1.</summary>
    public Sprite?[] badIconSprites = [];
    public SceneObject?[] barrierIcons = [];
    public SceneObject?[] barrierObjects = [];

    protected override void Start()
    {
        foreach (var image in badIconImages)
            image?.Owner.SetActive(false);
    }

    public void UpdateBarrier(Unit unit)
    {
        for (int i = 0; i < barrierObjects.Length; i++)
            barrierObjects[i]?.SetActive(i < unit.barrierMax);
        for (int i = 0; i < barrierIcons.Length; i++)
            barrierIcons[i]?.SetActive(i < unit.barrierCount);
        UpdateIcons(unit);
    }

    public void UpdateIcons(Unit unit)
    {
        int intact = Math.Max(unit.barrierCount, 0);
        for (int i = 0; i < intact && i < badIconImages.Length; i++)
        {
            if (badIconImages[i] is not { } image)
                continue;
            int sub = i < Unit.BARRIER_SLOTS ? unit.GetBarrierState(i).subType : 0;
            image.Owner.SetActive(sub >= 1);
            if (sub >= 1 && sub - 1 < badIconSprites.Length && badIconSprites[sub - 1] is { } sprite)
                image.Sprite = sprite;
        }
        for (int i = intact; i < unit.barrierMax && i < badIconImages.Length; i++)
            badIconImages[i]?.Owner.SetActive(false);
    }
}
