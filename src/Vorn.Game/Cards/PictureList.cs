using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The one reusable list of the player's picture cards, on the shared list core. The picture scene shows it as
/// its main view and switches it into the farewell; other screens load it beside their own and open it to
/// choose a card. Beyond the core it owns which cards a purpose never offers, the Remove row's rule, the filter
/// of worn cards in the farewell, the spell-card slot's confirmation and the drawing of each cell.
/// </summary>
public sealed partial class PictureList : ChoiceList<PictureList, PictureListItem, PictureList.ShowMode>, IListTemplate
{
    public enum ShowMode { PictureScene = 0, PictureScene_Recycle = 1, Recycle = 2, Select_PicturePotentialLimitbreak = 3, Select_UnitEquipment = 4 }

    public enum StatusView { Off = 0, Status = 1 }

    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Picture/UI/Prefab/PictureList.prefab";
    public static string TemplatePath => PREFAB_PATH;
    public const string PICTURE_TYPE_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/PictureType.spriteatlas";
    public static readonly string[] PICTURE_TYPE_IMAGE_NAME = ["icon_prunus", "icon_orchid", "icon_chrysanthemum", "icon_bamboo"];
    public const int WARNING_OVER_RARE = 4;
    public static readonly string[] RecycleSubTutorialPages = ["Picture_Recycle_1"];
    public const string RECYCLE_SUB_TUTORIAL_KEY = "Picture_Recycle";
    public const string PICTURE_TITLE_KEY = "PICTURE_TITLE";

    private static readonly ListModes<ShowMode> s_modes = new(ShowMode.PictureScene, ShowMode.PictureScene_Recycle, ShowMode.Recycle,
        ShowMode.Select_PicturePotentialLimitbreak, PICTURE_TITLE_KEY, RecycleSubTutorialPages, RECYCLE_SUB_TUTORIAL_KEY);

    // Bound in the template.
    public SceneObject? m_pictureSceneGO;
    public Label? m_pictureCountText;
    public Toggle? m_equipFilterToggle;
    public PictureListSortFilter? m_sortFilter;
    /// <summary>What the type icons say while their art is missing, by type - 1.</summary>
    public string[] m_typeCaptions = [];

    private StatusView m_statusView = StatusView.Off;
    private bool m_equipFilter = true;

    internal readonly Sprite?[] PictureTypeSprites = new Sprite?[PICTURE_TYPE_IMAGE_NAME.Length];

    public bool EquipFilter => m_equipFilter;
    public StatusView GetStatusView() => m_statusView;

    protected override ListModes<ShowMode> Modes => s_modes;

    protected override ISortPanel<ShowMode>? Panel => m_sortFilter;

    protected override (SceneObject? Part, Label? Count) BrowseFooter => (m_pictureSceneGO, m_pictureCountText);

    protected override int OwnedCount => User.This()?.picture?.picture_list.Count ?? 0;

    // ---- set-up ----

    /// <summary>The type icons.</summary>
    protected override IEnumerator LoadArt() =>
        LoadSpriteTables(new SpriteTable(PICTURE_TYPE_SPRITE_ATLAS_PATH, PictureTypeSprites, i => PICTURE_TYPE_IMAGE_NAME[i], m_typeCaptions));

    internal Sprite? TypeSprite(int type) => type >= 1 && type <= PictureTypeSprites.Length ? PictureTypeSprites[type - 1] : null;

    // Every showing starts with worn cards hidden from the farewell.
    protected override void OnShowing() => m_equipFilter = true;

    /// <summary>Back from the farewell to the plain list.</summary>
    public void ReturnFromRecycleToPictureScene() => ReturnFromRecycle();

    // ---- list handlers ----

    public void OnEquipFilterClick()
    {
        m_equipFilter = !m_equipFilter;
        UpdateSortFilter();
        UpdateFooterCount();
        m_tableView?.DoUpdate(true);
    }

    public void OnStatusClick()
    {
        m_statusView = (StatusView)(((int)m_statusView + 1) % 2);
        Applet.Toggle.IsOn(m_statusToggle, m_statusView == StatusView.Status);
        m_tableView?.DoUpdate(false);
    }

    // ---- farewell ----

    protected override void SendRecycle(long[] ids) => PictureRecycleAPI(ids);

    protected override void FillPreview(RecycleReward preview, long[] ids) => preview.SetPictures(ids);

    protected override long? RecycleIdOf(PictureListItem item) => item.type == PictureListItemType.Picture ? item.user_picture_id : null;

    protected override (int Gold, int PhantasmPoint, int Piece)? YieldOf(PictureListItem item) =>
        item.user_picture is { } card && item.picture is { } record &&
        MasterDB.This().PictureRecycle?.Find(record.recycle_id, card.spec_actualize, card.potential_limitbreak) is { } yields
            ? (yields.gold, yields.phantasm_point, yields.piece)
            : null;

    private void PictureRecycleAPI(long[] ids) =>
        SendRecycle(new PictureRecycleRequest { user_picture_id_list = ids }, reply => reply.gain_object_list);
}
