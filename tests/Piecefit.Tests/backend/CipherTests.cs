/*
 * Checks the ciphers and the number formatting of the kit against fixed texts, round trips and
 * deliberately damaged input. The constructor registers a password and a scramble key first,
 * because the cipher calls that name no password read them from the settings. Older cipher texts
 * are built here by hand with AES, so reading them does not depend on the kit's own writer. The
 * big-number tests go from the formatter's output down to the postfix table it draws on.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using CsCheck;
using Piecefit.Tests.Foundation;
using QzKit;

namespace Piecefit.Tests.Backend;

public sealed class CipherTests : SceneFixture
{
    public CipherTests() => ConfigScriptable.Add(new BackendSettings { stringCipherPassword = "a-password-of-thirty-three-chars!", scrambleKey = "twelve-chars" });

    [Fact]
    public void Scrambled_text_reads_back_for_any_text() =>
        Gen.String.Sample(s => CryptographyHelper.UselessDecode(CryptographyHelper.UselessEncode(s)) == s, iter: 200);

    /// <summary>
    /// Covers both readers of the older form: UselessDecode takes its key from the settings,
    /// DecryptString is handed the same text as its password.
    /// </summary>
    [Fact]
    public void The_older_cipher_form_is_still_read()
    {
        // Written as the earlier versions did: key = SHA-256 of the password, sixteen zero bytes of IV.
        using var aes = Aes.Create();
        // The hashed text must equal the scrambleKey registered in the constructor, or
        // UselessDecode derives another key and the first assertion fails.
        aes.Key = SHA256.HashData(Encoding.UTF8.GetBytes("twelve-chars"));
        // The scrambled form has a layer under the cipher: character codes joined by semicolons,
        // then Base64. 104 and 105 are "h" and "i", so the decoded result is "hi".
        var old = Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(CryptographyHelper.ToBase64("104;105")), new byte[16], PaddingMode.PKCS7));
        Assert.Equal("hi", CryptographyHelper.UselessDecode(old));
        Assert.Equal("ünïcode", CryptographyHelper.DecryptString(Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes("ünïcode"), new byte[16], PaddingMode.PKCS7)), "twelve-chars"));
    }

    [Fact]
    public void New_texts_differ_each_time_and_refuse_any_change_or_another_password()
    {
        var a = CryptographyHelper.EncryptString("same text");
        var b = CryptographyHelper.EncryptString("same text");
        Assert.NotEqual(a, b);
        Assert.StartsWith(CryptographyHelper.VersionedPrefix, a, StringComparison.Ordinal);
        Assert.Equal("same text", CryptographyHelper.DecryptString(b));

        var body = Convert.FromBase64String(a[CryptographyHelper.VersionedPrefix.Length..]);
        // Flipping a single bit of the decoded body must make decryption throw rather than return
        // altered text.
        body[40] ^= 1;
        Assert.Throws<CryptographicException>(() => CryptographyHelper.DecryptString(CryptographyHelper.VersionedPrefix + Convert.ToBase64String(body)));
        Assert.Throws<CryptographicException>(() => CryptographyHelper.DecryptString(a, "another password"));
        Assert.Throws<FormatException>(() => CryptographyHelper.DecryptString("v2:not base64!"));
    }

    [Fact]
    public void Without_a_configured_password_the_cipher_says_which_setting_is_missing()
    {
        // Takes the place of the settings from the constructor, so the password is unset when
        // Encrypt looks for it.
        ConfigScriptable.Add(new BackendSettings());
        var error = Assert.Throws<InvalidOperationException>(() => CryptographyHelper.Encrypt("x"));
        Assert.Contains("stringCipherPassword", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    public void Md5_is_upper_case_hex(string input, string expected) => Assert.Equal(expected, CryptographyHelper.CalculateMD5Hash(input));

    /// <summary>
    /// Only "+" and "/" are escaped; the "=" padding stays as it is.
    /// </summary>
    [Theory]
    [InlineData("a+b/c==", "a%2Bb%2Fc==")]
    [InlineData("plain", "plain")]
    public void Url_friendly_base64(string plain, string friendly)
    {
        Assert.Equal(friendly, EncryptionExt.ToUrlFriendly(plain));
        Assert.Equal(plain, EncryptionExt.FromUrlFriendly(friendly));
    }

    /// <summary>
    /// Digits past the third decimal are cut, not rounded: 1234567 is 1.234567 M and gives 1.234 M.
    /// ToStringShorten also drops trailing zeros, while ToStringShortenText keeps three decimals,
    /// so 1500 gives "1.5 k" and "1.500 k".
    /// </summary>
    [Theory]
    [InlineData("999", "999", "999")]
    [InlineData("1000", "1 k", "1.000 k")]
    [InlineData("1500", "1.5 k", "1.500 k")]
    [InlineData("1234567", "1.234 M", "1.234 M")]
    [InlineData("12345678901234", "12.345 T", "12.345 T")]
    [InlineData("1000000000000000", "1 aa", "1.000 aa")]
    [InlineData("-1500", "-1.5 k", "-1.500 k")]
    public void Big_integers_shorten(string number, string shortened, string text)
    {
        var bi = BigInteger.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shortened, BigIntegerFormatterHelper.ToStringShorten(bi));
        Assert.Equal(text, BigIntegerFormatterHelper.ToStringShortenText(bi));
    }

    /// <summary>
    /// The argument counts groups of three digits. Groups 5 to 30 hold 26 postfixes, 31 to 706 the
    /// 676 from Aa to Zz, and three letters start at 707. Group 999 is 292 past that, and 292 = 11
    /// * 26 + 6 gives a, l, g. The cases 999 and 1000 sit on both sides of the prepared table's
    /// end.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "T")]
    [InlineData(5, "aa")]
    [InlineData(30, "zz")]
    [InlineData(31, "Aa")]
    [InlineData(706, "Zz")]
    [InlineData(707, "aaa")]
    [InlineData(999, "alg")]
    [InlineData(1000, "alh")]
    [InlineData(4 + 26 + 26 * 26 + 26 * 26 * 26, "zzz")]
    [InlineData(5 + 26 + 26 * 26 + 26 * 26 * 26, "aaaa")]
    public void Postfixes_go_on_past_the_prepared_thousand(int groups, string postfix) =>
        Assert.Equal(postfix, BigIntegerHandler.Instance.GetPostfix(groups));

    [Fact]
    public void A_number_past_the_prepared_postfixes_still_shortens()
    {
        // Seven followed by 1200 groups of zeros, so the number part must be exactly "7" with no
        // decimals.
        var huge = BigInteger.Pow(1000, 1200) * 7;
        Assert.Equal("7 " + BigIntegerHandler.Instance.GetPostfix(1200), BigIntegerFormatterHelper.ToStringShorten(huge));
    }
}
