namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>
/// The template a fresh server starts with for the game: every key the game reads whose default is a
/// fixed value, at that default, so the first fetch changes nothing until someone publishes.
/// </summary>
public static class SeedTemplates
{
    /// <summary>The game's application id.</summary>
    public const string GameAppId = "com.vorn.piecefit";

    /// <summary>The seeds by application id.</summary>
    public static IReadOnlyDictionary<string, ConfigTemplate> All { get; } = new Dictionary<string, ConfigTemplate>
    {
        [GameAppId] = new ConfigTemplate(1, Game()),
    };

    private static Dictionary<string, TemplateParameter> Game()
    {
        var p = new Dictionary<string, TemplateParameter>(StringComparer.Ordinal);
        void Add(string key, ParameterValueType type, string value) => p[key] = new TemplateParameter(type, value, new Dictionary<string, string>());
        Add("is_use_old_score_submit", ParameterValueType.BOOLEAN, "false");
        Add("score_sender", ParameterValueType.NUMBER, "0");
        Add("contentProviderEnabled", ParameterValueType.BOOLEAN, "true");
        Add("vpn_check_skip", ParameterValueType.BOOLEAN, "false");
        Add("early_inter", ParameterValueType.BOOLEAN, "true");
        Add("adShowCounterResetHour", ParameterValueType.NUMBER, "-1");
        Add("adShowTimeReset", ParameterValueType.NUMBER, "3");
        foreach (var unit in new[] { "house-banner", "house-interstitial", "house-rewarded" })
            Add("adShowCap_" + unit, ParameterValueType.NUMBER, "999999");
        Add("max_placement", ParameterValueType.STRING, "");
        Add("amazon_banner_width", ParameterValueType.NUMBER, "320");
        Add("amazon_banner_height", ParameterValueType.NUMBER, "50");
        Add("amazon_inter_width", ParameterValueType.NUMBER, "320");
        Add("amazon_inter_height", ParameterValueType.NUMBER, "480");
        Add("amazon_rewarded_width", ParameterValueType.NUMBER, "320");
        Add("amazon_rewarded_height", ParameterValueType.NUMBER, "480");
        Add("rate_review_show_percentage", ParameterValueType.NUMBER, "100");
        Add("ad_free_time", ParameterValueType.NUMBER, "0");
        return p;
    }
}
