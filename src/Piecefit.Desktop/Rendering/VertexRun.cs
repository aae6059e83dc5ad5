namespace Piecefit.Desktop.Rendering;

/// <summary>A stretch of a frame's vertices drawn with one texture and one scissor rectangle (window pixels).</summary>
internal readonly record struct VertexRun(int First, int Count, uint Texture, bool Scissored, (int X, int Y, int W, int H) Scissor)
{
    /// <summary>One past the run's last vertex.</summary>
    public int End => First + Count;

    /// <summary>True when the two runs are drawn with the same texture and scissor.</summary>
    public bool SameState(in VertexRun other) =>
        Texture == other.Texture && Scissored == other.Scissored && (!Scissored || Scissor == other.Scissor);
}
