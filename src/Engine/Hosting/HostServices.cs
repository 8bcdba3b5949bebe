using Gildmere.Engine.Input;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Services;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Hosting;

/// <summary>
/// What the host itself provides to the engine, given once when the context is created: a headless host gives
/// none. The input poll feeds the context's input at the input step of every frame, before it is latched. The
/// graphics device draws the cameras and the UI; without one the engine uses a <see cref="NullDevice"/>. The UI
/// is drawn only when the host lends it a font and a picture decoder (<see cref="UiResources"/>).
/// </summary>
public sealed record HostServices(IUiResources? UiResources = null, IAudioDevice? AudioDevice = null, Action<InputState>? InputPoll = null, IGraphicsDevice? GraphicsDevice = null)
{
    /// <summary>No UI drawing, no sound, no input device: a host without a window.</summary>
    public static HostServices None { get; } = new();
}
