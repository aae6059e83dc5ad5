/*
 * Pins the text forms used in names and backend addresses: Base64 of UTF-8 text in both
 * directions, the escaping of query values, and the joining of a host with a path.
 */
using QzKit;

namespace Piecefit.Tests.Backend;

public sealed class BackendTextTests
{
    [Theory]
    [InlineData("???", "Pz8-")] // a "/" in the Base64 becomes "-"
    [InlineData("http:__cdn.test_a.png", "aHR0cDpfX2Nkbi50ZXN0X2EucG5n")]
    [InlineData("żółw", "xbzDs8WCdw==")]
    [InlineData("", "")]
    public void Base64_of_utf8_text_is_safe_for_names_and_reads_back(string text, string encoded)
    {
        Assert.Equal(encoded, CryptographyHelper.ToBase64(text));
        Assert.Equal(text, CryptographyHelper.FromBase64(encoded));
    }

    /// <summary>
    /// A null value still yields its parameter, "&amp;k=" with nothing after it, and "ü" is escaped
    /// as its two UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("com.vorn.piecefit", "com.vorn.piecefit")]
    [InlineData("1.0.3", "1.0.3")]
    [InlineData("a&b=c", "a%26b%3Dc")]
    [InlineData("x y+z#", "x%20y%2Bz%23")]
    [InlineData("ü", "%C3%BC")]
    [InlineData(null, "")]
    public void Query_values_keep_plain_text_byte_for_byte_and_escape_the_rest(string? value, string expected)
    {
        Assert.Equal(expected, BackendQuery.Escape(value));
        Assert.Equal("&k=" + expected, BackendQuery.Param("k", value));
    }

    /// <summary>
    /// A slash on both sides collapses to one and a slash on neither side is added; an empty or
    /// null host leaves the path as it is.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "/get/adUnitIds?x=1", "http://127.0.0.1:5080/get/adUnitIds?x=1")]
    [InlineData("http://127.0.0.1:5080/", "/get/adUnitIds", "http://127.0.0.1:5080/get/adUnitIds")]
    [InlineData("https://api.test/base", "get", "https://api.test/base/get")]
    [InlineData("", "/get/adUnitIds", "/get/adUnitIds")]
    [InlineData(null, "/ip-handler", "/ip-handler")]
    public void A_backend_address_joins_host_and_path_with_one_slash(string? host, string path, string expected) =>
        Assert.Equal(expected, BackendQuery.Url(host, path));
}
