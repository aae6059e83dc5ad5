using Engine;
using QzKit;

namespace Piecefit.Tests.Platform;

/// <summary>The ad network's settings file is read leniently, and what it cannot hold falls back to the built-in values.</summary>
public sealed class LocalAdNetworkSettingsTests : HeadlessScene
{
    public static TheoryData<string, Action<LocalAdNetworkSettings>> Files => new()
    {
        // Comments, trailing commas, a number written as text, keys in any case, an unknown key.
        {
            """
            { // tuned for the demo
              "initLatencySeconds": 0.25, "LOADLATENCYMINSECONDS": "0.5", "loadLatencyMaxSeconds": 2,
              "fillRate": { "banner": 0.5, }, "RewardCountdownSeconds": 7, "preBidFillRate": "1", "noSuchKey": true,
            }
            """,
            s =>
            {
                Assert.Equal(0.25f, s.InitLatencySeconds);
                Assert.Equal(0.5f, s.LoadLatencyMinSeconds);
                Assert.Equal(2f, s.LoadLatencyMaxSeconds);
                Assert.Equal(0.5, s.FillOf("banner"));
                Assert.Equal(1, s.FillOf("rewarded")); // the file's table replaces the built-in one whole
                Assert.Equal(0.025, s.RevenueOf("rewarded"));
                Assert.Equal(7, s.RewardCountdownSeconds);
                Assert.Equal(1, s.PreBidFillRate);
                Assert.Equal(30f, s.BannerRefreshSeconds);
            }
        },
        // Null tables are empty ones; a longest load shorter than the shortest is raised to it.
        {
            """{ "fillRate": null, "revenue": null, "loadLatencyMinSeconds": 3, "loadLatencyMaxSeconds": 1 }""",
            s =>
            {
                Assert.Empty(s.FillRate);
                Assert.Equal(0, s.RevenueOf("banner"));
                Assert.Equal(3f, s.LoadLatencyMaxSeconds);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_read_leniently(string json, Action<LocalAdNetworkSettings> check)
    {
        check(LocalAdNetworkSettings.Parse(json));
        Assert.DoesNotContain(Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("{ \"initLatencySeconds\": ")]
    [InlineData("{ \"initLatencySeconds\": \"soon\" }")]
    [InlineData("{ \"fillRate\": [0.5] }")]
    [InlineData("{ \"rewardCountdownSeconds\": 1e400 }")]
    [InlineData("[]")]
    public void A_file_it_cannot_read_gives_the_built_in_settings_and_a_log_line(string json)
    {
        var s = LocalAdNetworkSettings.Parse(json);
        Assert.Equal(0.6f, s.InitLatencySeconds);
        Assert.Equal(0.9, s.FillOf("interstitial"));
        Assert.Equal(5, s.RewardCountdownSeconds);
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains(LocalAdNetworkSettings.ResourceName, StringComparison.Ordinal));
    }
}
