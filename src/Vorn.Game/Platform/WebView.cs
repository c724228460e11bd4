using System.Collections;
using Vorn.Engine;

/// <summary>An embedded web view as the transport sees it: it can only be hidden and shown.</summary>
public interface IWebView
{
    void SetVisibility(bool visible);
}

/// <summary>The web view dialog: registers the view it shows with the transport and clears it when it closes.</summary>
public partial class WebViewBehaviour : Behaviour
{
    private IWebView? m_webView;

    /// <summary>The view this dialog shows.</summary>
    public void AttachView(IWebView view)
    {
        m_webView = view;
        Applet.NetworkSystem.webviewObject = view;
    }

    protected override void OnDestroyed()
    {
        if (m_webView != null && ReferenceEquals(Applet.NetworkSystem.webviewObject, m_webView))
            Applet.NetworkSystem.webviewObject = null;
        m_webView = null;
    }
}

/// <summary>The requests a news page may make of the game.</summary>
public static partial class WebMessageReceiver
{
    public static IWebNews Backend { get; set; } = new RecordingWebNews();

    static WebMessageReceiver() => EngineTestReset.Register(static () => Backend = new RecordingWebNews());

    /// <summary>
    /// A routine that sends the news request of that API name and master id and hands the reply's
    /// unread mail count to the callback.
    /// </summary>
    public static IEnumerator WebNewsAPI(string api, int masterId, Action<int>? callback) => Backend.WebNewsAPI(api, masterId, callback);
}

public interface IWebNews
{
    IEnumerator WebNewsAPI(string api, int masterId, Action<int>? callback);
}

/// <summary>Stand-in: records the request and answers with no unread mail.</summary>
public sealed class RecordingWebNews : CallRecorder, IWebNews
{
    public IEnumerator WebNewsAPI(string api, int masterId, Action<int>? callback)
    {
        Record(nameof(WebNewsAPI), api, masterId);
        callback?.Invoke(0);
        yield break;
    }
}
