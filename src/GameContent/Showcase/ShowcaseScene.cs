using Gildmere.Engine.Input;

namespace Core.Showcase;

/// <summary>
/// One scene of the showcase: the key that opens it, its title, and the builder of its objects. The director
/// builds it inside the engine's scene load, once the previous scene's objects are gone and the scene-wide
/// settings (ambient light, sky, render features) are back as the showcase found them.
/// </summary>
public abstract class ShowcaseScene
{
    /// <summary>The key that opens the scene; the hints list it with <see cref="Title"/>.</summary>
    public abstract Key Key { get; }

    public abstract string Title { get; }

    /// <summary>Builds the scene's objects and answers the keys that change its effects, in the order the hints list them.</summary>
    public abstract IReadOnlyList<SceneKey> Build();
}
