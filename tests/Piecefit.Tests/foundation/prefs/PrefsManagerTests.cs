/*
 * Pins how PrefsManager stores typed values in the plain string and integer preferences, so that
 * saved data stays readable. Tests write through one side and read through the other, which fixes
 * both the key and the text. Keys get a "__" prefix, and date times a "_dt" suffix as well.
 * Missing or unreadable entries give the caller's default, and PrefsManagerCached adds a memory of
 * earlier readings on top.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Prefs;

public sealed class PrefsManagerTests : SceneFixture
{
    [Fact]
    public void Booleans_are_stored_as_one_or_zero_under_the_double_underscore_key()
    {
        PrefsManager.SetBool("a", true);
        Assert.Equal(1, Preferences.GetInt("__a"));
        Assert.Equal(1, PrefsManager.GetInt("a", 0));
        Assert.True(PrefsManager.GetBool("missing", true));
        Preferences.SetInt("__two", 2);
        // Only 1 reads as true. The stored 2 gives false, not the default of true, because the key
        // exists.
        Assert.False(PrefsManager.GetBool("two", true));
    }

    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1d / 3d, "0.333333333333333")]
    [InlineData(-2.5e-12, "-2.5E-12")]
    public void Doubles_round_trip_through_one_invariant_text(double value, string stored)
    {
        PrefsManager.SetDouble("d", value);
        Assert.Equal(stored, Preferences.GetString("__d"));
        // The text keeps 15 significant digits, so 1/3 does not come back exactly; the comparison
        // is with the parsed text, not with the value written.
        Assert.Equal(double.Parse(stored, System.Globalization.CultureInfo.InvariantCulture), PrefsManager.GetDouble("d", 9));
        Preferences.SetString("__d", "not a number");
        Assert.Equal(9, PrefsManager.GetDouble("d", 9));
        Assert.Equal(4.25, PrefsManager.GetDouble("none", 4.25));
    }

    /// <summary>
    /// The fraction is cut towards zero, so -3.9 gives -3. Large values are stored with an
    /// exponent, which is not read back as an integer, so those cases return the default of 5.
    /// </summary>
    [Theory]
    [InlineData(12.7, "12.7", 12)]
    [InlineData(-3.9, "-3.9", -3)]
    [InlineData(123456789012345d, "123456789012345", 123456789012345)]
    [InlineData(1e20, "1E+20", 5)]
    [InlineData(1.5e20, "1.5E+20", 5)]
    [InlineData(-2.25e16, "-2.25E+16", 5)]
    public void Big_integers_cut_the_fraction_and_fall_back_on_exponent_text(double value, string stored, long expected)
    {
        PrefsManager.SetBigInteger("c", value);
        Assert.Equal(stored, Preferences.GetString("__c"));
        Assert.Equal(new BigInteger(expected), PrefsManager.GetBigInteger("c", 5));
        Assert.Equal(BigInteger.Zero, PrefsManager.GetBigInteger("absent"));
    }

    [Fact]
    public void Date_times_live_under_the_dt_key_and_read_back_unspecified_or_the_default()
    {
        var dt = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        PrefsManager.SetDateTime("t", dt);
        Assert.Equal(dt.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), Preferences.GetString("__t_dt"));
        // HasKey adds only the "__" prefix, so callers have to include the "_dt" suffix
        // themselves.
        Assert.False(PrefsManager.HasKey("t"));
        Assert.True(PrefsManager.HasKey("t_dt"));
        var back = PrefsManager.GetDateTime("t");
        Assert.Equal(dt.Ticks, back.Ticks);
        // Only the ticks are stored, so the UTC kind is lost on reading.
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);

        var clock = new FakeTimeProvider(new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero));
        World.Current.Services.Clock = clock;
        // With no entry and no default given, the result is the current UTC time of the world's
        // clock.
        Assert.Equal(clock.GetUtcNow().UtcDateTime, PrefsManager.GetDateTime("never"));
        Preferences.SetString("__bad_dt", "yesterday");
        var fallback = new DateTime(2001, 1, 1);
        Assert.Equal(fallback, PrefsManager.GetDateTime("bad", fallback));
    }

    [Fact]
    public void Delete_all_leaves_every_entry_in_place()
    {
        PrefsManager.SetInt("keep", 3);
        Preferences.SetString("other", "x");
        // Neither DeleteAll removes anything, not even entries without the prefix; DeleteKey does
        // remove its one entry.
        PrefsManager.DeleteAll();
        PrefsManagerCached.DeleteAll();
        Assert.Equal(3, PrefsManager.GetInt("keep"));
        Assert.True(Preferences.HasKey("other"));
        PrefsManager.DeleteKey("keep");
        Assert.False(PrefsManager.HasKey("keep"));
    }

    [Fact]
    public void The_cached_bool_keeps_its_first_reading_for_the_process()
    {
        // The key is absent, so this reading caches the default of false. The direct write below
        // goes past the cache and stays unseen, while the cached write updates both the cache and
        // the stored value.
        Assert.False(PrefsManagerCached.GetBool("x", false));
        PrefsManager.SetBool("x", true);
        Assert.False(PrefsManagerCached.GetBool("x", false));
        PrefsManagerCached.SetBool("x", true);
        Assert.True(PrefsManagerCached.GetBool("x", false));
        Assert.Equal(1, Preferences.GetInt("__x"));
    }
}
