using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Gacha;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Platform;

/// <summary>
/// The profile against the stand-in, opened from home: the card as the server holds it, renaming through the
/// confirmation ("no" first), the comment (emptied too), the words the server rejects and another refusal, the
/// favourite chosen in the unit list (closed by back first, refused once), and the new favourite back home.
/// </summary>
[Collection("Engine")]
public sealed class ProfileTests
{
    private const string RIGHT = "ProfileObject/ProfileCanvas/Root/Right/";
    private const string PLAYER_NAME_EDIT = RIGHT + "PlayerName/EditButton";
    private const string HERO_NAME_EDIT = RIGHT + "HeroName/EditButton";
    private const string COMMENT_EDIT = RIGHT + "Comment/EditButton";
    private const string FAVORITE_CHANGE = "ProfileObject/ProfileCanvas/Root/Favorite/ChangeButton";

    private static ProfileBehaviour Profile => ProfileBehaviour.This!;

    private static async Task<BootRig> AtProfile(Action<PlayerState>? player = null)
    {
        var rig = await LoginRig.AtHomeAsync(player: player);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/FooterPanel/Layout/ProfileButton"));
        rig.WaitForInput(() => ProfileBehaviour.This is { IsReady: true } && !SceneManager.IsLoading);
        rig.Host.RunFrames(20);
        return rig;
    }

    /// <summary>
    /// Gives null when no such component is both alive and active in the hierarchy. The waits rely
    /// on that null to tell that a dialog has not opened yet or has gone.
    /// </summary>
    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);

    /// <summary>
    /// Reads the whole run's log in order of arrival, refused requests included. Checks must
    /// therefore allow for earlier steps, by skipping entries, taking the last one or comparing
    /// with a count taken before.
    /// </summary>
    private static List<JsonObject> Sent(BootRig rig, string api) =>
        rig.Server.Received.Where(r => r.Api == api).Select(r => JsonNode.Parse(r.BodyJson!)!.AsObject()).ToList();

    private static string ServerText(BootRig rig, string field) => PlayerBook.Text(rig.Server.Player.User[field]);

    /// <summary>
    /// Call it with no input dialog open, or the wait would be met at once by the old one.
    /// </summary>
    private static InputDialogBehaviour OpenInput(BootRig rig, string button)
    {
        rig.Host.Tap(rig.Host.Get(button));
        rig.WaitForInput(() => Live<InputDialogBehaviour>() != null);
        return Live<InputDialogBehaviour>()!;
    }

    /// <summary>Replaces the field's text with <paramref name="text"/> and decides.</summary>
    private static void Decide(BootRig rig, InputDialogBehaviour dialog, string text)
    {
        // The tap gives the field focus and End puts the caret after the last character, so that
        // the backspaces remove what stands before it. Forty presses clear any text up to that
        // length: "Tester" needs six. An empty text types nothing and decides on the emptied
        // field. The method returns straight after the tap, so the caller waits for the outcome.
        rig.Host.Tap(dialog.m_inputField!.Owner);
        rig.Host.PressKey(EditKey.End);
        rig.Host.PressBackspace(40);
        if (text.Length > 0)
            rig.Host.Type(text);
        rig.Host.Tap(dialog.m_decideButton!.Owner);
    }

    private static YesNoDialogBehaviour Question(BootRig rig)
    {
        rig.WaitForInput(() => Live<YesNoDialogBehaviour>() != null);
        return Live<YesNoDialogBehaviour>()!;
    }

    /// <summary>Runs until no dialog is open and input is on.</summary>
    private static void Settled(BootRig rig)
    {
        rig.WaitForInput(() => PopupSystem.This().PopUpDialogCount == 0);
        rig.Host.RunFrames(3);
    }

    /// <summary>
    /// Serves the two names only, since the comment is sent without a question. It returns once
    /// "yes" is tapped, leaving the caller to wait for the closed dialogs, a toast or a refusal.
    /// </summary>
    private static void Rename(BootRig rig, string button, string name)
    {
        Decide(rig, OpenInput(rig, button), name);
        var question = Question(rig);
        rig.Host.Tap(question.yesButton!.Owner);
    }

    private static void WaitForToast(BootRig rig, string text) =>
        Assert.True(rig.Host.RunUntilReal(() => QuestRig.Toasts().Contains(text), 20), string.Join("|", QuestRig.Toasts()) + " / " + LoginRig.RecentLog());

    [Fact]
    public async Task The_card_renames_comments_and_changes_the_favourite_as_the_server_takes_them()
    {
        await using var rig = await AtProfile();
        // Created before any change, so the favourite steps can tell a refused change, which
        // records no event, from an accepted one, which records exactly one.
        var marketing = new RecordingMarketing();
        var user = User.This()!;

        // The card: the user model's texts, the level's share of experience, the server's counters, the favourite.
        Assert.Equal(("Tester", "Hero", "玩家ID:" + user.public_id, "27", ""),
            (Profile.m_playerNameText.Text, Profile.m_heroNameText.Text, Profile.m_publicIdText.Text, Profile.m_levelText.Text, Profile.m_commentText.Text));
        Assert.Equal(("1100", "/2700"), (Profile.m_expText.Text, Profile.m_expMaxText.Text));
        // 1100 of 2700 fills about 0.407 of the gauge, compared to three decimal places.
        Assert.Equal(1100f / 2700f, Profile.m_expGaugeImage.FillAmount, 3);
        Assert.Equal(("42", "17", "9"), (Profile.m_unitGetCountText.Text, Profile.m_questCompleteCountText.Text, Profile.m_dispatchCompleteCountText.Text));
        Assert.Equal(("雪凜", "2", "20"), (Profile.m_unitNameText.Text, Profile.m_unitRankText.Text, Profile.m_unitLevelText.Text));
        Assert.Equal(3, Profile.m_unitRare.m_rareGO.Count(s => s.ActiveSelf));
        Assert.NotNull(Profile.UnitGO);
        Assert.NotNull(Profile.m_unitRoleImage.Sprite);
        Assert.NotNull(Profile.m_unitTrustImage.Sprite);
        // The card's parts lie clear of one another: the comment's well ended over the counters' well.
        var parts = new[] { "PlayerName", "HeroName", "Level", "Exp", "Comment/Well", "History" }
            .Select(p => (p, rig.Host.Get(RIGHT + p).RectTransform!.WorldRect)).ToArray();
        // The ordinal comparison takes each pair once and never a part with itself: six parts give
        // fifteen pairs. Two parts fail only when their overlap exceeds 0.5 in both width and
        // height, so touching edges pass.
        foreach (var (a, ra) in parts)
            foreach (var (b, rb) in parts.Where(q => string.CompareOrdinal(q.p, a) > 0))
                Assert.False(ra.Intersect(rb) is { Width: > 0.5f, Height: > 0.5f }, $"{a} at {ra} lies over {b} at {rb}");

        // An empty name is refused with a toast and sends nothing; cancel closes.
        var input = OpenInput(rig, PLAYER_NAME_EDIT);
        Assert.Equal("Tester", input.Text);
        Decide(rig, input, "");
        WaitForToast(rig, CommonStrings.UI_PLAYER_NAME_BLANK_ERROR_MESSAGE);
        // The refused empty name leaves the input dialog open, which is why it can still be
        // cancelled here.
        rig.Host.Tap(input.m_cancelButton!.Owner);
        Settled(rig);
        Assert.Empty(Sent(rig, "user_info_update"));

        // "No" in the confirmation opens the input again from the current name, not from what was typed.
        Decide(rig, OpenInput(rig, PLAYER_NAME_EDIT), "捨棄的名字");
        var question = Question(rig);
        Assert.Equal((CommonStrings.CONFIRM, "是否確定要將名字更改為捨棄的名字？"), (question.headText!.Text, question.bodyText!.Text));
        rig.Host.Tap(question.noButton!.Owner);
        // Waits for both halves of the exchange, the new input being up and the question gone,
        // before the next text is typed.
        rig.WaitForInput(() => Live<InputDialogBehaviour>() != null && Live<YesNoDialogBehaviour>() == null);
        input = Live<InputDialogBehaviour>()!;
        Assert.Equal("Tester", input.Text);
        Decide(rig, input, "旅人");
        rig.Host.Tap(Question(rig).yesButton!.Owner);
        Settled(rig);
        // A single request also proves that neither the empty name nor the declined one was sent.
        Assert.Equal("旅人", Assert.Single(Sent(rig, "user_info_update"))["player_name"]!.GetValue<string>());
        Assert.Equal(("旅人", "旅人"), (Profile.m_playerNameText.Text, ServerText(rig, "player_name")));

        // The hero's name, and the same name again: it is still sent after the confirmation.
        Rename(rig, HERO_NAME_EDIT, "巫女");
        Settled(rig);
        Rename(rig, HERO_NAME_EDIT, "巫女");
        Settled(rig);
        // Skips the player name's request, leaving the two for the hero's name.
        Assert.Equal(["巫女", "巫女"], Sent(rig, "user_info_update").Skip(1).Select(s => s["hero_name"]!.GetValue<string>()));
        Assert.Equal(("巫女", "巫女"), (Profile.m_heroNameText.Text, ServerText(rig, "hero_name")));

        // The comment: no question; an empty comment is sent as an empty text.
        Decide(rig, OpenInput(rig, COMMENT_EDIT), "今天也要加油");
        Settled(rig);
        Assert.Equal(("今天也要加油", "今天也要加油"), (Profile.m_commentText.Text, ServerText(rig, "comment")));
        input = OpenInput(rig, COMMENT_EDIT);
        Assert.Equal("今天也要加油", input.Text);
        Decide(rig, input, "");
        Settled(rig);
        var emptied = Sent(rig, "user_info_update")[^1];
        Assert.Equal("", emptied["comment"]!.GetValue<string>());
        // The request carries only the edited field; an absent key reads as null here.
        Assert.Null(emptied["player_name"]);
        Assert.Equal(("", ""), (Profile.m_commentText.Text, ServerText(rig, "comment")));

        // The favourite: back closes the list and shows the card again without a request.
        rig.Host.Tap(rig.Host.Get(FAVORITE_CHANGE));
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        // While the list is open the card and the unit's model are both hidden, and the current
        // favourite, 1001, is the one item selected.
        Assert.False(Profile.IsCardShown);
        Assert.False(Profile.m_unitParentTR.Owner.ActiveSelf);
        Assert.Equal([1001L], UnitList.This!.ShownItems.Where(i => i.selected).Select(i => i.user_unit_id));
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        rig.WaitForInput(() => Profile.IsCardShown);
        Assert.Equal("ProfileScene", SceneManager.ActiveScene.Name);
        Assert.True(Profile.m_unitParentTR.Owner.ActiveSelf);
        Assert.Empty(Sent(rig, "favorite_unit_update"));

        // A refused change leaves the old favourite; the next one takes, and the card shows it.
        rig.Server.Faults.ForApi("favorite_unit_update", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        // The fault covers the first request only, so the same choice made again below goes
        // through.
        ChooseFavorite(rig, 1003);
        var refusal = Live<YesDialogBehaviour>();
        Assert.NotNull(refusal);
        Assert.True(refusal!.Press(0));
        Settled(rig);
        rig.WaitForInput(() => Profile.IsCardShown);
        Assert.Equal(("雪凜", 1001L), (Profile.m_unitNameText.Text, User.This()!.favorite!.user_unit_id));
        Assert.DoesNotContain(VornMarketing.Event.FAVORITE_UNIT_UPDATE, marketing.Events);

        ChooseFavorite(rig, 1003);
        rig.WaitForInput(() => Profile.IsCardShown && Profile.UnitGO != null);
        // The log holds both attempts, the refused and the accepted, while the marketing event
        // below is recorded once.
        Assert.Equal([1003L, 1003L], Sent(rig, "favorite_unit_update").Select(s => (long)s["user_unit_id"]!));
        Assert.Equal(("4", "35"), (Profile.m_unitRankText.Text, Profile.m_unitLevelText.Text));
        Assert.Equal(1003L, PlayerBook.Num(rig.Server.Player.User["favorite"]!["user_unit_id"]));
        Assert.Single(marketing.Events, VornMarketing.Event.FAVORITE_UNIT_UPDATE);

        // Back home: the home stands the new favourite.
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        // The model is waited for as well as the scene, since its path is read next.
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && UnitPositionBehaviour.This?.UnitGO != null);
        Assert.Contains("/0103/", UnitPositionBehaviour.This!.ModelPath);
    }

    /// <summary>
    /// Any field other than the two names reads the comment, so a field added to Refused needs its
    /// own case here.
    /// </summary>
    private static string ModelText(string field) => field switch
    {
        "player_name" => User.This()!.player_name, "hero_name" => User.This()!.hero_name, _ => User.This()!.comment,
    };

    /// <summary>
    /// Expects the card to be showing, and the unit to have an active cell in the list, as First
    /// throws otherwise.
    /// </summary>
    private static void ChooseFavorite(BootRig rig, long id)
    {
        rig.Host.Tap(rig.Host.Get(FAVORITE_CHANGE));
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        rig.Host.RunFrames(5);
        rig.Host.Tap(SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == id).Owner);
        rig.Host.Tap(UnitList.This!.m_decideButtonGO!);
        // A refused request counts as sent too, so this also ends after a refusal. The count
        // covers the whole run: on a second call it is already above zero, and the list's closing
        // is what holds the wait.
        rig.WaitForInput(() => UnitList.This is { IsActive: false } && Sent(rig, "favorite_unit_update").Count > 0);
        rig.Host.RunFrames(5);
    }

    /// <summary>Each text the card sends, refused for a word on the stand-in's list and then by another status.</summary>
    private static readonly (string Button, string Field, string Text)[] Refused =
    [
        (PLAYER_NAME_EDIT, "player_name", "禁止之名"),
        (HERO_NAME_EDIT, "hero_name", "禁止"),
        (COMMENT_EDIT, "comment", "這是禁止的話"),
    ];

    [Fact]
    public async Task A_refused_text_leaves_the_card_and_the_server_as_they_were_and_the_top_level_shows_a_full_gauge()
    {
        await using var rig = await AtProfile(p =>
        {
            // The top level, and a favourite whose costume has no place on the profile.
            p.User["level"] = 30;
            // At level 30 the card shows 500 of these 44000 points, so 43500 belong to the levels
            // before. The next level's need is shown as 0, and the gauge must read full instead of
            // dividing by it.
            p.User["exp"] = 44000;
            p.User["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().First(u => PlayerBook.Num(u["user_unit_id"]) == 1001)["equip_costume_id"] = 10119;
        });

        Assert.Equal(("30", "500", "/0"), (Profile.m_levelText.Text, Profile.m_expText.Text, Profile.m_expMaxText.Text));
        Assert.Equal(1f, Profile.m_expGaugeImage.FillAmount);
        Assert.Equal("雪凜", Profile.m_unitNameText.Text);
        // Without a position for the costume no model is made, but the unit's name still appears
        // and the log names the costume.
        Assert.Null(Profile.UnitGO);
        Assert.Contains(Log.Captured, l => l.Message.Contains("no unit position for costume 10119", StringComparison.Ordinal));

        var labels = new Dictionary<string, Label>
        {
            ["player_name"] = Profile.m_playerNameText, ["hero_name"] = Profile.m_heroNameText, ["comment"] = Profile.m_commentText,
        };
        foreach (var (button, field, text) in Refused)
        {
            // Taken afresh for every field, because the requests of earlier rounds stay in the
            // log.
            string before = labels[field].Text, model = ModelText(field);
            int sent = Sent(rig, "user_info_update").Count;
            bool isComment = field == "comment";

            // The word list: the toast, the dialogs closed.
            if (isComment)
                Decide(rig, OpenInput(rig, button), text);
            else
                Rename(rig, button, text);
            WaitForToast(rig, CommonStrings.PROFILE_API_ERROR_NGWORD_MESSAGE);
            Settled(rig);
            // The word is judged by the server, not the client, so the request is sent and counted
            // even though it is refused.
            Assert.Equal(sent + 1, Sent(rig, "user_info_update").Count);

            // Another refusal: the refusal display.
            rig.Server.Faults.ForApi("user_info_update", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
            // The fault is armed only after the word-list request, so it falls on this one. The
            // text differs from the listed words, which leaves the status as the cause of refusal.
            if (isComment)
                Decide(rig, OpenInput(rig, button), "平安");
            else
                Rename(rig, button, "平安");
            rig.WaitForInput(() => Live<YesDialogBehaviour>() != null);
            Assert.True(Live<YesDialogBehaviour>()!.Press(0));
            Settled(rig);

            // After both refusals the label must equal its earlier text, and the client's model
            // and the server's record must both equal the earlier model. The field stands on both
            // sides only so that a failure names it.
            Assert.Equal((field, before, model, model), (field, labels[field].Text, ModelText(field), ServerText(rig, field)));
            Assert.Equal("ProfileScene", SceneManager.ActiveScene.Name);
        }
    }
}
