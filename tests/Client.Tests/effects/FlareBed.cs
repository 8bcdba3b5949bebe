using Gildmere.Client.Effects;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

/// <summary>
/// A headless engine whose graphics device records every call, with the screen at a chosen size, and the flare
/// hosts set up with the client's own shader assets. A frame fails the test when the engine logs an error.
/// </summary>
internal sealed class FlareBed : IDisposable
{
    private readonly List<string> _errors = [];

    public FlareBed(int width = 1920, int height = 1080)
    {
        Device = new RecordingDevice();
        Host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height, WriteLogFile = false }, new HostServices(GraphicsDevice: Device));
        Log.MessageLogged += (text, _, level) =>
        {
            if (level >= LogLevel.Error)
            {
                _errors.Add(text);
            }
        };
    }

    public HeadlessHost Host { get; }

    public RecordingDevice Device { get; }

    public static Camera AddCamera(string name = "camera")
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.ClearMode = CameraClear.SolidColor;
        return camera;
    }

    /// <summary>A feature with the flare material and compute shader, added to the pipeline after <paramref name="setup"/>.</summary>
    public static TonemapKel AddFeature(Action<TonemapKel>? setup = null)
    {
        var feature = new TonemapKel { Name = "tonemap", Material_ = FlareAssets.CreateMaterial(), _ComputeShaderCleaning = FlareAssets.LoadCompute() };
        setup?.Invoke(feature);
        Gpu.Pipeline.Add(feature);
        return feature;
    }

    public static FlaresPostEffect AddEffect(Camera camera, Action<FlaresPostEffect>? setup = null)
    {
        var effect = camera.AddComponent<FlaresPostEffect>();
        effect.material = FlareAssets.CreateMaterial();
        effect._ComputeShaderCleaning = FlareAssets.LoadCompute();
        setup?.Invoke(effect);
        return effect;
    }

    public void Resize(int width, int height)
    {
        Host.Context.App.ScreenWidth = width;
        Host.Context.App.ScreenHeight = height;
    }

    /// <summary>Runs one frame with an empty recording and answers what the device was told.</summary>
    public IReadOnlyList<RecordedCall> Frame()
    {
        Device.Forget();
        Host.Step();
        Assert.Empty(_errors);
        return Device.Calls;
    }

    /// <summary>The frame's calls as short lines: textures made and released, draws (shader.pass source>target) and dispatches.</summary>
    /// <remarks>The pool renames the textures it lends, so the camera's target, which the last draw copies to the screen, is called "camera".</remarks>
    public static string[] Steps(IReadOnlyList<RecordedCall> calls)
    {
        var camera = calls.OfType<RecordedDraw>().LastOrDefault(d => d.Target == null)?.Texture("gm_Source");
        string Label(Texture? t) => t == null ? "screen" : ReferenceEquals(t, camera) ? "camera" : t.Name;
        return calls.Select(c => c switch
        {
            RecordedUpload u => "make " + Label(u.Texture),
            RecordedRelease r => "release " + Label(r.Texture),
            RecordedDraw d => $"draw {d.Shader.Name}.{d.Pass} {Label(d.Texture("gm_Source"))}>{Label(d.Target)}",
            RecordedDispatch d => $"dispatch {d.GroupsX}x{d.GroupsY}x{d.GroupsZ}",
            _ => null,
        }).OfType<string>().ToArray();
    }

    public void Dispose() => Host.Dispose();
}
