/*
 * Checks the two singleton bases: SingletonComponent, whose instance is a component in the current
 * world, and Singleton, whose instance is a plain object. The component tests each build a
 * TestWorld and follow the instance through creation on first use, a duplicate, and destruction.
 * The plain one needs no world.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.app;

public sealed class LonelyService : SingletonComponent<LonelyService>;

public sealed class PlainService : Singleton<PlainService>
{
    /// <summary>
    /// Being private, it cannot be called by other classes, so the base class has to reach it by
    /// other means than an ordinary new.
    /// </summary>
    private PlainService() { }
    public int Calls;
}

[Collection("Static")]
public sealed class SingletonTests
{
    [Fact]
    public void Instance_without_a_component_in_the_scene_creates_an_object_named_after_the_class()
    {
        using var w = new TestWorld();
        Assert.False(LonelyService.HasInstance);
        var s = LonelyService.Instance;
        Assert.Equal("LonelyService", s.GameObject.Name);
        Assert.Same(s, LonelyService.Instance);
        Assert.True(LonelyService.HasInstance);
    }

    [Fact]
    public void A_second_component_is_reported_with_both_paths_and_does_not_replace_the_first()
    {
        using var w = new TestWorld().ExpectError("单例重复");
        // The shared parent makes the reported paths two levels deep, Client/A and Client/B, which
        // shows that full paths are logged and not bare names.
        var root = new GameObject("Client");
        var first = new GameObject("A", root.Transform).AddComponent<LonelyService>();
        var second = new GameObject("B", root.Transform).AddComponent<LonelyService>();
        Assert.Same(first, LonelyService.Instance);
        Assert.True(second.IsAlive());
        Assert.Contains("LonelyService的单例重复，新发现的忽略\n已有的路径:Client/A\n新发现的路径:Client/B", w.Errors);
    }

    [Fact]
    public void A_destroyed_instance_reads_as_absent_and_the_next_use_finds_or_makes_another()
    {
        using var w = new TestWorld();
        var first = LonelyService.Instance;
        EngineObject.Destroy(first.GameObject);
        // Destroy takes effect at the next step, so until then the instance still counts as
        // present.
        Assert.True(LonelyService.HasInstance);
        w.Host.Step();
        Assert.False(LonelyService.HasInstance);
        var next = LonelyService.Instance;
        Assert.NotSame(first, next);
        Assert.True(next.IsAlive());
    }

    [Fact]
    public void A_plain_singleton_is_made_once_through_its_private_constructor()
    {
        // The instance is static and no world resets it, so the count of 2 holds only while
        // nothing else in the process increments Calls.
        PlainService.Instance.Calls++;
        PlainService.Instance.Calls++;
        Assert.True(PlainService.HasInstance);
        Assert.Equal(2, PlainService.Instance.Calls);
    }
}
