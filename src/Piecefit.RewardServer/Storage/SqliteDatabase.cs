using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Piecefit.RewardServer.Storage;

/// <summary>
/// The server's SQLite file as its stores use it: a pooled connection for each operation, and every
/// database failure, or a row that cannot be read back, leaving as <see cref="StoreUnavailableException"/>.
/// </summary>
public sealed class SqliteDatabase : IDisposable
{
    private readonly string _connectionString;
    private readonly string _what;

    /// <summary>The file at <paramref name="databasePath"/>, named in failures as <paramref name="what"/> (or by its path).</summary>
    public SqliteDatabase(string databasePath, string? what = null)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        _what = what ?? $"the database {DatabasePath}";
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }

    /// <summary>Opens a connection for one operation.</summary>
    public async Task<T> Run<T>(Func<SqliteConnection, Task<T>> operation, CancellationToken cancellation)
    {
        try
        {
            await using var connection = new SqliteConnection(_connectionString);
            await connection.OpenAsync(cancellation);
            return await operation(connection);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            throw new StoreUnavailableException($"{_what} failed: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Closes the pooled connections of this file only (never every pool of the process, which would pull
    /// connections from under other stores), so the file is free once the server stops.
    /// </summary>
    public void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
