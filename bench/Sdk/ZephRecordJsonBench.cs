/*
 * Compares ways of reading and writing the same JSON, grouped by task: an initialization record, a
 * product list, a large escaped leaderboard and a charge request. In each group the
 * source-generated serializer is the baseline and the record type's own Parse or ToString is a
 * contender; the initialization and product groups add a JsonDocument walk, and the charge group a
 * Utf8JsonWriter. The inputs are fields made ahead of the measured methods, which return their
 * results so that the work cannot be optimized away.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Gildmere.Client.Sdk;

namespace Gildmere.Bench.Sdk;

/// <summary>
/// The records' parsers and writer against System.Text.Json on the same texts: source-generated serialization
/// (the baseline a .NET developer would pick) and, beside it, a document read by hand.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ZephRecordJsonBench
{
    private const string InitText =
        "{\"os\":\"android\",\"did\":\"8d3f0c2a-77e1-4b59-9a0e-1f2b3c4d5e6f\",\"appv\":\"1.0.1\",\"pkgv\":\"1.0.0\",\"sdkv\":\"1.5.4.0-0c4bc86d\",\"login_types\":\"guest,fb,google\",\"debug\":false,\"screen\":true,\"cki\":false}";

    /// <summary>
    /// Ten products in one array. For i = 3 the entry has productId gem.pack.3, money 480, num 4
    /// and the ids g3a and g3b; money and num are JSON strings, not numbers, so the readers take
    /// them with GetString.
    /// </summary>
    private static readonly string s_productsText = "[" + string.Join(",", Enumerable.Range(0, 10).Select(i =>
        $"{{\"productId\":\"gem.pack.{i}\",\"money\":\"{120 * (i + 1)}\",\"num\":\"{i + 1}\",\"currency\":\"JPY\",\"gameProductIds\":[\"g{i}a\",\"g{i}b\"]}}")) + "]";

    // A large leaderboard answer whose names and addresses are all escaped, as the platform side writes non-ASCII text.
    private static readonly string s_escapedBoardText = "[" + string.Join(",", Enumerable.Range(0, 6000).Select(i =>
        $$"""{"displayName":"\u30d7\u30ec\u30a4\u30e4\u30fc{{i}}\"\u00e9\"","photoUrl":"https:\/\/img.example\/p\/{{i}}.png","score":{{100_000 - i}},"country":"JP","current":false}""")) + "]";

    /// <summary>
    /// The escape in this ordinary C# string is one real non-ASCII character, so the writers have
    /// to deal with it, whereas the escapes in the raw board text stay as typed.
    /// </summary>
    private readonly ZephChargeOptions _charge = new("gem.pack.3", "order-ext-\u00e9", "role-42", "Kirin", "s3", "g3a", 57);
    /// <summary>
    /// Shared between runs of WriteChargeWriter, so that after warm-up its growth is not part of
    /// the measured allocations.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _buffer = new(256);

    [Benchmark(Baseline = true), BenchmarkCategory("ParseInit")]
    public ZephInitData? ParseInitGenerated() => JsonSerializer.Deserialize(InitText, SnakeCaseRecords.Default.ZephInitData);

    [Benchmark, BenchmarkCategory("ParseInit")]
    public ZephInitData? ParseInitDocument()
    {
        // The document rents pooled memory, which the using gives back; GetString makes separate
        // strings, so the record stays valid afterwards.
        using var document = JsonDocument.Parse(InitText);
        var root = document.RootElement;
        // GetProperty throws when a key is missing, and GetBoolean when the value is not true or
        // false, so this reader needs the complete text above.
        return new ZephInitData
        {
            Os = root.GetProperty("os").GetString(),
            Did = root.GetProperty("did").GetString(),
            Appv = root.GetProperty("appv").GetString(),
            Pkgv = root.GetProperty("pkgv").GetString(),
            Sdkv = root.GetProperty("sdkv").GetString(),
            LoginTypes = root.GetProperty("login_types").GetString(),
            Debug = root.GetProperty("debug").GetBoolean(),
            Screen = root.GetProperty("screen").GetBoolean(),
            Cki = root.GetProperty("cki").GetBoolean(),
        };
    }

    [Benchmark, BenchmarkCategory("ParseInit")]
    public ZephInitData? ParseInit() => ZephInitData.Parse(InitText);

    [Benchmark(Baseline = true), BenchmarkCategory("ParseProducts")]
    public List<ZephChargeProductData>? ParseProductsGenerated() => JsonSerializer.Deserialize(s_productsText, CamelCaseRecords.Default.ListZephChargeProductData);

    [Benchmark, BenchmarkCategory("ParseProducts")]
    public List<ZephChargeProductData> ParseProductsDocument()
    {
        using var document = JsonDocument.Parse(s_productsText);
        var products = new List<ZephChargeProductData>();
        foreach (var element in document.RootElement.EnumerateArray())
        {
            var product = new ZephChargeProductData
            {
                ProductId = element.GetProperty("productId").GetString(),
                Money = element.GetProperty("money").GetString(),
                Num = element.GetProperty("num").GetString(),
                Currency = element.GetProperty("currency").GetString(),
            };
            foreach (var id in element.GetProperty("gameProductIds").EnumerateArray())
            {
                // Adds to the list that the new product already holds, so the type has to create
                // it on construction.
                product.GameProductIds.Add(id.GetString());
            }
            products.Add(product);
        }
        return products;
    }

    [Benchmark, BenchmarkCategory("ParseProducts")]
    public List<ZephChargeProductData> ParseProducts() => ZephChargeProductData.Parse(s_productsText);

    [Benchmark(Baseline = true), BenchmarkCategory("ParseEscapedBoard")]
    public List<ZephLbQueryData>? ParseEscapedBoardGenerated() => JsonSerializer.Deserialize(s_escapedBoardText, CamelCaseRecords.Default.ListZephLbQueryData);

    [Benchmark, BenchmarkCategory("ParseEscapedBoard")]
    public List<ZephLbQueryData> ParseEscapedBoard() => ZephLbQueryData.Parse(s_escapedBoardText);

    [Benchmark(Baseline = true), BenchmarkCategory("WriteCharge")]
    public string WriteChargeGenerated() => JsonSerializer.Serialize(_charge, AsNamedRecords.Default.ZephChargeOptions);

    [Benchmark, BenchmarkCategory("WriteCharge")]
    public string WriteChargeWriter()
    {
        // Sets the write position back to the start and keeps the array; without it, each run
        // would append another object to the text returned.
        _buffer.ResetWrittenCount();
        // The writer's dispose flushes its pending bytes into the buffer, so the block has to end
        // before WrittenSpan is read.
        using (var writer = new Utf8JsonWriter(_buffer))
        {
            writer.WriteStartObject();
            // The keys are the record's member names unchanged, consume_ext included, to match
            // AsNamedRecords, which sets no naming policy. A renamed member has to be changed here
            // by hand.
            writer.WriteString("productId", _charge.productId);
            writer.WriteString("consume_ext", _charge.consume_ext);
            writer.WriteString("roleId", _charge.roleId);
            writer.WriteString("roleName", _charge.roleName);
            writer.WriteString("serverId", _charge.serverId);
            writer.WriteString("gameProductId", _charge.gameProductId);
            writer.WriteNumber("roleLevel", _charge.roleLevel);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    [Benchmark, BenchmarkCategory("WriteCharge")]
    public string WriteCharge() => _charge.ToString();
}
