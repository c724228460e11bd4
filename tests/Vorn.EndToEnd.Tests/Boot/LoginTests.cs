using Applet;
using StandIn.Api;
using StandIn.Faults;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because scenes, log,
/// registry and login state are reached through statics.
/// </summary>
[Collection("Engine")]
public sealed class LoginTests
{
    [Fact]
    public async Task The_first_tap_shows_the_terms_and_the_login_runs_its_steps_in_order_into_the_prologue()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 3);
        // Taken once the title is up, so the request list compared below leaves out files fetched
        // while booting.
        var since = DateTime.UtcNow;
        Assert.Equal(TitleBehaviour.GUEST_LOGIN_TEXT, rig.Host.LabelText("UserInfo"));
        Assert.False(rig.Host.IsActive("PublicId"));
        Assert.Equal("Version 1.0.0", rig.Host.LabelText("Version"));
        Assert.Equal(TitleBehaviour.TITLE_MUSIC, SoundSystem.This().m_bgmno);

        rig.TapTitle();
        rig.WaitForTerms();
        // Showing the dialog must not contact the server: the first request may go out only after
        // OK, which stays disabled until the box is ticked.
        Assert.Empty(rig.Server.Received);
        Assert.False(LoginRig.Terms!.m_okButton!.Interactable);
        rig.AcceptTerms();

        Assert.True(rig.RunToScene(IntroScene.NAME), LoginRig.RecentLog());
        // The scene can be up before set_age has arrived, so the call is awaited before the whole
        // list is compared.
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Any(c => c.Api == "set_age") && EventSystem.Enabled, 10));
        // Requests merges API calls and file fetches by arrival time, which is how the version
        // file can be pinned between version_get and login.
        Assert.Equal(["game_init", "version_get", "CheckVersion_Android.json", "login", "set_age"], rig.Requests(since));
        Assert.True(AppLogin.IsLoggedIn);
        Assert.Equal("1", RegistrySystem.This().TryGetString(AppLogin.TERM_OF_SERVICE_CONFIRM, ""));
        Assert.Equal(rig.Server.Player.Text("public_id"), RegistrySystem.This().TryGetString(AppLogin.PUBLIC_ID, ""));
        Assert.True(MasterDB.This().IsLoaded);
        Assert.Single(SceneObject.FindAllOfType<IntroBehavior>());
        // The prologue loads everything built in: the catalogue has not started.
        Assert.Null(AssetLoader.This().Manifest);
        // The account's identifiers reach the log only in their short form.
        var lines = Log.Captured.Select(l => l.Message).ToList();
        foreach (var id in new[] { "public_id", "user_id", "openid", "device_id" }.Select(rig.Server.Player.Text))
        {
            // Every string contains the empty one, so an unset identifier would look like a leak
            // in the next check; this line reports it for what it is.
            Assert.NotEmpty(id);
            Assert.DoesNotContain(lines, l => l.Contains(id, StringComparison.Ordinal));
        }
        // Shows that the user id was logged at all, so the absence of the full identifiers is not
        // just the result of a silent log.
        Assert.Contains(lines, l => l.Contains(Redact.Id(rig.Server.Player.Text("user_id")), StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the tutorial progress, the expected scene, and the comic path and episode id
    /// left in StoryBehaviour. Progress 4 opens the first episode and 5 the second; 6 goes home and
    /// leaves the story fields at an empty path and 0.
    /// </summary>
    public static TheoryData<int, string, string, int> Routes => new()
    {
        { 4, "StoryScene", AppLogin.EPISODE1_PATH, AppLogin.EPISODE1_ID },
        { 5, "StoryScene", AppLogin.EPISODE2_PATH, AppLogin.EPISODE2_ID },
        { 6, "HomeScene", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task Past_the_prologue_the_login_downloads_and_routes_by_tutorial_progress(int progress, string scene, string comic, int episode)
    {
        await using var rig = await LoginRig.AtTitleAsync(progress, downloads: true);
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene(scene, 60), LoginRig.RecentLog());
        // The home and the story scene are built.
        Assert.True(scene == "HomeScene" ? HomeBehaviour.This != null : SceneObject.FindAllOfType<StoryBehaviour>().Any());
        Assert.Equal((comic, episode), (StoryBehaviour.comicPath, StoryBehaviour.episodeID));
        Assert.NotNull(AssetLoader.This().Manifest);
        Assert.Contains(rig.Server.ReceivedFiles, f => f.Path.EndsWith("manifest.json", StringComparison.Ordinal));
        // The home or story scene can be active while input is still off; waiting for it lets the
        // remaining start-up work finish before fetches and log lines are judged.
        Assert.True(rig.Host.RunUntilReal(() => EventSystem.Enabled, 10));
        // The loading scene's pictures and the download loop want the same bundle at once: one fetch serves both.
        Assert.Single(rig.Server.ReceivedFiles, f => f.Path.EndsWith("/pictures", StringComparison.Ordinal));
        Assert.False(Log.CapturedContains("is already loaded"), LoginRig.RecentLog());
        Assert.False(Log.CapturedContains("bundle cache write failed"), LoginRig.RecentLog());
    }

    [Fact]
    public async Task Closing_the_terms_sends_nothing_and_leaves_the_title_waiting_for_another_tap()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 3);
        rig.TapTitle();
        rig.WaitForTerms();
        rig.Host.Tap(LoginRig.Terms!.m_closeButton!.Owner);
        Assert.True(rig.Host.RunUntilReal(() => LoginRig.Terms == null && EventSystem.Enabled, 10));
        // Gives a request sent late by the closed dialog a second to arrive before the empty list
        // is checked.
        rig.Host.RunSeconds(1);
        Assert.Empty(rig.Server.Received);
        Assert.Equal("", RegistrySystem.This().TryGetString(AppLogin.TERM_OF_SERVICE_CONFIRM, ""));

        // Nothing was stored on closing, so this tap has to bring the terms up again instead of
        // logging in.
        rig.TapTitle();
        rig.WaitForTerms();
    }

    [Fact]
    public async Task The_accepted_terms_are_kept_across_a_restart_and_the_next_tap_logs_in_at_once()
    {
        var data = Directory.CreateTempSubdirectory("vorn-login").FullName;
        try
        {
            // The inner block disposes the first rig before the second boots on the same folder,
            // so the second start knows only what was written to disk.
            await using (var first = await LoginRig.AtTitleAsync(progress: 3, dataFolder: data))
            {
                first.TapTitle();
                first.AcceptTerms();
                Assert.True(first.RunToScene(IntroScene.NAME), LoginRig.RecentLog());
            }
            await using var second = await LoginRig.AtTitleAsync(progress: 3, dataFolder: data);
            // The last public id shows on the title from the next start on.
            Assert.Equal("ID. " + second.Server.Player.Text("public_id"), second.Host.LabelText("PublicId"));
            second.TapTitle();
            Assert.True(second.RunToScene(IntroScene.NAME), LoginRig.RecentLog());
            Assert.Null(LoginRig.Terms);
            Assert.Contains(second.Server.Received, c => c.Api == "login");
        }
        finally
        {
            // The second rig is disposed on leaving the try block, before this runs, so no engine
            // is still using the folder.
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task A_newer_app_version_stops_the_login_behind_a_dialog_that_stays()
    {
        // AppVersion 9 is above the running build's version, which halts the chain at the version
        // check, one step before login.
        const string file = """{"Platform":"Android","AppVersion":9,"Url":"https://store.example/app","Title":"版本更新","Msg":"請更新至最新版本"}""";
        await using var rig = await LoginRig.AtTitleAsync(progress: 6,
            files: folder => File.WriteAllText(Path.Combine(folder, "CheckVersion_Android.json"), file));
        rig.TapTitle();
        rig.AcceptTerms();
        Assert.True(rig.Host.RunUntilReal(() => rig.Host.FindByText("請更新至最新版本") != null && EventSystem.Enabled, 20), LoginRig.RecentLog());
        var dialog = SceneObject.FindAllOfType<YesDialogBehaviour>().Single(d => d.Owner.IsAlive);
        // The press is accepted but must not close the dialog; after a further second a second
        // press still has to find it alive.
        Assert.True(dialog.Press(0));
        rig.Host.RunSeconds(1);
        Assert.True(dialog.Owner.IsAlive);
        Assert.True(dialog.Press(0));
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "login");
        Assert.False(AppLogin.IsLoggedIn);
        Assert.Equal(BootScenes.TITLE, SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Pairs a label for failure messages with an action that arms the fault on a booted rig.
    /// FirstOnly(1) spends the fault on the first fetch, so the second tap gets the real file.
    /// </summary>
    public static TheoryData<string, Action<BootRig>> FailedSteps => new()
    {
        // A refused step shows its message first (see the refusal test below).
        { "version-check file missing", rig => rig.Server.Faults.ForFile("resource/file/CheckVersion_Android.json", Fault.Http(404).FirstOnly(1)) },
    };

    [Theory]
    [MemberData(nameof(FailedSteps))]
    public async Task A_failed_step_leaves_input_on_and_a_second_tap_logs_in(string why, Action<BootRig> fail)
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 3);
        fail(rig);
        rig.TapTitle();
        rig.AcceptTerms();
        rig.RunUntilChainEnds();
        Assert.True(EventSystem.Enabled, why);
        Assert.False(AppLogin.IsLoggedIn, why);
        Assert.Equal(BootScenes.TITLE, SceneManager.ActiveScene.BuildIndex);

        // Acceptance is stored before the failing step, so the second tap needs no AcceptTerms and
        // would hang on nothing but the login itself.
        rig.TapTitle();
        Assert.True(rig.RunToScene(IntroScene.NAME), why + "\n" + LoginRig.RecentLog());
    }

    /// <summary>
    /// Each row names the refused API, the message the server sends and the text the dialog shows.
    /// The version_get row sends an empty message, for which the client shows its general error
    /// text.
    /// </summary>
    [Theory]
    [InlineData("game_init", "伺服器暫停登入", "伺服器暫停登入")]
    [InlineData("version_get", "", "發生錯誤。\n請稍後再試。")]
    [InlineData("login", "此帳號無法登入", "此帳號無法登入")]
    public async Task A_refused_login_step_ends_the_chain_with_its_message_and_the_title_stays_usable(string api, string message, string shown)
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 3);
        rig.Server.Faults.ForApi(api, Fault.WithStatus(1099, message).FirstOnly(1));
        rig.TapTitle();
        rig.AcceptTerms();

        YesDialogBehaviour? Refusal() => SceneObject.FindAllOfType<YesDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive);
        rig.WaitForInput(() => Refusal() != null);
        Assert.Equal(shown, Refusal()!.bodyText!.Text);
        rig.RunUntilChainEnds();
        // Drops the calls before the refused one and then the refused call itself, leaving what
        // followed it. With login refused, the earlier version_get is therefore allowed, while a
        // set_age after it fails the test.
        Assert.DoesNotContain(rig.Server.Received.SkipWhile(c => c.Api != api).Skip(1), c => c.Api is "version_get" or "login" or "set_age");
        Assert.Equal(BootScenes.TITLE, SceneManager.ActiveScene.BuildIndex);
        rig.Host.Tap(Refusal()!.yesButton!.Owner);
        rig.WaitForInput(() => Refusal() == null);
        Assert.False(AppLogin.IsLoggedIn);

        rig.TapTitle();
        Assert.True(rig.RunToScene(IntroScene.NAME), api + "\n" + LoginRig.RecentLog());
    }

    [Fact]
    public async Task A_login_reply_with_a_null_quest_progress_entry_is_refused_with_the_connection_dialog_and_the_next_login_goes_home()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 6, downloads: true);
        rig.Server.Faults.ForApi("login", Fault.WithNullElement("user.quest_playdata").FirstOnly(1));
        rig.TapTitle();
        rig.AcceptTerms();

        // The reply arrives but is refused on the client, so the player sees the transport's error
        // dialog and not a server message.
        rig.ConfirmConnectionErrorToTitle();
        Assert.Null(User.This()?.quest_playdata?.Find(p => p is null));
        rig.TapTitle();
        // The first login was refused before the download question, so the question first appears
        // in this second round.
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("HomeScene", 60), LoginRig.RecentLog());
    }

    [Fact]
    public async Task A_failed_guest_login_is_tried_again_on_a_tap_and_a_failure_then_leaves_input_on()
    {
        // Set before the game starts, because the guest login is made during boot, ahead of any
        // tap.
        await using var rig = await BootRig.StartAsync(before: () =>
            ((LocalPublisherSdk)PlatformServices.PublisherSdk).FailNextLogin = "offline",
            options: o => o.TutorialProgress = 3);
        rig.RunToTitle();
        Assert.True(rig.Host.RunUntilReal(() => AppLogin.UserLoginFailed, 10), LoginRig.RecentLog());
        Assert.False(AppLogin.UserLoginFinish);

        // The tap asks for a guest login again; this one fails too, so the tap ends on the title.
        ((LocalPublisherSdk)PlatformServices.PublisherSdk).FailNextLogin = "still offline";
        rig.TapTitle();
        rig.AcceptTerms();
        rig.RunUntilChainEnds();
        // A login without a publisher identity has to stop before the first server call, even
        // though the terms were accepted.
        Assert.Empty(rig.Server.Received);
        Assert.True(AppLogin.UserLoginFailed);
        Assert.Equal(BootScenes.TITLE, SceneManager.ActiveScene.BuildIndex);

        // The second failure has been used up, so this tap's guest login succeeds and the chain
        // runs through.
        rig.TapTitle();
        Assert.True(rig.RunToScene(IntroScene.NAME), LoginRig.RecentLog());
        Assert.True(AppLogin.IsLoggedIn);
    }
}
