using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The loading scene's controller: asks for consent, downloads with a progress bar, a percentage and a
/// size text over a slideshow of loading pictures, rewrites the manifests, reloads the master data and
/// runs the continuation the catalogue left in <see cref="callback"/>.
/// </summary>
public sealed class LoadingBehaviour : ScreenBehaviour
{
    public const string PERCENT_TEXT_FORMAT = "{0:0.00}%";
    public const string DOWNLOAD_TEXT_FORMAT = "{0:0.00}{1}/{2}";
    public const string PICTURE_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/Efuda.png";
    public const string ILLUSTRATOR_FORMAT = "插畫：{0}";
    public const string CIRCLE_FORMAT = "繪師：{0}";
    public const int TITLE_BGM = 1001;

    /// <summary>A loading picture with its credits and the loaded sprite (null when it is missing).</summary>
    public sealed class LoadingBgInfo : LoginResponse.LoadingInfo
    {
        public Sprite? sprite;
    }

    /// <summary>The continuation after the download; cleared when the scene goes.</summary>
    public static Action? callback;

    public SceneObject m_uiGO = null!;
    public Slider m_progressSlider = null!;
    public Label m_percentText = null!;
    public Label m_sizeText = null!;
    public LoadingBgBehaviour[] _loadingBgBehaviours = [];
    public int BgSortingOrder;

    private bool m_screenWait;
    private readonly List<LoadingBgInfo> _loadingBgInfoList = [];
    private int bgInfoIndex;
    private int swIndex;

    static LoadingBehaviour() => EngineTestReset.Register(static () => callback = null);

    public static LoadingBehaviour? This() => Current<LoadingBehaviour>();

    public IReadOnlyList<LoadingBgInfo> LoadingBgInfos => _loadingBgInfoList;

    // The continuation this scene was opened for: a later pass may already have stored its own when this one goes.
    private Action? m_callback;

    /// <summary>The hand-over: the continuation the catalogue left.</summary>
    protected override void ReadArgs() => m_callback = callback;

    protected override void OnDestroyed()
    {
        if (callback == m_callback)
            callback = null;
    }

    /// <summary>The screen shows itself: it fades in only once the player has agreed to the download.</summary>
    protected override Color? FadeColor => null;

    /// <summary>
    /// The consent runs on its own: the screen is ready while it waits for the player's answer, and the download's
    /// wait includes its fade in.
    /// </summary>
    protected override IEnumerator Open()
    {
        StartRoutine(Run());
        yield break;
    }

    /// <summary>The consent, then the download with its progress and pictures; without a download, the continuation.</summary>
    private IEnumerator Run()
    {
        m_uiGO.SetActive(false);
        if (!AssetLoader.This().IsDownloadRequired())
        {
            callback?.Invoke();
            yield break;
        }
        var scenes = SceneSystem.This();
        SoundSystem.This().PlayBGM(TITLE_BGM, true);
        scenes.ScreenClear();

        var downloader = AssetDownloader.This();
        bool consent = false;
        yield return downloader.ShowDownloadConfirmDialog(yes => consent = yes);
        scenes.ScreenColor(Color.Black);
        if (!consent)
        {
            scenes.LoadScene(SceneSystem.TITLE_SCENE, null);
            yield break;
        }

        m_screenWait = true;
        downloader.Download(OnDownloaded);
        StartRoutine(LoadPictures());
        ProgressUpdate(0f);
        m_uiGO.SetActive(true);
        scenes.ScreenIn(() => m_screenWait = false);
    }

    private void OnDownloaded(AssetLoader.ResultState result)
    {
        if (result != AssetLoader.ResultState.Success)
        {
            SceneSystem.This().LoadScene(SceneSystem.TITLE_SCENE, null);
            return;
        }
        ZqEvent.Download_complete();
        AssetLoader.This().ManifestUpdate();
        // The continuation outlives this scene: it runs on the downloader, which is persistent.
        var next = callback;
        var downloader = AssetDownloader.This();
        downloader.StartRoutine(Finish(downloader, next));
    }

    private IEnumerator Finish(AssetDownloader downloader, Action? next)
    {
        while (This() == this && m_screenWait)
            yield return null;
        yield return downloader.Complete(next);
    }

    /// <summary>The bar and the percentage.</summary>
    public void ProgressUpdate(float progress)
    {
        if (m_progressSlider != null)
            m_progressSlider.Value = progress;
        if (m_percentText != null)
            m_percentText.Text = PercentText(progress);
    }

    /// <summary>The bar, the percentage and "finished/total" (for example 12.30MB/150.25MB).</summary>
    public void ProgressUpdate(float progress, long totalSize, long completeSize)
    {
        ProgressUpdate(progress);
        if (m_sizeText != null)
            m_sizeText.Text = SizeText(totalSize, completeSize);
    }

    public static string PercentText(float progress) => string.Format(CultureInfo.InvariantCulture, PERCENT_TEXT_FORMAT, progress * 100f);

    public static string SizeText(long totalSize, long completeSize)
    {
        AssetDownloader.DataSizeToString(completeSize, out var number, out var unit);
        return string.Format(CultureInfo.InvariantCulture, DOWNLOAD_TEXT_FORMAT, number, unit, AssetDownloader.DataSizeToString(totalSize));
    }

    private IEnumerator LoadPictures()
    {
        _loadingBgInfoList.Clear();
        var fs = Applet.FileSystem.This();
        foreach (var entry in AssetLoaderSettings.LoadingInfoList)
        {
            var path = string.Format(CultureInfo.InvariantCulture, PICTURE_PATH_FORMAT, entry.picture_id);
            fs.LoadStart<Sprite>(path, sprite => _loadingBgInfoList.Add(new LoadingBgInfo
            {
                picture_id = entry.picture_id,
                circle_name = entry.circle_name,
                illustrator_name = entry.illustrator_name,
                sprite = sprite,
            }));
        }
        yield return new WaitSeconds(0.3f);
        SwitchAni();
    }

    /// <summary>The next picture to show, cycling; null while none has arrived.</summary>
    public LoadingBgInfo? GetLoadingBgInfo()
    {
        if (_loadingBgInfoList.Count == 0)
            return null;
        bgInfoIndex++;
        return _loadingBgInfoList[bgInfoIndex % _loadingBgInfoList.Count];
    }

    /// <summary>Stops the playing layer and plays the next one.</summary>
    public void SwitchAni()
    {
        if (_loadingBgBehaviours.Length == 0)
            return;
        _loadingBgBehaviours[swIndex].Stop();
        swIndex = (swIndex + 1) % _loadingBgBehaviours.Length;
        _loadingBgBehaviours[swIndex].Play();
    }

    /// <summary>A stopped layer is drawn above the others while it fades out.</summary>
    public void BringToFront(LoadingBgBehaviour layer)
    {
        layer.Owner.SetSiblingIndex(layer.Owner.Parent?.Children.Count - 1 ?? 0);
        BgSortingOrder++;
    }
}

/// <summary>One picture layer of the slideshow: it zooms in slowly while playing and fades out once stopped.</summary>
public sealed class LoadingBgBehaviour : Behaviour
{
    public Label? _illustratorText;
    public Label? _circleText;
    public UIImage? _spriteRenderer;
    public float _sSpeed = 0.0002f;
    public float _aSpeed = 0.028f;
    public float _sScale = 1.13f;

    private LoadingBehaviour? _loadingBehaviour;
    private LoadingBehaviour.LoadingBgInfo? _loadingBgInfo;
    private Vector3 _scale = Vector3.One;
    private bool _play;
    private Routine? _info;

    public bool IsPlaying => _play;

    public LoadingBehaviour.LoadingBgInfo? Shown => _loadingBgInfo;

    protected override void Created()
    {
        _spriteRenderer ??= GetComponent<UIImage>();
        _loadingBehaviour = LoadingBehaviour.This();
        _scale = Transform.LocalScale;
    }

    public void Play()
    {
        _info?.Stop();
        _info = StartRoutine(InfoRoutine());
        _play = true;
        Transform.LocalScale = _scale;
        SetAlpha(1f);
    }

    public void Stop()
    {
        _loadingBehaviour?.BringToFront(this);
        _play = false;
    }

    private IEnumerator InfoRoutine()
    {
        LoadingBehaviour.LoadingBgInfo? info;
        while ((info = _loadingBehaviour?.GetLoadingBgInfo()) == null)
            yield return new WaitSeconds(0.1f);
        _loadingBgInfo = info;
        if (_spriteRenderer != null)
            _spriteRenderer.Sprite = info.sprite;
        if (_illustratorText != null)
            _illustratorText.Text = string.Format(LoadingBehaviour.ILLUSTRATOR_FORMAT, info.illustrator_name);
        if (_circleText != null)
            _circleText.Text = string.Format(LoadingBehaviour.CIRCLE_FORMAT, info.circle_name);
    }

    protected override void FixedUpdate()
    {
        if (_play)
        {
            var scale = Transform.LocalScale;
            if (scale.X >= _sScale)
                _loadingBehaviour?.SwitchAni();
            else
                Transform.LocalScale = new Vector3(scale.X + _sSpeed, scale.Y + _sSpeed, 1f);
        }
        else if (_spriteRenderer != null && _spriteRenderer.Color.A >= 0f)
        {
            SetAlpha(_spriteRenderer.Color.A - _aSpeed);
        }
    }

    private void SetAlpha(float alpha)
    {
        foreach (var graphic in new Graphic?[] { _spriteRenderer, _illustratorText, _circleText })
        {
            if (graphic != null)
                graphic.Color = graphic.Color with { A = alpha };
        }
    }
}

/// <summary>A progress panel (bar and percentage) for other screens' downloads.</summary>
public sealed class LoadingObjectBehaviour : Behaviour
{
    public const string PERCENT_TEXT_FORMAT = LoadingBehaviour.PERCENT_TEXT_FORMAT;

    public Slider? m_progressSlider;
    public Label? m_percentText;

    public void ProgressUpdate(float progress)
    {
        if (m_progressSlider != null)
            m_progressSlider.Value = progress;
        if (m_percentText != null)
            m_percentText.Text = LoadingBehaviour.PercentText(progress);
    }
}
