/*
 * Checks level codes from both ends: the text a player shares, and the board that text names. The
 * first tests create codes, spoil them in ways a player might, and expect TryParse to accept
 * harmless differences and refuse real mistakes with a fitting reason. The later ones turn codes
 * into level text through CodeBoards and compare it with pinned hashes or hand it to
 * LevelValidator. Parsing and generation share no state between tests, so each can run alone.
 */
using System.Security.Cryptography;
using System.Text;
using Vorn;
using Vorn.Piecefit;
using Xunit;
using Xunit.Abstractions;

namespace Piecefit.Tests.Game.Codes;

public class LevelCodeTests(ITestOutputHelper output)
{
    /// <summary>
    /// The rows take both ends of each range: 3 and 30 pieces, seed 0 and the last seed below the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(12, 7_654_321)]
    [InlineData(30, LevelCode.SeedLimit - 1)]
    public void A_code_reads_back_as_itself_whatever_the_case_and_the_look_alikes(int pieces, int seed)
    {
        var code = LevelCode.Create(pieces, seed);
        var text = code.ToString();
        // The seed part has six characters from an alphabet without I, L, O and U.
        Assert.Matches("^PF1-[0-9]{1,2}-[0-9A-HJKMNP-TV-Z]{6}$", text);
        Assert.True(LevelCode.TryParse(text, out var back, out _));
        Assert.Equal(code, back);
        // The look-alikes are swapped in everywhere, not just in the seed: "PF1-12-" becomes
        // "pfl-l2-", with spaces around the whole.
        var sloppy = " " + text.ToLowerInvariant().Replace('0', 'o').Replace('1', 'l') + " ";
        Assert.True(LevelCode.TryParse(sloppy, out back, out var error), error);
        Assert.Equal(code, back);
    }

    [Fact]
    public void Every_single_mistyped_character_and_every_swap_of_neighbours_in_the_seed_is_refused()
    {
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        var text = LevelCode.Create(12, 7_654_321).ToString();
        // The code players are shown as the pattern to follow is this one, so it reads.
        Assert.Equal(LevelCode.Example, text);
        // The seed part starts after the last dash and ends with the check character, which is
        // mistyped and swapped like the rest.
        var tail = text.LastIndexOf('-') + 1;
        for (var i = tail; i < text.Length; i++)
        {
            foreach (var c in alphabet)
            {
                if (c == text[i]) continue;
                var typo = text[..i] + c + text[(i + 1)..];
                Assert.False(LevelCode.TryParse(typo, out _, out _), typo);
            }
            // Swapping two equal neighbours gives the same, valid code, so such pairs are left
            // out.
            if (i + 1 < text.Length && text[i] != text[i + 1])
            {
                var swapped = text[..i] + text[i + 1] + text[i] + text[(i + 2)..];
                Assert.False(LevelCode.TryParse(swapped, out _, out _), swapped);
            }
        }
    }

    public static TheoryData<string, string> BadCodes()
    {
        // This tail is right only for version 1 with 12 pieces. Put behind "PF1-13-" or "PF2-12-"
        // it counts as a typing mistake, which shows that the check character covers the version
        // and the count too.
        var good = LevelCode.Create(12, 7_654_321).ToString();
        var tail = good[(good.LastIndexOf('-') + 1)..];
        return new TheoryData<string, string>
        {
            { "", "Type a code" },
            { "hello", "not a level code" },
            { "PF1-12", "not a level code" },
            { "PF1-12-" + tail[..5], "6 letters and digits" },
            { "PF1-12-" + tail[..5] + "U", "6 letters and digits" },
            { "PF1-13-" + tail, "typing mistake" },
            { "PF2-12-" + tail, "typing mistake" },
            { Forged(2, 12, tail), "newer version" },
            { Forged(1, 2, tail), "3 to 30 pieces" },
            { Forged(1, 31, tail), "3 to 30 pieces" },
            { "PF1-x-" + tail, "not a number" },
        };
    }

    // A code with a right check character for a version or count this build refuses.
    private static string Forged(int version, int pieces, string tail)
    {
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        // Tries each possible check character until the parser stops complaining of a typing
        // mistake; what it complains of then is the version or the count. This works because the
        // check character is judged before those two.
        foreach (var c in alphabet)
        {
            var text = $"PF{version}-{pieces}-{tail[..5]}{c}";
            LevelCode.TryParse(text, out _, out var error);
            if (!error.Contains("typing mistake")) return text;
        }
        // Stops the test data from being built with a code that would be refused for the wrong
        // reason.
        throw new InvalidOperationException("no check character fits");
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_is_refused_with_the_reason(string text, string reason)
    {
        Assert.False(LevelCode.TryParse(text, out _, out var error));
        Assert.Contains(reason, error);
    }

    // The boards these codes name, pinned: the generator's output for a seed depends on the random
    // source's seeded sequence, float32 arithmetic and the Voronoi library, and a change to any of them
    // changes every code a player ever shared. A failure here means codes no longer give their boards.
    [Theory]
    [InlineData("PF1-3-00000W", "8A5DD6A7606F994DDFB1F5D4218034575D9B28F3C149E616CC1C1296E9A89760")]
    [InlineData("PF1-8-0ABCDH", "2FD09277450BE96A87B219906ABF5FC484C59552519A8E1597992DD8A8FD6CF9")]
    [InlineData("PF1-16-ZZ123F", "BFFD4C2C1B27B9DB620B03008F626AEEF106D627091760C96A9232EAAF90D7CC")]
    public void Known_codes_regenerate_their_known_boards(string codeText, string polygonsSha256)
    {
        // What the boards rest on, named, so a failure below says which of them moved.
        Assert.Equal(10, Environment.Version.Major);
        Assert.Equal(new Version(2, 0, 0, 0), typeof(NetTopologySuite.Triangulate.VoronoiDiagramBuilder).Assembly.GetName().Version);
        Assert.StartsWith("2.6.0 ", System.Diagnostics.FileVersionInfo.GetVersionInfo(typeof(NetTopologySuite.Triangulate.VoronoiDiagramBuilder).Assembly.Location).ProductVersion);

        Assert.True(LevelCode.TryParse(codeText, out var code, out var error), error);
        var text = CodeBoards.LevelText(code);
        // Only the text from the polygons onward is hashed, so the fields ahead of them may change
        // without breaking the pin.
        var polygons = text[text.IndexOf("\"polygons\"", StringComparison.Ordinal)..];
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(polygons)));
        // Written before the comparison, so a failed run still shows the hash it got.
        output.WriteLine($"{code} {hash} {text.Length}");
        Assert.Equal(polygonsSha256, hash);
        var level = new LevelData(new Engine.TextAsset("t", text), "p", 0);
        Assert.Equal(code.Pieces, level.PolygonDatas.Count);
        // The grid grows with the count: 3 pieces give a size of 4, 16 give 17.
        Assert.Equal(code.Pieces + 1, level.GridSize);
        // A second run in the same process must give the same text, which catches random or cached
        // state left over from the first.
        Assert.Equal(text, CodeBoards.LevelText(code));
    }

    [Fact]
    public void The_largest_board_a_code_names_is_made_and_sound()
    {
        // The highest piece count leaves the generator the most cells to fit, and the result must
        // pass the same validator as a whole level.
        var text = CodeBoards.LevelText(LevelCode.Create(LevelCode.MaxPieces, 12345));
        Assert.True(LevelValidator.Check(text).Passed);
    }
}
