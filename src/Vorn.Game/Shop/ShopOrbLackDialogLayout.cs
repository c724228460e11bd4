using Applet;
using Vorn.Engine;

/// <summary>The orb shortage dialog's template: the missing count, the way to the orb shop, and close.</summary>
public static class ShopOrbLackDialogLayout
{
    public const string HEAD_TEXT = "神結晶不足";
    public const string SHOP_TEXT = "前往購買";
    public const string CLOSE_TEXT = "關閉";

    [Template(ShopOrbLackDialog.TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        var size = UiSize.Dialog;
        var (root, frame, head, body) = PopupTemplates.DialogFrame("OrbLackDialog", size.X, size.Y * 0.7f);
        head.Text = HEAD_TEXT;
        var dialog = root.Add<ShopOrbLackDialog>();
        dialog.m_message = body;
        var shop = frame.Box("ShopButton", Place.Bottom.By(size.X / 4, 40), UiSize.Button);
        var shopButton = shop.Object.AddComponent<Button>();
        shop.Caption(SHOP_TEXT, shop.Face(shopButton), TextSize.Button);
        shopButton.OnClick.AddBinding(new Binding(dialog, nameof(ShopOrbLackDialog.OnButton), ShopOrbLackDialog.BUTTON_SHOP));
        var close = frame.Box("CloseButton", Place.Bottom.By(-size.X / 4, 40), UiSize.Button);
        var closeButton = close.Object.AddComponent<Button>();
        close.Caption(CLOSE_TEXT, close.Face(closeButton, "secondary"), TextSize.Button);
        closeButton.OnClick.AddBinding(new Binding(dialog, nameof(ShopOrbLackDialog.OnButton), ShopOrbLackDialog.BUTTON_CLOSE));
        close.Add<BackKeyBehavior>();
        return root.Hidden().Object;
    }
}
