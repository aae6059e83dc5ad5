using System.Globalization;
using System.Text;

namespace Vorn.Piecefit;

/// <summary>
/// A short text naming one generated board: the generator version, the piece count and the seed, with a
/// check character, for example "PF1-12-79JXHZ". The seed and the check are written in Crockford's base
/// 32 (no I, L, O or U, so nothing reads as another character); the check is the Luhn mod 32 character
/// of version, count and seed, which catches every single mistyped character and every swap of two
/// neighbours but 0 and Z (the first and last characters of the alphabet). Reading ignores case, spaces and the look-alikes O (for 0) and I, L (for 1).
/// </summary>
public readonly record struct LevelCode(int Version, int Pieces, int Seed)
{
    /// <summary>The generator version this build makes boards with.</summary>
    public const int CurrentVersion = 1;

    /// <summary>The fewest pieces a code may ask for.</summary>
    public const int MinPieces = 3;

    /// <summary>The most pieces a code may ask for: a board of 31 × 31 cells.</summary>
    public const int MaxPieces = 30;

    /// <summary>A code that reads, shown to players as the pattern to follow: 12 pieces, seed 7,654,321.</summary>
    public const string Example = "PF1-12-79JXHZ";

    /// <summary>Seed characters in a code; the seed lies in 0 .. 32^5 − 1.</summary>
    public const int SeedLength = 5;

    /// <summary>One past the largest seed.</summary>
    public const int SeedLimit = 1 << (5 * SeedLength);

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>The code's text, with its check character.</summary>
    public override string ToString()
    {
        var payload = Payload(Version, Pieces, Seed);
        return string.Format(CultureInfo.InvariantCulture, "PF{0}-{1}-{2}{3}", Version, Pieces, EncodeSeed(Seed), Alphabet[CheckValue(payload)]);
    }

    /// <summary>A code of this generator version; the count and seed must be in range.</summary>
    public static LevelCode Create(int pieces, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pieces, MinPieces);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pieces, MaxPieces);
        ArgumentOutOfRangeException.ThrowIfNegative(seed);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(seed, SeedLimit);
        return new LevelCode(CurrentVersion, pieces, seed);
    }

    /// <summary>Reads a code; false with the reason a player is shown when the text is no code this build can play.</summary>
    public static bool TryParse(string? text, out LevelCode code, out string error)
    {
        code = default;
        var s = Normalise(text);
        if (s.Length == 0)
        {
            error = "Type a code such as " + Example + ".";
            return false;
        }
        var parts = s.Split('-');
        if (parts.Length != 3 || !parts[0].StartsWith("PF", StringComparison.Ordinal) || parts[0].Length < 3)
        {
            error = "That is not a level code: codes look like " + Example + ".";
            return false;
        }
        if (!int.TryParse(parts[0].AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1)
        {
            error = "That is not a level code: codes look like " + Example + ".";
            return false;
        }
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pieces) || parts[1].Length > 3)
        {
            error = "The piece count of that code is not a number.";
            return false;
        }
        var tail = parts[2];
        if (tail.Length != SeedLength + 1 || tail.Any(c => Alphabet.IndexOf(c) < 0))
        {
            error = "That code's last part should be " + (SeedLength + 1) + " letters and digits.";
            return false;
        }
        var seed = DecodeSeed(tail[..SeedLength]);
        if (Alphabet.IndexOf(tail[SeedLength]) != CheckValue(Payload(version, pieces, seed)))
        {
            error = "That code has a typing mistake: check it and try again.";
            return false;
        }
        if (version > CurrentVersion)
        {
            error = "That code comes from a newer version of the game (generator " + version + "); update to play it.";
            return false;
        }
        if (version < CurrentVersion)
        {
            error = "That code comes from an older generator (" + version + ") this version no longer has.";
            return false;
        }
        if (pieces < MinPieces || pieces > MaxPieces)
        {
            error = string.Format(CultureInfo.InvariantCulture, "A code has {0} to {1} pieces; this one asks for {2}.", MinPieces, MaxPieces, pieces);
            return false;
        }
        code = new LevelCode(version, pieces, seed);
        error = string.Empty;
        return true;
    }

    private static string Normalise(string? text)
    {
        var b = new StringBuilder();
        foreach (var c in (text ?? string.Empty).Trim().ToUpperInvariant())
        {
            if (char.IsWhiteSpace(c)) continue;
            b.Append(c switch { 'O' => '0', 'I' or 'L' => '1', _ => c });
        }
        return b.ToString();
    }

    private static string EncodeSeed(int seed)
    {
        var chars = new char[SeedLength];
        for (var i = SeedLength - 1; i >= 0; i--)
        {
            chars[i] = Alphabet[seed & 31];
            seed >>= 5;
        }
        return new string(chars);
    }

    private static int DecodeSeed(string text)
    {
        var seed = 0;
        foreach (var c in text) seed = (seed << 5) | Alphabet.IndexOf(c);
        return seed;
    }

    // The characters the check covers: the version, the count in two digits (so no dash can move unseen), the seed.
    private static string Payload(int version, int pieces, int seed) =>
        version.ToString(CultureInfo.InvariantCulture) + pieces.ToString("00", CultureInfo.InvariantCulture) + EncodeSeed(seed);

    // Luhn mod N with N = 32: from the right, every second value doubled and folded back into 0..31.
    private static int CheckValue(string payload)
    {
        const int n = 32;
        var factor = 2;
        var sum = 0;
        for (var i = payload.Length - 1; i >= 0; i--)
        {
            var addend = factor * Alphabet.IndexOf(payload[i]);
            factor = factor == 2 ? 1 : 2;
            sum += addend / n + addend % n;
        }
        return (n - sum % n) % n;
    }
}
