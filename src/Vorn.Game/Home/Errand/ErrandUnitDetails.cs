/*
 * Shows one unit or the add button in a party slot, and passes taps on to the ErrandCell given to
 * Initialize, which decides what joins or leaves the party.
 */
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>One party slot of an errand: the unit's square thumbnail, or the add button while it is empty.</summary>
public sealed class ErrandUnitDetails : Behaviour
{
    public const string THUMBNAIL_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Square.png";

    public SceneObject m_filledGO = null!;
    public UIImage m_thumbnail = null!;
    public SceneObject m_emptyGO = null!;

    [NotCopied] public ErrandCell? m_cell;
    [NotCopied] public long m_user_unit_id;

    public void Initialize(ErrandCell cell) => m_cell = cell;

    public void SetUnit(long user_unit_id)
    {
        // Stored before the lookup and the load, so that Show can tell whether the slot still
        // wants this unit.
        m_user_unit_id = user_unit_id;
        if (User.This()?.unit?.Find(user_unit_id) is not { } unit)
        {
            RemoveUnit();
            return;
        }
        var path = string.Format(CultureInfo.InvariantCulture, THUMBNAIL_PATH_FORMAT, unit.unit_id, unit.costume_file_id);
        void Show(Sprite? sprite)
        {
            // The sprite may arrive after the slot was destroyed, emptied or given another unit; a
            // late reply is then dropped. A missing sprite becomes a placeholder, so the slot
            // still shows as filled.
            if (IsDestroyed || m_user_unit_id != user_unit_id)
                return;
            m_thumbnail.Sprite = sprite ?? Sprite.Placeholder(path);
            m_filledGO.SetActive(true);
            m_emptyGO.SetActive(false);
        }
        if (ErrandBehaviour.This is { } screen)
            screen.LoadSprite(path, Show);
        else
            Show(null);
    }

    public void RemoveUnit()
    {
        m_user_unit_id = 0;
        m_thumbnail.Sprite = null;
        m_filledGO.SetActive(false);
        m_emptyGO.SetActive(true);
    }

    public void OnAddUnitClick() => m_cell?.AddUnit();

    public void OnRemoveUnitClick()
    {
        if (m_user_unit_id != 0)
            m_cell?.RemoveUnit(m_user_unit_id);
    }
}
