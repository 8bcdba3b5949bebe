using System.Collections;
using System.Numerics;
using System.Reflection;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Scene;

/// <summary>A named object of the scene with a transform, an active flag and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object", params Type[] components)
        : this(Running<World>.Instance, name, active: true)
    {
        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    private SceneObject(World world, string name, bool active)
    {
        World = world;
        Name = name ?? string.Empty;
        _activeSelf = active;
        Transform = new Transform(this);
        world.Register(this);
    }

    public string Name { get; set; }

    /// <summary>A helper object that a component made for its own use (a mirror's reflection camera): tools such as the debug inspector leave it and what hangs under it out of their lists.</summary>
    public bool Hidden { get; set; }

    /// <summary>The object's layer, 0 to 31; cameras draw the layers in their layer mask.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Expected a layer from 0 to 31.");
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    public bool SurvivesSceneLoads { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    internal World World { get; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyChanged(wasActive);
    }

    /// <summary>Keeps this object (it must be at the top of the hierarchy) when another scene loads.</summary>
    public void SurviveSceneLoads()
    {
        if (Transform.Parent != null)
        {
            throw new InvalidOperationException($"Only objects at the top of the hierarchy can survive scene loads; '{Name}' has a parent.");
        }
        SurvivesSceneLoads = true;
    }

    /// <summary>Adds a component of type T, after the companions its type requires that this object lacks.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        Companions.AddMissing(this, typeof(T));
        return (T)Attach(new T());
    }

    /// <inheritdoc cref="AddComponent{T}"/>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        Companions.AddMissing(this, type);
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first component of type T on this object or beneath it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            yield break;
        }
        foreach (var own in GetComponents<T>())
        {
            yield return own;
        }
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var found in child.SceneObject.GetComponentsInChildren<T>(includeInactive))
            {
                yield return found;
            }
        }
    }

    /// <summary>The first object with this name that is active in the hierarchy, or null.</summary>
    public static SceneObject? Find(string name) => Running<World>.Instance.Find(name);

    /// <summary>The first component of type T on an object that is active in the hierarchy, in creation order.</summary>
    public static T? FindFirst<T>() where T : class => Running<World>.Instance.FindFirst<T>();

    /// <summary>
    /// Copies <paramref name="template"/> with its children and components; references inside the copied tree point
    /// at the copies, arrays and lists are the copy's own, and fields marked <see cref="NotCopiedAttribute"/> keep
    /// the values a new component starts with.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Copy(template, parent, place: null, out _);

    /// <summary>Copies <paramref name="template"/> (see above) and puts the copy at a world position and rotation before any of its callbacks run.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(template, parent, (position, rotation), out _);

    /// <summary>Copies the object of <paramref name="template"/> at a world position and rotation and answers the copy's counterpart of the component.</summary>
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template)
        {
            throw new ArgumentException($"Cannot copy the destroyed component {template.GetType().Name}.", nameof(template));
        }
        Copy(template.SceneObject, parent, (position, rotation), out var map);
        return (T)map[template];
    }

    private static SceneObject Copy(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? place, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template)
        {
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        }
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        foreach (var (source, target) in map)
        {
            if (source is Component from)
            {
                CopyFields(from, (Component)target, map);
            }
        }
        if (parent != null)
        {
            copy.Transform.SetParent(parent, keepWorldPlace: false);
        }
        if (place is var (position, rotation))
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        copy.SetActive(template.ActiveSelf);
        return copy;
    }

    // Copies are made inactive at the top so that no callback runs before their fields are filled.
    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map, SceneObject? parent = null)
    {
        var copy = new SceneObject(source.World, source.Name, active: parent != null && source._activeSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy._layer = source._layer;
        copy.Hidden = source.Hidden;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (parent != null)
        {
            copy.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        }
        foreach (var component in source._components.Where(c => !c.IsDestroyed))
        {
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            clone.EnabledField = component.Enabled;
            clone.SceneObject = copy;
            copy._components.Add(clone);
            map[component] = clone;
        }
        foreach (var child in source.Transform.Children)
        {
            CloneTree(child.SceneObject, map, copy);
        }
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        for (var type = from.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((field.IsInitOnly && field.FieldType.IsValueType) || field.IsDefined(typeof(NotCopiedAttribute), inherit: false))
                {
                    continue;
                }
                field.SetValue(to, CopyValue(field.GetValue(from), map));
            }
        }
    }

    // A copy must not share a mutable array or list with its template; their elements are remapped like fields.
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null)
        {
            return null;
        }
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }
        var type = value.GetType();
        if (value is Array { Rank: 1 } array)
        {
            var copy = (Array)array.Clone();
            if (!type.GetElementType()!.IsValueType)
            {
                for (var i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(Remap(copy.GetValue(i), map), i);
                }
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                copy.Add(Remap(item, map));
            }
            return copy;
        }
        return value;
    }

    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value != null && map.TryGetValue(value, out var mapped) ? mapped : value;

    internal Component Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{Name}'.");
        }
        component.SceneObject = this;
        _components.Add(component);
        World.Refresh(component);
        return component;
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        if (ActiveInHierarchy != wasActive)
        {
            World.RefreshTree(this);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public override string ToString() => Name;
}
