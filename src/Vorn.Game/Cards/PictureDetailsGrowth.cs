/*
 * Holds the two pages that raise a card: reinforcement, paid in items and gold, and limit break,
 * paid with another copy and gold. PictureDetails.StatusUpdate calls DisplayUpdate on both, which
 * reads the card through PictureDetails.This, looks up the next step in the master tables and
 * stores flags about cap and cost. A tap asks Refusal about those flags, then sends the request.
 * On success the page compares the card's status before and after, opens the result screen and
 * passes StatusUpdate along to redraw the details.
 */
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The reinforcement page: the next level's cost in items and gold and what the two corrections become. The
/// button stays tappable at the cap, so a tap there says why nothing happens.
/// </summary>
public sealed class PictureDetailsSpecActualize : Behaviour
{
    /// <summary>
    /// With a space, unlike the format of the details' own rows: 5 gives "+ 5" here and "+5" there.
    /// </summary>
    public const string SPEC_ACTUALIZE_ADD_FORMAT = "+ {0}";
    public const string ITEM_NEED_VALUE_FORMAT = "/{0}";
    public const string ITEM_SPRITE_PATH_FORMAT = "Assets/Vorn/Graphics/Thumbnail/Items/{0}.png";

    /// <summary>A correction row with the value it takes at the next level.</summary>
    public sealed class SpecActualizeCorrectionInfo : PictureDetails.CorrectionInfo
    {
        public Label nextValueText = null!;
    }

    public SceneObject m_costGO = null!;
    public Label m_nowLevelText = null!;
    public Label m_nextLevelText = null!;
    public SpecActualizeCorrectionInfo[] m_corrections = [];
    public UIImage m_itemImage = null!;
    public VornButtonHold m_itemHold = null!;
    public Label m_itemNeedText = null!;
    public Label m_itemHaveText = null!;
    public Label m_goldText = null!;
    public SceneObject m_executeButtonGO = null!;

    /// <summary>
    /// 0 means no item is needed or known; OnConsumeItemHold does nothing then.
    /// </summary>
    [NotCopied] public int m_material_item_id;
    [NotCopied] public bool m_is_spec_actualize_material_item;
    [NotCopied] public bool m_is_gold;
    [NotCopied] public bool m_is_limit;

    /// <summary>
    /// Bound in code for each created page, since hold listeners are not copied along with a
    /// button.
    /// </summary>
    protected override void Created() => m_itemHold.onHold.AddListener(OnConsumeItemHold);

    private static string Format(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);

    public void DisplayUpdate()
    {
        if (PictureDetails.This is not { UserPicture: { } card, Picture: { } record } details)
            return;
        // The old item and flags are cleared first, because the branch without a next step returns
        // early and would otherwise leave the previous card's values behind.
        m_material_item_id = 0;
        // The card's own cap, which a limit break raises. A card at 10 of 10 is at the limit even
        // when the master table has a step 11; its cost and preview are still drawn then, with the
        // button disabled.
        m_is_limit = card.spec_actualize >= card.spec_actualize_limit;
        m_is_spec_actualize_material_item = m_is_gold = false;
        m_nowLevelText.Text = Format(PictureDetails.SPEC_ACTUALIZE_FORMAT, card.spec_actualize);

        var next = MasterDB.This().PictureActualize?.Next(record.type, record.rare, card.spec_actualize);
        // No further step in the table, or no table: the page counts as capped whatever the card's
        // own limit says, and the rows and cost are hidden.
        if (next is null)
        {
            m_is_limit = true;
            m_nextLevelText.Text = "";
            foreach (var row in m_corrections)
                row.Owner.SetActive(false);
            m_costGO.SetActive(false);
            VornUI.ButtonEnabled(m_executeButtonGO, false, true);
            return;
        }

        var status = new PictureStatus(record.id);
        // The preview is worked out locally: the status is set to the next level with the present
        // limit break, and its two corrections fill the right-hand values.
        status.Update(next.spec_actualize, card.potential_limitbreak);
        m_nextLevelText.Text = Format(PictureDetails.SPEC_ACTUALIZE_FORMAT, next.spec_actualize);
        SetRow(m_corrections[0], details, record.correction1_type, card.correction1_value, status.GetCorrection1Value());
        SetRow(m_corrections[1], details, record.correction2_type, card.correction2_value, status.GetCorrection2Value());

        // Hidden until the new icon arrives, so the former item's icon does not stand beside the
        // new cost.
        m_itemImage.Owner.SetActive(false);
        var icon = m_itemImage;
        FileSystem.This().LoadStart<Sprite>(Format(ITEM_SPRITE_PATH_FORMAT, next.item_id), sprite =>
        {
            // The load may end after the page is gone, so the captured image is checked before it
            // is touched.
            if (icon.IsDestroyed)
                return;
            // Without art the label is the item's name, or its id in digits when it has no master
            // row.
            icon.Sprite = sprite ?? Sprite.Placeholder(MasterDB.This().Item?.Find(next.item_id)?.name ?? next.item_id.ToString(CultureInfo.InvariantCulture));
            icon.Owner.SetActive(true);
        });
        // The true count is kept for the comparison below and only the displayed text is clamped,
        // so the display cap cannot turn enough into a shortage.
        int owned = Vorn.Item.GetNum(ObjectMaster.TYPE_ITEM, next.item_id);
        m_itemNeedText.Text = Format(ITEM_NEED_VALUE_FORMAT, next.item_value);
        m_itemHaveText.Text = VornUI.ItemClamp(owned).ToString(CultureInfo.InvariantCulture);
        m_goldText.Text = next.consume_gold.ToString(CultureInfo.InvariantCulture);
        m_material_item_id = next.item_id;
        // Having exactly enough passes: 3 held for a need of 3 is fine, 2 held shows the shortage
        // colour and makes Refusal name the item.
        m_is_spec_actualize_material_item = owned >= next.item_value;
        // Without a user the gold counts as 0.
        m_is_gold = (User.This()?.gold ?? 0) >= next.consume_gold;
        m_itemHaveText.Color = m_is_spec_actualize_material_item ? PictureDetails.NEED_REACHED_COLOR : PictureDetails.NEED_SHORTAGE_COLOR;
        m_costGO.SetActive(true);
        // Only the cap disables the button. A shortage leaves it enabled, and the tap explains it
        // through Refusal.
        VornUI.ButtonEnabled(m_executeButtonGO, !m_is_limit, true);
    }

    private static void SetRow(SpecActualizeCorrectionInfo row, PictureDetails details, int type, int value, int nextValue)
    {
        row.SetCorrection(PictureDetails.Entry(details.StatusIconSprites, type), PictureDetails.StatusName(type), value);
        // Overwrites the text SetCorrection has just written, to use this page's format with the
        // space.
        row.valueText.Text = Format(SPEC_ACTUALIZE_ADD_FORMAT, value);
        row.nextValueText.Text = Format(SPEC_ACTUALIZE_ADD_FORMAT, nextValue);
        // The branch without a next step turns the rows off, so they have to be turned on again
        // for a card that has one.
        row.Owner.SetActive(true);
    }

    /// <summary>The refusal of a tap, the first that applies; null when the step may go.</summary>
    public string? Refusal() =>
        m_is_limit ? CommonStrings.STRENGTHEN_MAX
        : !m_is_spec_actualize_material_item ? CommonStrings.ITEM_SHORTAGE
        : !m_is_gold ? CommonStrings.GOLD_SHORTAGE
        : null;

    public void OnSpecActualizeClick()
    {
        if (PictureDetails.This is not { UserPicture: { } card } details)
            return;
        if (Refusal() is { } refusal)
        {
            PopupSystem.This().CreateMessage(refusal, true);
            return;
        }
        var before = new PictureStatus(card.picture_id);
        // Must be taken before the request is sent: the callback reads the same card again and
        // relies on it holding the new values by then.
        before.Update(card);
        var request = new PictureSpecActualizeRequest { user_picture_id = card.user_picture_id };
        // A refusal shows its own display and leaves the card as it was: no result then.
        NetworkSystem.This().Call(request, _ =>
        {
            VornMarketing.Track(VornMarketing.Event.PICTURE_POWERUP);
            var after = new PictureStatus(card.picture_id);
            after.Update(card);
            details.StrengtheningResultPopup.Invalid();
            // StatusUpdate goes along as the callback, so the details and both pages are redrawn
            // from the changed card.
            PictureStrengtheningResult.CreatePictureStrengthening(PictureStrengtheningResult.ShowMode.SpecActualize, card.user_picture_id,
                details.PictureSprite, before, after, details.StatusUpdate);
        });
    }

    public void OnConsumeItemHold()
    {
        if (m_material_item_id > 0)
            ItemSearchDialogBehaviour.Show(ObjectMaster.TYPE_ITEM, m_material_item_id);
    }
}

/// <summary>
/// The limit-break page: one other copy of the card and gold raise the reinforcement cap and open the next
/// flavour text. Every redraw drops the chosen copy.
/// </summary>
public sealed class PictureDetailsPotentialLimitbreak : Behaviour
{
    public SceneObject m_costGO = null!;
    public Label m_nowLimitText = null!;
    public Label m_nextLimitText = null!;
    public UnitRare m_nowRare = null!;
    public UnitRare m_nextRare = null!;
    public RectTransform m_contents = null!;
    public SceneObject m_characteristicGO = null!;
    public Label m_characteristicText = null!;
    public SceneObject m_flavorGO = null!;
    public Label m_flavorTagText = null!;
    public UnitRare m_lockRare = null!;
    public Label m_lockText = null!;
    public UIImage m_materialImage = null!;
    public SceneObject m_addGO = null!;
    public Label m_goldText = null!;
    public SceneObject m_executeButtonGO = null!;
    public SceneObject m_flashGO = null!;

    /// <summary>
    /// The copy to be used up, 0 while none is chosen. DisplayUpdate resets it, so an id already
    /// spent is not sent again.
    /// </summary>
    [NotCopied] public long m_material_user_picture_id;
    [NotCopied] public bool m_is_gold;
    [NotCopied] public bool m_is_limit;
    /// <summary>
    /// Asks the next Update for one layout pass; several redraws before it share that pass.
    /// </summary>
    [NotCopied] public bool m_doUpdate;

    /// <summary>
    /// The material is another copy of the same picture, so its art is loaded once with the details
    /// and does not change with the choice. Hide passes null to let it go.
    /// </summary>
    public void SetPicture(Sprite? sprite) => m_materialImage.Sprite = sprite;

    public void DisplayUpdate()
    {
        if (PictureDetails.This is not { UserPicture: { } card, Picture: { } record } details)
            return;
        m_is_gold = m_is_limit = false;
        m_material_user_picture_id = 0;
        m_nowLimitText.Text = card.spec_actualize_limit.ToString(CultureInfo.InvariantCulture);
        m_nowRare.SetRare(card.potential_limitbreak);
        m_characteristicText.Text = record.picture_characteristic_text_max ?? "";

        var next = MasterDB.This().PicturePotentialLimitbreak?.Next(record.rare, card.potential_limitbreak);
        if (next is not null)
        {
            m_goldText.Text = next.consume_gold.ToString(CultureInfo.InvariantCulture);
            // Stays false when there is no next step, which does no harm because Refusal checks
            // the cap first.
            m_is_gold = (User.This()?.gold ?? 0) >= next.consume_gold;
            m_nextLimitText.Text = next.spec_actualize_limit.ToString(CultureInfo.InvariantCulture);
            m_nextRare.SetRare(next.potential_limitbreak);
            details.SetNextLimitbreakFlash(m_flashGO, next.potential_limitbreak);
            // Flavour texts are numbered one above the limit-break level: the step to level 2 is
            // announced as flavour 3.
            m_flavorTagText.Text = string.Format(CultureInfo.InvariantCulture, PictureDetailsInformation.TAG_FORMAT, CommonStrings.FLAVOR,
                next.potential_limitbreak + 1);
            m_lockRare.SetRare(next.potential_limitbreak);
            m_lockText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.PICTURE_POTENTIAL_LIMITBREAK_TEXT_FORMAT, next.potential_limitbreak);
            m_flavorGO.SetActive(true);
            // The maximum characteristic opens with the rarity's last step: shown when that is the step offered.
            m_characteristicGO.SetActive(MasterDB.This().PicturePotentialLimitbreak?.Last(record.rare)?.potential_limitbreak == next.potential_limitbreak);
            m_costGO.SetActive(true);
        }
        else
        {
            // No step left for this rarity: the star marker, the previews and the cost go away,
            // and the button is disabled but still answers a tap.
            m_is_limit = true;
            m_flashGO.SetActive(false);
            m_characteristicGO.SetActive(false);
            m_flavorGO.SetActive(false);
            m_costGO.SetActive(false);
        }
        MaterialUpdate();
        VornUI.ButtonEnabled(m_executeButtonGO, !m_is_limit, true);
        m_doUpdate = true;
    }

    /// <summary>
    /// The add sign stands over the material image as long as no copy is chosen.
    /// </summary>
    private void MaterialUpdate() => m_addGO.SetActive(m_material_user_picture_id <= 0);

    protected override void Update()
    {
        if (!m_doUpdate)
            return;
        // Cleared before the rebuild so it runs once per request, not every frame. The flavour
        // block is rebuilt ahead of the contents as a whole.
        m_doUpdate = false;
        if (m_flavorGO.RectTransform is { } flavor)
            LayoutRebuilder.ForceRebuildLayoutImmediate(flavor);
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_contents);
    }

    public void OnMaterialClick()
    {
        if (PictureDetails.This is not { UserPicture: { } card } details || PictureList.This is not { } list)
            return;
        long id = card.user_picture_id;
        int pictureId = card.picture_id;
        // Only the root is hidden, so the card and its close callback survive the choice.
        details.RootVisible(false);
        list.Owner.SetActive(true);
        list.Show(PictureList.ShowMode.Select_PicturePotentialLimitbreak,
            item => item.user_picture_id != id && item.picture_id == pictureId ? PictureList.DataState.Normal : PictureList.DataState.Hide,
            item =>
            {
                // A list closed without a choice passes null, which also drops a copy chosen
                // earlier. The root comes back in both cases.
                m_material_user_picture_id = item?.user_picture_id ?? 0;
                MaterialUpdate();
                details.RootVisible(true);
            }, true);
    }

    /// <summary>
    /// The order matters: at the cap no copy is chosen and the gold flag is false, so checking the
    /// cap later would report a missing material instead.
    /// </summary>
    public string? Refusal() =>
        m_is_limit ? CommonStrings.LIMITBREAK_MAX
        : m_material_user_picture_id <= 0 ? CommonStrings.PICTURE_ERROR_MESSAGE_MATERIAL_PICTURE
        : !m_is_gold ? CommonStrings.GOLD_SHORTAGE
        : null;

    public void OnPotentialLimitbreakClick()
    {
        if (PictureDetails.This is not { UserPicture: { } card, Picture: { } record } details)
            return;
        if (Refusal() is { } refusal)
        {
            PopupSystem.This().CreateMessage(refusal, true);
            return;
        }
        // Taken before the request for the same reason as in reinforcement: the card object is
        // read again afterwards for the new status.
        var before = new PictureStatus(card.picture_id);
        before.Update(card);
        var request = new PicturePotentialLimitbreakRequest
        {
            user_picture_id = card.user_picture_id,
            material_user_picture_id_list = [m_material_user_picture_id],
        };
        NetworkSystem.This().Call(request, _ =>
        {
            VornMarketing.Track(VornMarketing.Event.PICTURE_LIMITBREAK);
            var after = new PictureStatus(card.picture_id);
            after.Update(card);
            // Read after the request, so the level is the new one: a card now at level 2 gives 3,
            // the flavour number the page had announced.
            var message = string.Format(CultureInfo.InvariantCulture, CommonStrings.PICTURE_POTENTIAL_LIMITBREAK_MESSAGE_FORMAT, card.potential_limitbreak + 1);
            // The last step also opens the maximum characteristic, so its text joins the message.
            if (card.is_potential_limitbreak_limit)
                details.StrengtheningResultPopup.SetMessageWithCharacteristic(message, record.picture_characteristic_text_max ?? "");
            else
                details.StrengtheningResultPopup.SetMessage(message);
            PictureStrengtheningResult.CreatePictureStrengthening(PictureStrengtheningResult.ShowMode.PotentialLimitbreak, card.user_picture_id,
                details.PictureSprite, before, after, details.StatusUpdate);
        });
    }
}
