using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Piecefit.RewardServer.Storage;

/// <summary>
/// The numbered schema steps of the reward server's database, one SQL file each under
/// Storage/Migrations/{Sqlite,Postgres}/NNNN_name.sql, the same numbers in both folders. Each step runs
/// in a transaction of its own and is recorded in "schema_migrations"; a database is brought up to the
/// newest step at start, by whichever instance gets there first.
/// </summary>
public static partial class SchemaMigrations
{
    /// <summary>One schema step.</summary>
    public sealed record Step(int Number, string Name, string Sql);

    /// <summary>The steps of <paramref name="dialect"/>, in order.</summary>
    public static IReadOnlyList<Step> Of(MigrationDialect dialect)
    {
        var assembly = typeof(SchemaMigrations).Assembly;
        var steps = new List<Step>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            var match = ResourceName().Match(resource.Replace('\\', '/'));
            if (!match.Success || match.Groups["folder"].Value != dialect.Folder) continue;
            steps.Add(new Step(int.Parse(match.Groups["number"].Value, CultureInfo.InvariantCulture), match.Groups["name"].Value, Read(assembly, resource)));
        }
        steps.Sort((a, b) => a.Number.CompareTo(b.Number));
        return steps;
    }

    /// <summary>The numbers of the steps already applied to the database on <paramref name="connection"/>.</summary>
    public static async Task<IReadOnlyList<int>> AppliedAsync(DbConnection connection, CancellationToken cancellation)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT number FROM schema_migrations ORDER BY number;";
        var numbers = new List<int>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation)) numbers.Add(reader.GetInt32(0));
        return numbers;
    }

    /// <summary>Runs every step not yet recorded, each in its own transaction; a failing step leaves nothing of itself behind.</summary>
    public static async Task ApplyAsync(DbConnection connection, MigrationDialect dialect, CancellationToken cancellation)
    {
        foreach (var step in Of(dialect))
        {
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellation);
            if (dialect.LockStatement is { } lockSql) await Execute(connection, transaction, lockSql, cancellation);
            await Execute(connection, transaction, dialect.LedgerTable, cancellation);
            await using (var check = connection.CreateCommand())
            {
                check.Transaction = transaction;
                check.CommandText = "SELECT COUNT(*) FROM schema_migrations WHERE number = @number;";
                AddNumber(check, step.Number);
                if (Convert.ToInt64(await check.ExecuteScalarAsync(cancellation), CultureInfo.InvariantCulture) > 0) continue;
            }
            await Execute(connection, transaction, step.Sql, cancellation);
            await using (var record = connection.CreateCommand())
            {
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_migrations (number, name) VALUES (@number, @name);";
                AddNumber(record, step.Number);
                var name = record.CreateParameter();
                name.ParameterName = "@name";
                name.Value = step.Name;
                record.Parameters.Add(name);
                await record.ExecuteNonQueryAsync(cancellation);
            }
            await transaction.CommitAsync(cancellation);
        }
    }

    private static async Task Execute(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancellation)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellation);
    }

    private static void AddNumber(DbCommand command, int number)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@number";
        parameter.Value = number;
        command.Parameters.Add(parameter);
    }

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [GeneratedRegex(@"^Migrations/(?<folder>[A-Za-z]+)/(?<number>\d{4})_(?<name>[a-z0-9_]+)\.sql$")]
    private static partial Regex ResourceName();
}
