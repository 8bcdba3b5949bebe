namespace Gildmere.Engine.Rendering;

/// <summary>
/// Draws what a camera shows besides its mesh renderers (particle systems, trails): called for every image a
/// camera makes, after its mesh renderers and before the passes that follow them, with
/// <see cref="RenderSystem.DrawWorldMesh"/> to draw with.
/// </summary>
internal interface ISceneDrawer
{
    void Draw(in SceneView view);
}
