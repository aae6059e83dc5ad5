using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Piecefit.RewardServer.Staging;

/// <summary>
/// Keeps an instance's <see cref="StagingState"/> equal to the stored staging, so staging written on one
/// instance is what the next request on any other instance sees: every request first reads the stored
/// revision (the JSON only when it changed), and every admin change runs inside a locked update of the
/// stored document, its answer held back until the change is stored.
/// </summary>
public sealed class StagingSync(IStagingStore store, StagingState state, ILogger log)
{
    private readonly SemaphoreSlim _writes = new(1, 1);

    /// <summary>The staging of this instance.</summary>
    public StagingState State { get; } = state;

    /// <summary>
    /// At start: a settings file (or, on a store of this instance alone, the built-in answers) becomes
    /// the stored staging; otherwise the stored staging is adopted.
    /// </summary>
    public async Task StartAsync(StagingSettings? fromFile, CancellationToken cancellation)
    {
        await store.InitializeAsync(cancellation);
        if (fromFile is null && store.SharedByInstances)
        {
            await RefreshAsync(cancellation);
            return;
        }
        var settings = fromFile ?? new StagingSettings();
        var json = Serialize(settings);
        var stored = await store.UpdateAsync(_ => Task.FromResult<string?>(json), cancellation);
        State.Adopt(stored.Revision, settings);
    }

    /// <summary>Adopts the stored staging when its revision moved; a stored document that cannot be read is logged and the staging held stays.</summary>
    public async Task RefreshAsync(CancellationToken cancellation)
    {
        var stored = await store.ReadAsync(State.Revision, cancellation);
        if (stored.SettingsJson is null) return;
        Adopt(stored);
    }

    /// <summary>
    /// Runs an admin request that changes staging: under the store's lock, from the stored staging, with
    /// its answer buffered; a change it made is stored before the answer leaves, and a change that cannot
    /// be stored is answered 503 by the caller through <see cref="Storage.StoreUnavailableException"/>.
    /// </summary>
    public async Task WriteThroughAsync(HttpContext context, RequestDelegate next)
    {
        await _writes.WaitAsync(context.RequestAborted);
        var original = context.Response.Body;
        using var buffer = new MemoryStream();
        try
        {
            var stored = await store.UpdateAsync(async current =>
            {
                Adopt(current);
                var before = State.Snapshot;
                context.Response.Body = buffer;
                try
                {
                    await next(context);
                }
                finally
                {
                    context.Response.Body = original;
                }
                var after = State.Snapshot;
                return ReferenceEquals(before, after) || context.Response.StatusCode >= 300 ? null : Serialize(after);
            }, context.RequestAborted);
            State.Adopt(stored.Revision, State.Snapshot);
        }
        catch
        {
            // The change held in memory was not stored: the next request reads the stored staging again.
            State.Invalidate();
            throw;
        }
        finally
        {
            _writes.Release();
        }
        buffer.Position = 0;
        await buffer.CopyToAsync(original, context.RequestAborted);
    }

    private void Adopt(StoredStaging stored)
    {
        if (stored.SettingsJson is not { } json) return;
        var settings = StagingJson.TryParse<StagingSettings>(json, out var error);
        if (settings is not null && StagingState.Problem(settings) is { } problem) error = problem;
        if (settings is null || error is not null)
        {
            log.LogError("the stored staging (revision {Revision}) cannot be used, the staging held stays: {Error}", stored.Revision, error);
            State.Adopt(stored.Revision, State.Snapshot);
            return;
        }
        State.Adopt(stored.Revision, settings);
    }

    private static string Serialize(StagingSettings settings) => JsonSerializer.Serialize(settings, StagingJson.Options);
}
