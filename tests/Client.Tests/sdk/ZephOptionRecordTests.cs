/*
 * Pins the exact JSON text that the option records give from ToString, since the comparison is on
 * whole strings and not on parsed values. Member order, spacing, explicit nulls and escaping are
 * therefore all part of what must not change.
 */
using Gildmere.Client.Sdk;

namespace Gildmere.Client.Tests.Sdk;

public class ZephOptionRecordTests
{
    private const string Awkward = "a\"b\tc\u0001d\u00e9/\\";
    private const string AwkwardJson = "a\\\"b\\tc\\u0001d\\u00e9/\\\\";

    /// <summary>
    /// The rows also show defaults and ranges: a query without a second argument writes -1,
    /// roleLevel holds values beyond 32 bits, and the third argument of ZephInitOptions leaves no
    /// trace in the text.
    /// </summary>
    public static TheoryData<object, string> Records => new()
    {
        { new ZephInitOptions("1.0.1"), "{\"appv\":\"1.0.1\",\"showSdkPrivacy\":false}" },
        { new ZephInitOptions("1.0.1", true, true), "{\"appv\":\"1.0.1\",\"showSdkPrivacy\":true}" },
        { new ZephInitOptions(null, false, true), "{\"appv\":null,\"showSdkPrivacy\":false}" },
        {
            new ZephChargeOptions("p1", "ext", "r1", "Rö", "s9", "g2", -9_000_000_000),
            "{\"productId\":\"p1\",\"consume_ext\":\"ext\",\"roleId\":\"r1\",\"roleName\":\"R\\u00f6\",\"serverId\":\"s9\",\"gameProductId\":\"g2\",\"roleLevel\":-9000000000}"
        },
        { new ZephLbQueryOptions(20), "{\"size\":20,\"type\":\"global\",\"numOfBeforeUser\":-1}" },
        { new ZephLbQueryOptions(-3, 7), "{\"size\":-3,\"type\":\"global\",\"numOfBeforeUser\":7}" },
        { new ZephLbUserUpdateOptions(Awkward, null, "JP"), "{\"name\":\"" + AwkwardJson + "\",\"photo\":null,\"country\":\"JP\"}" },
        { new ZephSocialShareOptions("line", "https://x.test/a?b=1&c=2", Awkward), "{\"type\":\"line\",\"url\":\"https://x.test/a?b=1&c=2\",\"imgPath\":\"" + AwkwardJson + "\"}" },
        { new ZephSocialShareOptions(null, null, null), "{\"type\":null,\"url\":null,\"imgPath\":null}" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Option_records_write_every_member_in_order_compact_and_escaped(object record, string json)
    {
        Assert.Equal(json, record.ToString());
    }

    [Fact]
    public void The_text_is_taken_when_written_so_later_changes_do_not_reach_it()
    {
        var options = new ZephChargeOptions("p", null, null, null, null, null);
        var sent = options.ToString();
        options.productId = "changed";
        Assert.Equal("{\"productId\":\"p\",\"consume_ext\":null,\"roleId\":null,\"roleName\":null,\"serverId\":null,\"gameProductId\":null,\"roleLevel\":0}", sent);
    }

    [Fact]
    public void A_query_type_outside_the_enumeration_is_still_written_as_a_string()
    {
        // The cast yields a value with no name, so its number is written, still inside quotes.
        var options = new ZephLbQueryOptions(1) { Type = (ZephLbQueryOptions.QueryType)3 };
        Assert.Equal("{\"size\":1,\"type\":\"3\",\"numOfBeforeUser\":-1}", options.ToString());
    }
}
