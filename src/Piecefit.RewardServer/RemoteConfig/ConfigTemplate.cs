namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>The live template of one application: its version (1 for the first publish) and its parameters by key.</summary>
public sealed record ConfigTemplate(long Version, IReadOnlyDictionary<string, TemplateParameter> Parameters)
{
    /// <summary>The user property whose value selects conditional values.</summary>
    public const string ConditionProperty = "ad_configuration";
}
