using System.Text.Json;
using Npgsql;

namespace Piecefit.LoadTest;

/// <summary>What the database holds of one run, read after it, set against what the players were told.</summary>
public sealed record StoreAudit
{
    /// <summary>Reports answered 200 and stored exactly once.</summary>
    public int AcceptedStoredOnce { get; init; }

    /// <summary>Reports answered 200 but not stored: lost.</summary>
    public int AcceptedMissing { get; init; }

    /// <summary>Extra rows of one report (the same player and timestamp stored more than once).</summary>
    public int Duplicates { get; init; }

    /// <summary>Reports altered after signing that were stored.</summary>
    public int TamperedStored { get; init; }

    /// <summary>Reports stored whose 200 the player never saw (the answer was lost in the kill): allowed, counted.</summary>
    public int StoredUnconfirmed { get; init; }

    /// <summary>Analytics events of accepted uploads stored exactly once.</summary>
    public int EventsStoredOnce { get; init; }

    /// <summary>Analytics events of accepted uploads not stored.</summary>
    public int EventsMissing { get; init; }

    /// <summary>Extra rows of one analytics event.</summary>
    public int EventDuplicates { get; init; }

    /// <summary>Players with a key stored.</summary>
    public int PlayersWithKeys { get; init; }

    /// <summary>Reads the run's rows (players named <paramref name="prefix"/>…) from the database.</summary>
    public static async Task<StoreAudit> ReadAsync(string db, string password, string prefix, Ledger ledger, CancellationToken cancellation)
    {
        var settings = new NpgsqlConnectionStringBuilder(db) { Password = password, Pooling = false };
        await using var connection = new NpgsqlConnection(settings.ConnectionString);
        await connection.OpenAsync(cancellation);

        var stored = new Dictionary<string, int>(StringComparer.Ordinal);
        await using (var reports = new NpgsqlCommand("SELECT parameters FROM reports WHERE path = '/webhooks/game-score' AND player_id LIKE @prefix;", connection))
        {
            reports.Parameters.AddWithValue("prefix", prefix + "%");
            await using var reader = await reports.ExecuteReaderAsync(cancellation);
            while (await reader.ReadAsync(cancellation))
            {
                var pairs = JsonSerializer.Deserialize<string[][]>(reader.GetString(0)) ?? [];
                var user = pairs.FirstOrDefault(p => p[0] == "user_id")?[1] ?? "";
                var timestamp = pairs.FirstOrDefault(p => p[0] == "timestamp")?[1] ?? "";
                var name = $"{user}|{timestamp}";
                stored[name] = stored.GetValueOrDefault(name) + 1;
            }
        }
        var events = new Dictionary<string, int>(StringComparer.Ordinal);
        await using (var analytics = new NpgsqlCommand("SELECT instance_id, timestamp_micros, COUNT(*) FROM analytics_events WHERE instance_id LIKE @prefix GROUP BY 1, 2;", connection))
        {
            analytics.Parameters.AddWithValue("prefix", prefix + "%");
            await using var reader = await analytics.ExecuteReaderAsync(cancellation);
            while (await reader.ReadAsync(cancellation)) events[$"{reader.GetString(0)}|{reader.GetInt64(1)}"] = (int)reader.GetInt64(2);
        }
        int players;
        await using (var keys = new NpgsqlCommand("SELECT COUNT(DISTINCT user_id) FROM player_keys WHERE user_id LIKE @prefix;", connection))
        {
            keys.Parameters.AddWithValue("prefix", prefix + "%");
            players = (int)(long)(await keys.ExecuteScalarAsync(cancellation))!;
        }

        var accepted = ledger.AcceptedScores.ToHashSet(StringComparer.Ordinal);
        var tampered = ledger.TamperedScores.ToHashSet(StringComparer.Ordinal);
        var acceptedEvents = ledger.AcceptedEvents.ToHashSet(StringComparer.Ordinal);
        return new StoreAudit
        {
            AcceptedStoredOnce = accepted.Count(a => stored.GetValueOrDefault(a) == 1),
            AcceptedMissing = accepted.Count(a => !stored.ContainsKey(a)),
            Duplicates = stored.Values.Where(n => n > 1).Sum(n => n - 1),
            TamperedStored = tampered.Count(stored.ContainsKey),
            StoredUnconfirmed = stored.Keys.Count(k => !accepted.Contains(k) && !tampered.Contains(k)),
            EventsStoredOnce = acceptedEvents.Count(e => events.GetValueOrDefault(e) == 1),
            EventsMissing = acceptedEvents.Count(e => !events.ContainsKey(e)),
            EventDuplicates = events.Values.Where(n => n > 1).Sum(n => n - 1),
            PlayersWithKeys = players,
        };
    }
}
