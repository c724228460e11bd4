using Applet;
using Vorn.Engine;

// Until the full web view dialog lands: the engine's web view panel, shown inside the dialog's margins.
public partial class WebViewBehaviour
{
    public const int MARGIN = 120;

    private WebViewPanel? m_panel;

    /// <summary>Loads the address into a web view that lives as long as this dialog.</summary>
    public void Request(string url)
    {
        if (m_panel == null)
        {
            m_panel = WebViewPanel.Create(message => Log.Info("web view message: " + message), Owner);
            m_panel.Controller.SetMargins(MARGIN, MARGIN, MARGIN, MARGIN + 120);
            AttachView(new PanelView(m_panel));
        }
        m_panel.Load(url);
    }

    /// <summary>Hides the page shown, until the next request shows one.</summary>
    public void HideView() => m_panel?.SetVisible(false);

    /// <summary>Closes the web view and the dialog with its pop-out.</summary>
    public void OnCloseClick()
    {
        m_panel?.Close();
        m_panel = null;
        VornUI.PopupOut(Owner, () => PopupSystem.This().DestroyDialog(Owner));
    }

    private sealed class PanelView(WebViewPanel panel) : IWebView
    {
        public void SetVisibility(bool visible) => panel.SetVisible(visible);
    }
}
