using Gildmere.Engine.Core;
using Gildmere.Engine.Loop;

namespace Gildmere.Engine.Scene;

/// <summary>
/// The scene objects of one context and the lifecycle bookkeeping of their components:
/// which are running, which still need their start, and what is waiting to be destroyed.
/// The Scene folder owns scene objects, components, transforms, their callbacks and message delivery; it uses Core and Loop.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _running = [];
    private readonly List<(EngineObject Target, double Due)> _pendingDestroy = [];
    private readonly LogService _log;
    private readonly TimeState _time;
    private Component[] _snapshot = [];
    private bool _runningChanged;

    internal World(LogService log, TimeState time)
    {
        _log = log;
        _time = time;
    }

    /// <summary>Runs at the end of every fixed step, after the components' fixed callbacks: the physics step.</summary>
    internal Action? AfterFixedStep { get; set; }

    /// <summary>While set, only components marked to run in edit mode get callbacks.</summary>
    public bool EditMode { get; set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    public IEnumerable<SceneObject> RootObjects => _objects.Where(o => o.Transform.Parent == null);

    /// <summary>Destroys every top-level object not marked to survive, then builds the new scene.</summary>
    public void LoadScene(Action? build)
    {
        foreach (var root in RootObjects.Where(o => !o.SurvivesSceneLoads).ToArray())
        {
            // An earlier root's destroy callbacks may already have destroyed this one.
            if (!root.IsDestroyed)
            {
                DestroyNow(root);
            }
        }
        build?.Invoke();
    }

    internal void Register(SceneObject obj) => _objects.Add(obj);

    internal SceneObject? Find(string name)
    {
        foreach (var obj in _objects)
        {
            if (obj.Name == name && obj.ActiveInHierarchy)
            {
                return obj;
            }
        }
        return null;
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var obj in _objects)
        {
            if (obj.ActiveInHierarchy && obj.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    internal void RefreshTree(SceneObject obj)
    {
        foreach (var component in obj.Components.ToArray())
        {
            Refresh(component);
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            RefreshTree(child.SceneObject);
        }
    }

    /// <summary>Brings a component's creation and enable state in line with its object and its own flag.</summary>
    internal void Refresh(Component component)
    {
        if (component.IsDestroyed || !Allowed(component))
        {
            return;
        }
        if (!component.Created && component.SceneObject.ActiveInHierarchy)
        {
            component.Created = true;
            Invoke(component, static c => c.OnCreate());
        }
        var shouldRun = component.Created && component.Enabled && component.SceneObject.ActiveInHierarchy && !component.IsDestroyed;
        if (shouldRun && !component.EnableSent)
        {
            component.EnableSent = true;
            _running.Add(component);
            _runningChanged = true;
            Invoke(component, static c => c.OnEnable());
        }
        else if (!shouldRun && component.EnableSent)
        {
            component.EnableSent = false;
            _running.Remove(component);
            _runningChanged = true;
            Invoke(component, static c => c.OnDisable());
        }
    }

    internal void RunFixedUpdate()
    {
        var time = _time;
        var steps = 0;
        while (time.FixedAccumulator >= time.FixedDeltaTime && steps < 64)
        {
            time.FixedAccumulator -= time.FixedDeltaTime;
            time.FixedTime += time.FixedDeltaTime;
            time.InFixedStep = true;
            try
            {
                RunPass(static c => c.OnFixedUpdate());
                AfterFixedStep?.Invoke();
            }
            finally
            {
                time.InFixedStep = false;
            }
            steps++;
        }
    }

    internal void RunUpdate() => RunPass(static c => c.OnUpdate());

    internal void RunLateUpdate() => RunPass(static c => c.OnLateUpdate());

    private void RunPass(Action<Component> callback)
    {
        var components = Snapshot();
        foreach (var component in components)
        {
            if (component.EnableSent && !component.Started && !component.IsDestroyed)
            {
                component.Started = true;
                Invoke(component, static c => c.OnStart());
            }
        }
        foreach (var component in components)
        {
            // A component disabled or destroyed by an earlier callback of this pass is skipped.
            if (component.EnableSent && component.Started && !component.IsDestroyed)
            {
                Invoke(component, callback);
            }
        }
    }

    private Component[] Snapshot()
    {
        if (_runningChanged)
        {
            _snapshot = [.. _running];
            _runningChanged = false;
        }
        return _snapshot;
    }

    internal void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        if (target is not SceneObject && target is not Component)
        {
            throw new ArgumentException($"{target.GetType().Name} cannot be destroyed.", nameof(target));
        }
        _pendingDestroy.Add((target, _time.TimeSinceStart + Math.Max(0, delaySeconds)));
    }

    private bool AnyDue(double now)
    {
        foreach (var (_, due) in _pendingDestroy)
        {
            if (due <= now)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs at the end of the frame: destroys what is due, in the order it was asked for.</summary>
    internal void RunPendingDestroys()
    {
        if (_pendingDestroy.Count == 0)
        {
            return;
        }
        // Checked by hand first: a destruction that waits out its delay must not cost garbage every frame.
        if (AnyDue(_time.TimeSinceStart))
        {
            DestroyDue(_time.TimeSinceStart);
        }
    }

    private void DestroyDue(double now)
    {
        var due = _pendingDestroy.Where(p => p.Due <= now).ToArray();
        _pendingDestroy.RemoveAll(p => p.Due <= now);
        foreach (var (target, _) in due)
        {
            switch (target)
            {
                case SceneObject obj when !obj.IsDestroyed:
                    DestroyNow(obj);
                    break;
                case Component component when !component.IsDestroyed:
                    DestroyNow(component);
                    break;
            }
        }
    }

    internal void DestroyAtOnce(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                DestroyNow(obj);
                break;
            case Component component:
                DestroyNow(component);
                break;
            default:
                throw new ArgumentException($"{target.GetType().Name} cannot be destroyed.", nameof(target));
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        DisableTree(obj);
        DestroyTree(obj);
        obj.Transform.DetachForDestroy();
    }

    internal void DestroyNow(Component component)
    {
        if (component.EnableSent)
        {
            component.EnableSent = false;
            _running.Remove(component);
            _runningChanged = true;
            Invoke(component, static c => c.OnDisable());
        }
        if (component.Created)
        {
            Invoke(component, static c => c.OnDestroy());
        }
        component.IsDestroyed = true;
        component.SceneObject.RemoveComponent(component);
    }

    private void DisableTree(SceneObject obj)
    {
        foreach (var component in obj.Components.ToArray())
        {
            if (component.EnableSent)
            {
                component.EnableSent = false;
                _running.Remove(component);
                _runningChanged = true;
                Invoke(component, static c => c.OnDisable());
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DisableTree(child.SceneObject);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyTree(child.SceneObject);
        }
        foreach (var component in obj.Components.ToArray())
        {
            if (component.Created)
            {
                Invoke(component, static c => c.OnDestroy());
            }
            component.IsDestroyed = true;
        }
        obj.IsDestroyed = true;
        _objects.Remove(obj);
    }

    private bool Allowed(Component component) =>
        !EditMode || component.GetType().IsDefined(typeof(RunInEditModeAttribute), inherit: true);

    // A component that raises is reported and the others still get their callbacks.
    private void Invoke(Component component, Action<Component> callback)
    {
        if (EditMode && !Allowed(component))
        {
            return;
        }
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            _log.WriteException(e);
        }
    }
}
