/*
 * Keeps one integer amount per configured currency and ties it to the save file, the on-screen
 * labels and a change callback. Awake registers with the save manager, fills the amounts from the
 * saved section or the starting values, then writes the labels. After that, spending and giving
 * both check that the id is known and go through SetAmount, which stores, refreshes the label and
 * notifies. Unknown ids are logged and change nothing.
 */
using System.Globalization;
using Engine;
using QzKit;

namespace Vorn;

/// <summary>The wallet of named integer currencies ("coins" and "stars"), saved with the game.</summary>
public sealed class CurrencyManager : SingletonComponent<CurrencyManager>, ISaveable
{
    /// <summary>The game's coin currency id.</summary>
    public const string Coins = "coins";

    /// <summary>The game's star currency id.</summary>
    public const string Stars = "stars";

    public List<CurrencyInfo> currencyInfos = new()
    {
        new CurrencyInfo { id = Coins, startingAmount = 100 },
        new CurrencyInfo { id = Stars, startingAmount = 0 },
    };

    /// <summary>
    /// Keyed by currency id. Load gives each configured currency an entry, so a missing key means
    /// the id was not configured when loading ran.
    /// </summary>
    private readonly Dictionary<string, int> currencyAmounts = new();

    /// <summary>Called with the currency id after every change of an amount.</summary>
    public Action<string>? OnCurrencyChanged { get; set; }

    /// <inheritdoc />
    public string SaveId => "currency_manager";

    protected override void Awake()
    {
        base.Awake();
        SaveManager.Instance?.Register(this);
        Load(SaveManager.Instance?.LoadSave(this));
        foreach (var info in currencyInfos) UpdateCurrencyText(info.id);
    }

    /// <summary>
    /// A null section, as for a new player, leaves only the starting amounts. Neither case raises
    /// OnCurrencyChanged.
    /// </summary>
    private void Load(JSONNode? section)
    {
        currencyAmounts.Clear();
        var amounts = section?["amounts"];
        if (amounts is not null)
        {
            foreach (var key in amounts.Keys)
            {
                // Saved ids that are no longer configured are skipped here, and Save writes
                // configured ones only, so they drop out of the next save.
                if (FindInfo(key) is not null) currencyAmounts[key] = amounts[key].AsInt;
            }
        }
        // Only absent entries are filled: a saved 0 coins stays 0, while a save holding just 30
        // coins loads as 30 coins and 0 stars.
        foreach (var info in currencyInfos)
            if (!currencyAmounts.ContainsKey(info.id)) currencyAmounts[info.id] = info.startingAmount;
    }

    /// <summary>The amount held, or 0 for an unknown currency.</summary>
    public int GetAmount(string currencyId) => CheckCurrencyExists(currencyId) ? currencyAmounts[currencyId] : 0;

    /// <summary>Takes the amount when enough is held; false and nothing changes otherwise.</summary>
    public bool TrySpend(string currencyId, int amount)
    {
        if (!CheckCurrencyExists(currencyId)) return false;
        var current = currencyAmounts[currencyId];
        // Spending the exact balance is allowed: 50 from 50 leaves 0.
        if (amount > current) return false;
        SetAmount(currencyId, current - amount, updateText: true);
        return true;
    }

    /// <summary>Adds the amount to a known currency.</summary>
    public void Give(string currencyId, int amount)
    {
        if (!CheckCurrencyExists(currencyId)) return;
        SetAmount(currencyId, currencyAmounts[currencyId] + amount, updateText: false);
    }

    /// <summary>Gives from a text of the form "id;amount".</summary>
    public void Give(string data)
    {
        // Null becomes an empty text, which splits into one part and ends in the format error.
        // Only the outer ends are trimmed, so "coins ;5" looks up "coins " with its space and
        // fails.
        var parts = (data ?? string.Empty).Trim().Split(';');
        if (parts.Length != 2)
        {
            Log.Error(string.Format("[CurrencyManager] Give(string data) : Data format incorrect: \"{0}\", should be \"id;amount\"", data));
            return;
        }
        // Fractions and values beyond the int range fail here, before any amount changes.
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
        {
            Log.Error(string.Format("[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"{0}\"", data));
            return;
        }
        Give(parts[0], amount);
    }

    /// <summary>True when the currency is configured and has an amount; logs otherwise.</summary>
    public bool CheckCurrencyExists(string currencyId)
    {
        if (FindInfo(currencyId) is not null && currencyAmounts.ContainsKey(currencyId)) return true;
        Log.Error(string.Format("[CurrencyManager] CheckCurrencyExists : The given currencyId \"{0}\" does not exist", currencyId));
        return false;
    }

    /// <inheritdoc />
    public Dictionary<string, object> Save()
    {
        var amounts = new Dictionary<string, object>();
        foreach (var info in currencyInfos)
            if (currencyAmounts.TryGetValue(info.id, out var amount)) amounts[info.id] = amount;
        return new Dictionary<string, object> { ["amounts"] = amounts };
    }

    private void SetAmount(string currencyId, int amount, bool updateText)
    {
        // Stored first, so the label and the listeners read the new amount.
        currencyAmounts[currencyId] = amount;
        var info = FindInfo(currencyId);
        // Spending forces the label refresh; giving leaves it to the currency's
        // autoUpdateCurrencyText.
        if (updateText || info is { settings.autoUpdateCurrencyText: true }) UpdateCurrencyText(currencyId);
        OnCurrencyChanged?.Invoke(currencyId);
    }

    private void UpdateCurrencyText(string currencyId)
    {
        var info = FindInfo(currencyId);
        if (info?.settings.currencyText is { } text && text.Alive() && currencyAmounts.TryGetValue(currencyId, out var amount))
            text.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    private CurrencyInfo? FindInfo(string currencyId)
    {
        // The match is case-sensitive, and the first of two entries with the same id wins.
        foreach (var info in currencyInfos)
            if (info.id == currencyId) return info;
        return null;
    }
}
