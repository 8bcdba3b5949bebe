namespace Gildmere.Engine.Inspector;

/// <summary>What one row of the inspector's component list shows.</summary>
public enum InspectorRowKind
{
    /// <summary>The title of a component: its type's name.</summary>
    Component,

    /// <summary>A heading above a field.</summary>
    Heading,

    /// <summary>Empty space above a field.</summary>
    Gap,

    /// <summary>A field's name and its current value.</summary>
    Field,

    /// <summary>A button that runs one of the component's commands.</summary>
    Command,
}
