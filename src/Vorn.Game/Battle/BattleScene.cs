using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The battle scene's layout: the root "BattleObject" with the world under an orthographic camera (background,
/// units, effects, feedback) and, above it, the battle canvas and the HUD canvas with its panels. The phases fill
/// the world; the HUD panels wait outside the screen until command input slides them in.
/// </summary>
public static class BattleScene
{
    public const string PATH = "Assets/Vorn/Scenes/BattleScene.halvex";
    public const string AUTO_TEXT = "自動";
    public const string FULL_AUTO_TEXT = "全自動";
    public const string MENU_TEXT = "選單";

    /// <summary>The world's sorting layers, bottom first.</summary>
    public const string LAYER_BG = "BG";
    public const string LAYER_UNIT = "UnitLayer";
    public const string LAYER_EFFECT = "Effect";
    public const string LAYER_INFO = "Info";

    public static void DefineSortingLayers()
    {
        SortingLayers.Define(LAYER_BG, -100);
        SortingLayers.Define(LAYER_UNIT, 100);
        SortingLayers.Define(LAYER_EFFECT, 200);
        SortingLayers.Define(LAYER_INFO, 300);
    }

    // The prologue opens the same battle as a built-in scene, before any bundle is there.
    [Scene(PATH)]
    [Scene(SceneSystem.BATTLE_SCENE, "BattleScene")]
    public static void Build(Scene scene)
    {
        DefineSortingLayers();
        var root = new SceneObject(BattleBehaviour.ROOT_NAME);
        scene.AddRoot(root);
        var battle = root.AddComponent<BattleBehaviour>();

        var camera = Spawn("BattleCamera", root, new Vector3(0, 0, -10));
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CameraArea.BASE_SIZE;
        cam.BackgroundColor = UIColor.Backdrop;
        camera.AddComponent<CameraArea>();
        camera.AddComponent<BattlePostEffect>();

        var bg = Spawn("BGObject", root, Vector3.Zero);
        Backdrop(bg);
        Spawn("ScreenBoost", bg, Vector3.Zero).AddComponent<ScreenBoostScript>();
        Spawn("UnitObject", root, Vector3.Zero);
        Spawn("EffectObject", root, Vector3.Zero);
        Spawn("InfoObject", root, Vector3.Zero);

        var comic = Spawn("ComicObject", root, Vector3.Zero);
        battle.comicBehaviour = comic.AddComponent<ComicBehaviour>();
        StoryPanel(comic, battle.comicBehaviour);
        comic.SetActive(false);

        // Its icons are switched and recoloured while the rest stands: it takes out or draws again in place what
        // changed rather than walk all it holds.
        var battleCanvas = UiNode.Canvas("BattleCanvas", 10, root);
        battleCanvas.Object.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        var spell = battleCanvas.Box("SpellPanel", Place.Bottom.By(0, 260), 1200, 120).Hidden();
        spell.Panel(raycast: false);
        spell.Box("SpellText", Place.Center, 1160, 100).Label("", TextSize.Strong);
        SpellNameCutIn(battleCanvas);

        // A turn changes the HUD a piece at a time (a counter, a life bar, a panel sliding in) while the rest of it
        // stands: the canvas draws the piece that changed afresh and adds what the others drew before.
        var hud = UiNode.Canvas("HudCanvas", 20, root);
        hud.Object.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        BattleHud.Build(hud, battle);
    }

    /// <summary>The cut-in's clip file and its one clip, the node's default.</summary>
    public const string SPELL_NAME_CLIPS = "SpellName";

    /// <summary>The cracks behind a spell card's name, white, coloured by the card's materials.</summary>
    public const string CRACK_SPRITE = "Graphics/Battle/SpellName/Crack";
    public const string CRACK_BLUR_SPRITE = "Graphics/Battle/SpellName/CrackBlur";

    /// <summary>
    /// The spell-card name cut-in across the field's middle, hidden until a spell card plays it: glows and plates in
    /// the card's colours (the unit's card atlas fills them), the cracks (the card's materials colour them) and the
    /// card's name between the plates.
    /// </summary>
    private static void SpellNameCutIn(UiNode canvas)
    {
        var info = canvas.Fill(Battle.LoadSpellNameOrder.NODE);
        var ct = info.Box("ct", Place.Center, 1920, 420);
        ct.Add<CanvasGroup>().BlocksRaycasts = false;
        // The glows first, the plates over them; the atlas's sprites replace the white.
        foreach (var (node, y, height) in new[] { ("T_1003_SCB1", 86f, 190f), ("T_1003_SCB2", -86f, 190f), ("T_1003_SCB1 (1)", 92f, 92f), ("T_1003_SCB2 (1)", -92f, 92f) })
            ct.Box(node, Place.Center.By(0, y), 1920, height).Image(Color.White, raycast: false);
        var crack = ct.Box(Battle.LoadSpellNameOrder.CRACK_NODE, Place.Center, 1500, 375);
        var colors = crack.Add<UIColorControl>();
        var blur = crack.Box("crackBlur", Place.Center, 1500, 375).Image(Color.White, raycast: false);
        blur.Sprite = BuiltInResources.LoadIfPresent<Sprite>(CRACK_BLUR_SPRITE);
        var main = crack.Box("crackMain", Place.Center, 1500, 375).Image(Color.White, raycast: false);
        main.Sprite = BuiltInResources.LoadIfPresent<Sprite>(CRACK_SPRITE);
        colors.crackMain = [main];
        colors.crackBlur = [blur];
        ct.Box(Battle.LoadSpellNameOrder.NAME_NODE, Place.Center, 1700, 130).Label("", TextSize.Title).Color = Color.White;
        var player = MotionClips.Attach(info, SPELL_NAME_CLIPS, SPELL_NAME_CLIPS);
        player.DefaultClip = player.GetClip(SPELL_NAME_CLIPS);
        info.Hidden();
    }

    /// <summary>
    /// The story's panel over the field: a tap anywhere moves the text on, the message box shows who speaks and
    /// what; the story's battle command hides it and its show order brings it back.
    /// </summary>
    private static void StoryPanel(SceneObject comic, ComicBehaviour runner)
    {
        var canvas = UiNode.Canvas("ComicCanvas", 30, comic);
        var touch = canvas.Fill("TouchPanel");
        touch.Image(UIColor.Clear);
        touch.Add<Vorn.Engine.Button>().OnClick.AddBinding(new Binding(runner, nameof(ComicBehaviour.OnClickButton)));
        var box = canvas.Box("MessagePanel", Place.Bottom.Inset(0, 30), 1700, 280);
        box.Frame("plate", raycast: false);
        var message = box.Add<ComicMessagePanel>();
        var name = box.Box("NamePanel", Place.TopLeft.Inset(30, -50), 420, 80);
        name.Image(UIColor.Accent, raycast: false);
        message.namePanel = name.Object;
        name.Object.SetActive(false);
        message.nameText = name.Box("NameText", Place.Center, 400, 70).Label("", TextSize.Strong);
        message.nameText.Color = UIColor.ButtonText;
        message.bodyText = box.Box("BodyText", Place.Center.By(0, -20), 1600, 200).Label("", TextSize.Heading, TextAlignment.UpperLeft);
        message.bodyText.Color = Color.White;
        var prompt = box.Box("Prompt", Place.Center.By(ComicPromptPanel.c_prompt_pos.X, ComicPromptPanel.c_prompt_pos.Y), 60, 40);
        prompt.Label("▼", TextSize.Strong).Color = Color.White;
        var promptPanel = box.Add<ComicPromptPanel>();
        promptPanel.mark = prompt.Object;
        prompt.Object.SetActive(false);
        runner.uiPanel = canvas.Object;
        runner.messagePanel = message;
        runner.promptPanel = promptPanel;
    }

    private static SceneObject Spawn(string name, SceneObject parent, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    // Until the stage's own background arrives, a sky and a ground show where the field is.
    private static void Backdrop(SceneObject bg)
    {
        var white = WhiteUnit();
        // Both reach far past the 16:9 view, for a tall window sees more above and below the field.
        Fill(bg, "Sky", new Vector3(0, 9.5f, 0), new Vector2(24f, 25f), Color.FromHex("#2B3A67"), 0, white);
        Fill(bg, "Ground", new Vector3(0, -15.5f, 0), new Vector2(24f, 25f), Color.FromHex("#3E5C3A"), 1, white);
        Fill(bg, "Horizon", new Vector3(0, -2.95f, 0), new Vector2(24f, 0.1f), Color.FromHex("#9FB8D8"), 2, white);
    }

    private static void Fill(SceneObject parent, string name, Vector3 at, Vector2 size, Color color, int order, Sprite white)
    {
        var obj = Spawn(name, parent, at);
        obj.Transform.LocalScale = new Vector3(size.X, size.Y, 1);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = white;
        sprite.Color = color;
        sprite.SortingLayer = LAYER_BG;
        sprite.SortingOrder = order;
    }

    /// <summary>A white square one world unit wide.</summary>
    internal static Sprite WhiteUnit()
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return new Sprite(Texture.FromPixels(4, 4, pixels, "white"), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), default, "white", 4);
    }
}
