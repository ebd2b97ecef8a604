using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Input;

public class TapAndWheelTests
{
    /// <summary>Taps as (frames waited before it, x): each is a touch that begins and ends in two frames.</summary>
    public static TheoryData<(int Wait, float X)[], int[]> TapCases => new()
    {
        { [(0, 500), (6, 500)], [1, 2] },                 // quick and on the spot: a double tap
        { [(0, 500), (6, 500), (6, 510)], [1, 2, 3] },    // and a third
        { [(0, 500), (30, 500)], [1, 1] },                // too slow (half a second between the starts)
        { [(0, 500), (6, 600)], [1, 1] },                 // too far apart
        { [(0, 500), (30, 500), (6, 500)], [1, 1, 2] },   // a slow tap starts a new series
    };

    [Theory, MemberData(nameof(TapCases))]
    public void Taps_in_quick_succession_at_one_place_are_counted(( int Wait, float X)[] taps, int[] expected)
    {
        var world = new World(1, KeyValueStore.InMemory());
        var counter = TapCounter.Of(world);
        Assert.Same(counter, TapCounter.Of(world));
        void Frame(Touch? t)
        {
            world.Input.BeginFrame();
            if (t is { } touch) world.Input.AddTouch(touch);
            world.Frame(1 / 60.0);
        }
        var counts = new List<int>();
        foreach (var (wait, x) in taps)
        {
            for (int i = 0; i < wait; i++) Frame(null);
            Frame(new Touch(0, new Vector2(x, 300), Vector2.Zero, TouchPhase.Began));
            counts.Add(counter.TapCount(0));
            Frame(new Touch(0, new Vector2(x, 300), Vector2.Zero, TouchPhase.Ended));
            Assert.Equal(0, counter.TapCount(0)); // only the frame the touch began in has a count
        }
        Assert.Equal(expected, counts);
    }

    [Fact]
    public void The_wheel_adds_up_within_a_frame_and_is_gone_the_next_and_the_pointer_stays()
    {
        var input = new InputState();
        input.SetPointer(new Vector2(100, 200), 1);
        input.SetPointer(new Vector2(110, 200), 0.5f);
        input.SetPointer(new Vector2(110, 200), float.NaN); // a broken reading adds nothing
        Assert.Equal(1.5f, input.ScrollDelta);
        input.BeginFrame();
        Assert.Equal(0f, input.ScrollDelta);
        Assert.Equal(new Vector2(110, 200), input.PointerPosition);
        input.SetPointer(null);
        Assert.Null(input.PointerPosition);
    }
}
