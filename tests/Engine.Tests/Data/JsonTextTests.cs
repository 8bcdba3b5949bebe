/*
 * Pins down what JsonText reads and writes, and the member order and lookup of JsonMap. Reading
 * goes through TryParse, which answers false with a null value when the text does not begin with a
 * complete value. Writing goes through JsonText.Write or, piece by piece, through JsonTextWriter.
 * Several tests send a value through both directions, so a change to the number or escape format
 * on one side has to be matched on the other.
 */
using Gildmere.Engine.Data;

namespace Gildmere.Engine.Tests.Data;

public class JsonTextTests
{
    /// <summary>
    /// Each row pairs a text with the boxed value it must give. The suffixes matter: 12L expects a
    /// long and 100.0 a double.
    /// </summary>
    public static TheoryData<string, object?> Scalars => new()
    {
        { "12", 12L },
        { "-7", -7L },
        { "-0", 0L },
        { "9223372036854775807", long.MaxValue },
        { "-9223372036854775808", long.MinValue },
        // Out of range or with an exponent: an integer that reads as 0.
        { "9223372036854775808", 0L },
        { "-9223372036854775809", 0L },
        { "1e3", 0L },
        { "1E+3", 0L },
        { "25e-1", 0L },
        // A full stop makes a double, exponent or not.
        { "1.5", 1.5 },
        { "-0.25", -0.25 },
        { "1.0e2", 100.0 },
        { "true", true },
        { "false", false },
        { " \t\r\n\"a\\u4E2D\\u4e2d\\/\\\"\\\\\\b\\f\\n\\r\\t\" ", "a\u4e2d\u4e2d/\"\\\b\f\n\r\t" },
        { "\"\"", "" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Reads_scalars_with_their_kinds(string text, object? expected)
    {
        Assert.True(JsonText.TryParse(text, out var value));
        Assert.Equal(expected, value);
        // Checks the runtime type besides the value, so that integers arrive as long and numbers
        // with a full stop as double.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    [Fact]
    public void Reads_null_as_a_value_that_is_null()
    {
        // The true answer is what tells a JSON null from a failed parse, since the value is null
        // in both cases.
        Assert.True(JsonText.TryParse("null", out var value));
        Assert.Null(value);
    }

    /// <summary>
    /// The C# escape in the "tab\there" row puts a raw tab inside the JSON string, which is
    /// refused, whereas the escaped form is accepted. "1e" fails for want of digits, although the
    /// complete "1e3" is read, as 0.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":}")]
    [InlineData("{,}")]
    [InlineData("{a:1}")]
    [InlineData("{\"a\":1,}")]
    [InlineData("[1,")]
    [InlineData("[1 2]")]
    [InlineData("[1,]")]
    [InlineData("tru")]
    [InlineData("nul")]
    [InlineData("True")]
    [InlineData("\"abc")]
    [InlineData("\"a\\x\"")]
    [InlineData("\"a\\u12\"")]
    [InlineData("\"a\\u12g4\"")]
    [InlineData("\"tab\there\"")]
    [InlineData("-")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("1e")]
    [InlineData("+1")]
    [InlineData("'a'")]
    public void Text_without_a_complete_value_gives_none(string? text)
    {
        Assert.False(JsonText.TryParse(text, out var value));
        Assert.Null(value);
    }

    [Fact]
    public void Nesting_beyond_the_limit_gives_none_instead_of_exhausting_the_stack()
    {
        // None of these brackets is closed, but the parser has to give up at its depth limit long
        // before it reaches the end.
        var deep = new string('[', 200_000);
        Assert.False(JsonText.TryParse(deep, out _));
        // Tests both sides of the boundary: exactly MaxDepth nested arrays are read, and one more
        // is refused.
        var limit = new string('[', JsonText.MaxDepth) + new string(']', JsonText.MaxDepth);
        Assert.True(JsonText.TryParse(limit, out _));
        var over = new string('[', JsonText.MaxDepth + 1) + new string(']', JsonText.MaxDepth + 1);
        Assert.False(JsonText.TryParse(over, out _));
    }

    /// <summary>
    /// The value is compared by writing it back, so one string column can describe arrays, objects
    /// and scalars alike.
    /// </summary>
    [Theory]
    [InlineData("[1] garbage", "[1]")]
    [InlineData("{\"a\":true}{\"b\":1}", "{\"a\":true}")]
    [InlineData("true false", "true")]
    [InlineData("12x", "12")]
    [InlineData("\"s\",", "\"s\"")]
    public void Text_after_the_first_complete_value_is_ignored(string text, string written)
    {
        Assert.True(JsonText.TryParse(text, out var value));
        Assert.Equal(written, JsonText.Write(value));
    }

    [Fact]
    public void Objects_keep_document_order_and_a_repeated_key_keeps_its_first_place()
    {
        // "z" appears twice: the later false replaces 1, but the key stays in front of "a" and
        // "m". Keys are case-sensitive, so "Z" is not found.
        Assert.True(JsonText.TryParse("{ \"z\" : 1 , \"a\":[\"x\",null,{}], \"m\":{\"k\":2.5}, \"z\":false }", out var value));
        var map = Assert.IsType<JsonMap>(value);
        Assert.Equal(["z", "a", "m"], map.Keys);
        Assert.Equal(false, map["z"]);
        var list = Assert.IsType<List<object?>>(map["a"]);
        Assert.Equal("x", list[0]);
        Assert.Null(list[1]);
        Assert.Empty(Assert.IsType<JsonMap>(list[2]));
        Assert.Equal(2.5, Assert.IsType<JsonMap>(map["m"])["k"]);
        Assert.False(map.ContainsKey("Z"));
    }

    [Fact]
    public void Large_objects_still_find_their_keys()
    {
        var map = new JsonMap();
        for (var i = 0; i < 60; i++)
        {
            map.Set("k" + i, (long)i);
        }
        // Setting an existing key replaces its value in place: the count stays 60 and "k3" is
        // still the fourth key.
        map.Set("k3", "again");
        Assert.Equal(60, map.Count);
        Assert.Equal("again", map["k3"]);
        Assert.Equal(59L, map["k59"]);
        Assert.Equal("k3", map.Keys.ElementAt(3));
        Assert.False(map.TryGetValue("k60", out _));
    }

    /// <summary>
    /// Printable ASCII is kept, the slash included, apart from the quote and the backslash. Control
    /// characters without a short escape, DEL and everything beyond ASCII become four lower-case
    /// hex digits, and a character outside the basic plane becomes two such escapes, one for each
    /// surrogate.
    /// </summary>
    [Theory]
    [InlineData("plain / text ~", "\"plain / text ~\"")]
    [InlineData("q\"b\\", "\"q\\\"b\\\\\"")]
    [InlineData("\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"")]
    [InlineData("\u0001\u000b\u001f\u007f", "\"\\u0001\\u000b\\u001f\\u007f\"")]
    [InlineData("\u00e9\u4e2d\uABCD", "\"\\u00e9\\u4e2d\\uabcd\"")]
    [InlineData("\ud83d\ude00", "\"\\ud83d\\ude00\"")]
    [InlineData("", "\"\"")]
    public void Strings_are_written_with_the_fixed_escapes(string text, string json)
    {
        Assert.Equal(json, JsonText.Write(text));
        Assert.True(JsonText.TryParse(json, out var back));
        Assert.Equal(text, back);
    }

    [Fact]
    public void A_lone_surrogate_is_written_and_read_as_its_code_unit()
    {
        // Built at run time because attribute strings are stored as UTF-8, which cannot hold a
        // lone surrogate.
        var lone = new string('\ud800', 1) + "x";
        Assert.Equal("\"\\ud800x\"", JsonText.Write(lone));
        Assert.True(JsonText.TryParse("\"\\ud800x\"", out var back));
        Assert.Equal(lone, back);
    }

    [Fact]
    public void Values_are_written_compact_in_their_order()
    {
        var map = new JsonMap();
        map.Set("s", null);
        map.Set("i", -42L);
        map.Set("b", true);
        // A double is written with a full stop even when it is whole, because the reader tells
        // doubles by it. Written as 1E+20, the next value would come back as the integer 0.
        map.Set("d", 1.0);
        map.Set("e", 1e20);
        // The 1 here is an int and comes back as a long, so the round trip is checked by comparing
        // texts, not objects.
        map.Set("l", new List<object?> { 1, "x", null, false });
        map.Set("n", new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" });
        var text = JsonText.Write(map);
        Assert.Equal("{\"s\":null,\"i\":-42,\"b\":true,\"d\":1.0,\"e\":1.0E+20,\"l\":[1,\"x\",null,false],\"n\":{\"b\":\"2\",\"a\":\"1\"}}", text);

        Assert.True(JsonText.TryParse(text, out var back));
        var read = Assert.IsType<JsonMap>(back);
        Assert.Equal(1.0, read["d"]);
        Assert.Equal(1e20, read["e"]);
        Assert.Equal(text, JsonText.Write(read));
    }

    [Fact]
    public void Lists_of_text_and_empty_containers_are_written_as_arrays_and_objects()
    {
        Assert.Equal("[\"a\",null,\"b\"]", JsonText.Write(new List<string?> { "a", null, "b" }));
        Assert.Equal("[]", JsonText.Write(Array.Empty<string>()));
        Assert.Equal("{}", JsonText.Write(new Dictionary<string, string>()));
        Assert.Equal("null", JsonText.Write(null));
        // Both ends are written digit for digit. The second number is beyond long, so the reader
        // could not give it back.
        Assert.Equal("[-9223372036854775808,18446744073709551615]", JsonText.Write(new object[] { long.MinValue, ulong.MaxValue }));
    }

    [Fact]
    public void Values_without_a_json_form_raise()
    {
        Assert.Throws<ArgumentException>(() => JsonText.Write(new object()));
        // Assert.Throws wants the exact type, so a plain ArgumentException for NaN would fail
        // here.
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonText.Write(double.NaN));
        var loop = new List<object?>();
        // The list contains itself, so the writer has to notice the endless nesting and raise.
        loop.Add(loop);
        Assert.Throws<ArgumentException>(() => JsonText.Write(loop));
    }

    [Fact]
    public void The_writer_separates_members_and_elements()
    {
        // The caller never writes a comma: the writer puts one before each member or element but
        // the first, and none between a name and its value. Each Begin call needs its matching End
        // call, as with the empty object inside the array.
        var text = new JsonTextWriter()
            .BeginObject()
            .WriteMember("a", "x")
            .WriteMember("n", 5)
            .WriteName("arr").BeginArray().WriteInteger(1).WriteBoolean(false).BeginObject().EndObject().EndArray()
            .WriteMember("t", true)
            .EndObject()
            .ToString();
        Assert.Equal("{\"a\":\"x\",\"n\":5,\"arr\":[1,false,{}],\"t\":true}", text);
    }
}
