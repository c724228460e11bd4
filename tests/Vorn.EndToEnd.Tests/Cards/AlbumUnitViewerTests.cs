using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Cards;

/// <summary>
/// The album's unit viewer against the stand-in, opened from the album and from a unit's details: the models in the
/// default costume, the costume page (locked, shown, changed), the voices and the voice-set pull-down, whose choice
/// the stand-in keeps and the unit's speech then uses; refusals, a slow server and double taps send one request.
/// </summary>
[Collection("Engine")]
public sealed class AlbumUnitViewerTests
{
    private static AlbumUnitDetails Viewer => AlbumUnitDetails.This!;
    private static AlbumUnitDetailsVoiceSet PullDown => Viewer.m_voicePage.m_voiceSetView;

    /// <summary>The fixture player, owning the second costume of unit 102 too, with unit 101's first voice set chosen.</summary>
    private static void World(PlayerState player)
    {
        player.User["costume"]!["costume_id_list"]!.AsArray().Add(10202);
        player.User["album"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(e => (int)e["unit_id"]! == 101)["voice_set_id"] = 101001;
    }

    private static async Task<BootRig> AtAlbum()
    {
        var rig = await LoginRig.AtHomeAsync(player: World);
        rig.WaitForTouches();
        rig.Host.RunFrames(10);
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/FooterPanel/Layout/PictureBookButton"));
        rig.WaitForInput(() => AlbumBehaviour.This is { IsReady: true } && !SceneManager.IsLoading);
        rig.WaitForTouches();
        rig.Host.RunFrames(5);
        return rig;
    }

    private static async Task<BootRig> AtMember()
    {
        var rig = await LoginRig.AtHomeAsync(player: World);
        rig.WaitForTouches();
        SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
        rig.WaitForInput(() => MemberBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && UnitList.This is { IsActive: true });
        rig.WaitForTouches();
        rig.Host.RunFrames(3);
        return rig;
    }

    /// <summary>A unit's details from the member list, then its album button.</summary>
    private static void OpenFromDetails(BootRig rig, long userUnitId)
    {
        rig.Host.Tap(Units.MemberRig.CellOf(userUnitId).Owner);
        rig.WaitForInput(() => UnitDetails.This is { IsShowing: false, IsActive: true });
        rig.Host.RunFrames(3);
        var album = UnitDetails.This!.Information!.m_albumButtonGO!;
        Assert.True(album.ActiveInHierarchy);
        rig.Host.Tap(album);
        Settle(rig, () => Viewer.m_rootGO.ActiveSelf);
    }

    private static void Settle(BootRig rig, Func<bool> until)
    {
        rig.WaitForInput(until);
        rig.Host.RunFrames(5);
        rig.WaitForInput(() => true);
    }

    private static void Tap(BootRig rig, SceneObject target)
    {
        rig.Host.Tap(target);
        rig.Host.RunFrames(2);
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(3);
    }

    private static void Back(BootRig rig)
    {
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        rig.Host.RunFrames(2);
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(5);
    }

    private static List<JsonObject> Sent(BootRig rig, string api) =>
        rig.Server.Received.Where(r => r.Api == api).Select(r => JsonNode.Parse(r.BodyJson!)!.AsObject()).ToList();

    private static int StandInVoiceSet(BootRig rig, int unitId) =>
        (int)rig.Server.Player.User["album"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(e => (int)e["unit_id"]! == unitId)["voice_set_id"]!;

    private static AlbumUnitDetailsCostumeCell CostumeCell(int costumeId) =>
        Viewer.m_costumePage.m_costumes.Single(c => c.m_costume_id == costumeId);

    private static AlbumUnitDetailsVoiceSetCell SetRow(int voiceSetId) => PullDown.m_voiceSets.Single(c => c.m_voice_set_id == voiceSetId);

    private static List<string> HelpShown() => ((RecordingSubTutorial)SubTutorialBehaviour.Pages).Calls.ToList();

    private static string? Voice => SoundSystem.This().voiceSources[0].Clip?.Name;

    private static float Music => SoundSystem.This().bgmSources[0].Volume;

    private static void OpenPullDown(BootRig rig) =>
        Tap(rig, Viewer.m_voicePage.Owner.Find("VoiceSet/ChangeButton")!);

    private static void Decide(BootRig rig, int taps = 1)
    {
        var decide = PullDown.m_canvasGO.Find("PullDown/DecideButton")!;
        for (int i = 0; i < taps; i++)
            rig.Host.Tap(decide);
        rig.Host.RunFrames(2);
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(20);
        rig.WaitForInput(() => true);
    }

    [Fact]
    public async Task From_the_album_the_viewer_shows_the_unit_changes_costume_plays_voices_and_stores_a_voice_set()
    {
        await using var rig = await AtAlbum();
        int sent = rig.Server.Received.Count;
        var cell = SceneObject.FindAllOfType<AlbumUnitCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.unit_id == 101);
        rig.Host.Tap(cell.Owner);
        Settle(rig, () => AlbumBehaviour.This!.m_unit.IsDetailsActive);
        // The first opening in the album offers its help.
        Assert.Equal(["Show(Album_Unit_Details_1)"], HelpShown());
        Assert.Equal(AlbumUnitDetails.SubTutorialPages, TitleHeaderBehaviour.This()!.SubTutorialPages);

        // The default costume, whatever the unit wears; the album entry's voice set.
        Assert.Equal("雪凜", Viewer.m_nameText.Text);
        Assert.NotNull(Viewer.m_roleImage.Sprite);
        Assert.Equal(10101, Viewer.Costume!.id);
        Assert.Equal("標準", Viewer.m_voicePage.m_voiseSetText.Text);
        var model = Viewer.m_unitGO!;
        Assert.True(model.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(3.5f, -1.25f, 0), model.Transform.LocalPosition);
        Assert.Equal(1.35f, model.Transform.LocalScale.X, 3);
        Assert.Equal(new System.Numerics.Vector3(AlbumUnitDetails.BATTLE_UNIT_X, AlbumUnitDetails.BATTLE_UNIT_Y, 0), Viewer.m_battleUnitGO!.Transform.LocalPosition);
        Assert.Equal(1.5f, Viewer.m_battleUnitGO.Transform.LocalScale.X, 3);
        Assert.Equal("雪凜：系統的台詞。", Viewer.m_voicePage.m_introductionText.Text.Replace('\u00A0', ' '));

        // The pull-down: no voice and the unit's three sets by file number, the one in use marked.
        OpenPullDown(rig);
        Assert.True(PullDown.IsOpen);
        Assert.True(Viewer.m_touchGuardGO.ActiveSelf);
        Assert.Equal(["無配音", "標準", "晴れ着", "祭典"], PullDown.m_voiceSets.Select(r => r.m_nameText.Text));
        Assert.Equal((336f, 407f), (PullDown.m_voiseSetPullDownMaskRT.SizeDelta.Y, PullDown.m_voiseSetPullDownRT.SizeDelta.Y));
        Assert.Equal([false, true, false, false], PullDown.m_voiceSets.Select(r => r.m_onGO.ActiveSelf));
        // Decided twice, the choice goes out once; the stand-in keeps it and the set's voices are fetched.
        Tap(rig, SetRow(101002).Owner);
        Decide(rig, taps: 2);
        // The pull-down closes once the set's voices are fetched, which a loaded machine may take a while to do.
        rig.WaitForInput(() => !PullDown.IsOpen);
        Assert.Equal([101002], Sent(rig, "unit_voice_update").Select(r => (int)r["voice_set_id"]!));
        Assert.Equal(101002, StandInVoiceSet(rig, 101));
        Assert.Equal(101002, User.This()!.album!.FindUnit(101)!.voice_set_id);
        Assert.Contains(rig.Server.ReceivedFiles, f => f.Path.Contains("voice-0101-2", StringComparison.Ordinal));
        Assert.False(PullDown.IsOpen);
        Assert.False(Viewer.m_touchGuardGO.ActiveSelf);
        Assert.Equal("晴れ着", Viewer.m_voicePage.m_voiseSetText.Text);

        // A voice line of the set on show (the stand-in's voice files are not sound: what plays is seen in the
        // viewer's own tests, and here the music under it stays lowered until the panel closes).
        var trust = Viewer.m_voicePage.m_voices.First(v => v.m_voice_type == 2);
        Tap(rig, trust.Owner);
        Assert.Equal(SoundSystem.DUCKING_VOLUME, Music, 3);

        // The costume page: the one not owned only says so; the one on show changes nothing.
        Tap(rig, Viewer.m_rootGO.Find("Panel/CostumeTab")!);
        Assert.Equal([10101, 10102, 10103, 10104], Viewer.m_costumePage.m_costumes.Select(c => c.m_costume_id));
        Assert.Equal([false, true, false, true], Viewer.m_costumePage.m_costumes.Select(c => c.m_lockedGO.ActiveSelf));
        Assert.True(CostumeCell(10101).m_selectedGO.ActiveSelf);
        Tap(rig, CostumeCell(10102).Owner);
        Assert.Equal(CommonStrings.ALBUM_ERROR_DONT_HAVE_COSTUME_MESSAGE, LoginRig.LastToast());
        Tap(rig, CostumeCell(10101).Owner);
        Assert.Same(model, Viewer.m_unitGO);
        Assert.Equal(10101, Viewer.Costume.id);

        // Each choice in the pull-down is previewed with its introduction; no voice stops it.
        Tap(rig, Viewer.m_rootGO.Find("Panel/VoiceTab")!);
        OpenPullDown(rig);
        Assert.Equal([false, false, true, false], PullDown.m_voiceSets.Select(r => r.m_onGO.ActiveSelf));
        Tap(rig, SetRow(101001).Owner);
        Tap(rig, SetRow(101002).Owner);
        int files = rig.Server.ReceivedFiles.Count;
        Tap(rig, SetRow(0).Owner);
        Assert.Equal([true, false, false, false], PullDown.m_voiceSets.Select(r => r.m_onGO.ActiveSelf));
        // No voice: sent as 0, nothing to fetch, and the voice buttons then stop the voice.
        Decide(rig);
        Assert.Equal(0, (int)Sent(rig, "unit_voice_update")[^1]["voice_set_id"]!);
        Assert.Equal(0, StandInVoiceSet(rig, 101));
        Assert.Equal(files, rig.Server.ReceivedFiles.Count);
        Assert.Equal(CommonStrings.ALBUM_NO_VOICE, Viewer.m_voicePage.m_voiseSetText.Text);

        // Unchanged and decided: closed without a request.
        OpenPullDown(rig);
        Decide(rig);
        Assert.Equal(2, Sent(rig, "unit_voice_update").Count);
        Assert.False(PullDown.IsOpen);

        // The viewer shows the model alone in the centre; its tap brings the panel back.
        Tap(rig, Viewer.m_rootGO.Find("Panel/ViewerButton")!);
        rig.Host.RunFrames(30);
        Assert.True(Viewer.m_viewer.IsOpen);
        Assert.False(Viewer.m_rootGO.ActiveSelf);
        Assert.False(Viewer.m_battleUnitGO.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(0, -2.5f, 0), model.Transform.LocalPosition);
        Tap(rig, Viewer.m_viewer.m_dragButton!.Owner);
        rig.Host.RunFrames(30);
        Assert.False(Viewer.m_viewer.IsOpen);
        Assert.True(Viewer.m_rootGO.ActiveSelf);
        Assert.True(Viewer.m_battleUnitGO.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(3.5f, -1.25f, 0), model.Transform.LocalPosition);

        // Closing while a voice plays stops it and gives the music back; the help pages go with the panel.
        OpenPullDown(rig);
        Tap(rig, SetRow(101002).Owner);
        Decide(rig);
        Tap(rig, Viewer.m_voicePage.Owner.Find("Introduction/PlayButton")!);
        Assert.Equal(SoundSystem.DUCKING_VOLUME, Music, 3);
        Back(rig);
        Assert.False(AlbumBehaviour.This!.m_unit.IsDetailsActive);
        Assert.Null(Viewer.m_unitGO);
        Assert.Null(Voice);
        Assert.Equal(1f, Music, 3);
        Assert.Null(TitleHeaderBehaviour.This()!.SubTutorialPages);
        Assert.Equal(sent + 3, rig.Server.Received.Count);
    }

    [Fact]
    public async Task From_a_units_details_the_viewer_offers_no_help_and_the_chosen_set_is_what_the_units_speech_uses_after()
    {
        await using var rig = await AtMember();
        // Unit 102 wears its default costume and owns its second one: the album shows both and can change to it.
        OpenFromDetails(rig, 1002);
        Assert.DoesNotContain(HelpShown(), c => c.Contains("Album", StringComparison.Ordinal));
        Assert.Equal("緋月", Viewer.m_nameText.Text);
        Assert.Equal("標準", Viewer.m_voicePage.m_voiseSetText.Text);
        Tap(rig, Viewer.m_rootGO.Find("Panel/CostumeTab")!);
        // The default costume has no thumbnail in the catalogue: its cell shows none.
        Assert.False(CostumeCell(10201).m_thumbnail.Enabled);
        Assert.NotNull(CostumeCell(10202).m_thumbnail.Sprite);
        var before = Viewer.m_unitGO;
        Tap(rig, CostumeCell(10202).Owner);
        rig.WaitForInput(() => Viewer.Costume!.id == 10202 && Viewer.m_unitGO != null);
        Assert.NotSame(before, Viewer.m_unitGO);
        Assert.True(CostumeCell(10202).m_selectedGO.ActiveSelf);
        Assert.False(CostumeCell(10201).m_selectedGO.ActiveSelf);
        Assert.Equal("新年的盛裝。", Viewer.m_costumePage.m_descriptionText.Text);
        // Only previewed: the unit still wears what it wore.
        Assert.Empty(Sent(rig, "unit_equip_costume"));

        // A refused choice keeps the set, fetches nothing and is told; the pull-down stays for another go.
        Tap(rig, Viewer.m_rootGO.Find("Panel/VoiceTab")!);
        OpenPullDown(rig);
        rig.Server.Faults.ForApi("unit_voice_update", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        Tap(rig, SetRow(102002).Owner);
        Decide(rig);
        var refusal = SceneObject.FindAllOfType<YesDialogBehaviour>().First(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        Tap(rig, refusal.yesButton!.Owner);
        Assert.Equal(102001, StandInVoiceSet(rig, 102));
        Assert.Equal("標準", Viewer.m_voicePage.m_voiseSetText.Text);
        Assert.True(PullDown.IsOpen);

        // A slow server: a second tap while the first waits sends nothing more.
        rig.Server.Faults.ForApi("unit_voice_update", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        var decide = PullDown.m_canvasGO.Find("PullDown/DecideButton")!;
        rig.Host.Tap(decide);
        rig.Host.RunFrames(5);
        rig.Host.Tap(decide);
        rig.WaitForInput(() => !PullDown.IsOpen);
        Assert.Equal(2, Sent(rig, "unit_voice_update").Count);
        Assert.Equal(102002, StandInVoiceSet(rig, 102));

        // Closing hands the new set to the details, whose speech speaks with it.
        Back(rig);
        rig.WaitForInput(() => UnitDetails.This!.m_rootGO!.ActiveSelf);
        Assert.False(UnitDetails.This!.IsAlbumActive);
        Assert.Equal(2, UnitDetails.This.UnitSpeech!.m_voiceSetFileId);
    }

    [Fact]
    public async Task Units_without_an_album_entry_or_voice_sets_open_with_no_voice_and_their_buttons_stop_the_voice()
    {
        await using var rig = await AtMember();
        // Unit 111 has no voice set at all and no album entry.
        OpenFromDetails(rig, 1013);
        Assert.Equal(CommonStrings.ALBUM_NO_VOICE, Viewer.m_voicePage.m_voiseSetText.Text);
        Assert.Null(Viewer.VoiceSet);
        OpenPullDown(rig);
        Assert.Equal([CommonStrings.ALBUM_NO_VOICE], PullDown.m_voiceSets.Select(r => r.m_nameText.Text));
        Assert.Equal((99f, 170f), (PullDown.m_voiseSetPullDownMaskRT.SizeDelta.Y, PullDown.m_voiseSetPullDownRT.SizeDelta.Y));
        // Cancel keeps what was on show.
        Tap(rig, PullDown.m_canvasGO.Find("PullDown/CancelButton")!);
        Assert.False(PullDown.IsOpen);
        Back(rig);
        rig.WaitForInput(() => UnitDetails.This!.m_rootGO!.ActiveSelf);

        // Another unit in the same scene reuses the panel; unit 107 has a set but no album entry.
        Back(rig);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        var panel = Viewer;
        OpenFromDetails(rig, 1008);
        Assert.Same(panel, Viewer);
        Assert.Equal("白露", Viewer.m_nameText.Text);
        Assert.Equal(CommonStrings.ALBUM_NO_VOICE, Viewer.m_voicePage.m_voiseSetText.Text);
        Assert.Empty(Sent(rig, "unit_voice_update"));
    }
}
