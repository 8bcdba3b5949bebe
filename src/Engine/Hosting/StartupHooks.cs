using System.Reflection;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Hosting;

/// <summary>
/// The static methods marked <see cref="RunBeforeFirstSceneAttribute"/>: found in the given assemblies (or in
/// the loaded ones and what they reference that builds on the engine), run once in a fixed order.
/// </summary>
internal static class StartupHooks
{
    /// <summary>Runs every hook in assembly then type order; a failing hook is logged and the others still run.</summary>
    public static void Run(IReadOnlyList<Assembly>? assemblies, LogService log)
    {
        foreach (var hook in Find(assemblies))
        {
            try
            {
                hook.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                log.WriteException(e.InnerException ?? e);
            }
        }
    }

    private static IEnumerable<MethodInfo> Find(IReadOnlyList<Assembly>? assemblies)
    {
        var engine = typeof(StartupHooks).Assembly;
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
