/*
 * Builds the prologue's scene in code. Build puts the stage camera and a copy of the registered
 * story object into the scene, then makes "IntroObject", whose canvas holds the draw's panel and
 * the voice question. The copy's ComicBehaviour is handed to both IntroBehavior and the draw's
 * panel, so the two drive the same runner. Object names matter here: IntroGachaOrder finds the
 * panel by the path "IntroObject/UICanvas/GachaPanel", so renaming a node on that path makes the
 * draw be skipped.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The prologue's scene: the stage camera, the story object, and "IntroObject" with its canvas holding the first
/// draw's panel (the tarot cards, the white flash and the place of the unit) and the voice question.
/// </summary>
public static class IntroScene
{
    public const string NAME = "IntroScene";
    public const string VOICE_HEAD = "語音設定";
    public const string VOICE_BODY = "要依角色自動設定語音嗎？\n之後也可以在選單中變更。";
    public const string VOICE_ON_TEXT = "自動設定";
    public const string VOICE_OFF_TEXT = "不設定";
    public const string DRAW_TEXT = "命運的牌";
    /// <summary>
    /// Sizes the picture array as well as the layout. The grid has two heights, so it holds ten
    /// cards; an eleventh would land at the height of the second row.
    /// </summary>
    public const int CARD_COUNT = IntroGachaPanel.PICTURE_MAX;
    public const string CLIPS = "Tarot";

    [Scene(SceneSystem.PROLOGUE_SCENE, NAME)]
    private static void Build(Scene scene)
    {
        StoryScene.AddCamera(scene);
        // This calls the method below, not Debug.Assert, so the lookup that fills the template
        // runs in every build.
        Assert(Templates.TryGet(StoryBehaviour.COMIC_OBJECT_PATH, out var template));
        var comicObject = SceneObject.Instantiate(template, null);
        comicObject.Name = "ComicObject";
        scene.AddRoot(comicObject);
        var runner = comicObject.GetComponent<ComicBehaviour>()!;

        var root = new SceneObject("IntroObject");
        var intro = root.AddComponent<IntroBehavior>();
        intro.comicBehavior = runner;
        var canvas = UiNode.Canvas("UICanvas", 10, root);
        GachaPanel(canvas, root, runner);
        intro.voiceDialog = VoiceDialog(canvas, intro);
        scene.AddRoot(root);
        // IntroBehavior.Load switches this object off again, and PlayRoutine switches it on just
        // before it sets the script.
        comicObject.SetActive(true);
    }

    private static void Assert(bool found)
    {
        if (!found)
            throw new InvalidOperationException("the story object's template is not registered");
    }

    // The panel stays active (the story's draw order looks for it); what it shows appears only with its clips.
    private static void GachaPanel(UiNode canvas, SceneObject root, ComicBehaviour runner)
    {
        var panel = canvas.Fill("GachaPanel");
        panel.Add<CanvasGroup>().Alpha = 0;
        // The panel fills the canvas even while its alpha is 0, so it must let taps through.
        panel.Object.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        var draw = panel.Add<IntroGachaPanel>();
        draw.comicBehavior = runner;
        var tarot = panel.Fill("Tarot");
        tarot.Image(UIColor.Veil, raycast: false);
        tarot.Box("Title", Place.Top.By(0, -90), 1200, 110).Label(DRAW_TEXT, TextSize.Title).Color = UIColor.Accent;
        draw.pictureImages = new UIImage?[CARD_COUNT];
        for (int i = 0; i < CARD_COUNT; i++)
        {
            // Five cards to a row, centred on column 2. Card 0 lies at (-600, 150); card 7 has
            // column 2 and row 1, so x is 0 + 150 and y is -250.
            int column = i % 5, row = i / 5;
            float x = (column - 2) * 300 + (row == 1 ? 150 : 0);
            var card = tarot.Box("Card" + (i + 1), Place.Center.By(x, row == 0 ? 150 : -250), 240, 360);
            card.Panel(raycast: false);
            draw.pictureImages[i] = card.Box("Picture", Place.Center, 220, 340).Image(UIColor.PanelRaised, raycast: false);
        }
        var white = panel.Fill("White");
        white.Image(Color.White, raycast: false);
        white.Add<CanvasGroup>().Alpha = 0;

        // A child of IntroObject rather than of the canvas, so its position is in stage units, not
        // in canvas layout.
        var unit = new SceneObject("UnitNode");
        unit.SetParent(root);
        unit.Transform.LocalPosition = new Vector3(0, IntroGachaPanel.UNIT_DROP - 0.5f, 0);
        draw.unitNode = unit.Transform;

        // The reveal's clips play the preloaded effects through the panel's PlaySE.
        MotionClips.Attach(panel.Object, CLIPS, IntroGachaPanel.TAROT_IN, IntroGachaPanel.TAROT_WHITEOUT, IntroGachaPanel.TAROT_WHITE_IN);
    }

    private static SceneObject VoiceDialog(UiNode canvas, IntroBehavior intro)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("VoiceDialog", UiSize.Dialog.X, UiSize.Dialog.Y);
        root.Object.SetParent(canvas.Object);
        head.Text = VOICE_HEAD;
        body.Text = VOICE_BODY;
        VoiceButton(frame, "OnButton", Place.Center.By(230, -220), VOICE_ON_TEXT, intro, 1);
        VoiceButton(frame, "OffButton", Place.Center.By(-230, -220), VOICE_OFF_TEXT, intro, 0);
        // Stays off until IntroBehavior.Open adds it as a dialog, which happens while the user's
        // progress is 0.
        root.Object.SetActive(false);
        return root.Object;
    }

    private static void VoiceButton(UiNode frame, string name, Place place, string caption, IntroBehavior intro, int flag)
    {
        var box = frame.Box(name, place, UiSize.Button);
        var button = box.Add<Button>();
        var ink = box.Face(button);
        // The flag is passed as the method's argument and sent as autoset_flag, so
        // OnVoiceDialogButton must stay callable with a single int.
        button.OnClick.AddBinding(new Binding(intro, nameof(IntroBehavior.OnVoiceDialogButton), flag));
        box.Box("Text", Place.Center, UiSize.Button - new Vector2(20, 10)).Label(caption, TextSize.Button).Color = ink;
    }
}
