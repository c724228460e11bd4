using System.Collections;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The lecture room's screen: settles the room with the server as it opens and as the player leaves, shows the
/// settlement's result first when the units learned anything, then the slot board with its food gauge. It keeps the
/// food list, the motivation icons and one sprite cache for every part of the room.
/// </summary>
public sealed class LectureRoomBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.LECTURE_ROOM;
    public const string TITLE_KEY = "LECTURE_ROOM_TITLE";
    public const string FIRST_VISIT_HELP_KEY = "LectureRoom";
    public const string MARKETING_EVENT = "[Display]lectureroom_end";
    public const string UNIT_IN = "LectureRoomUnitIn";
    public const string UNIT_OUT = "LectureRoomUnitOut";
    public static readonly string[] SubTutorialPages = ["LectureRoom_1", "LectureRoom_2"];

    /// <summary>The gauge icons by the food's position in id order (the fourth and fifth pictures trade places).</summary>
    public static readonly string[] FOOD_IMAGE_PATH =
    [
        "Assets/Vorn/Graphics/LectureRoom/UI/Sprite/food_601.png",
        "Assets/Vorn/Graphics/LectureRoom/UI/Sprite/food_602.png",
        "Assets/Vorn/Graphics/LectureRoom/UI/Sprite/food_603.png",
        "Assets/Vorn/Graphics/LectureRoom/UI/Sprite/food_605.png",
        "Assets/Vorn/Graphics/LectureRoom/UI/Sprite/food_604.png",
        "Assets/Vorn/Graphics/LectureRoom/UI/Sprite/food_606.png",
    ];

    /// <summary>The motivation icons; entry r is the icon of motivation rank r.</summary>
    public static readonly string[] UNIT_MOTIVATION_IMAGE_PATH =
    [
        "Assets/Vorn/Graphics/Icon/Motivation/Member_Icon_Condition_4.png",
        "Assets/Vorn/Graphics/Icon/Motivation/Member_Icon_Condition_3.png",
        "Assets/Vorn/Graphics/Icon/Motivation/Member_Icon_Condition_2.png",
        "Assets/Vorn/Graphics/Icon/Motivation/Member_Icon_Condition_1.png",
    ];

    /// <summary>A food of the room and its gauge icon.</summary>
    public sealed class FoodInfo
    {
        public FoodRecord rec = null!;
        public Sprite? sprite;
    }

    public static LectureRoomBehaviour? This => Current<LectureRoomBehaviour>();

    // Set by the layout.
    public LectureRoomRoot m_root = null!;
    public LectureRoomResult m_result = null!;
    public Transform m_unitParent = null!;
    public RectTransform m_uiPanel = null!;
    public UnitPositionBehaviour m_unitPosition = null!;
    public UnitSpeechBehaviour UnitSpeech = null!;
    public SceneObject m_popupParent = null!;
    public LectureRoomUnitExpansionPopup UnitExpansionPopup = null!;
    public LectureRoomFoodDistributionPopup FoodDistributionPopup = null!;
    public LectureRoomFoodDistributionLimitOverPopup FoodDistributionLimitOverPopup = null!;
    public LectureRoomFoodAdditionPopup FoodAdditionPopup = null!;
    public LectureRoomFoodDetailsPopup FoodDetailsPopup = null!;
    public LectureRoomFoodExpansionPopup FoodExpansionPopup = null!;

    [NotCopied] public readonly List<FoodInfo> Foods = new();
    [NotCopied] public readonly Dictionary<int, FoodInfo> FoodsDic = new();
    [NotCopied] public readonly Sprite?[] MotivationSprites = new Sprite?[UNIT_MOTIVATION_IMAGE_PATH.Length];
    [NotCopied] private readonly SpriteCache m_sprites = new();
    [NotCopied] private bool m_showResult;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override string[]? HelpPages => SubTutorialPages;

    protected override Action Back => OnBackClick;

    public SceneObject? UnitGO => m_unitPosition.UnitGO;

    protected override void Prepare()
    {
        GameSystem.This();
        PopupSystem.This();
    }

    protected override IEnumerator Load()
    {
        var before = Snapshot();
        LectureRoomUpdateResponse? reply = null;
        yield return LectureRoomUpdateAPIAsync(r => reply = r);
        yield return UnitList.Load(m_uiPanel, null);
        yield return LoadHeaders(m_uiPanel);
        UnitSpeech.SetSceneUnit(SceneUnitMaster.LECTURE_ROOM);
        for (int i = 0; i < UNIT_MOTIVATION_IMAGE_PATH.Length; i++)
        {
            int at = i;
            yield return LoadSpriteImpl(UNIT_MOTIVATION_IMAGE_PATH[i], s => MotivationSprites[at] = s);
        }
        yield return BuildFoods();
        m_root.Initialize();
        m_result.Initialize();
        m_popupParent.SetActive(false);

        long gained = GainedExp(before, User.This());
        m_showResult = gained > 0;
        if (m_showResult)
        {
            UnitSpeech.SetActive(false);
            yield return m_result.Build(before, reply?.spend_info ?? new LectureRoomUpdateResponse.SpendInfo());
        }
        else
        {
            yield return m_root.Prepare();
        }
    }

    protected override IEnumerator Open()
    {
        TitleHeaderBehaviour.This()?.SubTutorialFirstShow(FIRST_VISIT_HELP_KEY);
        HeadersIn();
        if (m_showResult)
            m_result.Show();
        else
            m_root.Enter();
        yield break;
    }

    /// <summary>Every seated unit's experience before the settlement, by user unit id.</summary>
    public static Dictionary<long, long> Snapshot()
    {
        var before = new Dictionary<long, long>();
        var user = User.This();
        foreach (var seat in user?.lecture_room?.unit?.unit_list ?? [])
        {
            if (user?.unit?.Find(seat.user_unit_id) is { } unit)
                before[seat.user_unit_id] = unit.exp;
        }
        return before;
    }

    /// <summary>What the seated units learned since the snapshot; a unit the snapshot lacks counts as no gain.</summary>
    public static long GainedExp(IReadOnlyDictionary<long, long> before, User? user)
    {
        long sum = 0;
        foreach (var seat in user?.lecture_room?.unit?.unit_list ?? [])
        {
            if (user?.unit?.Find(seat.user_unit_id) is { } unit && before.TryGetValue(seat.user_unit_id, out var was))
                sum += unit.exp - was;
        }
        return sum;
    }

    private IEnumerator BuildFoods()
    {
        Foods.Clear();
        FoodsDic.Clear();
        var rows = MasterDB.This().Food?.FindAll(_ => true).OrderBy(r => r.id).ToList() ?? [];
        for (int i = 0; i < rows.Count; i++)
        {
            var info = new FoodInfo { rec = rows[i] };
            if (i < FOOD_IMAGE_PATH.Length)
                yield return LoadSpriteImpl(FOOD_IMAGE_PATH[i], s => info.sprite = s);
            Foods.Add(info);
            FoodsDic[info.rec.id] = info;
        }
    }

    public void LectureRoomShow() => StartRoutine(m_root.Show());

    public void LectureRoomUpdate() => m_root.LectureRoomUpdate();

    public void UnitChange(long user_unit_id) => m_root.UnitChange(user_unit_id);

    /// <summary>Places the model of a unit position under the model parent; nothing shows when it has no art.</summary>
    public IEnumerator LoadUnitModel(UnitPositionRecord? unitPosition) => m_unitPosition.Load(m_unitParent, unitPosition);

    /// <summary>The model's entrance; without its clip the callback runs at once.</summary>
    public void UnitIn(Action? callback) => VornUI.Play(m_unitParent.Owner, UNIT_IN, callback);

    public void UnitOut()
    {
        UnitSpeech.Hide();
        VornUI.Play(m_unitParent.Owner, UNIT_OUT);
    }

    public void LoadSprite(string path, Action<Sprite?> callback) => StartRoutine(LoadSpriteImpl(path, callback));

    public IEnumerator LoadSpriteImpl(string path, Action<Sprite?> callback) => m_sprites.Load(path, callback);

    /// <summary>Settles the room; the callback gets the reply, or none when the server refused.</summary>
    public static IEnumerator LectureRoomUpdateAPIAsync(Action<LectureRoomUpdateResponse?> callback)
    {
        bool answered = false;
        LectureRoomUpdateResponse? reply = null;
        yield return NetworkSystem.This().Call(new LectureRoomUpdateRequest(), r =>
        {
            answered = true;
            reply = r;
        }, _ => answered = true);
        if (answered)
            callback(reply);
    }

    public void LectureRoomUpdateAPI(Action callback) => StartRoutine(Then(LectureRoomUpdateAPIAsync(_ => callback())));

    private static IEnumerator Then(IEnumerator inner)
    {
        yield return inner;
    }

    /// <summary>The header's back: closes the unit list when it is open, else settles the room again and goes home.</summary>
    public void OnBackClick()
    {
        if (UnitList.This is { IsActive: true } list)
        {
            list.Hide();
            return;
        }
        LectureRoomUpdateAPI(() =>
        {
            HeadersOut();
            m_root.Hide();
            HomeBehaviour.withShowPopupType = HomeBehaviour.POPUP_TYPE_FACILLITY;
            SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
        });
    }
}
