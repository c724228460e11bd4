using System.Collections;

namespace Vorn.Engine;

/// <summary>
/// A resumable routine: a C# iterator hosted on a behaviour. It ends when the iterator finishes, when its
/// host is destroyed or deactivated, or when <see cref="Stop"/> is called; the iterator's finally blocks run
/// in every case.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    // The iterator that runs, and those it was yielded from, innermost last: most routines never nest, and a turn
    // starts a few hundred, so the stack is made only when one does.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    private object? _waiting;
    private bool _stepping;
    private bool _stopRequested;

    internal Routine(Behaviour? host, IEnumerator body)
    {
        Host = host;
        _top = body;
    }

    public Behaviour? Host { get; }
    /// <summary>Handed to the scheduler (a routine refused on an inactive host never is).</summary>
    internal bool Scheduled;
    public bool IsDone { get; private set; }
    internal bool EndOfFrameWait => _waiting is WaitEndOfFrame;

    public void Stop()
    {
        if (IsDone) return;
        if (_stepping)
        {
            _stopRequested = true;
            return;
        }
        Finish();
    }

    private void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        _waiting = null;
        while (_top != null)
        {
            var e = _top;
            _top = Parent();
            try
            {
                (e as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                Log.Error($"routine cleanup failed: {ex}");
            }
        }
        Host?.RoutineEnded(this);
        RoutineScheduler.Remove(this);
    }

    /// <summary>True when whatever the routine yielded no longer holds it.</summary>
    internal bool Ready
    {
        get
        {
            switch (_waiting)
            {
                case null:
                    return true;
                case RoutineWait w:
                    return !w.KeepWaiting;
                case IAsyncOperation op:
                    return op.IsDone;
                default:
                    return true;
            }
        }
    }

    /// <summary>Advances the routine until it yields something that is not ready yet.</summary>
    internal int LastStepFrame = -1;

    internal void Step()
    {
        if (IsDone) return;
        LastStepFrame = Time.FrameCount;
        UpdateCounts.RoutineSteps++;
        if (Host != null && (Host.IsDestroyed || !Host.HasOwner || !Host.Owner.IsLive || !Host.Owner.ActiveInHierarchy))
        {
            Finish();
            return;
        }
        _stepping = true;
        try
        {
            while (!IsDone)
            {
                var top = _top!;
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception ex)
                {
                    Log.Error($"routine failed on {Host?.Name ?? "(none)"}: {ex}");
                    _stepping = false;
                    Finish();
                    return;
                }
                if (_stopRequested)
                {
                    _stepping = false;
                    Finish();
                    return;
                }
                if (!moved)
                {
                    _top = Parent();
                    (top as IDisposable)?.Dispose();
                    if (_top == null)
                    {
                        _stepping = false;
                        Finish();
                        return;
                    }
                    continue; // the parent resumes in the same step
                }
                var y = top.Current;
                if (y is IEnumerator nested)
                {
                    (_below ??= new Stack<IEnumerator>(8)).Push(top);
                    _top = nested;
                    continue;
                }
                if (y is RoutineWait w) w.Begin();
                _waiting = y;
                if (y is IAsyncOperation op && op.IsDone && y is not null)
                {
                    // an already finished operation does not cost a frame
                    continue;
                }
                break;
            }
        }
        finally
        {
            _stepping = false;
        }
    }

    internal object? Waiting => _waiting;

    // The iterator that yielded the running one, taken off the stack; null at the routine's own body.
    private IEnumerator? Parent() => _below is { Count: > 0 } below ? below.Pop() : null;
}

/// <summary>Steps every running routine once a frame.</summary>
internal static class RoutineScheduler
{
    // In the order started. A finished routine stays in place until the next tick sweeps it out, so that finishing
    // one does not search the list: a turn starts and ends a few hundred.
    private static readonly List<Routine> Running = new();
    private static int _finished;

    internal static int Count => Running.Count - _finished;

    internal static void Start(Routine r)
    {
        r.Scheduled = true;
        Running.Add(r);
        r.Step();
    }

    /// <summary>Tells that a routine finished; it leaves the list at the next sweep.</summary>
    internal static void Remove(Routine r)
    {
        if (r.Scheduled) _finished++;
    }

    /// <summary>Resumes every routine that was waiting on a one-frame yield or whose wait is over.</summary>
    internal static void Tick(bool endOfFrame)
    {
        if (_finished > 0) Sweep();
        if (Running.Count == 0) return;
        // Few routines wait for the end of the frame, and most frames none does.
        if (endOfFrame && !AnyEndOfFrameWait()) return;
        // The routines started before this tick, by place: a routine started meanwhile is added at the end, and
        // nothing leaves the list before the next tick's sweep, so they stay where they are.
        int count = Running.Count;
        for (int i = 0; i < count && i < Running.Count; i++)
        {
            var r = Running[i];
            if (r.IsDone) continue;
            if (endOfFrame != r.EndOfFrameWait) continue;
            if (!endOfFrame && r.LastStepFrame == Time.FrameCount) continue;
            if (!r.Ready) continue;
            r.Step();
        }
    }

    private static bool AnyEndOfFrameWait()
    {
        foreach (var r in Running)
            if (!r.IsDone && r.EndOfFrameWait) return true;
        return false;
    }

    private static void Sweep()
    {
        Running.RemoveAll(static r => r.IsDone);
        _finished = 0;
    }

    /// <summary>
    /// An unfinished operation outside the routines themselves (a request, a load, a worker task) that
    /// some running routine waits on, or null. Waits on other routines and on tweens do not count.
    /// </summary>
    internal static IAsyncOperation? WaitingOnOutsideWork()
    {
        foreach (var r in Running)
        {
            if (!r.IsDone && r.Waiting is IAsyncOperation op and not Routine and not Tween && !op.IsDone)
                return op;
        }
        return null;
    }

    internal static void Reset()
    {
        foreach (var r in Running.ToArray()) r.Stop();
        Running.Clear();
        _finished = 0;
    }
}
