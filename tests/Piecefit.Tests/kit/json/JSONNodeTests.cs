/*
 * Checks that JSONNode turns text into a tree that callers can read without null checks or
 * exception handling. The cases pass literal JSON to Parse or TryParse, walk the result with the
 * string and integer indexers, and read leaves through lenient accessors such as AsInt and Value.
 * Unparsable text, a missing key and an index out of range lead to a node whose Exists is false
 * and which reads as empty or zero. The tests share no state, so their order does not matter.
 */
using Vorn;

namespace Piecefit.Tests.Kit.Json;

public class JSONNodeTests
{
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("not json")]
    [InlineData(null)]
    public void Bad_or_empty_text_gives_the_empty_node(string? text)
    {
        // Null is a valid argument here: Parse answers bad text with an empty node instead of
        // throwing, and only TryParse also gives the reason.
        var node = JSONNode.Parse(text);
        Assert.False(node.Exists);
        Assert.True(node.IsNull);
        Assert.Equal(0, node.AsInt);
        Assert.Equal("", node.Value);
        Assert.Equal(0, node.Count);
        Assert.False(JSONNode.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Missing_keys_and_indexes_read_as_empty_all_the_way_down()
    {
        var node = JSONNode.Parse("{\"a\":[1,2],\"s\":\"x\"}");
        Assert.False(node["nope"].Exists);
        // A missing member yields another node rather than null, so a chain of lookups can run
        // past the first gap without a check at each step.
        Assert.False(node["nope"]["deeper"][3].Exists);
        Assert.False(node["a"][2].Exists);
        Assert.False(node["a"][-1].Exists);
        Assert.False(node["s"]["x"].Exists);
        Assert.Equal(0f, node["nope"].AsFloat);
        Assert.Empty(node["nope"].Children);
        Assert.False(node["nope"].AsBool);
        Assert.True(node.HasKey("a"));
        Assert.False(node.HasKey("nope"));
    }

    [Fact]
    public void Objects_keep_document_order_and_index_by_position_too()
    {
        var node = JSONNode.Parse("{\"z\":1,\"a\":\"two\",\"m\":[true,null]}");
        Assert.Equal(new[] { "z", "a", "m" }, node.Keys);
        Assert.Equal(3, node.Count);
        // The integer indexer also works on objects and counts members from zero in document
        // order, so 1 is the member "a".
        Assert.Equal("two", node[1].Value);
        Assert.Equal(JSONNodeKind.Array, node["m"].Kind);
        Assert.Equal(JSONNodeKind.Boolean, node["m"][0].Kind);
        Assert.Equal(JSONNodeKind.Null, node["m"][1].Kind);
        // A written null exists while a missing member does not. IsNull is true for both, so only
        // Exists can tell them apart.
        Assert.True(node["m"][1].Exists);
        Assert.True(node["m"][1].IsNull);
    }

    [Fact]
    public void A_number_keeps_its_text_so_stamps_compare_as_written()
    {
        var level = JSONNode.Parse("{\"timestamp\":1766448000123,\"f\":1.50}");
        var save = JSONNode.Parse("{\"timestamp\":\"1766448000123\"}");
        // Value is the number's source text, so 1.50 keeps its trailing zero and a numeric stamp
        // equals the same digits held in a string.
        Assert.Equal("1766448000123", level["timestamp"].Value);
        Assert.Equal(level["timestamp"].Value, save["timestamp"].Value);
        Assert.Equal("1.50", level["f"].Value);
        Assert.Equal(1766448000123L, level["timestamp"].AsLong);
    }

    /// <summary>
    /// Fractions are cut towards zero, so -3.9 reads as -3. Values too large for int or long stop
    /// at the type's limit, but a float out of range reads as 0. 9007199254740993 is 2^53 + 1,
    /// which a double cannot hold, so the exact long shows that whole numbers are not read through
    /// a double.
    /// </summary>
    [Theory]
    [InlineData("3", 3, 3L, 3f)]
    [InlineData("3.9", 3, 3L, 3.9f)]
    [InlineData("-3.9", -3, -3L, -3.9f)]
    [InlineData("1e3", 1000, 1000L, 1000f)]
    [InlineData("\"42\"", 42, 42L, 42f)]
    [InlineData("\"4x\"", 0, 0L, 0f)]
    [InlineData("true", 0, 0L, 0f)]
    [InlineData("null", 0, 0L, 0f)]
    [InlineData("[1]", 0, 0L, 0f)]
    [InlineData("1e40", int.MaxValue, 9223372036854775807L, 0f)]
    [InlineData("-1e40", int.MinValue, -9223372036854775808L, 0f)]
    [InlineData("9007199254740993", int.MaxValue, 9007199254740993L, 9007199254740992f)]
    public void Numbers_read_leniently(string json, int asInt, long asLong, float asFloat)
    {
        var node = JSONNode.Parse("{\"v\":" + json + "}")["v"];
        Assert.Equal(asInt, node.AsInt);
        Assert.Equal(asLong, node.AsLong);
        Assert.Equal(asFloat, node.AsFloat);
    }

    /// <summary>
    /// Strings count as true when they spell true in another case, and a number counts as true when
    /// it is not zero.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"True\"", true)]
    [InlineData("\"no\"", false)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("null", false)]
    public void Booleans_read_leniently(string json, bool expected) =>
        Assert.Equal(expected, JSONNode.Parse("[" + json + "]")[0].AsBool);

    [Fact]
    public void Trailing_commas_and_comments_are_tolerated_and_escapes_decoded()
    {
        // The line comment ends at the \n inside the text, so "a" is still read. The value of "a"
        // decodes to a quote, a backslash, a line break and the letter A.
        var node = JSONNode.Parse("{ // settings\n \"a\": \"q\\\"\\\\\\n\\u0041\", \"b\": [1,2,], }");
        Assert.Equal("q\"\\\nA", node["a"].Value);
        Assert.Equal(2, node["b"].Count);
    }

    [Fact]
    public void A_repeated_key_reads_as_its_last_value()
    {
        var node = JSONNode.Parse("{\"a\":1,\"a\":2}");
        Assert.Equal(2, node["a"].AsInt);
    }

    // Test data cannot carry lone surrogates (the runner's serialisation replaces them), so the cases
    // name the code unit and the text is built here.
    [Theory]
    [InlineData(0xD800, false)]
    [InlineData(0xD800, true)]
    [InlineData(0xDFFF, false)]
    [InlineData(0xDFFF, true)]
    public void Lone_surrogates_in_strings_read_as_they_are_written(int unit, bool escaped)
    {
        var lone = ((char)unit).ToString();
        var written = escaped ? "\\u" + unit.ToString("x4") : lone;
        Assert.True(JSONNode.TryParse("{\"a\":\"x" + written + "y\",\"b\":1}", out var node, out var error), error);
        Assert.Equal("x" + lone + "y", node["a"].Value);
        // Reading the member after the odd string shows that the parser found the string's end in
        // the right place.
        Assert.Equal(1, node["b"].AsInt);
    }

    [Fact]
    public void Escaped_surrogate_pairs_still_join()
    {
        // The pair joins as 0x10000 + (0x3D << 10) + 0x200 = 0x1F600.
        Assert.Equal("\U0001F600 ok", JSONNode.Parse("[\"\\ud83d\\ude00 ok\"]")[0].Value);
        Assert.Equal("\U0001F600", JSONNode.Parse("[\"\U0001F600\"]")[0].Value);
    }

    [Fact]
    public void A_lone_surrogate_in_a_key_still_finds_the_member()
    {
        var high = ((char)0xD800).ToString();
        var low = ((char)0xDFFF).ToString();
        // The keys cover an escaped lone low half, a raw lone high half and an ordinary escape,
        // because lookup must compare decoded names whichever way they were written.
        var node = JSONNode.Parse("{\"k\\udfff\":1,\"" + high + "\":2,\"b\\n\":3}");
        Assert.Equal(1, node["k" + low].AsInt);
        Assert.Equal(2, node[high].AsInt);
        Assert.Equal(3, node["b\n"].AsInt);
    }

    [Fact]
    public void A_lone_surrogate_outside_a_string_is_malformed_text_not_a_crash()
    {
        foreach (var json in new[] { "[" + (char)0xD800 + "]", ((char)0xDC00).ToString() })
        {
            Assert.False(JSONNode.TryParse(json, out var node, out var error));
            Assert.False(node.Exists);
            Assert.NotEmpty(error);
        }
    }

    /// <summary>
    /// These differ from 1e40, which fits a double and so reaches the integer limits. 1e400
    /// overflows even a double and reads as 0 everywhere, though the node remains a number with its
    /// text intact.
    /// </summary>
    [Theory]
    [InlineData("1e400", 0d, 0, 0L)]
    [InlineData("-1e400", 0d, 0, 0L)]
    [InlineData("-0", 0d, 0, 0L)]
    [InlineData("1e-400", 0d, 0, 0L)]
    public void Numbers_beyond_a_double_read_as_zero(string json, double asDouble, int asInt, long asLong)
    {
        var node = JSONNode.Parse("[" + json + "]")[0];
        Assert.True(node.IsNumber);
        Assert.Equal(json, node.Value);
        Assert.Equal(asDouble, node.AsDouble);
        Assert.Equal(asInt, node.AsInt);
        Assert.Equal(asLong, node.AsLong);
        Assert.False(node.AsBool);
    }

    [Fact]
    public void Nesting_deeper_than_the_reader_allows_is_malformed_text_not_a_crash()
    {
        // The depth limit lies somewhere between the two sizes. The deep case matters because a
        // stack overflow in .NET cannot be caught and would end the whole test run.
        Assert.True(JSONNode.Parse(new string('[', 200) + new string(']', 200)).Exists);
        Assert.False(JSONNode.Parse(new string('[', 100_000) + new string(']', 100_000)).Exists);
    }
}
