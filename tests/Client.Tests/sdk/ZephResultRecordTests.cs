/*
 * Checks how the SDK's result records are read from JSON text. Each parser reports bad input by
 * logging one line that starts with its own name, and then returns what its type allows: null for
 * a single record, the entries read so far for a list or dictionary, and a partly filled object
 * for the user data. Every log check needs a live SdkHost, because it collects the engine log that
 * the parsers write to. The scalar parsers at the end are different: they throw on malformed text.
 */
using Gildmere.Client.Sdk;
using Gildmere.Engine.Core;

namespace Gildmere.Client.Tests.Sdk;

public class ZephResultRecordTests
{
    private const string InitJson = "{\"os\":\"android\",\"did\":\"d1\",\"appv\":\"1.0.1\",\"pkgv\":\"2\",\"sdkv\":\"s\",\"login_types\":\"guest,fb\",\"debug\":true,\"screen\":false,\"cki\":true}";

    /// <summary>
    /// The two numbers are inserted as raw JSON, so a row can pass a quoted string, a literal or an
    /// exponent as well as a plain integer.
    /// </summary>
    private static string ChargeJson(string productType = "4", string expires = "1700000000000") =>
        "{\"orderSn\":\"o1\",\"consume_ext\":\"x\",\"productId\":\"p1\",\"productType\":" + productType + ",\"expires\":" + expires + ",\"is_effect\":true}";

    [Fact]
    public void InitData_reads_all_nine_keys()
    {
        using var sdk = new SdkHost();
        var data = ZephInitData.Parse(InitJson)!;
        Assert.Equal(("android", "d1", "1.0.1", "2", "s", "guest,fb"), (data.Os, data.Did, data.Appv, data.Pkgv, data.Sdkv, data.LoginTypes));
        Assert.Equal((true, false, true), (data.Debug, data.Screen, data.Cki));
        Assert.Empty(sdk.Log);
    }

    /// <summary>
    /// Each row fails in its own way: a missing key, a number or a string where a boolean is
    /// needed, a null text, a wrong root kind, and text that is not JSON. The second argument is
    /// what the log line must mention, which is the key or the kind of problem.
    /// </summary>
    [Theory]
    [InlineData("{\"os\":\"android\",\"did\":\"d1\",\"appv\":\"1\",\"pkgv\":\"2\",\"sdkv\":\"s\",\"login_types\":\"g\",\"debug\":true,\"screen\":false}", "'cki'")]
    [InlineData("{\"os\":\"android\",\"did\":\"d1\",\"appv\":\"1\",\"pkgv\":\"2\",\"sdkv\":\"s\",\"login_types\":\"g\",\"debug\":1,\"screen\":false,\"cki\":true}", "'debug'")]
    [InlineData("{\"os\":null,\"did\":\"d1\"}", "'os'")]
    [InlineData("{\"os\":\"a\",\"did\":\"d1\",\"appv\":\"1\",\"pkgv\":\"2\",\"sdkv\":\"s\",\"login_types\":\"g\",\"debug\":\"true\",\"screen\":false,\"cki\":true}", "'debug'")]
    [InlineData("[1,2]", "array")]
    [InlineData("null", "null")]
    [InlineData("   ", "not JSON")]
    [InlineData("{\"os\":", "not JSON")]
    public void InitData_failures_give_null_and_one_information_line(string text, string described)
    {
        using var sdk = new SdkHost();
        Assert.Null(ZephInitData.Parse(text));
        // The failure is logged as plain information, not as an error, and only once even when
        // several keys are missing, as in the row that has just os and did.
        var entry = Assert.Single(sdk.Log);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.StartsWith("ZephInitData exception - ", entry.Text, StringComparison.Ordinal);
        Assert.Contains(described, entry.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void No_text_gives_each_parsers_empty_result_without_a_log_line()
    {
        using var sdk = new SdkHost();
        // Null and empty text count as "no answer", not as a failure, so nothing is logged. Blank
        // text is not treated this way: three spaces fail as not JSON in the test above.
        foreach (var text in new[] { null, string.Empty })
        {
            Assert.Null(ZephInitData.Parse(text));
            Assert.Null(ZephLoginData.Parse(text));
            Assert.Null(ZephChargeData.Parse(text));
            Assert.Null(ZephTransferInfoData.Parse(text));
            Assert.Empty(ZephChargeProductData.Parse(text));
            Assert.Empty(ZephLbQueryData.Parse(text));
            // The user parser gives an object with empty texts instead of null, so callers can
            // read its fields without a null check.
            AssertEmptyUser(ZephGetUserData.Parse(text));
            Assert.Empty(ZephSDKBase.ParseDictionary(text));
        }
        Assert.Empty(sdk.Log);
    }

    /// <summary>
    /// The number is read as 64 bits and then cut to 32: 4294967297 is 2^32 + 1 and leaves 1, and
    /// 2147483648 wraps to the lowest int. A number with an exponent, or one too large for 64 bits,
    /// reads as 0 without a failure.
    /// </summary>
    [Theory]
    [InlineData("4294967297", 1)]
    [InlineData("2147483648", -2147483648)]
    [InlineData("-1", -1)]
    [InlineData("1e3", 0)]
    [InlineData("99999999999999999999", 0)]
    public void ChargeData_keeps_the_low_32_bits_of_productType(string written, int productType)
    {
        using var sdk = new SdkHost();
        var data = ZephChargeData.Parse(ChargeJson(productType: written))!;
        Assert.Equal(productType, data.ProductType);
        Assert.Equal(("o1", "x", "p1", 1700000000000L, true), (data.OrderSn, data.ConsumeExt, data.ProductId, data.Expires, data.IsEffect));
        Assert.Empty(sdk.Log);
    }

    /// <summary>
    /// The lowest long still fits, while one more than the highest gives 0 instead of wrapping or
    /// failing.
    /// </summary>
    [Theory]
    [InlineData("1e3", 0L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("9223372036854775808", 0L)]
    public void ChargeData_reads_expires_as_a_64_bit_integer_with_exponents_as_zero(string written, long expires)
    {
        using var sdk = new SdkHost();
        Assert.Equal(expires, ZephChargeData.Parse(ChargeJson(expires: written))!.Expires);
    }

    /// <summary>
    /// A fraction, a quoted number, a null or a boolean fails the whole record. This is stricter
    /// than the treatment of 1e3, which is accepted and read as 0.
    /// </summary>
    [Theory]
    [InlineData("1.0", "4")]
    [InlineData("\"4\"", "4")]
    [InlineData("4", "1.5")]
    [InlineData("4", "null")]
    [InlineData("true", "4")]
    public void ChargeData_fails_on_a_number_of_the_wrong_kind(string productType, string expires)
    {
        using var sdk = new SdkHost();
        Assert.Null(ZephChargeData.Parse(ChargeJson(productType, expires)));
        Assert.StartsWith("ZephChargeData exception - ", Assert.Single(sdk.LogTexts), StringComparison.Ordinal);
    }

    /// <summary>
    /// Booleans take the .NET form with a capital letter, and an object is written back as compact
    /// JSON with its non-ASCII letters escaped. The value goes into both uid and country, so a
    /// required and an optional field are checked together.
    /// </summary>
    [Theory]
    [InlineData("12345", "12345")]
    [InlineData("-5", "-5")]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    [InlineData("1.5", "1.5")]
    [InlineData("\"\"", "")]
    [InlineData("{\"a\":[1,\"\u00e9\"]}", "{\"a\":[1,\"\\u00e9\"]}")]
    public void Text_fields_take_the_text_form_of_other_values(string written, string text)
    {
        using var sdk = new SdkHost();
        var data = ZephLoginData.Parse("{\"uid\":" + written + ",\"sid\":\"s\",\"displayName\":\"n\",\"photoUrl\":\"p\",\"country\":" + written + "}")!;
        Assert.Equal(text, data.Uid);
        Assert.Equal(text, data.Country);
        Assert.Empty(sdk.Log);
    }

    [Fact]
    public void LoginData_optional_texts_are_empty_when_null_or_missing_and_RegTime_stays_null()
    {
        using var sdk = new SdkHost();
        // A null country and a missing region both become empty text. The regTime key is present
        // in the input but RegTime still stays null, and the unknown extra key is ignored.
        var data = ZephLoginData.Parse("{\"uid\":\"u\",\"sid\":\"s\",\"displayName\":\"n\",\"photoUrl\":\"p\",\"country\":null,\"regTime\":\"1\",\"extra\":[]}")!;
        Assert.Equal(("u", "s", "n", "p", "", ""), (data.Uid, data.Sid, data.DisplayName, data.PhotoUrl, data.Country, data.Region));
        Assert.Null(data.RegTime);

        // The missing sid fails the record, so unlike country and region it is required.
        Assert.Null(ZephLoginData.Parse("{\"uid\":\"u\",\"displayName\":\"n\",\"photoUrl\":\"p\"}"));
        Assert.StartsWith("ZephLoginData exception - ", Assert.Single(sdk.LogTexts), StringComparison.Ordinal);
        Assert.Contains("'sid'", sdk.LogTexts[0], StringComparison.Ordinal);
    }

    [Fact]
    public void GetUserData_keeps_what_it_read_before_a_failure()
    {
        using var sdk = new SdkHost();
        // Fields are filled one after another into the object that is returned. The missing
        // photoUrl stops the reading after uid and displayName, so country stays empty although
        // the input holds JP.
        var partial = ZephGetUserData.Parse("{\"uid\":\"u1\",\"displayName\":\"Ann\",\"country\":\"JP\"}");
        Assert.Equal(("u1", "Ann", "", "", ""), (partial.Uid, partial.DisplayName, partial.PhotoUrl, partial.Country, partial.Region));
        Assert.StartsWith("ZephGetUserData exception - ", Assert.Single(sdk.LogTexts), StringComparison.Ordinal);

        // The log builds up over the life of the host, so it is cleared before each case that
        // expects a single line.
        sdk.ClearLog();
        AssertEmptyUser(ZephGetUserData.Parse("not json"));
        Assert.StartsWith("ZephGetUserData exception - ", Assert.Single(sdk.LogTexts), StringComparison.Ordinal);

        sdk.ClearLog();
        // A missing country alone is no failure: the later region is still read and nothing is
        // logged.
        var full = ZephGetUserData.Parse("{\"uid\":\"u\",\"displayName\":\"d\",\"photoUrl\":\"p\",\"region\":\"sg\"}");
        Assert.Equal(("u", "d", "p", "", "sg"), (full.Uid, full.DisplayName, full.PhotoUrl, full.Country, full.Region));
        Assert.Empty(sdk.Log);
    }

    [Fact]
    public void ChargeProductData_stops_at_the_failing_entry_and_logs_the_input()
    {
        // The second entry lacks money. The first is kept, and the third is never reached although
        // it is valid.
        using var sdk = new SdkHost();
        const string text = "[{\"productId\":\"a\",\"money\":\"1\",\"num\":\"2\",\"currency\":\"JPY\"},"
            + "{\"productId\":\"b\",\"num\":\"2\",\"currency\":\"JPY\"},"
            + "{\"productId\":\"c\",\"money\":\"1\",\"num\":\"2\",\"currency\":\"JPY\"}]";
        var products = ZephChargeProductData.Parse(text);
        var only = Assert.Single(products);
        Assert.Equal(("a", "1", "2", "JPY"), (only.ProductId, only.Money, only.Num, only.Currency));
        Assert.Empty(only.GameProductIds);
        var line = Assert.Single(sdk.LogTexts);
        Assert.StartsWith("ZephChargeProductData exception - ", line, StringComparison.Ordinal);
        Assert.Contains("'money'", line, StringComparison.Ordinal);
        // This parser appends the whole input to its log line, unlike the leaderboard and transfer
        // parsers tested below.
        Assert.EndsWith(", " + text, line, StringComparison.Ordinal);
    }

    [Fact]
    public void ChargeProductData_reads_game_product_ids_as_a_list_of_strings_or_nulls()
    {
        using var sdk = new SdkHost();
        const string entry = "{\"productId\":\"a\",\"money\":\"1\",\"num\":\"2\",\"currency\":\"JPY\"";
        // A null list and a list holding a null are both accepted: the first becomes an empty
        // list, the second keeps the null in its place.
        var products = ZephChargeProductData.Parse("[" + entry + ",\"gameProductIds\":null}," + entry + ",\"gameProductIds\":[\"g1\",null,\"g2\"]}]");
        Assert.Equal(2, products.Count);
        Assert.Empty(products[0].GameProductIds);
        Assert.Equal(["g1", null, "g2"], products[1].GameProductIds);
        Assert.Empty(sdk.Log);

        // A value that is not a list, or a list with a number in it, fails the whole entry, so the
        // result is empty and not a product without ids.
        foreach (var bad in new[] { "5", "[\"g1\",3]", "\"g1\"", "{}" })
        {
            sdk.ClearLog();
            Assert.Empty(ZephChargeProductData.Parse("[" + entry + ",\"gameProductIds\":" + bad + "}]"));
            Assert.StartsWith("ZephChargeProductData exception - ", Assert.Single(sdk.LogTexts), StringComparison.Ordinal);
        }

        sdk.ClearLog();
        // The entry before the bad one is kept, and the log counts from zero: the 7 is the second
        // element and is named element 1.
        Assert.Single(ZephChargeProductData.Parse("[" + entry + "},7]"));
        Assert.Contains("element 1", Assert.Single(sdk.LogTexts), StringComparison.Ordinal);
    }

    [Fact]
    public void LbQueryData_reads_entries_in_order_and_an_object_is_a_failure()
    {
        using var sdk = new SdkHost();
        Assert.Empty(ZephLbQueryData.Parse("[]"));
        Assert.Empty(sdk.Log);

        // The first score is 2^32 + 10, so keeping the low 32 bits leaves 10, as with productType.
        var entries = ZephLbQueryData.Parse(
            "[{\"displayName\":\"A\",\"photoUrl\":\"\",\"score\":4294967306,\"country\":\"JP\",\"current\":false},"
            + "{\"displayName\":\"B\",\"photoUrl\":\"p\",\"score\":-3,\"country\":\"CN\",\"current\":true}]");
        Assert.Equal(["A", "B"], entries.Select(e => e.DisplayName));
        Assert.Equal([10, -3], entries.Select(e => e.Score));
        Assert.Equal([false, true], entries.Select(e => e.Current));
        Assert.Equal(["JP", "CN"], entries.Select(e => e.Country));
        Assert.Empty(sdk.Log);

        // The root must be an array. The failure is logged without the input text, which the last
        // check proves by looking for a key from it.
        Assert.Empty(ZephLbQueryData.Parse("{\"displayName\":\"A\"}"));
        var line = Assert.Single(sdk.LogTexts);
        Assert.StartsWith("ZephLbQueryData exception - ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("displayName", line, StringComparison.Ordinal);
    }

    [Fact]
    public void TransferInfoData_never_logs_its_input()
    {
        using var sdk = new SdkHost();
        var good = ZephTransferInfoData.Parse("{\"id\":\"ID-1\",\"pwd\":\"S3cr3t-pw\"}")!;
        Assert.Equal(("ID-1", "S3cr3t-pw"), (good.TransferInfoId, good.TransferInfoPwd));
        Assert.Empty(sdk.Log);

        // Each text fails at a different point: a missing id, a null password, a cut-off object,
        // two wrong roots, and a nested number beyond the range of a double. The password appears
        // in all but one, so a message that quoted the input or the offending value would be
        // caught.
        string[] failing =
        [
            "{\"pwd\":\"S3cr3t-pw\"}",
            "{\"id\":\"ID-1\",\"pwd\":null}",
            "{\"id\":\"ID-1\",\"pwd\":\"S3cr3t-pw\"",
            "[\"S3cr3t-pw\"]",
            "\"S3cr3t-pw\"",
            "{\"id\":\"ID-1\",\"pwd\":[1.0e999,\"S3cr3t-pw\"]}",
        ];
        foreach (var text in failing)
        {
            Assert.Null(ZephTransferInfoData.Parse(text));
        }
        // One line per failing text is required, so the checks below cannot pass on an empty log.
        Assert.Equal(failing.Length, sdk.Log.Count);
        Assert.All(sdk.Log, e =>
        {
            Assert.StartsWith("ZephTransferInfoData exception - ", e.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("S3cr3t", e.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("ID-1", e.Text, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void ParseDictionary_gives_texts_and_stops_at_a_null_member()
    {
        using var sdk = new SdkHost();
        var map = ZephSDKBase.ParseDictionary("{\"s\":\"text\",\"i\":5,\"b\":true,\"d\":2.5,\"n\":-7}");
        // Keys and values are compared in the order in which the input gives them.
        Assert.Equal(["s", "i", "b", "d", "n"], map.Keys);
        Assert.Equal(["text", "5", "True", "2.5", "-7"], map.Values);
        Assert.Empty(sdk.Log);

        // The null stops the reading: a is kept, and c is dropped although its value is valid.
        var cut = ZephSDKBase.ParseDictionary("{\"a\":\"1\",\"b\":null,\"c\":\"3\"}");
        Assert.Equal(["a"], cut.Keys);
        Assert.StartsWith("ParseDictionary exception - ", Assert.Single(sdk.LogTexts), StringComparison.Ordinal);

        // The text null is JSON with a wrong root and is logged, whereas a null string gives an
        // empty result silently.
        foreach (var text in new[] { "[1]", "{\"a\":", "5", "null" })
        {
            sdk.ClearLog();
            Assert.Empty(ZephSDKBase.ParseDictionary(text));
            Assert.StartsWith("ParseDictionary exception - ", Assert.Single(sdk.LogTexts), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// These parsers take bare text, not JSON. Null or empty gives zero or empty text; anything
    /// else must be a whole integer, with a sign and surrounding spaces allowed. They throw instead
    /// of logging, so this test needs no host. Note that 1e3 is a FormatException here but reads as
    /// 0 in a JSON number field.
    /// </summary>
    [Fact]
    public void The_scalar_parsers_read_text_strictly()
    {
        Assert.Equal(string.Empty, ZephSDKBase.ParseString(null));
        Assert.Equal("x", ZephSDKBase.ParseString("x"));
        Assert.Equal(0, ZephSDKBase.ParseLong(null));
        Assert.Equal(0, ZephSDKBase.ParseLong(string.Empty));
        Assert.Equal(-42, ZephSDKBase.ParseLong(" -42 "));
        Assert.Equal(long.MaxValue, ZephSDKBase.ParseLong("+9223372036854775807"));
        Assert.Equal(0, ZephSDKBase.ParseInt(null));
        Assert.Equal(int.MinValue, ZephSDKBase.ParseInt("-2147483648"));
        Assert.Throws<FormatException>(() => ZephSDKBase.ParseLong("12x"));
        Assert.Throws<FormatException>(() => ZephSDKBase.ParseLong("1e3"));
        // One past the highest value is an overflow and not a format error, so the two exception
        // types tell callers apart what went wrong.
        Assert.Throws<OverflowException>(() => ZephSDKBase.ParseLong("9223372036854775808"));
        Assert.Throws<OverflowException>(() => ZephSDKBase.ParseInt("2147483648"));
        Assert.Throws<FormatException>(() => ZephSDKBase.ParseInt("1,000"));
    }

    private static void AssertEmptyUser(ZephGetUserData user) =>
        Assert.Equal(("", "", "", "", ""), (user.Uid, user.DisplayName, user.PhotoUrl, user.Country, user.Region));
}
