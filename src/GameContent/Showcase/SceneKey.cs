using Gildmere.Engine.Input;

namespace Core.Showcase;

/// <summary>A key of the open scene that changes one of its effects: the hints show <see cref="Label"/> and <see cref="State"/>.</summary>
public abstract record SceneKey(Key Key, string Label)
{
    /// <summary>The effect's state as it is now, as the hints print it after the label.</summary>
    public abstract string State();

    /// <summary>What the key does when it goes down.</summary>
    public abstract void Press();
}
