using System.Text.Json.Nodes;
using Applet;
using Battle;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Battle;

/// <summary>
/// What a won battle's report survives: a lost reply, a declined retry and a game closed in the middle of the call.
/// The stand-in counts the wins it applied (one first reply kept per report id) and the gold they gave; the player
/// sees the drops either in the battle's result or, after the next login, on the home screen.
/// </summary>
internal static class KeptWins
{
    public const int EPISODE = 1102;

    public static BattleBehaviour? Battle => SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive);

    public static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>Logs in to home on the test's data folder, with phantasm points enough for a battle after battle.</summary>
    public static Task<BootRig> AtHomeAsync(string folder) =>
        LoginRig.AtHomeAsync(dataFolder: folder, player: p => p.User["phantasm_point"]!["points"] = 99999);

    /// <summary>Starts the first episode's battle as formation leaves it, on full auto, with its story skipped.</summary>
    public static BattleBehaviour StartBattle(BootRig rig)
    {
        var episode = MasterDB.This().Episode!.Find(EPISODE)!;
        BattleSceneTests.SendBattleStart(rig, episode);
        RegistrySystem.This().SetValue(BattleBehaviour.KEY_FULL_AUTO + User.This()!.device_id, true);
        UniformRandom.Seed(3);
        return BattleSceneTests.OpenBattle(rig, skip: true, episode);
    }

    /// <summary>Plays on, tapping the story's lines away as a reader does, until the condition holds.</summary>
    public static void PlayUntil(BootRig rig, BattleBehaviour battle, Func<bool> until, string what)
    {
        var runner = battle.comicBehaviour!;
        var touch = runner.uiPanel!.Find("TouchPanel")!;
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (until())
                return true;
            if (!battle.Owner.IsDestroyed && touch.ActiveInHierarchy && runner.promptPanel!.IsShown && EventSystem.Enabled)
                rig.Host.Tap(touch);
            return false;
        }, 120), "no " + what + "; phase " + battle.GetPhase()?.GetType().Name + "\n" + LoginRig.RecentLog());
    }

    public static YesNoDialogBehaviour? RetryDialog =>
        SceneObject.FindAllOfType<YesNoDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive && d.bodyText?.Text == "連線失敗。\n是否要再次嘗試？");

    /// <summary>The drops dialog, once every row has shown and it takes the closing tap.</summary>
    public static RewardDialogBehaviour? Drops =>
        Live<RewardDialogBehaviour>() is { } d && d.Cells.Any() && d.Cells.All(c => c.IsShown) && EventSystem.Enabled ? d : null;

    public static KeptBattleEnd.Kept? Kept => KeptBattleEnd.Read();

    /// <summary>The first replies of the battle reports the stand-in applied, by report id.</summary>
    public static Dictionary<string, JsonObject> Applied(BootRig rig) =>
        (rig.Server.Player.Root["server"]?["repeat_replies"] as JsonObject ?? [])
            .Where(e => e.Value!["api"]!.GetValue<string>() == "battle_end")
            .ToDictionary(e => e.Key, e => e.Value!["body"]!.AsObject());

    public static long Gold(BootRig rig) => PlayerBook.Num(rig.Server.Player.User["gold"]);

    /// <summary>The gold the drops of a first reply gave.</summary>
    public static long GoldOf(JsonObject reply) =>
        reply["drop_list"]!.AsArray().Where(d => PlayerBook.Int(d!["object_type"]) == PlayerBook.TypeGold).Sum(d => PlayerBook.Num(d!["object_value"]));

    /// <summary>The game opened again on the same data folder, logged in as the player does, to the home screen.</summary>
    public static void OpenAgain(BootRig rig)
    {
        rig.Restart();
        rig.RunToTitle();
        Assert.True(rig.Host.RunUntilReal(() => AppLogin.UserLoginFinish, 10), LoginRig.RecentLog());
        rig.TapTitle();
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (LoginRig.Terms is { } terms && EventSystem.Enabled)
            {
                rig.Host.Tap(terms.m_checkBox!.Owner);
                rig.Host.Tap(terms.m_okButton!.Owner);
            }
            return SceneManager.ActiveScene.Name == "HomeScene" && !SceneManager.IsLoading;
        }, 60), "home was not reached again:\n" + LoginRig.RecentLog());
    }

    /// <summary>
    /// After the home screen has sent the kept report again: the drops of its first reply show, the report is no
    /// longer kept, and a tap closes the drops.
    /// </summary>
    public static void AssertResultShownAtHome(BootRig rig, string id)
    {
        Assert.True(rig.Host.RunUntilReal(() => Drops != null, 30), "no drops at home:\n" + LoginRig.RecentLog());
        var reply = Applied(rig)[id];
        Assert.Equal(reply["drop_list"]!.AsArray().Count, Drops!.Cells.Count());
        Assert.Null(Kept);
        Assert.Equal(id, rig.Server.Received.Last(c => c.Api == "battle_end").RepeatId);
        rig.Host.Tap(Drops!.Owner.Find("TouchButton")!);
        Assert.True(rig.Host.RunUntilReal(() => Live<RewardDialogBehaviour>() == null && HomeBehaviour.This is { IsReady: true } && EventSystem.Enabled, 20),
            LoginRig.RecentLog());
    }
}

[Collection("Engine")]
public sealed class KeptWinTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("vorn-kept-win").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    /// <summary>Plays a win whose report the stand-in applies and whose reply it loses, until the retry is offered.</summary>
    private static (BattleBehaviour Battle, string Id) WinToTheRetry(BootRig rig)
    {
        rig.Server.Faults.ForApi("battle_end", Fault.ApplyThenLoseReply().FirstOnly(1));
        var battle = KeptWins.StartBattle(rig);
        KeptWins.PlayUntil(rig, battle, () => KeptWins.RetryDialog != null && EventSystem.Enabled, "retry dialog");
        return (battle, KeptWins.Kept!.repeat_id);
    }

    [Fact]
    public async Task A_win_whose_reply_is_lost_is_sent_again_under_its_id_and_its_result_shows_once()
    {
        await using var rig = await KeptWins.AtHomeAsync(m_folder);
        var gold = KeptWins.Gold(rig);
        var (battle, id) = WinToTheRetry(rig);
        rig.Host.Tap(KeptWins.RetryDialog!.yesButton!.Owner);
        KeptWins.PlayUntil(rig, battle, () => KeptWins.Drops != null, "result");

        Assert.IsType<ResultPhase>(battle.GetPhase());
        var reports = rig.Server.Received.Where(c => c.Api == "battle_end").ToList();
        Assert.Equal([id, id], reports.Select(c => c.RepeatId));
        var applied = Assert.Single(KeptWins.Applied(rig));
        Assert.Equal(id, applied.Key);
        Assert.Equal(gold + KeptWins.GoldOf(applied.Value), KeptWins.Gold(rig));
        Assert.Equal(applied.Value["drop_list"]!.AsArray().Count, KeptWins.Drops!.Cells.Count());
        Assert.Null(KeptWins.Kept);
    }

    [Fact]
    public async Task A_win_whose_retry_is_declined_is_sent_at_the_next_login_and_its_drops_show_at_home()
    {
        await using var rig = await KeptWins.AtHomeAsync(m_folder);
        var gold = KeptWins.Gold(rig);
        var (_, id) = WinToTheRetry(rig);

        // No: the transport leaves for the title; the win stays kept.
        rig.Host.Tap(KeptWins.RetryDialog!.noButton!.Owner);
        rig.RunToTitle();
        Assert.Equal(id, KeptWins.Kept!.repeat_id);
        rig.TapTitle();
        Assert.True(rig.RunToScene("HomeScene", 60), LoginRig.RecentLog());

        KeptWins.AssertResultShownAtHome(rig, id);
        var applied = Assert.Single(KeptWins.Applied(rig));
        Assert.Equal(gold + KeptWins.GoldOf(applied.Value), KeptWins.Gold(rig));
        Assert.Equal(2, rig.Server.Received.Count(c => c.Api == "battle_end"));
    }
}

/// <summary>
/// The game closed in the middle of a won battle's report, ten times at each of three points, and opened again:
/// no win is lost, none is rewarded twice, and each shows its drops at home after the login.
/// </summary>
public abstract class KeptWinKillTests : IDisposable
{
    private const int KILLS = 10;

    private readonly string m_folder = Directory.CreateTempSubdirectory("vorn-kept-win").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    /// <summary>The fault the report meets, and when the game is closed: the condition that must hold first.</summary>
    protected abstract Fault Fault { get; }

    /// <summary>Whether the stand-in has applied the report when the game is closed.</summary>
    protected abstract bool AppliedAtKill { get; }

    protected abstract bool KillPoint(BootRig rig);

    [Fact]
    public async Task Every_win_is_applied_once_and_shown_after_the_restart()
    {
        await using var rig = await KeptWins.AtHomeAsync(m_folder);
        var gold = KeptWins.Gold(rig);
        for (var kill = 0; kill < KILLS; kill++)
        {
            rig.Server.Faults.ForApi("battle_end", Fault.FirstOnly(1));
            var battle = KeptWins.StartBattle(rig);
            KeptWins.PlayUntil(rig, battle, () => KillPoint(rig), "kill point");
            var id = KeptWins.Kept?.repeat_id;
            Assert.NotNull(id);
            Assert.Equal(AppliedAtKill, KeptWins.Applied(rig).ContainsKey(id));

            KeptWins.OpenAgain(rig);

            KeptWins.AssertResultShownAtHome(rig, id);
            var applied = KeptWins.Applied(rig);
            Assert.Equal(kill + 1, applied.Count);
            Assert.Equal(gold + applied.Values.Sum(KeptWins.GoldOf), KeptWins.Gold(rig));
        }
    }
}

/// <summary>Closed with the report kept but not applied: the stand-in dropped the call before it applied it.</summary>
[Collection("Engine")]
public sealed class KeptWinKilledBeforeApplyTests : KeptWinKillTests
{
    protected override Fault Fault => Fault.DropConnection();

    protected override bool AppliedAtKill => false;

    protected override bool KillPoint(BootRig rig) => KeptWins.RetryDialog != null;
}

/// <summary>Closed after the stand-in applied the report and its reply was lost, while the retry is offered.</summary>
[Collection("Engine")]
public sealed class KeptWinKilledAfterLostReplyTests : KeptWinKillTests
{
    protected override Fault Fault => Fault.ApplyThenLoseReply();

    protected override bool AppliedAtKill => true;

    protected override bool KillPoint(BootRig rig) => KeptWins.RetryDialog != null;
}

/// <summary>Closed while the applied report's reply is still on its way.</summary>
[Collection("Engine")]
public sealed class KeptWinKilledInFlightTests : KeptWinKillTests
{
    protected override Fault Fault => Fault.ApplyThenLoseReply(TimeSpan.FromSeconds(30));

    protected override bool AppliedAtKill => true;

    protected override bool KillPoint(BootRig rig)
    {
        if (KeptWins.Kept is not { } kept || !rig.Server.Received.Any(c => c.Api == "battle_end" && c.RepeatId == kept.repeat_id))
            return false;
        try
        {
            return KeptWins.Applied(rig).ContainsKey(kept.repeat_id);
        }
        catch (InvalidOperationException)
        {
            // The stand-in is applying the report at this moment; the next frame looks again.
            return false;
        }
    }
}
