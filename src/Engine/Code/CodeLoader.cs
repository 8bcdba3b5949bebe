using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using Gildmere.Engine.Hosting;

namespace Gildmere.Engine.Code;

/// <summary>
/// The runtime code loader: checks supplementary metadata images, loads game-code assemblies from bytes into
/// the running engine's <see cref="GameCodeLoadContext"/>, and finds and calls their entry points.
/// The Code folder owns loading game code and its metadata; it uses Hosting (the running context).
/// </summary>
public static class CodeLoader
{
    private static readonly ConditionalWeakTable<EngineContext, GameCodeLoadContext> s_contexts = new();

    /// <summary>The game-code load context of the running engine.</summary>
    public static GameCodeLoadContext LoadContext => s_contexts.GetValue(EngineContext.Current, static _ => new GameCodeLoadContext());

    /// <summary>
    /// Takes the metadata image of an ahead-of-time-compiled assembly. Success needs a valid .NET metadata image
    /// of an assembly that this process has; every other case has its own code, and nothing is raised.
    /// </summary>
    public static MetadataLoadCode LoadMetadataForAotAssembly(byte[]? image, MetadataMode mode)
    {
        if (!Enum.IsDefined(mode))
        {
            return MetadataLoadCode.UnsupportedMode;
        }
        if (image is not { Length: > 0 })
        {
            return MetadataLoadCode.Empty;
        }
        AssemblyName name;
        try
        {
            // Over the caller's array as it is: only the headers and the assembly's own row are read, never the
            // whole image, and nothing is copied (a core library's image is many megabytes).
            using var reader = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(image));
            if (!reader.HasMetadata)
            {
                return MetadataLoadCode.NoMetadata;
            }
            var metadata = reader.GetMetadataReader();
            if (!metadata.IsAssembly)
            {
                return MetadataLoadCode.NotAssembly;
            }
            name = metadata.GetAssemblyDefinition().GetAssemblyName();
        }
        catch (BadImageFormatException)
        {
            return MetadataLoadCode.NotPortableExecutable;
        }
        catch (InvalidOperationException)
        {
            return MetadataLoadCode.NotPortableExecutable;
        }
        return HasAssembly(name) ? MetadataLoadCode.Success : MetadataLoadCode.AssemblyNotLoaded;
    }

    /// <summary>Loads an assembly from its image into the game-code context; raises <see cref="BadImageFormatException"/> for bytes that are not one.</summary>
    public static Assembly LoadAssembly(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Length == 0)
        {
            throw new BadImageFormatException("The game-code assembly image is empty.");
        }
        using var stream = new MemoryStream(image, writable: false);
        return LoadContext.LoadFromStream(stream);
    }

    /// <summary>The type with this full name in the assembly, or null.</summary>
    public static Type? FindType(Assembly assembly, string fullName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return assembly.GetType(fullName, throwOnError: false);
    }

    /// <summary>
    /// Calls the public method <paramref name="methodName"/> of <paramref name="type"/> as a static method without
    /// arguments; answers false when the type has no public method of that name. A method that cannot be called so
    /// raises <see cref="TargetException"/> or <see cref="TargetParameterCountException"/>, where skipping it would
    /// hide the mistake; a failure inside the method is raised as itself.
    /// </summary>
    public static bool InvokeStatic(Type type, string methodName)
    {
        ArgumentNullException.ThrowIfNull(type);
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance);
        if (method == null)
        {
            return false;
        }
        if (!method.IsStatic)
        {
            throw new TargetException($"Expected {type.FullName}.{methodName} to be a static method, found an instance method.");
        }
        var parameters = method.GetParameters().Length;
        if (parameters != 0)
        {
            throw new TargetParameterCountException($"Expected {type.FullName}.{methodName} to take no parameters, found {parameters}.");
        }
        try
        {
            method.Invoke(null, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    // Loaded already, or shipped with the application so that the default context loads it by name.
    private static bool HasAssembly(AssemblyName name)
    {
        if (AppDomain.CurrentDomain.GetAssemblies().Any(a => AssemblyName.ReferenceMatchesDefinition(name, a.GetName())))
        {
            return true;
        }
        try
        {
            return AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(name.Name!)) != null;
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return false;
        }
    }
}
