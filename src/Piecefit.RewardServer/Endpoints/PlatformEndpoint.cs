namespace Piecefit.RewardServer.Endpoints;

/// <summary>A path of the reward platform: its route pattern, whether it needs the Basic pair, and its handler.</summary>
public sealed record PlatformEndpoint(string Pattern, bool RequiresAuthentication, Func<PlatformRequest, Task<IResult>> Handle);
