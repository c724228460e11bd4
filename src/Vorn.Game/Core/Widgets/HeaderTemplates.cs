using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The title header, currency header, item details and shared background templates, built in code under their asset paths.</summary>
public static class HeaderTemplates
{
    /// <summary>
    /// In a narrow canvas the two headers do not fit side by side: the currency header takes the top row, shrunk to
    /// the width, and the title header the row below it. A screen's own boxes start below <see cref="NARROW_HEADERS_HEIGHT"/>.
    /// </summary>
    public const float NARROW_ITEM_HEADER_SCALE = 1080f / 1120f;

    /// <summary>The height of the two header rows of a narrow canvas.</summary>
    public const float NARROW_HEADERS_HEIGHT = 130 * NARROW_ITEM_HEADER_SCALE + 130;

    /// <summary>The headers' slides in and out.</summary>
    private const string HEADER_CLIPS = "Headers";

    /// <summary>A coloured button with a caption in the dark ink; without a method, the screen adds its action.</summary>
    private static VornButton Button(UiNode box, Component target, string? method, string caption)
    {
        var button = box.Add<VornButton>();
        var ink = box.Face(button);
        if (method != null)
            button.OnClick.AddBinding(new Binding(target, method));
        box.Box("Caption", Place.Center, box.Rect.SizeDelta).Label(caption, TextSize.Small).Color = ink;
        return button;
    }

    [Template(VornHeader.TITLE_HEADER_PREFAB_PATH)]
    private static SceneObject BuildTitleHeader()
    {
        var root = UiNode.Root("TitleHeader", Place.TopLeft, 760, 130);
        root.Narrow(Place.TopLeft.By(0, -130 * NARROW_ITEM_HEADER_SCALE));
        root.Frame("header");
        var header = root.Add<TitleHeaderBehaviour>();
        // The screen adds its back action when it loads the header.
        Button(root.Box("BackButton", Place.Center.By(-300, 0), 120, 100), header, null, "◀");
        header.m_titleText = root.Box("Text", Place.Center.By(10, 0), 460, 100).Label("", TextSize.DialogHead, TextAlignment.MiddleLeft);
        header.m_helpButtonGO = Button(root.Box("HelpButton", Place.Center.By(310, 0), 100, 100), header, nameof(TitleHeaderBehaviour.OnHelp), "?").Owner;
        MotionClips.Attach(root, HEADER_CLIPS, "TitleHeaderIn", "TitleHeaderOut");
        return root.Hidden().Object;
    }

    [Template(VornHeader.ITEM_HEADER_PREFAB_PATH)]
    private static SceneObject BuildItemHeader()
    {
        var root = UiNode.Root("ItemHeader", Place.TopRight, 1120, 130);
        root.Narrow(Place.TopRight, NARROW_ITEM_HEADER_SCALE);
        var header = root.Add<ItemHeaderBehaviour>();
        // The plate behind the wallets and the home button; with the wallets hidden it closes round the home button.
        var plate = root.Box("Plate", Place.Right, ItemHeaderBehaviour.PLATE_WIDTH, 130);
        plate.Frame("header");
        header.plate = plate.Object;
        SceneObject Panel(string name, string caption, float x, string method, out Label amount, out Label? max, bool withMax)
        {
            var panel = root.Box(name, Place.Center.By(x, 0), 300, 100);
            panel.Frame("well");
            panel.Box("Name", Place.Center.By(-105, 0), 80, 90).Label(caption, TextSize.Caption);
            // The figures end a little short of the "+" beside them, so that the last digit does not touch it.
            amount = panel.Box("Value", Place.Center.By(8, withMax ? 18 : 0), 140, 50).Label("", 34, TextAlignment.MiddleRight);
            max = withMax ? panel.Box("Max", Place.Center.By(8, -26), 140, 36).Label("", 24, TextAlignment.MiddleRight) : null;
            Button(panel.Box("Button", Place.Center.By(118, 0), 56, 56), header, method, "+");
            return panel.Object;
        }
        header.crystalPanel = Panel("CrystalPanel", "結晶", -390, nameof(ItemHeaderBehaviour.OnCrystalButton), out var crystal, out _, false);
        header.goldPanel = Panel("GoldPanel", CommonStrings.GOLD, -80, nameof(ItemHeaderBehaviour.OnGoldButton), out var gold, out var goldMax, true);
        header.spiritPanel = Panel("SpiritPanel", "靈P", 230, nameof(ItemHeaderBehaviour.OnSpiritButton), out var spirit, out var spiritMax, true);
        header.crystalText = crystal;
        header.goldText = gold;
        header.goldMaxText = goldMax;
        header.spiritText = spirit;
        header.spiritMaxText = spiritMax;
        header.homeButton = Button(root.Box("HomeButton", Place.Center.By(490, 0), 110, 100), header, nameof(ItemHeaderBehaviour.OnHomeButton), "⌂").Owner;
        MotionClips.Attach(root, HEADER_CLIPS, "ItemHeaderIn", "ItemHeaderOut");
        return root.Hidden().Object;
    }

    [Template(ItemDetails.ITEM_DETAILS_PREFAB_PATH)]
    private static SceneObject BuildItemDetails()
    {
        var root = UiNode.Root("ItemDetails");
        root.Add<CanvasGroup>();
        // It fits a screen taller than wide as it is: narrow, it stands at its own size.
        var frame = root.Box("Frame", Place.Center, 900, 560).Narrow(Place.Center);
        frame.Panel();
        var details = root.Add<ItemDetails>();
        details.m_image = frame.Box("Image", Place.Center.By(-300, 100), 200, 200).Image(Color.White, raycast: false);
        details.m_name = frame.Box("Name", Place.Center.By(110, 180), 520, 70).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        details.m_num = frame.Box("Num", Place.Center.By(110, 100), 520, 60).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        details.m_num.RichText = true;
        // The description lies between the picture's lower edge (y 0) and the close button's upper edge (y -175).
        details.m_description = frame.Box("Description", Place.Center.By(0, -95), 820, 150).Label("", TextSize.Small, TextAlignment.UpperLeft);
        // The back key closes the popup, not the screen under it.
        Button(frame.Box("CloseButton", Place.Center.By(0, -220), 300, 90), details, nameof(ItemDetails.OnCloseClick), LanguageSystem.Localize(Vorn.Lexis.UIFix))
            .Owner.AddComponent<BackKeyBehavior>();
        PopupTemplates.AddPopClips(root.Object);
        return root.Hidden().Object;
    }

    [Template(GeneralPurposeBG.THIS_PREFAB_PATH)]
    private static SceneObject BuildBackground()
    {
        var root = UiNode.Root("GeneralPurposeBG");
        root.Image(UIColor.Backdrop, raycast: false);
        return root.Hidden().Object;
    }
}
