using Vorn.Engine;

namespace Applet;

/// <summary>
/// The sound object: the sound system with its mixer (music, environment, effect and voice groups
/// under the master, each level exposed by name) and its sources, one child object each.
/// </summary>
public static class SoundObjectTemplate
{
    /// <summary>Voice channels; channel 0 is the main one (unit lines, story voice).</summary>
    public const int VOICE_CHANNELS = 4;

    [Template(SoundSystem.TEMPLATE_PATH)]
    public static SceneObject Build()
    {
        var root = new SceneObject("SoundObject");
        var mixer = new AudioMixer("SoundMixer");
        var bgm = Group(mixer, "BGM", SoundSystem.BGM_VOLUME);
        var env = Group(mixer, "Env", SoundSystem.ENV_VOLUME);
        var se = Group(mixer, "SE", SoundSystem.SE_VOLUME);
        var voice = Group(mixer, "Voice", SoundSystem.VOICE_VOLUME);

        var sound = root.AddComponent<SoundSystem>();
        sound.audioMixer = mixer;
        sound.bgmSources = [Source(root, "BGM0", bgm), Source(root, "BGM1", bgm)];
        sound.envSource = Source(root, "Env", env, loop: true);
        sound.lpseSource = Source(root, "LoopSE", se, loop: true);
        sound.seSource = Source(root, "SE", se);
        sound.voiceSources = new AudioSource[VOICE_CHANNELS];
        for (var i = 0; i < VOICE_CHANNELS; i++)
            sound.voiceSources[i] = Source(root, "Voice" + i, voice);
        return root;
    }

    private static AudioMixerGroup Group(AudioMixer mixer, string name, string exposed)
    {
        var group = mixer.AddGroup(name);
        mixer.Expose(exposed, group);
        return group;
    }

    private static AudioSource Source(SceneObject root, string name, AudioMixerGroup output, bool loop = false)
    {
        var obj = new SceneObject(name);
        obj.SetParent(root);
        var source = obj.AddComponent<AudioSource>();
        source.Output = output;
        source.Loop = loop;
        return source;
    }
}
