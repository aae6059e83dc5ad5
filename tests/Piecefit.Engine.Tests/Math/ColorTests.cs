/*
 * Checks that hex colours parse with or without the leading # and alpha digits, and that malformed
 * text is refused with false.
 */
using Engine;

namespace Engine.Tests.Math;

public class ColorTests
{
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("00FF00", 0f, 1f, 0f, 1f)]
    public void Parses_hex_with_and_without_alpha(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// Nothing at all, a wrong digit count, and letters outside A to F.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void Rejects_malformed_hex(string hex) => Assert.False(Color.TryParseHex(hex, out _));

    [Fact]
    public void Hex_round_trips() => Assert.Equal("#3366CCFF", Color.Hex("#3366CC").ToHex());
}
