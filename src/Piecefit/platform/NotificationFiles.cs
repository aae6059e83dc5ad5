using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Piecefit.Json;

namespace QzKit;

/// <summary>
/// The files the game and its detached notifier share in the data directory's "notifications" folder:
/// the schedule (written whole and atomically by the game only), the delivery log (one line appended by
/// the notifier per notification it showed), the permission (the game only) and the notifier's lock.
/// </summary>
public sealed class NotificationFiles
{
    private const string Owner = "Notifications";

    /// <summary>The files of the data directory <paramref name="dataDirectory"/>.</summary>
    public NotificationFiles(string dataDirectory) => Directory = Path.Combine(dataDirectory, "notifications");

    /// <summary>The folder of the files.</summary>
    public string Directory { get; }

    public string SchedulePath => Path.Combine(Directory, "schedule.json");

    public string DeliveredPath => Path.Combine(Directory, "delivered.log");

    public string PermissionPath => Path.Combine(Directory, "permission.json");

    public string LockPath => Path.Combine(Directory, "notifier.lock");

    public string NotifierLogPath => Path.Combine(Directory, "notifier.log");

    /// <summary>Writes the schedule whole; false (logged) when it could not be written.</summary>
    public bool WriteSchedule(string appName, IEnumerable<ScheduledNotification> entries)
    {
        var list = new JsonArray();
        foreach (var e in entries.OrderBy(e => e.FireUtc).ThenBy(e => e.Id))
        {
            list.Add(new JsonObject
            {
                ["id"] = e.Id,
                ["title"] = e.Title,
                ["text"] = e.Text,
                ["fireUtc"] = e.FireUtc.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
                ["channel"] = e.Channel,
                ["urgency"] = e.Urgency,
                ["icon"] = e.IconPath,
            });
        }
        var root = new JsonObject { ["appName"] = appName, ["notifications"] = list };
        return StandInFiles.WriteAtomically(SchedulePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), Owner);
    }

    /// <summary>The schedule; empty when there is none. An unreadable file is moved aside and counts as empty.</summary>
    public (string AppName, List<ScheduledNotification> Entries) ReadSchedule()
    {
        var entries = new List<ScheduledNotification>();
        if (StandInFiles.ReadOrNull(SchedulePath, Owner) is not { } text) return ("", entries);
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the top level is not an object");
            foreach (var node in root["notifications"] as JsonArray ?? new JsonArray())
            {
                if (node is not JsonObject o) throw new FormatException("an entry is not an object");
                var fire = DateTimeOffset.Parse((string?)o["fireUtc"] ?? throw new FormatException("an entry has no fireUtc"),
                    CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
                entries.Add(new ScheduledNotification((int?)o["id"] ?? throw new FormatException("an entry has no id"),
                    (string?)o["title"] ?? "", (string?)o["text"] ?? "", fire,
                    (string?)o["channel"] ?? "", (string?)o["urgency"] ?? "normal", (string?)o["icon"] ?? ""));
            }
            return ((string?)root["appName"] ?? "", entries);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            StandInFiles.MoveAside(SchedulePath, ex.Message, Owner);
            return ("", new List<ScheduledNotification>());
        }
    }

    /// <summary>Appends one delivery (the notifier's side).</summary>
    public void AppendDelivered(DeliveredNotification d)
    {
        var line = new JsonObject
        {
            ["id"] = d.Id,
            ["fireUtc"] = d.FireUtc.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
            ["serverId"] = d.ServerId,
            ["title"] = d.Title,
            ["text"] = d.Text,
            ["channel"] = d.Channel,
        }.ToJsonString() + "\n";
        System.IO.Directory.CreateDirectory(Directory);
        // One small append per line: the game reading at the same moment sees whole lines or none.
        using var stream = new FileStream(DeliveredPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var bytes = Encoding.UTF8.GetBytes(line);
        stream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Every delivery recorded since the log was last cleared; lines that cannot be read are skipped.</summary>
    public List<DeliveredNotification> ReadDelivered()
    {
        var list = new List<DeliveredNotification>();
        string text;
        try
        {
            if (!File.Exists(DeliveredPath)) return list;
            using var stream = new FileStream(DeliveredPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"[{Owner}] could not read {DeliveredPath}: {ex.Message}");
            return list;
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                if (StrictJson.Parse(line) is not JsonObject o) continue;
                list.Add(new DeliveredNotification((int?)o["id"] ?? 0,
                    DateTimeOffset.Parse((string?)o["fireUtc"] ?? "", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
                    (uint?)o["serverId"] ?? 0, (string?)o["title"] ?? "", (string?)o["text"] ?? "", (string?)o["channel"] ?? ""));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
            {
                // A line cut short by a crash of the notifier is the only way to get here; the others still count.
            }
        }
        return list;
    }

    /// <summary>Empties the delivery log (the game's side, once the shown notifications are closed).</summary>
    public void ClearDelivered() => StandInFiles.WriteAtomically(DeliveredPath, "", Owner);

    /// <summary>The stored permission; <see cref="PermissionStatus.NotRequested"/> when none or unreadable.</summary>
    public PermissionStatus ReadPermission()
    {
        if (StandInFiles.ReadOrNull(PermissionPath, Owner) is not { } text) return PermissionStatus.NotRequested;
        try
        {
            var o = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the top level is not an object");
            var name = (string?)o["status"] ?? throw new FormatException("no status");
            // Only one of the names is an answer: Enum.Parse alone would also take "7" or "Allowed, Denied".
            if (!Enum.GetNames<PermissionStatus>().Contains(name)) throw new FormatException($"the status '{name}' is not one of the answers");
            var status = Enum.Parse<PermissionStatus>(name);
            return status is PermissionStatus.RequestPending ? PermissionStatus.NotRequested : status;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            StandInFiles.MoveAside(PermissionPath, ex.Message, Owner);
            return PermissionStatus.NotRequested;
        }
    }

    /// <summary>Keeps the player's answer.</summary>
    public void WritePermission(PermissionStatus status) =>
        StandInFiles.WriteAtomically(PermissionPath, new JsonObject { ["status"] = status.ToString() }.ToJsonString(), Owner);
}
