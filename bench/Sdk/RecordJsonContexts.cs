using System.Text.Json.Serialization;
using Gildmere.Client.Sdk;

namespace Gildmere.Bench.Sdk;

// Source-generated System.Text.Json over the records themselves, as a .NET developer would write it: one context
// per key style, since the platform side names the initialisation keys in snake case and the others in camel case.

[JsonSourceGenerationOptions(IncludeFields = true, PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(ZephInitData))]
internal sealed partial class SnakeCaseRecords : JsonSerializerContext;

[JsonSourceGenerationOptions(IncludeFields = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(List<ZephChargeProductData>))]
[JsonSerializable(typeof(List<ZephLbQueryData>))]
internal sealed partial class CamelCaseRecords : JsonSerializerContext;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ZephChargeOptions))]
internal sealed partial class AsNamedRecords : JsonSerializerContext;
