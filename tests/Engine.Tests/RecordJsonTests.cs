/*
 * Checks how RecordJson turns records into JSON text and back, using the small record types at the
 * end. Writing and reading are covered first, then overwriting an existing record, then input that
 * must raise. Public fields take part, matched by exact name, while private state is neither
 * written nor read.
 */
using System.Text.Json;
using Gildmere.Engine.Data;

namespace Gildmere.Engine.Tests;

public sealed class RecordJsonTests
{
    [Fact]
    public void A_record_becomes_compact_json_of_its_public_fields()
    {
        var record = new Profile { Name = "Ann \"A\"", Level = 3, Active = true, Scores = [1.5f, 2], Home = new Spot { X = -1 } };
        // Puts a value other than the default in the private field, so that its absence from the
        // text, and the 0 read back later, prove that it was skipped.
        record.SetHidden(9);

        var json = RecordJson.ToJson(record);

        Assert.Equal("{\"Name\":\"Ann \\u0022A\\u0022\",\"Level\":3,\"Active\":true,\"Scores\":[1.5,2],\"Home\":{\"X\":-1}}", json);
        var back = RecordJson.FromJson<Profile>(json);
        Assert.Equal(record.Name, back.Name);
        Assert.Equal(3, back.Level);
        Assert.True(back.Active);
        Assert.Equal([1.5f, 2f], back.Scores!);
        Assert.Equal(-1, back.Home!.X);
        Assert.Equal(0, back.Hidden);
    }

    [Fact]
    public void Overwrite_sets_the_named_fields_and_keeps_the_others()
    {
        var record = new Profile { Name = "Ann", Level = 5, Scores = [1] };

        // Three keys must be passed over: Unknown, along with its nested content, level, whose
        // case differs, and Hidden, which is a property without a setter. If case were ignored,
        // the later 99 would replace the 6.
        RecordJson.Overwrite("{\"Level\":6,\"Unknown\":{\"deep\":[1,2]},\"level\":99,\"Hidden\":4}", record);

        Assert.Equal("Ann", record.Name);
        Assert.Equal(6, record.Level);
        Assert.Equal([1f], record.Scores!);
        Assert.Equal(0, record.Hidden);
    }

    [Fact]
    public void Missing_keys_leave_the_defaults_of_a_new_record()
    {
        var record = RecordJson.FromJson<Profile>("{\"Level\":2}");

        // "unnamed" comes from the field's initializer, so the record has to be constructed
        // normally before the keys are applied.
        Assert.Equal(("unnamed", 2, false, null), (record.Name, record.Level, record.Active, record.Scores));
    }

    [Fact]
    public void A_struct_record_is_read_into_the_value_returned()
    {
        var place = RecordJson.FromJson<Place>("{\"X\":12}");

        Assert.Equal(12, place.X);
    }

    /// <summary>
    /// The numbers, strings, arrays and null here are valid JSON, yet they raise like broken text
    /// because the top level must be an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"Level\":}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void Text_that_is_not_a_json_object_raises(string json)
    {
        var record = new Profile { Level = 5 };

        Assert.Throws<JsonException>(() => RecordJson.Overwrite(json, record));
        Assert.Throws<JsonException>(() => RecordJson.FromJson<Profile>(json));
        // The failed overwrite must leave the record as it was.
        Assert.Equal(5, record.Level);
    }

    [Theory]
    [InlineData("{\"Level\":\"high\"}", "Level")]
    [InlineData("{\"Level\":1.5}", "Level")]
    [InlineData("{\"Name\":5}", "Name")]
    [InlineData("{\"Active\":\"yes\"}", "Active")]
    [InlineData("{\"Scores\":{}}", "Scores")]
    [InlineData("{\"Home\":[]}", "Home")]
    public void A_field_of_the_wrong_type_raises_naming_the_field(string json, string field)
    {
        // Assert.Throws accepts JsonException itself but no derived type. The row with 1.5 shows
        // that a fraction is refused for an int rather than rounded.
        var failure = Assert.Throws<JsonException>(() => RecordJson.FromJson<Profile>(json));

        Assert.Contains($"'{field}'", failure.Message, StringComparison.Ordinal);
    }

    public sealed class Profile
    {
        /// <summary>
        /// The default differs from null so that a test can tell a field left alone from one that
        /// was set.
        /// </summary>
        public string Name = "unnamed";
        public int Level;
        public bool Active;
        public float[]? Scores;
        public Spot? Home;
        private int _hidden;

        public int Hidden => _hidden;

        public void SetHidden(int value) => _hidden = value;
    }

    public sealed class Spot
    {
        public int X;
    }

    public struct Place
    {
        public int X;
    }
}
