using Vorn;
using Applet;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The tutorial guide overlay: runs one guide script (a line of "@command params" a step) over the screen it
/// guides, with a character pane and its message, a highlight with a pointing hand on a named control, and a dark
/// mask whose hole lets only that control be touched. One overlay is live at a time; it stays registered (so
/// <see cref="TutorialGuide.IsPlaying"/> stays true) after its script ends, until the next scene change.
/// </summary>
public sealed class TutorialGuideBehaviour : Behaviour
{
    public const string TEMPLATE_PATH = "Graphics/UI/Prefab/TutorialGuide";
    public const string COMMAND_FILE_NAME_FORMAT = "Assets/Vorn/TutorialGuide/{0}.txt";
    public const int LEFT = 0;
    public const int RIGHT = 1;

    /// <summary>The seconds an animation wait lingers after its checkpoint, so the screen's motion has settled.</summary>
    public const float ANIMATION_SETTLE = 0.1f;

    /// <summary>One parsed script line.</summary>
    public sealed class Command
    {
        public string name = "";
        public string[] param = [];
    }

    /// <summary>One character pane: the pane, one face object per expression, its message label.</summary>
    public sealed class Chara
    {
        public SceneObject gameObject = null!;
        public SceneObject[] faceGO = [];
        public Label messageText = null!;
    }

    private static TutorialGuideBehaviour? m_this;

    static TutorialGuideBehaviour() => EngineTestReset.Register(static () => m_this = null);

    public TutorialGuideMask m_mask = null!;
    public Button m_touchButton = null!;
    public RectTransform m_screenRT = null!;
    public RectTransform m_charaRootRT = null!;
    /// <summary>The two panes' objects (left, right); each holds faces named "Face0", "Face1", ... and a "Message" label.</summary>
    public SceneObject[] m_charaGO = [];
    public RectTransform m_targetRect = null!;
    public UIImage m_frameImage = null!;
    public SceneObject m_handRootGO = null!;
    public SceneObject[] m_handsGO = [];
    public SceneObject m_touchGuardGO = null!;

    [NotCopied] private Chara[] m_chara = [];
    [NotCopied] private List<string> m_cmdList = [];
    [NotCopied] private Chara? m_activeChara;
    [NotCopied] private int m_direction = -1;
    [NotCopied] private int m_face = -1;
    [NotCopied] private int m_hand_position = -1;
    [NotCopied] private float m_rect_offset_x;
    [NotCopied] private float m_rect_offset_y;
    [NotCopied] private float m_rect_width;
    [NotCopied] private float m_rect_height;
    [NotCopied] private SceneObject? m_target;
    [NotCopied] private Vector2 m_target_size;
    [NotCopied] private Vector2 m_target_scale = Vector2.One;
    [NotCopied] private Vector2 m_target_canvas_scale = Vector2.One;
    [NotCopied] private Button? m_target_button;
    [NotCopied] private Toggle? m_target_toggle;
    [NotCopied] private string m_animation_name = "";
    [NotCopied] private List<string> m_animation_checkpoints = [];
    [NotCopied] private bool m_do_next;
    [NotCopied] private bool m_back_key_open;
    [NotCopied] private string m_name = "";

    /// <summary>The live overlay, or null.</summary>
    public static TutorialGuideBehaviour? This => m_this;

    /// <summary>The guide's name, for logs and tests.</summary>
    public string GuideName => m_name;

    /// <summary>The control the guide is on, or null.</summary>
    public SceneObject? Target => m_target;

    /// <summary>The pane shown, or null.</summary>
    public Chara? ActiveChara => m_activeChara;

    /// <summary>Whether the script is waiting for a tap or for the target's own action.</summary>
    public bool IsWaitingForPlayer { get; private set; }

    /// <summary>True after the guide opened the back key to the screen.</summary>
    public bool BackKeyOpen => m_back_key_open;

    /// <summary>The checkpoints reported and not yet consumed by an animation wait.</summary>
    public IReadOnlyList<string> AnimationCheckpoints => m_animation_checkpoints;

    /// <summary>
    /// Starts a guide: each name plays once until the played list is cleared (at the title and after every login).
    /// A battle guide first switches the stored automatic-battle options off. Ends once the overlay exists and its
    /// script has started; a template that cannot be loaded ends the guide with a log line, input untouched.
    /// </summary>
    public static IEnumerator Load(string name, bool isBattle)
    {
        TutorialGuide.playedList ??= [];
        if (TutorialGuide.playedList.Contains(name))
            yield break;
        TutorialGuide.playedList.Add(name);
        if (isBattle)
            TutorialGuide.ResetBattleOptions(User.IsValid() ? User.This()!.device_id : "");
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(TEMPLATE_PATH, t => template = t);
        if (template == null)
        {
            Log.Error("TutorialGuideBehaviour.Load: cannot load " + TEMPLATE_PATH + "; guide " + name + " is not shown");
            yield break;
        }
        var canvas = PopupSystem.This().tutorialCanvas.Owner;
        // The earlier overlay's guard would block the new one's hole, so it goes first.
        if (m_this != null && !m_this.IsDestroyed && m_this.Owner.IsAlive)
            SceneObject.Destroy(m_this.Owner);
        var overlay = SceneObject.Instantiate(template, canvas);
        overlay.SetActive(true);
        m_this = overlay.GetComponent<TutorialGuideBehaviour>();
        if (m_this == null)
        {
            Log.Error("TutorialGuideBehaviour.Load: " + TEMPLATE_PATH + " has no guide component");
            SceneObject.Destroy(overlay);
            yield break;
        }
        m_this.Initialize(name);
    }

    /// <summary>Destroys the live overlay, if any, and forgets it; every scene change calls it.</summary>
    public static void ReleaseObject()
    {
        var guide = m_this;
        m_this = null;
        if (guide != null && !guide.IsDestroyed && guide.Owner.IsAlive)
            SceneObject.Destroy(guide.Owner);
    }

    /// <summary>A screen's animation milestone; an animation wait may be waiting for it, or may come to it later.</summary>
    public void AnimationCheckPoint(string name) => m_animation_checkpoints.Add(name);

    protected override void OnDestroyed()
    {
        ForgetTarget();
        if (m_this == this)
            m_this = null;
    }

    private void Initialize(string name)
    {
        m_name = name;
        m_chara = m_charaGO.Select(MakeChara).ToArray();
        m_charaPosition = m_charaRootRT.AnchoredPosition;
        foreach (var chara in m_chara)
            HideChara(chara);
        m_handRootGO.SetActive(false);
        m_targetRect.Owner.SetActive(false);
        m_mask.TargetActive = false;
        TouchGuard(true);
        m_screenRT.GetComponent<Applet.SafeArea>()?.UpdateSafeArea();
        m_screenRT.OffsetMin = Vector2.Zero;
        m_screenRT.OffsetMax = Vector2.Zero;
        m_activeChara = null;
        m_direction = -1;
        m_face = -1;
        m_hand_position = -1;
        m_animation_name = "";
        m_animation_checkpoints = [];
        m_back_key_open = false;
        PopupSystem.This().tutorialCanvas.Owner.SetActive(true);
        StartRoutine(Run(name));
    }

    /// <summary>
    /// The script's lines that are commands: every line trimmed, empty ones and those without the leading at sign
    /// dropped.
    /// </summary>
    public static List<string> SplitLines(string text) =>
        text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim())
            .Where(l => l.Length > 0)
            .ToList();

    /// <summary>One line as a command, or null when it is not one (a comment or a blank).</summary>
    public static Command? Parse(string line)
    {
        line = line.Trim();
        if (!line.StartsWith('@'))
            return null;
        var body = line[1..];
        int blank = body.IndexOf(' ');
        if (blank < 0)
            return new Command { name = body };
        var rest = body[(blank + 1)..].Trim();
        return new Command
        {
            name = body[..blank],
            param = rest.Split(',').Select(p => p.Trim()).ToArray(),
        };
    }

    private IEnumerator Run(string name)
    {
        string? text = null;
        yield return FileSystem.Load<string>(string.Format(CultureInfo.InvariantCulture, COMMAND_FILE_NAME_FORMAT, name), t => text = t);
        if (text == null)
            Log.Error("TutorialGuideBehaviour: no script for the guide " + name + "; it ends at once");
        m_cmdList = text == null ? [] : SplitLines(text);
        while (m_cmdList.Count > 0)
        {
            var line = m_cmdList[0];
            m_cmdList.RemoveAt(0);
            var command = Parse(line);
            if (command == null)
                continue;
            IEnumerator? wait;
            try
            {
                if (CharaCommand(command) || TargetCommand(command) || TouchGuardCommand(command))
                    continue;
                wait = Wait(command);
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                // A line the guide cannot follow must not leave the overlay over the screen: the guide ends.
                Log.Error($"TutorialGuideBehaviour: guide {name}: \"{line}\" cannot be run ({e.Message}); the guide ends");
                break;
            }
            if (wait != null)
                yield return wait;
        }
        End();
    }

    private void End()
    {
        IsWaitingForPlayer = false;
        ForgetTarget();
        Owner.SetActive(false);
        PopupSystem.This().tutorialCanvas.Owner.SetActive(false);
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private bool CharaCommand(Command c)
    {
        switch (c.name)
        {
            case "chara_anchor":
                m_charaRootRT.AnchorMin = m_charaRootRT.AnchorMax = new Vector2(F(c.param[0]), F(c.param[1]));
                KeepPaneClear();
                return true;
            case "chara_position":
                m_charaPosition = new Vector2(F(c.param[0]), F(c.param[1]));
                KeepPaneClear();
                return true;
            case "chara_direction":
                m_direction = I(c.param[0]);
                return true;
            case "chara_face":
                m_face = I(c.param[0]);
                if (m_activeChara != null)
                    ShowChara();
                return true;
            case "chara_show":
                ShowChara();
                return true;
            case "chara_hide":
                if (m_activeChara != null)
                    HideChara(m_activeChara);
                m_activeChara = null;
                return true;
            case "message":
                m_chara[m_direction].messageText.Text = string.Join("\n", c.param);
                return true;
            default:
                return false;
        }
    }

    private static Chara MakeChara(SceneObject pane)
    {
        var faces = new List<SceneObject>();
        for (int i = 0; pane.Find("Face" + i.ToString(CultureInfo.InvariantCulture)) is { } face; i++)
            faces.Add(face);
        return new Chara { gameObject = pane, faceGO = faces.ToArray(), messageText = pane.Find("Message")!.GetComponent<Label>()! };
    }

    /// <summary>The pane of a side (<see cref="LEFT"/> or <see cref="RIGHT"/>).</summary>
    public Chara Pane(int side) => m_chara[side];

    private void ShowChara()
    {
        var pane = m_chara[m_direction];
        for (int i = 0; i < pane.faceGO.Length; i++)
            pane.faceGO[i].SetActive(i == m_face);
        pane.gameObject.SetActive(true);
        foreach (var other in m_chara)
            if (other != pane)
                HideChara(other);
        m_activeChara = pane;
        KeepPaneClear();
    }

    /// <summary>Where the guide's script puts the panes; <see cref="KeepPaneClear"/> moves them from there.</summary>
    [NotCopied] private Vector2 m_charaPosition;

    /// <summary>
    /// Puts the panes where the script says, unless the shown pane would then cover the dialog that holds the
    /// control the guide points at (or, with no dialog, the control): then it moves straight up or down just
    /// clear of it, to the nearer side that has room on the screen; with no room beside a dialog it goes to the
    /// screen's edge away from the control.
    /// </summary>
    private void KeepPaneClear()
    {
        m_charaRootRT.AnchoredPosition = m_charaPosition;
        m_charaRootRT.LocalScale = Vector3.One;
        if (m_activeChara?.messageText is { } message)
            message.FontSize = TutorialGuideLayout.MESSAGE_SIZE;
        if (m_activeChara?.gameObject.RectTransform is not { } paneRT || !paneRT.Owner.ActiveInHierarchy
            || m_target is not { IsAlive: true, ActiveInHierarchy: true } target || target.RectTransform is not { } targetRT)
            return;
        var pane = paneRT.WorldRect;
        float scale = paneRT.Rect.Height > 0 ? pane.Height / paneRT.Rect.Height : 1f;
        if (scale <= 0)
            return;
        var hole = targetRT.WorldRect;
        float height = Input.ScreenHeight;
        var dialog = DialogAround(target);
        var shift = ShiftClear(pane, dialog ?? hole, height);
        // A dialog that leaves room for a smaller pane beside it: the pane shrinks into the wider room, so that the
        // dialog's heading stays in sight as well as the control.
        if (shift == null && dialog is { } d && ShrinkInto(pane, d, height, m_charaRootRT.Pivot.Y) is { } fit)
        {
            m_charaRootRT.LocalScale = new Vector3(fit.Scale, fit.Scale, 1);
            // The message grows back as the pane shrinks, so that it reads at the smallest size a text takes.
            if (m_activeChara?.messageText is { } shrunk)
                shrunk.FontSize = Math.Max(TutorialGuideLayout.MESSAGE_SIZE, (int)MathF.Ceiling(MIN_TEXT_SIZE / fit.Scale));
            shift = fit.Shift;
        }
        // A dialog too tall to leave room: the pane goes to the screen's edge away from the control, covering as
        // little of the dialog as it can and never the control.
        if (shift == null)
            shift = hole.Center.Y < height / 2 ? height - pane.YMax : -pane.YMin;
        if (shift is { } dy)
            m_charaRootRT.AnchoredPosition += new Vector2(0, dy / scale);
    }

    /// <summary>
    /// How far (in screen pixels, y up) a pane moves to clear a rectangle while staying on a screen of that
    /// height: 0 when it is clear already, null when neither side has room.
    /// </summary>
    public static float? ShiftClear(Rect pane, Rect avoid, float screenHeight)
    {
        if (!pane.Overlaps(avoid))
            return 0;
        float up = avoid.YMax - pane.YMin, down = avoid.YMin - pane.YMax;
        bool upFits = pane.YMax + up <= screenHeight + 0.5f, downFits = pane.YMin + down >= -0.5f;
        if (upFits && (!downFits || up <= -down))
            return up;
        return downFits ? down : null;
    }

    /// <summary>The smallest text in layout units: 14 px on a 1280 x 720 screen.</summary>
    public const float MIN_TEXT_SIZE = 21;

    /// <summary>The least a pane shrinks to: the guide's name under its face stays at <see cref="MIN_TEXT_SIZE"/>.</summary>
    public static float MIN_PANE_SCALE => MIN_TEXT_SIZE / TutorialGuideLayout.NAME_SIZE;

    /// <summary>
    /// The scale and the move (in screen pixels, y up) that fit a pane, scaled about the point <paramref name="pivotY"/>
    /// of its height, into the wider room above or below a rectangle on a screen of that height; null when the pane
    /// would shrink below <see cref="MIN_PANE_SCALE"/>.
    /// </summary>
    public static (float Scale, float Shift)? ShrinkInto(Rect pane, Rect avoid, float screenHeight, float pivotY)
    {
        float above = screenHeight - avoid.YMax, below = avoid.YMin;
        float room = MathF.Max(above, below);
        if (pane.Height <= 0 || room < pane.Height * MIN_PANE_SCALE)
            return null;
        float scale = MathF.Min(1, room / pane.Height);
        float bottom = above >= below ? avoid.YMax : avoid.YMin - pane.Height * scale;
        float scaledBottom = pane.YMin + pivotY * pane.Height * (1 - scale);
        return (scale, bottom - scaledBottom);
    }

    /// <summary>The frame of the dialog a control lies in, at its full size (it may still be popping in), or null.</summary>
    private static Rect? DialogAround(SceneObject control)
    {
        for (var o = control.Parent; o != null; o = o.Parent)
        {
            if (o.Name != "Frame" || o.RectTransform is not { } frame || o.Parent?.Find("BackPanel") == null)
                continue;
            var r = frame.WorldRect;
            var s = frame.LocalScale;
            var size = new Vector2(r.Width / MathF.Max(s.X, 0.01f), r.Height / MathF.Max(s.Y, 0.01f));
            return new Rect(r.Center.X - size.X / 2, r.Center.Y - size.Y / 2, size.X, size.Y);
        }
        return null;
    }

    private static void HideChara(Chara chara)
    {
        foreach (var face in chara.faceGO)
            face.SetActive(false);
        chara.gameObject.SetActive(false);
    }

    private bool TargetCommand(Command c)
    {
        switch (c.name)
        {
            case "target":
                MeasureTarget(c.param[0]);
                return true;
            case "target_offset":
                m_rect_offset_x = F(c.param[0]);
                m_rect_offset_y = F(c.param[1]);
                return true;
            case "target_size":
                m_rect_width = F(c.param[0]);
                m_rect_height = F(c.param[1]);
                return true;
            case "target_show":
                ShowTarget();
                return true;
            case "target_hide":
                m_targetRect.Owner.SetActive(false);
                m_mask.TargetActive = false;
                return true;
            case "frame_show":
                m_frameImage.Enabled = true;
                return true;
            case "frame_hide":
                m_frameImage.Enabled = false;
                return true;
            case "hand_position":
                m_hand_position = I(c.param[0]);
                return true;
            case "hand_show":
                for (int i = 0; i < m_handsGO.Length; i++)
                    m_handsGO[i].SetActive(i == m_hand_position);
                m_handRootGO.SetActive(true);
                return true;
            case "hand_hide":
                m_handRootGO.SetActive(false);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Finds the control by name and places the highlight on its centre, at its own size.</summary>
    private void MeasureTarget(string name)
    {
        m_target = FindControl(name);
        if (m_target?.Transform is RectTransform rt)
        {
            m_target_size = rt.Size;
            // The overlay's canvas, which need not be scaled as the target's is (a screen in its narrow form).
            var canvas = m_targetRect.Owner.GetComponentInParent<Canvas>();
            // Screen canvases lay out in pixels: the target's world position is where the highlight goes, and its
            // size in the overlay's units is its own size times its world scale over the overlay canvas's scale.
            m_targetRect.Transform.Position = rt.Position;
            var world = rt.LossyScale;
            m_target_scale = new Vector2(world.X, world.Y);
            float canvasScale = canvas?.RootCanvas.Owner.Transform.LossyScale.X ?? 1f;
            m_target_canvas_scale = canvasScale == 0 ? Vector2.One : new Vector2(1f / canvasScale, 1f / canvasScale);
            var centre = new Vector2(m_target_size.X * (0.5f - rt.Pivot.X), m_target_size.Y * (0.5f - rt.Pivot.Y));
            // The pivot-to-centre step is in the target's own units, made pixels by its world scale.
            m_targetRect.AnchoredPosition += centre * m_target_scale * m_target_canvas_scale;
        }
        else if (m_target != null)
        {
            Log.Warning("TutorialGuideBehaviour: the target " + name + " is not a UI control");
        }
        else
        {
            Log.Warning("TutorialGuideBehaviour: no control named " + name);
        }
        m_rect_offset_x = m_rect_offset_y = m_rect_width = m_rect_height = 0;
        m_frameImage.Enabled = true;
    }

    /// <summary>A control by name, or by a name and a path below it ("GoldMultiButton/GachaButton").</summary>
    public static SceneObject? FindControl(string name)
    {
        int slash = name.IndexOf('/');
        if (slash < 0)
            return SceneObject.FindAnywhere(name);
        return SceneObject.FindAnywhere(name[..slash])?.Find(name[(slash + 1)..]);
    }

    private void ShowTarget()
    {
        m_targetRect.Owner.SetActive(true);
        m_targetRect.AnchoredPosition += new Vector2(m_rect_offset_x, m_rect_offset_y);
        var size = m_rect_width > 0 && m_rect_height > 0 ? new Vector2(m_rect_width, m_rect_height) : m_target_size;
        size *= m_target_scale * m_target_canvas_scale;
        m_targetRect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        m_targetRect.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
        float rotation = m_target?.Transform.WorldRotation ?? 0;
        m_targetRect.LocalRotation = rotation;
        m_mask.TargetRect = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        m_mask.Transform.Position = m_targetRect.Position;
        m_mask.Transform.LocalRotation = rotation;
        m_mask.TargetActive = true;
        KeepPaneClear();
    }

    private bool TouchGuardCommand(Command c)
    {
        switch (c.name)
        {
            case "touchguard_show":
                TouchGuard(true);
                m_back_key_open = false;
                return true;
            case "touchguard_hide":
                TouchGuard(false);
                m_back_key_open = true;
                return true;
            case "raycast_on":
            case "raycast_off":
                if (FindControl(c.param[0])?.GetComponent<Graphic>() is { } graphic)
                    graphic.RaycastTarget = c.name == "raycast_on";
                return true;
            default:
                return false;
        }
    }

    private IEnumerator? Wait(Command c) => c.name switch
    {
        "wait" => Seconds(F(c.param[0])),
        "touch_wait" => TouchWait(),
        "target_wait" => TargetWait(),
        "animation_wait" => AnimationWait(c.param[0]),
        _ => null,
    };

    /// <summary>While the guard is up the mask is hidden and every touch is swallowed; down, the mask shows.</summary>
    public void TouchGuard(bool on)
    {
        m_touchGuardGO.SetActive(on);
        m_mask.Owner.SetActive(!on);
    }

    /// <summary>With the tap button active, a touch anywhere reaches it; otherwise the mask filters touches.</summary>
    public void TouchButtonActive(bool on)
    {
        m_touchButton.Interactable = on;
        if (m_touchButton.GetComponent<Graphic>() is { } image)
            image.RaycastTarget = on;
        m_mask.RaycastTarget = !on;
    }

    private static IEnumerator Seconds(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }

    private IEnumerator TouchWait()
    {
        TouchGuard(false);
        TouchButtonActive(true);
        yield return WaitNext();
        TouchGuard(true);
    }

    private IEnumerator TargetWait()
    {
        TouchGuard(false);
        if (m_target?.GetComponent<Button>() is { } button)
        {
            m_target_button = button;
            button.OnClick.AddListener(OnNext);
        }
        else if (m_target?.GetComponent<Toggle>() is { } toggle)
        {
            m_target_toggle = toggle;
            toggle.OnValueChanged.AddListener(OnToggleNext);
        }
        else
        {
            TouchGuard(true);
            yield break;
        }
        TouchButtonActive(false);
        yield return WaitNext();
        ForgetTarget();
        TouchGuard(true);
    }

    private IEnumerator AnimationWait(string name)
    {
        m_animation_name = name;
        TouchButtonActive(false);
        while (!m_animation_checkpoints.Contains(name))
            yield return null;
        yield return new WaitSeconds(ANIMATION_SETTLE);
        m_animation_name = "";
        m_animation_checkpoints.Clear();
    }

    private IEnumerator WaitNext()
    {
        m_do_next = false;
        IsWaitingForPlayer = true;
        while (!m_do_next)
            yield return null;
        IsWaitingForPlayer = false;
    }

    /// <summary>Ends a tap wait or a target wait; the full-screen tap button calls it.</summary>
    public void OnNext()
    {
        if (m_target_button != null)
        {
            m_target_button.OnClick.RemoveListener(OnNext);
            m_target_button = null;
        }
        m_do_next = true;
    }

    /// <summary>Ends a target wait on a toggle, whichever way it was switched.</summary>
    public void OnToggleNext(bool value)
    {
        if (m_target_toggle != null)
        {
            m_target_toggle.OnValueChanged.RemoveListener(OnToggleNext);
            m_target_toggle = null;
        }
        m_do_next = true;
    }

    private void ForgetTarget()
    {
        m_target_button?.OnClick.RemoveListener(OnNext);
        m_target_button = null;
        m_target_toggle?.OnValueChanged.RemoveListener(OnToggleNext);
        m_target_toggle = null;
    }

    /// <summary>
    /// The back key under a guide: with the tap button live it acts as a tap and is taken; opened by the script it
    /// reaches the screen; otherwise the guide takes it.
    /// </summary>
    public bool OnBackKey()
    {
        if (m_touchButton != null && m_touchButton.IsInteractable())
        {
            OnNext();
            return true;
        }
        return !m_back_key_open;
    }
}
