using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The dialog that tells how many orbs a purchase lacks and leads to the shop's orb goods. Its confirm button
/// opens the shop on its orb tab and closes every dialog; its close button closes only this one.
/// </summary>
public sealed class ShopOrbLackDialog : Behaviour
{
    public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/UI/Prefab/OrbLackDialog.prefab";
    public const int ORB_TAB = 2;
    public const int BUTTON_CLOSE = 0;
    public const int BUTTON_SHOP = 1;

    // Scene references, set by the layout.
    public Label m_message = null!;

    [NotCopied] public int m_lack;
    [NotCopied] private Action<int>? m_action;

    /// <summary>Puts the dialog on the popup system's dialog layer for the missing count; input is on again once it is there.</summary>
    public static void Open(int lack)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        FileSystem.This().LoadStart<SceneObject>(TEMPLATE_PATH, template =>
        {
            try
            {
                if (template == null)
                {
                    Log.Error("ShopOrbLackDialog: cannot load " + TEMPLATE_PATH);
                    return;
                }
                var popups = PopupSystem.This();
                var copy = SceneObject.Instantiate(template, popups.dialogCanvas.Owner);
                copy.SetActive(true);
                copy.GetComponent<ShopOrbLackDialog>()?.OnStart(lack, id =>
                {
                    if (id <= BUTTON_CLOSE)
                        SceneObject.Destroy(copy);
                    else
                        popups.DestroyDialogs();
                });
            }
            finally
            {
                gate.EnableEvent();
            }
        });
    }

    public void OnStart(int lack, Action<int> action)
    {
        m_lack = lack;
        m_action = action;
        m_message.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_ORB_SHORTAGE_FORMAT, lack);
    }

    public void OnButton(int id)
    {
        if (id > BUTTON_CLOSE)
        {
            ShopBehaviour.tabID = ORB_TAB;
            SceneSystem.This().LoadScene(HomeRoutes.SHOP, null);
        }
        var action = m_action;
        m_action = null;
        if (action != null)
            action(id);
        else
            SceneObject.Destroy(Owner);
    }
}
