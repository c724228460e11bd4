using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The animated screen that ends every growth operation: the mode's background, the unit's portrait with its
/// strengthening line and voice, and a panel of the values before and after. Its pacing is the clips of its
/// parts: each part plays its in clip by itself, then loops, and plays its out clip once the player has
/// tapped (after the optional result popup). When every part has played out, the screen removes itself and
/// calls its caller back, once.
/// </summary>
public sealed class UnitStrengtheningResult : Behaviour
{
    public enum ShowMode
    {
        RankPromote = 1,
        SpecActualize = 2,
        LevelLimitbreak = 3,
        RareAwaken = 4,
    }

    public enum TouchStep
    {
        TouchWait = 0,
        ResultPopup = 1,
        MoveOut = 2,
    }

    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/UnitStrengtheningResult";
    public const string BG_PATH_FORMAT = "Assets/Vorn/Graphics/Strengthening/BG/StrengtheningBG{0}";
    public const string MAIN_PATH = "Assets/Vorn/Graphics/Strengthening/Main/StrengtheningMain";
    public const string DETAIL_PATH_FORMAT = "Assets/Vorn/Graphics/Strengthening/Detail/StrengtheningDetail{0}";
    public const string CANVAS_UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/CanvasUnit";
    public const string VOICE_PATH_FORMAT = "Assets/Vorn/Sounds/Voice/{0:0000}/{1}/{2}.ogg";

    public const string UNIT_PARENT_PATH = "ct/Character_ct/Character";
    public const string SPEECH_TEXT_PATH = "ct/Character_ct/message_base/Message_str";
    public const string DETAILS_PARENT_PATH = "ct/Detail_ct";
    public const string MAIN_ANIMATION = "Main";
    public const string DETAIL_ANIMATION_FORMAT = "Detail{0}";
    public const string STATUS_ANIMATION = "Status";
    public const string RARITY_ANIMATION = "Rarity";
    public const string RARITY_BLANK_ANIMATION = "Rarity_blank";
    public const string RANK_ROW_PATH = "ct/detail_ct/detail1/StrengtheningStatus";
    public const string STATUS_ROW_PATH_FORMAT = "ct/detail_ct/detail{0}/StrengtheningStatus{0}";
    public const int RARITY_MAX = 5;

    /// <summary>One animated part: the clips base + "_in", "_loop" and "_out" of the clip player on one object.</summary>
    public sealed class AnimationInfo
    {
        public enum State
        {
            InWait = 0,
            Loop = 1,
            OutWait = 2,
            End = 3,
        }

        public const string IN_SUFFIX = "_in";
        public const string LOOP_SUFFIX = "_loop";
        public const string OUT_SUFFIX = "_out";

        public State m_state = State.InWait;
        public readonly SceneObject m_object;
        public readonly ClipPlayer? m_animation;
        public readonly AnimationClip? m_inClip;
        public readonly AnimationClip? m_loopClip;
        public readonly AnimationClip? m_outClip;

        public AnimationInfo(Transform tr, string clipName)
        {
            m_object = tr.Owner;
            m_animation = tr.Owner.GetComponent<ClipPlayer>();
            m_inClip = m_animation?.GetClip(clipName + IN_SUFFIX);
            m_loopClip = m_animation?.GetClip(clipName + LOOP_SUFFIX);
            m_outClip = m_animation?.GetClip(clipName + OUT_SUFFIX);
        }

        public bool IsTouchWait => m_state is State.InWait or State.Loop;

        /// <summary>Moves every part on a frame; true while any still plays, with whether all of them wait for the tap.</summary>
        public static bool UpdateAll(IEnumerable<AnimationInfo> parts, out bool touchWait)
        {
            touchWait = true;
            bool playing = false;
            foreach (var part in parts)
            {
                part.Update();
                touchWait &= part.IsTouchWait;
                playing |= part.IsPlaying;
            }
            return playing;
        }

        public bool IsPlaying => m_state != State.End;

        private bool IsAnimating => m_animation is { IsDestroyed: false, IsPlaying: true };

        /// <summary>The in clip plays by itself when the object shows; once it is over the loop starts, and an out clip that is over ends the part.</summary>
        public void Update()
        {
            switch (m_state)
            {
                case State.InWait when m_object.ActiveInHierarchy && !IsAnimating:
                    m_state = State.Loop;
                    PlayClip(m_loopClip);
                    break;
                case State.OutWait when !IsAnimating:
                    m_state = State.End;
                    break;
            }
        }

        public void MoveOut()
        {
            if (m_state is State.OutWait or State.End)
                return;
            if (!m_object.ActiveInHierarchy)
            {
                m_state = State.End;
                return;
            }
            m_state = State.OutWait;
            PlayClip(m_outClip);
        }

        // Without the clip the part stays idle, so the next frame moves it on.
        private void PlayClip(AnimationClip? clip)
        {
            if (m_animation is not { IsDestroyed: false } player)
                return;
            player.Stop();
            if (clip != null)
                player.Play(clip.Name);
        }
    }

    public Transform? m_parent;
    [NotCopied] public ShowMode m_showMode;
    [NotCopied] public UserData.UserUnit? m_userUnit;
    [NotCopied] public UnitStatus? m_beforeStatus;
    [NotCopied] public UnitStatus? m_afterStatus;
    [NotCopied] public UnitStrengtheningResultPopup? m_popup;
    [NotCopied] private Action? m_callback;
    [NotCopied] public bool m_isTouchWait;
    [NotCopied] public TouchStep m_touchStep;
    [NotCopied] public UnitStrengtheningMain? m_main;
    [NotCopied] public Transform? m_mainTR;
    [NotCopied] public Transform? m_unitParentTR;
    [NotCopied] public Label? m_speechText;
    [NotCopied] public Transform? m_detailsParentTR;
    [NotCopied] public Transform? m_detailsTR;
    [NotCopied] public List<AnimationInfo> m_animations = [];
    [NotCopied] private bool m_loaded;
    [NotCopied] private bool m_ended;

    /// <summary>True once the screen is built and shown.</summary>
    public bool IsLoaded => m_loaded;

    /// <summary>
    /// Opens the screen for a unit whose operation the server has confirmed: call it only after a reply of status
    /// 0 (a refused request shows the refusal and changes nothing). Input stays off until the screen is built.
    /// When the screen cannot be made at all, input comes back and the callback runs at once.
    /// </summary>
    public static void CreateUnitStrengthening(ShowMode showMode, long userUnitId, UnitStatus beforeStatus, UnitStatus afterStatus,
        UnitStrengtheningResultPopup? popup, Action? callback)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        PopupSystem.This().CreateDialog(PREFAB_PATH, dialog =>
        {
            if (dialog?.GetComponent<UnitStrengtheningResult>() is not { } result)
            {
                Log.Error("UnitStrengtheningResult: the result screen cannot be made; the growth goes on without it");
                if (dialog != null)
                    PopupSystem.This().DestroyDialog(dialog);
                gate.EnableEvent();
                callback?.Invoke();
                return;
            }
            result.Initialize(showMode, userUnitId, beforeStatus, afterStatus, popup, callback);
        }, false);
    }

    public void Initialize(ShowMode showMode, long userUnitId, UnitStatus beforeStatus, UnitStatus afterStatus,
        UnitStrengtheningResultPopup? popup, Action? callback)
    {
        m_showMode = showMode;
        m_beforeStatus = beforeStatus;
        m_afterStatus = afterStatus;
        m_popup = popup;
        m_callback = callback;
        m_userUnit = User.This()?.unit?.Find(userUnitId);
        m_isTouchWait = false;
        m_touchStep = TouchStep.TouchWait;
        Owner.SetActive(false);
        FileSystem.This().StartRoutine(Load(() =>
        {
            m_loaded = true;
            Owner.SetActive(true);
            PentopSystem.This().EnableEvent();
        }));
    }

    public IEnumerator Load(Action? callback)
    {
        m_animations = [];
        if (m_userUnit is null)
        {
            // Nothing to show: with no parts the screen closes on its first frame and calls back.
            Log.Error("UnitStrengtheningResult: the strengthened unit is not in the user data");
            callback?.Invoke();
            yield break;
        }
        yield return LoadBG();
        yield return LoadMain();
        yield return LoadCanvasUnit();
        yield return LoadDetails();
        switch (m_showMode)
        {
            case ShowMode.RankPromote:
                SetRankPromote();
                break;
            case ShowMode.SpecActualize:
                SetSpecActualize();
                break;
            case ShowMode.LevelLimitbreak:
                SetLevelLimitbreak();
                break;
            case ShowMode.RareAwaken:
                SetRareAwaken();
                break;
        }
        SetSpeech();
        callback?.Invoke();
    }

    private static string ModePath(string format, ShowMode mode) => string.Format(CultureInfo.InvariantCulture, format, (int)mode);

    private IEnumerator Instantiate(string path, Transform? parent, Action<SceneObject> placed)
    {
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        if (template == null || parent == null || IsDestroyed)
        {
            Log.Error("UnitStrengtheningResult: cannot place " + path + "; the screen goes on without it");
            yield break;
        }
        var copy = SceneObject.Instantiate(template, parent.Owner);
        copy.SetActive(true);
        placed(copy);
    }

    public IEnumerator LoadBG() => Instantiate(ModePath(BG_PATH_FORMAT, m_showMode), m_parent, _ => { });

    public IEnumerator LoadMain() => Instantiate(MAIN_PATH, m_parent, main =>
    {
        m_main = main.GetComponent<UnitStrengtheningMain>();
        m_mainTR = main.Transform;
        m_speechText = main.Find(SPEECH_TEXT_PATH)?.GetComponent<Label>();
        m_unitParentTR = main.Find(UNIT_PARENT_PATH)?.Transform;
        m_detailsParentTR = main.Find(DETAILS_PARENT_PATH)?.Transform;
        m_animations.Add(new AnimationInfo(main.Transform, MAIN_ANIMATION));
    });

    public IEnumerator LoadCanvasUnit()
    {
        if (m_userUnit is not { } unit || m_unitParentTR == null)
            yield break;
        var row = MasterDB.This().UnitPosition?.Find(unit.equip_costume_id, UnitPositionMaster.PLACE_UNIT_DETAILS);
        if (row is null)
            Log.Warning("UnitStrengtheningResult: costume " + unit.equip_costume_id.ToString(CultureInfo.InvariantCulture) +
                " has no place on the details screen; the portrait stands in the middle");
        var reference = m_unitParentTR.Owner.GetComponentInParent<CanvasScaler>()?.ReferenceFor(Input.ScreenSize) ?? CanvasScaler.DefaultReference;
        var position = row is null ? Vector3.Zero : new Vector3(reference.X * 0.5f * row.x / 10f, reference.Y * 0.5f * row.y / 10f, 0);
        float scale = row?.scale ?? 1f;
        var path = string.Format(CultureInfo.InvariantCulture, CANVAS_UNIT_PATH_FORMAT, unit.unit_id, unit.costume_file_id);
        UnitModelTemplates.EnsureCanvasUnit(path);
        yield return Instantiate(path, m_unitParentTR, portrait =>
        {
            portrait.Transform.LocalPosition = position;
            portrait.Transform.LocalScale = new Vector3(scale, scale, 1);
        });
    }

    public IEnumerator LoadDetails() =>
        Instantiate(ModePath(DETAIL_PATH_FORMAT, m_showMode), m_detailsParentTR, panel => m_detailsTR = panel.Transform);

    // ---- value panels ----

    private void AddPanelAnimation()
    {
        if (m_detailsTR != null)
            m_animations.Add(new AnimationInfo(m_detailsTR, ModePath(DETAIL_ANIMATION_FORMAT, m_showMode)));
    }

    private Transform? Row(string path)
    {
        var row = m_detailsTR?.Owner.Find(path)?.Transform;
        if (m_detailsTR != null && row == null)
            Log.Warning("UnitStrengtheningResult: the value panel has no row " + path);
        return row;
    }

    private static string StatusRowPath(int row) => string.Format(CultureInfo.InvariantCulture, STATUS_ROW_PATH_FORMAT, row);

    // The stat rows of the panels, speed second.
    private static int[] Stats(UnitStatus status) =>
        [status.GetLifePoint(), status.GetSpeed(), status.GetYangAttack(), status.GetYangDefense(), status.GetYinAttack(), status.GetYinDefense()];

    /// <summary>A first row of its own, then the six stats from row 2.</summary>
    private void SetStatusRows(int firstBefore, int firstAfter)
    {
        AddPanelAnimation();
        SetStatusA(Row(StatusRowPath(1)), firstBefore, firstAfter);
        var before = Stats(m_beforeStatus!);
        var after = Stats(m_afterStatus!);
        for (int i = 0; i < before.Length; i++)
            SetStatusA(Row(StatusRowPath(i + 2)), before[i], after[i]);
    }

    public void SetRankPromote()
    {
        AddPanelAnimation();
        SetStatusB(Row(RANK_ROW_PATH), m_beforeStatus!.GetRank(), m_afterStatus!.GetRank());
    }

    public void SetSpecActualize()
    {
        AddPanelAnimation();
        var before = Stats(m_beforeStatus!);
        var after = Stats(m_afterStatus!);
        for (int i = 0; i < before.Length; i++)
            SetStatusA(Row(StatusRowPath(i + 1)), before[i], after[i]);
    }

    public void SetLevelLimitbreak() => SetStatusRows(m_beforeStatus!.GetLevelMax(), m_afterStatus!.GetLevelMax());

    public void SetRareAwaken() => SetStatusRows(m_beforeStatus!.GetRare(), m_afterStatus!.GetRare());

    public void SetStatusA(Transform? tr, int beforeValue, int afterValue)
    {
        if (tr == null)
            return;
        m_animations.Add(new AnimationInfo(tr, STATUS_ANIMATION));
        SetNumber(tr, "ct/detail_A/str_old/num_ord", beforeValue);
        SetNumber(tr, "ct/detail_A/str_new/num_new", afterValue);
        for (int i = 1; i <= RARITY_MAX; i++)
        {
            SetRarity(tr.Owner.Find(string.Format(CultureInfo.InvariantCulture,
                "ct/detail_A/Rarity_ct/Rarity_old/Rarity_old{0}/StrengtheningRarityOld{0}", i))?.Transform, i <= m_beforeStatus!.GetRare());
            SetRarity(tr.Owner.Find(string.Format(CultureInfo.InvariantCulture,
                "ct/detail_A/Rarity_ct/Rarity_new/Rarity_new{0}/StrengtheningRarityNew{0}", i))?.Transform, i <= m_afterStatus!.GetRare());
        }
    }

    public void SetStatusB(Transform? tr, int beforeValue, int afterValue)
    {
        if (tr == null)
            return;
        m_animations.Add(new AnimationInfo(tr, STATUS_ANIMATION));
        SetNumber(tr, "ct/detail_B/strB_old/rank_ord", beforeValue);
        SetNumber(tr, "ct/detail_B/strB_new/rank_new", afterValue);
    }

    private static void SetNumber(Transform tr, string path, int value)
    {
        if (tr.Owner.Find(path)?.GetComponent<Label>() is { } label)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetRarity(Transform? tr, bool isActive)
    {
        if (tr != null)
            m_animations.Add(new AnimationInfo(tr, isActive ? RARITY_ANIMATION : RARITY_BLANK_ANIMATION));
    }

    /// <summary>The unit's strengthening line; its voice starts when the main part's clip reaches its voice event.</summary>
    public void SetSpeech()
    {
        if (m_userUnit is not { } unit)
            return;
        var db = MasterDB.This();
        var line = db.Voice?.Find(unit.unit_id, VoiceTypeMaster.VOICE_TYPE_STRENGTHENING);
        if (line is null)
            Log.Warning("UnitStrengtheningResult: unit " + unit.unit_id.ToString(CultureInfo.InvariantCulture) + " has no strengthening line");
        if (m_speechText != null)
            m_speechText.Text = line?.voice_text ?? "";
        int fileId = unit.voice_set_file_id;
        var voiceSet = db.VoiceSet?.Find(v => v.unit_id == unit.unit_id && v.file_id == fileId);
        if (m_main == null || voiceSet is null || fileId < 1)
            return;
        var path = string.Format(CultureInfo.InvariantCulture, VOICE_PATH_FORMAT, unit.unit_id, fileId, VoiceTypeMaster.VOICE_TYPE_STRENGTHENING);
        m_main.onPlayVoice = () => SoundSystem.This().PlayVoice(path, 0);
    }

    // ---- playing ----

    protected override void Update()
    {
        if (!m_loaded || m_ended)
            return;
        bool playing = AnimationInfo.UpdateAll(m_animations, out m_isTouchWait);
        if (playing)
            return;
        m_ended = true;
        PopupSystem.This().DestroyDialog(Owner);
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    public void OnTouch()
    {
        if (!m_isTouchWait || m_touchStep != TouchStep.TouchWait)
            return;
        m_isTouchWait = false;
        if (m_popup == null)
        {
            MoveOut();
            return;
        }
        m_touchStep = TouchStep.ResultPopup;
        m_popup.Show(MoveOut);
    }

    public void MoveOut()
    {
        m_touchStep = TouchStep.MoveOut;
        foreach (var part in m_animations)
            part.MoveOut();
    }
}

/// <summary>
/// The small popup a growth page shows over the result on the first tap: what the operation opened (a spell
/// card, a skill, a characteristic) or raised. It lives in the page's template and goes back there when closed.
/// </summary>
public sealed class UnitStrengtheningResultPopup : Behaviour
{
    public Label? m_messageText;
    public Label? m_bonusText;
    public UIImage? m_image;
    [NotCopied] private Action? m_callback;

    public void Initialize(string message, string bonusText, Sprite? sprite)
    {
        if (m_messageText != null)
            m_messageText.Text = message;
        if (m_bonusText != null)
            m_bonusText.Text = bonusText;
        if (sprite != null && m_image != null)
            m_image.Sprite = sprite;
    }

    public void Show(Action? callback)
    {
        m_callback = callback;
        PopupSystem.This().AddDialog(Owner);
    }

    // The pop-out keeps input off, so a second tap cannot close it twice.
    public void OnCloseClick()
    {
        VornUI.PopupOut(Owner, () =>
        {
            PopupSystem.This().RemoveDialog(Owner);
            var callback = m_callback;
            m_callback = null;
            callback?.Invoke();
        });
    }
}

/// <summary>The root of the result's main part: its clip's voice event starts the unit's voice.</summary>
public sealed class UnitStrengtheningMain : Behaviour
{
    [NotCopied] public Action? onPlayVoice;

    public void OnPlayVoice() => onPlayVoice?.Invoke();
}

/// <summary>The value panel: its clip's event plays the panel's sound.</summary>
public sealed class StrengtheningDetail : Behaviour
{
    public const string SE_PATH = "Assets/Vorn/Sounds/SE/Battle/2034.ogg";

    public void OnPlaySE() => SoundSystem.This().PlaySE(SE_PATH);
}

/// <summary>One before-and-after row: its clip's event plays the row's sound.</summary>
public sealed class StrengtheningStatus : Behaviour
{
    public const string SE_PATH = "Assets/Vorn/Sounds/SE/System/8.ogg";

    public void OnPlaySE() => SoundSystem.This().PlaySE(SE_PATH);
}
