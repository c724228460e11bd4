using System.Collections;
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The training room: units train one skill each in the board's slots, spending a textbook; the server fixes the
/// finish time and settles a training when asked after it. Every visit starts with an update pass, and each
/// countdown that reaches zero queues another. The room keeps one sprite cache for its slots and popups.
/// </summary>
public sealed class TrainingRoomBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.TRAINING_ROOM;
    public const string TITLE_KEY = "TRAINING_ROOM_TITLE";
    public const string SUB_TUTORIAL_KEY = "TrainingRoom";
    public const string TEXTBOOK_THUMBNAIL_PATH_FORMAT = "Assets/Vorn/Graphics/Thumbnail/Items/{0}.png";
    public const string UNIT_IN = "TrainingRoomUnitIn";
    public const string UNIT_OUT = "TrainingRoomUnitOut";

    public static readonly string[] SubTutorialPages = ["TrainingRoom_1"];

    public static TrainingRoomBehaviour? This => Current<TrainingRoomBehaviour>();

    /// <summary>The server clock.</summary>
    public static DateTime Now => GameSystem.This().Time.Now;

    /// <summary>A textbook's master row and its thumbnail.</summary>
    public sealed class TextbookInfo
    {
        public TextbookRecord record = null!;
        public Sprite? sprite;
    }

    public RectTransform m_uiPanel = null!;
    public Transform m_unitParent = null!;
    public UnitPositionBehaviour m_unitPosition = null!;
    public UnitSpeechBehaviour m_unitSpeech = null!;
    public SceneObject m_popupParent = null!;
    public TrainingRoomRoot m_root = null!;
    public TrainingRoomSkillSelectPopup m_skillPopup = null!;
    public TrainingRoomTextbookSelectPopup m_textbookPopup = null!;
    public TrainingRoomExpansionPopup m_expansionPopup = null!;

    [NotCopied] public readonly List<TextbookInfo> Textbooks = [];
    [NotCopied] public readonly Dictionary<int, TextbookInfo> TextbooksDic = [];
    [NotCopied] public ShopOrbLackDialog? m_orbLackDialog;
    [NotCopied] private readonly SpriteCache m_sprites = new();

    /// <summary>True until the room has opened, and while a unit choice, a cancel question or a popup after a settlement is open: no update pass runs.</summary>
    [NotCopied] public bool IsPause = true;

    public SceneObject? UnitGO => m_unitPosition.UnitGO;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;
    protected override string TitleKey => TITLE_KEY;
    protected override string[]? HelpPages => SubTutorialPages;
    protected override Action Back => OnBackClick;

    protected override void Prepare() => IsPause = true;

    protected override IEnumerator Load()
    {
        yield return UnitList.Load(m_uiPanel, null);
        yield return LoadHeaders(m_uiPanel);
        m_unitSpeech.SetSceneUnit(SceneUnitMaster.TRAINING_ROOM);
        Textbooks.Clear();
        TextbooksDic.Clear();
        foreach (var record in (MasterDB.This().Textbook?.ToList() ?? []).OrderBy(t => t.id))
        {
            var info = new TextbookInfo { record = record };
            var path = string.Format(CultureInfo.InvariantCulture, TEXTBOOK_THUMBNAIL_PATH_FORMAT, record.item_id);
            yield return FileSystem.Load<Sprite>(path, s => info.sprite = s ?? Sprite.Placeholder(path));
            Textbooks.Add(info);
            TextbooksDic[record.id] = info;
        }
        m_root.Initialize();
        yield return m_unitPosition.Load(m_unitParent, SceneUnitMaster.TRAINING_ROOM);
        m_root.DisplayUpdate();
        m_popupParent.SetActive(false);
        m_skillPopup.Initialize();
        m_textbookPopup.Initialize();
        m_expansionPopup.Initialize();
        yield return LoadOrbLackDialog();
    }

    protected override IEnumerator Open()
    {
        m_root.Show();
        TitleHeaderBehaviour.This()?.SubTutorialFirstShow(SUB_TUTORIAL_KEY);
        HeadersIn();
        // Every visit begins with an update; it waits for the board's entrance.
        m_root.UpdateEnqueue();
        IsPause = false;
        yield break;
    }

    /// <summary>The scene's own copy of the orb shortage dialog, under the popup parent.</summary>
    private IEnumerator LoadOrbLackDialog()
    {
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(OrbLackDialogTemplate.TEMPLATE_PATH, t => template = t);
        if (template == null)
        {
            Log.Error("training room: cannot load " + OrbLackDialogTemplate.TEMPLATE_PATH);
            yield break;
        }
        var copy = SceneObject.Instantiate(template, m_popupParent);
        m_orbLackDialog = copy.GetComponent<ShopOrbLackDialog>();
    }

    /// <summary>Gives the sprite of a path to the callback, loading it once for the scene; a path that cannot be loaded gives none.</summary>
    public void LoadSprite(string path, Action<Sprite?> callback) => StartRoutine(LoadSpriteImpl(path, callback));

    public IEnumerator LoadSpriteImpl(string path, Action<Sprite?> callback) => m_sprites.Load(path, callback);

    public void UpdateEnqueue() => m_root.UpdateEnqueue();

    public void UnitIn()
    {
        var parent = m_unitParent.Owner;
        VornUI.Play(parent, UNIT_IN, () => m_unitSpeech.Show());
    }

    public void UnitOut()
    {
        m_unitSpeech.Hide();
        VornUI.Play(m_unitParent.Owner, UNIT_OUT);
    }

    public void OnBackClick()
    {
        if (UnitList.This is { IsActive: true } list)
        {
            list.Hide();
            return;
        }
        m_root.Hide();
        HeadersOut();
        HomeBehaviour.withShowPopupType = HomeBehaviour.POPUP_TYPE_FACILLITY;
        SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
    }
}
