namespace Piecefit.RewardServer.Tests;

/// <summary>Console output is process-wide, so these run alone.</summary>
[CollectionDefinition(nameof(ConsoleCollection), DisableParallelization = true)]
public sealed class ConsoleCollection;
