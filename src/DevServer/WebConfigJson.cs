using System.Text.Json.Serialization;

namespace Gildmere.DevServer;

/// <summary>
/// The web configuration reply's JSON, generated at build time: the reply is the start-up's first request, and a
/// serializer made by reflection on first use would add its own making to that request's time.
/// </summary>
[JsonSerializable(typeof(WebConfigEndpoint.Reply))]
internal sealed partial class WebConfigJson : JsonSerializerContext;
