using System.Security.Cryptography;
using System.Text;

namespace Vorn;

public static partial class Utilities
{
    /// <summary>Maps A to Z onto a to z and leaves every other character alone.</summary>
    public static char CharToLower(char c) => c is >= 'A' and <= 'Z' ? (char)(c + ('a' - 'A')) : c;

    /// <summary>Splits at every line feed, then each line at every delimiter; no quoting rules.</summary>
    public static List<List<string>> ParseCSVFile(string text, char delimiter)
    {
        var rows = new List<List<string>>();
        foreach (var line in text.Split('\n')) rows.Add(new List<string>(line.Split(delimiter)));
        return rows;
    }

    /// <summary>MD5 of the ASCII bytes of the input, as lower-case hex.</summary>
    public static string CalculateMD5Hash(string input) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(input)));
}
