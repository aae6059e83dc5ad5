using Piecefit.RewardServer.Hosting;

namespace Piecefit.RewardServer.Tests.RemoteConfig;

public sealed class RemoteConfigCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--remoteConfigFetchesPerMinute", "5" }, null)]
    [InlineData(new[] { "--remoteConfigPollSeconds=0.5" }, null)]
    [InlineData(new[] { "--remoteConfigFetchesPerMinute", "many" }, "--remoteConfigFetchesPerMinute needs a positive number, not 'many'")]
    [InlineData(new[] { "--remoteConfigPollSeconds=-1" }, "--remoteConfigPollSeconds needs a positive number, not '-1'")]
    public void The_remote_config_limits_take_positive_numbers(string[] args, string? problem)
    {
        Assert.Equal(problem, ServerCommandLine.Problem(args));
    }
}
