using Vorn.Engine;

/// <summary>The bundle loader's component on the file facade's persistent object.</summary>
public sealed partial class AssetBundleLoader : Behaviour
{
    /// <summary>The loader in use; replaced when asset bundles arrive.</summary>
    public static IBundleLoader Backend { get; set; } = new RecordingBundleLoader();

    static AssetBundleLoader() => EngineTestReset.Register(static () => Backend = new RecordingBundleLoader());

    /// <summary>Unloads every referenced bundle, then every bundle of the engine, and forgets all references.</summary>
    public void UnloadAll() => Backend.UnloadAll();

    /// <summary>Unloads the referenced bundles that are neither resident nor kept for the current scene.</summary>
    public void UnloadAllWithoutResident() => Backend.UnloadAllWithoutResident();
}

/// <summary>What the game asks of the bundle loader.</summary>
public interface IBundleLoader
{
    void UnloadAll();
    void UnloadAllWithoutResident();

    /// <summary>Without the bundle loader's component: unload every engine bundle with the objects loaded from it.</summary>
    void UnloadAllEngineBundles();
}

/// <summary>Stand-in bundle loader: no bundles exist yet, so it only records the calls.</summary>
public sealed class RecordingBundleLoader : CallRecorder, IBundleLoader
{
    public void UnloadAll() => Record(nameof(UnloadAll));
    public void UnloadAllWithoutResident() => Record(nameof(UnloadAllWithoutResident));
    public void UnloadAllEngineBundles() => Record(nameof(UnloadAllEngineBundles));
}
