using Vorn;

namespace Piecefit.Tests.kit.ui;

public class UtilitiesJsonTests
{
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
        var data = new OrderedDictionary<string, object> { ["k\"ey\\"] = "v\"a\\l\nue\u0002" };
        var node = JSONNode.Parse(Utilities.ConvertToJsonString(data));
        Assert.Equal("v\"a\\l\nue\u0002", node["k\"ey\\"].Value);
    }

    [Fact]
    public void Escaped_output_embedded_in_a_json_string_decodes_back_to_the_plain_output()
    {
        var data = new OrderedDictionary<string, object> { ["say"] = "\"hi\" \\ there", ["n"] = 1 };
        var outer = JSONNode.Parse("{\"inner\":\"" + Utilities.ConvertToJsonString(data, true) + "\"}");
        Assert.Equal(Utilities.ConvertToJsonString(data), outer["inner"].Value);
        Assert.Equal("\"hi\" \\ there", JSONNode.Parse(outer["inner"].Value)["say"].Value);
    }
}
