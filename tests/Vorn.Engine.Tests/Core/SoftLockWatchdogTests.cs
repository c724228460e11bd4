/*
 * Runs small scenes on a `HeadlessHost` to check when input left disabled counts as a soft lock.
 * `Open` loads a scene whose `Screen` behaviour starts a given routine, and that routine toggles
 * `EventSystem.Enabled` while the test advances the host. One test expects a `SoftLockException`,
 * the other steps through pending work and short spells that must not raise it.
 */
using System.Collections;

namespace Vorn.Engine.Tests.Core;

[Collection("Engine")]
public sealed class SoftLockWatchdogTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Screen : Behaviour
    {
        public Func<IEnumerator>? Body;

        protected internal override void Start()
        {
            if (Body != null)
                StartRoutine(Body());
        }
    }

    private static void Open(string name, Func<IEnumerator> body)
    {
        // `Body` is assigned after `AddComponent` returns, so this relies on `Start` running
        // later; a null `Body` would start no routine.
        SceneManager.RegisterBuiltIn(7, name, _ => SceneObject.Spawn("Controller").AddComponent<Screen>().Body = body);
        SceneManager.LoadScene(7);
    }

    [Fact]
    public void A_screen_that_leaves_input_off_fails_the_run_with_the_screens_name()
    {
        Open("Locked", LeaveInputOff);

        var e = Assert.Throws<SoftLockException>(() => _host.RunSeconds(HeadlessHost.DefaultSoftLockSeconds + 1));
        Assert.Contains("Locked", e.Screen);
        Assert.Contains("Locked", e.Message);

        static IEnumerator LeaveInputOff()
        {
            EventSystem.Enabled = false;
            yield break;
        }
    }

    [Fact]
    public void Input_off_while_outside_work_or_a_named_source_is_pending_or_in_short_spells_is_no_lock()
    {
        const float Limit = HeadlessHost.DefaultSoftLockSeconds;
        using var release = new ManualResetEventSlim();
        var sourcePending = false;
        var done = false;
        // The lambda reads the captured local, so the test and the routine both steer this source
        // by setting `sourcePending`.
        SoftLockWatchdog.AddPendingSource("test work", () => sourcePending);
        Open("Busy", Steps);

        // A worker task that outlasts the limit.
        _host.RunSeconds(Limit + 2);
        release.Set();
        // The routine sets the flag once the released worker finishes, with input still off, so
        // the named source takes over from the task.
        Assert.True(_host.RunUntilReal(() => sourcePending, 10));
        // A source of the game's own.
        _host.RunSeconds(Limit + 2);
        sourcePending = false;
        // Spells each shorter than the limit, longer together.
        Assert.True(_host.RunUntil(() => done, Limit * 3));
        Assert.True(EventSystem.Enabled);

        IEnumerator Steps()
        {
            EventSystem.Enabled = false;
            // The timeout ends the worker's wait even if the test fails before it calls `Set`.
            yield return WorkerTask.Run(() => release.Wait(TimeSpan.FromSeconds(30)));
            sourcePending = true;
            while (sourcePending)
                yield return null;
            for (var i = 0; i < 3; i++)
            {
                EventSystem.Enabled = true;
                yield return null;
                EventSystem.Enabled = false;
                // Each spell lasts 0.6 of the limit, so three add up to 1.8 limits; only the frame
                // with input on between them keeps this from being one long lock.
                yield return new WaitSeconds(Limit * 0.6f);
            }
            EventSystem.Enabled = true;
            done = true;
        }
    }
}
