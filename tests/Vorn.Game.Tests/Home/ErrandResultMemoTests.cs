/*
 * Drives one errand result card without the popup that would hold it: the constructor loads the
 * fixture master and player, builds a bare card on a canvas and wires its thumbnail, text, stamp
 * and reward icons by hand. Each test then calls SetResult, which decides the slot count, and the
 * first goes on to SetReward for single slots. Results are read back from the active flags of the
 * wired objects. The first test also swaps the static outcome stream for a scripted one and puts a
 * seeded one back at its end.
 */
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Home;

/// <summary>One memo card of the errand result over the fixture player: its slots, stamp and the unit-experience icon's once-per-card rule.</summary>
[Collection("Engine")]
public sealed class ErrandResultMemoTests : HostedTest
{
    private readonly ErrandResultMemo _memo;

    public ErrandResultMemoTests()
    {
        FixtureMaster.Load();
        var player = Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json");
        // Overwrites the created user in place with the fixture's "user" object; the card is
        // handed only unit ids, such as 1003, to look up.
        RecordJson.FromJsonOverwrite(JsonDocument.Parse(File.ReadAllText(player)).RootElement.GetProperty("user").GetRawText(), User.Create());
        var root = UiNode.Canvas("ErrandObject");
        SceneManager.ActiveScene.AddRoot(root.Object);
        var card = root.Box("Memo", Place.Center, 560, 300);
        _memo = card.Add<ErrandResultMemo>();
        _memo.m_thumbnail = card.Box("Thumbnail", Place.TopLeft, 150, 150).Image(Color.White);
        _memo.m_memoText = card.Box("Text", Place.Top, 300, 100).Label("", TextSize.Info);
        _memo.m_stamp = card.Box("Stamp", Place.TopRight, 130, 130).Image(Color.White);
        // One icon per possible slot, in slot order, so the array index is the slot number given
        // to SetReward.
        _memo.m_rewardIcons = Enumerable.Range(0, ErrandResultMemo.REWARD_COUNT_MAX)
            .Select(i => card.Box("Reward" + i, Place.BottomLeft.By(i * 88, 0), 80, 80).Image(Color.White)).ToArray();
        Host.RunFrames(1);
    }

    private bool[] Shown() => _memo.m_rewardIcons.Select(i => i.Owner.ActiveSelf).ToArray();

    [Fact]
    public void A_card_shows_unit_experience_once_and_every_other_icon_in_its_slot()
    {
        // Draws of 0.0 pick the low end of a range, so performance 0, with its range of 5 to 6,
        // gives 5 slots.
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0.0, 0.0));
        _memo.SetResult(new DispatchEndResponse.Result { user_unit_id = 1003, dispatch_memo_id = 1, performance = 0 });
        Assert.Equal((5, 0, "山菜採集順利完成了。"), (_memo.RewardCount, _memo.Performance, _memo.m_memoText.Text));

        // Slot 1 repeats the experience icon and must stay hidden, while gold in slot 2 still
        // shows in its own slot instead of moving up.
        _memo.SetReward(0, ObjectMaster.TYPE_UNIT_EXP, 0);
        _memo.SetReward(1, ObjectMaster.TYPE_UNIT_EXP, 0);
        _memo.SetReward(2, ObjectMaster.TYPE_GOLD, 0);
        Assert.Equal([true, false, true, false, false, false], Shown());

        // A new result clears the card, and the experience icon may show once again.
        _memo.SetResult(new DispatchEndResponse.Result { user_unit_id = 1003, dispatch_memo_id = 1, performance = 1 });
        Assert.All(Shown(), Assert.False);
        _memo.SetReward(3, ObjectMaster.TYPE_UNIT_EXP, 1);
        Assert.True(_memo.m_rewardIcons[3].Owner.ActiveSelf);
        // The outcome stream is static and outlives this test, so the scripted source must not
        // stay in place.
        UniformRandom.Outcome.Use(new SeededRandomSource());
    }

    /// <summary>
    /// Unit 1003 is owned but performance 3 has no slot range; 9999 is not owned although
    /// performance 0 has one. Either lack alone must give zero slots.
    /// </summary>
    [Theory]
    [InlineData(1003, 3)]
    [InlineData(9999, 0)]
    public void A_card_without_a_range_or_a_unit_gets_no_slots_and_no_stamp(long unit, int performance)
    {
        _memo.SetResult(new DispatchEndResponse.Result { user_unit_id = unit, dispatch_memo_id = 1, performance = performance });
        Assert.Equal(0, _memo.RewardCount);
        Assert.False(_memo.m_stamp.Owner.ActiveSelf);
        // The thumbnail depends on the unit alone: it shows for 1003 even without slots.
        Assert.Equal(unit == 1003, _memo.m_thumbnail.Owner.ActiveSelf);
    }
}
