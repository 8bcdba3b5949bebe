/*
 * Builds canvases, elements and plain child objects for the UI tests, which start a HeadlessHost
 * before calling it.
 */
using System.Numerics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Ui;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UiTestScene
{
    /// <summary>
    /// The defaults suit a 1920 x 1080 design, weighing width and height equally.
    /// </summary>
    public static UiCanvas Canvas(float referenceWidth = 1920, float referenceHeight = 1080, float matchHeight = 0.5f)
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        canvas.ReferenceSize = new Vector2(referenceWidth, referenceHeight);
        canvas.MatchHeight = matchHeight;
        return canvas;
    }

    public static T Element<T>(Component parent, string name, Vector2 position, Vector2 size) where T : UiElement, new() =>
        Element<T>(parent.SceneObject, name, position, size);

    /// <summary>
    /// Goes through the engine's own CreateChild, so tests start from the anchors and pivot it
    /// sets.
    /// </summary>
    public static T Element<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : UiElement, new() =>
        UiElement.CreateChild<T>(parent, name, position, size);

    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var obj = new SceneObject(name);
        // The child takes its place relative to the parent instead of keeping its world place.
        obj.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        obj.SetActive(active);
        return obj;
    }
}
