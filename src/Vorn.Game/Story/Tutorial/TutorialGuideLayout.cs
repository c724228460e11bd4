using Vorn;
using Applet;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The guide overlay: the mask, the highlight with its frame and four pointing hands, two character panes with four
/// faces each, the full-screen tap button and the touch guard on top.
/// </summary>
public static class TutorialGuideLayout
{
    public static readonly Color MASK = new(0, 0, 0, 0.55f);
    public static readonly Color FRAME = UIColor.Highlight;
    public const float MASK_SIZE = 12000;
    public const float HAND_SIZE = 130;

    /// <summary>Narrow, the hands keep the size they have on the wide canvas, so they stay off the words around what they point at.</summary>
    public const float NARROW_HAND_SCALE = 1080f / 1920f;
    public static readonly string[] FACES = ["^_^", "o_o", ">_<", "-_-"];
    public static readonly string[] HANDS = ["▲", "▼", "▶", "◀"];
    public const string GUIDE_NAME = "嚮導";

    /// <summary>The sizes of the pane's message and of the guide's name under the face.</summary>
    public static int MESSAGE_SIZE => TextSize.Body;
    public static int NAME_SIZE => TextSize.Strong;

    // Narrow, a pane stands its portrait above its balloon, and the balloon takes the screen's width.
    private const float NARROW_BALLOON_HEIGHT = 360;
    private const float NARROW_PANES_WIDTH = 1040;
    private const float NARROW_PANES_HEIGHT = 300 + 20 + NARROW_BALLOON_HEIGHT;

    [Template(TutorialGuideBehaviour.TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        var root = UiNode.Root("TutorialGuide");
        var guide = root.Add<TutorialGuideBehaviour>();
        var screen = root.Fill("Screen");
        screen.Add<Applet.SafeArea>();
        guide.m_screenRT = screen.Rect;

        // Large enough to cover the screen wherever its centre is moved to the highlight.
        var mask = screen.Box("Mask", Place.Center, MASK_SIZE, MASK_SIZE);
        guide.m_mask = mask.Add<TutorialGuideMask>();
        guide.m_mask.Color = MASK;

        var target = screen.Box("TargetRect", Place.Center, 100, 100);
        var frame = target.Fill("Frame");
        guide.m_frameImage = frame.Add<TutorialGuideFrame>();
        guide.m_frameImage.Color = FRAME;
        guide.m_frameImage.RaycastTarget = false;
        guide.m_targetRect = target.Rect;
        var hands = target.Fill("Hands");
        guide.m_handRootGO = hands.Object;
        Place[] handPlaces =
        [
            Place.Bottom.By(0, -HAND_SIZE), Place.Top.By(0, HAND_SIZE),
            Place.Left.By(-HAND_SIZE, 0), Place.Right.By(HAND_SIZE, 0),
        ];
        guide.m_handsGO = new SceneObject[HANDS.Length];
        for (int i = 0; i < HANDS.Length; i++)
        {
            var near = handPlaces[i].Offset * NARROW_HAND_SCALE;
            var hand = hands.Box("Hand" + i, handPlaces[i], HAND_SIZE, HAND_SIZE).Narrow(handPlaces[i] with { Offset = near }, NARROW_HAND_SCALE);
            var label = hand.Label(HANDS[i], TextSize.Large);
            label.Color = FRAME;
            guide.m_handsGO[i] = hand.Object;
        }

        // The guide scales and moves the panes' root to keep them clear of what it points at: the narrow form sizes it only.
        var charaRoot = screen.Box("CharaRoot", Place.Bottom.By(0, 40), 1700, 300)
            .Narrow(Place.Bottom.By(0, 40), new Vector2(NARROW_PANES_WIDTH, NARROW_PANES_HEIGHT));
        guide.m_charaRootRT = charaRoot.Rect;
        guide.m_charaGO = [Pane(charaRoot, "CharaLeft", left: true), Pane(charaRoot, "CharaRight", left: false)];

        // Clear, but it takes the touch when a script waits for a tap anywhere.
        var touch = screen.Fill("TouchButton");
        touch.Image(UIColor.Clear);
        var button = touch.Add<Button>();
        button.OnClick.AddBinding(new Binding(guide, nameof(TutorialGuideBehaviour.OnNext)));
        guide.m_touchButton = button;

        var touchGuard = screen.Fill("TouchGuard");
        touchGuard.Image(UIColor.Clear);
        guide.m_touchGuardGO = touchGuard.Object;
        return root.Object;
    }

    private static SceneObject Pane(UiNode root, string name, bool left)
    {
        var pane = root.Fill(name);
        var side = left ? Place.Left : Place.Right;
        var portrait = pane.Box("Portrait", side, 300, 300).Narrow(left ? Place.TopLeft : Place.TopRight);
        portrait.Image(UIColor.Accent, raycast: false);
        for (int i = 0; i < FACES.Length; i++)
            portrait.Box("Face" + i, Place.Center.By(0, 30), 280, 180).Label(FACES[i], TextSize.Large).Color = UIColor.ButtonText;
        portrait.Box("Name", Place.Bottom.By(0, 10), 280, 60).Label(GUIDE_NAME, NAME_SIZE).Color = UIColor.ButtonText;
        var balloon = pane.Box("Balloon", (left ? Place.Right : Place.Left), 1360, 300)
            .Narrow(Place.Bottom, new Vector2(NARROW_PANES_WIDTH, NARROW_BALLOON_HEIGHT));
        balloon.Panel(raycast: false);
        balloon.Box("Message", Place.Center, 1280, 260).Narrow(Place.Center, new Vector2(NARROW_PANES_WIDTH - 80, NARROW_BALLOON_HEIGHT - 40))
            .Label("", MESSAGE_SIZE, TextAlignment.MiddleLeft);
        return pane.Object;
    }
}

/// <summary>A rectangle's outline in the graphic's colour: the guide's frame around the highlighted control.</summary>
public sealed class TutorialGuideFrame : UIImage
{
    private float _thickness = 8;

    public float Thickness
    {
        get => _thickness;
        set
        {
            if (_thickness == value) return;
            _thickness = value;
            SetDrawDirty();
        }
    }

    protected override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint)
    {
        float t = Math.Min(Thickness, Math.Min(rect.Width, rect.Height) / 2);
        list.AddRect(new Rect(rect.XMin - t, rect.YMin - t, rect.Width + 2 * t, t), tint, transform, Material);
        list.AddRect(new Rect(rect.XMin - t, rect.YMax, rect.Width + 2 * t, t), tint, transform, Material);
        list.AddRect(new Rect(rect.XMin - t, rect.YMin, t, rect.Height), tint, transform, Material);
        list.AddRect(new Rect(rect.XMax, rect.YMin, t, rect.Height), tint, transform, Material);
    }
}
