using Engine;

namespace Vorn;

/// <summary>One configured currency: its id, what a new player holds, and the label that shows it.</summary>
public sealed class CurrencyInfo
{
    public string id = string.Empty;
    public int startingAmount;
    public CurrencySettings settings = new();

    /// <summary>How a currency's label follows its amount.</summary>
    public sealed class CurrencySettings
    {
        public bool autoUpdateCurrencyText = true;
        public Text? currencyText;
    }
}
