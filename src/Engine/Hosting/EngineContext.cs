using Gildmere.Engine.Android;
using Gildmere.Engine.Core;
using Gildmere.Engine.Data;
using Gildmere.Engine.Input;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Net;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;
using Gildmere.Engine.Tasks;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Hosting;

/// <summary>
/// All engine state of one run: a host creates it, starts it on its main thread and steps its frames.
/// The static facades (<see cref="Core.Log"/>, <see cref="Services.Application"/>, <see cref="Loop.Time"/>, ...)
/// read its services.
/// The Hosting folder owns the context, its options, the host's services, the default frame loop, the start-up
/// hook scan and the headless host; it uses every folder below it. Those folders never reach up to the context:
/// their facades find their own running service through Core's slots, which the context fills. Content and
/// Code sit above it and may use <see cref="Current"/>.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private readonly List<Action> _clearSlots = [];
    private SynchronizationContext? _previousContext;
    private bool _started;

    /// <summary>Builds every service of the run; <paramref name="host"/> is what the host itself provides (<see cref="HostServices.None"/> without a window).</summary>
    public EngineContext(EngineOptions options, IFrameClock clock, HostServices host)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(host);
        if (Running<EngineContext>.InstanceOrNull != null)
        {
            throw new InvalidOperationException("Another engine context is still running; dispose it first.");
        }
        Options = options;
        Host = host;
        Log = new LogService();
        App = options.CreateApplicationState(
            options.PersistentDataPath ?? throw new ArgumentException("A persistent-data folder is required.", nameof(options)));
        Directory.CreateDirectory(App.PersistentDataPath);
        if (options.WriteLogFile)
        {
            Log.OpenFile(App.PersistentDataPath);
        }
        Time = new TimeState(clock);
        World = new World(Log, Time) { EditMode = options.EditMode };
        Physics = new PhysicsWorld(World, Log);
        World.AfterFixedStep = () => Physics.Step(Time.FixedDeltaTime);
        Waiters = new FrameWaiters(Time);
        Prefs = new PreferencesStore(App.PersistentDataPath, Log);
        Messages = new MessageDelivery(World, Log);
        Input = new InputState();
        Ui = new UiSystem(World, Input, Log);
        ObjectPointer = new ObjectPointerEvents(Input, Physics, World, Log);
        Particles = new ParticleSimulation(World, Time);
        RenderSystem = new RenderSystem(Log, App, Time) { Device = host.GraphicsDevice ?? new NullDevice() };
        RenderSystem.AddDrawer(new ParticleDrawer(Particles, RenderSystem));
        UiOverlay = host.UiResources is { } ui ? new UiOverlay(Ui, RenderSystem, ui, Log) : null;
        // Objects hear the pointer along the main camera's ray through it.
        ObjectPointer.ScreenRay = screen => RenderSystem.MainCamera() is { } camera ? camera.ScreenPointToRay(screen) : null;
        Sync = new MainThreadContext(Environment.CurrentManagedThreadId, Log);
        Java = new JavaVm(Environment.CurrentManagedThreadId);
        Audio = new AudioOutput(host.AudioDevice, Log);
        Loop = new FrameLoopRunner(DefaultFrameLoop.Build(this), Log);
        Offer(Log);
        Offer(App);
        Offer(Time);
        Offer(World);
        Offer(Physics);
        Offer(Particles);
        Offer(Waiters);
        Offer(Prefs);
        Offer(Messages);
        Offer(Input);
        Offer(Sync);
        Offer(Java);
        Offer(Audio);
        Offer(RenderSystem);
        Offer(Loop);
        Offer(new HttpTransport(options.HttpHandler));
        Offer(this);
    }

    /// <summary>The running context; raises when no host has created one.</summary>
    public static EngineContext Current => Running<EngineContext>.Instance;

    /// <summary>The running context, or null when none is running.</summary>
    public static EngineContext? CurrentOrNull => Running<EngineContext>.InstanceOrNull;

    public EngineOptions Options { get; }

    /// <summary>The UI resources, sound device, input poll and graphics device the host gave at creation.</summary>
    public HostServices Host { get; }

    public LogService Log { get; }

    public ApplicationState App { get; }

    public TimeState Time { get; }

    public World World { get; }

    public PreferencesStore Prefs { get; }

    public MessageDelivery Messages { get; }

    public MainThreadContext Sync { get; }

    /// <summary>Pointer and keys; the host feeds them, through its input poll or directly in tests.</summary>
    public InputState Input { get; }

    public UiSystem Ui { get; }

    /// <summary>Colliders, rigid bodies, ray casts and contacts; stepped after the components' fixed callbacks.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Press and drag of the primary button on objects with colliders.</summary>
    public ObjectPointerEvents ObjectPointer { get; }

    /// <summary>Particle systems and trails; simulated once per frame after the late callbacks.</summary>
    public ParticleSimulation Particles { get; }

    /// <summary>Cameras, renderers and the graphics device (the host's, or a null device without one).</summary>
    public RenderSystem RenderSystem { get; }

    /// <summary>Draws the UI over the cameras' output; null when the host lends no UI resources (headless).</summary>
    public UiOverlay? UiOverlay { get; }

    public FrameLoopRunner Loop { get; }

    /// <summary>The emulated Java VM that the Java bridge calls into.</summary>
    public JavaVm Java { get; }

    internal FrameWaiters Waiters { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Raised once when the context is disposed, before it ends; services that run work of their own stop it here.</summary>
    public event Action? Ending;

    /// <summary>The host's sound output, opened on request (<see cref="Services.Audio.OpenDevice"/>); no device on a headless host.</summary>
    public AudioOutput Audio { get; }

    /// <summary>Installs the main thread's synchronisation context, runs the start-up hooks, then builds the first scene.</summary>
    public void Start()
    {
        if (_started)
        {
            throw new InvalidOperationException("The engine context was already started.");
        }
        if (!Sync.IsMainThread)
        {
            throw new InvalidOperationException("Start the engine on the thread that created it.");
        }
        _started = true;
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Sync);
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
        StartupHooks.Run(Options.StartupAssemblies, Log);
        Options.BuildFirstScene?.Invoke();
    }

    /// <summary>Runs one frame of the installed loop description.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!_started)
        {
            throw new InvalidOperationException("Start the engine context before running frames.");
        }
        Loop.RunFrame();
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        try
        {
            Ending?.Invoke();
        }
        catch (Exception e)
        {
            Log.WriteException(e);
        }
        if (Prefs.IsDirty)
        {
            try
            {
                Prefs.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Reported, and the context still ends: a failed last save must not keep it alive.
                Log.WriteException(e);
            }
        }
        IsDisposed = true;
        foreach (var clear in _clearSlots)
        {
            clear();
        }
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        if (_started && SynchronizationContext.Current == Sync)
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
        Log.Dispose();
    }

    // Fills the slot through which the facades of the service's folder find it while this context runs.
    private void Offer<T>(T service) where T : class
    {
        Running<T>.Set(service);
        _clearSlots.Add(() => Running<T>.Clear(service));
    }

    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        if (IsDisposed)
        {
            return;
        }
        Log.WriteException(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerException! : e.Exception);
        e.SetObserved();
    }
}
