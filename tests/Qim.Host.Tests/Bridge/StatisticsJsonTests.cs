/*
 * Pins the exact text StatisticsJson.Write produces for key and value pairs. The tables give an
 * input and its expected JSON, and the theories wrap it in an object with one member, compare the
 * text and parse it back with JsonDocument. The remaining tests cover member order and values that
 * must be refused.
 */
using System.Text.Json;

namespace Qim.Tests.Bridge;

public sealed class StatisticsJsonTests
{
    /// <summary>
    /// Quotes, backslashes, control characters and everything beyond ASCII are escaped, while
    /// slashes and angle brackets stay. Escapes are written per UTF-16 unit, so the emoji becomes
    /// the pair D83D and DE00.
    /// </summary>
    public static TheoryData<string, string> Escapes => new()
    {
        { "plain text ~!@#$%^&*()_+{}|:<>?", "\"plain text ~!@#$%^&*()_+{}|:<>?\"" },
        { "quote \" and backslash \\", "\"quote \\\" and backslash \\\\\"" },
        { "\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"" },
        { "slash / stays", "\"slash / stays\"" },
        { "\u0000\u0001\u001f\u007f", "\"\\u0000\\u0001\\u001F\\u007F\"" },
        { "é中", "\"\\u00E9\\u4E2D\"" },
        { "😀", "\"\\uD83D\\uDE00\"" },
        { "", "\"\"" },
        { "<script>&'", "\"<script>&'\"" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Texts_are_escaped_to_printable_ascii_and_read_back_unchanged(string text, string expected)
    {
        var json = StatisticsJson.Write([new("k", text)]);
        Assert.Equal("{\"k\":" + expected + "}", json);
        Assert.All(json, c => Assert.InRange(c, ' ', '~'));
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(text, doc.RootElement.GetProperty("k").GetString());
    }

    /// <summary>
    /// Real numbers carry up to 15 significant digits, so 0.1f shows its widened double value, and
    /// whole ones keep ".0". JSON has no NaN or infinity, so these become null.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { true, "true" },
        { false, "false" },
        { -17, "-17" },
        { long.MaxValue, "9223372036854775807" },
        { 3.0, "3.0" },
        { 0.5f, "0.5" },
        { 0.1f, "0.100000001490116" },
        { 1e20, "1E+20" },
        { -0.0, "-0.0" },
        { 123456789012345678.0, "1.23456789012346E+17" },
        { double.NaN, "null" },
        { float.PositiveInfinity, "null" },
        { new List<object?> { 1, "a", null, new[] { 2.5 } }, "[1,\"a\",null,[2.5]]" },
        { new Dictionary<string, object?> { ["in\"ner"] = 1, ["b"] = new Dictionary<string, int> { ["c"] = 2 } }, "{\"in\\\"ner\":1,\"b\":{\"c\":2}}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_written_by_kind_and_parse_back(object? value, string expected)
    {
        var json = StatisticsJson.Write([new("v", value)]);
        Assert.Equal("{\"v\":" + expected + "}", json);
        using var doc = JsonDocument.Parse(json);
        // The type pattern covers both double and float before the && applies. NaN and infinity
        // are skipped, since a null cannot be read back as a number.
        if (value is double or float && expected != "null")
        {
            // Fifteen significant digits: equal up to a relative 1e-14.
            var original = Convert.ToDouble(value);
            // For 123456789012345678.0 the text is off by about 320, within the allowed 1235 or
            // so. For zero both sides are 0, which is why the comparison includes equality.
            Assert.True(Math.Abs(original - doc.RootElement.GetProperty("v").GetDouble()) <= Math.Abs(original) * 1e-14);
        }
    }

    [Fact]
    public void Members_keep_insertion_order_even_after_a_replace()
    {
        var map = new Dictionary<string, object?> { ["z"] = 1, ["a"] = 2, ["m"] = 3 };
        map["a"] = 4;
        Assert.Equal("{\"z\":1,\"a\":4,\"m\":3}", StatisticsJson.Write(map));
    }

    [Fact]
    public void A_list_that_holds_itself_fails_instead_of_overflowing_the_stack()
    {
        var loop = new List<object?>();
        // Endless recursion would end the whole process and could not be caught, so the writer has
        // to stop with an exception.
        loop.Add(loop);
        Assert.Throws<InvalidOperationException>(() => StatisticsJson.Write([new("loop", loop)]));
    }

    [Fact]
    public void A_value_of_an_unknown_kind_fails()
    {
        // A DateTime must not slip through as its ToString text.
        Assert.Throws<NotSupportedException>(() => StatisticsJson.Write([new("when", DateTime.UnixEpoch)]));
    }
}
