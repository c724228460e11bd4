using Raylib_cs;

namespace Vorn.Engine;

/// <summary>
/// A sound decoded from an ogg or wav file. A plain clip keeps its decoded samples for playing; a streaming
/// clip (music) keeps only the file's bytes and is decoded while it plays. Both know their length.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private Wave _wave;
    private bool _hasWave;

    private AudioClip(string name, string fileType, byte[]? encoded, bool streaming)
    {
        Name = name;
        FileType = fileType;
        Encoded = encoded;
        IsStreaming = streaming;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; private set; }
    public int Frequency { get; private set; }
    public int Channels { get; private set; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; private set; }
    public bool IsStreaming { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>".ogg" or ".wav".</summary>
    internal string FileType { get; }
    internal byte[]? Encoded { get; }
    internal Wave Wave => _wave;
    internal bool HasWave => _hasWave;
    /// <summary>What the backend made of the clip (its loaded sound), released with the clip.</summary>
    internal IDisposable? BackendData { get; set; }

    /// <summary>Decodes a sound from a file's bytes; null (with a warning) when it cannot be decoded.</summary>
    public static AudioClip? FromBytes(string name, byte[] data, string fileTypeOrPath, bool streaming = false)
    {
        var type = Path.GetExtension(fileTypeOrPath);
        if (type.Length == 0) type = fileTypeOrPath.StartsWith('.') ? fileTypeOrPath : "." + fileTypeOrPath;
        type = type.ToLowerInvariant();
        if (type is not (".ogg" or ".wav"))
        {
            Log.Warning($"audio clip {name}: unsupported file type {type}");
            return null;
        }
        var clip = new AudioClip(name, type, streaming ? data : null, streaming);
        if (!clip.Decode(data))
        {
            Log.Warning($"audio clip {name}: the data does not decode as {type}");
            return null;
        }
        return clip;
    }

    /// <summary>Reads and decodes a file; null (with a warning) when it is missing or does not decode.</summary>
    public static AudioClip? Load(string path, bool streaming = false)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"audio clip {path}: {e.Message}");
            return null;
        }
        return FromBytes(Path.GetFileNameWithoutExtension(path), data, path, streaming);
    }

    /// <summary>A silent clip of a given length, for tests and placeholders.</summary>
    public static AudioClip Silent(string name, float seconds, int frequency = 22050) =>
        new(name, ".wav", null, false) { Length = seconds, Frequency = frequency, Channels = 1, Frames = (long)(seconds * frequency) };

    private unsafe bool Decode(byte[] data)
    {
        if (data.Length == 0) return false;
        // The decoder's notes would go to the process's standard output, among a tool's own lines.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var wave = Raylib.LoadWaveFromMemory(FileType, data);
        if (wave.Data == null || wave.SampleRate == 0 || wave.Channels == 0) return false;
        Frequency = (int)wave.SampleRate;
        Channels = (int)wave.Channels;
        Frames = wave.SampleCount;
        Length = (float)((double)Frames / Frequency);
        if (IsStreaming) Raylib.UnloadWave(wave);
        else
        {
            _wave = wave;
            _hasWave = true;
        }
        return true;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        BackendData?.Dispose();
        BackendData = null;
        if (_hasWave) Raylib.UnloadWave(_wave);
        _hasWave = false;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
