using Vorn.Engine;

/// <summary>
/// The album's panel of one unit. The album is not built yet: no scene has the panel, so <see cref="This"/>
/// is none, and loading it only says so and lets its host go on.
/// </summary>
public sealed class AlbumUnitDetails : Behaviour
{
    public enum ShowMode
    {
        Album = 0,
        UnitDetails = 1,
    }

    /// <summary>The panel of the scene; none while the album is not built.</summary>
    public static AlbumUnitDetails? This => null;

    public bool IsActive => false;

    /// <summary>Would load the panel under the parent; for now it logs and calls back at once.</summary>
    public static void LoadStart(Transform parent, ShowMode showMode, Transform unitParent, Action? callback)
    {
        Log.Info("AlbumUnitDetails: the album's unit panel is not built; " + showMode + " goes on without it");
        callback?.Invoke();
    }

    public void Show(int unit_id) => Log.Info("AlbumUnitDetails: no panel to show unit " + unit_id);

    public void Hide(Action? callback) => callback?.Invoke();
}
