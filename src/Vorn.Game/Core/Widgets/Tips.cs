using System.Collections;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The loading-tips overlay shown while battle assets download: a picture card of the period, then after a wait
/// the tips content with its drawn tips, for a set time. It goes Init, Wait, Active, End once per <see cref="Show"/>.
/// </summary>
public sealed class TipsBehaviour : Behaviour
{
    public const string PICTURE_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/Efuda.png";
    public const string SHORT_LOADING_PATH = "Assets/Vorn/Graphics/UI/Prefab/ShortLoading.prefab";

    public enum TipsStep
    {
        Init = 0,
        Wait = 1,
        Active = 2,
        End = 3,
    }

    public UIImage? m_pictureImage;
    [NotCopied] private SceneObject? m_shortLoadingOriginalGO;
    [NotCopied] private SceneObject? m_shortLoadingGO;
    [NotCopied] private DateTime m_tipsShowTime;
    [NotCopied] private ShortLoading.ShortLoadingController? m_slc;
    [NotCopied] private TipsStep m_step;

    /// <summary>The local clock the steps are timed by; tests may replace it.</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    static TipsBehaviour() => EngineTestReset.Register(static () => Clock = () => DateTime.Now);

    public bool IsShowing { get; private set; }

    public TipsStep Step => m_step;

    public ShortLoading.ShortLoadingController? Content => m_slc;

    private static SettingTable Settings => MasterDB.This().Setting ?? new SettingTable();

    public static UiNode BuildOverlay(UiNode overlay)
    {
        overlay.Image(Color.Black);
        var tips = overlay.Add<TipsBehaviour>();
        tips.m_pictureImage = overlay.Box("Picture", Place.Center, 2048, 1024).Image(Color.White, raycast: false);
        return overlay;
    }

    public bool IsValid() => (User.IsValid() ? User.This()!.progress_value : 0) > 6 && Settings.TIPS_ACTIVE_TIME > 0;

    /// <summary>Uniform scale of the picture for a screen: wide screens (2:1 or wider in whole numbers) fit the height.</summary>
    public static float PictureScale(float screenWidth, float screenHeight) =>
        (int)screenWidth / (int)screenHeight >= 2
            ? 1080f / screenHeight * screenWidth / 2048f
            : 1920f / screenWidth * screenHeight / 1024f;

    public void Show()
    {
        if (!IsValid())
            return;
        var scenes = SceneSystem.This();
        scenes.IndicatorActive(true);
        IsShowing = true;
        scenes.TipsShowing = true;
        Owner.SetActive(false);
        m_step = TipsStep.Init;

        var now = GameSystem.This().Time;
        var pictures = MasterDB.This().LoadingSetting?.FindAll(r => now.IsActiveDate(r.start_at, r.end_at)).Select(r => r.picture_id)
            .ToList() ?? [];
        // The host stays active while the overlay itself is hidden.
        scenes.StartRoutine(ShowRoutine(pictures));
    }

    private IEnumerator ShowRoutine(List<int> pictures)
    {
        if (pictures.Count > 0)
        {
            var id = pictures[UniformRandom.Presentation.Range(0, pictures.Count)];
            Sprite? sprite = null;
            yield return FileSystem.Load<Sprite>(string.Format(PICTURE_PATH_FORMAT, id), s => sprite = s);
            SetPicture(sprite);
        }
        else
        {
            // No picture of the period: the overlay shows without one and still runs its steps.
            SetPicture(null);
        }
        m_tipsShowTime = Clock();
        Owner.SetActive(true);
        if (m_shortLoadingOriginalGO == null)
            yield return FileSystem.Load<SceneObject>(SHORT_LOADING_PATH, t => m_shortLoadingOriginalGO = t);
        if (m_shortLoadingOriginalGO != null)
        {
            m_shortLoadingGO = SceneObject.Instantiate(m_shortLoadingOriginalGO, Owner);
            m_slc = m_shortLoadingGO.GetComponent<ShortLoading.ShortLoadingController>();
            m_slc?.CloseUI(false);
        }
        m_step = TipsStep.Wait;
    }

    private void SetPicture(Sprite? sprite)
    {
        if (m_pictureImage == null)
            return;
        m_pictureImage.Sprite = sprite;
        m_pictureImage.Owner.SetActive(sprite != null);
        var s = PictureScale(Input.ScreenWidth, Input.ScreenHeight);
        m_pictureImage.Transform.LocalScale = new Vector3(s, s, 1);
    }

    protected override void Update()
    {
        var elapsed = (Clock() - m_tipsShowTime).TotalMilliseconds;
        if (m_step == TipsStep.Wait && elapsed >= Settings.TIPS_WAIT_TIME)
        {
            m_tipsShowTime = Clock();
            m_step = TipsStep.Active;
            m_slc?.OpenUI(false);
        }
        else if (m_step == TipsStep.Active && elapsed >= Settings.TIPS_ACTIVE_TIME)
        {
            m_step = TipsStep.End;
        }
    }

    /// <summary>Ends when the overlay has ended; the battle download waits on it.</summary>
    public IEnumerator WaitAcync()
    {
        if (!IsValid())
            yield break;
        while (m_step != TipsStep.End)
            yield return null;
        m_slc?.CloseUI(true);
        m_slc = null;
        m_shortLoadingGO = null;
        Owner.SetActive(false);
        IsShowing = false;
        var scenes = SceneSystem.This();
        scenes.TipsShowing = false;
        scenes.IndicatorActive(false);
    }
}

namespace ShortLoading
{
    /// <summary>The tips content: layouts for one or more tips, the drawn tips and the animated connection text.</summary>
    public sealed class ShortLoadingController : Behaviour
    {
        [Serializable]
        public sealed class TipsGroup
        {
            public int[] randomable = [];
            public Label? titleLabel;
            public Label? contentLabel;
            public int index;
            /// <summary>Where the labels lie below the controller, so that each copy finds its own.</summary>
            public string titlePath = "";
            public string contentPath = "";

            public bool CheckCategory(int category) => Array.IndexOf(randomable, category) >= 0;

            // A copy of a template shares its plain records with the template: each copy takes records of its own.
            internal TipsGroup For(SceneObject root) => new()
            {
                randomable = randomable.ToArray(),
                titlePath = titlePath,
                contentPath = contentPath,
                titleLabel = titlePath.Length > 0 ? root.Find(titlePath)?.GetComponent<Label>() : titleLabel,
                contentLabel = contentPath.Length > 0 ? root.Find(contentPath)?.GetComponent<Label>() : contentLabel,
            };
        }

        /// <summary>The text master's key of the connection text.</summary>
        public const string CONNECT_TEXT_KEY = "LOADING_CONNECT_TEXT";

        public bool autoRefreshUI;
        public TipsGroup[] tips = [];
        public SceneObject[] tipsGroup = [];
        public Label? connectLabel;
        public string connectString = "Connect";
        public string pointString = ".";
        public int pointCount;
        public float updateTime;
        private int m_openingTipsCount = 2;

        public int OpeningTipsCount
        {
            get => m_openingTipsCount;
            set
            {
                if (value == m_openingTipsCount)
                    return;
                m_openingTipsCount = Math.Clamp(value, 0, tipsGroup.Length);
                ShowLayout();
            }
        }

        private void ShowLayout()
        {
            for (var i = 0; i < tipsGroup.Length; i++)
                tipsGroup[i].SetActive(i + 1 == m_openingTipsCount);
        }

        protected override void Created() => tips = tips.Select(t => t.For(Owner)).ToArray();

        protected override void OnEnable()
        {
            if (autoRefreshUI)
                OpenUI(true);
        }

        public void OpenUI(bool avoidRepeats)
        {
            // The connection text is the player's language, from the text master.
            connectString = CommonStrings.MasterText(CONNECT_TEXT_KEY, "");
            Owner.SetActive(true);
            ShowLayout();
            RandomTips(avoidRepeats);
        }

        /// <summary>Shows a still line in place of the connection text, for an overlay that waits for the player.</summary>
        public void ShowPrompt(string text)
        {
            connectString = text;
            pointString = "";
            pointCount = 0;
            if (connectLabel != null)
                connectLabel.Text = text;
        }

        public void CloseUI(bool destroy)
        {
            Owner.SetActive(false);
            if (destroy)
                SceneObject.Destroy(Owner);
        }

        public void RandomTips(bool avoidRepeats)
        {
            var rows = MasterDB.This().Tips?.ToList() ?? [];
            foreach (var slot in tips)
            {
                var candidates = rows.Where(r => slot.CheckCategory(r.category)).ToList();
                TipsRecord? pick = candidates.Count switch
                {
                    0 => null,
                    1 => candidates[0],
                    _ => null,
                };
                if (candidates.Count > 1)
                {
                    // Only rows other than the last shown are drawn from, which is the same as drawing again until one differs.
                    var pool = avoidRepeats ? candidates.Where(r => r.id != slot.index).ToList() : candidates;
                    if (pool.Count == 0)
                        pool = candidates;
                    pick = pool[UniformRandom.Presentation.Range(0, pool.Count)];
                }
                if (pick != null)
                    slot.index = pick.id;
                if (slot.titleLabel != null)
                    slot.titleLabel.Text = pick?.title ?? "";
                if (slot.contentLabel != null)
                    slot.contentLabel.Text = pick?.tips_text ?? "";
            }
        }

        protected override void Update()
        {
            updateTime += Time.DeltaTime * 3;
            if (updateTime < 1)
                return;
            updateTime = 0;
            if (pointCount > 3)
                pointCount = 0;
            if (connectLabel != null)
                connectLabel.Text = connectString + string.Concat(Enumerable.Repeat(pointString, pointCount));
            pointCount++;
        }
    }
}

/// <summary>The tips content template, built in code under its asset path: layouts for one and two tips.</summary>
public static class ShortLoadingTemplate
{
    [Template(TipsBehaviour.SHORT_LOADING_PATH)]
    private static SceneObject Build()
    {
        var root = UiNode.Root("ShortLoading");
        var slc = root.Add<ShortLoading.ShortLoadingController>();
        var slots = new List<ShortLoading.ShortLoadingController.TipsGroup>();
        var layouts = new List<SceneObject>();
        for (var count = 1; count <= 2; count++)
        {
            var layout = root.Fill($"Tips{count}");
            for (var i = 0; i < count; i++)
            {
                var y = count == 1 ? -300 : -220 - i * 170;
                var panel = layout.Box($"Tip{i}", Place.Center.By(0, y), 1500, 150);
                panel.Image(UIColor.Scrim, raycast: false);
                slots.Add(new ShortLoading.ShortLoadingController.TipsGroup
                {
                    // Slot categories: the first slot of each layout shows general tips, the second battle tips.
                    randomable = i == 0 ? [1] : [2],
                    titleLabel = panel.Box("Title", Place.Center.By(0, 45), 1440, 44).Label("", 34, TextAlignment.MiddleLeft),
                    contentLabel = panel.Box("Content", Place.Center.By(0, -20), 1440, 90).Label("", TextSize.Caption, TextAlignment.UpperLeft),
                    titlePath = $"Tips{count}/Tip{i}/Title",
                    contentPath = $"Tips{count}/Tip{i}/Content",
                });
            }
            layouts.Add(layout.Object);
        }
        slc.tips = slots.ToArray();
        slc.tipsGroup = layouts.ToArray();
        slc.connectLabel = root.Box("Connect", Place.Center.By(700, -480), 400, 60).Label("", 34, TextAlignment.MiddleLeft);
        return root.Hidden().Object;
    }
}
