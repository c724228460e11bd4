/*
 * Checks how the story runner walks a script: which orders start, how they are grouped into
 * batches, and where skip, rewind, jump, battle and if orders lead. Most scripts are made of Step
 * orders, which write their starts and updates with frame numbers into a shared journal that the
 * tests read afterwards. Runner builds a bare runner with a script and its skip points, Play runs
 * it to completion, and orderIndex and IsEnd tell where it stopped. Assets come from a
 * StoryCatalogue put in place before each test, which also lets the background test count loads.
 */
using System.Collections;
using Applet;
using Battle;
using Comic;
using Vorn.Engine;
using Order = Comic.Order;

namespace Vorn.Game.Tests.Story;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that, because they
/// replace the static AssetLoader.Catalogue and share the active scene and the frame counter.
/// </summary>
[Collection("Engine")]
public sealed class ComicRunnerTests : HostedTest
{
    /// <summary>A stage order that records when it starts and updates, and runs a fixed number of updates.</summary>
    private sealed class Step(List<string> journal, int id, bool isSync, int updates = 1) : Order
    {
        /// <summary>
        /// Filled in OnStart and not on construction, so an order that is started again counts its
        /// full number of updates.
        /// </summary>
        private int m_left;

        public override void OnStart()
        {
            // The flag takes its value only here, so it says nothing about an order that has not
            // started yet.
            sync = isSync;
            m_left = updates;
            journal.Add($"start {id} @{Time.FrameCount}");
        }

        /// <summary>
        /// Returns true while updates remain. With updates = 2 the first call leaves 1 and returns
        /// true, the second leaves 0 and returns false; with the default of 1 the first call is
        /// already the last.
        /// </summary>
        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            journal.Add($"update {id} @{Time.FrameCount}");
            return --m_left > 0;
        }
    }

    /// <summary>
    /// Shared by the Step orders of a test, so the order of its lines is the order of events across
    /// them.
    /// </summary>
    private readonly List<string> m_journal = [];
    private readonly StoryCatalogue m_catalogue = new();

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance per test; loads recorded by one test do
    /// not show up in another.
    /// </summary>
    public ComicRunnerTests() => AssetLoader.Catalogue = m_catalogue;

    private ComicBehaviour Runner(params Order[] orders) => Runner(orders, []);

    /// <summary>
    /// The component gets one frame in the scene before it receives its script. Nothing plays yet:
    /// the caller may still set panels or orderIndex before starting the routine.
    /// </summary>
    private ComicBehaviour Runner(Order[] orders, int[] skips)
    {
        var obj = Live(new SceneObject("ComicObject"));
        var runner = obj.AddComponent<ComicBehaviour>();
        Host.RunFrame();
        runner.SetComicScript(new ComicScript { m_odrlist = [.. orders], m_skplist = [.. skips] });
        return runner;
    }

    private static SceneObject Live(SceneObject obj)
    {
        SceneManager.ActiveScene.AddRoot(obj);
        return obj;
    }

    /// <summary>
    /// Starts from the runner's current orderIndex, so calling it again continues the script and
    /// does not restart it. A script that has not finished within the limit fails here.
    /// </summary>
    private Routine Play(ComicBehaviour runner, bool skip = false)
    {
        var routine = runner.StartRoutine(runner.Play(skip));
        Host.RunUntil(() => routine.IsDone, 60);
        Assert.True(routine.IsDone);
        return routine;
    }

    private List<int> Started() => m_journal.Where(j => j.StartsWith("start", StringComparison.Ordinal))
        .Select(j => int.Parse(j.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Play begins at skip point 5 and runs to the sync order 9, then moves on to skip point 20 and
    /// runs to 25. No skip point follows, so the script ends and 10 to 19 and 26 to 29 never start.
    /// </summary>
    [Fact]
    public void With_skip_only_the_batches_at_the_skip_points_play()
    {
        // Batches close at the sync orders 9 and 25.
        var orders = Enumerable.Range(0, 30).Select(i => (Order)new Step(m_journal, i, isSync: i is 9 or 25)).ToArray();
        var runner = Runner(orders, [5, 20]);

        Play(runner, skip: true);

        Assert.Equal([5, 6, 7, 8, 9, 20, 21, 22, 23, 24, 25], Started());
        Assert.True(runner.IsEnd);
    }

    /// <summary>
    /// Order 1 is the sync order that closes the first batch. Its two updates hold order 2 back,
    /// while order 0 with five updates does not and carries on into the next batch.
    /// </summary>
    [Fact]
    public void A_batch_starts_together_and_the_next_waits_for_its_sync_orders()
    {
        var runner = Runner(
            new Step(m_journal, 0, isSync: false, updates: 5),
            new Step(m_journal, 1, isSync: true, updates: 2),
            new Step(m_journal, 2, isSync: true));
        var routine = runner.StartRoutine(runner.Play(false));
        int f = Time.FrameCount;
        Host.RunUntil(() => routine.IsDone, 10);

        // 0 and 1 start in one frame; 2 starts after 1 finished, while 0 still runs beside it.
        var startOf2 = m_journal.IndexOf(m_journal.First(j => j.StartsWith("start 2", StringComparison.Ordinal)));
        Assert.StartsWith("start 0", m_journal[0]);
        Assert.StartsWith("start 1", m_journal[1]);
        Assert.Equal(2, m_journal.Take(startOf2).Count(j => j.StartsWith("update 1", StringComparison.Ordinal)));
        Assert.Contains(m_journal.Skip(startOf2), j => j.StartsWith("update 0", StringComparison.Ordinal));
        Assert.True(runner.IsEnd);
        // A script that runs to its end leaves the index one past the order count: three orders
        // give 4.
        Assert.Equal(4, runner.orderIndex);
    }

    /// <summary>
    /// The order asks for 100 updates, but no sync order makes the runner wait for it, so it is
    /// updated once and then dropped from RunningOrders.
    /// </summary>
    [Fact]
    public void A_last_batch_without_a_sync_order_gets_one_update_before_the_end()
    {
        var runner = Runner(new Step(m_journal, 0, isSync: false, updates: 100));
        Play(runner);
        Assert.Single(m_journal, j => j.StartsWith("update 0", StringComparison.Ordinal));
        Assert.Empty(runner.RunningOrders);
    }

    /// <summary>
    /// The root is switched off before the component is added, so the battle is never on an active
    /// object; the test looks only at its phase queue.
    /// </summary>
    private static (SceneObject Root, BattleBehaviour Battle) InactiveBattle()
    {
        var root = Live(new SceneObject(BattleBehaviour.ROOT_NAME));
        root.SetActive(false);
        return (root, root.AddComponent<BattleBehaviour>());
    }

    /// <summary>
    /// Phases 0 to 2 each queue one phase of the type given, and 3 queues none. In all four cases
    /// the story breaks off.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(WaveStartPhase))]
    [InlineData(1, typeof(CommandPhase))]
    [InlineData(2, typeof(ResultPhase))]
    [InlineData(3, null)]
    public void A_battle_order_at_the_last_order_breaks_off_and_queues_its_phase(int phase, Type? queued)
    {
        var (_, battle) = InactiveBattle();
        // The queue may already hold phases, so only those behind this count are taken as added by
        // the order.
        int before = battle.phaseQueue.Count;
        var ui = Live(new SceneObject("UIPanel"));
        var runner = Runner(new Step(m_journal, 0, isSync: false, updates: 3), new BattleOrder { m_phase = phase });
        runner.uiPanel = ui;

        Play(runner);

        Assert.False(runner.IsEnd);
        // Breaking off leaves the index at the order count, 2, and not one beyond it. That is why
        // IsEnd is still false here and a second Play is needed to pass the end.
        Assert.Equal(2, runner.orderIndex);
        Assert.False(runner.yieldBreak);
        Assert.False(ui.ActiveSelf);
        // The drain let the running stage order finish.
        Assert.Equal(3, m_journal.Count(j => j.StartsWith("update 0", StringComparison.Ordinal)));
        var added = battle.phaseQueue.Skip(before).Select(p => p.GetType()).ToList();
        Assert.Equal(queued == null ? [] : [queued], added);

        // Played again, it runs past the end.
        Play(runner);
        Assert.True(runner.IsEnd);
    }

    /// <summary>
    /// m_odridx is a position in the script. When the value matches, orders 1 and 2 both start; on
    /// a jump order 1 is passed over and only 2 starts.
    /// </summary>
    [Theory]
    [InlineData(3, 1001, false)] // a fresh runner holds the opening-draw default
    [InlineData(3, 1, true)]
    [InlineData(7, 0, true)] // a variable never set always jumps
    public void An_if_order_goes_on_when_the_variable_holds_the_value_and_jumps_otherwise(int key, int value, bool jumps)
    {
        var runner = Runner(
            new IfOrder { m_key = key, m_value = value, m_odridx = 2 },
            new Step(m_journal, 1, isSync: true),
            new Step(m_journal, 2, isSync: true));
        Play(runner);
        Assert.Equal(jumps ? [2] : [1, 2], Started());
    }

    /// <summary>
    /// Rewind looks strictly below the current index: from 6 it goes to 2 although 6 is itself a
    /// skip point, and from 2 it stays, as none lies lower. Jump takes a position in the skip list,
    /// so 1 means order 6.
    /// </summary>
    [Fact]
    public void Rewind_goes_to_the_last_skip_point_below_and_jump_to_a_numbered_one()
    {
        var orders = Enumerable.Range(0, 10).Select(i => (Order)new Step(m_journal, i, true)).ToArray();
        var runner = Runner(orders, [2, 6]);
        runner.orderIndex = 6;
        runner.Rewind();
        Assert.Equal(2, runner.orderIndex);
        runner.Rewind();
        Assert.Equal(2, runner.orderIndex);
        runner.Jump(1);
        Assert.Equal(6, runner.orderIndex);
    }

    /// <summary>
    /// The only skip point, 2, lies behind index 3, so Skip has no target. Once the fade is
    /// complete, Play starts none of the remaining orders and the script is at its end.
    /// </summary>
    [Fact]
    public void Skip_after_the_last_skip_point_ends_the_script()
    {
        var orders = Enumerable.Range(0, 10).Select(i => (Order)new Step(m_journal, i, true)).ToArray();
        var runner = Runner(orders, [2]);
        runner.orderIndex = 3;
        runner.Skip();
        Assert.True(Host.RunUntil(() => SceneSystem.This().FaderAlpha >= 1, 5));
        Play(runner);
        Assert.True(runner.IsEnd);
        Assert.Empty(Started());
    }

    /// <summary>
    /// The index must still be 3 after 0.4 seconds and reach 6 within the next 0.3, which brackets
    /// the half-second fade. The stage is cleared only behind the black screen.
    /// </summary>
    [Fact]
    public void Skip_fades_to_black_in_half_a_second_then_clears_the_stage_and_goes_on_at_the_next_skip_point()
    {
        var orders = Enumerable.Range(0, 10).Select(i => (Order)new Step(m_journal, i, true)).ToArray();
        var runner = Runner(orders, [2, 6]);
        var actor = Live(new SceneObject("Actor"));
        // Name, scale and sway are all set away from their cleared state, so the assertions below
        // can tell that the reset touched each of them.
        var unit = new ComicUnit { unitObject = actor, name = "X", sign = "Aya", offset = new System.Numerics.Vector2(0.5f, 0) };
        actor.Transform.LocalScale = new System.Numerics.Vector3(3, 3, 1);
        unit.StartSway(1, 1);
        runner.AddUnit(10101, unit);
        var message = Live(new SceneObject("MessagePanel")).AddComponent<ComicMessagePanel>();
        runner.messagePanel = message;
        runner.orderIndex = 3;

        runner.Skip();
        Host.RunSeconds(0.4f);
        Assert.Equal(3, runner.orderIndex);
        Assert.True(Host.RunUntil(() => runner.orderIndex == 6, 0.3f));

        // Clearing moves the actor far up out of view instead of destroying it, sets its scale to
        // 0.5, gives it its sign as name again and stops its sway.
        Assert.Equal(new System.Numerics.Vector3(0, 10000, 0), actor.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 1), actor.Transform.LocalScale);
        Assert.Equal(("Aya", 0), (unit.name, unit.m_swaystep));
        Assert.False(message.Owner.ActiveSelf);
        Assert.Equal(1f, SceneSystem.This().FaderAlpha);
    }

    /// <summary>
    /// The camera gets two post effect commands, a changed size and a loaded effect as its child;
    /// reaching the end must undo all of them.
    /// </summary>
    [Fact]
    public void The_end_of_a_script_clears_the_camera_and_a_second_play_ends_again()
    {
        var cameraObject = Live(new SceneObject("Main Camera"));
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraArea>();
        var post = cameraObject.AddComponent<ComicPostEffect>();
        post.AddMonotoneCommand(1, 1, 1);
        post.AddNegaPosiCommand();
        camera.OrthographicSize = 2;
        // The key is "Assets/Vorn/" followed by the name in the order, which is how the load finds
        // this template.
        m_catalogue.Templates["Assets/Vorn/Effect/Snow.prefab"] = new SceneObject("Snow");
        var runner = Runner(new LoadCameraEffect { m_slot = 1, m_name = "Effect/Snow.prefab" }, new WaitOrder { m_time = 0.2f });

        var routine = runner.StartRoutine(runner.Play(false));
        // The effect is fetched while the script still runs, since its slot is empty once the
        // script has ended.
        Assert.True(Host.RunUntil(() => runner.GetEffect(1) != null, 5));
        var effect = runner.GetEffect(1);
        Assert.True(effect!.IsDescendantOf(cameraObject));
        Assert.True(Host.RunUntil(() => routine.IsDone, 5));
        Host.RunFrame();

        Assert.True(effect.IsDestroyed);
        Assert.Equal(0, cameraObject.ChildCount);
        Assert.Equal(CameraArea.BASE_SIZE, camera.OrthographicSize);
        Assert.Empty(post.Commands);
        // The slot went with its effect: the next script loads the effect afresh.
        Assert.Null(runner.GetEffect(1));
        // Two orders give 3 at the end. Playing again starts nothing and moves the index on by one
        // more, to 4.
        Assert.Equal(3, runner.orderIndex);

        Play(runner);
        Assert.Equal(4, runner.orderIndex);
        Assert.True(runner.IsEnd);
    }

    /// <summary>
    /// The first load needs frames to finish, so the test waits for its callback. Asking for the
    /// same name again calls back before LoadBG returns, keeps the sprite and adds no entry to the
    /// catalogue's loads.
    /// </summary>
    [Fact]
    public void A_repeated_background_calls_back_at_once_without_a_second_load()
    {
        var runner = Runner();
        var bg = Live(new SceneObject("BG")).AddComponent<SpriteRenderer>();
        runner.bgSprite = bg;
        int calls = 0;
        runner.LoadBG("BG/room", () => calls++);
        Host.RunUntil(() => calls == 1, 5);
        Assert.Equal(1, calls);
        Assert.NotNull(bg.Sprite);
        var shown = bg.Sprite;

        runner.LoadBG("BG/room", () => calls++);
        Assert.Equal(2, calls); // in the same step
        Assert.Same(shown, bg.Sprite);
        Assert.Equal(["Assets/Vorn/Graphics/BG/room"], m_catalogue.Loads);
    }
}
