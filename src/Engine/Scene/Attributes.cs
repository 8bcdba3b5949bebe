namespace Gildmere.Engine.Scene;

/// <summary>The component also gets its callbacks while the world is in edit mode.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunInEditModeAttribute : Attribute;

/// <summary>Static method that runs once on the main thread, before the first scene opens.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunBeforeFirstSceneAttribute : Attribute;

/// <summary>Objects holding this component need the named companions: adding the component adds those that are missing first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute(params Type[] companions) : Attribute
{
    public IReadOnlyList<Type> Companions { get; } = companions;
}

/// <summary>Inspector range of a number field. Only the inspector honours it; code may set any value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;

    public float Max { get; } = max;
}

/// <summary>Inspector heading shown above a field.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class InspectorHeadingAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>Inspector gap above a field.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class InspectorGapAttribute(float height = 8) : Attribute
{
    public float Height { get; } = height;
}

/// <summary>The field is not shown in the inspector.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InspectorHiddenAttribute : Attribute;

/// <summary>A non-public field shown in the inspector like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InspectorShownAttribute : Attribute;

/// <summary>A method offered as a command in the inspector.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class InspectorCommandAttribute(string caption) : Attribute
{
    public string Caption { get; } = caption;
}

/// <summary>The field is run-time state: a copy made from a template starts with the value a new component has.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
