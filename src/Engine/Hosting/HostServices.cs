using Gildmere.Engine.Input;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Services;

namespace Gildmere.Engine.Hosting;

/// <summary>
/// What the host itself provides to the engine, given once when the context is created: a headless host gives
/// none. The input poll feeds the context's input at the input step of every frame, before it is latched. The
/// graphics device draws the cameras; without one the engine uses a <see cref="NullDevice"/>.
/// </summary>
public sealed record HostServices(IRenderer? Renderer = null, IAudioDevice? AudioDevice = null, Action<InputState>? InputPoll = null, IGraphicsDevice? GraphicsDevice = null)
{
    /// <summary>No renderer, no sound, no input device: a host without a window.</summary>
    public static HostServices None { get; } = new();
}
