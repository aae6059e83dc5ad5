using QzKit;

namespace Piecefit.Tests.Identity;

/// <summary>Remote configuration as a test sets it: activated or not, and the values it holds.</summary>
public sealed class ScriptedRemoteValues : IRemoteValues
{
    public bool IsUpdated { get; set; }

    public Dictionary<string, object> Values { get; } = new();

    public T GetValue<T>(string key, T defValue) => Values.TryGetValue(key, out var v) ? (T)Convert.ChangeType(v, typeof(T), System.Globalization.CultureInfo.InvariantCulture) : defValue;
}
