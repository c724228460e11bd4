using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Units;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Cards;

/// <summary>
/// The album's unit viewer on the fixture player, made from its template on a bare canvas with silent voice clips:
/// which voice set it opens with and what its buttons then play, the help of each host, the lists' filters and
/// orders, the costume on show, the pull-down's decide, and a costume without its place.
/// </summary>
[Collection("Engine")]
public sealed class AlbumUnitDetailsTests : HostedTest
{
    /// <summary>
    /// Records the asset paths requested, which lets a test prove that something was not loaded as
    /// well as that it was.
    /// </summary>
    private readonly TemplateCatalogue _catalogue = new();
    private readonly SceneObject _canvas;
    private readonly SceneObject _units;
    /// <summary>
    /// One entry per network call, the API name and the request JSON with a space between, in the
    /// order the calls were made.
    /// </summary>
    private readonly List<string> _sent = [];

    public AlbumUnitDetailsTests()
    {
        FixturePlayer.Load();
        // Set before the scene is built, so that loads made from here on are recorded.
        AssetLoader.Catalogue = _catalogue;
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>().OrthographicSize = MemberScene.CAMERA_SIZE;
        SceneManager.ActiveScene.AddRoot(camera);
        _canvas = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(_canvas);
        _units = new SceneObject("Units");
        SceneManager.ActiveScene.AddRoot(_units);
        var header = new SceneObject("TitleHeader");
        header.AddComponent<TitleHeaderBehaviour>();
        SceneManager.ActiveScene.AddRoot(header);
        SoundSystem.This();
        PopupSystem.This();
        // Each call is noted and answered with an empty JSON object, which is enough for a voice
        // set change to go through.
        NetworkSystem.ReplySeam = call =>
        {
            _sent.Add(call.Api + " " + call.RequestJson);
            return SeamAnswer.Reply("{}");
        };
        Host.RunFrames(2);
    }

    /// <summary>
    /// Usable only after Open has loaded the panel; before that This is null.
    /// </summary>
    private static AlbumUnitDetails Viewer => AlbumUnitDetails.This!;

    /// <summary>
    /// The mode counts only when this call loads the panel. With a panel already there, only the
    /// unit changes and the mode argument is ignored.
    /// </summary>
    private AlbumUnitDetails Open(int unitId, AlbumUnitDetails.ShowMode mode = AlbumUnitDetails.ShowMode.Album)
    {
        if (AlbumUnitDetails.This == null)
        {
            bool loaded = false;
            AlbumUnitDetails.LoadStart(_canvas.Transform, mode, _units.Transform, () => loaded = true);
            Assert.True(Host.RunUntil(() => loaded, 5));
        }
        Viewer.Show(unitId);
        // Waits for the panel to be active and for input to be enabled, so that the test's next
        // action does not fall inside the opening.
        Assert.True(Host.RunUntil(() => Viewer.IsActive && EventSystem.Enabled, 5));
        return Viewer;
    }

    /// <summary>
    /// Leaves the unit with at most one entry. Null means no entry at all, while 0 makes an entry
    /// of set 0; the panel must treat both as no voice, so the two are kept apart here.
    /// </summary>
    private static void SetAlbumVoice(int unitId, int? voiceSetId)
    {
        var list = User.This()!.album!.unit_list;
        list.RemoveAll(e => e.unit_id == unitId);
        if (voiceSetId is { } id)
            list.Add(new UserData.AlbumUnit { unit_id = unitId, voice_set_id = id });
    }

    /// <summary>
    /// The name of the clip on voice source 0, or null when the source has no clip, which is how a
    /// stopped voice is recognised.
    /// </summary>
    private static string? Voice => SoundSystem.This().voiceSources[0].Clip?.Name;

    /// <summary>
    /// Voice clip paths in the order they were requested; model and other loads are filtered out.
    /// </summary>
    private List<string> VoiceLoads => _catalogue.Loads.Where(p => p.Contains("/Sounds/Voice/", StringComparison.Ordinal)).ToList();

    private static List<string> Help => ((RecordingSubTutorial)SubTutorialBehaviour.Pages).Calls.ToList();

    // ---- the voice set on show ----

    public static TheoryData<string, int?, string, string?> VoiceSetCases => new()
    {
        { "no album entry", null, "無配音", null },
        { "an entry of set 0", 0, "無配音", null },
        { "an entry naming no set", 109999, "無配音", null },
        { "an entry of the second set", 101002, "晴れ着", "Assets/Vorn/Sounds/Voice/0101/2/{0}.ogg" },
    };

    /// <summary>
    /// The played path is a format whose {0} takes the voice type: the introduction gives
    /// 0101/2/1.ogg and the button of type 2 gives 0101/2/2.ogg. A null path means both buttons
    /// must end the voice already playing and request no clip.
    /// </summary>
    [Theory]
    [MemberData(nameof(VoiceSetCases))]
    public void The_album_entry_names_the_voice_set_and_without_one_the_voice_buttons_stop_the_voice(string name, int? entry, string text, string? played)
    {
        SetAlbumVoice(101, entry);
        var viewer = Open(101);
        // Passes the case name as the message, so that a failure tells which row broke.
        Assert.True(text == viewer.m_voicePage.m_voiseSetText.Text, name);

        // Something plays first, so that a stop is seen.
        SoundSystem.This().PlayVoice(0, AudioClip.Silent("earlier", 5));
        viewer.m_voicePage.OnPlayIntroductionVoice();
        // Picks the button by its voice type, because its position depends on the display order in
        // the table.
        viewer.m_voicePage.m_voices.First(v => v.m_voice_type == 2).OnClick();
        Host.RunFrames(3);
        if (played == null)
        {
            Assert.Null(Voice);
            Assert.Empty(VoiceLoads);
        }
        else
        {
            // Both clips are requested, the introduction first, and the later one is left on the
            // source.
            Assert.Equal([string.Format(played, 1), string.Format(played, 2)], VoiceLoads);
            Assert.Equal("2", Voice);
            Assert.Equal(SoundSystem.DUCKING_VOLUME, SoundSystem.This().bgmSources[0].Volume, 3);
        }
    }

    /// <summary>
    /// Follows one full open, play and close, because closing has to undo what opening and playing
    /// set up: the clip, the lowered music, both models and the header's help pages.
    /// </summary>
    [Fact]
    public void Closing_while_a_voice_plays_stops_it_gives_the_music_back_and_takes_the_help_pages_away()
    {
        SetAlbumVoice(101, 101002);
        var viewer = Open(101);
        // Checked while open, so that the null after closing shows the pages were removed and not
        // merely never set.
        Assert.Equal(AlbumUnitDetails.SubTutorialPages, TitleHeaderBehaviour.This()!.SubTutorialPages);
        viewer.m_voicePage.OnPlayIntroductionVoice();
        Host.RunFrames(3);
        Assert.True(SoundSystem.This().IsVoicePlaying(0));

        viewer.Hide(null);
        // Closing takes several frames; the checks below hold only once the panel is inactive and
        // input is back.
        Assert.True(Host.RunUntil(() => !viewer.IsActive && EventSystem.Enabled, 5));
        Assert.Null(Voice);
        Assert.Equal(1f, SoundSystem.This().bgmSources[0].Volume, 3);
        Assert.Null(viewer.m_unitGO);
        Assert.Null(viewer.m_battleUnitGO);
        Assert.Null(TitleHeaderBehaviour.This()!.SubTutorialPages);
    }

    public static TheoryData<AlbumUnitDetails.ShowMode, string[]> HelpCases => new()
    {
        { AlbumUnitDetails.ShowMode.Album, ["Show(Album_Unit_Details_1)"] },
        { AlbumUnitDetails.ShowMode.UnitDetails, [] },
    };

    /// <summary>
    /// Two units are visited on one panel. In the album the recorder must hold a single Show after
    /// both visits, and in the other mode none.
    /// </summary>
    [Theory]
    [MemberData(nameof(HelpCases))]
    public void The_first_visit_help_is_offered_once_and_only_in_the_album(AlbumUnitDetails.ShowMode mode, string[] shown)
    {
        var viewer = Open(101, mode);
        viewer.Hide(null);
        Assert.True(Host.RunUntil(() => !viewer.IsActive && EventSystem.Enabled, 5));
        // Passes no mode, yet the panel keeps the one from the first Open, so the UnitDetails case
        // still expects no help here.
        Open(102);
        Assert.Equal(shown, Help);
    }

    [Fact]
    public void A_second_load_keeps_the_first_panel_and_its_mode_and_still_calls_back()
    {
        var first = Open(101, AlbumUnitDetails.ShowMode.Album);
        bool called = false;
        // Both the mode and the units' parent differ from the first load, so overwriting either
        // one would be noticed below.
        AlbumUnitDetails.LoadStart(_canvas.Transform, AlbumUnitDetails.ShowMode.UnitDetails, _canvas.Transform, () => called = true);
        Assert.True(Host.RunUntil(() => called, 5));
        Assert.Same(first, AlbumUnitDetails.This);
        Assert.Equal(AlbumUnitDetails.ShowMode.Album, first.m_showMode);
        Assert.Same(_units.Transform, first.m_unitParentTR);
    }

    // ---- the lists ----

    [Fact]
    public void The_costume_page_lists_the_album_costumes_by_file_number_locked_unless_owned()
    {
        // In table order: file 3, file 1, file 2 hidden from the album, file 1 again (owned), file 0 hidden.
        QuestTables.Publish<CostumeTable>(["id"],
        [
            new { id = 10104, unit_id = 101, file_id = 3, name = "c", description = "", album_visible = 1 },
            new { id = 10101, unit_id = 101, file_id = 1, name = "a", description = "", album_visible = 1 },
            new { id = 10102, unit_id = 101, file_id = 2, name = "b", description = "", album_visible = 0 },
            new { id = 10103, unit_id = 101, file_id = 1, name = "d", description = "", album_visible = 1 },
            new { id = 10105, unit_id = 101, file_id = 0, name = "e", description = "", album_visible = 2 },
            new { id = 10201, unit_id = 102, file_id = 1, name = "other", description = "", album_visible = 1 },
        ]);
        // Costume 10102 is owned but hidden, so owning alone does not list it; 10104 is visible
        // but not owned, so it is listed locked.
        User.This()!.costume!.costume_id_list = [10101, 10102, 10103];
        var viewer = Open(101);
        var cells = viewer.m_costumePage.m_costumes;
        // Only album_visible 1 is listed, which drops 10102 (0) and 10105 (2). The two of file 1
        // come first, 10101 before 10103, then file 3; 10201 belongs to another unit.
        Assert.Equal([10101, 10103, 10104], cells.Select(c => c.m_costume_id));
        Assert.Equal([false, false, true], cells.Select(c => c.m_lockedGO.ActiveSelf));
        Assert.Equal([true, false, false], cells.Select(c => c.m_selectedGO.ActiveSelf));
        Assert.Equal(["a", "d", "c"], cells.Select(c => c.m_nameText.Text));
    }

    [Fact]
    public void The_voice_buttons_are_the_album_types_but_the_introduction_by_order_and_the_pull_down_the_sets_by_file_number()
    {
        // Type 1 is left out although it has the lowest order and is marked for the album. Type 4
        // is left out by its 0, while the 2 of type 5 counts like a 1, unlike album_visible, where
        // 2 hides. At the shared order 5, id 2 comes before id 5.
        QuestTables.Publish<VoiceTypeTable>(["id"],
        [
            new { id = 1, name = "intro", display_order = 0, is_album_play = 1 },
            new { id = 2, name = "b", display_order = 5, is_album_play = 1 },
            new { id = 3, name = "a", display_order = 1, is_album_play = 1 },
            new { id = 4, name = "never", display_order = 2, is_album_play = 0 },
            new { id = 5, name = "c", display_order = 5, is_album_play = 2 },
        ]);
        // Sorting by display_order would give third, second, first, and by id second, third,
        // first, so the expected order can only come from file_id.
        QuestTables.Publish<VoiceSetTable>(["id"],
        [
            new { id = 7, unit_id = 101, file_id = 3, name = "third", display_order = 1 },
            new { id = 8, unit_id = 101, file_id = 1, name = "first", display_order = 3 },
            new { id = 9, unit_id = 102, file_id = 2, name = "other", display_order = 2 },
            new { id = 6, unit_id = 101, file_id = 2, name = "second", display_order = 2 },
        ]);
        SetAlbumVoice(101, 6);
        var viewer = Open(101);
        Assert.Equal(["a", "b", "c"], viewer.m_voicePage.m_voices.Select(v => v.m_nameText.Text));
        var pullDown = viewer.m_voicePage.m_voiceSetView;
        Assert.Equal(["無配音", "first", "second", "third"], pullDown.m_voiceSets.Select(r => r.m_nameText.Text));
        // The row for no voice leads with id 0, and set 9 is missing because it belongs to unit
        // 102.
        Assert.Equal([0, 8, 6, 7], pullDown.m_voiceSets.Select(r => r.m_voice_set_id));
    }

    // ---- costumes and the pull-down ----

    [Fact]
    public void Choosing_the_costume_on_show_reloads_nothing_and_another_owned_one_dresses_both_models_in_it()
    {
        // Gives the player costume 10102, so that the second change below is to an owned costume.
        User.This()!.costume!.costume_id_list.Add(10102);
        var viewer = Open(101);
        // Kept for comparison by reference: the same object means no reload, another object means
        // the model was replaced.
        var (model, battle) = (viewer.m_unitGO, viewer.m_battleUnitGO);
        int loads = _catalogue.Loads.Count;
        viewer.ChangeCostume(10101);
        Host.RunFrames(5);
        Assert.Same(model, viewer.m_unitGO);
        Assert.Equal(loads, _catalogue.Loads.Count);

        viewer.ChangeCostume(10102);
        // The check for null is needed too, since an empty field also differs from the old model
        // and would end the wait before the new one is there.
        Assert.True(Host.RunUntil(() => viewer.m_unitGO != model && viewer.m_unitGO != null && EventSystem.Enabled, 5));
        Assert.Contains("Assets/Vorn/Units/0101/02/GameUnit.prefab", _catalogue.Loads);
        Assert.Contains("Assets/Vorn/Units/0101/02/BattleUnit.prefab", _catalogue.Loads);
        Assert.NotSame(battle, viewer.m_battleUnitGO);
        Assert.True(viewer.m_unitGO!.ActiveSelf && viewer.m_battleUnitGO!.ActiveSelf);
        Assert.Equal("新年的盛裝。", viewer.m_costumePage.m_descriptionText.Text);
        // Changing the costume in the viewer sends no request.
        Assert.Empty(_sent);
    }

    public static TheoryData<string, int, int, bool, int> DecideCases => new()
    {
        { "unchanged", 101002, 101002, false, 101002 },
        { "to another set", 101002, 101001, true, 101001 },
        { "to no voice", 101002, 0, true, 0 },
    };

    /// <summary>
    /// The set before, the set chosen, whether a request is expected and the set afterwards, with 0
    /// standing for no voice. Choosing the set already in use must send nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(DecideCases))]
    public void Deciding_sends_only_a_change_once_and_applies_it(string name, int before, int chosen, bool sends, int after)
    {
        SetAlbumVoice(101, before);
        var viewer = Open(101);
        var pullDown = viewer.m_voicePage.m_voiceSetView;
        pullDown.Open();
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 5));
        pullDown.SelectVoiceSet(chosen);
        pullDown.OnVoiceSetDecide();
        // A second tap straight after the first, which must not add a second request.
        pullDown.OnVoiceSetDecide();
        // The call is answered on a worker: wait in real time. A late tap, once the change has come back and the
        // pull-down is on its way out, decides nothing either.
        Assert.True(Host.RunUntilReal(() => (viewer.VoiceSet?.id ?? 0) == after, 10), name);
        pullDown.OnVoiceSetDecide();
        Assert.True(Host.RunUntilReal(() => !pullDown.IsOpen && EventSystem.Enabled, 10), name);
        // For the change to 101001 the one entry is unit_voice_update
        // {"unit_id":101,"voice_set_id":101001}. Choosing no voice is sent as well, as 0. The list
        // is compared whole, so a repeated request fails the test.
        Assert.Equal(sends ? ["unit_voice_update {\"unit_id\":101,\"voice_set_id\":" + chosen + "}"] : [], _sent);
        Assert.Equal(after, viewer.VoiceSet?.id ?? 0);
    }

    [Fact]
    public void A_costume_without_its_album_place_opens_the_panel_without_models_and_says_so()
    {
        // The only row places costume 10101 in the unit details, so the costume has a position,
        // just not one for the album.
        QuestTables.Publish<UnitPositionTable>(["id"],
            [new { id = 1, costume_id = 10101, place = UnitPositionMaster.PLACE_UNIT_DETAILS, x = 0f, y = 0f, center_x = 0f, center_y = 0f, scale = 1f }]);
        var viewer = Open(101);
        Assert.True(viewer.m_rootGO.ActiveSelf);
        Assert.Null(viewer.m_unitGO);
        Assert.Null(viewer.m_battleUnitGO);
        Assert.Contains(Log.Captured, l => l.Message.Contains("costume 10101 has no place in the album", StringComparison.Ordinal));
        // The viewer has nothing to show: the panel stays.
        viewer.OnViewerClick();
        // Gives an opening viewer time to show itself before the checks that nothing happened.
        Host.RunFrames(30);
        Assert.True(EventSystem.Enabled && viewer.m_rootGO.ActiveSelf);
        Assert.False(viewer.m_viewer.IsOpen);
    }
}
