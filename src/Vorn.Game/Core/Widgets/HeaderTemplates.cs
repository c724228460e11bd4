using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>The title header, currency header, item details and shared background templates, built in code under their asset paths.</summary>
public static class HeaderTemplates
{
    /// <summary>A header anchored to a top corner of its parent (x 0 for the left corner, 1 for the right).</summary>
    private static SceneObject Corner(string name, float corner, float width, float height)
    {
        var obj = SceneObject.CreateUI(name);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(corner, 1);
        rt.SizeDelta = new Vector2(width, height);
        return obj;
    }

    private static VornButton Button(SceneObject parent, string name, float width, float height, float x, float y, Component target,
        string? method, string caption, Color colour)
    {
        var obj = UiParts.Rect(parent, name, width, height, x, y);
        UiParts.Image(obj, colour);
        var button = obj.AddComponent<VornButton>();
        if (method != null)
            button.OnClick.AddBinding(new Binding(target, method));
        UiParts.Text(obj, "Caption", caption, width, height, 0, 0, 30).Color = Color.FromHex("#1E1A26");
        return button;
    }

    [Template(VornHeader.TITLE_HEADER_PREFAB_PATH)]
    private static SceneObject BuildTitleHeader()
    {
        var root = Corner("TitleHeader", 0, 760, 130);
        UiParts.Image(root, UiParts.FramePanel);
        var header = root.AddComponent<TitleHeaderBehaviour>();
        // The screen adds its back action when it loads the header.
        Button(root, "BackButton", 120, 100, -300, 0, header, null, "◀", UiParts.Accent);
        header.m_titleText = UiParts.Text(root, "Text", "", 460, 100, 10, 0, 48, TextAlignment.MiddleLeft);
        header.m_helpButtonGO = Button(root, "HelpButton", 100, 100, 310, 0, header, nameof(TitleHeaderBehaviour.OnHelp), "?",
            UiParts.Accent).Owner;
        root.SetActive(false);
        return root;
    }

    [Template(VornHeader.ITEM_HEADER_PREFAB_PATH)]
    private static SceneObject BuildItemHeader()
    {
        var root = Corner("ItemHeader", 1, 1120, 130);
        UiParts.Image(root, UiParts.FramePanel);
        var header = root.AddComponent<ItemHeaderBehaviour>();
        SceneObject Panel(string name, string caption, float x, string method, out Label amount, out Label? max, bool withMax)
        {
            var panel = UiParts.Rect(root, name, 300, 100, x, 0);
            UiParts.Image(panel, new Color(0, 0, 0, 0.45f));
            UiParts.Text(panel, "Name", caption, 80, 90, -105, 0, 28);
            amount = UiParts.Text(panel, "Value", "", 150, 50, 15, withMax ? 18 : 0, 34, TextAlignment.MiddleRight);
            max = withMax ? UiParts.Text(panel, "Max", "", 150, 36, 15, -26, 24, TextAlignment.MiddleRight) : null;
            Button(panel, "Button", 56, 56, 118, 0, header, method, "+", UiParts.Accent);
            return panel;
        }
        header.crystalPanel = Panel("CrystalPanel", "結晶", -390, nameof(ItemHeaderBehaviour.OnCrystalButton), out var crystal, out _, false);
        header.goldPanel = Panel("GoldPanel", "賽銭", -80, nameof(ItemHeaderBehaviour.OnGoldButton), out var gold, out var goldMax, true);
        header.spiritPanel = Panel("SpiritPanel", "幻想", 230, nameof(ItemHeaderBehaviour.OnSpiritButton), out var spirit, out var spiritMax, true);
        header.crystalText = crystal;
        header.goldText = gold;
        header.goldMaxText = goldMax;
        header.spiritText = spirit;
        header.spiritMaxText = spiritMax;
        header.homeButton = Button(root, "HomeButton", 110, 100, 490, 0, header, nameof(ItemHeaderBehaviour.OnHomeButton), "⌂",
            UiParts.Accent).Owner;
        root.SetActive(false);
        return root;
    }

    [Template(ItemDetails.ITEM_DETAILS_PREFAB_PATH)]
    private static SceneObject BuildItemDetails()
    {
        var root = UiParts.Stretched(null, "ItemDetails");
        root.AddComponent<CanvasGroup>();
        var frame = UiParts.Rect(root, "Frame", 900, 560);
        UiParts.Image(frame, UiParts.FramePanel);
        var details = root.AddComponent<ItemDetails>();
        details.m_image = UiParts.Image(UiParts.Rect(frame, "Image", 200, 200, -300, 100), Color.White, raycast: false);
        details.m_name = UiParts.Text(frame, "Name", "", 520, 70, 110, 180, 40, TextAlignment.MiddleLeft);
        details.m_num = UiParts.Text(frame, "Num", "", 520, 60, 110, 100, 34, TextAlignment.MiddleLeft);
        details.m_num.RichText = true;
        details.m_description = UiParts.Text(frame, "Description", "", 820, 200, 0, -80, 30, TextAlignment.UpperLeft);
        Button(frame, "CloseButton", 300, 90, 0, -220, details, nameof(ItemDetails.OnCloseClick), LanguageSystem.Localize(Vorn.Lexis.UIFix),
            UiParts.Accent);
        PopupTemplates.AddPopClips(root);
        root.SetActive(false);
        return root;
    }

    [Template(GeneralPurposeBG.THIS_PREFAB_PATH)]
    private static SceneObject BuildBackground()
    {
        var root = UiParts.Stretched(null, "GeneralPurposeBG");
        UiParts.Image(root, Color.FromHex("#3B3350"), raycast: false);
        root.SetActive(false);
        return root;
    }
}
