namespace Piecefit.Desktop.Rendering;

/// <summary>The characters every font atlas holds: printable ASCII, Latin-1 and the typographic marks games use.</summary>
internal static class GlyphSet
{
    /// <summary>The character drawn for one the font does not hold.</summary>
    public const int Fallback = '?';

    /// <summary>The code points, without duplicates, in atlas order.</summary>
    public static readonly int[] Codepoints = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        int[] extra =
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x2764, 0x25B6,
        };
        list.AddRange(extra);
        return list.Distinct().ToArray();
    }
}
