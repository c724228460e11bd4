using System.Collections;
using System.Globalization;
using Vorn.Engine;

/// <summary>One cell of the unit list: a unit with its level, stars, label, role, motivation and markers, or the Remove or paper doll entry.</summary>
public sealed class UnitListCell : TableViewCell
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
    public SceneObject? m_selectedGO;
    public SceneObject? m_statusGO;
    public Label?[] m_statusTexts = new Label?[6];
    public SceneObject? m_skillGO;
    public Label?[] m_skillTexts = new Label?[3];

    [NotCopied] private Routine? m_thumbnailLoad;
    [NotCopied] private Dictionary<UIImage, Color>? m_baseColors;

    public UnitListItem? Item => m_tvc?.GetData<UnitListItem>(Index);

    // A long press cannot be a template binding; a drag that starts on the cell scrolls the list.
    protected override void Start()
    {
        if (GetComponent<ItemButton>() is { } button)
        {
            button.onHold.AddListener(OnHold);
            button.m_scrollRect ??= m_tvc?.ScrollRect;
        }
    }

    public override void UpdateContents()
    {
        var item = Item;
        var list = UnitList.This;
        if (item == null)
            return;
        if (m_nameText != null)
            m_nameText.Text = item.name;
        if (item.type == UnitListItemType.Unit && item.user_unit is { } unit)
            DrawUnit(item, unit, list);
        else
            m_unitOnlyGO?.SetActive(false);
        LoadThumbnail(item.path, list);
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
            if (sprite != null)
                m_labelImage.SetNativeSize();
            m_labelImage.Owner.SetActive(sprite != null);
        }
        if (m_roleImage != null && list != null)
            m_roleImage.Sprite = At(list.m_roleSprites, (item.unit?.role ?? 0) - 1);
        if (m_motivationImage != null && list != null)
            m_motivationImage.Sprite = At(list.m_motivationSprites, Math.Clamp(item.motivation_rank, 0, list.m_motivationSprites.Length - 1));
        m_newGO?.SetActive(unit.is_new > 0);
        m_locakedGO?.SetActive(unit.is_protection > 0);

        var view = list?.GetStatusView() ?? UnitList.StatusView.Off;
        m_statusGO?.SetActive(view == UnitList.StatusView.Status);
        if (view == UnitList.StatusView.Status)
        {
            int[] stats = [unit.life_point, unit.yang_attack, unit.yang_defense, unit.yin_attack, unit.yin_defense, unit.speed];
            for (int i = 0; i < m_statusTexts.Length && i < stats.Length; i++)
            {
                if (m_statusTexts[i] is { } text)
                    text.Text = stats[i].ToString(CultureInfo.InvariantCulture);
            }
        }
        m_skillGO?.SetActive(view == UnitList.StatusView.Skill);
        if (view == UnitList.StatusView.Skill)
        {
            SkillRecord?[] skills = [item.skill1, item.skill2, item.skill3];
            int[] levels = [unit.skill1_level, unit.skill2_level, unit.skill3_level];
            for (int k = 0; k < m_skillTexts.Length; k++)
            {
                if (m_skillTexts[k] is not { } text)
                    continue;
                text.Text = string.Format(CultureInfo.InvariantCulture, SKILL_LEVEL_TEXT_FORMAT, k + 1, levels[k]);
                int type = skills[k]?.type ?? 0;
                text.Color = SKILL_TYPE_COLOR[type >= 0 && type < SKILL_TYPE_COLOR.Length ? type : 0];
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
        m_rare?.Owner.SetActive(sortStatus.Length == 0);
        m_unitOnlyGO?.SetActive(true);
    }

    private static Sprite? At(Sprite?[] sprites, int index) => index >= 0 && index < sprites.Length ? sprites[index] : null;

    private void LoadThumbnail(string path, UnitList? list)
    {
        if (m_thumbnail == null)
            return;
        m_thumbnail.Owner.SetActive(false);
        if (m_thumbnailLoad is { } running)
            running.Stop();
        m_thumbnailLoad = list != null ? list.StartRoutine(Thumbnail(list, path)) : null;
    }

    private IEnumerator Thumbnail(UnitList list, string path)
    {
        Sprite? sprite = null;
        yield return list.LoadSprite(path, s => sprite = s);
        if (m_thumbnail == null || IsDestroyed || Item?.path != path)
            yield break;
        // Without its art the thumbnail shows a placeholder named after its entry, so the cell never stays empty.
        var entry = Item;
        m_thumbnail.Sprite = sprite ?? Sprite.Placeholder(entry is { name.Length: > 0 } ? entry.name : path);
        m_thumbnail.Owner.SetActive(true);
    }

    /// <summary>The selected marker, and every image grey while the entry cannot be chosen.</summary>
    public void UpdateState()
    {
        var item = Item;
        if (item == null)
            return;
        m_selectedGO?.SetActive(item.selected);
        m_baseColors ??= CellTint.BaseColors(Owner);
        CellTint.Apply(m_baseColors, item.disable || item.invalid);
    }

    /// <summary>True while the cell draws its entry greyed.</summary>
    public bool IsGreyed => Item is { } item && (item.disable || item.invalid);

    public void OnClick()
    {
        if (Item is { } item)
            UnitList.This?.Select(item);
    }

    public void OnHold()
    {
        if (Item is { } item)
            UnitList.This?.Hold(item);
    }
}
