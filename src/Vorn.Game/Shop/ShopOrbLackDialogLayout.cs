using Applet;
using Vorn.Engine;

/// <summary>
/// The orb shortage dialog as a template, for the screens outside the shop that sell for orbs: the missing count,
/// the way to the orb shop, and close.
/// </summary>
public static class OrbLackDialogTemplate
{
    public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/UI/Prefab/OrbLackDialog.prefab";
    public const string HEAD_TEXT = "神結晶不足";
    public const string SHOP_TEXT = "前往購買";
    public const string CLOSE_TEXT = "關閉";
    public const int BUTTON_CLOSE = 0;
    public const int BUTTON_SHOP = 1;

    /// <summary>
    /// Puts a copy on the dialog layer for the missing count, input off until it is there. Close destroys the copy;
    /// the way to the shop closes every dialog while the shop opens on its orb tab.
    /// </summary>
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
                    Log.Error("OrbLackDialogTemplate: cannot load " + TEMPLATE_PATH);
                    return;
                }
                var popups = PopupSystem.This();
                var copy = SceneObject.Instantiate(template, popups.dialogCanvas.Owner);
                copy.SetActive(true);
                if (copy.GetComponent<ShopOrbLackDialog>() is not { } dialog)
                {
                    Log.Error("OrbLackDialogTemplate: no dialog in " + TEMPLATE_PATH);
                    SceneObject.Destroy(copy);
                    return;
                }
                dialog.buttonAction = id =>
                {
                    if (id <= BUTTON_CLOSE)
                        SceneObject.Destroy(copy);
                    else
                        popups.DestroyDialogs();
                };
                dialog.OnStart(lack);
            }
            finally
            {
                gate.EnableEvent();
            }
        });
    }

    [Template(TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        var size = UiSize.Dialog;
        var (root, frame, head, body) = PopupTemplates.DialogFrame("OrbLackDialog", size.X, size.Y * 0.7f);
        head.Text = HEAD_TEXT;
        var dialog = root.Add<ShopOrbLackDialog>();
        dialog.bodyText = body;
        Choice(frame, dialog, "ShopButton", size.X / 4, SHOP_TEXT, "primary", BUTTON_SHOP);
        Choice(frame, dialog, "CloseButton", -size.X / 4, CLOSE_TEXT, "secondary", BUTTON_CLOSE).Add<BackKeyBehavior>();
        return root.Hidden().Object;
    }

    private static UiNode Choice(UiNode frame, ShopOrbLackDialog dialog, string name, float x, string caption, string skin, int id)
    {
        var node = frame.Box(name, Place.Bottom.By(x, 40), UiSize.Button);
        var button = node.Object.AddComponent<Button>();
        node.Caption(caption, node.Face(button, skin), TextSize.Button);
        button.OnClick.AddBinding(new Binding(dialog, nameof(ShopOrbLackDialog.OnButton), id));
        return node;
    }
}
