using System.Collections;
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// Plans which manifest entries a situation needs, queues those whose local copy is missing or stale,
/// and downloads them four at a time with progress, automatic retries and a retry dialog. Lives on the
/// file facade's persistent object, so a download survives scene changes.
/// </summary>
public sealed partial class AssetDownloader : Behaviour
{
    public enum DLKey
    {
        Manifest = 0,
        Initial = 1,
        Expansion = 2,
    }

    public enum DLType
    {
        AssetBudnle = 0,
        Master = 1,
        Resource = 2,
    }

    public enum RequestState
    {
        Init,
        AssetBundleDL,
        FileDL,
        Complete,
    }

    /// <summary>One queued entry and its request.</summary>
    public sealed class RequestItem
    {
        public RequestState State = RequestState.Init;
        public AssetLoaderManifestAssetInfo AssetInfo = null!;
        public string URL = "";
        public IAsyncOperation? Operation;
        public int RetryCount;

        /// <summary>Downloads of a file that arrived whole but did not match the manifest's hash.</summary>
        public int HashFailures;
    }

    public const int DOWNLOAD_TIMEOUT = AssetLoader.DOWNLOAD_TIMEOUT;
    public const int DOWNLOAD_RETRY_COUNT = 3;
    public const int PARALLEL_DOWNLOAD_COUNT = 4;
    public const int SHOP_LIST_TYPE_COSTUME = 2;

    public const string DOWNLOAD_CONFIRM_TITLE = "確認";
    public const string DOWNLOAD_CONFIRM_MESSAGE_FORMAT = "是否要下載？\n(檔案大小：{0}）";
    public const string NETWORK_ERROR_TITLE = "確認";
    public const string NETWORK_ERROR_WITH_RETRY_MESSAGE = "連線錯誤。\n您想再試一次嗎？";

    public const string UNIT_COSTUME_THUMBNAIL_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Costume.png";
    public const string UNIT_FACE_ICON_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/IconFace.png";
    public const string UNIT_UI_SPRITE_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/UI/Sprite.spriteatlas";
    public const string UNIT_INTRO_NAME_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/IntroName/Sprite.spriteatlas";
    public const string UNIT_GAME_UNIT_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/GameUnit.prefab";
    public const string UNIT_COMIC_UNIT_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/ComicUnit.prefab";
    public const string UNIT_BATTLE_UNIT_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/BattleUnit.prefab";
    public const string UNIT_VOICE_PATH = "Assets/Vorn/Sounds/Voice/{0:0000}/{1}/{2}.ogg";
    public const string PICTURE_PATH = "Assets/Vorn/Pictures/{0}/Efuda.png";
    public const string BGM_PATH = "Assets/Vorn/Sounds/BGM/{0}.ogg";
    public const string BATTLE_BG_PATH = "Assets/Vorn/Graphics/Battle/BG/{0}/BattleBG.prefab";
    public const string BATTLE_UNIT_EFFECT_PATH = "Assets/Vorn/Units/{0:0000}/Particle/EF_001.prefab";
    public const string BATTLE_UNIT_SPELLCARD_PATH = "Assets/Vorn/Units/{0:0000}/Spellcard/3/at1.png";
    public const string BATTLE_UNIT_TIMELINE_PATH = "Assets/Vorn/Units/{0:0000}/Timeline/Barrage10.asset";

    private static AssetDownloader? m_this;

    private AssetLoaderManifest? m_manifest;
    private List<string> m_assetNameList = [];
    private Queue<RequestItem> m_reqQueue = new();
    private List<RequestItem> m_reqList = [];
    private long m_downloadSize;
    private long m_completeSize;
    private float m_progress;
    private float m_lastProgress;
    private int m_parallelDownloadCount = PARALLEL_DOWNLOAD_COUNT;
    private readonly WaitSecondsRealtime _waitForSeconds = new(0.01f);

    static AssetDownloader()
    {
        EngineTestReset.Register(static () => m_this = null);
        // The download loop polls its requests between short waits, so nothing else tells that a fetch is in flight.
        SoftLockWatchdog.AddPendingSource("asset download", static () => m_this is { } d && d.m_reqList.Any(x => x.Operation is { IsDone: false }));
    }

    public static AssetDownloader This()
    {
        if (m_this != null && !m_this.IsDestroyed)
            return m_this;
        m_this = Applet.FileSystem.This().Owner.GetOrAddComponent<AssetDownloader>();
        return m_this;
    }

    public AssetLoader.ResultState Result { get; private set; } = AssetLoader.ResultState.Failed;

    /// <summary>True once the completion after the first download (or after an empty initial plan) has run.</summary>
    public bool IsCompleted { get; set; }

    /// <summary>Progress 0..1 of the running download; it never goes down.</summary>
    public float Progress => m_progress;

    /// <summary>Entry names of the current plan, in first-seen order.</summary>
    public IReadOnlyList<string> PlannedNames => m_assetNameList;

    /// <summary>The entries still to start, in order.</summary>
    public IReadOnlyList<RequestItem> Queued => m_reqQueue.ToArray();

    public long GetDownloadSize() => m_downloadSize;

    /// <summary>
    /// The bytes of the current plan not fetched yet: what a download started now would fetch. Unlike the plan's total
    /// it falls to 0 once the plan's download has finished.
    /// </summary>
    public long GetPendingSize() =>
        m_reqQueue.Sum(i => (long)i.AssetInfo.Size) + m_reqList.Where(i => i.State != RequestState.Complete).Sum(i => (long)i.AssetInfo.Size);

    public long CompleteSize => m_completeSize;

    // ---- planning ----

    /// <summary>The initial plan: the initial group, the costumes and pictures in force, and the resource files in force.</summary>
    public void Initialize(AssetLoaderManifest manifest)
    {
        m_manifest = manifest;
        m_assetNameList = [];
        IsCompleted = false;
        long now = GameSystem.This().Time.GetNow().Ticks;

        foreach (var info in manifest.GetKeyList(DLKey.Initial))
            AddAssetName(info.Name);
        // What the player owns: worn costumes, the album's chosen voices and its picture cards.
        if (User.IsValid() && User.This() is { } user)
        {
            foreach (var costumeId in user.costume?.costume_id_list ?? [])
                AddAssetNameFromUnit(costumeId / 100, costumeId % 100);
            foreach (var unit in user.album?.unit_list ?? [])
            {
                if (unit.voice_set_id != 0 && MasterDB.This().VoiceSet?.Find(unit.voice_set_id) is { } set)
                    AddAssetNameFromUnitVoice(set.unit_id, set.file_id);
            }
            foreach (var picture in user.album?.picture_list ?? [])
                AddAssetNameFromPictureId(picture.picture_id);
        }
        foreach (var unit in manifest.Unit)
        {
            if (InForce(unit.EndAt, now))
                AddAssetNameFromUnit(unit.Id / 100, unit.Id % 100);
        }
        foreach (var picture in manifest.Picture)
        {
            if (InForce(picture.EndAt, now))
                AddAssetNameFromPictureId(picture.Id);
        }
        var expired = new List<string>();
        foreach (var resource in manifest.ResourceInfos)
        {
            if (InForce(resource.EndAt, now))
            {
                if (manifest.GetAssetInfo(resource.Name) != null)
                    AddAssetName(resource.Name);
            }
            else
            {
                expired.Add(resource.Name);
            }
        }
        foreach (var name in expired)
        {
            if (m_assetNameList.Contains(name))
                continue;
            var path = manifest.GetAssetInfo(name)?.TempPath;
            if (!string.IsNullOrEmpty(path) && File.Exists(path))
                TryDelete(path);
        }
        CreateRequestQueue();
    }

    private static bool InForce(long endAt, long now) => endAt <= 0 || endAt >= now;

    /// <summary>A feature plan: the current manifest and the feature's asset paths.</summary>
    private void PlanFeature(Action plan)
    {
        m_manifest = AssetLoader.This().Manifest;
        m_assetNameList = [];
        plan();
        CreateRequestQueue();
    }

    private void AddAssetName(string name)
    {
        if (!m_assetNameList.Contains(name))
            m_assetNameList.Add(name);
    }

    /// <summary>Adds the entry that lists the path; a path no manifest lists adds nothing.</summary>
    public void AddAssetNameFromPath(string path)
    {
        if (m_manifest?.GetAssetInfoFromPath(path) is { } info)
            AddAssetName(info.Name);
    }

    public void AddAssetNameFromUnit(int unitId, int fileId)
    {
        foreach (var format in new[]
                 {
                     UNIT_COSTUME_THUMBNAIL_PATH, UNIT_FACE_ICON_PATH, UNIT_UI_SPRITE_PATH, UNIT_INTRO_NAME_PATH,
                     UNIT_GAME_UNIT_PATH, UNIT_COMIC_UNIT_PATH, UNIT_BATTLE_UNIT_PATH,
                 })
            AddAssetNameFromPath(Format(format, unitId, fileId));
    }

    public void AddAssetNameFromBattleUnit(int unitId, int fileId)
    {
        AddAssetNameFromPath(Format(UNIT_UI_SPRITE_PATH, unitId, fileId));
        AddAssetNameFromPath(Format(UNIT_BATTLE_UNIT_PATH, unitId, fileId));
        AddAssetNameFromPath(Format(BATTLE_UNIT_EFFECT_PATH, unitId));
        AddAssetNameFromPath(Format(BATTLE_UNIT_SPELLCARD_PATH, unitId));
        AddAssetNameFromPath(Format(BATTLE_UNIT_TIMELINE_PATH, unitId));
    }

    public void AddAssetNameFromUnitVoice(int unitId, int fileId)
    {
        if (fileId <= 0)
            return;
        foreach (var voice in new[] { 2, 1, 25 })
            AddAssetNameFromPath(Format(UNIT_VOICE_PATH, unitId, fileId, voice));
    }

    public void AddAssetNameFromPictureId(int pictureId) => AddAssetNameFromPath(Format(PICTURE_PATH, pictureId));

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Queues every planned entry whose cached copy is not valid, and totals their sizes.</summary>
    private void CreateRequestQueue()
    {
        m_reqQueue = new Queue<RequestItem>();
        m_downloadSize = 0;
        m_parallelDownloadCount = PARALLEL_DOWNLOAD_COUNT;
        if (m_manifest == null)
            return;
        var bundleManifest = AssetBundleLoader.This().Manifest;
        foreach (var name in m_assetNameList)
        {
            var info = m_manifest.GetAssetInfo(name);
            if (info == null || IsCacheValid(m_manifest, info))
                continue;
            // A name from the server that could leave the cache folder is never downloaded.
            if (!SafeName.Check(info.Name, info.IsAssetBundle ? "bundle" : "cache file"))
                continue;
            m_reqQueue.Enqueue(new RequestItem { AssetInfo = info, URL = info.URL });
            m_downloadSize += info.Size;
            if (info.IsAssetBundle && bundleManifest?.GetHash(info.Name) is { Length: > 0 } hash)
                BundleCache.RemoveOtherVersions(info.Name, hash);
        }
    }

    /// <summary>
    /// A file is valid when it is cached, its hash is unchanged and its bytes still match that hash (a damaged
    /// copy is fetched again); a bundle when the bundle cache holds its current hash.
    /// </summary>
    public static bool IsCacheValid(AssetLoaderManifest manifest, AssetLoaderManifestAssetInfo info)
    {
        if (!info.IsAssetBundle)
            return info.TempPath.Length > 0 && File.Exists(info.TempPath) && manifest.IsSameHash(info.Name) && MatchesHash(info, info.TempPath);
        var bundleManifest = AssetBundleLoader.This().Manifest;
        if (bundleManifest == null || !bundleManifest.HasValidHash(info.Name))
            return false;
        return BundleCache.Contains(info.Name, bundleManifest.GetHash(info.Name)!);
    }

    // ---- running ----

    /// <summary>Runs the current queue and hands the result to the callback.</summary>
    public Routine Download(Action<AssetLoader.ResultState>? callback) => StartRoutine(DownloadAsync(callback));

    private IEnumerator DownloadAsync(Action<AssetLoader.ResultState>? callback)
    {
        yield return DownloadStart();
        callback?.Invoke(Result);
    }

    /// <summary>
    /// Fetches the bundles that a story script's orders name. Until the story's download plan exists the
    /// script's assets load on demand, so this answers at once.
    /// </summary>
    public static IEnumerator DownloadComic(ComicScript script)
    {
        Log.Info($"AssetDownloader.DownloadComic: {script.m_odrlist.Count} orders, assets load on demand");
        yield break;
    }

    /// <summary>
    /// A routine that runs the current queue; <see cref="Result"/> tells how it ended. A player who declines
    /// the retry of a failed download goes back to the title, unless the caller handles the failure itself
    /// (<paramref name="titleOnDecline"/> false) and keeps its screen.
    /// </summary>
    public IEnumerator DownloadStart(bool titleOnDecline = true)
    {
        Result = AssetLoader.ResultState.Failed;
        if (m_downloadSize == 0)
        {
            Result = AssetLoader.ResultState.Success;
            yield break;
        }
        var game = GameSystem.This();
        game.Boost();
        m_reqList = [];
        m_progress = m_lastProgress = 0;
        m_completeSize = 0;
        var size = m_downloadSize + "B";
        Log.Warning("m_downloadSize: " + m_downloadSize);
        ZvEvent.patch_start(size);
        try
        {
            yield return DownloadUpdate(titleOnDecline);
        }
        finally
        {
            ZvEvent.patch_end(size);
            game.Throttle();
        }
    }

    private IEnumerator DownloadUpdate(bool titleOnDecline)
    {
        while (true)
        {
            while (m_reqList.Count < m_parallelDownloadCount && m_reqQueue.Count > 0)
                m_reqList.Add(m_reqQueue.Dequeue());
            if (m_reqList.Count == 0)
            {
                Result = AssetLoader.ResultState.Success;
                yield break;
            }

            int i = 0;
            while (i < m_reqList.Count)
            {
                var item = m_reqList[i];
                if (Step(item))
                    m_reqList.RemoveAt(i);
                else
                    i++;
                yield return _waitForSeconds;
            }

            bool needsDialog = m_reqList.Any(x => x.State != RequestState.Complete && x.Operation == null && x.RetryCount >= DOWNLOAD_RETRY_COUNT);
            if (needsDialog)
            {
                if (!IsCompleted)
                    AssetBundle.UnloadAllAssetBundles(false);
                bool retry = false;
                yield return ShowRetryDialog(yes => retry = yes);
                if (!retry)
                {
                    foreach (var item in m_reqList)
                        Abort(item.Operation);
                    m_reqList.Clear();
                    m_reqQueue.Clear();
                    if (IsCompleted && titleOnDecline)
                        SceneSystem.This().LoadScene(SceneSystem.TITLE_SCENE, null);
                    yield break;
                }
                foreach (var item in m_reqList)
                    item.RetryCount = 0;
            }
            ProgressUpdate();
            if (m_progress > m_lastProgress)
            {
                foreach (var item in m_reqList)
                    item.RetryCount = 0;
            }
            m_lastProgress = m_progress;
            yield return null;
        }
    }

    /// <summary>One step of one active item; true when the item has finished and leaves the active list.</summary>
    private bool Step(RequestItem item)
    {
        Log.Warning(string.Format("======= 下載 itemUrl={0}  =======", item.URL));
        if (item.State == RequestState.Init)
            item.State = item.AssetInfo.IsAssetBundle ? RequestState.AssetBundleDL : RequestState.FileDL;
        if (item.Operation is { IsDone: false })
            return false;
        if (item.Operation != null)
        {
            if (!Succeeded(item.Operation))
            {
                HalvexWebRequestErrorDispose(item.Operation);
                item.RetryCount++;
                Log.Warning(string.Format("リトライ回数 {0}", item.RetryCount));
            }
            else if (item.State == RequestState.FileDL && !PlaceDownloadedFile(item))
            {
                // Fetched again; a file that keeps arriving damaged is given up, and what was there before stays.
                item.HashFailures++;
                if (item.HashFailures >= DOWNLOAD_RETRY_COUNT)
                {
                    MasterReport.Error($"AssetDownloader: {item.AssetInfo.Name} still does not match its hash after {item.HashFailures} downloads; the earlier copy is kept");
                    item.State = RequestState.Complete;
                }
            }
            else
            {
                if (item.Operation is BundleRequest)
                {
                    // The bundle stays in the engine's cache; it is not opened here, so a load of the same
                    // bundle that shared this fetch keeps the one bundle it opened.
                    m_parallelDownloadCount = PARALLEL_DOWNLOAD_COUNT;
                }
                item.State = RequestState.Complete;
            }
            item.Operation = null;
        }
        if (item.RetryCount >= DOWNLOAD_RETRY_COUNT)
            return false;
        switch (item.State)
        {
            case RequestState.Complete:
                m_completeSize += item.AssetInfo.Size;
                return true;
            case RequestState.AssetBundleDL:
                item.Operation = AssetBundleRequest(item.URL, item.AssetInfo.Name).Send();
                break;
            case RequestState.FileDL:
                var request = HttpRequest.Get(item.URL);
                request.TimeoutSeconds = DOWNLOAD_TIMEOUT;
                request.DownloadPath = StagingPath(item.AssetInfo);
                item.Operation = request.Send();
                break;
        }
        return false;
    }

    // A download lands beside the cached copy and replaces it only once its bytes match the manifest.
    private static string StagingPath(AssetLoaderManifestAssetInfo info) => info.TempPath + AtomicFile.TempSuffix;

    /// <summary>Whether the file's bytes match the entry's hash; an entry without a hash has nothing to compare.</summary>
    public static bool MatchesHash(AssetLoaderManifestAssetInfo info, string path) =>
        string.IsNullOrEmpty(info.Hash) || AssetBundleFormat.FileMatches(path, info.Hash);

    private static bool PlaceDownloadedFile(RequestItem item)
    {
        var staging = StagingPath(item.AssetInfo);
        if (!MatchesHash(item.AssetInfo, staging))
        {
            Log.Error($"AssetDownloader: {item.AssetInfo.Name} arrived damaged (it does not match its hash); fetching it again");
            TryDelete(staging);
            return false;
        }
        try
        {
            File.Move(staging, item.AssetInfo.TempPath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetDownloader: {item.AssetInfo.Name} could not be put in place: {ex.Message}");
            TryDelete(staging);
            return false;
        }
    }

    /// <summary>Finished bytes over the total, plus the partial progress of bundles in flight; never lower than before, at most 1.</summary>
    private void ProgressUpdate()
    {
        if (m_downloadSize <= 0)
            return;
        float value = (float)m_completeSize / m_downloadSize;
        foreach (var item in m_reqList)
        {
            if (item.State == RequestState.AssetBundleDL && item.Operation is BundleRequest { IsDone: false } bundle)
                value += (float)item.AssetInfo.Size / m_downloadSize * bundle.Progress;
        }
        if (value > m_progress)
            m_progress = Math.Min(value, 1f);
        LoadingBehaviour.This()?.ProgressUpdate(m_progress, m_downloadSize, m_completeSize);
    }

    // ---- completion ----

    /// <summary>
    /// After the first download (or an empty initial plan): the master data from the downloaded files, the
    /// store's products, the marketing event, then the callback. Runs once per pass through the title.
    /// </summary>
    public IEnumerator Complete(Action? callback)
    {
        if (IsCompleted)
            yield break;
        yield return MasterDB.This().Load(MasterDB.LoadType.Download);
        if (User.IsValid())
        {
            try
            {
                User.This()!.playdata.Initialize();
            }
            catch (Exception ex)
            {
                ZvEvent.app_error("下载结束Complete: " + ex.Message, ZvEvent.errorCode.Resource);
            }
        }
        var products = new List<string>(32);
        if (MasterDB.This().Price is { } prices)
        {
            foreach (var price in prices.ToList())
            {
                if (!string.IsNullOrEmpty(price.android_product_id))
                    products.Add(price.android_product_id);
            }
        }
        if (products.Count > 0)
            StoreSystem.This().CreateProducts(products);
        VornMarketing.Track(VornMarketing.Event.DOWNLOAD_COMPLETE);
        IsCompleted = true;
        callback?.Invoke();
    }

    // ---- feature downloads ----

    /// <summary>
    /// Plans, shows the busy indicator while bytes are missing, downloads, and runs the callback only after
    /// success; <paramref name="failed"/> runs when the download ended any other way. A feature with a
    /// <paramref name="failed"/> of its own stays on its screen when the player declines a retry; one without
    /// goes back to the title.
    /// </summary>
    private static void RunFeature(Action<AssetDownloader> plan, Action? callback, Action? failed = null)
    {
        var downloader = This();
        downloader.StartRoutine(downloader.FeatureRoutine(plan, callback, failed));
    }

    private IEnumerator FeatureRoutine(Action<AssetDownloader> plan, Action? callback, Action? failed)
    {
        PlanFeature(() => plan(this));
        bool indicator = m_downloadSize > 0;
        if (indicator)
            SceneSystem.This().IndicatorActive(true);
        try
        {
            yield return DownloadStart(titleOnDecline: failed == null);
        }
        finally
        {
            if (indicator)
                SceneSystem.This().IndicatorActive(false);
        }
        if (Result == AssetLoader.ResultState.Success)
            callback?.Invoke();
        else
            failed?.Invoke();
    }

    /// <summary>The routine form: waits until the feature's download has succeeded (for ever, when it failed: the title replaces the scene).</summary>
    private static IEnumerator Wait(Action<Action> start)
    {
        bool finished = false;
        start(() => finished = true);
        while (!finished)
            yield return null;
    }

    // ---- shared dialogs and requests ----

    /// <summary>Asks whether to download the planned bytes; true at once when there are none.</summary>
    public IEnumerator ShowDownloadConfirmDialog(Action<bool> callback)
    {
        if (m_downloadSize == 0)
        {
            callback(true);
            yield break;
        }
        ZqEvent.Resource_download();
        bool consent = false;
        var popups = PopupSystem.This();
        var dialog = popups.CreateYesNoDialog(DOWNLOAD_CONFIRM_TITLE, string.Format(DOWNLOAD_CONFIRM_MESSAGE_FORMAT, DataSizeToString(m_downloadSize)),
            obj =>
            {
                ZqEvent.Choose_download();
                consent = true;
                popups.DestroyDialog(obj);
            },
            obj => popups.DestroyDialog(obj));
        while (dialog.Owner.IsAlive)
            yield return null;
        callback(consent);
    }

    /// <summary>The retry dialog on the error layer; the callback gets true for "yes".</summary>
    public static IEnumerator ShowRetryDialog(Action<bool> callback)
    {
        var popups = PopupSystem.This();
        bool retry = false;
        var dialog = popups.ErrorYesNoDialog(NETWORK_ERROR_TITLE, NETWORK_ERROR_WITH_RETRY_MESSAGE,
            obj =>
            {
                retry = true;
                popups.DestroyDialog(obj);
            },
            obj => popups.DestroyDialog(obj));
        ZvEvent.app_error(NETWORK_ERROR_WITH_RETRY_MESSAGE, ZvEvent.errorCode.Network);
        if (SceneSystem.This().TipsShowing && dialog.Owner.Find("BackPanel")?.GetComponent<Graphic>() is { } back)
            back.Color = UIColor.Shade;
        while (dialog.Owner.IsAlive)
            yield return null;
        callback(retry);
    }

    /// <summary>
    /// Sends a request again and again: a failure without any progress counts, and the third in a row
    /// offers the retry dialog; a failure after some progress starts the count over. A request that
    /// succeeded but whose content <paramref name="accept"/> refuses counts as a failure. The answer gets the
    /// request that succeeded, or null when the player said "no" (the title scene then opens).
    /// </summary>
    public static IEnumerator RequestWithRetry(Func<IAsyncOperation> send, Action<IAsyncOperation?> answer,
        Func<IAsyncOperation, bool>? accept = null)
    {
        int failures = 0;
        while (true)
        {
            var request = send();
            yield return request;
            if (Succeeded(request))
            {
                if (accept == null || accept(request))
                {
                    answer(request);
                    yield break;
                }
                // A whole answer whose content does not read counts as a failure, however much arrived.
            }
            else
            {
                HalvexWebRequestErrorDispose(request);
                if (ProgressOf(request) > 0)
                {
                    failures = 0;
                    continue;
                }
            }
            failures++;
            Log.Warning(string.Format("リトライ回数 {0}", failures));
            if (failures < DOWNLOAD_RETRY_COUNT)
                continue;
            bool retry = false;
            yield return ShowRetryDialog(yes => retry = yes);
            if (!retry)
            {
                SceneSystem.This().LoadScene(SceneSystem.TITLE_SCENE, null);
                answer(null);
                yield break;
            }
            failures = 0;
        }
    }

    /// <summary>
    /// The request of a bundle, not yet sent: plain when the entry has no checksum, checked against the
    /// checksum when it has no hash, otherwise through the bundle cache under the bundle manifest's hash.
    /// </summary>
    public static BundleRequest AssetBundleRequest(string url, string name)
    {
        var info = AssetLoader.This().Manifest?.GetAssetInfo(name);
        var hash = AssetBundleLoader.This().Manifest?.GetHash(name);
        BundleRequest request;
        if (info == null || info.Crc == 0)
            request = BundleRequest.Get(url, name);
        else if (string.IsNullOrEmpty(info.Hash) || string.IsNullOrEmpty(hash))
            request = BundleRequest.Get(url, name, info.Crc);
        else
            request = BundleRequest.Get(url, name, hash);
        request.TimeoutSeconds = DOWNLOAD_TIMEOUT;
        request.RedirectLimit = -1;
        return request;
    }

    /// <summary>Reports a failed request to the data log and the log.</summary>
    public static void HalvexWebRequestErrorDispose(IAsyncOperation request)
    {
        var (url, code, kind, error) = request switch
        {
            HttpRequest http => (http.Url, http.ResponseCode, http.ErrorKind, http.Error),
            BundleRequest bundle => (bundle.Url, bundle.ResponseCode, bundle.ErrorKind, bundle.Error),
            _ => ("", 0L, HttpErrorKind.Network, "unknown request"),
        };
        ZvEvent.app_error("通信に失敗しました。[" + url + "] (" + code + ") " + error, ZvEvent.errorCode.Network);
        Log.Error("isNetworkError : " + (kind is HttpErrorKind.Network or HttpErrorKind.Timeout or HttpErrorKind.Aborted ? "True" : "False"));
        Log.Error("isHttpError : " + (kind == HttpErrorKind.HttpStatus ? "True" : "False"));
        Log.Error(error ?? "");
    }

    private static bool Succeeded(IAsyncOperation request) => request switch
    {
        HttpRequest http => http.Succeeded,
        BundleRequest bundle => bundle.Succeeded,
        _ => false,
    };

    // An error status with a body is no progress: only bytes of a body that broke off count.
    private static float ProgressOf(IAsyncOperation request) => request switch
    {
        HttpRequest { ErrorKind: not HttpErrorKind.HttpStatus } http => http.Progress,
        BundleRequest { ErrorKind: not HttpErrorKind.HttpStatus } bundle => bundle.Progress,
        _ => 0f,
    };

    private static void Abort(IAsyncOperation? request)
    {
        switch (request)
        {
            case HttpRequest http:
                http.Abort();
                break;
            case BundleRequest bundle:
                bundle.Abort();
                break;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("AssetDownloader: " + ex.Message);
        }
    }

    // ---- size texts ----

    private const double KB = 1024, MB = 1048576, GB = 1073741824;

    /// <summary>"12.30MB": GB from 1 GiB, MB from 1 MiB, else KB, with at least 0.01 of the unit.</summary>
    public static string DataSizeToString(long bytes)
    {
        DataSizeToString(bytes, 0.01, out var number, out var unit);
        return string.Format(CultureInfo.InvariantCulture, "{0:0.00}{1}", number, unit);
    }

    /// <summary>The number and unit of a size, with at least 0.1 MB or KB (the loading scene's form).</summary>
    public static void DataSizeToString(long bytes, out double number, out string unit) => DataSizeToString(bytes, 0.1, out number, out unit);

    private static void DataSizeToString(long bytes, double minimum, out double number, out string unit)
    {
        if (bytes >= GB)
        {
            number = bytes / GB;
            unit = "GB";
        }
        else if (bytes >= MB)
        {
            number = Math.Max(minimum, bytes / MB);
            unit = "MB";
        }
        else
        {
            number = Math.Max(minimum, bytes / KB);
            unit = "KB";
        }
    }
}
