using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>Base of the lecture room's popups: each closes with the pop-out clip, leaves the dialog stack and runs its close callback once.</summary>
public abstract class LectureRoomPopup : Behaviour
{
    [NotCopied] protected Action? m_callback;

    public void OnBackClick()
    {
        VornUI.PopupOut(Owner, () =>
        {
            PopupSystem.This().RemoveDialog(Owner);
            var callback = m_callback;
            m_callback = null;
            callback?.Invoke();
        });
    }
}

/// <summary>
/// The food distribution popup: one button per food, each adding items by tap or hold to a prediction on the
/// popup's gauge and sending them in one request when the finger lifts; a hold that runs out of a food or reaches the
/// gauge's limit sends what it picked and opens the purchase or the limit-over popup instead.
/// </summary>
public sealed class LectureRoomFoodDistributionPopup : LectureRoomPopup
{
    // Set by the layout.
    public LectureRoomFoodDistributionButton[] m_foodButton = [];
    public LectureRoomFoodGauge m_foodGauge = null!;
    public SceneObject m_expansionButtonGO = null!;
    public LectureRoomFoodAddValueOneShot m_addFoodValOneShot = null!;

    [NotCopied] public bool m_doExpansion;

    private static LectureRoomBehaviour? Room => LectureRoomBehaviour.This;

    public void Show(Action? callback)
    {
        m_callback = callback;
        m_addFoodValOneShot.Owner.SetActive(false);
        foreach (var button in m_foodButton)
        {
            button.SetAddValueCallback(OnAddFood);
            button.SetOverValueCallback(OnOverFood);
            button.SetShortageCallback(OnShortageFood);
            button.SetSubmitValueCallback(OnSubmitFood);
        }
        DisplayUpdate();
        PopupSystem.This().AddDialog(Owner);
    }

    public void DisplayUpdate()
    {
        foreach (var button in m_foodButton)
            button.DisplayUpdate();
        int rank = User.This()?.lecture_room?.food?.expansion_rank ?? 0;
        m_doExpansion = MasterDB.This().LectureRoomFoodExpansion?.Find(rank + 1) != null;
        VornUI.ButtonEnabled(m_expansionButtonGO, m_doExpansion, interactable: true);
        m_foodGauge.StartUpdate();
    }

    public void OnExpansionClick()
    {
        if (m_doExpansion)
            Room?.FoodExpansionPopup.Show(DisplayUpdate);
        else
            PopupSystem.This().CreateMessage(CommonStrings.LECTURE_ROOM_EXPANSION_LIMIT_MESSAGE, true);
    }

    /// <summary>
    /// Puts items of a food into the gauge. The done callback runs after the server's yes; after its no the refusal
    /// is shown and the board and popup are drawn again from what the user model still holds.
    /// </summary>
    public static void LectureRoomFoodDistributionAPI(int item_id, int num, Action callback)
    {
        NetworkSystem.This().Call(new LectureRoomFoodDistributionRequest { item_id = item_id, num = num }, _ => callback(), _ =>
        {
            Room?.FoodDistributionPopup.DisplayUpdate();
            Room?.LectureRoomUpdate();
        });
    }

    public void OnAddFood(int value)
    {
        var copy = SceneObject.Instantiate(m_addFoodValOneShot.Owner, m_addFoodValOneShot.Owner.Parent);
        if (copy.RectTransform is { } rt && m_addFoodValOneShot.Owner.RectTransform is { } from)
            rt.AnchoredPosition = from.AnchoredPosition;
        copy.GetComponent<LectureRoomFoodAddValueOneShot>()?.SetValue(value);
        copy.SetActive(true);
        m_foodGauge.AddPredictionValue(value);
    }

    public void OnOverFood(int index, int item_id, int count) => SendPendingThen(index, item_id, count, () =>
    {
        m_foodGauge.ClearPredictionValue();
        var button = ButtonOf(index);
        Room?.FoodDistributionLimitOverPopup.Show(index, 1, () =>
        {
            button?.DisplayUpdate();
            Room?.LectureRoomUpdate();
        }, 1);
    });

    public void OnShortageFood(int index, int item_id, int count) => SendPendingThen(index, item_id, count, () =>
    {
        m_foodGauge.ClearPredictionValue();
        var button = ButtonOf(index);
        Room?.FoodAdditionPopup.Show(index, () => button?.DisplayUpdate(), 1);
    });

    public void OnSubmitFood() => m_foodGauge.ClearPredictionValue();

    private LectureRoomFoodDistributionButton? ButtonOf(int index) => m_foodButton.FirstOrDefault(b => b.m_index == index);

    private void SendPendingThen(int index, int item_id, int count, Action then)
    {
        if (count <= 0)
        {
            then();
            return;
        }
        LectureRoomFoodDistributionAPI(item_id, count, () =>
        {
            ButtonOf(index)?.DisplayUpdate();
            Room?.LectureRoomUpdate();
            then();
        });
    }
}

/// <summary>
/// One food's button in the distribution popup. A tap picks one item and a hold picks one more on every repeat, each
/// only while the player has the item and it fits under the gauge's limit; what was picked goes out in one request on
/// the frame after the finger lifts.
/// </summary>
public sealed class LectureRoomFoodDistributionButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public const int ERROR_CODE_EMPTY = 1;
    public const int ERROR_CODE_LIMIT_OVER = 2;
    public const string VALUE_FORMAT = "+{0}";

    // Set by the layout.
    public int m_index;
    public Label m_name = null!;
    public UIImage m_image = null!;
    public Label m_count = null!;
    public Label m_valueText = null!;

    [NotCopied] public LectureRoomBehaviour.FoodInfo? m_foodInfo;
    [NotCopied] public int m_addValue;
    [NotCopied] public int m_errorCode;
    [NotCopied] public bool m_doSubmit;
    [NotCopied] public bool m_isWorking;
    [NotCopied] public bool m_isPressedOver;
    [NotCopied] public bool m_isPressedShortage;
    [NotCopied] private Action<int>? m_addValueCallback;
    [NotCopied] private Action<int, int, int>? m_overValueCallback;
    [NotCopied] private Action<int, int, int>? m_shortageCallback;
    [NotCopied] private Action? m_submitValueCallback;
    [NotCopied] private CounterButtonIntervalBehaviour? m_counter;

    private CounterButtonIntervalBehaviour? Counter => m_counter ??= Owner.GetComponent<CounterButtonIntervalBehaviour>();

    private static int Owned(int item_id) => User.This()?.item?.Num(item_id) ?? 0;

    public void SetAddValueCallback(Action<int> callback) => m_addValueCallback = callback;
    public void SetOverValueCallback(Action<int, int, int> callback) => m_overValueCallback = callback;
    public void SetShortageCallback(Action<int, int, int> callback) => m_shortageCallback = callback;
    public void SetSubmitValueCallback(Action callback) => m_submitValueCallback = callback;

    public void DisplayUpdate()
    {
        var foods = LectureRoomBehaviour.This?.Foods;
        m_foodInfo = foods != null && m_index >= 0 && m_index < foods.Count ? foods[m_index] : null;
        m_addValue = 0;
        m_errorCode = 0;
        Owner.SetActive(m_foodInfo != null);
        if (m_foodInfo == null)
            return;
        m_name.Text = MasterDB.This().Item?.Find(m_foodInfo.rec.item_id)?.name ?? "";
        m_valueText.Text = string.Format(CultureInfo.InvariantCulture, VALUE_FORMAT, m_foodInfo.rec.value);
        m_image.Sprite = m_foodInfo.sprite;
        ValueUpdate();
    }

    public void ValueUpdate()
    {
        if (m_foodInfo != null)
            m_count.Text = VornUI.ItemClamp(Owned(m_foodInfo.rec.item_id) - m_addValue).ToString(CultureInfo.InvariantCulture);
    }

    public bool IsSingleClicked() => Counter != null && Counter.GetEventCount() < 2;

    /// <summary>What one more item does: picked when it is held and fits, else the hold ends on a shortage or the limit.</summary>
    public enum Pick { Added, Empty, LimitOver }

    public static Pick NextPick(int owned, int picked, int foodLeft, int value, int limit) =>
        owned - picked <= 0 ? Pick.Empty
        : foodLeft + value * (picked + 1) <= limit ? Pick.Added
        : Pick.LimitOver;

    public void OnDistributionClick()
    {
        if (m_foodInfo == null)
            return;
        bool single = IsSingleClicked();
        if (m_isPressedOver || m_isPressedShortage)
            return;
        var rec = m_foodInfo.rec;
        var room = User.This()?.lecture_room;
        int limit = MasterDB.This().LectureRoomFoodExpansion?.Find(room?.food?.expansion_rank ?? 0)?.food_limit ?? 0;
        switch (NextPick(Owned(rec.item_id), m_addValue, room?.GetRealFoodValue() ?? 0, rec.value, limit))
        {
            case Pick.Empty:
                m_errorCode = ERROR_CODE_EMPTY;
                if (single)
                    return;
                m_isPressedShortage = true;
                m_shortageCallback?.Invoke(m_index, rec.item_id, m_addValue);
                return;
            case Pick.LimitOver:
                m_errorCode = ERROR_CODE_LIMIT_OVER;
                if (single)
                    return;
                m_isPressedOver = true;
                m_overValueCallback?.Invoke(m_index, rec.item_id, m_addValue);
                return;
            default:
                m_addValue++;
                m_addValueCallback?.Invoke(rec.value);
                ValueUpdate();
                return;
        }
    }

    public void OnPointerDown(PointerEventData e) => AskSubmit();
    public void OnPointerUp(PointerEventData e) => AskSubmit();
    public void OnPointerClick(PointerEventData e) => AskSubmit();
    public void OnPointerExit(PointerEventData e) => AskSubmit();

    private void AskSubmit()
    {
        if (!m_isWorking)
            m_doSubmit = true;
    }

    protected override void LateUpdate()
    {
        if (!m_doSubmit)
            return;
        m_doSubmit = false;
        OnSubmit();
    }

    public void OnSubmit()
    {
        if (m_isWorking || m_foodInfo == null)
            return;
        if (m_isPressedOver || m_isPressedShortage)
        {
            m_isPressedOver = false;
            m_isPressedShortage = false;
            m_errorCode = 0;
            return;
        }
        if (m_addValue > 0)
        {
            m_isWorking = true;
            int count = m_addValue;
            NetworkSystem.This().Call(new LectureRoomFoodDistributionRequest { item_id = m_foodInfo.rec.item_id, num = count }, _ =>
            {
                m_isWorking = false;
                DisplayUpdate();
                LectureRoomBehaviour.This?.LectureRoomUpdate();
                m_submitValueCallback?.Invoke();
            }, _ =>
            {
                // Refused: nothing was put in; the prediction goes and the count shows what is still held.
                m_isWorking = false;
                DisplayUpdate();
                m_submitValueCallback?.Invoke();
            });
            return;
        }
        if (m_errorCode == ERROR_CODE_EMPTY)
        {
            m_errorCode = 0;
            OnAdditionClick();
        }
        else if (m_errorCode == ERROR_CODE_LIMIT_OVER)
        {
            m_errorCode = 0;
            LectureRoomBehaviour.This?.FoodDistributionLimitOverPopup.Show(m_index, 1, () =>
            {
                DisplayUpdate();
                LectureRoomBehaviour.This?.LectureRoomUpdate();
            }, 0);
        }
    }

    public void OnAdditionClick() => LectureRoomBehaviour.This?.FoodAdditionPopup.Show(m_index, DisplayUpdate, 0);
}

/// <summary>The floating "+N" of one picked item: shows, plays its clip and removes itself.</summary>
public sealed class LectureRoomFoodAddValueOneShot : Behaviour
{
    public Label textMesh = null!;
    public string clipName = "LectureRoomAddFoodValueShow";
    [NotCopied] public string valueText = "";
    [NotCopied] public bool isPlaying;

    public void SetValue(int value) => valueText = "+" + value.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        textMesh.Text = valueText;
        isPlaying = true;
        VornUI.Play(Owner, clipName, () => SceneObject.Destroy(Owner));
    }
}

/// <summary>
/// Base of the popups that a held food button opens over the finger: a tap on the background closes them only
/// after the finger that opened them has lifted.
/// </summary>
public abstract class LectureRoomFingerPopup : LectureRoomPopup
{
    public SceneObject m_backPanel = null!;

    [NotCopied] public int m_touchReleaseCnt;

    protected void Push(int releaseCnt)
    {
        m_touchReleaseCnt = releaseCnt;
        var popups = PopupSystem.This();
        popups.AddDialog(Owner);
        popups.SetupTargetBackPanelEvent(Owner, m_backPanel, EventTriggerType.PointerUp, OnUpBackPanel);
    }

    public void OnUpBackPanel(SceneObject panel)
    {
        if (m_touchReleaseCnt <= 0)
            PopupSystem.This().OnDialogBackPanelClick(Owner);
    }

    protected override void Update()
    {
        if (m_touchReleaseCnt <= 0)
            return;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                m_touchReleaseCnt--;
                break;
            }
        }
    }
}

/// <summary>Buying items of a food, for phantasm points or orbs, as many as the player can pay for.</summary>
public sealed class LectureRoomFoodAdditionPopup : LectureRoomFingerPopup
{
    // Set by the layout.
    public UIImage m_image = null!;
    public Label m_owned = null!, m_name = null!, m_description = null!, m_bonus = null!, m_count = null!;
    public SceneObject m_bonusParent = null!;
    public SceneObject m_phantasmBlock = null!;
    public Label m_phantasmPrice = null!, m_phantasmOwned = null!, m_phantasmAfter = null!;
    public SceneObject m_orbBlock = null!;
    public Label m_orbPrice = null!, m_orbOwned = null!, m_orbAfter = null!;
    public SceneObject m_buyButton = null!;

    [NotCopied] public LectureRoomBehaviour.FoodInfo? m_foodInfo;
    [NotCopied] public int m_value;
    [NotCopied] public int m_maxValue;
    [NotCopied] public int m_lack_orb;

    /// <summary>
    /// What a purchase is paid in and how many the player can pay for: phantasm points when the food is sold for them,
    /// else orbs, so a food priced in both takes its maximum from the currency it is bought with.
    /// </summary>
    public readonly record struct Offer(bool Phantasm, int Price, int Max, int LackOrb);

    public static Offer OfferOf(FoodRecord food, int points, int orbs)
    {
        if (food.consume_phantasm_point > 0)
            return new Offer(true, food.consume_phantasm_point, points / food.consume_phantasm_point, 0);
        if (food.consume_orb > 0)
        {
            int max = orbs / food.consume_orb;
            return new Offer(false, food.consume_orb, max, max <= 0 ? food.consume_orb - orbs : 0);
        }
        return new Offer(false, 0, 0, 0);
    }

    public void Show(int index, Action? callback, int releaseCnt)
    {
        var foods = LectureRoomBehaviour.This?.Foods;
        if (foods == null || index < 0 || index >= foods.Count)
        {
            callback?.Invoke();
            return;
        }
        m_foodInfo = foods[index];
        m_value = m_maxValue = 0;
        m_callback = callback;
        DisplayUpdate();
        Push(releaseCnt);
    }

    private Offer Current => m_foodInfo == null ? default
        : OfferOf(m_foodInfo.rec, User.This()?.phantasm_point?.points ?? 0, User.This()?.orb?.Total ?? 0);

    public void DisplayUpdate()
    {
        if (m_foodInfo == null)
            return;
        var rec = m_foodInfo.rec;
        var item = MasterDB.This().Item?.Find(rec.item_id);
        m_image.Sprite = m_foodInfo.sprite;
        m_owned.Text = Num(VornUI.ItemClamp(User.This()?.item?.Num(rec.item_id) ?? 0));
        m_name.Text = item?.name ?? "";
        m_description.Text = item?.description ?? "";
        m_bonus.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.LECTURE_ROOM_EFFECT_DESCRIPTION, rec.add_effect_time, rec.add_effect_up_rate);
        m_bonusParent.SetActive(rec.add_effect_up_rate > 0);
        var offer = Current;
        m_phantasmBlock.SetActive(offer.Phantasm);
        m_orbBlock.SetActive(!offer.Phantasm && offer.Price > 0);
        m_phantasmOwned.Text = Num(VornUI.PhantasmPointClamp(User.This()?.phantasm_point?.points ?? 0));
        m_orbOwned.Text = Num(VornUI.OrbClamp(User.This()?.orb?.Total ?? 0));
        m_maxValue = offer.Max;
        m_lack_orb = offer.LackOrb;
        m_value = m_maxValue > 0 ? 1 : 0;
        ValueUpdate();
    }

    public void ValueUpdate()
    {
        if (m_foodInfo == null)
            return;
        var rec = m_foodInfo.rec;
        int points = User.This()?.phantasm_point?.points ?? 0;
        int orbs = User.This()?.orb?.Total ?? 0;
        m_count.Text = Num(m_value);
        m_phantasmPrice.Text = Num(VornUI.PhantasmPointClamp(m_value * rec.consume_phantasm_point));
        m_phantasmAfter.Text = Num(VornUI.PhantasmPointClamp(points - m_value * rec.consume_phantasm_point));
        m_orbPrice.Text = Num(VornUI.OrbClamp(m_value * rec.consume_orb));
        m_orbAfter.Text = Num(VornUI.OrbClamp(orbs - m_value * rec.consume_orb));
        VornUI.ButtonEnabled(m_buyButton, m_value > 0, interactable: true);
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void OnMinusClick()
    {
        if (m_value > 1)
            m_value--;
        ValueUpdate();
    }

    public void OnPlusClick()
    {
        if (m_value < m_maxValue)
            m_value++;
        ValueUpdate();
    }

    public void OnPlusTenClick()
    {
        m_value = Math.Min(m_value + 10, m_maxValue);
        ValueUpdate();
    }

    /// <summary>Buys the count; only the server's yes says "購買成功" and closes, a refusal shows its own display.</summary>
    public void OnAdditionClick()
    {
        if (m_foodInfo == null)
            return;
        if (m_phantasmBlock.ActiveSelf && m_value <= 0)
        {
            PopupSystem.This().CreateMessage(CommonStrings.PHANTASM_POINT_SHORTAGE, true);
            return;
        }
        if (m_lack_orb > 0)
        {
            OrbLackDialogTemplate.Open(m_lack_orb);
            return;
        }
        if (m_value <= 0)
            return;
        NetworkSystem.This().Call(new LectureRoomFoodAdditionRequest { item_id = m_foodInfo.rec.item_id, num = m_value }, _ =>
        {
            PopupSystem.This().CreateMessage(CommonStrings.LECTURE_ROOM_MESSAGE_FOOD_ADDITION, true);
            OnBackClick();
        }, _ => DisplayUpdate());
    }
}

/// <summary>Asks before putting in an item that does not fit under the limit; the question can be put off for the day.</summary>
public sealed class LectureRoomFoodDistributionLimitOverPopup : LectureRoomFingerPopup
{
    public const string DONT_DISPLAY_TODAY_KEY = "lectureroom_food_distribution_limit_over_dont_display_today";

    // Set by the layout.
    public LectureRoomFoodGauge m_foodGauge = null!;
    public UIImage m_image = null!;
    public Label m_message = null!;
    public Toggle m_dontDisplayToday = null!;

    [NotCopied] public LectureRoomBehaviour.FoodInfo? m_foodInfo;
    [NotCopied] public int m_foodNum;

    /// <summary>True when the stored day is the server clock's calendar day.</summary>
    public static bool IsSuppressed(string stored, DateTime now) =>
        GameTime.TryParseDate(stored, out var day) && day.Date == now.Date;

    /// <summary>The day stored when the box is ticked: the server clock's date in its short form.</summary>
    public static string DayText(DateTime now) => now.ToString("d", CultureInfo.InvariantCulture);

    public void Show(int index, int num, Action? callback, int releaseCnt)
    {
        var foods = LectureRoomBehaviour.This?.Foods;
        m_callback = callback;
        if (foods == null || index < 0 || index >= foods.Count)
        {
            Done();
            return;
        }
        m_foodInfo = foods[index];
        if (IsSuppressed(RegistrySystem.This().TryGetString(DONT_DISPLAY_TODAY_KEY, ""), GameSystem.This().Time.Now))
        {
            LectureRoomFoodDistributionPopup.LectureRoomFoodDistributionAPI(m_foodInfo.rec.item_id, num, Done);
            return;
        }
        m_foodNum = num;
        DisplayUpdate();
        Push(releaseCnt);
    }

    private void Done()
    {
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    public void DisplayUpdate()
    {
        if (m_foodInfo == null)
            return;
        m_image.Sprite = m_foodInfo.sprite;
        var name = MasterDB.This().Item?.Find(m_foodInfo.rec.item_id)?.name ?? "";
        m_message.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.LECTURE_ROOM_MESSAGE_TEXT_FORMAT, name);
        m_dontDisplayToday.SetIsOnWithoutNotify(false);
        m_foodGauge.StartUpdate();
    }

    public void OnDistributionClick()
    {
        if (m_foodInfo == null)
            return;
        if (m_dontDisplayToday.IsOn)
        {
            var registry = RegistrySystem.This();
            registry.SetValue(DONT_DISPLAY_TODAY_KEY, DayText(GameSystem.This().Time.Now));
            registry.Write();
        }
        LectureRoomFoodDistributionPopup.LectureRoomFoodDistributionAPI(m_foodInfo.rec.item_id, m_foodNum, OnBackClick);
    }

    public void OnDontDisplayTodayClick()
    {
    }
}

/// <summary>A food's name, description and bonus, opened from its bonus icon on the board.</summary>
public sealed class LectureRoomFoodDetailsPopup : LectureRoomPopup
{
    public const string ITEM_THUMBNAIL_PATH_FORMAT = "Assets/Vorn/Graphics/Thumbnail/Items/{0}.png";

    // Set by the layout.
    public UIImage m_image = null!;
    public Label m_name = null!, m_description = null!, m_bonus = null!;

    [NotCopied] public int m_food_id;

    public void Show(int food_id, Action? callback)
    {
        m_food_id = food_id;
        m_callback = callback;
        DisplayUpdate();
        PopupSystem.This().AddDialog(Owner);
    }

    public void DisplayUpdate()
    {
        var rec = MasterDB.This().Food?.Find(m_food_id);
        var item = rec == null ? null : MasterDB.This().Item?.Find(rec.item_id);
        m_image.Owner.SetActive(false);
        if (rec != null)
        {
            int id = m_food_id;
            LectureRoomBehaviour.This?.LoadSprite(string.Format(CultureInfo.InvariantCulture, ITEM_THUMBNAIL_PATH_FORMAT, rec.item_id), sprite =>
            {
                if (IsDestroyed || m_food_id != id)
                    return;
                m_image.Sprite = sprite ?? Sprite.Placeholder(item?.name ?? "");
                m_image.Owner.SetActive(true);
            });
        }
        m_name.Text = item?.name ?? "";
        m_description.Text = item?.description ?? "";
        m_bonus.Text = rec == null ? "" : string.Format(CultureInfo.InvariantCulture, CommonStrings.LECTURE_ROOM_EFFECT_DESCRIPTION, rec.add_effect_time, rec.add_effect_up_rate);
    }
}
