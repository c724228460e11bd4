using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>The transfer code entry at the title: a transfer id and password, then the account they name.</summary>
public sealed class TitleMigrationPopup : SceneDialog
{
    public const int SWITCH_USER_INFO_GET_ERROR_STATUS = 1004;

    public InputField? m_switchIDText;
    public InputField? m_passwordText;

    /// <summary>Empties both texts and opens the dialog.</summary>
    public void Show()
    {
        m_switchIDText?.SetTextWithoutNotify("");
        m_passwordText?.SetTextWithoutNotify("");
        Open();
    }

    public void Hide() => PopOut();

    public void OnCancelClick() => Hide();

    public void OnDecideClick()
    {
        var switchId = m_switchIDText?.Text ?? "";
        var password = m_passwordText?.Text ?? "";
        if (switchId.Length == 0)
        {
            PopupSystem.This().CreateMessage(CommonStrings.TITLE_SWITCH_ID_NOT_ENTERED_MESSAGE, false);
            return;
        }
        if (password.Length == 0)
        {
            PopupSystem.This().CreateMessage(CommonStrings.TITLE_PASSWORD_NOT_ENTERED_MESSAGE, false);
            return;
        }
        StartRoutine(LookUp(switchId, password));
    }

    private IEnumerator LookUp(string switchId, string password)
    {
        var request = new SwitchUserInfoGetRequest { switch_id = switchId, password = password };
        return TitleMigration.Call(request, result =>
        {
            if (result.Reply is not { } response)
            {
                // Another refusal than the named one carries no account to show either.
                if (result.Status != SWITCH_USER_INFO_GET_ERROR_STATUS)
                    Log.Warning("switch_user_info_get: refused with status " + result.Status.ToString(CultureInfo.InvariantCulture));
                PopupSystem.This().CreateMessage(CommonStrings.TITLE_SWITCH_USER_INFO_GET_ERROR_MESSAGE, false);
                return;
            }
            TitleBehaviour.This?.MigrationConfirmPopup.Show(switchId, password, response);
            Hide();
        });
    }
}

/// <summary>The account found by the transfer code; deciding transfers it to this device.</summary>
public sealed class TitleMigrationConfirmPopup : SceneDialog
{
    public const int SWITCH_DO_ERROR_STATUS = 1001;
    public const string DEVICE_ID = "device_id";

    public Label? m_playerNameText;
    public Label? m_levelText;
    public string m_switchID = "";
    public string m_password = "";

    [NotCopied] public Action? onPositiveClickAction;

    public void Show(string switchId, string password, SwitchUserInfoGetResponse response)
    {
        m_switchID = switchId;
        m_password = password;
        if (m_playerNameText != null)
            m_playerNameText.Text = response.player_name;
        if (m_levelText != null)
            m_levelText.Text = response.level.ToString(CultureInfo.InvariantCulture);
        onPositiveClickAction = () => StartRoutine(Transfer());
        Open();
    }

    public void Hide() => PopOut();

    public void OnCancelClick() => Hide();

    public void OnDecideClick() => onPositiveClickAction?.Invoke();

    private IEnumerator Transfer()
    {
        var request = new SwitchDoRequest { switch_id = m_switchID, password = m_password };
        return TitleMigration.Call(request, result =>
        {
            if (result.Reply is not { } response)
            {
                // 1001 is the refusal; any other refusal carries no account either, so nothing is stored.
                if (result.Status != SWITCH_DO_ERROR_STATUS)
                    Log.Warning("switch_do: refused with status " + result.Status.ToString(CultureInfo.InvariantCulture));
                PopupSystem.This().CreateMessage(CommonStrings.TITLE_SWITCH_DO_ERROR_MESSAGE, false);
                return;
            }
            SwitchResistration(response.device_id, response.public_id);
            PopupSystem.This().CreateCloseDialog(CommonStrings.CONFIRM, CommonStrings.TITLE_SWITCH_DO_SUCCESS_MESSAGE, dialog =>
            {
                PopupSystem.This().DestroyDialog(dialog);
                Hide();
            });
        });
    }

    /// <summary>Stores the transferred account's device id and public id.</summary>
    public static void SwitchResistration(string deviceId, string publicId)
    {
        VornMarketing.Track(VornMarketing.Event.SWITCH_DO);
        var registry = RegistrySystem.This();
        registry.SetValue(DEVICE_ID, deviceId ?? "");
        registry.SetValue(AppLogin.PUBLIC_ID, publicId ?? "");
        registry.Write();
    }
}

/// <summary>
/// How both transfer steps call the server: with input off, a fresh envelope, one frame and game_init first;
/// input comes back on every path, a failed game_init included.
/// </summary>
public static class TitleMigration
{
    public static IEnumerator Call<TReply>(RequestPacket<TReply> request, Action<ApiResult<TReply>> completion)
        where TReply : ResponsePacket, new()
    {
        using var hold = PentopSystem.This().Hold();
        NetworkSystem.This().Reset();
        yield return null;
        yield return AppLogin.GameInitAPI(null);
        if (!AppLogin.IsAPISuccess)
            yield break;
        yield return NetworkSystem.This().Transceive(request, completion);
    }
}
