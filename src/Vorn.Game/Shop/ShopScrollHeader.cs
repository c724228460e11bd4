using Applet;
using Vorn.Engine;

/// <summary>The header above the goods lists: the player's orbs and the orb information; the goods panels choose which part shows.</summary>
public sealed class ShopScrollHeader : Behaviour
{
    public Label orbCount = null!;
    public SceneObject orbHeader = null!;
    public SceneObject payHeader = null!;
    public ShopOrbInfoDialog orbInfoDialog = null!;

    public void UpdateOrbCount() => orbCount.Text = VornUI.OrbClamp(User.This()?.orb?.Total ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ShowOrbHeader()
    {
        orbHeader.SetActive(true);
        payHeader.SetActive(false);
    }

    public void ShowPayHeader()
    {
        orbHeader.SetActive(false);
        payHeader.SetActive(true);
    }

    public void OnOrbInfoButton() => orbInfoDialog.OnStart();
}
