/*
 * Checks how ObjectPool hands out, takes back and reuses items, with one queue of idle items per
 * path. Take gives an idle item of that path if there is one and otherwise makes a new one; Return
 * makes it idle again. The first two tests pool scene objects made from registered templates under
 * a parent, and the last pools plain lists with a factory of its own. The scene tests need the
 * host that is created with each test instance.
 */
namespace Vorn.Engine.Tests.Objects;

/// <summary>
/// Tests in one xUnit collection don't run in parallel, which matters because templates, scene
/// objects and the log are reached through static members.
/// </summary>
[Collection("Engine")]
public sealed class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Names the object after the last part of the path, so "Fx/Ring" gives "Ring". The object
    /// starts inactive, so a taken one that is active shows that Take switched it on.
    /// </summary>
    private static void Register(string path)
    {
        Templates.Register(path, () =>
        {
            var root = new SceneObject(path.Split('/')[^1]);
            root.SetActive(false);
            return root;
        });
    }

    [Fact]
    public void A_returned_object_is_reused_for_its_own_path_first_in_first_out()
    {
        Register("Fx/Burst");
        Register("Fx/Ring");
        var parent = SceneObject.Spawn("EffectObject");
        var pool = ObjectPool.OfTemplates(parent);

        var a = pool.Take("Fx/Burst")!;
        var b = pool.Take("Fx/Burst")!;
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf);
        Assert.Same(parent, a.Parent);

        // Returned in the opposite order to that in which they were taken, so that first in, first
        // out can be told from last in, first out below.
        pool.Return("Fx/Burst", b);
        pool.Return("Fx/Burst", a);
        Assert.False(a.ActiveSelf);
        Assert.Equal(2, pool.IdleCount("Fx/Burst"));

        var ring = pool.Take("Fx/Ring")!;
        Assert.NotSame(a, ring);
        Assert.NotSame(b, ring);
        Assert.Equal("Ring", ring.Name);

        Assert.Same(b, pool.Take("Fx/Burst")); // returned first, taken first
        Assert.Same(a, pool.Take("Fx/Burst"));
        Assert.True(a.ActiveSelf);
        Assert.Equal(0, pool.IdleCount("Fx/Burst"));
    }

    [Fact]
    public void A_destroyed_idle_object_is_skipped_and_an_unknown_path_gives_nothing()
    {
        Register("Fx/Burst");
        var pool = ObjectPool.OfTemplates(SceneObject.Spawn("EffectObject"));
        var a = pool.Take("Fx/Burst")!;
        pool.Return("Fx/Burst", a);
        // Destroys the object while the pool still holds it, so the next Take has to pass over it
        // and make a new one.
        SceneObject.DestroyImmediate(a);

        var fresh = pool.Take("Fx/Burst");
        Assert.NotNull(fresh);
        Assert.NotSame(a, fresh);

        Assert.Null(pool.Take("Fx/Missing"));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("Fx/Missing"));
        pool.Return("Fx/Burst", null); // nothing given is ignored
        Assert.Equal(0, pool.IdleCount("Fx/Burst"));
    }

    [Fact]
    public void Plain_items_pool_by_path_with_a_factory()
    {
        var made = new List<string>();
        var pool = new ObjectPool<List<int>>(path =>
        {
            made.Add(path);
            return path.StartsWith("ok", StringComparison.Ordinal) ? new List<int>() : null;
        });
        var first = pool.Take("ok/1")!;
        first.Add(5);
        pool.Return("ok/1", first);
        Assert.Same(first, pool.Take("ok/1"));
        Assert.Equal([5], first); // items keep their state; the taker resets what it uses
        Assert.Null(pool.Take("never"));
        // Three takes called the factory only twice: the second take of "ok/1" came from the pool,
        // and "never" was asked for but gave null.
        Assert.Equal(["ok/1", "never"], made);
    }
}
