/*
 * Gives effect tests a headless engine they can advance in fixed time steps while feeding it
 * pointer input. The recording device goes to the host as a service when the host is made, and log
 * entries collect in a list, so a test steps the engine and then inspects both. Disposing the bed
 * disposes the host.
 */
using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

/// <summary>A headless engine at 50 frames a second with a recording device, the log entries it writes, and pointer helpers.</summary>
internal sealed class EffectsBed : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 50 calls of Step advance the engine by one second.
    /// </summary>
    public const double Frame = 0.02;

    public EffectsBed(int screenWidth = 1280, int screenHeight = 720)
    {
        Device = new RecordingDevice();
        Host = new HeadlessHost(
            new EngineOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight, WriteLogFile = false, StartupAssemblies = [] },
            new HostServices(GraphicsDevice: Device));
        // Subscribes after the host exists, so messages logged while it starts are not in Entries.
        Log.MessageLogged += (text, _, level) => Entries.Add((text, level));
    }

    public HeadlessHost Host { get; }

    public RecordingDevice Device { get; }

    public List<(string Text, LogLevel Level)> Entries { get; } = [];

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void Pointer(Vector2 position) => Host.Context.Input.SetPointer(position);

    public void Button(bool held) => Host.Context.Input.SetPrimaryHeld(held);

    /// <summary>The main camera at <paramref name="position"/>, looking along +z.</summary>
    public static Camera MainCamera(Vector3 position)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = position;
        return camera;
    }

    public void Dispose() => Host.Dispose();
}
