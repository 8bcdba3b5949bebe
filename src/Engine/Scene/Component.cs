namespace Gildmere.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order: <see cref="OnCreate"/> once when the
/// object is first active, <see cref="OnEnable"/> each time the component becomes enabled on an active object,
/// <see cref="OnStart"/> once before its first per-frame callback, the per-frame callbacks, <see cref="OnDisable"/>
/// each time it stops being enabled (also before destruction), and <see cref="OnDestroy"/> last.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            SceneObject.World.Refresh(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and past its creation.</summary>
    public bool IsActiveAndEnabled => EnableSent && !IsDestroyed;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnableSent { get; set; }

    internal bool EnabledField
    {
        get => _enabled;
        set => _enabled = value;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
