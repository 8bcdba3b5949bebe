using Core.Showcase.Scenes;

namespace Core.Showcase;

/// <summary>The scenes of the showcase, in the order the hints list their keys; the first opens at start.</summary>
public static class ShowcaseScenes
{
    // A new scene is one type deriving from ShowcaseScene and one entry here.
    public static IReadOnlyList<ShowcaseScene> All() => [new GemMirrorScene(), new WeaponRangeScene(), new SimpleScene()];
}
