using System.Numerics;
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Units;

/// <summary>The battle's details of a unit over the fixture player: opened for a battle unit, shown in battle mode, closed by its back button.</summary>
[Collection("Engine")]
public sealed class BattleUnitDetailsTests : HostedTest
{
    private readonly TemplateCatalogue _catalogue = new();
    private readonly SceneObject _canvas;
    private int _closed;

    public BattleUnitDetailsTests()
    {
        FixturePlayer.Load();
        AssetLoader.Catalogue = _catalogue;
        _catalogue.TemplateFrames = 2;
        _canvas = Canvas.CreateRoot("Menu");
        SceneManager.ActiveScene.AddRoot(_canvas);
        SoundSystem.This();
        PopupSystem.This();
        Host.RunFrames(2);
    }

    private static global::Battle.PlayerUnit Unit(long uuid = 1001) => new() { uuid = uuid, unitID = 101, barrierCount = 2 };

    private BattleUnitDetails Show(global::Battle.PlayerUnit unit)
    {
        BattleUnitDetails.Show(_canvas.Transform, unit, () => _closed++);
        Assert.False(EventSystem.Enabled);
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 5));
        return SceneObject.FindAllOfType<BattleUnitDetails>().Single();
    }

    [Fact]
    public void The_view_places_the_model_by_the_costume_s_row_and_shows_the_page_in_battle_mode()
    {
        var row = MasterDB.This().UnitPosition!.Find(1011, UnitPositionMaster.PLACE_UNIT_DETAILS)!;
        (row.x, row.y, row.scale) = (1.5f, -2f, 0.8f);
        var view = Show(Unit());

        Assert.True(view.m_rootGO!.ActiveSelf);
        Assert.Equal(new Vector2(150, -200), view.m_unitGO!.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0), view.m_unitGO.Transform.LocalScale);
        Assert.Equal(0, view.m_unitGO.SiblingIndex);
        Assert.Contains("Assets/Vorn/Units/0101/01/CanvasUnit", _catalogue.Loads);

        var page = view.Information!;
        Assert.Equal(UnitDetails.ShowMode.Battle, page.ShowMode);
        Assert.True(page.IsShown);
        Assert.All(page.m_battleHideGOs, go => Assert.False(go!.ActiveSelf));
        Assert.Equal(0, page.m_scrollRect!.RectTransform!.OffsetMax.Y);
        Assert.True(page.m_battleStatus!.Owner.ActiveSelf);
        Assert.Equal("雪凜", view.NamePlate!.m_name!.Text);
    }

    [Fact]
    public void With_two_barriers_the_rows_of_barriers_0_and_1_stand_and_barrier_1_is_marked_as_the_next()
    {
        var view = Show(Unit());
        var rows = view.Information!.m_battleStatus!.m_barrier;
        var barrier = (int i) => rows[rows.Length - 1 - i]!;
        Assert.Equal([true, true, false, false, false, false, false], Enumerable.Range(0, rows.Length).Select(i => barrier(i).activeGO!.ActiveSelf));
        Assert.Equal([false, true, false, false, false, false, false], Enumerable.Range(0, rows.Length).Select(i => barrier(i).nextGO!.ActiveSelf));
    }

    [Fact]
    public void Back_drops_the_model_at_once_and_calls_back_once_after_the_page_has_played_out()
    {
        var view = Show(Unit());
        var model = view.m_unitGO!;
        var back = TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!;

        Host.Tap(back);
        Assert.False(model.IsAlive);
        Assert.Equal(0, _closed);
        Assert.True(Host.RunUntil(() => _closed > 0, 3));
        Host.RunFrames(3);
        Assert.Equal(1, _closed);
        Assert.False(view.Owner.IsAlive);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void A_battle_unit_that_is_not_the_player_s_or_a_missing_template_closes_at_once_and_gives_control_back()
    {
        BattleUnitDetails.Show(_canvas.Transform, Unit(999999), () => _closed++);
        Assert.True(Host.RunUntil(() => _closed == 1, 5));
        Assert.True(EventSystem.Enabled);

        _catalogue.Missing.Add(BattleUnitDetails.PREFAB_PATH);
        BattleUnitDetails.Show(_canvas.Transform, Unit(), () => _closed++);
        Assert.True(Host.RunUntil(() => _closed == 2, 5));
        Assert.True(EventSystem.Enabled);
        Host.RunFrames(3);
        Assert.DoesNotContain(SceneObject.FindAllOfType<BattleUnitDetails>(), v => v.Owner.IsAlive);
    }
}
