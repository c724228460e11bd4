using System.Runtime.CompilerServices;

namespace Vorn.Engine;

/// <summary>
/// Loaded assets by path and type. A loader returns the same object for the same asset while anything
/// still uses it. Entries are held firmly until <see cref="ReleaseUnused"/>, which lets go of them and
/// keeps only those that something else still references.
/// </summary>
internal sealed class AssetCache
{
    private readonly Dictionary<(string, Type), WeakReference<object>> _weak = new();
    private readonly Dictionary<(string, Type), object> _firm = new();
    private readonly object _lock = new();

    public bool TryGet(string path, Type type, out object asset)
    {
        lock (_lock)
        {
            if (_firm.TryGetValue((path, type), out asset!)) return true;
            if (_weak.TryGetValue((path, type), out var weak) && weak.TryGetTarget(out asset!)) return true;
            return false;
        }
    }

    public void Add(string path, Type type, object asset)
    {
        lock (_lock)
        {
            _firm[(path, type)] = asset;
            _weak[(path, type)] = new WeakReference<object>(asset);
        }
    }

    public List<object> Alive()
    {
        lock (_lock)
        {
            var list = new List<object>();
            foreach (var w in _weak.Values)
                if (w.TryGetTarget(out var a)) list.Add(a);
            return list;
        }
    }

    /// <summary>Lets go of every entry and forgets the ones nothing else holds; returns how many went.</summary>
    public int ReleaseUnused()
    {
        DropFirm();
        Collect();
        return Sweep();
    }

    public void DropFirm()
    {
        lock (_lock) _firm.Clear();
    }

    /// <summary>Forgets entries whose asset has been collected; returns how many.</summary>
    public int Sweep()
    {
        lock (_lock)
        {
            int gone = 0;
            foreach (var (key, weak) in _weak.ToArray())
            {
                if (weak.TryGetTarget(out _)) continue;
                _weak.Remove(key);
                gone++;
            }
            return gone;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _firm.Clear();
            _weak.Clear();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
