namespace Vorn.Engine.Tests.Core;

[Collection("Engine")]
public sealed class BehaviourListTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Plain : Behaviour
    {
    }

    /// <summary>
    /// Behaviours stand aside and rejoin in every pattern a frame makes (one at a time, in runs, after the holes were
    /// closed up, at either end), some leave and come back as new: the list holds exactly those in, in the order they
    /// were first added, and finds each where it is.
    /// </summary>
    [Theory]
    [InlineData(1u)]
    [InlineData(7u)]
    [InlineData(12345u)]
    public void What_stands_aside_and_rejoins_keeps_its_place_in_the_order(uint seed)
    {
        var list = new BehaviourList(BehaviourSlot.AnimationTickers);
        var all = Enumerable.Range(0, 48).Select(i => SceneObject.Spawn($"B{i}").AddComponent<Plain>()).ToList();
        var order = new Dictionary<Behaviour, long>();
        var inList = new HashSet<Behaviour>();
        long added = 0;
        foreach (var b in all)
        {
            list.Add(b);
            order[b] = ++added;
            inList.Add(b);
        }
        uint state = seed;
        int Next(int n)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (int)(state % (uint)n);
        }
        for (int step = 0; step < 3000; step++)
        {
            var b = all[Next(all.Count)];
            int op = Next(6);
            if (inList.Contains(b))
            {
                if (op >= 3)
                    continue;
                // Often whole runs leave together, which closes the holes up once they are half the list.
                int run = op == 0 ? 1 + Next(12) : 1;
                for (int k = 0; k < run; k++)
                {
                    var r = all[(all.IndexOf(b) + k) % all.Count];
                    list.StandAside(r);
                    inList.Remove(r);
                }
            }
            else if (op < 5)
            {
                list.Rejoin(b);
                inList.Add(b);
            }
            else
            {
                list.Forget(b);
                list.Add(b);
                order[b] = ++added;
                inList.Add(b);
            }
            Assert.Equal(inList.OrderBy(x => order[x]).ToArray(), list.Items.ToArray().OfType<Behaviour>().ToArray());
            Assert.Equal(inList.Count, list.Count);
            Assert.All(all, x => Assert.Equal(inList.Contains(x), list.Contains(x)));
        }
    }
}
