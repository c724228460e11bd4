using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The information page of the details screen. For now it is the page's frame with its heading and the
/// button to the viewer: its panels (stats, shots, spell cards, resistances, skills) are not built yet, so
/// loading a unit answers at once.
/// </summary>
public sealed class UnitDetailsInformation : UnitDetailsPage
{
    /// <summary>What shows only out of battle and outside a read-only opening: the buttons to other screens.</summary>
    public SceneObject?[] m_battleHideGOs = [];
    [NotCopied] public UnitDetails.ShowMode ShowMode;

    public void Initialize(UnitDetails.ShowMode showMode)
    {
        ShowMode = showMode;
        Initialize();
    }

    protected override void InitializeImpl() => m_title_name = CommonStrings.DESCRIPTION;

    public Routine LoadStart(long user_unit_id, Action? callback) => FileSystem.This().StartRoutine(Load(callback));

    private static IEnumerator Load(Action? callback)
    {
        callback?.Invoke();
        yield break;
    }

    public void DisplayUpdate()
    {
    }

    public void TopFocus()
    {
    }

    public void UIVisible(bool isActive)
    {
        foreach (var go in m_battleHideGOs)
            go?.SetActive(isActive);
    }

    public void OnViewerClick() => UnitDetails.This?.ViewerShow();
}
