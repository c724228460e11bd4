using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The speech bubble beside a screen's unit model: a name plate and one line, faded in and out, with the
/// unit's recorded voice where it has one. It hides by itself after the voice or 5 seconds and, on the home
/// and speech-group screens, comes back 8 seconds later with the next line. Each line also sets the model's face.
/// </summary>
public sealed class UnitSpeechBehaviour : Behaviour
{
    public const string SPEECH_IN_ANIMATION = "SpeechIn";
    public const string SPEECH_OUT_ANIMATION = "SpeechOut";
    public const float WAIT_SECONDS = 5.0f;
    public const float AUTO_PLAY_INTERVAL = 8.0f;
    public const string VOICE_PATH_FORMAT = "Assets/Vorn/Sounds/Voice/{0:0000}/{1}/{2}.ogg";
    public const string TAP_SE = "Assets/Vorn/Sounds/SE/System/12.ogg";

    public SceneObject? m_rootGO;
    public SceneObject? m_touchAreaGO;
    public Label? m_speechName;
    public Label? m_speechText;

    [NotCopied] public int m_unitId;
    [NotCopied] public int m_currentIndex;
    [NotCopied] public List<UnitSpeechRecord> m_speechs = [];
    [NotCopied] public bool m_isHome;
    [NotCopied] public int m_firstVoiceType;
    [NotCopied] public int m_voiceSetFileId;
    [NotCopied] public bool m_isUnitDetails;
    [NotCopied] public bool m_isLoginBonus;
    [NotCopied] public bool m_initialized;
    [NotCopied] public bool m_isActive;
    [NotCopied] public bool m_doUpdate;
    [NotCopied] public bool m_doAutoPlay;
    [NotCopied] public bool m_isClipWait;
    [NotCopied] public float m_play_time;
    [NotCopied] public float m_hide_time;
    [NotCopied] public float m_wait;
    [NotCopied] private bool m_fadingOut;

    /// <summary>True while the bubble shows a line (its out clip included).</summary>
    public bool IsShown => m_rootGO is { ActiveSelf: true };

    public string Text => m_speechText?.Text ?? "";

    protected override void Created()
    {
        if (!m_initialized)
            Initialize();
    }

    /// <summary>Every set-up starts here: no use chosen, active, nothing counted, the bubble hidden and transparent.</summary>
    public void Initialize()
    {
        m_isHome = m_isUnitDetails = m_isLoginBonus = false;
        m_doUpdate = m_doAutoPlay = m_isClipWait = m_fadingOut = false;
        m_initialized = true;
        m_isActive = true;
        m_play_time = m_hide_time = m_wait = 0;
        if (m_rootGO != null)
        {
            m_rootGO.SetActive(false);
            if (m_rootGO.GetComponentInChildren<CanvasGroup>(includeInactive: true) is { } group)
                group.Alpha = 0;
        }
    }

    /// <summary>The lines of a speech group, in their numbered order; the bubble hides itself when there are none.</summary>
    public void SetSpeechGroup(int unit_id, int group_id)
    {
        Initialize();
        m_unitId = unit_id;
        SetName();
        m_currentIndex = 0;
        m_speechs = MasterDB.This().UnitSpeech?.FindAll(r => r.group_id == group_id).OrderBy(r => r.number).ToList() ?? [];
        Owner.SetActive(m_speechs.Count > 0);
    }

    public void SetSceneUnit(int scene_unit_id)
    {
        var db = MasterDB.This();
        var sceneUnit = db.SceneUnit?.Find(scene_unit_id);
        var costume = sceneUnit is null ? null : db.Costume?.Find(db.UnitPosition?.Find(sceneUnit.unit_position_id)?.costume_id ?? 0);
        SetSpeechGroup(costume?.unit_id ?? 0, sceneUnit?.unit_speech_group_id ?? 0);
        m_isLoginBonus = scene_unit_id == SceneUnitMaster.LOGIN_BONUS;
        m_touchAreaGO?.SetActive(!m_isLoginBonus);
    }

    public void SetEventLoginBonus(EventLoginbonusRecord record)
    {
        var db = MasterDB.This();
        var costume = db.Costume?.Find(db.UnitPosition?.Find(record.unit_position_id)?.costume_id ?? 0);
        SetSpeechGroup(costume?.unit_id ?? 0, record.unit_speech_group_id);
        m_isLoginBonus = true;
        m_touchAreaGO?.SetActive(false);
    }

    public void SetHome(long user_unit_id)
    {
        Initialize();
        m_isHome = true;
        m_firstVoiceType = 0;
        SetUserUnit(user_unit_id);
        Owner.SetActive(true);
    }

    /// <summary>The large bubble of unit details: the trust voice of the unit's trust band, only on a tap.</summary>
    public void SetUnitDetails(long user_unit_id)
    {
        Initialize();
        m_isUnitDetails = true;
        var unit = User.This()?.unit?.Find(user_unit_id);
        var band = unit is null ? null : MasterDB.This().UnitTrustGrowth?.FindTrust(unit.real_trust);
        m_firstVoiceType = (band?.trust_rank ?? 0) + VoiceTypeMaster.VOICE_TYPE_TRUST_1;
        SetUserUnit(user_unit_id);
        m_touchAreaGO?.SetActive(false);
        Owner.SetActive(true);
    }

    private void SetUserUnit(long user_unit_id)
    {
        var unit = User.This()?.unit?.Find(user_unit_id);
        m_unitId = unit?.unit_id ?? 0;
        m_voiceSetFileId = unit?.voice_set_file_id ?? 0;
        SetName();
    }

    private void SetName()
    {
        if (m_speechName != null)
            m_speechName.Text = MasterDB.This().Unit?.Find(m_unitId)?.name ?? "";
    }

    public void UpdateVoiceSetFileId(int voice_set_file_id) => m_voiceSetFileId = voice_set_file_id;

    public void Show()
    {
        if (!TutorialGuide.IsPlaying)
            ShowImpl(false);
    }

    public void OnClick()
    {
        if (m_isActive)
            ShowImpl(true);
    }

    /// <summary>Hides at once, without the out clip; a playing voice goes on.</summary>
    public void Hide()
    {
        m_doUpdate = m_doAutoPlay = m_isClipWait = m_fadingOut = false;
        m_play_time = m_hide_time = m_wait = 0;
        m_rootGO?.SetActive(false);
    }

    public void SetActive(bool isActive)
    {
        m_isActive = isActive;
        if (!isActive)
        {
            SoundSystem.This().StopVoice(0);
            Hide();
        }
        else if (m_doAutoPlay && !TutorialGuide.IsPlaying)
        {
            ShowImpl(false);
        }
        m_touchAreaGO?.SetActive(isActive && !m_isLoginBonus && !m_isUnitDetails);
    }

    /// <summary>A no-break space for every space, so a line never wraps inside a phrase.</summary>
    public static string TextFix(string? text) => (text ?? "").Replace(' ', '\u00A0');

    private void ShowImpl(bool tap)
    {
        if (IsShown)
            return;
        m_isClipWait = false;
        m_play_time = m_hide_time = m_wait = 0;
        var sound = SoundSystem.This();
        sound.StopVoice(0);
        if (m_isHome)
        {
            ShowVoice(HomeArgs.GetVoiceType(tap));
        }
        else if (m_isUnitDetails)
        {
            // This bubble speaks only when the unit is tapped; without a tap there is no line to show.
            if (!tap)
                return;
            ShowVoice(m_firstVoiceType);
        }
        else
        {
            if (m_speechs.Count == 0)
                return;
            if (tap)
                sound.PlaySE(TAP_SE);
            var line = m_speechs[m_currentIndex];
            UnitPositionBehaviour.This?.SetEmotion(line.emotion);
            SetText(line.speech_text);
            m_currentIndex = (m_currentIndex + 1) % m_speechs.Count;
        }

        m_doUpdate = m_speechText?.Owner.GetComponent<ContentSizeFitter>() != null;
        m_doAutoPlay = !m_isLoginBonus && !m_isUnitDetails;
        m_fadingOut = false;
        if (m_rootGO != null)
        {
            m_rootGO.SetActive(true);
            if (m_rootGO.GetComponentInChildren<CanvasGroup>(includeInactive: true) is { } group)
                group.Alpha = 1;
            VornUI.Play(m_rootGO, SPEECH_IN_ANIMATION);
        }
        if (m_isLoginBonus)
            return;
        if ((m_isHome || m_isUnitDetails) && m_voiceSetFileId > 0)
            m_isClipWait = true;
        else
            m_play_time = WAIT_SECONDS;
    }

    private void ShowVoice(int voiceType)
    {
        var db = MasterDB.This();
        if (m_voiceSetFileId > 0 && db.VoiceSet?.Find(v => v.unit_id == m_unitId && v.file_id == m_voiceSetFileId) != null)
            SoundSystem.This().PlayVoice(string.Format(CultureInfo.InvariantCulture, VOICE_PATH_FORMAT, m_unitId, m_voiceSetFileId, voiceType));
        var voice = db.Voice?.Find(m_unitId, voiceType);
        if (voice is null)
            return;
        UnitPositionBehaviour.This?.SetEmotion(voice.emotion);
        SetText(voice.voice_text);
    }

    private void SetText(string? text)
    {
        if (m_speechText != null)
            m_speechText.Text = TextFix(text);
    }

    protected override void Update()
    {
        if (!m_isActive)
            return;
        if (m_doUpdate)
        {
            m_doUpdate = false;
            if (m_speechText?.Owner.Parent?.GetComponent<VerticalLayoutGroup>() is { } layout && layout.Owner.RectTransform is { } rect)
                LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
        if (IsShown)
        {
            if (m_fadingOut)
                return;
            if (m_isClipWait)
            {
                if (SoundSystem.This().voiceSources is [var channel0, ..] && channel0.Clip is { } clip)
                {
                    m_isClipWait = false;
                    m_play_time = clip.Length;
                    m_wait = 0;
                }
                else
                {
                    // A voice that never comes (silent volume, no voice set row, a missing file) must not hold the bubble.
                    m_wait += Time.DeltaTime;
                    if (m_wait >= WAIT_SECONDS)
                        HideImpl();
                    return;
                }
            }
            if (m_play_time > 0)
            {
                m_wait += Time.DeltaTime;
                if (m_wait >= m_play_time)
                    HideImpl();
            }
        }
        else if (m_doAutoPlay && m_hide_time > 0)
        {
            m_wait += Time.DeltaTime;
            if (m_wait >= m_hide_time)
                ShowImpl(false);
        }
    }

    /// <summary>The out clip, then hidden; the 8 s before the next line start once it is hidden.</summary>
    private void HideImpl()
    {
        m_isClipWait = false;
        m_play_time = 0;
        m_hide_time = AUTO_PLAY_INTERVAL;
        m_wait = 0;
        if (m_rootGO is not { ActiveSelf: true } root)
            return;
        m_fadingOut = true;
        VornUI.Play(root, SPEECH_OUT_ANIMATION, () =>
        {
            m_fadingOut = false;
            m_wait = 0;
            root.SetActive(false);
        });
    }
}
