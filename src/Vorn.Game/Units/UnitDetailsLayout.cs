using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The templates of the unit details screen: the screen with its flick area, footer tabs and viewer, the
/// coloured background, the name plate, the information page and the large speech bubble.
/// </summary>
public static class UnitDetailsLayout
{
    public const float FADE_TIME = 0.2f;
    public const float SLIDE = 80f;
    public static readonly string[] TAB_NAMES = ["詳細", "強化", "升格", "界限突破", "覺醒", "裝備"];
    public const string LOCK_TEXT = "未解放";
    public const string VIEWER_TEXT = "觀賞";
    public static readonly string[] ROLE_CAPTIONS = ["攻擊", "防禦", "支援", "回復", "妨礙", "速攻", "萬能", "特殊"];
    public static readonly string[] TRUST_CAPTIONS = ["信賴1", "信賴2", "信賴3", "信賴4", "信賴5"];
    public static readonly Color InformationColor = UiStyle.Current.Color("pageInformation");

    // Narrow, the screen stands in one column: the headers, the name plate on the right with the model on the left
    // beside it, the page's panel, and the tabs three to a row at the foot.
    /// <summary>Where the narrow column's parts start from the top: below the headers.</summary>
    public const float NARROW_TOP = HeaderTemplates.NARROW_HEADERS_HEIGHT + 20;

    /// <summary>The height the tabs take at the foot of the narrow column, and the top of the page's panel above them.</summary>
    public const float NARROW_FOOTER_HEIGHT = 270;
    public const float NARROW_PANEL_BOTTOM = NARROW_FOOTER_HEIGHT + 20;

    /// <summary>The model's stage while the screen is narrow: smaller, on the left of the name plate, above the panel.</summary>
    public static readonly Vector3 NARROW_STAGE_POSITION = new(-1.9f, 2.95f, 0);
    public const float NARROW_STAGE_SCALE = 0.55f;

    /// <summary>The name plate and the speech bubble stand narrower on the right of the model.</summary>
    public const float NARROW_SIDE_SCALE = 0.8f;

    [Template(UnitDetails.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var owner = UiNode.Root("UnitDetails");
        var details = owner.Add<UnitDetails>();
        var root = owner.Fill("Root");
        details.m_rootGO = root.Object;

        var flick = root.Box("FlickArea", Place.Center.By(100, -120), 600, 560)
            .Narrow(Place.TopLeft.Inset(0, NARROW_TOP), new Vector2(520, CanvasHeightAbovePanel));
        flick.Image(Color.Clear);
        var controller = flick.Add<FlickController>();
        controller.FlickBindings.Add(new Binding(details, nameof(UnitDetails.OnFlick)));
        controller.ClickBindings.Add(new Binding(details, nameof(UnitDetails.OnFlickAreaClick)));
        details.m_flickFieldGO = flick.Object;

        UnitDetailsGrowthLayout.AddPages(root, details);
        details.Equipment = UnitDetailsEquipmentLayout.AddPage(root);
        details.CostumeChange = UnitDetailsCostumeChangeLayout.Add(root);
        details.m_footer = BuildFooter(root);
        details.m_unitSpeechParent = root.Fill("SpeechParent").Rect;

        var viewer = owner.Fill("Viewer");
        var drag = viewer.Fill("DragArea");
        drag.Image(Color.Clear);
        var view = viewer.Add<UnitDetailsViewer>();
        view.m_dragButton = drag.Add<VornDragButton>();
        details.Viewer = view;
        viewer.Hidden();
        return owner.Object;
    }

    private static UnitDetailsFooter BuildFooter(UiNode parent)
    {
        var node = parent.Box("Footer", Place.Bottom, 1920, 150).Narrow(Place.Bottom, new Vector2(UiNode.NarrowReference.X, NARROW_FOOTER_HEIGHT));
        var footer = node.Add<UnitDetailsFooter>();
        var root = node.Fill("Root");
        root.Panel(raycast: false);
        footer.m_rootGO = root.Object;
        var buttons = new UnitDetailsFooterButton?[TAB_NAMES.Length];
        for (int i = 0; i < TAB_NAMES.Length; i++)
        {
            var tab = root.Box("Tab" + i, Place.Center.By(-800 + i * 320, 0), 300, 116)
                .Narrow(Place.Center.By((i % 3 - 1) * 340, i < 3 ? 62 : -62));
            var button = tab.Add<UnitDetailsFooterButton>();
            button.m_pageIndex = (UnitDetails.Page)i;
            var press = tab.Add<VornButton>();
            tab.Face(press, "tab");
            press.OnClick.AddBinding(new Binding(button, nameof(UnitDetailsFooterButton.OnClick)));

            var off = tab.Fill("Off");
            off.Box("Text", Place.Center, 290, 100).Label(TAB_NAMES[i], TextSize.Strong);
            button.m_offGO = off.Object;
            var on = tab.Fill("On");
            on.Frame("tabSelected", raycast: false);
            on.Box("Text", Place.Center, 290, 100).Label(TAB_NAMES[i], TextSize.Strong).Color = UIColor.ButtonText;
            button.m_onGO = on.Object;
            if (i == UnitDetailsFooter.LOCKED_BUTTON_INDEX)
            {
                // The shade hides the tab's own word, and says the tab's name over "locked" in two lines of its own.
                var locked = tab.Fill("Lock");
                locked.Image(UIColor.Veil, raycast: false);
                locked.Box("Text", Place.Center, 290, 100).Label(TAB_NAMES[i] + "\n" + LOCK_TEXT, TextSize.Small).Color = UIColor.InkMuted;
                button.m_closePanelGO = locked.Object;
                locked.Hidden();
            }
            buttons[i] = button;
        }
        footer.m_footerButtons = buttons;

        var player = Clips(node);
        player.AddClip(new AnimationClip(UnitDetailsFooter.ANIMATION_IN)
            .Add("Root", ClipProperty.AnchoredPosition, ClipKey.Vector(0, new Vector2(0, -150f)), ClipKey.Vector(FADE_TIME, Vector2.Zero, ease: Ease.OutQuad)));
        player.AddClip(new AnimationClip(UnitDetailsFooter.ANIMATION_OUT)
            .Add("Root", ClipProperty.AnchoredPosition, ClipKey.Vector(0, Vector2.Zero), ClipKey.Vector(FADE_TIME, new Vector2(0, -150f), ease: Ease.InQuad)));
        return footer;
    }

    private static ClipPlayer Clips(UiNode node)
    {
        var player = node.Add<ClipPlayer>();
        player.PlayOnEnable = false;
        return player;
    }

    private static AnimationClip Fade(string name, float from, float to, float slideFrom = 0) =>
        slideFrom == 0
            ? new AnimationClip(name).Add("Root", ClipProperty.Alpha, ClipKey.Number(0, from), ClipKey.Number(FADE_TIME, to))
            : new AnimationClip(name)
                .Add("Root", ClipProperty.Alpha, ClipKey.Number(0, from), ClipKey.Number(FADE_TIME, to))
                .Add("Root", ClipProperty.AnchoredPosition, ClipKey.Vector(0, new Vector2(slideFrom, 0)), ClipKey.Vector(FADE_TIME, Vector2.Zero, ease: Ease.OutQuad));

    [Template(UnitDetails.BG_PREFAB_PATH)]
    private static SceneObject BuildBG()
    {
        var owner = UiNode.Root("UnitDetailsBG");
        var bg = owner.Add<UnitDetailsBG>();
        var root = owner.Fill("Root");
        root.Add<CanvasGroup>();
        bg.m_rootGO = root.Object;
        bg.m_renderer = root.Fill("Color").Image(InformationColor, raycast: false);
        var player = Clips(owner);
        player.AddClip(Fade(UnitDetailsBG.BG_ANIMATION_IN, 0, 1));
        player.AddClip(Fade(UnitDetailsBG.BG_ANIMATION_OUT, 1, 0));
        return owner.Object;
    }

    // The costume change lists the unit's costumes by name, so the plate moves up off the screen while it is open:
    // from its place below the header, its whole height and more. Anything less leaves it under the header's wallet.
    private const float NAME_PLATE_ASIDE = 400;

    [Template(UnitDetails.NAME_PLATE_PREFAB_PATH)]
    private static SceneObject BuildNamePlate()
    {
        var owner = UiNode.Root("UnitDetailsNamePlate", Place.TopRight.Inset(60, 170), 720, 200)
            .Narrow(Place.TopRight.Inset(20, NARROW_TOP), NARROW_SIDE_SCALE);
        var plate = owner.Add<UnitDetailsNamePlate>();
        plate.m_roleCaptions = ROLE_CAPTIONS;
        plate.m_trustCaptions = TRUST_CAPTIONS;
        var root = owner.Fill("Root");
        root.Add<CanvasGroup>();
        root.Panel(raycast: false);
        plate.m_rootGO = root.Object;

        plate.m_role = root.Box("Role", Place.Left.Inset(20, 0).By(0, 20), 110, 110).Image(Color.White, raycast: false);
        root.Box("RankCaption", Place.TopLeft.Inset(150, 18), 110, 44).Label("Rank", TextSize.Small, TextAlignment.MiddleLeft);
        plate.m_rank = root.Box("Rank", Place.TopLeft.Inset(250, 18), 80, 44).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        plate.m_level = root.Box("Level", Place.TopLeft.Inset(340, 18), 200, 44).Label("", TextSize.Strong, TextAlignment.MiddleLeft);

        var stars = root.Box("Rare", Place.BottomLeft.Inset(20, 14), 200, 44);
        var rare = stars.Add<UnitRare>();
        var starObjects = new SceneObject[5];
        for (int i = 0; i < starObjects.Length; i++)
        {
            var star = stars.Box("Star" + (i + 1), Place.Left.By(i * 40, 0), 40, 44).Label("★", TextSize.Strong);
            star.Color = UIColor.Accent;
            starObjects[i] = star.Owner;
        }
        rare.m_rareGO = starObjects;
        plate.m_rare = rare;
        plate.m_name = root.Box("Name", Place.Left.Inset(150, 0).By(0, -20), 430, 70).Label("", TextSize.Heading, TextAlignment.MiddleLeft);

        var trust = root.Box("TrustButton", Place.Right.Inset(20, 0), 120, 120);
        plate.m_trust = trust.Image(Color.White);
        trust.Add<VornButton>().OnClick.AddBinding(new Binding(plate, nameof(UnitDetailsNamePlate.OnTrustClick)));

        var player = Clips(owner);
        player.AddClip(Fade(UnitDetailsNamePlate.ANIMATION_IN, 0, 1, SLIDE));
        player.AddClip(Fade(UnitDetailsNamePlate.ANIMATION_BATTLE_IN, 0, 1));
        player.AddClip(Fade(UnitDetailsNamePlate.ANIMATION_OUT, 1, 0));
        player.AddClip(new AnimationClip(UnitDetailsNamePlate.ANIMATION_TO_COSTUME_CHANGE)
            .Add("Root", ClipProperty.AnchoredPosition, ClipKey.Vector(0, Vector2.Zero), ClipKey.Vector(FADE_TIME, new Vector2(0, NAME_PLATE_ASIDE))));
        player.AddClip(new AnimationClip(UnitDetailsNamePlate.ANIMATION_FROM_COSTUME_CHANGE)
            .Add("Root", ClipProperty.AnchoredPosition, ClipKey.Vector(0, new Vector2(0, NAME_PLATE_ASIDE)), ClipKey.Vector(FADE_TIME, Vector2.Zero)));
        return owner.Object;
    }

    /// <summary>The narrow column's room between the headers and the page's panel.</summary>
    public static float CanvasHeightAbovePanel => UiNode.NarrowReference.Y - NARROW_TOP - NARROW_PANEL_BOTTOM - UnitDetailsInformationLayout.PAGE_HEIGHT;

    [Template(UnitDetails.UNIT_SPEECH_PREFAB_PATH)]
    private static SceneObject BuildSpeech()
    {
        var owner = UiNode.Root("UnitSpeechLarge");
        var speech = UnitSpeechLayout.Add(owner, Place.Right.Inset(40, 0).By(0, -20), Place.Center.By(100, -120));
        UiNode.Of(speech.m_rootGO!).Narrow(Place.TopRight.Inset(20, NARROW_TOP + 200 * NARROW_SIDE_SCALE + 20), NARROW_SIDE_SCALE);
        UiNode.Of(speech.m_touchAreaGO!).Narrow(Place.TopLeft.Inset(0, NARROW_TOP), new Vector2(520, CanvasHeightAbovePanel));
        return owner.Object;
    }
}
