using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Hosting;

/// <summary>Draws the world once per frame, at the render step; a headless host has none.</summary>
public interface IRenderer
{
    void Render(World world);
}
