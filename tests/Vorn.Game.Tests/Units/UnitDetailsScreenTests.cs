/*
 * Drives the unit details screen through opening, closing, tabs, name plate and viewer, and checks
 * its state after each action. The constructor loads the player and builds the camera, canvas and
 * unit parent; Load then creates the screen and Open shows a unit on it. Changes to master data,
 * user data, atlases or templates come before Open, because the screen takes them up while loading
 * or showing. The screen is reached through the static UnitDetails.This, and showing, page changes
 * and the viewer switch input off for a while, so tests wait for EventSystem.Enabled before the
 * next tap.
 */
using System.Numerics;
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Units;

/// <summary>
/// The details screen over the fixture player (see fixtures/standin/player.json) in a scene of its own: a
/// world camera, the unit parent and a canvas, as the member scene has them; taps and drags are real pointer events.
/// </summary>
[Collection("Engine")]
public sealed class UnitDetailsScreenTests : HostedTest
{
    private readonly TemplateCatalogue _catalogue = new();
    private readonly SceneObject _canvas;
    private readonly SceneObject _units;
    private int _closed;

    public UnitDetailsScreenTests()
    {
        FixturePlayer.Load();
        // Set before the sound and popup systems are first used, so that their loads from here on
        // go to this catalogue too.
        AssetLoader.Catalogue = _catalogue;
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>().OrthographicSize = MemberScene.CAMERA_SIZE;
        SceneManager.ActiveScene.AddRoot(camera);
        _canvas = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(_canvas);
        _units = new SceneObject("Units");
        SceneManager.ActiveScene.AddRoot(_units);
        SoundSystem.This();
        PopupSystem.This();
        Host.RunFrames(2);
    }

    private UnitDetails Load()
    {
        // LoadStart reports through its callback some frames later; UnitDetails.This is read only
        // after that.
        bool loaded = false;
        UnitDetails.LoadStart(_canvas.Transform, _units.Transform, _canvas.Transform, () => loaded = true);
        Assert.True(Host.RunUntil(() => loaded, 5));
        return UnitDetails.This ?? throw new InvalidOperationException("no details screen");
    }

    private UnitDetails Open(long userUnitId, UnitDetails.Page page = UnitDetails.Page.Information)
    {
        // A screen that is already loaded is used again, which lets a test check that a second
        // opening clears what the first one left behind.
        var details = UnitDetails.This ?? Load();
        details.Show(userUnitId, () => _closed++, page, false);
        // Both conditions matter: the opening must be over and input must be back, or a tap sent
        // next would be lost.
        Assert.True(Host.RunUntil(() => !details.IsShowing && EventSystem.Enabled, 5));
        return details;
    }

    /// <summary>
    /// Finds the tab by its page rather than by its place in the footer, and throws if the footer
    /// has no tab for that page.
    /// </summary>
    private static UnitDetailsFooterButton Tab(UnitDetails details, UnitDetails.Page page) =>
        details.m_footer!.m_footerButtons.First(b => b!.m_pageIndex == page)!;

    // ---- opening and closing ----

    [Fact]
    public void The_close_callback_runs_once_and_neither_a_hide_while_opening_nor_a_second_hide_runs_it()
    {
        // Goes through Load and Show instead of Open, because the first Hide has to arrive before
        // the opening has finished.
        var details = Load();
        details.Show(1001, () => _closed++, UnitDetails.Page.Information, false);
        details.Hide();
        // The early Hide is dropped, not put off: the screen is still active here, and once the
        // opening ends it stands open with its model and no callback has run.
        Assert.True(details.IsActive);
        Assert.True(Host.RunUntil(() => !details.IsShowing, 5));
        Assert.Equal(0, _closed);
        Assert.True(details.m_rootGO!.ActiveSelf);
        Assert.NotNull(details.UnitGO);

        // No frame runs between these calls and the checks, so closing, removing the model and
        // running the callback all happen inside the first Hide. The second finds the screen
        // inactive and does nothing.
        details.Hide();
        details.Hide();

        Assert.Equal(1, _closed);
        Assert.False(details.IsActive);
        Assert.Null(details.UnitGO);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void A_page_without_clips_and_a_unit_without_a_model_still_open_the_screen_and_give_input_back()
    {
        // Builds an information page with a root but no clip player, so the opening cannot rely on
        // an animation's end to go on.
        var clipless = UiNode.Root("UnitDetailsInformation", Place.Left, 700, 600);
        var page = clipless.Add<UnitDetailsInformation>();
        page.m_rootGO = clipless.Fill("Root").Object;
        clipless.Object.SetActive(false);
        Templates.Register(UnitDetails.INFORMATION_PREFAB_PATH, () => clipless.Object);
        // The model path belongs to unit 101, which user unit 1001 is. Loading it now gives null,
        // and the screen has to open without a model.
        _catalogue.Missing.Add("Assets/Vorn/Units/0101/01/GameUnit");

        var details = Open(1001);
        Assert.Null(details.UnitGO);
        Assert.True(details.Information!.IsShown);

        // Nothing to view: the viewer does not open, the screen comes back and takes taps again.
        details.ViewerShow();
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2));
        Assert.False(details.Viewer!.IsOpen);
        Assert.True(details.m_rootGO!.ActiveSelf);

        details.Hide();
        Assert.Equal(1, _closed);
    }

    /// <summary>
    /// The first row names a unit the user does not have; the second gives an existing unit costume
    /// 9999. Either way the screen must close itself, run the callback once, drop the busy
    /// indicator and give input back.
    /// </summary>
    [Theory]
    [InlineData(999999L, 0)]
    [InlineData(1001L, 9999)]
    public void A_unit_missing_from_the_user_data_or_a_costume_without_its_rows_closes_the_screen(long userUnitId, int costumeId)
    {
        // A costume id of 0 means no change. The first row needs that, as there is no unit 999999
        // to change.
        if (costumeId != 0)
            User.This()!.unit!.Find(userUnitId)!.equip_costume_id = costumeId;
        var details = Load();
        details.Show(userUnitId, () => _closed++, UnitDetails.Page.Information, false);
        // Waits for the callback instead of using Open, whose wait is meant for an opening that
        // succeeds.
        Assert.True(Host.RunUntil(() => _closed > 0, 5));
        Assert.Equal(1, _closed);
        Assert.False(details.IsActive);
        Assert.False(SceneSystem.This().IsIndicatorActive);
        Assert.True(EventSystem.Enabled);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Message.Contains("the screen closes"));
    }

    [Fact]
    public void A_read_only_opening_shows_the_information_page_alone_without_tabs_flicks_or_buttons()
    {
        var details = Load();
        details.ShowInformationOnly(1001, () => _closed++);
        Assert.True(Host.RunUntil(() => !details.IsShowing && EventSystem.Enabled, 5));

        Assert.Same(details.Information, details.ActivePage);
        Assert.False(details.m_footer!.m_rootGO!.ActiveSelf);
        Assert.False(details.m_flickFieldGO!.ActiveSelf);
        Assert.All(details.Information!.m_battleHideGOs, go => Assert.False(go!.ActiveSelf));
        // The name plate comes in with the battle clip here, so the kind of opening also decides
        // its animation.
        Assert.Equal(UnitDetailsNamePlate.ANIMATION_BATTLE_IN, details.NamePlate!.Owner.GetComponent<ClipPlayer>()!.CurrentClip?.Name);
        Assert.False(details.UnitSpeech!.m_isActive);

        // The next ordinary opening has all of them again.
        details.Hide();
        // Open finds the loaded screen and shows another unit on it, so anything the read-only
        // opening hid must be switched back on by Show itself.
        Open(1002);
        Assert.True(details.m_footer.m_rootGO.ActiveSelf);
        Assert.True(details.m_flickFieldGO.ActiveSelf);
        Assert.All(details.Information.m_battleHideGOs, go => Assert.True(go!.ActiveSelf));
    }

    // ---- tabs ----

    [Fact]
    public void The_third_tab_is_locked_until_its_episode_is_cleared_and_a_tap_on_it_only_explains_why()
    {
        var details = Open(1001);
        var locked = Tab(details, UnitDetails.Page.RankPromote);
        Assert.True(locked.IsLocked);

        // The tap goes to a locked tab as a real pointer event. It must bring up the message and
        // leave the active page alone, so a locked tab still takes taps.
        Host.Tap(locked.Owner);
        Host.RunFrames(2);

        Assert.NotNull(Host.FindByText(CommonStrings.MEMBER_RANK_PROMOTE_CLOSE_MESSAGE));
        Assert.Same(details.Information, details.ActivePage);
        Assert.True(details.Information!.IsShown);
    }

    [Fact]
    public void Tabs_of_pages_the_screen_lacks_are_greyed_and_a_tap_leaves_the_page_as_it_is()
    {
        // A template without its equipment page (the next test builds the template anew): the screen goes on with
        // the pages it has.
        Assert.True(Templates.TryGet(UnitDetails.PREFAB_PATH, out var template));
        // The page is taken out before Open, since the change must be in the template when the
        // screen is loaded from it.
        template.GetComponent<UnitDetails>()!.Equipment = null;
        var details = Open(1001);
        var equipment = Tab(details, UnitDetails.Page.Equipment);
        Assert.False(equipment.IsAvailable);
        Assert.True(Tab(details, UnitDetails.Page.Information).IsAvailable);

        Host.Tap(equipment.Owner);
        Host.RunFrames(5);

        Assert.Same(details.Information, details.ActivePage);
        Assert.True(details.Information!.IsShown);
        // The highlight must stay on the tab of the page shown; a greyed tab may not take it even
        // for a refused tap.
        Assert.True(Tab(details, UnitDetails.Page.Information).m_onGO!.ActiveSelf);
        Assert.False(equipment.m_onGO!.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_tab_of_the_page_shown_plays_it_out_and_in_again_and_leaves_it_shown()
    {
        var details = Open(1001);
        var player = details.Information!.Owner.GetComponent<ClipPlayer>()!;

        Host.Tap(Tab(details, UnitDetails.Page.Information).Owner);
        // Input goes off within the tap itself, with no frame in between, so a second tap cannot
        // start another change while the page plays out.
        Assert.False(EventSystem.Enabled);
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2));

        // The last clip is the one that brings the page in, which shows that the replay ended with
        // the page on screen and not after its way out.
        Assert.Equal("UnitDetailsInformationIn", player.CurrentClip?.Name);
        Assert.True(details.Information.IsShown);
        Assert.Same(details.Information, details.ActivePage);
    }

    // ---- name plate ----

    [Theory]
    [InlineData(1, "icon_chara_type_1")]
    [InlineData(8, "icon_chara_type_8")]
    [InlineData(0, "-")]
    [InlineData(9, "-")]
    public void The_role_icon_is_the_role_s_own_and_a_role_out_of_range_shows_a_neutral_icon(int role, string sprite)
    {
        // The atlas is registered first, because a path without an entry gives null and the plate
        // would have no sprite to show.
        Atlas(UnitDetailsNamePlate.ROLE_SPRITE_ATLAS_PATH, UnitDetailsNamePlate.ROLE_SPRITE_NAME);
        MasterDB.This().Unit!.Find(101)!.role = role;
        var details = Open(1001);
        Assert.Equal(sprite, details.NamePlate!.m_role!.Sprite?.Name);
    }

    /// <summary>
    /// The icon number falls as the rank rises: rank 0 gives 5 and rank 4 gives 1, which fits 5
    /// minus the rank. Rank 7 has no icon and gives "-".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Member_Icon_Ship_5")]
    [InlineData(9000, 4, "Member_Icon_Ship_1")]
    [InlineData(600, 7, "-")]
    public void The_trust_icon_follows_the_band_s_rank_and_a_rank_out_of_range_shows_a_neutral_icon(int trust, int rank, string sprite)
    {
        Atlas(UnitDetailsNamePlate.TRUST_SPRITE_ATLAS_PATH, UnitDetailsNamePlate.TRUST_SPRITE_NAME);
        var unit = User.This()!.unit!.Find(1007)!;
        // The trust value comes first, since real_trust follows from it and picks the band whose
        // rank is then overwritten. The other way round, the rank could land on a band the unit is
        // not in.
        unit.trust = trust;
        MasterDB.This().UnitTrustGrowth!.FindTrust(unit.real_trust)!.trust_rank = rank;
        var details = Open(1007);
        Assert.Equal(sprite, details.NamePlate!.m_trust!.Sprite?.Name);
    }

    /// <summary>
    /// The second text has an unclosed brace, which string.Format would reject with an exception.
    /// The name must still be filled in, so the text is only compared by its start.
    /// </summary>
    [Theory]
    [InlineData("{0}信賴你。", "雪凜信賴你。")]
    [InlineData("{0} {1} {", "雪凜 ")]
    public void The_trust_text_names_the_unit_and_a_stray_brace_in_it_shows_no_error(string description, string shown)
    {
        var unit = User.This()!.unit!.Find(1001)!;
        MasterDB.This().UnitTrustGrowth!.FindTrust(unit.real_trust)!.description = description;
        var details = Open(1001);
        Assert.Equal("雪凜", MasterDB.This().Unit!.Find(101)!.name);

        // The description appears on a tap on the trust icon, and the visible text must be the
        // same string the name plate holds.
        Host.Tap(details.NamePlate!.m_trust!.Owner);
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2));

        Assert.StartsWith(shown, details.NamePlate.TrustDescription);
        Assert.NotNull(Host.FindByText(details.NamePlate.TrustDescription));
    }

    /// <summary>
    /// Puts a placeholder sprite under each name, so a test can tell by name which one the screen
    /// picked.
    /// </summary>
    private void Atlas(string path, string[] names) =>
        _catalogue.Atlases[path] = new SpriteAtlas(path, names.Select(Sprite.Placeholder));

    // ---- viewer ----

    private (UnitDetails Details, Transform Model, Vector3 Start, Vector3 Scale) InViewer()
    {
        // Position and scale are taken once the viewer is open and input is back, so Start is the
        // centred place and not the one on the details screen. Limits in the tests below are
        // measured from these values.
        var details = Open(1001);
        details.ViewerShow();
        Assert.True(Host.RunUntil(() => details.Viewer!.IsOpen && EventSystem.Enabled, 2));
        var model = details.UnitGO!.Transform;
        return (details, model, model.Position, model.LocalScale);
    }

    /// <summary>
    /// One button covers the viewer and takes drags, wheel turns and the tap that closes it.
    /// </summary>
    private SceneObject DragArea(UnitDetails details) => details.Viewer!.m_dragButton!.Owner;

    [Fact]
    public void The_viewer_centres_the_model_and_a_tap_moves_it_back_to_its_place()
    {
        var (details, model, start, _) = InViewer();
        Assert.Equal(details.UnitCenterPosition, start);
        Assert.False(details.m_rootGO!.ActiveSelf);
        // Multi-touch is on only while the viewer is open, as pinching needs two fingers; the
        // check after closing sees it off again.
        Assert.True(Input.MultiTouchEnabled);

        Host.Tap(DragArea(details));
        // The model travels back over some frames, so the wait asks for its exact resting position
        // as well as for input.
        Assert.True(Host.RunUntil(() => EventSystem.Enabled && model.Position == details.UnitPosition, 2));

        Assert.False(details.Viewer!.IsOpen);
        Assert.False(Input.MultiTouchEnabled);
        Assert.True(details.m_rootGO.ActiveSelf);
        Assert.Equal(details.UnitScale, model.LocalScale);
    }

    [Fact]
    public void Dragging_far_stops_the_model_ten_units_from_where_it_was_and_dragging_back_moves_it_again()
    {
        var (details, model, start, _) = InViewer();
        float ppu = Camera.Main!.PixelsPerUnit;

        // Half the pointer's way moves the model; four long drags to the right and up pass the limit on x only.
        Host.Drag(DragArea(details), new Vector2(-900, 0), 10);
        // A drag of 900 pixels counts as 450, and dividing by the pixels per unit turns that into
        // world units.
        Assert.Equal(start.X - 450 / ppu, model.Position.X, 1);
        for (int i = 0; i < 4; i++)
            Host.Drag(DragArea(details), new Vector2(900, 400), 10);
        // The drags add up to 4 × 450 - 450 = 1350 pixels to the right, which is more than ten
        // units, so x stops at start + 10. Upwards they add 4 × 200 = 800 pixels, which stays
        // under the limit.
        Assert.Equal(start.X + 10, model.Position.X, 4);
        Assert.Equal(start.Y + 800 / ppu, model.Position.Y, 1);
        // Dragging back 400 pixels moves the model 200 pixels' worth from the limit at once. The
        // way dragged beyond the limit is not stored, or the model would first stand still.
        Host.Drag(DragArea(details), new Vector2(-400, 0), 10);
        Assert.Equal(start.X + 10 - 200 / ppu, model.Position.X, 1);

        // A drag that ends over the area is no tap: the viewer stays open.
        Assert.True(details.Viewer!.IsOpen);
    }

    /// <summary>
    /// One step of pinch changes the scale by 0.1, from 1.1 at rest. So 4 and -2 give 1.1 + 0.4 -
    /// 0.2 = 1.3, while 30 would give 4.1 and stops at 2 × 1.1 = 2.2. In the last row the scale
    /// goes down from that limit, 2.2 - 0.3 = 1.9, so the excess is forgotten.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1 }, 1.2f)]
    [InlineData(new float[] { 4, -2 }, 1.3f)]
    [InlineData(new float[] { 30 }, 2.2f)]
    [InlineData(new float[] { -30 }, 0.55f)]
    [InlineData(new float[] { 30, -3 }, 1.9f)]
    public void Pinching_keeps_the_model_between_half_and_twice_its_size_and_its_depth_as_it_was(float[] deltas, float expected)
    {
        // The model rests at scale 1.1 on the details screen.
        var (details, model, _, scale) = InViewer();
        Assert.Equal(1.1f, scale.X, 4);
        foreach (var delta in deltas)
            details.Viewer!.OnPinch(delta);
        Assert.Equal(expected, model.LocalScale.X, 4);
        Assert.Equal(expected, model.LocalScale.Y, 4);
        // Only x and y are scaled; z keeps the value it had when the viewer opened.
        Assert.Equal(scale.Z, model.LocalScale.Z);
    }

    [Fact]
    public void The_mouse_wheel_over_the_viewer_pinches_within_the_same_limits()
    {
        var (details, model, _, scale) = InViewer();
        var at = ScreenPoints.CenterOf(DragArea(details))!.Value;

        // A wheel step counts as one pinch step: 2 × 0.1 takes the scale from 1.1 to 1.3.
        Host.Scroll(at, new Vector2(0, 2));
        Assert.Equal(scale.X + 0.2f, model.LocalScale.X, 4);
        for (int i = 0; i < 30; i++)
            Host.Scroll(at, new Vector2(0, -1));
        // Thirty steps down would take off 3.0 and go below zero; the scale stops at 0.55, half of
        // the resting size and not half of the 1.3 it had just reached.
        Assert.Equal(scale.X * 0.5f, model.LocalScale.X, 4);
        Assert.True(details.Viewer!.IsOpen);
    }
}
