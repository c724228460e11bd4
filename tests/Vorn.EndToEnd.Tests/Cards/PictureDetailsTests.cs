using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Cards;

/// <summary>A card's details in the picture scene, played with taps against the stand-in: open, lock, reinforce, limit-break, back.</summary>
[Collection("Engine")]
public sealed class PictureDetailsTests
{
    /// <summary>
    /// The size is set on the home screen, before the picture button is tapped, so the scene is
    /// entered with it; null leaves the rig's own size.
    /// </summary>
    private static async Task<BootRig> AtPictureScene(System.Numerics.Vector2? screen = null)
    {
        var rig = await LoginRig.AtHomeAsync();
        rig.WaitForTouches();
        if (screen is { } size)
            rig.Host.ScreenSize = size;
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/PictureButton"));
        // The list has to be active as well as the scene ready, because CellOf finds only cells
        // that are active in the hierarchy.
        rig.WaitForInput(() => PictureBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && PictureList.This is { IsActive: true });
        rig.WaitForTouches();
        rig.Host.RunFrames(3);
        return rig;
    }

    private static PictureDetails Details => PictureDetails.This!;

    /// <summary>
    /// Looks the cell up afresh on each call and throws with the card's id when no active cell
    /// shows it, so a missing card is named in the failure.
    /// </summary>
    private static PictureListCell CellOf(long userPictureId) =>
        SceneObject.FindAllOfType<PictureListCell>().FirstOrDefault(c => c.Owner.ActiveInHierarchy && c.Item?.user_picture_id == userPictureId)
        ?? throw new InvalidOperationException("no cell shows card " + userPictureId);

    private static void Open(BootRig rig, long userPictureId)
    {
        rig.Host.Tap(CellOf(userPictureId).Owner);
        // Being active is not enough: the details can be up while still loading, and a test
        // reading them then could see unfinished content.
        rig.WaitForInput(() => Details.IsActive() && !Details.IsLoading);
        rig.Host.RunFrames(3);
    }

    /// <summary>
    /// The index picks the tab's toggle and is also the value ActivePage must take: 1 is
    /// reinforcement, 2 is the limit break.
    /// </summary>
    private static void Page(BootRig rig, int index)
    {
        rig.Host.Tap(Details.m_pages[index].toggle.Owner);
        rig.Host.RunFrames(2);
        Assert.Equal(index, Details.ActivePage);
    }

    /// <summary>
    /// Throws when the player does not hold the card; ServerHas is the one to ask when the card may
    /// be gone.
    /// </summary>
    private static JsonNode ServerCard(BootRig rig, long id) =>
        rig.Server.Player.User["picture"]!["picture_list"]!.AsArray().First(p => N(p!["user_picture_id"]!) == id)!;

    private static bool ServerHas(BootRig rig, long id) =>
        rig.Server.Player.User["picture"]!["picture_list"]!.AsArray().Any(p => N(p!["user_picture_id"]!) == id);

    private static int ServerGold(BootRig rig) => (int)N(rig.Server.Player.User["gold"]!);

    private static int ServerItem(BootRig rig, int itemId) =>
        (int)N(rig.Server.Player.User["item"]!["item_list"]!.AsArray().First(i => N(i!["item_id"]!) == itemId)!["num"]!);

    /// <summary>
    /// Reads the number through its JSON text, so it does not matter whether the node was built
    /// from an int, a long or parsed JSON: an int 1 becomes "1" and then 1L. A fraction, a quoted
    /// number or true would throw.
    /// </summary>
    private static long N(JsonNode node) => long.Parse(node.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts from the start of the rig, not from the last step, so expected values add up over a
    /// test; refused requests count too.
    /// </summary>
    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    /// <summary>
    /// Null both before a result appears and after it has gone, which lets PlayResult wait for its
    /// start and its end with the same lookup.
    /// </summary>
    private static PictureStrengtheningResult? LiveResult() =>
        SceneObject.FindAllOfType<PictureStrengtheningResult>().FirstOrDefault(r => r.Owner.IsAlive && r.Owner.ActiveInHierarchy);

    /// <summary>Waits for the result, taps it (closing the popup when it shows) and waits until it is gone.</summary>
    private static void PlayResult(BootRig rig, Action<PictureStrengtheningResult>? look = null)
    {
        // The result must have reached the point where it waits for a touch; only then are its
        // labels read and the closing tap made.
        rig.WaitForInput(() => LiveResult() is { m_isTouchWait: true });
        var result = LiveResult()!;
        // The caller's checks run before the first tap, while the result is certain to be alive.
        look?.Invoke(result);
        rig.Host.Tap(result.Owner.Find("TouchArea")!);
        rig.Host.RunFrames(2);
        // A second tap while the popup or the out clips run changes nothing.
        rig.Host.Tap(result.Owner.Find("TouchArea")!);
        var popup = Details.StrengtheningResultPopup;
        // Only a result with a valid popup needs the extra close tap. Without one, the taps above
        // are enough and the wait below sees the result go.
        if (popup.IsValid)
        {
            rig.WaitForInput(() => popup.Owner.ActiveInHierarchy);
            rig.Host.Tap(popup.Owner.Find("Frame")!.Find("CloseButton")!);
        }
        rig.WaitForInput(() => LiveResult() == null);
        rig.Host.RunFrames(2);
    }

    private static void CloseRefusal(BootRig rig)
    {
        // Searches again on every call, so the same function serves to wait for the dialog and
        // then for its disappearance.
        YesDialogBehaviour? Live() => SceneObject.FindAllOfType<YesDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Live() != null);
        var refusal = Live()!;
        // The text must match the message given to Fault.WithStatus in the test, which ties the
        // dialog to the queued refusal and not to some other error.
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        rig.Host.Tap(refusal.yesButton!.Owner);
        rig.WaitForInput(() => Live() == null);
    }

    [Fact]
    public async Task A_new_card_opens_with_one_new_update_and_its_lock_follows_the_server_and_back_closes_then_leaves()
    {
        await using var rig = await AtPictureScene();
        Open(rig, 5005);
        // Card 5005 is not new, so opening it sends nothing; the single request counted further
        // down therefore belongs to 5004.
        Assert.Equal(0, Calls(rig, "picture_new_update"));
        rig.Host.PressBack();
        rig.WaitForInput(() => PictureList.This is { IsActive: true } && !Details.IsActive());
        rig.Host.RunFrames(3);

        Open(rig, 5004);
        Assert.Equal(1, Calls(rig, "picture_new_update"));
        Assert.Equal("[5004]", JsonNode.Parse(rig.Server.Received.Last(c => c.Api == "picture_new_update").BodyJson!)!["user_picture_id_list"]!.ToJsonString());
        Assert.Equal(0, N(ServerCard(rig, 5004)["is_new"]!));
        Assert.Equal("雪見酒", Details.m_nameText.Text);
        Assert.Equal(CommonStrings.DESCRIPTION, TitleHeaderBehaviour.This()!.m_titleText!.Text);

        Assert.Same(Details.ProtectionButtonSprites[0], Details.m_protectionButtonImage.Sprite);
        rig.Host.Tap(Details.m_protectionButtonImage.Owner);
        // Waits for the server's value first, then gives the screen two frames to follow. Sprite 0
        // stands for unlocked, sprite 1 for locked.
        rig.WaitForInput(() => N(ServerCard(rig, 5004)["is_protection"]!) == 1);
        rig.Host.RunFrames(2);
        Assert.Same(Details.ProtectionButtonSprites[1], Details.m_protectionButtonImage.Sprite);

        // A refused lock shows the refusal; the lock goes on showing the card's state.
        rig.Server.Faults.ForApi("picture_protection", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        rig.Host.Tap(Details.m_protectionButtonImage.Owner);
        CloseRefusal(rig);
        Assert.Same(Details.ProtectionButtonSprites[1], Details.m_protectionButtonImage.Sprite);
        Assert.Equal(1, N(ServerCard(rig, 5004)["is_protection"]!));
    }

    /// <summary>The lock stands under the card at its left edge, clear of the pages and their tabs, wide and tall.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public async Task The_lock_stands_under_its_card(int width, int height)
    {
        await using var rig = await AtPictureScene(new System.Numerics.Vector2(width, height));
        Open(rig, 5004);
        static Rect At(string path) => Details.Owner.Find(path)!.RectTransform!.WorldRect;
        var (lockBox, card, pages, footer) = (Details.m_protectionButtonImage.Owner.RectTransform!.WorldRect, At("Root/Card"), At("Root/Pages"), At("Root/Footer"));
        // Y grows upwards, so the lock's top may not pass the card's bottom. Half a unit of slack
        // is allowed at the left edge only: with the card starting at 100, a lock starting at 99.5
        // still passes.
        Assert.True(lockBox.YMax <= card.YMin && lockBox.XMin >= card.XMin - 0.5f && lockBox.XMax <= card.XMax,
            $"the lock at {lockBox} is not under the card at {card}");
        Assert.False(lockBox.Overlaps(pages) || lockBox.Overlaps(footer), $"the lock at {lockBox} lies over the pages {pages} or their tabs {footer}");
    }

    [Fact]
    public async Task A_card_is_reinforced_then_limit_broken_with_its_copy_and_the_server_and_the_details_agree()
    {
        await using var rig = await AtPictureScene();
        Open(rig, 5005);
        int gold = ServerGold(rig), items = ServerItem(rig, 201);

        Page(rig, 1);
        var spec = Details.SpecActualize;
        Assert.Equal("+0", spec.m_nowLevelText.Text);
        Assert.Equal("+1", spec.m_nextLevelText.Text);
        Assert.Equal("/1", spec.m_itemNeedText.Text);
        Assert.Equal("500", spec.m_goldText.Text);
        Assert.Empty(Vorn.Road.LayoutCheck.FaintTexts(spec.m_itemHaveText, spec.m_itemNeedText, spec.m_goldText));
        rig.Host.Tap(spec.m_executeButtonGO);
        // The double tap of a player: the second comes while the first is out.
        rig.Host.Tap(spec.m_executeButtonGO);
        PlayResult(rig, result =>
        {
            Assert.Equal("+0", result.m_effect!.Find(PictureStrengtheningResult.INFO_PATH + "status/num_old")!.GetComponent<Label>()!.Text);
            Assert.Equal("+1", result.m_effect!.Find(PictureStrengtheningResult.INFO_PATH + "status/num_new")!.GetComponent<Label>()!.Text);
        });
        Assert.Equal(1, Calls(rig, "picture_spec_actualize"));
        Assert.Equal(1, N(ServerCard(rig, 5005)["spec_actualize"]!));
        // Two taps were made, so a second request getting through would show here as 1000 gold
        // spent instead of 500.
        Assert.Equal(gold - 500, ServerGold(rig));
        Assert.Equal(items - 1, ServerItem(rig, 201));
        Assert.Equal("+1", Details.m_specActualizeText.Text);
        // At the cap of limit break 0 the button says why.
        rig.Host.Tap(spec.m_executeButtonGO);
        rig.Host.RunFrames(2);
        // The message is looked for among all active labels in the scene, and the unchanged
        // request count below shows that the tap stopped on the client.
        Assert.Contains(SceneObject.FindAllOfType<Label>(), l => l.Owner.ActiveInHierarchy && l.Text == CommonStrings.STRENGTHEN_MAX);
        Assert.Equal(1, Calls(rig, "picture_spec_actualize"));

        Page(rig, 2);
        var lb = Details.PotentialLimitbreak;
        // No material is chosen yet, so this tap must only bring up the message asking for one.
        rig.Host.Tap(lb.m_executeButtonGO);
        rig.Host.RunFrames(2);
        Assert.Contains(SceneObject.FindAllOfType<Label>(), l => l.Owner.ActiveInHierarchy && l.Text == CommonStrings.PICTURE_ERROR_MESSAGE_MATERIAL_PICTURE);

        rig.Host.Tap(lb.m_materialImage.Owner);
        rig.WaitForInput(() => PictureList.This is { IsActive: true, Mode: PictureList.ShowMode.Select_PicturePotentialLimitbreak });
        rig.Host.RunFrames(3);
        Assert.False(Details.IsActive());
        // The selection list offers the copy 5012 alone; the card being raised is not in it. The
        // details are inactive meanwhile, but the page held in lb is used again afterwards.
        Assert.Equal([5012L], PictureList.This!.ShownItems.Select(i => i.user_picture_id).ToArray());
        rig.Host.Tap(CellOf(5012).Owner);
        rig.Host.RunFrames(2);
        rig.Host.Tap(PictureList.This.m_decideButtonGO!);
        rig.WaitForInput(() => Details.IsActive());
        Assert.Equal(5012, lb.m_material_user_picture_id);
        Assert.False(lb.m_addGO.ActiveSelf);

        // Gold is read again because the reinforcement has already taken 500; the check below
        // should see only the limit break's 1000.
        gold = ServerGold(rig);
        rig.Host.Tap(lb.m_executeButtonGO);
        PlayResult(rig, result =>
        {
            // These labels show the reinforcement cap, not the stored limit-break count: the count
            // goes from 0 to 1 while the cap shown goes from 1 to 2.
            Assert.Equal("1", result.m_effect!.Find(PictureStrengtheningResult.INFO_PATH + "status/num_old")!.GetComponent<Label>()!.Text);
            Assert.Equal("2", result.m_effect!.Find(PictureStrengtheningResult.INFO_PATH + "status/num_new")!.GetComponent<Label>()!.Text);
            Assert.Equal("繪札之強化上限已開放至 2", Details.StrengtheningResultPopup.m_messageText.Text);
        });
        var body = JsonNode.Parse(rig.Server.Received.Last(c => c.Api == "picture_potential_limitbreak").BodyJson!)!;
        Assert.Equal(5005, N(body["user_picture_id"]!));
        Assert.Equal("[5012]", body["material_user_picture_id_list"]!.ToJsonString());
        Assert.Equal(1, N(ServerCard(rig, 5005)["potential_limitbreak"]!));
        Assert.False(ServerHas(rig, 5012));
        Assert.Equal(gold - 1000, ServerGold(rig));
        Assert.Equal(1, Details.UserPicture!.potential_limitbreak);
        Assert.Equal("2", lb.m_nowLimitText.Text);
        // The redraw dropped the material.
        Assert.Equal(0, lb.m_material_user_picture_id);
        Assert.True(lb.m_addGO.ActiveSelf);

        rig.Host.PressBack();
        // The mode is checked too, since the list was last used for choosing a material and must
        // be back in its ordinary mode before the next back press leaves for home.
        rig.WaitForInput(() => PictureList.This is { IsActive: true, Mode: PictureList.ShowMode.PictureScene });
        rig.Host.PressBack();
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
    }

    [Fact]
    public async Task A_card_at_the_top_of_both_ladders_offers_no_step_and_reports_no_missing_record()
    {
        await using var rig = await AtPictureScene();
        // Marks the end of the log before the card is opened, so errors logged during login or
        // scene loading do not count against it.
        int logged = Log.Captured.Count;
        // Card 5003 stands at reinforcement 5 and limit break 4, the last steps of its type and rarity.
        Open(rig, 5003);
        Page(rig, 1);
        Assert.True(Details.SpecActualize.m_is_limit);
        Assert.Equal("", Details.SpecActualize.m_nextLevelText.Text);
        Page(rig, 2);
        Assert.True(Details.PotentialLimitbreak.m_is_limit);
        Assert.False(Details.PotentialLimitbreak.m_costGO.ActiveSelf);
        Assert.DoesNotContain(Log.Captured.Skip(logged), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_refused_or_slow_reinforcement_spends_once_and_a_refusal_shows_no_result()
    {
        await using var rig = await AtPictureScene();
        Open(rig, 5005);
        Page(rig, 1);
        var spec = Details.SpecActualize;
        int gold = ServerGold(rig);

        rig.Server.Faults.ForApi("picture_spec_actualize", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        rig.Host.Tap(spec.m_executeButtonGO);
        CloseRefusal(rig);
        // Gives a wrongly started result a few frames to appear, so that the null check means
        // something.
        rig.Host.RunFrames(5);
        Assert.Null(LiveResult());
        Assert.Equal(0, Details.UserPicture!.spec_actualize);
        Assert.Equal("+0", Details.m_specActualizeText.Text);
        Assert.Equal(gold, ServerGold(rig));

        // The refusal was set for one call only and is used up. The two-second delay keeps this
        // request open while the second tap lands five frames later.
        rig.Server.Faults.ForApi("picture_spec_actualize", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        rig.Host.Tap(spec.m_executeButtonGO);
        rig.Host.RunFrames(5);
        rig.Host.Tap(spec.m_executeButtonGO);
        PlayResult(rig);
        Assert.Equal(1, N(ServerCard(rig, 5005)["spec_actualize"]!));
        // The gold read at the start still serves as the base, because the refused attempt was
        // shown to cost nothing.
        Assert.Equal(gold - 500, ServerGold(rig));
    }
}
