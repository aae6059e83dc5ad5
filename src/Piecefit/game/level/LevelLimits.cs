namespace Vorn.Piecefit;

/// <summary>
/// The largest level file anything reads. Real levels are a few kilobytes with a few dozen pieces; the
/// limits sit far above that and keep a damaged or hostile file from costing minutes or gigabytes.
/// </summary>
public static class LevelLimits
{
    /// <summary>The largest level file read, in bytes (for text: in characters).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The most pieces a level may have.</summary>
    public const int MaxPieces = 100_000;

    /// <summary>Why a level text of <paramref name="length"/> characters is refused, or null when it may be read.</summary>
    public static string? TooLarge(long length) =>
        length > MaxFileBytes ? $"is larger than the {MaxFileBytes / (1024 * 1024)} MB a level may have ({length} bytes)" : null;
}
