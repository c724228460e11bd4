using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The volume page: music, sound-effect and voice sliders bound to the stored volumes. A slider takes effect when the
/// finger is lifted (the effect slider plays a sample sound, the voice slider the favourite unit's sample voice);
/// the values are stored and the settings file written when the page goes away after a change.
/// </summary>
public sealed class MenuAudioVolume : MenuBehaviour.MenuPageBase
{
    public const string VOICE_FILE_PATH_FORMAT = "Assets/Vorn/Sounds/Voice/{0}/{1}/60.ogg";
    public const string SAMPLE_SE = "Sounds/SE/System/1";

    public MenuSlider? m_bgmSlider;
    public MenuSlider? m_seSlider;
    public MenuSlider? m_voiceSlider;
    public bool m_isInitialized;
    public bool m_isChanged;
    public string m_voicePath = "";

    public override void Initialize()
    {
        var registry = RegistrySystem.This();
        Bind(m_bgmSlider, registry.TryGetFloat(SoundSystem.BGM_VOLUME, SoundSystem.DEFAULT_VOLUME), OnBgm);
        Bind(m_seSlider, registry.TryGetFloat(SoundSystem.SE_VOLUME, SoundSystem.DEFAULT_VOLUME), OnSe);
        Bind(m_voiceSlider, registry.TryGetFloat(SoundSystem.VOICE_VOLUME, SoundSystem.DEFAULT_VOLUME), OnVoice);
        m_voicePath = PreviewVoicePath();
        m_isInitialized = true;
        m_isChanged = false;
    }

    private static void Bind(MenuSlider? slider, float value, Action lifted)
    {
        if (slider == null)
            return;
        slider.SetCallback(lifted);
        slider.Value = value;
    }

    /// <summary>The favourite unit's sample voice, or "" when its voice set has no file.</summary>
    private static string PreviewVoicePath()
    {
        var user = User.This();
        if (user?.favorite is not { } favorite || user.unit?.Find(favorite.user_unit_id) is not { } unit)
            return "";
        int file = unit.voice_set_file_id;
        if (file <= 0 || MasterDB.This().VoiceSet?.Find(v => v.unit_id == unit.unit_id && v.file_id == file) == null)
            return "";
        return string.Format(CultureInfo.InvariantCulture, VOICE_FILE_PATH_FORMAT, unit.unit_id, file);
    }

    private void OnBgm()
    {
        m_isChanged = true;
        SoundSystem.This().bgmVolume = m_bgmSlider!.Value;
    }

    private void OnSe()
    {
        var sound = SoundSystem.This();
        if (m_seSlider!.Value == sound.seVolume)
            return;
        m_isChanged = true;
        sound.seVolume = m_seSlider.Value;
        sound.PlaySE(SAMPLE_SE);
    }

    private void OnVoice()
    {
        var sound = SoundSystem.This();
        if (m_voiceSlider!.Value == sound.voiceVolume)
            return;
        m_isChanged = true;
        sound.voiceVolume = m_voiceSlider.Value;
        if (!string.IsNullOrWhiteSpace(m_voicePath))
            sound.PlayVoice(m_voicePath);
    }

    protected override void OnEnable() => m_isChanged = false;

    protected override void OnDisable()
    {
        if (!m_isInitialized || !m_isChanged)
            return;
        var registry = RegistrySystem.This();
        var sound = SoundSystem.This();
        if (m_bgmSlider != null)
        {
            registry.SetValue(SoundSystem.BGM_VOLUME, m_bgmSlider.Value);
            sound.bgmVolume = m_bgmSlider.Value;
        }
        if (m_seSlider != null)
        {
            registry.SetValue(SoundSystem.SE_VOLUME, m_seSlider.Value);
            sound.seVolume = m_seSlider.Value;
        }
        if (m_voiceSlider != null)
        {
            registry.SetValue(SoundSystem.VOICE_VOLUME, m_voiceSlider.Value);
            sound.voiceVolume = m_voiceSlider.Value;
        }
        registry.Write();
        Log.Info("RegistrySystem Write");
        m_isChanged = false;
    }
}
