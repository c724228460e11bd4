/*
 * Drives the picture details screen inside a hosted engine and checks what its pages, viewer and
 * result dialog show. The tests go through one helper, which loads the fixture master, builds a
 * user from JSON, loads the screen and waits until the card is drawn; a second helper builds on it
 * to open the strengthening result. Requests never reach a server: the constructor plugs in a
 * reply seam that records each call and refuses it, so tests can look at the request sent and at
 * the state left after a refusal. The seam and the master store are static, so both are put back
 * after each test.
 */
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Cards;

/// <summary>
/// The picture details over a small user of their own (the fixture master's card 1: type 1, rarity 1, whose
/// last limit break is 4; its corrections are stamina and yang defence): what the pages show, which taps are
/// refused and why, the viewer's limits and the strengthening result's course.
/// </summary>
[Collection("Engine")]
public sealed class PictureDetailsTests : HostedTest, IDisposable
{
    /// <summary>
    /// Card under test. It and the copy are both picture 1, so requests and materials can only be
    /// told apart by these user ids.
    /// </summary>
    private const long CardId = 11;
    private const long CopyId = 12;
    /// <summary>
    /// Filled by the reply seam in the order requests are made. Tests use its count both to wait
    /// for a request and to prove that none was sent.
    /// </summary>
    private readonly List<SeamCall> _calls = [];

    /// <summary>
    /// Runs before each test, as xUnit builds a new instance of the class per test, so the recorded
    /// calls start empty. Answering with a status other than success means a test that sends a
    /// request sees the refused path.
    /// </summary>
    public PictureDetailsTests() => NetworkSystem.ReplySeam = call =>
    {
        _calls.Add(call);
        return SeamAnswer.Status(1099, "refused by the test");
    };

    /// <summary>
    /// An explicit interface method, so the plain Dispose call at its end reaches the one inherited
    /// from HostedTest and does not call itself. The static state is cleared first, or the seam
    /// would go on feeding the list of a finished test.
    /// </summary>
    void IDisposable.Dispose()
    {
        NetworkSystem.ReplySeam = null;
        MasterDB.Reset();
        Dispose();
    }

    /// <summary>A user with card 1 at the given levels and a free copy, items 201 and gold, and the details showing the card.</summary>
    private PictureDetails Open(int spec = 0, int limitbreak = 0, int items = 30, int gold = 50000, int protection = 0)
    {
        // The master has to be loaded before the user and the screen, as the card records and the
        // correction formulas are read from it.
        FixtureMaster.Load();
        var user = User.Create();
        // Doubled braces are string.Format's escape for single ones in the JSON. The two cards
        // differ in id, and only the first takes the levels and the protection; the copy stays
        // fresh, unworn and unprotected, so it can serve as limit break material.
        RecordJson.FromJsonOverwrite(string.Format(CultureInfo.InvariantCulture,
            """{{"gold":{0},"item":{{"item_list":[{{"item_id":201,"num":{1}}}]}},"picture":{{"expansion_rank":1,"picture_list":[""" +
            """{{"user_picture_id":{2},"picture_id":1,"spec_actualize":{3},"potential_limitbreak":{4},"equip_user_unit_id":0,"is_protection":{5},"is_new":0}},""" +
            """{{"user_picture_id":{6},"picture_id":1,"spec_actualize":0,"potential_limitbreak":0,"equip_user_unit_id":0,"is_protection":0,"is_new":0}}]}}}}""",
            gold, items, CardId, spec, limitbreak, protection, CopyId), user);
        var canvas = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(canvas);
        bool loaded = false;
        // Loading finishes through a callback, so frames must be run until the flag turns true;
        // before that the static This cannot be relied on.
        PictureDetails.LoadStart(canvas.Transform, () => loaded = true);
        Assert.True(Host.RunUntil(() => loaded, 5));
        var details = PictureDetails.This!;
        details.Show(CardId, null);
        bool shown = Host.RunUntil(() => details.IsActive() && !details.IsLoading, 5);
        // On failure the captured engine log becomes the assertion message, since a bare timeout
        // would not tell why the card was never drawn.
        Assert.True(shown, string.Join("\n", Log.Captured.Select(e => e.Level + " " + e.Message)));
        Host.RunFrames(3);
        return details;
    }

    /// <summary>
    /// Gathers the text of each label below an active message. Assert.Contains on the resulting
    /// array compares whole strings, so a refusal must match a label exactly, not just occur within
    /// it.
    /// </summary>
    private static string[] Toasts() =>
        SceneObject.FindAllOfType<MessageBehaviour>().Where(m => m.Owner.ActiveInHierarchy)
            .SelectMany(m => m.Owner.GetComponentsInChildren<Label>()).Select(l => l.Text).ToArray();

    // ---- the information page ----

    public static TheoryData<int, bool[], string[]> FlavorCases => new()
    {
        { 0, [true, false, false, false, false], ["界限突破 <color=\"#004EFF\">0</color> 即可解放", "界限突破 <color=\"#004EFF\">1</color> 即可解放",
            "界限突破 <color=\"#004EFF\">2</color> 即可解放", "界限突破 <color=\"#004EFF\">3</color> 即可解放", "界限突破 <color=\"#004EFF\">4</color> 即可解放"] },
        { 2, [true, true, true, false, false], ["界限突破 <color=\"#004EFF\">0</color> 即可解放", "界限突破 <color=\"#004EFF\">1</color> 即可解放",
            "界限突破 <color=\"#004EFF\">2</color> 即可解放", "界限突破 <color=\"#004EFF\">3</color> 即可解放", "界限突破 <color=\"#004EFF\">4</color> 即可解放"] },
        { 4, [true, true, true, true, true], ["界限突破 <color=\"#004EFF\">0</color> 即可解放", "界限突破 <color=\"#004EFF\">1</color> 即可解放",
            "界限突破 <color=\"#004EFF\">2</color> 即可解放", "界限突破 <color=\"#004EFF\">3</color> 即可解放", "界限突破 <color=\"#004EFF\">4</color> 即可解放"] },
    };

    [Theory]
    [MemberData(nameof(FlavorCases))]
    public void Flavour_cells_are_numbered_1_to_5_and_open_at_limit_breaks_0_to_4(int limitbreak, bool[] open, string[] unlock)
    {
        // Cell n opens at limit break n - 1: at limit break 2 the cells 1, 2 and 3 are open and 4
        // and 5 locked. The unlock text is expected in full on open cells too; the lock object
        // alone decides whether a cell looks locked.
        var cells = Open(limitbreak: limitbreak).Information.m_flavorPage.Cells;
        Assert.Equal(["解說1", "解說2", "解說3", "解說4", "解說5"], cells.Select(c => c.m_tagText.Text));
        Assert.Equal(open, cells.Select(c => c.IsOpen));
        Assert.Equal(open.Select(o => !o), cells.Select(c => c.m_lockGO.ActiveSelf));
        Assert.Equal(unlock, cells.Select(c => c.m_unlockText.Text));
        Assert.All(cells, c => Assert.True(c.Owner.ActiveSelf));
    }

    /// <summary>
    /// At limit break 3 two cells are listed, the plain characteristic open and the maximum locked.
    /// At 4 only the maximum is left, and it is open.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { true, false })]
    [InlineData(4, new[] { true })]
    public void The_characteristic_page_lists_the_maximum_alone_at_the_last_limit_break(int limitbreak, bool[] open)
    {
        var details = Open(limitbreak: limitbreak);
        var record = details.Picture!;
        var cells = details.Information.m_characteristicPage.Cells;
        Assert.Equal(open, cells.Select(c => c.IsOpen));
        Assert.All(cells, c => Assert.Equal("特性", c.m_tagText.Text));
        // The maximum is the last cell in both cases, so indexing from the end works for a list of
        // one or two.
        Assert.Equal(record.picture_characteristic_text_max, cells[^1].m_descriptionText.Text);
        if (cells.Count == 2)
            Assert.Equal(record.picture_characteristic_text, cells[0].m_descriptionText.Text);
        // A redraw does not leave the copies of the last drawing behind.
        details.StatusUpdate();
        // The frame lets the redraw settle before the children are counted. Counting active ones
        // only keeps hidden children of the container out of the result.
        Host.RunFrames(1);
        Assert.Equal(cells.Count, details.Information.m_characteristicPage.m_contents.Owner.Children.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void A_page_tab_shows_its_page_alone_and_a_card_opens_on_the_information_page_again()
    {
        var details = Open();
        // Pages are numbered from 0, and the same number indexes the tab objects and the title
        // names.
        details.OnPageChange(2);
        Assert.Equal(2, details.ActivePage);
        Assert.True(details.m_pages[2].pageGO.ActiveSelf);
        Assert.False(details.m_pages[0].pageGO.ActiveSelf);
        Assert.Equal(CommonStrings.LIMITBREAK, PictureDetails.TITLE_NAME[details.ActivePage]);
        // Showing the same card again is enough to return to page 0; the page chosen before must
        // not carry over, even when the card does not change.
        details.Show(CardId, null);
        Assert.True(Host.RunUntil(() => !details.IsLoading, 5));
        Assert.Equal(0, details.ActivePage);
        Assert.True(details.m_pages[0].pageGO.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Common_btn_Unlock")]
    [InlineData(1, "Common_btn_Locked")]
    public void The_lock_shows_the_cards_protection(int protection, string sprite)
    {
        var details = Open(protection: protection);
        // The protection value, 0 or 1, is itself the index into the sprites and their names.
        // Assert.Same compares references, so a different sprite that merely looks alike would
        // fail.
        Assert.Same(details.ProtectionButtonSprites[protection], details.m_protectionButtonImage.Sprite);
        Assert.Equal(PictureDetails.PROTECTION_BUTTON_IMAGE_NAME[protection], sprite);
    }

    [Fact]
    public void A_refused_lock_leaves_the_card_and_the_lock_as_they_were()
    {
        var details = Open();
        details.OnProtectionClick();
        // Waits for the recorded request and for input to be enabled again, so that the checks
        // below look at the screen once it accepts taps, not while the request is under way.
        Assert.True(Host.RunUntilReal(() => _calls.Count == 1 && EventSystem.Enabled, 5));
        // The card starts unprotected, so the tap asks for the opposite value, 1. The user's
        // record must still say 0 afterwards: the change may not be applied ahead of a successful
        // answer.
        Assert.Equal("""{"user_picture_id":11,"is_protection":1}""", _calls[0].RequestJson);
        Assert.Equal(0, details.UserPicture!.is_protection);
        Assert.Same(details.ProtectionButtonSprites[0], details.m_protectionButtonImage.Sprite);
    }

    [Fact]
    public void A_correction_type_outside_1_to_6_shows_no_icon_and_no_name()
    {
        var details = Open();
        var row = details.m_corrections[0];
        // Feeds type 7 straight into a row that already shows a valid correction, so the old icon
        // and name must be cleared and not just left alone. The value is still written, as it does
        // not depend on the type. Type 0 is checked at the other end of the range.
        row.SetCorrection(PictureDetails.Entry(details.StatusIconSprites, 7), PictureDetails.StatusName(7), 12);
        Assert.False(row.image.Enabled);
        Assert.Equal("", row.text.Text);
        Assert.Equal("+12", row.valueText.Text);
        Assert.Equal("", PictureDetails.StatusName(0));
    }

    // ---- the viewer ----

    [Fact]
    public void The_viewer_keeps_the_art_within_a_screen_of_the_centre_and_its_scale_within_half_smaller_and_one_larger()
    {
        var details = Open();
        details.OnViewerClick();
        var viewer = details.Viewer;
        Assert.True(viewer.IsOpen);
        Assert.False(details.IsActive());
        var rect = viewer.m_image.RectTransform!;
        // The starting scale fits the art to a height of 1080: an art 2160 high would start at
        // 0.5.
        Assert.Equal(1080f / rect.Size.Y, viewer.m_scale);
        // Kept as the base for the limits, which are relative to the starting scale and not fixed
        // numbers.
        float m = viewer.m_scale;

        // The pinches add up, each unit being worth 0.1. From m, 3 gives m + 0.3; 100 would add 10
        // and stops at m + 1; -100 would take off 10 and stops at m - 0.5.
        foreach (var (delta, expected) in new[] { (3f, m + 0.3f), (100f, m + 1f), (-100f, m - 0.5f) })
        {
            viewer.OnPinch(delta);
            Assert.Equal(new Vector3(expected, expected, 1), rect.LocalScale, new Vector3Comparer());
        }
        // Drags also add up, one unit to one unit, from the position the last one left. The second
        // and third are far larger than a screen, so they land on the limits: one screen width and
        // height to either side of the centre.
        foreach (var (delta, expected) in new[] { (new Vector2(100, -50), new Vector2(100, -50)), (new Vector2(1e5f, 1e5f), new Vector2(Input.ScreenWidth, Input.ScreenHeight)),
                     (new Vector2(-1e6f, -1e6f), new Vector2(-Input.ScreenWidth, -Input.ScreenHeight)) })
        {
            viewer.OnDrag(delta);
            Assert.Equal(expected, rect.AnchoredPosition);
        }
        // A tap closes the viewer, which brings the details back and leaves multi-touch off, so
        // that the pinch setting does not outlive the viewer.
        viewer.OnClick();
        Assert.False(viewer.IsOpen);
        Assert.True(details.IsActive());
        Assert.False(Input.MultiTouchEnabled);
    }

    /// <summary>
    /// Scales are sums of floats and would rarely match exactly, so vectors closer than 0.0001
    /// count as equal.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// A constant hash keeps the contract that equal values share a hash, which no hash of the
        /// coordinates could do under a tolerance.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    // ---- reinforcement ----

    public static TheoryData<int, int, int, int, string?> SpecRefusals => new()
    {
        // at the cap of limit break 0 (1): the cap first, even with nothing else there
        { 1, 0, 0, 0, "強化已達上限" },
        { 0, 0, 0, 0, "道具不足" },
        { 0, 0, 1, 499, "賽錢不足" },
        { 0, 0, 1, 500, null },
        // spec 2 at limit break 2 costs 3 items and 1500 gold
        { 2, 2, 2, 99999, "道具不足" },
        { 2, 2, 3, 1500, null },
    };

    /// <summary>
    /// Each case fails just one check or several at once, which pins the order: with spec 1 at
    /// limit break 0 and no items or gold, the cap is named. At spec 0 the gold turns from short to
    /// enough between 499 and 500, so the exact price is accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecRefusals))]
    public void Reinforcement_is_refused_for_the_cap_then_the_items_then_the_gold(int spec, int limitbreak, int items, int gold, string? refusal)
    {
        // Only Refusal is checked for the cases that expect null; their tap goes on to the reply
        // seam, and the request itself is covered by a separate test.
        var page = Open(spec, limitbreak, items, gold).SpecActualize;
        Assert.Equal(refusal, page.Refusal());
        page.OnSpecActualizeClick();
        Host.RunFrames(2);
        if (refusal != null)
        {
            // The same text must come back from Refusal and appear on screen. The empty call list
            // shows that the refusal was decided locally, before any request.
            Assert.Contains(refusal, Toasts());
            Assert.Empty(_calls);
        }
    }

    [Theory]
    [InlineData(0, 0, 0, "/1", false)]
    [InlineData(0, 0, 1, "/1", true)]
    [InlineData(2, 2, 2, "/3", false)]
    [InlineData(2, 2, 3, "/3", true)]
    public void The_held_count_turns_from_shortage_to_reached_at_exactly_the_items_needed(int spec, int limitbreak, int items, string need, bool reached)
    {
        // Gold keeps its ample default, so only the items vary. Going from spec 0 to 1 needs 1
        // item and from 2 to 3 needs 3; holding exactly that many already counts as reached.
        var page = Open(spec, limitbreak, items).SpecActualize;
        Assert.Equal(need, page.m_itemNeedText.Text);
        Assert.Equal(items.ToString(CultureInfo.InvariantCulture), page.m_itemHaveText.Text);
        Assert.Equal(reached ? PictureDetails.NEED_REACHED_COLOR : PictureDetails.NEED_SHORTAGE_COLOR, page.m_itemHaveText.Color);
    }

    [Fact]
    public void At_the_cap_with_a_next_row_the_cost_shows_and_the_button_looks_disabled_but_answers()
    {
        // At limit break 0 the cap is 1, so spec 1 cannot be raised now, but the master has a row
        // for level 2 and the page can still show its cost.
        var page = Open(spec: 1).SpecActualize;
        Assert.True(page.m_costGO.ActiveSelf);
        Assert.Equal(UIColor.Disable, page.m_executeButtonGO.GetComponent<UIImage>()!.Color);
        // The button is only coloured as disabled. It must stay interactable, or a tap could not
        // bring up the message that names the cap.
        Assert.True(page.m_executeButtonGO.GetComponent<Button>()!.Interactable);
        Assert.Equal("+1", page.m_nowLevelText.Text);
        Assert.Equal("+2", page.m_nextLevelText.Text);
    }

    [Fact]
    public void The_next_corrections_come_from_the_master_formula_at_the_next_level()
    {
        var details = Open(spec: 2, limitbreak: 2);
        var record = details.Picture!;
        var next = new PictureStatus(record.id);
        // Spec goes up by one while the limit break stays at 2, which is the state the page should
        // preview.
        next.Update(3, 2);
        var rows = details.SpecActualize.m_corrections;
        // The present value comes from the user's record and the next one from the master formula,
        // so the two columns are checked against separate sources.
        Assert.Equal("+ " + details.UserPicture!.correction1_value.ToString(CultureInfo.InvariantCulture), rows[0].valueText.Text);
        Assert.Equal("+ " + next.GetCorrection1Value().ToString(CultureInfo.InvariantCulture), rows[0].nextValueText.Text);
        Assert.Equal("+ " + next.GetCorrection2Value().ToString(CultureInfo.InvariantCulture), rows[1].nextValueText.Text);
        Assert.Equal(PictureDetails.StatusName(record.correction1_type), rows[0].text.Text);
        // Guards the test itself: if both levels gave the same number, a page that repeated the
        // present value would pass the checks above.
        Assert.NotEqual(rows[0].valueText.Text, rows[0].nextValueText.Text);
    }

    [Fact]
    public void A_refused_reinforcement_sends_the_cards_id_and_shows_no_result()
    {
        var details = Open();
        // The default 30 items and 50000 gold are enough for spec 0, so the tap passes the local
        // checks and a request is sent, which the seam refuses.
        details.SpecActualize.OnSpecActualizeClick();
        Assert.True(Host.RunUntilReal(() => _calls.Count == 1 && EventSystem.Enabled, 5));
        // Extra frames give a result dialog the chance to appear before its absence is asserted.
        Host.RunFrames(3);
        Assert.Equal("picture_spec_actualize", _calls[0].Api);
        Assert.Equal("""{"user_picture_id":11}""", _calls[0].RequestJson);
        Assert.Empty(SceneObject.FindAllOfType<PictureStrengtheningResult>());
        Assert.Equal(0, details.UserPicture!.spec_actualize);
    }

    // ---- limit break ----

    public static TheoryData<int, bool, int, string?> BreakRefusals => new()
    {
        // the last step first, even without material
        { 4, false, 99999, "界限突破已達上限" },
        { 4, true, 99999, "界限突破已達上限" },
        // no material before the gold
        { 0, false, 0, "請選擇要做為素材的繪札" },
        { 0, true, 999, "賽錢不足" },
        { 0, true, 1000, null },
    };

    /// <summary>
    /// The cases overlap on purpose: at limit break 4 the last step is named with or without
    /// material, and with no gold and no material the material comes first. From limit break 0 the
    /// price is 1000, so 999 is refused and 1000 passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(BreakRefusals))]
    public void A_limit_break_is_refused_for_the_last_step_then_the_material_then_the_gold(int limitbreak, bool material, int gold, string? refusal)
    {
        var page = Open(limitbreak: limitbreak, gold: gold).PotentialLimitbreak;
        // Sets the material directly, as a choice in the picture list would. Without it the field
        // stays 0, which means nothing is chosen.
        if (material)
            page.m_material_user_picture_id = CopyId;
        Assert.Equal(refusal, page.Refusal());
        page.OnPotentialLimitbreakClick();
        Host.RunFrames(2);
        if (refusal != null)
        {
            Assert.Contains(refusal, Toasts());
            Assert.Empty(_calls);
        }
        else
        {
            // Reached only with nothing to refuse. The single material goes out as a list of one
            // id, next to the id of the card being broken.
            Assert.True(Host.RunUntilReal(() => _calls.Count == 1 && EventSystem.Enabled, 5));
            Assert.Equal("""{"user_picture_id":11,"material_user_picture_id_list":[12]}""", _calls[0].RequestJson);
        }
    }

    /// <summary>
    /// The step on offer is the limit break plus one, and its flavour cell is one higher again, as
    /// cell 1 opens at limit break 0: from 1 the next step is 2 and opens cell 3. The
    /// characteristic shows only when the next step is the last, from 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(1, true, "解說3", true, false)]
    [InlineData(3, true, "解說5", true, true)]
    [InlineData(4, false, "", false, false)]
    public void The_limit_break_page_offers_the_next_step_its_flavour_and_at_the_last_step_nothing(int limitbreak, bool next, string tag,
        bool flash, bool characteristic)
    {
        // At limit break 4 the cost, flavour, flash and characteristic objects are all hidden, but
        // the present reinforcement cap is still written.
        var details = Open(limitbreak: limitbreak);
        var page = details.PotentialLimitbreak;
        Assert.Equal(next, page.m_costGO.ActiveSelf);
        Assert.Equal(next, page.m_flavorGO.ActiveSelf);
        Assert.Equal(flash, page.m_flashGO.ActiveSelf);
        Assert.Equal(characteristic, page.m_characteristicGO.ActiveSelf);
        Assert.Equal(details.UserPicture!.spec_actualize_limit.ToString(CultureInfo.InvariantCulture), page.m_nowLimitText.Text);
        // At the last step there is no next flavour, so its texts are not checked.
        if (next)
        {
            Assert.Equal(tag, page.m_flavorTagText.Text);
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, CommonStrings.PICTURE_POTENTIAL_LIMITBREAK_TEXT_FORMAT, limitbreak + 1), page.m_lockText.Text);
        }
    }

    [Fact]
    public void A_redraw_drops_the_chosen_material()
    {
        var details = Open();
        var page = details.PotentialLimitbreak;
        page.m_material_user_picture_id = CopyId;
        // Any redraw resets the choice to 0 and shows the add button again, so a card used up or
        // changed in the meantime cannot be sent as material.
        details.StatusUpdate();
        Assert.Equal(0, page.m_material_user_picture_id);
        Assert.True(page.m_addGO.ActiveSelf);
    }

    // ---- the result ----

    [Theory]
    [InlineData(1, "Assets/Vorn/Sounds/SE/System/29.ogg")]
    [InlineData(2, "Assets/Vorn/Sounds/SE/Battle/2034.ogg")]
    [InlineData(3, "Assets/Vorn/Sounds/SE/Battle/1021.ogg")]
    [InlineData(4, "Assets/Vorn/Sounds/SE/Battle/1021.ogg")]
    [InlineData(5, "Assets/Vorn/Sounds/SE/Battle/1021.ogg")]
    [InlineData(6, null)]
    [InlineData(7, null)]
    [InlineData(0, null)]
    [InlineData(-1, null)]
    public void A_break_to_2_sounds_on_steps_1_to_5(int step, string? sound) =>
        Assert.Equal(sound, PictureStrengtheningResult.StepSound(step, 2));

    /// <summary>
    /// Opens the result dialog for a change between two states. The details are opened first at the
    /// levels before the change; the dialog takes its own figures from the two PictureStatus
    /// objects, so no request has to succeed.
    /// </summary>
    private (PictureStrengtheningResult Result, List<bool> Callbacks) Result(PictureStrengtheningResult.ShowMode mode, int beforeSpec, int afterSpec,
        int beforeBreak, int afterBreak)
    {
        var details = Open(beforeSpec, beforeBreak);
        var before = new PictureStatus(1);
        before.Update(beforeSpec, beforeBreak);
        var after = new PictureStatus(1);
        after.Update(afterSpec, afterBreak);
        var callbacks = new List<bool>();
        PictureStrengtheningResult? result = null;
        // The callback records whether the dialog was still active when it was called. One false
        // entry therefore proves two things at once: a single call, and one made after the dialog
        // had left the screen.
        PictureStrengtheningResult.CreatePictureStrengthening(mode, CardId, null, before, after,
            () => callbacks.Add(result != null && result.Owner.ActiveSelf));
        // The predicate also assigns the captured variable, which is how the callback above comes
        // to see the dialog.
        Assert.True(Host.RunUntil(() => (result = SceneObject.FindAllOfType<PictureStrengtheningResult>().FirstOrDefault(r => r.Owner.ActiveSelf)) != null, 5));
        // Input must be back on once the dialog is up, or it could not be tapped away.
        Assert.True(EventSystem.Enabled);
        _ = details;
        return (result!, callbacks);
    }

    /// <summary>
    /// Reads a label by its path below the effect's information node. A wrong path makes Find
    /// return null and the test fail with an exception.
    /// </summary>
    private static string Text(PictureStrengtheningResult result, string path) =>
        result.m_effect!.Find(PictureStrengtheningResult.INFO_PATH + path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_reinforcement_from_2_to_3_shows_both_levels_and_both_corrections_before_and_after()
    {
        var (result, _) = Result(PictureStrengtheningResult.ShowMode.SpecActualize, 2, 3, 2, 2);
        // Expected values are worked out from the same master formula, so the test checks which
        // state lands in which column and does not fix the numbers.
        var before = new PictureStatus(1);
        before.Update(2, 2);
        var after = new PictureStatus(1);
        after.Update(3, 2);
        Assert.Equal(("+2", "+3"), (Text(result, "status/num_old"), Text(result, "status/num_new")));
        Assert.Equal("+ " + before.GetCorrection1Value().ToString(CultureInfo.InvariantCulture), Text(result, "correction_1/num_old"));
        Assert.Equal("+ " + after.GetCorrection1Value().ToString(CultureInfo.InvariantCulture), Text(result, "correction_1/num_new"));
        Assert.Equal("+ " + after.GetCorrection2Value().ToString(CultureInfo.InvariantCulture), Text(result, "correction_2/num_new"));
        Assert.Equal(CommonStrings.STATUS_STAMINA, Text(result, "correction_1/text"));
    }

    [Fact]
    public void A_limit_break_from_1_to_2_shows_the_caps_unsigned_and_one_then_two_stars()
    {
        var (result, _) = Result(PictureStrengtheningResult.ShowMode.PotentialLimitbreak, 0, 0, 1, 2);
        // In this mode the status line holds the reinforcement caps: 2 at limit break 1 and 3 at
        // limit break 2. They carry no plus sign, unlike the levels of a reinforcement.
        Assert.Equal(("2", "3"), (Text(result, "status/num_old"), Text(result, "status/num_new")));
        // A path holds a whole row of star objects, and only the active ones count as stars shown.
        int Stars(string path) => result.m_effect!.Find(PictureStrengtheningResult.INFO_PATH + path)!.GetComponent<UnitRare>()!.m_rareGO.Count(s => s.ActiveSelf);
        Assert.Equal((1, 2), (Stars("limit_break/lb_old"), Stars("limit_break/lb_new")));
    }

    [Fact]
    public void One_tap_shows_the_message_then_the_parts_play_out_and_the_dialog_is_gone_before_its_one_callback()
    {
        var (result, callbacks) = Result(PictureStrengtheningResult.ShowMode.PotentialLimitbreak, 0, 0, 1, 2);
        var popup = PictureDetails.This!.StrengtheningResultPopup;
        // The message has to be set before the first tap, because the tap chooses between showing
        // the popup and moving the parts out by whether there is one.
        popup.SetMessage("繪札之強化上限已開放至 3");
        Host.RunFrames(1);
        Assert.True(result.m_isTouchWait);
        result.OnTouch();
        Assert.Equal(PictureStrengtheningResult.TouchStep.ResultPopup, result.m_touchStep);
        Assert.True(popup.Owner.ActiveInHierarchy);
        // A second tap on the dialog while the popup is open must change nothing; only closing the
        // popup lets the parts go on.
        result.OnTouch();
        Assert.Equal(PictureStrengtheningResult.TouchStep.ResultPopup, result.m_touchStep);
        popup.OnCloseClick();
        Assert.True(Host.RunUntil(() => callbacks.Count > 0, 5));
        // Further frames after the first callback would let a second one arrive, which the
        // comparison with a list of one would catch.
        Host.RunFrames(3);
        // The dialog had left the screen when its caller heard of it, and is gone now.
        Assert.Equal([false], callbacks);
        Assert.False(result.Owner.IsAlive);
        Assert.False(popup.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_message_the_tap_moves_the_parts_out_at_once()
    {
        var (result, callbacks) = Result(PictureStrengtheningResult.ShowMode.SpecActualize, 0, 1, 0, 0);
        // Marks the popup as having no message, so the tap goes straight from waiting to MoveOut.
        PictureDetails.This!.StrengtheningResultPopup.Invalid();
        Host.RunFrames(1);
        result.OnTouch();
        Assert.Equal(PictureStrengtheningResult.TouchStep.MoveOut, result.m_touchStep);
        // The tap must take each part out of its loop, as a part still looping would never play
        // out and the dialog could not end.
        Assert.All(result.m_animations!, a => Assert.NotEqual(UnitStrengtheningResult.AnimationInfo.State.Loop, a.m_state));
        Assert.True(Host.RunUntil(() => callbacks.Count > 0, 5));
        Assert.Equal([false], callbacks);
    }

    [Fact]
    public void The_message_with_the_characteristic_hides_the_plain_message()
    {
        var popup = Open().StrengtheningResultPopup;
        // With a characteristic the message moves to the bottom label and the plain label is
        // hidden, so the text is not shown twice.
        popup.SetMessageWithCharacteristic("繪札之強化上限已開放至 5", "max");
        Assert.True(popup.IsValid);
        Assert.False(popup.m_messageText.Owner.ActiveSelf);
        Assert.True(popup.m_characteristicGO.ActiveSelf);
        Assert.Equal(("max", "繪札之強化上限已開放至 5"), (popup.m_characteristicText.Text, popup.m_bottomMessageText.Text));
        // The same popup is used again with a plain message, so this checks that the earlier
        // layout is undone.
        popup.SetMessage("m");
        Assert.True(popup.m_messageText.Owner.ActiveSelf);
        Assert.False(popup.m_characteristicGO.ActiveSelf);
    }
}
