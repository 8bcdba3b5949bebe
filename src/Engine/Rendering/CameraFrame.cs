using System.Numerics;

namespace Gildmere.Engine.Rendering;

/// <summary>The working state of one camera's rendering; reused from frame to frame (one per nesting level).</summary>
internal sealed class CameraFrame
{
    public CameraFrame()
    {
        Renderer = new CameraRenderer();
        Data = new RenderingData();
        Context = new RenderContext();
    }

    public Camera Camera { get; set; } = null!;

    public RenderTexture ColorTarget { get; set; } = null!;

    public Matrix4x4 View { get; set; }

    public Matrix4x4 Projection { get; set; }

    public Shader? Replacement { get; set; }

    public string ReplacementTag { get; set; } = string.Empty;

    public CameraRenderer Renderer { get; }

    public RenderingData Data { get; }

    public RenderContext Context { get; }

    public List<MeshRenderer> Visible { get; } = [];

    public List<IImageEffect> Effects { get; } = [];

    /// <summary>Temporary targets taken by property id during this camera's rendering.</summary>
    public Dictionary<int, RenderTexture> Temporaries { get; } = [];

    public void Reset()
    {
        Camera = null!;
        ColorTarget = null!;
        Replacement = null;
        ReplacementTag = string.Empty;
        Renderer.Passes.Clear();
        Context.Queued.Clear();
        Visible.Clear();
        Effects.Clear();
        Temporaries.Clear();
    }
}
