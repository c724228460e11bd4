/*
 * Runs a consent dialog whose outcome is a single bool given to its opener. Created ties the OK
 * button to the check box, and InitUIContent must supply the close action before either button
 * ends the dialog, as a missing action is skipped silently. OK and close meet in Close, while the
 * information panel only swaps text blocks and leaves the outcome alone. The stored acceptance is
 * what TitleBehaviour.OnLoginButton looks for to skip the terms.
 */
using Applet;
using Vorn.Engine;

/// <summary>
/// The terms-of-service dialog: OK is usable only while the check box is on and stores the acceptance;
/// close declines; the two text buttons show the terms or the privacy policy in the information panel.
/// </summary>
public sealed class TermOfServiceDialogController : Behaviour
{
    public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/UI/Prefab/TermOfServiceDialog.prefab";
    public const string HEAD_TEXT = "服務條款";
    public const string CHECK_TEXT = "我已閱讀並同意服務條款與隱私權政策";
    public const string SERVICE_BUTTON_TEXT = "服務條款";
    public const string PRIVACY_BUTTON_TEXT = "隱私權政策";
    public const string OK_TEXT = "同意";
    public const string CLOSE_TEXT = "關閉";

    public const string SERVICE_TEXT =
        "本服務條款規範您使用本遊戲之權利與義務。\n\n" +
        "一、帳號：請妥善保管您的帳號與轉移密碼，切勿提供給他人。\n" +
        "二、付費：遊戲內購買之道具一經使用，恕不退款。\n" +
        "三、禁止事項：不得使用外掛、修改程式或以不正當方式取得利益。\n" +
        "四、服務變更：營運方得視需要調整、暫停或終止服務，並將事先公告。";

    public const string PRIVACY_TEXT =
        "隱私權政策\n\n" +
        "我們只為提供遊戲服務而蒐集必要的資料，例如裝置型號、作業系統與遊戲進度。\n" +
        "這些資料不會出售給第三方；您可以隨時透過客服中心要求查閱或刪除。";

    public Toggle? m_checkBox;
    public Button? m_okButton;
    public Button? m_closeButton;
    public Button? m_serviceButton;
    public Button? m_privacyButton;
    public SceneObject? m_infoPanel;
    public ScrollRect? m_infoScroll;
    public SceneObject? m_serviceText;
    public SceneObject? m_privacyText;

    [NotCopied] private Action<bool>? m_closeAction;
    /// <summary>
    /// Set by the first OK or close that goes through and not cleared again, so later taps during
    /// the pop-out cannot report a second outcome.
    /// </summary>
    private bool m_closing;

    protected override void Created()
    {
        if (m_checkBox != null)
            m_checkBox.OnValueChanged.AddListener(OnCheckChanged);
        // The listener hears only later changes, so the starting state is applied by hand; with no
        // check box the OK button is turned off.
        OnCheckChanged(m_checkBox?.IsOn ?? false);
    }

    /// <summary>Takes the action that closing runs with true (accepted) or false (closed).</summary>
    public void InitUIContent(Action<bool> closeAction) => m_closeAction = closeAction;

    private void OnCheckChanged(bool on)
    {
        if (m_okButton != null)
            m_okButton.Interactable = on;
    }

    public void OnClickOkBtn()
    {
        // The check box is read again, so acceptance does not rest on the button's state alone.
        if (m_closing || m_checkBox is { IsOn: false })
            return;
        m_closing = true;
        var registry = RegistrySystem.This();
        // Written before Close, so the acceptance is stored by the time the close action starts
        // the login. The title tests only for a non-empty value.
        registry.SetValue(AppLogin.TERM_OF_SERVICE_CONFIRM, "1");
        registry.Write();
        Close(true);
    }

    public void OnClickCloseBtn()
    {
        if (m_closing)
            return;
        m_closing = true;
        Close(false);
    }

    private void Close(bool accepted) => VornUI.PopupOut(Owner, () =>
    {
        m_closeAction?.Invoke(accepted);
        PopupSystem.This().DestroyDialog(Owner);
    });

    public void OnClickServiceBtn() => ShowInfoPanel(m_serviceText);

    public void OnClickPrivacyBtn() => ShowInfoPanel(m_privacyText);

    /// <summary>Shows the information panel with the text block as the scroll view's content.</summary>
    public void ShowInfoPanel(SceneObject? textBlock)
    {
        if (m_infoPanel == null || textBlock == null)
            return;
        // Both blocks go off before the chosen one comes on, since it is normally one of these
        // two.
        m_serviceText?.SetActive(false);
        m_privacyText?.SetActive(false);
        textBlock.SetActive(true);
        if (m_infoScroll != null)
        {
            m_infoScroll.Content = textBlock.RectTransform;
            m_infoScroll.VerticalNormalizedPosition = 1f;
        }
        m_infoPanel.SetActive(true);
    }

    public void HideInfoPanel()
    {
        m_serviceText?.SetActive(false);
        m_privacyText?.SetActive(false);
        m_infoPanel?.SetActive(false);
    }
}
