using System.Globalization;
using System.Numerics;
using Engine;

namespace QzKit;

/// <summary>
/// Typed values in the engine's preference store under the key "__" + key: booleans as 1/0, doubles
/// and big integers as invariant text, date-times as tick counts under the key + "_dt".
/// </summary>
public static class PrefsManager
{
    private static readonly string _prefix = "_";
    private static readonly bool _isPrefixSet = true;

    /// <summary>Clock for the "now" default of <see cref="GetDateTime(string)"/>: the engine's wall clock.</summary>
    public static TimeProvider Clock => WallClock.Provider;

    /// <summary>The store key of a caller key.</summary>
    public static string Key(string key) => (_isPrefixSet ? _prefix : "_") + "_" + key;

    public static void SetInt(string key, int value) => Preferences.SetInt(Key(key), value);

    public static int GetInt(string key, int defaultValue = 0) => Preferences.GetInt(Key(key), defaultValue);

    public static void SetString(string key, string value) => Preferences.SetString(Key(key), value);

    public static string GetString(string key, string defaultValue = "") => Preferences.GetString(Key(key), defaultValue);

    public static void SetFloat(string key, float value) => Preferences.SetFloat(Key(key), value);

    public static float GetFloat(string key, float defaultValue = 0f) => Preferences.GetFloat(Key(key), defaultValue);

    /// <summary>Stores true as 1 and false as 0.</summary>
    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>True exactly when the stored integer is 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>Stores the number as text in the general format (at most 15 significant digits).</summary>
    public static void SetDouble(string key, double value) => SetString(key, FormatDouble(value));

    /// <summary>The stored number; <paramref name="defaultValue"/> when missing or not a number.</summary>
    public static double GetDouble(string key, double defaultValue = 0d)
    {
        var text = GetString(key, FormatDouble(defaultValue));
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;
    }

    /// <summary>Stores a whole number given as a double, formatted as <see cref="SetDouble"/> does.</summary>
    public static void SetBigInteger(string key, double value) => SetDouble(key, value);

    /// <summary>The stored whole number, the fraction cut off; 0 when missing or unreadable.</summary>
    public static BigInteger GetBigInteger(string key) => GetBigInteger(key, BigInteger.Zero);

    /// <summary>The stored whole number, the fraction cut off; <paramref name="defaultValue"/> when missing, unreadable or in exponent form.</summary>
    public static BigInteger GetBigInteger(string key, BigInteger defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        var text = GetString(key);
        // Exponent form ("1.5E+20") is not a whole number: cutting it at the dot would read back as 1.
        if (text.Contains('E', StringComparison.OrdinalIgnoreCase)) return defaultValue;
        if (text.Contains(',') || text.Contains('.'))
            text = text.Replace('.', ',').Split(',')[0];
        return BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;
    }

    /// <summary>Stores the tick count under the key + "_dt".</summary>
    public static void SetDateTime(string key, DateTime dt) =>
        SetString(key + "_dt", dt.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored date-time (unspecified kind); now (UTC) when missing or unreadable.</summary>
    public static DateTime GetDateTime(string key) => GetDateTime(key, Clock.GetUtcNow().UtcDateTime);

    /// <summary>The stored date-time (unspecified kind); <paramref name="dtDefault"/> when missing or unreadable.</summary>
    public static DateTime GetDateTime(string key, DateTime dtDefault)
    {
        var dtKey = key + "_dt";
        if (!HasKey(dtKey)) return dtDefault;
        var text = GetString(dtKey);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            return dtDefault;
        return new DateTime(ticks, DateTimeKind.Unspecified);
    }

    public static bool HasKey(string key) => Preferences.HasKey(Key(key));

    public static void DeleteKey(string key) => Preferences.DeleteKey(Key(key));

    /// <summary>Flushes the store.</summary>
    public static void Save() => Preferences.Save();

    /// <summary>Does nothing: entries of other parts of the system are never wiped.</summary>
    public static void DeleteAll() { }

    /// <summary>The one text form of doubles, for writing and reading: general format, 15 significant digits, invariant.</summary>
    internal static string FormatDouble(double value) => value.ToString("G15", CultureInfo.InvariantCulture);
}
