using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The equipment page of the details screen: the unit's five spell-card slots, each holding one picture card
/// once the limit-break stage has opened it. A slot's card is picked in the shared picture list and confirmed
/// before and after; the best free cards fill the empty slots in one request; one request takes them all off.
/// </summary>
public sealed class UnitDetailsEquipment : UnitDetailsPage
{
    public enum StatusView
    {
        Off = 0,
        Status = 1,
        Characteristic = 2,
    }

    public const int SPELLCARD_COUNT = 5;

    public SceneObject[] m_equipGO = [];
    public SceneObject m_spellCardGO = null!;
    [NotCopied] public UnitDetailsEquipmentSpellCard[] m_spellCard = [];
    public SceneObject m_switchButtonGO = null!;
    public SceneObject m_popupGO = null!;
    public UnitDetailsEquipmentConfirmPopup ConfirmPopup = null!;
    [NotCopied] public StatusView m_statusView = StatusView.Off;

    protected override void InitializeImpl()
    {
        m_title_name = CommonStrings.MEMBER_EQUIPMENT_TITLE_NAME;
        var cards = new List<UnitDetailsEquipmentSpellCard>();
        for (int i = 0; i < m_equipGO.Length; i++)
        {
            var card = i == 0
                ? m_spellCardGO.GetComponent<UnitDetailsEquipmentSpellCard>()
                : SceneObject.Instantiate(m_spellCardGO, m_equipGO[i]).GetComponent<UnitDetailsEquipmentSpellCard>();
            if (card == null)
            {
                Log.Error("UnitDetailsEquipment: the slot card template has no card");
                break;
            }
            card.Owner.Name = "SpellCard" + (i + 1).ToString(CultureInfo.InvariantCulture);
            card.Owner.SetActive(true);
            card.Initialize(this, i, StatusView.Off);
            cards.Add(card);
        }
        m_spellCard = cards.ToArray();
        m_statusView = StatusView.Off;
        ApplyStatusView();
        m_popupGO.SetActive(false);
        ConfirmPopup.Initialize(this);
    }

    /// <summary>Each card from the unit's slot as the user data has it now, then the switch button.</summary>
    public void DisplayUpdate()
    {
        if (CurrentUnit() is not { } unit)
            return;
        var slots = UnitDetailsInformationStatus.EquippedPictures(unit);
        foreach (var card in m_spellCard)
            card.DisplayUpdate(slots[card.Index]);
        SwitchUpdate();
    }

    /// <summary>The shown unit as the user model holds it now.</summary>
    internal static UserData.UserUnit? CurrentUnit() =>
        UnitDetails.This?.UserUnit is { } shown ? User.This()?.unit?.Find(shown.user_unit_id) ?? shown : null;

    public void SwitchUpdate() =>
        VornUI.ButtonEnabled(m_switchButtonGO, m_spellCard.Any(c => c.UserPictureId > 0));

    private void ApplyStatusView()
    {
        foreach (var card in m_spellCard)
            card.ChangeStatusView(m_statusView);
    }

    // ---- buttons ----

    /// <summary>The three views of all cards in turn: picture, stat corrections, characteristic text.</summary>
    public void OnStatusClick()
    {
        m_statusView = (StatusView)(((int)m_statusView + 1) % 3);
        ApplyStatusView();
    }

    public void OnRecommendClick()
    {
        if (CurrentUnit() is not { } unit)
            return;
        var db = MasterDB.This();
        var free = (User.This()?.picture?.picture_list ?? [])
            .Where(p => p.equip_user_unit_id == 0)
            .Select(p => new Candidate(p.user_picture_id, p.picture_id, p.power, p.is_potential_limitbreak_limit, db.Picture?.Find(p.picture_id)?.album_id ?? 0));
        var plan = Recommend(UnitDetailsInformationStatus.EquippedPictures(unit), UnlockedCount(unit.level_limitbreak), free);
        if (plan.Length == 0)
            return;
        UnitEquipPictureAPI(new UnitEquipPictureRequest { user_unit_id = unit.user_unit_id, picture_list = plan }, RefreshAll);
    }

    public void OnAllRemoveClick()
    {
        if (CurrentUnit() is not { } unit || UnitDetailsInformationStatus.EquippedPictures(unit).All(id => id == 0))
            return;
        UnitEquipPictureResetAPI(RefreshAll);
    }

    private void RefreshAll()
    {
        DisplayUpdate();
        UnitDetails.This?.Information?.DisplayUpdate();
    }

    // ---- the recommendation ----

    /// <summary>A free card as the recommendation weighs it.</summary>
    public readonly record struct Candidate(long UserPictureId, int PictureId, int Power, bool AtLimit, int AlbumId);

    /// <summary>The number of slots a limit-break stage opens; 0 without its row.</summary>
    public static int UnlockedCount(int level_limitbreak) =>
        MasterDB.This().UnitLevelLimitbreakGrowth?.Find(level_limitbreak)?.use_spellcard_count_max ?? 0;

    /// <summary>
    /// The best order of free cards: higher power, then a card at its last potential limit break, then between
    /// copies of one card the lower id, then the higher album number; the id last, so that the plan is always the same.
    /// </summary>
    public static int CompareCandidates(Candidate a, Candidate b)
    {
        int c = b.Power.CompareTo(a.Power);
        if (c != 0)
            return c;
        c = b.AtLimit.CompareTo(a.AtLimit);
        if (c != 0)
            return c;
        if (a.PictureId == b.PictureId)
            return a.UserPictureId.CompareTo(b.UserPictureId);
        c = b.AlbumId.CompareTo(a.AlbumId);
        return c != 0 ? c : a.UserPictureId.CompareTo(b.UserPictureId);
    }

    /// <summary>
    /// The slots to fill: the empty unlocked slots from the highest down, each taking the next best free card,
    /// while cards remain. Occupied slots keep their card.
    /// </summary>
    public static UnitEquipPictureRequest.Picture[] Recommend(long[] slots, int unlocked, IEnumerable<Candidate> free)
    {
        var sorted = free.ToList();
        sorted.Sort(CompareCandidates);
        var plan = new List<UnitEquipPictureRequest.Picture>();
        int next = 0;
        for (int number = Math.Min(unlocked, slots.Length); number >= 1 && next < sorted.Count; number--)
        {
            if (slots[number - 1] > 0)
                continue;
            plan.Add(new UnitEquipPictureRequest.Picture { spellcard_number = number, user_picture_id = sorted[next++].UserPictureId });
        }
        return plan.ToArray();
    }

    /// <summary>
    /// The first later stage that opens the slot of an index, or null when none does: the stages after the
    /// current one are looked up in turn until one has no row.
    /// </summary>
    public static int? UnlockStage(int level_limitbreak, int index)
    {
        var table = MasterDB.This().UnitLevelLimitbreakGrowth;
        for (int stage = level_limitbreak + 1; table?.Find(stage) is { } row; stage++)
        {
            if (row.use_spellcard_count_max > index)
                return row.level_limitbreak;
        }
        return null;
    }

    // ---- requests ----

    /// <summary>Sets cards into slots; on a refusal its dialog tells and nothing changes.</summary>
    public void UnitEquipPictureAPI(UnitEquipPictureRequest request, Action? callback) =>
        NetworkSystem.This().Call(request, _ => callback?.Invoke());

    public void UnitEquipPictureResetAPI(Action? callback)
    {
        if (CurrentUnit() is not { } unit)
            return;
        NetworkSystem.This().Call(new UnitEquipPictureResetRequest { user_unit_id = unit.user_unit_id }, _ => callback?.Invoke());
    }

    // ---- picking one card ----

    /// <summary>Opens the picture list for a slot, with the details hidden behind it.</summary>
    internal void PickFor(UnitDetailsEquipmentSpellCard card)
    {
        if (UnitDetails.This is not { } details || PictureList.This is not { } list)
        {
            Log.Warning("UnitDetailsEquipment: no picture list in this scene");
            return;
        }
        ConfirmPopup.SetSpellcardNumber(card.SpellCardNumber);
        details.RootVisible(false);
        list.Owner.SetActive(true);
        list.Show(PictureList.ShowMode.Select_UnitEquipment, item => Judge(item, card.UserPictureId), item => Picked(card, item), true);
    }

    /// <summary>The card on this slot is chosen; a free card may be; a card worn anywhere (on this unit too) may not.</summary>
    public static PictureList.DataState Judge(PictureListItem item, long shownUserPictureId)
    {
        if (item.user_picture_id == shownUserPictureId && shownUserPictureId > 0)
            return PictureList.DataState.Selected;
        return (item.user_picture?.equip_user_unit_id ?? 0) <= 0 ? PictureList.DataState.Normal : PictureList.DataState.Invalid;
    }

    private void Picked(UnitDetailsEquipmentSpellCard card, PictureListItem? item)
    {
        UnitDetails.This?.RootVisible(true);
        if (item == null)
            return;
        card.UpdatePicture(item.user_picture_id);
        card.ChangeStatusView(m_statusView);
        SwitchUpdate();
        UnitDetails.This?.Information?.DisplayUpdate();
    }
}

/// <summary>One spell-card slot of the equipment page: its card image, the picture on it in three views, or its lock.</summary>
public sealed class UnitDetailsEquipmentSpellCard : Behaviour
{
    public const string PICTURE_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/EfudaSmall.png";
    public const string PICTURE_SPEC_ACTUALIZE_VALUE_FORMAT = "+{0}";
    public const string PICTURE_CORRECTION_VALUE_FORMAT = "+{0}";

    public UIImage m_spellCardImage = null!;
    public SceneObject m_setButtonGO = null!;
    public SceneObject m_pictureGO = null!;
    public UIImage m_pictureImage = null!;
    public Label m_pictureNameText = null!;
    public SceneObject m_pictureBaseGO = null!;
    public UnitRare m_pictureRare = null!;
    public UnitRare m_picturePotentialLimitbreak = null!;
    public Label m_pictureSpecActualizeText = null!;
    public SceneObject m_pictureStatusGO = null!;
    public StatusInfo[] m_correction = [];
    public SceneObject m_pictureCharacteristicGO = null!;
    public Label[] m_characteristicText = [];
    public SceneObject m_lockGO = null!;
    public Label m_lockText = null!;
    [NotCopied] public UnitDetailsEquipment? m_equipment;
    [NotCopied] public UnitDetailsEquipment.StatusView m_statusView;
    [NotCopied] private int m_index;
    [NotCopied] private long m_userPictureId;

    /// <summary>One stat correction row: its icon, the stat's name and the bonus.</summary>
    public sealed class StatusInfo : Behaviour
    {
        public UIImage iconImage = null!;
        public Label nameText = null!;
        public Label addValueText = null!;
    }

    public int Index => m_index;

    public int SpellCardNumber => m_index + 1;

    public long UserPictureId => m_userPictureId;

    public bool IsLocked => m_lockGO.ActiveSelf;

    public void Initialize(UnitDetailsEquipment equipment, int index, UnitDetailsEquipment.StatusView view)
    {
        m_equipment = equipment;
        m_index = index;
        m_statusView = view;
    }

    public void DisplayUpdate(long user_picture_id)
    {
        m_userPictureId = user_picture_id;
        var sprites = UnitDetails.This?.Information?.SpellCardSprites;
        m_spellCardImage.Sprite = sprites?.ElementAtOrDefault(m_index) ?? Sprite.Placeholder("SpellCard");
        var unit = UnitDetailsEquipment.CurrentUnit();
        int level_limitbreak = unit?.level_limitbreak ?? 0;
        bool locked = m_index >= UnitDetailsEquipment.UnlockedCount(level_limitbreak);
        m_lockGO.SetActive(locked);
        if (!locked)
        {
            UpdatePicture(user_picture_id);
        }
        else
        {
            RemovePicture();
            // A slot that no later stage opens keeps the text it had.
            if (UnitDetailsEquipment.UnlockStage(level_limitbreak, m_index) is { } stage)
                m_lockText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_EQUIPMENT_LOCK_TEXT_FORMAT, stage);
        }
        ChangeStatusView(m_statusView);
    }

    public void RemovePicture()
    {
        m_userPictureId = 0;
        m_setButtonGO.SetActive(false);
        m_pictureGO.SetActive(false);
        m_pictureImage.Enabled = false;
        m_pictureImage.Sprite = null;
        m_pictureNameText.Text = "";
        m_pictureSpecActualizeText.Text = "";
        foreach (var row in m_correction)
        {
            row.iconImage.Sprite = null;
            row.iconImage.Enabled = false;
            row.nameText.Text = "";
            row.addValueText.Text = "";
        }
        foreach (var line in m_characteristicText)
            line.Text = "";
        m_pictureRare.SetRare(0);
        m_picturePotentialLimitbreak.SetRare(0);
        m_pictureBaseGO.SetActive(true);
        m_pictureStatusGO.SetActive(false);
        m_pictureCharacteristicGO.SetActive(false);
    }

    public void UpdatePicture(long user_picture_id)
    {
        RemovePicture();
        if (user_picture_id <= 0)
        {
            m_setButtonGO.SetActive(true);
            return;
        }
        m_userPictureId = user_picture_id;
        var card = User.This()?.picture?.Find(user_picture_id);
        var record = card is null ? null : MasterDB.This().Picture?.Find(card.picture_id);
        if (card is null || record is null)
        {
            Log.Warning("UnitDetailsEquipmentSpellCard: card " + user_picture_id.ToString(CultureInfo.InvariantCulture) + " is not held");
            return;
        }
        var path = string.Format(CultureInfo.InvariantCulture, PICTURE_PATH_FORMAT, record.id);
        UnitDetails.This?.StartRoutine(LoadPicture(this, m_pictureImage, path, () => m_userPictureId == user_picture_id, () => m_pictureGO.SetActive(true)));

        m_pictureNameText.Text = record.name ?? "";
        m_pictureRare.SetRare(record.rare);
        m_pictureSpecActualizeText.Text = string.Format(CultureInfo.InvariantCulture, PICTURE_SPEC_ACTUALIZE_VALUE_FORMAT, card.spec_actualize);
        m_picturePotentialLimitbreak.SetRare(card.potential_limitbreak);
        (int Type, int Value)[] corrections = [(record.correction1_type, card.correction1_value), (record.correction2_type, card.correction2_value)];
        for (int i = 0; i < m_correction.Length && i < corrections.Length; i++)
        {
            var (type, value) = corrections[i];
            var row = m_correction[i];
            var icon = UnitDetails.This?.StatusIconSprites.ElementAtOrDefault(type - 1);
            row.iconImage.Sprite = icon;
            row.iconImage.Enabled = icon != null;
            row.nameText.Text = UnitDetails.STATUS_NAME.ElementAtOrDefault(type - 1) ?? "";
            row.addValueText.Text = string.Format(CultureInfo.InvariantCulture, PICTURE_CORRECTION_VALUE_FORMAT, value);
        }
        var lines = CharacteristicText(record, card).Split('\n');
        for (int i = 0; i < m_characteristicText.Length; i++)
            m_characteristicText[i].Text = i < lines.Length ? lines[i] : "";
    }

    /// <summary>The characteristic text of a card: its last form once the card is at its last potential limit break.</summary>
    internal static string CharacteristicText(PictureRecord record, UserData.UserPicture card) =>
        (card.is_potential_limitbreak_limit ? record.picture_characteristic_text_max : record.picture_characteristic_text) ?? "";

    /// <summary>
    /// Loads a card's picture into an image; one that has been given another card meanwhile leaves it. A missing
    /// picture shows as a placeholder.
    /// </summary>
    internal static IEnumerator LoadPicture(Behaviour owner, UIImage image, string path, Func<bool> stillShown, Action? shown)
    {
        Sprite? sprite = null;
        yield return FileSystem.Load<Sprite>(path, s => sprite = s);
        if (owner.IsDestroyed || !stillShown())
            yield break;
        image.Sprite = sprite ?? Sprite.Placeholder(path);
        image.Enabled = true;
        shown?.Invoke();
    }

    /// <summary>Shows exactly one of the three views, on every slot, locked or empty too.</summary>
    public void ChangeStatusView(UnitDetailsEquipment.StatusView view)
    {
        m_statusView = view;
        m_pictureBaseGO.SetActive(view == UnitDetailsEquipment.StatusView.Off);
        m_pictureStatusGO.SetActive(view == UnitDetailsEquipment.StatusView.Status);
        m_pictureCharacteristicGO.SetActive(view == UnitDetailsEquipment.StatusView.Characteristic);
    }

    public void OnEquipClick() => m_equipment?.PickFor(this);
}

/// <summary>
/// The confirmation of one slot's new card: the card on the slot now beside the chosen one. Deciding sends the
/// one-element request; a refusal closes the confirmation and leaves the slot and the list as they were.
/// </summary>
public sealed class UnitDetailsEquipmentConfirmPopup : Behaviour
{
    public const int PICTURE_COUNT = 2;

    public SceneObject m_pictureGO = null!;
    public Transform m_afterTR = null!;
    [NotCopied] public UnitDetailsEquipment? m_equipment;
    [NotCopied] public long[] m_user_picture_ids = new long[PICTURE_COUNT];
    [NotCopied] public UnitDetailsEquipmentPicture[] m_pictures = [];
    [NotCopied] public int m_spellcard_number;
    [NotCopied] public long m_user_picture_id;
    [NotCopied] public Action? m_callback;

    public bool IsOpen => Owner.ActiveInHierarchy;

    public void Initialize(UnitDetailsEquipment equipment)
    {
        m_equipment = equipment;
        var before = m_pictureGO.GetComponent<UnitDetailsEquipmentPicture>();
        var copy = SceneObject.Instantiate(m_pictureGO, m_afterTR.Owner);
        copy.Name = "After";
        copy.SetActive(true);
        var after = copy.GetComponent<UnitDetailsEquipmentPicture>();
        m_pictures = before != null && after != null ? [before, after] : [];
    }

    public void SetSpellcardNumber(int spellcard_number) => m_spellcard_number = spellcard_number;

    /// <summary>Opens over the list with the slot's card before and the chosen card after.</summary>
    public void Show(long user_picture_id, Action? callback)
    {
        m_user_picture_id = user_picture_id;
        m_callback = callback;
        var unit = UnitDetailsEquipment.CurrentUnit();
        var slots = unit is null ? new long[UnitDetailsEquipment.SPELLCARD_COUNT] : UnitDetailsInformationStatus.EquippedPictures(unit);
        m_user_picture_ids = [slots.ElementAtOrDefault(m_spellcard_number - 1), user_picture_id];
        for (int i = 0; i < m_pictures.Length; i++)
            m_pictures[i].DisplayUpdate(i, m_user_picture_ids[i]);
        PopupSystem.This().AddDialog(Owner);
    }

    public void OnDecideClick()
    {
        if (m_equipment == null || UnitDetailsEquipment.CurrentUnit() is not { } unit)
            return;
        var request = new UnitEquipPictureRequest
        {
            user_unit_id = unit.user_unit_id,
            picture_list = [new UnitEquipPictureRequest.Picture { spellcard_number = m_spellcard_number, user_picture_id = m_user_picture_id }],
        };
        NetworkSystem.This().Call(request, _ =>
        {
            VornMarketing.Track(VornMarketing.Event.UNIT_EQUIP);
            Close(m_callback);
        }, _ => Close(null));
    }

    public void OnCancelClick() => Close(null);

    private void Close(Action? then)
    {
        m_callback = null;
        VornUI.PopupOut(Owner, () =>
        {
            PopupSystem.This().RemoveDialog(Owner);
            then?.Invoke();
        });
    }
}

/// <summary>One card of the confirmation: empty, or the card with its name, type, stars, corrections and characteristic.</summary>
public sealed class UnitDetailsEquipmentPicture : Behaviour
{
    public static readonly string[] LABEL_NAME = [CommonStrings.MEMBER_EQUIPMENT_WITH, CommonStrings.MEMBER_EQUIPMENT_CHANGED];
    public static readonly string[] PICTURE_TYPE_IMAGE_NAME = ["icon_prunus", "icon_orchid", "icon_chrysanthemum", "icon_bamboo"];
    public const string PICTURE_SPEC_ACTUALIZE_VALUE_FORMAT = "+{0}";
    public const string PICTURE_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/Efuda.png";

    public SceneObject m_emptyGO = null!;
    public SceneObject m_equipGO = null!;
    public Label m_labelText = null!;
    public Label m_nameText = null!;
    public UIImage m_pictureImage = null!;
    public UIImage m_typeImage = null!;
    public Label m_specActualizeText = null!;
    public UnitRare m_rare = null!;
    public UnitRare m_potentialLimitbreak = null!;
    public PictureDetails.CorrectionInfo[] m_correction = [];
    public Label m_characteristicText = null!;
    public ScrollRect m_characteristicScroll = null!;
    [NotCopied] public bool m_doUpdate;
    [NotCopied] private long m_shownId;

    public void DisplayUpdate(int index, long user_picture_id)
    {
        m_shownId = user_picture_id;
        m_emptyGO.SetActive(user_picture_id <= 0);
        m_equipGO.SetActive(user_picture_id > 0);
        if (user_picture_id <= 0)
            return;
        var card = User.This()?.picture?.Find(user_picture_id);
        var record = card is null ? null : MasterDB.This().Picture?.Find(card.picture_id);
        if (card is null || record is null)
            return;
        m_labelText.Text = LABEL_NAME.ElementAtOrDefault(index) ?? "";
        m_nameText.Text = record.name ?? "";
        var typeName = PICTURE_TYPE_IMAGE_NAME.ElementAtOrDefault(record.type - 1);
        m_typeImage.Sprite = typeName is null ? null : UnitDetails.This?.PictureTypeSpriteAtlas?.Find(typeName) ?? Sprite.Placeholder(typeName);
        m_typeImage.Enabled = m_typeImage.Sprite != null;
        m_specActualizeText.Text = string.Format(CultureInfo.InvariantCulture, PICTURE_SPEC_ACTUALIZE_VALUE_FORMAT, card.spec_actualize);
        m_rare.SetRare(record.rare);
        m_potentialLimitbreak.SetRare(card.potential_limitbreak);
        (int Type, int Value)[] corrections = [(record.correction1_type, card.correction1_value), (record.correction2_type, card.correction2_value)];
        for (int i = 0; i < m_correction.Length && i < corrections.Length; i++)
        {
            var (type, value) = corrections[i];
            m_correction[i].SetCorrection(UnitDetails.This?.StatusIconSprites.ElementAtOrDefault(type - 1),
                UnitDetails.STATUS_NAME.ElementAtOrDefault(type - 1) ?? "", value);
        }
        m_characteristicText.Text = UnitDetailsEquipmentSpellCard.CharacteristicText(record, card);
        m_pictureImage.Enabled = false;
        var path = string.Format(CultureInfo.InvariantCulture, PICTURE_PATH_FORMAT, record.id);
        UnitDetails.This?.StartRoutine(UnitDetailsEquipmentSpellCard.LoadPicture(this, m_pictureImage, path, () => m_shownId == user_picture_id, null));
        m_doUpdate = true;
    }

    // The characteristic text settles its height first; its scroll view is laid out on the next frame.
    protected override void Update()
    {
        if (!m_doUpdate)
            return;
        m_doUpdate = false;
        if (m_characteristicScroll.Content is { } content)
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }
}
