using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Cards;

/// <summary>The picture scene, played with taps against the stand-in: its plain list, the farewell and the way back.</summary>
[Collection("Engine")]
public sealed class PictureSceneTests
{
    /// <summary>
    /// Enters the scene by one of two ways. With farewell true it sets the static flag before
    /// LoadScene, because the list has to find the request when it opens; otherwise it taps the
    /// menu button on the home screen. The caller owns the returned rig and disposes it.
    /// </summary>
    private static async Task<BootRig> AtPictureScene(bool farewell)
    {
        var rig = await LoginRig.AtHomeAsync();
        rig.WaitForTouches();
        if (farewell)
        {
            // What the box-full dialog of a draw does: ask for the farewell, then change scenes.
            PictureList.openRecycleMode = true;
            SceneSystem.This().LoadScene(PictureBehaviour.SCENE_PATH, null);
        }
        else
        {
            rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/PictureButton"));
        }
        // The behaviour being ready is not enough: loading must be over and the list itself
        // active, or the first tap of a test could arrive before there is a list to take it.
        rig.WaitForInput(() => PictureBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && PictureList.This is { IsActive: true });
        rig.WaitForTouches();
        rig.Host.RunFrames(3);
        return rig;
    }

    /// <summary>
    /// Looks the list up at each use, so no test holds an instance from an earlier scene.
    /// </summary>
    private static PictureList List => PictureList.This!;

    /// <summary>
    /// Keeps the list's own order, so comparing the whole array checks sorting as well as
    /// membership.
    /// </summary>
    private static long[] Shown() => List.ShownItems.Select(i => i.user_picture_id).ToArray();

    /// <summary>
    /// Searches only cells active in the hierarchy, so a card that is in the list but has no active
    /// cell throws here instead of giving a tap on nothing.
    /// </summary>
    private static PictureListCell CellOf(long userPictureId) =>
        SceneObject.FindAllOfType<PictureListCell>().FirstOrDefault(c => c.Owner.ActiveInHierarchy && c.Item?.user_picture_id == userPictureId)
        ?? throw new InvalidOperationException("no cell shows card " + userPictureId);

    /// <summary>
    /// Reads the server's own player record, not the client's copy, so it shows what a request
    /// really changed.
    /// </summary>
    private static IEnumerable<long> ServerCards(BootRig rig) =>
        rig.Server.Player.User["picture"]!["picture_list"]!.AsArray().Select(p => (long)p!["user_picture_id"]!);

    /// <summary>
    /// Taps the cards in the order given, finding each cell just before its tap and running two
    /// frames so that one selection is handled before the next.
    /// </summary>
    private static void Choose(BootRig rig, params long[] ids)
    {
        foreach (var id in ids)
        {
            rig.Host.Tap(CellOf(id).Owner);
            rig.Host.RunFrames(2);
        }
    }

    private static T WaitFor<T>(BootRig rig) where T : Component
    {
        T? Live() => SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Live() != null);
        rig.Host.RunFrames(2);
        // Searches again after the two extra frames, so the caller gets the component that is live
        // now and not one found during the wait.
        return Live()!;
    }

    /// <summary>
    /// Walks from the decide button to the confirmed preview, and checks on the way that nothing
    /// was sent before the preview's own button is tapped. It returns right after that tap, so the
    /// caller must wait for whatever the request brings.
    /// </summary>
    private static void DecideThroughWarningAndPreview(BootRig rig, string warningPart)
    {
        rig.Host.Tap(List.m_decideButtonGO!);
        var warning = WaitFor<YesNoDialogBehaviour>(rig);
        Assert.Contains(warningPart, warning.bodyText!.Text);
        Assert.EndsWith(CommonStrings.RECYCLE_WARNING_MESSAGE, warning.bodyText.Text);
        rig.Host.Tap(warning.yesButton!.Owner);
        var preview = WaitFor<RecycleReward>(rig);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "picture_recycle");
        rig.Host.Tap(preview.Owner.Find("Frame")!.Find("DecideButton")!);
    }

    [Fact]
    public async Task Opened_for_a_farewell_the_scene_shows_the_farewell_list_and_back_leads_to_the_plain_list_then_home()
    {
        await using var rig = await AtPictureScene(farewell: true);
        Assert.True(List.IsRecycleMode);
        // Opening the list has used up the static flag; were it still set, a later plain visit
        // would start as a farewell.
        Assert.False(PictureList.openRecycleMode);
        Assert.Equal("告別", TitleHeaderBehaviour.This()!.m_titleText!.Text);
        // Protected cards are never offered for a farewell, worn ones not while the equip filter is on.
        Assert.DoesNotContain(5003L, Shown());
        Assert.DoesNotContain(5001L, Shown());
        Assert.Contains(5004L, Shown());
        Assert.Equal("0/10", List.m_selectCountText!.Text);
        // The farewell's help pages are on the header, and its help opened by itself this first time only.
        var header = TitleHeaderBehaviour.This()!;
        Assert.Equal(["Picture_Recycle_1"], header.SubTutorialPages ?? []);
        Assert.Equal(["Show(Picture_Recycle_1)"], ((RecordingSubTutorial)SubTutorialBehaviour.Pages).Calls);
        Assert.Equal(1, RegistrySystem.This().TryGetInt("SubTutorial_Picture_Recycle_Viewed", 0));

        var back = header.Owner.Find("BackButton")!;
        rig.Host.Tap(back);
        // In farewell mode back only switches the list's mode; the scene stays, which is why the
        // same header and button objects serve again below.
        rig.WaitForInput(() => !List.IsRecycleMode);
        Assert.Equal(PictureList.ShowMode.PictureScene, List.Mode);
        Assert.Contains(5003L, Shown());
        Assert.Equal("繪卷", TitleHeaderBehaviour.This()!.m_titleText!.Text);
        Assert.Empty(header.SubTutorialPages ?? []);

        rig.Host.Tap(List.m_pictureSceneGO!.Find("RecycleButton")!);
        rig.WaitForInput(() => List.IsRecycleMode);
        // Still the one recorded call from the first opening: entering the farewell a second time
        // added none.
        Assert.Single(((RecordingSubTutorial)SubTutorialBehaviour.Pages).Calls);
        rig.Host.Tap(back);
        rig.WaitForInput(() => !List.IsRecycleMode);

        // Now that the list is in plain mode, the same button leaves the scene.
        rig.Host.Tap(back);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }

    [Fact]
    public async Task A_farewell_of_three_cards_through_the_warning_and_the_preview_releases_them_and_shows_what_the_server_granted()
    {
        await using var rig = await AtPictureScene(farewell: false);
        rig.Host.Tap(List.m_pictureSceneGO!.Find("RecycleButton")!);
        rig.WaitForInput(() => List.IsRecycleMode);
        rig.Host.RunFrames(3);
        // The full starting order, against which the order of the sent ids and the remaining cards
        // are checked below.
        Assert.Equal([5010L, 5004, 5006, 5011, 5008, 5009, 5005, 5012], Shown());
        int gold = User.This()!.gold;

        Choose(rig, 5005, 5009, 5011);
        Assert.Equal("3/10", List.m_selectCountText!.Text);
        // Totals for the three chosen cards. The same 250, 15 and 5 must return in the preview, in
        // the reward dialog and, for the 250, in the player's gold.
        Assert.Equal(("250", "15", "5"), (List.m_goldText!.Text, List.m_phantasmPointText!.Text, List.m_pieceText!.Text));

        rig.Host.Tap(List.m_decideButtonGO!);
        var warning = WaitFor<YesNoDialogBehaviour>(rig);
        // Equality, not containment: the rarity warning and the general one make up the whole
        // text.
        Assert.Equal(CommonStrings.PICTURE_WARNING_OVER_RARE_MESSAGE + CommonStrings.RECYCLE_WARNING_MESSAGE, warning.bodyText!.Text);
        rig.Host.Tap(warning.yesButton!.Owner);
        var preview = WaitFor<RecycleReward>(rig);
        // Sorted by amount, so the check does not depend on the order in which the preview keeps
        // its records.
        Assert.Equal([(3, 0, 250), (2, 0, 15), (5, 0, 5)],
            preview.Records.Select(r => (r.object_type, r.object_id, r.object_value)).OrderByDescending(r => r.Item3));
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "picture_recycle");
        rig.Host.Tap(preview.Owner.Find("Frame")!.Find("DecideButton")!);

        var rewards = WaitFor<RewardDialogBehaviour>(rig);
        Assert.True(rig.Host.RunUntil(() => rewards.Cells.Count() == 3 && rewards.Cells.All(c => c.IsShown), 5));
        Assert.Equal(["賽錢 250", "靈P 15", "碎片 5"], rewards.Cells.Select(c => c.itemName!.Text + " " + c.itemCount!.Text));
        rig.Host.Tap(rewards.Owner.Find("TouchButton")!);
        // A closed dialog may be destroyed or merely inactive; IsAlive is asked first so that the
        // hierarchy is read only on a living object.
        rig.WaitForInput(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().All(d => !d.Owner.IsAlive || !d.Owner.ActiveInHierarchy));
        rig.Host.RunFrames(3);

        var call = Assert.Single(rig.Server.Received, c => c.Api == "picture_recycle");
        // The ids go out in list order, not tap order: 5005, 5009, 5011 were tapped, but they
        // stand seventh, sixth and fourth in the list, so 5011 is sent first.
        Assert.Equal([5011L, 5009, 5005], JsonNode.Parse(call.BodyJson!)!["user_picture_id_list"]!.AsArray().Select(n => (long)n!));
        Assert.Empty(ServerCards(rig).Intersect([5005L, 5009, 5011]));
        Assert.True(List.IsRecycleMode);
        Assert.Equal([5010L, 5004, 5006, 5008, 5012], Shown());
        Assert.Equal("0/10", List.m_selectCountText.Text);
        Assert.Equal(gold + 250, User.This()!.gold);
    }

    [Fact]
    public async Task A_refused_farewell_removes_nothing_on_screen_and_shows_no_rewards()
    {
        await using var rig = await AtPictureScene(farewell: true);
        // Switches the equip filter off, since the worn card 5002 has no cell to tap while it is
        // on.
        List.OnEquipFilterClick();
        rig.Host.RunFrames(3);
        Choose(rig, 5002);
        // Set before the dialogs are walked through, because the request leaves with the preview's
        // last tap. Only the first call is refused.
        rig.Server.Faults.ForApi("picture_recycle", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));

        DecideThroughWarningAndPreview(rig, CommonStrings.PICTURE_WARNING_EQUIP_MESSAGE);
        var refusal = WaitFor<YesDialogBehaviour>(rig);
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        rig.Host.Tap(refusal.yesButton!.Owner);
        rig.WaitForInput(() => !refusal.Owner.IsAlive || !refusal.Owner.ActiveInHierarchy);

        // Asks whether a reward dialog is alive, not whether it is visible, so even a hidden one
        // would fail the test.
        Assert.DoesNotContain(SceneObject.FindAllOfType<RewardDialogBehaviour>(), d => d.Owner.IsAlive);
        Assert.Contains(5002L, Shown());
        Assert.Contains(5002L, ServerCards(rig));
        Assert.NotNull(User.This()!.picture!.Find(5002));
        // The card also stays selected, and the input system must be enabled again, so the player
        // can go on from where the refusal came.
        Assert.True(List.ShownItems.Single(i => i.user_picture_id == 5002).selected);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public async Task The_sort_panel_filters_the_plain_list_by_taps_and_a_card_closed_with_back_brings_the_list_back()
    {
        await using var rig = await AtPictureScene(farewell: false);
        var filter = List.m_sortFilter!;
        rig.Host.Tap(List.m_sortTypeText!.Owner.Parent!);
        rig.WaitForInput(() => filter.Owner.ActiveSelf);
        rig.Host.Tap(filter.m_sortTypeToggles[(int)PictureListSortFilter.PictureSortType.GetTime]!.Owner);
        rig.Host.Tap(filter.m_typeFilterToggles[3]!.Owner);
        rig.Host.Tap(filter.m_typeFilterToggles[4]!.Owner);
        rig.Host.Tap(filter.Owner.Find("Frame")!.Find("DecideButton")!);
        rig.WaitForInput(() => !filter.Owner.ActiveSelf);
        rig.Host.RunFrames(2);

        Assert.Equal([5006L, 5007, 5008, 5009], Shown());
        Assert.Equal("入手順", List.m_sortTypeText.Text);
        // Toggles 3 and 4 are saved as typeFilter 12, which is 4 + 8: toggle n matches bit n − 1.
        // The key ends in the show mode's name.
        Assert.Equal("""{"orderBy":0,"sortType":3,"typeFilter":12,"rareFilter":0}""", RegistrySystem.This().TryGetString("PictureList_PictureScene", ""));

        rig.Host.Tap(CellOf(5007).Owner);
        rig.WaitForInput(() => PictureDetails.This is { } details && details.IsActive() && !details.IsLoading);
        // The list is inactive while a card is open, so the wait after the back press really
        // observes its return.
        Assert.False(List.IsActive);
        rig.Host.PressBack();
        rig.WaitForInput(() => List.IsActive);
        rig.Host.RunFrames(2);
        Assert.Equal(PictureList.ShowMode.PictureScene, List.Mode);
        // Same four cards in the same order: opening a card and closing it kept the filter and the
        // sort.
        Assert.Equal([5006L, 5007, 5008, 5009], Shown());
    }
}
