using System.Collections.Concurrent;
using System.Reflection;

namespace Gildmere.Engine.Scene;

/// <summary>
/// The companions that component types require (<see cref="RequiresComponentAttribute"/>), read once per type,
/// and their addition before the component itself, so that its creation step already finds them.
/// </summary>
internal static class Companions
{
    private static readonly ConcurrentDictionary<Type, Type[]> s_required = new();

    public static IReadOnlyList<Type> Of(Type type) => s_required.GetOrAdd(type, static t =>
        [.. t.GetCustomAttributes<RequiresComponentAttribute>(inherit: true).SelectMany(a => a.Companions).Distinct()]);

    /// <summary>Adds to <paramref name="target"/> each companion of <paramref name="type"/> it lacks, companions of companions first.</summary>
    public static void AddMissing(SceneObject target, Type type)
    {
        if (Of(type).Count == 0)
        {
            return;
        }
        if (target.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {type.Name} to the destroyed object '{target.Name}'.");
        }
        AddMissing(target, type, [type]);
    }

    // A type already on its way in counts as present, so two types that require each other do not loop.
    private static void AddMissing(SceneObject target, Type type, List<Type> adding)
    {
        foreach (var companion in Of(type))
        {
            if (Has(target, companion) || adding.Exists(companion.IsAssignableFrom))
            {
                continue;
            }
            if (!typeof(Component).IsAssignableFrom(companion) || companion.IsAbstract || companion.GetConstructor(Type.EmptyTypes) == null)
            {
                throw new InvalidOperationException(
                    $"{type.Name} requires a {companion.Name} on '{target.Name}', which cannot be added for it: expected a concrete component type "
                    + $"with a constructor without parameters, found {Describe(companion)}. Add a fitting component first.");
            }
            adding.Add(companion);
            AddMissing(target, companion, adding);
            target.Attach((Component)Activator.CreateInstance(companion)!);
        }
    }

    private static bool Has(SceneObject target, Type companion)
    {
        foreach (var component in target.Components)
        {
            if (!component.IsDestroyed && companion.IsInstanceOfType(component))
            {
                return true;
            }
        }
        return false;
    }

    private static string Describe(Type type) =>
        !typeof(Component).IsAssignableFrom(type) ? "a type that is not a component"
        : type.IsAbstract ? "an abstract type"
        : "no such constructor";
}
