using System.Text.RegularExpressions;
using Probe;
using StandIn;
using StandIn.Faults;

namespace Tools.Tests.Probe;

/// <summary>The probe's visit against the stand-in's player: from the title through the home to one place.</summary>
[Collection("Engine")]
public sealed partial class ProbeVisitTests
{
    private static async Task<(int Code, string[] Lines)> Visit(string name, Action<StandInServer>? faults = null,
        Action<global::StandIn.State.PlayerState>? player = null)
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions());
        player?.Invoke(server.Player);
        faults?.Invoke(server);
        var output = new StringWriter();
        int code = VisitCommand.Run(ProbeArgs.Parse([name, "--server", server.BaseUrl]), output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>Visits one after another against one running stand-in each meet its player, not a newcomer.</summary>
    [Fact]
    public async Task A_second_visit_against_the_same_stand_in_arrives_as_the_first_did()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions());
        // A guest kept by an earlier stand-in on this port would do as well; the first visit starts without one.
        if (File.Exists(GameDriver.KeptGuestFile(server.BaseUrl)))
            File.Delete(GameDriver.KeptGuestFile(server.BaseUrl));
        foreach (var visit in new[] { "first", "second" })
        {
            var output = new StringWriter();
            Assert.True(VisitCommand.Run(ProbeArgs.Parse(["QuestScene", "--server", server.BaseUrl]), output) == 0, $"the {visit} visit:\n{output}");
            Assert.Contains("text QuestObject/", output.ToString());
        }
    }

    [GeneratedRegex(@"^screen (\w+): (\d+) texts, (\d+) buttons, placeholder (yes|no)$")]
    private static partial Regex Summary();

    /// <summary>
    /// A place, the exit code, whether it is a stand-in, a text and a button caption it shows, and the line that says
    /// why the visit stopped short (none when it arrived).
    /// </summary>
    public static TheoryData<string, int, string, string, string, string?> Places => new()
    {
        // A built screen: the quest list with its header.
        { "QuestScene", 0, "no", "任務", "◀", null },
        // Two steps: a unit of the member list, then the details' equipment tab with its slots.
        { "UnitEquipment", 0, "no", "裝備", "推薦裝備", null },
        // The profile: the card with its rename buttons under the headers.
        { "ProfileScene", 0, "no", "個人資料", ProfileScene.EDIT_TEXT, null },
        // The shop's costume tab, reached from the first unit's costume overlay by the buy button of a costume on sale.
        { "ShopCostume", 0, "no", "翠葉・晴れ着", "雪凜・晴れ着", null },
        // The shop's tabs, each opened by its toggle: the value packs with their purchase counts, the real-money goods.
        { "ShopValuePackTab", 0, "no", "購買次數3/3", "每日禮包", null },
        { "ShopPayTab", 0, "no", "$4.99", "月卡", null },
        // The items: the list of the wallet and items under the headers.
        { "ItemScene", 0, "no", "道具", "◀", null },
        // The rooms lie behind the facility popup.
        { "LectureRoomScene", 0, "no", "寺子屋", "關閉", null },
        // The room settles the training that ended while the player was away; the visit closes that dialog first.
        { "TrainingRoomScene", 0, "no", TrainingRoomScene.JOIN_TEXT, TrainingRoomScene.JOIN_TEXT, "closed dialog: 『緋月』的特訓已結束。" },
        { "ErrandScene", 0, "no", "派遣", "Lv.1", null },
        // Over a screen: the costume change from a unit's details, and the header's phantasm shop over the home.
        { "UnitCostume", 0, "no", "平常的衣服。", "更換", null },
        { "PhantasmPointShop", 0, "no", "靈P購買", "購買", null },
        // Pages behind tabs: a card's growth behind its details' tab, the menu's voice and data behind the settings' tab.
        { "PictureGrowth", 0, "no", "強化", "執行", null },
        { "MenuSystem", 0, "no", "語音資料已是最新", "返回標題", null },
        // An item's details over the item list: the popup's close button is all that takes a tap.
        { "ItemDetails", 0, "no", "可以召喚夥伴的券。", "確定", null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task A_visit_prints_the_texts_and_buttons_of_where_it_arrived_and_a_summary_that_counts_them(
        string name, int code, string placeholder, string text, string button, string? stop)
    {
        var (exit, lines) = await Visit(name);

        var report = string.Join("\n", lines);
        Assert.True(exit == code, report);
        var summary = Summary().Match(lines[^1]);
        Assert.True(summary.Success, report);
        Assert.Equal(name, summary.Groups[1].Value);
        Assert.Equal(placeholder, summary.Groups[4].Value);
        var texts = lines.Where(l => l.StartsWith("text ", StringComparison.Ordinal)).ToList();
        var buttons = lines.Where(l => l.StartsWith("button ", StringComparison.Ordinal)).ToList();
        Assert.Equal(int.Parse(summary.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), texts.Count);
        Assert.Equal(int.Parse(summary.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), buttons.Count);
        Assert.Contains(texts, l => l.EndsWith(": " + text, StringComparison.Ordinal));
        Assert.Contains(buttons, l => l.EndsWith(": " + button, StringComparison.Ordinal));
        // Only the lines of the screen, the art it found missing and, when it stopped short, why: nothing else of the
        // game's own log.
        var others = lines[..^1].Except(texts).Except(buttons).Where(l => !l.StartsWith("missing art ", StringComparison.Ordinal)).ToList();
        if (stop == null)
            Assert.Empty(others);
        else
            Assert.StartsWith(stop, others.First());
    }

    [Fact]
    public async Task A_place_the_player_has_not_opened_stops_the_visit_where_its_button_said_why()
    {
        // A player who has not cleared the episode that opens errands: the button only answers with a toast.
        var (exit, lines) = await Visit("ErrandScene", player: p =>
        {
            var quests = p.User["quest_playdata"]!.AsArray();
            quests.Remove(quests.Single(q => (int)q!["episode_id"]! == HomeBehaviour.ERRAND_RELEASE_EPISODE));
        });

        Assert.Equal(1, exit);
        Assert.Equal($"ErrandScene: the tap on HomeCanvas/UIPanel/FooterPanel/Layout/ErrandButton led nowhere; the screen stayed on HomeScene and said \"{Applet.CommonStrings.HOME_ERRAND_CLOSE_MESSAGE}\"", lines[0]);
        Assert.StartsWith("screen ErrandScene: ", lines[^1]);
    }

    [Fact]
    public async Task A_screen_that_opens_on_a_refusal_fails_the_visit_with_what_the_dialog_says()
    {
        var (exit, lines) = await Visit("GachaScene", server => server.Faults.ForApi("gacha_top", Fault.WithStatus(1099, "refused by the test")));

        Assert.Equal(1, exit);
        Assert.Equal("GachaScene: the screen opened with a dialog: refused by the test", lines[0]);
        Assert.StartsWith("screen GachaScene: ", lines[^1]);
    }

    [Fact]
    public void The_list_names_every_scene_a_home_button_leads_to_and_an_unknown_place_is_refused()
    {
        var list = new StringWriter();
        Assert.Equal(0, VisitCommand.Run(ProbeArgs.Parse(["list"]), list));
        var names = list.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        // Every route of the home but the home itself and the openings it diverts to by itself.
        string[] diversions = [HomeRoutes.HOME, HomeRoutes.LOGIN_BONUS, HomeRoutes.EVENT_LOGIN_BONUS, HomeRoutes.FIGURE_CAMPAIGN];
        var routes = typeof(HomeRoutes).GetFields().Where(f => f.IsLiteral && f.Name is not nameof(HomeRoutes.PREFIX) and not nameof(HomeRoutes.SUFFIX))
            .Select(f => (string)f.GetRawConstantValue()!).Except(diversions)
            .Select(path => Path.GetFileNameWithoutExtension(path));
        Assert.Empty(routes.Except(names));
        Assert.Equal(names.Distinct(), names);

        var ex = Assert.Throws<ProbeUsageException>(() => VisitCommand.Run(ProbeArgs.Parse(["NoSuchScene", "--server", "http://127.0.0.1:1/"]), new StringWriter()));
        Assert.Contains("visit list", ex.Message);
    }
}

public sealed class ProbeVisitMissingArtTests
{
    [Fact]
    public void Missing_art_is_each_picture_the_log_reports_missing_once_and_no_sound_or_timeline()
    {
        string[] log =
        [
            "Sprite not found: Battle/Icon/skill_101",
            "ResNull!!!  path:Assets/Vorn/Graphics/Icon/Role",
            "Sprite not found: Battle/Icon/skill_101",
            "ResNull!!!  path:Assets/Vorn/Sounds/Voice/0101/1/2.ogg",
            "ResNull!!!  path:Assets/Vorn/Units/0101/Timeline/Attack.asset",
            "the home screen opened",
        ];
        Assert.Equal(["Battle/Icon/skill_101", "Assets/Vorn/Graphics/Icon/Role"], VisitCommand.MissingArt(log));
    }

    [Fact]
    public async Task A_place_reached_by_its_route_is_left_by_the_back_key_for_the_home_again_and_again()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions());
        using var host = new Vorn.Engine.HeadlessHost();
        var driver = new GameDriver(host, 30);
        driver.Boot(server.BaseUrl);
        Assert.Null(driver.ToHome());
        // A scene of the home's buttons, a popup over the home, and a page two steps away that the back key closes first.
        foreach (var name in new[] { "ItemScene", "MailBox", "PictureDetails" })
        {
            var steps = VisitRoutes.Find(name)!;
            for (var round = 0; round < 2; round++)
            {
                Assert.Null(VisitCommand.Go(driver, steps));
                Assert.True(steps[^1].Reached(), $"{name} was not reached");
                Assert.Null(VisitCommand.BackHome(driver, steps));
                Assert.True(GameDriver.OnScene("HomeScene"), $"{name}: back on {Vorn.Engine.SceneManager.ActiveScene.Name}");
                Assert.All(steps, s => Assert.False(s.Reached(), $"{name}: {s.Name} is still open"));
            }
        }
    }
}
