/*
 * Holds one score report as data, so it can be stored as JSON and sent in a later run. ToJson
 * writes the arguments that are set, FromJson rebuilds the record from them, and Run picks the
 * sender method by operation name. Operations and the cases in Run must list the same names:
 * FromJson rejects a name outside the set, and Run throws on one without a case. Renaming an
 * IScoreSender method changes the stored name too, so reports saved under the old name no longer
 * load.
 */
using System.Text.Json.Nodes;

namespace QzScoreSender;

/// <summary>A report held back until the dispatch may send: the operation and its arguments.</summary>
public sealed record PendingSubmit(string Operation, int? Score, int? Amount, bool? IsNewRecord, IReadOnlyDictionary<string, string>? Stats)
{
    /// <summary>The operations a report can be, by name.</summary>
    public static readonly IReadOnlySet<string> Operations = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(IScoreSender.SubmitData), nameof(IScoreSender.SubmitScore), nameof(IScoreSender.SubmitAmount),
        nameof(IScoreSender.SubmitScoreAmount), nameof(IScoreSender.SubmitCustomStats), nameof(IScoreSender.SubmitScoreCooldown),
        nameof(IScoreSender.SubmitAmountCooldown), nameof(IScoreSender.SubmitScoreCooldownForced), nameof(IScoreSender.SubmitScoreAmountCooldownForced),
    };

    /// <summary>Hands the report to the same-named operation of <paramref name="sender"/>.</summary>
    public void Run(IScoreSender sender)
    {
        // Operations other than SubmitData take plain values, so a missing argument becomes false,
        // 0 or an empty dictionary.
        var flag = IsNewRecord ?? false;
        var stats = Stats ?? new Dictionary<string, string>();
        switch (Operation)
        {
            // Nulls pass through here, keeping a missing score distinct from a score of 0.
            case nameof(IScoreSender.SubmitData): sender.SubmitData(Score, Amount, IsNewRecord, Stats); break;
            case nameof(IScoreSender.SubmitScore): sender.SubmitScore(Score ?? 0, flag); break;
            case nameof(IScoreSender.SubmitAmount): sender.SubmitAmount(Amount ?? 0, flag); break;
            case nameof(IScoreSender.SubmitScoreAmount): sender.SubmitScoreAmount(Score ?? 0, Amount ?? 0, flag); break;
            case nameof(IScoreSender.SubmitCustomStats): sender.SubmitCustomStats(stats, flag); break;
            case nameof(IScoreSender.SubmitScoreCooldown): sender.SubmitScoreCooldown(Score ?? 0, flag); break;
            case nameof(IScoreSender.SubmitAmountCooldown): sender.SubmitAmountCooldown(Amount ?? 0, flag); break;
            // Neither forced operation is passed Score, even when the record holds one.
            case nameof(IScoreSender.SubmitScoreCooldownForced): sender.SubmitScoreCooldownForced(flag); break;
            case nameof(IScoreSender.SubmitScoreAmountCooldownForced): sender.SubmitScoreAmountCooldownForced(Amount ?? 0, flag); break;
            default: throw new InvalidOperationException("unknown report operation " + Operation);
        }
    }

    /// <summary>The report as a JSON object.</summary>
    public JsonObject ToJson()
    {
        var o = new JsonObject { ["op"] = Operation };
        // A null argument leaves its key out, while 0 is written: score 0 without an amount gives
        // "score":0 and no "amount".
        if (Score is { } s) o["score"] = s;
        if (Amount is { } a) o["amount"] = a;
        if (IsNewRecord is { } r) o["isNewRecord"] = r;
        if (Stats is not null)
        {
            // An entry a=1 is stored as ["a","1"]; an empty dictionary gives [] and loads as
            // empty, not null.
            var pairs = new JsonArray();
            foreach (var (k, v) in Stats) pairs.Add(new JsonArray(k, v));
            o["stats"] = pairs;
        }
        return o;
    }

    /// <summary>The report of a JSON object <see cref="ToJson"/> wrote; null for anything else.</summary>
    public static PendingSubmit? FromJson(JsonNode? node)
    {
        if (node is not JsonObject o || o["op"] is not JsonValue opValue || !opValue.TryGetValue<string>(out var op) || !Operations.Contains(op)) return null;
        // A wrong type or a number outside int, such as "12" or 3000000000, reads as null and does
        // not reject the report.
        int? Int(string name) => o[name] is JsonValue v && v.TryGetValue<int>(out var i) ? i : null;
        bool? flag = o["isNewRecord"] is JsonValue f && f.TryGetValue<bool>(out var b) ? b : null;
        Dictionary<string, string>? stats = null;
        if (o["stats"] is JsonArray pairs)
        {
            // Pairs keep the order the game gave them; that order is the order of the query.
            stats = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var pair in pairs)
            {
                // One malformed pair rejects the whole report, and PendingSubmitFile.Load then
                // counts it as skipped.
                if (pair is not JsonArray { Count: 2 } kv || kv[0] is not JsonValue k || !k.TryGetValue<string>(out var key)
                    || kv[1] is not JsonValue v || !v.TryGetValue<string>(out var value)) return null;
                // A repeated key does not throw; its last value wins.
                stats[key] = value;
            }
        }
        return new PendingSubmit(op, Int("score"), Int("amount"), flag, stats);
    }
}
