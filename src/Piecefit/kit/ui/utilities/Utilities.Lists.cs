using Engine;

namespace Vorn;

public static partial class Utilities
{
    /// <summary>A new list of the mapped entries.</summary>
    public static List<TOut> Map<TIn, TOut>(IEnumerable<TIn> list, Func<TIn, TOut> map)
    {
        var result = new List<TOut>();
        foreach (var item in list) result.Add(map(item));
        return result;
    }

    /// <summary>Removes from the list every entry the test rejects.</summary>
    public static void Filter<T>(List<T> list, Func<T, bool> keep) => list.RemoveAll(item => !keep(item));

    /// <summary>Swaps two values.</summary>
    public static void SwapValue<T>(ref T a, ref T b) => (a, b) = (b, a);

    /// <summary>True when both lists have the same length and equal entries in order.</summary>
    public static bool CompareLists<T>(IReadOnlyList<T>? a, IReadOnlyList<T>? b)
    {
        if (a is null || b is null) return ReferenceEquals(a, b);
        if (a.Count != b.Count) return false;
        var eq = EqualityComparer<T>.Default;
        for (var i = 0; i < a.Count; i++)
            if (!eq.Equals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>Logs the entries of a list, one line each.</summary>
    public static void PrintList<T>(IEnumerable<T> list)
    {
        foreach (var item in list) Log.Info(item?.ToString() ?? "null");
    }
}
