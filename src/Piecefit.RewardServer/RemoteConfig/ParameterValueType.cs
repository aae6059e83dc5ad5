namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>The type a template parameter's values must parse as.</summary>
public enum ParameterValueType
{
    STRING,
    NUMBER,
    BOOLEAN,
    JSON,
}
