using System.Globalization;
using Engine;

namespace QzKit;

/// <summary>
/// One remote-config value: its text, the typed readings of that text and where it came from. A text
/// that does not read as the asked type gives 0 or false and a log line naming the key.
/// </summary>
public readonly struct ConfigValue
{
    private static readonly string[] TrueTexts = { "1", "true", "t", "yes", "y", "on" };
    private static readonly string[] FalseTexts = { "0", "false", "f", "no", "n", "off", "" };

    /// <summary>A value of <paramref name="key"/> with its text and source.</summary>
    public ConfigValue(string key, string text, ValueSource source)
    {
        Key = key;
        StringValue = text ?? "";
        Source = source;
    }

    /// <summary>The key the value belongs to.</summary>
    public string Key { get; }

    /// <summary>The value as text.</summary>
    public string StringValue { get; }

    /// <summary>Where the value came from.</summary>
    public ValueSource Source { get; }

    /// <summary>The text as a 64-bit integer (invariant digits, optional sign and surrounding white space); 0 otherwise.</summary>
    public long LongValue
    {
        get
        {
            if (long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
            Mismatch("a whole number", "0");
            return 0;
        }
    }

    /// <summary>The text as a double (invariant format with exponent); 0 otherwise.</summary>
    public double DoubleValue
    {
        get
        {
            if (double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
            Mismatch("a number", "0");
            return 0;
        }
    }

    /// <summary>True for 1, true, t, yes, y, on (any letter case); false for their opposites and the empty text; false otherwise.</summary>
    public bool BooleanValue
    {
        get
        {
            var text = StringValue.Trim();
            if (TrueTexts.Contains(text, StringComparer.OrdinalIgnoreCase)) return true;
            if (!FalseTexts.Contains(text, StringComparer.OrdinalIgnoreCase)) Mismatch("a flag", "false");
            return false;
        }
    }

    private void Mismatch(string expected, string reading) =>
        Log.Warning($"[RemoteConfig] the value of '{Key}' is not {expected} ('{Shorten(StringValue)}'); it reads as {reading}");

    internal static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
