/*
 * Checks the VornUI helpers: pop-in and pop-out animations with their sounds and the input gate,
 * message animations, button state, time trimming and amount limits. The animation tests build a
 * panel with Panel, start a helper on it and run frames until its callback arrives, reading
 * EventSystem.Enabled as the gate. The gate and the master data are shared static state, so a test
 * that publishes a master table has to reset it afterwards.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class VornUITests : SoundFixture
{
    /// <summary>
    /// The clip names are used only when player is true. PlayOnEnable is off so that a clip starts
    /// only when a VornUI call plays it.
    /// </summary>
    private static SceneObject Panel(bool player = true, params string[] clips)
    {
        var panel = SceneObject.Spawn("Panel", ui: true);
        if (player)
        {
            var p = panel.AddComponent<ClipPlayer>();
            p.PlayOnEnable = false;
            foreach (var name in clips)
                p.AddClip(new AnimationClip(name) { Length = 0.3f });
        }
        return panel;
    }

    /// <summary>
    /// With a player and the clip, the 0.3 s animation delays the callback by 3 to 4 frames. If
    /// either is missing there is nothing to wait for, and the callback runs inside the call, at
    /// frame 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3, 4)]
    [InlineData(true, false, 0, 0)]
    [InlineData(false, false, 0, 0)]
    public void A_pop_in_closes_the_input_gate_for_the_clip_and_opens_it_before_calling_back(
        bool player, bool clip, int minFrames, int maxFrames)
    {
        var panel = Panel(player, clip ? [VornUI.POPUP_IN] : []);
        var gateOpenAtCallback = false;
        var calledAt = -1;
        var start = Vorn.Engine.Time.FrameCount;
        VornUI.PopupIn(panel, () =>
        {
            // The gate is sampled inside the callback, because a check made after it could not
            // tell which of the two came first.
            gateOpenAtCallback = EventSystem.Enabled;
            calledAt = Vorn.Engine.Time.FrameCount - start;
        });
        // One assertion serves all rows: the gate is open if the callback has already run, and
        // closed while the clip is still playing.
        Assert.Equal(calledAt >= 0, EventSystem.Enabled);

        Assert.True(Host.RunUntil(() => calledAt >= 0, 2f));
        Assert.True(gateOpenAtCallback);
        Assert.True(EventSystem.Enabled);
        Assert.InRange(calledAt, minFrames, maxFrames);
    }

    [Fact]
    public void A_pop_in_plays_the_pop_in_sound_and_a_pop_out_the_pop_out_sound()
    {
        var panel = Panel(true, VornUI.POPUP_IN, VornUI.POPUP_OUT);
        VornUI.PopupIn(panel);
        Host.RunFrames(5);
        VornUI.PopupOut(panel);
        Host.RunFrames(5);
        Assert.Equal([EnumSE.Open, EnumSE.Close], Catalogue.Loads);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void A_pop_out_over_a_running_pop_in_keeps_the_gate_closed_until_the_pop_out_ends()
    {
        var panel = Panel(true, VornUI.POPUP_IN, VornUI.POPUP_OUT);
        var calls = new List<string>();
        VornUI.PopupIn(panel, () => calls.Add("in"));
        Host.RunFrame();
        VornUI.PopupOut(panel, () => calls.Add("out"));
        // Starting the pop-out completes the pop-in at once, so its callback has run before
        // PopupOut returns. That must not open the gate, which now belongs to the pop-out.
        Assert.Equal(["in"], calls);
        Assert.False(EventSystem.Enabled);

        Assert.True(Host.RunUntil(() => calls.Count == 2, 2f));
        Assert.Equal(["in", "out"], calls);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void A_panel_deactivated_during_its_pop_in_still_opens_the_gate()
    {
        var panel = Panel(true, VornUI.POPUP_IN);
        VornUI.PopupIn(panel);
        Host.RunFrame();
        // One frame in, the clip is far from its end, so the gate has to open without the clip
        // ever finishing.
        panel.SetActive(false);
        Host.RunFrames(2);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void Messages_do_not_gate_input_and_a_message_out_without_a_player_calls_back()
    {
        var toast = Panel(true, VornUI.MESSAGE_IN, VornUI.MESSAGE_OUT);
        VornUI.MessageIn(toast, playSound: false);
        Assert.True(EventSystem.Enabled);
        var done = false;
        VornUI.MessageOut(toast, () => done = true);
        Assert.True(Host.RunUntil(() => done, 2f));

        var bare = Panel(player: false);
        var bareDone = false;
        VornUI.MessageOut(bare, () => bareDone = true);
        // Without a player the callback runs inside the call, so no frame is needed before this
        // check.
        Assert.True(bareDone);
        // The quiet MessageIn loads nothing, and the two MessageOut calls leave a single Close
        // between them.
        Assert.Equal([EnumSE.Close], Catalogue.Loads);
    }

    /// <summary>
    /// The colour follows enable alone, while a press is possible if either flag is set: the last
    /// row is grey yet can be pressed.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]
    public void A_disabled_button_is_grey_and_interactable_only_when_asked(bool enable, bool interactable, bool white, bool canPress)
    {
        var obj = SceneObject.Spawn("Button", ui: true);
        var image = obj.AddComponent<UIImage>();
        var button = obj.AddComponent<Button>();
        VornUI.ButtonEnabled(obj, enable, interactable);
        Assert.Equal(white ? Color.White : UIColor.Disable, image.Color);
        Assert.Equal(canPress, button.Interactable);
    }

    [Theory]
    [InlineData("12:34:56", "12:34")]
    [InlineData("100:05", "100")]
    [InlineData("no colon", "no colon")]
    public void Trimming_the_seconds_removes_the_last_colon_and_what_follows(string text, string trimmed)
    {
        Assert.Equal(trimmed, VornUI.TrimSecond(text));
    }

    [Fact]
    public void Amounts_are_clamped_to_the_master_maxima_or_before_the_master_loads_to_the_built_in_ones()
    {
        // The master data is one per process: whatever an earlier test loaded must not decide these maxima.
        MasterDB.Reset();
        // With no master data, the built-in limits apply: 999999 for gold and 9999 for items and
        // pieces. A value below its limit, such as 42, passes unchanged.
        Assert.Equal(999999, VornUI.GoldClamp(5_000_000));
        Assert.Equal(9999, VornUI.ItemClamp(12345));
        Assert.Equal(9999, VornUI.PieceClamp(12345));
        Assert.Equal(42, VornUI.CrystalClamp(42));

        Vorn.Game.Tests.UserModel.QuestTables.Publish<SettingTable>(["key"],
            [new { key = "GOLD_MAX", value = "5000", description = "" }, new { key = "ITEM_MAX", value = "300", description = "" },
             new { key = "CRYSTAL_MAX", value = "40", description = "" }]);
        try
        {
            Assert.Equal(5000, VornUI.GoldClamp(5_000_000));
            Assert.Equal(300, VornUI.ItemClamp(12345));
            // The table has no key for pieces; they follow ITEM_MAX, so 12345 becomes 300 here
            // too.
            Assert.Equal(300, VornUI.PieceClamp(12345));
            Assert.Equal(40, VornUI.CrystalClamp(42));
        }
        finally
        {
            // Runs even when an assertion fails, so that these small limits do not reach later
            // tests.
            MasterDB.Reset();
        }
    }
}
