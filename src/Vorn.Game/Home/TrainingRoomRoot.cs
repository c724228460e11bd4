using System.Collections;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The training room's board: a slot for every slot of the highest expansion rank, and the update passes that
/// ask the server to settle finished trainings. Passes queue while the room is paused, a pass runs, the board
/// animates or help pages lie over the room, and any number of queued ones collapse into one. A pass compares the room before and after the
/// server's answer and presents each settled training in slot order.
/// </summary>
public sealed class TrainingRoomRoot : Behaviour
{
    public const string BOARD_IN = "TrainingRoomIn";
    public const string BOARD_OUT = "TrainingRoomOut";

    public TrainingRoomSlot m_slotTemplate = null!;
    public ClipPlayer m_animation = null!;

    [NotCopied] private readonly SortedDictionary<int, TrainingRoomSlot> m_slotDic = new();
    [NotCopied] private int m_updateQueueCount;
    [NotCopied] private bool m_isWorking;
    [NotCopied] private bool m_doUpdate;
    [NotCopied] private readonly Queue<TrainingRoomSlot.TrainingInfo> m_finishQueue = new();

    public IReadOnlyDictionary<int, TrainingRoomSlot> Slots => m_slotDic;
    public int PendingUpdates => m_updateQueueCount;
    public bool IsWorking => m_isWorking;

    public void Initialize()
    {
        Owner.SetActive(false);
        m_slotDic.Clear();
        int count = MasterDB.This().TrainingRoomExpansion?.Last()?.slot_count ?? 1;
        m_slotTemplate.Initialize(1);
        m_slotDic[1] = m_slotTemplate;
        for (int n = 2; n <= count; n++)
        {
            var copy = SceneObject.Instantiate(m_slotTemplate.Owner, m_slotTemplate.Owner.Parent!);
            copy.Name = "Slot" + n;
            var slot = copy.GetComponent<TrainingRoomSlot>()!;
            slot.Initialize(n);
            m_slotDic[n] = slot;
        }
        m_updateQueueCount = 0;
        m_isWorking = false;
        m_doUpdate = false;
        m_finishQueue.Clear();
    }

    /// <summary>Draws the slots and brings the board and the host unit in.</summary>
    public void Show()
    {
        DisplayUpdate();
        Owner.SetActive(true);
        VornUI.Play(Owner, BOARD_IN);
        TrainingRoomBehaviour.This?.UnitIn();
    }

    public void Hide()
    {
        VornUI.Play(Owner, BOARD_OUT);
        TrainingRoomBehaviour.This?.UnitOut();
    }

    public void SetVisible(bool visible)
    {
        Owner.SetActive(visible);
        if (TrainingRoomBehaviour.This is { } room)
        {
            room.UnitGO?.SetActive(visible);
            room.m_unitSpeech.SetActive(visible);
        }
    }

    public void DisplayUpdate()
    {
        int open = OpenSlotCount();
        foreach (var (number, slot) in m_slotDic)
        {
            if (number > open)
                slot.Lock();
            else
                SlotUpdate(number);
        }
        SetVisible(true);
    }

    public void SlotUpdate(int slot_number)
    {
        if (!m_slotDic.TryGetValue(slot_number, out var slot))
            return;
        if (User.This()?.training_room?.FindSlot(slot_number) is { } entry)
            slot.SetSlot(entry);
        else
            slot.Empty();
    }

    public static int OpenSlotCount()
    {
        int rank = User.This()?.training_room?.expansion_rank ?? 0;
        return MasterDB.This().TrainingRoomExpansion?.Find(rank)?.slot_count ?? 0;
    }

    public void UpdateEnqueue()
    {
        m_updateQueueCount++;
        UpdateCheck();
    }

    protected override void Update() => UpdateCheck();

    private void UpdateCheck()
    {
        var room = TrainingRoomBehaviour.This;
        // The first visit's help pages are read before a settled training asks whether to go on.
        if (m_animation == null || m_animation.IsPlaying || m_isWorking || room == null || room.IsPause || SubTutorialBehaviour.IsOpen)
            return;
        if (m_updateQueueCount > 0)
        {
            m_isWorking = true;
            StartRoutine(TrainingRoomUpdate(() =>
            {
                m_updateQueueCount--;
                if (m_updateQueueCount > 0 || m_finishQueue.Count > 0)
                    m_updateQueueCount = 1;
                m_isWorking = false;
            }));
        }
        else if (m_doUpdate)
        {
            m_doUpdate = false;
            DisplayUpdate();
        }
    }

    /// <summary>Every running training with the unit's level and experience of its skill now.</summary>
    public static Dictionary<int, TrainingRoomSlot.TrainingInfo> GetUserTrainingInfo()
    {
        var infos = new Dictionary<int, TrainingRoomSlot.TrainingInfo>();
        foreach (var entry in User.This()?.training_room?.unit_list ?? [])
        {
            var skill = TrainingRoomSkill.GetUnitSkill(entry.user_unit_id, entry.skill_number);
            infos[entry.slot_number] = new TrainingRoomSlot.TrainingInfo
            {
                slot_number = entry.slot_number,
                user_unit_id = entry.user_unit_id,
                skill_number = entry.skill_number,
                skill_level = skill.level,
                skill_exp = skill.exp,
            };
        }
        return infos;
    }

    /// <summary>
    /// The trainings the server settled: each slot of the open ones that ran before and is gone now, in slot
    /// order. A training that went without its skill gaining anything (cancelled elsewhere, its unit gone) is
    /// no settlement: its slot is only drawn again.
    /// </summary>
    public static List<TrainingRoomSlot.TrainingInfo> Settled(Dictionary<int, TrainingRoomSlot.TrainingInfo> before,
        Dictionary<int, TrainingRoomSlot.TrainingInfo> after, int openSlots)
    {
        var settled = new List<TrainingRoomSlot.TrainingInfo>();
        for (int n = 1; n <= openSlots; n++)
        {
            if (!before.TryGetValue(n, out var info) || after.ContainsKey(n))
                continue;
            var now = TrainingRoomSkill.GetUnitSkill(info.user_unit_id, info.skill_number);
            if (now.id <= 0 || (now.exp <= info.skill_exp && now.level <= info.skill_level))
            {
                Log.Info($"training room: slot {n} ended without its skill rising; shown as cancelled");
                continue;
            }
            settled.Add(info);
        }
        return settled;
    }

    private IEnumerator TrainingRoomUpdate(Action completion)
    {
        var hold = PentopSystem.This().Hold();
        try
        {
            var before = GetUserTrainingInfo();
            yield return TrainingRoomUpdateAPIAsync(null);
            foreach (var info in Settled(before, GetUserTrainingInfo(), OpenSlotCount()))
                m_finishQueue.Enqueue(info);
            if (m_finishQueue.Count > 0)
                VornMarketing.Track(VornMarketing.Event.TRAININGROOM_END);
            TrainingRoomSlot.TrainingInfo? continued = null;
            while (m_finishQueue.Count > 0)
            {
                var info = m_finishQueue.Dequeue();
                if (!m_slotDic.TryGetValue(info.slot_number, out var slot))
                    continue;
                bool goOn = false;
                // The dialog wants the player's answer: input is the dialog's until it closes.
                hold.Dispose();
                yield return slot.TrainingFinish(info, c => goOn = c);
                hold = PentopSystem.This().Hold();
                if (goOn)
                {
                    continued = info;
                    break;
                }
            }
            if (continued != null && TrainingRoomBehaviour.This is { } room)
            {
                room.IsPause = true;
                int number = continued.slot_number;
                room.m_textbookPopup.Show(number, continued.user_unit_id, continued.skill_number, _ =>
                {
                    SlotUpdate(number);
                    room.IsPause = false;
                });
            }
            m_doUpdate = true;
        }
        finally
        {
            completion();
            hold.Dispose();
        }
    }

    /// <summary>Sends <c>training_room_update</c>; the room is read from the user model the reply updated, whatever its status.</summary>
    public IEnumerator TrainingRoomUpdateAPIAsync(Action? callback)
    {
        yield return NetworkSystem.This().CallQuietly(new TrainingRoomUpdateRequest(), _ => callback?.Invoke());
    }

    public void Join(int slot_number)
    {
        var room = TrainingRoomBehaviour.This;
        if (room == null || UnitList.This is not { } list)
            return;
        room.IsPause = true;
        SetVisible(false);
        list.Show(UnitList.ShowMode.Select_TrainingRoom,
            item => IsRoomJoined(item.user_unit_id) ? UnitList.DataState.Hide : UnitList.DataState.Normal,
            item =>
            {
                SetVisible(true);
                if (item is { user_unit_id: > 0 })
                {
                    room.m_skillPopup.Show(slot_number, item.user_unit_id, () =>
                    {
                        SlotUpdate(slot_number);
                        room.IsPause = false;
                    });
                }
                else
                {
                    room.IsPause = false;
                }
            }, true);
    }

    public static bool IsRoomJoined(long user_unit_id) =>
        User.This()?.training_room?.unit_list.Any(u => u.user_unit_id == user_unit_id) == true;

    /// <summary>Stops a training; the slot is drawn again from whatever the reply left in the user model.</summary>
    public void Cancel(int slot_number) => TrainingRoomCancelAPI(slot_number, () => SlotUpdate(slot_number));

    public void TrainingRoomCancelAPI(int slot_number, Action callback) =>
        NetworkSystem.This().Call(new TrainingRoomCancelRequest { slot_number = slot_number }, _ => callback(), _ => callback());
}
