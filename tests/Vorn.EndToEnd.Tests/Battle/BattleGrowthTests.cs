using System.Text.Json.Nodes;
using Applet;
using Battle;
using Quest;
using StandIn.State;
using Vorn;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Quest.QuestRig;

namespace Vorn.EndToEnd.Tests.Battle;

/// <summary>
/// What a won battle leaves behind, against the stand-in: the team's phantasm points spent, the player and a unit
/// a level up, and the stars earned, as the result, the quest lists, home, the member list, the unit's details, the
/// formation and the next battle show them. The battle is the shrine's second episode (1102, 150 player and 300
/// unit experience, challenges: the win, at most two fallen, nobody fallen), fought on full auto by team 1.
/// </summary>
[Collection("Engine")]
public sealed class BattleGrowthTests
{
    private const int Episode = 1102;
    private const long Grower = 1003;

    private static readonly Color Gold = UIColor.Star;

    private static BattleBehaviour? Battle => SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive);

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>
    /// The player 10 experience short of level 28, unit 1003 (curve 1, level 35 of 40 at its stage) 100 short of
    /// level 36; the episode cleared without a star; team 1 of four units (phantasm cost 15 + 11 + 20 + 24).
    /// </summary>
    private static async Task<BootRig> AtTheEpisode()
    {
        var rig = await AtQuestSceneAsync(progress: 6, player: user =>
        {
            user["phantasm_point"]!["points"] = 999;
            (user["level"], user["exp"]) = (27, 37_790);
            user["team"]!["team_list"]!.AsArray()[1]!["user_unit_id_list"] = new JsonArray(1001, 1002, 1003, 1006, 0, 0);
            var unit = user["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(u => (long)u["user_unit_id"]! == Grower);
            unit["exp"] = 75_500;
            SetProgress(user, Episode, normal: (2, []));
        });
        OpenEpisodeList(rig);
        return rig;
    }

    private static void OpenEpisodeList(BootRig rig)
    {
        if (Cells<BattleEpisodeCell>().Count == 0)
        {
            rig.TapAndSettle(Cells<MainChapterCell>()[1].Owner);
            rig.TapAndSettle(Cells<MainSectionCell>()[1].Owner);
        }
        Assert.Contains(Cells<BattleEpisodeCell>(), c => c.m_epsdrec?.id == Episode);
    }

    private static BattleEpisodeCell EpisodeCell() => Cells<BattleEpisodeCell>().Single(c => c.m_epsdrec?.id == Episode);

    /// <summary>From the episode list through formation (looked at on the way) into the battle, on full auto or not.</summary>
    private static BattleBehaviour StartBattle(BootRig rig, bool fullAuto = true, Action<FormationBehaviour>? inFormation = null)
    {
        rig.Host.Tap(EpisodeCell().Owner);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => FormationBehaviour.This is { IsReady: true } f && !f.IsUnitAnimWait() && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(3);
        inFormation?.Invoke(FormationBehaviour.This!);
        RegistrySystem.This().SetValue(BattleBehaviour.KEY_FULL_AUTO + User.This()!.device_id, fullAuto);
        UniformRandom.Seed(35);
        rig.Host.Tap(FormationBehaviour.This!.m_quest!.m_panelGO!.Find("StartButton")!);
        Assert.True(rig.RunToScene("BattleScene"), LoginRig.RecentLog());
        return Battle!;
    }

    /// <summary>Plays to the result's drops, closes them, and waits for the result's buttons.</summary>
    private static void PlayToResult(BootRig rig)
    {
        Assert.True(rig.Host.RunUntilReal(() => Live<RewardDialogBehaviour>() is { } d && d.Cells.Any() && d.Cells.All(c => c.IsShown) && EventSystem.Enabled, 120),
            "no drops\n" + LoginRig.RecentLog());
        rig.Host.Tap(Live<RewardDialogBehaviour>()!.Owner.Find("TouchButton")!);
        rig.WaitForInput(() => Battle!.resultPanel!.Owner.Find("ButtonPanel")!.ActiveSelf);
    }

    private static JsonObject ServerUnit(BootRig rig, long id) =>
        rig.Server.Player.User["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(u => PlayerBook.Num(u["user_unit_id"]) == id);

    private static List<int> StoredStars(BootRig rig, int episode) =>
        rig.Server.Player.User["quest_playdata"]!.AsArray().OfType<JsonObject>()
            .FirstOrDefault(p => PlayerBook.Int(p["episode_id"]) == episode)?["normal"]?["battle_challenge"]?.AsArray().Select(PlayerBook.Int).ToList() ?? [];

    [Fact]
    public async Task A_win_that_passes_a_level_spends_the_teams_cost_and_its_levels_and_stars_show_on_every_screen()
    {
        await using var rig = await AtTheEpisode();
        var lifeBefore = User.This()!.unit!.Find(Grower)!.life_point;
        var battle = StartBattle(rig);

        // The start spent the team's cost, on the server and in the model.
        Assert.Equal(999 - 70, PlayerBook.Int(rig.Server.Player.User["phantasm_point"]!["points"]));
        Assert.Equal(999 - 70, User.This()!.phantasm_point!.points);

        PlayToResult(rig);

        // The server raised the levels along the tables, and the model has them.
        Assert.Equal((28, 37_940L), (PlayerBook.Int(rig.Server.Player.User["level"]), PlayerBook.Num(rig.Server.Player.User["exp"])));
        Assert.Equal((36, 75_800L), (PlayerBook.Int(ServerUnit(rig, Grower)["level"]), PlayerBook.Num(ServerUnit(rig, Grower)["exp"])));
        var user = User.This()!;
        Assert.Equal((28, 36), (user.level, user.unit!.Find(Grower)!.level));
        Assert.True(user.unit.Find(Grower)!.life_point > lifeBefore);

        // The result's stars are those the server stored: one star per challenge number met.
        var stored = StoredStars(rig, Episode);
        Assert.NotEmpty(stored);
        Assert.Equal(stored.Count, battle.endResponse!.battle_challenge_result);
        var result = battle.resultPanel!.Owner.Children.Single(c => c.Name.StartsWith("ResultMain", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(1, 3).Select(stored.Contains),
            Enumerable.Range(1, 3).Select(i => result.Find($"result/result_mission/ResultMissionStar{i}")!.GetComponent<Label>()!.Color == Gold));

        // Leaving: the episode's cell lights the same stars, its section counts every star of its episodes, and the
        // star dialog names each challenge.
        rig.Host.Tap(battle.resultPanel!.Owner.Find("ButtonPanel/ResultButton")!);
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => QuestBehavior.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        OpenEpisodeList(rig);
        var stars = EpisodeCell().questStarPanel!;
        Assert.Equal(Enumerable.Range(1, 3).Select(stored.Contains), stars.starIcons.Select(s => s!.ActiveSelf));
        Assert.Equal(StarsOf(stored), ShownStars(stars.starIcons));
        rig.Host.Tap(stars.Owner);
        rig.WaitForInput(() => Live<QuestChallengeDialog>() != null);
        var dialog = Live<QuestChallengeDialog>()!;
        Assert.Equal(Enumerable.Range(1, 3).Select(stored.Contains), dialog.starIcons.Select(s => s!.ActiveSelf));
        Assert.Equal(StarsOf(stored), ShownStars(dialog.starIcons));
        Assert.Equal(["戰鬥勝利", "倒下的夥伴在2名以內並獲勝", "無人倒下並獲勝"], dialog.missionTexts.Select(t => t!.Text));
        rig.Host.Tap(dialog.Owner.Find("Frame/CloseButton")!);
        rig.WaitForInput(() => Live<QuestChallengeDialog>() == null);
        var section = MasterDB.This().Episode!.Find(Episode)!.section_id;
        var chapter = MasterDB.This().Episode!.Find(Episode)!.chapter_id;
        var episodes = MasterDB.This().Episode!.FindAll(e => e.section_id == section && e.chapter_id == chapter && e.type == EpisodeMaster.TYPE_BATTLE);
        rig.Host.PressBack();
        rig.WaitForInput(() => Cells<MainSectionCell>().Count > 0 && Cells<BattleEpisodeCell>().Count == 0);
        var sectionCell = Cells<MainSectionCell>().Single(c => c.m_sectrec?.id == section);
        Assert.Equal($"{episodes.Sum(e => StoredStars(rig, e.id).Count)}/{3 * episodes.Count}", sectionCell.starCount!.Text);

        // Home shows the new level, its experience within it, and the points left under the new level's cap.
        rig.Host.Tap(ItemHeaderBehaviour.This()!.homeButton!);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(5);
        var home = HomeBehaviour.This!;
        Assert.Equal("Lv.28", rig.Host.LabelText(home.m_playerLevel!.Owner));
        Assert.Equal((37_940f - 37_800) / (40_600 - 37_800) * HomeBehaviour.EXP_BAR_WIDTH, home.m_expBar!.SizeDelta.X, 0.01f);
        var header = ItemHeaderBehaviour.This()!;
        Assert.Equal(("929", "3800"), (header.spiritText!.Text, header.spiritMaxText!.Text));

        // The member list and the unit's details show the unit's new level and its experience within it.
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/MemberButton"));
        rig.WaitForInput(() => MemberBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && UnitList.This is { IsActive: true });
        rig.WaitForTouches();
        rig.Host.RunFrames(3);
        var cell = Units.MemberRig.CellOf(Grower);
        Assert.Equal("Lv.36", cell.m_levelText!.Text);
        rig.Host.Tap(cell.Owner);
        rig.WaitForInput(() => UnitDetails.This is { IsShowing: false, IsActive: true });
        rig.Host.RunFrames(3);
        var status = SceneObject.FindAllOfType<UnitDetailsInformationStatus>().Single(s => s.Owner.ActiveInHierarchy);
        Assert.Equal(("36", "200", User.This()!.unit!.Find(Grower)!.power.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (status.m_levelText!.Text, status.m_expText!.Text, status.m_powerText!.Text));
    }

    [Fact]
    public async Task After_the_win_the_formation_and_the_next_battle_field_the_unit_at_its_new_level_and_the_menu_stars_its_challenges()
    {
        await using var rig = await AtTheEpisode();
        StartBattle(rig);
        PlayToResult(rig);
        var grown = User.This()!.unit!.Find(Grower)!;
        Assert.Equal(36, grown.level);
        var stored = StoredStars(rig, Episode);

        rig.Host.Tap(Battle!.resultPanel!.Owner.Find("ButtonPanel/ResultButton")!);
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => QuestBehavior.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        OpenEpisodeList(rig);
        var battle = StartBattle(rig, fullAuto: false, inFormation: formation =>
        {
            // Slot 2 holds the unit; its plate shows the new level, and the quest panel the stars earned.
            Assert.Equal("36", formation.m_formations[2].status!.m_levelValue!.Text);
            Assert.Equal(Enumerable.Range(1, 3).Select(stored.Contains), formation.m_quest!.m_starGOs.Select(s => s!.ActiveSelf));
        });

        rig.WaitForInput(() => BattleSceneTests.WaitsForCommand(battle));
        var fielded = battle.battleBank.playerUnitList.Cast<PlayerUnit>().SelectMany(p => p.buddyUnit is { } b ? [p, b] : new[] { p })
            .Single(u => u.uuid == Grower);
        Assert.Equal((36, grown.life_point), (fielded.level, fielded.maxHP));

        // The menu names the battle's three challenges and stars those met.
        rig.Host.Tap(rig.Host.Get(Hud + "MenuButton"));
        rig.WaitForInput(() => Live<BattleMenuDialog>() != null);
        var menu = Live<BattleMenuDialog>()!;
        Assert.Equal(["戰鬥勝利", "倒下的夥伴在2名以內並獲勝", "無人倒下並獲勝"], menu.missionTexts.Select(t => t!.Text));
        Assert.Equal(Enumerable.Range(1, 3).Select(stored.Contains), menu.starIcons.Select(s => s!.ActiveSelf));
        Assert.Equal(StarsOf(stored), ShownStars(menu.starIcons));
        rig.Host.Tap(rig.Host.Get(Hud + "MenuPanel/MenuDialog/Frame/CloseButton"));
        rig.WaitForInput(() => !menu.Owner.IsAlive);
    }

    private const string Hud = "BattleObject/HudCanvas/";
}
