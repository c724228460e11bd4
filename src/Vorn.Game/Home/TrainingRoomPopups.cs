/*
 * Holds the popups of the training room: choosing a skill, choosing a textbook for it, and buying
 * the next slot rank. Each is set up once by Initialize, which hides it, and each Show then reads
 * the user model and master tables afresh. Starting a training runs through two of them: the skill
 * popup hands slot, unit, skill and the room's callback to the textbook popup, which asks for
 * confirmation and sends the request. Cells and entries are copies of a template; a clicked one
 * marks itself and tells its popup, which unmarks the others and keeps the choice. The textbook
 * popup builds its entries from the room's Textbooks list, so that list has to be filled before
 * its Initialize.
 */
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>One skill position of the skill popup: the skill's panel, its selection mark and the last-level mark.</summary>
public sealed class TrainingRoomSkillCell : Behaviour
{
    public TrainingRoomSkillSelectPopup m_popup = null!;
    public TrainingRoomSkill m_skill = null!;
    public Toggle m_toggle = null!;
    public SceneObject m_levelMaxPanel = null!;

    /// <summary>
    /// The index counts from 0 and skill numbers from 1, so index 0 shows skill 1. The cell hides
    /// itself when SetUnitSkill reports no skill there.
    /// </summary>
    public void DisplayUpdate(long user_unit_id, int index)
    {
        bool shown = m_skill.SetUnitSkill(user_unit_id, index + 1);
        Owner.SetActive(shown);
        m_toggle.IsOn = false;
        m_levelMaxPanel.SetActive(shown && m_skill.IsLevelMax);
    }

    /// <summary>
    /// The cell has to set its own toggle, because Select only switches the others off.
    /// </summary>
    public void OnSelectClick()
    {
        m_toggle.IsOn = true;
        m_popup.Select(m_skill.SkillNumber);
    }
}

/// <summary>
/// Which of a chosen unit's skills to train: a cell per skill position the unit's rank allows and that has a
/// skill; a skill at its last level can be looked at but not chosen. Decide goes on to the textbook popup.
/// </summary>
public sealed class TrainingRoomSkillSelectPopup : SceneDialog
{
    /// <summary>
    /// The number of cells built, and also the count used for a rank that has no row in the growth
    /// table.
    /// </summary>
    public const int SKILL_COUNT = 3;

    public TrainingRoomSkillCell m_cellTemplate = null!;
    public SceneObject m_decideButton = null!;

    [NotCopied] private TrainingRoomSkillCell[] m_cells = [];
    [NotCopied] private int m_slot_number;
    [NotCopied] private long m_user_unit_id;
    /// <summary>
    /// 0 means no skill is chosen, and OnDecideClick then does nothing.
    /// </summary>
    [NotCopied] private int m_skill_number;
    [NotCopied] private Action? m_callback;

    public IReadOnlyList<TrainingRoomSkillCell> Cells => m_cells;
    public int SkillNumber => m_skill_number;

    /// <summary>
    /// Call it once: the template serves as the first cell, and two copies named SkillCell2 and
    /// SkillCell3 are put under the same parent.
    /// </summary>
    public void Initialize()
    {
        m_cells = new TrainingRoomSkillCell[SKILL_COUNT];
        m_cells[0] = m_cellTemplate;
        for (int i = 1; i < SKILL_COUNT; i++)
        {
            var copy = SceneObject.Instantiate(m_cellTemplate.Owner, m_cellTemplate.Owner.Parent!);
            copy.Name = "SkillCell" + (i + 1);
            m_cells[i] = copy.GetComponent<TrainingRoomSkillCell>()!;
        }
        Owner.SetActive(false);
    }

    /// <summary>How many skill positions a rank opens.</summary>
    public static int SkillCountMax(int rank) => MasterDB.This().UnitRankPromoteGrowth?.Find(rank)?.skill_count_max ?? SKILL_COUNT;

    public void Show(int slot_number, long user_unit_id, Action? callback)
    {
        m_slot_number = slot_number;
        m_user_unit_id = user_unit_id;
        m_callback = callback;
        m_skill_number = 0;
        // A unit that is not found is looked up as rank 0.
        int max = SkillCountMax(User.This()?.unit?.Find(user_unit_id)?.rank ?? 0);
        for (int i = 0; i < SKILL_COUNT; i++)
        {
            // With a maximum of 2, indexes 0 and 1 are refreshed and index 2 is only hidden. A
            // hidden cell may thus still carry the skill number of an earlier unit.
            if (i < max)
                m_cells[i].DisplayUpdate(user_unit_id, i);
            else
                m_cells[i].Owner.SetActive(false);
        }
        Open();
        // The first shown skill starts chosen.
        var first = m_cells.FirstOrDefault(c => c.Owner.ActiveSelf) ?? m_cells[0];
        // With no cell showing, this falls back to the first one; Select then finds no visible
        // match and disables the decide button.
        first.OnSelectClick();
    }

    public void Select(int skill_number)
    {
        m_skill_number = skill_number;
        foreach (var cell in m_cells)
        {
            if (cell.m_skill.SkillNumber != skill_number)
                cell.m_toggle.IsOn = false;
        }
        // The visibility test keeps a hidden cell with a leftover skill number from counting as
        // the choice.
        var chosen = m_cells.FirstOrDefault(c => c.Owner.ActiveSelf && c.m_skill.SkillNumber == skill_number);
        // A skill at its last level stays selected, but the decide button is disabled for it.
        VornUI.ButtonEnabled(m_decideButton, chosen != null && !chosen.m_skill.IsLevelMax);
    }

    public void OnDecideClick()
    {
        if (m_skill_number <= 0)
            return;
        // The choice is copied to locals because the next popup opens only after the closing
        // animation, and the fields belong to whichever Show came last.
        int slot = m_slot_number, skill = m_skill_number;
        long unit = m_user_unit_id;
        var callback = m_callback;
        // The room's callback is not run here but passed on; the textbook popup runs it when it
        // closes, whether or not a training started.
        PopOut(() => TrainingRoomBehaviour.This?.m_textbookPopup.Show(slot, unit, skill, _ => callback?.Invoke()));
    }

    public void OnBackClick()
    {
        // Going back ends the sequence here, so the room's callback runs as soon as this popup is
        // gone.
        var callback = m_callback;
        PopOut(() => callback?.Invoke());
    }
}

/// <summary>One textbook of the textbook popup: its thumbnail, how many the player owns, and the same-type bonus.</summary>
public sealed class TrainingRoomTextbook : Behaviour
{
    public const string COUNT_FORMAT = "×{0}";
    public const string BONUS_FORMAT = "{0}%Exp";

    public TrainingRoomTextbookSelectPopup m_popup = null!;
    public UIImage m_thumbnail = null!;
    public Label m_count = null!, m_bonus = null!;
    public Toggle m_toggle = null!;

    /// <summary>
    /// Null until SetTextbook finds the id in the room's dictionary; without it the entry ignores
    /// updates, clicks and holds.
    /// </summary>
    [NotCopied] public TextbookRecord? m_record;

    // The hold event is not copied with the entry: each copy listens on its own.
    protected override void Created() => GetComponent<ItemButton>()?.onHold.AddListener(OnHold);

    public void SetTextbook(int textbook_id)
    {
        var info = TrainingRoomBehaviour.This?.TextbooksDic.GetValueOrDefault(textbook_id);
        m_record = info?.record;
        m_thumbnail.Sprite = info?.sprite;
    }

    /// <summary>
    /// Empty unless the skill has the textbook's type. A matching textbook with a rate of 150 gives
    /// "150%Exp".
    /// </summary>
    public static string BonusText(TextbookRecord record, int skill_type) =>
        skill_type == record.skill_type ? string.Format(CultureInfo.InvariantCulture, BONUS_FORMAT, record.same_type_exp_rate) : "";

    public void DisplayUpdate(int skill_type)
    {
        if (m_record == null)
            return;
        // The count belongs to the item behind the textbook, so it is looked up by item_id and not
        // by the textbook's own id.
        int owned = User.This()?.item?.Num(m_record.item_id) ?? 0;
        m_count.Text = string.Format(CultureInfo.InvariantCulture, COUNT_FORMAT, VornUI.ItemClamp(owned));
        m_bonus.Text = BonusText(m_record, skill_type);
        // Clears the mark of an earlier opening; the popup's Show selects an entry again
        // afterwards.
        m_toggle.IsOn = false;
    }

    public void OnSelectClick()
    {
        if (m_record == null)
            return;
        m_toggle.IsOn = true;
        m_popup.Select(m_record);
    }

    /// <summary>A long press: where the textbook drops.</summary>
    public void OnHold()
    {
        if (m_record != null)
            ItemSearchDialogBehaviour.Show(ObjectMaster.TYPE_ITEM, m_record.item_id);
    }
}

/// <summary>The chosen textbook: its picture, name, description, the experience it gives this skill and the training time.</summary>
public sealed class TrainingRoomTextbookDetails : Behaviour
{
    public UIImage m_thumbnail = null!;
    public Label m_bonus = null!, m_name = null!, m_exp = null!, m_time = null!, m_description = null!;

    /// <summary>The experience a textbook gives: its own, or for a skill of its type the boosted value rounded up.</summary>
    public static int Experience(TextbookRecord record, int skill_type)
    {
        if (skill_type != record.skill_type)
            return record.exp;
        // The rate is a percentage of the whole value, not an addition to it: 25 experience at a
        // rate of 150 is 3750 / 100 = 37.5, rounded up to 38.
        return (int)MathF.Ceiling((float)(record.exp * record.same_type_exp_rate) / 100.0f);
    }

    public void SetTextbookDetails(TextbookRecord record, int skill_type)
    {
        m_thumbnail.Sprite = TrainingRoomBehaviour.This?.TextbooksDic.GetValueOrDefault(record.id)?.sprite;
        m_exp.Text = Experience(record, skill_type).ToString(CultureInfo.InvariantCulture);
        m_bonus.Text = TrainingRoomTextbook.BonusText(record, skill_type);
        // Name and description come from the item table, the time from the textbook row. A missing
        // item leaves both texts empty.
        var item = MasterDB.This().Item?.Find(record.item_id);
        m_name.Text = item?.name ?? "";
        m_description.Text = item?.description ?? "";
        m_time.Text = GameTime.TimeFormat(record.need_time);
    }
}

/// <summary>
/// Which textbook to spend on the chosen skill, with what it gives and how long it takes; start asks, then
/// sends <c>training_room_start</c>. The close callback hears whether a training started.
/// </summary>
public sealed class TrainingRoomTextbookSelectPopup : SceneDialog
{
    public TrainingRoomTextbook m_entryTemplate = null!;
    public TrainingRoomSkill m_skill = null!;
    public TrainingRoomTextbookDetails m_details = null!;
    public RectTransform m_content = null!;

    [NotCopied] private readonly List<TrainingRoomTextbook> m_entries = [];
    [NotCopied] private int m_slot_number;
    [NotCopied] private long m_user_unit_id;
    [NotCopied] private string m_unit_name = "";
    [NotCopied] private int m_skill_number;
    /// <summary>
    /// -1 means no skill type is known, as during Initialize or when the skill is not found.
    /// </summary>
    [NotCopied] private int m_skill_type = -1;
    [NotCopied] private string m_skill_name = "";
    /// <summary>
    /// The item id of the chosen textbook, which is also what the start request sends; 0 means none
    /// is chosen.
    /// </summary>
    [NotCopied] private int m_item_id;
    [NotCopied] private Action<bool>? m_callback;

    public IReadOnlyList<TrainingRoomTextbook> Entries => m_entries;
    public int ItemId => m_item_id;

    /// <summary>
    /// The first textbook uses the template itself and later ones use copies, so three textbooks
    /// give the template, Textbook2 and Textbook3. The entries keep the order of the room's list.
    /// </summary>
    public void Initialize()
    {
        m_entries.Clear();
        var books = TrainingRoomBehaviour.This?.Textbooks ?? [];
        for (int k = 0; k < books.Count; k++)
        {
            var entry = m_entryTemplate;
            if (k > 0)
            {
                var copy = SceneObject.Instantiate(m_entryTemplate.Owner, m_entryTemplate.Owner.Parent!);
                copy.Name = "Textbook" + (k + 1);
                entry = copy.GetComponent<TrainingRoomTextbook>()!;
            }
            entry.SetTextbook(books[k].record.id);
            entry.DisplayUpdate(-1);
            m_entries.Add(entry);
        }
        // Without textbooks the template has nothing to show and is hidden.
        m_entryTemplate.Owner.SetActive(books.Count > 0);
        Owner.SetActive(false);
    }

    public void Show(int slot_number, long user_unit_id, int skill_number, Action<bool>? callback)
    {
        m_slot_number = slot_number;
        m_user_unit_id = user_unit_id;
        m_skill_number = skill_number;
        m_callback = callback;
        // These are reset before the lookups, so a unit or skill that is not found does not leave
        // the previous opening's names or type behind.
        m_skill_type = -1;
        m_unit_name = "";
        m_skill_name = "";
        m_item_id = 0;
        var db = MasterDB.This();
        m_skill.SetUnitSkill(user_unit_id, skill_number);
        var user = User.This()?.unit?.Find(user_unit_id);
        m_unit_name = (user == null ? null : db.Unit?.Find(user.unit_id)?.name) ?? "";
        if (db.Skill?.Find(TrainingRoomSkill.GetUnitSkill(user_unit_id, skill_number).id) is { } skill)
        {
            m_skill_type = skill.type;
            m_skill_name = skill.name ?? "";
        }
        foreach (var entry in m_entries)
            entry.DisplayUpdate(m_skill_type);
        // Puts the list back to its starting position, in case it was scrolled during an earlier
        // opening.
        m_content.AnchoredPosition = System.Numerics.Vector2.Zero;
        Open();
        // Runs after m_skill_type is set, because Select computes the shown experience from it.
        // With no entries m_item_id stays 0, and a start is answered with the message that nothing
        // is selected.
        m_entries.FirstOrDefault()?.OnSelectClick();
    }

    public void Select(TextbookRecord record)
    {
        m_item_id = record.item_id;
        foreach (var entry in m_entries)
        {
            if (entry.m_record != record)
                entry.m_toggle.IsOn = false;
        }
        m_details.SetTextbookDetails(record, m_skill_type);
    }

    public void OnStartClick()
    {
        if (m_item_id <= 0)
        {
            PopupSystem.This().CreateMessage(CommonStrings.TRAINING_ROOM_ERROR_MESSAGE_NOT_SELECT, true);
            return;
        }
        // Asks the user model at the moment of the click and does not rely on the count drawn when
        // the popup opened.
        if ((User.This()?.item?.Num(m_item_id) ?? 0) <= 0)
        {
            PopupSystem.This().CreateMessage(CommonStrings.TRAINING_ROOM_ERROR_MESSAGE_TEXTBOOK, true);
            return;
        }
        var book = MasterDB.This().Item?.Find(m_item_id)?.name ?? "";
        var body = string.Format(CultureInfo.InvariantCulture, CommonStrings.TRAINING_ROOM_START_MESSAGE, book, m_unit_name, m_skill_name);
        PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, body, d =>
        {
            PopupSystem.This().DestroyDialog(d);
            // The question closes before the request is sent, while this popup closes only through
            // the answer's callback.
            TrainingRoomStartAPI(() => Hide(true));
        }, d => PopupSystem.This().DestroyDialog(d));
    }

    public void OnBackClick() => Hide(false);

    /// <summary>
    /// Passes on true after a successful start and false from the back button. The callback leaves
    /// its field first, so a second Hide has none to run.
    /// </summary>
    public void Hide(bool started)
    {
        var callback = m_callback;
        m_callback = null;
        PopOut(() => callback?.Invoke(started));
    }

    /// <summary>Sends the start; a refusal leaves the popup open over an unchanged room.</summary>
    public void TrainingRoomStartAPI(Action callback) =>
        NetworkSystem.This().Call(new TrainingRoomStartRequest
        {
            user_unit_id = m_user_unit_id,
            skill_number = m_skill_number,
            material_item_id = m_item_id,
            slot_number = m_slot_number,
        }, _ => callback());
}

/// <summary>
/// The next slot rank's price in orbs, with the orbs owned and left after; expand sends
/// <c>training_room_expansion</c>, or opens the orb shortage dialog with the missing count. At the top rank the
/// contents, and the expand button with them, are hidden.
/// </summary>
public sealed class TrainingRoomExpansionPopup : SceneDialog
{
    public Label m_slotNow = null!, m_slotNext = null!, m_price = null!, m_orbOwned = null!, m_orbAfter = null!;
    public SceneObject m_contents = null!;

    [NotCopied] private Action? m_callback;
    /// <summary>
    /// The next rank's price minus the orbs owned: zero or less means the purchase is affordable, a
    /// positive value is the number missing. A price of 100 with 70 orbs gives 30; with 250 orbs it
    /// gives -150.
    /// </summary>
    [NotCopied] private int m_lack_orb;

    public int LackOrb => m_lack_orb;

    public void Initialize() => Owner.SetActive(false);

    public void Show(Action? callback)
    {
        m_callback = callback;
        var table = MasterDB.This().TrainingRoomExpansion;
        // Without a user or training room data the popup counts from rank 0 and no orbs.
        int rank = User.This()?.training_room?.expansion_rank ?? 0;
        int total = User.This()?.orb?.Total ?? 0;
        var c = CultureInfo.InvariantCulture;
        m_slotNow.Text = (table?.Find(rank)?.slot_count ?? 0).ToString(c);
        // A missing row for the next rank is what marks the top rank.
        if (table?.Find(rank + 1) is { } next)
        {
            m_slotNext.Text = next.slot_count.ToString(c);
            m_price.Text = next.consume_orb.ToString(c);
            m_orbOwned.Text = VornUI.OrbClamp(total).ToString(c);
            m_orbAfter.Text = VornUI.OrbClamp(total - next.consume_orb).ToString(c);
            m_lack_orb = next.consume_orb - total;
            m_contents.SetActive(true);
        }
        else
        {
            // Drops the shortage of an earlier opening, so LackOrb does not report it at the top
            // rank.
            m_lack_orb = 0;
            m_contents.SetActive(false);
        }
        Open();
    }

    public void OnExpansionClick()
    {
        if (m_lack_orb <= 0)
        {
            // OnBackClick serves as the request's callback, so the popup stays open until the
            // answer and then closes with its own callback.
            TrainingRoomExpansionAPI(OnBackClick);
            return;
        }
        // The room leaves this dialog null when its template could not be loaded; the popup then
        // stays open and only the log tells.
        if (TrainingRoomBehaviour.This?.m_orbLackDialog is not { } lack)
        {
            Log.Error("training room: no orb shortage dialog");
            return;
        }
        // Set before OnStart so it is in place when a button is pressed. With an id of 0 or less
        // this popup stays open behind the dialog.
        lack.buttonAction = id =>
        {
            // On the way to the orb shop the popup goes without its callback: the room is left.
            if (id > 0)
                Remove();
        };
        lack.OnStart(m_lack_orb);
    }

    public void OnBackClick()
    {
        var callback = m_callback;
        m_callback = null;
        PopOut(() => callback?.Invoke());
    }

    /// <summary>
    /// The same callback is passed for a refusal as for success, so the popup closes either way,
    /// unlike the textbook popup, which stays open when its start is refused.
    /// </summary>
    public void TrainingRoomExpansionAPI(Action callback) =>
        NetworkSystem.This().Call(new TrainingRoomExpansionRequest(), _ => callback(), _ => callback());
}
