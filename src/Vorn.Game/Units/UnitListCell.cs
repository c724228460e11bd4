/*
 * Draws one entry of the unit list into the scene objects that UnitListLayout.BuildCell assigns to
 * the public fields. UpdateContents sets the name and thumbnail for an entry of any type, and
 * hands unit entries to DrawUnit for the level, icons, markers and stats. The static UnitList.This
 * supplies the shared icon sprites, the status view and the sort key, so the same unit can look
 * different as those settings change. A long press takes the other direction: OnHold passes the
 * cell's entry back to the list.
 */
using System.Globalization;
using Vorn.Engine;

/// <summary>One cell of the unit list: a unit with its level, stars, label, role, motivation and markers, or the Remove or paper doll entry.</summary>
public sealed class UnitListCell : ChoiceListCell<UnitListItem>
{
    public const string LEVEL_TEXT_FORMAT = "Lv.{0}";
    public const string SKILL_LEVEL_TEXT_FORMAT = "技能{0} Lv.{1}";

    /// <summary>Skill text colours by the skill's type.</summary>
    public static readonly Color[] SKILL_TYPE_COLOR =
    [
        new(0, 0, 0, 1),
        new(215 / 255f, 6 / 255f, 5 / 255f, 1),
        new(10 / 255f, 61 / 255f, 215 / 255f, 1),
        new(215 / 255f, 116 / 255f, 0, 1),
    ];

    public UIImage? m_thumbnail;
    /// <summary>
    /// Parent of everything that only units have. The name and thumbnail sit outside it, so Remove
    /// and paper doll entries still show those two when it is hidden.
    /// </summary>
    public SceneObject? m_unitOnlyGO;
    public UIImage? m_roleImage;
    public Label? m_levelText;
    public UIImage? m_labelImage;
    public UIImage? m_motivationImage;
    public SceneObject? m_newGO;
    public SceneObject? m_locakedGO;
    public Label? m_nameText;
    public UnitRare? m_rare;
    public Label? m_sortStatusText;
    public SceneObject? m_statusGO;
    public Label?[] m_statusTexts = new Label?[6];
    public SceneObject? m_skillGO;
    public Label?[] m_skillTexts = new Label?[3];

    [NotCopied] private Routine? m_thumbnailLoad;

    protected override IChoiceList<UnitListItem>? List => UnitList.This;

    // A long press cannot be a template binding.
    protected override void Start()
    {
        base.Start();
        GetComponent<ItemButton>()?.onHold.AddListener(OnHold);
    }

    public override void UpdateContents()
    {
        var item = Item;
        var list = UnitList.This;
        // Without an entry the cell keeps whatever it drew last.
        if (item == null)
            return;
        if (m_nameText != null)
            m_nameText.Text = item.name;
        // Both conditions count: an entry of type Unit whose user_unit is null is drawn like a
        // non-unit.
        if (item.type == UnitListItemType.Unit && item.user_unit is { } unit)
            DrawUnit(item, unit, list);
        else
            m_unitOnlyGO?.SetActive(false);
        // Without its art the thumbnail shows a placeholder named after its entry, so the cell never stays empty.
        if (m_thumbnail != null)
            LoadImage(ref m_thumbnailLoad, item.path, m_thumbnail, item.name.Length > 0 ? item.name : item.path);
        UpdateState();
    }

    private void DrawUnit(UnitListItem item, UserData.UserUnit unit, UnitList? list)
    {
        if (m_levelText != null)
            m_levelText.Text = string.Format(CultureInfo.InvariantCulture, LEVEL_TEXT_FORMAT, unit.level);
        m_rare?.SetRare(unit.rare);
        if (m_labelImage != null)
        {
            int label = (int)item.label_type;
            var sprite = item.label_type != UnitList.LabelType.None && list != null && label >= 0 && label < list.m_labelSprites.Length
                ? list.m_labelSprites[label] : null;
            m_labelImage.Sprite = sprite;
            // The size comes from the art, so the sprite must be assigned first.
            if (sprite != null)
                m_labelImage.SetNativeSize();
            m_labelImage.Owner.SetActive(sprite != null);
        }
        // Roles count from 1 and sprites from 0: role 3 reads index 2. A missing unit record gives
        // -1, for which At returns null and the old icon is cleared.
        if (m_roleImage != null && list != null)
            m_roleImage.Sprite = At(list.m_roleSprites, (item.unit?.role ?? 0) - 1);
        if (m_motivationImage != null && list != null)
            m_motivationImage.Sprite = At(list.m_motivationSprites, Math.Clamp(item.motivation_rank, 0, list.m_motivationSprites.Length - 1));
        m_newGO?.SetActive(unit.is_new > 0);
        m_locakedGO?.SetActive(unit.is_protection > 0);

        // Without a list the view is Off, which hides both the stats and the skills.
        var view = list?.GetStatusView() ?? UnitList.StatusView.Off;
        m_statusGO?.SetActive(view == UnitList.StatusView.Status);
        if (view == UnitList.StatusView.Status)
            DrawStats(m_statusTexts, [unit.life_point, unit.yang_attack, unit.yang_defense, unit.yin_attack, unit.yin_defense, unit.speed]);
        m_skillGO?.SetActive(view == UnitList.StatusView.Skill);
        if (view == UnitList.StatusView.Skill)
        {
            SkillRecord?[] skills = [item.skill1, item.skill2, item.skill3];
            int[] levels = [unit.skill1_level, unit.skill2_level, unit.skill3_level];
            // The arrays above hold three entries, so m_skillTexts must not be longer.
            for (int k = 0; k < m_skillTexts.Length; k++)
            {
                if (m_skillTexts[k] is not { } text)
                    continue;
                text.Text = string.Format(CultureInfo.InvariantCulture, SKILL_LEVEL_TEXT_FORMAT, k + 1, levels[k]);
                int type = skills[k]?.type ?? 0;
                // A missing skill or a type outside the table takes colour 0.
                text.Color = SKILL_TYPE_COLOR[type >= 0 && type < SKILL_TYPE_COLOR.Length ? type : 0];
                // The text's parent is the whole row: with skill_count_max 2, rows 0 and 1 show
                // and row 2 hides.
                text.Owner.Parent?.SetActive(item.skill_count_max >= k + 1);
            }
        }

        var sortType = list?.GetSortType() ?? UnitListSortFilter.UnitSortType.Level;
        string sortStatus = UnitListSortFilter.ShowsValue(sortType)
            ? UnitListSortFilter.ValueOf(item, sortType).ToString(CultureInfo.InvariantCulture) : "";
        if (m_sortStatusText != null)
        {
            m_sortStatusText.Text = sortStatus;
            m_sortStatusText.Owner.SetActive(sortStatus.Length > 0);
        }
        // Stars and sort value share one spot. Sorting by Cost prints the cost and hides the
        // stars, even at "0"; sorting by Level leaves the text empty and shows them.
        m_rare?.Owner.SetActive(sortStatus.Length == 0);
        // Undoes the hiding left by an earlier non-unit entry.
        m_unitOnlyGO?.SetActive(true);
    }

    private static Sprite? At(Sprite?[] sprites, int index) => index >= 0 && index < sprites.Length ? sprites[index] : null;

    public void OnHold()
    {
        // Item is read at the moment of the hold, so the listener added once in Start follows the
        // cell's current entry.
        if (Item is { } item)
            UnitList.This?.Hold(item);
    }
}
