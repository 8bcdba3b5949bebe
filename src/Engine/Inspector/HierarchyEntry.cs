using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Inspector;

/// <summary>One object of the inspector's hierarchy list, at its depth below the top of the hierarchy.</summary>
public sealed class HierarchyEntry
{
    internal HierarchyEntry()
    {
    }

    public SceneObject Object { get; internal set; } = null!;

    public int Depth { get; internal set; }

    /// <summary>The row's button, which selects the object, while the row is on screen.</summary>
    public PushButton? Button { get; internal set; }
}
