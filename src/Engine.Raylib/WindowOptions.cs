namespace Gildmere.Engine.Raylib;

/// <summary>How the desktop window opens and when it closes by itself.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public string Title { get; set; } = "Gildmere";

    public int TargetFps { get; set; } = 60;

    /// <summary>Open the window hidden (tests under a virtual display).</summary>
    public bool Hidden { get; set; }

    /// <summary>Close after this many frames; null runs until the window closes or the application quits.</summary>
    public int? Frames { get; set; }

    /// <summary>The UI font; null takes the one shipped in assets/fonts beside the application.</summary>
    public string? FontPath { get; set; }

    /// <summary>PNG file written from the last frame before the window closes.</summary>
    public string? ScreenshotPath { get; set; }
}
