namespace Piecefit.LoadTest;

/// <summary>How big one load run is. Every number is bounded, so a run ends by itself.</summary>
public sealed record LoadOptions
{
    /// <summary>Simulated players, each with its own 2048-bit RSA key.</summary>
    public int Players { get; init; } = 60;

    /// <summary>Signed score reports each player sends.</summary>
    public int ScoresPerPlayer { get; init; } = 20;

    /// <summary>Every this many reports one is tampered with after signing (0: none).</summary>
    public int TamperEvery { get; init; } = 10;

    /// <summary>Players active at once.</summary>
    public int Concurrency { get; init; } = 32;

    /// <summary>Server instances behind the load balancer.</summary>
    public int Instances { get; init; } = 3;

    /// <summary>SIGKILL one instance when half the reports are answered, and start it again.</summary>
    public bool KillInstance { get; init; }

    /// <summary>The longest a whole run may take before it is stopped and reported as failed.</summary>
    public TimeSpan Deadline { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Why these options cannot run, or null.</summary>
    public string? Problem() =>
        Players is < 1 or > 100_000 ? "players must be 1 to 100000"
        : ScoresPerPlayer is < 1 or > 10_000 ? "scores per player must be 1 to 10000"
        : TamperEvery < 0 ? "tamper-every must be 0 or more"
        : Concurrency is < 1 or > 1024 ? "concurrency must be 1 to 1024"
        : Instances is < 1 or > 16 ? "instances must be 1 to 16"
        : KillInstance && Instances < 2 ? "killing an instance needs at least 2 instances"
        : null;
}
