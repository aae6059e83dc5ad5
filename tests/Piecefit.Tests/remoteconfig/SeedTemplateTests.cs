/*
 * Compares the server's seed template with the client's catalogue, so that a game fetching the
 * seed gets the same values as its built-in defaults. Rows listed in SettingDefaults are left out,
 * and for the rest the key sets, default texts and value types must agree.
 */
using Piecefit.RewardServer.RemoteConfig;
using QzKit;

namespace Piecefit.Tests.RemoteConfig;

public sealed class SeedTemplateTests : RemoteConfigFixture
{
    /// <summary>Rows whose default comes from a setting (or the notification settings), so no fixed value can be seeded.</summary>
    private static readonly string[] SettingDefaults =
    {
        "score_submit_throttle_time", "early_interstitial_delay", "inter_delay", "first_inter_delay",
        "notification_title", "notification_text", "notification_night_from", "notification_night_to",
        "notification_timeshow_first", "notification_timeshow", "native_review_enabled", "rate_review_delay",
        "rate_review_matches_required", "ads_break_time",
    };

    [Fact]
    public void The_servers_seed_holds_every_row_with_a_fixed_default_at_that_default()
    {
        var seed = SeedTemplates.All[SeedTemplates.GameAppId].Parameters;
        var fixedRows = RemoteConfigKeys.Rows().Where(r => !SettingDefaults.Contains(r.Key)).ToList();
        // Checked before the loop, so the lookups by key below can't miss. A seeded key from
        // SettingDefaults fails here as well.
        Assert.Equal(fixedRows.Select(r => r.Key).Order(StringComparer.Ordinal), seed.Keys.Order(StringComparer.Ordinal));
        foreach (var row in fixedRows)
        {
            Assert.Equal(row.DefaultText, seed[row.Key].DefaultValue);
            // The server has one number type, so int and float rows both map to NUMBER.
            var expectedType = row.Type == typeof(bool) ? ParameterValueType.BOOLEAN : row.Type == typeof(string) ? ParameterValueType.STRING : ParameterValueType.NUMBER;
            Assert.Equal(expectedType, seed[row.Key].ValueType);
        }
    }
}
