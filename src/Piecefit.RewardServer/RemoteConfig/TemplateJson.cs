/*
 * Converts template parameters between JSON and TemplateParameter values, for the admin API and
 * for the store alike. ReadParameters checks the outer object and each key, then leaves each entry
 * to ReadParameter, which checks the type, the default and the conditional values against
 * TemplateRules. The first problem ends the reading: a null result travels up with its message,
 * and each level adds where it happened. Stored text takes the same path through
 * ReadStoredParameters, so whatever WriteParameters emits has to pass the reading rules again.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>
/// The template as the admin API reads and writes it:
/// {"version": n, "parameters": {"key": {"valueType": "NUMBER", "defaultValue": "0",
/// "conditionalValues": {"variant_b": "1"}}}}. Reading names the first key or field at fault.
/// </summary>
public static class TemplateJson
{
    /// <summary>The parameters of <paramref name="body"/>, or null with <paramref name="problem"/> naming what is wrong.</summary>
    public static Dictionary<string, TemplateParameter>? ReadParameters(JsonObject body, out string problem)
    {
        problem = "";
        if (body["parameters"] is not JsonObject parameters)
        {
            problem = "\"parameters\" must be an object";
            return null;
        }
        // Counted before the loop, so an oversized template is refused without examining its
        // entries.
        if (parameters.Count > TemplateRules.MaxParameters)
        {
            problem = $"a template holds at most {TemplateRules.MaxParameters} parameters";
            return null;
        }
        // Ordinal comparison keeps keys that differ only in letter case apart.
        var result = new Dictionary<string, TemplateParameter>(StringComparer.Ordinal);
        foreach (var (key, node) in parameters)
        {
            if (!TemplateRules.IsKey(key))
            {
                problem = $"key '{TemplateRules.Short(key)}': keys are 1 to {TemplateRules.MaxKeyLength} letters, digits, '_', '-' or '.'";
                return null;
            }
            if (ReadParameter(node, out var why) is not { } parameter)
            {
                // The key has passed IsKey by now, so it is quoted whole; the message above
                // shortens a key that failed.
                problem = $"key '{key}': {why}";
                return null;
            }
            result[key] = parameter;
        }
        return result;
    }

    private static TemplateParameter? ReadParameter(JsonNode? node, out string problem)
    {
        problem = "";
        if (node is not JsonObject o) { problem = "must be an object"; return null; }
        // An absent valueType counts as STRING.
        var typeText = Text(o["valueType"]) ?? "STRING";
        // Names must match in exact case. Enum.TryParse also accepts numeric text, so IsDefined is
        // needed to turn away a number that no member has.
        if (!Enum.TryParse<ParameterValueType>(typeText, ignoreCase: false, out var type) || !Enum.IsDefined(type))
        {
            problem = $"valueType '{TemplateRules.Short(typeText)}' is not STRING, NUMBER, BOOLEAN or JSON";
            return null;
        }
        // Values are text whatever their type: "0" is accepted for a NUMBER, a bare 0 is not.
        if (Text(o["defaultValue"]) is not { } defaultValue) { problem = "defaultValue must be text"; return null; }
        if (TemplateRules.ValueProblem(type, defaultValue) is { } bad) { problem = "defaultValue " + bad; return null; }
        var conditional = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing or null conditionalValues skips this block and leaves the map empty.
        if (o["conditionalValues"] is { } cv)
        {
            if (cv is not JsonObject values) { problem = "conditionalValues must be an object"; return null; }
            foreach (var (condition, valueNode) in values)
            {
                if (condition.Length is 0 or > TemplateRules.MaxConditionValueLength)
                {
                    problem = $"a condition value of {ConfigTemplate.ConditionProperty} has 1 to {TemplateRules.MaxConditionValueLength} characters";
                    return null;
                }
                if (Text(valueNode) is not { } value) { problem = $"the value for '{TemplateRules.Short(condition)}' must be text"; return null; }
                // Conditional values obey the parameter's own type, so a NUMBER with default "0"
                // cannot give "high" to one group of players.
                if (TemplateRules.ValueProblem(type, value) is { } badValue) { problem = $"the value for '{TemplateRules.Short(condition)}' {badValue}"; return null; }
                conditional[condition] = value;
            }
        }
        return new TemplateParameter(type, defaultValue, conditional);
    }

    /// <summary>
    /// Null for a missing node, an object, an array, a number or a boolean; callers decide whether
    /// that means a default or an error.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>The template as the admin API shows it.</summary>
    public static JsonObject Write(ConfigTemplate template)
    {
        // Keys and conditions are written in ordinal order, so equal templates give the same text
        // however their dictionaries were filled.
        var parameters = new JsonObject();
        foreach (var (key, p) in template.Parameters.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            var conditional = new JsonObject();
            foreach (var (c, v) in p.ConditionalValues.OrderBy(kv => kv.Key, StringComparer.Ordinal)) conditional[c] = v;
            // ToString gives the member name in the exact case that ReadParameter requires.
            parameters[key] = new JsonObject { ["valueType"] = p.ValueType.ToString(), ["defaultValue"] = p.DefaultValue, ["conditionalValues"] = conditional };
        }
        return new JsonObject { ["version"] = template.Version, ["parameters"] = parameters };
    }

    /// <summary>The parameters as stored: the same shape without the version.</summary>
    public static string WriteParameters(IReadOnlyDictionary<string, TemplateParameter> parameters) =>
        Write(new ConfigTemplate(0, parameters))["parameters"]!.ToJsonString();

    /// <summary>Parameters read back from the store.</summary>
    public static Dictionary<string, TemplateParameter> ReadStoredParameters(string json)
    {
        // The store holds only the inner object, so it is wrapped again under the name
        // ReadParameters looks for.
        var body = new JsonObject { ["parameters"] = JsonNode.Parse(json) };
        // Stored text has no admin to correct it, so a broken rule becomes an exception here
        // instead of a returned message; malformed JSON already throws a JsonException in Parse.
        return ReadParameters(body, out var problem) ?? throw new JsonException("stored template is invalid: " + problem);
    }
}
