/*
 * Prepares one piece of work for each stage, runs a single frame and compares the shared log with
 * the expected sequence. Components, routines, the renderer and queued callbacks write to that
 * log. The frame runs either whole or as StepUpToDrawing followed by FinishStep, and both ways
 * must give the same order apart from the marker logged between the halves.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>Every step of one frame, each seen once, in the order the player documents.</summary>
public sealed class FullFrameOrderTests : EngineTest
{
    /// <summary>
    /// Static so that the static routines can write to it; it therefore outlives a test case and
    /// must be cleared at the start of each. Within this class the name hides the engine's own Log.
    /// </summary>
    private static readonly List<string> Log = new();

    private sealed class Everything : Component, IPointerDownHandler, ILayoutController
    {
        protected internal override void Start() => Log.Add("start");

        protected internal override void Update()
        {
            Log.Add("update");
            // Asks for layout anew during the frame; RebuildLayout then follows after LateUpdate.
            LayoutRebuilder.MarkDirty(this);
        }

        protected internal override void LateUpdate() => Log.Add("late update");

        protected internal override void OnDestroy() => Log.Add("destroy");

        public void OnPointerDown(PointerEventData e) => Log.Add("input");

        public void RebuildLayout() => Log.Add("layout");
    }

    private sealed class Waiter : Component
    {
        protected internal override void Awake()
        {
            StartRoutine(Routine());
            StartRoutine(EndOfFrame());
        }

        // Started before the first frame: the first frame resumes each once, the second logs.
        private static IEnumerator Routine()
        {
            yield return null;
            yield return null;
            Log.Add("routine");
        }

        private static IEnumerator EndOfFrame()
        {
            yield return null;
            yield return null;
            // Reached when the measured frame resumes the routine, so the wait ends in that same
            // frame, after drawing.
            yield return new WaitForEndOfFrame();
            Log.Add("end of frame");
        }
    }

    private sealed class Recorder : IFrameRenderer
    {
        public void Render(IReadOnlyList<DrawItem> items) => Log.Add("draw");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_frame_runs_every_step_in_the_documented_order(bool inTwoHalves)
    {
        Log.Clear();
        var canvas = PixelCanvas();
        new Element("waiter").AddComponent<Waiter>();
        Frame(); // the routines reach their first waits

        // Created after the warm-up frame, or its Start would already have run before the frame
        // being measured.
        var target = Box("target", canvas, 0, 0, 100, 100);
        target.AddComponent<Everything>();
        // Only queued, as is the scene load below: the target still takes part in the whole frame,
        // and the new scene is built after the destroys.
        EngineObject.Destroy(target);
        SceneManager.Current.Register("next", () => Log.Add("scene load"));
        SceneManager.Current.LoadScene("next");
        World.Current.Post(() => Log.Add("posted"));
        Player.PointerDown(new Vector2(50, 50));
        Player.Renderer = new Recorder();
        Log.Clear();

        if (inTwoHalves)
        {
            // The halves guard their order: finishing needs a started step, and no new step may
            // begin before the open one is finished. The refused calls must not run any stage, as
            // an extra log entry would break the comparison.
            Assert.Throws<InvalidOperationException>(() => Player.FinishStep());
            Player.StepUpToDrawing(1f / 60f);
            Log.Add("between the halves");
            Assert.Throws<InvalidOperationException>(() => Player.StepUpToDrawing(1f / 60f));
            Assert.Throws<InvalidOperationException>(() => Player.Step(1f / 60f));
            Player.FinishStep();
        }
        else
        {
            Frame();
        }

        var expected = new List<string> { "posted", "input", "start", "update", "routine", "late update", "layout", "draw", "end of frame", "destroy", "scene load" };
        if (inTwoHalves) expected.Insert(expected.IndexOf("draw"), "between the halves");
        Assert.Equal(expected, Log);
        Assert.False(Player.IsMidStep);
    }
}
