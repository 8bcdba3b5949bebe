using System.Diagnostics;
using System.Numerics;
using Gildmere.Engine.Input;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Hosting;

/// <summary>
/// A host without a window for tests and tools: frames are stepped with a manual clock, on the thread that
/// created the host. Its data folders live in a fresh temporary folder unless the options name them.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    private readonly string? _ownedFolder;

    /// <summary>
    /// Creates and starts the engine; without a persistent-data folder in the options, a temporary one is made and
    /// removed on dispose. <paramref name="services"/> stands in for a window's renderer, sound and input (none by default).
    /// </summary>
    public HeadlessHost(EngineOptions? options = null, HostServices? services = null)
    {
        options ??= new EngineOptions();
        if (options.PersistentDataPath == null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), "gildmere-host-" + Guid.NewGuid().ToString("N"));
            options.PersistentDataPath = _ownedFolder;
        }
        Clock = new ManualClock();
        Context = new EngineContext(options, Clock, services ?? HostServices.None);
        Context.Start();
    }

    public EngineContext Context { get; }

    public ManualClock Clock { get; }

    public string PersistentDataPath => Context.App.PersistentDataPath;

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame, <paramref name="frames"/> times.</summary>
    public void Step(int frames = 1, double seconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(seconds);
            Context.RunFrame();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; waits for posted work between frames instead of spinning.</summary>
    public int StepUntil(Func<bool> condition, TimeSpan? timeout = null, double seconds = DefaultFrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var limit = timeout ?? TimeSpan.FromSeconds(30);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                throw new TimeoutException($"The condition did not hold within {limit.TotalSeconds:0.#} s ({frames} frames).");
            }
            Step(1, seconds);
            frames++;
            if (!condition())
            {
                Context.Sync.WaitForWork(TimeSpan.FromMilliseconds(5));
            }
        }
        return frames;
    }

    /// <summary>Starts <paramref name="flow"/> on the main thread and steps frames until it ends; its failure is raised here.</summary>
    public void Run(Func<Task> flow, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(flow);
        var task = flow();
        StepUntil(() => task.IsCompleted, timeout);
        task.GetAwaiter().GetResult();
    }

    public T Run<T>(Func<Task<T>> flow, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(flow);
        var task = flow();
        StepUntil(() => task.IsCompleted, timeout);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Presses and releases the primary button at <paramref name="screenPoint"/>, one frame each.</summary>
    public void Click(Vector2 screenPoint)
    {
        Context.Input.SetPointer(screenPoint);
        Context.Input.SetPrimaryHeld(true);
        Step();
        Context.Input.SetPrimaryHeld(false);
        Step();
    }

    /// <summary>Clicks the middle of <paramref name="element"/>'s rectangle on the screen.</summary>
    public void Click(UiElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Click(element.Rect.ScreenRect.Center);
    }

    /// <summary>Presses <paramref name="key"/> for one frame and releases it in the next.</summary>
    public void PressKey(Key key)
    {
        Context.Input.SetKeyHeld(key, true);
        Step();
        Context.Input.SetKeyHeld(key, false);
        Step();
    }

    public void Dispose()
    {
        Context.Dispose();
        if (_ownedFolder != null)
        {
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere; the temporary folder is the system's to clean.
            }
        }
    }
}
