using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>A page that holds a second row of tabs: its sub-pages switch at once, without a slide.</summary>
public sealed class MenuConfig : MenuBehaviour.MenuPageBase
{
    /// <summary>The sub-tabs and their pages in tab order; filled by the layout.</summary>
    [NotCopied] public MenuBehaviour.MenuPageTooglePair[] configPairs = [];
    [NotCopied] public MenuBehaviour.MenuPageTooglePair? nowPage;

    public override void Initialize()
    {
        foreach (var pair in configPairs)
            pair.Init(ChangePage);
        FirstView();
    }

    public void FirstView()
    {
        if (configPairs.Length == 0)
            return;
        if (configPairs[0].toggle is { } first && !first.IsOn)
            first.IsOn = true;
        else
            ChangePage(configPairs[0]);
    }

    public void ChangePage(MenuBehaviour.MenuPageTooglePair pair)
    {
        nowPage?.page?.OnFadeOutEnd();
        nowPage = pair;
        pair.page?.OpenUI();
    }

    public override IEnumerator LinkToServer()
    {
        foreach (var pair in configPairs)
            if (pair.page != null)
                yield return StartRoutine(pair.page.LinkToServer());
    }
}

/// <summary>The automatic voice setting, kept on the server: the toggle's index is the value.</summary>
public sealed class MenuSystemPageController : MenuBehaviour.MenuPageBase
{
    public Toggle[] autoVoiceToggles = [];
    public MenuAudioData audioData = null!;
    [NotCopied] public int autoSetVoiceFlag;

    public override void Initialize()
    {
        audioData.Initialize();
        autoSetVoiceFlag = User.This()?.unit_voice_autoset ?? 0;
        // A value the page has no toggle for is left alone: nothing is switched on, nothing can be sent.
        if (autoSetVoiceFlag < 0 || autoSetVoiceFlag >= autoVoiceToggles.Length)
            return;
        autoVoiceToggles[autoSetVoiceFlag].SetIsOnWithoutNotify(true);
        foreach (var toggle in autoVoiceToggles)
            toggle.OnValueChanged.AddListener(on =>
            {
                if (!on)
                    return;
                autoSetVoiceFlag = Array.FindIndex(autoVoiceToggles, t => t.IsOn);
                StartRoutine(LinkToServer());
            });
    }

    /// <summary>Sends the chosen value when it differs from the server's; a refusal leaves the old value to be sent again.</summary>
    public override IEnumerator LinkToServer()
    {
        if (User.This() is not { } user || autoSetVoiceFlag == user.unit_voice_autoset || autoSetVoiceFlag < 0)
            yield break;
        yield return NetworkSystem.This().CallQuietly(new UnitVoiceAutosetUpdateRequest { autoset_flag = autoSetVoiceFlag },
            _ => Log.Info("Done"));
    }
}

/// <summary>The five switches of the local notifications, stored as 1 or 0 when the page goes away after a change.</summary>
public sealed class MenuNotification : MenuBehaviour.MenuPageBase
{
    public Toggle m_dispatchEndToggle = null!;
    public Toggle m_phantasmBoxFullToggle = null!;
    public Toggle m_goldBoxFullToggle = null!;
    public Toggle m_foodEmptyToggle = null!;
    public Toggle m_trainingRoomEndToggle = null!;
    [NotCopied] public bool m_isInitialized;
    [NotCopied] public bool m_isChanged;

    private (Toggle Toggle, string Key)[] Switches =>
    [
        (m_dispatchEndToggle, NotificationSystem.DISPATCH_END_KEY),
        (m_phantasmBoxFullToggle, NotificationSystem.PHANTASM_BOX_FULL_KEY),
        (m_goldBoxFullToggle, NotificationSystem.GOLD_BOX_FULL_KEY),
        (m_foodEmptyToggle, NotificationSystem.FOOD_EMPTY_KEY),
        (m_trainingRoomEndToggle, NotificationSystem.TRAINING_ROOM_END_KEY),
    ];

    public override void Initialize()
    {
        foreach (var (toggle, key) in Switches)
            toggle.SetIsOnWithoutNotify(NotificationSystem.IsOn(key));
        m_isInitialized = true;
        m_isChanged = false;
    }

    public void OnValueChanged() => m_isChanged = true;

    protected override void OnEnable() => m_isChanged = false;

    protected override void OnDisable()
    {
        if (!m_isInitialized || !m_isChanged)
            return;
        var registry = RegistrySystem.This();
        foreach (var (toggle, key) in Switches)
            registry.SetValue(key, toggle.IsOn ? 1 : 0);
        registry.Write();
        Log.Info("RegistrySystem Write");
        m_isChanged = false;
        VornMarketing.NotificationUpdate();
    }
}

/// <summary>The gift-code page: the code typed in is handed to the redemption, an empty one never leaves.</summary>
public sealed class MenuExchange : MenuBehaviour.MenuPageBase
{
    public const string EXCHANGE_BUTTON = "ExchangeBtn";
    public const string EXCHANGE_DEFAULT = "Group/ExchangeDefault";
    public const string EMPTY_CODE_MESSAGE = "請輸入兌換碼";

    public InputField exchangeInputField = null!;

    public override void Initialize() => exchangeInputField.Text = "";

    public void OnClickExchangeBtn()
    {
        if (exchangeInputField.Text.Length == 0)
        {
            PopupSystem.This().CreateMessage(EMPTY_CODE_MESSAGE, true);
            return;
        }
        var button = Owner.FindSceneObjectInChildrenByName(EXCHANGE_BUTTON)?.GetComponent<Button>();
        ExchangeCode.This.Exchange(exchangeInputField, button, Owner.Find(EXCHANGE_DEFAULT));
    }
}

/// <summary>The pending audio data: its size, and its download with the progress panel.</summary>
public sealed class MenuAudioData : Behaviour
{
    public SceneObject m_latestGO = null!;
    public SceneObject m_downloadConfirmGO = null!;
    public Label m_downloadConfirmSizeText = null!;
    public Label m_downloadingSizeText = null!;
    public SceneObject m_downloadingGO = null!;
    public LoadingObjectBehaviour m_loading = null!;
    [NotCopied] public long m_downloadSize;

    public void Initialize()
    {
        // What is still to fetch, not the last plan's total, which stays after its download has finished.
        m_downloadSize = AssetDownloader.This().GetPendingSize();
        var size = AssetDownloader.DataSizeToString(m_downloadSize);
        m_downloadConfirmSizeText.Text = size;
        m_downloadingSizeText.Text = size;
        m_latestGO.SetActive(m_downloadSize <= 0);
        m_downloadConfirmGO.SetActive(m_downloadSize > 0);
        m_downloadingGO.SetActive(false);
    }

    public void OnDownloadStart() => StartRoutine(Download());

    private IEnumerator Download()
    {
        using (PentopSystem.This().Hold())
        {
            m_loading.ProgressUpdate(0f);
            m_downloadConfirmGO.SetActive(false);
            m_downloadingGO.SetActive(true);
            var downloader = AssetDownloader.This();
            var run = StartRoutine(downloader.DownloadStart(titleOnDecline: false));
            while (!run.IsDone)
            {
                m_loading.ProgressUpdate(downloader.Progress);
                yield return null;
            }
        }
        m_downloadingGO.SetActive(false);
        m_latestGO.SetActive(true);
    }

    public void BadgeUpdate()
    {
    }
}
