using System.Collections;
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The settlement's result, shown as the room opens when its units learned something: each unit with what it gained
/// and its level gauge, the first unit's model, and a line on the time spent, the food eaten and the experience.
/// </summary>
public sealed class LectureRoomResult : Behaviour
{
    /// <summary>The unit's interface sprites, whose command face the result shows.</summary>
    public const string UI_SPRITE_PATH_FORMAT = AssetDownloader.UNIT_UI_SPRITE_PATH;
    public const string COMMAND_FACE = "command_face";

    /// <summary>One result slot.</summary>
    public sealed class ResultObj
    {
        public Transform slotTR = null!;
        public LectureRoomUnitResult result = null!;
    }

    // Set by the layout.
    public LectureRoomUnitResult m_unitResultGO = null!;
    public Transform[] m_slotTR = [];
    public Label m_messageText = null!;

    [NotCopied] public ResultObj[] m_obj = [];

    public void Initialize()
    {
        Owner.SetActive(false);
        m_obj = m_slotTR.Select(t => new ResultObj { slotTR = t }).ToArray();
    }

    /// <summary>The message: the time spent, then the food eaten (or the lack of it) and the experience gained.</summary>
    public static string Message(LectureRoomUpdateResponse.SpendInfo spend)
    {
        var elapsed = GameTime.TimeFormat(spend.passage_time);
        return spend.food <= 0
            ? string.Format(CultureInfo.InvariantCulture, CommonStrings.LECTURE_ROOM_RESULT_NO_FOOD_MESSAGE_FORMAT, elapsed, spend.exp)
            : string.Format(CultureInfo.InvariantCulture, CommonStrings.LECTURE_ROOM_RESULT_MESSAGE_FORMAT, elapsed, spend.food, spend.exp);
    }

    /// <summary>Fills the result, hidden: the first unit's model at its result place, one panel per seated unit.</summary>
    public IEnumerator Build(IReadOnlyDictionary<long, long> before, LectureRoomUpdateResponse.SpendInfo spend)
    {
        var user = User.This();
        var db = MasterDB.This();
        var seats = user?.lecture_room?.unit?.unit_list ?? [];
        for (int i = 0; i < seats.Count && i < m_obj.Length; i++)
        {
            long id = seats[i].user_unit_id;
            var unit = user?.unit?.Find(id);
            LectureRoomUnitResult panel;
            if (i == 0)
            {
                panel = m_unitResultGO;
                if (unit != null && LectureRoomBehaviour.This is { } room)
                    yield return room.LoadUnitModel(db.UnitPosition?.Find(unit.equip_costume_id, UnitPositionMaster.PLACE_LECTURE_ROOM_RESULT));
            }
            else
            {
                var copy = SceneObject.Instantiate(m_unitResultGO.Owner, m_obj[i].slotTR.Owner);
                copy.Name = "UnitResult";
                panel = copy.GetComponent<LectureRoomUnitResult>()!;
            }
            m_obj[i].result = panel;
            long gained = unit != null && before.TryGetValue(id, out var was) ? unit.exp - was : 0;
            panel.SetUnit(id, gained);
        }
        if (seats.Count == 0)
            m_unitResultGO.RemoveUnit();
        m_messageText.Text = Message(spend);
        VornMarketing.Track(LectureRoomBehaviour.MARKETING_EVENT);
    }

    public void Show()
    {
        Owner.SetActive(true);
        VornUI.Play(Owner, "LectureRoomResultIn");
        LectureRoomBehaviour.This?.UnitIn(null);
    }

    /// <summary>The close button: the result goes and the board comes in.</summary>
    public void OnClose()
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        LectureRoomBehaviour.This?.UnitOut();
        VornUI.Play(Owner, "LectureRoomResultOut", () =>
        {
            gate.EnableEvent();
            Owner.SetActive(false);
            LectureRoomBehaviour.This?.LectureRoomShow();
        });
    }
}

/// <summary>One unit on the result: its name, level, what it gained and how far it is into its level.</summary>
public sealed class LectureRoomUnitResult : Behaviour
{
    // Set by the layout.
    public UIImage m_thumbnail = null!;
    public Label m_name = null!;
    public Label m_level = null!;
    public Label m_getExp = null!;
    public UIImage m_gauge = null!;
    public UIImage m_motivation = null!;

    [NotCopied] public long m_user_unit_id;

    /// <summary>How far the unit is from its level's start to the next level's; full at the curve's end.</summary>
    public static float GaugeFill(UserData.UserUnit unit, int expId, UnitExpTable? curve)
    {
        var next = curve?.Find(expId, unit.level + 1);
        if (next == null)
            return 1f;
        long start = curve?.Find(expId, unit.level)?.exp ?? 0;
        long span = next.exp - start;
        return span <= 0 ? 1f : (float)(unit.exp - start) / span;
    }

    public void SetUnit(long user_unit_id, long exp)
    {
        m_user_unit_id = user_unit_id;
        var db = MasterDB.This();
        if (User.This()?.unit?.Find(user_unit_id) is not { } unit || db.Unit?.Find(unit.unit_id) is not { } record)
        {
            RemoveUnit();
            return;
        }
        m_name.Text = record.name ?? "";
        m_level.Text = unit.level.ToString(CultureInfo.InvariantCulture);
        m_getExp.Text = exp.ToString(CultureInfo.InvariantCulture);
        m_gauge.FillAmount = GaugeFill(unit, record.exp_id, db.UnitExp);
        var room = LectureRoomBehaviour.This;
        int rank = db.UnitMotivation?.FindMotivation(unit.real_motivation)?.motivation_rank ?? -1;
        m_motivation.Sprite = room != null && rank >= 0 && rank < room.MotivationSprites.Length ? room.MotivationSprites[rank] : null;
        Owner.SetActive(true);
        var path = string.Format(CultureInfo.InvariantCulture, LectureRoomResult.UI_SPRITE_PATH_FORMAT, unit.unit_id, unit.costume_file_id);
        string caption = record.name ?? path;
        FileSystem.This().LoadStart<SpriteAtlas>(path, atlas =>
        {
            if (!IsDestroyed && m_user_unit_id == user_unit_id)
                m_thumbnail.Sprite = atlas?.Find(LectureRoomResult.COMMAND_FACE) ?? Sprite.Placeholder(caption);
        });
    }

    public void RemoveUnit()
    {
        m_user_unit_id = 0;
        m_thumbnail.Sprite = null;
        m_name.Text = "";
        m_level.Text = "";
        m_getExp.Text = "";
        m_motivation.Sprite = null;
        Owner.SetActive(false);
    }
}

/// <summary>
/// A popup that buys the room's next rank for orbs: the slot expansion and the food expansion differ only in
/// their master rows, the figure they show and their request.
/// </summary>
public abstract class LectureRoomExpansionPopupBase : LectureRoomPopup
{
    // Set by the layout.
    public SceneObject m_contents = null!;
    public Label m_current = null!, m_next = null!, m_price = null!, m_orbsNow = null!, m_orbsAfter = null!;
    public SceneObject m_expansionButton = null!;

    [NotCopied] public int m_lack_orb;

    /// <summary>The current rank's figure, and the next rank's figure and price when there is a next rank.</summary>
    protected abstract (int Current, (int Figure, int Price)? Next) Ranks();

    /// <summary>Sends the rank's purchase: done after the server's yes, refused after its no.</summary>
    protected abstract void Send(Action done, Action refused);

    public void Show(Action? callback)
    {
        m_callback = callback;
        DisplayUpdate();
        PopupSystem.This().AddDialog(Owner);
    }

    public void DisplayUpdate()
    {
        var (current, next) = Ranks();
        m_current.Text = Num(current);
        if (next is { } n)
        {
            int orbs = User.This()?.orb?.Total ?? 0;
            m_next.Text = Num(n.Figure);
            m_price.Text = Num(n.Price);
            m_orbsNow.Text = Num(VornUI.OrbClamp(orbs));
            m_orbsAfter.Text = Num(VornUI.OrbClamp(orbs - n.Price));
            m_lack_orb = n.Price - orbs;
            m_contents.SetActive(true);
            VornUI.ButtonEnabled(m_expansionButton, m_lack_orb <= 0, interactable: true);
        }
        else
        {
            m_lack_orb = 0;
            m_contents.SetActive(false);
            VornUI.ButtonEnabled(m_expansionButton, false, interactable: false);
        }
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Buys the rank (input stays off until the answer, so a second tap buys nothing), or tells the orbs missing.</summary>
    public void OnExpansionClick()
    {
        if (!m_contents.ActiveSelf)
            return;
        if (m_lack_orb > 0)
        {
            OrbLackDialogTemplate.Open(m_lack_orb);
            return;
        }
        Send(OnBackClick, DisplayUpdate);
    }

}

/// <summary>Opens one more unit slot.</summary>
public sealed class LectureRoomUnitExpansionPopup : LectureRoomExpansionPopupBase
{
    protected override (int Current, (int Figure, int Price)? Next) Ranks()
    {
        var table = MasterDB.This().LectureRoomUnitExpansion;
        int rank = User.This()?.lecture_room?.unit?.expansion_rank ?? 0;
        var next = table?.Find(rank + 1);
        return (table?.Find(rank)?.slot_count ?? 0, next is null ? null : (next.slot_count, next.consume_orb));
    }

    protected override void Send(Action done, Action refused) =>
        NetworkSystem.This().Call(new LectureRoomUnitExpansionRequest(), _ => done(), _ => refused());
}

/// <summary>Raises the food gauge's limit.</summary>
public sealed class LectureRoomFoodExpansionPopup : LectureRoomExpansionPopupBase
{
    protected override (int Current, (int Figure, int Price)? Next) Ranks()
    {
        var table = MasterDB.This().LectureRoomFoodExpansion;
        int rank = User.This()?.lecture_room?.food?.expansion_rank ?? 0;
        var next = table?.Find(rank + 1);
        return (table?.Find(rank)?.food_limit ?? 0, next is null ? null : (next.food_limit, next.consume_orb));
    }

    protected override void Send(Action done, Action refused) =>
        NetworkSystem.This().Call(new LectureRoomFoodExpansionRequest(), _ => done(), _ => refused());
}
