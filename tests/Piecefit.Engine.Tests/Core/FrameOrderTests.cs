/*
 * Follows one component through its first frame, the frame in which it is destroyed and the one
 * after. Its hooks, its two routines and the renderer write to one list, so their order relative
 * to each other can be compared exactly. The list is cleared before each step, which leaves just
 * that step's calls in it.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly Player _player = new();

    public void Dispose() => _player.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();

        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start()
        {
            Calls.Add("Start");
            // StartRoutine runs the body up to its first yield before returning, which puts
            // "routine first step" right after "Start" and ahead of "Update".
            StartRoutine(Body());
            StartRoutine(EndOfFrame());
        }

        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        private IEnumerator Body()
        {
            Calls.Add("routine first step");
            while (true)
            {
                yield return null;
                Calls.Add("routine");
            }
        }

        private IEnumerator EndOfFrame()
        {
            while (true)
            {
                // Started during Start, this wait is already met at the end of the same frame,
                // whereas a routine that yields null resumes in the next one.
                yield return new WaitForEndOfFrame();
                Calls.Add("end of frame");
            }
        }
    }

    private sealed class Renderer : IFrameRenderer
    {
        /// <summary>
        /// The test passes in the recorder's own list, so "draw" lands among the hook calls.
        /// </summary>
        public required List<string> Calls;

        public void Render(IReadOnlyList<DrawItem> items) => Calls.Add("draw");
    }

    [Fact]
    public void One_frame_runs_hooks_routines_drawing_and_destroys_in_the_documented_order()
    {
        var e = new Element("probe");
        var r = e.AddComponent<Recorder>();
        _player.Renderer = new Renderer { Calls = r.Calls };
        // Both hooks ran inside AddComponent, before any step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        r.Calls.Clear();
        _player.Step(0.016f);
        Assert.Equal(new[] { "Start", "routine first step", "Update", "LateUpdate", "draw", "end of frame" }, r.Calls);

        r.Calls.Clear();
        EngineObject.Destroy(e);
        Assert.False(e.IsDestroyed);
        _player.Step(0.016f);
        // The element was queued before this step and still gets a full frame; its last two hooks
        // come after the end-of-frame routines. The waiting routine resumes between Update and
        // LateUpdate.
        Assert.Equal(new[] { "Update", "routine", "LateUpdate", "draw", "end of frame", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(e.IsDestroyed);

        r.Calls.Clear();
        _player.Step(0.016f);
        Assert.Equal(new[] { "draw" }, r.Calls); // only the renderer: the component is gone
    }
}
