namespace Vorn;

public static partial class Utilities
{
    /// <summary>XORs every UTF-16 code unit with the low 16 bits of the key; applying it twice restores the text.</summary>
    public static string EncryptDecrypt(string inText, int key)
    {
        var k = (char)(key & 0xFFFF);
        return string.Create(inText.Length, (inText, k), static (span, state) =>
        {
            var (text, mask) = state;
            for (var i = 0; i < text.Length; i++) span[i] = (char)(text[i] ^ mask);
        });
    }
}
