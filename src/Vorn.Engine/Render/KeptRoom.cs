using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Room for kept drawings (commands, a layer's runs, a subtree's graphics), handed on from drawers that are destroyed
/// or outgrew it to drawers that keep for the first time. A battle makes its effects, digits and panels anew, and
/// each of their drawers would otherwise be given new room the first time it keeps: every turn would allocate for
/// drawings just like the last turn's. Room given back waits until the next drawing begins before it is handed on,
/// since the list of the frame last drawn may refer to it until then; it is cleared then, so that it holds nothing
/// alive. Sizes are powers of two, and the room held is bounded.
/// </summary>
internal static class KeptRoom<T> where T : struct
{
    /// <summary>The most elements held, free or waiting, beyond which room given back is left to the collector.</summary>
    private const int MOST_HELD = 1 << 14;

    private static readonly object s_lock = new();
    private static readonly List<T[]>[] s_free = Enumerable.Range(0, 31).Select(_ => new List<T[]>()).ToArray();
    private static readonly List<T[]> s_waiting = [];
    private static int s_held;

    /// <summary>Room for at least <paramref name="atLeast"/> elements (two at the least), cleared.</summary>
    public static T[] Take(int atLeast)
    {
        var size = BitOperations.RoundUpToPowerOf2((uint)Math.Max(atLeast, 2));
        lock (s_lock)
        {
            var free = s_free[BitOperations.Log2(size)];
            if (free.Count > 0)
            {
                var room = free[^1];
                free.RemoveAt(free.Count - 1);
                s_held -= room.Length;
                return room;
            }
        }
        return new T[size];
    }

    /// <summary>Gives room back, to be handed on from the next drawing on; the giver must hold it no more.</summary>
    public static void GiveBack(T[]? room)
    {
        if (room is not { Length: > 0 } || !BitOperations.IsPow2(room.Length)) return;
        lock (s_lock)
        {
            if (s_held + room.Length > MOST_HELD) return;
            s_waiting.Add(room);
            s_held += room.Length;
        }
    }

    /// <summary>Makes the room given back since the last drawing ready to hand on: called as a drawing begins.</summary>
    public static void Settle()
    {
        if (s_waiting.Count == 0) return;
        lock (s_lock)
        {
            foreach (var room in s_waiting)
            {
                Array.Clear(room);
                s_free[BitOperations.Log2((uint)room.Length)].Add(room);
            }
            s_waiting.Clear();
        }
    }
}
