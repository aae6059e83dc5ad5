namespace Vorn.Piecefit;

/// <summary>A generated puzzle met an input the generator or the writer does not handle; the attempt is discarded.</summary>
public sealed class PuzzleGenerationException : Exception
{
    public PuzzleGenerationException(string message) : base(message)
    {
    }
}
