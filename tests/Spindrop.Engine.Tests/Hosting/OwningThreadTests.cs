namespace Spindrop.Engine.Tests.Hosting;

#if DEBUG
public sealed class OwningThreadTests
{
    private sealed class Probe : Component;

    // Runs on a thread of its own and gives back what it threw, if anything.
    private static Exception? OnAnotherThread(Action action)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                thrown = e;
            }
        });
        thread.Start();
        thread.Join();
        return thrown;
    }

    public static TheoryData<string, Action<HeadlessHost, SceneObject>> ForeignChanges => new()
    {
        { "an object made", (host, _) => _ = new SceneObject(host.Scene, "foreign") },
        { "a component added", (_, obj) => obj.AddComponent<Probe>() },
        { "an object destroyed", (host, obj) => host.Scene.Destroy(obj) },
        { "an object destroyed now", (host, obj) => host.Scene.DestroyImmediate(obj) },
        { "the scene loaded", (host, _) => host.Scene.Load() },
        { "a frame run", (host, _) => host.RunFrame(1.0 / 60.0) },
    };

    [Theory]
    [MemberData(nameof(ForeignChanges))]
    public void A_scene_change_from_a_thread_that_does_not_own_the_scene_fails_saying_how_to_hand_it_over(string change, Action<HeadlessHost, SceneObject> act)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.Scene, "kept");

        var thrown = OnAnotherThread(() => act(host, obj));

        var e = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("Take()", e.Message, StringComparison.Ordinal);
        Assert.False(obj.IsDestroyed, change);
        Assert.Single(host.Scene.Objects);
    }

    [Fact]
    public void A_scene_handed_over_is_changed_by_its_new_owner_and_no_longer_by_the_old()
    {
        using var host = new HeadlessHost();

        // The loading worker's way: take the scene, build it, and the main thread takes it back once the worker is done.
        Assert.Null(OnAnotherThread(() =>
        {
            host.SceneOwner.Take();
            _ = new SceneObject(host.Scene, "built on the worker");
        }));
        Assert.Throws<InvalidOperationException>(() => new SceneObject(host.Scene, "too early"));

        host.SceneOwner.Take();
        _ = new SceneObject(host.Scene, "built here");
        host.RunFrame(1.0 / 60.0);
        Assert.Equal(["built on the worker", "built here"], host.Scene.Objects.Select(o => o.Name));
    }
}
#endif
