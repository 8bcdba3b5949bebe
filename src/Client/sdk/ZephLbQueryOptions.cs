using System.Globalization;
using Gildmere.Engine.Data;

namespace Gildmere.Client.Sdk;

/// <summary>Leaderboard query options; <see cref="ToString"/> is the JSON text sent to the platform side.</summary>
public class ZephLbQueryOptions
{
    public int Size;
    public QueryType Type;
    public int NumOfBeforeUser;

    public ZephLbQueryOptions(int size, int numOfBeforeUser = -1)
    {
        Size = size;
        NumOfBeforeUser = numOfBeforeUser;
    }

    public enum QueryType
    {
        Global = 0,
    }

    public override string ToString() => new JsonTextWriter(56)
        .BeginObject()
        .WriteMember("size", Size)
        .WriteMember("type", TypeName(Type))
        .WriteMember("numOfBeforeUser", NumOfBeforeUser)
        .EndObject()
        .ToString();

    // The member's name in lower case; a value outside the enumeration has no name and goes as its number.
    private static string TypeName(QueryType type) =>
        type == QueryType.Global ? "global" : ((int)type).ToString(CultureInfo.InvariantCulture);
}
