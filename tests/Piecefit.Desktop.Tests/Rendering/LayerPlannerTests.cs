/*
 * Drives a LayerPlanner frame by frame with a made-up screen and checks the step it returns and
 * the vertex ranges it gives to the layer and to live drawing. Screen.Next fills a FrameVertices
 * and hands it to the planner, which judges it against the frames before. Both keep state between
 * calls, so the number of frames drawn before an assertion matters.
 */
using Engine;
using Piecefit.Desktop.Rendering;

namespace Piecefit.Desktop.Tests.Rendering;

/// <summary>Which triangles of a frame come from the kept layer, and when the layer is made, kept and dropped.</summary>
public class LayerPlannerTests
{
    private const int Width = 540, Height = 960;

    // A screen: 100 still triangles at the top, a part that may move in the middle, then 100 still
    // triangles at the bottom and one last one that lies over the middle.
    private sealed class Screen
    {
        public readonly FrameVertices Frame = new();
        public readonly LayerPlanner Planner = new();
        public float MovingX = 200;
        public float MovingY = 400;
        public bool EverythingMoves;
        private int _frames;
        /// <summary>
        /// Alternates between 1 and 0 when everything moves, so no frame equals the one before it.
        /// </summary>
        private float _jitter;

        public LayerStep Next(bool sameGround = true, bool canLayer = true)
        {
            _frames++;
            Frame.BeginFrame();
            Frame.SetScissor(0, 0, Width, Height);
            Frame.Begin(0);
            _jitter = EverythingMoves ? _frames % 2 : 0;
            // Five rows of 20 triangles reach down to y 110; the second block starts at y 800, so
            // the moving triangle at y 400 to 430 touches neither.
            for (var i = 0; i < 100; i++) Tri((i % 20) * 25, (i / 20) * 25, 10);
            Tri(MovingX, MovingY, 30);
            for (var i = 0; i < 100; i++) Tri((i % 20) * 25, 800 + (i / 20) * 25, 10);
            // Drawn last and over the moving triangle, so it cannot come from the layer without
            // ending up beneath it, though it never changes.
            Tri(210, 410, 10);
            return Planner.Next(Frame, sameGround, canLayer, Width, Height);
        }

        private void Tri(float x, float y, float size)
        {
            var c = new Color32(200, 100, 50, 255);
            Frame.Vertex(x + _jitter, y, 0, 0, c);
            Frame.Vertex(x + size, y, 0, 0, c);
            Frame.Vertex(x, y + size, 0, 0, c);
        }
    }

    // Vertex indices of the screen's parts.
    private const int Moving = 300, Overlapping = 603, End = 606;

    [Fact]
    public void A_still_screen_is_layered_whole_after_it_held_for_a_while()
    {
        var s = new Screen();
        // The first two frames are drawn directly, the third makes the layer, and the following
        // ones use it.
        Assert.Equal(new[] { LayerStep.Direct, LayerStep.Direct, LayerStep.Rebuild, LayerStep.Layered, LayerStep.Layered },
            Enumerable.Range(0, 5).Select(_ => s.Next()).ToArray());
        Assert.Equal(new[] { (0, End) }, s.Planner.LayerRanges.ToArray());
        Assert.True(s.Planner.LiveRanges.IsEmpty);
    }

    [Fact]
    public void A_moving_part_and_what_is_drawn_over_it_are_drawn_live_and_the_rest_comes_from_the_layer()
    {
        var s = new Screen();
        var steps = new List<LayerStep>();
        // Six frames are enough for the layer to be made and used, although one triangle moves in
        // each.
        for (var i = 0; i < 6; i++)
        {
            s.MovingX += 2;
            steps.Add(s.Next());
        }
        Assert.Equal(LayerStep.Layered, steps[^1]);
        Assert.Equal(new[] { (Moving, Moving + 3), (Overlapping, End) }, s.Planner.LiveRanges.ToArray());
        Assert.Equal(new[] { (0, Moving), (Moving + 3, Overlapping) }, s.Planner.LayerRanges.ToArray());
    }

    [Fact]
    public void A_layer_is_dropped_once_the_moving_part_reaches_a_later_triangle_it_holds()
    {
        var s = new Screen();
        for (var i = 0; i < 6; i++)
        {
            s.MovingX += 2;
            s.Next();
        }
        // Down onto the triangles drawn after it at the bottom.
        s.MovingY = 790;
        // The moving triangle now spans y 790 to 820 and meets the row at y 800. Those triangles
        // are drawn after it but sit in the layer, so keeping the layer would put them beneath it.
        Assert.Equal(LayerStep.Direct, s.Next());
        Assert.True(s.Planner.Wait > LayerPlanner.FirstWait, "a layer that broke at once makes the next one wait longer");
    }

    [Theory]
    [InlineData("everything changes every frame")]
    [InlineData("no layer can be had")]
    [InlineData("the backdrop or window changes every frame")]
    public void Frames_are_drawn_whole_while_nothing_holds_still(string because)
    {
        // The row's text also selects the case: its opening words or the word "backdrop" set the
        // flags, so rewording a row changes what is tested.
        var s = new Screen { EverythingMoves = because.StartsWith("everything", StringComparison.Ordinal) };
        var steps = Enumerable.Range(0, 20).Select(_ => s.Next(sameGround: !because.Contains("backdrop", StringComparison.Ordinal), canLayer: !because.StartsWith("no layer", StringComparison.Ordinal)));
        Assert.True(steps.All(step => step == LayerStep.Direct), because);
    }

    [Fact]
    public void Forgetting_drops_the_layer_and_it_is_made_again_once_the_screen_held()
    {
        var s = new Screen();
        for (var i = 0; i < 5; i++) s.Next();
        // Frame history is dropped along with the layer, so the still screen has to prove itself
        // again from its first frame.
        s.Planner.Forget();
        s.Frame.Forget();
        Assert.Equal(new[] { LayerStep.Direct, LayerStep.Direct, LayerStep.Rebuild, LayerStep.Layered },
            Enumerable.Range(0, 4).Select(_ => s.Next()).ToArray());
    }
}
