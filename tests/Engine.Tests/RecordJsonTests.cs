using System.Text.Json;
using Gildmere.Engine.Data;

namespace Gildmere.Engine.Tests;

public sealed class RecordJsonTests
{
    [Fact]
    public void A_record_becomes_compact_json_of_its_public_fields()
    {
        var record = new Profile { Name = "Ann \"A\"", Level = 3, Active = true, Scores = [1.5f, 2], Home = new Spot { X = -1 } };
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

        Assert.Equal(("unnamed", 2, false, null), (record.Name, record.Level, record.Active, record.Scores));
    }

    [Fact]
    public void A_struct_record_is_read_into_the_value_returned()
    {
        var place = RecordJson.FromJson<Place>("{\"X\":12}");

        Assert.Equal(12, place.X);
    }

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
    [InlineData("{\"Level\":1,\"Level\":2}")]
    [InlineData("{\"Home\":{\"X\":1,\"X\":2}}")]
    public void Text_that_is_not_a_json_object_raises(string json)
    {
        var record = new Profile { Level = 5 };

        Assert.Throws<JsonException>(() => RecordJson.Overwrite(json, record));
        Assert.Throws<JsonException>(() => RecordJson.FromJson<Profile>(json));
        Assert.Equal(5, record.Level);
    }

    [Fact]
    public void A_lone_surrogate_in_a_key_or_a_value_raises()
    {
        // Built here: theory data would carry a lone surrogate through a text form that replaces it.
        foreach (var json in new[] { "{\"Level\":1,\"" + '\ud800' + "\":2}", "{\"Name\":\"a" + '\udc00' + "\"}" })
        {
            var failure = Assert.Throws<JsonException>(() => RecordJson.FromJson<Profile>(json));
            Assert.Contains("lone surrogate", failure.Message, StringComparison.Ordinal);
        }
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
        var failure = Assert.Throws<JsonException>(() => RecordJson.FromJson<Profile>(json));

        Assert.Contains($"'{field}'", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Mutated_texts_raise_nothing_but_JsonException()
    {
        string[] seeds =
        [
            """{"Name":"Ann","Level":3,"Active":true,"Scores":[1.5,2],"Home":{"X":-1},"Tags":["a",null],"Counts":{"k":1},"Id":9007199254740993,"Ratio":0.25,"Kind":1,"Letter":"q","Small":7,"When":"2024-05-01T10:00:00Z"}""",
            """{"Name":"\u00e9\"\\","Home":null,"Tags":[],"Counts":{},"Scores":null}""",
            """{"Level":-2147483648,"Small":255,"Ratio":1e308,"Id":-1}""",
        ];
        // Characters that break JSON in interesting ways: structure, escapes, number parts, surrogates, a byte-order mark, controls.
        const string Alphabet = "{}[]:,\"\\/ \tnu0123456789-+.eEtrfalsXx\ud800\udc00\ufeff\u0000\u001f\u00e9";
        var random = new Random(20240501);
        var parsed = 0;
        var refused = 0;
        for (var round = 0; round < 4000; round++)
        {
            var text = Mutate(seeds[random.Next(seeds.Length)], random, Alphabet);
            try
            {
                RecordJson.FromJson<Wide>(text);
                RecordJson.Overwrite(text, new Wide());
                parsed++;
            }
            catch (JsonException)
            {
                refused++;
            }
            catch (Exception e)
            {
                Assert.Fail($"{e.GetType().Name} escaped for {text}: {e.Message}");
            }
        }
        // Both outcomes occur, so the mutations reach the field readers and not only the parser's first refusal.
        Assert.True(parsed > 100 && refused > 100, $"{parsed} parsed, {refused} refused");
    }

    private static string Mutate(string text, Random random, string alphabet)
    {
        var chars = new List<char>(text);
        for (var edits = random.Next(1, 4); edits > 0; edits--)
        {
            var at = random.Next(chars.Count);
            switch (random.Next(5))
            {
                case 0:
                    chars.Insert(at, alphabet[random.Next(alphabet.Length)]);
                    break;
                case 1:
                    chars[at] = alphabet[random.Next(alphabet.Length)];
                    break;
                case 2 when chars.Count > 1:
                    chars.RemoveAt(at);
                    break;
                default:
                    // A copied run repeats a member now and then: a key given twice.
                    var length = Math.Min(random.Next(1, 24), chars.Count - at);
                    chars.InsertRange(random.Next(chars.Count), chars.GetRange(at, length));
                    break;
            }
        }
        return new string([.. chars]);
    }

    public sealed class Wide
    {
        public string? Name;
        public int Level;
        public bool Active;
        public float[]? Scores;
        public Spot? Home;
        public List<string?>? Tags;
        public Dictionary<string, int>? Counts;
        public long Id;
        public double Ratio;
        public DayOfWeek Kind;
        public char Letter;
        public byte Small;
        public DateTime When;
    }

    public sealed class Profile
    {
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
