/*
 * Runs the reward dialog from its Create overloads to its closing callback, with assets served by
 * a TemplateCatalogue. The constructor loads the master, installs the catalogue and starts the
 * canvas, popup and sound systems the dialog needs. Tests then call Create, run frames until
 * Dialog finds a live dialog, and read its cells, the catalogue's Loads or the _closed counter.
 * Creation takes frames to show its result, so nothing may be read from the dialog before that
 * wait.
 */
using System.Collections;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Units;

[Collection("Engine")]
public sealed class RewardDialogTests : HostedTest
{
    private readonly TemplateCatalogue _catalogue = new();
    /// <summary>
    /// Counts runs of the closing callback, so a test can tell one run from none or two.
    /// </summary>
    private int _closed;

    public RewardDialogTests()
    {
        FixtureMaster.Load();
        // Set before the systems below are touched, so that what they load from here on comes from
        // this catalogue.
        AssetLoader.Catalogue = _catalogue;
        Canvas.CreateRoot("Screen");
        PopupSystem.This();
        // Its start reads the stored volumes.
        SoundSystem.This();
        Host.RunFrames(2);
    }

    private RewardDialogBehaviour Open(Action create)
    {
        // Create hands nothing back, so the dialog is looked up in the scene once it has appeared.
        // The second wait lets the rows finish popping in, so callers see the complete list.
        create();
        Assert.True(Host.RunUntil(() => Dialog() != null, 2));
        var dialog = Dialog()!;
        Assert.True(Host.RunUntil(() => dialog.Cells.All(c => c.IsShown), 3));
        return dialog;
    }

    /// <summary>
    /// Dead dialogs and those inactive in the hierarchy are passed over, so null means that none is
    /// on show; the closing test relies on this.
    /// </summary>
    private static RewardDialogBehaviour? Dialog() =>
        SceneObject.FindAllOfType<RewardDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);

    /// <summary>
    /// Gives "index:type/id name count" for a cell, for example "0:3/0 賽錢 1500", so one comparison
    /// covers both the data and the texts.
    /// </summary>
    private static string[] Rows(RewardDialogBehaviour dialog) =>
        dialog.Cells.Select(c => $"{c.index}:{c.objectType}/{c.objectID} {c.itemName!.Text} {c.itemCount!.Text}").ToArray();

    /// <summary>
    /// The rows stay in the order the rewards were given: gained objects of types 3, 2 and 5 are
    /// not sorted by type. The amount carries no digit grouping, as 12000 shows.
    /// </summary>
    public static TheoryData<string, string[]> Kinds => new()
    {
        { "one object", ["0:3/0 賽錢 1500"] },
        { "reward items", ["0:12/7 靈魂碎晶 2", "1:9/103 蒼嵐 1"] },
        { "value pack goods", ["0:4/0 靈玉 300", "1:6/0 結晶 12000"] },
        { "battle drops", ["0:10/2 夏之夜 1", "1:11/10102 雪凜・晴れ着 1"] },
        { "errand rewards", ["0:5/0 碎片 3", "1:12/601 糰子 4"] },
        { "gained objects", ["0:3/0 賽錢 2000", "1:2/0 靈P 100", "2:5/0 碎片 10"] },
    };

    private void Create(string kind)
    {
        Action closed = () => _closed++;
        switch (kind)
        {
            case "one object":
                RewardDialogBehaviour.Create(ObjectMaster.TYPE_GOLD, 0, 1500);
                break;
            case "reward items":
                RewardDialogBehaviour.Create([new RewardItem(12, 7, 2) { is_eff = true }, new RewardItem(9, 103, 1)], closed);
                break;
            case "value pack goods":
                RewardDialogBehaviour.Create([new ValuePackShopGoodsRecord { object_type = 4, object_value = 300 },
                    new ValuePackShopGoodsRecord { object_type = 6, object_value = 12000 }]);
                break;
            case "battle drops":
                RewardDialogBehaviour.Create([new BattleDrop { object_type = 10, object_id = 2, object_value = 1 },
                    new BattleDrop { object_type = 11, object_id = 10102, object_value = 1 }], closed);
                break;
            case "errand rewards":
                // The unit experience in the middle gets no row, and the indexes close up over it:
                // the item after it is expected at index 1, not 2.
                RewardDialogBehaviour.Create([new DispatchEndResponse.Reward { object_type = 5, amount = 3 },
                    new DispatchEndResponse.Reward { object_type = ObjectMaster.TYPE_UNIT_EXP, amount = 900 },
                    new DispatchEndResponse.Reward { object_type = 12, object_id = 601, amount = 4 }], closed);
                break;
            default:
                RewardDialogBehaviour.Create([new GainObject { type = 3, value = 2000 }, new GainObject { type = 2, value = 100 },
                    new GainObject { type = 5, value = 10 }], closed);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_reward_shows_its_rows_with_names_and_plain_amounts(string kind, string[] rows)
    {
        var dialog = Open(() => Create(kind));
        Assert.Equal(rows, Rows(dialog));
        // Input has to be on while the dialog is open, or it could not be tapped away.
        Assert.True(PentopSystem.This().IsEnabled());
        Assert.All(dialog.Cells, c => Assert.Contains(Vorn.Item.GetIconPath(c.objectType, c.objectID)!, _catalogue.Loads));
    }

    [Fact]
    public void Rows_pop_in_five_hundredths_apart_and_a_highlighted_row_plays_its_own_sound()
    {
        // With steps of 0.01 a gap of 0.05 is about five frames; the range of 0.04 to 0.07 below
        // leaves room for rounding to whole frames.
        Host.FrameStep = 0.01f;
        RewardDialogBehaviour.Create([new RewardItem(3, 0, 1), new RewardItem(5, 0, 2), new RewardItem(12, 7, 1) { is_eff = true }], null);
        Assert.True(Host.RunUntil(() => Dialog() != null, 2));
        var cells = Dialog()!.Cells.ToList();
        var shownAt = new float[cells.Count];
        float t = 0;
        // The bound on t ends the loop even if a row never shows; its time then stays 0 and the
        // range checks fail.
        while (cells.Any(c => !c.IsShown) && t < 1)
        {
            Host.RunFrame();
            t += Host.FrameStep;
            // Zero marks a row not yet seen. The clock has already moved one step by now, so a
            // recorded time cannot be zero.
            for (int i = 0; i < cells.Count; i++)
                if (cells[i].IsShown && shownAt[i] == 0)
                    shownAt[i] = t;
        }
        Host.RunFrames(2);
        Assert.InRange(shownAt[1] - shownAt[0], 0.04f, 0.07f);
        Assert.InRange(shownAt[2] - shownAt[1], 0.04f, 0.07f);
        Assert.True(cells[2].eff!.ActiveSelf);
        Assert.False(cells[0].eff!.ActiveSelf);
        Assert.Contains("Assets/Vorn/Sounds/SE/System/11.ogg", _catalogue.Loads);
        Assert.Contains("Assets/Vorn/Sounds/SE/System/10.ogg", _catalogue.Loads);
    }

    [Fact]
    public void A_tap_while_rows_still_appear_closes_the_dialog_and_runs_the_action_once()
    {
        // Ten rows need about 0.45 from first to last, so a tap made as soon as the dialog is
        // found lands while they are still appearing.
        RewardDialogBehaviour.Create(Enumerable.Range(0, 10).Select(i => new GainObject { type = 3, value = i + 1 }).ToArray(), () => _closed++);
        Assert.True(Host.RunUntil(() => Dialog() != null, 2));
        var dialog = Dialog()!;
        // The point is worked out once, before the first tap, so the second tap does not depend on
        // the button still being there.
        var at = ScreenPoints.CenterOf(dialog.Owner.Find("TouchButton")!)!.Value;
        Host.TapAt(at);
        Host.TapAt(at);
        Host.RunFrames(2);

        Assert.Equal(1, _closed);
        Assert.Null(Dialog());
        Assert.True(PentopSystem.This().IsEnabled());
    }

    [Fact]
    public void A_missing_dialog_template_still_switches_input_on_and_runs_the_action()
    {
        // This template loads but has no RewardDialogBehaviour on it. The callback must still run,
        // since a caller waiting for it would otherwise hang with input off.
        Templates.Register(RewardDialogBehaviour.c_dialog_path, () => UiNode.Root("NotADialog").Object);
        RewardDialogBehaviour.Create([new GainObject { type = 3, value = 1 }], () => _closed++);
        Host.RunFrames(3);

        Assert.Equal(1, _closed);
        Assert.True(PentopSystem.This().IsEnabled());
    }
}
