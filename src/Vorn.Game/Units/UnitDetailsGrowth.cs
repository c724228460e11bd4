using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>What the growth pages share: refusals, the stage numerals, the requirement colours.</summary>
public static class UnitDetailsGrowth
{
    public static readonly Color BONUS_COLOR = Color.FromHex("#06B26B");
    public static readonly Color LIMIT_COLOR = Color.FromHex("#FF8C00");
    private const string TEN = "十";

    /// <summary>The icon of spell-card slot k (0 to 4) from the information page; a placeholder under its name while the unit's atlas lacks it.</summary>
    public static Sprite SpellCardSprite(int k)
    {
        var names = UnitDetailsInformation.UNIT_SPELLCARD_SPRITE_NAME;
        k = Math.Clamp(k, 0, names.Length - 1);
        return UnitDetails.This?.Information?.SpellCardSprites.ElementAtOrDefault(k) ?? Sprite.Placeholder(names[k]);
    }

    /// <summary>A refused tap: the error sound and the reason as a toast.</summary>
    public static void Refuse(string message)
    {
        SoundSystem.This().PlaySE(EnumSE.Error);
        PopupSystem.This().CreateMessage(message, true);
    }

    /// <summary>The requirement colour: met or short.</summary>
    public static Color NeedColor(bool met) => met ? UnitDetails.NEED_REACHED_COLOR : UnitDetails.NEED_SHORTAGE_COLOR;

    /// <summary>
    /// A stage number as a numeral: the message table's ten entries below ten, composed from them above
    /// (十, 十一, 二十三), so that a longer growth table never reads past the table.
    /// </summary>
    public static string Kanji(string[] digits, int number)
    {
        if (number < 0)
            return number.ToString(CultureInfo.InvariantCulture);
        if (number < digits.Length)
            return digits[number];
        if (number >= 100 || digits.Length < 10)
            return number.ToString(CultureInfo.InvariantCulture);
        int tens = number / 10, ones = number % 10;
        return (tens == 1 ? "" : digits[tens]) + TEN + digits[ones];
    }

    public static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One before-and-after row of a growth page.</summary>
public sealed class UnitDetailsStatusGrow : Behaviour
{
    public Label? m_valueText;
    public Label? m_afterValueText;

    public void DisplayUpdate(int value, int afterValue) =>
        DisplayUpdate(UnitDetailsGrowth.Decimal(value), UnitDetailsGrowth.Decimal(afterValue));

    public void DisplayUpdate(string value, string afterValue)
    {
        UnitDetailsGrowth.SetText(m_valueText, value);
        UnitDetailsGrowth.SetText(m_afterValueText, afterValue);
    }
}

/// <summary>A stage's reward on a growth page: its icon, title and what it opens; later stages drawn locked.</summary>
public sealed class UnitDetailsBonusCell : Behaviour
{
    public const string DESCRIPTION2_FORMAT = "<color=\"#06B26B\">{0}</color>";

    public SceneObject? m_frameGO;
    public UIImage? m_image;
    public Label? m_titleText;
    public Label? m_descriptionText;
    public Label? m_description2Text;
    [OptionalHandle("only the rare-awakening bonus shows stars")]
    public UnitRare? m_rare;
    public SceneObject? m_lockedGO;

    public void SetBonus(Sprite? sprite, string title, string description, bool locked)
    {
        if (m_image != null)
        {
            m_image.Sprite = sprite;
            m_image.Owner.SetActive(sprite != null);
        }
        UnitDetailsGrowth.SetText(m_titleText, title);
        UnitDetailsGrowth.SetText(m_descriptionText, description);
        UpdateBonus(locked);
    }

    public void SetRareAwakenBonus(int rare, string description, string description2, bool locked)
    {
        m_rare?.SetRare(rare);
        UnitDetailsGrowth.SetText(m_descriptionText, description);
        UnitDetailsGrowth.SetText(m_description2Text, string.Format(CultureInfo.InvariantCulture, DESCRIPTION2_FORMAT, description2));
        UpdateBonus(locked);
    }

    public void UpdateBonus(bool locked)
    {
        if (m_frameGO != null)
        {
            // The page may be hidden while it is restyled: what counts is whether each part itself is shown.
            foreach (var image in m_frameGO.GetComponentsInChildren<UIImage>(includeInactive: true).Where(i => i.Owner.ActiveSelf))
                image.Color = locked ? UnitDetails.LOCKED_COLOR : UnitDetails.NORMAL_COLOR;
            foreach (var label in m_frameGO.GetComponentsInChildren<Label>(includeInactive: true).Where(l => l.Owner.ActiveSelf))
                label.Color = locked ? UnitDetails.LOCKED_TEXT_COLOR : UnitDetails.NORMAL_TEXT_COLOR;
        }
        m_lockedGO?.SetActive(locked);
    }
}

/// <summary>
/// The confirmation of a server growth operation and the flow after it: the before state, the sound, the
/// request with input off, the result screen with the after state, then the refresh of every page. A refused
/// request shows the refusal, no result, and leaves the unit and the page as they were.
/// </summary>
public abstract class UnitDetailsGrowthConfirmPopup : Behaviour
{
    [OptionalHandle("the result popup, handed over when the confirmation opens")]
    public UnitStrengtheningResultPopup? m_popup;
    [NotCopied] public Action? m_callback;

    protected void Open(UnitStrengtheningResultPopup? popup, Action? callback)
    {
        m_popup = popup;
        m_callback = callback;
        DisplayUpdate();
        PopupSystem.This().AddDialog(Owner);
    }

    public abstract void DisplayUpdate();

    /// <summary>Sends a growth request for the unit shown and ends in the result screen of the mode.</summary>
    protected void Execute<TReply>(RequestPacket<TReply> request, string marketingEvent, UnitStrengtheningResult.ShowMode mode)
        where TReply : ResponsePacket, new()
    {
        if (UnitDetails.This is not { UserUnit: { } unit } details)
            return;
        long userUnitId = unit.user_unit_id;
        var before = StatusOf(unit);
        SoundSystem.This().PlaySE(EnumSE.Strengthen);
        NetworkSystem.This().Call(request, _ =>
        {
            VornMarketing.Track(marketingEvent);
            var after = User.This()?.unit?.Find(userUnitId) is { } updated ? StatusOf(updated) : before;
            UnitStrengtheningResult.CreateUnitStrengthening(mode, userUnitId, before, after, m_popup, () =>
            {
                PopupSystem.This().RemoveDialog(Owner);
                details.DisplayUpdate();
                m_callback?.Invoke();
            });
        }, _ => PopupSystem.This().RemoveDialog(Owner));
    }

    /// <summary>A fresh status of the unit as its record stands now.</summary>
    public static UnitStatus StatusOf(UserData.UserUnit unit)
    {
        var status = new UnitStatus(unit.unit_id);
        status.Update(unit);
        return status;
    }

    public void OnCancelClick() => VornUI.PopupOut(Owner, () =>
    {
        PopupSystem.This().RemoveDialog(Owner);
        m_callback?.Invoke();
    });
}
