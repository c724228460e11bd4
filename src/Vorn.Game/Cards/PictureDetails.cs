/*
 * Shows one held card in full and hands control back through a callback when it closes. Load makes
 * the instance and Initialize leaves it hidden; Show then starts ShowRoutine, which finds the
 * card, loads its art, fills the fields and pages and turns the root on at the end. UserPicture
 * and Picture are the shared state: the reinforcement and limit-break pages read them through
 * PictureDetails.This and redraw when StatusUpdate calls them. Hide ends the visit, while
 * RootVisible takes the details off the screen without ending it.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>Which page and information sub-page the details open on.</summary>
public static class PictureDetailsArgs
{
    /// <summary>
    /// The values are used as indexes into m_pages and TITLE_NAME, so all three have to keep the
    /// same order.
    /// </summary>
    public enum Page { Information = 0, SpecActualize = 1, PotentialLimitbreak = 2 }

    public enum InformationPage { Flavor = 0, Characteristic = 1 }

    /// <summary>
    /// ShowRoutine reads both fields at each opening and does not reset them, so a value set here
    /// also holds for the cards opened later.
    /// </summary>
    public static Page FirstPage = Page.Information;
    public static InformationPage FirstInformationPage = InformationPage.Flavor;
}

/// <summary>
/// The details of one picture card: its art, name, type, rarity and stars, its two stat corrections, the
/// information, reinforcement and limit-break pages, the lock and the full-screen viewer. One per scene; the
/// picture scene opens it from its list, and the album and the unit screens reuse its pieces.
/// </summary>
public sealed class PictureDetails : Behaviour
{
    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Picture/UI/Prefab/PictureDetails.prefab";
    public const string PICTURE_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/Efuda.png";
    public const string PICTURE_SMALL_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/EfudaSmall.png";
    public const string STATUS_ADD_VALUE_FORMAT = "+{0}";
    public const string SPEC_ACTUALIZE_FORMAT = "+{0}";
    public const string PICTURE_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Picture/UI/SpriteAtlas.spriteatlas";
    public const string PICTURE_TYPE_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/PictureType.spriteatlas";
    public const int POTENTIAL_LIMTBREAK_MAX = 4;
    public static readonly Color NEED_SHORTAGE_COLOR = Color.FromHex("#E9124A");
    public static readonly Color NEED_REACHED_COLOR = Color.FromHex("#426579");
    public const string SUB_TUTORIAL_KEY = "Picture_Details";

    /// <summary>The header title of pages 0, 1 and 2.</summary>
    public static readonly string[] TITLE_NAME = [CommonStrings.DESCRIPTION, CommonStrings.STRENGTHEN, CommonStrings.LIMITBREAK];

    /// <summary>Stat names by correction type - 1.</summary>
    public static readonly string[] STATUS_NAME =
    [
        CommonStrings.STATUS_STAMINA, CommonStrings.STATUS_YANG_ATTACK, CommonStrings.STATUS_YANG_DEFENSE,
        CommonStrings.STATUS_YIN_ATTACK, CommonStrings.STATUS_YIN_DEFENSE, CommonStrings.STATUS_SPEED,
    ];

    /// <summary>
    /// Position is picture type - 1, as Entry reads it: type 2 gives "icon_orchid". Fill copies
    /// this order into PictureTypeSprites.
    /// </summary>
    public static readonly string[] PICTURE_TYPE_IMAGE_NAME = ["icon_prunus", "icon_orchid", "icon_chrysanthemum", "icon_bamboo"];
    /// <summary>
    /// Same order as STATUS_NAME, which supplies the placeholder captions by the same index;
    /// reorder the two together.
    /// </summary>
    public static readonly string[] STATUS_ICON_IMAGE_NAME = ["Icon_hp", "Icon_yang_attack", "Icon_yang_def", "Icon_yin_attack", "Icon_yin_def", "Icon_speed"];
    /// <summary>
    /// Position is the protection state: 0 for open, 1 for locked.
    /// </summary>
    public static readonly string[] PROTECTION_BUTTON_IMAGE_NAME = ["Common_btn_Unlock", "Common_btn_Locked"];

    private static PictureDetails? m_this;

    static PictureDetails() => EngineTestReset.Register(static () => m_this = null);

    /// <summary>
    /// A destroyed instance reads as null, so Load makes a new one instead of using the dead one.
    /// </summary>
    public static PictureDetails? This => m_this is { IsDestroyed: false } ? m_this : null;

    /// <summary>One stat-correction row (on the row's object, so copies of a template hold their own): icon, stat name and "+value".</summary>
    public class CorrectionInfo : Behaviour
    {
        public UIImage image = null!;
        public Label text = null!;
        public Label valueText = null!;

        /// <summary>A correction type outside 1 to 6 comes with no sprite and an empty name: the row shows no icon then.</summary>
        public void SetCorrection(Sprite? sprite, string name, int value)
        {
            image.Sprite = sprite;
            image.Enabled = sprite != null;
            text.Text = name;
            valueText.Text = string.Format(CultureInfo.InvariantCulture, STATUS_ADD_VALUE_FORMAT, value);
        }
    }

    /// <summary>One page: its object and its tab.</summary>
    public sealed class PageInfo : Behaviour
    {
        public SceneObject pageGO = null!;
        public Toggle toggle = null!;
    }

    [NotCopied] public string[] SubTutorialPages = ["Picture_Details_1", "Picture_Details_2", "Picture_Details_3"];
    /// <summary>
    /// Fill runs over the length of these arrays and reads the name table at the same index without
    /// a check, so no array may be longer than its name table.
    /// </summary>
    [NotCopied] public Sprite?[] PictureTypeSprites = new Sprite?[4];
    [NotCopied] public Sprite?[] StatusIconSprites = new Sprite?[6];
    [NotCopied] public Sprite?[] ProtectionButtonSprites = new Sprite?[2];
    [NotCopied] public UserData.UserPicture? UserPicture;
    [NotCopied] public PictureRecord? Picture;
    [NotCopied] public Sprite? PictureSprite;

    // Bound in the template.
    public SceneObject m_rootGO = null!;
    public SceneObject m_footerGO = null!;
    public UIImage m_typeImage = null!;
    public Label m_nameText = null!;
    public Label m_illustratorNameText = null!;
    public Label m_specActualizeText = null!;
    public UIImage m_pictureImage = null!;
    public UnitRare m_rare = null!;
    public UnitRare m_limitbreakRare = null!;
    public UIImage m_protectionButtonImage = null!;
    public CorrectionInfo[] m_corrections = [];
    public PageInfo[] m_pages = [];
    public PictureDetailsInformation Information = null!;
    public PictureDetailsSpecActualize SpecActualize = null!;
    public PictureDetailsPotentialLimitbreak PotentialLimitbreak = null!;
    public PictureDetailsViewer Viewer = null!;
    public SceneObject m_popupGO = null!;
    public PictureStrengtheningResultPopup StrengtheningResultPopup = null!;
    /// <summary>What the lock says while its art is missing, by protection state.</summary>
    public string[] m_protectionCaptions = [];

    /// <summary>
    /// Set from the call of Show until the data and art are in place; OnPageChange ignores tabs
    /// meanwhile.
    /// </summary>
    [NotCopied] private bool m_isLoading;
    [NotCopied] private Action? m_callback;
    [NotCopied] private int m_activePage;

    public bool IsLoading => m_isLoading;
    public int ActivePage => m_activePage;

    public bool IsActive() => m_rootGO.ActiveSelf;

    protected override void OnDestroyed()
    {
        // Cleared only by the instance it points to, so the late end of an older one does not drop
        // its successor.
        if (m_this == this)
            m_this = null;
    }

    // ---- loading ----

    /// <summary>Loads the details under the parent once per scene, with a picture list beside them.</summary>
    public static IEnumerator Load(Transform parent)
    {
        // An existing instance is kept, but Initialize below still runs, so a repeated Load puts
        // the details back to hidden.
        if (This == null)
        {
            SceneObject? template = null;
            yield return FileSystem.Load<SceneObject>(PREFAB_PATH, t => template = t);
            if (template == null || SceneObject.Instantiate(template, parent.Owner).GetComponent<PictureDetails>() is not { } details)
            {
                // m_this stays unset on this path, so callers have to expect This to be null after
                // Load.
                Log.Error("PictureDetails.Load: cannot make " + PREFAB_PATH + "; the screen goes on without card details");
                yield break;
            }
            m_this = details;
        }
        yield return This!.Initialize();
    }

    /// <summary>
    /// Runs on the file system's routine host because no details object need exist yet. The
    /// callback also runs when loading failed, so it should check This.
    /// </summary>
    public static void LoadStart(Transform parent, Action? callback) => FileSystem.This().StartRoutine(LoadThen(parent, callback));

    private static IEnumerator LoadThen(Transform parent, Action? callback)
    {
        yield return Load(parent);
        callback?.Invoke();
    }

    public IEnumerator Initialize()
    {
        // Without a parent, the list goes under the details' own transform.
        var listParent = Owner.Parent?.Transform ?? Owner.Transform;
        yield return PictureList.Load(listParent, null);
        Information.Initialize();
        RemovePicture();
        m_rootGO.SetActive(false);
        Viewer.Initialize();
        m_popupGO.SetActive(false);
        // The owner goes active last, after the root and popup are off. From here m_rootGO decides
        // whether the details are seen, which is what IsActive reports.
        Owner.SetActive(true);
    }

    // ---- showing ----

    public void Show(long user_picture_id, Action? callback)
    {
        // A callback still waiting from an earlier Show is replaced and will not run.
        m_callback = callback;
        // Tabs are ignored from the tap on, not only once the routine has taken its first step.
        m_isLoading = true;
        StartRoutine(ShowRoutine(user_picture_id));
    }

    private IEnumerator ShowRoutine(long user_picture_id)
    {
        m_isLoading = true;
        try
        {
            // The card comes from the user model and its fixed data from the master tables; both
            // are needed. If either is missing, Hide runs the close callback, so the opener can
            // bring its own screen back.
            UserPicture = User.This()?.picture?.Find(user_picture_id);
            Picture = UserPicture is null ? null : MasterDB.This().Picture?.Find(UserPicture.picture_id);
            if (UserPicture is null || Picture is null)
            {
                Log.Error("PictureDetails.Show: card " + user_picture_id.ToString(CultureInfo.InvariantCulture) + " is not held or has no master row");
                Hide();
                yield break;
            }

            // Both atlases load side by side and each callback counts down by one. A missing atlas
            // counts too, because Fill accepts null and puts in placeholders, so absent art does
            // not hold up the card.
            int pending = 2;
            FileSystem.This().LoadStart<SpriteAtlas>(PICTURE_TYPE_SPRITE_ATLAS_PATH, atlas => { Fill(atlas, PictureTypeSprites, PICTURE_TYPE_IMAGE_NAME, null); pending--; });
            FileSystem.This().LoadStart<SpriteAtlas>(PICTURE_SPRITE_ATLAS_PATH, atlas =>
            {
                Fill(atlas, StatusIconSprites, STATUS_ICON_IMAGE_NAME, STATUS_NAME);
                Fill(atlas, ProtectionButtonSprites, PROTECTION_BUTTON_IMAGE_NAME, m_protectionCaptions);
                pending--;
            });
            while (pending > 0)
                yield return null;

            // The previous card's art is taken away before the new one loads, so it cannot stand
            // beside the new card's data.
            RemovePicture();
            pending = 2;
            var name = Picture.name ?? "";
            FileSystem.This().LoadStart<Sprite>(Format(PICTURE_PATH_FORMAT, Picture.id), sprite =>
            {
                // The placeholder carries the card's name, and it is kept in PictureSprite too, so
                // the viewer and the result screen show the same image as the page.
                PictureSprite = sprite ?? Sprite.Placeholder(name);
                m_pictureImage.Sprite = PictureSprite;
                m_pictureImage.Owner.SetActive(true);
                pending--;
            });
            FileSystem.This().LoadStart<Sprite>(Format(PICTURE_SMALL_PATH_FORMAT, Picture.id), sprite =>
            {
                PotentialLimitbreak.SetPicture(sprite ?? Sprite.Placeholder(name));
                pending--;
            });
            while (pending > 0)
                yield return null;

            m_typeImage.Sprite = Entry(PictureTypeSprites, Picture.type);
            m_nameText.Text = Picture.name ?? "";
            m_illustratorNameText.Text = Picture.illustrator_name ?? "";
            m_rare.SetRare(Picture.rare);
            // Has to follow the atlas wait, since the correction rows take their icons from
            // StatusIconSprites.
            StatusUpdate();
            Information.ShowPage(PictureDetailsArgs.FirstInformationPage);
            ProtectionButtonUpdate();
            m_footerGO.SetActive(true);
            for (int i = 0; i < m_pages.Length; i++)
                Applet.Toggle.IsOn(m_pages[i].toggle, i == (int)PictureDetailsArgs.FirstPage);
            // Called directly because OnPageChange returns early while m_isLoading is set.
            PageActive((int)PictureDetailsArgs.FirstPage);

            if (UserPicture.is_new > 0)
            {
                // A refusal is told; the card keeps its new mark then.
                var request = new PictureNewUpdateRequest { user_picture_id_list = [UserPicture.user_picture_id] };
                // The routine waits for the answer here, so a new card appears only after the
                // request has ended.
                yield return NetworkSystem.This().Call(request, null);
            }
        }
        finally
        {
            // In a finally block so that the early exit for an unknown card frees the tabs as
            // well.
            m_isLoading = false;
        }

        VornMarketing.Track(VornMarketing.Event.PICTURE_DETAILS);
        if (TitleHeaderBehaviour.This() is { } header)
        {
            // Hide takes these pages off again, so a push here needs its matching pop there.
            header.PushSubTutorialPages(SubTutorialPages);
            header.SubTutorialFirstShow(SUB_TUTORIAL_KEY);
        }
        // Turned on after all fields are filled, so no half-filled card is seen. The information
        // layout is updated once its root is active.
        m_rootGO.SetActive(true);
        Information.LayoutUpdate();
        PictureList.This?.Hide();
    }

    private static string Format(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);

    private static void Fill(SpriteAtlas? atlas, Sprite?[] sprites, string[] names, string[]? captions)
    {
        // Each missing sprite is replaced on its own. The label is the caption when there is one
        // at that index, otherwise the image name: with an empty m_protectionCaptions, state 0
        // reads "Common_btn_Unlock".
        for (int i = 0; i < sprites.Length; i++)
            sprites[i] = atlas?.Find(names[i]) ?? Sprite.Placeholder(captions != null && i < captions.Length ? captions[i] : names[i]);
    }

    /// <summary>Entry (type - 1) of a table; none for a type outside it.</summary>
    public static T? Entry<T>(T?[] table, int type) where T : class => type >= 1 && type <= table.Length ? table[type - 1] : null;

    /// <summary>The stat name of a correction type; empty outside 1 to 6.</summary>
    public static string StatusName(int type) => Entry(STATUS_NAME, type) ?? "";

    private void RemovePicture()
    {
        PictureSprite = null;
        m_pictureImage.Sprite = null;
        m_pictureImage.Owner.SetActive(false);
    }

    /// <summary>Closes the details, runs the close callback once.</summary>
    public void Hide()
    {
        RemovePicture();
        PotentialLimitbreak.SetPicture(null);
        if (UserPicture != null)
            TitleHeaderBehaviour.This()?.PopSubTutorialPages();
        m_rootGO.SetActive(false);
        // The list is hidden before the callback runs, because the picture scene's callback shows
        // it again and a later hide would undo that.
        PictureList.This?.Hide();
        var callback = m_callback;
        // Taken out of the field before the call, so a callback that opens another card can set
        // its own without losing it here.
        m_callback = null;
        callback?.Invoke();
    }

    /// <summary>Redraws reinforcement, stars, corrections and the three pages from the card as the model holds it.</summary>
    public void StatusUpdate()
    {
        // Nothing is drawn until ShowRoutine has found both records. The method is also handed to
        // the strengthening result as its callback, so it has to work at any time after that.
        if (UserPicture is not { } card || Picture is not { } record)
            return;
        m_specActualizeText.Text = Format(SPEC_ACTUALIZE_FORMAT, card.spec_actualize);
        m_limitbreakRare.SetRare(card.potential_limitbreak);
        // The types come from the master record and the values from the held card, since the
        // values grow with the card. Both rows must exist in m_corrections.
        m_corrections[0].SetCorrection(Entry(StatusIconSprites, record.correction1_type), StatusName(record.correction1_type), card.correction1_value);
        m_corrections[1].SetCorrection(Entry(StatusIconSprites, record.correction2_type), StatusName(record.correction2_type), card.correction2_value);
        Information.DisplayUpdate();
        SpecActualize.DisplayUpdate();
        PotentialLimitbreak.DisplayUpdate();
        Viewer.Initialize();
    }

    /// <summary>
    /// Unlike Hide, this keeps the card, the art and the close callback; the limit-break page uses
    /// it while a material is being chosen.
    /// </summary>
    public void RootVisible(bool isVisible) => m_rootGO.SetActive(isVisible);

    /// <summary>Puts the marker on the star the next limit break lights and shows it.</summary>
    public void SetNextLimitbreakFlash(SceneObject marker, int nextLevel)
    {
        // Levels count from 1 and the star index from 0: for level 3 the star at index 2 is asked
        // for. Without such a star the marker is hidden.
        if (m_limitbreakRare.GetRareGO(nextLevel - 1) is not { } star)
        {
            marker.SetActive(false);
            return;
        }
        if (marker.RectTransform is { } rt && star.RectTransform is { } target)
            rt.Position = target.Position;
        marker.SetActive(true);
    }

    // ---- pages ----

    public void PageActive(int index)
    {
        // The index is not checked here: outside 0 to 2 the title lookup throws. OnPageChange
        // checks it before calling.
        m_activePage = index;
        TitleHeaderBehaviour.SetTitle(TITLE_NAME[index]);
        for (int i = 0; i < m_pages.Length; i++)
            m_pages[i].pageGO.SetActive(i == index);
    }

    public void OnPageChange(int index)
    {
        if (m_isLoading || index < 0 || index >= m_pages.Length)
            return;
        for (int i = 0; i < m_pages.Length; i++)
            Applet.Toggle.IsOn(m_pages[i].toggle, i == index);
        PageActive(index);
    }

    // ---- lock ----

    public void ProtectionButtonUpdate()
    {
        // Without a card the comparison with null is false, so the open lock is shown.
        int state = UserPicture?.is_protection > 0 ? 1 : 0;
        m_protectionButtonImage.Sprite = ProtectionButtonSprites[state];
    }

    /// <summary>Asks for the other lock state; the lock is redrawn from the model, which a refusal leaves as it was.</summary>
    public void OnProtectionClick()
    {
        if (UserPicture is not { } card)
            return;
        // Flips the state: 0 asks for 1, and anything above 0 asks for 0.
        var request = new PictureProtectionRequest { user_picture_id = card.user_picture_id, is_protection = card.is_protection <= 0 ? 1 : 0 };
        NetworkSystem.This().Call(request, _ => ProtectionButtonUpdate(), _ => ProtectionButtonUpdate());
    }

    // ---- viewer ----

    public void OnViewerClick()
    {
        // IsActive is false while the viewer is open, so back handling has to ask Viewer.IsOpen
        // first, as the picture scene does. The callback restores the root and both headers when
        // the viewer closes.
        m_rootGO.SetActive(false);
        Viewer.Show(PictureSprite, () =>
        {
            m_rootGO.SetActive(true);
            TitleHeaderBehaviour.MoveIn();
            ItemHeaderBehaviour.MoveIn();
        });
        TitleHeaderBehaviour.MoveOut();
        ItemHeaderBehaviour.MoveOut();
    }
}
