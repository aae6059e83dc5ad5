/*
 * Builds two small frames with one helper, alters one thing in the second, and checks how
 * FrameVertices compares them. BeginFrame turns the frame before into the last one, so the
 * comparison needs two builds on the same object. Positions count vertices: 0 to 8 are the first
 * run and 9 to 14 the second, and results fall on whole triangles.
 */
using Engine;
using Piecefit.Desktop.Rendering;

namespace Piecefit.Desktop.Tests.Rendering;

/// <summary>How a frame's triangles are set against the last frame's: what is the same, where, and what changed.</summary>
public class FrameVerticesTests
{
    // Three triangles in one run, then two with another texture.
    private static void Frame(FrameVertices f, float moveSecond = 0, uint secondTexture = 0, bool extra = false, int nudgeVertex = -1)
    {
        f.BeginFrame();
        f.SetScissor(0, 0, 100, 100);
        f.Begin(7);
        for (var t = 0; t < 3; t++)
            for (var k = 0; k < 3; k++)
            {
                var i = t * 3 + k;
                // With t == 1 the shift moves vertices 3 to 5 together, while nudgeVertex moves a
                // single one by half a pixel.
                var x = t * 10 + k + (t == 1 ? moveSecond : 0) + (i == nudgeVertex ? 0.5f : 0);
                f.Vertex(x, k, 0, 0, new Color32(255, 255, 255, 255));
            }
        f.Begin(secondTexture == 0 ? 8u : secondTexture);
        for (var i = 0; i < (extra ? 9 : 6); i++) f.Vertex(50 + i, 50, 0, 0, new Color32(10, 20, 30, 255));
    }

    /// <summary>
    /// Nudging vertex 7 gives a common start of 6, since its triangle covers 6 to 8. A changed
    /// texture stops the match at 9 and breaks alignment though the counts agree; an added triangle
    /// keeps all 15 old vertices in common but makes 18 against 15.
    /// </summary>
    [Theory]
    [InlineData("the same frame again", 0f, -1, 0u, false, 15, true, -1, -1)]
    [InlineData("the second triangle moved", 1f, -1, 0u, false, 3, true, 3, 6)]
    [InlineData("one vertex of the third triangle nudged", 0f, 7, 0u, false, 6, true, 6, 9)]
    [InlineData("the second run's texture changed", 0f, -1, 9u, false, 9, false, -1, -1)]
    [InlineData("a triangle added at the end", 0f, -1, 0u, true, 15, false, -1, -1)]
    public void A_frame_is_set_against_the_last_one(string because, float moveSecond, int nudgeVertex, uint secondTexture, bool extra,
        int commonStart, bool aligned, int changedFirst, int changedEnd)
    {
        var f = new FrameVertices();
        Frame(f);
        Frame(f, moveSecond, secondTexture, extra, nudgeVertex);
        Assert.True(commonStart == f.CommonPrefixWithLast(), because);
        Assert.True(aligned == f.AlignedWithLast(), because);
        // Changed ranges are asked for only between aligned frames; -1 in a row means none is
        // expected, and the end is exclusive.
        if (!aligned) return;
        var found = new List<(int First, int End)>();
        f.ChangedSinceLast(found);
        Assert.Equal(changedFirst < 0 ? Array.Empty<(int, int)>() : new[] { (changedFirst, changedEnd) }, found.ToArray());
    }

    [Fact]
    public void A_forgotten_frame_leaves_nothing_in_common_with_the_next()
    {
        var f = new FrameVertices();
        Frame(f);
        f.Forget();
        Frame(f);
        Assert.Equal(0, f.CommonPrefixWithLast());
        Assert.False(f.AlignedWithLast());
    }
}
