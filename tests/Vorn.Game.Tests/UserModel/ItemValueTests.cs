/*
 * Checks how an item, given as an object type and an id, turns into an icon path, a name, a
 * description and an owned amount. Each test runs on freshly loaded fixture tables, and the
 * amounts are read from a user filled by a reply's JSON. The store is emptied afterwards, so the
 * fixture does not leak into other tests.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.UserModel;

[Collection("Engine")]
public sealed class ItemValueTests : IDisposable
{
    public ItemValueTests()
    {
        // The reset comes first, since it would otherwise undo the load.
        EngineTestReset.ResetAll();
        FixtureMaster.Load();
    }

    public void Dispose() => MasterDB.Reset();

    /// <summary>
    /// Unit and costume paths split the id into padded parts: 10302 becomes 0103/02, and unit 112
    /// uses its costume 01. Gold and unit experience use the type's number as file name. A null
    /// path means the type has no icon.
    /// </summary>
    public static TheoryData<int, int, string?> IconCases => new()
    {
        { ObjectMaster.TYPE_UNIT, 112, "Assets/Vorn/Units/0112/01/Thumbnail/Square.png" },
        { ObjectMaster.TYPE_COSTUME, 10302, "Assets/Vorn/Units/0103/02/Thumbnail/CostumeSquare.png" },
        { ObjectMaster.TYPE_PICTURE, 5, "Assets/Vorn/Pictures/5/ThumbSquare.png" },
        { ObjectMaster.TYPE_ITEM, 101, "Assets/Vorn/Graphics/Thumbnail/Items/101.png" },
        { ObjectMaster.TYPE_GOLD, 0, "Assets/Vorn/Graphics/Thumbnail/Objects/3.png" },
        { ObjectMaster.TYPE_UNIT_EXP, 0, "Assets/Vorn/Graphics/Thumbnail/Objects/15.png" },
        { ObjectMaster.TYPE_GACHA_POINT, 4, null },
        { 16, 1, null },
    };

    [Theory]
    [MemberData(nameof(IconCases))]
    public void Icon_paths_by_object_type(int type, int id, string? expected)
    {
        // Loading the fixture may already have logged something, and the check below allows just
        // one error.
        Log.ClearCapture();
        Assert.Equal(expected, Vorn.Item.GetIconPath(type, id));
        if (expected is null)
            Assert.Equal($"{type}::{id}は認識できません。", Assert.Single(Log.Captured, l => l.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void Names_and_descriptions_come_from_the_record_of_their_type()
    {
        Assert.Equal("金盞", Vorn.Item.GetName(ObjectMaster.TYPE_UNIT, 112));
        Assert.Equal("教本・壹", Vorn.Item.GetName(ObjectMaster.TYPE_ITEM, 101));
        Assert.Equal("賽錢", Vorn.Item.GetName(ObjectMaster.TYPE_GOLD, 0));
        // Types without a record of their own give a single space, not null or an empty text.
        Assert.Equal(" ", Vorn.Item.GetName(ObjectMaster.TYPE_GACHA_POINT, 1));
        Assert.Equal(" ", Vorn.Item.GetDesc(ObjectMaster.TYPE_EXP, 1));
        // A unit's description is that of its object type, not of unit 112 itself.
        Assert.Equal(MasterDB.This().Object!.Find(9)!.description, Vorn.Item.GetDesc(ObjectMaster.TYPE_UNIT, 112));
    }

    [Fact]
    public void Owned_amounts_and_their_display_caps()
    {
        var user = User.Create();
        user.FromJsonOverwrite("""
            {"user_update":{"gold":100000000,"orb":{"free":3,"purchased":4},
             "unit":{"unit_list":[{"user_unit_id":1,"unit_id":101},{"user_unit_id":2,"unit_id":101},{"user_unit_id":3,"unit_id":102}]},
             "item":{"item_list":[{"item_id":101,"num":12000}]}}}
            """);
        // Units are counted by copies held, and orbs add free and purchased, 3 + 4. Costume 4242
        // counts as 1 although the reply names no costume.
        Assert.Equal(2, Vorn.Item.GetNum(ObjectMaster.TYPE_UNIT, 101));
        Assert.Equal(1, Vorn.Item.GetNum(ObjectMaster.TYPE_COSTUME, 4242));
        Assert.Equal(7, Vorn.Item.GetNum(ObjectMaster.TYPE_ORB, 0));
        Assert.Equal(0, Vorn.Item.GetNum(ObjectMaster.TYPE_ITEM, 102));
        // The caps differ by type: gold stops at 99999999 and items at 9999, so 12000 shows as
        // 9999. Experience passes through uncut.
        Assert.Equal(99999999, Vorn.Item.GetClampNum(ObjectMaster.TYPE_GOLD, 0));
        Assert.Equal(9999, Vorn.Item.GetClampNum(ObjectMaster.TYPE_ITEM, 101));
        Assert.Equal(123456789, Vorn.Item.GetClampValue(ObjectMaster.TYPE_EXP, 123456789));
    }
}
