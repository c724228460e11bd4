/*
 * Drives the confirmation dialog, the publisher SDK's purchase prompt and the web view panel as a
 * player would, finding controls by their text in a headless host and tapping them. A callback
 * adds each answer to a list, which the test then compares with the expected sequence. Input and
 * deferred answers take effect as frames run, so each tap or back press is followed by RunFrames
 * before the checks.
 */
namespace Vorn.Engine.Tests;

/// <summary>
/// The tests change static state such as EventSystem.Enabled and the active scene. xUnit runs the
/// tests of one collection one after another, which keeps them from disturbing each other.
/// </summary>
[Collection("Engine")]
public sealed class PlatformScreenTests : IDisposable
{
    /// <summary>
    /// The web view test computes its expected edges from this size, so change both together.
    /// </summary>
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The callback receives a choice's index in this array: 0 for 購買, 1 for 取消, and -1 when the
    /// dialog goes away without a choice.
    /// </summary>
    private static ConfirmationRequest Request => new("purchase", "購買確認", "60 寶石\nNT$30", new[] { "購買", "取消" });

    [Fact]
    public void A_tapped_choice_answers_once_and_closes_the_dialog()
    {
        var answers = new List<int>();
        ConfirmationDialog.Show(Request, answers.Add);
        _host.RunFrames(1);
        Assert.NotNull(_host.FindByText("購買確認"));
        _host.Tap(_host.FindByText("取消")!);
        _host.RunFrames(1);
        Assert.Equal(new[] { 1 }, answers);
        Assert.Null(_host.FindByText("購買確認"));
    }

    [Fact]
    public void The_prompt_answers_while_the_games_input_is_off_and_the_game_stays_unreached_once_it_is_gone()
    {
        var clicks = 0;
        var root = Canvas.CreateRoot("Game", 0);
        SceneManager.ActiveScene.AddRoot(root);
        var game = PlatformUi.Button(root, "GameButton", "遊戲", 300, 90, 700, 400, () => clicks++).Owner;
        var answers = new List<int>();
        ConfirmationDialog.Show(Request, answers.Add);
        // Input goes off after the dialog is shown and before the tap, so an answer proves that
        // the prompt does not depend on the game's input switch.
        EventSystem.Enabled = false;
        _host.RunFrames(1);
        _host.Tap(_host.FindByText("購買")!);
        _host.RunFrames(1);
        Assert.Equal(new[] { 0 }, answers);

        // The dialog has been answered by now, so only the disabled input keeps this tap from the
        // button. The same tap after input is back on counts one click, which shows that the
        // button could be hit all along.
        _host.Tap(game);
        _host.RunFrames(1);
        Assert.Equal(0, clicks);
        EventSystem.Enabled = true;
        _host.Tap(game);
        _host.RunFrames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Back_or_destruction_answers_minus_one_and_the_dialog_survives_scene_loads()
    {
        var answers = new List<int>();
        ConfirmationDialog.Show(Request, answers.Add);
        _host.RunFrames(1);
        _host.PressBack();
        _host.RunFrames(2);
        Assert.Equal(new[] { -1 }, answers);

        var dialog = ConfirmationDialog.Show(Request, answers.Add);
        SceneManager.RegisterBuiltIn(7, "Other", _ => { });
        SceneManager.LoadScene(7);
        _host.RunFrames(3);
        // Still one answer: the scene load neither closed the second dialog nor answered it. The
        // second -1 comes only when its owner is destroyed.
        Assert.Equal(new[] { -1 }, answers);
        SceneObject.Destroy(dialog.Owner);
        _host.RunFrames(1);
        Assert.Equal(new[] { -1, -1 }, answers);
    }

    [Fact]
    public void A_purchase_confirmed_on_screen_reaches_the_game()
    {
        var sdk = new LocalPublisherSdk(new ScreenPrompt(), new FakeDeviceIdentity());
        sdk.Catalogue["gem_60"] = ("60 寶石", "", "30.00", "TWD");
        var reports = new List<string>();
        sdk.Purchase(new SdkOrder("gem_60", "60 寶石", "", "NT$30", "U1", "", "zr000", "{}", 1),
            id => reports.Add("create"), id => reports.Add("paid"), (c, m) => reports.Add("fail"), () => reports.Add("cancel"));
        _host.RunFrames(1);
        _host.Tap(_host.FindByText("購買")!);
        _host.RunFrames(2);
        Assert.Equal(new[] { "create", "paid" }, reports);
    }

    [Fact]
    public void The_web_view_shows_the_page_within_its_margins_and_sends_message_links()
    {
        string file = Path.Combine(_host.DataFolder, "page.html");
        File.WriteAllText(file, "<html><head><title>最新消息</title></head><body><p>活動開始</p>" +
            "<a href=\"vorn-message:%7B%22mid%22%3A5%7D\">領取獎勵</a></body></html>");
        var messages = new List<string>();
        var owner = SceneObject.Spawn("Dialog");
        var panel = WebViewPanel.Create(messages.Add, owner);
        // The margins run left, top, right, bottom, while the rect's Y grows upwards. On a 1920 by
        // 1080 screen the view therefore spans X 100 to 1720 and Y 150 to 1030.
        panel.Controller.SetMargins(100, 50, 200, 150);
        panel.Load(new Uri(file).AbsoluteUri);
        // The page loads in real time and not by frame count, so a fixed number of frames would
        // not be a reliable wait.
        Assert.True(_host.RunUntilReal(() => _host.FindByText("最新消息") != null, 10));
        Assert.NotNull(_host.FindByTextContaining("活動開始"));

        var view = panel.Owner.Find("View")!.RectTransform!.WorldRect;
        Assert.Equal(100, view.XMin, 1);
        Assert.Equal(1920 - 200, view.XMax, 1);
        Assert.Equal(150, view.YMin, 1);
        Assert.Equal(1080 - 50, view.YMax, 1);

        _host.Tap(_host.FindByText("領取獎勵")!);
        _host.RunFrames(2);
        // The message is the link's text after the scheme, still percent-encoded; decoding is left
        // to the receiver.
        Assert.Equal(new[] { "%7B%22mid%22%3A5%7D" }, messages);

        panel.SetVisible(false);
        _host.RunFrames(1);
        Assert.False(panel.Owner.Find("View")!.ActiveSelf);

        SceneObject.Destroy(owner);
        _host.RunFrames(2);
        // The panel was created under this owner and has to go when the owner is destroyed.
        Assert.False(panel.Owner.IsAlive);
    }
}
