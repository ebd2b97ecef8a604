using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Core;

public class CurrentWorldTests
{
    [Fact]
    public async Task The_current_world_is_the_last_made_or_run_in_this_flow_and_no_other_flow_sees_it()
    {
        var a = new World(1, KeyValueStore.InMemory());
        Assert.Same(a, World.Current);
        var b = new World(2, KeyValueStore.InMemory());
        Assert.Same(b, World.Current);
        a.Frame(1 / 60.0);
        Assert.Same(a, World.Current);

        // A world made and run on another thread (another test, say) is that thread's current world, not ours.
        World? seenThere = null;
        var other = await Task.Run(() =>
        {
            var c = new World(3, KeyValueStore.InMemory());
            c.Frame(1 / 60.0);
            seenThere = World.Current;
            return c;
        });
        Assert.Same(other, seenThere);
        Assert.Same(a, World.Current);

        var thread = new Thread(() => seenThere = World.Current);
        thread.Start();
        thread.Join();
        Assert.Same(a, seenThere); // a thread started here inherits this flow's world
    }
}
