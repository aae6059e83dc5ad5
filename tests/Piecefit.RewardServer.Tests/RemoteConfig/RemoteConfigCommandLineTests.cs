/*
 * Checks what ServerCommandLine.Problem returns for the remote-config limits: null for accepted
 * arguments, otherwise a message naming the option and the value as typed.
 */
using Piecefit.RewardServer.Hosting;

namespace Piecefit.RewardServer.Tests.RemoteConfig;

public sealed class RemoteConfigCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--remoteConfigFetchesPerMinute", "5" }, null)]
    [InlineData(new[] { "--remoteConfigPollSeconds=0.5" }, null)]
    [InlineData(new[] { "--remoteConfigFetchesPerMinute", "many" }, "--remoteConfigFetchesPerMinute needs a positive whole number, not 'many'")]
    [InlineData(new[] { "--remoteConfigFetchesPerMinute", "2.5" }, "--remoteConfigFetchesPerMinute needs a positive whole number, not '2.5'")]
    [InlineData(new[] { "--remoteConfigFetchesPerMinute=3000000000" }, "--remoteConfigFetchesPerMinute needs a positive whole number, not '3000000000'")]
    [InlineData(new[] { "--remoteConfigPollSeconds=-1" }, "--remoteConfigPollSeconds needs a positive number, not '-1'")]
    [InlineData(new[] { "--remoteConfigPollSeconds", "1e7" }, "--remoteConfigPollSeconds is at most 3600, not '1e7'")]
    public void The_remote_config_limits_take_positive_numbers(string[] args, string? problem)
    {
        // Both "--name value" and "--name=value" are covered. 3000000000 exceeds an int
        // (2147483647) and is refused like a word, while 1e7 is read as a number and fails on the
        // 3600 limit.
        Assert.Equal(problem, ServerCommandLine.Problem(args));
    }
}
