using Piecefit.RewardServer.Analytics;
using Piecefit.RewardServer.RemoteConfig;
using Piecefit.RewardServer.Staging;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Hosting;

/// <summary>
/// The stores of one instance on the database its "--db" names: a SQLite file of its own, or a
/// PostgreSQL database that several instances share (one pooled data source for all four stores).
/// </summary>
public sealed class ServerStores : IDisposable
{
    private readonly Action _dispose;

    private ServerStores(string description, IRewardStore reports, IRemoteConfigStore remoteConfig, IAnalyticsStore analytics, IStagingStore staging, Action dispose)
    {
        Description = description;
        Reports = reports;
        RemoteConfig = remoteConfig;
        Analytics = analytics;
        Staging = staging;
        _dispose = dispose;
    }

    /// <summary>Where the data lives, for the start-up log line: a file path, or host, port, database and user.</summary>
    public string Description { get; }

    public IRewardStore Reports { get; }

    public IRemoteConfigStore RemoteConfig { get; }

    public IAnalyticsStore Analytics { get; }

    public IStagingStore Staging { get; }

    /// <summary>
    /// The stores of <paramref name="db"/>; a PostgreSQL password comes from <paramref name="environment"/>.
    /// Throws <see cref="ServerStartException"/> for a connection text that cannot be used.
    /// </summary>
    public static ServerStores Open(string db, TimeProvider time, Func<string, string?> environment)
    {
        if (!DatabaseTarget.IsPostgres(db))
        {
            var reports = new SqliteRewardStore(db);
            var remoteConfig = new SqliteRemoteConfigStore(db, time);
            var analytics = new SqliteAnalyticsStore(db);
            var staging = new SqliteStagingStore(db);
            return new ServerStores(reports.DatabasePath, reports, remoteConfig, analytics, staging, () =>
            {
                reports.Dispose();
                remoteConfig.Dispose();
                analytics.Dispose();
                staging.Dispose();
            });
        }
        Npgsql.NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = PostgresConnection.Parse(db, environment);
        }
        catch (ArgumentException ex)
        {
            throw new ServerStartException("--db: " + ex.Message, ex);
        }
        var database = new PostgresDatabase(settings);
        return new ServerStores(database.Description, new PostgresRewardStore(database), new PostgresRemoteConfigStore(database, time),
            new PostgresAnalyticsStore(database), new PostgresStagingStore(database), database.Dispose);
    }

    public void Dispose() => _dispose();
}
