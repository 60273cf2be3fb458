/*
 * Fixes the order of the steps within one frame, the sort order of drawing and the way a closing
 * window becomes a quit request. Two Stepper components write each call into one static list, and
 * the test compares the second frame's list as a single string. The headless backend records draw
 * commands and lets the test set ShouldClose.
 */
using System.Collections;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class FrameLoopTests
{
    private sealed class Stepper : MonoBehaviour, IDrawable
    {
        /// <summary>
        /// Static, so both components share one sequence; it outlives a test and must be cleared
        /// before use.
        /// </summary>
        public static readonly List<string> Calls = new();
        public int Key;
        public int SortKey => Key;

        protected internal override void Start() => StartCoroutine(Loop());
        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void Update()
        {
            Calls.Add("update");
            // Posted during Update, yet expected after the end-of-frame coroutines and before
            // drawing, which shows where the posted queue is emptied. Only Key 0 posts, so the
            // entry appears once per frame.
            if (Key == 0) MainThread.Post(() => Calls.Add("dispatch"));
        }
        protected internal override void LateUpdate() => Calls.Add("late");
        public void Draw(IRenderBackend backend)
        {
            Calls.Add($"draw{Key}");
            backend.DrawRect(new RectF(Key, 0, 1, 1), Color.White);
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                if (Key == 0) Calls.Add("coroutine");
                yield return new WaitForEndOfFrame();
                if (Key == 0) Calls.Add("end-of-frame");
            }
        }
    }

    [Fact]
    public void A_frame_runs_its_steps_in_order_and_draws_in_sort_order()
    {
        var backend = new HeadlessBackend();
        using var w = new TestWorld(backend: backend);
        Stepper.Calls.Clear();
        var a = new GameObject("A").AddComponent<Stepper>();
        a.Key = 0;
        var late = new GameObject("B").AddComponent<Stepper>();
        late.Key = -1;                                        // enabled later but drawn first
        w.Step();                                             // frame 1: the coroutines start (and wait)
        Stepper.Calls.Clear();
        // Game time goes from 1/60 s to about 0.037 s and passes one 0.02 s boundary, so each of
        // the two components gets one FixedUpdate: "fixed fixed".
        w.Step();
        Assert.Equal(
            "fixed fixed update update coroutine late late end-of-frame dispatch draw-1 draw0",
            string.Join(" ", Stepper.Calls));
        Assert.Equal(new float[] { -1, 0 }, backend.Commands.OfType<DrawRectCommand>().Select(c => c.Rect.x));

        late.Enabled = false;                                 // disabled drawables are not drawn
        Stepper.Calls.Clear();
        w.Step();
        Assert.DoesNotContain("draw-1", Stepper.Calls);

        Assert.False(w.Host.QuitRequested);
        // The flag alone changes nothing; the following frame reads it and raises QuitRequested.
        backend.ShouldClose = true;
        w.Step();
        Assert.True(w.Host.QuitRequested);
    }
}
