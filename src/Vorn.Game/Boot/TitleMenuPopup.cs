using Applet;
using Vorn.Engine;

/// <summary>The title menu: news, cache clear, customer support and the account transfer.</summary>
public sealed class TitleMenuPopup : SceneDialog
{
    public const string NEWS_DIALOG_PATH = "Graphics/UI/Prefab/NewsDialog";

    private Action? m_callback;

    public void Show(Action? callback)
    {
        m_callback = callback;
        Open();
    }

    /// <summary>Closes with the pop-out, then runs the callback the menu was shown with.</summary>
    public void Hide() => PopOut(m_callback);

    public void OnCloseClick() => Hide();

    /// <summary>The news page; the menu goes at once, without its callback.</summary>
    public void OnNotificationClick()
    {
        SceneSystem.This().HiddenBGMPanel();
        Remove();
        var url = WebPages.TitleInformation();
        PopupSystem.This().CreateDialog(NEWS_DIALOG_PATH, dialog => dialog?.GetComponent<WebViewBehaviour>()?.Request(url), delay: true);
    }

    public void OnCacheClearClick()
    {
        Remove();
        TitleBehaviour.This?.CacheClearPopup.Show();
    }

    /// <summary>The operator's support page in the system browser; the menu stays.</summary>
    public void OnContactClick() => WebPages.OpenSupport();

    public void OnMigrationClick()
    {
        Remove();
        TitleBehaviour.This?.MigrationPopup.Show();
    }
}

/// <summary>The cache clear dialog: the engine's bundle cache, then the downloaded files and manifest copies.</summary>
public sealed class TitleCacheClearPopup : SceneDialog
{
    public void Show() => Open();

    public void Hide() => PopOut();

    public void OnCancelClick() => Hide();

    public void OnDecideClick()
    {
        if (!BundleCache.Clear())
        {
            PopupSystem.This().CreateMessage(CommonStrings.TITLE_CACHE_CLEAR_FAILED_MESSAGE, false);
            return;
        }
        var cache = FileSystem.GetCachePath(false);
        try
        {
            if (Directory.Exists(cache))
                Directory.Delete(cache, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("TitleCacheClearPopup: the cache folder could not be deleted: " + ex.Message);
        }
        Remove();
        PopupSystem.This().CreateCloseDialog(CommonStrings.CONFIRM, CommonStrings.TITLE_CACHE_CLEAR_SUCCESS_MESSAGE,
            dialog => PopupSystem.This().DestroyDialog(dialog));
    }
}
