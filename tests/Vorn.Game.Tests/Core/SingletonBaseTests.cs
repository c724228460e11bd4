/*
 * Checks how SingletonBase finds, creates and replaces its instance, using an empty probe type
 * whose This property is read before and after changes to the scenes.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

public sealed class ConfigLoaderProbe : SingletonBase<ConfigLoaderProbe>
{
}

[Collection("Engine")]
public sealed class SingletonBaseTests : HostedTest
{
    [Fact]
    public void Creates_one_persistent_object_named_after_the_type()
    {
        var first = ConfigLoaderProbe.This;
        Assert.Equal("Singleton_ConfigLoaderProbe", first.Owner.Name);
        Assert.True(first.Owner.IsPersistent);
        Assert.Same(first, ConfigLoaderProbe.This);
        // Counts the roots by name as well, because a second object could exist even when both
        // reads return the same component.
        Assert.Single(SceneManager.PersistentScene.Roots, r => r.Name == "Singleton_ConfigLoaderProbe");
    }

    [Fact]
    public void Finds_a_component_already_in_a_scene_instead_of_creating_one()
    {
        // Placed before the first read of This, so the lookup has something to find.
        var placed = SceneObject.Spawn("Placed").AddComponent<ConfigLoaderProbe>();
        Assert.Same(placed, ConfigLoaderProbe.This);
        Assert.DoesNotContain(SceneManager.PersistentScene.Roots, r => r.Name == "Singleton_ConfigLoaderProbe");
    }

    [Fact]
    public void A_destroyed_instance_is_replaced()
    {
        var first = ConfigLoaderProbe.This;
        // Destroyed at once, so the next read meets a dead instance and must make a new one.
        SceneObject.DestroyImmediate(first.Owner);
        var second = ConfigLoaderProbe.This;
        Assert.NotSame(first, second);
        Assert.True(second.Owner.IsAlive);
    }

    [Fact]
    public void Two_threads_asking_at_once_get_the_same_component()
    {
        // The barrier holds both threads until each has arrived, so their first reads overlap as
        // closely as possible. Each writes its own slot, and both are joined before the results
        // are read.
        using var start = new Barrier(2);
        var results = new ConfigLoaderProbe[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            results[i] = ConfigLoaderProbe.This;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Same(results[0], results[1]);
        Assert.Single(SceneManager.PersistentScene.Roots, r => r.Name == "Singleton_ConfigLoaderProbe");
    }
}
