/*
 * Guards the cost of a steady frame: with 1000 objects, each holding one component with steps and
 * one without, 100 frames must allocate no managed memory on the calling thread.
 */
namespace Engine.Tests;

[Collection("Engine")]
public sealed class HotPathTests
{
    private sealed class Busy : MonoBehaviour
    {
        public int Count;
        protected internal override void Update() => Count++;
        protected internal override void LateUpdate() => Count++;
    }

    private sealed class Idle : MonoBehaviour { }

    [Fact]
    public void A_steady_frame_allocates_nothing_and_skips_components_without_steps()
    {
        using var w = new TestWorld();
        var busy = new List<Busy>();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("Obj" + i);
            busy.Add(go.AddComponent<Busy>());
            go.AddComponent<Idle>();
        }
        // Start calls and caches filled on first use may allocate, so these frames run before the
        // measurement begins.
        w.Step(3);                                                     // starts, first-use caches

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 3 warm-up and 100 measured frames, each with one Update and one LateUpdate: 103 * 2 =
        // 206.
        Assert.All(busy, b => Assert.Equal(206, b.Count));
    }
}
