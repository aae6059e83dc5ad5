namespace QzKit;

/// <summary>Why a load or a display failed, as the mediation service reports it.</summary>
/// <param name="Code">The error code's name, such as "NoFill" or "AdLoadFailed".</param>
/// <param name="Message">A readable message.</param>
/// <param name="MediatedNetworkErrorCode">The serving network's own code; 0 when none.</param>
/// <param name="MediatedNetworkErrorMessage">The serving network's own message.</param>
/// <param name="AdLoadFailureInfo">Details of the waterfall that failed.</param>
public sealed record AdErrorInfo(
    string Code,
    string Message,
    int MediatedNetworkErrorCode,
    string MediatedNetworkErrorMessage,
    string AdLoadFailureInfo);
