/*
 * Builds the object tree of the profile screen in code and hands its parts to ProfileBehaviour,
 * which fills and animates them later. Build makes the backdrop, the unit's stand and the main
 * canvas, adds the behaviour, then passes it to Right and Favorite, which store each label and
 * image in its fields. Labels that show player data start empty. The behaviour must exist before
 * those two run, because they also bind buttons to its methods. Positions count from the named
 * corner or edge of the parent, and the wide and narrow forms are both set here.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The profile scene: the favourite unit's model on the left of the world with its plate above it, the card on the
/// right (names, public id, level and experience, comment, counters), and above both the panel that holds the
/// headers and the shared unit list.
/// </summary>
public static class ProfileScene
{
    public const string PLAYER_NAME_CAPTION = "玩家名稱";
    public const string HERO_NAME_CAPTION = "主角稱呼";
    public const string LEVEL_CAPTION = "等級";
    public const string EXP_CAPTION = "經驗值";
    public const string COMMENT_CAPTION = "留言";
    public const string UNIT_GET_CAPTION = "獲得角色數";
    public const string QUEST_COMPLETE_CAPTION = "通關關卡數";
    public const string DISPATCH_COMPLETE_CAPTION = "完成派遣數";
    public const string FAVORITE_CAPTION = "最愛角色";
    public const string RANK_CAPTION = "Rank";
    public const string UNIT_LEVEL_CAPTION = "Lv";
    public const string EDIT_TEXT = "變更";
    public const string CHANGE_TEXT = "更換";

    private const string CLIPS = "Profile";

    /// <summary>Where the favourite unit stands: the left of the world, below its plate.</summary>
    public static readonly Vector3 UNIT_NODE_POSITION = new(-7.4f, -0.6f, 0);

    /// <summary>Where the unit stands on a screen taller than wide: in the middle, between its plate and the card, larger.</summary>
    public static readonly Vector3 NARROW_UNIT_NODE_POSITION = new(-3.0f, 5.1f, 0);
    public const float NARROW_UNIT_NODE_SCALE = 1.5f;

    /// <summary>
    /// The card's size in its own units. Widths inside it derive from RIGHT_WIDTH, mostly as
    /// RIGHT_WIDTH - 80, which is 980 and leaves 40 at either side.
    /// </summary>
    public const float RIGHT_WIDTH = 1060;
    public const float RIGHT_HEIGHT = 840;
    /// <summary>
    /// The height of one row. Rows 0 to 3 start 60, 156, 252 and 348 below the card's top, and the
    /// comment takes the height of two more from 444.
    /// </summary>
    private const float ROW = 96;
    private const float CAPTION_WIDTH = 240;

    [Scene(ProfileBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var world = WorldStage.Root(scene, "Profile", UIColor.BackdropCool);
        var back = UiNode.Canvas("ProfileBGCanvas", -100, world);
        // Drawn through the camera, so the unit's model in the world can stand in front of the
        // backdrop; an overlay would cover it.
        back.Object.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.Camera;
        back.Fill("Back").Image(UIColor.BackdropCool, raycast: false);
        var unitNode = new SceneObject("UnitNode");
        unitNode.SetParent(world);
        unitNode.Transform.LocalPosition = UNIT_NODE_POSITION;

        // Narrow, the favourite unit's plate stands below the headers and the player's card across the foot.
        var canvas = UiNode.Canvas("ProfileCanvas", 0, world).NarrowForm();
        // The stand is a world object outside the canvas, so its narrow position and scale are
        // registered separately from the Narrow calls of the boxes.
        NarrowStand.Set(unitNode, canvas.Object, NARROW_UNIT_NODE_POSITION, NARROW_UNIT_NODE_SCALE);
        var profile = canvas.Add<ProfileBehaviour>();
        profile.m_unitParentTR = unitNode.Transform;
        profile.m_unitPosition = canvas.Add<UnitPositionBehaviour>();

        // ProfileBehaviour switches this root off while the unit list is open. Whatever must
        // vanish with the card belongs under it; the unit's stand lies outside and is switched
        // along with it.
        var card = canvas.Fill("Root");
        profile.m_rootGO = card.Object;
        Right(card, profile);
        Favorite(card, profile);
        // Kept beside the root, not inside it, so the headers and the unit list stay visible while
        // the card is hidden. Added after the root, it lies above the card.
        profile.m_uiPanelRT = canvas.Fill("UIPanel").Rect;
    }

    private static Label Text(UiNode parent, string name, Place place, float width, float height, int size,
        TextAlignment alignment = TextAlignment.MiddleLeft, string text = "") =>
        parent.Box(name, place, width, height).Label(text, size, alignment);

    private static Label Caption(UiNode parent, string name, Place place, float width, float height, string text)
    {
        var label = Text(parent, name, place, width, height, TextSize.Small, TextAlignment.MiddleLeft, text);
        label.Color = UIColor.InkMuted;
        return label;
    }

    // ---- the card ----

    private static void Right(UiNode card, ProfileBehaviour profile)
    {
        // The narrow form shrinks the card to the reference width less 40, and the limit of 1
        // keeps it from growing. A reference width of 1100 or more would give exactly 1.
        var right = card.Box("Right", Place.Right.By(-60, -50), RIGHT_WIDTH, RIGHT_HEIGHT)
            .Narrow(Place.Bottom.By(0, 40), MathF.Min(1, (UiNode.NarrowReference.X - 40) / RIGHT_WIDTH));
        right.Add<CanvasGroup>();
        right.Panel(raycast: false);
        profile.m_uiRightRT = right.Rect;
        // The clips go on the same node that m_uiRightRT points to, because ProfileBehaviour plays
        // them by these names on that rectangle.
        MotionClips.Attach(right, CLIPS, ProfileBehaviour.SHOW_ANIMATION, ProfileBehaviour.HIDE_ANIMATION);

        profile.m_publicIdText = Text(right, "PublicId", Place.TopRight.Inset(40, 24), 520, 50, TextSize.Info, TextAlignment.MiddleRight);
        profile.m_playerNameText = NameRow(right, "PlayerName", 0, PLAYER_NAME_CAPTION, profile, nameof(ProfileBehaviour.OnPlayerNameEditClick));
        profile.m_heroNameText = NameRow(right, "HeroName", 1, HERO_NAME_CAPTION, profile, nameof(ProfileBehaviour.OnHeroNameEditClick));

        var level = Row(right, "Level", 2);
        Caption(level, "Caption", Place.Left, CAPTION_WIDTH, ROW, LEVEL_CAPTION);
        profile.m_levelText = Text(level, "Value", Place.Left.By(CAPTION_WIDTH, 0), 160, ROW, TextSize.Heading);

        var exp = Row(right, "Exp", 3);
        Caption(exp, "Caption", Place.Left, CAPTION_WIDTH, ROW, EXP_CAPTION);
        profile.m_expText = Text(exp, "Value", Place.Left.By(CAPTION_WIDTH, 16), 260, 50, TextSize.Info, TextAlignment.MiddleRight);
        // The value is right-aligned and ends at 500, and this label is left-aligned from 504, so
        // 120 and /300 read as one figure whatever their lengths.
        profile.m_expMaxText = Text(exp, "Max", Place.Left.By(CAPTION_WIDTH + 264, 16), 300, 50, TextSize.Info);
        // Runs from 240 to 960 in the row of 980, since 1060 - 240 - 100 is 720. It sits 28 below
        // the middle of the row, under the figures raised by 16.
        var gauge = exp.Box("Gauge", Place.Left.By(CAPTION_WIDTH, -28), RIGHT_WIDTH - CAPTION_WIDTH - 100, 20);
        var fill = gauge.Gauge().Object.GetComponent<UIImage>()!;
        // The fill amount that FillCard sets, from 0 to 1, shows only on an image of the filled
        // type.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        profile.m_expGaugeImage = fill;

        var comment = right.Box("Comment", Place.TopLeft.Inset(40, 60 + 4 * ROW), RIGHT_WIDTH - 80, 2 * ROW);
        Caption(comment, "Caption", Place.TopLeft, CAPTION_WIDTH, ROW, COMMENT_CAPTION);
        // The well ends clear of the counters' well below it, which it lay over by a few pixels.
        var well = comment.Box("Well", Place.TopLeft.By(CAPTION_WIDTH, -12), RIGHT_WIDTH - 80 - CAPTION_WIDTH - 230, 2 * ROW - 44);
        well.Frame("well", raycast: false);
        // The text is inset by 16 at the sides and 8 above and below, which leaves 478 by 132 in a
        // well of 510 by 148; longer lines wrap.
        profile.m_commentText = Text(well, "Text", Place.Center, well.Rect.SizeDelta.X - 32, well.Rect.SizeDelta.Y - 16, TextSize.Info, TextAlignment.UpperLeft);
        profile.m_commentText.HorizontalOverflow = HorizontalOverflow.Wrap;
        comment.Box("EditButton", Place.TopRight.By(0, -16), UiSize.SmallButton)
            .Button(EDIT_TEXT, profile, nameof(ProfileBehaviour.OnCommentEditClick), "secondary");

        // The counters' well starts 614 below the card's top (840 - 36 - 190). The comment's well
        // ends at 604 (444 + 12 + 148), so 10 stays between them; check this gap when changing ROW
        // or either height.
        var counters = right.Box("History", Place.Bottom.By(0, 36), RIGHT_WIDTH - 80, 190);
        counters.Frame("well", raycast: false);
        profile.m_unitGetCountText = Counter(counters, "UnitGetCount", 0, UNIT_GET_CAPTION);
        profile.m_questCompleteCountText = Counter(counters, "QuestCompleteCount", 1, QUEST_COMPLETE_CAPTION);
        profile.m_dispatchCompleteCountText = Counter(counters, "DispatchCompleteCount", 2, DISPATCH_COMPLETE_CAPTION);
    }

    private static UiNode Row(UiNode right, string name, int index) =>
        right.Box(name, Place.TopLeft.Inset(40, 60 + index * ROW), RIGHT_WIDTH - 80, ROW);

    /// <summary>A name with its caption and the button that renames it.</summary>
    private static Label NameRow(UiNode right, string name, int index, string caption, ProfileBehaviour profile, string method)
    {
        var row = Row(right, name, index);
        Caption(row, "Caption", Place.Left, CAPTION_WIDTH, ROW, caption);
        // The width is 1060 - 80 - 240 - 230 = 510: the caption's column is taken off on the left
        // and 230 is kept free on the right for the button.
        var label = Text(row, "Value", Place.Left.By(CAPTION_WIDTH, 0), RIGHT_WIDTH - 80 - CAPTION_WIDTH - 230, ROW, TextSize.Strong);
        row.Box("EditButton", Place.Right, UiSize.SmallButton).Button(EDIT_TEXT, profile, method, "secondary");
        return label;
    }

    /// <summary>One of the three lifetime counters: its caption over its count, a third of the well each.</summary>
    private static Label Counter(UiNode counters, string name, int index, string caption)
    {
        // A third of 980 is about 326.7, so the cells start at 0, 326.7 and 653.3. A fourth
        // counter would need a new divisor.
        float width = (RIGHT_WIDTH - 80) / 3;
        var cell = counters.Box(name, Place.Left.By(index * width, 0), width, 190);
        var head = Text(cell, "Caption", Place.Top.By(0, -24), width - 20, 50, TextSize.Small, TextAlignment.MiddleCenter, caption);
        head.Color = UIColor.InkMuted;
        return Text(cell, "Count", Place.Bottom.By(0, 30), width - 20, 80, TextSize.Heading, TextAlignment.MiddleCenter);
    }

    // ---- the favourite unit's plate ----

    private static void Favorite(UiNode card, ProfileBehaviour profile)
    {
        // The vertical offset is negative because it runs upward from the top edge: narrow, the
        // plate starts 20 below the headers' height.
        var plate = card.Box("Favorite", Place.TopLeft.Inset(60, 160), 700, 230).Narrow(Place.TopLeft.By(20, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 20));
        plate.Panel(raycast: false);
        Caption(plate, "Caption", Place.TopLeft.Inset(30, 16), 300, 50, FAVORITE_CAPTION);
        profile.m_unitRoleImage = plate.Box("Role", Place.TopLeft.Inset(30, 76), 96, 96).Image(Color.White, raycast: false);
        profile.m_unitNameText = Text(plate, "Name", Place.TopLeft.Inset(140, 70), 380, 60, TextSize.Strong);
        // Five stars with a step of 40 fill the box's width of 200, so the numbers change
        // together.
        profile.m_unitRare = ListLayout.Stars(plate.Box("Rare", Place.TopLeft.Inset(140, 134), 200, 40), 5, 40, 40);
        Caption(plate, "RankCaption", Place.BottomLeft.Inset(30, 16), 90, 50, RANK_CAPTION);
        profile.m_unitRankText = Text(plate, "Rank", Place.BottomLeft.Inset(110, 16), 80, 50, TextSize.Strong);
        Caption(plate, "LevelCaption", Place.BottomLeft.Inset(210, 16), 50, 50, UNIT_LEVEL_CAPTION);
        profile.m_unitLevelText = Text(plate, "Level", Place.BottomLeft.Inset(260, 16), 100, 50, TextSize.Strong);
        profile.m_unitTrustImage = plate.Box("Trust", Place.TopRight.Inset(30, 24), 80, 80).Image(Color.White, raycast: false);
        plate.Box("ChangeButton", Place.BottomRight.Inset(24, 20), UiSize.SmallButton)
            .Button(CHANGE_TEXT, profile, nameof(ProfileBehaviour.OnFavoriteUnitChangeClick));
    }
}
