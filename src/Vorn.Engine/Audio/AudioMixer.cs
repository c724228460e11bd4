namespace Vorn.Engine;

/// <summary>A level of the mixer that sources play through; its level multiplies with its parent's.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    private float _volumeDb;
    // The level's linear gain, worked out when it is set: every playing source reads its group's gain each frame.
    private float _linear = 1;

    /// <summary>Decibels; -80 or less is silence.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            _volumeDb = value;
            _linear = AudioMixer.DecibelsToLinear(value);
        }
    }

    /// <summary>The linear gain of this group and its parents together.</summary>
    public float Gain
    {
        get
        {
            float gain = 1;
            for (var g = this; g != null; g = g.Parent) gain *= g._linear;
            return gain;
        }
    }

    public override string ToString() => $"AudioMixerGroup({Name}, {VolumeDb:0.##} dB)";
}

/// <summary>
/// Groups under a master group, and exposed levels: names that set or read a group's level in decibels.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level of silence, and of a volume of 0.</summary>
    public const float MinDecibels = -80f;

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup("Master", null);
        _groups["Master"] = Master;
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }

    /// <summary>Adds a group under a parent (the master when none); a name is used once.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (_groups.ContainsKey(name)) throw new ArgumentException($"mixer {Name} already has a group {name}");
        var group = new AudioMixerGroup(name, parent ?? Master);
        _groups[name] = group;
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    public IEnumerable<AudioMixerGroup> Groups => _groups.Values;

    /// <summary>Makes a group's level settable under a name.</summary>
    public void Expose(string parameter, AudioMixerGroup group) => _exposed[parameter] = group;

    /// <summary>Sets an exposed level in decibels (clamped to -80 .. 20); false for an unknown name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_exposed.TryGetValue(parameter, out var group)) return false;
        group.VolumeDb = float.IsNaN(decibels) ? MinDecibels : Math.Clamp(decibels, MinDecibels, 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0;
        if (!_exposed.TryGetValue(parameter, out var group)) return false;
        decibels = group.VolumeDb;
        return true;
    }

    /// <summary>20 x log10(volume), and -80 dB for a volume of 0 (or anything quieter than -80 dB).</summary>
    public static float LinearToDecibels(float volume) =>
        volume <= 0 || float.IsNaN(volume) ? MinDecibels : Math.Max(MinDecibels, 20f * MathF.Log10(volume));

    /// <summary>The linear gain of a level; -80 dB and below is 0.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);
}
