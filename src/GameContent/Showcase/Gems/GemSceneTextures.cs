using DiamondRender;
using Gildmere.Client.Effects;
using Gildmere.Engine.Scene;

namespace Core.Showcase.Gems;

/// <summary>
/// Frees the GPU storage of what the gem scene's components make and keep (each gem's environment cube map, the
/// close-up camera's offscreen target) when the scene closes, so that opening it again and again costs nothing more.
/// </summary>
public sealed class GemSceneTextures : Component
{
    public readonly List<DiamondRenderer> Gems = [];

    public RenderingTexture? CloseUp;

    protected override void OnDestroy()
    {
        foreach (var gem in Gems)
        {
            gem.capturedEnvironment?.Release();
        }
        CloseUp?.renderTexture?.Release();
    }
}
