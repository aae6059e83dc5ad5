/*
 * Pins the results of the small static helpers for versions, advertising ids, text, time, vectors,
 * file names and numbers. They are called directly with literal values, so no scene or shared
 * state is involved.
 */
using System.Numerics;
using QzKit;

namespace Piecefit.Tests.Foundation.Utils;

public sealed class QzHelperTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.10 is newer than 1.2. A missing part equals 0, a suffixed
    /// version ranks below the plain one, and the case with a non-numeric part gives false.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.10", true)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.2", "1.2.1", true)]
    [InlineData("1.0-beta", "1.0", true)]
    [InlineData("1.0", "1.0-beta", false)]
    [InlineData("2.0", "1.9.9", false)]
    [InlineData("1.x", "1.5", false)]
    [InlineData("1.3", "1.3", false)]
    public void CompareVersions_is_true_only_for_a_greater_new_version(string oldV, string newV, bool expected) =>
        Assert.Equal(expected, QzHelper.CompareVersions(oldV, newV));

    [Theory]
    [InlineData("00000000-0000-0000-0000-000000000000", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("---", false)]
    [InlineData("38400000-8cf0-11bd-b23e-10b96e40000d", true)]
    public void IsGaidValid_rejects_empty_and_all_zero_ids(string? gaid, bool expected) =>
        Assert.Equal(expected, QzUtils.IsGaidValid(gaid));

    /// <summary>
    /// The first pair of markers wins, a missing start marker gives an empty result, and a null end
    /// marker takes the rest of the text.
    /// </summary>
    [Theory]
    [InlineData("key=value&next=1", "key=", "&", "value")]
    [InlineData("a[b]c[d]", "[", "]", "b")]
    [InlineData("no marker", "[", "]", "")]
    [InlineData("x=1=2", "x=", null, "1=2")]
    public void Cut_takes_the_text_between_the_markers(string input, string from, string? to, string expected) =>
        Assert.Equal(expected, QzHelper.Cut(input, from, to));

    [Fact]
    public void Small_helpers()
    {
        Assert.Equal("Hello_1 [ok]", QzHelper.HandleSymbols("Hello_1 [ok]\u00e9\t*"));
        Assert.Equal(new DateTime(1970, 1, 1, 0, 1, 40), QzUtils.TimestampToDatetime(100));
        // The angle is in degrees and turns counter-clockwise, taking (1, 0) to (0, 1) within
        // rounding.
        var r = new Vector2(1, 0).Rotate(90);
        Assert.Equal(0f, r.X, 5);
        Assert.Equal(1f, r.Y, 5);
        // Only the last extension goes; the folder and the inner .tar stay.
        Assert.Equal("path/file.tar", QzFiles.GetWithoutExtension("path/file.tar.gz"));
        Assert.Equal("1,234,567", 1234567L.FormatThousands());
        Assert.Equal("1.5K", 1500d.FormatShort());
        Assert.Equal(5, MathfExt.Clamp(9, 0, 5));
    }
}
