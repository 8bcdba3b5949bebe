using Core.Showcase;
using Gildmere.Engine.Input;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.ShowcaseBench;

/// <summary>The baseline: the showcase frame over nothing but a camera clearing the screen.</summary>
internal sealed class EmptyScene : ShowcaseScene
{
    public override Key Key => Key.Digit9;

    public override string Title => "Empty";

    public override IReadOnlyList<SceneKey> Build()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.ClearMode = CameraClear.SolidColor;
        return [];
    }
}
