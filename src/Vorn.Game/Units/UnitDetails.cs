/*
 * Runs the details screen of one owned unit, from loading its parts to showing, switching and
 * closing it. Load copies the template and Initialize fetches the shared parts, so it has to
 * finish before Show can find any page. Show then runs ShowUnit, which goes through LoadUnit and
 * LoadModel while the root is hidden, and brings the first page up once the data and the model
 * have come. PageChange swaps pages and OnFlick swaps units on the open screen; Hide clears up and
 * runs the callback given to Show. m_isShowing, m_activePage and m_unitMissing tie these steps
 * together, and parallel loads are joined by counting a pending number down to zero.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The details of one owned unit: its model in the middle, the name plate, a row of page tabs and one page.
/// One per scene, loaded once by the member and formation scenes and hidden until a unit is shown; every
/// other part reaches it through <see cref="This"/>. Switching units reloads only the model and the pages'
/// data; the templates and icon atlases stay for the life of the scene.
/// </summary>
public sealed partial class UnitDetails : Behaviour
{
    /// <summary>
    /// Handed to the Initialize of the name plate and of the information page, which are told here
    /// that they stand in OutGame.
    /// </summary>
    public enum ShowMode
    {
        OutGame = 0,
        Battle = 1,
    }

    /// <summary>
    /// Keys of m_page and of SubTutorialPages. The member names also end up in the help keys
    /// through SUB_TUTORIAL_KEY_FORMAT, so renaming a member changes its key.
    /// </summary>
    public enum Page
    {
        Information = 0,
        SpecActualize = 1,
        RankPromote = 2,
        LevelLimitbreak = 3,
        RareAwaken = 4,
        Equipment = 5,
    }

    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/UnitDetails";
    public const string BG_PREFAB_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/UnitDetailsBG";
    public const string NAME_PLATE_PREFAB_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/UnitDetailsNamePlate";
    public const string INFORMATION_PREFAB_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/UnitDetailsInformation";
    public const string UNIT_SPEECH_PREFAB_PATH = "Assets/Vorn/Graphics/UI/Prefab/UnitSpeechLarge";
    /// <summary>
    /// Filled with the costume row's unit_id and file_id, padded with zeros: unit 12 with file 3
    /// gives Assets/Vorn/Units/0012/03/GameUnit. A longer number is written whole, not cut.
    /// </summary>
    public const string UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/GameUnit";
    public const string MEMBER_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Member/UI/SpriteAtlas";
    public const string MOTIVATION_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/Motivation";
    public const string PICTURE_TYPE_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/PictureType";
    public const string CHARACTERISTIC_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/Characteristic";
    public const string SKILL_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/Skill";
    /// <summary>
    /// Used for the way into the viewer and for the way back, so both moves take the same time.
    /// </summary>
    public const float VIEWER_UNIT_MOVE_TIME = 0.28f;

    /// <summary>
    /// The values 0 to 5 are indexes into STATUS_NAME, STATUS_ICON_IMAGE_NAME and
    /// StatusIconSprites, so the order here and in those arrays has to change together.
    /// </summary>
    public const int STATUS_LIFE_POINT = 0;
    public const int STATUS_YANG_ATTACK = 1;
    public const int STATUS_YANG_DEFENSE = 2;
    public const int STATUS_YIN_ATTACK = 3;
    public const int STATUS_YIN_DEFENSE = 4;
    public const int STATUS_SPEED = 5;
    public const int NUM_OF_STATUS = 6;
    /// <summary>
    /// This and STATUS_LEVEL_MAX lie past the six indexed statuses. The value 6 equals
    /// NUM_OF_STATUS, so using it as an index into the status arrays would run out of range.
    /// </summary>
    public const int STATUS_PHANTASM_COST = 6;
    public const int STATUS_LEVEL_MAX = 7;

    public static readonly string[] STATUS_NAME =
    [
        CommonStrings.STATUS_STAMINA, CommonStrings.STATUS_YANG_ATTACK, CommonStrings.STATUS_YANG_DEFENSE,
        CommonStrings.STATUS_YIN_ATTACK, CommonStrings.STATUS_YIN_DEFENSE, CommonStrings.STATUS_SPEED,
    ];
    /// <summary>
    /// Fill pairs these with StatusIconSprites by position: Icon_speed at 5 becomes the sprite for
    /// STATUS_SPEED.
    /// </summary>
    public static readonly string[] STATUS_ICON_IMAGE_NAME = ["Icon_hp", "Icon_yang_attack", "Icon_yang_def", "Icon_yin_attack", "Icon_yin_def", "Icon_speed"];
    public static readonly string[] PROTECTION_BUTTON_IMAGE_NAME = ["Member_btn_Lock_off", "Member_btn_Lock_on"];
    /// <summary>What the lock button's stand-ins say while the member atlas has no art for them.</summary>
    public static readonly string[] PROTECTION_BUTTON_STAND_IN_TEXT = ["未保護", "保護中"];
    /// <summary>
    /// The numbers in the names run down while the index runs up: index 0 is
    /// Member_Icon_Condition_4 and index 3 is Member_Icon_Condition_1.
    /// </summary>
    public static readonly string[] MOTIVATION_SPRITE_NAME = ["Member_Icon_Condition_4", "Member_Icon_Condition_3", "Member_Icon_Condition_2", "Member_Icon_Condition_1"];
    public const string STATUS_ADD_VALUE_FORMAT = "+{0}";
    public const string MAX_ITEM_FORMAT = "/{0}";
    public const string NEED_LEVEL_FORMAT = "/{0}";
    public static readonly Color NEED_SHORTAGE_COLOR = Color.FromHex("#E9124A");
    public static readonly Color NEED_REACHED_COLOR = Color.FromHex("#426579");
    public static readonly Color NORMAL_COLOR = Color.FromHex("#FFFFFF");
    public static readonly Color LOCKED_COLOR = Color.FromHex("#666666");
    public static readonly Color NORMAL_TEXT_COLOR = Color.FromHex("#426579");
    public static readonly Color LOCKED_TEXT_COLOR = Color.FromHex("#F4F8FA");

    /// <summary>The main-story episode (1-3-5) whose clear opens the footer's third tab.</summary>
    public const int TAB_UNLOCK_EPISODE_ID = 100200313;
    /// <summary>
    /// Takes the Page member's name, so the rank page gives Unit_Details_RankPromote.
    /// </summary>
    public const string SUB_TUTORIAL_KEY_FORMAT = "Unit_Details_{0}";

    private static UnitDetails? m_this;

    /// <summary>
    /// A static field outlives the scene, so the registered action drops the instance when the
    /// engine's reset runs.
    /// </summary>
    static UnitDetails() => EngineTestReset.Register(static () => m_this = null);

    /// <summary>The screen of the scene, or none before it is loaded.</summary>
    public static UnitDetails? This => m_this is { IsDestroyed: false } ? m_this : null;

    [NotCopied] public Dictionary<Page, string[]> SubTutorialPages = new();
    [NotCopied] public Sprite?[] StatusIconSprites = new Sprite?[NUM_OF_STATUS];
    [NotCopied] public Sprite?[] ProtectionButtonSprites = new Sprite?[2];
    [NotCopied] public Sprite?[] MotivationSprites = new Sprite?[4];
    [NotCopied] public SpriteAtlas? PictureTypeSpriteAtlas;
    [NotCopied] public SpriteAtlas? CharacteristicSpriteAtlas;
    [NotCopied] public SpriteAtlas? SkillSpriteAtlas;
    [NotCopied] public Dictionary<string, Sprite?> MaterialSprites = new();

    // Bound in the template.
    public SceneObject? m_rootGO;
    public SceneObject? m_flickFieldGO;
    public UnitDetailsPage? SpecActualize;
    public UnitDetailsPage? RankPromote;
    public UnitDetailsPage? LevelLimitbreak;
    public UnitDetailsPage? RareAwaken;
    public UnitDetailsPage? Equipment;
    public UnitDetailsCostumeChange? CostumeChange;
    public UnitDetailsViewer? Viewer;
    public UnitDetailsFooter? m_footer;
    public Transform? m_unitSpeechParent;

    /// <summary>
    /// Built at the end of Initialize and empty until then. Show and PageChange look pages up here
    /// before using them, since a slot can be absent.
    /// </summary>
    [NotCopied] private Dictionary<Page, UnitDetailsPage> m_page = new();
    [NotCopied] public UnitDetailsBG? BG;
    [NotCopied] public UnitDetailsNamePlate? NamePlate;
    [NotCopied] public UnitDetailsInformation? Information;
    [NotCopied] public Transform? UnitParent;

    /// <summary>Where the model and its battle figure stand, under the unit parent: moved and scaled while the screen is narrow.</summary>
    [NotCopied] public Transform? UnitStage;
    /// <summary>
    /// The placed model, or null after RemoveModel or when its template could not be loaded, so
    /// users of it have to allow for null.
    /// </summary>
    [NotCopied] public SceneObject? UnitGO;
    [NotCopied] public UnitSpeechBehaviour? UnitSpeech;
    /// <summary>
    /// The costume last asked for. LoadUnitAssets writes it before the model arrives, and
    /// UnitCostumeChange compares against it to skip a reload.
    /// </summary>
    [NotCopied] private int m_displayCostumeId;
    /// <summary>
    /// Set by LoadUnit together with Unit once both rows are found. RemoveUnit clears the model but
    /// not these two, so they still name the last unit after the screen has closed.
    /// </summary>
    [NotCopied] public UserData.UserUnit? UserUnit;
    [NotCopied] public UnitRecord? Unit;
    /// <summary>
    /// The resting place of the model, read from the costume's placement row by LoadModel. The
    /// viewer moves the model to UnitCenterPosition and brings it back here.
    /// </summary>
    [NotCopied] public Vector3 UnitPosition;
    [NotCopied] public Vector3 UnitCenterPosition;
    [NotCopied] public Vector3 UnitScale = Vector3.One;
    /// <summary>
    /// Set from the start of Show until the first page has finished appearing. Hide and OnFlick do
    /// nothing in that time.
    /// </summary>
    [NotCopied] private bool m_isShowing;
    /// <summary>
    /// Hide does not clear it, so on a second opening it still holds the page of the last one until
    /// ShowUnit replaces it.
    /// </summary>
    [NotCopied] private UnitDetailsPage? m_activePage;
    [NotCopied] private bool m_isInformationOnly;
    [NotCopied] private Action? m_callback;
    /// <summary>
    /// Records that this screen pushed help pages on the title header, so that each push is matched
    /// by one pop.
    /// </summary>
    [NotCopied] private bool m_helpPushed;
    // Set when the shown unit, its costume or its placement is missing from the data: the screen closes.
    [NotCopied] private bool m_unitMissing;
    /// <summary>
    /// A request to refresh the member list. ReloadList carries it out and clears it at the next
    /// page change or at closing.
    /// </summary>
    [NotCopied] public bool DoReloadList;

    /// <summary>True while the root is shown or a <see cref="Show"/> is in progress.</summary>
    public bool IsActive => m_isShowing || m_rootGO?.ActiveSelf == true;

    /// <summary>
    /// Covers the opening only, while IsActive stays true for as long as the root is on.
    /// </summary>
    public bool IsShowing => m_isShowing;

    public bool IsInformationOnly => m_isInformationOnly;

    /// <summary>The page on screen, or none before the first opening.</summary>
    public UnitDetailsPage? ActivePage => m_activePage;

    /// <summary>The pages that exist, by slot; a slot whose page is not part of the template is absent.</summary>
    public IReadOnlyDictionary<Page, UnitDetailsPage> Pages => m_page;

    protected override void Created()
    {
        SubTutorialPages = new Dictionary<Page, string[]>
        {
            [Page.Information] = ["Unit_Details_Information_1", "Unit_Details_Information_2", "Unit_Details_Information_3"],
            [Page.SpecActualize] = ["Unit_Details_Enhance_1"],
            [Page.RankPromote] = ["Unit_Details_RankPromote_1"],
            [Page.LevelLimitbreak] = ["Unit_Details_LevelLimitbreak_1"],
            [Page.RareAwaken] = ["Unit_Details_RareAwaken_1"],
            [Page.Equipment] = ["Unit_Details_Equipment_1"],
        };
    }

    protected override void OnDestroyed()
    {
        // Clears the field only for the instance it holds, so an old screen destroyed late does
        // not drop a newer one.
        if (ReferenceEquals(m_this, this))
            m_this = null;
    }

    // ---- loading ----

    /// <summary>Loads the screen under the parent once per scene; the model goes under the unit parent, the background under its own.</summary>
    public static IEnumerator Load(Transform parent, Transform unitParent, Transform bgParent)
    {
        if (This != null)
            yield break;
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(PREFAB_PATH, t => template = t);
        if (template == null)
        {
            Log.Error("UnitDetails.Load: cannot load " + PREFAB_PATH);
            yield break;
        }
        var details = SceneObject.Instantiate(template, parent.Owner).GetComponent<UnitDetails>();
        if (details == null)
        {
            Log.Error("UnitDetails.Load: the template has no unit details");
            yield break;
        }
        // Set before Initialize runs, so This is already there while the parts are still loading.
        // Wait for the callback of LoadStart before calling Show.
        m_this = details;
        yield return details.Initialize(unitParent, bgParent);
    }

    /// <summary>
    /// Runs on the file system's routine because no UnitDetails exists yet to carry it.
    /// </summary>
    public static void LoadStart(Transform parent, Transform unitParent, Transform bgParent, Action? callback) =>
        FileSystem.This().StartRoutine(LoadThen(parent, unitParent, bgParent, callback));

    private static IEnumerator LoadThen(Transform parent, Transform unitParent, Transform bgParent, Action? callback)
    {
        // Load ends quietly after logging an error, so the callback runs after a failure too and
        // the caller can tell by looking at This.
        yield return Load(parent, unitParent, bgParent);
        callback?.Invoke();
    }

    private IEnumerator Initialize(Transform unitParent, Transform bgParent)
    {
        UnitParent = unitParent;
        // Without a canvas above the owner there is no stage to fit to a narrow screen, and the
        // model stands directly under the unit parent.
        UnitStage = Owner.GetComponentInParent<Canvas>()?.RootCanvas.Owner is { } canvas
            ? NarrowStand.Stage(unitParent, canvas, UnitDetailsLayout.NARROW_STAGE_POSITION, UnitDetailsLayout.NARROW_STAGE_SCALE)
            : unitParent;
        var files = FileSystem.This();
        var uiRoot = (m_rootGO ?? Owner).Transform;
        // The lists and the album go beside this screen rather than under its root, so turning the
        // root off does not turn them off with it.
        var listParent = Owner.Parent?.Transform ?? Owner.Transform;
        // Counts the loads in flight. Each callback has to take one off on every path, failures
        // included; a path that forgets leaves the wait below running for good.
        int pending = 0;
        MaterialSprites = new Dictionary<string, Sprite?>();

        pending++;
        files.LoadStart<SceneObject>(BG_PREFAB_PATH, t =>
        {
            BG = Copy<UnitDetailsBG>(t, bgParent, BG_PREFAB_PATH);
            BG?.Initialize();
            pending--;
        });
        pending++;
        files.LoadStart<SceneObject>(NAME_PLATE_PREFAB_PATH, t =>
        {
            NamePlate = Copy<UnitDetailsNamePlate>(t, uiRoot, NAME_PLATE_PREFAB_PATH);
            if (NamePlate == null)
            {
                // The early return skips the plate's own load, whose callback would otherwise do
                // this countdown.
                pending--;
                return;
            }
            NamePlate.Initialize(ShowMode.OutGame);
            NamePlate.LoadStart(() => pending--);
        });
        pending++;
        files.LoadStart<SceneObject>(INFORMATION_PREFAB_PATH, t =>
        {
            Information = Copy<UnitDetailsInformation>(t, uiRoot, INFORMATION_PREFAB_PATH);
            Information?.Initialize(ShowMode.OutGame);
            pending--;
        });
        pending++;
        files.LoadStart<SceneObject>(UNIT_SPEECH_PREFAB_PATH, t =>
        {
            UnitSpeech = Copy<UnitSpeechBehaviour>(t, m_unitSpeechParent ?? uiRoot, UNIT_SPEECH_PREFAB_PATH);
            pending--;
        });
        pending++;
        UnitList.LoadStart(listParent, () => pending--);
        pending++;
        PictureList.LoadStart(listParent, () => pending--);
        pending++;
        AlbumUnitDetails.LoadStart(listParent, AlbumUnitDetails.ShowMode.UnitDetails, unitParent, () => pending--);
        pending++;
        files.LoadStart<SpriteAtlas>(MEMBER_SPRITE_ATLAS_PATH, atlas =>
        {
            Fill(StatusIconSprites, atlas, STATUS_ICON_IMAGE_NAME);
            Fill(ProtectionButtonSprites, atlas, PROTECTION_BUTTON_IMAGE_NAME, PROTECTION_BUTTON_STAND_IN_TEXT);
            pending--;
        });
        pending++;
        files.LoadStart<SpriteAtlas>(MOTIVATION_SPRITE_ATLAS_PATH, atlas =>
        {
            Fill(MotivationSprites, atlas, MOTIVATION_SPRITE_NAME);
            pending--;
        });
        pending++;
        files.LoadStart<SpriteAtlas>(PICTURE_TYPE_SPRITE_ATLAS_PATH, atlas =>
        {
            PictureTypeSpriteAtlas = atlas;
            pending--;
        });
        pending++;
        files.LoadStart<SpriteAtlas>(CHARACTERISTIC_SPRITE_ATLAS_PATH, atlas =>
        {
            CharacteristicSpriteAtlas = atlas;
            pending--;
        });
        pending++;
        files.LoadStart<SpriteAtlas>(SKILL_SPRITE_ATLAS_PATH, atlas =>
        {
            SkillSpriteAtlas = atlas;
            pending--;
        });
        while (pending > 0)
            yield return null;

        // The information page is not in this row because its load callback has initialized it
        // already. These five wait until the atlases have come and the sprite arrays are filled.
        foreach (var page in new[] { SpecActualize, RankPromote, LevelLimitbreak, RareAwaken, Equipment })
            page?.Initialize();
        CostumeChange?.Initialize();
        Viewer?.Initialize();

        m_page = new Dictionary<Page, UnitDetailsPage>();
        AddPage(Page.Information, Information);
        AddPage(Page.SpecActualize, SpecActualize);
        AddPage(Page.RankPromote, RankPromote);
        AddPage(Page.LevelLimitbreak, LevelLimitbreak);
        AddPage(Page.RareAwaken, RareAwaken);
        AddPage(Page.Equipment, Equipment);
        // Done after the copies have been added, since each newly added sibling would otherwise
        // come after it.
        m_unitSpeechParent?.Owner.SetAsLastSibling();
        RemoveUnit();
        m_rootGO?.SetActive(false);
        m_isShowing = false;
        // The owner is on from here; the screen is hidden and shown through the root, the
        // background and the unit parent.
        Owner.SetActive(true);
    }

    private void AddPage(Page slot, UnitDetailsPage? page)
    {
        // A missing page leaves no entry at all, so a lookup by slot fails instead of handing out
        // null.
        if (page != null)
            m_page[slot] = page;
    }

    private static T? Copy<T>(SceneObject? template, Transform parent, string path) where T : Component
    {
        if (template == null)
        {
            Log.Error("UnitDetails: cannot load " + path);
            return null;
        }
        var copy = SceneObject.Instantiate(template, parent.Owner);
        copy.SetActive(true);
        // The component may sit below the top object of the template or on an inactive child, and
        // both are searched.
        var component = copy.GetComponentInChildren<T>(includeInactive: true);
        if (component == null)
            Log.Error("UnitDetails: " + path + " has no " + typeof(T).Name);
        return component;
    }

    // A missing atlas or sprite draws as a placeholder under its name (or a word of its own), so the pages never wait on art.
    private static void Fill(Sprite?[] sprites, SpriteAtlas? atlas, string[] names, string[]? standIns = null)
    {
        for (int i = 0; i < sprites.Length && i < names.Length; i++)
            sprites[i] = atlas?.Find(names[i]) ?? (standIns is null ? Sprite.Placeholder(names[i]) : StandIn(names[i], standIns[i]));
    }

    private static Sprite StandIn(string name, string text)
    {
        var texture = Texture.Placeholder("Member/" + text);
        // The sprite covers the whole texture with its pivot in the middle. It keeps the art's
        // name, so only the drawn word differs from a sprite of the atlas.
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), default, name);
    }

    // ---- opening ----

    public void Show(long user_unit_id, Action? callback, Page firstPage, bool isInformationOnly)
    {
        // Set before anything is loaded, so that IsActive is true while the root is still off.
        m_isShowing = true;
        m_isInformationOnly = isInformationOnly;
        m_callback = callback;
        if (isInformationOnly)
            firstPage = Page.Information;
        // If the information page is absent as well, ShowUnit finds no page after the load and
        // closes the screen.
        if (!m_page.ContainsKey(firstPage))
        {
            Log.Warning("UnitDetails: no page " + firstPage + "; the information page shows");
            firstPage = Page.Information;
        }
        // Keeps the former unit and page out of sight while the new ones load; ShowUnit turns the
        // root on again.
        RootVisible(false);
        SceneSystem.This().IndicatorActive(true);

        foreach (var page in m_page.Values)
            page.FirstView();
        m_footer?.FirstView(firstPage);
        m_footer?.ButtonEnableAsTutorialProgresses();
        // The footer gets the slots that exist, so that it can offer tabs to match.
        m_footer?.SetAvailable(m_page.Keys);

        m_flickFieldGO?.SetActive(!isInformationOnly);
        Information?.UIVisible(!isInformationOnly);
        StartRoutine(ShowUnit(user_unit_id, firstPage));
    }

    public void ShowInformationOnly(long user_unit_id, Action? callback) => Show(user_unit_id, callback, Page.Information, true);

    private IEnumerator ShowUnit(long user_unit_id, Page firstPage)
    {
        yield return LoadUnit(user_unit_id);
        // LoadUnit reports failure through m_unitMissing, as a routine has no return value to
        // give.
        if (m_unitMissing || !m_page.TryGetValue(firstPage, out var page))
        {
            SceneSystem.This().IndicatorActive(false);
            // Has to come before Hide, which returns at once while this is set. Hide then runs the
            // caller's callback, so a failed opening ends like a normal closing.
            m_isShowing = false;
            Hide();
            yield break;
        }
        RootVisible(true);
        HideLists();
        VornMarketing.Track(VornMarketing.Event.UNIT_DETAILS);
        // Has to follow RootVisible, which still judges by the last opening's page. After closing
        // on Equipment and reopening on Information, RootVisible leaves the model's parent off and
        // this turns it on.
        UnitVisible(firstPage != Page.Equipment);
        ItemHeaderBehaviour.PanelVisible(firstPage != Page.Equipment);
        UnitSpeech?.SetActive(!m_isInformationOnly && firstPage == Page.Information);
        SceneSystem.This().IndicatorActive(false);

        m_activePage = page;
        // The name plate and the footer below start without waiting for the page; only the page's
        // own callback ends the opening.
        page.Show(() =>
        {
            SetSubTutorial(firstPage);
            m_isShowing = false;
        });
        NamePlate?.Show(m_isInformationOnly);
        m_footer?.Show(m_isInformationOnly);
    }

    /// <summary>Binds the screen to a unit and loads its model and the pages' data; refreshes everything when done.</summary>
    private IEnumerator LoadUnit(long user_unit_id)
    {
        // Takes the old model and voice away before the lookup, so a unit that cannot be found
        // does not leave the former one on the stage.
        RemoveUnit();
        m_unitMissing = false;
        var userUnit = User.This()?.unit?.Find(user_unit_id);
        var unit = userUnit is null ? null : MasterDB.This().Unit?.Find(userUnit.unit_id);
        if (userUnit is null || unit is null)
        {
            Log.Error("UnitDetails: no unit " + user_unit_id.ToString(CultureInfo.InvariantCulture) + " to show; the screen closes");
            m_unitMissing = true;
            yield break;
        }
        UserUnit = userUnit;
        Unit = unit;
        NamePlate?.SetUnit(user_unit_id);

        // One each for the model, the information page and the costume change. A part that does
        // not exist counts itself off at once.
        int pending = 3;
        LoadUnitAssetsStart(userUnit.equip_costume_id, () => pending--);
        if (Information != null)
            Information.LoadStart(user_unit_id, () => pending--);
        else
            pending--;
        if (CostumeChange != null)
            CostumeChange.LoadStart(() => pending--);
        else
            pending--;
        while (pending > 0)
            yield return null;
        // The model's load can set this too, when the costume has no placement or no row, and the
        // refresh below is then skipped.
        if (m_unitMissing)
            yield break;

        // Waits for all three loads, because it redraws every page from the unit and data bound
        // above.
        DisplayUpdate();
        Information?.TopFocus();
        UnitSpeech?.SetUnitDetails(user_unit_id);
        DoReloadList = false;

        if (userUnit.is_new >= 1)
        {
            // The reply has no fields of its own: the cleared mark comes back in its user data, which the
            // transport applies only to a read reply, so the reply is taken and its status left alone.
            var request = new UnitNewUpdateRequest { user_unit_id_list = [user_unit_id] };
            // The caller waits for this reply as well: a new unit's screen stays hidden until the
            // request has ended.
            yield return NetworkSystem.This().Transceive(request, static _ => { });
        }
    }

    /// <summary>Places the model of a costume with input off; calls back whether or not a model could be placed.</summary>
    public Routine LoadUnitAssetsStart(int costume_id, Action? callback) =>
        FileSystem.This().StartRoutine(LoadUnitAssetsThen(costume_id, callback));

    private IEnumerator LoadUnitAssetsThen(int costume_id, Action? callback)
    {
        // The hold covers the load only and is released before the callback, so the callback
        // starts without this hold on the input.
        using (PentopSystem.This().Hold())
            yield return LoadUnitAssets(costume_id);
        callback?.Invoke();
    }

    public IEnumerator LoadUnitAssets(int costume_id)
    {
        m_displayCostumeId = costume_id;
        // The battle figure follows the model while the costume change is open.
        bool figurePending = false;
        if (CostumeChange is { } overlay)
        {
            if (overlay.IsActive)
            {
                // Set before the call, so that a callback coming at once is not overwritten. The
                // figure and the model load side by side and the routine ends when both are done.
                figurePending = true;
                overlay.LoadBattleUnit(costume_id, () => figurePending = false);
            }
            else
            {
                overlay.RemoveBattleUnit();
            }
        }
        yield return LoadModel(costume_id);
        while (figurePending)
            yield return null;
    }

    private IEnumerator LoadModel(int costume_id)
    {
        var db = MasterDB.This();
        // The placement is found by costume and screen, and the costume row by the id in that
        // placement. Either one missing closes the screen, unlike a missing model file.
        var upos = db.UnitPosition?.Find(costume_id, UnitPositionMaster.PLACE_UNIT_DETAILS);
        var costume = upos is null ? null : db.Costume?.Find(upos.costume_id);
        if (upos is null || costume is null)
        {
            Log.Error("UnitDetails: costume " + costume_id.ToString(CultureInfo.InvariantCulture) +
                (upos is null ? " has no place on the details screen" : " is not in the costume table") + "; the screen closes");
            m_unitMissing = true;
            yield break;
        }
        UnitPosition = new Vector3(upos.x, upos.y, 0);
        UnitCenterPosition = new Vector3(upos.center_x, upos.center_y, 0);
        UnitScale = new Vector3(upos.scale, upos.scale, 1);

        var path = string.Format(CultureInfo.InvariantCulture, UNIT_PATH_FORMAT, costume.unit_id, costume.file_id);
        UnitModelTemplates.Ensure(path);
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        // The routine runs on the file system and can go on after this screen is destroyed, when
        // there is no stage left to fill.
        if (IsDestroyed)
            yield break;
        if (template == null || UnitStage == null)
        {
            // The screen goes on without a model: everything that moves the model calls back at once.
            Log.Error("UnitDetails: cannot load the model " + path);
            yield break;
        }
        // Another load may have placed its model while this one waited, so it is removed here and
        // a single model is left on the stage.
        RemoveModel();
        UnitGO = SceneObject.Instantiate(template, UnitStage.Owner);
        UnitGO.Transform.LocalPosition = UnitPosition;
        UnitGO.Transform.LocalScale = UnitScale;
        UnitGO.SetActive(true);
    }

    private void RemoveModel()
    {
        if (UnitGO is { IsAlive: true } model)
        {
            // Switched off and taken from the stage first, so it is out of sight and out of the
            // hierarchy whenever the engine carries out the destroy.
            model.SetActive(false);
            model.SetParent(null);
            SceneObject.Destroy(model);
        }
        // Also clears a reference to a model that was destroyed elsewhere.
        UnitGO = null;
    }

    public void RemoveUnit()
    {
        // Initialize, LoadUnit and Hide all call this, the first before any unit has been shown,
        // so each step has to work with nothing there.
        RemoveModel();
        (SpecActualize as UnitDetailsActualize)?.Reset();
        UnitSpeech?.SetActive(false);
        var sound = SoundSystem.This();
        sound.StopVoice(0);
        sound.Ducking(false);
    }

    // ---- closing ----

    public void Hide()
    {
        if (m_isShowing)
            return;
        // Closed directly, without CostumeChangeHide, which would load the worn costume and bring
        // back the footer and the information page of a screen that is going away.
        if (CostumeChange is { IsActive: true } overlay)
        {
            overlay.RemoveBattleUnit();
            overlay.m_rootGO.SetActive(false);
        }
        RemoveUnit();
        RootVisible(false);
        HideLists();
        if (m_helpPushed)
        {
            TitleHeaderBehaviour.This()?.PopSubTutorialPages();
            m_helpPushed = false;
        }
        // The Equipment page hides this panel, so closing from there has to bring it back for the
        // screen behind.
        ItemHeaderBehaviour.PanelVisible(true);
        ReloadList();
        // Taken out of the field before it runs, so a callback that calls Show again does not lose
        // the new callback, and a second Hide does not run the old one.
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    public void ReloadList()
    {
        if (!DoReloadList)
            return;
        // Cleared before the reload, and also when the scene has no member screen, so one request
        // leads to at most one reload.
        DoReloadList = false;
        MemberBehaviour.This?.ReloadList();
    }

    // Their pending choice callbacks run with no choice.
    private static void HideLists()
    {
        if (UnitList.This is { IsActive: true } units)
            units.Hide();
        if (PictureList.This is { IsActive: true } pictures)
            pictures.Hide();
    }

    // ---- pages ----

    public void PageChange(Page pageIndex)
    {
        if (!m_page.TryGetValue(pageIndex, out var next))
        {
            Log.Warning("UnitDetails: no page " + pageIndex);
            return;
        }
        // The costume change has to close first, as closing it restores the worn costume and shows
        // the information page again. This method then runs once more for the same page.
        if (IsCostumeChangeActive)
        {
            CostumeChangeHide(() => PageChange(pageIndex));
            return;
        }
        var gate = PentopSystem.This();
        // Input stays off through both animations and comes back in the callback of the next
        // page's Show.
        gate.DisableEvent();
        ReloadList();
        m_footer?.SetOn(pageIndex);
        // Runs after the old page has gone, so the model, the item panel and the speech change
        // between the two pages and not under the old one.
        void ShowNext()
        {
            UnitVisible(pageIndex != Page.Equipment);
            ItemHeaderBehaviour.PanelVisible(pageIndex != Page.Equipment);
            UnitSpeech?.SetActive(pageIndex == Page.Information && !m_isInformationOnly);
            next.Show(() =>
            {
                // Changes only when the new page is fully up; until then m_activePage still names
                // the page being left.
                m_activePage = next;
                gate.EnableEvent();
                // The old page's help goes before SetSubTutorial pushes the new one, so the header
                // holds one set from this screen at a time.
                if (m_helpPushed)
                {
                    TitleHeaderBehaviour.This()?.PopSubTutorialPages();
                    m_helpPushed = false;
                }
                SetSubTutorial(pageIndex);
            });
        }
        if (m_activePage != null)
            m_activePage.Hide(ShowNext);
        else
            ShowNext();
    }

    private void SetSubTutorial(Page pageIndex)
    {
        if (m_isInformationOnly || TitleHeaderBehaviour.This() is not { } header)
            return;
        // A page without an entry pushes null, and m_helpPushed is still set, so the later pop
        // matches this push.
        header.PushSubTutorialPages(SubTutorialPages.GetValueOrDefault(pageIndex));
        m_helpPushed = true;
        header.SubTutorialFirstShow(string.Format(CultureInfo.InvariantCulture, SUB_TUTORIAL_KEY_FORMAT, pageIndex));
    }

    /// <summary>Refreshes the name plate and every page from the user data, after a growth operation or a new unit.</summary>
    public void DisplayUpdate()
    {
        // The page fields have the base type, so most need a cast to reach their own
        // DisplayUpdate; a page that is absent or of another class is passed over.
        NamePlate?.DisplayUpdate();
        Information?.DisplayUpdate();
        (SpecActualize as UnitDetailsActualize)?.DisplayUpdate();
        (RankPromote as UnitDetailsRankPromote)?.DisplayUpdate();
        (LevelLimitbreak as UnitDetailsLevelLimitbreak)?.DisplayUpdate();
        (RareAwaken as UnitDetailsRareAwaken)?.DisplayUpdate();
        (Equipment as UnitDetailsEquipment)?.DisplayUpdate();
        CostumeChange?.DisplayUpdate();
    }

    // ---- visibility ----

    public void RootVisible(bool isVisible)
    {
        m_rootGO?.SetActive(isVisible);
        BG?.Owner.SetActive(isVisible);
        // The model is hidden on the Equipment page. The null test is needed because with no
        // active page and no Equipment page both sides are null, and the comparison alone would
        // hide the model.
        UnitParent?.Owner.SetActive(isVisible && (m_activePage == null || m_activePage != Equipment));
    }

    public void UIVisible(bool isVisible)
    {
        RootVisible(isVisible);
        HideLists();
    }

    /// <summary>
    /// Switches the model's parent and the name plate, while UnitActive switches the model itself.
    /// The model is seen only when both it and its parent are on.
    /// </summary>
    public void UnitVisible(bool isVisible)
    {
        NamePlate?.Owner.SetActive(isVisible);
        UnitParent?.Owner.SetActive(isVisible);
    }

    public void UnitActive(bool isActive) => UnitGO?.SetActive(isActive);

    /// <summary>
    /// Sets Position, while LoadModel places the model by LocalPosition under the stage. Without a
    /// model it does nothing.
    /// </summary>
    public void SetUnitPosition(Vector3 pos)
    {
        if (UnitGO != null)
            UnitGO.Transform.Position = pos;
    }

    // ---- input of the model area ----

    /// <summary>A flick over the model: to the right shows the previous unit of the list, to the left the next.</summary>
    public void OnFlick(int direction)
    {
        // A flick counts only on the information page with nothing opening or open over it, and it
        // needs the unit list to know the neighbours.
        if (m_isShowing || m_activePage == null || m_activePage != Information || IsCostumeChangeActive || UnitList.This is not { } list ||
            UserUnit is null)
            return;
        var next = list.GetNextUserUnitId(UserUnit.user_unit_id, direction);
        // Getting the same id back means there is no other unit to go to, so nothing is reloaded.
        if (next == UserUnit.user_unit_id)
            return;
        SceneSystem.This().IndicatorActive(true);
        StartRoutine(Flick(next));
    }

    private IEnumerator Flick(long user_unit_id)
    {
        // Holding the input keeps a second flick from starting while the unit loads. The page
        // stays open, and LoadUnit refreshes it in place.
        using (PentopSystem.This().Hold())
            yield return LoadUnit(user_unit_id);
        SceneSystem.This().IndicatorActive(false);
        // m_isShowing is not set during a flick, so Hide goes through and the caller's callback
        // runs.
        if (m_unitMissing)
            Hide();
    }

    public void OnFlickAreaClick() => UnitSpeech?.OnClick();
}
