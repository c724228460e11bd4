/*
 * Runs the album's single-card panel from loading to closing. Load makes one instance from the
 * prefab and publishes it through This, which the picture page uses to reach Show and Hide. Show
 * fills the panel while its root is hidden and then plays the entrance; Hide plays the exit and
 * only afterwards clears the picture and calls back. These animated steps, like the fold-out
 * page's, take an input hold from PentopSystem that has to be disposed when the animation ends, or
 * input would stay held.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The album's panel of one card: its illustration, name (in the header), illustrator and stars, a fold-out
/// page of its five flavour texts opened by the limit break its album entry records, and the full-screen
/// viewer. It shows master data and the album entry only, and changes nothing.
/// </summary>
public sealed class AlbumPictureDetails : Behaviour, IAlbumDetails
{
    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Album/UI/Prefab/AlbumPictureDetails.prefab";
    public const string PICTURE_PATH_FORMAT = PictureDetails.PICTURE_PATH_FORMAT;
    public const string SHOW_ANIMATION = "AlbumPictureDetailsIn";
    public const string HIDE_ANIMATION = "AlbumPictureDetailsOut";
    public const string INFORMATION_SHOW_ANIMATION = "AlbumPictureDetailsInformationShow";
    public const string INFORMATION_HIDE_ANIMATION = "AlbumPictureDetailsInformationHide";
    public const string PAGE_TITLE_KEY = "ALBUM_PICTURE_TITLE";
    public const int FLAVOR_COUNT = 5;

    private static AlbumPictureDetails? m_this;

    static AlbumPictureDetails() => EngineTestReset.Register(static () => m_this = null);

    /// <summary>
    /// A destroyed panel counts as none, so Load can make a new one after the old one is gone.
    /// </summary>
    public static AlbumPictureDetails? This => m_this is { IsDestroyed: false } ? m_this : null;

    public SceneObject m_rootGO = null!;
    public UnitRare m_rare = null!;
    public Label m_illustratorText = null!;
    public UIImage m_pictureImage = null!;
    public SceneObject m_informationShowButtonGO = null!;
    public SceneObject m_informationHideButtonGO = null!;
    public PictureDetailsInformationPage m_informationPage = null!;
    public PictureDetailsViewer m_viewer = null!;

    /// <summary>
    /// The master row of the latest Show, or null when the id has no row; Hide leaves it set.
    /// </summary>
    [NotCopied] public PictureRecord? Picture;

    /// <summary>
    /// Reads the root, not Owner, because Initialize leaves Owner active. It is therefore false
    /// while Show is still loading and while the viewer covers the panel.
    /// </summary>
    public bool IsActive => m_rootGO.ActiveSelf;

    protected override void OnDestroyed()
    {
        // Clears the reference only if it is still this instance, so an old panel destroyed late
        // cannot remove a newer one.
        if (m_this == this)
            m_this = null;
    }

    /// <summary>Makes the panel under the parent once per scene.</summary>
    public static IEnumerator Load(Transform parent)
    {
        if (This != null)
            yield break;
        AlbumPictureDetails? details = null;
        yield return FileSystem.LoadCopy<AlbumPictureDetails>(PREFAB_PATH, parent, d => details = d);
        if (details == null)
            yield break;
        m_this = details;
        details.Initialize();
    }

    public void Initialize()
    {
        Owner.SetActive(true);
        m_rootGO.SetActive(false);
        m_viewer.Initialize();
        RemovePicture();
    }

    public void RemovePicture()
    {
        m_pictureImage.Sprite = null;
        m_pictureImage.Owner.SetActive(false);
    }

    /// <summary>Opens the panel for a card; input is held until its entrance has played.</summary>
    public void Show(int picture_id)
    {
        // Taken before the routine starts, so the loading time is covered too; ShowRoutine then
        // owns the hold.
        var hold = PentopSystem.This().Hold();
        m_rootGO.SetActive(false);
        ItemHeaderBehaviour.MoveOut();
        StartRoutine(ShowRoutine(picture_id, hold));
    }

    private IEnumerator ShowRoutine(int picture_id, InputHold hold)
    {
        // Records who must release the hold: the finally block while false, the entrance
        // animation's callback once true. An exception during loading or filling therefore still
        // gives input back.
        bool handedOn = false;
        try
        {
            Picture = MasterDB.This().Picture?.Find(picture_id);
            RemovePicture();
            // A missing row is only logged; the panel goes on with empty texts and a rarity of 0.
            if (Picture == null)
                Log.Error("AlbumPictureDetails.Show: no master row for card " + picture_id.ToString(CultureInfo.InvariantCulture));
            var path = string.Format(CultureInfo.InvariantCulture, PICTURE_PATH_FORMAT, picture_id);
            // A missing illustration leaves the image shown empty; the rest of the panel still opens.
            yield return FileSystem.Load<Sprite>(path, sprite =>
            {
                m_pictureImage.Sprite = sprite;
                m_pictureImage.Owner.SetActive(true);
            });

            TitleHeaderBehaviour.SetTitle(Picture?.name ?? "");
            m_illustratorText.Text = Picture?.illustrator_name ?? "";
            m_rare.SetRare(Picture?.rare ?? 0);
            var entry = User.This()?.album?.FindPicture(picture_id);

            m_informationPage.Initialize(CommonStrings.FLAVOR, true);
            // Without an album entry the limit break counts as 0.
            m_informationPage.InitializeDescription(entry?.potential_limitbreak ?? 0);
            // Must hold at least FLAVOR_COUNT texts, as the loop reads indexes 0 to 4; a null text
            // is passed on as an empty one.
            string?[] flavors = [Picture?.flavor_text1, Picture?.flavor_text2, Picture?.flavor_text3, Picture?.flavor_text4, Picture?.flavor_text5];
            for (int i = 0; i < FLAVOR_COUNT; i++)
                m_informationPage.AddDescription(i, flavors[i] ?? "");
            m_informationPage.LayoutUpdate();
            // Each opening starts folded, so the page and its two buttons are set together
            // whatever the last card left.
            m_informationPage.Owner.SetActive(false);
            m_informationShowButtonGO.SetActive(true);
            m_informationHideButtonGO.SetActive(false);

            m_rootGO.SetActive(true);
            handedOn = true;
            VornUI.Play(Owner, SHOW_ANIMATION, hold.Dispose);
        }
        finally
        {
            if (!handedOn)
                hold.Dispose();
        }
    }

    /// <summary>Closes the panel; the header shows the picture page's title again, and the callback runs once it is closed.</summary>
    public void Hide(Action? callback)
    {
        var hold = PentopSystem.This().Hold();
        VornUI.Play(Owner, HIDE_ANIMATION, () =>
        {
            RemovePicture();
            m_rootGO.SetActive(false);
            ItemHeaderBehaviour.MoveIn();
            TitleHeaderBehaviour.SetTitleWithKey(PAGE_TITLE_KEY);
            // Released before the callback, so a callback that throws cannot leave input held.
            hold.Dispose();
            callback?.Invoke();
        });
    }

    public void OnInformationShowClick()
    {
        var hold = PentopSystem.This().Hold();
        m_informationHideButtonGO.SetActive(true);
        m_informationShowButtonGO.SetActive(false);
        // The page has to be active before its own animation plays.
        m_informationPage.Owner.SetActive(true);
        VornUI.Play(m_informationPage.Owner, INFORMATION_SHOW_ANIMATION, () =>
        {
            m_informationPage.LayoutUpdate();
            hold.Dispose();
        });
    }

    public void OnInformationHideClick()
    {
        var hold = PentopSystem.This().Hold();
        m_informationShowButtonGO.SetActive(true);
        m_informationHideButtonGO.SetActive(false);
        VornUI.Play(m_informationPage.Owner, INFORMATION_HIDE_ANIMATION, () =>
        {
            // Switched off only at the animation's end, or the page would vanish before folding
            // away.
            m_informationPage.Owner.SetActive(false);
            hold.Dispose();
        });
    }

    public void OnViewerClick()
    {
        // Only the root is hidden; the sprite stays on the image, so the same illustration is
        // there when the viewer's callback shows the root again.
        m_rootGO.SetActive(false);
        m_viewer.Show(m_pictureImage.Sprite, () =>
        {
            m_rootGO.SetActive(true);
            TitleHeaderBehaviour.MoveIn();
        });
        TitleHeaderBehaviour.MoveOut();
    }
}
