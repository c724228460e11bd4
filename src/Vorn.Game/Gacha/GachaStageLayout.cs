using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The draw stage and the result above the gacha list: the opening's portal with its clips, the touch prompt,
/// the card grid, the two full reveals, the white flash and the skip button.
/// </summary>
public static class GachaStageLayout
{
    public const string TOUCH_TEXT = "請觸碰畫面";
    public const string STAGE_TEXT = "召喚中";
    public const string SKIP_TEXT = "略過";
    public const string NEW_TEXT = "NEW";
    public const string LOCK_TEXT = "保護";
    public const string LOUPE_TEXT = "放大";
    public const int RESULT_SLOTS = 11;

    /// <summary>The opening's summoning circle, built in.</summary>
    public const string PORTAL_PATH = "Graphics/Gacha/Portal";

    /// <summary>
    /// A unit's reveal on a screen taller than wide: the unit in the upper half (see <see cref="GachaDropChara.UnitRest"/>),
    /// its info below it, as wide as the screen.
    /// </summary>
    private const float NARROW_INFO_SCALE = 1.1f;
    private static readonly Place NarrowInfoPlace = Place.Bottom.By(0, 60);

    public static readonly Color StageBack = UIColor.Backdrop;

    /// <summary>
    /// The files of the opening's clips: the stage's portal, the touch prompt, the flash, the reveals and their stars
    /// in one; a card's turn and its flash, which share a clip name, in files of their own.
    /// </summary>
    private const string CLIPS = "Gacha", CARD_CLIPS = "GachaCard", CARD_FLASH_CLIPS = "GachaCardFlash";

    /// <summary>The second acts, one per draw's colours, in the order the opening names them.</summary>
    private static readonly string[] SecondActs =
    [
        "Gacha01_act2_character", "Gacha01_act2_silver", "Gacha01_act2_gold", "Gacha01_act2_silver_gold",
        "Gacha01_act2_rainbow", "Gacha01_act2_gold_rainbow", "Gacha01_act2_silver_gold_rainbow",
    ];

    public static GachaAnimation Build(UiNode root, GachaBehavior gacha, SceneObject gachaPanel)
    {
        var stageRoot = root.Fill("StageRoot");
        var animation = stageRoot.Add<GachaAnimation>();
        animation.gachaBehavior = gacha;
        BuildStage(stageRoot, animation);
        animation.resultPanel = BuildResult(root, gacha, gachaPanel);
        return animation;
    }

    private static void BuildStage(UiNode stageRoot, GachaAnimation animation)
    {
        var objectNode = stageRoot.Fill("StageObject");
        objectNode.Image(StageBack);
        animation.stageObject = objectNode.Object;

        var stage = objectNode.Fill("Stage");
        var ct = stage.Fill("Gacha").Fill("ct");
        var effects = ct.Fill("3d_eff");
        for (var i = 0; i < 4; i++)
            effects.Box("Spark" + i, Place.Center.By(-450 + i * 300, 330), 60, 60).Image(UIColor.Accent, raycast: false);
        // The summoning circle is drawn light: each draw's act tints it with the draw's colours.
        var portal = ct.Box("Portal", Place.Center, 560, 560);
        if (BuiltInResources.Load<Sprite>(PORTAL_PATH) is { } circle)
            portal.Image(UIColor.InkMuted, raycast: false).Sprite = circle;
        else
        {
            Log.Warning("GachaStageLayout: no summoning circle " + PORTAL_PATH);
            portal.Image(UIColor.PanelRaised, raycast: false);
        }
        ct.Box("StageText", Place.Center, 600, 120).Label(STAGE_TEXT, TextSize.Large);
        var player = MotionClips.Attach(stage, CLIPS, ["Gacha01_in", "Gacha01_loop", "Gacha01_act1", .. SecondActs, GachaAnimation.CHANGE_CHARACTER]);

        var touch = objectNode.Box("TouchPrompt", Place.Bottom.By(0, 120), 800, 100);
        touch.Label(TOUCH_TEXT, TextSize.Heading);
        var touchPlayer = MotionClips.Attach(touch, CLIPS, "ButtonTouch_in", "ButtonTouch_loop", "ButtonTouch_press");
        animation.stageAnimation = player;
        animation.touchAnimation = touchPlayer;
        touch.Hidden();
        stage.Hidden();
        objectNode.Hidden();
    }

    private static GachaResultPanel BuildResult(UiNode root, GachaBehavior gacha, SceneObject gachaPanel)
    {
        var node = root.Fill("ResultPanel");
        node.Image(StageBack, raycast: false);
        var result = node.Add<GachaResultPanel>();
        result.gachaBehavior = gacha;
        result.gachaPanel = gachaPanel;
        var touch = node.Fill("TouchArea");
        touch.Image(Color.Clear);
        touch.Add<Button>().OnClick.AddBinding(new Binding(result, nameof(GachaResultPanel.OnTouch)));

        var view = node.Fill("ResultView");
        var grid = view.Add<GachaCardGrid>();
        result.efudaPanels = new GachaEfudaPanel?[RESULT_SLOTS];
        result.whiteFaders = new ClipPlayer?[RESULT_SLOTS];
        for (var i = 0; i < RESULT_SLOTS; i++)
        {
            var at = GachaCardGrid.Offset(i, RESULT_SLOTS, narrow: false);
            (result.efudaPanels[i], result.whiteFaders[i]) = Card(view, i, Place.Center.By(at.X, at.Y));
        }
        grid.cards = result.efudaPanels;
        result.resultView = view.Object;
        view.Hidden();

        // The flash covers the grid while a card opens; the reveals come above it.
        var white = node.Fill("WhiteFader");
        white.Image(Color.White with { A = 0 }, raycast: false);
        result.whiteFader = MotionClips.Attach(white, CLIPS, "whiteOut", "whiteOFF");

        result.dropChara = BuildDropChara(node, result);
        result.dropFuda = BuildDropFuda(node, result);

        var skip = node.Box("SkipButton", Place.TopRight.Inset(40), UiSize.CornerButton);
        skip.Button(SKIP_TEXT, result, nameof(GachaResultPanel.OnSkip));
        result.skipButton = skip.Object;
        skip.Hidden();
        node.Hidden();
        return result;
    }

    private static (GachaEfudaPanel, ClipPlayer) Card(UiNode view, int index, Place place)
    {
        var node = view.Box("Card" + index, place, 260, 370);
        node.Panel(raycast: false);
        var card = node.Add<GachaEfudaPanel>();
        card.cardAnimation = MotionClips.Attach(node, CARD_CLIPS, "ResultCharaOpen2", "ResultFudaOpen2");
        // The backs by picture type, each with its type's emblem.
        card.fudaSprites = [GachaArt.Styled("card_back_1", "fuda_1", "#8A3B3B"), GachaArt.Styled("card_back_2", "fuda_2", "#3B5E8A"),
            GachaArt.Styled("card_back_3", "fuda_3", "#3B8A55"), GachaArt.Styled("card_back_4", "fuda_4", "#7A3B8A")];
        // A unit closes on its drawn silhouette, read without a mark over it.
        card.hitoSprite = GachaArt.Styled("hito", "hito", "#141021");
        var image = Inner(node, "Fuda");
        card.fudaImage = image;
        var hito = node.Fill("Hito");
        Inner(hito, "HitoImage").Sprite = card.hitoSprite;
        card.hitoObject = hito.Object;
        card.unitImage = Inner(node, "UnitImage");
        card.pictImage = Inner(node, "PictImage");
        card.unitName = Name(node, "UnitName");
        card.pictName = Name(node, "PictName");
        var isNew = node.Box("New", Place.Top.By(0, -12), 140, 50);
        isNew.Frame("badge", raycast: false);
        isNew.Box("Text", Place.Center, 130, 46).Label(NEW_TEXT, TextSize.Small);
        card.newIcon = isNew.Object;
        isNew.Hidden();
        var flash = node.Fill("Flash");
        flash.Image(Color.White with { A = 0 }, raycast: false);
        return (card, MotionClips.Attach(flash, CARD_FLASH_CLIPS, "ResultFudaOpen2", "ResultWhiteOFF"));
    }

    private static UIImage Inner(UiNode card, string name)
    {
        var node = card.Box(name, Place.Top.By(0, -16), 228, 270);
        var image = node.Image(Color.White, raycast: false);
        return image;
    }

    private static Label Name(UiNode card, string name)
    {
        var label = card.Box(name, Place.Bottom.By(0, 12), 250, 70).Label("", TextSize.Small);
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
        return label;
    }

    private static GachaDropChara BuildDropChara(UiNode result, GachaResultPanel panel)
    {
        var node = result.Fill("DropChara");
        var chara = node.Add<GachaDropChara>();
        chara.resultPanel = panel;
        chara.spriteAtlas = GachaArt.ResultAtlas();
        var back = node.Box("BackNode", Place.Center, 1920, 1080);
        back.Panel(raycast: false);
        chara.backNode = back.Rect;
        var touch = node.Fill("TouchArea");
        touch.Image(Color.Clear);
        touch.Add<Button>().OnClick.AddBinding(new Binding(chara, nameof(GachaDropChara.OnTouch)));
        chara.starAnimation = Stars(node, GachaDropChara.c_unit_left_pos + GachaDropChara.c_stars_below_unit, 820, "DoropCharaStarStop", "DoropCharaStarLoop");
        var unit = node.Box("UnitNode", Place.Center, 600, 900);
        chara.unitNode = unit.Rect;
        var drag = node.Box("DragArea", Place.Center.By(-378, 0), 640, 960).Narrow(Place.Center.By(GachaDropChara.c_unit_narrow_pos.X, GachaDropChara.c_unit_narrow_pos.Y));
        drag.Image(Color.Clear, raycast: false);
        chara.dragButton = drag.Add<VornDragButton>();

        var info = node.Box("Info", Place.Right.By(-80, 0), 860, 760).Narrow(NarrowInfoPlace, NARROW_INFO_SCALE);
        info.Add<CanvasGroup>();
        info.Frame("plate", raycast: false);
        chara.nickImage = info.Box("NickImage", Place.Top.By(0, -40), 760, 80).Image(Color.White, raycast: false);
        chara.nickName = info.Box("NickName", Place.Top.By(0, -40), 740, 70).Label("", TextSize.Strong);
        chara.emblemImage = info.Box("EmblemImage", Place.Top.By(-330, -170), 110, 110).Image(Color.White, raycast: false);
        chara.unitName = info.Box("UnitName", Place.Top.By(60, -170), 620, 110).Label("", TextSize.Large, TextAlignment.MiddleLeft);
        var body = info.Box("BodyText", Place.Center.By(0, -60), 780, 300).Label("", TextSize.Body, TextAlignment.UpperLeft);
        body.HorizontalOverflow = HorizontalOverflow.Wrap;
        chara.bodyText = body;
        var isNew = info.Box("UnitNew", Place.TopRight.By(20, 30), 160, 60);
        isNew.Frame("badge", raycast: false);
        isNew.Box("Text", Place.Center, 150, 56).Label(NEW_TEXT, TextSize.Strong);
        chara.unitNew = isNew.Object;

        var menu = info.Box("MenuPanel", Place.Bottom.By(0, 40), 780, 110);
        chara.menuPanel = menu.Object;
        var lockNode = menu.Box("LockToggle", Place.Left, 300, 100);
        var lockBack = lockNode.Panel();
        var lockMark = lockNode.Fill("On").Image(UIColor.Accent, raycast: false);
        var lockToggle = lockNode.Add<Toggle>();
        lockToggle.TargetGraphic = lockBack;
        lockToggle.Graphic = lockMark;
        lockToggle.ValueChangedBindings.Add(new Binding(chara, nameof(GachaDropChara.OnLockToggle)));
        lockNode.Box("Text", Place.Center, 290, 90).Label(LOCK_TEXT, TextSize.Strong);
        chara.lockToggle = lockToggle;
        menu.Box("LoupeButton", Place.Right, 300, 100).Button(LOUPE_TEXT, chara, nameof(GachaDropChara.OnLoupeButton));

        var white = node.Fill("WhiteOut");
        chara.whiteOut = white.Image(Color.White, raycast: false);
        MotionClips.Attach(node, CLIPS, "DropChara", "DropCharaLoupeOut", "DropCharaLoupeIn");
        node.Hidden();
        return chara;
    }

    /// <summary>A picture's reveal on a screen taller than wide: the picture and its name plate as wide as the screen.</summary>
    private const float NARROW_PICTURE_SCALE = 0.8f;

    private static GachaDropFuda BuildDropFuda(UiNode result, GachaResultPanel panel)
    {
        var node = result.Fill("DropFuda");
        node.Image(StageBack, raycast: false);
        var fuda = node.Add<GachaDropFuda>();
        fuda.resultPanel = panel;
        var touch = node.Fill("TouchArea");
        touch.Image(Color.Clear);
        touch.Add<Button>().OnClick.AddBinding(new Binding(fuda, nameof(GachaDropFuda.OnTouch)));
        fuda.starAnimation = Stars(node, Vector2.Zero, 1100, "DoropFudaStarStop", "DoropFudaStarLoop");
        var art = node.Box("PictImage", Place.Center, 1280, 720).Narrow(Place.Center, NARROW_PICTURE_SCALE).Add<RawImage>();
        art.RaycastTarget = false;
        fuda.pictImage = art;
        var plate = node.Box("NamePlate", Place.Bottom.By(0, 80), 1100, 130).Narrow(Place.Bottom.By(0, 80), NARROW_PICTURE_SCALE);
        plate.Frame("plate", raycast: false);
        fuda.pictName = plate.Box("PictName", Place.Center, 1060, 110).Label("", TextSize.Large);
        var isNew = plate.Box("PictNew", Place.TopLeft.By(-20, 30), 160, 60);
        isNew.Frame("badge", raycast: false);
        isNew.Box("Text", Place.Center, 150, 56).Label(NEW_TEXT, TextSize.Strong);
        fuda.pictNew = isNew.Object;
        var rares = node.Box("Rares", Place.Bottom.By(0, 230), 560, 100);
        fuda.pictRares = new SceneObject?[5];
        for (var i = 0; i < 5; i++)
        {
            var star = rares.Box("Rare" + i, Place.Left.By(10 + i * 110, 0), 96, 96);
            var mark = star.Fill("Star");
            mark.Image(Color.White, raycast: false);
            MotionClips.Attach(mark, CLIPS, "EfudaStarY", "EfudaStarR", "EfudaStarG");
            fuda.pictRares[i] = star.Object;
        }
        var white = node.Fill("WhiteOut");
        fuda.whiteOut = white.Image(Color.White, raycast: false);
        MotionClips.Attach(node, CLIPS, "DropFuda");
        node.Hidden();
        return fuda;
    }

    /// <summary>The drawn ring of sparkles that turns around a reveal, built in.</summary>
    public const string SPARKLE_PICTURE = "Graphics/Gacha/UI/Sparkle";

    /// <summary>
    /// The sparkles around a reveal, centred on what they ring (a figure or a card) and behind it: still, then
    /// turning about their middle. Without their picture the reveal goes on without them.
    /// </summary>
    private static ClipPlayer Stars(UiNode reveal, Vector2 centre, float size, string stop, string loop)
    {
        var stars = reveal.Box("Stars", Place.Center.By(centre.X, centre.Y), size, size);
        stars.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = stars.Image(Color.White, raycast: false);
        if (BuiltInResources.LoadIfPresent<Sprite>(SPARKLE_PICTURE) is { } sprite)
            image.Sprite = sprite;
        else
            image.Color = Color.Clear;
        return MotionClips.Attach(stars, CLIPS, stop, loop);
    }
}

/// <summary>
/// Lays the result's shown cards out in rows, each row centred on the screen, whenever the grid shows or the screen
/// changes shape: a draw of fewer cards than the slots leaves no row leaning to one side. Wide, six a row; taller
/// than wide, three.
/// </summary>
public sealed class GachaCardGrid : Behaviour
{
    private const int WIDE_COLUMNS = 6, NARROW_COLUMNS = 3;
    private static readonly Vector2 WideStep = new(290, 420), NarrowStep = new(300, 420);

    public GachaEfudaPanel?[] cards = [];

    [NotCopied] private Vector2 m_laidScreen;
    [NotCopied] private int m_laidShown = -1;

    /// <summary>Where the card at <paramref name="index"/> of <paramref name="shown"/> sits from the grid's centre.</summary>
    public static Vector2 Offset(int index, int shown, bool narrow)
    {
        var (columns, step) = narrow ? (NARROW_COLUMNS, NarrowStep) : (WIDE_COLUMNS, WideStep);
        var (row, column) = Math.DivRem(index, columns);
        int rows = (shown + columns - 1) / columns;
        int inRow = Math.Min(columns, shown - row * columns);
        return new Vector2((column - (inRow - 1) / 2f) * step.X, ((rows - 1) / 2f - row) * step.Y);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_laidShown = -1;
        Lay();
    }

    protected override void Update() => Lay();

    private void Lay()
    {
        // asked each frame while the result shows: a plain count, nothing made
        int shown = 0;
        foreach (var card in cards)
            if (card != null && card.Owner.ActiveSelf)
                shown++;
        if (shown == m_laidShown && Input.ScreenSize == m_laidScreen)
            return;
        (m_laidShown, m_laidScreen) = (shown, Input.ScreenSize);
        bool narrow = NarrowPlace.IsNarrow(Owner);
        int at = 0;
        foreach (var card in cards)
            if (card != null && card.Owner.ActiveSelf)
                card.RectTransform!.AnchoredPosition = Offset(at++, shown, narrow);
    }
}
