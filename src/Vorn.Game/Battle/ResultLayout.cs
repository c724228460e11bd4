/*
 * Builds the node trees for the end of a battle: the result screen, the leave and retry buttons,
 * and the dialog that asks before a retry. The result screen and the dialog are templates that
 * return a root object, while the buttons are added to a panel the caller passes in. Nothing here
 * plays a clip or fills in a unit's or player's values; names and levels start empty and counts
 * start at "0". Clips find their targets by node path relative to the node that holds the
 * ClipPlayer, with "" for that node itself, so renaming or re-parenting a node means changing the
 * paths too.
 */
using System.Globalization;
using System.Numerics;
using Applet;
using Battle;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The battle result's layouts: the result object (title, challenge stars, the player block with its gauge, six
/// unit places), the buttons that wait under the battle's result panel, and the retry confirmation. Until art
/// exists the pieces are boxes, words and stars, with the clips the result phase plays.
/// </summary>
public static class ResultLayout
{
    public const string TITLE_TEXT = "勝利";
    public const string CHALLENGE_TEXT = "挑戰";
    public const string LEVEL_UP_TEXT = "LEVEL UP!";
    public const string TRUST_UP_TEXT = "信賴UP";
    public const string RESULT_BUTTON_TEXT = "確定";
    public const string RETRY_BUTTON_TEXT = "再戰";
    public const string RETRY_COST_TEXT = "消耗靈p";
    public const string STAMINA_TEXT = "持有靈p";
    public const string STAR = "★";
    public const string MOTIVATION_TEXT = "幹勁";
    public const int RARITY_MAX = 5;
    /// <summary>
    /// In the wide layout six places of 300 with gaps of 12 take 6 * 300 + 5 * 12 = 1860, the width
    /// given to "character". A change to PLACE_WIDTH must be carried over to that number by hand;
    /// the narrow size is computed from it.
    /// </summary>
    public const float PLACE_HEIGHT = 480;
    public const float PLACE_WIDTH = 300;

    // On a screen taller than wide the result stacks: the title and the stars under the menu button, the player's
    // block in two rows under them, the six units in two rows of three, and the leave button above the retry.
    private const float NARROW_TITLE_TOP = 120;
    /// <summary>
    /// Leaves 20 under the title block, which starts at 120 and is 200 high.
    /// </summary>
    private const float NARROW_PLAYER_TOP = 340;
    /// <summary>
    /// Shared by two rows: PlayerBlock gives half of it, 150, to the name and levels and the other
    /// half to the gauge.
    /// </summary>
    private const float NARROW_PLAYER_HEIGHT = 300;
    private const float NARROW_UNITS_BOTTOM = 300;
    private const float NARROW_UNITS_GAP = 18;

    public const float IN_TIME = 0.4f;
    /// <summary>
    /// Times the fade of the player block, the fade of the units and the units' slide, so the three
    /// end together.
    /// </summary>
    public const float ACT_TIME = 0.4f;
    /// <summary>
    /// Shared by the challenge stars, the rarity stars and the trust mark; changing it alters the
    /// pace of them all.
    /// </summary>
    public const float STAR_TIME = 0.3f;
    public const float LEVEL_UP_TIME = 0.6f;

    private static readonly Color Gold = UIColor.Star;
    /// <summary>
    /// The stars are built in this colour and their lighting clips begin with it, so a star does
    /// not jump in colour when its clip starts.
    /// </summary>
    private static readonly Color Dim = UIColor.Off;
    private static readonly Color Ground = UIColor.Scrim;
    private static readonly Color Plate = UIColor.Panel;
    private static readonly Color Exp = UIColor.Gauge;

    [Template(ResultPhase.RESULT_MAIN_PATH)]
    private static SceneObject BuildMain()
    {
        var root = UiNode.Root("ResultMain");
        // The entry clip animates Alpha on the path "", which is this root, so the group that
        // carries the alpha has to be here.
        root.Add<CanvasGroup>();
        root.Fill("Back").Image(Ground, raycast: false);

        var result = root.Box("result", Place.Top.By(0, -30), 1800, 200)
            .Narrow(Place.Top.By(0, -NARROW_TITLE_TOP), new Vector2(UiNode.NarrowReference.X, 200));
        var title = result.Box("Title", Place.Left.Inset(40, 0), 700, 180).Label(TITLE_TEXT, TextSize.Title, TextAlignment.MiddleLeft);
        title.Color = Gold;
        var mission = result.Box("result_mission", Place.Right.Inset(300, 0), 620, 180).Narrow(Place.Right.By(-20, 0));
        mission.Box("Caption", Place.Left, 160, 80).Label(CHALLENGE_TEXT, TextSize.Heading).Color = Color.White;
        // Counted from 1, as the star names and offsets expect. The box of 620 has room for the
        // caption and three stars; a fourth would start at 160 + 3 * 150 = 610 and run out of it.
        for (int i = 1; i <= ResultPhase.c_result_star_max; i++)
            MissionStar(mission, i);

        var player = root.Box("player", Place.Top.By(0, -236), 1800, 180)
            .Narrow(Place.Top.By(0, -NARROW_PLAYER_TOP), new Vector2(UiNode.NarrowReference.X - 40, NARROW_PLAYER_HEIGHT));
        // The block is laid out at once but stays invisible until the MAIN_ACT1 clip raises this
        // alpha. The units below are held back in the same way.
        player.Add<CanvasGroup>().Alpha = 0;
        PlayerBlock(player.Fill("ResultPlayer"));

        // Narrow, the box is 3 * 300 + 2 * 18 = 936 wide and 2 * 480 + 18 = 978 high, which is
        // what the grid in UnitPlace fills.
        var places = root.Box("character", Place.Bottom.By(0, 164), 1860, PLACE_HEIGHT)
            .Narrow(Place.Bottom.By(0, NARROW_UNITS_BOTTOM), new Vector2(3 * PLACE_WIDTH + 2 * NARROW_UNITS_GAP, 2 * PLACE_HEIGHT + NARROW_UNITS_GAP));
        places.Add<CanvasGroup>().Alpha = 0;
        for (int i = 0; i < ResultPhase.c_result_unit_max; i++)
            UnitPlace(places, i);

        var clips = root.Add<ClipPlayer>();
        clips.PlayOnEnable = false;
        clips.DefaultClip = new AnimationClip("Main_Battle_in")
            .Add("", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(IN_TIME, 1))
            .Add("result", ClipProperty.Scale, ClipKey.Vector(0, new Vector3(1.25f, 1.25f, 1), ease: Ease.OutQuad), ClipKey.Vector(IN_TIME, Vector3.One));
        // The first and last keys are the same scale, so the pulse wraps round without a jump.
        clips.AddClip(new AnimationClip(ResultPhase.MAIN_LOOP, loop: true)
            .Add("result/Title", ClipProperty.Scale, ClipKey.Vector(0, Vector3.One), ClipKey.Vector(1f, new Vector3(1.04f, 1.04f, 1)), ClipKey.Vector(2f, Vector3.One)));
        // The slide starts 60 lower and ends at (0, 164), the offset "character" has in the wide
        // layout above. Moving the units there means changing this last key as well.
        clips.AddClip(new AnimationClip(ResultPhase.MAIN_ACT1)
            .Add("player", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(ACT_TIME, 1))
            .Add("character", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(ACT_TIME, 1))
            .Add("character", ClipProperty.AnchoredPosition, ClipKey.Vector(0, new Vector2(0, 104), ease: Ease.OutQuad), ClipKey.Vector(ACT_TIME, new Vector2(0, 164))));
        // Has the same keys as MAIN_LOOP under another name, so a change to the title's pulse
        // belongs in both.
        clips.AddClip(new AnimationClip(ResultPhase.MAIN_ACT1_LOOP, loop: true)
            .Add("result/Title", ClipProperty.Scale, ClipKey.Vector(0, Vector3.One), ClipKey.Vector(1f, new Vector3(1.04f, 1.04f, 1)), ClipKey.Vector(2f, Vector3.One)));
        return root.Object;
    }

    /// <summary>A challenge star: dim until its clip lights it or leaves it blank.</summary>
    private static void MissionStar(UiNode mission, int i)
    {
        // With i from 1, the first star starts at 160, just past the caption, the second at 310
        // and the third at 460.
        var star = mission.Box("ResultMissionStar" + i.ToString(CultureInfo.InvariantCulture), Place.Left.By(160 + (i - 1) * 150, 0), 140, 140);
        star.Label(STAR, 120).Color = Dim;
        var clips = star.Add<ClipPlayer>();
        clips.PlayOnEnable = false;
        clips.AddClip(new AnimationClip(ResultPhase.STAR_IN)
            .Add("", ClipProperty.Color, ClipKey.Colour(0, Dim), ClipKey.Colour(STAR_TIME, Gold))
            .Add("", ClipProperty.Scale, ClipKey.Vector(0, new Vector3(1.6f, 1.6f, 1), ease: Ease.OutQuad), ClipKey.Vector(STAR_TIME, Vector3.One)));
        // Both keys are Dim, so the star looks unchanged, yet the keys span the same time as those
        // of STAR_IN and a missed star takes as long as a won one.
        clips.AddClip(new AnimationClip(ResultPhase.STAR_BLANK_IN)
            .Add("", ClipProperty.Color, ClipKey.Colour(0, Dim), ClipKey.Colour(STAR_TIME, Dim)));
    }

    private static void PlayerBlock(UiNode block)
    {
        var ct = block.Fill("ct");
        ct.Image(Plate, raycast: false);
        // Narrow, the name and the levels take the upper row, the gauge the lower.
        var baseCt = ct.Box("base_ct", Place.Left, 900, 180).Narrow(Place.TopLeft, new Vector2(900, NARROW_PLAYER_HEIGHT / 2));
        baseCt.Box("Text_player_name", Place.Left.Inset(40, 0), 440, 90).Label("", TextSize.Heading, TextAlignment.MiddleLeft).Color = Color.White;
        LevelTexts(baseCt, "Text_player_level", "Text_player_level_new", Place.Center.By(230, 0), TextSize.Heading, 170);
        var gauge = ct.Box("gauge_ct", Place.Right.Inset(40, 0), 820, 180).Narrow(Place.BottomRight.By(-40, 0), new Vector2(820, NARROW_PLAYER_HEIGHT / 2));
        gauge.Box("Caption", Place.Left, 110, 60).Label("EXP", TextSize.Strong).Color = Exp;
        var track = gauge.Box("ResultGauge", Place.Right, 690, 44);
        Gauge(track);
        // Over the gauge's track, clear of the levels, and inside the plate even at the size its clip starts at.
        LevelUp(ct, Place.Right.Inset(220, 0).By(0, 46), TextSize.Strong).Narrow(Place.Right.By(-40, 0));

        // The player sits on the block, one level above "ct", which is why its paths begin with
        // "ct/".
        var clips = block.Add<ClipPlayer>();
        clips.PlayOnEnable = false;
        clips.AddClip(LevelUpClip(ResultPhase.PLAYER_LEVEL_UP, "ct/LevelUp"));
        // A single key at time 0 switches the label off. The level-up clip leaves it showing, so
        // this clip is what clears it; if the label was never shown, it just stays hidden.
        clips.AddClip(new AnimationClip(ResultPhase.PLAYER_LOOP).Add("ct/LevelUp", ClipProperty.Active, ClipKey.Flag(0, false)));
    }

    /// <summary>A unit's place: thumbnail, short name, level now and next, rarity, trust mark, motivation and gauge.</summary>
    private static void UnitPlace(UiNode places, int i)
    {
        const float width = PLACE_WIDTH;
        // Wide, the places form one row: i = 5 starts at 5 * 312 = 1560 and ends at 1860. Narrow,
        // the remainder picks the column and the integer division the row: i = 4 gives column 1,
        // row 1, so x = 318 and y = -498.
        var place = places.Box("Character" + i.ToString(CultureInfo.InvariantCulture), Place.Left.By(i * (width + 12), 0), width, PLACE_HEIGHT)
            .Narrow(Place.TopLeft.By(i % 3 * (width + NARROW_UNITS_GAP), -(i / 3) * (PLACE_HEIGHT + NARROW_UNITS_GAP)));
        // Everything visible hangs under "ct", while the ClipPlayer is on the place itself.
        // HIDE_CLIP can therefore switch off the contents of a place without switching off the
        // object that plays the clip.
        var ct = place.Fill("ct");
        ct.Image(Plate, raycast: false);

        var baseCt = ct.Fill("base_ct");
        baseCt.Box("base", Place.Top.Inset(0, 16), 180, 180).Image(Color.White, raycast: false);
        var mask = baseCt.Box("name_Mask", Place.Top.Inset(0, 202), width - 20, 60);
        mask.Add<Mask>();
        mask.Box("Text_character_name", Place.Center, width - 20, 60).Label("", TextSize.Strong).Color = Color.White;
        LevelTexts(baseCt, "Text_character_level", "Text_character_level_new", Place.Top.Inset(0, 262), TextSize.Info, 110);

        // Five slots at a step of 52 take 260 of the place's 300.
        var rarity = ct.Box("rarity_ct", Place.Top.Inset(0, 334), RARITY_MAX * 52, 44);
        for (int r = 1; r <= RARITY_MAX; r++)
        {
            var slot = rarity.Box("rarity" + r.ToString(CultureInfo.InvariantCulture), Place.Left.By((r - 1) * 52, 0), 50, 44);
            var star = slot.Box("ResultRarity0" + r.ToString(CultureInfo.InvariantCulture), Place.Center, 50, 44);
            star.Label(STAR, 40).Color = Dim;
            // Each star has a player of its own, so one can light while the others stay dim.
            var clips = star.Add<ClipPlayer>();
            clips.PlayOnEnable = false;
            clips.AddClip(new AnimationClip(ResultUnit.RARITY_IN).Add("", ClipProperty.Color, ClipKey.Colour(0, Dim), ClipKey.Colour(STAR_TIME, Gold)));
        }

        var trust = ct.Box("trust", Place.Top.Inset(0, 388).By(-66, 0), 140, 44);
        var mark = trust.Fill("ResultTrust");
        // The group covers both the badge and its text, so TRUST_IN fades them in as one.
        mark.Add<CanvasGroup>().Alpha = 0;
        var markBack = mark.Fill("Back");
        markBack.Frame("badge", raycast: false);
        markBack.Box("Text", Place.Center, 140, 44).Label(TRUST_UP_TEXT, TextSize.Caption).Color = Color.White;
        var trustClips = mark.Add<ClipPlayer>();
        trustClips.PlayOnEnable = false;
        trustClips.AddClip(new AnimationClip(ResultUnit.TRUST_IN).Add("", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(STAR_TIME, 1)));

        ct.Box("MotivationCaption", Place.Top.Inset(0, 388).By(44, 0), 80, 44).Label(MOTIVATION_TEXT, TextSize.Caption).Color = Color.White;
        // Trust mark, caption and icon share one row. Measured from the middle of the place they
        // cover about -136 to 4, 4 to 84 and 82 to 142, inside the half width of 150.
        var motivation = ct.Box("motivation", Place.Top.Inset(0, 380).By(112, 0), 60, 60);
        var icon = motivation.Image(Color.White, raycast: false);
        // No motivation has been chosen yet, so the image is kept from drawing.
        icon.Enabled = false;
        var atlas = motivation.Add<VornImageAtlas>();
        atlas.imageTarget = icon;
        atlas.spriteAtlas = MotivationIcons;

        var gauge = ct.Box("gauge_ct", Place.Bottom.Inset(0, 12), width - 40, 22);
        Gauge(gauge);
        LevelUp(ct, Place.Top.Inset(0, 120), TextSize.Strong);

        var clipsOfPlace = place.Add<ClipPlayer>();
        clipsOfPlace.PlayOnEnable = false;
        clipsOfPlace.AddClip(new AnimationClip(ResultUnit.HIDE_CLIP).Add("ct", ClipProperty.Active, ClipKey.Flag(0, false)));
        clipsOfPlace.AddClip(LevelUpClip(ResultUnit.LEVEL_UP_CLIP, "ct/LevelUp"));
        clipsOfPlace.AddClip(new AnimationClip(ResultUnit.LOOP_CLIP).Add("ct/LevelUp", ClipProperty.Active, ClipKey.Flag(0, false)));
    }

    /// <summary>"Lv.1 ▶ Lv.2": the current level, an arrow and the next, centred on a place of the parent.</summary>
    private static void LevelTexts(UiNode parent, string now, string next, Place at, int size, float width)
    {
        // Half a text's width plus 34 leaves 4 between each level and the arrow's box, which
        // reaches 30 to either side. For a width of 110, dx is 89 and the whole group spans 288,
        // which fits a place of 300.
        float dx = width / 2 + 34;
        parent.Box(now, at.By(-dx, 0), width, 70).Label("", size, TextAlignment.MiddleRight).Color = Color.White;
        parent.Box(now + "_Arrow", at, 60, 70).Label("▶", size - 8).Color = Gold;
        parent.Box(next, at.By(dx, 0), width, 70).Label("", size, TextAlignment.MiddleLeft).Color = Gold;
    }

    /// <summary>A track with its fill and a slider from 0 to 100 that does not take touches.</summary>
    private static void Gauge(UiNode box)
    {
        var node = box.Fill("Slider");
        // This calls UiNode's own Gauge, not the method it stands in. The node it returns is the
        // fill, which the slider below takes as its FillRect.
        var fill = node.Gauge();
        var slider = node.Add<Slider>();
        slider.FillRect = fill.Rect;
        // With this range the slider's value is a percentage; code that sets it must scale
        // experience to 0 to 100 first.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.Interactable = false;
    }

    /// <summary>
    /// Starts hidden and is shown by LevelUpClip. The node's name is part of the path "ct/LevelUp",
    /// so the parent must be the "ct" node. The box is returned so that a caller can add a narrow
    /// placement.
    /// </summary>
    private static UiNode LevelUp(UiNode parent, Place place, int size)
    {
        var box = parent.Box("LevelUp", place, 400, 80).Hidden();
        box.Label(LEVEL_UP_TEXT, size).Color = Gold;
        return box;
    }

    /// <summary>
    /// The path is relative to the node whose ClipPlayer gets the clip. The label is switched on at
    /// time 0, as its shrinking from 1.5 to 1 could not be seen while it was hidden. No key
    /// switches it off again; the loop clips do that.
    /// </summary>
    private static AnimationClip LevelUpClip(string name, string path) => new AnimationClip(name)
        .Add(path, ClipProperty.Active, ClipKey.Flag(0, true))
        .Add(path, ClipProperty.Scale, ClipKey.Vector(0, new Vector3(1.5f, 1.5f, 1), ease: Ease.OutQuad), ClipKey.Vector(LEVEL_UP_TIME, Vector3.One));

    /// <summary>The drawn motivation icons, built in beside the other unit icons.</summary>
    public const string MOTIVATION_ATLAS = "Graphics/Icon/Motivation";

    /// <summary>
    /// The four motivation icons: the drawn atlas, or stand-ins where it is missing, each showing its rank's digit
    /// (the icon numbers count down from 4 for rank 0).
    /// </summary>
    private static SpriteAtlas MotivationIcons =>
        BuiltInResources.LoadIfPresent<SpriteAtlas>(MOTIVATION_ATLAS) ?? MotivationStandIns;

    private static SpriteAtlas MotivationStandIns => new("Motivation", Enumerable.Range(1, 4).Select(n =>
        new Sprite(Texture.Placeholder("Motivation/" + (4 - n).ToString(CultureInfo.InvariantCulture)),
            new Rect(0, 0, Placeholder.DefaultSize, Placeholder.DefaultSize), new Vector2(0.5f, 0.5f), default,
            string.Format(CultureInfo.InvariantCulture, VornImageAtlas.MOTIVATION_SPRITE, n))));

    /// <summary>
    /// The result's buttons under the battle's result panel, hidden until the result shows them: leave on the right,
    /// the retry with its cost and the player's phantasm points on the left. The panel itself is a button too, for
    /// battles without a retry.
    /// </summary>
    public static void ButtonPanel(UiNode resultPanel)
    {
        var panel = resultPanel.Fill("ButtonPanel").Hidden();
        // Invisible, but unlike the plates it is not built with raycast: false, so it gives the
        // full-size button an area to be pressed.
        panel.Image(Color.Clear);
        panel.Add<Vorn.Engine.Button>();
        // Narrow, the button moves up to 160 to clear the retry panel, which then covers 40 to 140
        // from the bottom.
        var leave = panel.Box("ResultButton", Place.BottomRight.Inset(60, 40), UiSize.Button).Narrow(Place.BottomRight.By(-40, 160));
        // The arguments run from the inside out: the Button is added, Face is built for it, and
        // the caption is then made with that face.
        leave.Caption(RESULT_BUTTON_TEXT, leave.Face(leave.Add<Vorn.Engine.Button>()), TextSize.Button);

        // The width of 900 is split by fixed offsets: the button from 0, the cost from 380 to 640
        // and the points from 660 to 900. A button wider than 380 would run into the cost.
        var retry = panel.Box("RetryPanel", Place.BottomLeft.Inset(60, 40), 900, 100).Narrow(Place.BottomLeft.By(40, 40));
        var button = retry.Box("RetryButton", Place.Left, UiSize.Button);
        button.Caption(RETRY_BUTTON_TEXT, button.Face(button.Add<Vorn.Engine.Button>(), "secondary"), TextSize.Button);
        var cost = retry.Box("Cost", Place.Left.By(380, 0), 260, 100);
        cost.Image(Plate, raycast: false);
        cost.Box("Caption", Place.Top.Inset(0, 4), 240, 44).Label(RETRY_COST_TEXT, TextSize.Caption).Color = Color.White;
        cost.Box("RetryCost", Place.Bottom.Inset(0, 4), 240, 52).Label("0", TextSize.Strong).Color = Gold;
        var stamina = retry.Box("StaminaPanel", Place.Left.By(660, 0), 240, 100);
        stamina.Image(Plate, raycast: false);
        stamina.Box("Caption", Place.Top.Inset(0, 4), 220, 44).Label(STAMINA_TEXT, TextSize.Caption).Color = Color.White;
        stamina.Box("StaminaCount", Place.Bottom.Inset(0, 4), 220, 52).Label("0", TextSize.Strong).Color = Gold;
    }

    /// <summary>The question before a retry with a unit that has lost its motivation.</summary>
    [Template(ResultPhase.RETRY_CONFIRM_PATH)]
    private static SceneObject BuildRetryConfirm()
    {
        // The shared frame supplies the head and body labels; only the wording, the height and the
        // two buttons are particular to this question.
        var (root, frame, head, body) = PopupTemplates.DialogFrame("RetryConfirmDialog", UiSize.Dialog.X, 760);
        head.Text = CommonStrings.CONFIRM;
        body.Text = CommonStrings.FORMATION_MOTIVATION_ZERO_DIALOG_MESSAGE;
        // Must be added before the buttons, since both are given this component together with the
        // name of the method they call on it.
        var dialog = root.Add<YesNoDialogBehaviour>();
        dialog.headText = head;
        dialog.bodyText = body;
        var no = frame.Box("NoButton", Place.Bottom.By(-230, 50), UiSize.Button).LexisButton(Vorn.Lexis.UINo, dialog, nameof(YesNoDialogBehaviour.OnNoButton));
        // The back key component goes on No and not on Yes, which ties backing out to the answer
        // that declines the retry.
        no.Owner.AddComponent<BackKeyBehavior>();
        dialog.noButton = no;
        dialog.yesButton = frame.Box("YesButton", Place.Bottom.By(230, 50), UiSize.Button).LexisButton(Vorn.Lexis.UIYes, dialog, nameof(YesNoDialogBehaviour.OnYesButton));
        return root.Object;
    }
}
