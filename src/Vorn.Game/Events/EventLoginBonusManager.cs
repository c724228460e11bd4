using Vorn.Engine;

namespace VornEvent;

/// <summary>The event login bonuses the home hands to the event login bonus scene, which plays them in turn.</summary>
public static class EventLoginBonusManager
{
    private static LoginResponse.EventLoginbonus[] s_preset = [];

    static EventLoginBonusManager() => EngineTestReset.Register(static () => s_preset = []);

    /// <summary>The entries waiting to be played.</summary>
    public static IReadOnlyList<LoginResponse.EventLoginbonus> Preset => s_preset;

    public static void SetPresetData(LoginResponse.EventLoginbonus[] entries) => s_preset = entries ?? [];
}
