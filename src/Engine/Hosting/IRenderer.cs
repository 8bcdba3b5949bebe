namespace Gildmere.Engine.Hosting;

/// <summary>Draws the running context once per frame, at the render step; a headless host has none.</summary>
public interface IRenderer
{
    void Render();
}
