using System.Collections;

namespace Vorn.Road;

/// <summary>Plays a routine of steps as a flat run of frames: a nested routine runs in place, each null is one frame.</summary>
public static class RoadSteps
{
    public static IEnumerable<object?> Frames(IEnumerator road)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(road);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    break;
                case null:
                    yield return null;
                    break;
                default:
                    throw new InvalidOperationException("a road step yields frames and steps only, not " + top.Current.GetType().Name);
            }
        }
    }
}
