namespace Vorn.Piecefit;

/// <summary>A clock that always reads one instant: a generated board's stamp comes from its code, not from when it was made.</summary>
public sealed class FixedTimeProvider : TimeProvider
{
    private readonly DateTimeOffset now;

    public FixedTimeProvider(DateTimeOffset now) => this.now = now;

    /// <inheritdoc />
    public override DateTimeOffset GetUtcNow() => now;
}
