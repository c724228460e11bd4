using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Units;

namespace Vorn.Game.Tests.Lists;

/// <summary>
/// The unit list and the picture list loaded side by side, as the member scene loads them with unit details:
/// the shared core keeps each list's instance, farewell switch, stored order and panel to that list.
/// </summary>
[Collection("Engine")]
public sealed class ChoiceListTests : HostedTest, IDisposable
{
    public ChoiceListTests()
    {
        FixturePlayer.Load();
        var canvas = Canvas.CreateRoot("Screen");
        int loaded = 0;
        UnitList.LoadStart(canvas.Transform, () => loaded++);
        PictureList.LoadStart(canvas.Transform, () => loaded++);
        Assert.True(Host.RunUntil(() => loaded == 2, 5));
    }

    // The master store is process-wide: the tests after these start without it.
    void IDisposable.Dispose()
    {
        MasterDB.Reset();
        Dispose();
    }

    private static UnitList Units => UnitList.This!;

    private static PictureList Pictures => PictureList.This!;

    private static string Stored(string key) => RegistrySystem.This().TryGetString(key, "");

    [Fact]
    public void A_farewell_switch_set_for_one_list_waits_for_that_list_and_leaves_the_other_browsing()
    {
        PictureList.openRecycleMode = true;

        Units.Show(UnitList.ShowMode.MemberScene, null, null, true);

        Assert.Equal(UnitList.ShowMode.MemberScene, Units.Mode);
        Assert.False(Units.IsRecycleMode);
        Assert.True(PictureList.openRecycleMode);

        Pictures.Show(PictureList.ShowMode.PictureScene, null, null, true);

        Assert.True(Pictures.IsRecycleMode);
        Assert.False(PictureList.openRecycleMode);
        Assert.Equal(UnitList.ShowMode.MemberScene, Units.Mode);
    }

    [Fact]
    public void Each_panel_stores_and_applies_its_own_lists_order()
    {
        Units.Show(UnitList.ShowMode.MemberScene, null, null, true);
        Pictures.Show(PictureList.ShowMode.PictureScene, null, null, true);
        var units = Units.ShownItems.Select(i => i.user_unit_id).ToArray();
        var cards = Pictures.ShownItems.Select(i => i.user_picture_id).ToArray();

        var panel = Pictures.m_sortFilter!;
        panel.Show();
        panel.OnSortTypeClick((int)PictureListSortFilter.PictureSortType.GetTime);
        panel.OnSortFilterDecideClick();

        // Descending by the time of getting: the smallest id first.
        Assert.Equal(cards.Order(), Pictures.ShownItems.Select(i => i.user_picture_id));
        Assert.Equal(PictureListLayout.SORT_NAMES[(int)PictureListSortFilter.PictureSortType.GetTime], Pictures.m_sortTypeText!.Text);
        Assert.Equal(units, Units.ShownItems.Select(i => i.user_unit_id));
        Assert.Equal(UnitListLayout.SORT_NAMES[0], Units.m_sortTypeText!.Text);
        Assert.Contains("\"sortType\":3", Stored(PictureListSortFilter.KeyOf(PictureList.ShowMode.PictureScene)));
        Assert.Equal("", Stored(UnitListSortFilter.KeyOf(UnitList.ShowMode.MemberScene)));
    }
}
