/*
 * Draws one grid cell from the row that the base class holds in Item. UpdateContents chooses
 * between a card and the Remove row, lets DrawCard fill the card's own parts, then starts the
 * thumbnail load and finishes with UpdateState. The status view and the type icons are read from
 * PictureList.This, so they are shared by the whole list, while a wearer's name comes from the
 * master data.
 */
using System.Globalization;
using Vorn.Engine;

/// <summary>One cell of the picture list: a card with its name, type, reinforcement, stars, wearer and markers, or the Remove row.</summary>
public sealed class PictureListCell : ChoiceListCell<PictureListItem>
{
    public const string REMOVE_IMAGE_PATH = "Assets/Vorn/Graphics/List/UI/Sprite/Formation_btn_remove.png";
    public const string PICTURE_THUMBNAIL_IMAGE_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/ThumbLarge.png";
    /// <summary>
    /// The unit id is padded to four digits and the costume to two: unit 12 in costume 3 gives
    /// Units/0012/03/Thumbnail/IconFace.png.
    /// </summary>
    public const string EQUIP_UNIT_ICON_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/IconFace.png";
    public const string SPEC_ACTUALIZE_TEXT_FORMAT = "+{0}";
    /// <summary>What the Remove row's thumbnail says while its art is missing.</summary>
    public const string REMOVE_CAPTION = "解除";

    public SceneObject? m_infoGO;
    public UIImage? m_thumbnail;
    public Label? m_nameText;
    public UIImage? m_typeImage;
    public SceneObject? m_specActualizeGO;
    public Label? m_specActualizeText;
    public UnitRare? m_limitbreakRare;
    public SceneObject? m_equipUnitGO;
    public UIImage? m_equipUnitIcon;
    public SceneObject? m_newGO;
    public SceneObject? m_locakedGO;
    public SceneObject? m_statusGO;
    public Label?[] m_statusTexts = new Label?[6];

    /// <summary>
    /// The two loads have separate handles so that the wearer's icon can be stopped without
    /// touching the thumbnail.
    /// </summary>
    [NotCopied] private Routine? m_thumbnailLoad;
    [NotCopied] private Routine? m_iconLoad;

    protected override IChoiceList<PictureListItem>? List => PictureList.This;

    public override void UpdateContents()
    {
        var item = Item;
        var list = PictureList.This;
        if (item == null)
            return;
        // DrawCard starts an icon load only for a worn card, so the old one is stopped and its
        // part hidden first. Otherwise a cell that goes from a worn card to an unworn one would
        // keep the earlier wearer's face.
        Stop(ref m_iconLoad);
        m_equipUnitGO?.SetActive(false);
        string path, caption;
        if (item.type == PictureListItemType.Picture && item.user_picture is { } card)
        {
            DrawCard(item, card, list);
            path = string.Format(CultureInfo.InvariantCulture, PICTURE_THUMBNAIL_IMAGE_PATH_FORMAT, item.picture_id);
            caption = item.picture?.name ?? path;
        }
        else
        {
            // A Picture row whose user_picture is null also ends here and is drawn as the Remove
            // row.
            m_infoGO?.SetActive(false);
            m_statusGO?.SetActive(false);
            path = REMOVE_IMAGE_PATH;
            caption = REMOVE_CAPTION;
        }
        if (m_thumbnail != null)
            LoadImage(ref m_thumbnailLoad, path, m_thumbnail, caption);
        UpdateState();
    }

    private void DrawCard(PictureListItem item, UserData.UserPicture card, PictureList? list)
    {
        m_infoGO?.SetActive(true);
        if (m_nameText != null)
            m_nameText.Text = item.picture?.name ?? "";
        // A card without a master row asks for type 0, for which TypeSprite returns null, so the
        // previous card's icon does not stay.
        if (m_typeImage != null)
            m_typeImage.Sprite = list?.TypeSprite(item.picture?.type ?? 0);
        bool reinforced = card.spec_actualize > 0;
        if (m_specActualizeText != null)
            m_specActualizeText.Text = reinforced ? string.Format(CultureInfo.InvariantCulture, SPEC_ACTUALIZE_TEXT_FORMAT, card.spec_actualize) : "";
        m_specActualizeGO?.SetActive(reinforced);
        m_limitbreakRare?.SetRare(card.potential_limitbreak);
        m_newGO?.SetActive(card.is_new > 0);
        m_locakedGO?.SetActive(card.is_protection > 0);
        // The id alone is not enough: the list looks the unit up in the user model, and when it
        // finds none the wearer stays hidden.
        if (card.equip_user_unit_id > 0 && item.equip_user_unit is { } wearer && m_equipUnitIcon != null && list != null)
        {
            var icon = string.Format(CultureInfo.InvariantCulture, EQUIP_UNIT_ICON_PATH_FORMAT, wearer.unit_id, wearer.costume_file_id);
            var name = MasterDB.This().Unit?.Find(wearer.unit_id)?.name ?? icon;
            LoadImage(ref m_iconLoad, icon, m_equipUnitIcon, name, m_equipUnitGO);
        }
        bool status = list?.GetStatusView() == PictureList.StatusView.Status;
        m_statusGO?.SetActive(status);
        // The order of the six values must match the order of the labels in m_statusTexts, which
        // the template's stat grid receives.
        if (status)
            DrawStats(m_statusTexts, [card.life_point, card.yang_attack, card.yang_defense, card.yin_attack, card.yin_defense, card.speed]);
    }
}
