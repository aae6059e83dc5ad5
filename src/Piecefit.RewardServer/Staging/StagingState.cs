using Piecefit.RewardServer.Requests;

namespace Piecefit.RewardServer.Staging;

/// <summary>
/// The staging in force: starts from the settings file, changed by the admin API. Every change swaps
/// in a new settings object under the lock, so a request reads one consistent snapshot.
/// </summary>
public sealed class StagingState
{
    private readonly object _gate = new();
    private StagingSettings _settings;
    private long _revision = -1;
    private readonly Dictionary<string, int> _faultUsesLeft = new(StringComparer.Ordinal);

    /// <summary>Starts from <paramref name="initial"/> (already checked with <see cref="Problem"/>).</summary>
    public StagingState(StagingSettings initial)
    {
        _settings = initial;
        ResetFaultCounts();
    }

    /// <summary>The staging in force.</summary>
    public StagingSettings Snapshot
    {
        get { lock (_gate) return _settings; }
    }

    /// <summary>The stored revision this staging is (see <see cref="StagingSync"/>); -1 before the first read or after a failed write.</summary>
    public long Revision
    {
        get { lock (_gate) return _revision; }
    }

    /// <summary>
    /// Takes the stored staging of <paramref name="revision"/>; an older revision than the one held is
    /// ignored. The same settings object keeps its fault counts, new settings start them afresh.
    /// </summary>
    public void Adopt(long revision, StagingSettings settings)
    {
        lock (_gate)
        {
            if (revision < _revision) return;
            _revision = revision;
            if (ReferenceEquals(settings, _settings)) return;
            _settings = settings;
            ResetFaultCounts();
        }
    }

    /// <summary>Forgets the revision held, so the next read takes the stored staging again (after a change that could not be stored).</summary>
    public void Invalidate()
    {
        lock (_gate) _revision = -1;
    }

    /// <summary>Why <paramref name="settings"/> cannot be staged, or null.</summary>
    public static string? Problem(StagingSettings settings)
    {
        foreach (var (path, fault) in settings.Faults)
        {
            if (!path.StartsWith('/')) return $"fault path \"{path}\" must start with /";
            if (fault is null) return $"fault of {path} is null";
            if (fault.Problem() is { } p) return $"fault of {path}: {p}";
        }
        foreach (var (id, player) in settings.Players)
        {
            if (!QueryRules.IsAcceptableId(id)) return $"player id \"{id}\" must be 1 to {QueryRules.MaxValueLength} characters";
            if (player is null) return $"player {id} is null";
        }
        foreach (var (id, ids) in settings.Applications)
        {
            if (!QueryRules.IsAcceptableId(id)) return $"application id \"{id}\" must be 1 to {QueryRules.MaxValueLength} characters";
            if (ids is null) return $"ad-unit ids of application {id} are null";
        }
        return null;
    }

    /// <summary>Replaces the whole staging.</summary>
    public void Replace(StagingSettings settings)
    {
        lock (_gate)
        {
            _settings = settings;
            ResetFaultCounts();
        }
    }

    /// <summary>Stages one player's answers, or removes them when <paramref name="player"/> is null.</summary>
    public void SetPlayer(string id, PlayerStaging? player) => Change(s =>
    {
        var players = new Dictionary<string, PlayerStaging>(s.Players, StringComparer.Ordinal);
        if (player is null) players.Remove(id);
        else players[id] = player;
        return s with { Players = players };
    });

    /// <summary>Stages one application's default ad-unit file, or removes it.</summary>
    public void SetApplication(string id, AdUnitIds? ids) => Change(s =>
    {
        var apps = new Dictionary<string, AdUnitIds>(s.Applications, StringComparer.Ordinal);
        if (ids is null) apps.Remove(id);
        else apps[id] = ids;
        return s with { Applications = apps };
    });

    /// <summary>Stages the per-server answers.</summary>
    public void SetServer(ServerStaging server) => Change(s => s with { Server = server });

    /// <summary>Stages a fault on <paramref name="path"/>, or clears it; its use count starts afresh.</summary>
    public void SetFault(string path, PathFault? fault)
    {
        lock (_gate)
        {
            var faults = new Dictionary<string, PathFault>(_settings.Faults, StringComparer.Ordinal);
            if (fault is null) faults.Remove(path);
            else faults[path] = fault;
            _settings = _settings with { Faults = faults };
            _faultUsesLeft.Remove(path);
            if (fault?.Times is { } times) _faultUsesLeft[path] = times;
        }
    }

    /// <summary>The fault a request on <paramref name="path"/> meets, counting one use of it; null when none applies.</summary>
    public PathFault? TakeFault(string path)
    {
        lock (_gate)
        {
            if (!_settings.Faults.TryGetValue(path, out var fault)) return null;
            if (fault.Times is null) return fault;
            if (!_faultUsesLeft.TryGetValue(path, out var left) || left <= 0) return null;
            _faultUsesLeft[path] = left - 1;
            return fault;
        }
    }

    /// <summary>
    /// The answers for a player: the first of their ids (user id, app-set id, advertising id) with an
    /// entry, field by field over the "default" entry and the built-in values.
    /// </summary>
    public PlayerAnswers ForPlayer(PlayerIds ids)
    {
        var s = Snapshot;
        PlayerStaging? own = null;
        foreach (var id in ids.InLookupOrder())
            if (s.Players.TryGetValue(id, out own)) break;
        s.Players.TryGetValue(StagingSettings.DefaultKey, out var fallback);
        return new PlayerAnswers(
            ShowEarlyInterstitial: own?.ShowEarlyInterstitial ?? fallback?.ShowEarlyInterstitial ?? false,
            AdVariant: own?.AdVariant ?? fallback?.AdVariant ?? "",
            ExaminationRequired: own?.ExaminationRequired ?? fallback?.ExaminationRequired ?? false,
            AdUnitIds: own?.AdUnitIds ?? fallback?.AdUnitIds);
    }

    /// <summary>
    /// The staged VPN acceptance of a player: their own entry's (by user id, else advertising id), else the
    /// "default" entry's; null when neither stages one.
    /// </summary>
    public bool? StagedVpnAcceptance(PlayerIds ids)
    {
        var s = Snapshot;
        foreach (var id in new[] { ids.UserId, ids.AdvertisingId })
            if (id.Length > 0 && s.Players.TryGetValue(id, out var own) && own.IsValidUser is { } staged) return staged;
        return s.Players.TryGetValue(StagingSettings.DefaultKey, out var fallback) ? fallback.IsValidUser : null;
    }

    /// <summary>The default ad-unit file of an application: its own entry, else "default", else none.</summary>
    public AdUnitIds? ForApplication(string applicationId)
    {
        var s = Snapshot;
        return s.Applications.TryGetValue(applicationId, out var ids) ? ids
            : s.Applications.TryGetValue(StagingSettings.DefaultKey, out var fallback) ? fallback
            : null;
    }

    private void Change(Func<StagingSettings, StagingSettings> change)
    {
        lock (_gate) _settings = change(_settings);
    }

    private void ResetFaultCounts()
    {
        _faultUsesLeft.Clear();
        foreach (var (path, fault) in _settings.Faults)
            if (fault.Times is { } times) _faultUsesLeft[path] = times;
    }
}
