using System.Reflection;
using Gildmere.Engine.Android;
using Gildmere.Engine.Core;
using Gildmere.Engine.Data;
using Gildmere.Engine.Input;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;
using Gildmere.Engine.Tasks;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Hosting;

/// <summary>
/// All engine state of one run: a host creates it, starts it on its main thread and steps its frames.
/// The static facades (<see cref="Log"/>, <see cref="Application"/>, <see cref="Time"/>, ...) read its services.
/// The Hosting folder owns the context, its options and the headless host; it uses every folder below it. Those
/// folders never reach up to the context: their facades find their own running service through Core's slots,
/// which the context fills. Content and Code sit above it and may use <see cref="Current"/>.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private readonly List<Action> _clearSlots = [];
    private SynchronizationContext? _previousContext;
    private bool _started;

    public EngineContext(EngineOptions options, IFrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(clock);
        if (Running<EngineContext>.InstanceOrNull != null)
        {
            throw new InvalidOperationException("Another engine context is still running; dispose it first.");
        }
        Options = options;
        Log = new LogService();
        App = new ApplicationState(
            options.PersistentDataPath ?? throw new ArgumentException("A persistent-data folder is required.", nameof(options)),
            options.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
            options.RandomSeed)
        {
            Platform = options.Platform,
            Version = options.Version,
            Reachability = options.Reachability,
            Language = options.Language,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        };
        Directory.CreateDirectory(App.PersistentDataPath);
        if (options.WriteLogFile)
        {
            Log.OpenFile(App.PersistentDataPath);
        }
        Time = new TimeState(clock);
        World = new World(Log, Time);
        Waiters = new FrameWaiters(Time);
        Prefs = new PreferencesStore(App.PersistentDataPath, Log);
        Messages = new MessageDelivery(World, Log);
        Input = new InputState();
        Ui = new UiSystem(World, Input, Log);
        Sync = new MainThreadContext(Environment.CurrentManagedThreadId, Log);
        Java = new JavaVm(Environment.CurrentManagedThreadId);
        Audio = new AudioOutput(null, Log);
        Loop = new FrameLoopRunner(BuildDefaultLoop(), Log);
        Offer(Log);
        Offer(App);
        Offer(Time);
        Offer(World);
        Offer(Waiters);
        Offer(Prefs);
        Offer(Messages);
        Offer(Input);
        Offer(Sync);
        Offer(Java);
        Offer(Audio);
        Offer(Loop);
        Offer(this);
    }

    /// <summary>The running context; raises when no host has created one.</summary>
    public static EngineContext Current => Running<EngineContext>.Instance;

    /// <summary>The running context, or null when none is running.</summary>
    public static EngineContext? CurrentOrNull => Running<EngineContext>.InstanceOrNull;

    public EngineOptions Options { get; }

    public LogService Log { get; }

    public ApplicationState App { get; }

    public TimeState Time { get; }

    public World World { get; }

    public PreferencesStore Prefs { get; }

    public MessageDelivery Messages { get; }

    public MainThreadContext Sync { get; }

    /// <summary>Pointer and keys; the host feeds them, through <see cref="InputPoll"/> or directly in tests.</summary>
    public InputState Input { get; }

    public UiSystem Ui { get; }

    public FrameLoopRunner Loop { get; }

    /// <summary>The emulated Java VM that the Java bridge calls into.</summary>
    public JavaVm Java { get; }

    internal FrameWaiters Waiters { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Raised once when the context is disposed, before it ends; services that run work of their own stop it here.</summary>
    public event Action? Ending;

    public IRenderer? Renderer { get; set; }

    /// <summary>The host's sound output, opened on request (<see cref="Audio.OpenDevice"/>); none on a headless host.</summary>
    public IAudioDevice? AudioDevice
    {
        get => Audio.Device;
        set => Audio.Device = value;
    }

    public AudioOutput Audio { get; }

    /// <summary>Called at the input step of every frame, before the input is latched; the windowed host feeds <see cref="Input"/> here.</summary>
    public Action? InputPoll { get; set; }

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
        foreach (var hook in FindStartupHooks(Options.StartupAssemblies))
        {
            try
            {
                hook.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                Log.WriteException(e.InnerException ?? e);
            }
        }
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

    private LoopStep BuildDefaultLoop() => new(
        typeof(FrameLoop.Root),
        null,
        new LoopStep(typeof(Phases.Initialization), null,
            new LoopStep(typeof(Phases.Initialization.TimeUpdate), Time.BeginFrame)),
        new LoopStep(typeof(Phases.EarlyUpdate), null,
            new LoopStep(typeof(Phases.EarlyUpdate.InputUpdate), PollInput),
            new LoopStep(typeof(Phases.EarlyUpdate.UiEvents), Ui.RunFrame),
            new LoopStep(typeof(Phases.EarlyUpdate.MessageDelivery), Messages.Deliver)),
        new LoopStep(typeof(Phases.FixedUpdate), null,
            new LoopStep(typeof(Phases.FixedUpdate.ComponentFixedUpdate), World.RunFixedUpdate)),
        new LoopStep(typeof(Phases.PreUpdate), null),
        new LoopStep(typeof(Phases.Update), null,
            new LoopStep(typeof(Phases.Update.ComponentUpdate), World.RunUpdate),
            new LoopStep(typeof(Phases.Update.TaskContinuations), PumpTasks)),
        new LoopStep(typeof(Phases.PreLateUpdate), null,
            new LoopStep(typeof(Phases.PreLateUpdate.ComponentLateUpdate), World.RunLateUpdate)),
        new LoopStep(typeof(Phases.PostLateUpdate), null,
            new LoopStep(typeof(Phases.PostLateUpdate.Render), () => Renderer?.Render(World)),
            new LoopStep(typeof(Phases.PostLateUpdate.DestroyPending), World.RunPendingDestroys)));

    private void PollInput()
    {
        try
        {
            InputPoll?.Invoke();
        }
        finally
        {
            Input.Latch();
        }
    }

    private void PumpTasks()
    {
        Waiters.Release();
        Sync.Pump();
    }

    private static IEnumerable<MethodInfo> FindStartupHooks(IReadOnlyList<Assembly>? assemblies)
    {
        var engine = typeof(EngineContext).Assembly;
        var candidates = assemblies ?? DiscoverAssemblies(engine);
        return candidates
            .Distinct()
            .OrderBy(a => a.GetName().Name, StringComparer.Ordinal)
            .SelectMany(SafeTypes)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(RunBeforeFirstSceneAttribute), false) && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
            .ToArray();
    }

    // The loaded assemblies and everything they reference that builds on the engine.
    private static List<Assembly> DiscoverAssemblies(Assembly engine)
    {
        var engineName = engine.GetName().Name;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<Assembly>();
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        while (pending.Count > 0)
        {
            var assembly = pending.Dequeue();
            var name = assembly.GetName().Name ?? string.Empty;
            if (!seen.Add(name))
            {
                continue;
            }
            var references = assembly.GetReferencedAssemblies();
            if (assembly == engine || references.Any(r => r.Name == engineName))
            {
                result.Add(assembly);
            }
            foreach (var reference in references)
            {
                if (seen.Contains(reference.Name ?? string.Empty) || IsFrameworkName(reference.Name))
                {
                    continue;
                }
                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference that is not shipped cannot hold hooks.
                }
            }
        }
        return result;
    }

    private static bool IsFrameworkName(string? name) =>
        name == null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "netstandard" || name == "mscorlib";

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
