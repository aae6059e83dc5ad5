/*
 * Checks the JSON text that Utilities.ConvertToJsonString writes for dictionaries, lists and
 * single values. Some tests compare the exact text, which pins number formats, escapes and key
 * order. Others parse the output with JSONNode and compare what comes back, so they depend on the
 * reader as well as the writer. The optional second argument escapes the result once more, so that
 * it can sit inside another JSON string.
 */
using Vorn;

namespace Piecefit.Tests.Kit.UI;

public class UtilitiesJsonTests
{
    /// <summary>
    /// The dictionary type keeps insertion order, which makes an exact comparison of the output
    /// possible.
    /// </summary>
    private static OrderedDictionary<string, object> Example() => new()
    {
        ["a"] = 1,
        ["b"] = new List<object> { true, "x" },
    };

    [Fact]
    public void The_example_is_written_compactly_in_key_order()
    {
        Assert.Equal("{\"a\":1,\"b\":[true,\"x\"]}", Utilities.ConvertToJsonString(Example()));
    }

    [Fact]
    public void With_quote_escapes_every_quote_gets_a_backslash()
    {
        Assert.Equal("{\\\"a\\\":1,\\\"b\\\":[true,\\\"x\\\"]}", Utilities.ConvertToJsonString(Example(), true));
    }

    /// <summary>
    /// Seven digits are too few to restore an arbitrary float: 123456789f is written as
    /// 1.234568E+08, which reads back as a different number. Callers that need the exact value
    /// cannot rely on this text.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(2f, "2")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(1e-10f, "1E-10")]
    [InlineData(123456789f, "1.234568E+08")]
    public void Floats_have_up_to_seven_significant_digits(float value, string expected) =>
        Assert.Equal(expected, Utilities.ConvertToJsonString(value));

    [Fact]
    public void Other_values_use_their_invariant_text()
    {
        var data = new List<object> { 1.0 / 3.0, 12L, 1766448000123UL, false, 'c', -7 };
        // Doubles get fifteen significant digits where floats get seven, and a char is written as
        // a one-letter string.
        Assert.Equal("[0.333333333333333,12,1766448000123,false,\"c\",-7]", Utilities.ConvertToJsonString(data));
        Assert.Equal("{}", Utilities.ConvertToJsonString(new Dictionary<string, object>()));
        Assert.Equal("[]", Utilities.ConvertToJsonString(new List<object>()));
    }

    [Theory]
    [InlineData("plain text 123", "\"plain text 123\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("a\\b", "\"a\\\\b\"")]
    [InlineData("line\nnext\ttab\r", "\"line\\nnext\\ttab\\r\"")]
    [InlineData("\u0001", "\"\\u0001\"")]
    public void Strings_are_escaped_as_standard_json(string text, string expected) =>
        Assert.Equal(expected, Utilities.ConvertToJsonString(text));

    [Fact]
    public void Awkward_keys_and_strings_read_back_unchanged()
    {
        // The key holds a quote and a backslash too, since names need the same escaping as values.
        var data = new OrderedDictionary<string, object> { ["k\"ey\\"] = "v\"a\\l\nue\u0002" };
        var node = JSONNode.Parse(Utilities.ConvertToJsonString(data));
        Assert.Equal("v\"a\\l\nue\u0002", node["k\"ey\\"].Value);
    }

    [Fact]
    public void Escaped_output_embedded_in_a_json_string_decodes_back_to_the_plain_output()
    {
        var data = new OrderedDictionary<string, object> { ["say"] = "\"hi\" \\ there", ["n"] = 1 };
        // The escaped form must double backslashes as well as mark quotes. If only quotes were
        // marked, an inner \" would become \\" and close the outer string early.
        var outer = JSONNode.Parse("{\"inner\":\"" + Utilities.ConvertToJsonString(data, true) + "\"}");
        Assert.Equal(Utilities.ConvertToJsonString(data), outer["inner"].Value);
        Assert.Equal("\"hi\" \\ there", JSONNode.Parse(outer["inner"].Value)["say"].Value);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the value, the kind expected after parsing and
    /// the expected Value text. NaN and the infinities have no JSON number form, so they are
    /// written as null and read back with empty text. An enum is written as its number, while types
    /// without a JSON form of their own, such as dates and vectors, become strings of their
    /// invariant text.
    /// </summary>
    public static TheoryData<string, object?, JSONNodeKind, string> ValueKinds => new()
    {
        { "int", -7, JSONNodeKind.Number, "-7" },
        { "ulong stamp", 18446744073709551615UL, JSONNodeKind.Number, "18446744073709551615" },
        { "decimal", 1.25m, JSONNodeKind.Number, "1.25" },
        { "byte", (byte)200, JSONNodeKind.Number, "200" },
        { "float", 0.1f, JSONNodeKind.Number, "0.1" },
        { "negative zero", -0f, JSONNodeKind.Number, "-0" },
        { "tiny double", 5e-324, JSONNodeKind.Number, "4.94065645841247E-324" },
        { "float NaN", float.NaN, JSONNodeKind.Null, "" },
        { "float infinity", float.PositiveInfinity, JSONNodeKind.Null, "" },
        { "double infinity", double.NegativeInfinity, JSONNodeKind.Null, "" },
        { "half", (Half)1.5f, JSONNodeKind.Number, "1.5" },
        { "enum", Vorn.PackUnlockType.Stars, JSONNodeKind.Number, "2" },
        { "bool", true, JSONNodeKind.Boolean, "true" },
        { "char", '"', JSONNodeKind.String, "\"" },
        { "string", "é ✓ \U0001F600", JSONNodeKind.String, "é ✓ \U0001F600" },
        { "null", null, JSONNodeKind.Null, "" },
        { "date", new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc), JSONNodeKind.String, "01/02/2025 03:04:05" },
        { "vector", new System.Numerics.Vector2(1, 2), JSONNodeKind.String, "<1, 2>" },
    };

    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void Every_value_kind_reads_back_through_the_node(string name, object? value, JSONNodeKind kind, string text)
    {
        // The second element shows that the value under test ended cleanly and did not swallow or
        // break what follows it.
        var json = Utilities.ConvertToJsonString(new List<object?> { value, "after" });
        Assert.True(JSONNode.TryParse(json, out var node, out var error), name + ": " + json + ": " + error);
        Assert.Equal(kind, node[0].Kind);
        Assert.Equal(text, node[0].Value);
        Assert.Equal("after", node[1].Value);
    }

    [Fact]
    public void Sets_and_other_collections_are_written_as_lists()
    {
        var data = new OrderedDictionary<string, object>
        {
            ["set"] = new HashSet<int> { 3, 1 },
            ["queue"] = new Queue<string>(new[] { "a", "b" }),
            ["query"] = Enumerable.Range(1, 3).Select(i => i * 2),
        };
        var node = JSONNode.Parse(Utilities.ConvertToJsonString(data));
        // A hash set promises no order, so the values are sorted before comparing. The queue and
        // the query below must keep theirs.
        Assert.Equal(new[] { 1, 3 }, node["set"].Children.Select(c => c.AsInt).Order());
        Assert.Equal(new[] { "a", "b" }, node["queue"].Children.Select(c => c.Value));
        Assert.Equal(new[] { 2, 4, 6 }, node["query"].Children.Select(c => c.AsInt));
    }

    // Test data cannot carry lone surrogates (the runner's serialisation replaces them), so they are built here.
    [Fact]
    public void Lone_surrogates_are_escaped_and_read_back_plain_and_embedded()
    {
        // The text mixes a lone high half, a lone low half and a complete pair, so escaping the
        // halves must leave the real pair readable. It serves as key and value alike.
        var text = "a" + (char)0xD800 + "b" + (char)0xDFFF + "\U0001F600";
        var data = new OrderedDictionary<string, object> { [text] = text };

        var plain = Utilities.ConvertToJsonString(data);
        // With its second argument true, this encoder throws on an unpaired half, whereas
        // Encoding.UTF8 would quietly replace it and hide the loss.
        var bytes = new System.Text.UTF8Encoding(false, true).GetBytes(plain); // a strict encoder: no half pairs left
        Assert.Equal(text, JSONNode.Parse(System.Text.Encoding.UTF8.GetString(bytes))[text].Value);

        // Two layers of escaping are undone here: the outer parse restores the plain output, and
        // the inner parse restores the text.
        var outer = JSONNode.Parse("{\"inner\":\"" + Utilities.ConvertToJsonString(data, true) + "\"}");
        Assert.Equal(text, JSONNode.Parse(outer["inner"].Value)[text].Value);
    }
}
