using Engine;

namespace QzKit;

/// <summary>Random helpers.</summary>
public static class RandomExt
{
    /// <summary>True or false with equal chance.</summary>
    public static bool RandomBool(Random? random = null) => (random ?? Random.Shared).Next(2) == 1;

    /// <summary>An opaque colour with random channels.</summary>
    public static Color RandomColor(Random? random = null)
    {
        var r = random ?? Random.Shared;
        return new Color(r.NextSingle(), r.NextSingle(), r.NextSingle(), 1f);
    }
}
