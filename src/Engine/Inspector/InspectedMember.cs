using System.Reflection;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Inspector;

/// <summary>One row that a component type offers the inspector, read from its fields, methods and their attributes.</summary>
internal sealed record InspectedMember(InspectorRowKind Kind, string Caption, float Height)
{
    public FieldInfo? Field { get; init; }

    public MethodInfo? Method { get; init; }

    /// <summary>The slider's range: set only for a writable number field with a finite, non-empty range.</summary>
    public ValueRangeAttribute? Range { get; init; }

    /// <summary>A writable boolean field, which the inspector toggles.</summary>
    public bool Toggles => Field is { IsInitOnly: false, IsLiteral: false } info && info.FieldType == typeof(bool);
}
