using System.Text.Json.Nodes;
using Applet;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Quest;

/// <summary>
/// A player taken to the quest scene against the stand-in, on a Monday (game weekday 1), with the fixture
/// player's progress carried on: the first chapter cleared on Normal, so the second chapter, Hard and the
/// extra sections of the first are open; with the tutorial at the event episode, the running event is offered.
/// </summary>
public static class QuestRig
{
    public static readonly DateTime Monday = new(2026, 12, 28, 12, 0, 0);

    /// <summary>
    /// The challenge stars a player sees, slot by slot, as the glyphs on show in the slots of these earned stars
    /// ("★☆★": the first and third met). A slot that shows both glyphs, one under the other, shows as both.
    /// </summary>
    public static string ShownStars(SceneObject?[] earned) => string.Concat(earned.SelectMany(star =>
        star!.Parent!.GetComponentsInChildren<Label>().Where(l => l.Owner.ActiveInHierarchy && l.Text is ChallengeStars.EARNED or ChallengeStars.EMPTY).Select(l => l.Text)));

    /// <summary>The stars a player should see for the challenge numbers met.</summary>
    public static string StarsOf(IEnumerable<int> met) => string.Concat(Enumerable.Range(1, 3).Select(n => met.Contains(n) ? ChallengeStars.EARNED : ChallengeStars.EMPTY));

    public static async Task<BootRig> AtHomeAsync(int progress = 18, Action<JsonObject>? player = null)
    {
        var rig = await LoginRig.AtHomeAsync(progress, o => o.Time = new SteppedClock(Monday), state =>
        {
            var user = state.User;
            SetProgress(user, 1202, normal: (2, [1]));
            SetProgress(user, 1203, normal: (3, [1, 2, 3]));
            player?.Invoke(user);
        });
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        return rig;
    }

    public static async Task<BootRig> AtQuestSceneAsync(int progress = 18, Action<JsonObject>? player = null, Action? before = null)
    {
        var rig = await AtHomeAsync(progress, player);
        before?.Invoke();
        rig.OpenQuestScene();
        return rig;
    }

    /// <summary>
    /// Opens the quest scene: from home with its quest button, from anywhere else as the end of a battle does;
    /// then waits until it takes touches.
    /// </summary>
    public static void OpenQuestScene(this BootRig rig)
    {
        if (SceneManager.ActiveScene.Name == "HomeScene")
            rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton"));
        else
            SceneSystem.This().LoadScene(QuestBehavior.SCENE_PATH, null);
        rig.WaitForInput(() => QuestBehavior.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(2);
    }

    /// <summary>Writes one episode's progress into the stand-in's player; an absent difficulty stays as it is.</summary>
    public static void SetProgress(JsonObject user, int episode, (int status, int[] stars)? normal = null,
        (int status, int[] stars)? hard = null, (int status, int[] stars)? lunatic = null, int? scenario = null)
    {
        var list = user["quest_playdata"]!.AsArray();
        var entry = list.OfType<JsonObject>().FirstOrDefault(e => (int)e["episode_id"]! == episode);
        if (entry is null)
        {
            entry = new JsonObject { ["episode_id"] = episode, ["scenario_status"] = 0 };
            foreach (var d in new[] { "normal", "hard", "lunatic" })
                entry[d] = new JsonObject { ["status"] = -2, ["battle_challenge"] = new JsonArray() };
            list.Add(entry);
        }
        void Set(string d, (int status, int[] stars)? value)
        {
            if (value is not { } v)
                return;
            entry[d] = new JsonObject { ["status"] = v.status, ["battle_challenge"] = new JsonArray(v.stars.Select(s => (JsonNode)s).ToArray()) };
        }
        Set("normal", normal);
        Set("hard", hard);
        Set("lunatic", lunatic);
        if (scenario is { } sc)
            entry["scenario_status"] = sc;
    }

    public static QuestBehavior Screen => QuestBehavior.This!;

    public static QuestScrollView Lists => Screen.questScrollView!;

    /// <summary>The live cells of a kind, in list order.</summary>
    public static List<T> Cells<T>() where T : Component
    {
        var content = typeof(T) == typeof(global::Quest.MainChapterCell) || typeof(T) == typeof(global::Quest.EventChapterCell) ||
            typeof(T) == typeof(global::Quest.DailyChapterCell)
            ? Lists.chapterContent! : Lists.episodeContent!;
        // cells put by for reuse are switched off; the live ones are placed by their entries, top to bottom
        return content.Owner.Children.Where(c => c.ActiveSelf).OrderByDescending(c => c.RectTransform!.WorldRect.YMax)
            .Select(c => c.GetComponent<T>()).OfType<T>().ToList();
    }

    /// <summary>Taps an object and runs until the list change it starts is over and input is back.</summary>
    public static void TapAndSettle(this BootRig rig, SceneObject target)
    {
        rig.Host.Tap(target);
        rig.Host.RunFrames(1);
        rig.WaitForInput(() => !SceneManager.IsLoading);
        rig.Host.RunFrames(2);
    }

    public static List<string> Toasts() =>
        PopupSystem.This().Messages.Where(m => m.Owner.IsAlive && m.Owner.ActiveInHierarchy)
            .Select(m => m.Owner.GetComponentInChildren<Label>()?.Text ?? "").ToList();
}
