using System.Collections;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The album's panel of one unit, in its least form until the unit viewer is built: in the album it is a plain
/// panel with the unit's name that opens and closes at once (so the album's levels and its back action work);
/// beside the unit details nothing is made, and loading only says so and lets its host go on.
/// </summary>
public sealed class AlbumUnitDetails : Behaviour, IAlbumDetails
{
    public enum ShowMode
    {
        Album = 0,
        UnitDetails = 1,
    }

    private static AlbumUnitDetails? m_this;

    static AlbumUnitDetails() => EngineTestReset.Register(static () => m_this = null);

    /// <summary>The panel of the scene; none where no panel was made.</summary>
    public static AlbumUnitDetails? This => m_this is { IsDestroyed: false } ? m_this : null;

    public SceneObject m_rootGO = null!;
    public Label m_nameText = null!;

    [NotCopied] public int UnitId;

    public bool IsActive => m_rootGO.ActiveSelf;

    protected override void OnDestroyed()
    {
        if (m_this == this)
            m_this = null;
    }

    /// <summary>Makes the album's panel under the parent once; beside the unit details it logs and goes on.</summary>
    public static IEnumerator Load(Transform parent, ShowMode showMode, Transform unitParent)
    {
        if (showMode != ShowMode.Album)
        {
            Log.Info("AlbumUnitDetails: the unit viewer is not built; " + showMode + " goes on without it");
            yield break;
        }
        if (This != null)
            yield break;
        var root = UiNode.Of(parent.Owner).Fill("AlbumUnitDetails");
        var details = root.Add<AlbumUnitDetails>();
        var panel = root.Box("Root", Place.Center, UiSize.Dialog);
        panel.Panel();
        details.m_rootGO = panel.Object;
        details.m_nameText = panel.Box("Name", Place.Center, UiSize.Dialog).Label("", TextSize.Large);
        details.m_rootGO.SetActive(false);
        m_this = details;
    }

    /// <summary>Would load the panel under the parent; for now it logs and calls back at once.</summary>
    public static void LoadStart(Transform parent, ShowMode showMode, Transform unitParent, Action? callback)
    {
        Log.Info("AlbumUnitDetails: the album's unit panel is not built; " + showMode + " goes on without it");
        callback?.Invoke();
    }

    public void Show(int unit_id)
    {
        Log.Info("AlbumUnitDetails: unit " + unit_id + " shown by name until the unit viewer is built");
        UnitId = unit_id;
        m_nameText.Text = MasterDB.This().Unit?.Find(unit_id)?.name ?? "";
        m_rootGO.SetActive(true);
    }

    public void Hide(Action? callback)
    {
        m_rootGO.SetActive(false);
        callback?.Invoke();
    }
}
