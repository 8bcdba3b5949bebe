/*
 * Checks how CodeLoader takes in metadata images and game code, and how it calls an entry point.
 * Metadata problems come back as a MetadataLoadCode, while bytes that are no assembly and entry
 * points of the wrong form raise exceptions. The largest test loads the built sample game from
 * bytes, runs its GameStart and inspects the world of a HeadlessHost for the result. Small nested
 * classes stand in for game code that throws or is declared wrongly.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using Gildmere.Engine.Code;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Content.Tests;

public sealed class CodeLoaderTests
{
    /// <summary>
    /// The theory carries names instead of bytes, and the test turns each name into its image.
    /// </summary>
    public static TheoryData<string, MetadataLoadCode> Images => new()
    {
        { "empty", MetadataLoadCode.Empty },
        { "text", MetadataLoadCode.NotPortableExecutable },
        { "unknown assembly", MetadataLoadCode.AssemblyNotLoaded },
        { "loaded assembly", MetadataLoadCode.Success },
        { "framework assembly", MetadataLoadCode.Success },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void A_metadata_image_gets_the_code_of_what_it_is(string image, MetadataLoadCode expected)
    {
        var bytes = image switch
        {
            "empty" => [],
            "text" => "not an assembly, just text"u8.ToArray(),
            "unknown assembly" => EmitAssembly("Gildmere.Unknown" + Guid.NewGuid().ToString("N")),
            "loaded assembly" => File.ReadAllBytes(typeof(EngineContext).Assembly.Location),
            "framework assembly" => File.ReadAllBytes(typeof(object).Assembly.Location),
            _ => throw new ArgumentOutOfRangeException(nameof(image)),
        };
        Assert.Equal(expected, CodeLoader.LoadMetadataForAotAssembly(bytes, MetadataMode.Superset));
    }

    /// <summary>
    /// The image is one that succeeds in Superset mode, so the code returned can only be due to the
    /// mode.
    /// </summary>
    [Fact]
    public void An_unknown_mode_is_answered_with_its_own_code() =>
        Assert.Equal(MetadataLoadCode.UnsupportedMode, CodeLoader.LoadMetadataForAotAssembly(File.ReadAllBytes(typeof(object).Assembly.Location), (MetadataMode)7));

    [Fact]
    public void The_sample_game_code_loads_from_bytes_and_its_entry_point_opens_the_showcase()
    {
        using var host = new HeadlessHost(new EngineOptions { WriteLogFile = false });
        var lines = new List<(string Text, LogLevel Level)>();
        // The handler is attached before GameStart runs, or the line that the entry point logs
        // would be missed.
        Log.MessageLogged += (text, _, level) => lines.Add((text, level));
        var assembly = CodeLoader.LoadAssembly(File.ReadAllBytes(BuiltContent.GameCodeAssembly));
        Assert.Same(CodeLoader.LoadContext, AssemblyLoadContext.GetLoadContext(assembly));
        var type = CodeLoader.FindType(assembly, "Core.GameManager");
        Assert.NotNull(type);
        Assert.True(CodeLoader.InvokeStatic(type, "GameStart"));
        Assert.Contains(("GameStart", LogLevel.Info), lines);
        var showcase = host.Context.World.Objects.Single(o => o.Name == "Showcase");
        // The game code's component is one of the host's: the engine assembly is shared, not loaded twice.
        var director = Assert.Single(showcase.Components);
        Assert.Same(typeof(Component).Assembly, director.GetType().BaseType!.Assembly);
        // The game's types come from an assembly loaded at run time, so the test reaches their
        // properties by name through reflection.
        var scene = director.GetType().GetProperty("Current")!.GetValue(director)!;
        Assert.Equal("Gems on a mirror", scene.GetType().GetProperty("Title")!.GetValue(scene));
        // A missing type gives null and a missing method gives false. Neither raises, unlike a
        // method that exists in the wrong form.
        Assert.Null(CodeLoader.FindType(assembly, "Core.Missing"));
        Assert.False(CodeLoader.InvokeStatic(type, "Missing"));
    }

    [Fact]
    public void Bytes_that_are_no_assembly_are_refused_by_the_loader()
    {
        using var host = new HeadlessHost(new EngineOptions { WriteLogFile = false });
        // These bytes begin with the MZ mark of a Windows executable but have no headers after it,
        // so the mark alone must not be enough.
        Assert.Throws<BadImageFormatException>(() => CodeLoader.LoadAssembly("MZ but nothing more"u8.ToArray()));
        Assert.Throws<BadImageFormatException>(() => CodeLoader.LoadAssembly([]));
    }

    [Fact]
    public void A_failure_inside_the_entry_point_is_raised_as_itself()
    {
        using var host = new HeadlessHost(new EngineOptions { WriteLogFile = false });
        // Assert.Throws wants the exact type. A plain reflection call would wrap the error in a
        // TargetInvocationException and fail here.
        Assert.Throws<InvalidOperationException>(() => CodeLoader.InvokeStatic(typeof(Throwing), nameof(Throwing.Start)));
    }

    [Fact]
    public void An_entry_point_that_cannot_be_called_as_static_without_arguments_raises_instead_of_being_skipped()
    {
        using var host = new HeadlessHost(new EngineOptions { WriteLogFile = false });
        var instance = Assert.Throws<TargetException>(() => CodeLoader.InvokeStatic(typeof(Misdeclared), nameof(Misdeclared.Start)));
        Assert.Contains("Misdeclared.Start to be a static method, found an instance method", instance.Message, StringComparison.Ordinal);
        var withParameter = Assert.Throws<TargetParameterCountException>(() => CodeLoader.InvokeStatic(typeof(Misdeclared), nameof(Misdeclared.Begin)));
        Assert.Contains("Misdeclared.Begin to take no parameters, found 1", withParameter.Message, StringComparison.Ordinal);
        // Start and Begin both change Calls, so 0 shows that neither body ran.
        Assert.Equal(0, Misdeclared.Calls);
    }

    public static class Throwing
    {
        public static void Start() => throw new InvalidOperationException("game code failed");
    }

    /// <summary>
    /// Each method breaks one rule: Start takes no parameters but belongs to an instance, and Begin
    /// is static but takes a parameter. Calls is static, so it can be read without an instance.
    /// </summary>
    public sealed class Misdeclared
    {
        public static int Calls { get; private set; }

        public void Start() => Calls++;

        public static void Begin(int times) => Calls += times;
    }

    /// <summary>
    /// PersistedAssemblyBuilder writes a real assembly image without loading it into the process.
    /// Together with the fresh GUID in the name, this gives valid metadata for an assembly that is
    /// not loaded, which sets the case apart from plain text.
    /// </summary>
    private static byte[] EmitAssembly(string name)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        module.DefineType("Empty", TypeAttributes.Public).CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
