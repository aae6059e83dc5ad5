using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Credentials;
using Piecefit.RewardServer.Staging;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Hosting;

/// <summary>What every request handler reads: the credentials, the staging in force, the store, the clock and the log.</summary>
public sealed class ServerRuntime(ServerCredentials credentials, StagingState staging, IRewardStore store, TimeProvider time, ILogger log)
{
    /// <summary>The Basic pair and the admin token.</summary>
    public ServerCredentials Credentials { get; } = credentials;

    /// <summary>The staging in force.</summary>
    public StagingState Staging { get; } = staging;

    /// <summary>Keeps <see cref="Staging"/> equal to the stored staging every instance on the database shares.</summary>
    public required StagingSync Sync { get; init; }

    /// <summary>Where reports go.</summary>
    public IRewardStore Store { get; } = store;

    /// <summary>Wall-clock time of the reports.</summary>
    public TimeProvider Time { get; } = time;

    /// <summary>Refuse score reports without a signature (403) instead of recording them as unsigned.</summary>
    public bool RequireSignedScores { get; init; }

    /// <summary>The server's log; never given a credential, a token or an Authorization header.</summary>
    public ILogger Log { get; } = log;
}
