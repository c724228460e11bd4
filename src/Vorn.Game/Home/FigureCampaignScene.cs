using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The figure campaign's layout: the background at its own size, the figures it gives beside the board, the board with
/// the logins left (the count before this login and, revealed by the intro clip, the count after it), the completion
/// shown when none is left, the prompt that the waiting clip pulses, and a touch area over the whole screen.
/// </summary>
public static class FigureCampaignScene
{
    public const string TITLE_TEXT = "人偶贈禮活動";
    public const string LEFT_TEXT = "距離領取人偶還需登入";
    public const string DAYS_TEXT = "天";
    public const string COMPLETE_TEXT = "登入天數已達成！可以申請人偶了";
    public const string TAP_TEXT = "點擊畫面繼續";

    /// <summary>The file of the campaign's clips.</summary>
    public const string CLIPS = "FigureCampaign";
    public const string COMPLETE_SHINE_CLIP = "FigureCampaignCompleteShine";
    public const string SHINE_CLIP = "FigureCampaignShine";

    /// <summary>The figures the campaign gives, built in: one each side of the board.</summary>
    public static readonly string[] FIGURE_PATHS = ["Graphics/Home/FigureCampaign/Figure1", "Graphics/Home/FigureCampaign/Figure2"];
    private static readonly Vector2 FigureSize = new(320, 480);
    private static readonly Vector2 BackgroundSize = new(1920, 1080);

    // On a tall screen the board and the completion are narrowed to the screen's width, with a margin.
    private const float NARROW_BOARD_SCALE = 0.9f;
    private const float NARROW_COMPLETE_SCALE = 0.78f;

    /// <summary>
    /// The figures the campaign gives, as pictures under <paramref name="parent"/> named <paramref name="name"/>1 and
    /// 2: the first left of the middle by the offset's width, the second right of it, at the offset's height.
    /// </summary>
    public static void Figures(UiNode parent, string name, Vector2 offset, Vector2 size, Vector2 narrowOffset, Vector2 narrowSize)
    {
        for (int i = 0; i < FIGURE_PATHS.Length; i++)
        {
            float side = i == 0 ? -1 : 1;
            var figure = parent.Box(name + (i + 1), Place.Center.By(side * offset.X, offset.Y), size)
                .Narrow(Place.Center.By(side * narrowOffset.X, narrowOffset.Y), narrowSize);
            if (BuiltInResources.Load<Sprite>(FIGURE_PATHS[i]) is { } picture)
                figure.Image(Color.White, raycast: false).Sprite = picture;
            else
                Log.Warning("FigureCampaignScene: no figure " + FIGURE_PATHS[i]);
        }
    }

    [Scene(FigureCampaignBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var root = UiNode.Canvas("FigureCampaignCanvas").NarrowForm();
        root.Fill("Back").Image(UIColor.Backdrop, raycast: false);
        var screen = root.Add<FigureCampaignBehaviour>();
        // On a tall screen the background grows to cover it, cropped at the sides.
        var background = root.Box("Background", Place.Center, BackgroundSize)
            .Narrow(Place.Center, BackgroundSize, UiNode.NarrowReference.Y / BackgroundSize.Y).Add<RawImage>();
        background.RaycastTarget = false;
        screen.m_background = background;

        // The figures the campaign gives stand beside the board, or below it on a tall screen.
        Figures(root, "Figure", new Vector2(720, -20), FigureSize, new Vector2(230, -430), FigureSize);

        var main = root.Fill("Main");
        main.Add<CanvasGroup>();
        var board = main.Box("Board", Place.Center.By(0, 40), 1100, 560).Narrow(Place.Center.By(0, 220), new Vector2(1100, 560), NARROW_BOARD_SCALE);
        board.Add<CanvasGroup>();
        board.Panel(raycast: false);
        board.Box("Title", Place.Top.By(0, -40), 1000, 90).Label(TITLE_TEXT, TextSize.Title).Color = UIColor.Highlight;
        board.Box("Left", Place.Center.By(0, 90), 1000, 70).Label(LEFT_TEXT, TextSize.Heading);
        screen.m_daysBefore = board.Box("DaysBefore", Place.Center.By(-40, -100), 300, 200).Label("", TextSize.Title * 2, TextAlignment.MiddleRight);
        screen.m_daysAfter = board.Box("DaysAfter", Place.Center.By(-40, -100), 300, 200).Label("", TextSize.Title * 2, TextAlignment.MiddleRight);
        screen.m_daysAfter.Color = UIColor.Accent;
        board.Box("Days", Place.Center.By(170, -130), 120, 90).Label(DAYS_TEXT, TextSize.Heading, TextAlignment.MiddleLeft);

        // The completion: its own clip sounds the fanfare when the completion clip shows it; its shine pulses on.
        var complete = main.Box("Complete", Place.Center.By(0, -300), 1300, 130).Narrow(Place.Center.By(0, 620), new Vector2(1300, 130), NARROW_COMPLETE_SCALE);
        complete.Add<CanvasGroup>();
        complete.Frame("plate", raycast: false);
        var shine = complete.Box("Shine", Place.Center, 1340, 150);
        shine.Add<CanvasGroup>();
        shine.Image(UIColor.Highlight with { A = 0.25f }, raycast: false);
        var shinePlayer = MotionClips.Attach(shine, CLIPS, SHINE_CLIP);
        shinePlayer.DefaultClip = shinePlayer.GetClip(SHINE_CLIP);
        shinePlayer.PlayOnEnable = true;
        complete.Box("Text", Place.Center, 1260, 110).Label(COMPLETE_TEXT, TextSize.Large).Color = UIColor.Highlight;
        var completePlayer = MotionClips.Attach(complete, CLIPS, COMPLETE_SHINE_CLIP);
        completePlayer.DefaultClip = completePlayer.GetClip(COMPLETE_SHINE_CLIP);
        completePlayer.PlayOnEnable = true;
        screen.m_completeObject = complete.Object;

        var tap = main.Box("TouchText", Place.Bottom.By(0, 60), 900, 70);
        tap.Add<CanvasGroup>();
        tap.Label(TAP_TEXT, TextSize.Heading);

        screen.m_mainAnimation = MotionClips.Attach(main, CLIPS, FigureCampaignBehaviour.INIT_ANIMATION_NAME, FigureCampaignBehaviour.START_ANIMATION_NAME,
            FigureCampaignBehaviour.COMPLATE_ANIMATION_NAME, FigureCampaignBehaviour.TOUCH_ANIMATION_NAME, FigureCampaignBehaviour.END_ANIMATION_NAME);

        // The whole screen takes the touch that leaves.
        var touch = root.Fill("TouchButton");
        touch.Image(Color.Clear);
        var button = touch.Add<Button>();
        button.OnClick.AddBinding(new Binding(screen, nameof(FigureCampaignBehaviour.OnTouchScreen)));
        screen.m_touchButton = button;
        scene.AddRoot(root.Object);
    }
}
