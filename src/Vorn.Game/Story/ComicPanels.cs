using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;

// The story screen's pieces in the form the runner and its orders need: text, log, prompt, choices and actors.
// The story screen's own layout gives them their looks.

/// <summary>The message window: the speaker's name plate, the body text, the auto-advance switch and the log button.</summary>
public sealed class ComicMessagePanel : Behaviour
{
    /// <summary>The stored auto-advance switch, kept from one story to the next.</summary>
    public const string AUTO_TOGGLE_KEY = "ComicAutoToggle";

    public Label? nameText;
    public Label? bodyText;
    public SceneObject? namePanel;
    [OptionalHandle("the battle's story panel has no auto switch")]
    public Toggle? autoToggle;
    [OptionalHandle("the battle's story panel keeps no log")]
    public ComicLogPanel? logPanel;
    [OptionalHandle("the message box has no choice buttons of its own: the select panel shows the choices")]
    public SceneObject? select1st;
    [OptionalHandle("the message box has no choice buttons of its own: the select panel shows the choices")]
    public SceneObject? select2nd;

    /// <summary>Auto-advance on.</summary>
    public bool isAuto;

    public string SpeakerName => nameText?.Text ?? "";
    public string Body => bodyText?.Text ?? "";

    // The switch shows the stored choice; setting it runs its change handler, which sets isAuto.
    protected override void Start()
    {
        if (autoToggle != null)
            autoToggle.IsOn = RegistrySystem.This().TryGetBool(AUTO_TOGGLE_KEY, false);
    }

    /// <summary>Sets both labels; the name plate shows only for a name that is not blank.</summary>
    public void SetText(string name, string body)
    {
        if (nameText != null)
            nameText.Text = name;
        namePanel?.SetActive(!string.IsNullOrWhiteSpace(name));
        SetBody(body);
    }

    public void SetBody(string body)
    {
        if (bodyText != null)
            bodyText.Text = body;
    }

    public void Clear()
    {
        SetText("", "");
        select1st?.SetActive(false);
        select2nd?.SetActive(false);
    }

    /// <summary>The auto switch changed: auto-advance follows it, and the choice is stored at once.</summary>
    public void OnAutoToggle(Toggle toggle)
    {
        isAuto = toggle.IsOn;
        RegistrySystem.This().SetValue(AUTO_TOGGLE_KEY, isAuto);
    }

    /// <summary>Opens the log at its newest entry.</summary>
    public void OnLogButton()
    {
        if (logPanel == null)
            return;
        logPanel.logPanel?.SetActive(true);
        if (logPanel.logScrollRect is not { } scroll)
            return;
        // The entries were laid out while the log was hidden: size the content first, then go to its end.
        if (scroll.Content != null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(scroll.Content);
        scroll.VerticalNormalizedPosition = 0;
    }
}

/// <summary>The text log: every finished line and every choice, in order, one entry each under the log's content.</summary>
public sealed class ComicLogPanel : Behaviour
{
    /// <summary>The log window; the log is open while it is shown.</summary>
    public SceneObject? logPanel;

    /// <summary>Receives the entries, top down.</summary>
    public SceneObject? logContent;

    public ScrollRect? logScrollRect;

    /// <summary>One entry: a hidden object with a label, copied for every entry.</summary>
    public SceneObject? logText;

    public readonly List<(string Name, string Text, Color Color)> entries = [];

    /// <summary>
    /// The entry's text: the name, then the first line in corner brackets on an indented line; a second line, when
    /// the text has exactly two, follows indented by two spaces. Longer texts show their first line alone.
    /// </summary>
    public static string EntryText(string name, string text)
    {
        var lines = text.Split('\n');
        var entry = new System.Text.StringBuilder();
        entry.Append(name).Append('\n').Append('\u3000').Append('「').Append(lines[0]);
        if (lines.Length == 2)
            entry.Append('\n').Append("\u3000\u3000").Append(lines[1]);
        entry.Append('」').Append('\n');
        return entry.ToString();
    }

    public void AddLogText(string name, string text, Color color)
    {
        entries.Add((name, text, color));
        if (logText == null || logContent == null)
            return;
        var entry = SceneObject.Instantiate(logText, logContent);
        entry.SetActive(true);
        var label = entry.GetComponent<Label>() ?? entry.GetComponentInChildren<Label>(true);
        if (label == null)
            return;
        label.Text = EntryText(name, text);
        label.Color = color;
        if (entry.RectTransform is { } rect)
            rect.SizeDelta = new Vector2(label.GetPreferredWidth(), label.GetPreferredHeight(null));
    }

    public bool IsLogging() => logPanel?.ActiveSelf == true;

    public void OnLogEndButton() => logPanel?.SetActive(false);
}

/// <summary>The page-finished mark: it bobs up and down at its rest place while shown.</summary>
public sealed class ComicPromptPanel : Behaviour
{
    public static readonly Vector2 c_prompt_pos = new(790, -90);

    /// <summary>Degrees of the bob per second: one bob takes 1.2 s.</summary>
    public const float BOB_SPEED = 300f;
    public const float BOB_HEIGHT = 10f;

    public SceneObject? mark;
    private Routine? m_bob;

    public bool IsShown { get; private set; }

    public void Show(bool show)
    {
        IsShown = show;
        mark?.SetActive(show);
        m_bob?.Stop();
        m_bob = null;
        if (show && mark?.RectTransform is { } rect && IsActiveAndEnabled)
            m_bob = StartRoutine(Bob(rect));
    }

    private IEnumerator Bob(RectTransform rect)
    {
        float angle = 0;
        while (true)
        {
            rect.AnchoredPosition = new Vector2(c_prompt_pos.X, c_prompt_pos.Y + MathF.Sin(angle * MathF.PI / 180f) * BOB_HEIGHT);
            yield return null;
            angle += BOB_SPEED * Time.DeltaTime;
        }
    }
}

/// <summary>The two choice buttons; <see cref="selectID"/> is 0 until one is pressed.</summary>
public sealed class ComicSelectPanel : Behaviour
{
    public static readonly Vector2 c_select_one_pos = new(0, 120);
    public static readonly Vector2 c_select_two_pos = new(0, 300);

    public ComicBehaviour? comicBehavior;
    public SceneObject? select1st;
    public SceneObject? select2nd;
    public Label? firstText;
    public Label? secondText;
    public int selectID;

    /// <summary>Shows the first button, and the second unless its text is blank; hiding also drops the tap that chose.</summary>
    public void ShowSelectButtons(bool show, string first, string second)
    {
        if (!show)
        {
            if (comicBehavior != null)
                comicBehavior.isClick = false;
            select1st?.SetActive(false);
            select2nd?.SetActive(false);
            return;
        }
        if (firstText != null)
            firstText.Text = first;
        if (secondText != null)
            secondText.Text = second;
        bool two = !string.IsNullOrWhiteSpace(second);
        select1st?.SetActive(true);
        if (select1st?.RectTransform is { } rect)
            rect.AnchoredPosition = two ? c_select_two_pos : c_select_one_pos;
        select2nd?.SetActive(two);
    }

    public void OnSelectButton(int number) => selectID = number;

    public void Clear() => ShowSelectButtons(false, "", "");
}

/// <summary>One loaded actor: its model, its emotion icon, the names it shows, its placement factors and its sway.</summary>
public sealed class ComicUnit
{
    private SceneObject? m_unitObject;
    private SceneObject? m_iconObject;

    /// <summary>The actor's model; setting it also finds the model's skeletal animation.</summary>
    public SceneObject? unitObject
    {
        get => m_unitObject;
        set
        {
            m_unitObject = value;
            skeletalAnimation = value?.GetComponent<SkeletalModel>() ?? value?.GetComponentInChildren<SkeletalModel>(true);
        }
    }

    /// <summary>The emotion icon under the model; setting it also finds the icon's skeletal animation.</summary>
    public SceneObject? iconObject
    {
        get => m_iconObject;
        set
        {
            m_iconObject = value;
            iconAnimationModel = value?.GetComponent<SkeletalModel>() ?? value?.GetComponentInChildren<SkeletalModel>(true);
        }
    }

    public SkeletalModel? skeletalAnimation { get; private set; }
    public SkeletalModel? iconAnimationModel { get; private set; }

    public string name = "";
    public string sign = "";

    /// <summary>x: the actor's scale factor; y: its vertical offset.</summary>
    public Vector2 offset = new(1, 0);

    public float m_swaylen;
    public float m_swayxps;
    public float m_swaypast;
    public float m_swayspd;

    /// <summary>0 no sway, 1 swaying, 2 stopping at the next pass through the centre.</summary>
    public int m_swaystep;

    public Transform? unitNode => unitObject?.Transform;

    /// <summary>The body animation on track 0 ("" when none).</summary>
    public string bodyAnimation
    {
        get => skeletalAnimation?.GetCurrent(0)?.AnimationName ?? m_body;
        set
        {
            m_body = value;
            if (skeletalAnimation != null && value.Length > 0)
                skeletalAnimation.SetAnimation(0, value, true);
        }
    }

    private string m_body = "";
    private string m_icon = "";
    private Color m_color = Color.White;
    private Color m_iconColor = Color.White;

    /// <summary>The emotion icon's animation on track 0 ("" when cleared).</summary>
    public string iconAnimation => m_icon;

    /// <summary>The body's material colour.</summary>
    public Color color
    {
        get => m_color;
        set
        {
            m_color = value;
            if (skeletalAnimation != null)
                skeletalAnimation.Tint = value;
        }
    }

    /// <summary>The emotion icon's material colour.</summary>
    public Color iconColor
    {
        get => m_iconColor;
        set
        {
            m_iconColor = value;
            if (iconAnimationModel != null)
                iconAnimationModel.Tint = value;
        }
    }

    public void SetColors(Color c)
    {
        color = c;
        iconColor = c;
    }

    /// <summary>Plays the icon's animation once and then its looping form ("L" added) half a second later.</summary>
    public void ShowIcon(string icon)
    {
        m_icon = icon;
        if (iconAnimationModel == null)
            return;
        iconAnimationModel.SetAnimation(0, icon, false);
        iconAnimationModel.AddAnimation(0, icon + "L", true, 0.5f);
    }

    /// <summary>Empties the icon's track 0.</summary>
    public void ResetIcon()
    {
        m_icon = "";
        iconAnimationModel?.ClearTrack(0);
    }

    public void ResetName() => name = sign;

    /// <summary>Back to the actor's own scale, no icon, its first name and no sway.</summary>
    public void ResetScale()
    {
        if (unitNode is { } node)
            node.LocalScale = new Vector3(offset.X, offset.X, 1);
        ResetIcon();
        ResetName();
        ResetSway();
    }

    /// <summary>Starts swaying about the current x; one full sway takes 3.6 times the period factor in seconds.</summary>
    public void StartSway(float amplitude, float period)
    {
        m_swaylen = amplitude;
        m_swaystep = 1;
        m_swaypast = 0;
        m_swayspd = 100f / period;
        m_swayxps = unitNode?.LocalPosition.X ?? 0;
    }

    /// <summary>The sway stops at its next pass through the centre.</summary>
    public void StopSway()
    {
        if (m_swaystep == 1)
            m_swaystep = 2;
    }

    public void ResetSway()
    {
        if (m_swaystep == 0)
            return;
        m_swaystep = 0;
        if (unitNode is { } node)
            node.LocalPosition = node.LocalPosition with { X = m_swayxps };
    }

    /// <summary>One sway step with the runner's frame time.</summary>
    public void OnUpdate(ComicBehaviour cmcbeh)
    {
        if (m_swaystep <= 0 || unitNode is not { } node)
            return;
        m_swaypast += cmcbeh.gameTime;
        float x = m_swayxps + MathF.Sin(m_swaypast * m_swayspd * MathF.PI / 180f) * m_swaylen;
        if (m_swaystep == 2 && MathF.Abs(m_swayxps - x) < 0.1f)
        {
            m_swaystep = 0;
            x = m_swayxps;
        }
        node.LocalPosition = node.LocalPosition with { X = x };
    }
}

/// <summary>One item picture of the stage: an offset added to every place and a factor on every scale an order gives.</summary>
public sealed class ComicItem
{
    private SceneObject? m_itemObject;

    public SceneObject? itemObject
    {
        get => m_itemObject;
        set
        {
            m_itemObject = value;
            spriter = value?.GetComponent<SpriteRenderer>() ?? value?.AddComponent<SpriteRenderer>();
            if (spriter != null)
                spriter.SortingLayer = "InfoLayer";
        }
    }

    public SpriteRenderer? spriter { get; private set; }
    public Transform? itemNode => itemObject?.Transform;
    public Vector3 offset;
    public float scale = 1;

    public void SetPosition(Vector3 position)
    {
        if (itemNode != null)
            itemNode.LocalPosition = position + offset;
    }

    public void SetScale(float s)
    {
        if (itemNode != null)
            itemNode.LocalScale = new Vector3(scale * s, scale * s, 1);
    }
}

/// <summary>Shakes the background, the actors and the message window for a while, jumping every period.</summary>
public sealed class ComicShaker
{
    public const int c_unit_bit = 1;
    public const int c_bg_bit = 2;
    public const int c_ui_bit = 4;

    public float m_powx;
    public float m_powy;

    /// <summary>Elapsed and period of one jump.</summary>
    public Vector2 m_span;

    /// <summary>Elapsed and duration of the shake.</summary>
    public Vector2 m_time;

    private Transform? m_bgnode;
    private Vector3 m_bgpos;
    private bool m_bgshk;
    private Transform? m_unitnode;
    private Vector3 m_unitpos;
    private bool m_unitshk;
    private RectTransform? m_uinode;
    private Vector2 m_uipos;
    private bool m_uishk;

    public bool IsShaking => m_time.Y > 0;

    public void OnStart(ComicBehaviour cmcbeh)
    {
        m_bgnode = cmcbeh.bgSprite?.Transform;
        m_unitnode = cmcbeh.unitNode?.Transform;
        m_uinode = cmcbeh.messagePanel?.Owner.RectTransform;
        m_span = Vector2.Zero;
        m_time = Vector2.Zero;
    }

    public void Shake(int bits, float powx, float powy, float span, float time)
    {
        m_powx = powx * 0.01f;
        m_powy = powy * 0.01f;
        m_span = new Vector2(0, span);
        m_time = new Vector2(0, time);
        if ((bits & c_unit_bit) != 0 && m_unitnode != null)
        {
            m_unitpos = m_unitnode.LocalPosition;
            m_unitshk = true;
        }
        if ((bits & c_bg_bit) != 0 && m_bgnode != null)
        {
            m_bgpos = m_bgnode.LocalPosition;
            m_bgshk = true;
        }
        if ((bits & c_ui_bit) != 0 && m_uinode != null)
        {
            m_uipos = m_uinode.AnchoredPosition;
            m_uishk = true;
        }
    }

    public void OnUpdate(ComicBehaviour cmcbeh)
    {
        if (m_time.Y == 0)
            return;
        m_time.X += cmcbeh.gameTime;
        m_span.X += cmcbeh.gameTime;
        if (m_time.Y <= m_time.X)
        {
            ResetShake();
            return;
        }
        if (m_span.Y > m_span.X)
            return;
        float angle = UniformRandom.Presentation.Range(0f, MathF.PI * 2);
        var shift = new Vector2(MathF.Sin(angle) * m_powx, MathF.Cos(angle) * m_powy);
        m_span.X = 0;
        if (m_bgshk && m_bgnode != null)
            m_bgnode.LocalPosition = new Vector3(m_bgpos.X + shift.X, m_bgpos.Y + shift.Y, m_bgpos.Z);
        if (m_unitshk && m_unitnode != null)
            m_unitnode.LocalPosition = new Vector3(shift.X, shift.Y, m_unitnode.LocalPosition.Z);
        if (m_uishk && m_uinode != null)
            m_uinode.AnchoredPosition = shift * 100;
    }

    public void ResetShake()
    {
        m_time = Vector2.Zero;
        if (m_bgshk && m_bgnode != null)
            m_bgnode.LocalPosition = m_bgpos;
        if (m_unitshk && m_unitnode != null)
            m_unitnode.LocalPosition = m_unitpos;
        if (m_uishk && m_uinode != null)
            m_uinode.AnchoredPosition = m_uipos;
        m_bgshk = m_unitshk = m_uishk = false;
    }
}

/// <summary>The skip button and its confirmation: auto-advance is off and the button dead while the question is open.</summary>
public sealed class ComicSkipButton : Behaviour
{
    public ComicBehaviour? comicBehavior;
    public Button? button;
    private YesNoDialogBehaviour? m_dlgbeh;
    private bool m_isauto;

    public bool IsDialogOpen => m_dlgbeh != null;

    public void Show(bool show) => Owner.SetActive(show);

    public void OnSkipButton()
    {
        if (m_dlgbeh != null)
            return;
        SetClickable(false);
        var panel = comicBehavior?.messagePanel;
        m_isauto = panel?.isAuto ?? false;
        if (panel != null)
            panel.isAuto = false;
        m_dlgbeh = PopupSystem.This().CreateYesNoDialog(LanguageSystem.Localize(Vorn.Lexis.UIConfirm), LanguageSystem.Localize(Vorn.Lexis.ComicSkip),
            _ =>
            {
                comicBehavior?.Skip();
                Closed();
            },
            _ => Closed());
    }

    /// <summary>Closes the confirmation if it is open; the button and auto-advance come back as they were.</summary>
    public void CloseDialog()
    {
        if (m_dlgbeh is not { } dialog)
            return;
        m_dlgbeh = null;
        VornUI.PopupOut(dialog.Owner, () => PopupSystem.This().DestroyDialog(dialog.Owner));
        Restore();
    }

    private void Closed()
    {
        if (m_dlgbeh is { } dialog)
            PopupSystem.This().DestroyDialog(dialog.Owner);
        m_dlgbeh = null;
        Restore();
    }

    private void Restore()
    {
        SetClickable(true);
        if (comicBehavior?.messagePanel is { } panel)
            panel.isAuto = m_isauto;
    }

    private void SetClickable(bool on)
    {
        if (button != null)
            button.Interactable = on;
    }
}

/// <summary>
/// The unit introduction: a picture of the unit with its name slides in and waits for a tap. Without its
/// template the introduction is skipped at once, so the script goes on.
/// </summary>
public sealed class ComicIntroPanel : Behaviour
{
    public const string INTRO_IMAGE_PATH = "Assets/Vorn/Graphics/Comic/IntroUnit/IntroImage.prefab";
    public const string INTRO_IN = "IntroIn";
    public const string INTRO_OUT = "IntroOut";
    // Unit folders carry four digits, as every other unit path does.
    public const string UNIT_IMAGE_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Change.png";
    public const string NAME_ATLAS_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/IntroName/Sprite.spriteatlas";

    public bool isPlaying;
    private SceneObject? m_intrimg;
    private ClipPlayer? m_anime;

    public void PlayIn(Comic.IntroUnitInOrder order)
    {
        isPlaying = true;
        StartRoutine(PlayInRoutine(order));
    }

    public void PlayOut(bool auto) => StartRoutine(PlayOutRoutine(auto));

    private IEnumerator PlayInRoutine(Comic.IntroUnitInOrder order)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        try
        {
            SceneObject? template = null;
            yield return FileSystem.Load<SceneObject>(INTRO_IMAGE_PATH, t => template = t);
            if (template == null)
            {
                Log.Error("ComicIntroPanel: no introduction at " + INTRO_IMAGE_PATH);
                yield break;
            }
            if (!Owner.ActiveSelf)
                yield break;
            m_intrimg = SceneObject.Instantiate(template, Owner);
            m_intrimg.SetActive(false);
            m_anime = m_intrimg.GetComponent<ClipPlayer>();
            var image = m_intrimg.GetComponent<ComicIntroImage>();
            image?.Fill(order);
            // Both loads are joined by counting arrivals; one that comes back once the panel is hidden is not used.
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            int arrived = 0;
            FileSystem.This().LoadStart<Sprite>(string.Format(inv, UNIT_IMAGE_PATH, order.m_unitid, order.m_cstmid), sprite =>
            {
                arrived++;
                if (Owner.ActiveSelf && image?.unitImage != null)
                {
                    image.unitImage.Sprite = sprite;
                    image.unitImage.Enabled = sprite != null;
                }
            });
            FileSystem.This().LoadStart<SpriteAtlas>(string.Format(inv, NAME_ATLAS_PATH, order.m_unitid, order.m_cstmid), atlas =>
            {
                arrived++;
                if (Owner.ActiveSelf && image != null)
                    image.ShowNamePictures(atlas?.Find(string.Format(inv, "name_{0:0000}{1:00}", order.m_unitid, order.m_cstmid)),
                        atlas?.Find(string.Format(inv, "nickname_{0:0000}{1:00}", order.m_unitid, order.m_cstmid)));
            });
            while (arrived < 2)
                yield return null;
            if (!Owner.ActiveSelf || m_intrimg == null)
                yield break;
            m_intrimg.SetActive(true);
            if (m_anime != null && m_anime.HasClip(INTRO_IN))
                yield return m_anime.PlayAndWait(INTRO_IN);
        }
        finally
        {
            isPlaying = false;
            gate.EnableEvent();
        }
    }

    private IEnumerator PlayOutRoutine(bool auto)
    {
        float waited = 0;
        while (!PentopSystem.This().IsTouched() && !(auto && waited > 1f))
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        if (m_anime != null && m_anime.HasClip(INTRO_OUT))
            yield return m_anime.PlayAndWait(INTRO_OUT);
        ClearChildren();
        Owner.SetActive(false);
    }

    /// <summary>Ends an introduction at once (a skip).</summary>
    public void Stop()
    {
        if (!Owner.ActiveSelf)
            return;
        StopAllRoutines();
        ClearChildren();
        isPlaying = false;
        PentopSystem.This().EnableEvent();
        Owner.SetActive(false);
    }

    private void ClearChildren()
    {
        m_intrimg = null;
        m_anime = null;
        for (int i = Owner.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(Owner.GetChild(i));
    }
}

/// <summary>The introduction picture: three colour blocks, the unit's picture, its name and its title.</summary>
public sealed class ComicIntroImage : Behaviour
{
    public UIImage? block1Image;
    public UIImage? block2Image;
    public UIImage? block3Image;
    public UIImage? blockUp;
    public UIImage? blockDown;
    public UIImage? unitImage;
    public UIImage? nameImage;
    public UIImage? nickImage;

    /// <summary>The unit's name and title in text, for units whose name pictures are not drawn.</summary>
    public Label? nameText;
    public Label? nickText;

    public void Fill(Comic.IntroUnitInOrder order)
    {
        if (block1Image != null)
            block1Image.Color = order.m_fstcol;
        if (block3Image != null)
            block3Image.Color = order.m_fstcol;
        if (block2Image != null)
            block2Image.Color = order.m_sndcol;
        if (blockUp != null)
            blockUp.Color = order.m_3rdcol;
        if (blockDown != null)
            blockDown.Color = order.m_3rdcol;
        var unit = MasterDB.This().Unit?.Find(order.m_unitid);
        if (nameText != null)
            nameText.Text = unit?.name ?? "";
        if (nickText != null)
            nickText.Text = unit?.alias_name ?? "";
    }

    /// <summary>The name and title pictures, each in place of its text when it is there.</summary>
    public void ShowNamePictures(Sprite? name, Sprite? nick)
    {
        Show(nameImage, nameText, name);
        Show(nickImage, nickText, nick);
    }

    private static void Show(UIImage? image, Label? text, Sprite? sprite)
    {
        bool drawn = sprite is { IsPlaceholder: false };
        if (image != null)
        {
            image.Sprite = sprite;
            image.Enabled = drawn;
        }
        if (text != null)
            text.Enabled = !drawn;
    }

    public void PlaySE(string fname) => SoundSystem.This().PlayTSE("Sounds/SE/" + fname + ".ogg");
}

/// <summary>A chapter or episode splash: its titles from the episode master, played once.</summary>
public sealed class ComicSplash : Behaviour
{
    // A chapter's splash shows its number and title, an episode's splash (no chapter title) the episode's title.
    [OptionalHandle("an episode's splash has none")]
    public Label? chapterTitle;
    [OptionalHandle("an episode's splash has none")]
    public Label? chapterNumber;
    [OptionalHandle("a chapter's splash has none")]
    public Label? episodeTitle;
    public ClipPlayer? splashAnimation;
    public bool m_skip;

    public void UpdateContents(int episodeId, bool tap)
    {
        m_skip = tap;
        var episode = MasterDB.This().Episode?.Find(episodeId);
        if (episode == null)
            return;
        if (chapterTitle == null)
        {
            if (episodeTitle != null)
                episodeTitle.Text = episode.title ?? "";
            return;
        }
        var title = MasterDB.This().Chapter?.Find(episode.chapter_id)?.title ?? "";
        int space = title.IndexOf('\u3000', StringComparison.Ordinal);
        if (space < 0)
        {
            chapterTitle.Text = title;
            return;
        }
        chapterTitle.Text = title[(space + 1)..];
        if (chapterNumber != null)
            chapterNumber.Text = title[..space];
    }

    /// <summary>The splash plays; a tap ends it when taps are allowed. A splash without its animation has played.</summary>
    public bool IsPlaying()
    {
        if (m_skip && PentopSystem.This().IsTouched())
            return false;
        return splashAnimation?.IsPlaying == true;
    }

    public void DestroyObject() => SceneObject.Destroy(Owner);
}

/// <summary>A flickering glitch on an actor: calm for a second, then short bursts between calm stretches.</summary>
public sealed class ComicGlitch : Behaviour
{
    public const string SHADER = "Vorn/GlitchUnit";
    public const string UNIT_SHADER = "Vorn/Unit";

    public Material? m_mtrl;
    public string m_shader = "";
    public bool m_noise;
    public float m_past;
    public float m_time;

    protected override void Start()
    {
        m_past = 0;
        m_time = 1;
        // The model's stand-in draws no shader; the glitch keeps the material state the art's shader reads.
        m_mtrl = new Material(UNIT_SHADER);
        m_shader = m_mtrl.ShaderName;
        m_mtrl.ShaderName = SHADER;
    }

    protected override void Update()
    {
        if (m_mtrl == null)
            return;
        m_past += Time.DeltaTime;
        if (m_past <= m_time)
            return;
        m_past = 0;
        bool wasOn = m_noise;
        m_noise = !m_noise;
        if (wasOn)
        {
            m_mtrl.SetFloat("_Jitter", 0.002f);
            m_time = UniformRandom.Presentation.Range(3f, 4f);
        }
        else
        {
            m_mtrl.SetFloat("_Jitter", UniformRandom.Presentation.Range(0.01f, 0.02f));
            m_time = UniformRandom.Presentation.Range(0.05f, 0.1f);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_mtrl != null)
            m_mtrl.ShaderName = m_shader;
    }
}
