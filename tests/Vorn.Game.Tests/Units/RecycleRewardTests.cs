/*
 * Checks which rewards a RecycleReward lists for a set of user units, and how it lays them out as
 * cells. The constructor loads the fixture master and then writes four units into a new user, so
 * each test starts from the same data. Two tests read Records from a bare component, filled
 * through SetUnits or by direct AddObj calls. The third builds a small node tree and counts the
 * active cells after a frame.
 */
using System.Text.Json;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Units;

[Collection("Engine")]
public sealed class RecycleRewardTests : HostedTest
{
    public RecycleRewardTests()
    {
        FixtureMaster.Load();
        var user = User.Create();
        // Three rarity-1 units without breaks share one farewell row; 1004 has four breaks, whose row adds an item.
        user.FromJsonOverwrite("""
            {"user_update":{"unit":{"unit_list":[
              {"user_unit_id":1,"unit_id":101,"rare":1,"level_limitbreak":0},
              {"user_unit_id":2,"unit_id":104,"rare":1,"level_limitbreak":0},
              {"user_unit_id":3,"unit_id":107,"rare":1,"level_limitbreak":0},
              {"user_unit_id":4,"unit_id":108,"rare":1,"level_limitbreak":4}]}}}
            """);
    }

    /// <summary>
    /// The component gets no cell template here, so these tests look at the records alone and need
    /// neither a canvas nor a frame.
    /// </summary>
    private static RecycleReward Preview() => new SceneObject("Preview").AddComponent<RecycleReward>();

    private static (int, int, int)[] Triples(RecycleReward preview) =>
        preview.Records.Select(r => (r.object_type, r.object_id, r.object_value)).ToArray();

    [Fact]
    public void Units_with_the_same_row_merge_into_one_cell_per_kind_and_empty_rewards_add_none()
    {
        // The shared row is worth 50, 1000 and 5, so three units give 150, 3000 and 15 in three
        // cells rather than nine.
        var preview = Preview();
        preview.SetUnits([1, 2, 3]);
        // Phantasm points, gold and pieces by the object master's order; the rows' empty object adds nothing.
        Assert.Equal([(2, 0, 150), (3, 0, 3000), (5, 0, 15)], Triples(preview));

        // A second call replaces the earlier list instead of adding to it. Unit 1 brings 50, 1000
        // and 5, which leaves 50, 3000, 9 and the item to unit 4; id 99 matches no user unit and
        // adds nothing.
        preview.SetUnits([1, 4, 99]);
        Assert.Equal([(2, 0, 100), (3, 0, 4000), (5, 0, 14), (12, 7, 1)], Triples(preview));
    }

    [Fact]
    public void Within_a_kind_cells_follow_album_order_costume_file_order_and_item_order()
    {
        var preview = Preview();
        // The calls run in the reverse of the expected order, so insertion order alone could not
        // pass.
        preview.AddObj(ObjectMaster.TYPE_ITEM, 501, 1);
        preview.AddObj(ObjectMaster.TYPE_ITEM, 7, 1);
        preview.AddObj(ObjectMaster.TYPE_COSTUME, 10201, 1);
        preview.AddObj(ObjectMaster.TYPE_COSTUME, 10102, 1);
        preview.AddObj(ObjectMaster.TYPE_COSTUME, 10101, 1);
        preview.AddObj(ObjectMaster.TYPE_UNIT, 105, 1);
        preview.AddObj(ObjectMaster.TYPE_UNIT, 102, 2);
        // The same type and id again adds to the record already there: 2 + 3 = 5.
        preview.AddObj(ObjectMaster.TYPE_UNIT, 102, 3);
        // Neither an amount of zero nor type 0 leaves a record, even though the latter comes with
        // an amount of 5.
        preview.AddObj(ObjectMaster.TYPE_PIECE, 0, 0);
        preview.AddObj(0, 0, 5);

        Assert.Equal([(9, 102, 5), (9, 105, 1), (11, 10101, 1), (11, 10102, 1), (11, 10201, 1), (12, 7, 1), (12, 501, 1)], Triples(preview));
        Assert.Equal([2, 5, 101, 102, 201, 7, 501], preview.Records.Select(r => r.display_order));
    }

    [Fact]
    public void The_display_puts_the_first_reward_in_the_cell_template_and_each_further_one_in_a_copy()
    {
        var root = UiNodeRoot();
        var preview = root.AddComponent<RecycleReward>();
        var cells = SceneObject.CreateUI("Cells");
        cells.SetParent(root);
        var template = SceneObject.CreateUI("Cell");
        template.SetParent(cells);
        preview.m_cellBase = template.AddComponent<RecycleRewardCell>();
        template.AddComponent<RecycleRewardCell>().m_value = null;

        preview.SetUnits([1, 4]);
        Host.RunFrame();

        var shown = cells.Children.Where(c => c.IsAlive && c.ActiveSelf).ToList();
        Assert.Equal(4, shown.Count);
        Assert.Same(template, shown[0]);

        // One unit gives three rewards, so the fourth cell must be gone or inactive; the filter
        // accepts either.
        preview.SetUnits([1]);
        Host.RunFrame();
        Assert.Equal(3, cells.Children.Count(c => c.IsAlive && c.ActiveSelf));
    }

    private static SceneObject UiNodeRoot()
    {
        var canvas = Canvas.CreateRoot("Screen");
        var root = SceneObject.CreateUI("Preview");
        root.SetParent(canvas);
        return root;
    }
}
