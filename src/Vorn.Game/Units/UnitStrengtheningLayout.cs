/*
 * Builds, in code, the node trees and animation clips of the strengthening result; number and
 * speech labels start empty, as no unit's values are known here. Each method marked Template is
 * tied to a path and returns a finished root object. BuildBG makes the backgrounds, while Panel
 * frames a value panel that RowA or RowB fills through RowBase. Clips reach their nodes by path
 * strings and their sounds by method name, so node names and clip paths must change together.
 * AddResultPopup stands apart: a growth page calls it with its own node, and the popup becomes a
 * child there.
 */
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The templates of the strengthening result: the screen with its touch area, a background per operation,
/// the main part (portrait, line of speech, panel place) and a value panel per operation, whose rows and
/// stars are animated parts with clips named base + "_in", "_loop" and "_out". Also the result popup that a
/// growth page places in its own template.
/// </summary>
public static class UnitStrengtheningLayout
{
    public const string TOUCH_HINT_TEXT = "輕觸畫面繼續";
    public const string STAR_TEXT = "★";
    public const string ARROW_TEXT = "→";
    public const string RANK_CAPTION = "Rank";
    public const string LEVEL_MAX_CAPTION = "等級上限";
    public const string RARE_CAPTION = "稀有度";
    public const string POPUP_CLOSE_TEXT = "關閉";

    public const float MAIN_IN_TIME = 0.4f;
    /// <summary>
    /// Equal to MAIN_IN_TIME, so the voice event falls as the portrait finishes sliding in; a
    /// longer slide needs this moved too.
    /// </summary>
    public const float VOICE_TIME = 0.4f;
    /// <summary>
    /// Shared by the fade of the parts and the shrinking of the stars, so a row and its stars
    /// vanish together when their out clips start together.
    /// </summary>
    public const float OUT_TIME = 0.3f;
    /// <summary>
    /// Wait before a row with index 0 appears, counted from the start of the row's own in clip; the
    /// panel itself is fading in meanwhile.
    /// </summary>
    public const float ROW_DELAY = 0.3f;
    /// <summary>
    /// Added once per row index: row 1 appears at 0.38 s, row 7 at 0.86 s.
    /// </summary>
    public const float ROW_STEP = 0.08f;
    public const float ROW_HEIGHT = 104f;
    /// <summary>
    /// Must hold the tallest list of rows. Seven plain rows end at 24 + 7 × 104 = 752, and the
    /// rarity panel at 24 + 145.6 + 6 × 104 = 793.6; an eighth row would not fit.
    /// </summary>
    public const float PANEL_HEIGHT = 820f;

    private static readonly Color BackColor = UIColor.BackdropCool;
    private static readonly Color StarOffColor = UIColor.Off;
    private static readonly Color NewValueColor = UIColor.Highlight;
    /// <summary>
    /// Indexed by the mode's number less one, so the order follows the modes' numbers and a new
    /// mode needs a colour here, or BuildBG fails with an index out of range.
    /// </summary>
    private static readonly Color[] ModeColors =
    [
        Color.FromHex("#3A2A5C"), Color.FromHex("#1F4A5C"), Color.FromHex("#5C3A1F"), Color.FromHex("#5C1F3A"),
    ];

    // The six stats of the rows, speed second.
    private static readonly int[] StatOrder =
        [UnitDetails.STATUS_LIFE_POINT, UnitDetails.STATUS_SPEED, UnitDetails.STATUS_YANG_ATTACK, UnitDetails.STATUS_YANG_DEFENSE,
         UnitDetails.STATUS_YIN_ATTACK, UnitDetails.STATUS_YIN_DEFENSE];

    /// <summary>
    /// Only the captions get their order here. The numbers are written into the rows later and have
    /// to come in the order of StatOrder, or a value would stand beside the wrong caption.
    /// </summary>
    private static string[] StatCaptions() => StatOrder.Select(i => UnitDetails.STATUS_NAME[i]).ToArray();

    /// <summary>
    /// Titles are borrowed from the tabs of the unit details screen, so renaming a tab renames the
    /// result too. A mode without its own case gets the awakening tab's title.
    /// </summary>
    private static string ModeTitle(UnitStrengtheningResult.ShowMode mode) => mode switch
    {
        UnitStrengtheningResult.ShowMode.RankPromote => UnitDetailsLayout.TAB_NAMES[(int)UnitDetails.Page.RankPromote],
        UnitStrengtheningResult.ShowMode.SpecActualize => UnitDetailsLayout.TAB_NAMES[(int)UnitDetails.Page.SpecActualize],
        UnitStrengtheningResult.ShowMode.LevelLimitbreak => UnitDetailsLayout.TAB_NAMES[(int)UnitDetails.Page.LevelLimitbreak],
        _ => UnitDetailsLayout.TAB_NAMES[(int)UnitDetails.Page.RareAwaken],
    };

    /// <summary>
    /// Callers cast a mode to int before passing it, because the enum value itself would be
    /// formatted as its name and the node and clip names need the number.
    /// </summary>
    private static string Format(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);

    [Template(UnitStrengtheningResult.PREFAB_PATH)]
    private static SceneObject BuildResult()
    {
        var root = UiNode.Root("UnitStrengtheningResult");
        var result = root.Add<UnitStrengtheningResult>();
        result.m_parent = root.Fill("Parent").Rect;
        var touch = root.Fill("TouchArea");
        // An invisible image without the raycast: false of the decorative ones, so that the button
        // on this node has a surface to be tapped over the whole screen.
        touch.Image(Color.Clear);
        touch.Add<Button>().OnClick.AddBinding(new Binding(result, nameof(UnitStrengtheningResult.OnTouch)));
        touch.Box("Hint", Place.BottomRight.Inset(80, 30), 960, 50).Label(TOUCH_HINT_TEXT, TextSize.Small).Color = UIColor.Disable;
        return root.Object;
    }

    /// <summary>
    /// The number in the path is written by hand, while the root's name takes its number from the
    /// mode, so the two have to be kept in step.
    /// </summary>
    [Template("Assets/Vorn/Graphics/Strengthening/BG/StrengtheningBG1")]
    private static SceneObject BuildBG1() => BuildBG(UnitStrengtheningResult.ShowMode.RankPromote);

    [Template("Assets/Vorn/Graphics/Strengthening/BG/StrengtheningBG2")]
    private static SceneObject BuildBG2() => BuildBG(UnitStrengtheningResult.ShowMode.SpecActualize);

    [Template("Assets/Vorn/Graphics/Strengthening/BG/StrengtheningBG3")]
    private static SceneObject BuildBG3() => BuildBG(UnitStrengtheningResult.ShowMode.LevelLimitbreak);

    [Template("Assets/Vorn/Graphics/Strengthening/BG/StrengtheningBG4")]
    private static SceneObject BuildBG4() => BuildBG(UnitStrengtheningResult.ShowMode.RareAwaken);

    private static SceneObject BuildBG(UnitStrengtheningResult.ShowMode mode)
    {
        var root = UiNode.Root(Format("StrengtheningBG{0}", (int)mode));
        root.Add<CanvasGroup>();
        root.Fill("Back").Image(BackColor, raycast: false);
        root.Box("Band", Place.Center, 1920, 760).Image(ModeColors[(int)mode - 1], raycast: false);
        var title = root.Box("Title", Place.TopRight.Inset(80, 16), 960, 130).Label(ModeTitle(mode), TextSize.Title);
        title.Color = UIColor.Accent;
        var player = root.Add<ClipPlayer>();
        // The background has this single clip, without the suffixes and the loop and out clips
        // that PartClips gives a part. The empty path animates the root itself, so band and title
        // fade in together.
        player.DefaultClip = new AnimationClip("StrengtheningBGIn")
            .Add("", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(MAIN_IN_TIME, 1));
        return root.Object;
    }

    /// <summary>A part's clips; the in clip is the default, which the part plays by itself when it shows.</summary>
    internal static void PartClips(UiNode node, AnimationClip @in, AnimationClip loop, AnimationClip @out)
    {
        // The in clip is both the default and in the list beside the other two, so all three are
        // added the same way.
        var player = node.Add<ClipPlayer>();
        player.DefaultClip = @in;
        player.AddClip(@in);
        player.AddClip(loop);
        player.AddClip(@out);
    }

    /// <summary>
    /// Expects a child named "ct" unless told otherwise, which the main part, the panels and the
    /// rows all have. It starts from full alpha, the value at which the in clips end.
    /// </summary>
    private static AnimationClip FadeOut(string name, string path = "ct") =>
        new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.OUT_SUFFIX)
            .Add(path, ClipProperty.Alpha, ClipKey.Number(0, 1), ClipKey.Number(OUT_TIME, 0));

    [Template(UnitStrengtheningResult.MAIN_PATH)]
    private static SceneObject BuildMain()
    {
        const string name = UnitStrengtheningResult.MAIN_ANIMATION;
        var root = UiNode.Root("StrengtheningMain");
        root.Add<UnitStrengtheningMain>();
        var ct = root.Fill("ct");
        ct.Add<CanvasGroup>();
        var character = ct.Box("Character_ct", Place.Left.Inset(120, 0).By(0, 40), 760, 960);
        // A node of its own for the portrait, so the idle loop can move it without moving the line
        // of speech below it.
        var portrait = character.Box("Character", Place.Center, 0, 0);
        portrait.Add<CanvasGroup>();
        var message = character.Box("message_base", Place.Bottom.Inset(0, 20), 760, 190);
        message.Frame("plate", raycast: false);
        var speech = message.Box("Message_str", Place.Center, 700, 160).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        speech.HorizontalOverflow = HorizontalOverflow.Wrap;
        // Same width and height as the largest value panel, 960 by PANEL_HEIGHT; change them
        // together.
        ct.Box("Detail_ct", Place.Right.Inset(80, 0).By(0, -20), 960, 820);

        // The slide must end at the place given to Character_ct above, 120 from the left and 40
        // up. If only one of the two changes, the portrait comes to rest somewhere other than its
        // laid-out place.
        var @in = new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.IN_SUFFIX)
            .Add("ct", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(MAIN_IN_TIME, 1))
            .Add("ct/Character_ct", ClipProperty.AnchoredPosition,
                ClipKey.Vector(0, new Vector2(-120, 40), ease: Ease.OutQuad), ClipKey.Vector(MAIN_IN_TIME, new Vector2(120, 40)))
            .AddEvent(VOICE_TIME, nameof(UnitStrengtheningMain.OnPlayVoice));
        // A slow bob of 10 units up and back in 3 seconds. The last key equals the first, so the
        // loop restarts without a jump.
        var loop = new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.LOOP_SUFFIX, loop: true)
            .Add("ct/Character_ct/Character", ClipProperty.AnchoredPosition,
                ClipKey.Vector(0, Vector2.Zero, ease: Ease.InOutQuad), ClipKey.Vector(1.5f, new Vector2(0, 10), ease: Ease.InOutQuad),
                ClipKey.Vector(3f, Vector2.Zero));
        PartClips(root, @in, loop, FadeOut(name));
        return root.Object;
    }

    // ---- value panels ----

    [Template("Assets/Vorn/Graphics/Strengthening/Detail/StrengtheningDetail1")]
    private static SceneObject BuildDetail1()
    {
        // The height is the one row, 166.4, plus 80: 40 clear above it through the inset and 40
        // below.
        var (root, rows) = Panel(UnitStrengtheningResult.ShowMode.RankPromote, ROW_HEIGHT * 1.6f + 80);
        RowB(rows.Box("detail1", Place.Top.Inset(0, 40), 900, ROW_HEIGHT * 1.6f), "StrengtheningStatus", RANK_CAPTION);
        return root.Object;
    }

    [Template("Assets/Vorn/Graphics/Strengthening/Detail/StrengtheningDetail2")]
    private static SceneObject BuildDetail2() => PanelA(UnitStrengtheningResult.ShowMode.SpecActualize, StatCaptions(), starRow: 0);

    [Template("Assets/Vorn/Graphics/Strengthening/Detail/StrengtheningDetail3")]
    private static SceneObject BuildDetail3() =>
        PanelA(UnitStrengtheningResult.ShowMode.LevelLimitbreak, [LEVEL_MAX_CAPTION, .. StatCaptions()], starRow: 0);

    // Only the rarity row carries stars: on a stat row they would repeat what the first row says.
    [Template("Assets/Vorn/Graphics/Strengthening/Detail/StrengtheningDetail4")]
    private static SceneObject BuildDetail4() =>
        PanelA(UnitStrengtheningResult.ShowMode.RareAwaken, [RARE_CAPTION, .. StatCaptions()], starRow: 1);

    /// <summary>
    /// Stacks one row per caption from the top. starRow counts from 1 like the row names, so 0
    /// matches no row and gives a panel without stars.
    /// </summary>
    private static SceneObject PanelA(UnitStrengtheningResult.ShowMode mode, string[] captions, int starRow)
    {
        var (root, rows) = Panel(mode, PANEL_HEIGHT);
        // A row with stars is 145.6 high instead of 104, to fit the stars under the numbers.
        float height = starRow > 0 ? ROW_HEIGHT * 1.4f : ROW_HEIGHT;
        float y = 24;
        for (int i = 0; i < captions.Length; i++)
        {
            int k = i + 1;
            float h = k == starRow ? height : ROW_HEIGHT;
            // y is the running sum of the heights so far, not a multiple of the index, because the
            // star row is taller. On the rarity panel row 2 starts at 24 + 145.6 = 169.6.
            var slot = rows.Box("detail" + k, Place.Top.Inset(0, y), 900, h);
            RowA(slot, Format("StrengtheningStatus{0}", k), captions[i], k, stars: k == starRow);
            y += h;
        }
        return root.Object;
    }

    /// <summary>
    /// Returns the root to hand out as the template and the inner node that takes the rows. Rows
    /// have to go in that inner node, since the slide and both fades act on its parent "ct".
    /// </summary>
    private static (UiNode Root, UiNode Rows) Panel(UnitStrengtheningResult.ShowMode mode, float height)
    {
        string name = Format(UnitStrengtheningResult.DETAIL_ANIMATION_FORMAT, (int)mode);
        var root = UiNode.Root(Format("StrengtheningDetail{0}", (int)mode));
        root.Add<StrengtheningDetail>();
        var ct = root.Box("ct", Place.Top, 960, height);
        ct.Add<CanvasGroup>();
        ct.Fill("Frame").Frame("plate", raycast: false);
        var rows = ct.Fill("detail_ct");
        // Comes in from the right, the opposite side to the portrait, and ends at zero because
        // "ct" is placed without an offset. Its sound at 0.1 s comes before the first row's, at
        // 0.3 s or later.
        var @in = new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.IN_SUFFIX)
            .Add("ct", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(MAIN_IN_TIME, 1))
            .Add("ct", ClipProperty.AnchoredPosition, ClipKey.Vector(0, new Vector2(120, 0), ease: Ease.OutQuad), ClipKey.Vector(MAIN_IN_TIME, Vector2.Zero))
            .AddEvent(0.1f, nameof(StrengtheningDetail.OnPlaySE));
        // Only the frame's alpha pulses, so the numbers stay steady and the loop does not touch
        // the alpha of "ct" that the in and out clips drive.
        var loop = new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.LOOP_SUFFIX, loop: true)
            .Add("ct/Frame", ClipProperty.Alpha, ClipKey.Number(0, 0.9f), ClipKey.Number(1.2f, 1f), ClipKey.Number(2.4f, 0.9f));
        PartClips(root, @in, loop, FadeOut(name));
        return (root, rows);
    }

    /// <summary>A row's clips: it shows after the rows above it, with its sound; its new value pulses.</summary>
    private static void RowClips(UiNode row, int index, string newValuePath)
    {
        const string name = UnitStrengtheningResult.STATUS_ANIMATION;
        float at = ROW_DELAY + ROW_STEP * index;
        // The second key repeats the first to hold the row hidden and 60 to the right until its
        // turn; without it the row would drift in from time 0. Row 3 holds until 0.54 s and is
        // fully in at 0.74 s.
        var @in = new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.IN_SUFFIX)
            .Add("ct", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(at, 0), ClipKey.Number(at + 0.2f, 1))
            .Add("ct", ClipProperty.AnchoredPosition, ClipKey.Vector(0, new Vector2(60, 0)), ClipKey.Vector(at, new Vector2(60, 0), ease: Ease.OutQuad),
                ClipKey.Vector(at + 0.2f, Vector2.Zero))
            .AddEvent(at, nameof(StrengtheningStatus.OnPlaySE));
        var loop = new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.LOOP_SUFFIX, loop: true)
            .Add(newValuePath, ClipProperty.Scale, ClipKey.Vector(0, Vector3.One, ease: Ease.InOutQuad),
                ClipKey.Vector(0.8f, new Vector3(1.08f, 1.08f, 1), ease: Ease.InOutQuad), ClipKey.Vector(1.6f, Vector3.One));
        PartClips(row, @in, loop, FadeOut(name));
    }

    /// <summary>A row with its caption and arrow; the values go in the returned box, named for the row's kind.</summary>
    private static UiNode RowBase(UiNode slot, string name, string caption, int index, string kind, string newValueBox)
    {
        // Across the 900 wide slot the caption takes 40 to 340, the old value 350 to 590 and the
        // arrow 600 to 680, so a wider caption would run into the old value.
        var row = slot.Fill(name);
        row.Add<StrengtheningStatus>();
        var ct = row.Fill("ct");
        ct.Add<CanvasGroup>();
        ct.Box("Caption", Place.Left.Inset(40, 0), 300, 80).Label(caption, TextSize.Strong, TextAlignment.MiddleLeft);
        ct.Box("Arrow", Place.Center.By(190, 0), 80, 80).Label(ARROW_TEXT, TextSize.Strong).Color = UIColor.Disable;
        // The path names a box that the caller adds only after this returns. RowA and RowB must
        // create it under exactly the name they passed, or the pulse has no target.
        RowClips(row, index, "ct/" + kind + "/" + newValueBox);
        return ct.Fill(kind);
    }

    private static void Number(UiNode box, string name, bool isNew)
    {
        var label = box.Fill(name).Label("", TextSize.Heading, TextAlignment.MiddleRight);
        label.Color = isNew ? NewValueColor : UIColor.Ink;
    }

    private static void RowA(UiNode slot, string name, string caption, int index, bool stars)
    {
        var a = RowBase(slot, name, caption, index, "detail_A", "str_new");
        // With stars the numbers move up by 18. In the 145.6 high row they then reach down to 22
        // below the centre, and the stars, 44 high and 6 off the bottom, begin at 22.8 below it.
        float y = stars ? 18 : 0;
        Number(a.Box("str_old", Place.Center.By(20, y), 240, 80), "num_ord", isNew: false);
        Number(a.Box("str_new", Place.Right.Inset(40, 0).By(0, y), 240, 80), "num_new", isNew: true);
        if (!stars)
            return;
        var ratings = a.Box("Rarity_ct", Place.Bottom.Inset(0, 6), 900, 44);
        StarRow(ratings.Box("Rarity_old", Place.Center.By(-40, 0), 220, 44), "Rarity_old", "StrengtheningRarityOld");
        StarRow(ratings.Box("Rarity_new", Place.Right.Inset(40, 0), 220, 44), "Rarity_new", "StrengtheningRarityNew");
    }

    /// <summary>
    /// The single rank row, with index 0, so it appears at 0.3 s without a step added.
    /// </summary>
    private static void RowB(UiNode slot, string name, string caption)
    {
        var b = RowBase(slot, name, caption, 0, "detail_B", "strB_new");
        Number(b.Box("strB_old", Place.Center.By(20, 0), 240, 80), "rank_ord", isNew: false);
        Number(b.Box("strB_new", Place.Right.Inset(40, 0), 240, 80), "rank_new", isNew: true);
    }

    /// <summary>
    /// Slots and stars are numbered from 1 and set 44 apart, the third at 88. The 220 wide box
    /// given by RowA holds five of them.
    /// </summary>
    private static void StarRow(UiNode row, string slotName, string starName)
    {
        for (int i = 1; i <= UnitStrengtheningResult.RARITY_MAX; i++)
        {
            var slot = row.Box(slotName + i, Place.Left.By((i - 1) * 44, 0), 44, 44);
            var star = slot.Fill(starName + i);
            star.Box("Off", Place.Center, 44, 44).Label(STAR_TEXT, TextSize.Small).Color = StarOffColor;
            // The lit star covers a grey one that stays, so hiding this node is enough to show a
            // blank. It starts hidden, and the looping clip decides whether it shows.
            var on = star.Box("On", Place.Center, 44, 44);
            on.Label(STAR_TEXT, TextSize.Small).Color = UIColor.Accent;
            on.Hidden();
            StarClips(star);
        }
    }

    // A star has no in clip of its own: its row fades it in, and its loop shows it filled or blank.
    private static void StarClips(UiNode star)
    {
        var player = star.Add<ClipPlayer>();
        player.PlayOnEnable = false;
        // Two sets of clips under different names, one for a filled star and one for a blank, so a
        // star's state is chosen by which loop is played.
        foreach (var (name, filled) in new[] { (UnitStrengtheningResult.RARITY_ANIMATION, true), (UnitStrengtheningResult.RARITY_BLANK_ANIMATION, false) })
        {
            // Both keys carry the same flag, so the state holds for the whole loop; only the
            // filled star gets a pulse as well.
            var loop = new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.LOOP_SUFFIX, loop: true)
                .Add("On", ClipProperty.Active, ClipKey.Flag(0, filled), ClipKey.Flag(1.2f, filled));
            if (filled)
                loop.Add("On", ClipProperty.Scale, ClipKey.Vector(0, Vector3.One), ClipKey.Vector(0.6f, new Vector3(1.15f, 1.15f, 1)), ClipKey.Vector(1.2f, Vector3.One));
            player.AddClip(loop);
            // Shrinks the whole star, the grey one included, so filled and blank stars leave in
            // the same way.
            player.AddClip(new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.OUT_SUFFIX)
                .Add("", ClipProperty.Scale, ClipKey.Vector(0, Vector3.One), ClipKey.Vector(OUT_TIME, Vector3.Zero)));
        }
    }

    // ---- the result popup of a growth page ----

    /// <summary>
    /// Places a hidden result popup under a growth page's template: a message, a bonus line, an image and a
    /// close button. The page fills it with <see cref="UnitStrengtheningResultPopup.Initialize"/> and hands it to the result.
    /// </summary>
    public static UnitStrengtheningResultPopup AddResultPopup(UiNode parent)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("ResultPopup", 1000, 620);
        // The dialog frame is built as a root of its own and only becomes part of the page's
        // template by this call.
        root.Object.SetParent(parent.Object);
        var popup = root.Add<UnitStrengtheningResultPopup>();
        popup.m_messageText = head;
        popup.m_bonusText = body;
        // The frame's body text is reused for the bonus line, so its place and size are set again
        // here to leave room for the image above it.
        body.Owner.RectTransform!.AnchoredPosition = new Vector2(0, -60);
        body.Owner.RectTransform!.SizeDelta = new Vector2(880, 120);
        popup.m_image = frame.Box("Image", Place.Center.By(0, 70), 140, 140).Image(Color.White, raycast: false);
        var close = frame.Box("CloseButton", Place.Center.By(0, -220), UiSize.Button).Button(POPUP_CLOSE_TEXT, popup, nameof(UnitStrengtheningResultPopup.OnCloseClick));
        close.Owner.AddComponent<BackKeyBehavior>();
        root.Hidden();
        return popup;
    }
}
