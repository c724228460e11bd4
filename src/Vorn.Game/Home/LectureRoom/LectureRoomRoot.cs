using System.Collections;
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The lecture room's slot board: five slots that show a seated unit, offer to seat one or are locked, the room's
/// experience figure that every seated unit shares, the food bonuses running and the food gauge. Seating, changing
/// and taking out units go through the shared unit list.
/// </summary>
public sealed class LectureRoomRoot : Behaviour
{
    public const int UNIT_COUNT = 5;
    public static readonly string[] LECTURE_EXP_PARAM_KEY = ["LECTURE_EXP_PARAM_{0}", "LECTURE_NO_FOOD_EXP_PARAM_{0}"];
    public static readonly float[,] LECTURE_EXP_PARAM_DEFAULT = { { 0.05f, 1.0f }, { 0.01f, 0.2f } };

    /// <summary>One slot of the board.</summary>
    public sealed class UnitSetObj
    {
        public enum State { Details = 0, Join = 1, Locked = 2 }

        public Transform slotTR = null!;
        public SceneObject joinGO = null!;
        public SceneObject lockedGO = null!;
        [NotCopied] public LectureRoomUnitDetails details = null!;
    }

    // Set by the layout.
    public SceneObject m_board = null!;
    public LectureRoomUnitDetails m_unitDetailsGO = null!;
    public Transform[] m_slotTR = [];
    public SceneObject[] m_joinGO = [];
    public SceneObject[] m_lockedGO = [];
    public LectureRoomFoodGauge m_foodGauge = null!;
    public LectureRoomFoodEffect[] m_foodEffect = [];

    [NotCopied] public UnitSetObj[] m_obj = [];
    [NotCopied] public float[,] LECTURE_EXP_PARAM = (float[,])LECTURE_EXP_PARAM_DEFAULT.Clone();
    [NotCopied] public float m_getExpRate = 1.0f;
    [NotCopied] private bool m_unitListOpen;

    private static LectureRoomBehaviour? Room => LectureRoomBehaviour.This;

    /// <summary>Hides the board, makes the five slot panels and reads the experience parameters.</summary>
    public void Initialize()
    {
        m_board.SetActive(false);
        m_obj = new UnitSetObj[UNIT_COUNT];
        for (int i = 0; i < UNIT_COUNT; i++)
        {
            var details = m_unitDetailsGO;
            if (i > 0)
            {
                var copy = SceneObject.Instantiate(m_unitDetailsGO.Owner, m_slotTR[i].Owner);
                copy.Name = "UnitDetails";
                details = copy.GetComponent<LectureRoomUnitDetails>()!;
            }
            m_obj[i] = new UnitSetObj { slotTR = m_slotTR[i], joinGO = m_joinGO[i], lockedGO = m_lockedGO[i], details = details };
        }
        InitializeSetting();
    }

    public void InitializeSetting()
    {
        var db = MasterDB.This();
        LECTURE_EXP_PARAM = ReadExpParams(key => db.Setting?.Find(key)?.value);
        m_getExpRate = db.Event?.FindEventType(EventMaster.EVENT_TYPE_LECTURE_ROOM_EXP) is { } ev ? ev.GetExpRate() : 1.0f;
    }

    /// <summary>The two rows of experience parameters, each entry replaced by its setting when that is a number.</summary>
    public static float[,] ReadExpParams(Func<string, string?> setting)
    {
        var param = (float[,])LECTURE_EXP_PARAM_DEFAULT.Clone();
        for (int i = 0; i < 2; i++)
        {
            for (int j = 1; j <= 2; j++)
            {
                var text = setting(string.Format(CultureInfo.InvariantCulture, LECTURE_EXP_PARAM_KEY[i], j));
                if (text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                    param[i, j - 1] = v;
            }
        }
        return param;
    }

    /// <summary>
    /// The experience per hour every seated unit gets: the amount per eating cycle times the whole cycles in an hour,
    /// with the event multiplier and the food bonuses still running, each step cut to the whole number below.
    /// </summary>
    public static int ExpFigure(float[,] param, float eventRate, int unitCount, int foodLeft, int playerLevel,
        LectureRoomRecord? room, IEnumerable<int> runningBonusRates)
    {
        if (unitCount <= 0 || room == null || room.consume_time <= 0)
            return 0;
        int row = foodLeft < 1 ? 1 : 0;
        float a = param[row, 0], b = param[row, 1];
        int cycles = GameTime.SECOND_OF_HOUR / room.consume_time;
        float e1 = MathF.Floor((a * playerLevel + b) * room.exp_rate / 100f * cycles);
        float e2 = MathF.Floor(eventRate * e1);
        float p = 100 + runningBonusRates.Sum();
        return (int)MathF.Floor(p / 100f * e2);
    }

    /// <summary>The bonus percentages of the foods whose bonus has not yet ended.</summary>
    public static IEnumerable<int> RunningBonusRates(IEnumerable<UserData.UserLectureRoomFood> foods, DateTime now, Func<int, int> rateOf) =>
        foods.Where(f => GameTime.TryParseDate(f.add_effect_finish_time, out var finish) && finish > now).Select(f => rateOf(f.food_id));

    /// <summary>Loads the room's host unit and draws the board, hidden, before the screen shows.</summary>
    public IEnumerator Prepare()
    {
        var db = MasterDB.This();
        var sceneUnit = db.SceneUnit?.Find(SceneUnitMaster.LECTURE_ROOM);
        if (Room is { } room)
            yield return room.LoadUnitModel(sceneUnit is null ? null : db.UnitPosition?.Find(sceneUnit.unit_position_id));
        LectureRoomUpdate();
    }

    /// <summary>The board's entrance: the host comes in and starts talking, then the board takes taps.</summary>
    public void Enter()
    {
        m_board.SetActive(true);
        var room = Room;
        room?.UnitIn(() =>
        {
            room.UnitSpeech.SetActive(true);
            room.UnitSpeech.Show();
        });
        var gate = PentopSystem.This();
        gate.DisableEvent();
        VornUI.Play(m_board, "LectureRoomIn", gate.EnableEvent);
    }

    /// <summary>After the result: the host's model replaces the result's, and the board comes in.</summary>
    public IEnumerator Show()
    {
        using (PentopSystem.This().Hold())
            yield return Prepare();
        Enter();
    }

    public void Hide()
    {
        Room?.UnitOut();
        var gate = PentopSystem.This();
        gate.DisableEvent();
        VornUI.Play(m_board, "LectureRoomOut", gate.EnableEvent);
    }

    public void SetVisible(bool visible)
    {
        m_board.SetActive(visible);
        Room?.UnitGO?.SetActive(visible);
        Room?.UnitSpeech.SetActive(visible);
    }

    /// <summary>Draws the slots, the food bonuses and the gauge from the user model.</summary>
    public void LectureRoomUpdate()
    {
        var user = User.This();
        var db = MasterDB.This();
        var seats = user?.lecture_room?.unit?.unit_list ?? [];
        var expansion = db.LectureRoomUnitExpansion?.Find(user?.lecture_room?.unit?.expansion_rank ?? 0);
        int figure = CurrentExpFigure();
        var states = SlotStates(seats.Count, expansion?.slot_count ?? 0, m_obj.Length);
        for (int i = 0; i < m_obj.Length; i++)
        {
            var slot = m_obj[i];
            if (states[i] == UnitSetObj.State.Details)
                slot.details.SetUnit(seats[i].user_unit_id, seats[i].put_trust_up_icon, figure);
            else
                slot.details.RemoveUnit();
            SetState(slot, states[i]);
        }
        int k = 0;
        foreach (var food in user?.lecture_room?.food?.food_list ?? [])
        {
            if (k >= m_foodEffect.Length)
                break;
            k += m_foodEffect[k].SetFood(food.food_id, food.add_effect_finish_time, LectureRoomUpdate);
        }
        for (; k < m_foodEffect.Length; k++)
            m_foodEffect[k].RemoveFood();
        m_foodGauge.StartUpdate();
        SetVisible(true);
    }

    /// <summary>Each slot's face: the seated units first, then the open slots of the rank, the rest locked.</summary>
    public static UnitSetObj.State[] SlotStates(int seated, int slotCount, int slots) =>
        Enumerable.Range(0, slots).Select(i => i < seated ? UnitSetObj.State.Details
            : i < slotCount ? UnitSetObj.State.Join : UnitSetObj.State.Locked).ToArray();

    public int CurrentExpFigure()
    {
        var user = User.This();
        var db = MasterDB.This();
        var room = user?.lecture_room;
        int count = room?.unit?.unit_list?.Count ?? 0;
        var now = GameSystem.This().Time.Now;
        return ExpFigure(LECTURE_EXP_PARAM, m_getExpRate, count, room?.GetFoodValue(now.Ticks) ?? 0, user?.level ?? 0,
            db.LectureRoom?.Find(count), RunningBonusRates(room?.food?.food_list ?? [], now, id => db.Food?.Find(id)?.add_effect_up_rate ?? 0));
    }

    public static void SetState(UnitSetObj slot, UnitSetObj.State state)
    {
        slot.details.Owner.SetActive(state == UnitSetObj.State.Details && slot.details.GetUserUnitId() > 0);
        slot.joinGO.SetActive(state == UnitSetObj.State.Join);
        slot.lockedGO.SetActive(state == UnitSetObj.State.Locked);
    }

    public bool IsRoomJoined(long user_unit_id) => m_obj.Any(o => o.details.GetUserUnitId() == user_unit_id);

    /// <summary>The join face: the unit list offers every unit not yet in the room.</summary>
    public void OnJoinClick()
    {
        SetVisible(false);
        OpenList(item => IsRoomJoined(item.user_unit_id) ? UnitList.DataState.Hide : UnitList.DataState.Normal,
            item => LectureRoomUnitUpdate(0, item));
    }

    /// <summary>A seated unit's panel: the list starts on that unit, and offers its remove entry.</summary>
    public void UnitChange(long user_unit_id)
    {
        SetVisible(false);
        OpenList(item => item.user_unit_id == user_unit_id ? UnitList.DataState.Selected
                : IsRoomJoined(item.user_unit_id) ? UnitList.DataState.Hide : UnitList.DataState.Normal,
            item => LectureRoomUnitUpdate(user_unit_id, item));
    }

    private void OpenList(Func<UnitListItem, UnitList.DataState> judge, Action<UnitListItem?> chosen)
    {
        if (UnitList.This is not { } list)
        {
            Log.Error("LectureRoomRoot: no unit list in the scene");
            SetVisible(true);
            return;
        }
        m_unitListOpen = true;
        list.Show(UnitList.ShowMode.Select_LectureRoom, judge, item =>
        {
            m_unitListOpen = false;
            chosen(item);
        }, true);
    }

    public bool IsUnitListOpen => m_unitListOpen;

    /// <summary>Applies the list's choice: take the slot's unit out first, then seat the chosen one.</summary>
    public void LectureRoomUnitUpdate(long user_unit_id, UnitListItem? item)
    {
        if (item == null)
        {
            SetVisible(true);
            return;
        }
        if (user_unit_id > 0)
        {
            LectureRoomUnitRemoveAPI(user_unit_id, () =>
            {
                if (item.user_unit_id <= 0)
                    LectureRoomUpdate();
                else
                    LectureRoomUnitSetAPI(item.user_unit_id, LectureRoomUpdate);
            });
            return;
        }
        if (item.user_unit_id <= 0)
        {
            SetVisible(true);
            return;
        }
        LectureRoomUnitSetAPI(item.user_unit_id, LectureRoomUpdate);
    }

    // A refusal leaves the room as the user model has it: the board is drawn again from it, and nothing follows.
    public void LectureRoomUnitSetAPI(long user_unit_id, Action callback) =>
        NetworkSystem.This().Call(new LectureRoomUnitSetRequest { user_unit_id = user_unit_id }, _ => callback(), _ => LectureRoomUpdate());

    public void LectureRoomUnitRemoveAPI(long user_unit_id, Action callback) =>
        NetworkSystem.This().Call(new LectureRoomUnitRemoveRequest { user_unit_id = user_unit_id }, _ => callback(), _ => LectureRoomUpdate());

    public void OnUnitExpansionClick() => Room?.UnitExpansionPopup.Show(LectureRoomUpdate);

    public void OnFoodDistributionClick() => Room?.FoodDistributionPopup.Show(null);
}

/// <summary>One slot's unit panel: the unit, its level, the experience to its next level and the room's figure.</summary>
public sealed class LectureRoomUnitDetails : Behaviour
{
    public const string THUMBNAIL_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Large.png";
    public const string LEVEL_TEXT_FORMAT = "Lv.{0}";
    public const string MAX_TEXT = "MAX";
    public const int ACTIVE_MOTIVATION_RANK = 3;

    // Set by the layout.
    public UIImage m_thumbnail = null!;
    public Label m_level = null!;
    public UIImage m_motivation = null!;
    public SceneObject m_trust = null!;
    public Label m_name = null!;
    public UnitRare m_rare = null!;
    public Label m_nextExp = null!;
    public Label m_getExp = null!;

    [NotCopied] public long m_user_unit_id;

    public long GetUserUnitId() => m_user_unit_id;

    /// <summary>The next-level text and its colour: the experience still to earn, or "MAX" at a cap or at the curve's end.</summary>
    public static (string Text, Color Color) NextLevel(UserData.UserUnit unit, long? nextLevelExp, int? levelCap)
    {
        if (nextLevelExp is not { } next)
            return (MAX_TEXT, UIColor.Reached);
        if (unit.level == levelCap)
            return (MAX_TEXT, UIColor.Calm);
        return ((next - unit.exp).ToString(CultureInfo.InvariantCulture), UIColor.Calm);
    }

    public void SetUnit(long user_unit_id, int put_trust_up_icon, int figure)
    {
        m_user_unit_id = user_unit_id;
        var db = MasterDB.This();
        if (User.This()?.unit?.Find(user_unit_id) is not { } unit || db.Unit?.Find(unit.unit_id) is not { } record)
        {
            RemoveUnit();
            return;
        }
        var room = LectureRoomBehaviour.This;
        int rank = db.UnitMotivation?.FindMotivation(unit.real_motivation)?.motivation_rank ?? -1;
        bool showMotivation = rank >= ACTIVE_MOTIVATION_RANK && room != null && rank < room.MotivationSprites.Length;
        m_motivation.Sprite = showMotivation ? room!.MotivationSprites[rank] : null;
        m_motivation.Owner.SetActive(showMotivation);
        m_level.Text = string.Format(CultureInfo.InvariantCulture, LEVEL_TEXT_FORMAT, unit.level);
        m_trust.SetActive(put_trust_up_icon > 0);
        m_name.Text = record.name ?? "";
        m_rare.SetRare(unit.rare);
        m_getExp.Text = figure.ToString(CultureInfo.InvariantCulture);
        var (text, colour) = NextLevel(unit, db.UnitExp?.Find(record.exp_id, unit.level + 1)?.exp, db.UnitLevelLimitbreakGrowth?.Find(unit.level_limitbreak)?.level_max);
        m_nextExp.Text = text;
        m_nextExp.Color = colour;
        var path = string.Format(CultureInfo.InvariantCulture, THUMBNAIL_PATH_FORMAT, unit.unit_id, unit.costume_file_id);
        string caption = record.name ?? path;
        room?.LoadSprite(path, sprite =>
        {
            if (IsDestroyed || m_user_unit_id != user_unit_id)
                return;
            m_thumbnail.Sprite = sprite ?? Sprite.Placeholder(caption);
        });
    }

    public void RemoveUnit()
    {
        m_user_unit_id = 0;
        m_thumbnail.Sprite = null;
        m_level.Text = "";
        m_name.Text = "";
        m_nextExp.Text = "";
        m_getExp.Text = "";
        m_rare.SetRare(0);
        m_trust.SetActive(false);
        Owner.SetActive(false);
    }

    public void OnUnitChange() => LectureRoomBehaviour.This?.UnitChange(m_user_unit_id);

    /// <summary>
    /// The trust icon: raises the unit's trust. Only the server's yes hides the icon and says so; a refusal keeps it.
    /// </summary>
    public void OnTrustUp()
    {
        long id = m_user_unit_id;
        NetworkSystem.This().Call(new LectureRoomUnitTrustUpRequest { user_unit_id = id }, _ =>
        {
            if (m_user_unit_id == id)
                m_trust.SetActive(false);
            PopupSystem.This().CreateMessage(CommonStrings.LECTURE_ROOM_TRUST_UP_MESSAGE, true);
        });
    }
}
