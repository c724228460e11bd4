/*
 * Plays the closing effect of a card's reinforcement or limit break and, when a message was
 * prepared, lays a popup over it. Control runs from CreatePictureStrengthening through Initialize
 * to the Load coroutine, which places and fills the effect; Update advances the animation parts,
 * and a tap goes through OnTouch to MoveOut. Input is switched off once at the start and must be
 * switched on once on whichever path ends the opening, in the failure branch or in Load's finally
 * block. The popup keeps its message until Invalid and hands control back through Show's callback.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The animated card effect that ends a reinforcement or a limit break: the card's values before and after,
/// sounds on the effect's events. One tap shows the details' message popup when one was set, then the parts
/// play out; the dialog removes itself and then calls its caller back, once.
/// </summary>
public sealed class PictureStrengtheningResult : Behaviour
{
    public enum ShowMode { SpecActualize = 0, PotentialLimitbreak = 1 }

    /// <summary>
    /// Runs one way within a showing: the first accepted tap leaves TouchWait, and since OnTouch
    /// acts in that step alone, later taps change nothing.
    /// </summary>
    public enum TouchStep { TouchWait = 0, ResultPopup = 1, MoveOut = 2 }

    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Picture/UI/Prefab/PictureStrengtheningResult.prefab";
    public const string SPEC_ACTUALIZE_EFFECT_PATH = "Assets/Vorn/Graphics/Strengthening/FudaReinforced/FudaReinforced.prefab";
    public const string POTENTIAL_LIMITBREAK_EFFECT_PATH = "Assets/Vorn/Graphics/Strengthening/FudaBreakthroughLimit/FudaBreakthroughLimit.prefab";
    public const string SE_STEP1_PATH = "Assets/Vorn/Sounds/SE/System/29.ogg";
    public const string SE_STEP2_PATH = "Assets/Vorn/Sounds/SE/Battle/2034.ogg";
    public const string SE_STEP3_OVER_PATH = "Assets/Vorn/Sounds/SE/Battle/1021.ogg";
    /// <summary>
    /// No space here but one in the next format: 5 shows as "+5" for the reinforcement value and as
    /// "+ 5" for a correction.
    /// </summary>
    public const string ADD_FORMAT = "+{0}";
    public const string CORRECTION_ADD_FORMAT = "+ {0}";

    public const string IMAGE_BACK_PATH = "Fuda_ct/Fuda/ImageBack";
    public const string IMAGE_PATH = "Fuda_ct/Fuda/Image";
    public const string DETAIL_PATH = "detail";
    /// <summary>
    /// Ends in a slash because Child joins the rest straight on, as in
    /// "detail/detail_ct/detail1/info_bg/status/num_old".
    /// </summary>
    public const string INFO_PATH = "detail/detail_ct/detail1/info_bg/";
    public const string FUDA_ANIMATION = "Fuda";
    public const string DETAIL_ANIMATION = "Detail1";

    public Transform m_parent = null!;
    [NotCopied] public ShowMode m_showMode;
    [NotCopied] public UserData.UserPicture? m_userPicture;
    [NotCopied] public PictureRecord? m_picture;
    [NotCopied] public Sprite? m_sprite;
    [NotCopied] public PictureStatus? m_beforeStatus;
    [NotCopied] public PictureStatus? m_afterStatus;
    [NotCopied] private Action? m_callback;
    [NotCopied] public bool m_isTouchWait;
    [NotCopied] public TouchStep m_touchStep;
    [NotCopied] public List<UnitStrengtheningResult.AnimationInfo>? m_animations;
    [NotCopied] public SceneObject? m_effect;
    [NotCopied] private bool m_ended;

    /// <summary>
    /// Opens the result; input stays off until the effect is placed. When the dialog cannot be made at all,
    /// input comes back and the callback runs at once.
    /// </summary>
    public static void CreatePictureStrengthening(ShowMode showMode, long user_picture_id, Sprite? sprite, PictureStatus beforeStatus,
        PictureStatus afterStatus, Action? callback)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        PopupSystem.This().CreateDialog(PREFAB_PATH, dialog =>
        {
            // Fails both for a missing dialog and for one without the component; the second still
            // exists and has to be destroyed below.
            if (dialog?.GetComponent<PictureStrengtheningResult>() is not { } result)
            {
                Log.Error("PictureStrengtheningResult: cannot make " + PREFAB_PATH + "; the card goes on without its result");
                if (dialog != null)
                    PopupSystem.This().DestroyDialog(dialog);
                // Load does not run on this path, so its finally block cannot restore input; it
                // comes back before the callback so that the caller resumes with input on.
                gate.EnableEvent();
                callback?.Invoke();
                return;
            }
            result.Initialize(showMode, user_picture_id, sprite, beforeStatus, afterStatus, callback);
        }, false);
    }

    public void Initialize(ShowMode showMode, long user_picture_id, Sprite? sprite, PictureStatus beforeStatus, PictureStatus afterStatus,
        Action? callback)
    {
        m_showMode = showMode;
        m_userPicture = User.This()?.picture?.Find(user_picture_id);
        // A card or master row that cannot be found leaves null, which SetSpecActualize reads as
        // correction type 0.
        m_picture = m_userPicture is null ? null : MasterDB.This().Picture?.Find(m_userPicture.picture_id);
        m_sprite = sprite;
        m_beforeStatus = beforeStatus;
        m_afterStatus = afterStatus;
        m_callback = callback;
        m_isTouchWait = false;
        m_touchStep = TouchStep.TouchWait;
        Owner.SetActive(false);
        // The dialog is hidden while the effect loads, so the loading runs on the file system's host.
        FileSystem.This().StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        // The finally block runs on each yield break as well as on success, so a failed load or a
        // dialog destroyed meanwhile still gives input back.
        try
        {
            // Update idles while the list is null; once it is set, the hidden dialog keeps Update
            // from taking the still empty list for a finished animation.
            m_animations = [];
            var path = m_showMode == ShowMode.SpecActualize ? SPEC_ACTUALIZE_EFFECT_PATH : POTENTIAL_LIMITBREAK_EFFECT_PATH;
            SceneObject? template = null;
            yield return FileSystem.Load<SceneObject>(path, t => template = t);
            // The dialog may have been destroyed while the load was pending, and then there is no
            // parent left to place the effect under.
            if (IsDestroyed)
                yield break;
            if (template == null)
            {
                // With no parts the dialog closes on its first frame and calls back.
                Log.Error("PictureStrengtheningResult: cannot load " + path + "; the result closes at once");
                yield break;
            }
            m_effect = SceneObject.Instantiate(template, m_parent.Owner);
            m_effect.SetActive(true);
            Fill(m_effect);
        }
        finally
        {
            if (!IsDestroyed)
                Owner.SetActive(true);
            PentopSystem.This().EnableEvent();
        }
    }

    private void Fill(SceneObject effect)
    {
        foreach (var path in new[] { IMAGE_BACK_PATH, IMAGE_PATH })
        {
            if (effect.Find(path)?.GetComponent<UIImage>() is { } image)
                image.Sprite = m_sprite;
        }
        // The root and its detail child are separate parts with their own animation names; a
        // missing detail child just leaves one part to play.
        m_animations!.Add(new UnitStrengtheningResult.AnimationInfo(effect.Transform, FUDA_ANIMATION));
        var detail = effect.Find(DETAIL_PATH);
        if (detail != null)
            m_animations.Add(new UnitStrengtheningResult.AnimationInfo(detail.Transform, DETAIL_ANIMATION));
        // Either object may raise the step events, so both forward to OnAniEvent; source is null
        // when the detail child is missing.
        foreach (var source in new[] { effect, detail })
        {
            if (source?.GetComponent<AnimationEvent>() is { } forwarder)
                forwarder.EventInt = OnAniEvent;
        }
        if (m_showMode == ShowMode.SpecActualize)
            SetSpecActualize(effect);
        else
            SetPotentialLimitbreak(effect);
    }

    /// <summary>
    /// Looks below INFO_PATH and logs a miss, returning null so that callers skip that one widget
    /// and the rest of the effect still fills.
    /// </summary>
    private static T? Child<T>(SceneObject effect, string path) where T : Component
    {
        var found = effect.Find(INFO_PATH + path)?.GetComponent<T>();
        if (found == null)
            Log.Warning("PictureStrengtheningResult: the effect has no " + typeof(T).Name + " at " + INFO_PATH + path);
        return found;
    }

    private static void SetText(SceneObject effect, string path, string text)
    {
        if (Child<Label>(effect, path) is { } label)
            label.Text = text;
    }

    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

    private void SetSpecActualize(SceneObject effect)
    {
        SetText(effect, "status/num_old", Format(ADD_FORMAT, m_beforeStatus!.GetSpecActualize()));
        SetText(effect, "status/num_new", Format(ADD_FORMAT, m_afterStatus!.GetSpecActualize()));
        // The icons come from the details screen; without it the list is empty, while the names
        // still come from StatusName.
        var icons = PictureDetails.This?.StatusIconSprites ?? [];
        int type1 = m_picture?.correction1_type ?? 0;
        int type2 = m_picture?.correction2_type ?? 0;
        SetCorrection(effect, "correction_1/", PictureDetails.Entry(icons, type1), PictureDetails.StatusName(type1),
            m_beforeStatus.GetCorrection1Value(), m_afterStatus.GetCorrection1Value());
        SetCorrection(effect, "correction_2/", PictureDetails.Entry(icons, type2), PictureDetails.StatusName(type2),
            m_beforeStatus.GetCorrection2Value(), m_afterStatus.GetCorrection2Value());
    }

    /// <summary>
    /// The row argument carries its closing slash: "correction_1/" gives "correction_1/icon".
    /// </summary>
    private static void SetCorrection(SceneObject effect, string row, Sprite? icon, string name, int before, int after)
    {
        if (Child<UIImage>(effect, row + "icon") is { } image)
        {
            image.Sprite = icon;
            // With no icon for the type the image is switched off, so it leaves no blank box.
            image.Enabled = icon != null;
        }
        SetText(effect, row + "text", name);
        SetText(effect, row + "num_old", Format(CORRECTION_ADD_FORMAT, before));
        SetText(effect, row + "num_new", Format(CORRECTION_ADD_FORMAT, after));
    }

    /// <summary>
    /// Here the status line shows the reinforcement cap as a bare number, without the plus sign,
    /// and the limit-break counts go to SetRare.
    /// </summary>
    private void SetPotentialLimitbreak(SceneObject effect)
    {
        SetText(effect, "status/num_old", m_beforeStatus!.GetSpecActualizeLimit().ToString(CultureInfo.InvariantCulture));
        SetText(effect, "status/num_new", m_afterStatus!.GetSpecActualizeLimit().ToString(CultureInfo.InvariantCulture));
        Child<UnitRare>(effect, "limit_break/lb_old")?.SetRare(m_beforeStatus.GetPotentialLimitbreak());
        Child<UnitRare>(effect, "limit_break/lb_new")?.SetRare(m_afterStatus.GetPotentialLimitbreak());
    }

    /// <summary>The sound of an effect step: 1, 2, 3, and 4 on only up to three past the new limit break.</summary>
    public static string? StepSound(int step, int newPotentialLimitbreak) => step switch
    {
        <= 0 => null,
        1 => SE_STEP1_PATH,
        2 => SE_STEP2_PATH,
        3 => SE_STEP3_OVER_PATH,
        _ => step <= newPotentialLimitbreak + 3 ? SE_STEP3_OVER_PATH : null,
    };

    /// <summary>
    /// The effect's animation calls this with its step number. With a new limit break of 2, steps 4
    /// and 5 still sound because 2 + 3 = 5, and step 6 is silent.
    /// </summary>
    public void OnAniEvent(int step)
    {
        if (StepSound(step, m_afterStatus?.GetPotentialLimitbreak() ?? 0) is { } path)
            SoundSystem.This().PlaySE(path);
    }

    protected override void Update()
    {
        if (m_animations is null || m_ended || !Owner.ActiveSelf)
            return;
        bool playing = UnitStrengtheningResult.AnimationInfo.UpdateAll(m_animations, out m_isTouchWait);
        if (playing)
            return;
        // Set before the teardown, so a further Update cannot destroy the dialog or call back a
        // second time.
        m_ended = true;
        PopupSystem.This().DestroyDialog(Owner);
        // Taken out of the field first and run last: by then the dialog has been handed over for
        // destruction, and the callback is free to open the next one.
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    public void OnTouch()
    {
        // A tap counts only while the parts report that they wait for one, as UpdateAll found in
        // the latest Update.
        if (!m_isTouchWait || m_touchStep != TouchStep.TouchWait)
            return;
        m_touchStep = TouchStep.ResultPopup;
        // Show calls MoveOut by itself at once when no message is valid, so the parts leave with
        // or without a popup.
        if (PictureDetails.This?.StrengtheningResultPopup is { } popup)
            popup.Show(MoveOut);
        else
            MoveOut();
    }

    /// <summary>
    /// Only tells the parts to leave; the dialog closes in a later Update, when UpdateAll finds
    /// nothing playing.
    /// </summary>
    public void MoveOut()
    {
        m_touchStep = TouchStep.MoveOut;
        foreach (var part in m_animations ?? [])
            part.MoveOut();
    }
}

/// <summary>The message a limit break leaves over its result: the new cap, and at the last step the characteristic it opened.</summary>
public sealed class PictureStrengtheningResultPopup : Behaviour
{
    public Label m_messageText = null!;
    public SceneObject m_characteristicGO = null!;
    public Label m_characteristicText = null!;
    public Label m_bottomMessageText = null!;
    /// <summary>
    /// True from either setter until Invalid. Showing or closing the popup does not clear it, so an
    /// old message appears again unless Invalid is called first.
    /// </summary>
    [NotCopied] public bool m_isValid;
    [NotCopied] public bool m_doUpdate;
    [NotCopied] private Action? m_callback;

    public bool IsValid => m_isValid;

    public void SetMessage(string message)
    {
        m_messageText.Text = message;
        m_messageText.Owner.SetActive(true);
        m_characteristicGO.SetActive(false);
        m_isValid = true;
        m_doUpdate = false;
    }

    /// <summary>
    /// The message goes to the bottom label here, so the plain label is hidden, and a layout
    /// rebuild is requested because the new texts change the heights.
    /// </summary>
    public void SetMessageWithCharacteristic(string message, string characteristic)
    {
        m_characteristicText.Text = characteristic;
        m_bottomMessageText.Text = message;
        m_messageText.Owner.SetActive(false);
        m_characteristicGO.SetActive(true);
        m_isValid = true;
        m_doUpdate = true;
    }

    public void Invalid()
    {
        m_isValid = false;
        m_doUpdate = false;
    }

    /// <summary>
    /// Without a valid message the callback runs at once, within this call, so a caller can chain
    /// on without testing IsValid.
    /// </summary>
    public void Show(Action? callback)
    {
        if (!m_isValid)
        {
            callback?.Invoke();
            return;
        }
        m_callback = callback;
        PopupSystem.This().AddDialog(Owner);
    }

    // The pop-out keeps input off, so a second tap cannot close it twice.
    public void OnCloseClick() => VornUI.PopupOut(Owner, () =>
    {
        PopupSystem.This().RemoveDialog(Owner);
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    });

    // Children before their parents, so each group sizes to what it holds.
    protected override void Update()
    {
        if (!m_doUpdate)
            return;
        m_doUpdate = false;
        Rebuild(m_characteristicGO);
    }

    private static void Rebuild(SceneObject node)
    {
        foreach (var child in node.Children)
            Rebuild(child);
        // Nodes without a vertical group are only walked through to reach the groups below them.
        if (node.GetComponent<VerticalLayoutGroup>() != null && node.RectTransform is { } rt)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }
}
