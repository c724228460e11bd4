using Applet;
using Vorn.Engine;

/// <summary>The costume change over the information page, and the model shown in another costume.</summary>
public sealed partial class UnitDetails
{
    public bool IsCostumeChangeActive => CostumeChange?.IsActive == true;

    /// <summary>The footer and the information page go, then the costume change opens.</summary>
    public void CostumeChangeShow()
    {
        if (CostumeChange is not { } overlay || IsCostumeChangeActive)
            return;
        var gate = PentopSystem.This();
        gate.DisableEvent();
        m_footer?.Hide();
        UnitSpeech?.SetActive(false);
        void Open() => overlay.Show(gate.EnableEvent);
        if (Information != null)
            Information.Hide(Open);
        else
            Open();
    }

    /// <summary>The model back in the worn costume, the overlay closed, then the footer and the information page again.</summary>
    public void CostumeChangeHide(Action? callback = null)
    {
        if (CostumeChange is not { } overlay || UserUnit is null)
        {
            callback?.Invoke();
            return;
        }
        var gate = PentopSystem.This();
        gate.DisableEvent();
        int worn = (User.This()?.unit?.Find(UserUnit.user_unit_id) ?? UserUnit).equip_costume_id;
        UnitCostumeChange(worn, () => overlay.Hide(() =>
        {
            m_footer?.Show(false);
            UnitSpeech?.SetActive(!m_isInformationOnly);
            void Done()
            {
                gate.EnableEvent();
                callback?.Invoke();
            }
            if (Information != null)
                Information.Show(Done);
            else
                Done();
        }));
    }

    /// <summary>Shows the model in a costume; the costume already shown calls back at once without a reload.</summary>
    public void UnitCostumeChange(int costume_id, Action? callback)
    {
        if (costume_id == m_displayCostumeId)
        {
            callback?.Invoke();
            return;
        }
        RemoveModel();
        LoadUnitAssetsStart(costume_id, () =>
        {
            Information?.DisplayUpdate();
            callback?.Invoke();
        });
    }

    /// <summary>The costume of the model shown now.</summary>
    public int DisplayCostumeId => m_displayCostumeId;
}
