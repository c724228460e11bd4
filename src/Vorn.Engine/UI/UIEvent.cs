using System.Reflection;

namespace Vorn.Engine;

/// <summary>
/// A control's event: persistent bindings (kept by copies of a template; they live in a list field of the control,
/// which the copier remaps) and run-time listeners (closures, not copied). Bindings run first, then listeners, each
/// guarded so one failing handler does not stop the others.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public UIEvent(List<Binding> persistent) => Persistent = persistent;

    public UIEvent() : this(new List<Binding>())
    {
    }

    public List<Binding> Persistent { get; }
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);

    /// <summary>Removes the run-time listeners; the persistent bindings stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void AddBinding(Binding b) => Persistent.Add(b);

    public void Invoke()
    {
        using (var bindings = Snapshot<Binding>.Of(Persistent))
            foreach (var b in bindings)
                try
                {
                    b.Invoke();
                }
                catch (Exception e)
                {
                    UIEventRunner.Failed(b.Method, e);
                }
        using var listeners = Snapshot<Action>.Of(_listeners);
        foreach (var a in listeners)
            try
            {
                a();
            }
            catch (Exception e)
            {
                UIEventRunner.Failed("listener", e);
            }
    }
}

/// <summary>An event with one value; a binding without a constant argument receives the value when its method takes one.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public UIEvent(List<Binding> persistent) => Persistent = persistent;

    public UIEvent() : this(new List<Binding>())
    {
    }

    public List<Binding> Persistent { get; }
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public void AddBinding(Binding b) => Persistent.Add(b);

    public void Invoke(T value)
    {
        // Scrolling raises this every frame: the handlers run without closures over copies from the pool.
        using (var bindings = Snapshot<Binding>.Of(Persistent))
            foreach (var b in bindings)
                try
                {
                    if (!b.HasArgument && UIEventRunner.TakesValue(b, typeof(T))) new Binding(b.Target!, b.Method, value).Invoke();
                    else b.Invoke();
                }
                catch (Exception e)
                {
                    UIEventRunner.Failed(b.Method, e);
                }
        // one listener (a list following its scroll view) is its own copy
        if (_listeners.Count == 1)
        {
            Call(_listeners[0], value);
            return;
        }
        using var listeners = Snapshot<Action<T>>.Of(_listeners);
        foreach (var a in listeners)
            Call(a, value);
    }

    private static void Call(Action<T> a, T value)
    {
        try
        {
            a(value);
        }
        catch (Exception e)
        {
            UIEventRunner.Failed("listener", e);
        }
    }
}

internal static class UIEventRunner
{
    internal static void Run(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Failed(what, e);
        }
    }

    internal static void Failed(string what, Exception e) =>
        Log.Error($"UI event {what} failed: {(e is TargetInvocationException { InnerException: { } inner } ? inner : e)}");

    internal static bool TakesValue(Binding b, Type valueType)
    {
        if (b.Target == null) return false;
        foreach (var m in b.Target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == b.Method && m.GetParameters() is { Length: 1 } ps && ps[0].ParameterType.IsAssignableFrom(valueType))
                return true;
        return false;
    }
}
