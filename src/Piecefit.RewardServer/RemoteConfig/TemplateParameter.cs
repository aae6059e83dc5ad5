namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>
/// One parameter of a template: its type, its default value and the values for players whose analytics
/// user property "ad_configuration" has a given value.
/// </summary>
public sealed record TemplateParameter(ParameterValueType ValueType, string DefaultValue, IReadOnlyDictionary<string, string> ConditionalValues);
