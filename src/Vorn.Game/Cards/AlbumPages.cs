using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>One unit of the album's unit page.</summary>
public sealed class AlbumUnitItem
{
    public int unit_id;
    public string name = "";
    public string number = "";
    public string path = "";
    public bool active;
}

/// <summary>One card of the album's picture page; a type of 0 or less shows no type icon.</summary>
public sealed class AlbumPictureItem
{
    public int picture_id;
    public int type;
    public string name = "";
    public string number = "";
    public string path = "";
    public bool active;
}

/// <summary>
/// The rows of an album page: the master rows with an album number, ordered by that number (rows with equal
/// numbers keep the table's order), each kept only while the player's album has an entry for it.
/// </summary>
public static class AlbumRows
{
    public const string NUMBER_FORMAT = "{0:000}";

    public static List<T> Build<R, T>(IEnumerable<R> rows, Func<R, int> albumId, Func<R, bool> inAlbum, Func<R, T> make) =>
        // OrderBy is a stable sort: equal numbers stay in the table's order.
        rows.Where(r => albumId(r) > 0).OrderBy(albumId).Where(inAlbum).Select(make).ToList();

    public static string Number(int albumId) => string.Format(CultureInfo.InvariantCulture, NUMBER_FORMAT, albumId);
}

/// <summary>What the unit and picture pages share: the list, its data and the scroll position kept while a panel is open.</summary>
public abstract class AlbumListPage<TItem> : Behaviour where TItem : class
{
    public TableViewController m_tvc = null!;
    [NotCopied] public List<TItem> m_datas = [];
    [NotCopied] public float m_contentPosition;

    public bool IsActive => Owner.ActiveSelf;

    public void Show()
    {
        m_tvc.AnimationReset();
        m_tvc.Show(null);
    }

    public void Hide() => m_tvc.Hide();

    public void UpdateSortFilter()
    {
        var data = m_tvc.Data;
        data.Clear();
        data.AddRange(m_datas);
    }

    /// <summary>The page's panel of one entry; none when it could not be made.</summary>
    protected abstract IAlbumDetails? Details { get; }

    /// <summary>The list's scroll position is kept, and the album root gives way to the entry's panel.</summary>
    public void ShowDetails(int id)
    {
        m_contentPosition = m_tvc.GetContentPosition();
        AlbumBehaviour.This?.RootVisible(false);
        Details?.Show(id);
    }

    /// <summary>The panel closes; then the album root and the list come back where they were.</summary>
    public void HideDetails()
    {
        if (Details is { } details)
            details.Hide(RestorePosition);
        else
            RestorePosition();
    }

    public bool IsDetailsActive => IsActive && Details?.IsActive == true;

    private void RestorePosition()
    {
        AlbumBehaviour.This?.RootVisible(true);
        m_tvc.Show(null);
        m_tvc.SetContentPosition(m_contentPosition);
    }
}

/// <summary>What an album page asks of its panel of one entry.</summary>
public interface IAlbumDetails
{
    bool IsActive { get; }

    void Show(int id);

    void Hide(Action? callback);
}

/// <summary>The album's unit page: every unit in the player's album, opening the unit's panel.</summary>
public sealed class AlbumUnit : AlbumListPage<AlbumUnitItem>
{
    public const string UNIT_THUMBNAIL_IMAGE_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/01/Thumbnail/Large.png";
    public const string NUMBER_FORMAT = AlbumRows.NUMBER_FORMAT;

    public IEnumerator Initialize(RectTransform uiPanel, Transform unitParent)
    {
        LoadUnit();
        yield return AlbumUnitDetails.Load(uiPanel, AlbumUnitDetails.ShowMode.Album, unitParent);
    }

    public void LoadUnit()
    {
        var album = User.This()?.album;
        m_datas = AlbumRows.Build(MasterDB.This().Unit?.ToList() ?? [], u => u.album_id, u => album?.FindUnit(u.id) != null,
            u => new AlbumUnitItem
            {
                unit_id = u.id,
                name = u.name ?? "",
                number = AlbumRows.Number(u.album_id),
                path = string.Format(CultureInfo.InvariantCulture, UNIT_THUMBNAIL_IMAGE_PATH_FORMAT, u.id),
                active = true,
            });
        UpdateSortFilter();
    }

    protected override IAlbumDetails? Details => AlbumUnitDetails.This;
}

/// <summary>The album's picture page: every card in the player's album, opening the card's details.</summary>
public sealed class AlbumPicture : AlbumListPage<AlbumPictureItem>
{
    public const string PICTURE_THUMBNAIL_IMAGE_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/ThumbLarge.png";
    public const string NUMBER_FORMAT = AlbumRows.NUMBER_FORMAT;

    public IEnumerator Initialize(RectTransform uiPanel)
    {
        LoadPicture();
        yield return AlbumPictureDetails.Load(uiPanel);
    }

    public void LoadPicture()
    {
        var album = User.This()?.album;
        m_datas = AlbumRows.Build(MasterDB.This().Picture?.ToList() ?? [], p => p.album_id, p => album?.FindPicture(p.id) != null,
            p => new AlbumPictureItem
            {
                picture_id = p.id,
                type = p.type,
                name = p.name ?? "",
                number = AlbumRows.Number(p.album_id),
                path = string.Format(CultureInfo.InvariantCulture, PICTURE_THUMBNAIL_IMAGE_PATH_FORMAT, p.id),
                active = true,
            });
        UpdateSortFilter();
    }

    protected override IAlbumDetails? Details => AlbumPictureDetails.This;
}

/// <summary>A unit's cell: its thumbnail and name.</summary>
public sealed class AlbumUnitCell : TableViewCell
{
    public AlbumUnit m_unit = null!;
    public Button m_button = null!;
    public UIImage m_thumbnail = null!;
    public Label m_name = null!;

    public AlbumUnitItem? Item => m_tvc?.GetData<AlbumUnitItem>(Index);

    public override void UpdateContents()
    {
        if (Item is not { } item)
            return;
        m_name.Text = item.name;
        m_button.Interactable = item.active;
        ShowSprite(item.path);
    }

    protected override void SpriteLoading() => m_thumbnail.Sprite = null;

    protected override void SpriteShown(Sprite? sprite) => m_thumbnail.Sprite = sprite;

    public void OnClick()
    {
        if (Item is { } item)
            m_unit.ShowDetails(item.unit_id);
    }
}

/// <summary>A card's cell: its thumbnail, type icon and name.</summary>
public sealed class AlbumPictureCell : TableViewCell
{
    public AlbumPicture m_picture = null!;
    public Button m_button = null!;
    public UIImage m_thumbnail = null!;
    public UIImage m_type = null!;
    public Label m_name = null!;

    public AlbumPictureItem? Item => m_tvc?.GetData<AlbumPictureItem>(Index);

    public override void UpdateContents()
    {
        if (Item is not { } item)
            return;
        m_name.Text = item.name;
        m_button.Interactable = item.active;
        // A type without an icon (0 or less, or past the four the atlas holds) shows none.
        var sprites = AlbumBehaviour.This?.PictureTypeSprites ?? [];
        var icon = item.type > 0 && item.type <= sprites.Length ? sprites[item.type - 1] : null;
        m_type.Sprite = icon;
        m_type.Owner.SetActive(icon != null);
        ShowSprite(item.path);
    }

    protected override void SpriteLoading()
    {
        m_thumbnail.Sprite = null;
        m_thumbnail.Enabled = false;
    }

    protected override void SpriteShown(Sprite? sprite)
    {
        m_thumbnail.Sprite = sprite;
        m_thumbnail.Enabled = true;
    }

    public void OnClick()
    {
        if (Item is { } item)
            m_picture.ShowDetails(item.picture_id);
    }
}
