using Vorn.Engine;

namespace Applet;

/// <summary>
/// The refusal display: how a screen tells the player that the server refused a call (a status of 1000 or
/// more, which the transport hands to the caller without a dialog). A one-button dialog shows the server's
/// message, or the message table's text for the status when the server sent none; closing it leaves the
/// screen as it was.
/// </summary>
public static class RefusalDisplay
{
    /// <summary>The refusal's text: the server's own message when it sent one.</summary>
    public static string Message(int status, string? errorMessage) =>
        string.IsNullOrEmpty(errorMessage) ? ForStatus(status) : errorMessage;

    /// <summary>The message table's text for a refusal status; statuses that mean different things per call get the general text.</summary>
    public static string ForStatus(int status) => status switch
    {
        1000 => CommonStrings.PROFILE_API_ERROR_NGWORD_MESSAGE,
        1002 => CommonStrings.SHOP_FAILED_BUY_MESSAGE,
        1003 => CommonStrings.ERRAND_ERROR_MESSAGE_OUT_OF_TERM,
        1004 => CommonStrings.TITLE_SWITCH_USER_INFO_GET_ERROR_MESSAGE,
        Vorn.NetworkError.OutOfShopDate => CommonStrings.SHOP_FAILED_BUY_MESSAGE,
        _ => CommonStrings.API_ERROR_MESSAGE,
    };

    /// <summary>Shows the refusal of a call; <paramref name="closed"/> runs once the player has closed the dialog.</summary>
    public static void Show<TReply>(ApiResult<TReply> result, Action? closed = null) where TReply : ResponsePacket =>
        Show(result.Status, result.ErrorMessage, closed);

    public static void Show(int status, string? errorMessage, Action? closed = null)
    {
        Log.Warning("the server refused the call with status " + status.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PopupSystem.This().CreateYesDialog(LanguageSystem.Localize("@UIConfirm"), Message(status, errorMessage), dialog =>
        {
            PopupSystem.This().DestroyDialog(dialog);
            closed?.Invoke();
        });
    }
}
